using Divuvo.Framing;
using Divuvo.Native;

namespace Divuvo.Host;

// The find-ship key: it shows once the ship has been out of the camera's view for half a second of real time, and a
// press frames the ship again (as F and the helm's "Find ship" do). The state builder asks the gate once a frame.
public sealed partial class DivuvoHost
{
    /// <summary>Longest frame the gate counts, seconds: a hitch does not open it at once.</summary>
    public const float FindShipLongestStep = 0.1f;

    internal Presentation.Effects.DivuvoFindShipGate _findShipGate;
    private bool _findShipGateVisible;
    internal int _analyticsFindShipSession;

    /// <summary>Whether the find-ship key may show: the ship has been outside the view for the gate's delay. A second
    /// call in the same frame answers as the first did (or closes the gate when the ship is back).</summary>
    internal bool AdvanceFindShipGate(bool outside)
    {
        int frame = FrameCount;
        if (frame == _findShipGateFrame)
        {
            if (outside)
            {
                return _findShipGateVisible;
            }

            _findShipGate.Reset();
            _findShipGateVisible = false;
            return false;
        }

        _findShipGateFrame = frame;
        float step = Math.Min(App.Time.UnscaledDeltaTime, FindShipLongestStep);
        _findShipGateVisible = _findShipGate.Advance(outside, step, Presentation.Effects.DivuvoFindShipGate.DefaultDelaySeconds);
        return _findShipGateVisible;
    }

    /// <summary>The ship's bounds lie wholly beyond one edge of what the camera shows.</summary>
    internal bool ShipOutsideCameraView()
    {
        if (_session is null || _ports.Ships is not { ShipInstanceInfoCount: > 0 } ships || !_cameraController.TryGetVisibleWorld(out DivuvoVisibleWorldRect view))
        {
            return false;
        }

        NativeApi.ShipInstanceInfo ship = ships.ShipInstanceInfos[0];
        if (ship.Status != NativeApi.ShipInstanceStatus.Active || !(ship.BoundsMaxX >= ship.BoundsMinX) || !(ship.BoundsMaxY >= ship.BoundsMinY))
        {
            return false;
        }

        float halfWidth = view.Width * 0.5f, halfHeight = view.Height * 0.5f;
        return ship.BoundsMaxX < view.CenterX - halfWidth || ship.BoundsMinX > view.CenterX + halfWidth
            || ship.BoundsMaxY < view.CenterY - halfHeight || ship.BoundsMinY > view.CenterY + halfHeight;
    }

    internal string QaFindShipGeometry()
    {
        _cameraController.TryGetVisibleWorld(out DivuvoVisibleWorldRect view);
        NativeApi.ShipInstanceInfo ship = _ports.Ships is { ShipInstanceInfoCount: > 0 } s ? s.ShipInstanceInfos[0] : default;
        return $"view {view} ship x {ship.BoundsMinX}..{ship.BoundsMaxX} y {ship.BoundsMinY}..{ship.BoundsMaxY} status {ship.Status}";
    }

    /// <summary>The find-ship key: counted for analytics, then the ship is framed again.</summary>
    internal void ReferenceFindShip()
    {
        _analyticsFindShipSession++;
        AnalyticsCountFindShip();
        Engine.Logging.Log.Info("DIVUVO_HUD_FIND_SHIP used=" + _analyticsFindShipSession.ToString(System.Globalization.CultureInfo.InvariantCulture));
        HudFocusShipAction();
    }
}
