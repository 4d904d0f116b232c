using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.World.Beasts;

// What the megalodon measures of its scene each frame: the camera's centre and half size (and the size it has without
// the kraken's or the shark's own zoom), the ship's bounds, length, keel and sea.
internal sealed class DivuvoDarazodozScene
{
    private readonly DivuvoDarazodoz _darazodoz;

    internal DivuvoDarazodozScene(DivuvoDarazodoz darazodoz) => _darazodoz = darazodoz;

    internal float BaseHalfH => _baseHalfH;

    internal float BaseHalfW => _baseHalfW;

    internal Vector2 Cam => _cam;

    internal float HalfH => _halfH;

    internal float HalfW => _halfW;

    internal float KeelY => _keelY;

    internal float MeasuredLength { get => _measuredLength; set => _measuredLength = value; }

    internal float Sea => _sea;

    internal Vector2 ShipCentre => _shipCentre;

    internal bool ShipKnown => _shipKnown;

    internal float ShipLength => _shipLength;

    internal float ShipMaxX => _shipMaxX;

    internal float ShipMaxY => _shipMaxY;

    internal float ShipMinX => _shipMinX;

    private Vector2 _cam;
    private float _halfW;
    private float _halfH;
    private float _baseHalfW;
    private float _baseHalfH;
    private bool _shipKnown;
    private Vector2 _shipCentre;
    private float _shipMinX;
    private float _shipMaxX;
    private float _shipMaxY;
    private float _shipLength;
    private float _keelY;
    private float _sea;
    private float _measuredLength;
    private ulong _measuredSession;

    /// <summary>Camera and ship measures of this frame.</summary>
    internal void GatherScene()
    {
        Vector4 view = _darazodoz.Road.CameraViewRect();
        _cam = new Vector2(view.X + view.Z / 2f, view.Y + view.W / 2f);
        _halfW = view.Z / 2f;
        _halfH = view.W / 2f;
        float zoom = _darazodoz.SceneCamera.HasSceneInterest ? MathF.Max(1f, _darazodoz.SceneCamera.SceneInterestScale) : 1f;
        _baseHalfW = _halfW / zoom;
        _baseHalfH = _halfH / zoom;
        _shipKnown = false;
        if (!_darazodoz.WorldHost.TryGetShipBounds(out Bounds box) || !(box.Size.X > 0f) || !float.IsFinite(box.Center.X) || !float.IsFinite(box.Center.Y))
        {
            return;
        }

        _shipKnown = true;
        _shipCentre = new Vector2(box.Center.X, box.Center.Y);
        _shipMinX = box.Min.X;
        _shipMaxX = box.Max.X;
        _shipMaxY = box.Max.Y;
        float length = MeasuredShipLength();
        _shipLength = length > 1f ? length : box.Size.X;
        _keelY = HullBottomBetween(_shipMinX, _shipMaxX, box.Min.Y);
        _sea = _darazodoz.Road.SeaY(_shipCentre.X, out float sea) && float.IsFinite(sea) ? sea : 0f;
    }

    /// <summary>The length the shark sizes itself, its push and its bites by: the hull's own from bow to stern as the
    /// library bounds it (not the catalogue's picture width, which is no hull length), kept for the session once known;
    /// 0 while the library has none.</summary>
    internal float MeasuredShipLength()
    {
        ulong session = _darazodoz.Status.SessionId() ?? 0;
        // The ship's length is measured once per session, when it is first asked for.
        if (_measuredLength > 1f && _measuredSession == session && session != 0)
        {
            return _measuredLength;
        }

        // The player's ship from end to end as the library bounds it this frame (the hull, not the catalogue picture).
        float length = _darazodoz.WorldHost.Snapshot is { } native
            && native.TryGetActiveShip(_darazodoz.Road.TargetShipId, out Divuvo.Native.NativeApi.ShipInstanceInfo info)
            ? MathF.Abs(info.BoundsMaxX - info.BoundsMinX)
            : 0f;
        _measuredLength = float.IsFinite(length) && length > 1f ? length : 0f;
        _measuredSession = session;
        return _measuredLength;
    }

    /// <summary>The keel: the lowest presented hull point within the ship's box.</summary>
    private float HullBottomBetween(float minX, float maxX, float fallback)
    {
        float lowest = _darazodoz.Neighbours.HullVertices is { } vertices ? DivuvoDarazodoz.LowestWithin(vertices, 0.5f * (minX + maxX), 0.5f * (maxX - minX)) : float.NaN;
        return float.IsFinite(lowest) ? lowest : fallback;
    }
}
