using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Quality;

namespace Divuvo.Presentation;

/// <summary>The hull material: the ship shader over the ship's exterior picture, and the worn surface the higher
/// graphics tiers lay over it (grime in the hollows, paint rubbed light on the high spots, rust runs). The wear picture
/// is shared by every ship and loaded once; the tiers without worn hulls draw the plain picture and sample nothing.</summary>
public static class DivuvoShipSurfaceHqV1
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickShip";

    /// <summary>The shader variant that samples the wear picture.</summary>
    public const string WearKeyword = "PELWICK_SHIP_WEAR";

    /// <summary>Where a painted wear picture would be found; without one the picture is made by code.</summary>
    public const string WearTextureResource = "ShipWear/ship_wear";

    /// <summary>The wear picture's side in pixels; it carries its whole mip chain.</summary>
    public const int WearTextureSize = 2048;

    /// <summary>Metres of hull one tile of the wear picture covers.</summary>
    public const float WearTileMetres = 6f;

    /// <summary>Anisotropic filtering level of the ship's pictures when the tier asks for it.</summary>
    public const int AnisotropicLevel = 8;

    private static readonly int s_wearTex = ShaderProperty.PropertyToID("_PelwickWearTex");
    private static readonly int s_wearTiles = ShaderProperty.PropertyToID("_PelwickWearTiles");
    private static Texture2D? s_wear;
    private static int s_wearGeneration;

    /// <summary>Resources a painted wear picture is read from; null reads none and the picture is made by code.</summary>
    public static ResourceStore? Resources { get; set; }

    /// <summary>Whether the shared wear picture is loaded in this window.</summary>
    public static bool IsWearTextureLoaded => WearTexture is not null;

    /// <summary>The shared wear picture while loaded in this window.</summary>
    public static Texture2D? WearTexture
    {
        get
        {
            if (s_wear is not null && (s_wear.IsDisposed || s_wearGeneration != GpuContext.Generation))
            {
                // Made in a window that has closed since: its GL name names nothing here.
                s_wear = null;
            }

            return s_wear;
        }
    }

    /// <summary>A new hull material drawing <paramref name="exterior"/>; the caller owns both.</summary>
    public static Material CreateMaterial(ShaderRegistry shaders, Texture exterior, bool highQualityRendering)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        ArgumentNullException.ThrowIfNull(exterior);
        Shader shader = shaders.Load(ShaderPath);
        if (!shader.IsSupported)
        {
            throw new InvalidOperationException("Ship shader " + ShaderPath + " is not supported by this graphics device");
        }
        exterior.FilterMode = highQualityRendering ? FilterMode.Trilinear : FilterMode.Point;
        exterior.WrapMode = TextureWrapMode.Clamp;
        return new Material(shader) { Name = "Ship Hull Material", Blend = BlendMode.Opaque, MainTexture = exterior };
    }

    /// <summary>Loads the shared wear picture once: the painted one when the resources hold it (it must be square,
    /// <see cref="WearTextureSize"/> a side), else the one made by code.
    /// Without a window nothing is drawn, so nothing is loaded. Throws when a painted picture is malformed.</summary>
    public static void LoadWearTexture()
    {
        if (IsWearTextureLoaded)
        {
            return;
        }

        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            return;
        }

        Texture2D texture;
        if (Resources is { } store && store.Exists(WearTextureResource))
        {
            texture = Texture2D.Load(store, WearTextureResource, mipChain: true);
            if (texture.Width != WearTextureSize || texture.Height != WearTextureSize || texture.MipmapCount < 2)
            {
                int w = texture.Width, h = texture.Height;
                texture.Dispose();
                throw new InvalidDataException("Ship wear picture " + WearTextureResource + " is " + w + "x" + h + "; it must be "
                    + WearTextureSize + "x" + WearTextureSize + " with its mip chain");
            }
        }
        else
        {
            texture = new Texture2D(WearTextureSize, WearTextureSize, TextureFormat.R8, mipChain: true, name: WearTextureResource);
            try
            {
                texture.SetPixelData<byte>(DivuvoShipWearPicture.Paint(WearTextureSize));
            }
            catch
            {
                texture.Dispose();
                throw;
            }
        }

        texture.WrapMode = TextureWrapMode.Repeat;
        texture.FilterMode = FilterMode.Trilinear;
        texture.AnisoLevel = AnisotropicLevel;
        s_wear = texture;
        s_wearGeneration = GpuContext.Generation;
    }

    /// <summary>Frees the shared wear picture when it is loaded.</summary>
    public static void ReleaseWearTextureIfLoaded()
    {
        Texture2D? wear = s_wear;
        s_wear = null;
        if (wear is not null && !wear.IsDisposed && s_wearGeneration == GpuContext.Generation)
        {
            wear.Dispose();
        }
    }

    /// <summary>Switches the hull material between the worn surface (the wear picture sampled over the exterior) and
    /// the plain one, which samples nothing and looks as a neutral grey wear would.</summary>
    public static void ApplyQuality(Material? shipMaterial, bool highQuality)
    {
        if (shipMaterial is null)
        {
            return;
        }

        Texture2D? wear = highQuality ? WearTexture : null;
        shipMaterial.SetKeyword(WearKeyword, wear is not null);
        shipMaterial.SetTexture(s_wearTex, wear);
    }

    /// <summary>How often the wear picture repeats across a hull of <paramref name="width"/> × <paramref name="height"/>
    /// metres: one tile per <see cref="WearTileMetres"/>, at least one.</summary>
    public static Vector2 CalculateUvScale(float width, float height) => new(
        float.IsFinite(width) && width > WearTileMetres ? width / WearTileMetres : 1f,
        float.IsFinite(height) && height > WearTileMetres ? height / WearTileMetres : 1f);

    /// <summary>Sets the wear tiling of a ship of the given size on the hull material.</summary>
    public static void ApplyRendererProperties(Material? shipMaterial, float width, float height)
    {
        if (shipMaterial is null)
        {
            return;
        }

        Vector2 tiles = CalculateUvScale(width, height);
        shipMaterial.SetVector(s_wearTiles, new Vector4(tiles.X, tiles.Y, 0f, 0f));
    }

    /// <summary>The exterior picture's sampling under a profile: trilinear across its mip chain, the profile's mip bias
    /// (negative is sharper), anisotropic filtering when the profile has it.</summary>
    public static void ApplyExteriorSampling(Texture? exterior, in DivuvoGraphicsProfile profile)
    {
        if (exterior is null || exterior.IsDisposed)
        {
            return;
        }

        exterior.FilterMode = FilterMode.Trilinear;
        exterior.MipMapBias = profile.ShipExteriorMipmapBias;
        exterior.AnisoLevel = profile.AnisotropicFiltering ? AnisotropicLevel : 0;
    }
}
