using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;

namespace Divuvo.Tests.Host;

/// <summary>The one feature list: phases run in list order, the orders the frame relies on are checked when the list
/// is built, a new session is told once to every feature, and a feature whose hook throws is switched off alone until
/// the next session while the host's own work keeps the host's rule.</summary>
public sealed class FeatureListTests
{
    /// <summary>A feature that writes what it is told into a shared journal, and can be made to throw.</summary>
    private sealed class Probe(string name, List<string> journal) : IDivuvoFeature
    {
        public string? Throws { get; set; }

        public int Clears { get; private set; }

        public void BeginSession(ulong sessionId) => Note("BeginSession " + sessionId);

        public void Frame(in DivuvoFeatureFrame frame) => Note("Frame");

        public void Rebase(float offsetX) => Note("Rebase " + offsetX);

        public void Draw(in DivuvoFeatureFrame frame) => Note("Draw");

        public void Clear() => Clears++;

        public void Dispose() => Note("Dispose");

        private void Note(string what)
        {
            if (Throws is { } hook && what.StartsWith(hook, StringComparison.Ordinal))
            {
                throw new InvalidOperationException("probe fault");
            }

            journal.Add(name + " " + what);
        }
    }

    private static (DivuvoFeatureList List, Probe A, Probe B, List<string> Journal) Build(
        DivuvoFeaturePhase first = DivuvoFeaturePhase.World, DivuvoFeaturePhase drawn = DivuvoFeaturePhase.WorldLive,
        DivuvoFeaturePhase late = DivuvoFeaturePhase.AfterWorld)
    {
        List<string> journal = [];
        Probe a = new("a", journal), b = new("b", journal);
        DivuvoFeatureList list = new(
        [
            DivuvoFeatureList.Step.Frame(first, "a", a),
            DivuvoFeatureList.Step.Host(first, "between", () => journal.Add("host between")),
            DivuvoFeatureList.Step.Frame(first, "b", b),
            DivuvoFeatureList.Step.Drawing(drawn, "a drawn", a),
            DivuvoFeatureList.Step.Frame(late, "b late", b),
        ],
        [new("a", "b", "b reads what a made")],
        static () => default);
        return (list, a, b, journal);
    }

    [Fact]
    public void APhaseRunsItsStepsInListOrderAndASessionIsToldOnceToEveryFeature()
    {
        (DivuvoFeatureList list, _, _, List<string> journal) = Build();

        list.BeginSessionIfNew(7);
        list.BeginSessionIfNew(7);
        list.Run(DivuvoFeaturePhase.World);
        list.Run(DivuvoFeaturePhase.WorldLive);
        list.Run(DivuvoFeaturePhase.AfterWorld);
        list.Rebase(2.5f);
        list.BeginSessionIfNew(8);

        Assert.Equal(
            ["a BeginSession 7", "b BeginSession 7", "a Frame", "host between", "b Frame", "a Draw", "b Frame", "a Rebase 2.5", "b Rebase 2.5",
                "a BeginSession 8", "b BeginSession 8"],
            journal);
        Assert.Equal("World: a\nWorld: between (host)\nWorld: b\nWorldLive: a drawn\nAfterWorld: b late\n", list.Describe());
    }

    public static TheoryData<string, string> BrokenLists => new()
    {
        // A need the list breaks, one that names a step it has not, and a step out of its phase.
        { "b first", "The feature list breaks its order: a must run before b (b reads what a made)" },
        { "unknown", "A need names a step the list has not: a before c" },
        { "phase", "Step out of its phase's place: b" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void AListThatBreaksAnOrderTheFrameReliesOnIsRefusedWhenItIsBuilt(string kind, string message)
    {
        List<string> journal = [];
        Probe a = new("a", journal), b = new("b", journal);
        DivuvoFeaturePhase second = kind == "phase" ? DivuvoFeaturePhase.World : DivuvoFeaturePhase.WorldLive;
        DivuvoFeaturePhase first = kind == "phase" ? DivuvoFeaturePhase.WorldLive : DivuvoFeaturePhase.World;
        DivuvoFeatureList.Step[] steps = kind == "b first"
            ? [DivuvoFeatureList.Step.Frame(first, "b", b), DivuvoFeatureList.Step.Frame(second, "a", a)]
            : [DivuvoFeatureList.Step.Frame(first, "a", a), DivuvoFeatureList.Step.Frame(second, "b", b)];
        DivuvoFeatureList.Need[] needs = [new("a", kind == "unknown" ? "c" : "b", "b reads what a made")];

        Exception refused = Assert.ThrowsAny<Exception>(() => new DivuvoFeatureList(steps, needs, static () => default));

        Assert.StartsWith(message, refused.Message, StringComparison.Ordinal);
    }

    public static TheoryData<string> Hooks => new() { "Frame", "Draw", "Rebase", "BeginSession" };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void AThrowingHookSwitchesOnlyItsFeatureOffUntilTheNextSession(string hook)
    {
        (DivuvoFeatureList list, Probe a, Probe b, List<string> journal) = Build(DivuvoFeaturePhase.Early, DivuvoFeaturePhase.BeforeOffers, DivuvoFeaturePhase.Late);
        list.BeginSessionIfNew(1);
        a.Throws = hook;

        using (LogCapture log = Log.Capture())
        {
            for (int round = 0; round < 2; round++)
            {
                if (hook == "BeginSession")
                {
                    list.BeginSessionIfNew(2);
                }

                list.Run(DivuvoFeaturePhase.Early);
                list.Run(DivuvoFeaturePhase.BeforeOffers);
                list.Rebase(1f);
            }

            string[] lines = log.Lines.Where(l => l.Text.StartsWith("DIVUVO_FEATURE_FAULT", StringComparison.Ordinal)).Select(l => l.Text).ToArray();
            Assert.Single(lines);
            Assert.StartsWith($"DIVUVO_FEATURE_FAULT feature=a hook={hook} disabled=1 until=next_session System.InvalidOperationException: probe fault",
                lines[0]);
            Assert.Equal(LogLevel.Error, log.Lines.First(l => l.Text == lines[0]).Level);
        }

        Assert.Equal(1, list.Faults);
        Assert.Equal(1, a.Clears);
        Assert.True(list.Off("a") && list.Off("a drawn"));
        Assert.False(list.Off("b"));

        // The faulted feature hears nothing more this session; the others and the host's work run on.
        journal.Clear();
        list.Run(DivuvoFeaturePhase.Early);
        Assert.Equal(["host between", "b Frame"], journal);

        // The next session brings it back.
        a.Throws = null;
        journal.Clear();
        list.BeginSessionIfNew(3);
        list.Run(DivuvoFeaturePhase.Early);
        Assert.Equal(["a BeginSession 3", "b BeginSession 3", "a Frame", "host between", "b Frame"], journal);
        Assert.False(list.Off("a"));
    }

    public static TheoryData<string> WorldPhases => new() { "Ticks", "Present", "Presented", "World", "WorldLive", "AfterWorld" };

    /// <summary>In the phases the host runs inside its stepping and world frame a throwing frame is the world's fault:
    /// it leaves the phase for the host's guard (its error state), the steps after it do not run, and nothing is
    /// switched off or logged by the list.</summary>
    [Theory]
    [MemberData(nameof(WorldPhases))]
    public void AThrowingFrameOfTheWorldsPhasesLeavesThePhaseForTheHostsErrorState(string phaseName)
    {
        DivuvoFeaturePhase phase = Enum.Parse<DivuvoFeaturePhase>(phaseName);
        (DivuvoFeatureList list, Probe a, _, List<string> journal) = Build(phase, DivuvoFeaturePhase.Warmups, DivuvoFeaturePhase.Warmups);
        list.BeginSessionIfNew(1);
        a.Throws = "Frame";
        journal.Clear();

        using (LogCapture log = Log.Capture())
        {
            InvalidOperationException thrown = Assert.Throws<InvalidOperationException>(() => list.Run(phase));
            Assert.Equal("probe fault", thrown.Message);
            Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_FEATURE_FAULT", StringComparison.Ordinal));
        }

        Assert.Empty(journal);
        Assert.Equal(0, list.Faults);
        Assert.Equal(0, a.Clears);
        Assert.False(list.Off("a"));
        a.Throws = null;
        list.Run(phase);
        Assert.Equal(["a Frame", "host between", "b Frame"], journal);
    }

    [Fact]
    public void TheListFreesEveryFeatureLastFirstAndAThrowingDisposeStopsNoneOfTheOthers()
    {
        List<string> journal = [];
        Probe a = new("a", journal), b = new("b", journal), c = new("c", journal);
        DivuvoFeatureList list = new(
        [
            DivuvoFeatureList.Step.Frame(DivuvoFeaturePhase.Early, "a", a),
            DivuvoFeatureList.Step.Frame(DivuvoFeaturePhase.Early, "b", b),
            DivuvoFeatureList.Step.Drawing(DivuvoFeaturePhase.BeforeOffers, "a drawn", a),
            DivuvoFeatureList.Step.Frame(DivuvoFeaturePhase.Late, "c", c),
        ], [], static () => default);
        list.BeginSessionIfNew(1);
        a.Throws = "Frame";
        b.Throws = "Dispose";
        list.Run(DivuvoFeaturePhase.Early);
        journal.Clear();

        using (LogCapture log = Log.Capture())
        {
            list.Dispose();

            // A feature switched off this session still lets its pictures go; the one whose dispose throws is
            // logged and not cleared, and the one built before it is freed after it.
            Assert.Equal(["c Dispose", "a Dispose"], journal);
            string[] lines = log.Lines.Where(l => l.Text.StartsWith("DIVUVO_FEATURE_FAULT", StringComparison.Ordinal)).Select(l => l.Text).ToArray();
            Assert.Single(lines);
            Assert.StartsWith("DIVUVO_FEATURE_FAULT feature=b hook=Dispose disabled=1 until=next_session System.InvalidOperationException: probe fault",
                lines[0]);
        }

        Assert.Equal((1, 0, 0), (a.Clears, b.Clears, c.Clears));
        Assert.Equal(2, list.Faults);
    }

    [Fact]
    public void TheHostsOwnWorkKeepsTheHostsFaultRule()
    {
        List<string> journal = [];
        Probe a = new("a", journal);
        DivuvoFeatureList list = new(
            [DivuvoFeatureList.Step.Host(DivuvoFeaturePhase.World, "host", () => throw new InvalidOperationException("host fault")),
                DivuvoFeatureList.Step.Frame(DivuvoFeaturePhase.World, "a", a)], [], static () => default);

        Assert.Throws<InvalidOperationException>(() => list.Run(DivuvoFeaturePhase.World));
        Assert.Equal(0, list.Faults);
    }
}
