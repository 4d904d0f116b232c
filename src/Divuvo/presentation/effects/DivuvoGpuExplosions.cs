using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// Fireballs, mist, sodium blasts and water-only splashes drawn from a float data texture: two texels per explosion,
/// three stacked quads each (the surge at the sea first, then the fireball cell, then its flash). Big blasts and
/// splashes read the undisturbed sea level under them, so a blast at the waterline is cut at the surface and throws
/// up a surge. One slot per ship; the half-resolution pass draws them.
/// </summary>
public sealed class DivuvoGpuExplosions : IDivuvoHalfResEffectSource, IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickExplosion";
    public const int TexelsPerExplosion = 2;
    public const int HardCap = 512;
    public const int FirstMeshCapacity = 64;
    public const float WaterBlastHalfSize = 8f;
    public const float BallRadiusPerHalfSize = 1.05f;
    public const float SurgeHalfWidth = 4.5f;
    public const float WaterBottom = -0.2f;
    public const float WaterTop = 2.45f;
    public const float FireballCellReach = 1.25f;
    public const float FireballTurnRoom = 1.1f;
    public const float FireballBoundsMargin = 1f;
    public const float MissingSeaLevel = -1000000f;

    private static readonly int s_data = ShaderProperty.PropertyToID("_ExplosionData");
    private static readonly int s_dataSize = ShaderProperty.PropertyToID("_ExplosionDataSize");
    private static readonly int s_growth = ShaderProperty.PropertyToID("_FireballGrowth");
    private static readonly int s_daylight = ShaderProperty.PropertyToID("_PelwickDaylight");
    private static readonly int s_nightTint = ShaderProperty.PropertyToID("_PelwickNightTint");

    // The part coded 1 (the surge) is drawn first, then the fireball (0), then the flash (2).
    private static readonly float[] s_partCodes = [1f, 0f, 2f];

    private readonly DivuvoGpuParticleSlot[] _slots = [NewSlot(), NewSlot()];
    private readonly float[] _seaSamples = new float[5];
    private float _growth;
    private bool _disposed;

    private static DivuvoGpuParticleSlot NewSlot() => new(TexelsPerExplosion, HardCap, "Pelwick Explosion Data",
        new DivuvoNumberedQuads("Pelwick Explosion Quads", s_partCodes, fanSplit: false, FirstMeshCapacity, HardCap), s_data, s_dataSize);

    /// <param name="textures">The effect pictures; the caller owns them and keeps them while the layer lives.</param>
    public DivuvoGpuExplosions(ShaderRegistry shaders, DivuvoEffectTextureSet textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        Shader? shader = shaders.TryLoad(ShaderPath);
        if (!DivuvoSmokeParticles.IsSupported(shader))
        {
            throw new InvalidOperationException("GPU explosions need RGBAFloat vertex texture fetch");
        }

        Material = new Material(shader!) { Name = "Pelwick Explosion Material", Blend = BlendMode.Alpha };
        Material.SetTexture("_ExplosionBook", textures.ExplosionFlipbook);
        Material.SetTexture("_ExplosionAtlas", textures.ExplosionAtlas);
        _growth = FireballGrowth;
    }

    public Material Material { get; }

    /// <summary>The undisturbed sea height at a world x; null or a non-finite answer means none is known.</summary>
    public Func<float, float>? SeaLevelAt { get; set; }

    public float FireballGrowth => Material.GetFloat(s_growth);

    public int Count(int slot) => _slots[slot].Count;

    public int Dropped(int slot) => _slots[slot].Dropped;

    public int MeshCapacity(int slot) => _slots[slot].Quads.Capacity;

    public int DataRows(int slot) => _slots[slot].Data?.Height ?? 0;

    /// <summary>The staged texels of a slot (two per explosion), for what reads them back.</summary>
    public ReadOnlySpan<Vector4> Texels(int slot) => _slots[slot].Staging[..(TexelsPerExplosion * _slots[slot].Count)];

    public Mesh? GetMesh(int slot) => _slots[slot].Quads.Mesh;

    public MaterialPropertyBlock? GetPropertyBlock(int slot) => _slots[slot].Properties;

    public Vector4 GetBounds(int slot) => _slots[slot].Bounds;

    /// <summary>Bytes of float data the commits uploaded since the last <see cref="Begin"/> of slot 0.</summary>
    public long LastUploadBytes { get; private set; }

    public void SetLight(float daylight, Vector4 nightTint)
    {
        Material.SetFloat(s_daylight, daylight);
        Material.SetVector(s_nightTint, nightTint);
    }

    /// <summary>Half the side of the fireball cell at a progress.</summary>
    public static float FireballCellHalf(float halfSize, float progress, float growth) =>
        halfSize * FireballCellReach * (MathF.Max(growth, 0f) * Math.Clamp(progress, 0f, 1f) + 1f);

    /// <summary>How far a fireball reaches from its centre: nothing for a splash, a mist its half size, others their
    /// fully grown, turned cell.</summary>
    public static float FireballReach(float halfSize, uint style, float growth) =>
        style > 3 ? 0f : style == 2 ? halfSize : halfSize * FireballCellReach * (MathF.Max(growth, 0f) + 1f) * FireballTurnRoom;

    public void Begin(int slot)
    {
        _growth = FireballGrowth;
        _slots[slot].Begin();
        if (slot == 0)
        {
            LastUploadBytes = 0;
        }
    }

    public void Add(int slot, in ExplosionRenderSpec spec)
    {
        DivuvoGpuParticleSlot s = _slots[slot];
        Span<Vector4> texels = s.Append();
        if (texels.IsEmpty)
        {
            return;
        }

        float h = MathF.Max(spec.QuadRadius, 0.1f);
        float r = BallRadiusPerHalfSize * h;
        uint style = spec.BlastStyle;
        bool sampled = (h >= WaterBlastHalfSize && style != 2) || style > 3;
        float sea = sampled ? UndisturbedSeaLevel(spec.CenterX, r) : float.NaN;
        bool hasSea = float.IsFinite(sea);
        texels[0] = new Vector4(spec.CenterX, spec.CenterY, h, Math.Clamp(spec.Progress, 0f, 1f));
        texels[1] = new Vector4(style, spec.VariantSeed, hasSea ? sea : MissingSeaLevel, hasSea ? 1f : 0f);
        float reach = FireballReach(h, style, _growth) + FireballBoundsMargin;
        var box = new Vector4(spec.CenterX - reach, spec.CenterY - reach, spec.CenterX + reach, spec.CenterY + reach);
        if (hasSea)
        {
            box = DivuvoHalfResEffects.Union(box, new Vector4(spec.CenterX - SurgeHalfWidth * r, sea + WaterBottom * r, spec.CenterX + SurgeHalfWidth * r,
                sea + WaterTop * r));
        }

        s.Grow(box);
    }

    /// <summary>The median of five sea heights spread 1.5 radii apart around x; NaN without a sea function or when
    /// any sample is not finite.</summary>
    public float UndisturbedSeaLevel(float x, float radius)
    {
        if (SeaLevelAt is not { } seaAt)
        {
            return float.NaN;
        }

        for (int k = 0; k < 5; k++)
        {
            float y = seaAt(x + (k - 2) * 1.5f * radius);
            if (!float.IsFinite(y))
            {
                return float.NaN;
            }

            _seaSamples[k] = y;
        }

        Array.Sort(_seaSamples);
        return _seaSamples[2];
    }

    public void Commit(int slot) => LastUploadBytes += _slots[slot].Commit();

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
    }
}
