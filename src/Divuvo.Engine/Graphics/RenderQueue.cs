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
    private DrawItem[] _captured = new DrawItem[64];
    private DrawItem[] _sorted = new DrawItem[64];
    private SortKey[] _keys = new SortKey[64];
    private int _count;

    public int Count => _count;

    /// <summary>The draws in draw order.</summary>
    public ReadOnlySpan<DrawItem> Items => _sorted.AsSpan(0, _count);

    /// <summary>Captures every visible renderer's sub-meshes that have a material, and sorts them.</summary>
    public void Build(RenderWorld world)
    {
        Clear();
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
                if (_count == _captured.Length)
                {
                    Grow();
                }
                _captured[_count] = new DrawItem(renderer, mesh, s, material, objectToWorld);
                _keys[_count] = new SortKey(renderer.SortingOrder, material.RenderQueue, renderer.Sequence, s, _count);
                _count++;
            }
        }
        // PERF: sort small keys rather than the large draw records, then place the records once.
        _keys.AsSpan(0, _count).Sort();
        for (int i = 0; i < _count; i++)
        {
            _sorted[i] = _captured[_keys[i].Index];
        }
    }

    public void Clear()
    {
        Array.Clear(_captured, 0, _count);
        Array.Clear(_sorted, 0, _count);
        _count = 0;
    }

    private void Grow()
    {
        int size = _captured.Length * 2;
        Array.Resize(ref _captured, size);
        Array.Resize(ref _sorted, size);
        Array.Resize(ref _keys, size);
    }

    /// <summary>The draw order: sorting order, material render queue, renderer creation order, sub-mesh. Total, so any sort gives one order.</summary>
    private readonly record struct SortKey(int SortingOrder, int RenderQueue, long Sequence, int SubMesh, int Index) : IComparable<SortKey>
    {
        public int CompareTo(SortKey other)
        {
            int c = SortingOrder.CompareTo(other.SortingOrder);
            if (c != 0)
            {
                return c;
            }
            c = RenderQueue.CompareTo(other.RenderQueue);
            if (c != 0)
            {
                return c;
            }
            c = Sequence.CompareTo(other.Sequence);
            return c != 0 ? c : SubMesh.CompareTo(other.SubMesh);
        }
    }
}
