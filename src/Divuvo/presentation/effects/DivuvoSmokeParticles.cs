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

    private readonly DivuvoGpuParticleSlot[] _slots = [NewSlot(), NewSlot()];
    private readonly Texture2D _book;
    private bool _disposed;

    private static DivuvoGpuParticleSlot NewSlot() => new(TexelsPerPuff, HardCap, "Pelwick Smoke Data",
        new DivuvoNumberedQuads("Pelwick Smoke Quads", [0f], fanSplit: false, FirstMeshCapacity, HardCap), s_data, s_dataSize);

    public DivuvoSmokeParticles(ShaderRegistry shaders, ResourceStore resources)
    {
        Shader? shader = shaders.TryLoad(ShaderPath);
        if (!IsSupported(shader))
        {
            throw new InvalidOperationException("GPU smoke needs RGBAFloat vertex texture fetch");
        }

        try
        {
            // The flamethrower draws the same flipbook: one copy on the card for both, read at the first smoke.
            _book = SharedTextures.AcquireOnFirstUse(resources, BookPath);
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
    public static int RowsFor(int count) => DivuvoGpuParticleSlot.RowsFor(count, PuffsPerRow);

    public int Count(int slot) => _slots[slot].Count;

    public int MeshCapacity(int slot) => _slots[slot].Quads.Capacity;

    public int DataRows(int slot) => _slots[slot].Data?.Height ?? 0;

    public int Dropped(int slot) => _slots[slot].Dropped;

    /// <summary>Bytes of float data the last commit uploaded, both slots.</summary>
    public long LastUploadBytes { get; private set; }

    public Mesh? GetMesh(int slot) => _slots[slot].Quads.Mesh;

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
        foreach (DivuvoGpuParticleSlot s in _slots)
        {
            s.Begin();
        }
    }

    /// <summary>One puff: its state now and at the publication before, its atlas frame and stretch.</summary>
    public void Add(uint shipId, in GenericTextureRenderSpec current, in GenericTextureRenderSpec previous, DivuvoGenericTextureFrame frame,
        float horizontalStretch, float verticalStretch, bool newborn, float birthPhase, float ambientSensitivity)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(shipId, 1u);
        DivuvoGpuParticleSlot slot = _slots[shipId];
        Span<Vector4> texels = slot.Append();
        if (texels.IsEmpty)
        {
            return;
        }

        var half = new Vector2(frame.WorldWidth * horizontalStretch, frame.WorldHeight * verticalStretch) * 0.5f;
        var middle = new Vector2((frame.WorldWidth / 2f - frame.AnchorCenterWorldX) * horizontalStretch,
            (frame.WorldHeight / 2f - frame.AnchorCenterWorldY) * verticalStretch);
        Vector2 centre = Centre(current, middle), before = Centre(previous, middle);
        slot.Grow(centre, MathF.Abs(current.Scale) * half.Length());
        slot.Grow(before, MathF.Abs(previous.Scale) * half.Length());
        texels[0] = new Vector4(centre, before.X, before.Y);
        texels[1] = new Vector4(current.Scale, previous.Scale, current.TurnRad, previous.TurnRad);
        texels[2] = new Vector4(Math.Clamp(current.Alpha, 0f, 1f), Math.Clamp(previous.Alpha, 0f, 1f), current.VariantSeed,
            current.TextureGroup == 14 ? 1f : 2f);
        texels[3] = new Vector4(half.X, half.Y, newborn ? Math.Clamp(birthPhase, 0f, 1f) : -1f, ambientSensitivity);
    }

    /// <summary>Where the middle of a puff's picture lies: its anchor plus the turned, scaled offset (pictures turn clockwise).</summary>
    public static Vector2 Centre(in GenericTextureRenderSpec s, Vector2 middle)
    {
        float c = MathF.Cos(s.TurnRad), n = MathF.Sin(s.TurnRad);
        return new Vector2(s.PositionX + (middle.X * c + middle.Y * n) * s.Scale, s.PositionY + (-middle.X * n + middle.Y * c) * s.Scale);
    }

    public void Commit()
    {
        long bytes = 0;
        foreach (DivuvoGpuParticleSlot slot in _slots)
        {
            bytes += slot.Commit();
        }

        LastUploadBytes = bytes;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (DivuvoGpuParticleSlot s in _slots)
        {
            s.Dispose();
        }

        SharedTextures.Release(_book);
    }
}
