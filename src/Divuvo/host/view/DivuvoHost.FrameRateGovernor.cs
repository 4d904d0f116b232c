/*
 * Each running frame enters through UpdateAndroidRuntimeGovernor, which adds its length and the
 * current debt to one open window. Once that window spans two seconds and the session has no async
 * work, CloseAndroidGovernorWindow measures it, feeds the adaptive visual budget, judges it and
 * moves the presentation level. The judging and stepping rules are static and work on their
 * arguments, while the window, the bad and good seconds and the recovery wait stay in fields
 * between frames. The governor's level and the budget's level are separate, and both limit the
 * ocean particles. A window must be measured, observed and logged before its fields are cleared.
 */
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Common;

namespace Divuvo.Host;

// The frame-rate governor: it watches how long frames really take and, when the machine cannot keep up, steps the
// presentation down from FULL through BALANCED to REDUCED; after long enough of comfortable frames it steps back up,
// one level at a time, waiting twice as long each time a recovery fails. It never touches the simulation's 64 ticks
// a second, and it acts only while the player's graphics choice is Auto. Each closed window also feeds the adaptive
// visual budget.
public sealed partial class DivuvoHost
{
    /// <summary>
    /// Which measurement decided a window: the 95th percentile in ordinary play, the mean frame
    /// time together with the long frames in plane mode.
    /// </summary>
    internal enum AndroidGovernorRule
    {
        P95 = 0,
        PlaneMean = 1,
    }

    /// <summary>
    /// What closing a window did to the level. Escalated means one level leaner, Recovered one
    /// level richer; Held also covers a window that added to the bad or good seconds without
    /// reaching the limit.
    /// </summary>
    internal enum AndroidGovernorStep
    {
        Held = 0,
        Escalated = 1,
        Recovered = 2,
    }

    /// <summary>
    /// The shortest window that may be judged. It can run longer, because closing waits for the
    /// session's async work, so the rules below count a window's real seconds and not a number of
    /// windows.
    /// </summary>
    public const double AndroidGovernorSampleWindowSeconds = 2.0;
    /// <summary>
    /// 64 buckets of 2 ms cover 0 to 128 ms; the last one, from 126 ms, also takes every longer
    /// frame.
    /// </summary>
    public const int AndroidGovernorHistogramBucketCount = 64;
    public const double AndroidGovernorHistogramBucketMilliseconds = 2.0;
    public const double AndroidGovernorLongFrameMilliseconds = 50.0;
    /// <summary>
    /// Two bad windows in a row are enough to step down, since each one holds at least 2 seconds.
    /// </summary>
    public const float AndroidGovernorDegradeSeconds = 4f;
    /// <summary>
    /// The starting wait before a step up. Failed recoveries double it: 20, 40, 80, 160, then 320
    /// seconds, where it stays.
    /// </summary>
    public const float AndroidGovernorRecoverSeconds = 20f;
    public const float AndroidGovernorRecoverSecondsMaximum = 320f;
    /// <summary>
    /// Multiples of the frame budget. With a budget of 16.67 ms, 1.2 gives 20 ms and 1.1 gives
    /// 18.33 ms; in spite of their names, both also serve the P95 rule.
    /// </summary>
    public const float AndroidGovernorPlaneDropLimit = 1.2f;
    public const float AndroidGovernorPlaneDropMargin = 1.1f;
    public const float AndroidGovernorPlaneCapFrameRatio = 1.0909091f;
    public const float AndroidGovernorPlaneCapMargin = 1.02f;
    /// <summary>
    /// The product of the two factors above, 1.0909091 x 1.02. With a budget of 16.67 ms, a plane
    /// window's mean may reach about 18.55 ms and still count as good.
    /// </summary>
    public const float AndroidGovernorPlaneMeanLimit = 1.1127273f;
    public const int AndroidHeavyShipPointThreshold = 6144;
    public const int AndroidNominalFullRateFrameRate = 60;
    public const double AndroidBalancedSecondaryPresentationHz = 30.0;
    public const double AndroidReducedSecondaryPresentationHz = 20.0;

    /// <summary>
    /// The debt limits are fractions of the 64 ticks a second: 3 ticks for a bad window, 2 ticks
    /// with a heavy ship, and 1.25 ticks as the bound a good window must stay under. Debt between
    /// the good and bad limits makes a window neither.
    /// </summary>
    private const double BadDebtSeconds = 0.046875;
    private const double HeavyShipBadDebtSeconds = 0.03125;
    private const double GoodDebtSeconds = 0.01953125;

    /// <summary>
    /// Bucket i counts the open window's frames from 2i up to 2i + 2 ms.
    /// </summary>
    internal readonly int[] _androidGovernorFrameHistogram = new int[AndroidGovernorHistogramBucketCount];
    internal float _androidGovernorRecoverSecondsRequired = AndroidGovernorRecoverSeconds;
    /// <summary>
    /// The level the last recovery stepped up from, or -1 when there has been none; -1 can equal no
    /// real level. Falling back to this level marks the recovery as failed.
    /// </summary>
    internal int _androidGovernorProbedFromLevel = -1;
    private float _androidGovernorWindowSeconds;
    private int _androidGovernorFrameCount;
    /// <summary>
    /// The worst debt seen in the window, not a sum, so a single frame far behind can make the
    /// whole window bad.
    /// </summary>
    private double _androidGovernorMaximumDebtSeconds;
    /// <summary>
    /// The bad and good seconds run across windows, and each is zeroed by a window of another kind.
    /// They therefore measure an unbroken run.
    /// </summary>
    private float _androidGovernorBadSeconds;
    private float _androidGovernorGoodSeconds;
    private float _androidGovernorP95Milliseconds;
    /// <summary>
    /// Presentation time owed to the secondary visuals, in seconds. It starts again from zero
    /// whenever the governor changes level.
    /// </summary>
    private double _androidSecondaryPresentationAccumulator;
    private int _androidRuntimeSecondaryPresentationCount;
    private int _androidRuntimeSecondaryPresentationSkipCount;
    private long _androidGovernorWindowCount;
    private readonly DivuvoAdaptiveVisualBudget _adaptiveVisualBudget = new();
    /// <summary>
    /// Forces the first synchronisation to reset the budget, even when the current selection and
    /// tier happen to equal the fields' default values.
    /// </summary>
    private bool _adaptiveVisualProfileInitialized;
    private DivuvoGraphicsSelection _adaptiveVisualSelection;
    private DivuvoGraphicsTier _adaptiveVisualTier;

    /// <summary>The adaptive visual budget's level, 0 (full decoration) to 2.</summary>
    internal int AdaptiveVisualLevel => _adaptiveVisualBudget.Level;

    internal DivuvoAdaptiveVisualBudget AdaptiveVisualBudget => _adaptiveVisualBudget;

    /// <summary>Measuring windows the governor closed since start-up.</summary>
    internal long GovernorWindowCount => _androidGovernorWindowCount;

    /// <summary>
    /// The P95 of the last closed window; it stands still while the next one fills and is 0 after a
    /// full history reset.
    /// </summary>
    internal float GovernorP95Milliseconds => _androidGovernorP95Milliseconds;

    /// <summary>Whether the governor's level thins the secondary presentation now.</summary>
    internal bool ShouldThrottleAndroidSecondaryPresentation =>
        _graphicsQualityState.Selection == DivuvoGraphicsSelection.Auto && _androidGovernorPresentationLevel > 0;

    /// <summary>The per-frame step, late in the frame after the frame's work diagnostics.</summary>
    private void UpdateAndroidRuntimeGovernor()
    {
        // Runs before the early returns, so a changed graphics choice reaches the budget even
        // while the game is suspended or not running.
        SynchronizeAdaptiveVisualProfile();
        // Frames outside normal running are not measured. The window gathered so far is left as it
        // is and goes on filling afterwards, while the HUD readout starts over.
        if (_state != AppState.Running || _session is null || _suspended || _startForegroundClockOnNextUpdate
            || _skipAndroidFrameTimingForCurrentFrame)
        {
            ResetTemplateHudFramesPerSecond();
            return;
        }

        float dt = MathF.Max(0f, (float)App.Time.UnscaledDeltaTime);
        if (_managedEmptyWorld)
        {
            // Without a ship no governor window is fed, so the level holds until a ship is back.
            ResetTemplateHudFramesPerSecond();
            return;
        }

        // The readout shows what the player sees: over two seconds, the lower of the frames drawn and the new ship
        // poses among them.
        if (_templateHudRenderFps.TryRecordFrame(dt, out DivuvoRenderCadenceSample sample))
        {
            SetTemplateHudVisualFramesPerSecond(sample.EffectiveVisualFramesPerSecond);
        }

        // For a step in frame 100 this leaves out frames 101 and 102. They are missing from the
        // governor's window alone; the HUD sampler above has already taken them.
        if (FrameCount - _features.ToolWarmupMarks.StepFrame is 1 or 2)
        {
            // The first and second frame after a tool warm-up step carry its hitch, not the device's own pace.
            return;
        }

        RecordAndroidGovernorFrame(dt, _accumulator);
        // While async work runs the window stays open and keeps collecting, so it can close well
        // past 2 seconds. Its full length then counts: a bad window of 5 seconds steps the level
        // down by itself.
        if (_androidGovernorWindowSeconds < AndroidGovernorSampleWindowSeconds || _session.HasAsyncWork)
        {
            return;
        }

        CloseAndroidGovernorWindow(DisplayRefreshRate(), PrimaryShipPointCount(), planeMode: _features.PlaneFlight.Game);
    }

    private readonly DivuvoRenderFpsSampler _templateHudRenderFps = new();

    /// <summary>The sampler of the HUD's frame-rate readout (its poses are counted where the world is presented).</summary>
    internal DivuvoRenderFpsSampler TemplateHudRenderFps => _templateHudRenderFps;

    /// <summary>The readout starts again from nothing: its window is emptied and it reads "FPS --".</summary>
    internal void ResetTemplateHudFramesPerSecond()
    {
        // Both halves are needed: emptying the sampler alone would leave the old number on the bar
        // until a new sample is complete.
        _templateHudRenderFps.ResetWindow();
        ClearTemplateHudVisualFramesPerSecond();
    }

    /// <summary>Shows a frame rate on the template HUD's bar, when that HUD is the one in force.</summary>
    internal void SetTemplateHudVisualFramesPerSecond(float framesPerSecond)
    {
        if (_hudInstaller is { Mode: Hud.Runtime.DivuvoHudRuntimeMode.Template, TemplateHud.MainView: { } main })
        {
            main.SetVisualFramesPerSecond(framesPerSecond);
        }
    }

    /// <summary>
    /// Returns the bar to its reading without a value; does nothing unless the template HUD is in
    /// force and has its main view.
    /// </summary>
    internal void ClearTemplateHudVisualFramesPerSecond()
    {
        if (_hudInstaller is { Mode: Hud.Runtime.DivuvoHudRuntimeMode.Template, TemplateHud.MainView: { } main })
        {
            main.ClearVisualFramesPerSecond();
        }
    }

    /// <summary>
    /// Adds one frame to the open window. The caller decides when to close it.
    /// </summary>
    internal void RecordAndroidGovernorFrame(float dt, double debtSeconds)
    {
        // Half the milliseconds, rounded down, is the bucket: 16.7 ms gives 8.35 and so bucket 8,
        // while 300 ms gives 150 and is held to bucket 63.
        int bucket = Math.Clamp((int)Math.Floor(dt * 1000.0 * 0.5), 0, AndroidGovernorHistogramBucketCount - 1);
        _androidGovernorFrameHistogram[bucket]++;
        _androidGovernorWindowSeconds += dt;
        _androidGovernorFrameCount++;
        _androidGovernorMaximumDebtSeconds = Math.Max(_androidGovernorMaximumDebtSeconds, debtSeconds);
    }

    /// <summary>Judges the window just measured, steps the level and starts the next window.</summary>
    internal AndroidGovernorStep CloseAndroidGovernorWindow(double displayRefreshRate, int primaryShipPoints, bool planeMode)
    {
        MeasureAndroidGovernorWindow(_androidGovernorFrameHistogram, _androidGovernorFrameCount, _androidGovernorWindowSeconds,
            out float p95, out float mean, out int longFrames);
        // Stored before the budget is fed and the step is logged, since both read the P95 from
        // this field.
        _androidGovernorP95Milliseconds = p95;
        _androidGovernorWindowCount++;
        // A profile without a target of at least 1 is measured against 60 frames a second.
        int target = _graphicsProfile.TargetFrameRate >= 1 ? _graphicsProfile.TargetFrameRate : AndroidNominalFullRateFrameRate;
        float budget = ResolveAndroidGovernorFrameBudgetMilliseconds(target, _graphicsQualityState.Selection, _graphicsQualityState.ResolvedTier,
            _androidGovernorPresentationLevel, displayRefreshRate);
        // Outside the Auto check below, so the visual budget goes on adapting under a fixed
        // graphics choice too; the battery saver tier is its one exception.
        ObserveAdaptiveVisualWindow(budget, longFrames, planeMode, displayRefreshRate);
        bool heavy = primaryShipPoints >= AndroidHeavyShipPointThreshold;
        // The same budget serves the bad and the good test, because the level does not change the
        // target frame rate. The good limit lies at or below the bad one, so no window is both.
        AndroidGovernorRule rule = JudgeAndroidGovernorWindow(planeMode, p95, mean, longFrames, _androidGovernorMaximumDebtSeconds, budget, budget, heavy,
            out bool bad, out bool good);
        AndroidGovernorStep step = AndroidGovernorStep.Held;
        // With a fixed choice the governor gives up its level. The target and scale are applied
        // again just when there was a level to drop, not at every window.
        if (_graphicsQualityState.Selection != DivuvoGraphicsSelection.Auto)
        {
            _androidGovernorBadSeconds = 0f;
            _androidGovernorGoodSeconds = 0f;
            if (_androidGovernorPresentationLevel != 0)
            {
                _androidGovernorPresentationLevel = 0;
                ConfigureTargetFrameRateForCurrentShip();
            }
        }
        else
        {
            step = AdvanceAndroidGovernorLevel(bad, good, _androidGovernorWindowSeconds, ref _androidGovernorPresentationLevel, ref _androidGovernorBadSeconds,
                ref _androidGovernorGoodSeconds, ref _androidGovernorRecoverSecondsRequired, ref _androidGovernorProbedFromLevel);
            if (step != AndroidGovernorStep.Held)
            {
                // Time owed under the old interval must not carry over into the new level's
                // cadence.
                _androidSecondaryPresentationAccumulator = 0;
                ConfigureTargetFrameRateForCurrentShip();
                // Must come before the clearing below, because the log line reads the window's
                // greatest debt from its field.
                LogAndroidGovernorStep(step == AndroidGovernorStep.Escalated ? "bad_window" : "recovery_probe", rule, mean, longFrames, primaryShipPoints);
            }
        }

        // Just the window's own measurements are cleared. The bad and good seconds live on, or no
        // run could grow longer than one window.
        Array.Clear(_androidGovernorFrameHistogram);
        _androidGovernorWindowSeconds = 0f;
        _androidGovernorFrameCount = 0;
        _androidGovernorMaximumDebtSeconds = 0;
        return step;
    }

    /// <summary>
    /// Walks the histogram upward until 95 of 100 frames are covered. With 120 frames, 114 are
    /// needed; if the buckets up to 8 hold that many, P95 is 18 ms. An empty window reads 128 ms,
    /// since the count needed is at least 1 and is not reached.
    /// </summary>
    internal static void MeasureAndroidGovernorWindow(ReadOnlySpan<int> histogram, int frameCount, float windowSeconds, out float p95Milliseconds,
        out float meanMilliseconds, out int longFrames)
    {
        int need = Math.Max(1, (int)Math.Ceiling(frameCount * 0.95));
        p95Milliseconds = 128f;
        int sum = 0;
        for (int i = 0; i < histogram.Length; i++)
        {
            sum += histogram[i];
            if (sum >= need)
            {
                // The bucket's upper edge, so P95 comes in steps of 2 ms and may read up to 2 ms
                // too high. Frames in the last bucket read 128 ms however long they were.
                p95Milliseconds = 2f * (i + 1);
                break;
            }
        }

        // Taken from the summed seconds, not the buckets, so it is free of the 2 ms rounding and
        // of the 128 ms ceiling.
        meanMilliseconds = windowSeconds * 1000f / Math.Max(1, frameCount);
        longFrames = 0;
        // Bucket 25 begins at 50 ms, the long-frame limit. This start and the bucket width must
        // change together.
        for (int i = 25; i < histogram.Length; i++)
        {
            longFrames += histogram[i];
        }
    }

    /// <summary>
    /// The milliseconds one frame may take at the rate the display can really show. The rate is
    /// held to at least 1, which avoids a division by zero and limits the budget to 1000 ms.
    /// </summary>
    internal static float ResolveAndroidGovernorFrameBudgetMilliseconds(int profileTargetFrameRate, DivuvoGraphicsSelection selection,
        DivuvoGraphicsTier resolvedTier, int presentationLevel, double displayRefreshRate)
    {
        int target = ResolveAndroidAdaptiveTargetFrameRate(profileTargetFrameRate, selection, resolvedTier, presentationLevel);
        return (float)(1000.0 / Math.Max(1.0, DivuvoDisplayRefresh.ResolveAndroidEffectiveTargetFrameRate(target, displayRefreshRate)));
    }

    /// <summary>The governor never lowers the target frame rate.</summary>
    internal static int ResolveAndroidAdaptiveTargetFrameRate(int profileTargetFrameRate, DivuvoGraphicsSelection selection, DivuvoGraphicsTier resolvedTier,
        int presentationLevel) => Math.Max(1, profileTargetFrameRate);

    internal static int ResolveAndroidShipTargetFrameRate(int profileTargetFrameRate, int shipPointCount) => Math.Max(1, profileTargetFrameRate);

    /// <summary>
    /// Picks the rule by mode and reports it for the log. A window between the two limits comes out
    /// neither bad nor good.
    /// </summary>
    internal static AndroidGovernorRule JudgeAndroidGovernorWindow(bool planeMode, float p95Milliseconds, float meanMilliseconds, int longFrames,
        double maximumDebtSeconds, float frameBudgetMilliseconds, float recoveryBudgetMilliseconds, bool heavyShip, out bool isBadWindow, out bool isGoodWindow)
    {
        if (planeMode)
        {
            isBadWindow = IsAndroidGovernorPlaneBadWindow(meanMilliseconds, longFrames, maximumDebtSeconds, frameBudgetMilliseconds, heavyShip);
            isGoodWindow = IsAndroidGovernorPlaneGoodWindow(meanMilliseconds, longFrames, maximumDebtSeconds, recoveryBudgetMilliseconds);
            return AndroidGovernorRule.PlaneMean;
        }

        isBadWindow = IsAndroidGovernorBadWindow(p95Milliseconds, maximumDebtSeconds, frameBudgetMilliseconds, heavyShip);
        isGoodWindow = IsAndroidGovernorGoodWindow(p95Milliseconds, maximumDebtSeconds, recoveryBudgetMilliseconds);
        return AndroidGovernorRule.P95;
    }

    /// <summary>
    /// Either slow frames or debt is enough. With a budget of 16.67 ms a P95 of 22 ms is bad for
    /// any ship, and 20 ms is already over a heavy ship's limit of 18.33 ms.
    /// </summary>
    internal static bool IsAndroidGovernorBadWindow(float p95Milliseconds, double maximumDebtSeconds, float frameBudgetMilliseconds, bool heavyShip) =>
        p95Milliseconds > (heavyShip ? AndroidGovernorPlaneDropMargin : AndroidGovernorPlaneDropLimit) * frameBudgetMilliseconds
        || maximumDebtSeconds > (heavyShip ? HeavyShipBadDebtSeconds : BadDebtSeconds);

    /// <summary>
    /// Both conditions must hold. With a budget of 16.67 ms the limit is 18.33 ms, so a P95 of 18
    /// ms passes and 20 ms does not.
    /// </summary>
    internal static bool IsAndroidGovernorGoodWindow(float p95Milliseconds, double maximumDebtSeconds, float recoveryBudgetMilliseconds) =>
        p95Milliseconds < AndroidGovernorPlaneDropMargin * recoveryBudgetMilliseconds && maximumDebtSeconds < GoodDebtSeconds;

    /// <summary>
    /// One frame of 50 ms or more spoils the window whatever its mean. A heavy ship tightens the
    /// debt limit here, but not the limit on the mean.
    /// </summary>
    internal static bool IsAndroidGovernorPlaneBadWindow(float meanMilliseconds, int longFrames, double maximumDebtSeconds, float frameBudgetMilliseconds,
        bool heavyShip) =>
        meanMilliseconds > AndroidGovernorPlaneDropLimit * frameBudgetMilliseconds || maximumDebtSeconds > (heavyShip ? HeavyShipBadDebtSeconds : BadDebtSeconds)
        || longFrames > 0;

    internal static bool IsAndroidGovernorPlaneGoodWindow(float meanMilliseconds, int longFrames, double maximumDebtSeconds, float recoveryBudgetMilliseconds) =>
        meanMilliseconds <= AndroidGovernorPlaneMeanLimit * recoveryBudgetMilliseconds && longFrames == 0 && maximumDebtSeconds < GoodDebtSeconds;

    /// <summary>
    /// Steps the level by at most one per window, between 0 and 2, with all state passed by
    /// reference. From level 0, two bad windows of 2 seconds give level 1; ten good ones then give
    /// level 0 again while the wait is 20 seconds.
    /// </summary>
    internal static AndroidGovernorStep AdvanceAndroidGovernorLevel(bool isBadWindow, bool isGoodWindow, float windowSeconds, ref int presentationLevel,
        ref float badSeconds, ref float goodSeconds, ref float recoverSecondsRequired, ref int probedFromLevel)
    {
        if (isBadWindow)
        {
            badSeconds += windowSeconds;
            goodSeconds = 0f;
            // Level 2 is the leanest, so further bad windows there add seconds but step no
            // further.
            if (presentationLevel is 0 or 1 && badSeconds >= AndroidGovernorDegradeSeconds)
            {
                badSeconds = 0f;
                presentationLevel++;
                // The machine fell back to the level it had recovered from, so that recovery
                // failed. After a step from 1 to 0, a return to 1 raises the wait from 20 to 40
                // seconds, however long level 0 had lasted.
                if (presentationLevel == probedFromLevel)
                {
                    recoverSecondsRequired = NextAndroidGovernorRecoverSeconds(recoverSecondsRequired);
                }

                return AndroidGovernorStep.Escalated;
            }

            return AndroidGovernorStep.Held;
        }

        if (isGoodWindow)
        {
            goodSeconds += windowSeconds;
            badSeconds = 0f;
            if (presentationLevel >= 1 && goodSeconds >= recoverSecondsRequired)
            {
                int old = presentationLevel;
                presentationLevel--;
                goodSeconds = 0f;
                // Recovering from a lower level than last time shows that the last recovery held,
                // so the wait returns to 20 seconds. Going 2 to 1 and then 1 to 0 does this; a
                // second try from 2 keeps the longer wait.
                if (old < probedFromLevel)
                {
                    recoverSecondsRequired = AndroidGovernorRecoverSeconds;
                }

                probedFromLevel = old;
                return AndroidGovernorStep.Recovered;
            }

            return AndroidGovernorStep.Held;
        }

        // A window that is neither breaks both runs, so scattered bad or good windows do not add
        // up to a step.
        badSeconds = 0f;
        goodSeconds = 0f;
        return AndroidGovernorStep.Held;
    }

    internal static float NextAndroidGovernorRecoverSeconds(float currentRecoverSeconds) => MathF.Min(2f * currentRecoverSeconds, AndroidGovernorRecoverSecondsMaximum);

    /// <summary>Render every frame at the profile's target, then the presentation scale for the tier and level.</summary>
    internal void ConfigureTargetFrameRateForCurrentShip()
    {
        int target = _graphicsProfile.TargetFrameRate >= 1 ? _graphicsProfile.TargetFrameRate : AndroidNominalFullRateFrameRate;
        App.RenderFrameInterval = 1;
        // While a frame-rate experiment is active its target is left alone; the presentation scale
        // below is applied all the same.
        if (!FrameRateExperimentActive)
        {
            App.TargetFrameRate = ResolveAndroidAdaptiveTargetFrameRate(target, _graphicsQualityState.Selection, _graphicsQualityState.ResolvedTier,
                _androidGovernorPresentationLevel);
        }

        ApplyAndroidPresentationScale();
    }

    /// <summary>
    /// Called while the window's fields still stand but after the level has moved, so mode is the
    /// new level and the measurements are those that caused it.
    /// </summary>
    private void LogAndroidGovernorStep(string reason, AndroidGovernorRule rule, float meanMilliseconds, int longFrames, int points)
    {
        double effective = DivuvoDisplayRefresh.ResolveAndroidEffectiveTargetFrameRate(App.TargetFrameRate, DisplayRefreshRate());
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_ANDROID_PRESENTATION_GOVERNOR mode={0} target_fps={1} p95_ms={2:0.0} debt_ms={3:0.0} points={4} reason={5} render_interval={6} effective_render_fps={7} recover_s={8:0.0} rule={9} mean_ms={10:0.00} long_frames={11}",
            AndroidGovernorModeLabel(_androidGovernorPresentationLevel), App.TargetFrameRate, _androidGovernorP95Milliseconds,
            _androidGovernorMaximumDebtSeconds * 1000.0, points, reason, App.RenderFrameInterval, effective, _androidGovernorRecoverSecondsRequired,
            AndroidGovernorRuleLabel(rule), meanMilliseconds, longFrames));
    }

    internal static string AndroidGovernorRuleLabel(AndroidGovernorRule rule) => rule == AndroidGovernorRule.PlaneMean ? "plane_mean" : "p95";

    /// <summary>Forgets the frames measured so far (those under the loading screen) without touching the level: the
    /// adaptive budget's history, the window's histogram, its seconds, frames and debt, and the bad and good seconds.</summary>
    internal void ForgetAndroidGovernorCoveredFrames()
    {
        // The level, the recovery wait, the level last recovered from and the last P95 stay,
        // unlike in the full reset below.
        _adaptiveVisualBudget.ResetHistory();
        Array.Clear(_androidGovernorFrameHistogram);
        _androidGovernorWindowSeconds = 0f;
        _androidGovernorFrameCount = 0;
        _androidGovernorMaximumDebtSeconds = 0;
        _androidGovernorBadSeconds = 0f;
        _androidGovernorGoodSeconds = 0f;
    }

    /// <summary>Forgets every window and returns to FULL; the caller applies the level where needed.</summary>
    internal void ResetAndroidPresentationGovernorHistory()
    {
        _adaptiveVisualBudget.ResetHistory();
        Array.Clear(_androidGovernorFrameHistogram);
        _androidSecondaryPresentationAccumulator = 0;
        _androidGovernorRecoverSecondsRequired = AndroidGovernorRecoverSeconds;
        _androidGovernorP95Milliseconds = 0f;
        _androidGovernorWindowSeconds = 0f;
        _androidGovernorFrameCount = 0;
        _androidGovernorMaximumDebtSeconds = 0;
        _androidGovernorProbedFromLevel = -1;
        // Just the field is set here; target frame rate and presentation scale keep their old
        // values until ConfigureTargetFrameRateForCurrentShip runs.
        _androidGovernorPresentationLevel = 0;
        _androidGovernorBadSeconds = 0f;
        _androidGovernorGoodSeconds = 0f;
    }

    /// <summary>Frames whose secondary visuals were presented and skipped since the telemetry window began.</summary>
    internal (int Presented, int Skipped) SecondaryPresentationCounts => (_androidRuntimeSecondaryPresentationCount, _androidRuntimeSecondaryPresentationSkipCount);

    /// <summary>A test's hand on the governor's level (0 FULL, 1 BALANCED, 2 REDUCED).</summary>
    internal void ForceGovernorPresentationLevelForTests(int level) => _androidGovernorPresentationLevel = Math.Clamp(level, 0, 2);

    /// <summary>Whether the secondary visuals are presented this frame: every frame at FULL, at most 30 (BALANCED) or
    /// 20 (REDUCED) times a second otherwise, never in a burst after a stall.</summary>
    internal bool ConsumeAndroidSecondaryPresentationBudget(float unscaledDeltaSeconds)
    {
        // Outside Auto the level counts as 0, so every frame is presented even if the governor's
        // field has not yet been cleared.
        bool present = ConsumeSecondaryPresentation(ref _androidSecondaryPresentationAccumulator,
            _graphicsQualityState.Selection == DivuvoGraphicsSelection.Auto ? _androidGovernorPresentationLevel : 0, unscaledDeltaSeconds);
        if (present)
        {
            _androidRuntimeSecondaryPresentationCount++;
        }
        else
        {
            _androidRuntimeSecondaryPresentationSkipCount++;
        }

        return present;
    }

    /// <summary>The cadence rule: the owed time is capped at two intervals, so a stall gives one presentation, not a burst.</summary>
    internal static bool ConsumeSecondaryPresentation(ref double accumulator, int level, float unscaledDeltaSeconds)
    {
        // At FULL the owed time is neither used nor changed.
        if (level <= 0)
        {
            return true;
        }

        double interval = 1.0 / (level == 1 ? AndroidBalancedSecondaryPresentationHz : AndroidReducedSecondaryPresentationHz);
        // After a stall of one second at BALANCED, 66.7 ms is kept, not 1000. This call presents
        // once and leaves 33.3 ms owed, so the next frame presents as well and the debt is soon
        // gone.
        accumulator = Math.Min(accumulator + Math.Max(0, unscaledDeltaSeconds), 2 * interval);
        // The small allowance keeps rounding from costing a frame: two frames of a 60th of a
        // second may add up to a hair less than a 30th.
        if (accumulator + 0.000001 < interval)
        {
            return false;
        }

        // The remainder is carried over, which keeps the average rate right when frames do not
        // divide the interval evenly. The floor of 0 takes up what the allowance above let
        // through.
        accumulator = Math.Max(0, accumulator - interval);
        return true;
    }

    private void SynchronizeAdaptiveVisualProfile()
    {
        // A different selection or resolved tier makes the measurements gathered under the old one
        // meaningless, so the budget is reset and the sprites are laid out for its caps.
        if (!_adaptiveVisualProfileInitialized || _adaptiveVisualSelection != _graphicsQualityState.Selection
            || _adaptiveVisualTier != _graphicsQualityState.ResolvedTier)
        {
            _adaptiveVisualProfileInitialized = true;
            _adaptiveVisualSelection = _graphicsQualityState.Selection;
            _adaptiveVisualTier = _graphicsQualityState.ResolvedTier;
            _adaptiveVisualBudget.Reset();
            InvalidateGenericTextureGeometry();
        }

        // Applied at every call, not just after a change, so a cloud material that was replaced
        // meanwhile also gets the current setting.
        ApplyAdaptiveVisualSettings();
    }

    /// <summary>The caps of the budget's level that live outside the presenters' own counts: the frames'
    /// anti-aliasing, the clouds' billowing (still at the leanest level) and the air bubbles drawn.</summary>
    internal void ApplyAdaptiveVisualSettings()
    {
        int samples = AdaptiveAntiAliasingSamples;
        // This runs each frame, so the setting is written just when it differs; the cloud property
        // below is handled the same way.
        if (App.AntiAliasing != samples)
        {
            App.AntiAliasing = samples;
        }

        // A cloud material without the billowing property is left alone.
        if (_worldPresentation?.Scene.Clouds.Material is { } clouds && clouds.HasProperty(DivuvoCloudCatalog.CloudBillowOnProperty))
        {
            float on = DivuvoAdaptiveVisualBudget.CloudBillowing(_adaptiveVisualBudget.Level) ? 1f : 0f;
            if (clouds.GetFloat(DivuvoCloudCatalog.CloudBillowOnProperty) != on)
            {
                clouds.SetFloat(DivuvoCloudCatalog.CloudBillowOnProperty, on);
            }
        }

        ApplyAirBubblePresentationPolicy();
    }

    /// <summary>The smoke and spray sprites are laid out again under the budget's new caps.</summary>
    internal void InvalidateGenericTextureGeometry() => _worldPresentation?.SourceEffects.InvalidateGeometry();

    /// <summary>The anti-aliasing the budget allows at its level.</summary>
    internal int AdaptiveAntiAliasingSamples => DivuvoAdaptiveVisualBudget.AntiAliasing(_graphicsProfile.AntiAliasing, _adaptiveVisualBudget.Level);

    /// <summary>
    /// Feeds the closed window to the budget and, if its level moved, applies the new caps at once.
    /// It relies on the caller having stored the P95 and not yet cleared the window's seconds and
    /// frame count.
    /// </summary>
    private void ObserveAdaptiveVisualWindow(float frameBudgetMilliseconds, int longFrames, bool planeMode, double displayRefreshRate)
    {
        // The battery saver tier is not adapted: its windows are not observed.
        if (_graphicsQualityState.ResolvedTier == DivuvoGraphicsTier.BatterySaver)
        {
            return;
        }

        float mean = _androidGovernorWindowSeconds * 1000f / Math.Max(1, _androidGovernorFrameCount);
        bool changed = planeMode
            ? _adaptiveVisualBudget.ObservePlaneWindow(_androidGovernorWindowSeconds, mean, longFrames, frameBudgetMilliseconds)
            : _adaptiveVisualBudget.ObserveWindow(_androidGovernorWindowSeconds, mean, _androidGovernorP95Milliseconds, frameBudgetMilliseconds);
        if (!changed)
        {
            return;
        }

        ApplyAdaptiveVisualSettings();
        InvalidateGenericTextureGeometry();
        int level = _adaptiveVisualBudget.Level;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_ANDROID_VISUAL_BUDGET level={0} selection={1} tier={2} mean_ms={3:0.00} p95_ms={4:0.00} budget_ms={5:0.00} ocean_cap={6} transient_cap={7} msaa={8} cloud_detail={9} target_fps={10} predicted_display_fps={11:0.###} resolution_unchanged=1 ship_sampling_unchanged=1 rule={12} long_frames={13}",
            level, _graphicsQualityState.Selection, _graphicsQualityState.ResolvedTier, mean, _androidGovernorP95Milliseconds, frameBudgetMilliseconds,
            ResolveEffectiveOceanFxPresentationBudget(), DivuvoAdaptiveVisualBudget.GenericTransientCountBudget(level), AdaptiveAntiAliasingSamples,
            _graphicsProfile.DetailedClouds && level < 2 ? 1 : 0, App.TargetFrameRate,
            DivuvoDisplayRefresh.ResolveAndroidEffectiveTargetFrameRate(App.TargetFrameRate, displayRefreshRate), planeMode ? "plane_mean" : "p95", longFrames));
    }

    /// <summary>The ocean-effect particles allowed this frame.</summary>
    internal int ResolveEffectiveOceanFxPresentationBudget()
    {
        // The lowest cap wins: the budget's count for its level, then 1024 or 512 for the
        // governor's level 1 or 2 under Auto, then 4096 overall. The kraken feature gets the
        // result last.
        int v = DivuvoAdaptiveVisualBudget.OceanCountBudget(_graphicsProfile.OceanFxPresentationBudget, _adaptiveVisualBudget.Level);
        if (_graphicsQualityState.Selection == DivuvoGraphicsSelection.Auto && _androidGovernorPresentationLevel > 0)
        {
            v = Math.Min(v, _androidGovernorPresentationLevel == 1 ? 1024 : 512);
        }

        // A kraken fight near the surface may hold the spray lower still (a launch option's cap).
        return _features.Kraken.KrakenBattleSprayBudget(Math.Min(v, 4096));
    }

    /// <summary>
    /// The display's refresh rate in hertz, with 60 in its place where there is no usable value.
    /// </summary>
    private double DisplayRefreshRate()
    {
        if (App.IsHeadless)
        {
            return 60.0;
        }

        // Raylib is asked after the headless check, since a headless run has no monitor to ask
        // about. A rate of 0 or less counts as unknown.
        int rate = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
        return rate > 0 ? rate : 60.0;
    }

    /// <summary>
    /// Points of the primary ship for the heavy-ship test: the native library's positions when it
    /// is present, otherwise the session's vertex count. Without either it is 0, which counts as
    /// not heavy.
    /// </summary>
    private int PrimaryShipPointCount() => _ports.Library is { } native ? native.Positions.Length : _session?.RenderVertexCount ?? 0;
}
