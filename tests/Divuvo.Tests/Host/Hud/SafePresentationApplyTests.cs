/*
 * Runs DivuvoSafePresentationApply.TryApply against FakeGame, an in-memory target that holds the
 * settings and refuses the steps its Fault names. A case hands over one draft; the test then
 * compares the return value, the failure text, the settings left in the fake and the log lines.
 * FakeGame's wake starts as Source, which reads back as Off, and a working rollback has to bring
 * Source back. Writes counts the setter calls, which tells a draft that changes nothing from one
 * that writes the same values again.
 */
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Hud.Settings;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>An apply of the presentation settings on a fake game: each setting reaches the game, an unchanged draft
/// writes nothing, and a step that fails (the sea preset refused, a sea mode the game cannot draw, the library
/// refusing the wake) puts every setting back as it was.</summary>
public sealed class SafePresentationApplyTests
{
    private static readonly DivuvoSafePresentationSettingsValue Golden = DivuvoSafePresentationSettingsValue.Golden;

    /// <summary>
    /// Chooses which FakeGame calls fail. RollbackFails refuses two things: the sea preset, which
    /// starts the rollback, and the return to the Source wake, which breaks it.
    /// </summary>
    public enum Fault
    {
        None,
        SeaPresetRefused,
        WakeRefused,
        RollbackFails,
    }

    /// <summary>
    /// Columns: name, draft, fault, whether the apply succeeds, and the exact failure text, null on
    /// success. The refused rows also change a setting other than the one that fails, so that there
    /// is something to undo.
    /// </summary>
    public static TheoryData<string, DivuvoSafePresentationSettingsValue, Fault, bool, string?> Cases => new()
    {
        { "framing off", Golden with { ReferenceCameraFraming = false }, Fault.None, true, null },
        { "light wake", Golden with { WakeMode = DivuvoSafeWakeMode.LowBudget }, Fault.None, true, null },
        { "larger sea life", Golden with { FaunaSizeMultiplier = 1.3f }, Fault.None, true, null },
        { "calm sea", Golden with { EnvironmentDraft = DivuvoSafeEnvironmentDraft.Calm }, Fault.None, true, null },
        { "framing off, sea preset refused", Golden with { ReferenceCameraFraming = false, EnvironmentDraft = DivuvoSafeEnvironmentDraft.Calm },
            Fault.SeaPresetRefused, false, DivuvoSafePresentationApply.EnvironmentRejected },
        { "light wake, sea preset refused", Golden with { WakeMode = DivuvoSafeWakeMode.LowBudget, EnvironmentDraft = DivuvoSafeEnvironmentDraft.Reference },
            Fault.SeaPresetRefused, false, DivuvoSafePresentationApply.EnvironmentRejected },
        { "larger sea life, sea preset refused", Golden with { FaunaSizeMultiplier = 1.35f, EnvironmentDraft = DivuvoSafeEnvironmentDraft.Dynamic },
            Fault.SeaPresetRefused, false, DivuvoSafePresentationApply.EnvironmentRejected },
        { "textured sea", Golden with { ReferenceCameraFraming = false, SeaDrawMode = DivuvoOceanRenderMode.Texture }, Fault.None, false,
            "The sea cannot be drawn as Texture: this game draws it one way (Flat)" },
        { "framing off, wake refused", Golden with { ReferenceCameraFraming = false, WakeMode = DivuvoSafeWakeMode.LowBudget }, Fault.WakeRefused, false,
            "the library refused the wake" },
        { "refused and the rollback fails too", Golden with { ReferenceCameraFraming = false, EnvironmentDraft = DivuvoSafeEnvironmentDraft.Calm },
            Fault.RollbackFails, false, DivuvoSafePresentationApply.EnvironmentRejected },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachSettingReachesTheGameOrTheWholeDraftIsRolledBack(string name, DivuvoSafePresentationSettingsValue draft, Fault fault,
        bool applied, string? reason)
    {
        var game = new FakeGame(fault);
        using LogCapture log = Log.Capture();
        bool result = DivuvoSafePresentationApply.TryApply(game, draft, out string? failure);

        Assert.True(applied == result, name);
        Assert.Equal(reason, failure);
        if (applied)
        {
            Assert.Equal(draft, game.ReadEffective());
            // ReadEffective reports a Source wake as Off, so the line above can't show that the
            // library's own wake was really replaced; IsWakeEffective can.
            Assert.True(game.IsWakeEffective(draft.WakeMode) && game.IsEnvironmentEffective(draft.EnvironmentDraft), name);
            return;
        }

        // Nothing of the draft stays: the game runs what it ran before. A restore that fails itself leaves only its own
        // setting behind (here the wake, which the draft turned off); the others are still put back.
        Assert.Equal(Golden, game.ReadEffective());
        // With RollbackFails the draft's Off replaces Source, the sea preset is refused, and the
        // restore to Source throws, so Off remains. After the other faults the wake is Source
        // again.
        Assert.Equal(fault == Fault.RollbackFails ? EngineWakeMode.Off : EngineWakeMode.Source, game.EngineWakeMode);
        Assert.Contains(new LogLine(LogLevel.Warning, "Safe presentation settings were not applied: " + reason), log.Lines);
        // The second failure gets its own Error line and doesn't replace the first reason, which
        // TryApply returns and the Warning carries.
        Assert.Equal(fault == Fault.RollbackFails, log.Lines.Any(l => l.Level == LogLevel.Error
            && l.Text == "Safe presentation settings rollback failed: the library refused the wake"));
    }

    [Fact]
    public void ADraftTheGameAlreadyRunsWritesNothing()
    {
        // Starts with the wake already Off. From the default Source, the golden draft would still
        // have a wake to write and the count would not be zero.
        var game = new FakeGame(Fault.None) { Wake = EngineWakeMode.Off };
        Assert.True(DivuvoSafePresentationApply.TryApply(game, Golden, out string? failure));
        Assert.Equal((null, 0), (failure, game.Writes));
    }

    /// <summary>
    /// 0.5 is raised to 1, 2 is lowered to 1.35 and NaN becomes 1. NaN has its own row because
    /// comparing it with either bound is false, so a plain range check lets it through.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1.35f)]
    [InlineData(float.NaN, 1f)]
    public void TheFaunaSizeTheGameUsesStaysBetweenLifeSizeAndItsLargest(float multiplier, float used) =>
        Assert.Equal(used, DivuvoSafePresentationApply.ClampFauna(multiplier));

    /// <summary>A game that starts at the golden values with the library's own wake, and fails where it is told to.</summary>
    private sealed class FakeGame(Fault fault) : IDivuvoSafePresentationTarget
    {
        private bool _framing = true;
        private float _fauna = 1f;
        private DivuvoOceanRenderMode _mode = DivuvoOceanRenderMode.Flat;
        private DivuvoSafeEnvironmentDraft _environment = DivuvoSafeEnvironmentDraft.Living;

        public EngineWakeMode Wake { get; set; } = EngineWakeMode.Source;

        /// <summary>
        /// Counts attempts for the wake and the sea preset: both add one before they refuse.
        /// </summary>
        public int Writes { get; private set; }

        public bool ReferenceCameraFraming
        {
            get => _framing;
            set
            {
                _framing = value;
                Writes++;
            }
        }

        public EngineWakeMode EngineWakeMode => Wake;

        public void SetEngineWakeMode(EngineWakeMode mode)
        {
            Writes++;
            // Each fault refuses one target mode only: under WakeRefused the restore to Source
            // still works, and under RollbackFails the step to Off does.
            bool refuse = (fault == Fault.WakeRefused && mode == EngineWakeMode.LowBudget) || (fault == Fault.RollbackFails && mode == EngineWakeMode.Source);
            if (refuse)
            {
                throw new InvalidOperationException("the library refused the wake");
            }

            Wake = mode;
        }

        public float FaunaScale
        {
            get => _fauna;
            set
            {
                _fauna = value;
                Writes++;
            }
        }

        public DivuvoOceanRenderMode SeaDrawMode => _mode;

        public DivuvoOceanRenderDetail SeaDrawDetail => DivuvoOceanRenderDetail.Detailed;

        public int SeaSkinIndex => 0;

        public void SetOceanRendering(DivuvoOceanRenderMode mode, DivuvoOceanRenderDetail detail, int skin)
        {
            // Comes before the assignment, so a mode it rejects by throwing leaves _mode and
            // Writes as they were.
            DivuvoSea.RequireDrawn(mode);
            _mode = mode;
            Writes++;
        }

        public DivuvoSafePresentationSettingsValue ReadEffective() => new(_framing,
            Wake == EngineWakeMode.LowBudget ? DivuvoSafeWakeMode.LowBudget : DivuvoSafeWakeMode.Off, _fauna, _mode, 0, _environment);

        /// <summary>
        /// Stricter than ReadEffective: a Source wake is neither LowBudget nor Off, so it is
        /// effective for neither target and a golden draft still has a change to make.
        /// </summary>
        public bool IsWakeEffective(DivuvoSafeWakeMode target) =>
            target == DivuvoSafeWakeMode.LowBudget ? Wake == EngineWakeMode.LowBudget : Wake == EngineWakeMode.Off;

        public bool IsEnvironmentEffective(DivuvoSafeEnvironmentDraft target) => _environment == target;

        public bool SelectEnvironment(DivuvoSafeEnvironmentDraft target)
        {
            Writes++;
            // Refuses by returning false, where the wake refuses by throwing, so the cases cover
            // both ways a step can fail.
            if (fault is Fault.SeaPresetRefused or Fault.RollbackFails)
            {
                return false;
            }

            _environment = target;
            return true;
        }
    }
}
