using System.Numerics;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// The frame's sorted list of draws, built once per rendered frame by the update side
/// (<see cref="Build"/>) and only read by the camera passes. Capturing the transforms here
/// means a pass draws the state of the end of the update, whatever hooks do later.
/// Reuses its storage, so a steady frame allocates nothing.
/// </summary>
public sealed class RenderQueue
{
    // PERF: a cached delegate; sorting with a comparer object boxes it and wraps it in a new delegate every frame.
    private static readonly Comparison<DrawItem> s_drawOrder = static (a, b) => default(DrawOrderComparer).Compare(a, b);

    private DrawItem[] _items = new DrawItem[64];
    private int _count;

    public int Count => _count;

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, _count);

    /// <summary>Captures every visible renderer's sub-meshes that have a material, and sorts them.</summary>
    public void Build(RenderWorld world)
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        IReadOnlyList<MeshRenderer> renderers = world.Renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            MeshRenderer renderer = renderers[r];
            if (!renderer.IsVisible)
            {
                continue;
            }
            Mesh mesh = renderer.Mesh!;
            ReadOnlySpan<Material?> materials = renderer.MaterialSpan;
            int subMeshes = Math.Min(mesh.SubMeshCount, materials.Length);
            if (subMeshes == 0)
            {
                continue;
            }
            Matrix4x4 objectToWorld = renderer.Transform.LocalToWorldMatrix;
            for (int s = 0; s < subMeshes; s++)
            {
                Material? material = materials[s];
                if (material is null)
                {
                    continue;
                }
                if (_count == _items.Length)
                {
                    Array.Resize(ref _items, _items.Length * 2);
                }
                _items[_count++] = new DrawItem(renderer, mesh, s, material, objectToWorld);
            }
        }
        _items.AsSpan(0, _count).Sort(s_drawOrder);
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }
}
