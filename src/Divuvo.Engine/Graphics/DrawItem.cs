/*
 * Freezes one sub-mesh draw: the constructor copies the sort keys out of the renderer and
 * material, so DrawOrderComparer works on plain values and a later change to the renderer's
 * sorting order does not disturb an item already captured.
 */
using System.Numerics;

namespace Divuvo.Engine.Graphics;

/// <summary>One sub-mesh draw as the render queue captured it: what, with what, where, and its sort keys.</summary>
public readonly struct DrawItem
{
    internal DrawItem(MeshRenderer renderer, Mesh mesh, int subMesh, Material material, in Matrix4x4 objectToWorld)
    {
        Renderer = renderer;
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        PropertyBlock = renderer.PropertyBlock;
        ObjectToWorld = objectToWorld;
        SortingOrder = renderer.SortingOrder;
        // Taken from the material passed in, so two sub-meshes of one renderer can land in
        // different queues.
        RenderQueue = material.RenderQueue;
        Sequence = renderer.Sequence;
        Layer = renderer.GameObject.Layer;
        Space = renderer.Space;
    }

    public MeshRenderer Renderer { get; }
    public Mesh Mesh { get; }
    public int SubMesh { get; }
    public Material Material { get; }
    public MaterialPropertyBlock? PropertyBlock { get; }
    public Matrix4x4 ObjectToWorld { get; }
    public int SortingOrder { get; }
    public int RenderQueue { get; }
    public long Sequence { get; }
    public int Layer { get; }
    public RenderSpace Space { get; }
}
