/*
 * Checks how the destruction bank turns many events into few sounds. Events go in through Consume
 * or NoteStructureBreaks and are gathered until UpdateFrame, which decides what plays and moves
 * the counters; the tests read those counters, or the level of the mixed output, after that call.
 */
using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Core;
using Divuvo.Tests.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Audio;

/// <summary>The destruction bank gathers a frame's events into one sound per kind and material.</summary>
[Collection("ShipDataStatics")]
public sealed class DestructionAudioTests
{
    /// <summary>
    /// Id and tick share one value, so a higher id is also a later event. The two flags mark the
    /// position and the material as valid.
    /// </summary>
    private static OutcomeEvent Event(ulong id, OutcomeEventKind kind, MaterialSoundKind material, float x, uint count = 1) => new()
    {
        SessionId = 7,
        EventId = id,
        Tick = id,
        Kind = (uint)kind,
        Flags = (uint)(OutcomeEventFlags.PositionValid | OutcomeEventFlags.MaterialSoundValid),
        MaterialSound = (uint)material,
        WorldX = x,
        Count = count,
    };

    /// <summary>
    /// The last two columns are sounds played and events folded away. In one bucket all but one
    /// event fold, so 30 gives 29; at 100 a second sound joins, yet 99 still fold. Thunder and bomb
    /// events leave both counters at zero.
    /// </summary>
    [Theory]
    [InlineData(1, OutcomeEventKind.Break, MaterialSoundKind.Wood, 1, 0)]
    [InlineData(30, OutcomeEventKind.Break, MaterialSoundKind.Wood, 1, 29)]
    [InlineData(100, OutcomeEventKind.Break, MaterialSoundKind.Wood, 2, 99)]
    [InlineData(100, OutcomeEventKind.Destroy, MaterialSoundKind.Metal, 2, 99)]
    [InlineData(100, OutcomeEventKind.Destroy, MaterialSoundKind.Glass, 2, 99)]
    [InlineData(30, OutcomeEventKind.Cut, MaterialSoundKind.Wood, 1, 29)]
    [InlineData(5, OutcomeEventKind.AirBubbleSurfaced, MaterialSoundKind.Bubble, 1, 4)]
    [InlineData(20, OutcomeEventKind.Thunder, MaterialSoundKind.Wood, 0, 0)]
    [InlineData(20, OutcomeEventKind.BombWentOff, MaterialSoundKind.Wood, 0, 0)]
    public void ManyEventsOfOneKindInOneFrameMakeOneSoundAndABigBurstAddsTheCollapse(int events, OutcomeEventKind kind, MaterialSoundKind material, int sounds, int coalesced)
    {
        // Using locals are disposed in reverse order, so the harness outlives the bank.
        using var harness = new HostHarness();
        using var bank = new DivuvoDestructionAudio();
        for (int i = 1; i <= events; i++)
        {
            // Every event gets a different x, from 11 upwards, so the events gather into one sound
            // although their places differ.
            bank.Consume(Event((ulong)i, kind, material, 10f + i));
        }
        bank.UpdateFrame(1f / 60f, underwater: 0f);

        // The two playback counters are summed, so a row does not depend on which of them counts a
        // sound.
        Assert.Equal(sounds, bank.ReactionPlaybackCount + bank.AttritionPlaybackCount);
        Assert.Equal(coalesced, bank.CoalescedEventCount);
    }

    [Fact]
    public void AHundredBreaksSoundLouderThanOneAndBringTheCollapseWithThem()
    {
        using var harness = new HostHarness();
        AudioMixer mixer = harness.App.Audio.Mixer;
        // Returns the peak of the first half second after the breaks. Each call has its own bank,
        // and stopping all voices keeps the first call's tail out of the second.
        float Level(int breaks)
        {
            using var bank = new DivuvoDestructionAudio();
            bank.NoteStructureBreaks(breaks, x: float.NaN);
            // Taken before UpdateFrame starts the sound, so the measured window begins where the
            // sound does.
            long from = mixer.FramesMixed;
            bank.UpdateFrame(1f / 60f, 0f);
            harness.App.Audio.MixFrames(EngineAudio.SampleRate / 2);
            mixer.StopAll();
            return mixer.Tap.Measure(from, EngineAudio.SampleRate / 2).Peak;
        }

        float one = Level(1);
        float hundred = Level(100);

        Assert.True(one > 0f, "one break is heard");
        Assert.True(hundred > one * 2f, $"a hundred breaks {hundred:0.0000} against one {one:0.0000}");
        // Together the two bounds allow 2 to 8 times the peak of one break, about 6 to 18 dB more.
        Assert.True(hundred < one * 8f, $"a hundred breaks are one sound, not a hundred: {hundred:0.0000} against {one:0.0000}");
    }

    [Fact]
    public void ABucketSoundsAgainOnlyAfterItsSpacingAndStaleEventsAreIgnored()
    {
        using var harness = new HostHarness();
        using var bank = new DivuvoDestructionAudio();
        bank.Consume(Event(5, OutcomeEventKind.Break, MaterialSoundKind.Wood, 0f));
        bank.UpdateFrame(1f / 60f, 0f);
        bank.Consume(Event(6, OutcomeEventKind.Break, MaterialSoundKind.Wood, 0f));
        // Id 4 is lower than the 5 already taken, so it is ignored. Id 6 is new, but comes one
        // frame after the first sound, so its bucket is dropped.
        bank.Consume(Event(4, OutcomeEventKind.Break, MaterialSoundKind.Wood, 0f));
        bank.UpdateFrame(1f / 60f, 0f);
        for (int i = 0; i < 6; i++)
        {
            bank.UpdateFrame(1f / 60f, 0f);
        }
        // This event's update is the eighth after the first sound, 8/60 or about 0.13 seconds of
        // the time fed to the bank, and by then the bucket may sound again.
        bank.Consume(Event(7, OutcomeEventKind.Break, MaterialSoundKind.Wood, 0f));
        bank.UpdateFrame(1f / 60f, 0f);

        Assert.Equal(2, bank.ReactionPlaybackCount);
        Assert.Equal(1, bank.DroppedBucketCount);
        // Had the stale id 4 been gathered with id 6, one event would count as folded here.
        Assert.Equal(0, bank.CoalescedEventCount);
    }
}
