using Divuvo.Common;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Cover;
using Divuvo.Shipyard.Rounds;
using Divuvo.Shipyard.Sound;
using Divuvo.Shipyard.Stand;

namespace Divuvo.Host;

/// <summary>What the yard's sounds, test rounds, cover and sea stand ask of the game beside them, answered by whoever
/// owns each: the host's status for the game's state, the restart, the app's focus and the loaded ship; the engine
/// for the clock, the frame, the touches and the screen; the ship loads, the yard's flow and shelf, the ship dock and
/// the helicopter's camera for their own state. The features are read on each call: some are built after the yard.</summary>
internal sealed class DivuvoShipyardNeighbours(DivuvoFeatureSet features, DivuvoEngineServices engine, IDivuvoHostStatus status)
    : IDivuvoShipyardSoundHost, IDivuvoShipyardRoundsHost, IDivuvoShipyardCoverWorld, IDivuvoShipyardStandWorld
{
    private bool SessionRuns => status.State == AppState.Running && status.Session is not null;

    private bool YardShipLoaded => status.AnalyticsLoadedShipId == DivuvoShipyard.PlayerShipId;

    private bool ShipLoadPending => features.ShipLoadRequests.PendingAttemptId != 0 || status.RestartRequested;

    /// <summary>A load waits or runs, a restart is asked, or no session runs.</summary>
    private bool ShipOnItsWay => ShipLoadPending || status.FrameSlicedShipLoadActive || !SessionRuns;

    private float FrameSeconds => engine.App.Time.UnscaledDeltaTime;

    // ---- the sounds ----

    ulong IDivuvoShipyardSoundHost.SoundLoadAttempt => features.ShipLoadRequests.AttemptId;

    bool IDivuvoShipyardSoundHost.SoundErrorState => status.State == AppState.Error;

    bool IDivuvoShipyardSoundHost.SoundShipOnItsWay => ShipOnItsWay || status.LoadingScreenVisible || status.Suspended;

    bool IDivuvoShipyardSoundHost.SoundPlayerShipAtSea => YardShipLoaded;

    bool IDivuvoShipyardSoundHost.SoundYardVisible => features.ShipyardFlow.Open;

    bool IDivuvoShipyardSoundHost.SoundAppAway => status.ApplicationPauseRequested || status.ApplicationFocusLost;

    double IDivuvoShipyardSoundHost.SoundRealTime => engine.RealTime;

    float IDivuvoShipyardSoundHost.SoundDeltaSeconds => FrameSeconds;

    // ---- the test rounds ----

    string? IDivuvoShipyardRoundsHost.RoundsLaunchOption(string key) => DivuvoLaunchOptions.Read(key, out _);

    bool IDivuvoShipyardRoundsHost.RoundsSessionRuns => SessionRuns;

    bool IDivuvoShipyardRoundsHost.RoundsLoadingScreenVisible => status.LoadingScreenVisible;

    double IDivuvoShipyardRoundsHost.RoundsNow => engine.RealTime;

    int IDivuvoShipyardRoundsHost.RoundsFrameCount => engine.FrameCount;

    float IDivuvoShipyardRoundsHost.RoundsFrameSeconds => FrameSeconds;

    bool IDivuvoShipyardRoundsHost.RoundsNextRoundReady => !ShipOnItsWay && status.AcceptsInput && !status.Suspended && YardShipLoaded;

    bool IDivuvoShipyardRoundsHost.RoundsShipLoadPending => ShipLoadPending;

    bool IDivuvoShipyardRoundsHost.RoundsDockOpen => features.ShipDock.IsOpen;

    void IDivuvoShipyardRoundsHost.RoundsCloseDock() => features.ShipDock.View?.Close();

    // ---- the cover ----

    int IDivuvoShipyardCoverWorld.CoverFrameCount => engine.FrameCount;

    // The mouse counts as a touch while held and in the frame it is let go.
    bool IDivuvoShipyardCoverWorld.CoverPlayersTap => engine.App.Input.TouchCount > 0;

    bool IDivuvoShipyardCoverWorld.CoverYardVisible => features.ShipyardFlow.Open;

    bool IDivuvoShipyardCoverWorld.CoverLoadingScreenVisible => status.LoadingScreenVisible;

    bool IDivuvoShipyardCoverWorld.CoverLoadingScreenDrawn => status.LoadingScreen is not null;

    float IDivuvoShipyardCoverWorld.CoverDeltaSeconds => FrameSeconds;

    bool IDivuvoShipyardCoverWorld.CoverCanCapture => !engine.App.IsHeadless;

    void IDivuvoShipyardCoverWorld.CoverCaptureAtFrameEnd(Action<CpuImage?> captured, string failure)
    {
        Engine.Core.EngineApp app = engine.App;
        void Take()
        {
            app.FrameDrawn -= Take;
            CpuImage? image = null;
            try
            {
                image = Screenshot.CaptureScreen();
            }
            catch (InvalidOperationException e)
            {
                Engine.Logging.Log.Warning(failure + " (" + e.GetType().Name + ": " + e.Message + ")");
            }

            captured(image);
        }

        app.FrameDrawn += Take;
    }

    // ---- the sea stand ----

    long IDivuvoShipyardStandWorld.StandLoadMark => (long)(status.Session?.SessionId ?? 0);

    int IDivuvoShipyardStandWorld.StandPlacement => features.ShipyardFlow.StandPlacement;

    bool IDivuvoShipyardStandWorld.StandTopClear => features.Helicopter.Camera.TakesCamera(engine.FrameCount, out _);

    float IDivuvoShipyardStandWorld.StandScaleRight => status.TemplateHud?.SpeedScale?.ScreenRight ?? float.NaN;

    int IDivuvoShipyardStandWorld.StandSeaPlace => features.ShipyardFlow.SeaPlace;

    float IDivuvoShipyardStandWorld.RecordShelfSunk(int place, float seconds) => features.Shipyard.Shelf.RecordSunk(place, seconds);

    void IDivuvoShipyardStandWorld.StandToYard() => features.ShipyardFlow.BackFromSea("stand");
}
