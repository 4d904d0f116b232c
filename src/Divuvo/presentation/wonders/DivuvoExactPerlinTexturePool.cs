using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation.Wonders;

/// <summary>
/// Keeps the one exact noise texture alive while anything uses it: each user holds a lease, the first lease loads the
/// texture and the last one returned destroys it. The registry never holds a texture without a lease or a lease
/// without the texture; drift is reported, not repaired.
/// </summary>
public static class DivuvoExactPerlinTexturePool
{
    private static Texture2D? s_texture;
    private static int s_referenceCount;

    /// <summary>Leases held now.</summary>
    internal static int ReferenceCount => s_referenceCount;

    internal static Func<Texture2D> Loader { get; set; } = DivuvoFloorDetailedCatalog.LoadExactNoiseTextureOnFirstUse;

    /// <summary>The device can make single-channel float textures and sample them with linear filtering.</summary>
    public static bool DeviceReadsFloatNoise() => GraphicsCapabilities.SupportsFormat(TextureFormat.RFloat);

    public static Lease Acquire()
    {
        if (!DeviceReadsFloatNoise())
        {
            throw new NotSupportedException("Exact shared Tornado Perlin sampling requires linear R32_SFloat texture support");
        }
        return AcquireLoaded();
    }

    internal static Lease AcquireLoaded()
    {
        if (s_referenceCount == int.MaxValue)
        {
            throw new InvalidOperationException("Exact shared Perlin lease reference count overflow");
        }
        bool loadedNow = false;
        if (s_texture is null)
        {
            if (s_referenceCount > 0)
            {
                throw new InvalidOperationException("Exact shared Perlin registry lost its live texture");
            }
            Texture2D loaded = Loader();
            try
            {
                ValidateExactContract(loaded);
            }
            catch
            {
                DestroyOwnedTexture(loaded);
                throw;
            }
            s_texture = loaded;
            loadedNow = true;
        }
        else
        {
            if (s_referenceCount <= 0)
            {
                throw new InvalidOperationException("Exact shared Perlin registry retained an unleased texture");
            }
            ValidateExactContract(s_texture);
        }
        try
        {
            var lease = new Lease(s_texture);
            s_referenceCount++;
            return lease;
        }
        catch when (loadedNow && s_referenceCount == 0)
        {
            RetireCurrentTexture();
            throw;
        }
    }

    internal static void Release(Texture2D? texture)
    {
        if (texture is null || s_texture is null || !ReferenceEquals(texture, s_texture) || s_referenceCount <= 0)
        {
            throw new InvalidOperationException("Exact shared Perlin lease does not match the live registry");
        }
        s_referenceCount--;
        if (s_referenceCount == 0)
        {
            RetireCurrentTexture();
        }
    }

    internal static void RetireCurrentTexture()
    {
        Texture2D? texture = s_texture;
        s_texture = null;
        s_referenceCount = 0;
        DestroyOwnedTexture(texture);
    }

    internal static void DestroyOwnedTexture(Texture2D? texture) => texture?.Dispose();

    internal static void ValidateExactContract(Texture2D? texture)
    {
        if (texture is not { Width: DivuvoFloorDetailedCatalog.NoiseSize, Height: DivuvoFloorDetailedCatalog.NoiseSize, Format: TextureFormat.RFloat,
                WrapMode: TextureWrapMode.Repeat, FilterMode: FilterMode.Bilinear })
        {
            throw new InvalidOperationException("Exact shared Perlin texture contract drifted");
        }
    }

    /// <summary>One user's hold on the shared texture; disposing it twice returns it once.</summary>
    public sealed class Lease : IDisposable
    {
        private Texture2D? _texture;

        internal Lease(Texture2D texture)
        {
            ArgumentNullException.ThrowIfNull(texture);
            _texture = texture;
        }

        public Texture2D Texture => _texture ?? throw new ObjectDisposedException(nameof(Lease));

        public void Dispose()
        {
            if (_texture is not { } texture)
            {
                return;
            }
            _texture = null;
            Release(texture);
        }
    }
}
