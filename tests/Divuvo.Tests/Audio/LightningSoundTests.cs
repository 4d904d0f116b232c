/*
 * Checks the way from outcome events to lightning, bomb and break sounds. The first test feeds
 * events straight to the outcome presentation under a hand-moved clock, the second sends them
 * through the relay that forwards to it, and the third lets a storm in the running game produce
 * them. Presentation or relay is reset to the session before events are fed by hand, and the
 * results are read from playback counters, the mixer's tap and the film log.
 */
using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Host;
using Divuvo.Hud.Panels;
using Divuvo.Presentation.Effects;
using Divuvo.Tests.Host;
using Divuvo.Tests.Native.Sessions;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Audio;

/// <summary>Lightning is heard: the outcome presentation plays a strike for each bolt and a thunder for each thunder
/// event, once each, with the thunder spacing; in the running game a storm's bolts come with both.</summary>
[Collection("ShipDataStatics")]
public sealed class LightningSoundTests
{
    /// <summary>
    /// The same number goes into each hand-made event and into the reset calls, so the events
    /// belong to the session being played.
    /// </summary>
    private const ulong Session = 7;

    /// <summary>
    /// Events ask for sound unless the caller passes other flags. Ids must be given by hand, and
    /// the tests keep them rising.
    /// </summary>
    private static OutcomeEvent Event(ulong id, OutcomeEventKind kind, uint flags = (uint)OutcomeEventFlags.AudioIntent, ulong gesture = 0) => new()
    {
        StructSize = 96, SessionId = Session, EventId = id, Kind = (uint)kind, Flags = flags, Count = 1, GestureId = gesture, Tick = id,
        SourceToolId = 0xFFFFFFFF, MaterialSound = 0xFFFFFFFF, SubjectShipId = 0xFFFFFFFF, SubjectElementIndex = 0xFFFFFFFF,
    };

    [Fact]
    public void EachBoltAndThunderIsHeardOnceAndThunderTooSoonAfterTheLastIsSpaced()
    {
        using var harness = new HostHarness();
        AudioMixer mixer = harness.App.Audio.Mixer;
        double clock = 10;
        // The lambda captures the local clock, so adding to it moves the presentation's time
        // without any waiting.
        using var outcome = new DivuvoOutcomePresentation { RealTime = () => clock, ThunderSpacingSeconds = 3f };
        Assert.True(outcome.EnsureLightningAudio(), "the lightning clips are there");
        outcome.Reset(Session);
        // The film log is static and must be open before the first event, or the first strike
        // would be missing from it.
        DivuvoPlaneAudio.BeginFilm();

        // Marks the start of the window; both events are consumed before mixing, so the half
        // second holds strike and thunder together.
        long from = mixer.FramesMixed;
        outcome.ConsumeOutcome(Event(1, OutcomeEventKind.LightningCreated));
        outcome.ConsumeOutcome(Event(2, OutcomeEventKind.Thunder));
        harness.App.Audio.MixFrames(EngineAudio.SampleRate / 2);
        AudioLevel heard = mixer.Tap.Measure(from, EngineAudio.SampleRate / 2);
        Assert.True(heard.Peak > 0.01f, $"strike and thunder peak {heard.Peak:0.0000}");
        Assert.Equal(1ul, outcome.ThunderboltPlaybackCount);
        Assert.Equal(1ul, outcome.ThunderPlaybackCount);

        // Half a second later a second thunder only counts as spaced; past the spacing the next one sounds.
        clock += 0.5;
        // At 10.5 on the clock this is 0.5 seconds after the thunder at 10, inside the 3 second
        // spacing. The next one, at 13.5, is 3.5 seconds after the last one heard.
        outcome.ConsumeOutcome(Event(3, OutcomeEventKind.Thunder));
        Assert.Equal(1, outcome.ThundersSpaced);
        Assert.Equal(1ul, outcome.ThunderPlaybackCount);
        clock += 3;
        outcome.ConsumeOutcome(Event(4, OutcomeEventKind.Thunder));
        Assert.Equal(2ul, outcome.ThunderPlaybackCount);

        // A thunder without the sound flag is kept as nothing and plays nothing; the player's strike ducks the mix.
        outcome.ConsumeOutcome(Event(5, OutcomeEventKind.Thunder, flags: 0));
        // The counter is static and may already stand above zero, so only its rise over the next
        // event is checked.
        long heroBefore = DivuvoAudioMix.HeroNotices;
        outcome.ConsumeOutcome(Event(6, OutcomeEventKind.LightningCreated, flags: 0x147, gesture: 9));
        Assert.Equal(2ul, outcome.ThunderPlaybackCount);
        Assert.Equal(2ul, outcome.ThunderboltPlaybackCount);
        Assert.Equal(heroBefore + 1, DivuvoAudioMix.HeroNotices);
        mixer.StopAll();

        // Film logging notes each sound heard, and only those: seconds, clip, volume and pitch.
        List<string> film = DivuvoPlaneAudio.Film!;
        // The list is fetched before this call, because ending the film sets the Film property to
        // null.
        DivuvoPlaneAudio.EndFilm();
        Assert.Equal(4, film.Count);
        // The entries are events 1, 2, 4 and 6; the spaced thunder 3 and the unflagged thunder 5
        // left none. The clip's path is the second field between semicolons.
        Assert.Equal(["bolt_crack_1", "thunder_roll_1", "thunder_roll_1", "bolt_crack_1"], film.Select(n => Path.GetFileNameWithoutExtension(n.Split(';')[1])));
        // The pattern leaves time, clip and volume open but holds the pitch at exactly 1.000.
        Assert.All(film, n => Assert.Matches(@"^\d+\.\d{3};[^;]+;\d+\.\d{3};1\.000$", n));
        Assert.Null(DivuvoPlaneAudio.Film);
    }

    [Fact]
    public void TheOutcomePresentationIsTheOneRoadFromTheStreamToTheBombAndBreakBanks()
    {
        using var harness = new HostHarness();
        using var bombs = new DivuvoBombAudio();
        using var breaks = new DivuvoDestructionAudio();
        using var outcome = new DivuvoOutcomePresentation { BombAudio = bombs, DestructionAudio = breaks };
        var relay = new DivuvoNativeEventRelay { Forward = outcome };
        // Only the relay is reset here, not the presentation directly, so the events take the
        // whole way through it.
        relay.ResetForSession(Session);
        OutcomeEvent blast = Event(1, OutcomeEventKind.BombWentOff, flags: (uint)OutcomeEventFlags.AudioIntent) with { Count = 1 };
        // One record standing for three breaks, with neither a valid position nor a valid material
        // flagged. It still makes a single sound.
        OutcomeEvent snap = Event(2, OutcomeEventKind.Break, flags: (uint)OutcomeEventFlags.AudioIntent) with { Count = 3 };

        relay.ConsumeOutcome(blast);
        relay.ConsumeOutcome(snap);
        // The blast is counted as it is consumed, without any update of its bank; breaks are only
        // gathered until this call plays them.
        breaks.UpdateFrame(1f / 60f, underwater: 0f);

        Assert.Equal(1ul, bombs.ExplosionPlaybackCount);
        Assert.Equal(1L, breaks.ReactionPlaybackCount);
        // Events are counted, not what they stand for: 2 records, although their counts add up to
        // 4.
        Assert.Equal(2, outcome.AudioIntentCount);
        harness.App.Audio.Mixer.StopAll();
    }

    [Fact]
    public void AStormsBoltsAreHeardAsStrikesWithTheirThunderAfterThem()
    {
        using var harness = new HostHarness();
        harness.Host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0);
        // The storm is only requested here; it begins, and its bolts fall, during the frames run
        // below.
        harness.Host.DeferReferenceWorldEvent(DivuvoHudEnvironmentEvent.Storm);
        DivuvoOutcomePresentation outcome = harness.Host.OutcomePresentation;
        int frames = 0;
        // Stops at the first thunder, or gives up after 2400 frames, forty seconds at 60 a second.
        // On giving up the counter reads 2401, because it is raised once more by the failing test.
        while (outcome.ThunderPlaybackCount == 0 && frames++ < 60 * 40)
        {
            harness.App.RunFrame();
        }

        Assert.True(outcome.ThunderPlaybackCount > 0,
            $"no thunder in {frames} frames; strikes {outcome.ThunderboltPlaybackCount}, storm {harness.Host.Session!.SnapshotInfo.StormActive}");
        // Every thunder follows its own bolt: there are never more thunders than strikes.
        Assert.True(outcome.ThunderboltPlaybackCount >= outcome.ThunderPlaybackCount,
            $"strikes {outcome.ThunderboltPlaybackCount}, thunders {outcome.ThunderPlaybackCount}");
        Assert.Equal("own", outcome.AudioContentStatus);
    }
}
