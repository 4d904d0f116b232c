using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Presentation;

/// <summary>
/// The scene object of a small presenter: one game object with one renderer drawing the presenter's mesh with
/// its material. The object owns the game object and the mesh and lets go of both in one dispose (a mesh it shares
/// with another object stays with its owner); the material and any picture on it stay with the presenter that made
/// them.
/// </summary>
internal sealed class DivuvoPresenterObject : IDisposable
{
    public DivuvoPresenterObject(string name, Mesh mesh, Material material, int sortingOrder,
        RenderSpace space = RenderSpace.World, bool enabled = false, bool sharedMesh = false)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        Mesh = mesh;
        _ownsMesh = !sharedMesh;
        Owner = new GameObject(name);
        Renderer = Owner.AddComponent<MeshRenderer>();
        Renderer.Mesh = mesh;
        Renderer.SharedMaterial = material;
        Renderer.SortingOrder = sortingOrder;
        Renderer.Space = space;
        Renderer.Enabled = enabled;
    }

    public GameObject Owner { get; }

    public Mesh Mesh { get; }

    public MeshRenderer Renderer { get; }

    public bool IsDisposed { get; private set; }

    private readonly bool _ownsMesh;

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        EngineObject.Destroy(Owner);
        if (_ownsMesh)
        {
            Mesh.Dispose();
        }
    }
}
