using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// A fixed mesh of numbered quads for the GPU particle layers: vertex j of part quad p of particle i sits at
/// (i, j, part code of p), and the vertex shader reads particle i's texels to place it. The mesh is built for a
/// capacity that doubles when more particles come, never shrinks, and carries huge bounds so nothing culls it;
/// only the drawn index range changes from frame to frame.
/// </summary>
public sealed class DivuvoNumberedQuads : IDisposable
{
    private readonly string _name;
    private readonly float[] _partCodes;
    private readonly bool _fanSplit;
    private readonly int _firstCapacity;
    private readonly int _maximumCapacity;

    /// <param name="partCodes">The z code of each part quad of a particle, in draw order.</param>
    /// <param name="fanSplit">Triangles 0-1-2 and 0-2-3 (corners around the quad) instead of 0-1-2 and 2-1-3.</param>
    public DivuvoNumberedQuads(string name, float[] partCodes, bool fanSplit, int firstCapacity, int maximumCapacity)
    {
        if (partCodes.Length == 0 || 4L * partCodes.Length * maximumCapacity > 65536)
        {
            throw new ArgumentOutOfRangeException(nameof(maximumCapacity), maximumCapacity, "Numbered quads must fit 16-bit indices");
        }

        _name = name;
        _partCodes = partCodes;
        _fanSplit = fanSplit;
        _firstCapacity = firstCapacity;
        _maximumCapacity = maximumCapacity;
    }

    public Mesh? Mesh { get; private set; }

    /// <summary>Particles the mesh can draw.</summary>
    public int Capacity { get; private set; }

    /// <summary>Particles the current index range draws; -1 after a rebuild.</summary>
    public int DrawnCount { get; private set; } = -1;

    public int IndicesPerParticle => 6 * _partCodes.Length;

    /// <summary>The capacity a count needs: doubling from the larger of the first and the current capacity, capped.</summary>
    public static int GrowCapacity(int current, int first, int maximum, int count)
    {
        int capacity = Math.Max(first, current);
        while (capacity < count)
        {
            capacity *= 2;
        }

        return Math.Min(capacity, maximum);
    }

    /// <summary>Makes the mesh hold at least <paramref name="count"/> particles.</summary>
    public void Ensure(int count)
    {
        if (Mesh is not null && Capacity >= count)
        {
            return;
        }

        int capacity = GrowCapacity(Capacity, _firstCapacity, _maximumCapacity, count);
        int parts = _partCodes.Length;
        var positions = new Vector3[capacity * parts * 4];
        var indices = new ushort[capacity * parts * 6];
        for (int i = 0; i < capacity; i++)
        {
            for (int p = 0; p < parts; p++)
            {
                int b = i * parts + p;
                for (int j = 0; j < 4; j++)
                {
                    positions[4 * b + j] = new Vector3(i, j, _partCodes[p]);
                }

                int k = 4 * b;
                Span<ushort> quad = indices.AsSpan(6 * b, 6);
                quad[0] = (ushort)k;
                quad[1] = (ushort)(k + 1);
                quad[2] = (ushort)(k + 2);
                if (_fanSplit)
                {
                    quad[3] = (ushort)k;
                    quad[4] = (ushort)(k + 2);
                    quad[5] = (ushort)(k + 3);
                }
                else
                {
                    quad[3] = (ushort)(k + 2);
                    quad[4] = (ushort)(k + 1);
                    quad[5] = (ushort)(k + 3);
                }
            }
        }

        Mesh ??= new Mesh(_name);
        Mesh.SetVertexBufferParams(positions.Length, new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0));
        Mesh.SetVertexBufferData<Vector3>(positions, 0, 0, positions.Length);
        Mesh.SetIndexBufferParams(indices.Length, IndexFormat.UInt16);
        Mesh.SetIndexBufferData<ushort>(indices, 0, 0, indices.Length);
        Mesh.SubMeshCount = 1;
        Mesh.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, 0));
        Mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(500000f));
        Capacity = capacity;
        DrawnCount = -1;
    }

    /// <summary>Draws the first <paramref name="count"/> particles; the index range is set only when the count changed
    /// unless <paramref name="always"/>.</summary>
    public void Draw(int count, bool always = false)
    {
        if (Mesh is null || (count == DrawnCount && !always))
        {
            return;
        }

        Mesh.SetSubMesh(0, new SubMeshDescriptor(0, IndicesPerParticle * count, 0, 4 * _partCodes.Length * Capacity));
        DrawnCount = count;
    }

    public void Dispose()
    {
        Mesh?.Dispose();
        Mesh = null;
    }
}

/// <summary>
/// One slot of a GPU particle layer: a CPU staging copy and a 512-texel-wide RGBA float data texture holding a few
/// texels per particle, the numbered-quad mesh that reads it, and the property block handing the texture and its
/// size to the shader. Particles are numbered in the order they are added. Staging and texture grow by powers of two
/// in rows and never shrink; a slot that is full drops what comes and counts it.
/// </summary>
public sealed class DivuvoGpuParticleSlot : IDisposable
{
    public const int RowTexels = 512;

    private readonly string _dataName;
    private readonly int _dataId;
    private readonly int _sizeId;
    private Vector4[] _staging = [];

    public DivuvoGpuParticleSlot(int texelsPerParticle, int hardCap, string dataName, DivuvoNumberedQuads quads, int dataId, int sizeId)
    {
        TexelsPerParticle = texelsPerParticle;
        HardCap = hardCap;
        Quads = quads;
        _dataName = dataName;
        _dataId = dataId;
        _sizeId = sizeId;
        ResetBounds();
    }

    public int TexelsPerParticle { get; }

    public int ParticlesPerRow => RowTexels / TexelsPerParticle;

    public int HardCap { get; }

    public DivuvoNumberedQuads Quads { get; }

    public Texture2D? Data { get; private set; }

    public int Count { get; private set; }

    public int Dropped { get; private set; }

    public MaterialPropertyBlock Properties { get; } = new();

    /// <summary>(min x, min y, max x, max y) of this frame's particles.</summary>
    public Vector4 Bounds { get; private set; }

    public ReadOnlySpan<Vector4> Staging => _staging;

    /// <summary>Rows of the data texture for a count of particles: the least power of two that holds them, at least 1.</summary>
    public static int RowsFor(int count, int particlesPerRow)
    {
        int needed = Math.Max(1, (count + particlesPerRow - 1) / particlesPerRow);
        int rows = 1;
        while (rows < needed)
        {
            rows <<= 1;
        }

        return rows;
    }

    public void Begin()
    {
        Count = 0;
        Dropped = 0;
        ResetBounds();
    }

    private void ResetBounds() => Bounds = new Vector4(float.MaxValue, float.MaxValue, -float.MaxValue, -float.MaxValue);

    /// <summary>The texels of a new particle to write, or an empty span when the slot is full (the particle is counted as dropped).</summary>
    public Span<Vector4> Append()
    {
        if (Count >= HardCap)
        {
            Dropped++;
            return [];
        }

        EnsureStaging(Count + 1);
        Span<Vector4> texels = _staging.AsSpan(TexelsPerParticle * Count, TexelsPerParticle);
        Count++;
        return texels;
    }

    /// <summary>Grows the bounds by a square of half side <paramref name="half"/> around a point.</summary>
    public void Grow(Vector2 at, float half) => Grow(new Vector4(at.X - half, at.Y - half, at.X + half, at.Y + half));

    public void Grow(Vector4 box)
    {
        Vector4 b = Bounds;
        Bounds = new Vector4(MathF.Min(b.X, box.X), MathF.Min(b.Y, box.Y), MathF.Max(b.Z, box.Z), MathF.Max(b.W, box.W));
    }

    private void EnsureStaging(int particles)
    {
        int texels = RowsFor(particles, ParticlesPerRow) * RowTexels;
        if (_staging.Length < texels)
        {
            Array.Resize(ref _staging, texels);
        }
    }

    /// <summary>Uploads this frame's particles and sets the drawn range; returns the bytes uploaded (0 for an empty slot).</summary>
    public long Commit()
    {
        if (Count == 0)
        {
            Quads.Draw(0);
            return 0;
        }

        int rows = RowsFor(Count, ParticlesPerRow);
        if (Data is null || Data.Height < rows)
        {
            Data?.Dispose();
            Data = new Texture2D(RowTexels, rows, TextureFormat.RGBAFloat, mipChain: false, name: _dataName)
            {
                FilterMode = FilterMode.Point,
                WrapMode = TextureWrapMode.Clamp,
            };
            EnsureStaging(rows * ParticlesPerRow);
            Properties.SetTexture(_dataId, Data);
            Properties.SetVector(_sizeId, new Vector4(RowTexels, rows, 1f / RowTexels, 1f / rows));
        }

        Quads.Ensure(Count);
        int height = Data.Height;
        Data.SetPixelData<Vector4>(_staging.AsSpan(0, RowTexels * height));
        Quads.Draw(Count);
        return RowTexels * 16L * height;
    }

    public void Dispose()
    {
        Data?.Dispose();
        Data = null;
        Quads.Dispose();
    }
}
