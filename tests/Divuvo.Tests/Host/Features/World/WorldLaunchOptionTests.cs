/*
 * Feeds launch options to a host as a key lookup and checks what it stores and logs. The two
 * theories and the first fact only apply the options and read the host's fields, with no session
 * run. The last fact applies them before the first session, then steps frames through a whole
 * tour: two showings of the tour's world, then the world asked for. Options turns a short text
 * into the lookup that all of them use.
 */
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.World;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The world launch options: which world the first session is asked for, with its toy, tone, drain, tour
/// and floor look, and the warnings a bad value gives while it keeps its default.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldLaunchOptionTests
{
    /// <summary>
    /// Builds the lookup from text such as "world=reef;world_tour=moon", which answers "reef" for
    /// divuvo_world and null for a key not given. Values are passed on untrimmed, so the cases with
    /// spaces test the host's own trimming. A pair without '=' throws here.
    /// </summary>
    private static Func<string, string?> Options(string spec)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string pair in spec.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            // A key given twice keeps its last value.
            map["divuvo_" + pair[..eq]] = pair[(eq + 1)..];
        }
        return key => map.TryGetValue(key, out string? v) ? v : null;
    }

    /// <summary>
    /// The expected line and warning may be fragments, so a row states only the part it is about. A
    /// refused drain, tour or floor look still leaves the world asked for, while an unknown world
    /// gives the sea and no launch line. The floor look's 0.125 is logged rounded, as 0.13.
    /// </summary>
    public static TheoryData<string, string, string?, string?> Cases => new()
    {
        // options; world asked for; line expected; warning expected
        { "", "sea", null, null },
        { "world=  ", "sea", null, null },
        { "world=atlantis;world_toy=little", "sea", null, "DIVUVO_MVP_WORLD_UNKNOWN id=atlantis using=sea" },
        { "world= Bathtub ", "bathtub", "DIVUVO_MVP_WORLD_LAUNCH world=bathtub toy=default tone=default tour=none", null },
        { "world=bathtub;world_toy=Strong;world_tone= WHITE", "bathtub", "DIVUVO_MVP_WORLD_LAUNCH world=bathtub toy=strong tone=white tour=none", null },
        { "world=bathtub;world_drain=5:5", "bathtub", "tour=none", "DIVUVO_MVP_WORLD_DRAIN_REJECTED value=5:5 expected=<open s>:<close s>" },
        { "world=bathtub;world_drain=1:2:3", "bathtub", "tour=none", "DIVUVO_MVP_WORLD_DRAIN_REJECTED value=1:2:3" },
        { "world=reef;world_tour=moon", "moon", "DIVUVO_MVP_WORLD_LAUNCH world=reef toy=default tone=default tour=moon", null },
        { "world=reef;world_tour=narnia", "reef", "tour=none", "DIVUVO_MVP_WORLD_UNKNOWN id=narnia tour=refused" },
        { "world=reef;world_floor_look=2.5,0.125", "reef", "tour=none floor_look=2.5,0.13", null },
        { "world=reef;world_floor_look=0,1", "reef", "tour=none", "DIVUVO_MVP_WORLD_FLOOR_LOOK_REJECTED value=0,1 expected=<metres>,<blur>" },
        { "world=reef;world_floor_look=3,-1", "reef", "tour=none", "DIVUVO_MVP_WORLD_FLOOR_LOOK_REJECTED value=3,-1" },
        { "world=reef;world_floor_look=3", "reef", "tour=none", "DIVUVO_MVP_WORLD_FLOOR_LOOK_REJECTED value=3 " },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWorldOptionsPickTheFirstWorldAndRefuseBadValues(string options, string world, string? line, string? warning)
    {
        using var harness = new HostHarness();
        using var log = Log.Capture();
        harness.Host.ApplyWorldLaunchOptions(Options(options));
        // A null request stands for the open sea, as when no world is given. With a tour the
        // request is the tour's world, so "world=reef;world_tour=moon" expects moon here.
        Assert.Equal(world, (harness.Host._requestedWorld ?? DivuvoWorlds.Sea).Id);
        LogLine[] launch = log.Lines.Where(l => l.Text.StartsWith("DIVUVO_MVP_WORLD_LAUNCH", StringComparison.Ordinal)).ToArray();
        if (line is null)
        {
            Assert.Empty(launch);
        }
        else
        {
            Assert.Contains(line, Assert.Single(launch).Text);
        }
        if (warning is null)
        {
            // Good options must be silent: one warning of whatever kind fails the row.
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning);
        }
        else
        {
            Assert.True(log.Contains(LogLevel.Warning, warning), warning);
        }
    }

    /// <summary>
    /// A window of -1 to -1 means none was taken. Equal times are refused, so 5:5 leaves it unset,
    /// and 0:10 without a world is ignored though it is well formed.
    /// </summary>
    [Theory]
    [InlineData("world=bathtub;world_drain=0:10", 0f, 10f)]
    [InlineData("world=bathtub;world_drain= 2.5:7 ", 2.5f, 7f)]
    [InlineData("world=bathtub;world_drain=5:5", -1f, -1f)]
    [InlineData("world_drain=0:10", -1f, -1f)]
    public void TheDrainWindowIsTakenOnlyWithAWorldAndOpenBeforeClose(string options, float open, float close)
    {
        using var harness = new HostHarness();
        harness.Host.ApplyWorldLaunchOptions(Options(options));
        Assert.Equal((open, close), (harness.Host.WorldDrain.OpenAfterSeconds, harness.Host.WorldDrain.CloseAfterSeconds));
    }

    [Fact]
    public void ATourShowsItsWorldFirstAndKeepsTheAskedWorldForAfter()
    {
        using var harness = new HostHarness();
        harness.Host.ApplyWorldLaunchOptions(Options("world=volcano;world_tour=antarctica;world_floor_look=4,0.5"));
        // The tour takes the place of the requested world, and the world asked for waits in
        // AfterTour.
        Assert.Same(DivuvoWorlds.Find("antarctica"), harness.Host._requestedWorld);
        Assert.Same(DivuvoWorlds.Find("volcano"), harness.Host.WorldTour.AfterTour);
        Assert.Equal(1, harness.Host.WorldTour.Stage);
        Assert.Equal((4f, 0.5f), (harness.Host._worldFloorRepeatOverride, harness.Host._worldFloorBlurOverride));
    }

    [Fact]
    public void ATourShowsItsWorldTwiceWithTheDrainOpenThenLoadsTheAskedWorldAndLetsAHeldBackFocusLossThrough()
    {
        using var harness = new HostHarness();
        using var log = Log.Capture();
        harness.Host.ApplyWorldLaunchOptions(Options("world=reef;world_tour=bathtub"));
        Assert.True(harness.RunUntilRunning() > 0);
        var input = (Divuvo.Engine.Input.InjectedInputSource)harness.App.Input.Source;
        // Each session of the run: the tour's stage and the world it floats in.
        var seen = new List<(int Stage, string World)>();
        ulong session = 0;
        bool focusLost = false;
        // Runs until the tour is over and the reef is the current world. The limit of 3000 frames
        // turns a stuck tour into a failed assertion instead of an endless loop.
        for (int frame = 0; frame < 3000 && (harness.Host.WorldTourRunning || harness.Host.CurrentWorld.Id != "reef"); frame++)
        {
            if (harness.Host.State == AppState.Running && !focusLost && harness.Host.WorldTour.Stage == 2)
            {
                // The window goes away during the second showing: the tour goes on regardless.
                input.SetFocus(false);
                focusLost = true;
            }
            harness.App.RunFrame();
            // A changed session id marks a new session, so each is noted once, at the first frame
            // it is seen running. Starting from 0 lets the session already running count as the
            // first.
            if (harness.Host.State == AppState.Running && harness.Host.Session is { } running && running.SessionId != session)
            {
                session = running.SessionId;
                seen.Add((harness.Host.WorldTour.Stage, harness.Host.CurrentWorld.Id!));
            }
        }
        // Stage 1 and 2 are the two showings; 0 means the tour has ended.
        Assert.Equal([(1, "bathtub"), (2, "bathtub"), (0, "reef")], seen);
        // The prefix also matches the DIVUVO_MVP_WORLD_TOUR_DONE line, which makes the third
        // entry.
        string[] tour = log.Lines.Where(l => l.Text.StartsWith("DIVUVO_MVP_WORLD_TOUR", StringComparison.Ordinal)).Select(l => l.Text).ToArray();
        Assert.Equal(3, tour.Length);
        Assert.StartsWith("DIVUVO_MVP_WORLD_TOUR session=1 world=bathtub drain_held=", tour[0]);
        Assert.StartsWith("DIVUVO_MVP_WORLD_TOUR session=2 world=bathtub drain_held=", tour[1]);
        Assert.Equal("DIVUVO_MVP_WORLD_TOUR_DONE world=reef", tour[2]);
        // Each showing lasts its 96 ticks from the session's first frame, with the bath's drain opened at its start.
        foreach (string line in tour[..2])
        {
            // The tick must be the last field of the line, since everything after "tick=" is
            // parsed as one number.
            ulong tick = ulong.Parse(line[(line.LastIndexOf("tick=", StringComparison.Ordinal) + 5)..], CultureInfo.InvariantCulture);
            // The lower bound catches a showing cut short; the 700 ticks above it leave room for a
            // late end, so 96 ticks accept 96 to 796.
            Assert.InRange(tick, DivuvoHost.WorldTourTicks, DivuvoHost.WorldTourTicks + 700);
        }
        // One opening for each showing: the reef session that follows must add none.
        Assert.Equal(2, log.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_WORLD_DRAIN open=1", StringComparison.Ordinal)));
        // The focus lost during the tour holds the world once the tour is over.
        Assert.True(harness.Host.ApplicationFocusLost);
        // Both are checked after the loop, since the focus was lost in stage 2 and yet the reef
        // still had to load.
        Assert.True(harness.Host.Suspended);
    }
}
