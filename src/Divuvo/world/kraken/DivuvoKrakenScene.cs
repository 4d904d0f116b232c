using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;

namespace Divuvo.World.Kraken;

// What the kraken measures of its scene each frame: the ship's bounds, keel and sea, how fast it sinks and slides
// towards the abyss, the lip and the far side of the abyss in the session's coordinates, and the view.
internal sealed class DivuvoKrakenScene
{
    private readonly DivuvoKraken _kraken;

    internal DivuvoKrakenScene(DivuvoKraken kraken) => _kraken = kraken;

    internal int AbyssSide => _abyssSide;

    internal float ArmLength => _armLength;

    internal float BodyLength => _bodyLength;

    internal float FarX => _farX;

    internal float KeelY => _keelY;

    internal float LipX => _lipX;

    internal double OriginX { get => _originX; set => _originX = value; }

    internal float Sea => _sea;

    internal Vector2 ShipCentre => _shipCentre;

    internal bool ShipKnown => _shipKnown;

    internal float ShipLength => _shipLength;

    internal float ShipMaxX => _shipMaxX;

    internal float ShipMaxY => _shipMaxY;

    internal float ShipMinX => _shipMinX;

    internal float ShipMinY => _shipMinY;

    internal float SinkSpeed => _sinkSpeed;

    internal float SlideSpeed => _slideSpeed;

    internal Vector4 View => _view;

    private float _bodyLength = 60f;
    private float _armLength = 140f;
    private int _abyssSide = 1;
    private float _lastCentreY = float.NaN;
    private float _lastCentreX = float.NaN;
    private float _lipX = float.NaN;
    private float _farX = float.NaN;
    private bool _shipKnown;
    private Vector2 _shipCentre;
    private float _shipMinX;
    private float _shipMaxX;
    private float _shipMinY;
    private float _shipMaxY;
    private float _shipLength;
    private float _keelY;
    private float _sea;
    private float _sinkSpeed;
    private float _slideSpeed;
    private Vector4 _view;
    private double _originX;

    internal void Gather(float dt, IDivuvoSnapshotView? snapshot)
    {
        _view = _kraken.Road.CameraViewRect();
        DivuvoWorldBeasts beasts = _kraken.Beasts!;
        _abyssSide = beasts.DropOffSide >= 0f ? 1 : -1;
        _lipX = SessionX(beasts.DropOffX);
        _farX = float.IsNaN(beasts.AbyssFarX) ? _lipX + _abyssSide * 1000f : _lipX + (beasts.AbyssFarX - beasts.DropOffX);
        _shipKnown = false;
        if (!_kraken.WorldHost.TryGetShipBounds(out Bounds box) || box.Size.X <= 0f || float.IsNaN(box.Center.X))
        {
            return;
        }

        _shipCentre = new Vector2(box.Center.X, box.Center.Y);
        _shipMinX = box.Min.X;
        _shipMaxX = box.Max.X;
        _shipMinY = box.Min.Y;
        _shipMaxY = box.Max.Y;
        _shipKnown = true;
        if (_shipLength <= 1f)
        {
            float length = _kraken.WorldHost.ShipLength();
            _shipLength = length > 1f ? length : box.Size.X;
            _bodyLength = Math.Clamp(0.4f * _shipLength, 36f, 90f);
            _armLength = Math.Clamp(1.1f * _shipLength, 72f, 260f);
        }

        float keel = float.PositiveInfinity;
        ReadOnlySpan<Divuvo.Native.NativeApi.ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        for (int i = 0; i < points.Length; i++)
        {
            float x = points[i].X, y = points[i].Y;
            if (float.IsFinite(y) && x >= _shipMinX && x <= _shipMaxX && y < keel)
            {
                keel = y;
            }
        }

        _keelY = float.IsFinite(keel) ? keel : _shipMinY;
        _sea = _kraken.Road.SeaY(_shipCentre.X, out float sea) ? sea : 0f;
        if (dt > 0f)
        {
            float k = Math.Clamp(dt / 0.2f, 0f, 1f);
            if (!float.IsNaN(_lastCentreY))
            {
                _sinkSpeed += k * ((_lastCentreY - _shipCentre.Y) / dt - _sinkSpeed);
            }

            _lastCentreY = _shipCentre.Y;
            if (!float.IsNaN(_lastCentreX) && MathF.Abs(_shipCentre.X - _lastCentreX) < 50f)
            {
                _slideSpeed += k * ((_shipCentre.X - _lastCentreX) * _abyssSide / dt - _slideSpeed);
            }

            _lastCentreX = _shipCentre.X;
        }
    }

    /// <summary>A world x (fixed on the seabed) in the session's coordinates.</summary>
    private float SessionX(float worldX) => (float)(worldX - _originX);

    internal float SeaAt(float x) => _kraken.Road.SeaY(x, out float y) ? y : _sea;

    /// <summary>The seabed's depth under a session x, 1000 m without a seabed.</summary>
    internal float SeabedDepthAt(float sessionX)
    {
        if (_kraken.WorldHost.World.Seabed is not { } bed || _kraken.Beasts is not { } beasts)
        {
            return 1000f;
        }

        return (float)bed.DepthAt(beasts.DropOffX + (sessionX - _lipX));
    }

    internal bool ShallowRefugeAt(float sessionX)
    {
        if (_kraken.Beasts is not { } beasts)
        {
            return false;
        }

        float depth = SeabedDepthAt(sessionX);
        return float.IsFinite(depth) && depth < beasts.ShallowRefugeMetres;
    }

    /// <summary>Signed distance from the ship's leading edge to the lip, positive while the ship is short of it.</summary>
    public float ShipToLip() => _abyssSide * (_lipX - (_abyssSide > 0 ? _shipMaxX : _shipMinX));

    /// <summary>The ship is over the abyss (the wake zone); <paramref name="whole"/> when all of its hull is past the lip.</summary>
    public bool ShipInZone(out bool whole)
    {
        whole = false;
        if (!_shipKnown || float.IsNaN(_lipX))
        {
            return false;
        }

        float lead = _abyssSide > 0 ? _shipMaxX : _shipMinX, trail = _abyssSide > 0 ? _shipMinX : _shipMaxX;
        bool inside = (_abyssSide * (lead - _lipX) > 0f || _abyssSide * (_shipCentre.X - (_lipX - DivuvoKraken.CentreLead * _abyssSide)) > 0f)
            && !(_abyssSide * (_shipCentre.X - _farX) > 0f) && !ShallowRefugeAt(_shipCentre.X);
        whole = _abyssSide * (trail - _lipX) > 0f;
        return inside;
    }

    /// <summary>A new session measures its ship afresh: its length, and its pace from the next two frames.</summary>
    internal void ForgetScene()
    {
        _sinkSpeed = _slideSpeed = 0f;
        _lastCentreX = _lastCentreY = float.NaN;
        _shipLength = 0f;
    }

    /// <summary>The ship's centre as last read; NaN before the first read.</summary>
    internal (float X, float Y) LastCentre => (_lastCentreX, _lastCentreY);
}
