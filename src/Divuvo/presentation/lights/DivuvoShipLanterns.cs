using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// Hanging lanterns and lit windows of the built-in ships that have them, at fixed cells of the ship's picture.
/// A lantern burns from dusk, gutters for a moment and goes out for good when it gets wet (water in its point,
/// or under the sea) or when the point it hangs from is torn away from it.
/// </summary>
public sealed class DivuvoShipLanterns
{
    public const float WetOut = 0.12f;
    public const float GutterSeconds = 0.55f;

    /// <summary>One light of a ship: picture column, row and kind.</summary>
    public readonly record struct Spec(int X, int Y, DivuvoShipGlowKind Kind);

    /// <summary>The lights of every ship whose id starts with <see cref="Prefix"/>.</summary>
    public sealed record Entry(string Prefix, Spec[] Specs);

    /// <summary>The eight ships that carry lanterns, tried in order.</summary>
    public static readonly Entry[] Table =
    [
        new("galleon", [L(3, 33), L(7, 34), L(11, 33)]),
        new("pirate-frigate", [L(3, 22), L(6, 22), W(4, 15), W(6, 15), W(8, 15)]),
        new("chinese-junk", [R(3, 22), R(9, 21), R(63, 17)]),
        new("grand-banks-schooner", [W(13, 14), W(16, 14), W(18, 14), W(47, 14), W(49, 14), L(2, 16)]),
        new("house-barge", [W(14, 27), W(16, 27), W(24, 27), W(26, 27), W(29, 27), W(35, 27), W(38, 27),
            W(14, 19), W(16, 19), W(36, 19), W(38, 19)]),
        new("viking-longship", [L(5, 15), L(58, 16)]),
        new("sar-lifeboat", [W(17, 11), W(21, 11), W(24, 11), W(27, 11), R(19, 16)]),
        new("britannic", BritannicLights()),
    ];

    private readonly Spec[] _specs;
    private int[] _point = [];
    private int[] _anchor = [];
    private Vector2[] _rest = [];
    private float[] _gutter = [];
    private float[] _phase = [];
    private float _clock;

    private DivuvoShipLanterns(string shipId, Spec[] specs)
    {
        ShipId = shipId;
        _specs = specs;
    }

    public string ShipId { get; }

    public bool Bound { get; private set; }

    /// <summary>Lanterns that found a point of the ship.</summary>
    public int Placed { get; private set; }

    public int LitLastFrame { get; private set; }

    public int Count => _specs.Length;

    public Spec SpecAt(int lantern) => _specs[lantern];

    /// <summary>The ship point the lantern sits on, -1 when it found none.</summary>
    public int PointAt(int lantern) => _point[lantern];

    /// <summary>The point the lantern hangs from, -1 when it has none.</summary>
    public int AnchorAt(int lantern) => _anchor[lantern];

    /// <summary>-1 while the lantern burns, else the seconds it has guttered (out for good at <see cref="GutterSeconds"/>).</summary>
    public float GutterAt(int lantern) => _gutter[lantern];

    /// <summary>Brightness each lantern was given in the last frame (0 when dark).</summary>
    public float BrightnessAt(int lantern) => _brightness[lantern];

    private float[] _brightness = [];

    /// <summary>A new lantern set for the ship, or null when it carries none.</summary>
    public static DivuvoShipLanterns? For(string? shipId)
    {
        Spec[]? specs = SpecsOf(shipId);
        return specs is null || specs.Length == 0 ? null : new DivuvoShipLanterns(shipId ?? "", specs);
    }

    /// <summary>The lights of the first table entry whose prefix starts the lower-cased id, else null.</summary>
    public static Spec[]? SpecsOf(string? shipId)
    {
        string id = (shipId ?? "").ToLowerInvariant();
        foreach (Entry entry in Table)
        {
            if (id.StartsWith(entry.Prefix, StringComparison.Ordinal))
            {
                return entry.Specs;
            }
        }
        return null;
    }

    /// <summary>Finds each lantern's point (the nearest filled cell within two of its own) and the point it hangs
    /// from (two cells above, else two below).</summary>
    public void Bind(ReadOnlySpan<ShipRenderVertex> vertices, int count, int gridWidth, int gridHeight, ReadOnlySpan<int> pointOfCell)
    {
        Bound = true;
        Placed = 0;
        int n = _specs.Length;
        _point = new int[n];
        _anchor = new int[n];
        _rest = new Vector2[n];
        _gutter = new float[n];
        _phase = new float[n];
        _brightness = new float[n];
        Array.Fill(_point, -1);
        Array.Fill(_anchor, -1);
        Array.Fill(_gutter, -1f);
        if (gridWidth <= 1 || gridHeight <= 1 || pointOfCell.IsEmpty)
        {
            return;
        }
        for (int i = 0; i < n; i++)
        {
            _phase[i] = (float)((i * 0.618034 - Math.Floor(i * 0.618034)) * 2.0 * Math.PI);
            Spec spec = _specs[i];
            int best = -1, bestDistance = int.MaxValue;
            for (int dy = -2; dy <= 2; dy++)
            {
                for (int dx = -2; dx <= 2; dx++)
                {
                    int point = PointOfCell(spec.X + dx, spec.Y + dy, count, gridWidth, gridHeight, pointOfCell);
                    int d = dx * dx + dy * dy;
                    if (point >= 0 && d < bestDistance)
                    {
                        best = point;
                        bestDistance = d;
                    }
                }
            }
            if (best < 0)
            {
                continue;
            }
            _point[i] = best;
            int anchor = PointOfCell(spec.X, spec.Y - 2, count, gridWidth, gridHeight, pointOfCell);
            if (anchor < 0 || anchor == best)
            {
                anchor = PointOfCell(spec.X, spec.Y + 2, count, gridWidth, gridHeight, pointOfCell);
            }
            _anchor[i] = anchor == best ? -1 : anchor;
            Placed++;
        }
        Divuvo.Engine.Logging.Log.Info("DIVUVO_SHIP_LANTERNS bound ship=" + ShipId + " lanterns=" + n + " placed=" + Placed);
    }

    /// <summary>
    /// One frame: burns, gutters or keeps each lantern out and, when <paramref name="glow"/> is given, appends a
    /// quad for every lit one inside <paramref name="view"/> (centre x, centre y, half width, half height).
    /// </summary>
    public void Append(DivuvoShipGlow? glow, ReadOnlySpan<ShipRenderVertex> vertices, ReadOnlySpan<Vector3> positions, int count, float dt,
        float night, float pixelsPerMetre, Vector4 view, DivuvoShipWakeSea? seaLevelAt)
    {
        LitLastFrame = 0;
        if (!Bound)
        {
            return;
        }
        _clock += dt;
        float dusk = Math.Clamp((night - 0.15f) / 0.2f, 0f, 1f);
        count = Math.Min(count, Math.Min(vertices.Length, positions.Length));
        for (int i = 0; i < _specs.Length; i++)
        {
            _brightness[i] = 0f;
            int point = _point[i];
            if (point < 0 || point >= count)
            {
                continue;
            }
            Vector3 p = positions[point];
            if (_gutter[i] < 0f)
            {
                bool wet = vertices[point].Water > WetOut || (seaLevelAt is not null && p.Y < SeaLevel(seaLevelAt, p.X) - 0.25f);
                int anchor = _anchor[i];
                if (anchor >= 0 && anchor < count && !wet)
                {
                    Vector3 a = positions[anchor];
                    float d = MathF.Sqrt((a.X - p.X) * (a.X - p.X) + (a.Y - p.Y) * (a.Y - p.Y));
                    if (_rest[i] == Vector2.Zero)
                    {
                        _rest[i] = new Vector2(MathF.Max(d, 0.5f), 0f);
                    }
                    else if (d > 2.2f * _rest[i].X)
                    {
                        _gutter[i] = 0f;
                    }
                }
                else if (wet)
                {
                    _gutter[i] = 0f;
                }
            }
            if (_gutter[i] >= 0f && _gutter[i] < GutterSeconds)
            {
                _gutter[i] += dt;
            }
            if (_gutter[i] >= GutterSeconds)
            {
                continue;
            }
            float b = _gutter[i] < 0f ? dusk : (int)MathF.Floor(_gutter[i] / 0.11f) % 2 == 0 ? dusk * 1.15f : dusk * 0.12f;
            if (b <= 0.01f)
            {
                continue;
            }
            b *= 0.9f + 0.1f * MathF.Sin(7.3f * _clock + _phase[i]) * MathF.Sin(3.1f * _clock + 2f * _phase[i]);
            _brightness[i] = b;
            LitLastFrame++;
            if (glow is not null && MathF.Abs(p.X - view.X) <= view.Z && MathF.Abs(p.Y - view.Y) <= view.W)
            {
                glow.AppendLamp(p, _specs[i].Kind, b, night, pixelsPerMetre, Vector2.Zero);
            }
        }
    }

    private static float SeaLevel(DivuvoShipWakeSea seaLevelAt, float x) => seaLevelAt(x, out float y) ? y : float.NegativeInfinity;

    private static int PointOfCell(int x, int y, int count, int width, int height, ReadOnlySpan<int> pointOfCell)
    {
        if (x < 0 || y < 0 || x >= width || y >= height)
        {
            return -1;
        }
        long cell = x + (long)y * width;
        if (cell >= pointOfCell.Length)
        {
            return -1;
        }
        int point = pointOfCell[(int)cell];
        return point >= 0 && point < count ? point : -1;
    }

    private static Spec L(int x, int y) => new(x, y, DivuvoShipGlowKind.Lantern);

    private static Spec W(int x, int y) => new(x, y, DivuvoShipGlowKind.Window);

    private static Spec R(int x, int y) => new(x, y, DivuvoShipGlowKind.Red);

    private static Spec G(int x, int y) => new(x, y, DivuvoShipGlowKind.Green);

    // The liner's green lights: a row along the deck, broken by three stacks of three.
    private static Spec[] BritannicLights()
    {
        var lights = new List<Spec>(33);
        foreach (int x in (int[])[7, 16, 26])
        {
            lights.Add(G(x, 18));
        }
        void Stack(int x)
        {
            lights.Add(G(x, 20));
            lights.Add(G(x, 18));
            lights.Add(G(x, 16));
        }
        Stack(28);
        for (int x = 31; x <= 101; x += 10)
        {
            lights.Add(G(x, 18));
        }
        Stack(104);
        for (int x = 106; x <= 183; x += 11)
        {
            lights.Add(G(x, 18));
        }
        Stack(185);
        foreach (int x in (int[])[188, 199, 210, 221])
        {
            lights.Add(G(x, 18));
        }
        lights.Add(G(123, 32));
        return [.. lights];
    }
}
