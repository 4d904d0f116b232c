using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tools;
using Divuvo.World.Hints;
using Divuvo.Features;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The worlds' hints on a visit: each world's first hint 2 s into a first visit, the script's next hint no
/// sooner than 20 visit seconds after the last started, a hint whose deed was done never shown, and a clock that
/// stands still while the game is paused.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldHintTests
{
    private static HostHarness InWorld(string world)
    {
        var harness = new HostHarness();
        Assert.True(harness.Host.SwitchWorld(world));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.Clock.AutoStep = 1.0 / 15.0;
        return harness;
    }

    /// <summary>Runs the visit on to <paramref name="until"/> of its seconds: the game's clock, the stimulus.</summary>
    private static void RunVisitSeconds(HostHarness harness, float until) =>
        harness.RunUntilWithinGameSeconds(until + 10, () => harness.Host.WorldHintVisitSeconds >= until, "the visit at " + until + " s");

    [Theory]
    [InlineData("antarctica", "antarctica_frost")]
    [InlineData("cape_horn", "cape_horn_waves")]
    [InlineData("reef", "reef_ebb")]
    [InlineData("volcano", "volcano_embers")]
    // Bermuda's one hint is for a return visit with its beasts quiet, and no beast lives there yet.
    [InlineData("bermuda", null)]
    public void AFirstVisitShowsTheWorldsEntryHintTwoSecondsIn(string world, string? hint)
    {
        using var capture = Log.Capture();
        using HostHarness harness = InWorld(world);
        RunVisitSeconds(harness, 1.5f);
        Assert.Null(harness.Host.WorldHintShowing);
        RunVisitSeconds(harness, 4f);
        string? shown = capture.Lines.Select(l => l.Text).FirstOrDefault(t => t.StartsWith("DIVUVO_MVP_WORLD_HINT shown", StringComparison.Ordinal));
        if (hint is null)
        {
            Assert.Null(shown);
            return;
        }
        Assert.Contains(" hint=" + hint + " ", shown);
        // The line gives the clocks in seconds and says the visit is the world's first; a hint by the rules is not forced.
        Assert.Matches(@" visit=\d+\.\ds session=\d+\.\ds seconds=\d+\.\d first_visit=1$", shown);
        DivuvoWorldHint table = DivuvoWorldHints.Find(hint)!;
        Assert.Equal(DivuvoWorldHintRecord.State.Shown, harness.Host.WorldHintRecord.Of(table));
        Assert.True(harness.Host.WorldHintRecord.Visited(world));
        Assert.DoesNotContain("{0}", table.Text());
    }

    [Fact]
    public void TheNextHintWaitsTwentyVisitSecondsAndADoneDeedMakesAHintNeedless()
    {
        using var capture = Log.Capture();
        using HostHarness harness = InWorld("cape_horn");
        RunVisitSeconds(harness, 4f);
        float first = harness.Host.WorldHintLastStart;
        Assert.InRange(first, 2f, 3f);
        // The ninth-wave hint follows 20 s after the waves hint was shown, not sooner.
        RunVisitSeconds(harness, first + 19f);
        Assert.Equal(first, harness.Host.WorldHintLastStart);
        RunVisitSeconds(harness, first + 22f);
        Assert.InRange(harness.Host.WorldHintLastStart, first + 20f, first + 21f);
        Assert.Contains(capture.Lines, l => l.Text.Contains("hint=cape_horn_ninth", StringComparison.Ordinal));

        // On the moon the meteor hint's deed is pressing the meteor key: pressed first, the hint is never shown.
        harness.Host.WorldHintRecord.Forget();
        Assert.True(harness.Host.SwitchWorld("moon"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilSettled();
        Assert.True(harness.Host.PressWorldButton());
        harness.RunUntil(() => harness.Host.WorldHintRecord.Done("moon", DivuvoWorldHintDeed.WorldButton, "world_action_moon"), "the meteor key's press noted as the hint's deed");
        Assert.True(harness.Host.WorldHintRecord.Done("moon", DivuvoWorldHintDeed.WorldButton, "world_action_moon"));
        RunVisitSeconds(harness, 4f);
        Assert.Equal(DivuvoWorldHintRecord.State.NotNeeded, harness.Host.WorldHintRecord.Of(DivuvoWorldHints.Find("moon_meteor")!));
        Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_MVP_WORLD_HINT not_needed world=moon hint=moon_meteor");
    }

    /// <summary>A hint forced by the launch option suspends the script even when it belongs to another world: the
    /// visit's own hints never come up, and the forced one waits for its world.</summary>
    [Fact]
    public void AForcedHintOfAnotherWorldKeepsThisWorldsScriptBack()
    {
        using var capture = Log.Capture();
        using HostHarness harness = InWorld("cape_horn");
        harness.Host.ApplyWorldHintExtras(option => option == DivuvoHost.WorldHintNowExtra ? "moon_meteor" : null);
        Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_MVP_WORLD_HINT extras now=moon_meteor");
        RunVisitSeconds(harness, 6f);
        Assert.True(float.IsNegativeInfinity(harness.Host.WorldHintLastStart), "a hint of the script came up under a forced one");
        Assert.DoesNotContain(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_HINT shown", StringComparison.Ordinal));
        Assert.Equal(DivuvoWorldHintRecord.State.Waiting, harness.Host.WorldHintRecord.Of(DivuvoWorldHints.Find("cape_horn_waves")!));
    }

    [Fact]
    public void AFingerOnTheGameKeepsADueHintBackUntilItLifts()
    {
        using HostHarness harness = InWorld("cape_horn");
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        mouse.SetScreenSize(1280, 720);
        mouse.MoveMouseTopLeft(640f, 200f);
        harness.App.RunFrame();
        mouse.PressMouse();
        RunVisitSeconds(harness, 6f);
        Assert.True(float.IsNegativeInfinity(harness.Host.WorldHintLastStart), "a hint came up under the player's finger");
        mouse.ReleaseMouse();
        RunVisitSeconds(harness, 7f);
        Assert.InRange(harness.Host.WorldHintLastStart, 6f, 7f);
    }

    /// <summary>A hint is for a screen where an event notice could show: with the HUD put away it waits, and a hint
    /// on the plaque goes at once when the HUD is put away under it.</summary>
    [Fact]
    public void AHiddenHudKeepsADueHintBackAndTakesAShownOneDown()
    {
        using HostHarness harness = InWorld("cape_horn");
        DivuvoHost host = harness.Host;
        Divuvo.Hud.DivuvoHudView hud = host.TemplateHud!;
        hud.SetPresentationHidden(true);
        RunVisitSeconds(harness, 6f);
        Assert.True(float.IsNegativeInfinity(host.WorldHintLastStart), "a hint came up over the hidden HUD");
        hud.SetPresentationHidden(false);
        RunVisitSeconds(harness, 7f);
        Assert.InRange(host.WorldHintLastStart, 6f, 7f);
        Assert.NotNull(host.WorldHintShowing);

        hud.SetPresentationHidden(true);
        harness.RunUntil(() => host.WorldHintShowing is null, "the shown hint taken down with the HUD");
        Assert.Null(host.WorldHintShowing);
    }

    [Fact]
    public void APausedGameStopsTheVisitClockAndARestartInTheSameWorldKeepsIt()
    {
        using HostHarness harness = InWorld("volcano");
        RunVisitSeconds(harness, 3f);
        float before = harness.Host.WorldHintVisitSeconds;
        harness.Host.ToggleUserPause();
        // Half a second of a paused game, in which the visit clock must stand still: the stimulus.
        harness.App.RunFrames(30);
        Assert.Equal(before, harness.Host.WorldHintVisitSeconds);
        harness.Host.ToggleUserPause();
        harness.Host.RequestRestart("test");
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilSettled();
        Assert.True(harness.Host.WorldHintVisitSeconds >= before, "the visit clock went back on a restart");
    }

    /// <summary>The "ship on the reef" hint reads the wreck measure of its own session: a restart leaves the last
    /// session's lowest clearance behind.</summary>
    [Fact]
    public void ANewSessionStartsWithoutTheLastSessionsWreckReading()
    {
        using var harness = new HostHarness(factory: data => new Divuvo.Tests.Support.FakeHostSession(data));
        Assert.True(harness.Host.SwitchWorld("reef"));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        ulong session = harness.Host.Session!.SessionId;
        harness.Host._worldWreckLowest = 0.1f;

        harness.Host.RequestRestart("test");
        harness.RunUntil(() => harness.Host.Session is { } s && s.SessionId != session, "the new session");

        Assert.True(float.IsNaN(harness.Host._worldWreckLowest), "the new session kept the last one's wreck reading");
    }

    [Theory]
    [InlineData(DivuvoToolSelection.FuseBomb, DivuvoWorldHintDeed.Tnt)]
    [InlineData(DivuvoToolSelection.FoamBomb, DivuvoWorldHintDeed.WaterBomb)]
    [InlineData(DivuvoToolSelection.Terrain, DivuvoWorldHintDeed.Terrain)]
    [InlineData(DivuvoToolSelection.Saw, DivuvoWorldHintDeed.None)]
    public void AFinishedToolGestureIsTheDeedOfTheHintsAboutThatTool(DivuvoToolSelection tool, DivuvoWorldHintDeed deed)
    {
        using var capture = Log.Capture();
        using HostHarness harness = InWorld("volcano");
        harness.RunUntil(() => harness.Host.CanSelectTool, "the tools open to the player");
        Assert.True(harness.Host.CanSelectTool);
        harness.Host.SelectTool(tool);
        // A press alone is no deed; the gesture's end is.
        harness.Host.AnalyticsOnToolSample(NativeApi.ToolPhase.Begin, NativeApi.ToolModifiers.None);
        harness.App.RunFrame();
        var deeds = new[] { DivuvoWorldHintDeed.Tnt, DivuvoWorldHintDeed.WaterBomb, DivuvoWorldHintDeed.Terrain };
        DivuvoWorldHintRecord record = harness.Host.WorldHintRecord;
        Assert.DoesNotContain(deeds, d => record.Done("volcano", d, null));
        harness.Host.AnalyticsOnToolSample(NativeApi.ToolPhase.End, NativeApi.ToolModifiers.None);
        foreach (DivuvoWorldHintDeed d in deeds)
        {
            Assert.Equal(d == deed, record.Done("volcano", d, null));
        }
        // Stored once, in the world where it was done.
        Assert.Equal(deed == DivuvoWorldHintDeed.None ? 0 : 1, capture.Lines.Count(l => l.Text == "DIVUVO_MVP_WORLD_HINT deed world=volcano deed=" + deed));
        Assert.False(record.Done("moon", deed, null));
    }

    [Fact]
    public void EachGameKeepsItsOwnRecordAndTheStoredOneOutlivesIt()
    {
        string folder = Path.Combine(Path.GetTempPath(), "divuvo-hint-record", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            DivuvoWorldHint frost = DivuvoWorldHints.Find("antarctica_frost")!;
            var stored = new DivuvoWorldHintRecord(new Preferences(folder));
            stored.Set(frost, DivuvoWorldHintRecord.State.Shown);
            Assert.True(stored.SetDone("moon", DivuvoWorldHintDeed.WorldButton, "world_action_moon"));
            stored.SetVisited("antarctica");

            // A second game over the same preferences reads it all back; a game without them, or a headless host, has
            // seen nothing, whatever ran before it in this process.
            var again = new DivuvoWorldHintRecord(new Preferences(folder));
            Assert.Equal(DivuvoWorldHintRecord.State.Shown, again.Of(frost));
            Assert.True(again.Done("moon", DivuvoWorldHintDeed.WorldButton, "world_action_moon"));
            Assert.False(again.SetDone("moon", DivuvoWorldHintDeed.WorldButton, "world_action_moon"));
            Assert.True(again.Visited("antarctica"));
            var memory = new DivuvoWorldHintRecord(null);
            Assert.Equal(DivuvoWorldHintRecord.State.Waiting, memory.Of(frost));
            Assert.False(memory.Visited("antarctica"));
            using (var harness = new HostHarness())
            {
                Assert.False(harness.Host.WorldHintRecord.Persisted);
                Assert.Equal(DivuvoWorldHintRecord.State.Waiting, harness.Host.WorldHintRecord.Of(frost));
            }

            // Forgetting clears the stored keys as well as the memory.
            again.Forget();
            Assert.Equal(DivuvoWorldHintRecord.State.Waiting, again.Of(frost));
            Assert.Equal(DivuvoWorldHintRecord.State.Waiting, new DivuvoWorldHintRecord(new Preferences(folder)).Of(frost));
            Assert.False(new DivuvoWorldHintRecord(new Preferences(folder)).Visited("antarctica"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
