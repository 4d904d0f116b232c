using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The sea's answer to the plane's pieces: a few points of the plane are watched, and where one drops into the water
/// (a torn piece, a wing tip of the wreck) the sea rings round it, harder the faster it came down. Rings cost tokens
/// that come back over time, so a wreck breaking up does not fill the sea with them.
/// </summary>
internal sealed class PlaneSeaRings
{
    public const int SeaProbes = 48;
    public const float RingTokensMost = 8f, RingTokensASecond = 10f, RingTokensAtStart = 6f;

    /// <summary>A point counts as in the sea below this height over it, m.</summary>
    public const float SeaEntryHeight = 0.25f;

    private readonly int[] _seaProbe = new int[SeaProbes];
    private readonly float[] _seaProbeY = new float[SeaProbes];
    private int _seaProbeCount;
    private float _ringTokens = RingTokensAtStart;
    private int _seaRings;

    private readonly IDivuvoPlaneWorld? _world;
    private readonly DivuvoPlaneLooks? _looks;
    private readonly PlaneSmoke _smoke;

    /// <summary>Rings on the host's sea, drawn as the looks' dots, their spread drawn from the smoke's draws.</summary>
    public PlaneSeaRings(IDivuvoPlaneWorld? world, DivuvoPlaneLooks? looks, PlaneSmoke smoke)
    {
        _world = world;
        _looks = looks;
        _smoke = smoke;
    }

    /// <summary>Sea rings made this round.</summary>
    public int SeaRingCount => _seaRings;

    /// <summary>Watches up to 48 points spread over the plane; one that has just gone below a quarter metre over the
    /// sea (known the frame before) rings the sea with a power by how fast it came down.</summary>
    internal void SeaRings(ReadOnlySpan<ShipRenderVertex> points, float dt)
    {
        _ringTokens = MathF.Min(RingTokensMost, _ringTokens + (RingTokensASecond * dt));
        int n = points.Length;
        if (n < 16 || _world is null || dt <= 0f)
        {
            return;
        }

        if (_seaProbeCount == 0)
        {
            int step = Math.Max(1, n / SeaProbes);
            for (int j = 0; j < SeaProbes && j * step < n; j++)
            {
                _seaProbe[j] = j * step;
                _seaProbeY[j] = float.NaN;
                _seaProbeCount = j + 1;
            }
        }

        for (int j = 0; j < _seaProbeCount; j++)
        {
            int i = _seaProbe[j];
            if (i >= n)
            {
                continue;
            }

            if (float.IsNaN(points[i].X) || !_world.TryGetSeaSurfaceY(points[i].X, out float sea))
            {
                _seaProbeY[j] = float.NaN;
                continue;
            }

            float was = _seaProbeY[j], now = points[i].Y - sea;
            if (now < SeaEntryHeight && was >= SeaEntryHeight)
            {
                SeaRing(new Vector2(points[i].X, sea), 0.6f + (0.8f * Math.Clamp((was - now) / MathF.Max(20f * dt, 0.001f), 0f, 1f)));
            }

            _seaProbeY[j] = now;
        }
    }

    /// <summary>A ring on the sea at a point: foam running out both ways and a little spray thrown up, by its power;
    /// nothing without a token.</summary>
    internal bool SeaRing(Vector2 at, float power)
    {
        if (_ringTokens < 1f)
        {
            return false;
        }

        _ringTokens -= 1f;
        _seaRings++;
        if (_looks is null)
        {
            return true;
        }

        PlaneDots dots = _looks.Dots;
        var foam = new Color32(255, 255, 253, 210);
        for (int j = 0; j < 8; j++)
        {
            float side = (j & 1) == 0 ? -1f : 1f, speed = (1.5f + (0.6f * j) + _smoke.R()) * power;
            dots.Add(at + new Vector2(0f, 0.04f), new Vector2(side * speed, 0f), 1.1f + (0.5f * _smoke.R()), 0.35f * power + 0.2f, 0.8f * power + 0.3f, foam);
        }

        var spray = new Color32(240, 248, 255, 200);
        for (int j = 0; j < 4; j++)
        {
            dots.Add(at + new Vector2((1.2f * _smoke.R()) - 0.6f, 0.1f), new Vector2((3f * _smoke.R()) - 1.5f, (3f + (4f * _smoke.R())) * power), 0.45f + (0.3f * _smoke.R()),
                0.3f, 0.9f * power + 0.3f, spray);
        }

        return true;
    }

    internal void RoundReset()
    {
        _seaProbeCount = 0;
        _ringTokens = RingTokensAtStart;
        _seaRings = 0;
    }
}
