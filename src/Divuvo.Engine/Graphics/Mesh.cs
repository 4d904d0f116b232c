using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// A GPU mesh with our own vertex layout: up to four vertex streams, 16- or 32-bit indices and
/// sub-mesh ranges. Buffers are allocated by <see cref="SetVertexBufferParams"/> and
/// <see cref="SetIndexBufferParams"/> and only reallocated when the layout changes or the
/// capacity grows; data uploads write a range in place. Call on the GL thread. The creator owns
/// the mesh and disposes it.
/// </summary>
public sealed unsafe class Mesh : IDisposable
{
    private readonly uint[] _vertexBuffers = new uint[VertexLayout.MaxStreams];
    private readonly int[] _vertexBufferBytes = new int[VertexLayout.MaxStreams];
    private SubMeshDescriptor[] _subMeshes = new SubMeshDescriptor[1];
    private uint _vertexArray;
    private uint _indexBuffer;
    private int _indexBufferBytes;
    private bool _disposed;

    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>The current layout, or null before <see cref="SetVertexBufferParams"/>.</summary>
    public VertexLayout? Layout { get; private set; }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public IndexFormat IndexFormat { get; private set; }

    /// <summary>Local bounds, set by the owner (nothing recomputes them).</summary>
    public Bounds Bounds { get; set; }

    public int SubMeshCount
    {
        get => _subMeshCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _subMeshes.Length)
            {
                Array.Resize(ref _subMeshes, value);
            }
            for (int i = _subMeshCount; i < value; i++)
            {
                _subMeshes[i] = default;
            }
            _subMeshCount = value;
        }
    }

    private int _subMeshCount;

    public int VertexAttributeCount => Layout?.AttributeCount ?? 0;

    public int VertexBufferCount => Layout?.StreamCount ?? 0;

    public bool IsDisposed => _disposed;

    public VertexAttributeDescriptor GetVertexAttribute(int index) =>
        (Layout ?? throw new InvalidOperationException($"Mesh '{Name}' has no vertex layout.")).GetAttribute(index);

    public int GetVertexBufferStride(int stream) => Layout?.GetStride(stream) ?? 0;

    /// <summary>
    /// Sets the vertex count and layout. Keeps the existing buffers when the layout is the same
    /// and they are large enough; otherwise allocates new ones (contents undefined).
    /// </summary>
    public void SetVertexBufferParams(int vertexCount, params ReadOnlySpan<VertexAttributeDescriptor> attributes)
    {
        ThrowIfDisposed();
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        // PERF: the same attributes again (a mesh refilled at a new size) reuse the layout rather than make one.
        bool sameLayout = Layout is not null && Layout.Matches(attributes);
        VertexLayout layout = sameLayout ? Layout! : new VertexLayout(attributes);
        bool fits = sameLayout;
        for (int s = 0; fits && s < layout.StreamCount; s++)
        {
            fits = _vertexBufferBytes[s] >= layout.GetStride(s) * vertexCount;
        }
        if (!fits)
        {
            GpuContext.Require($"Mesh '{Name}'");
            ReleaseVertexBuffers();
            Layout = layout;
            CreateVertexBuffers(vertexCount);
        }
        else if (!sameLayout)
        {
            Layout = layout;
        }
        VertexCount = vertexCount;
    }

    /// <summary>
    /// Writes <paramref name="count"/> elements of <paramref name="data"/> from
    /// <paramref name="dataStart"/> into <paramref name="stream"/>, starting at element
    /// <paramref name="meshBufferStart"/> of that stream (elements counted in <typeparamref name="T"/>).
    /// </summary>
    public void SetVertexBufferData<T>(ReadOnlySpan<T> data, int dataStart, int meshBufferStart, int count, int stream = 0)
        where T : unmanaged
    {
        ThrowIfDisposed();
        VertexLayout layout = Layout ?? throw new InvalidOperationException($"Mesh '{Name}' has no vertex layout; call SetVertexBufferParams first.");
        if ((uint)stream >= (uint)layout.StreamCount)
        {
            throw new ArgumentOutOfRangeException(nameof(stream), stream, $"Mesh '{Name}' has {layout.StreamCount} vertex streams.");
        }
        CheckRange(data.Length, dataStart, count, nameof(data));
        long byteOffset = (long)meshBufferStart * sizeof(T);
        long byteCount = (long)count * sizeof(T);
        long capacity = (long)layout.GetStride(stream) * VertexCount;
        if (meshBufferStart < 0 || byteOffset + byteCount > capacity)
        {
            throw new ArgumentOutOfRangeException(nameof(meshBufferStart),
                $"Mesh '{Name}' stream {stream}: writing {byteCount} bytes at {byteOffset} passes its {capacity} bytes.");
        }
        if (count == 0)
        {
            return;
        }
        fixed (T* p = data)
        {
            Rlgl.UpdateVertexBuffer(_vertexBuffers[stream], p + dataStart, (int)byteCount, (int)byteOffset);
            RenderTraffic.BufferUpload(byteCount);
        }
    }

    /// <summary>Sets the index count and width, reallocating only when the buffer must grow or change width.</summary>
    public void SetIndexBufferParams(int indexCount, IndexFormat format)
    {
        ThrowIfDisposed();
        ArgumentOutOfRangeException.ThrowIfNegative(indexCount);
        int bytes = indexCount * (format == IndexFormat.UInt32 ? 4 : 2);
        if (format != IndexFormat || bytes > _indexBufferBytes || _indexBuffer == 0)
        {
            GpuContext.Require($"Mesh '{Name}'");
            EnsureVertexArray();
            if (_indexBuffer != 0)
            {
                Rlgl.UnloadVertexBuffer(_indexBuffer);
                _indexBuffer = 0;
            }
            Rlgl.EnableVertexArray(_vertexArray);
            _indexBuffer = Rlgl.LoadVertexBufferElement(null, Math.Max(bytes, 4), true);
            Rlgl.DisableVertexArray();
            _indexBufferBytes = Math.Max(bytes, 4);
        }
        IndexFormat = format;
        IndexCount = indexCount;
    }

    /// <summary>Writes indices in place; <typeparamref name="T"/> must match the index width (ushort, or uint/int).</summary>
    public void SetIndexBufferData<T>(ReadOnlySpan<T> data, int dataStart, int meshBufferStart, int count)
        where T : unmanaged
    {
        ThrowIfDisposed();
        int width = IndexFormat == IndexFormat.UInt32 ? 4 : 2;
        if (sizeof(T) != width)
        {
            throw new ArgumentException($"Mesh '{Name}' has {IndexFormat} indices; {typeof(T).Name} data has the wrong width.", nameof(data));
        }
        CheckRange(data.Length, dataStart, count, nameof(data));
        if (meshBufferStart < 0 || meshBufferStart + count > IndexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(meshBufferStart),
                $"Mesh '{Name}': indices {meshBufferStart}..{meshBufferStart + count} pass its {IndexCount} indices.");
        }
        if (count == 0)
        {
            return;
        }
        fixed (T* p = data)
        {
            Rlgl.EnableVertexArray(_vertexArray);
            Rlgl.UpdateVertexBufferElements(_indexBuffer, p + dataStart, count * width, meshBufferStart * width);
            RenderTraffic.BufferUpload((long)count * width);
            Rlgl.DisableVertexArray();
        }
    }

    public void SetSubMesh(int index, SubMeshDescriptor descriptor)
    {
        if ((uint)index >= (uint)_subMeshCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Mesh '{Name}' has {_subMeshCount} sub-meshes.");
        }
        if (descriptor.IndexStart < 0 || descriptor.IndexCount < 0 || descriptor.IndexStart + descriptor.IndexCount > IndexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(descriptor),
                $"Mesh '{Name}' sub-mesh {index}: indices {descriptor.IndexStart}+{descriptor.IndexCount} pass its {IndexCount} indices.");
        }
        _subMeshes[index] = descriptor;
    }

    public SubMeshDescriptor GetSubMesh(int index)
    {
        if ((uint)index >= (uint)_subMeshCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Mesh '{Name}' has {_subMeshCount} sub-meshes.");
        }
        return _subMeshes[index];
    }

    /// <summary>
    /// Empties the mesh. With <paramref name="keepVertexLayout"/> the layout and GPU buffers stay
    /// for the next fill; without it everything is released.
    /// </summary>
    public void Clear(bool keepVertexLayout = true)
    {
        ThrowIfDisposed();
        VertexCount = 0;
        IndexCount = 0;
        _subMeshCount = 0;
        if (!keepVertexLayout)
        {
            ReleaseGpu();
            Layout = null;
        }
    }

    /// <summary>Draws one sub-mesh with whatever shader and uniforms are bound; leaves its vertex array bound for the caller to unbind.</summary>
    internal void DrawSubMesh(int index)
    {
        SubMeshDescriptor sm = _subMeshes[index];
        // The index count may have shrunk since the range was set; never draw past it.
        int count = Math.Min(sm.IndexCount, IndexCount - sm.IndexStart);
        if (count <= 0 || _vertexArray == 0 || _indexBuffer == 0)
        {
            return;
        }
        Rlgl.EnableVertexArray(_vertexArray);
        GlNative.DrawTriangles(count, IndexFormat, sm.IndexStart);
        DrawCallCount.Add();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        ReleaseGpu();
        Layout = null;
        VertexCount = 0;
        IndexCount = 0;
        _subMeshCount = 0;
    }

    private void CreateVertexBuffers(int vertexCount)
    {
        VertexLayout layout = Layout!;
        EnsureVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        for (int s = 0; s < layout.StreamCount; s++)
        {
            int bytes = Math.Max(layout.GetStride(s) * vertexCount, 4);
            _vertexBuffers[s] = Rlgl.LoadVertexBuffer(null, bytes, true);
            _vertexBufferBytes[s] = bytes;
            for (int i = 0; i < layout.AttributeCount; i++)
            {
                VertexAttributeDescriptor a = layout.GetAttribute(i);
                if (a.Stream != s)
                {
                    continue;
                }
                uint location = (uint)VertexAttributes.Location(a.Attribute);
                Rlgl.SetVertexAttribute(location, a.Dimension, VertexAttributes.GlType(a.Format),
                    VertexAttributes.Normalized(a.Format), layout.GetStride(s), layout.GetOffset(i));
                Rlgl.EnableVertexAttribute(location);
            }
        }
        if (_indexBuffer != 0)
        {
            // A fresh vertex array needs the element buffer bound again.
            Rlgl.EnableVertexBufferElement(_indexBuffer);
        }
        Rlgl.DisableVertexArray();
    }

    private void EnsureVertexArray()
    {
        if (_vertexArray == 0)
        {
            _vertexArray = Rlgl.LoadVertexArray();
            if (_vertexArray == 0)
            {
                throw new InvalidOperationException($"Mesh '{Name}': the GL context could not create a vertex array.");
            }
            if (_indexBuffer != 0)
            {
                Rlgl.EnableVertexArray(_vertexArray);
                Rlgl.EnableVertexBufferElement(_indexBuffer);
                Rlgl.DisableVertexArray();
            }
        }
    }

    private void ReleaseVertexBuffers()
    {
        for (int s = 0; s < _vertexBuffers.Length; s++)
        {
            if (_vertexBuffers[s] != 0)
            {
                Rlgl.UnloadVertexBuffer(_vertexBuffers[s]);
                _vertexBuffers[s] = 0;
                _vertexBufferBytes[s] = 0;
            }
        }
        if (_vertexArray != 0)
        {
            // Attribute pointers live in the vertex array; a new layout starts from a clean one.
            Rlgl.UnloadVertexArray(_vertexArray);
            _vertexArray = 0;
        }
    }

    private void ReleaseGpu()
    {
        ReleaseVertexBuffers();
        if (_indexBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_indexBuffer);
            _indexBuffer = 0;
            _indexBufferBytes = 0;
        }
    }

    private static void CheckRange(int length, int start, int count, string name)
    {
        if (start < 0 || count < 0 || start + count > length)
        {
            throw new ArgumentOutOfRangeException(name, $"Range {start}+{count} passes the {length} elements given.");
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
