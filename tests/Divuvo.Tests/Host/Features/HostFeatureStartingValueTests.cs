/*
 * Pins the values a DivuvoHost holds straight after construction, grouped into one test per
 * feature. Each test passes Check a function that turns a host into rows of label, actual value
 * and expectation; Check builds the host, evaluates the rows and hands them to Expect.All. No
 * frame is run in between, since a running feature could overwrite the very markers being tested.
 * When a field's initial value changes on purpose, its row here has to change with it.
 */
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>What a freshly made host holds for each feature before any of them ran: pools at their sizes, numbers,
/// texts and the "not yet" markers their readers test for.</summary>
[Collection("ShipDataStatics")]
public sealed class HostFeatureStartingValueTests
{
    /// <summary>
    /// The lifetime count starts at -1, which keeps "not known yet" apart from a real count of 0.
    /// The press time is negative infinity, so the time elapsed since it is infinite and exceeds
    /// any cooldown, including the 1 second one here.
    /// </summary>
    [Fact]
    public void RateUsShareAskPulseShotsAndTutorialStartsAtItsStartingValues() => Check(h => new (string, object?, Expect)[]
    {
        ("_shotAspect", h._shotAspect, Expect.Number(2)),
        ("_shotCardSeconds", h._shotCardSeconds, Expect.Number(6)),
        ("_shotCooldownSeconds", h._shotCooldownSeconds, Expect.Number(1)),
        ("_shotsLifetime", h._shotsLifetime, Expect.Number(-1)),
        ("_shotPressedAt", h._shotPressedAt, Expect.NegativeInfinity),
        ("_shotSource", h._shotSource, Expect.Text("")),
        ("_shotReadMode", h._shotReadMode, Expect.Text("")),
    });

    /// <summary>
    /// Two kinds of marker meet here: due and shown times use -1, while the measuring time uses
    /// negative infinity. The search frame of -1000 already lies 1000 frames back at frame 0.
    /// </summary>
    [Fact]
    public void SkyBombsAndHintsStartsAtItsStartingValues() => Check(h => new (string, object?, Expect)[]
    {
        ("_skyLabels", h._skyLabels, Expect.Array(4)),
        ("_skyTimesSign", h._skyTimesSign, Expect.Text("x")),
        ("_skyHintMeasuredAt", h._skyHintMeasuredAt, Expect.NegativeInfinity),
        ("_skyHintDueAt", h._skyHintDueAt, Expect.Number(-1)),
        ("_skyHintShownAt", h._skyHintShownAt, Expect.Number(-1)),
        ("_skyHintSearchFrame", h._skyHintSearchFrame, Expect.Number(-1000)),
        ("_skyHintLastClose", h._skyHintLastClose, Expect.Text("")),
    });

    /// <summary>
    /// These sizes depend on the harness being built with toolWarmup set to true, which leaves the
    /// warm-up switch as the host made it. The two frame and lift markers use -1 because 0 could be
    /// a real value.
    /// </summary>
    [Fact]
    public void ToolKitsAndWarmUpStartsAtItsStartingValues() => Check(h => new (string, object?, Expect)[]
    {
        ("_toolKits", h._toolKits, Expect.Map(6)),
        ("_toolWarmupQueue", h._toolWarmupQueue, Expect.List(6)),
        ("_toolWarmupWaits", h._toolWarmupWaits, Expect.Map(0)),
        ("_toolShaderWarmMaterials", h._toolShaderWarmMaterials, Expect.List(4)),
        ("_toolTextureRefresh", h._toolTextureRefresh, Expect.Map(3)),
        ("_toolRetiredJobs", h._toolRetiredJobs, Expect.List(2)),
        ("_toolShaderWarmQueue", h._toolShaderWarmQueue, Expect.List(5)),
        ("_toolWarmupLiftSeenAt", h._toolWarmupLiftSeenAt, Expect.Number(-1)),
        ("_toolResumeFrames", h._toolResumeFrames, Expect.Number(-1)),
        ("_toolShaderWarmList", h._toolShaderWarmList, Expect.Text("")),
    });

    /// <summary>
    /// Share, scale and follow frame start at -1, outside the values a share, a scale or a frame
    /// number can take, so unset can be told from 0.
    /// </summary>
    [Fact]
    public void KrakenCameraCopyStartsAtItsStartingValues() => Check(h => new (string, object?, Expect)[]
    {
        ("_krakenBodyLength", h._krakenBodyLength, Expect.Number(60)),
        ("_krakenWeights", h._krakenWeights, Expect.Array(4)),
        ("_krakenBattleShare", h._krakenBattleShare, Expect.Number(-1)),
        ("_krakenBattleScale", h._krakenBattleScale, Expect.Number(-1)),
        ("_krakenFollowFrame", h._krakenFollowFrame, Expect.Number(-1)),
    });

    /// <summary>
    /// The auto focus arrays start empty, so code must not index them before they have been sized,
    /// unlike the two histograms, which have their 64 slots from the start. The camera offsets are
    /// NaN: 0 would be a legitimate offset, and NaN has to be tested with IsNaN because it never
    /// equals itself.
    /// </summary>
    [Fact]
    public void CameraFocusBudgetAndGovernorStartsAtItsStartingValues() => Check(h => new (string, object?, Expect)[]
    {
        ("_androidRuntimeFrameHistogram", h._androidRuntimeFrameHistogram, Expect.Array(64)),
        ("_androidGovernorFrameHistogram", h._androidGovernorFrameHistogram, Expect.Array(64)),
        ("_androidGovernorRecoverSecondsRequired", h._androidGovernorRecoverSecondsRequired, Expect.Number(20)),
        ("_autoFocusMode", h._autoFocusMode, Expect.Named("Ship")),
        ("_autoFocusShipBoundsFrame", h._autoFocusShipBoundsFrame, Expect.Number(-1000)),
        ("_autoFocusHotCounts", h._autoFocusHotCounts, Expect.Array(0)),
        ("_autoFocusParents", h._autoFocusParents, Expect.Array(0)),
        ("_autoFocusCounts", h._autoFocusCounts, Expect.Array(0)),
        ("_autoFocusActive", h._autoFocusActive, Expect.Array(0)),
        ("_autoFocusComponentMins", h._autoFocusComponentMins, Expect.Array(0)),
        ("_autoFocusComponentMaxs", h._autoFocusComponentMaxs, Expect.Array(0)),
        ("_cameraFocusFragmentFrame", h._cameraFocusFragmentFrame, Expect.Number(-1)),
        ("_qaCamFrame", h._qaCamFrame, Expect.Number(-1)),
        ("_androidGovernorProbedFromLevel", h._androidGovernorProbedFromLevel, Expect.Number(-1)),
        ("_qaCamNtDx", h._qaCamNtDx, Expect.NaN),
        ("_qaCamNtDy", h._qaCamNtDy, Expect.NaN),
    });

    /// <summary>
    /// The hull rate starts at 1, not 0, so a multiplication by it changes nothing. The other two
    /// are at -1, which differs from a first timeline position or frame of 0.
    /// </summary>
    [Fact]
    public void SkyCloudsAndStarsStartsAtItsStartingValues() => Check(h => new (string, object?, Expect)[]
    {
        ("_delayedCloudHullRate", h._delayedCloudHullRate, Expect.Number(1)),
        ("_appliedCloudTimeline", h._appliedCloudTimeline, Expect.Number(-1)),
        ("_skyPlayheadFrame", h._skyPlayheadFrame, Expect.Number(-1)),
    });

    /// <summary>
    /// Every search frame starts at -1000, while counters and cursors whose 0 is meaningful start
    /// at -1. Distances and times that have no reading yet are NaN. The two last-seen times are
    /// negative infinity, so any wait measured from them has already passed. The start tick is
    /// marked with all bits set, because tick 0 could be real and an unsigned number has no -1.
    /// </summary>
    [Fact]
    public void WorldsEnvironmentGodModeAndEventsStartsAtItsStartingValues() => Check(h => new (string, object?, Expect)[]
    {
        ("_noticeDraw", (long)h._noticeDraw, Expect.Number(1831565813)),
        ("_noticeHullX", h._noticeHullX, Expect.Array(512)),
        ("_noticeHullY", h._noticeHullY, Expect.Array(512)),
        ("_godLaw", h._godLaw, Expect.Text("none")),
        ("_godModeWritten", h._godModeWritten, Expect.Map(0)),
        ("_godModeSessionValue", h._godModeSessionValue, Expect.Map(0)),
        ("_godTintLaw", h._godTintLaw, Expect.Text("none")),
        ("_godTintProgress", h._godTintProgress, Expect.Number(1)),
        ("_worldSettings", h._worldSettings, Expect.List(24)),
        ("_worldScale", h._worldScale, Expect.Number(1)),
        ("_worldHintDueAt", h._worldHintDueAt, Expect.Map(0)),
        ("_worldHintShownAt", h._worldHintShownAt, Expect.Map(0)),
        ("_worldHintShownThisLaunch", h._worldHintShownThisLaunch, Expect.List(0)),
        ("_worldMeteorHudBlocks", h._worldMeteorHudBlocks, Expect.List(12)),
        ("_worldMeteorHudControls", h._worldMeteorHudControls, Expect.List(16)),
        ("_worldMeteorGraphics", h._worldMeteorGraphics, Expect.List(32)),
        ("_worldBaseSettings", h._worldBaseSettings, Expect.List(0)),
        ("_eventNoticeViewSearchFrame", h._eventNoticeViewSearchFrame, Expect.Number(-1000)),
        ("_godModeViewSearchFrame", h._godModeViewSearchFrame, Expect.Number(-1000)),
        ("_worldButtonSearchFrame", h._worldButtonSearchFrame, Expect.Number(-1000)),
        ("_worldHintSearchFrame", h._worldHintSearchFrame, Expect.Number(-1000)),
        ("_worldSelectSearchFrame", h._worldSelectSearchFrame, Expect.Number(-1000)),
        ("_godLawStartTick", h._godLawStartTick, Expect.AllBits),
        ("_godTintProgressWritten", h._godTintProgressWritten, Expect.Number(-1)),
        ("_deferredReferenceWorldEventFrame", h._deferredReferenceWorldEventFrame, Expect.Number(-1)),
        ("_roundLeft", h._roundLeft, Expect.Number(-1)),
        ("_worldSettingsCursor", h._worldSettingsCursor, Expect.Number(-1)),
        ("_worldSoundEmbersFallen", h._worldSoundEmbersFallen, Expect.Number(-1)),
        ("_worldSoundBowCracks", h._worldSoundBowCracks, Expect.Number(-1)),
        ("_worldSoundSeaStrikes", h._worldSoundSeaStrikes, Expect.Number(-1)),
        ("GodLawPick.Since", h.Features.GodLawPick.Since, Expect.NaN),
        ("_roundAt", h._roundAt, Expect.NaN),
        ("_worldIcebergNear", h._worldIcebergNear, Expect.NaN),
        ("_worldIcebergFar", h._worldIcebergFar, Expect.NaN),
        ("_worldWreckLowest", h._worldWreckLowest, Expect.NaN),
        ("_worldHintLastStart", h._worldHintLastStart, Expect.NegativeInfinity),
        ("_worldSoundSteamSeen", h._worldSoundSteamSeen, Expect.NegativeInfinity),
    });

    [Fact]
    public void AudioStartsAtItsStartingValues() => Check(h => new (string, object?, Expect)[]
    {
    });

    /// <summary>
    /// The usage stamp and the ship id are marked with all bits set, which leaves 0 usable as a
    /// real value. The descriptor count starts at -1, so a first count of 0 still differs from it.
    /// </summary>
    [Fact]
    public void HudStartsAtItsStartingValues() => Check(h => new (string, object?, Expect)[]
    {
        ("_kelbrinHudNavigation", h._kelbrinHudNavigation, Expect.Named("ContextTool")),
        ("_hudFavouriteShipIds", h._hudFavouriteShipIds, Expect.EmptySet),
        ("_hudRecentShipIds", h._hudRecentShipIds, Expect.List(8)),
        ("_hudToolEntries", h._hudToolEntries, Expect.Array(0)),
        ("_hudShipEntries", h._hudShipEntries, Expect.Array(0)),
        ("_hudShipSystemStates", h._hudShipSystemStates, Expect.Array(0)),
        ("_hudShipSystemRevisions", h._hudShipSystemRevisions, Expect.Array(0)),
        ("_hudToolUsageStamp", h._hudToolUsageStamp, Expect.AllBits),
        ("_hudShipSystemsShipId", h._hudShipSystemsShipId, Expect.AllBits),
        ("_hudShipSystemsDescriptorCount", h._hudShipSystemsDescriptorCount, Expect.Number(-1)),
        ("_hudArchitectureFallbackReason", h._hudArchitectureFallbackReason, Expect.Text("")),
        ("_shipsLabelSearchFrame", h._shipsLabelSearchFrame, Expect.Number(-1000)),
    });

    /// <summary>
    /// The budget is read through the OwnFish object rather than a field of the host, so the label
    /// is a plain description.
    /// </summary>
    [Fact]
    public void FishBudgetStartsAt128BeforeAnySettingIsApplied() => Check(h => new (string, object?, Expect)[]
    {
        ("fish budget", h.OwnFish.Budget, Expect.Number(128)),
    });

    /// <summary>
    /// Takes a function instead of finished rows because the rows read a host that does not exist
    /// until the harness is built here. Each value is boxed as object, which lets numbers, texts,
    /// arrays and maps share one table.
    /// </summary>
    private static void Check(Func<DivuvoHost, (string Field, object? Actual, Expect Expected)[]> table)
    {
        // The host is only constructed: no frame runs, so every value is the one construction stored (the harness
        // leaves the warm-up switch alone when asked to).
        using var harness = new Divuvo.Tests.Host.HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        // The rows are read and compared before the harness is disposed at the end of the method,
        // so no expectation sees a host that was torn down.
        Expect.All(table(harness.Host));
    }
}
