using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// Smoke drawn without writing a vertex per puff: each frame four float4 values per puff go into a float data texture
/// (512 texels wide, a power of two rows high), and a fixed mesh of numbered quads reads them in its vertex shader. One
/// slot per ship; the half-resolution pass draws them. Textures and meshes grow by powers of two and never shrink; a
/// slot holds at most 4096 puffs and drops the rest.
/// </summary>
public sealed class DivuvoSmokeParticles : IDivuvoHalfResEffectSource, IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickSmoke";
    public const string BookPath = "Vfx/pelwick_smoke_flipbook";
    public const int TexelsPerPuff = 4;
    public const int PuffsPerRow = 512 / TexelsPerPuff;
    public const int HardCap = 4096;
    public const int FirstMeshCapacity = 256;

    private static readonly int s_data = ShaderProperty.PropertyToID("_SmokeData");
    private static readonly int s_dataSize = ShaderProperty.PropertyToID("_SmokeDataSize");
    private static readonly int s_book = ShaderProperty.PropertyToID("_SmokeBook");
    private static readonly int s_blend = ShaderProperty.PropertyToID("_SmokePublicationBlend");
    private static readonly int s_daylight = ShaderProperty.PropertyToID("_PelwickDaylight");
    private static readonly int s_nightTint = ShaderProperty.PropertyToID("_PelwickNightTint");

    private readonly Slot[] _slots = [new(), new()];
    private readonly Texture2D _book;
    private bool _disposed;

    private sealed class Slot
    {
        public Vector4[] Staging = [];
        public Texture2D? Data;
        public Mesh? Mesh;
        public int MeshCapacity;
        public int Count;
        public int DrawnCount = -1;
        public int Dropped;
        public readonly MaterialPropertyBlock Properties = new();
        public Vector4 Bounds;
    }

    public DivuvoSmokeParticles(ShaderRegistry shaders, ResourceStore resources)
    {
        Shader? shader = shaders.TryLoad(ShaderPath);
        if (!IsSupported(shader))
        {
            throw new InvalidOperationException("GPU smoke needs RGBAFloat vertex texture fetch");
        }

        try
        {
            _book = Texture2D.Load(resources, BookPath);
        }
        catch (Exception failure) when (failure is FileNotFoundException or InvalidDataException or DirectoryNotFoundException)
        {
            throw new InvalidOperationException("Missing smoke flipbook: " + BookPath, failure);
        }

        _book.WrapMode = TextureWrapMode.Clamp;
        Material = new Material(shader!) { Name = "Pelwick Smoke Material", Blend = BlendMode.Alpha };
        Material.SetTexture(s_book, _book);
    }

    public Material Material { get; }

    /// <summary>The device draws GPU particles: the shader exists and the device samples float textures in vertex shaders
    /// (always so on desktop OpenGL 3.3); <see cref="ForceUnsupported"/> lets tests take the quad path.</summary>
    public static bool IsSupported(Shader? shader) => shader is not null && !ForceUnsupported;

    public static bool ForceUnsupported { get; set; }

    /// <summary>Rows of the data texture for a count of puffs: the least power of two that holds them, at least 1.</summary>
    public static int RowsFor(int count)
    {
        int needed = Math.Max(1, (count + PuffsPerRow - 1) / PuffsPerRow);
        int rows = 1;
        while (rows < needed)
        {
            rows <<= 1;
        }

        return rows;
    }

    public int Count(int slot) => _slots[slot].Count;

    public int MeshCapacity(int slot) => _slots[slot].MeshCapacity;

    public int DataRows(int slot) => _slots[slot].Data?.Height ?? 0;

    public int Dropped(int slot) => _slots[slot].Dropped;

    /// <summary>Bytes of float data the last commit uploaded, both slots.</summary>
    public long LastUploadBytes { get; private set; }

    public Mesh? GetMesh(int slot) => _slots[slot].Mesh;

    public MaterialPropertyBlock? GetPropertyBlock(int slot) => _slots[slot].Properties;

    public Vector4 GetBounds(int slot) => _slots[slot].Bounds;

    public void SetPublicationBlend(float alpha) => Material.SetFloat(s_blend, alpha);

    public void SetLight(float daylight, Vector4 nightTint)
    {
        Material.SetFloat(s_daylight, daylight);
        Material.SetVector(s_nightTint, nightTint);
    }

    public void Begin()
    {
        foreach (Slot s in _slots)
        {
            s.Count = 0;
            s.Dropped = 0;
            s.Bounds = new Vector4(float.MaxValue, float.MaxValue, -float.MaxValue, -float.MaxValue);
        }
    }

    /// <summary>One puff: its state now and at the publication before, its atlas frame and stretch.</summary>
    public void Add(uint shipId, in GenericTextureRenderSpec current, in GenericTextureRenderSpec previous, DivuvoGenericTextureFrame frame,
        float horizontalStretch, float verticalStretch, bool newborn, float birthPhase, float ambientSensitivity)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(shipId, 1u);
        Slot slot = _slots[shipId];
        if (slot.Count >= HardCap)
        {
            slot.Dropped++;
            return;
        }

        EnsureStaging(slot, slot.Count + 1);
        var half = new Vector2(frame.WorldWidth * horizontalStretch, frame.WorldHeight * verticalStretch) * 0.5f;
        var middle = new Vector2((frame.WorldWidth / 2f - frame.AnchorCenterWorldX) * horizontalStretch,
            (frame.WorldHeight / 2f - frame.AnchorCenterWorldY) * verticalStretch);
        Vector2 centre = Centre(current, middle), before = Centre(previous, middle);
        Grow(slot, centre, MathF.Abs(current.Scale) * half.Length());
        Grow(slot, before, MathF.Abs(previous.Scale) * half.Length());
        int t = TexelsPerPuff * slot.Count;
        slot.Staging[t] = new Vector4(centre, before.X, before.Y);
        slot.Staging[t + 1] = new Vector4(current.Scale, previous.Scale, current.TurnRad, previous.TurnRad);
        slot.Staging[t + 2] = new Vector4(Math.Clamp(current.Alpha, 0f, 1f), Math.Clamp(previous.Alpha, 0f, 1f), current.VariantSeed,
            current.TextureGroup == 14 ? 1f : 2f);
        slot.Staging[t + 3] = new Vector4(half.X, half.Y, newborn ? Math.Clamp(birthPhase, 0f, 1f) : -1f, ambientSensitivity);
        slot.Count++;
    }

    /// <summary>Where the middle of a puff's picture lies: its anchor plus the turned, scaled offset (pictures turn clockwise).</summary>
    public static Vector2 Centre(in GenericTextureRenderSpec s, Vector2 middle)
    {
        float c = MathF.Cos(s.TurnRad), n = MathF.Sin(s.TurnRad);
        return new Vector2(s.PositionX + (middle.X * c + middle.Y * n) * s.Scale, s.PositionY + (-middle.X * n + middle.Y * c) * s.Scale);
    }

    private static void Grow(Slot slot, Vector2 at, float half)
    {
        slot.Bounds = new Vector4(MathF.Min(slot.Bounds.X, at.X - half), MathF.Min(slot.Bounds.Y, at.Y - half), MathF.Max(slot.Bounds.Z, at.X + half),
            MathF.Max(slot.Bounds.W, at.Y + half));
    }

    private static void EnsureStaging(Slot slot, int puffs)
    {
        int texels = RowsFor(puffs) * 512;
        if (slot.Staging.Length < texels)
        {
            Array.Resize(ref slot.Staging, texels);
        }
    }

    public void Commit()
    {
        long bytes = 0;
        foreach (Slot slot in _slots)
        {
            if (slot.Count == 0)
            {
                slot.DrawnCount = 0;
                continue;
            }

            int rows = RowsFor(slot.Count);
            if (slot.Data is null || slot.Data.Height < rows)
            {
                slot.Data?.Dispose();
                slot.Data = new Texture2D(512, rows, TextureFormat.RGBAFloat, mipChain: false, name: "Pelwick Smoke Data")
                {
                    FilterMode = FilterMode.Point,
                    WrapMode = TextureWrapMode.Clamp,
                };
                EnsureStaging(slot, rows * PuffsPerRow);
                slot.Properties.SetTexture(s_data, slot.Data);
                slot.Properties.SetVector(s_dataSize, new Vector4(512f, rows, 1f / 512f, 1f / rows));
            }

            EnsureMesh(slot);
            int height = slot.Data.Height;
            slot.Data.SetPixelData<Vector4>(slot.Staging.AsSpan(0, 512 * height));
            bytes += 512L * height * 16;
            if (slot.Count != slot.DrawnCount)
            {
                slot.Mesh!.SetSubMesh(0, new SubMeshDescriptor(0, 6 * slot.Count, 0, 4 * slot.MeshCapacity));
                slot.DrawnCount = slot.Count;
            }
        }

        LastUploadBytes = bytes;
    }

    private static void EnsureMesh(Slot slot)
    {
        if (slot.Mesh is not null && slot.MeshCapacity >= slot.Count)
        {
            return;
        }

        int capacity = Math.Max(FirstMeshCapacity, slot.MeshCapacity);
        while (capacity < slot.Count)
        {
            capacity *= 2;
        }

        capacity = Math.Min(capacity, HardCap);
        slot.Mesh ??= new Mesh("Pelwick Smoke Quads");
        var positions = new Vector3[capacity * 4];
        var indices = new ushort[capacity * 6];
        for (int i = 0; i < capacity; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                positions[4 * i + j] = new Vector3(i, j, 0f);
            }

            int k = 4 * i;
            indices[6 * i] = (ushort)k;
            indices[6 * i + 1] = (ushort)(k + 1);
            indices[6 * i + 2] = (ushort)(k + 2);
            indices[6 * i + 3] = (ushort)(k + 2);
            indices[6 * i + 4] = (ushort)(k + 1);
            indices[6 * i + 5] = (ushort)(k + 3);
        }

        slot.Mesh.SetVertexBufferParams(capacity * 4, new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0));
        slot.Mesh.SetVertexBufferData<Vector3>(positions, 0, 0, positions.Length);
        slot.Mesh.SetIndexBufferParams(indices.Length, IndexFormat.UInt16);
        slot.Mesh.SetIndexBufferData<ushort>(indices, 0, 0, indices.Length);
        slot.Mesh.SubMeshCount = 1;
        slot.Mesh.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, 0));
        slot.Mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(500000f));
        slot.MeshCapacity = capacity;
        slot.DrawnCount = -1;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (Slot s in _slots)
        {
            s.Data?.Dispose();
            s.Mesh?.Dispose();
        }

        _book.Dispose();
    }
}
