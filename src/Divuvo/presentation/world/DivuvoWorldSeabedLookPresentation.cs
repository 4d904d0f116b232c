/*
 * Turns a world's seabed settings into at most four drawn parts: plants, lairs, glow and sunlight.
 * The constructor samples the floor into _nodes and makes the root object, then Build collects
 * quads in vertex and index lists, and MakePart uploads such a list to a mesh with its own
 * material under the root. Placement on the floor reads the same sampled nodes, so plants, lair
 * edges and light agree on where the rock begins. Present then changes material values and the
 * root's position, not geometry. _parts and _ownPictures record what Dispose must release, also
 * when the constructor fails halfway.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.World;

namespace Divuvo.Presentation.World;

/// <summary>
/// Dresses the floor of a world with its own seabed: plants sown in patches and single spots, glowing plants with halos,
/// a sleeping eye in the dark, the beasts' lairs cut into the rock (painted here, pixel by pixel) and sunlight in the
/// shallows (caustic strips on the floor, shafts down from the surface). All geometry is built once for the 10 km of
/// floor from x = -5000 to +5000; a frame only passes the light, the plant motion and the clocks on, and moves the whole
/// look to the 10 km tile under the view. Made by the host when such a world is applied, disposed when the world changes.
/// Main thread only; presenting allocates nothing.
/// </summary>
public sealed class DivuvoWorldSeabedLookPresentation : IDisposable
{
    public const string PlantShaderPath = "Shaders/Pelwick/PelwickSeaPlant";
    public const string PictureShaderPath = "Shaders/Pelwick/PelwickWorldPicture";
    public const string GlowShaderPath = "Shaders/Pelwick/PelwickWorldGlow";
    public const string SunlightShaderPath = "Shaders/Pelwick/PelwickWorldSunlight";
    public const int PlantSortingOrder = 31;
    public const int LairSortingOrder = 35;
    public const int GlowSortingOrder = 36;
    /// <summary>
    /// Glow and sunlight share an order. Both parts blend additively, so which of the two is drawn
    /// first does not matter.
    /// </summary>
    public const int SunlightSortingOrder = 36;
    public const int FloorNodes = 2048;
    /// <summary>
    /// 10000 / 2048 = 4.8828125 m, which is exactly 625/128, so node positions can be held in a
    /// float without rounding.
    /// </summary>
    public const double NodeMetres = 10000.0 / FloorNodes;
    public const int AtlasColumns = 4;
    public const int AtlasRows = 2;
    /// <summary>
    /// Four columns by two rows of 256 pixels give the 1024 x 512 atlas that Build insists on and
    /// CellRectangle divides by. Change these numbers together.
    /// </summary>
    public const int CellPixels = 256;
    public const int LairCellWidth = 256;
    public const int LairCellHeight = 128;

    private static readonly int PlantAtlasId = ShaderProperty.PropertyToID("_PlantAtlas");
    private static readonly int PlantClockId = ShaderProperty.PropertyToID("_PlantClock");
    private static readonly int PlantSwayId = ShaderProperty.PropertyToID("_PlantSway");
    private static readonly int CurrentPerMetreId = ShaderProperty.PropertyToID("_CurrentPerMetre");
    private static readonly int CurrentPerSecondId = ShaderProperty.PropertyToID("_CurrentPerSecond");
    private static readonly int WindSideId = ShaderProperty.PropertyToID("_WindSide");
    private static readonly int WorldPictureId = ShaderProperty.PropertyToID("_WorldPicture");
    private static readonly int GlowPictureId = ShaderProperty.PropertyToID("_GlowPicture");
    private static readonly int GlowLightId = ShaderProperty.PropertyToID("_GlowLight");
    private static readonly int GlowClockId = ShaderProperty.PropertyToID("_GlowClock");
    private static readonly int CausticsId = ShaderProperty.PropertyToID("_SunCaustics");
    private static readonly int ShaftsId = ShaderProperty.PropertyToID("_SunShafts");
    private static readonly int SunClockId = ShaderProperty.PropertyToID("_SunClock");
    private static readonly int EyeLookId = ShaderProperty.PropertyToID("_EyeLook");
    private static readonly int CausticTintId = ShaderProperty.PropertyToID("_SunCausticTint");
    private static readonly int ShaftTintId = ShaderProperty.PropertyToID("_SunShaftTint");
    private static readonly int CausticLoopId = ShaderProperty.PropertyToID("_SunCausticLoop");

    /// <summary>
    /// Describes one Vertex as the mesh reads it: 3 + 4 + 4 + 4 + 4 floats, 76 bytes. Its order and
    /// sizes must match the fields of Vertex, because Upload hands the structs over as raw memory.
    /// </summary>
    private static readonly VertexAttributeDescriptor[] Layout =
    [
        new(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
        new(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 4, 0),
        new(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 4, 0),
        new(VertexAttribute.TexCoord2, VertexAttributeFormat.Float32, 4, 0),
        new(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, 0),
    ];

    private readonly ShaderRegistry _shaders;
    private readonly ResourceStore? _resources;
    /// <summary>
    /// One entry more than there are intervals, so interpolation in the last interval still has a
    /// right-hand node.
    /// </summary>
    private readonly double[] _nodes = new double[FloorNodes + 1];
    private readonly GameObject _root;
    /// <summary>
    /// Holds the finished parts for lookup by name and for disposal; the four fields below point to
    /// the same objects for Present.
    /// </summary>
    private readonly List<Part> _parts = new(4);
    /// <summary>
    /// Every picture loaded, painted or drawn here is added, and Dispose releases them from this
    /// list.
    /// </summary>
    private readonly List<Texture2D> _ownPictures = new(4);
    /// <summary>
    /// A field stays null when the world lacks that feature or it yielded no quads, and Present
    /// skips it then.
    /// </summary>
    private Part? _plants, _lairs, _glow, _sunlight;
    private double _rootX;
    private bool _hidden;
    private bool _disposed;

    /// <summary>What the host hands the look each frame.</summary>
    /// <param name="View">Left, bottom, width and height of the visible world.</param>
    /// <param name="Origin">Absolute x of the scene's x = 0.</param>
    /// <param name="PlantMotionSource">The sea plants' material, whose sway the seabed plants follow; may be absent.</param>
    /// <param name="Clock">Simulation seconds.</param>
    /// <param name="EyeLook">Where the sleeping eye looks, each axis -1..1.</param>
    public readonly record struct Frame(Vector4 View, double Origin, float Daylight, Vector4 NightTint, Vector4 LampSpot, Material? PlantMotionSource,
        float Clock, Vector2 EyeLook);

    /// <summary>One plant while the look is built.</summary>
    public readonly record struct Plant(float X, float RootDepth, int Kind, float Size, bool Mirrored, float Own);

    /// <summary>
    /// Sequential layout keeps the fields in declared order, which the buffer upload relies on. Uv2
    /// carries the mode: in the glow part its x is 0 for a plant, 1 for a halo and 2 for the eye;
    /// in the sunlight part 0 is a caustic strip and 1 a shaft.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public Vector3 Position;
        public Vector4 Uv0;
        public Vector4 Uv1;
        public Vector4 Uv2;
        public Vector4 Colour;
    }

    /// <summary>Geometry being built: vertices and their triangles.</summary>
    public sealed class MeshLists
    {
        public List<Vertex> Vertices { get; } = [];
        public List<int> Indices { get; } = [];
        /// <summary>
        /// Right only while geometry is added four vertices at a time, as AppendPlant and
        /// AppendQuad do.
        /// </summary>
        public int QuadCount => Vertices.Count / 4;
    }

    /// <summary>
    /// Ties a part's name to its material, mesh and view. Disposal goes through the view alone.
    /// </summary>
    private sealed record Part(string Name, Material Material, Mesh Mesh, DivuvoPresenterObject View);

    public DivuvoWorldSeabedLookPresentation(ShaderRegistry shaders, ResourceStore? resources, DivuvoWorldDefinition world)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        // A null world also fails this pattern, so it ends in the same InvalidOperationException
        // as a world of the wrong sort.
        Require(world is { IsSea: false, SeabedLook: not null, Seabed: not null }, "A seabed look needs a world with its own seabed");
        _shaders = shaders;
        _resources = resources;
        World = world!;
        // Must come before Build, which places plants, lairs and sunlight by these nodes. The root
        // must exist by then too, since MakePart hangs its views under it.
        SampleFloor(world!.Seabed!, _nodes);
        _root = new GameObject("World " + world.Id + " seabed look");
        try
        {
            Build(world);
        }
        catch
        {
            // The caller gets no object to dispose when a constructor throws, so the parts and
            // pictures made so far are released here before the error goes on.
            Dispose();
            throw;
        }
    }

    public DivuvoWorldDefinition World { get; }
    /// <summary>
    /// Counts the plants that do not glow; glowing ones have their own count and are drawn in the
    /// glow part.
    /// </summary>
    public int PlantCount { get; private set; }
    public int GlowingPlantCount { get; private set; }
    public int LairCount { get; private set; }
    /// <summary>
    /// Share of the lair picture's pixels with an alpha above one half, over all cells together; 0
    /// when no lair was built.
    /// </summary>
    public float LairCover { get; private set; }
    public bool HasEye { get; private set; }
    public int SunlightQuadCount { get; private set; }
    public int RendererCount => _parts.Count;

    /// <summary>Where the look stands: the scene x of its tile's world x = 0.</summary>
    public double RootX => _rootX;

    public bool IsRootActive => _root.ActiveSelf;

    /// <summary>The drawn part of that name ("Plants", "Lairs", "Glow", "Sunlight"), or null.</summary>
    public MeshRenderer? RendererOf(string name)
    {
        // At most four parts, so a plain search is enough. A part that was not built, or a
        // disposed look, gives null.
        foreach (Part part in _parts)
        {
            if (part.Name == name)
            {
                return part.View.Renderer;
            }
        }
        return null;
    }

    /// <summary>Samples the seabed's depth at the 2049 floor nodes from -5000 to +5000 m.</summary>
    public static void SampleFloor(DivuvoWorldSeabed seabed, double[] nodes)
    {
        // Fills nodes 0 to 2048 inclusive, so the array needs at least 2049 entries. Node 1024
        // lies at 1024 * 4.8828125 - 5000 = 0 m.
        for (int i = 0; i <= FloorNodes; i++)
        {
            nodes[i] = seabed.DepthAt(i * NodeMetres - 5000.0);
        }
    }

    public double FloorDepthAt(double x) => FloorDepthAt(_nodes, x);

    /// <summary>The floor depth between the nodes; the end node's beyond either end.</summary>
    public static double FloorDepthAt(double[] nodes, double x)
    {
        // Turns metres into a fractional node number. For x = 2, t is 1024.4096, so the result
        // lies 40.96 % of the way from node 1024 to node 1025.
        double t = (x + 5000.0) / NodeMetres;
        if (t <= 0.0)
        {
            return nodes[0];
        }
        if (t >= FloorNodes)
        {
            return nodes[FloorNodes];
        }
        // The checks above leave t strictly between 0 and 2048, so k + 1 is at most 2048 and stays
        // inside the array.
        int k = (int)Math.Floor(t);
        return nodes[k] + (t - k) * (nodes[k + 1] - nodes[k]);
    }

    /// <summary>A fixed hash of a position into [0, 1): the look's only randomness, so a world always looks the same.</summary>
    public static double Hash01(double value)
    {
        // Rounding to thousandths lets tiny arithmetic differences fall on the same key: 12.3401
        // and 12.3404 both become 12340.
        double k = Math.Round(value * 1000.0, MidpointRounding.ToEven);
        // The added half keeps a key of 0 away from the all-zero bit pattern, which the
        // multiplications below would leave at zero.
        ulong b = (ulong)BitConverter.DoubleToInt64Bits(k + 0.5);
        // The products are meant to wrap at 64 bits, which must not throw even where overflow
        // checks are switched on.
        unchecked
        {
            b *= 0x9E3779B97F4A7C15UL;
            b ^= b >> 31;
            b *= 0xBF58476D1CE4E5B9UL;
        }
        // The first shift leaves 53 bits and the second 24, so their combination is below 2 to the
        // power 53, the divisor. The result can be 0 but not 1, which lets callers scale it into
        // an array index.
        return ((b >> 11) ^ (b >> 40)) / 9007199254740992.0;
    }

    /// <summary>
    /// Collects the quads and makes the parts. Plants come before glow because glowing plants go
    /// into glowLists, and BuildGlow then adds a halo to each of them. Pictures are loaded first
    /// and attached once the part's material exists.
    /// </summary>
    private void Build(DivuvoWorldDefinition world)
    {
        DivuvoWorldSeabedLook look = world.SeabedLook!;
        var plantLists = new MeshLists();
        var glowLists = new MeshLists();
        Texture2D? atlas = null;
        if (look.Plants is { } bed)
        {
            atlas = LoadPicture(bed.AtlasResource ?? "", TextureWrapMode.Clamp, mipChain: true);
            // CellRectangle divides by these fixed sizes, so an atlas of another size would show
            // the wrong cut-outs.
            Require(atlas.Width == 1024 && atlas.Height == 512, "A world's plant atlas is 1024 x 512: " + bed.AtlasResource);
            var plants = new List<Plant>();
            SowPlants(bed, _nodes, plants);
            foreach (Plant plant in plants)
            {
                DivuvoWorldPlantKind kind = bed.Kinds[plant.Kind];
                AppendPlant(kind.Glows ? glowLists : plantLists, kind, plant);
                if (kind.Glows)
                {
                    GlowingPlantCount++;
                }
                else
                {
                    PlantCount++;
                }
            }
            if (plantLists.Vertices.Count > 0)
            {
                _plants = MakePart("Plants", PlantShaderPath, PlantSortingOrder, BlendMode.Alpha, plantLists);
                _plants.Material.SetTexture(PlantAtlasId, atlas);
                // Gives the material full daylight to start with; Present replaces it with the
                // frame's light.
                DivuvoSceneLight.Apply(_plants.Material, 1f, new Vector4(0f, 0f, 0f, 1f));
            }
        }
        if (look.Lairs && world.Beasts is { } beasts)
        {
            BuildLairs(world, beasts);
        }
        // Entered for a plant bed even when nothing in it glows; BuildGlow makes no part if its
        // lists end up empty.
        if (look.Plants is not null || look.SleepingEyeWidth > 0f)
        {
            BuildGlow(look, glowLists, atlas);
        }
        if (look.Sunlight is { Stretches.Length: > 0 } sun)
        {
            BuildSunlight(sun);
        }
    }

    /// <summary>Sows the bed's patches in order, then adds its single plants, into <paramref name="into"/>.</summary>
    public static void SowPlants(DivuvoWorldPlantBed bed, double[] nodes, List<Plant> into)
    {
        foreach (DivuvoWorldPlantPatch patch in bed.Patches)
        {
            SowPatch(bed, patch, nodes, into);
        }
        foreach (DivuvoWorldPlantSpot spot in bed.Spots)
        {
            // Spots are placed by hand, so they skip the depth, slope and thinning tests of a
            // patch, but their kind must still exist in the bed. Lift is taken off the depth,
            // which raises the root above the floor.
            Require(spot.Kind >= 0 && spot.Kind < bed.Kinds.Length, "A plant of a kind the bed has not");
            into.Add(new Plant(spot.X, (float)(FloorDepthAt(nodes, spot.X) - spot.Lift), spot.Kind, spot.Size, spot.Mirrored, (float)Hash01(spot.X * 7.31)));
        }
    }

    /// <summary>
    /// Walks a regular grid and drops or keeps a plant at each point. The different factors on g
    /// give separate hash draws for jitter, thinning, kind, size, mirroring and phase, so these do
    /// not follow one another.
    /// </summary>
    private static void SowPatch(DivuvoWorldPlantBed bed, DivuvoWorldPlantPatch patch, double[] nodes, List<Plant> into)
    {
        // The spacing is the loop's step: zero would never end, and a very small one would flood
        // the floor with plants.
        Require(patch.Kinds.Length > 0 && patch.Spacing > 1f, "A plant patch needs kinds and a spacing");
        double spacing = patch.Spacing;
        // The hash keys are the grid points, not the jittered places, so a patch never shifts as its edges move.
        for (double g = Math.Ceiling(patch.From / spacing) * spacing; g <= patch.To; g += spacing)
        {
            // Shifts the plant by up to 0.4 of the spacing either way. With a spacing of 10, the
            // point 20 lands between 16 and 24, so neighbours keep at least a fifth of the spacing
            // between them and stay in order.
            double x = g + (Hash01(g * 1.13) - 0.5) * 0.8 * spacing;
            if (x < patch.From || x > patch.To)
            {
                continue;
            }
            double depth = FloorDepthAt(nodes, x);
            if (depth < patch.MinDepth || depth > patch.MaxDepth)
            {
                continue;
            }
            // Rise per metre measured over 6 m, more than one floor interval, so a single node
            // step does not decide it.
            double slope = Math.Abs(FloorDepthAt(nodes, x + 3.0) - FloorDepthAt(nodes, x - 3.0)) / 6.0;
            // The hash test leaves out about a quarter of the remaining places, which breaks up
            // the even rows.
            if (slope > patch.MaxSlope || Hash01(g * 3.71) < 0.25)
            {
                continue;
            }
            // Scales the hash to an index: with three kinds, 0.5 gives 1.5 and picks entry 1. A
            // kind listed twice in the patch is drawn twice as often.
            int kind = patch.Kinds[(int)(Hash01(g * 5.17) * patch.Kinds.Length) % patch.Kinds.Length];
            Require(kind >= 0 && kind < bed.Kinds.Length, "A plant patch names a kind the bed has not");
            // Sizes run from 0.7 up to just under 1.3 times the kind's own height, and about half
            // of the plants are mirrored.
            into.Add(new Plant((float)x, (float)depth, kind, (float)(0.7 + 0.6 * Hash01(g * 9.43)), Hash01(g * 2.29) < 0.5, (float)Hash01(g * 6.61)));
        }
    }

    /// <summary>The atlas cell of a kind as (u0, v0, u1, v1): the picture centred across its cell, standing on its bottom
    /// edge, half a pixel inside.</summary>
    public static Vector4 CellRectangle(DivuvoWorldPlantKind kind)
    {
        float x = (CellPixels - kind.Width) / 2f + kind.Cell % AtlasColumns * CellPixels;
        // Texture rows count from the bottom, so cells 0 to 3 start at y = 256 and cells 4 to 7 at
        // 0. Cell 5 with a 100 x 200 picture starts at x = 78 + 256 = 334 and y = 0, giving u from
        // 334.5 to 433.5 pixels.
        float y = CellPixels - kind.Cell / AtlasColumns * CellPixels;
        return new Vector4((x + 0.5f) / 1024f, (y + 0.5f) / 512f, (x + kind.Width - 0.5f) / 1024f, (y + kind.Height - 0.5f) / 512f);
    }

    /// <summary>One plant's quad: room for the picture however it bends about its root, with the cell and its phase.</summary>
    public static void AppendPlant(MeshLists lists, DivuvoWorldPlantKind kind, in Plant plant)
    {
        // The height comes from the kind and the plant's size, and the width follows from the
        // picture's proportions, so nothing is stretched.
        float h = kind.Metres * plant.Size;
        float w = h * kind.Width / kind.Height;
        // The same room about the root as the native sea plants' quads.
        DivuvoUnderwaterPlantCatalog.PlantQuadReach(w, h, out float r, out float b);
        float x = plant.X, y = -plant.RootDepth;
        Vector4 cell = CellRectangle(kind);
        if (plant.Mirrored)
        {
            // Swapping the left and right u turns the picture round while the quad stays put. The
            // first u may then be the larger one, which BuildGlow allows for.
            cell = new Vector4(cell.Z, cell.Y, cell.X, cell.W);
        }
        Vector4 mode = kind.Glows ? new Vector4(0f, 1f, plant.Own, 0f) : new Vector4(plant.Own, 0f, 0f, 0f);
        int s = lists.Vertices.Count;
        // The order is lower left, lower right, upper left, upper right. BuildGlow reads the
        // quad's extent from the first and fourth corners, so it depends on this order, which
        // differs from the one in AppendQuad.
        Span<Vector2> corners = [new(-r, -b), new(r, -b), new(-r, r), new(r, r)];
        foreach (Vector2 c in corners)
        {
            // Uv0 holds the corner's offset from the root in metres and the inverse of the
            // picture's size, so their product is a place within the picture.
            lists.Vertices.Add(new Vertex
            {
                Position = new Vector3(x + c.X, y + c.Y, 0f), Uv0 = new Vector4(c.X, c.Y, 1f / w, 1f / h), Uv1 = cell, Uv2 = mode, Colour = Vector4.One,
            });
        }
        lists.Indices.AddRange([s, s + 2, s + 1, s + 1, s + 2, s + 3]);
    }

    /// <summary>A quad with corners a, b, c, d: the mode at every corner, or with <paramref name="perVertex"/> its y at a and
    /// d and its z at b and c.</summary>
    public static void AppendQuad(MeshLists lists, Vector2 a, Vector2 b, Vector2 c, Vector2 d, ReadOnlySpan<Vector4> uv0, Vector4 mode, Vector4 colour,
        bool perVertex = false)
    {
        int s = lists.Vertices.Count;
        Vector2 p = a;
        for (int k = 0; k < 4; k++)
        {
            p = k switch { 0 => a, 1 => b, 2 => c, _ => d };
            Vector4 m = !perVertex ? mode : k is 0 or 3 ? new Vector4(mode.X, mode.Y, 0f, 0f) : new Vector4(mode.X, mode.Z, 0f, 0f);
            lists.Vertices.Add(new Vertex { Position = new Vector3(p, 0f), Uv0 = uv0[k], Uv1 = Vector4.Zero, Uv2 = m, Colour = colour });
        }
        lists.Indices.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
    }

    /// <summary>
    /// Takes the lower left and upper right corners. Texture coordinates run from -1 to 1 with 0 at
    /// the centre, which suits round shapes such as halos.
    /// </summary>
    private static void AppendCornerQuad(MeshLists lists, Vector2 low, Vector2 high, Vector4 mode, Vector4 colour) =>
        AppendQuad(lists, low, new Vector2(high.X, low.Y), high, new Vector2(low.X, high.Y),
            [new(-1f, -1f, 0f, 0f), new(1f, -1f, 0f, 0f), new(1f, 1f, 0f, 0f), new(-1f, 1f, 0f, 0f)], mode, colour);

    private void BuildGlow(DivuvoWorldSeabedLook look, MeshLists lists, Texture2D? atlas)
    {
        if (look.Plants is not null)
        {
            // Taken before the loop, because the halos join the same list and must not receive
            // halos of their own.
            int plants = lists.QuadCount;
            for (int q = 0; q < plants; q++)
            {
                Vertex first = lists.Vertices[4 * q];
                Vertex fourth = lists.Vertices[4 * q + 3];
                float left = first.Position.X, bottom = first.Position.Y, right = fourth.Position.X;
                // The halo reaches 2.6 times the plant quad's half width. With a half width of 1 m
                // it is 5.2 m across and centred 0.75 m above the quad's lower edge.
                float cx = (left + right) / 2f, half = (right - left) / 2f, r = 2.6f * half, cy = bottom + 0.2f + 0.55f * half;
                // The smaller u is the picture's left edge whether or not the plant is mirrored.
                // Cells in the atlas's two left columns lie below 0.5 and get the cyan halo, those
                // in the two right columns the violet one.
                float u = MathF.Min(first.Uv1.X, first.Uv1.Z);
                Vector4 colour = u < 0.5f ? Colour(new Color32(79, 228, 255, 255)) : Colour(new Color32(180, 140, 255, 255));
                AppendCornerQuad(lists, new Vector2(cx - r, cy - r), new Vector2(cx + r, cy + r), new Vector4(1f, 0.55f, (float)Hash01(cx * 4.1), 0f), colour);
            }
        }
        if (look.SleepingEyeWidth > 0f)
        {
            HasEye = true;
            float w = look.SleepingEyeWidth, ex = look.SleepingEye.X, ey = look.SleepingEye.Y;
            Vector4 colour = Colour(look.SleepingEyeColour);
            // The eye's place is given as a depth, hence the sign change. A width of 10 m makes an
            // eye quad of 10 x 6.4 m and a halo quad of 44 x 44 m.
            AppendCornerQuad(lists, new Vector2(ex - 0.5f * w, -ey - 0.32f * w), new Vector2(ex + 0.5f * w, -ey + 0.32f * w), new Vector4(2f, 1f, 0f, 0f), colour);
            float halo = 2.2f * w;
            AppendCornerQuad(lists, new Vector2(ex - halo, -ey - halo), new Vector2(ex + halo, -ey + halo), new Vector4(1f, 0.22f, 0.5f, 0f), colour);
        }
        if (lists.Vertices.Count == 0)
        {
            // A bed without glowing plants and without an eye needs no glow part, and Upload
            // cannot work out bounds for an empty list.
            return;
        }
        _glow = MakePart("Glow", GlowShaderPath, GlowSortingOrder, BlendMode.Additive, lists);
        if (look.Plants is { } bed && atlas is not null)
        {
            _glow.Material.SetTexture(GlowPictureId, atlas);
            if (!string.IsNullOrEmpty(bed.GlowResource))
            {
                _glow.Material.SetTexture(GlowLightId, LoadPicture(bed.GlowResource, TextureWrapMode.Clamp, mipChain: true));
            }
        }
    }

    private void BuildSunlight(DivuvoWorldSunlight sun)
    {
        Texture2D caustics = LoadPicture(sun.CausticsResource, TextureWrapMode.Repeat, mipChain: true);
        Texture2D shafts = LoadPicture(sun.ShaftsResource, TextureWrapMode.Repeat, mipChain: true);
        var lists = new MeshLists();
        SunlightQuadCount = AppendSunlight(sun, _nodes, lists);
        if (lists.Vertices.Count == 0)
        {
            return;
        }
        _sunlight = MakePart("Sunlight", SunlightShaderPath, SunlightSortingOrder, BlendMode.Additive, lists);
        _sunlight.Material.SetTexture(CausticsId, caustics);
        _sunlight.Material.SetTexture(ShaftsId, shafts);
        _sunlight.Material.SetVector(CausticTintId, Colour(sun.CausticTint));
        _sunlight.Material.SetVector(ShaftTintId, Colour(sun.ShaftTint));
        // Keeps the loop at half a second or longer, so a zero setting cannot reach the shader.
        _sunlight.Material.SetFloat(CausticLoopId, MathF.Max(0.5f, sun.CausticLoopSeconds));
    }

    /// <summary>The caustic strips along the floor and the shafts from the surface over every sunlit stretch; returns how
    /// many quads were added.</summary>
    public static int AppendSunlight(DivuvoWorldSunlight sun, double[] nodes, MeshLists lists)
    {
        int quads = 0;
        float strip = sun.CausticStripMetres, tile = sun.CausticTileMetres, shaftTile = sun.ShaftTileMetres;
        foreach (DivuvoWorldStretch stretch in sun.Stretches)
        {
            // Cuts the stretch to the sampled floor. If it lies wholly outside, lo ends up above
            // hi and neither loop below runs.
            double lo = Math.Max(-5000.0, stretch.From), hi = Math.Min(5000.0, stretch.To);
            // Rounds outwards to whole floor intervals so the strips share the floor's nodes.
            // Parts that stick out past the stretch get a strength of 0 from StretchFade.
            int first = (int)Math.Floor((lo + 5000.0) / NodeMetres), last = (int)Math.Ceiling((hi + 5000.0) / NodeMetres);
            for (int i = first; i < last; i++)
            {
                float x0 = (float)(i * NodeMetres - 5000.0), x1 = (float)(x0 + NodeMetres);
                float d0 = (float)FloorDepthAt(nodes, x0), d1 = (float)FloorDepthAt(nodes, x1);
                float s0 = CausticStrength(sun, d0) * StretchFade(sun, stretch, x0), s1 = CausticStrength(sun, d1) * StretchFade(sun, stretch, x1);
                // A quad is dropped when both ends are dark. With one lit end it must stay, as it
                // carries the fade down to nothing.
                if (s0 <= 0f && s1 <= 0f)
                {
                    continue;
                }
                // The factor 3 packs the pattern three times as tightly downwards as along the
                // floor. The u coordinate is x over the tile size, so the pattern runs on unbroken
                // from one quad to the next and needs a repeating texture.
                float v = 3f * strip / tile;
                AppendQuad(lists, new Vector2(x0, -d0 - strip), new Vector2(x1, -d1 - strip), new Vector2(x1, -d1), new Vector2(x0, -d0),
                    [new(x0 / tile, v, 1f, 0f), new(x1 / tile, v, 1f, 0f), new(x1 / tile, 0f, 0f, 0f), new(x0 / tile, 0f, 0f, 0f)],
                    new Vector4(0f, s0, s1, 0f), Colour(sun.CausticTint), perVertex: true);
                quads++;
            }
            // Shafts come in 20 m pieces, the last one cut at hi. They reach from 1.5 m below the
            // surface down to the floor or ShaftMaxDepth, whichever is shallower.
            for (double at = lo; at < hi; at += 20.0)
            {
                float x0 = (float)at, x1 = (float)Math.Min(hi, at + 20.0);
                float f0 = StretchFade(sun, stretch, x0), f1 = StretchFade(sun, stretch, x1);
                if (f0 <= 0f && f1 <= 0f)
                {
                    continue;
                }
                float y0 = -MathF.Min(sun.ShaftMaxDepth, (float)FloorDepthAt(nodes, x0)), y1 = -MathF.Min(sun.ShaftMaxDepth, (float)FloorDepthAt(nodes, x1));
                AppendQuad(lists, new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(x1, -1.5f), new Vector2(x0, -1.5f),
                    [new(x0 / shaftTile, 0f, 0f, 0f), new(x1 / shaftTile, 0f, 0f, 0f), new(x1 / shaftTile, 1f, 0f, 0f), new(x0 / shaftTile, 1f, 0f, 0f)],
                    new Vector4(1f, f0 * sun.ShaftStrength, f1 * sun.ShaftStrength, 0f), Colour(sun.ShaftTint), perVertex: true);
                quads++;
            }
        }
        return quads;
    }

    /// <summary>Caustics at a depth: full to 20 m, half at the half depth, none beyond twice it.</summary>
    public static float CausticStrength(DivuvoWorldSunlight sun, float depth)
    {
        float h = sun.CausticHalfDepth;
        if (depth > 2f * h)
        {
            return 0f;
        }
        // With a half depth of 60 m, a depth of 40 m gives k = 0.5 and a strength of 0.75. From 60
        // m on, k is capped at 1 and the strength holds at 0.5 until the cut-off at 120 m. The
        // lower limit of 1 avoids a division by zero.
        float k = (depth - 20f) / MathF.Max(1f, h - 20f);
        return (k < 0f ? 1f : 1f - 0.5f * MathF.Min(1f, k)) * sun.CausticStrength;
    }

    /// <summary>How far into its stretch a place lies, faded over the stretch's fade metres at each end.</summary>
    public static float StretchFade(DivuvoWorldSunlight sun, DivuvoWorldStretch stretch, float x) =>
        Math.Clamp((float)Math.Min(x - stretch.From, stretch.To - x) / MathF.Max(1f, sun.FadeMetres), 0f, 1f);

    /// <summary>
    /// Gathers whichever lairs the world has and draws them as one part with one picture. The order
    /// of the list decides each lair's cell and, through its index, the waviness of its walls.
    /// </summary>
    private void BuildLairs(DivuvoWorldDefinition world, DivuvoWorldBeasts beasts)
    {
        var lairs = new List<DivuvoWorldLair>(2);
        if (beasts.DarazodozDen is { } den)
        {
            lairs.Add(den);
        }
        if (beasts.KrakenGrotto is { } grotto)
        {
            lairs.Add(grotto);
        }
        if (lairs.Count == 0)
        {
            return;
        }
        var lists = new MeshLists();
        byte[] pixels = PaintLairs(lairs, _nodes, lists, out float cover);
        LairCount = lairs.Count;
        LairCover = cover;
        Texture2D picture = Texture2D.FromRgba32(LairCellWidth * lairs.Count, LairCellHeight, pixels, mipChain: true, name: "World " + world.Id + " lairs (drawn by code)");
        picture.WrapMode = TextureWrapMode.Clamp;
        picture.FilterMode = FilterMode.Trilinear;
        _ownPictures.Add(picture);
        _lairs = MakePart("Lairs", PictureShaderPath, LairSortingOrder, BlendMode.Alpha, lists);
        _lairs.Material.SetTexture(WorldPictureId, picture);
    }

    /// <summary>
    /// Paints every lair into its 256 × 128 cell of one picture (rows from the bottom up, straight alpha) and adds its quad:
    /// a dark mouth that opens into the rock, swells, narrows to a back chamber and shows only inside the floor.
    /// </summary>
    public static byte[] PaintLairs(IReadOnlyList<DivuvoWorldLair> lairs, double[] nodes, MeshLists lists, out float cover)
    {
        int width = LairCellWidth * lairs.Count;
        var pixels = new byte[4 * width * LairCellHeight];
        long covered = 0;
        for (int i = 0; i < lairs.Count; i++)
        {
            DivuvoWorldLair lair = lairs[i];
            int c0 = LairCellWidth * i;
            // The lower limit of 4 m keeps the divisions by length and radius below away from
            // zero.
            double h = Math.Max(4.0, lair.Height), l = Math.Max(4.0, lair.Length);
            // s points from the mouth into the rock: a lair facing +x runs towards -x. With h =
            // 10, l = 40 and a mouth at x = 100 facing +x, the quad spans 54 to 106, including a
            // margin of 0.6 h in front and behind.
            double s = lair.Facing >= 0f ? -1.0 : 1.0;
            double mx = lair.Mouth.X, my = lair.Mouth.Y;
            double xa = mx - 0.6 * h * s, xb = mx + s * (l + 0.6 * h);
            double left = Math.Min(xa, xb), right = Math.Max(xa, xb);
            double top = my - 1.1 * h, bottom = my + 1.1 * h;
            for (int r = 0; r < LairCellHeight; r++)
            {
                // Depth grows downwards while rows count upwards, so row 0 lies at the bottom. The
                // half added to r and k samples pixel centres.
                double depth = bottom - 2.2 * h * (r + 0.5) / LairCellHeight;
                for (int k = 0; k < LairCellWidth; k++)
                {
                    double x = left + (right - left) * (k + 0.5) / LairCellWidth;
                    // Distance from the mouth into the rock, negative in front of it. From here on
                    // the shape is the same whichever way the lair faces.
                    double o = s * (x - mx);
                    double lc = Math.Clamp(o, -0.6 * h, l);
                    // Half the cavity's height at this distance, before the ripple of at most 12
                    // %: about 0.5 h at the mouth, near 0.36 h in the passage and 0.57 h in the
                    // chamber at 0.8 of the length.
                    double radius = (0.72 + 0.28 * Math.Exp(-Square(lc / (0.22 * l))) + 0.42 * Math.Exp(-Square((lc - 0.8 * l) / (0.17 * l)))) * 0.5 * h
                        * (1.0 + 0.07 * Math.Sin(1.3 * i + 0.31 * lc) + 0.05 * Math.Sin(0.83 * lc + 0.4));
                    // The centre line sinks by 0.08 h towards the back and sways by 0.06 h. The
                    // lair's index shifts the wave, so two lairs of equal size differ.
                    double axis = my + 0.08 * h * Clamp01(lc / l) + 0.06 * h * Math.Sin(0.7 * i + 0.19 * lc);
                    // Stays 0 until shortly before the back, then grows to 1 at the full length,
                    // which rounds off the rear wall. Nothing similar closes the front, so the
                    // mouth stays open.
                    double dx = Math.Max(0.0, o - (l - 0.9 * radius)) / (0.9 * radius);
                    double dy = (depth - axis) / radius;
                    // 1 on the centre line, 0 on the wall and negative in the rock outside; the
                    // shades below are built from it.
                    double q = 1.0 - Math.Sqrt(dx * dx + dy * dy);
                    // Three soft steps follow: e is how solid the cavity is, g how dark it gets
                    // further in and away from the walls, and rim a faint band of at most 0.32 in
                    // the rock just outside.
                    double e = Smooth(Clamp01((q + 0.04) / 0.42));
                    double g = Clamp01(Smooth(Clamp01((o + 0.1 * l) / (0.55 * l))) * Smooth(Clamp01(q / 0.8)));
                    double rim = 0.32 * Smooth(Clamp01((q + 0.55) / 0.55)) * (1.0 - e);
                    double red = 0.1, green = 0.16, blue = 0.19;
                    if (e > 0.0)
                    {
                        red -= 0.092 * g;
                        green -= 0.135 * g;
                        blue -= 0.14 * g;
                    }
                    // Fades the lair in from 0.5 m to 2.5 m below the floor line, so nothing is
                    // painted in open water even where the quad reaches above the seabed.
                    double alpha = Smooth(Clamp01((depth - FloorDepthAt(nodes, x) - 0.5) * 0.5)) * Math.Max(e, rim);
                    // The row stride is the whole picture's width, since the cells lie side by
                    // side; c0 moves to this lair's cell.
                    int at = 4 * (r * width + c0 + k);
                    pixels[at] = Byte(red);
                    pixels[at + 1] = Byte(green);
                    pixels[at + 2] = Byte(blue);
                    pixels[at + 3] = Byte(alpha);
                    if (alpha > 0.5)
                    {
                        covered++;
                    }
                }
            }
            // Half a pixel inside the cell at both sides, so filtering does not pull in the
            // neighbouring lair.
            float u0 = (c0 + 0.5f) / width, u1 = (c0 + 255.5f) / width;
            AppendQuad(lists, new Vector2((float)left, (float)-bottom), new Vector2((float)right, (float)-bottom), new Vector2((float)right, (float)-top),
                new Vector2((float)left, (float)-top), [new(u0, 0f, 0f, 0f), new(u1, 0f, 0f, 0f), new(u1, 1f, 0f, 0f), new(u0, 1f, 0f, 0f)], Vector4.Zero,
                Vector4.One);
        }
        cover = (float)(covered / (double)(width * LairCellHeight));
        return pixels;
    }

    private static double Square(double v) => v * v;

    private static double Clamp01(double v) => Math.Clamp(v, 0.0, 1.0);

    /// <summary>
    /// Eases from 0 to 1 with level ends; t must already lie in 0 to 1.
    /// </summary>
    private static double Smooth(double t) => t * t * (3.0 - 2.0 * t);

    private static byte Byte(double v) => (byte)Math.Round(Math.Clamp(v, 0.0, 1.0) * 255.0, MidpointRounding.ToEven);

    private static Vector4 Colour(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private Part MakePart(string name, string shaderPath, int order, BlendMode blend, MeshLists lists)
    {
        Shader? shader = _shaders.TryLoad(shaderPath);
        // Checked before the material and mesh are made, so a missing shader leaves nothing behind
        // from this call.
        Require(shader is not null && shader.IsSupported, "Missing or unsupported world shader: " + shaderPath);
        var material = new Material(shader!) { Name = "World " + name + " (Runtime)", Blend = blend };
        var mesh = new Mesh("World " + name + " Mesh");
        Upload(mesh, lists);
        var view = new DivuvoPresenterObject(name, mesh, material, order, enabled: true);
        view.Owner.Transform.SetParent(_root.Transform);
        var part = new Part(name, material, mesh, view);
        _parts.Add(part);
        return part;
    }

    private static void Upload(Mesh mesh, MeshLists lists)
    {
        int count = lists.Vertices.Count;
        mesh.SetVertexBufferParams(count, Layout);
        mesh.SetVertexBufferData<Vertex>(CollectionsMarshal.AsSpan(lists.Vertices), 0, 0, count);
        int n = lists.Indices.Count;
        // A 16-bit index reaches 65535, so larger meshes switch to 32 bits. 16250 quads make
        // exactly 65000 vertices and still use the short form.
        if (count > 65000)
        {
            // The indices are not negative, so their memory can be read as unsigned without
            // copying.
            mesh.SetIndexBufferParams(n, IndexFormat.UInt32);
            mesh.SetIndexBufferData<uint>(MemoryMarshal.Cast<int, uint>(CollectionsMarshal.AsSpan(lists.Indices)), 0, 0, n);
        }
        else
        {
            var small = new ushort[n];
            for (int i = 0; i < n; i++)
            {
                small[i] = (ushort)lists.Indices[i];
            }
            mesh.SetIndexBufferParams(n, IndexFormat.UInt16);
            mesh.SetIndexBufferData<ushort>(small, 0, 0, n);
        }
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, n, 0, count));
        // The four builders skip empty lists, so these extreme starting values are replaced by
        // real corners. The 10 m margin in x and y leaves room for geometry that moves beyond its
        // resting corners.
        Vector3 low = new(float.MaxValue), high = new(float.MinValue);
        foreach (Vertex v in lists.Vertices)
        {
            low = Vector3.Min(low, v.Position);
            high = Vector3.Max(high, v.Position);
        }
        Vector3 grow = new(10f, 10f, 0.5f);
        mesh.Bounds = new Bounds((low + high) / 2f, (high - low) / 2f + grow);
    }

    /// <summary>A picture from the resources, else the one the game paints; neither fails with the path.</summary>
    private Texture2D LoadPicture(string path, TextureWrapMode wrap, bool mipChain)
    {
        Texture2D picture;
        if (_resources is not null && !string.IsNullOrEmpty(path) && _resources.Exists(path))
        {
            picture = Texture2D.Load(_resources, path, mipChain);
        }
        else
        {
            // The painter returns null for a path it does not know, and that ends the build with
            // the path in the message.
            byte[] painted = DivuvoWorldSeabedArt.Paint(path, out int width, out int height)
                ?? throw new InvalidOperationException("A world picture is missing: Resources/" + path);
            picture = Texture2D.FromRgba32(width, height, painted, mipChain, name: path);
        }
        picture.WrapMode = wrap;
        picture.FilterMode = mipChain ? FilterMode.Trilinear : FilterMode.Bilinear;
        _ownPictures.Add(picture);
        return picture;
    }

    /// <summary>The frame last presented.</summary>
    public Frame LastFrame { get; private set; }

    public void Present(in Frame frame)
    {
        // A late call after disposal is ignored. A hidden look still takes its values, so it is up
        // to date when shown again.
        if (_disposed)
        {
            return;
        }
        LastFrame = frame;
        // Picks the tile whose centre is nearest the middle of the view, in absolute metres, then
        // converts it to scene x. With the origin at 12000 and the view's middle at scene x 1000,
        // the absolute place is 13000, the tile is 10000 and the root stands at -2000.
        double x = Math.Floor((frame.Origin + frame.View.X + frame.View.Z / 2.0 + 5000.0) / 10000.0) * 10000.0 - frame.Origin;
        if (x != _rootX)
        {
            _rootX = x;
            _root.Transform.Position = new Vector3((float)x, 0f, 0f);
        }
        if (_plants is { } plants)
        {
            Light(plants.Material, frame);
            CopyPlantMotion(frame.PlantMotionSource, plants.Material);
        }
        if (_lairs is { } lairs)
        {
            Light(lairs.Material, frame);
        }
        if (_glow is { } glow)
        {
            // Glowing plants live in this part, so it needs the same sway as the plain ones. It
            // gets no scene light.
            CopyPlantMotion(frame.PlantMotionSource, glow.Material);
            glow.Material.SetFloat(GlowClockId, frame.Clock);
            if (HasEye)
            {
                glow.Material.SetVector(EyeLookId, new Vector4(frame.EyeLook.X, frame.EyeLook.Y, 0f, 0f));
            }
        }
        if (_sunlight is { } sunlight)
        {
            Light(sunlight.Material, frame);
            sunlight.Material.SetFloat(SunClockId, frame.Clock);
        }
    }

    private static void Light(Material material, in Frame frame)
    {
        DivuvoSceneLight.Apply(material, frame.Daylight, frame.NightTint);
        DivuvoSceneLight.ApplyLamp(material, frame.LampSpot);
    }

    /// <summary>The seabed plants sway in step with the sea plants: their clock and sway (and current, where the source has it).</summary>
    private static void CopyPlantMotion(Material? source, Material target)
    {
        if (source is null)
        {
            // Without a source the material keeps the motion values it had.
            return;
        }
        target.SetFloat(PlantClockId, source.GetFloat(PlantClockId));
        target.SetFloat(PlantSwayId, source.GetFloat(PlantSwayId));
        // One property stands for the whole group: a source that has it is expected to have the
        // other two as well.
        if (source.HasProperty(CurrentPerMetreId))
        {
            target.SetFloat(CurrentPerMetreId, source.GetFloat(CurrentPerMetreId));
            target.SetFloat(CurrentPerSecondId, source.GetFloat(CurrentPerSecondId));
            target.SetFloat(WindSideId, source.GetFloat(WindSideId));
        }
    }

    public void SetHidden(bool hidden)
    {
        if (_disposed || hidden == _hidden)
        {
            return;
        }
        _hidden = hidden;
        _root.SetActive(!hidden);
    }

    private static void Require(bool condition, string message)
    {
        if (!condition)
        {
            throw new InvalidOperationException(message);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Set first, so a second call does nothing. The parts go before the pictures their
        // materials use, and the root goes last because the parts' objects hang under it.
        _disposed = true;
        foreach (Part part in _parts)
        {
            part.View.Dispose();
        }
        _parts.Clear();
        foreach (Texture2D picture in _ownPictures)
        {
            picture.Dispose();
        }
        _ownPictures.Clear();
        EngineObject.Destroy(_root);
    }
}
