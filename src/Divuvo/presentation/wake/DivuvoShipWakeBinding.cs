using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// Binds the selected ship's wake emitters to its points and drives the wake each frame. Emitter points are
/// given in the pixel cells of the exterior picture; each is anchored to the nearest drawn point and turned with
/// the hull by a second point eight cells ahead, so the bubbles stay at the screw while the ship heels. The wake
/// runs only while the ship is afloat, upright and not sinking.
/// </summary>
public sealed class DivuvoShipWakeBinding
{
    public const float ShipWakeMaxHeelDegrees = 65f;
    public const int ShipWakeAheadCells = 8;
    public const float ShipWakeTornShare = 0.35f;
    public const float ShipWakeSinkingShare = 0.3f;
    public const float ShipWakeAfloatShare = 0.1f;
    public const string ShipWakeTag = "DIVUVO_SHIP_WAKE";

    /// <summary>The id a ship built in the shipyard sails under (the shipyard's player ship).</summary>
    public const string YardShipId = "shipyard-player-1";

    /// <summary>Bow x below cos 65°: the ship is turned too far from level to leave a wake.</summary>
    public const float MinimumBowX = 0.42261824f;

    private readonly DivuvoShipWakeTable _table;
    private int[] _anchor = [];
    private int[] _ahead = [];
    private Vector2[] _offset = [];
    private float[] _rest = [];
    private float[] _restAngle = [];
    private float[] _restMetres = [];
    private Vector2[] _points = [];
    private Vector2[] _anchorSeen = [];
    private Vector2[] _pointBows = [];
    private bool[] _pointValid = [];
    private ulong _session;
    private string? _boundShip;
    private ulong _boundDefinition;

    public DivuvoShipWakeBinding(DivuvoShipWakeTable table)
    {
        _table = table ?? throw new ArgumentNullException(nameof(table));
    }

    public DivuvoShipWakeDriver? Driver { get; private set; }

    /// <summary>The sinking latch: set above 30 % wet points, cleared below 10 %.</summary>
    public bool Sinking { get; private set; }

    public bool Allowed { get; private set; }

    public bool EnginesRun { get; private set; }

    public ReadOnlySpan<Vector2> Points => _points;

    public ReadOnlySpan<bool> PointValid => _pointValid;

    public static bool TryParseShipWakeKind(string kind, out DivuvoShipWakeDriver.EmitterKind result)
    {
        (bool ok, result) = kind switch
        {
            "propeller" => (true, DivuvoShipWakeDriver.EmitterKind.Propeller),
            "waterjet" => (true, DivuvoShipWakeDriver.EmitterKind.Waterjet),
            "paddle" => (true, DivuvoShipWakeDriver.EmitterKind.Paddle),
            "stern" => (true, DivuvoShipWakeDriver.EmitterKind.Stern),
            "keel" => (true, DivuvoShipWakeDriver.EmitterKind.Keel),
            "bow" => (true, DivuvoShipWakeDriver.EmitterKind.Bow),
            _ => (false, DivuvoShipWakeDriver.EmitterKind.Propeller),
        };
        return ok;
    }

    public static bool IsFiniteShipWakePoint(float x, float y) => float.IsFinite(x) && float.IsFinite(y) && MathF.Abs(x) < 100000f && MathF.Abs(y) < 100000f;

    /// <summary>The drawn point nearest (in picture space) to (<paramref name="u"/>, <paramref name="v"/>); the first of equals wins; 0 without one.</summary>
    public static int NearestShipUv(ReadOnlySpan<ShipRenderVertex> vertices, ReadOnlySpan<bool> drawn, float u, float v)
    {
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < vertices.Length; i++)
        {
            if (!drawn[i])
            {
                continue;
            }
            float du = vertices[i].U - u, dv = vertices[i].V - v;
            float d = du * du + dv * dv;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// One frame of the wake: binds when the ship changed, resolves where each emitter is, steps the driver and
    /// the bubbles. <paramref name="shipSize"/> is the ship's picture size in cells.
    /// </summary>
    public void Update(DivuvoPresentationFrame frame, ReadOnlySpan<Vector3> positions, string shipId, Vector2 shipSize, float dt, bool paused,
        DivuvoShipWakeSea? seaAt, DivuvoShipWake wake, float daylight, Vector4 nightTint, bool underWater = false)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(wake);
        ulong session = frame.Info.Stamp.SessionId;
        // Kept: the wake follows the session of the frame it presents, as the view draws before the list is told; the same ship
        // launched again keeps its id, so without this the old run's bubbles and sinking would stay on the new hull.
        if (session != _session)
        {
            _session = session;
            wake.Clear();
            _boundShip = null;
            Driver = null;
            Sinking = false;
        }
        if (!string.Equals(shipId, _boundShip, StringComparison.Ordinal) || frame.PrimaryShip.DefinitionHash != _boundDefinition)
        {
            Bind(frame, positions.Length, shipId, shipSize);
        }
        if (Driver is not null)
        {
            DivuvoShipWakeDriver.Frame input = ResolveShipWakeFrame(frame, positions, dt, paused || underWater);
            Driver.Step(input, _points, _pointBows, _pointValid, seaAt, wake);
        }
        wake.Step(dt, seaAt, daylight, nightTint);
    }

    /// <summary>
    /// Where the screw of a ship built in the shipyard sits, in picture cells from the left and from the top: a
    /// short way in from the stern end (4 % of the length, 1.2 to 4 cells) and <paramref name="radius"/> (at least
    /// 0.6) cells above the hull's lowest point there. A ship four cells long or less has none.
    /// </summary>
    public static bool TryFindYardScrew(ReadOnlySpan<ShipRenderVertex> vertices, float gridWidth, float gridHeight, float radius, out Vector2 screw)
    {
        screw = default;
        if (vertices.IsEmpty)
        {
            return false;
        }
        float umin = float.PositiveInfinity, vmin = float.PositiveInfinity, umax = float.NegativeInfinity;
        foreach (ShipRenderVertex p in vertices)
        {
            umin = MathF.Min(umin, p.U);
            vmin = MathF.Min(vmin, p.V);
            umax = MathF.Max(umax, p.U);
        }
        float length = (umax - umin) * gridWidth;
        if (!(length > 4f))
        {
            return false;
        }
        float x = umin * gridWidth + Math.Clamp(length * 0.04f, 1.2f, 4f);
        float bottom = float.PositiveInfinity;
        foreach (ShipRenderVertex p in vertices)
        {
            if (MathF.Abs(p.U * gridWidth - x) <= 1.5f)
            {
                bottom = MathF.Min(bottom, p.V * gridHeight);
            }
        }
        if (float.IsPositiveInfinity(bottom))
        {
            bottom = vmin * gridHeight;
        }
        screw = new Vector2(x, gridHeight - (MathF.Max(radius, 0.6f) + bottom));
        return true;
    }

    private void Bind(DivuvoPresentationFrame frame, int positionCount, string shipId, Vector2 size)
    {
        _boundShip = shipId;
        _boundDefinition = frame.PrimaryShip.DefinitionHash;
        Driver = null;
        int count = frame.VertexCount;
        float w = size.X, h = size.Y;
        if (count < 3 || positionCount != count || !(w > 0f) || !(h > 0f) || !float.IsFinite(w) || !float.IsFinite(h))
        {
            return;
        }
        if (string.Equals(shipId, YardShipId, StringComparison.Ordinal))
        {
            BindYardShip(frame, shipId, w, h);
            return;
        }
        if (!_table.TryResolve(shipId, out DivuvoShipWakeShip ship, out DivuvoShipWakeFeel feel))
        {
            return;
        }
        var kinds = new List<DivuvoShipWakeDriver.EmitterKind>();
        var radii = new List<float>();
        var shares = new List<float>();
        var paddles = new List<int>();
        var firsts = new List<int>();
        var counts = new List<int>();
        var wakePoints = new List<Vector2>();
        foreach (DivuvoShipWakeEmitter e in ship.Emitters)
        {
            if (!TryParseShipWakeKind(e.Kind, out DivuvoShipWakeDriver.EmitterKind kind))
            {
                continue;
            }
            kinds.Add(kind);
            radii.Add(e.Radius);
            shares.Add(e.Share);
            paddles.Add(e.Paddles);
            firsts.Add(wakePoints.Count);
            if (kind == DivuvoShipWakeDriver.EmitterKind.Keel && e.Line.Length > 3)
            {
                for (int i = 0; i + 1 < e.Line.Length; i += 2)
                {
                    wakePoints.Add(new Vector2(e.Line[i], e.Line[i + 1]));
                }
                counts.Add(e.Line.Length / 2);
            }
            else
            {
                wakePoints.Add(new Vector2(e.X, e.Y));
                counts.Add(1);
            }
        }
        int gridW = (int)Math.Round(w, MidpointRounding.ToEven), gridH = (int)Math.Round(h, MidpointRounding.ToEven);
        if (ship.GridWidth != gridW || ship.GridHeight != gridH)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0} grid mismatch ship={1} table={2}x{3} ship={4}x{5}",
                ShipWakeTag, shipId, ship.GridWidth, ship.GridHeight, w, h));
            return;
        }
        if (kinds.Count == 0)
        {
            return;
        }
        Anchor(frame, shipId, w, h, feel, kinds.ToArray(), radii.ToArray(), shares.ToArray(), paddles.ToArray(), firsts.ToArray(), counts.ToArray(),
            wakePoints);
    }

    // A ship built in the shipyard has no row in the table: one screw at its stern, with the yard's feel and radius.
    private void BindYardShip(DivuvoPresentationFrame frame, string shipId, float w, float h)
    {
        DivuvoShipWakeTable.YardSettings yard = _table.Yard;
        if (!_table.TryGetFeel(yard.Feel, out DivuvoShipWakeFeel feel)
            || !TryFindYardScrew(frame.Vertices.AsSpan(0, frame.VertexCount), w, h, yard.Radius, out Vector2 screw))
        {
            return;
        }
        Anchor(frame, shipId, w, h, feel, [DivuvoShipWakeDriver.EmitterKind.Propeller], [yard.Radius], [1f], [0], [0], [1], [screw]);
    }

    private void Anchor(DivuvoPresentationFrame frame, string shipId, float w, float h, DivuvoShipWakeFeel feel, DivuvoShipWakeDriver.EmitterKind[] kinds,
        float[] radii, float[] shares, int[] paddles, int[] firsts, int[] counts, List<Vector2> wakePoints)
    {
        int count = frame.VertexCount;
        ReadOnlySpan<ShipRenderVertex> vertices = frame.Vertices.AsSpan(0, count);
        var drawn = new bool[count];
        foreach (uint t in frame.Triangles.AsSpan(0, frame.TriangleIndexCount))
        {
            if (t < (uint)count)
            {
                drawn[t] = true;
            }
        }
        int n = wakePoints.Count;
        _anchor = new int[n];
        _ahead = new int[n];
        _offset = new Vector2[n];
        _rest = new float[n];
        _restAngle = new float[n];
        _restMetres = new float[n];
        float cellMetres = CellMetres(vertices, drawn, w);
        _points = new Vector2[n];
        _anchorSeen = new Vector2[n];
        _pointBows = new Vector2[n];
        _pointValid = new bool[n];
        for (int j = 0; j < n; j++)
        {
            (float x, float y) = (wakePoints[j].X, wakePoints[j].Y);
            float v = 1f - y / h;
            int anchor = NearestShipUv(vertices, drawn, x / w, v);
            int ahead = NearestShipUv(vertices, drawn, MathF.Min((x + ShipWakeAheadCells) / w, 1f), v);
            if (ahead == anchor)
            {
                ahead = NearestShipUv(vertices, drawn, MathF.Max((x - ShipWakeAheadCells) / w, 0f), v);
            }
            ShipRenderVertex a = vertices[anchor], b = vertices[ahead];
            var rest = new Vector2(w * b.U - w * a.U, h * b.V - h * a.V);
            _anchor[j] = anchor;
            _ahead[j] = ahead;
            _rest[j] = rest.Length();
            _restAngle[j] = MathF.Atan2(rest.Y, rest.X);
            _restMetres[j] = Math.Max(rest.Length() * cellMetres, 1e-3f);
            _offset[j] = new Vector2(x - w * a.U, h * v - h * a.V) * cellMetres;
        }
        float umin = float.PositiveInfinity, umax = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            if (drawn[i])
            {
                umin = MathF.Min(umin, vertices[i].U);
                umax = MathF.Max(umax, vertices[i].U);
            }
        }
        float shipLength = (umax > umin ? umax - umin : 1f) * w;
        uint seed = unchecked((uint)frame.Info.Stamp.SessionId * 0x9e3779b1u) | 1u;
        Driver = new DivuvoShipWakeDriver(feel, shipLength, kinds, radii, shares, paddles, firsts, counts, seed);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} bound ship={1} feel={2} emitters={3} points={4} grid={5}x{6}",
            ShipWakeTag, shipId, feel.Id, kinds.Length, n, w, h));
    }

    // Offsets are measured in picture cells; the hull's points sit one structural cell apart in metres, which the
    // median neighbour distance in picture space gives.
    private static float CellMetres(ReadOnlySpan<ShipRenderVertex> vertices, bool[] drawn, float w)
    {
        var samples = new List<float>(64);
        for (int i = 1; i < vertices.Length && samples.Count < 64; i++)
        {
            if (!drawn[i] || !drawn[i - 1])
            {
                continue;
            }
            float du = (vertices[i].U - vertices[i - 1].U) * w;
            float dx = vertices[i].X - vertices[i - 1].X, dy = vertices[i].Y - vertices[i - 1].Y;
            float metres = MathF.Sqrt(dx * dx + dy * dy);
            if (MathF.Abs(du) > 0.5f && metres > 1e-3f)
            {
                samples.Add(metres / MathF.Abs(du));
            }
        }
        if (samples.Count == 0)
        {
            return 0.5f;
        }
        samples.Sort();
        return samples[samples.Count / 2];
    }

    private DivuvoShipWakeDriver.Frame ResolveShipWakeFrame(DivuvoPresentationFrame frame, ReadOnlySpan<Vector3> positions, float dt, bool paused)
    {
        Vector2 bowSum = Vector2.Zero;
        int valid = 0;
        for (int j = 0; j < _points.Length; j++)
        {
            _pointValid[j] = false;
            if (_anchor[j] >= positions.Length || _ahead[j] >= positions.Length)
            {
                continue;
            }
            Vector3 pa3 = positions[_anchor[j]], pb3 = positions[_ahead[j]];
            if (!IsFiniteShipWakePoint(pa3.X, pa3.Y) || !IsFiniteShipWakePoint(pb3.X, pb3.Y))
            {
                continue;
            }
            var pa = new Vector2(pa3.X, pa3.Y);
            var pb = new Vector2(pb3.X, pb3.Y);
            float angle = 0f;
            if (_rest[j] > 0.5f)
            {
                Vector2 d = pb - pa;
                // A hull torn between the two points stretches or shrinks them apart: that emitter is gone.
                if (MathF.Abs(d.Length() / _restMetres[j] - 1f) > ShipWakeTornShare)
                {
                    continue;
                }
                angle = MathF.Atan2(d.Y, d.X) - _restAngle[j];
            }
            (float s, float c) = MathF.SinCos(angle);
            Vector2 o = _offset[j];
            _points[j] = pa + new Vector2(c * o.X - s * o.Y, s * o.X + c * o.Y);
            _anchorSeen[j] = pa;
            _pointBows[j] = new Vector2(c, s);
            _pointValid[j] = true;
            bowSum += _pointBows[j];
            valid++;
        }
        Vector2 bow = valid > 0 && bowSum.LengthSquared() > 1e-6f ? Vector2.Normalize(bowSum) : new Vector2(1f, 0f);
        Telemetry telemetry = frame.Telemetry;
        uint positionCount = frame.PrimaryShip.PositionCount;
        if (positionCount != 0)
        {
            float share = telemetry.WetPointCount / (float)positionCount;
            if (!Sinking && share > ShipWakeSinkingShare)
            {
                Sinking = true;
            }
            else if (Sinking && share < ShipWakeAfloatShare)
            {
                Sinking = false;
            }
        }
        Allowed = valid > 0 && bow.X >= MinimumBowX && !Sinking && !paused && dt > 0f;
        EnginesRun = telemetry.PrimaryTelegraphCount != 0 && telemetry.ControllerPowered != 0;
        return new DivuvoShipWakeDriver.Frame(dt, bow, new Vector2(telemetry.ShipMeanVelocityX, telemetry.ShipMeanVelocityY),
            telemetry.SignedEngineThrust, MathF.Abs(telemetry.EngineAbsRpm), Allowed, EnginesRun);
    }
}
