using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Helicopter.Ufo;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter;

/// <summary>
/// A ship the saucer's beam let go of falls: it is watched until its keel meets the sea (at most 25 s), and there,
/// when it had been clear of the water, it throws up two splashes, the bigger at the keel and a smaller one towards its middle, as big as the ship is wide and
/// as strong as the fall was long.
/// </summary>
internal sealed class DivuvoSaucerDropWatch
{
    /// <summary>Seconds a drop is watched before it is given up.</summary>
    public const double WatchSeconds = 25;
    /// <summary>How far above the sea the keel still counts as falling, m.</summary>
    public const float Above = 0.6f;

    private readonly Func<float, float> _seaAt;
    private readonly Action<Vector2, float, float> _splash;
    private readonly Action _sound;
    private bool _watching, _aloft;
    private double _since;

    /// <param name="seaAt">The sea's height at x.</param>
    /// <param name="splash">One splash at a point, of a size (1 to 8) and a strength (0 to 1).</param>
    /// <param name="sound">The dropped ship's splash sound.</param>
    public DivuvoSaucerDropWatch(Func<float, float> seaAt, Action<Vector2, float, float> splash, Action sound)
    {
        _seaAt = seaAt;
        _splash = splash;
        _sound = sound;
    }

    public bool Watching => _watching;

    /// <summary>Dropped ships that splashed so far.</summary>
    public int Splashes { get; private set; }

    /// <summary>The beam let go of the ship at <paramref name="since"/> (helicopter clock, s).</summary>
    public void Drop(double since)
    {
        _watching = true;
        _aloft = false;
        _since = since;
    }

    public void Forget() => _watching = false;

    /// <summary>Once a frame: the ship's bounds (min x, min y, max x, max y) and hull points, none without a ship.</summary>
    public void Step(double now, Vector4? bounds, ReadOnlySpan<ShipRenderVertex> mesh)
    {
        if (!_watching)
        {
            return;
        }

        if (now - _since > WatchSeconds || bounds is not { } b || !(b.Z >= b.X))
        {
            _watching = false;
            return;
        }

        Vector2 left = DivuvoBeamTractor.KeelPoint(b, mesh, right: false), right = DivuvoBeamTractor.KeelPoint(b, mesh, right: true);
        Vector2 keel = left.Y <= right.Y ? left : right;
        if (keel.Y > _seaAt(keel.X) + Above)
        {
            _aloft = true;
            return;
        }

        _watching = false;
        if (!_aloft)
        {
            // Let go of while it still sat in the water: nothing fell.
            return;
        }

        float halfWidth = (b.Z - b.X) / 2f, centreX = (b.X + b.Z) / 2f;
        float size = Math.Clamp(2f * halfWidth / 30f, 1f, 8f);
        double fall = Math.Max(0, now - _since);
        float strength = Math.Clamp((float)fall * 0.25f, 0f, 1f);
        _splash(keel, size, strength);
        _splash(new Vector2(keel.X + ((centreX - keel.X) * 0.6f), keel.Y), 0.7f * size, strength);
        Splashes++;
        _sound();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI ufo drop splash at={0:0.0} size={1:0.0} fall_s={2:0.0}", keel.X, size, fall));
    }
}
