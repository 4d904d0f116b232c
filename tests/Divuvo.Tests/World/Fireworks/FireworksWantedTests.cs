using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Presentation.World;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.World.Fireworks;

/// <summary>When the fireworks button takes presses: only in a world with a show that could be built, in a running
/// session that takes the player's input, and never while the first-run lesson runs or waits to begin; a press it does
/// not take leaves nothing behind.</summary>
public sealed class FireworksWantedTests
{
    public static TheoryData<string, string, bool> Cases => new()
    {
        { "the polar world, running and taking input", "", true },
        { "the open sea", "sea", false },
        { "a world without a show", "bermuda", false },
        { "loading a session", "loading", false },
        { "the error state", "error", false },
        { "between sessions", "no session", false },
        { "not taking input", "no input", false },
        { "in the background", "suspended", false },
        { "the lesson running", "lesson", false },
        { "the lesson armed", "lesson armed", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheButtonIsWantedOnlyWhereAndWhileTheShowMayRun(string why, string change, bool wanted)
    {
        var stand = new StandIn();
        switch (change)
        {
            case "sea": stand.World = DivuvoWorlds.Sea; break;
            case "bermuda": stand.World = DivuvoWorlds.Bermuda; break;
            case "loading": stand.State = AppState.Loading; break;
            case "error": stand.State = AppState.Error; break;
            case "no session": stand.HasSession = false; break;
            case "no input": stand.AcceptsInput = false; break;
            case "suspended": stand.Suspended = true; break;
            case "lesson": stand.LessonRunning = true; break;
            case "lesson armed": stand.LessonArmed = true; break;
        }

        DivuvoFireworksFeature fireworks = stand.Feature();
        Assert.True(wanted == fireworks.Wanted, why);

        // A hold or a tap the button does not take counts nothing and leaves no volley owed.
        fireworks.HandleHeld(true);
        fireworks.HandleTap();
        Assert.Equal(wanted, fireworks.Held);
        // When taken, the hold and the tap together make two deeds but only one tap.
        Assert.Equal(wanted ? 1 : 0, stand.Taps);
        Assert.Equal(wanted ? 2 : 0, stand.Deeds);
        // The Held hook must run even for a refused hold, reporting (false, false); if it were
        // skipped, LastHeld would still be null and reading Value would throw.
        Assert.Equal((wanted, wanted), stand.LastHeld!.Value);
    }

    public static TheoryData<string, string, bool> ButtonCases => new()
    {
        { "the volcano, running and taking input", "", true },
        { "the open sea", "sea", false },
        { "a world without a button of its own", "antarctica", false },
        { "not taking input", "no input", false },
        { "in the background", "suspended", false },
        { "the lesson running", "lesson", false },
        { "the lesson armed", "lesson armed", false },
    };

    /// <summary>The world's own button (its key and F8) follows the same rule as the fireworks: a press it does not
    /// take now counts nothing, and neither the confirm cue nor the press line is given for it.</summary>
    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void TheWorldsButtonIsWantedOnlyWhereAndWhileItsEventMayRun(string why, string change, bool wanted)
    {
        var stand = new StandIn { World = DivuvoWorlds.Volcano };
        switch (change)
        {
            case "sea": stand.World = DivuvoWorlds.Sea; break;
            case "antarctica": stand.World = DivuvoWorlds.Antarctica; break;
            case "no input": stand.AcceptsInput = false; break;
            case "suspended": stand.Suspended = true; break;
            case "lesson": stand.LessonRunning = true; break;
            case "lesson armed": stand.LessonArmed = true; break;
        }

        // The reported counter stands for the confirm cue, and the lesson callback is the same
        // condition that the fireworks get through TutorialActive.
        int reported = 0;
        var button = new DivuvoWorldButtonFeature(stand, stand, [], stand.Feature(), () => false, (_, _) => { }, _ => reported++,
            () => stand.LessonRunning || stand.LessonArmed);
        Assert.True(wanted == button.Wanted, why);
        using LogCapture log = Log.Capture();
        // The capture is opened before Press and the counts are read after Update, so the press
        // line is found whichever of the two calls writes it.
        Assert.Equal(wanted, button.Press());
        button.Update();
        Assert.Equal(wanted ? 1 : 0, button.Presses);
        Assert.Equal(wanted ? 1 : 0, reported);
        Assert.Equal(wanted ? 1 : 0, log.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_WORLD_BUTTON ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AShowThatCannotBeBuiltIsNotWantedAgainAndSaysSoOnce()
    {
        var stand = new StandIn { CanPresent = true, ShowFails = true };
        DivuvoFireworksFeature fireworks = stand.Feature();
        // The button is still wanted here because the show has not been attempted yet; the first
        // Update tries to build it and fails.
        Assert.True(fireworks.Wanted);
        using LogCapture log = Log.Capture();
        var frame = new DivuvoFeatureFrame { Snapshot = stand.Shots };
        fireworks.Update(frame);
        // The second update must not try again: one log line and one show made prove that the
        // failure is remembered.
        fireworks.Update(frame);
        Assert.False(fireworks.WorldHasFireworks);
        Assert.False(fireworks.Wanted);
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_FIREWORKS_UNAVAILABLE reason=InvalidOperationException: no show here", StringComparison.Ordinal));
        Assert.Equal(1, stand.ShowsMade);
    }

    private sealed class Snapshot : IDivuvoSnapshotView
    {
        public SnapshotInfo SnapshotInfo => default;

        public ulong SessionId => 7;
    }

    /// <summary>The world, the host's status and the lesson as the fireworks see them, each condition settable.</summary>
    private sealed class StandIn : WorldStandIn
    {
        public readonly Snapshot Shots = new();

        public StandIn() => Snapshot = Shots;

        public bool LessonRunning { get; set; }
        public bool LessonArmed { get; set; }
        public bool ShowFails { get; set; }
        public int Taps { get; private set; }
        public int Deeds { get; private set; }
        public int ShowsMade { get; private set; }
        /// <summary>
        /// Null until the Held hook has run for the first time, which sets it apart from a reported
        /// (false, false).
        /// </summary>
        public (bool Wanted, bool Held)? LastHeld { get; private set; }

        public DivuvoFireworksFeature Feature() => new(this, this, this, new DivuvoFireworksHooks
        {
            Held = (wanted, held) => LastHeld = (wanted, held),
            Tap = () => Taps++,
            Deed = () => Deeds++,
            Hud = () => null,
            Sound = static (_, _, _) => { },
            TutorialActive = () => LessonRunning || LessonArmed,
        }, new Divuvo.Common.DivuvoEngineServices(() => 0, () => 0));

        public override DivuvoWorldFireworks MakeFireworks(DivuvoWorldFireworkShow show)
        {
            // Counted before the possible throw, so that a failed attempt shows up in ShowsMade
            // too.
            ShowsMade++;
            // Without ShowFails the result is only a default value, enough for tests that never
            // draw the show.
            return ShowFails ? throw new InvalidOperationException("no show here") : default!;
        }
    }
}
