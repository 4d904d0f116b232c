using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.World;

namespace Divuvo.Presentation.World;

/// <summary>
/// A world's own pictures: the backdrop that tiles behind the scene and the props placed on the wall, riding the water
/// or standing on the sea floor, one textured layer each. Every frame each layer is filled with the quads in view: the
/// backdrop as one quad over the view whose picture stays fixed to the world, a prop once or as copies along the world
/// (at most 16 in sight). Surface props rock with the water; the plug rises as the drain opens. Made by the host when a
/// world with pictures is applied, presented from its world frame, disposed when the world changes. Main thread only;
/// presenting allocates nothing.
/// </summary>
public sealed class DivuvoWorldProps : IDisposable
{
    public const string ShaderResourcePath = "Shaders/Pelwick/PelwickWorldPicture";
    public const string ShaderName = "Pelwick/WorldPicture";
    public const int BackdropSortingOrder = -60;
    public const int WallPropSortingOrder = -55;
    public const int FloorPropSortingOrder = 7;
    public const int BackPropSortingOrder = 8;
    public const int FrontPropSortingOrder = 45;
    public const int MaximumCopiesInSight = 16;

    private static readonly int s_picture = ShaderProperty.PropertyToID("_WorldPicture");

    private readonly Func<float, float> _surfaceY;
    private readonly Func<float, float> _floorY;
    private readonly GameObject _root;
    private readonly Layer? _backdrop;
    private readonly Layer[] _props;
    private bool _hidden;
    private bool _disposed;

    /// <summary>What the host hands the pictures each frame.</summary>
    /// <param name="View">Left, bottom, width and height of the visible world.</param>
    /// <param name="WorldZeroX">Where the world's x = 0 lies in the scene.</param>
    /// <param name="PlugLift">Above 0 raises the plug, fully at 1.</param>
    /// <summary>One frame of props: the visible world, the world's zero point, the material whose scene light the pictures
    /// copy (none: they keep the light they have), the lamp spot and how far the plug is lifted.</summary>
    public readonly record struct Frame(Vector4 View, double WorldZeroX, Material? LightSource, Vector4 LampSpot, float PlugLift);

    [StructLayout(LayoutKind.Sequential)]
    private struct PictureVertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector4 Color;
    }

    /// <summary>One picture's layer: its quads of the frame, mesh, material and scene object.</summary>
    private sealed class Layer(string name, DivuvoWorldProp? prop, Texture2D picture, Material material, Mesh mesh, DivuvoPresenterObject view, float depth)
    {
        public string Name { get; } = name;
        public DivuvoWorldProp? Prop { get; } = prop;
        public Texture2D Picture { get; } = picture;
        public Material Material { get; } = material;
        public Mesh Mesh { get; } = mesh;
        public DivuvoPresenterObject View { get; } = view;
        public float Depth { get; } = depth;
        public PictureVertex[] Vertices { get; } = new PictureVertex[4 * MaximumCopiesInSight];
        public int Quads { get; set; }
    }

    public DivuvoWorldProps(ShaderRegistry shaders, ResourceStore? resources, DivuvoWorldDefinition world, string? backdropPicture, float scale,
        Func<float, float> surfaceY, Func<float, float> floorY)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Require(world is { IsSea: false }, "The sea has no world pictures");
        Require(float.IsFinite(scale) && scale > 0f, "A world needs a scale");
        Require(world!.Backdrop is null || !string.IsNullOrEmpty(backdropPicture), "A world's wall needs a picture");
        Shader? shader = shaders.TryLoad(ShaderResourcePath);
        Require(shader is not null && shader.IsSupported, "Missing or unsupported world picture shader: " + ShaderResourcePath);
        ArgumentNullException.ThrowIfNull(surfaceY);
        ArgumentNullException.ThrowIfNull(floorY);
        World = world;
        BackdropPicture = world.Backdrop is null ? null : backdropPicture;
        Scale = scale;
        _surfaceY = surfaceY;
        _floorY = floorY;
        _root = new GameObject("World " + world.Id);
        var made = new List<Layer>(world.Props.Length);
        try
        {
            if (BackdropPicture is { } wall)
            {
                _backdrop = CreateLayer(shader!, resources, "Backdrop", null, wall, TextureWrapMode.Repeat, BackdropSortingOrder, 0.12f);
            }
            foreach (DivuvoWorldProp prop in world.Props)
            {
                made.Add(CreateLayer(shader!, resources, "Prop " + prop.Id, prop, prop.PictureResource ?? "", TextureWrapMode.Clamp, SortingOrderOf(prop),
                    DepthOf(prop)));
            }
        }
        catch
        {
            _props = made.ToArray();
            Dispose();
            throw;
        }
        _props = made.ToArray();
        var pictured = new (DivuvoWorldProp Prop, int Width, int Height)[_props.Length];
        for (int i = 0; i < _props.Length; i++)
        {
            Layer layer = _props[i];
            pictured[i] = (layer.Prop!, layer.Picture.Width, layer.Picture.Height);
        }
        TallestFloorThing = TallestFloorThingOf(pictured, scale);
    }

    public DivuvoWorldDefinition World { get; }

    public string? BackdropPicture { get; }

    public float Scale { get; }

    /// <summary>Quads presented in the last frame.</summary>
    public int LastQuadCount { get; private set; }

    /// <summary>How far the tallest floor prop rises above the floor line.</summary>
    public float TallestFloorThing { get; }

    /// <summary>
    /// How far the tallest of the floor props (each with its picture's size in pixels) rises above the floor line at
    /// <paramref name="scale"/>: below 0 when every one is sunk deeper than it stands, 0 without floor props.
    /// </summary>
    public static float TallestFloorThingOf(ReadOnlySpan<(DivuvoWorldProp Prop, int Width, int Height)> props, float scale)
    {
        float tallest = float.NegativeInfinity;
        foreach ((DivuvoWorldProp p, int width, int height) in props)
        {
            if (p.Anchor == DivuvoWorldAnchor.Floor)
            {
                float w = p.Width * scale;
                tallest = MathF.Max(tallest, p.Y * scale + w * height / MathF.Max(width, 1) * (1f - p.Pivot.Y));
            }
        }
        return float.IsNegativeInfinity(tallest) ? 0f : tallest;
    }

    /// <summary>True when a world has pictures of its own to show.</summary>
    public static bool Wanted(DivuvoWorldDefinition? world) => world is { IsSea: false } && (world.Backdrop is not null || world.Props.Length > 0);

    /// <summary>Where a prop draws: in front of the ships, on the wall behind the sea, or just behind the first ship.</summary>
    public static int SortingOrderOf(DivuvoWorldProp prop) => prop.InFront
        ? FrontPropSortingOrder
        : prop.Anchor switch
        {
            DivuvoWorldAnchor.Wall => WallPropSortingOrder,
            DivuvoWorldAnchor.Floor => FloorPropSortingOrder,
            _ => BackPropSortingOrder,
        };

    private static float DepthOf(DivuvoWorldProp prop) => prop.InFront ? 0.045f : prop.Anchor == DivuvoWorldAnchor.Wall ? 0.115f : 0.095f;

    /// <summary>Quads of a layer in the last frame (-1: the backdrop, else the prop's index).</summary>
    public int QuadsOf(int layer) => layer < 0 ? _backdrop?.Quads ?? 0 : _props[layer].Quads;

    /// <summary>Whether a layer draws (-1: the backdrop).</summary>
    public bool IsShown(int layer) => (layer < 0 ? _backdrop! : _props[layer]).View.Renderer.Enabled;

    public bool IsRootActive => _root.ActiveSelf;

    public void Present(in Frame frame)
    {
        if (_disposed)
        {
            return;
        }
        int quads = 0;
        if (_backdrop is { } backdrop)
        {
            PresentBackdrop(backdrop, frame);
            Light(backdrop, frame);
            quads += backdrop.Quads;
        }
        foreach (Layer layer in _props)
        {
            PresentProp(layer, frame);
            Light(layer, frame);
            quads += layer.Quads;
        }
        LastQuadCount = quads;
    }

    /// <summary>The pictures are hidden (the layer switch of the world's pictures).</summary>
    public bool Hidden => _hidden;

    public void SetHidden(bool hidden)
    {
        if (_disposed || hidden == _hidden)
        {
            return;
        }
        _hidden = hidden;
        _root.SetActive(!hidden);
        RootChanges++;
    }

    /// <summary>How often hiding or showing changed the root's state.</summary>
    public int RootChanges { get; private set; }

    private Layer CreateLayer(Shader shader, ResourceStore? resources, string name, DivuvoWorldProp? prop, string path, TextureWrapMode wrap, int order, float depth)
    {
        Texture2D picture = LoadPicture(resources, path);
        picture.WrapMode = wrap;
        picture.FilterMode = FilterMode.Trilinear;
        var material = new Material(shader) { Name = "World " + name + " (Runtime)", Blend = BlendMode.Alpha };
        material.SetTexture(s_picture, picture);
        Mesh mesh = DivuvoQuadMesh.Create("World " + name + " Mesh", MaximumCopiesInSight,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, 0));
        var view = new DivuvoPresenterObject(name, mesh, material, order);
        view.Owner.Transform.SetParent(_root.Transform);
        return new Layer(name, prop, picture, material, mesh, view, depth);
    }

    /// <summary>A world picture from the resources, else the one the game paints; neither fails with the path.</summary>
    private static Texture2D LoadPicture(ResourceStore? resources, string path)
    {
        if (resources is not null && !string.IsNullOrEmpty(path) && resources.Exists(path))
        {
            return Texture2D.Load(resources, path, mipChain: true);
        }
        byte[] painted = DivuvoWorldPictureArt.Paint(path, out int width, out int height)
            ?? throw new InvalidOperationException("A world picture is missing: Resources/" + path);
        return Texture2D.FromRgba32(width, height, painted, mipChain: true, name: path);
    }

    private void PresentBackdrop(Layer layer, in Frame frame)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        BackdropQuad(World.Backdrop!, Scale, frame.View, frame.WorldZeroX, corners, uvs);
        layer.Quads = 0;
        AddQuad(layer, corners[0], corners[1], corners[2], corners[3], uvs[0], uvs[1], uvs[2], uvs[3]);
        End(layer, frame);
    }

    /// <summary>
    /// The backdrop's one quad: the view with 2 % of its larger side round it, the picture tiled every
    /// <c>RepeatMetres</c> × scale and fixed to the world (its uv origin is the fraction of the world position), corners
    /// and uvs counter-clockwise from the bottom left.
    /// </summary>
    public static void BackdropQuad(DivuvoWorldBackdrop backdrop, float scale, Vector4 view, double worldZeroX, Span<Vector2> corners, Span<Vector2> uvs)
    {
        float m = MathF.Max(view.Z, view.W) * 0.02f;
        float left = view.X - m, bottom = view.Y - m;
        float right = left + view.Z + 2f * m, top = bottom + view.W + 2f * m;
        float repeat = MathF.Max(backdrop.RepeatMetres * scale, 0.001f);
        double u = (left - worldZeroX) / repeat;
        double v = (bottom - (double)backdrop.OriginY * scale) / repeat;
        float uLeft = (float)(u - Math.Floor(u)), vBottom = (float)(v - Math.Floor(v));
        float uRight = (view.Z + 2f * m) / repeat + uLeft, vTop = (view.W + 2f * m) / repeat + vBottom;
        corners[0] = new Vector2(left, bottom);
        corners[1] = new Vector2(right, bottom);
        corners[2] = new Vector2(right, top);
        corners[3] = new Vector2(left, top);
        uvs[0] = new Vector2(uLeft, vBottom);
        uvs[1] = new Vector2(uRight, vBottom);
        uvs[2] = new Vector2(uRight, vTop);
        uvs[3] = new Vector2(uLeft, vTop);
    }

    private void PresentProp(Layer layer, in Frame frame)
    {
        DivuvoWorldProp prop = layer.Prop!;
        float w = prop.Width * Scale;
        float h = w * layer.Picture.Height / MathF.Max(layer.Picture.Width, 1);
        Span<float> places = stackalloc float[MaximumCopiesInSight];
        Span<Vector2> corners = stackalloc Vector2[4];
        int copies = CopyPlaces(prop, Scale, frame.WorldZeroX, frame.View, MathF.Max(w, h), places);
        layer.Quads = 0;
        for (int i = 0; i < copies; i++)
        {
            PropCorners(prop, places[i], w, h, Scale, _surfaceY, _floorY, frame.PlugLift, corners);
            AddQuad(layer, corners[0], corners[1], corners[2], corners[3], Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        }
        End(layer, frame);
    }

    /// <summary>
    /// Where the copies of a prop stand in this view (world x of each anchor), at most 16: a repeated prop from its first
    /// copy at or beyond the view's left less its reach, one every <c>RepeatEvery</c> × scale up to the right edge plus
    /// the reach; a single prop only when it lies in that span.
    /// </summary>
    public static int CopyPlaces(DivuvoWorldProp prop, float scale, double worldZeroX, Vector4 view, float reach, Span<float> places)
    {
        double x = worldZeroX + scale * (double)prop.X;
        double first = view.X - reach;
        double last = view.X + (double)view.Z + reach;
        int count = 0;
        double every = prop.RepeatEvery * (double)scale;
        int most = Math.Min(places.Length, MaximumCopiesInSight);
        if (every > 0d)
        {
            x += Math.Ceiling((first - x) / every) * every;
            for (; x <= last && count < most; x += every)
            {
                places[count++] = (float)x;
            }
        }
        else if (x >= first && x <= last && most > 0)
        {
            places[count++] = (float)x;
        }
        return count;
    }

    /// <summary>
    /// The four corners of one copy of a prop anchored at world x (bottom left, bottom right, top right, top left): on
    /// the floor (tilted by its own tilt), riding the surface (never below the floor, rocking with the water's slope up
    /// to its limit) or on the wall; the plug rises up and to the right and turns as it is pulled.
    /// </summary>
    public static void PropCorners(DivuvoWorldProp prop, float x, float w, float h, float scale, Func<float, float> surfaceY, Func<float, float> floorY,
        float plugLift, Span<Vector2> corners)
    {
        float y, tilt;
        switch (prop.Anchor)
        {
            case DivuvoWorldAnchor.Floor:
                y = floorY(x) + prop.Y * scale;
                tilt = prop.TiltDegrees;
                break;
            case DivuvoWorldAnchor.Surface:
                y = MathF.Max(surfaceY(x) - scale * prop.Y, floorY(x) + prop.Pivot.Y * h);
                tilt = 0f;
                if (prop.RockDegrees > 0f)
                {
                    float c = 0.3f * w;
                    float slope = (surfaceY(x + c) - surfaceY(x - c)) / MathF.Max(2f * c, 0.001f);
                    tilt = Math.Clamp(MathF.Atan(slope) * 180f / MathF.PI, -prop.RockDegrees, prop.RockDegrees);
                }
                break;
            default:
                y = prop.Y * scale;
                tilt = 0f;
                break;
        }
        if (prop.IsPlug && plugLift > 0f)
        {
            float p = Math.Clamp(plugLift, 0f, 1f);
            float s = 3f * p * p - 2f * p * p * p;
            x += 0.5f * s * w;
            y += 0.9f * s * w;
            tilt = -24f * s;
        }
        float left = -prop.Pivot.X * w, right = left + w, bottom = -prop.Pivot.Y * h, top = bottom + h;
        corners[0] = new Vector2(left, bottom);
        corners[1] = new Vector2(right, bottom);
        corners[2] = new Vector2(right, top);
        corners[3] = new Vector2(left, top);
        float radians = tilt * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        var at = new Vector2(x, y);
        for (int k = 0; k < 4; k++)
        {
            corners[k] = at + (tilt != 0f ? Turn(corners[k], cos, sin) : corners[k]);
        }
    }

    /// <summary>A corner turned counter-clockwise about the anchor point.</summary>
    public static Vector2 Turn(Vector2 p, float cos, float sin) => new(p.X * cos - p.Y * sin, p.Y * cos + p.X * sin);

    private static void AddQuad(Layer layer, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        int v = 4 * layer.Quads;
        if (v + 4 > layer.Vertices.Length)
        {
            return;
        }
        layer.Vertices[v] = new PictureVertex { Position = new Vector3(a, layer.Depth), Uv = uvA, Color = Vector4.One };
        layer.Vertices[v + 1] = new PictureVertex { Position = new Vector3(b, layer.Depth), Uv = uvB, Color = Vector4.One };
        layer.Vertices[v + 2] = new PictureVertex { Position = new Vector3(c, layer.Depth), Uv = uvC, Color = Vector4.One };
        layer.Vertices[v + 3] = new PictureVertex { Position = new Vector3(d, layer.Depth), Uv = uvD, Color = Vector4.One };
        layer.Quads++;
    }

    private static void End(Layer layer, in Frame frame)
    {
        Vector4 view = frame.View;
        layer.Mesh.Bounds = new Bounds(new Vector3(view.X + view.Z / 2f, view.Y + view.W / 2f, 0f), new Vector3(4f * view.Z + 1f, 4f * view.W + 1f, 1f) / 2f);
        DivuvoQuadMesh.Show<PictureVertex>(layer.Mesh, layer.Vertices, layer.Quads);
        layer.View.Renderer.Enabled = layer.Quads > 0;
    }

    private static void Light(Layer layer, in Frame frame)
    {
        DivuvoSceneLight.Copy(frame.LightSource, layer.Material);
        DivuvoSceneLight.ApplyLamp(layer.Material, frame.LampSpot);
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
        _disposed = true;
        if (_backdrop is { } backdrop)
        {
            Release(backdrop);
        }
        foreach (Layer layer in _props ?? [])
        {
            Release(layer);
        }
        EngineObject.Destroy(_root);
    }

    private static void Release(Layer layer)
    {
        layer.View.Dispose();
        layer.Picture.Dispose();
    }
}
