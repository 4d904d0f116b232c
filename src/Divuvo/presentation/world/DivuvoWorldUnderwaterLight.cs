using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.World;

namespace Divuvo.Presentation.World;

/// <summary>
/// Slanted shafts of light reaching down from just under the surface when the camera looks below the sea. Shafts
/// stand on a fixed world grid, one possible shaft per cell of the rays' spacing, so they stay put as the camera
/// moves; each cell's width, lean, brightness and breathing come from a hash of its index and nothing is kept from
/// one frame to the next. At most 24 shafts in one dynamic mesh of the light-ray shader, just in front of the sea's
/// background; the object, its material and mesh are the shafts' own.
/// </summary>
public sealed class DivuvoWorldUnderwaterLight : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickWorldLightRays";
    public const int SortingOrder = 1;
    public const int MaximumShafts = 24;

    private readonly DivuvoWorldLightRays _rays;
    private readonly Material _material;
    private readonly DivuvoPresenterObject _object;
    private readonly RayVertex[] _vertices = new RayVertex[MaximumShafts * 4];
    private bool _disposed;

    public DivuvoWorldUnderwaterLight(ShaderRegistry shaders, DivuvoWorldLightRays? rays)
    {
        if (rays is null || !(rays.Spacing > 1f) || !(rays.Depth > 1f) || !(rays.WidthMin > 0f) || !(rays.WidthMin <= rays.WidthMax))
        {
            throw new InvalidOperationException("The shafts of light have numbers they cannot be drawn with");
        }
        Shader? shader = shaders.TryLoad(ShaderPath);
        if (shader is not { IsSupported: true })
        {
            throw new InvalidOperationException("Missing or unsupported shader: " + ShaderPath);
        }
        _rays = rays;
        _material = new Material(shader) { Name = "World Light Rays (Runtime)", Blend = BlendMode.Premultiplied };
        Mesh mesh = DivuvoQuadMesh.Create("World Light Rays Mesh", MaximumShafts,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0));
        _object = new DivuvoPresenterObject("World Light Rays", mesh, _material, SortingOrder);
    }

    /// <summary>The shafts' object, "World Light Rays".</summary>
    public Transform Transform => _object.Owner.Transform;

    /// <summary>The shafts' renderer (drawing exactly while some shaft is laid).</summary>
    public MeshRenderer Renderer => _object.Renderer;

    /// <summary>Shafts drawn in the last frame.</summary>
    public int LastShafts { get; private set; }

    /// <summary>A value in [0, 1) from a cell and a salt, the same on every frame.</summary>
    public static double Hash(long cell, int salt)
    {
        ulong z = unchecked((ulong)cell * 0x9E3779B97F4A7C15UL + (ulong)(long)salt * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 31)) * 0x94D049BB133111EBUL);
        return (z >> 40) / 16777216.0;
    }

    /// <summary>One frame of the shafts: the visible world (left, bottom, width, height), the world x of the scene origin,
    /// the clock and how much sunlight reaches the sea (0..1).</summary>
    public readonly record struct Frame(Vector4 View, double WorldZeroX, double Seconds, float Light);

    /// <summary>One shaft: where it starts under the surface, its width there, how far its foot leans and how bright it is.</summary>
    public readonly record struct Shaft(float X, float Width, float Lean, float Brightness);

    /// <summary>Lays the shafts of a frame into <paramref name="into"/> (at most its length) and returns how many.
    /// <paramref name="view"/> is (left, bottom, width, height); <paramref name="worldZeroX"/> the world x of the scene origin.</summary>
    public static int Lay(DivuvoWorldLightRays rays, Vector4 view, double worldZeroX, double seconds, float light, Span<Shaft> into)
    {
        light = Math.Clamp(light, 0f, 1f);
        if (!(light > 0.001f) || !(view.W > 0f) || !(view.Y < 0f))
        {
            return 0;
        }
        float spread = MathF.Max(rays.Spread, 1f);
        double margin = MathF.Abs(rays.Slant * rays.Depth) + rays.WidthMax * spread;
        long from = (long)Math.Floor((view.X - margin - worldZeroX) / rays.Spacing) - 1;
        long to = (long)Math.Ceiling((view.X + view.Z + margin - worldZeroX) / rays.Spacing) + 1;
        int n = 0;
        for (long i = from; i <= to && n < into.Length; i++)
        {
            double breath = Math.Sin(Math.Tau * (seconds / Math.Max(rays.BreathSeconds, 1f) * (Hash(i, 3) * 0.4 + 0.8) + Hash(i, 4)));
            double brightness = (Math.Clamp(Hash(i, 5), 0, 1) * 0.55 + 0.45) * (light * rays.Strength) * (breath * 0.45 + 0.55);
            if (brightness < 0.004)
            {
                continue;
            }
            float x = (float)((i + 0.15 + Hash(i, 1) * 0.7) * rays.Spacing + worldZeroX);
            float width = rays.WidthMin + (float)Math.Clamp(Hash(i, 2), 0, 1) * (rays.WidthMax - rays.WidthMin);
            float lean = rays.Slant * rays.Depth * ((float)Math.Clamp(Hash(i, 6), 0, 1) * 0.59999996f + 0.7f);
            into[n++] = new Shaft(x, width, lean, (float)brightness);
        }
        return n;
    }

    /// <summary>Draws the shafts of one frame; each starts just under the surface over it (lower where the sea is
    /// drawn down, so no shaft shows above a trough) and leans and widens to its foot at the rays' depth.</summary>
    public void Present(in Frame frame, Func<float, float> seaAt)
    {
        if (_disposed)
        {
            return;
        }
        Vector4 view = frame.View;
        Span<Shaft> shafts = stackalloc Shaft[MaximumShafts];
        int n = Lay(_rays, view, frame.WorldZeroX, frame.Seconds, frame.Light, shafts);
        float spread = MathF.Max(_rays.Spread, 1f);
        int quads = 0;
        for (int k = 0; k < n; k++)
        {
            Shaft s = shafts[k];
            float half = s.Width / 2f;
            float top = MathF.Min(-0.4f, MathF.Min(seaAt(s.X - half), seaAt(s.X + half)) - 0.4f);
            if (top <= -_rays.Depth + 1f)
            {
                continue;
            }
            // Every channel of the colour, alpha too, carries the shaft's brightness.
            var colour = new Color32(Channel(_rays.Colour.R, s.Brightness), Channel(_rays.Colour.G, s.Brightness), Channel(_rays.Colour.B, s.Brightness),
                Channel(_rays.Colour.A, s.Brightness));
            int v = 4 * quads++;
            _vertices[v] = new RayVertex(new Vector3(s.X - half, top, 0f), colour, new Vector2(0f, 0f));
            _vertices[v + 1] = new RayVertex(new Vector3(s.X + half, top, 0f), colour, new Vector2(1f, 0f));
            _vertices[v + 2] = new RayVertex(new Vector3(s.X + s.Lean + half * spread, -_rays.Depth, 0f), colour, new Vector2(1f, 1f));
            _vertices[v + 3] = new RayVertex(new Vector3(s.X + s.Lean - half * spread, -_rays.Depth, 0f), colour, new Vector2(0f, 1f));
        }
        DivuvoQuadMesh.Show<RayVertex>(_object.Mesh, _vertices, quads);
        if (quads > 0)
        {
            _object.Mesh.Bounds = Bounds.FromCenterSize(new Vector3(view.X + view.Z / 2f, view.Y + view.W / 2f, 0f),
                new Vector3(4f * view.Z + 1f, 4f * view.W + 1f, 1f));
        }
        if (_object.Renderer.Enabled != quads > 0)
        {
            _object.Renderer.Enabled = quads > 0;
        }
        LastShafts = quads;
    }

    /// <summary>Draws no shaft until the next <see cref="Present"/>.</summary>
    public void Hide()
    {
        _object.Renderer.Enabled = false;
        LastShafts = 0;
    }

    private static byte Channel(byte value, float brightness) =>
        (byte)MathF.Round(Math.Clamp(value / 255f * brightness, 0f, 1f) * 255f, MidpointRounding.ToEven);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _object.Dispose();
    }

    private readonly record struct RayVertex(Vector3 Position, Color32 Colour, Vector2 Uv);
}
