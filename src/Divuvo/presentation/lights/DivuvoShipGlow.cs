/*
 * Finds the lamps of a ship in its render stream and draws each lit one in view as an additive
 * glow quad. Update drives the work: a new session or point count rebuilds the grid through
 * BuildGrid, a due Scan adds lamps to parallel arrays, and AppendLamp writes quads into a vertex
 * buffer that Upload hands to the mesh. Lamps are only added until ForgetGrid empties the tables;
 * one that goes dark keeps its entry. Lanterns append to the same buffer after the lamps, so both
 * share the MaxQuads limit. Crew heads have to be set before Update to show in that frame's
 * portholes.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The ship's lamps shining at dusk and at night. The ship data lists no lamps, so they are found in the render
/// stream: once per ship the points are laid on the pixel grid of the exterior picture; every quarter second the
/// Light values are scanned for points that stand out like lamps (the same light at two scans, brighter than
/// every neighbour cell); every frame one glow quad per lit lamp is written into one dynamic mesh, sized and
/// tinted by kind and by how dark the sky is, with a short afterglow when a lamp dies.
/// </summary>
public sealed class DivuvoShipGlow : IDisposable
{
    public const string ShaderName = "Pelwick/Ship Glow";
    public const string ShaderPath = "Shaders/Pelwick/PelwickShipGlow";
    public const int SortingOrder = 18;
    public const int MaxQuads = 4096;
    public const float ScanSeconds = 0.25f;
    public const float LitFloor = 0.05f;
    /// <summary>
    /// Below this light a known lamp counts as out. It lies under LitFloor, so a lamp needs more
    /// light to be found than to stay lit.
    /// </summary>
    public const float OutFloor = 0.02f;
    public const float AfterglowSeconds = 0.06f;
    /// <summary>
    /// Upper end of the brightness scale stored in vertex alpha: 2.5 becomes 255, so a lamp at its
    /// normal light of 1.0 becomes 102.
    /// </summary>
    public const float MaxBrightness = 2.5f;
    /// <summary>
    /// Metres at which the light cone of a deck lamp has fallen to nothing; LitByCone takes the
    /// fall as linear.
    /// </summary>
    public const float DeckLampReach = 5.5f;
    public const float MastLampReach = 9.5f;
    public const float ConeSlack = 0.015f;
    /// <summary>
    /// Divides the scan's two tests: points up to this light are judged as sharp spikes and may
    /// become portholes, brighter ones as deck or mast lamps with a gentle falloff.
    /// </summary>
    public const float SpikeLight = 0.34f;

    private static readonly int s_daylight = ShaderProperty.PropertyToID("_PelwickDaylight");
    private static readonly int s_nightTint = ShaderProperty.PropertyToID("_PelwickNightTint");

    private readonly Mesh _mesh;
    private readonly DivuvoPresenterObject _view;
    private readonly DivuvoShipGlowVertex[] _vertices = new DivuvoShipGlowVertex[MaxQuads * 4];
    /// <summary>
    /// Grid cell of each point, or -1 when the point has none. It grows together with _isLamp and
    /// _candidate, so one length check covers all three.
    /// </summary>
    private int[] _cellOfPoint = [];
    /// <summary>
    /// The reverse table, row by row (x + y * width), with -1 for an empty cell. It may be longer
    /// than the current grid, so only the first width * height entries count.
    /// </summary>
    private int[] _pointOfCell = [];
    private bool[] _isLamp = [];
    /// <summary>
    /// Light of a point that passed the lamp test at the previous scan; 0 means it did not.
    /// </summary>
    private float[] _candidate = [];
    /// <summary>
    /// This array and the next three are parallel: one index is one lamp, and only entries below
    /// _lampCount are current.
    /// </summary>
    private readonly int[] _lampPoint = new int[MaxQuads];
    private readonly DivuvoShipGlowKind[] _lampKind = new DivuvoShipGlowKind[MaxQuads];
    /// <summary>
    /// Light at the moment the lamp was accepted. Later light is divided by it, so 1.0 means as
    /// bright as when found.
    /// </summary>
    private readonly float[] _lampNominal = new float[MaxQuads];
    private readonly float[] _lampShown = new float[MaxQuads];
    private readonly List<int> _spikes = [];
    private readonly float[] _sample = new float[65536];
    private ulong _sessionId;
    /// <summary>
    /// -1 never equals a real count, so the next visible update builds the grid.
    /// </summary>
    private int _pointCount = -1;
    private int _gridWidth;
    private int _gridHeight;
    private bool _gridValid;
    private float _cellMetres = 1f;
    private int _lampCount;
    private int _scans;
    private float _scanClock;
    /// <summary>
    /// Most lamps lit in one frame since the grid was forgotten; it only falls back in ForgetGrid.
    /// </summary>
    private int _litPeak;

    /// <summary>
    /// Throws when the shader cannot be found, so a constructed glow always has a material.
    /// Daylight starts at 1, which means no night.
    /// </summary>
    public DivuvoShipGlow(ShaderRegistry shaders)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        shaders.TryLoad(ShaderPath);
        Shader shader = shaders.Find(ShaderName) ?? throw new InvalidOperationException("Missing ship glow shader: " + ShaderName);
        Material = new Material(shader) { Name = "Ship Glow (Runtime)", Blend = BlendMode.Additive };
        Material.SetFloat(s_daylight, 1f);
        Material.SetVector(s_nightTint, new Vector4(0f, 0f, 0f, 1f));
        // A vertex takes 12 + 4 + 8 + 8 + 8 = 40 bytes in this order, and DivuvoShipGlowVertex has
        // to match it.
        _mesh = DivuvoQuadMesh.Create("Ship Glow Mesh", MaxQuads,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 2, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord2, VertexAttributeFormat.Float32, 2, 0));
        _view = new DivuvoPresenterObject("Ship Glow Mesh", _mesh, Material, SortingOrder);
    }

    /// <summary>
    /// The night tint is written only once by this class, in the constructor; a holder of this
    /// material can change it from outside.
    /// </summary>
    public Material Material { get; }

    public int LampCount => _lampCount;
    public int QuadsLastFrame { get; private set; }
    public int LitLastFrame { get; private set; }
    /// <summary>
    /// During Update this still holds the previous frame's count, which the scan pause relies on;
    /// afterwards it equals LitLastFrame.
    /// </summary>
    public int LitLastFrameBefore { get; private set; }
    public int PortholeCount { get; private set; }
    public int DeckLampCount { get; private set; }
    public int MastLampCount { get; private set; }
    public float NightLastFrame { get; private set; }
    public int FiguresLastFrame { get; private set; }
    public bool GridValid => _gridValid;

    /// <summary>The hanging lanterns of the shown ship, or null when it has none.</summary>
    public DivuvoShipLanterns? Lanterns { get; set; }

    /// <summary>The crew heads whose silhouettes pass the portholes.</summary>
    public DivuvoShipGlowHeads Heads { get; } = new();

    /// <summary>The crew heads (world x, y) for this frame's porthole figures.</summary>
    public void SetHeads(Vector2[] heads, int count) => Heads.SetHeads(heads, count);
    public int GridWidth => _gridWidth;
    public int GridHeight => _gridHeight;

    /// <summary>One line of the glow's state for diagnostics.</summary>
    public string Summary(double millisecondsPerFrame) => string.Format(CultureInfo.InvariantCulture,
        "lamps={0} porthole={1} deck={2} mast={3} lit={4} quads={5} night={6:0.00} lanterns={7}/{8} ms={9:0.000}",
        _lampCount, PortholeCount, DeckLampCount, MastLampCount, LitLastFrame, QuadsLastFrame, NightLastFrame,
        Lanterns?.LitLastFrame ?? 0, Lanterns?.Count ?? 0, millisecondsPerFrame);

    /// <summary>
    /// Valid for 0 to LampCount - 1. Higher indices inside the array return stale entries instead
    /// of throwing.
    /// </summary>
    public int LampPointAt(int lamp) => _lampPoint[lamp];

    public float LampShownAt(int lamp) => _lampShown[lamp];

    public DivuvoShipGlowKind LampKindAt(int lamp) => _lampKind[lamp];

    /// <summary>How much night there is: 0 in daylight above 0.78, 1 below 0.36.</summary>
    public static float NightOf(float daylight) => Math.Clamp((0.78f - daylight) / 0.42f, 0f, 1f);

    /// <summary>
    /// One frame: <paramref name="vertices"/> is the snapshot's render stream, <paramref name="positions"/> the drawn
    /// position of every point, <paramref name="view"/> the visible rectangle (centre x, centre y, half width, half height).
    /// </summary>
    public void Update(ulong sessionId, ReadOnlySpan<ShipRenderVertex> vertices, ReadOnlySpan<Vector3> positions, float dt, float daylight,
        Vector4 view, float pixelsPerMetre, bool hidden, ReadOnlySpan<uint> triangles, int triangleIndexCount,
        DivuvoShipWakeSea? seaLevelAt = null)
    {
        ObjectDisposedException.ThrowIf(_view.IsDisposed, this);
        QuadsLastFrame = 0;
        LitLastFrame = 0;
        FiguresLastFrame = 0;
        // Both spans are read with the same point index, so the shorter one sets the limit.
        int pointCount = Math.Min(vertices.Length, positions.Length);
        if (hidden || pointCount < 16)
        {
            // Lamps and grid survive a hidden frame; only the drawing stops, and the next visible
            // update goes on with them.
            Upload(0, view);
            _view.Renderer.Enabled = false;
            return;
        }
        // Kept: the grid indexes one ship's points; a new session's ship of the same size would keep the old hull's cells.
        if (sessionId != _sessionId || pointCount != _pointCount)
        {
            // Has to come before the two assignments, because it sets _pointCount to -1. Storing
            // the new count even when BuildGrid fails keeps the build from being repeated every
            // frame.
            ForgetGrid();
            _sessionId = sessionId;
            _pointCount = pointCount;
            BuildGrid(vertices, pointCount, triangles, triangleIndexCount);
            // Makes the first scan due in this same frame. Lamps still appear only at the second
            // scan, a quarter second later.
            _scanClock = ScanSeconds;
        }
        if (Lanterns is { Bound: false })
        {
            // Runs after BuildGrid so the lanterns get this ship's cells. Without a valid grid
            // they receive an empty table.
            Lanterns.Bind(vertices, pointCount, _gridWidth, _gridHeight, _gridValid ? _pointOfCell : []);
        }
        _scanClock += dt;
        // No new lamps are sought while fewer than 60 % of the peak are lit: with a peak of 10 and
        // 5 lit last frame, 6 > 5 pauses the scan. A peak of 7 or less never pauses it. The clock
        // runs on meanwhile, so a scan follows as soon as the lamps are back.
        bool lightsWentOut = _litPeak > 7 && _litPeak * 0.6f > LitLastFrameBefore;
        if (!lightsWentOut && _gridValid && _scanClock >= ScanSeconds)
        {
            _scanClock = 0f;
            Scan(vertices, positions, pointCount);
        }
        Material.SetFloat(s_daylight, daylight);
        float night = NightOf(daylight);
        NightLastFrame = night;
        // Keeps the division in AppendLamp away from zero when the zoom is zero or tiny.
        float ppm = MathF.Max(pixelsPerMetre, 0.5f);
        for (int lamp = 0; lamp < _lampCount; lamp++)
        {
            int point = _lampPoint[lamp];
            float light = vertices[point].Light;
            float target = light < OutFloor ? 0f : MathF.Min(light / MathF.Max(_lampNominal[lamp], LitFloor), MaxBrightness);
            float shown = _lampShown[lamp];
            float decayed = shown - dt / AfterglowSeconds;
            // Brightening is immediate, dimming is limited to dt / AfterglowSeconds per frame. A
            // lamp at 1.0 that goes out with dt 0.015 shows 0.75, then 0.5, and is dark after 0.06
            // seconds.
            shown = target >= shown || target > decayed ? target : decayed;
            _lampShown[lamp] = shown;
            if (shown <= 0.01f)
            {
                continue;
            }
            // Counted before the view test, so lamps leaving the picture do not look like lamps
            // going out and pause the scan.
            LitLastFrame++;
            Vector3 at = positions[point];
            if (MathF.Abs(at.X - view.X) > view.Z || MathF.Abs(at.Y - view.Y) > view.W)
            {
                continue;
            }
            // Y is the weight of the head and X its sideways offset; zero weight means nobody
            // stands before the porthole.
            Vector2 figure = _lampKind[lamp] == DivuvoShipGlowKind.Porthole ? Heads.FigureAt(at) : Vector2.Zero;
            if (figure.Y > 0f)
            {
                FiguresLastFrame++;
            }
            AppendLamp(at, _lampKind[lamp], shown, night, ppm, figure);
        }
        // Lanterns are drawn with the lamps but are not lamps: the lit count and its peak leave them out.
        Lanterns?.Append(this, vertices, positions, pointCount, dt, night, ppm, view, seaLevelAt);
        LitLastFrameBefore = LitLastFrame;
        _litPeak = Math.Max(_litPeak, LitLastFrame);
        Upload(QuadsLastFrame, view);
        _view.Renderer.Enabled = QuadsLastFrame > 0;
    }

    /// <summary>Drops the grid, the lamps and the lanterns, so the next update rebuilds them.</summary>
    public void Forget()
    {
        ForgetGrid();
        // Update rebuilds only the grid and the lamps; lanterns return when the caller assigns a
        // set.
        Lanterns = null;
    }

    private void ForgetGrid()
    {
        // The count of -1 forces the rebuild. _isLamp and _candidate keep old values here and are
        // cleared by BuildGrid.
        _pointCount = -1;
        _gridValid = false;
        _lampCount = 0;
        _scans = 0;
        _litPeak = 0;
        LitLastFrameBefore = 0;
        PortholeCount = DeckLampCount = MastLampCount = 0;
    }

    /// <summary>
    /// Lasts only until the next Update that writes a quad, which enables the renderer again.
    /// </summary>
    public void Hide() => _view.Renderer.Enabled = false;

    /// <summary>Appends one glow quad; the kinds' sizes, colours and shape values are fixed.</summary>
    public void AppendLamp(Vector3 at, DivuvoShipGlowKind kind, float brightness, float night, float pixelsPerMetre, Vector2 figure)
    {
        // Quads beyond the limit are dropped silently. Lamps are written first, so lanterns lose
        // out when the buffer is full.
        if (QuadsLastFrame >= MaxQuads)
        {
            return;
        }
        (byte r, byte g, byte b, float shape, float daySize, float nightSize, float leastPixels, float leastMetres) = kind switch
        {
            DivuvoShipGlowKind.Porthole => ((byte)255, (byte)196, (byte)112, 0.5f, 1.7f, 4.8f, 1.7f, 0.27f),
            DivuvoShipGlowKind.DeckLamp => ((byte)255, (byte)234, (byte)170, 0.7f, 2.0f, 5.5f, 2.2f, 0.42f),
            DivuvoShipGlowKind.MastLamp => ((byte)255, (byte)244, (byte)205, 0.85f, 2.2f, 6.5f, 2.5f, 0.48f),
            DivuvoShipGlowKind.Window => ((byte)255, (byte)206, (byte)120, 0.55f, 1.4f, 2.4f, 2.6f, 0.62f),
            DivuvoShipGlowKind.Red => ((byte)255, (byte)92, (byte)60, 0.75f, 1.8f, 5.0f, 2.3f, 0.45f),
            DivuvoShipGlowKind.Green => ((byte)90, (byte)255, (byte)140, 0.7f, 1.8f, 5.0f, 2.2f, 0.42f),
            _ => ((byte)255, (byte)204, (byte)110, 0.8f, 1.9f, 5.5f, 2.3f, 0.45f),
        };
        float n = Math.Clamp(night, 0f, 1f);
        if (kind is DivuvoShipGlowKind.Porthole or DivuvoShipGlowKind.Window)
        {
            // Portholes and windows are dimmed to 42 % in full daylight and reach full brightness
            // at full night.
            brightness *= 0.42f + 0.58f * n;
        }
        // The lamp's size in metres, raised when zoomed out so it keeps a least size on screen: a
        // porthole is 0.27 m at 10 pixels per metre, but 1.7 / 4 = 0.425 m at 4.
        float size = MathF.Max(leastMetres, leastPixels / pixelsPerMetre);
        // The quad's half width as a multiple of the lamp size, blended from day to night. A
        // porthole of 0.27 m reaches 0.27 * 4.8 = 1.296 m at full night.
        float factor = daySize + n * (nightSize - daySize);
        float half = size * factor;
        double scaled = Math.Round(brightness / MaxBrightness * 255.0, MidpointRounding.ToEven);
        // Alpha stays at least 1, and a brightness that is not finite also gives 1, since casting
        // it to a byte would be meaningless.
        byte alpha = double.IsFinite(scaled) ? (byte)Math.Clamp(scaled, 1.0, 255.0) : (byte)1;
        var colour = new Color32(r, g, b, alpha);
        // X is the share of the half width that the lamp itself fills, for example 1 / 4.8 = 0.21
        // for a porthole at full night.
        var shapeValue = new Vector2(1f / factor, shape);
        int v = QuadsLastFrame * 4;
        _vertices[v] = new DivuvoShipGlowVertex { Position = new Vector3(at.X - half, at.Y - half, at.Z), Color = colour, Corner = new Vector2(-1f, -1f), Shape = shapeValue, Figure = figure };
        _vertices[v + 1] = new DivuvoShipGlowVertex { Position = new Vector3(at.X - half, at.Y + half, at.Z), Color = colour, Corner = new Vector2(-1f, 1f), Shape = shapeValue, Figure = figure };
        _vertices[v + 2] = new DivuvoShipGlowVertex { Position = new Vector3(at.X + half, at.Y + half, at.Z), Color = colour, Corner = new Vector2(1f, 1f), Shape = shapeValue, Figure = figure };
        _vertices[v + 3] = new DivuvoShipGlowVertex { Position = new Vector3(at.X + half, at.Y - half, at.Z), Color = colour, Corner = new Vector2(1f, -1f), Shape = shapeValue, Figure = figure };
        QuadsLastFrame++;
    }

    /// <summary>The corners of quad <paramref name="quad"/> written this frame.</summary>
    public ReadOnlySpan<DivuvoShipGlowVertex> QuadVertices(int quad) => _vertices.AsSpan(quad * 4, 4);

    /// <summary>
    /// Maps points to picture cells by their texture coordinates. _gridValid turns true only at the
    /// end, so an early return leaves the ship without scans until the grid is built again.
    /// </summary>
    private void BuildGrid(ReadOnlySpan<ShipRenderVertex> vertices, int count, ReadOnlySpan<uint> triangles, int triangleIndexCount)
    {
        if (_cellOfPoint.Length < count)
        {
            _cellOfPoint = new int[count];
            _isLamp = new bool[count];
            _candidate = new float[count];
        }
        Array.Clear(_isLamp, 0, count);
        Array.Clear(_candidate, 0, count);
        _gridValid = false;
        var solid = new bool[count];
        bool anySolid = false;
        int n = Math.Min(triangleIndexCount, triangles.Length);
        for (int i = 0; i < n; i++)
        {
            if (triangles[i] < (uint)count)
            {
                solid[triangles[i]] = true;
                anySolid = true;
            }
        }
        // Normally only points used by a triangle count. With no usable triangle index, every
        // point counts, or the grid would be empty.
        if (!anySolid)
        {
            Array.Fill(solid, true);
        }
        _gridWidth = GridSize(vertices, solid, count, across: true);
        _gridHeight = GridSize(vertices, solid, count, across: false);
        // A zero size means GridSize found no regular spacing. The upper limit keeps the cell
        // table to 16,777,216 ints, which is 64 MiB.
        if (_gridWidth < 2 || _gridHeight < 2 || (long)_gridWidth * _gridHeight > 16777216)
        {
            Log("DIVUVO_SHIP_GLOW grid none points=" + count + " width=" + _gridWidth + " height=" + _gridHeight);
            return;
        }
        int cells = _gridWidth * _gridHeight;
        if (_pointOfCell.Length < cells)
        {
            _pointOfCell = new int[cells];
        }
        Array.Fill(_pointOfCell, -1, 0, cells);
        int offGrid = 0;
        for (int i = 0; i < count; i++)
        {
            _cellOfPoint[i] = -1;
            ref readonly ShipRenderVertex v = ref vertices[i];
            // Points left out here keep cell -1, so they can never become lamps, and their light
            // is not compared with their neighbours'.
            if (!solid[i] || DivuvoMaterialClasses.ClassOf(DivuvoMaterialClasses.ColourKey(v.ColorR, v.ColorG, v.ColorB)) == 4
                || !float.IsFinite(v.U) || !float.IsFinite(v.V) || v.U <= 0f || v.U >= 1f || v.V <= 0f || v.V >= 1f)
            {
                continue;
            }
            // Cell centres land on whole numbers: U = 10.5 / 64 on a grid 64 wide gives 10. A
            // point more than 0.05 cells off a centre is counted as off the grid.
            float fx = v.U * _gridWidth - 0.5f, fy = v.V * _gridHeight - 0.5f;
            float gx = MathF.Round(fx, MidpointRounding.ToEven), gy = MathF.Round(fy, MidpointRounding.ToEven);
            if (MathF.Abs(fx - gx) > 0.05f || MathF.Abs(fy - gy) > 0.05f)
            {
                offGrid++;
                continue;
            }
            if (gx >= 0 && gy >= 0 && gx < _gridWidth && gy < _gridHeight)
            {
                int cell = (int)gx + (int)gy * _gridWidth;
                // The first point in a cell keeps it; later ones stay without a cell, so both
                // tables agree with each other.
                if (_pointOfCell[cell] < 0)
                {
                    _pointOfCell[cell] = i;
                    _cellOfPoint[i] = cell;
                }
            }
        }
        var distances = new List<float>(256);
        // Samples about 2,048 points spread over the ship and stops at 256 distances, so large
        // ships cost little more than small ones.
        for (int i = 0; i < count && distances.Count < 256; i += Math.Max(1, count / 2048))
        {
            int cell = _cellOfPoint[i];
            // In the last column, cell + 1 would be the first cell of the next row, not a right
            // neighbour.
            if (cell < 0 || cell % _gridWidth + 1 >= _gridWidth)
            {
                continue;
            }
            int right = _pointOfCell[cell + 1];
            if (right >= 0)
            {
                float d = MathF.Sqrt(Sq(vertices[right].X - vertices[i].X) + Sq(vertices[right].Y - vertices[i].Y));
                if (d > 0.01f && d < 100f)
                {
                    distances.Add(d);
                }
            }
        }
        if (distances.Count > 0)
        {
            distances.Sort();
            // The median is hardly moved by a few stretched or squeezed neighbour pairs, as an
            // average would be.
            _cellMetres = distances[distances.Count / 2];
        }
        _gridValid = true;
        Log("DIVUVO_SHIP_GLOW grid points=" + count + " width=" + _gridWidth + " height=" + _gridHeight + " off_grid=" + offGrid
            + " cell_m=" + _cellMetres.ToString("0.###", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Derives the cell count along one axis from the smallest gap between sorted coordinates: a
    /// gap of 0.015625 gives 1 / 0.015625 = 64 cells. Returns 0 with fewer than 16 usable samples
    /// or a result outside 2 to 8191.
    /// </summary>
    private int GridSize(ReadOnlySpan<ShipRenderVertex> vertices, bool[] solid, int count, bool across)
    {
        int capacity = Math.Min(count, _sample.Length);
        // Large ships are thinned: 200,000 points give a step of 3. The division rounds down, so
        // the capacity is still needed to end the loop within the buffer.
        int step = Math.Max(1, count / _sample.Length);
        int n = 0;
        for (int i = 0; i < count && n < capacity; i += step)
        {
            if (!solid[i])
            {
                continue;
            }
            float value = across ? vertices[i].U : vertices[i].V;
            if (float.IsFinite(value) && value > 0f && value < 1f)
            {
                _sample[n++] = value;
            }
        }
        if (n < 16)
        {
            return 0;
        }
        Span<float> sample = _sample.AsSpan(0, n);
        sample.Sort();
        float d = float.PositiveInfinity;
        for (int i = 1; i < n; i++)
        {
            float diff = sample[i] - sample[i - 1];
            // Points in the same column share a coordinate, so gaps up to 1e-6 are treated as
            // duplicates; otherwise rounding noise would become the cell size.
            if (diff > 1e-6f && diff < d)
            {
                d = diff;
            }
        }
        if (d >= 0.5f || float.IsPositiveInfinity(d))
        {
            return 0;
        }
        double cells = Math.Round(1.0 / d, MidpointRounding.ToEven);
        return cells > 1 && cells < 8192 ? (int)cells : 0;
    }

    /// <summary>
    /// Accepts a point only when it passes the lamp test at two scans in a row with nearly the same
    /// light. Deck and mast lamps are added at once, weaker spikes after the loop, because
    /// LitByCone needs this scan's stronger lamps in the table.
    /// </summary>
    private void Scan(ReadOnlySpan<ShipRenderVertex> vertices, ReadOnlySpan<Vector3> positions, int count)
    {
        _scans++;
        _spikes.Clear();
        // Neighbours may be drawn up to 1.8 times their normal spacing apart, which is about 2.55
        // cells on the diagonal.
        float straight = 1.8f * _cellMetres;
        float diagonal = 1.8f * 1.4142f * _cellMetres;
        int before = _lampCount;
        for (int i = 0; i < count && _lampCount < MaxQuads; i++)
        {
            if (_isLamp[i])
            {
                continue;
            }
            float light = vertices[i].Light;
            float previous = _candidate[i];
            // Cleared before the tests, so failing a single scan makes the point start over.
            _candidate[i] = 0f;
            int cell = _cellOfPoint[i];
            if (light < LitFloor || cell < 0 || !LooksLikeLamp(vertices, positions, i, cell, light, straight, diagonal))
            {
                continue;
            }
            // A first sighting, or a light that moved by more than 0.03, is only remembered: 0.30
            // followed by 0.32 is accepted, 0.30 followed by 0.40 waits for another scan.
            if (previous <= 0f || MathF.Abs(previous - light) > 0.03f)
            {
                _candidate[i] = light;
                continue;
            }
            if (light <= SpikeLight)
            {
                _spikes.Add(i);
            }
            else
            {
                AddLamp(i, light <= 0.62f ? DivuvoShipGlowKind.DeckLamp : DivuvoShipGlowKind.MastLamp, light);
            }
        }
        foreach (int spike in _spikes)
        {
            if (_lampCount >= MaxQuads)
            {
                break;
            }
            // A weak spike at the edge of the drawing that a stronger lamp's cone explains is not
            // a porthole. Its candidate light is already cleared, so it needs two more scans
            // before it is judged again.
            if (AtDrawingEdge(_cellOfPoint[spike]) && LitByCone(positions, spike, vertices[spike].Light))
            {
                continue;
            }
            AddLamp(spike, DivuvoShipGlowKind.Porthole, vertices[spike].Light);
        }
        if (_lampCount > before)
        {
            Log("DIVUVO_SHIP_GLOW lamps found=" + (_lampCount - before) + " total=" + _lampCount + " porthole=" + PortholeCount
                + " deck=" + DeckLampCount + " mast=" + MastLampCount + " scan=" + _scans);
        }
    }

    /// <summary>
    /// Compares a point with its eight neighbour cells and rejects it at the first one that does
    /// not fit. A neighbour that is missing counts as darker.
    /// </summary>
    private bool LooksLikeLamp(ReadOnlySpan<ShipRenderVertex> vertices, ReadOnlySpan<Vector3> positions, int i, int cell, float light,
        float straight, float diagonal)
    {
        int cx = cell % _gridWidth, cy = cell / _gridWidth;
        bool darker = false;
        float brightest = 0f;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dy == 0)
                {
                    continue;
                }
                int x = cx + dx, y = cy + dy;
                int other = x < 0 || y < 0 || x >= _gridWidth || y >= _gridHeight ? -1 : _pointOfCell[x + y * _gridWidth];
                if (other < 0)
                {
                    darker = true;
                    continue;
                }
                float l = vertices[other].Light;
                if (l > light + 0.0001f)
                {
                    return false;
                }
                float reach = dx != 0 && dy != 0 ? diagonal : straight;
                // Measured on the drawn positions, so points that have been pulled apart on the
                // ship no longer count as a connected surrounding.
                if (Vector2.Distance(new Vector2(positions[other].X, positions[other].Y), new Vector2(positions[i].X, positions[i].Y)) > reach)
                {
                    return false;
                }
                // A spike's neighbours must be nearly equal or clearly darker: beside 0.30, both
                // 0.29 and 0.15 pass, 0.20 does not. A stronger lamp must fade gently: beside
                // 0.60, anything under 0.33 is refused.
                if (light <= SpikeLight ? l > light * 0.6f && MathF.Abs(l - light) > 0.02f : l < light * 0.55f)
                {
                    return false;
                }
                darker |= l < light - 0.01f;
                brightest = MathF.Max(brightest, l);
            }
        }
        // An evenly lit area has no darker neighbour and is no lamp. A point above 0.99 beside one
        // above 0.97 is refused too, as the peak cannot be told from its surroundings.
        return darker && !(brightest > 0.97f && light > 0.99f);
    }

    /// <summary>
    /// True when at least one of the eight neighbour cells lies outside the grid or holds no point.
    /// </summary>
    private bool AtDrawingEdge(int cell)
    {
        if (cell < 0)
        {
            return true;
        }
        int cx = cell % _gridWidth, cy = cell / _gridWidth;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = cx + dx, y = cy + dy;
                if ((dx != 0 || dy != 0) && (x < 0 || y < 0 || x >= _gridWidth || y >= _gridHeight || _pointOfCell[x + y * _gridWidth] < 0))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Tells whether a deck or mast lamp found so far accounts for this light. A deck lamp of 0.5
    /// at 2.75 m gives (1 - 2.75 / 5.5) * 0.5 + 0.015 = 0.265, so a spike of 0.2 is explained and
    /// one of 0.3 is not.
    /// </summary>
    private bool LitByCone(ReadOnlySpan<Vector3> positions, int i, float light)
    {
        for (int lamp = 0; lamp < _lampCount; lamp++)
        {
            float reach = _lampKind[lamp] switch { DivuvoShipGlowKind.DeckLamp => DeckLampReach, DivuvoShipGlowKind.MastLamp => MastLampReach, _ => 0f };
            if (reach <= 0f)
            {
                continue;
            }
            Vector3 a = positions[_lampPoint[lamp]], b = positions[i];
            float d = MathF.Sqrt(Sq(a.X - b.X) + Sq(a.Y - b.Y));
            if (d < reach && light <= (1f - d / reach) * _lampNominal[lamp] + ConeSlack)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The caller must have checked that _lampCount is below MaxQuads. The shown value starts at 0,
    /// and the lamp loop later in the same Update raises it to the full target.
    /// </summary>
    private void AddLamp(int point, DivuvoShipGlowKind kind, float light)
    {
        _isLamp[point] = true;
        _lampPoint[_lampCount] = point;
        _lampKind[_lampCount] = kind;
        _lampNominal[_lampCount] = light;
        _lampShown[_lampCount] = 0f;
        _lampCount++;
        switch (kind)
        {
            case DivuvoShipGlowKind.Porthole: PortholeCount++; break;
            case DivuvoShipGlowKind.DeckLamp: DeckLampCount++; break;
            default: MastLampCount++; break;
        }
    }

    /// <summary>
    /// Only the first quads * 4 vertices belong to this frame; the rest of the buffer still holds
    /// corners from earlier frames.
    /// </summary>
    private void Upload(int quads, Vector4 view)
    {
        DivuvoQuadMesh.Show<DivuvoShipGlowVertex>(_mesh, _vertices, quads);
        _mesh.Bounds = new Bounds(new Vector3(view.X, view.Y, 0f), new Vector3(MathF.Abs(view.Z), MathF.Abs(view.W), 1f));
    }

    private static void Log(string line) => Divuvo.Engine.Logging.Log.Info(line);

    private static float Sq(float v) => v * v;

    /// <summary>
    /// Once the view is disposed, Update throws ObjectDisposedException.
    /// </summary>
    public void Dispose() => _view.Dispose();
}
