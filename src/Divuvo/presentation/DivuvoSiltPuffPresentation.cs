/*
 * Turns the live puffs of a DivuvoSiltPuffs pool into one alpha-blended mesh, rewritten on each
 * Draw. The constructor builds the material, a quad mesh sized for the whole pool and the view
 * that renders them. Draw then copies the pool's light into the material, fills the shared vertex
 * array, refits the bounds and shows as many quads as there are puffs. It only reads the pool, so
 * emitting and ageing have to happen before it is called.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>Draws the silt puffs as soft quads just in front of the sea floor, behind the hull.</summary>
public sealed class DivuvoSiltPuffPresentation : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickSiltPuff";
    public const int SortingOrder = 34;
    public const float Depth = 0.095f;

    private static readonly int s_daylight = ShaderProperty.PropertyToID("_PelwickDaylight");
    private static readonly int s_nightTint = ShaderProperty.PropertyToID("_PelwickNightTint");
    /// <summary>
    /// Reused by each Draw, four vertices per puff. The pool holds at most MaxPuffs, so its span
    /// always fits; entries past the live count keep old data and are left out by the count given
    /// to Show.
    /// </summary>
    private readonly PuffVertex[] _vertices = new PuffVertex[DivuvoSiltPuffs.MaxPuffs * 4];
    private readonly Mesh _mesh;
    private readonly DivuvoPresenterObject _view;

    /// <summary>
    /// Field order and sizes must match the descriptors given to the mesh in the constructor: 3, 2
    /// and 4 floats, 36 bytes a vertex.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct PuffVertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector4 Color;
    }

    public DivuvoSiltPuffPresentation(ShaderRegistry shaders)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Material = new Material(shaders.Load(ShaderPath)) { Name = "Silt puffs", Blend = BlendMode.Alpha };
        _mesh = DivuvoQuadMesh.Create("Silt puffs", DivuvoSiltPuffs.MaxPuffs,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, 0));
        _view = new DivuvoPresenterObject("Silt puffs", _mesh, Material, SortingOrder);
    }

    public Material Material { get; }

    public int QuadsLastFrame { get; private set; }

    /// <summary>Writes one quad per live puff.</summary>
    public void Draw(DivuvoSiltPuffs puffs)
    {
        ObjectDisposedException.ThrowIf(_view.IsDisposed, this);
        ArgumentNullException.ThrowIfNull(puffs);
        Material.SetFloat(s_daylight, puffs.Daylight);
        Material.SetVector(s_nightTint, puffs.NightTint);
        ReadOnlySpan<DivuvoSiltPuffs.Puff> live = puffs.Puffs;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int q = 0; q < live.Length; q++)
        {
            DivuvoSiltPuffs.Puff p = live[q];
            float r = p.Radius;
            // Green carries a per-slot fraction from the golden ratio, so neighbouring slots
            // differ widely: 0, 0.618, 0.236 for slots 0, 1, 2. Alpha carries the puff's current
            // fade.
            var colour = new Vector4(0f, (q * 0.618034f) % 1f, 0f, p.Alpha);
            int v = 4 * q;
            // Corners counter-clockwise from the bottom left.
            _vertices[v] = new PuffVertex { Position = new Vector3(p.Position.X - r, p.Position.Y - r, Depth), Uv = new Vector2(0f, 0f), Color = colour };
            _vertices[v + 1] = new PuffVertex { Position = new Vector3(p.Position.X + r, p.Position.Y - r, Depth), Uv = new Vector2(1f, 0f), Color = colour };
            _vertices[v + 2] = new PuffVertex { Position = new Vector3(p.Position.X + r, p.Position.Y + r, Depth), Uv = new Vector2(1f, 1f), Color = colour };
            _vertices[v + 3] = new PuffVertex { Position = new Vector3(p.Position.X - r, p.Position.Y + r, Depth), Uv = new Vector2(0f, 1f), Color = colour };
            minX = MathF.Min(minX, p.Position.X - r);
            maxX = MathF.Max(maxX, p.Position.X + r);
            minY = MathF.Min(minY, p.Position.Y - r);
            maxY = MathF.Max(maxY, p.Position.Y + r);
        }
        QuadsLastFrame = live.Length;
        // With no puffs the limits are still infinite and their midpoint would be NaN, so the old
        // bounds stay and the renderer is switched off below.
        if (live.Length > 0)
        {
            _mesh.Bounds = new Bounds(new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, Depth),
                new Vector3((maxX - minX) / 2f, (maxY - minY) / 2f, 0.01f));
        }
        DivuvoQuadMesh.Show<PuffVertex>(_mesh, _vertices, live.Length);
        _view.Renderer.Enabled = live.Length > 0;
    }

    public void Dispose() => _view.Dispose();
}
