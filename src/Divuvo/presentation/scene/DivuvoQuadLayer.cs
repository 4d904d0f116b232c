using System.Numerics;
using System.Runtime.CompilerServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Presentation;

/// <summary>
/// One fixed-capacity layer of coloured, textured quads that an effect rewrites every frame. It owns the vertex
/// store, made once at full size (four corners a quad: a position, <c>uvWidth</c> texture coordinates and a colour),
/// and, only where a window's context exists (a material is given), the dynamic mesh and the presenter that draws
/// it, so the effects also build their frames headless for tests and benchmarks. How quads are written and when the
/// layer shows belongs to the effect that derives from it.
/// </summary>
public abstract class DivuvoQuadLayer<TVertex> : IDisposable
    where TVertex : unmanaged
{
    private readonly DivuvoPresenterObject? _view;

    protected DivuvoQuadLayer(string name, int capacity, int uvWidth, Material? material, int sortingOrder, GameObject? root)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(uvWidth, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(uvWidth, 4);
        // The corner's layout must be what the mesh is told: three floats of position, the texture coordinates, four
        // bytes of colour. A mismatch would draw garbage without any error, so it fails here instead.
        int stride = (3 + uvWidth) * sizeof(float) + 4;
        if (Unsafe.SizeOf<TVertex>() != stride)
        {
            throw new ArgumentException("The quad layer '" + name + "' has " + Unsafe.SizeOf<TVertex>() + "-byte corners, but "
                + uvWidth + " texture coordinates need " + stride + " bytes", nameof(uvWidth));
        }

        Name = name;
        Capacity = capacity;
        UvWidth = uvWidth;
        Store = new TVertex[capacity * 4];
        if (material is not null)
        {
            Mesh mesh = DivuvoQuadMesh.Create(name + " Mesh", capacity,
                new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, uvWidth, 0),
                new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 0));
            // PERF: bounds so large the layer is never culled, so none are ever computed.
            mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(500000f, 500000f, 5f));
            _view = new DivuvoPresenterObject(name, mesh, material, sortingOrder);
            if (root is not null)
            {
                _view.Owner.Transform.SetParent(root.Transform, false);
            }
        }
    }

    public string Name { get; }

    public int Capacity { get; }

    /// <summary>Texture coordinates a corner carries.</summary>
    public int UvWidth { get; }

    /// <summary>True when the layer draws on a graphics device (it was given a material).</summary>
    public bool HasMesh => _view is not null;

    /// <summary>The corners, four a quad, in the order the mesh draws them.</summary>
    protected TVertex[] Store { get; }

    /// <summary>Whether the presenter draws; null for a layer without a mesh.</summary>
    protected bool? Drawing => _view?.Renderer.Enabled;

    /// <summary>Sends the first <paramref name="quads"/> quads to the mesh (nothing without one).</summary>
    protected void UploadQuads(int quads)
    {
        if (_view is not null)
        {
            DivuvoQuadMesh.Show<TVertex>(_view.Mesh, Store, quads);
        }
    }

    /// <summary>Hangs the layer's object under <paramref name="root"/> (nothing without a mesh).</summary>
    public void HangUnder(GameObject root) => _view?.Owner.Transform.SetParent(root.Transform, false);

    /// <summary>Turns the presenter on or off (nothing without one).</summary>
    protected void SetDrawing(bool drawing)
    {
        if (_view is not null)
        {
            _view.Renderer.Enabled = drawing;
        }
    }

    public void Dispose()
    {
        _view?.Dispose();
        GC.SuppressFinalize(this);
    }
}
