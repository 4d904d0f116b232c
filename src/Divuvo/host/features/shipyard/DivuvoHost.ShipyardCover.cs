using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Cover;

namespace Divuvo.Host;

// The yard cover's questions, answered from the host's state.
public sealed partial class DivuvoHost : IDivuvoShipyardCoverHost
{
    internal DivuvoShipyardCoverFlow QaShipyardCover => _features.ShipyardCover;

    /// <summary>The cover is up: the back key waits for it.</summary>
    internal bool ShipyardCoverUp => _features.ShipyardCover.Up;

    /// <summary>The ship at sea is the player's yard ship and the yard is shut.</summary>
    internal bool ShipyardShipAtSea() =>
        !_features.ShipyardFlow.Open && AnalyticsLoadedShipId == DivuvoShipyard.PlayerShipId && _state == AppState.Running && _session is not null;

    Transform IDivuvoShipyardCoverHost.CoverParent => Transform;

    int IDivuvoShipyardCoverHost.CoverFrameCount => FrameCount;

    // The mouse counts as a touch while held and in the frame it is let go.
    bool IDivuvoShipyardCoverHost.CoverPlayersTap => App.Input.TouchCount > 0;

    bool IDivuvoShipyardCoverHost.CoverYardVisible => _features.ShipyardFlow.Open;

    bool IDivuvoShipyardCoverHost.CoverLoadingScreenVisible => _loadingScreenVisible;

    bool IDivuvoShipyardCoverHost.CoverLoadingScreenWarming => _loadingScreenWarmup;

    float IDivuvoShipyardCoverHost.CoverDeltaSeconds => App.Time.UnscaledDeltaTime;

    bool IDivuvoShipyardCoverHost.CoverCanCapture => !App.IsHeadless;

    void IDivuvoShipyardCoverHost.CoverCaptureAtFrameEnd(Action<CpuImage?> captured)
    {
        void Take()
        {
            App.FrameDrawn -= Take;
            CpuImage? image = null;
            try
            {
                image = Screenshot.CaptureScreen();
            }
            catch (InvalidOperationException e)
            {
                Divuvo.Engine.Logging.Log.Warning("Shipyard: the screen could not be captured for the cover (" + e.GetType().Name + ": " + e.Message + ")");
            }

            captured(image);
        }

        App.FrameDrawn += Take;
    }

    void IDivuvoShipyardCoverHost.CoverCancelGestures() => _worldToolInput?.CancelAllInputGestures();
}
