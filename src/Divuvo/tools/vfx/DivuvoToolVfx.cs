using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Raylib_cs;
using Divuvo.Features;
using Color = Raylib_cs.Color;

namespace Divuvo.Tools.Vfx;

/// <summary>
/// The tool effect under the finger, in world space: the laser's beam, the water jet's stream, the lamp's disc or the
/// wind's arcs while a gesture holds, and a short ring at every press so a tool whose work shows later (a wave, a
/// falling load) still answers the touch. The world tool input starts, moves and hides it; drawing only reads it.
/// </summary>
public sealed class DivuvoToolVfx : IFrameDrawer
{
    /// <summary>Seconds a press ring grows and fades.</summary>
    public const float PulseSeconds = 0.45f;

    /// <summary>Window pixels a press ring reaches.</summary>
    public const float PulsePixels = 46f;

    private const int MaxPulses = 8;
    private const int CircleSegments = 40;

    private readonly Func<double> _clock;
    private readonly Vector2[] _pulseCentres = new Vector2[MaxPulses];
    private readonly double[] _pulseStarts = new double[MaxPulses];
    private readonly Color[] _pulseColours = new Color[MaxPulses];
    private int _pulseCount;
    private DivuvoToolVfxKind _kind;
    private DivuvoToolSelection _selection;
    private Vector2 _target;
    private float _worldRadius;
    private bool _alternate;
    private bool _visible;
    private double _shownAt;
    private bool _hasView;
    private CameraView _view;
    private bool _disposed;

    /// <param name="clock">Seconds of real time; the rings and the flicker run on it, so a paused world still answers a touch.</param>
    public DivuvoToolVfx(Func<double> clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    /// <summary>Over the ship, the sea and the guides.</summary>
    public int DrawOrder => 55;

    public bool Visible => _visible;

    public DivuvoToolVfxKind Kind => _visible ? _kind : DivuvoToolVfxKind.None;

    public DivuvoToolSelection Selection => _selection;

    /// <summary>Where the effect is, in world metres.</summary>
    public Vector2 Target => _target;

    public float WorldRadius => _worldRadius;

    public bool Alternate => _alternate;

    /// <summary>True while the laser's beam is drawn.</summary>
    public bool LaserActive => _visible && _kind == DivuvoToolVfxKind.Laser;

    /// <summary>The world point the beam burns.</summary>
    public Vector2 LaserTarget => _target;

    /// <summary>Press rings still fading.</summary>
    public int ActivePulseCount
    {
        get
        {
            DropSpentPulses(_clock());
            return _pulseCount;
        }
    }

    /// <summary>The effect's point and the head of its beam or stream, in window pixels from the top left.</summary>
    internal (Vector2 Tip, Vector2 Source) WindowLine
    {
        get
        {
            Vector2 tip = ToWindow(_target);
            return (tip, SourceInWindow(tip));
        }
    }

    /// <summary>The effect a tool holds under the finger; tools that draw their own (or none) get only the ring.</summary>
    public static DivuvoToolVfxKind KindOf(DivuvoToolSelection selection) => selection switch
    {
        DivuvoToolSelection.BeamCutter or DivuvoToolSelection.HeatRay => DivuvoToolVfxKind.Laser,
        DivuvoToolSelection.WaterJet or DivuvoToolSelection.Douser => DivuvoToolVfxKind.Stream,
        DivuvoToolSelection.Lamp => DivuvoToolVfxKind.Glow,
        DivuvoToolSelection.Blower or DivuvoToolSelection.AirPump or DivuvoToolSelection.Swirl or DivuvoToolSelection.Tornado
            or DivuvoToolSelection.DustWave or DivuvoToolSelection.LiftField => DivuvoToolVfxKind.Gust,
        _ => DivuvoToolVfxKind.None,
    };

    /// <summary>The view the effect is drawn through this frame (window pixels).</summary>
    public void SetView(in CameraView view)
    {
        _view = view;
        _hasView = true;
    }

    /// <summary>A press of <paramref name="selection"/> at <paramref name="point"/>, a pixel of <paramref name="camera"/>
    /// (from its bottom left). <paramref name="worldRadius"/> sizes the lamp's disc; other tools pass 0.</summary>
    public void Begin(DivuvoToolSelection selection, in CameraView camera, Vector2 point, float worldRadius, bool alternate)
    {
        if (_disposed || !TryWorld(camera, point, out Vector2 world))
        {
            Hide();
            return;
        }

        _selection = selection;
        _kind = KindOf(selection);
        _target = world;
        _worldRadius = float.IsFinite(worldRadius) && worldRadius > 0f ? worldRadius : 0f;
        _alternate = alternate;
        _shownAt = _clock();
        _visible = true;
        AddPulse(world, _shownAt, PulseColour(selection));
    }

    /// <summary>The finger moved: the held effect follows; a point off the camera leaves it where it was.</summary>
    public void Update(in CameraView camera, Vector2 point)
    {
        if (_visible && TryWorld(camera, point, out Vector2 world))
        {
            _target = world;
        }
    }

    /// <summary>The gesture ended: the held effect goes; a press ring already running finishes its short fade.</summary>
    public void Hide() => _visible = false;

    /// <summary>Everything goes at once, rings too (an error, a new session).</summary>
    public void Clear()
    {
        Hide();
        _pulseCount = 0;
    }

    /// <summary>The effect follows a world-origin rebase so it stays on the same material.</summary>
    public void RebaseHorizontally(float offsetX)
    {
        if (!float.IsFinite(offsetX) || offsetX == 0f)
        {
            return;
        }

        _target.X += offsetX;
        for (int i = 0; i < _pulseCount; i++)
        {
            _pulseCentres[i].X += offsetX;
        }
    }

    public void Dispose()
    {
        Clear();
        _disposed = true;
    }

    public void Draw()
    {
        if (!_hasView || _disposed)
        {
            return;
        }

        double now = _clock();
        DropSpentPulses(now);
        for (int i = 0; i < _pulseCount; i++)
        {
            float t = (float)Math.Clamp((now - _pulseStarts[i]) / PulseSeconds, 0.0, 1.0);
            Color c = _pulseColours[i];
            c.A = (byte)(c.A * (1f - t));
            float eased = 1f - ((1f - t) * (1f - t));
            Raylib.DrawRing(ToWindow(_pulseCentres[i]), MathF.Max(0f, (PulsePixels * eased) - 3f), PulsePixels * eased, 0f, 360f, CircleSegments, c);
        }

        if (!_visible)
        {
            return;
        }

        float held = (float)(now - _shownAt);
        Vector2 tip = ToWindow(_target);
        switch (_kind)
        {
            case DivuvoToolVfxKind.Laser:
                DrawLaser(tip, held);
                break;
            case DivuvoToolVfxKind.Stream:
                DrawStream(tip, held);
                break;
            case DivuvoToolVfxKind.Glow:
                DrawGlow(tip);
                break;
            case DivuvoToolVfxKind.Gust:
                DrawGust(tip, held);
                break;
        }
    }

    /// <summary>Where a held beam or stream comes from: the top edge of the view, leaning in from the nearer side so
    /// it never hides the point it hits.</summary>
    private Vector2 SourceInWindow(Vector2 tip)
    {
        float width = _view.PixelWidth;
        float lean = tip.X < (_view.PixelX + (width * 0.5f)) ? -0.18f : 0.18f;
        return new Vector2(tip.X + (lean * width), -8f);
    }

    private void DrawLaser(Vector2 tip, float held)
    {
        Vector2 source = SourceInWindow(tip);
        float flicker = 0.85f + (0.15f * MathF.Sin(held * 47f));
        Raylib.DrawLineEx(source, tip, 11f, new Color(255, 60, 40, (int)(70 * flicker)));
        Raylib.DrawLineEx(source, tip, 3.5f, new Color(255, 170, 150, (int)(235 * flicker)));
        Raylib.DrawCircleV(tip, 10f * flicker, new Color(255, 90, 50, 110));
        Raylib.DrawCircleV(tip, 4.5f, new Color(255, 245, 220, 255));
    }

    private void DrawStream(Vector2 tip, float held)
    {
        Vector2 source = SourceInWindow(tip);
        Raylib.DrawLineEx(source, tip, 5f, new Color(150, 210, 255, 90));
        const int drops = 14;
        for (int i = 0; i < drops; i++)
        {
            // Drops run down the stream and start again at its head.
            float s = ((i / (float)drops) + (held * 1.6f)) % 1f;
            Vector2 at = Vector2.Lerp(source, tip, s);
            Raylib.DrawCircleV(at, 2.5f + (2f * s), new Color(200, 235, 255, 220));
        }

        Raylib.DrawRing(tip, 8f, 12f, 0f, 360f, CircleSegments, new Color(220, 240, 255, 170));
    }

    private void DrawGlow(Vector2 tip)
    {
        float metre = Vector2.Distance(ToWindow(_target), ToWindow(_target + Vector2.UnitX));
        float radius = _worldRadius > 0f && metre > 0f ? _worldRadius * metre : 60f;
        Raylib.DrawCircleV(tip, radius, new Color(255, 220, 140, 38));
        Raylib.DrawCircleV(tip, radius * 0.55f, new Color(255, 230, 170, 46));
        Raylib.DrawRing(tip, radius - 2f, radius, 0f, 360f, CircleSegments * 2, new Color(255, 214, 120, 150));
    }

    private void DrawGust(Vector2 tip, float held)
    {
        float turn = held * 220f;
        for (int i = 0; i < 3; i++)
        {
            float start = turn + (i * 120f);
            float r = 26f + (i * 9f);
            Raylib.DrawRing(tip, r - 2.5f, r, start, start + 70f, 16, new Color(235, 245, 255, 200 - (i * 40)));
        }
    }

    private static Color PulseColour(DivuvoToolSelection selection) => selection switch
    {
        DivuvoToolSelection.WaveDriver or DivuvoToolSelection.WaterJet or DivuvoToolSelection.Douser => new Color(150, 215, 255, 230),
        DivuvoToolSelection.BeamCutter or DivuvoToolSelection.HeatRay or DivuvoToolSelection.Thunderbolt => new Color(255, 150, 110, 230),
        _ => new Color(255, 255, 255, 210),
    };

    private void AddPulse(Vector2 world, double now, Color colour)
    {
        DropSpentPulses(now);
        if (_pulseCount == MaxPulses)
        {
            // The oldest ring is nearly gone; the newest press matters more.
            Array.Copy(_pulseCentres, 1, _pulseCentres, 0, MaxPulses - 1);
            Array.Copy(_pulseStarts, 1, _pulseStarts, 0, MaxPulses - 1);
            Array.Copy(_pulseColours, 1, _pulseColours, 0, MaxPulses - 1);
            _pulseCount--;
        }

        _pulseCentres[_pulseCount] = world;
        _pulseStarts[_pulseCount] = now;
        _pulseColours[_pulseCount] = colour;
        _pulseCount++;
    }

    private void DropSpentPulses(double now)
    {
        int kept = 0;
        for (int i = 0; i < _pulseCount; i++)
        {
            if (now - _pulseStarts[i] < PulseSeconds)
            {
                _pulseCentres[kept] = _pulseCentres[i];
                _pulseStarts[kept] = _pulseStarts[i];
                _pulseColours[kept] = _pulseColours[i];
                kept++;
            }
        }

        _pulseCount = kept;
    }

    private static bool TryWorld(in CameraView camera, Vector2 point, out Vector2 world)
    {
        world = default;
        if (camera.PixelWidth < 1 || camera.PixelHeight < 1 || !float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            return false;
        }

        Vector3 w = camera.ScreenToWorldPoint(new Vector3(point, 0f));
        world = new Vector2(w.X, w.Y);
        return float.IsFinite(world.X) && float.IsFinite(world.Y);
    }

    // Raylib draws from the top-left; the view's screen points count from the bottom-left of a view that fills
    // the window.
    private Vector2 ToWindow(Vector2 world)
    {
        Vector3 s = _view.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, _view.PixelY + _view.PixelHeight - s.Y);
    }
}
