using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.World;

namespace Divuvo.Presentation.World;

/// <summary>
/// A world's falling snow (or rain, or ash) in depth layers, some behind the ships and some in front of them. Each
/// layer is one static mesh of flake quads seeded once; the snow shader places every flake from a shared clock and a
/// few values a frame sets per layer (drift by wind and camera movement, more fall in a storm, how many flakes the
/// density shows, colour and the sea line), so the processor does no work per flake. On a driver where the snow shader
/// cannot be made the same flakes are laid as quads on the processor each frame instead, and the world goes on.
/// </summary>
public sealed class DivuvoWorldSnowfall : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickSnow";
    public const int BehindSortingOrder = -58;
    public const int FrontSortingOrder = 91;
    public const double PeriodSeconds = 600;
    public const float FrontFade = 0.05f;

    private static readonly int s_picture = ShaderProperty.PropertyToID("_SnowPicture");
    private static readonly int s_clock = ShaderProperty.PropertyToID("_SnowClock");
    private static readonly int s_layer = ShaderProperty.PropertyToID("_SnowLayer");
    private static readonly int s_drift = ShaderProperty.PropertyToID("_SnowDrift");
    private static readonly int s_colour = ShaderProperty.PropertyToID("_SnowColour");
    private static readonly int s_sea = ShaderProperty.PropertyToID("_SnowSea");

    /// <summary>One frame: the view (left, bottom, width, height), the sea's horizon on the screen (-1 bottom to 1 top),
    /// the clock, the wind (m/s, signed), the wanted amount of snow, the storm, how much the flakes streak and their colour.</summary>
    public readonly record struct Frame(Vector4 View, float HorizonClipY, double Seconds, float Wind, float Density, float Storm, float Line, Vector4 Colour);

    [StructLayout(LayoutKind.Sequential)]
    private struct FlakeVertex
    {
        public Vector3 Corner;
        public Vector4 Seeds;
        public Vector4 Flake;
    }

    internal struct Flake
    {
        public float X, Y, Appear, Cell, Size, Phase, Spin;
        public int Falls;
    }

    /// <summary>One layer drawn by the snow shader.</summary>
    private sealed class Depth(DivuvoWorldSnowLayer data, Material material, DivuvoPresenterObject view)
    {
        public DivuvoWorldSnowLayer Data { get; } = data;
        public Material Material { get; } = material;
        public DivuvoPresenterObject View { get; } = view;
    }

    private readonly DivuvoWorldSnowMotion _motion;
    private readonly GameObject? _root;
    private readonly Texture2D? _picture;
    private readonly Depth[] _depths = [];
    private readonly Flake[][] _flakes;
    private bool _disposed;

    /// <summary>Builds the layers; without a window (no <paramref name="shaders"/>) nothing is drawn but the layers are
    /// still checked. A snow shader that is missing or cannot be made on this driver is logged and the flakes are laid as
    /// quads instead.</summary>
    public DivuvoWorldSnowfall(ShaderRegistry shaders, DivuvoWorldSnow snow)
    {
        ArgumentNullException.ThrowIfNull(snow);
        if (snow.Layers.Length == 0)
        {
            throw new InvalidOperationException("The snow has no depths");
        }
        _flakes = new Flake[snow.Layers.Length][];
        for (int i = 0; i < snow.Layers.Length; i++)
        {
            DivuvoWorldSnowLayer layer = snow.Layers[i];
            if (layer.Count is < 1 or > 1000 || layer.CellCount < 1 || layer.CellFirst < 0 || layer.CellFirst + layer.CellCount > snow.FlakeColumns * snow.FlakeColumns
                || !(layer.SizeMin > 0f) || !(layer.SizeMin <= layer.SizeMax) || !(layer.Fall > 0f))
            {
                throw new InvalidOperationException("A depth of the snow has numbers it cannot be drawn with: " + layer.Name);
            }
            _flakes[i] = Seed(layer, i);
            FlakeCapacity += layer.Count;
        }
        _motion = new DivuvoWorldSnowMotion(snow);
        ArgumentNullException.ThrowIfNull(shaders);
        Shader? shader = shaders.TryLoad(ShaderPath);
        if (shader is not { IsSupported: true } || ForceUnsupported)
        {
            Log.Warning("DIVUVO_WORLD_SNOW road=quads reason=Missing or unsupported shader: " + ShaderPath);
            Quads = new Fallback(shaders, snow);
            return;
        }
        string path = snow.PictureResource ?? "";
        byte[] painted = DivuvoWorldPictureArt.Paint(path, out int width, out int height)
            ?? throw new InvalidOperationException("A world picture is missing: Resources/" + path);
        _root = new GameObject("World Snow");
        var depths = new List<Depth>(snow.Layers.Length);
        try
        {
            // Far layers draw their flakes a few pixels wide: filtered across the picture's mips they stay soft, not speckled.
            _picture = Texture2D.FromRgba32(width, height, painted, mipChain: true, name: path);
            _picture.WrapMode = TextureWrapMode.Clamp;
            _picture.FilterMode = FilterMode.Trilinear;
            for (int i = 0; i < snow.Layers.Length; i++)
            {
                DivuvoWorldSnowLayer layer = snow.Layers[i];
                var material = new Material(shader) { Name = "World Snow " + layer.Name + " (Runtime)", Blend = BlendMode.Premultiplied };
                material.SetTexture(s_picture, _picture);
                Mesh mesh = BuildMesh(layer, _flakes[i]);
                var view = new DivuvoPresenterObject("World Snow " + layer.Name, mesh, material, (layer.InFront ? FrontSortingOrder : BehindSortingOrder) + i, RenderSpace.Clip);
                view.Owner.Transform.SetParent(_root.Transform);
                depths.Add(new Depth(layer, material, view));
            }
        }
        catch
        {
            foreach (Depth d in depths)
            {
                d.View.Dispose();
            }
            _picture?.Dispose();
            EngineObject.Destroy(_root);
            throw;
        }
        _depths = [.. depths];
        Log.Info("DIVUVO_WORLD_SNOW road=shader layers=" + _depths.Length + " flakes=" + FlakeCapacity);
    }

    /// <summary>Makes the snow shader count as unsupported, so snowfalls made from now on lay their flakes as quads (for
    /// tests and the bench that compares the two).</summary>
    public static bool ForceUnsupported { get; set; }

    /// <summary>True when the snow shader draws the flakes; false on the quads laid by the processor.</summary>
    public bool DrawnByShader => _depths.Length > 0;

    /// <summary>The quads the flakes are laid on when the snow shader cannot be made; null while the shader draws.</summary>
    public Fallback? Quads { get; }

    public int FlakeCapacity { get; }

    /// <summary>Flakes shown in the last frame.</summary>
    public int LastFlakesShown { get; private set; }

    /// <summary>Layers that drew in the last frame (renderers on, or quads laid).</summary>
    public int LayersShown { get; private set; }

    /// <summary>Where every layer stands after the last frame.</summary>
    public DivuvoWorldSnowMotion Motion => _motion;

    /// <summary>"World Snow", the object every layer of the fall hangs under.</summary>
    public Transform? Transform => _root?.Transform;

    /// <summary>The material of layer <paramref name="i"/> while the shader draws, for tests.</summary>
    public Material? MaterialOf(int i) => (uint)i < (uint)_depths.Length ? _depths[i].Material : null;

    /// <summary>True when layer <paramref name="i"/>'s renderer draws, for tests.</summary>
    public bool LayerDrawn(int i) => (uint)i < (uint)_depths.Length && _depths[i].View.Renderer.Enabled;

    /// <summary>How many of a layer's flakes a density shows: none up to its first density, all from its last.</summary>
    public static int ShownIn(DivuvoWorldSnowLayer layer, float density)
    {
        if (density <= layer.AppearFrom)
        {
            return 0;
        }
        if (density >= layer.AppearTo)
        {
            return layer.Count;
        }
        double n = Math.Ceiling((density - layer.AppearFrom) * layer.Count / Math.Max(layer.AppearTo - layer.AppearFrom, 0.0001));
        return (int)Math.Clamp(n, 0, layer.Count);
    }

    private static Flake[] Seed(DivuvoWorldSnowLayer layer, int i)
    {
        var random = new Random(i * 7919 + 20261012);
        var flakes = new Flake[layer.Count];
        for (int k = 0; k < flakes.Length; k++)
        {
            double r1 = random.NextDouble(), r2 = random.NextDouble(), r3 = random.NextDouble(), r4 = random.NextDouble(), r5 = random.NextDouble();
            double r6 = random.NextDouble(), r7 = random.NextDouble();
            double r8 = layer.Spin != 0 ? random.NextDouble() : 0.5;
            flakes[k] = new Flake
            {
                X = (float)r1,
                Y = (float)r2,
                Appear = (float)(layer.AppearFrom + (layer.AppearTo - layer.AppearFrom) * Math.Clamp((k + r3) / layer.Count, 0, 1)),
                Falls = (int)Math.Max(1, Math.Round(layer.Fall * PeriodSeconds * (r4 * 0.5 + 0.75), MidpointRounding.ToEven)),
                Cell = layer.CellFirst + Math.Min(layer.CellCount - 1, (int)(r5 * layer.CellCount)),
                Size = (float)Math.Pow(r6, 1.6),
                Phase = (float)r7,
                Spin = layer.Spin != 0 ? (float)Math.Round((2 * r8 - 1) * layer.Spin, MidpointRounding.ToEven) : 0f,
            };
        }
        return flakes;
    }

    /// <summary>The flakes of one layer as quads at the corners (-1, -1) to (1, 1), each corner carrying its flake's
    /// seeds; built once and never changed.</summary>
    private static Mesh BuildMesh(DivuvoWorldSnowLayer layer, Flake[] flakes)
    {
        var vertices = new FlakeVertex[flakes.Length * 4];
        var indices = new ushort[flakes.Length * 6];
        ReadOnlySpan<Vector3> corners = [new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f)];
        for (int k = 0; k < flakes.Length; k++)
        {
            ref readonly Flake f = ref flakes[k];
            var seeds = new Vector4(f.X, f.Y, f.Appear, f.Falls);
            var flake = new Vector4(f.Cell, f.Size, f.Phase, f.Spin);
            int b = 4 * k;
            for (int c = 0; c < 4; c++)
            {
                vertices[b + c] = new FlakeVertex { Corner = corners[c], Seeds = seeds, Flake = flake };
            }
            indices[6 * k] = (ushort)b;
            indices[6 * k + 1] = (ushort)(b + 1);
            indices[6 * k + 2] = (ushort)(b + 2);
            indices[6 * k + 3] = (ushort)b;
            indices[6 * k + 4] = (ushort)(b + 2);
            indices[6 * k + 5] = (ushort)(b + 3);
        }
        var mesh = new Mesh("World Snow " + layer.Name + " Mesh");
        mesh.SetVertexBufferParams(vertices.Length,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 4, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 4, 0));
        mesh.SetVertexBufferData<FlakeVertex>(vertices, 0, 0, vertices.Length);
        mesh.SetIndexBufferParams(indices.Length, IndexFormat.UInt16);
        mesh.SetIndexBufferData<ushort>(indices, 0, 0, indices.Length);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, indices.Length, 0, vertices.Length));
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(100000f));
        return mesh;
    }

    /// <summary>Moves the snow on by one frame and draws it; <paramref name="seaAt"/> (the sea's height under a world x)
    /// is where the quads in front of the ships stop when the processor lays them.</summary>
    public void Present(in Frame frame, Func<float, float> seaAt)
    {
        if (_disposed)
        {
            return;
        }
        ReadOnlySpan<DivuvoWorldSnowMotion.Values> values = _motion.Step(frame);
        LastFlakesShown = _motion.LastShown;
        int layers = 0;
        if (Quads is { } quads)
        {
            layers = quads.Lay(frame, values, _flakes, seaAt);
        }
        else
        {
            for (int i = 0; i < _depths.Length; i++)
            {
                ref readonly DivuvoWorldSnowMotion.Values v = ref values[i];
                Depth d = _depths[i];
                d.Material.SetVector(s_clock, v.Clock);
                d.Material.SetVector(s_layer, v.Layer);
                d.Material.SetVector(s_drift, v.Drift);
                d.Material.SetVector(s_colour, v.Colour);
                d.Material.SetVector(s_sea, v.Sea);
                d.View.Renderer.Enabled = v.Shown > 0;
                layers += v.Shown > 0 ? 1 : 0;
            }
        }
        LayersShown = layers;
    }

    /// <summary>Draws nothing until the next <see cref="Present"/>; the layers keep their drift.</summary>
    public void Hide()
    {
        if (_disposed)
        {
            return;
        }
        Quads?.Clear();
        foreach (Depth d in _depths)
        {
            d.View.Renderer.Enabled = false;
        }
        LayersShown = 0;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Quads?.Dispose();
        foreach (Depth d in _depths)
        {
            d.View.Dispose();
        }
        _picture?.Dispose();
        if (_root is not null)
        {
            EngineObject.Destroy(_root);
        }
    }

    /// <summary>
    /// The snow laid on the processor for a driver that cannot make the snow shader: every shown flake becomes a soft
    /// disc (or a streak in rain and storm) in one of two quad layers, behind and in front of the ships, rewritten each
    /// frame from the same values the shader would have had. Flakes in front of the ships stop at the sea's surface.
    /// </summary>
    public sealed class Fallback : IDisposable
    {
        internal Fallback(ShaderRegistry shaders, DivuvoWorldSnow snow)
        {
            int behind = 0, front = 0;
            foreach (DivuvoWorldSnowLayer layer in snow.Layers)
            {
                if (layer.InFront)
                {
                    front += layer.Count;
                }
                else
                {
                    behind += layer.Count;
                }
            }
            Behind = new DivuvoWorldQuadBatch(shaders, "World Snow behind", Math.Max(1, behind), BehindSortingOrder, 0.12f);
            try
            {
                Front = new DivuvoWorldQuadBatch(shaders, "World Snow in front", Math.Max(1, front), FrontSortingOrder, 0.02f);
            }
            catch
            {
                Behind.Dispose();
                throw;
            }
            Layers = snow.Layers;
        }

        private DivuvoWorldSnowLayer[] Layers { get; }

        public DivuvoWorldQuadBatch Behind { get; }

        public DivuvoWorldQuadBatch Front { get; }

        /// <summary>Lays the frame's flakes; returns how many layers laid any.</summary>
        internal int Lay(in Frame frame, ReadOnlySpan<DivuvoWorldSnowMotion.Values> values, Flake[][] all, Func<float, float> seaAt)
        {
            Vector4 view = frame.View;
            var size = new Vector2(view.Z, view.W);
            Behind.Begin();
            Front.Begin();
            int layers = 0;
            for (int i = 0; i < all.Length; i++)
            {
                DivuvoWorldSnowLayer layer = Layers[i];
                ref readonly DivuvoWorldSnowMotion.Values v = ref values[i];
                double clock = v.Clock.X;
                float slant = v.Clock.Z, aspect = v.Drift.Z;
                DivuvoWorldQuadBatch batch = layer.InFront ? Front : Behind;
                int before = batch.Count;
                float streak = 1f + (v.Layer.W - 1f) * v.Clock.W;
                var colour = new Vector4(v.Colour.X, v.Colour.Y, v.Colour.Z, Math.Clamp(frame.Colour.W * layer.Opacity, 0f, 1f));
                Flake[] flakes = all[i];
                for (int k = 0; k < v.Shown && k < flakes.Length; k++)
                {
                    ref readonly Flake f = ref flakes[k];
                    double fall = Frac(f.Y - clock * f.Falls + v.Drift.Y);
                    double sway = layer.Sway * Math.Sin(Math.Tau * (clock * f.Falls * 0.5 + f.Phase)) / Math.Max(aspect, 0.01);
                    double across = Frac(f.X + v.Drift.X + sway - slant * fall / Math.Max(aspect, 0.01) * 0.1);
                    var at = new Vector2(view.X + (float)across * size.X, view.Y + (float)fall * size.Y);
                    if (layer.InFront && at.Y < seaAt(at.X))
                    {
                        continue;
                    }
                    float r = size.Y * (layer.SizeMin + f.Size * (layer.SizeMax - layer.SizeMin)) * 0.5f;
                    if (streak > 1.05f)
                    {
                        var down = Vector2.Normalize(new Vector2(slant * 0.1f * size.Y / MathF.Max(size.X, 0.01f), -1f));
                        batch.Band(at - down * r * streak, at + down * r * streak, r * 0.45f, colour, DivuvoWorldQuadShape.Streak);
                    }
                    else
                    {
                        batch.Disc(at, r, colour, DivuvoWorldQuadShape.SoftDisc);
                    }
                }
                layers += batch.Count > before ? 1 : 0;
            }
            Behind.End(1f, Vector4.One);
            Front.End(1f, Vector4.One);
            return layers;
        }

        internal void Clear()
        {
            Behind.Begin();
            Front.Begin();
            Behind.End(1f, Vector4.One);
            Front.End(1f, Vector4.One);
        }

        public void Dispose()
        {
            Behind.Dispose();
            Front.Dispose();
        }

        private static double Frac(double v) => v - Math.Floor(v);
    }
}
