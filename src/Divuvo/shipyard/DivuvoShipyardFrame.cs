using Divuvo.Features;

namespace Divuvo.Shipyard;

/// <summary>
/// The yard's frame, early in every frame once the game has started: a yard video waited for, the yard's pictures
/// and snapshots that workers finished taken in, the screen made ahead, the test scripts, then the cover, the sounds,
/// the screen itself while it shows, the bulkheads and the sea stand. Each step runs on its own guard
/// (<see cref="ShipyardFrameSteps"/>), and a cover whose frame fails comes down at once.
/// </summary>
internal sealed class DivuvoShipyardFrame : IDivuvoFeature
{
    /// <summary>What the loading screen and the host's state allow this frame.</summary>
    /// <param name="MayMakeAhead">A ship loads over frames under the loading screen, and the dock has ships to choose
    /// from and shows the saved ones: the yard may be made early.</param>
    /// <param name="LoadingScreenVisible">The loading screen is up.</param>
    /// <param name="WarmCovered">The drawn loading screen stands fully opaque, so the yard may be drawn behind it.</param>
    /// <param name="NotRunning">The host is not running a session (loading, or in its error state).</param>
    /// <param name="LoadingScreenWarming">The loading screen runs its own warm-up, the ship being ready.</param>
    /// <param name="ShelfShown">The ship dock shows the yard's saved ships (template HUD, yard switched on).</param>
    public readonly record struct LoadingCover(bool MayMakeAhead, bool LoadingScreenVisible, bool WarmCovered, bool NotRunning, bool LoadingScreenWarming,
        bool ShelfShown);

    private readonly ShipyardFrameSteps _steps;
    private readonly Trials.DivuvoShipyardTrials _trials;
    private readonly DivuvoShipyard _yard;
    private readonly DivuvoShipyardFlow _flow;
    private readonly Rounds.DivuvoShipyardTestRounds _rounds;
    private readonly Cover.DivuvoShipyardCoverFlow _cover;
    private readonly Sound.DivuvoShipyardSounds _sounds;
    private readonly DivuvoShipyardBulkheads _bulkheads;
    private readonly Stand.DivuvoShipyardSeaStand _stand;
    private readonly Func<LoadingCover> _screen;
    private readonly Func<bool> _warmStep;
    private readonly Action _endWarm;
    private DivuvoFeatureFrame _frame;

    public DivuvoShipyardFrame(ShipyardFrameSteps steps, Trials.DivuvoShipyardTrials trials, DivuvoShipyard yard, DivuvoShipyardFlow flow,
        Rounds.DivuvoShipyardTestRounds rounds, Cover.DivuvoShipyardCoverFlow cover, Sound.DivuvoShipyardSounds sounds,
        DivuvoShipyardBulkheads bulkheads, Stand.DivuvoShipyardSeaStand stand, Func<LoadingCover> screen)
    {
        _steps = steps;
        _trials = trials;
        _yard = yard;
        _flow = flow;
        _rounds = rounds;
        _cover = cover;
        _sounds = sounds;
        _bulkheads = bulkheads;
        _stand = stand;
        _screen = screen;
        _warmStep = cover.WarmStep;
        _endWarm = () => cover.EndWarm(true);
    }

    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame)
    {
        _frame = frame;
        _steps.Run("trials", this, static y => y._trials.Frame(y._frame.DeltaSeconds));
        _steps.Run("yard", this, static y => y._yard.Frame());
        _steps.Run("make_ahead", this, static y =>
        {
            LoadingCover now = y._screen();
            y._flow.MakeAhead(now.MayMakeAhead, now.LoadingScreenVisible, now.WarmCovered, now.NotRunning, now.LoadingScreenWarming, now.ShelfShown,
                y._warmStep, y._endWarm);
        });
        _steps.Run("rounds", this, static y => y._rounds.Frame());
        if (!_steps.Run("cover", this, static y => y._cover.Frame()))
        {
            _steps.Run("cover_rescue", this, static y => y._cover.Rescue());
        }

        _steps.Run("sounds", this, static y => y._sounds.Frame());
        _steps.Run("screen", this, static y => y._flow.Frame());
        _steps.Run("bulkheads", this, static y => y._bulkheads.Frame(y._frame));
        _steps.Run("stand", this, static y => y._stand.Frame());
        _frame = default;
    }
}
