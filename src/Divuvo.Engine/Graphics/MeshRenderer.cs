using System.Numerics;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// Draws a mesh with one material per sub-mesh (sub-mesh i with material i; sub-meshes without a
/// material are not drawn). Renderers draw in ascending <see cref="SortingOrder"/>, then material
/// render queue, then the order the renderers were made, then sub-mesh index; there is no depth
/// test between renderers and no face culling. The renderer does not own its mesh, materials or
/// property block.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private static long s_nextSequence;

    private Material?[] _materials = [];
    private Bounds? _localBounds;

    public MeshRenderer()
    {
        Sequence = Interlocked.Increment(ref s_nextSequence);
    }

    /// <summary>Creation order, the last sort key (so ties always resolve the same way).</summary>
    public long Sequence { get; }

    public Mesh? Mesh { get; set; }

    /// <summary>Higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Hides the renderer without touching <see cref="Behaviour.Enabled"/> (separate owners use each).</summary>
    public bool ForceRenderingOff { get; set; }

    public RenderSpace Space { get; set; } = RenderSpace.World;

    /// <summary>Per-renderer values laid over the materials'; read at each draw.</summary>
    public MaterialPropertyBlock? PropertyBlock { get; private set; }

    /// <summary>The first material.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = [value];
            }
            else
            {
                _materials[0] = value;
            }
        }
    }

    /// <summary>Materials by sub-mesh (a copy; assign to change).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set => _materials = value is null ? [] : (Material?[])value.Clone();
    }

    internal ReadOnlySpan<Material?> MaterialSpan => _materials;

    /// <summary>Uses <paramref name="block"/> for this renderer's draws (null removes it). The block is kept, not copied.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block) => PropertyBlock = block;

    /// <summary>Local bounds: the override if set, else the mesh's.</summary>
    public Bounds LocalBounds
    {
        get => _localBounds ?? Mesh?.Bounds ?? default;
        set => _localBounds = value;
    }

    public void ResetLocalBounds() => _localBounds = null;

    /// <summary>World-space box around the local bounds.</summary>
    public Bounds Bounds
    {
        get
        {
            Bounds local = LocalBounds;
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            Vector3 center = Vector3.Transform(local.Center, m);
            Vector3 e = local.Extents;
            var extents = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(center, extents);
        }
    }

    /// <summary>Enabled, active in the hierarchy, not forced off, and with a mesh to draw.</summary>
    public bool IsVisible => IsActiveAndEnabled && !ForceRenderingOff && Mesh is { IsDisposed: false };

    protected override void OnEnable() => RenderWorld.Of(GameObject.Scene).Add(this);

    protected override void OnDisable() => RenderWorld.Of(GameObject.Scene).Remove(this);
}
