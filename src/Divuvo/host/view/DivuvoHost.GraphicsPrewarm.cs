using System.Collections;
using System.Diagnostics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Presentation.Wonders;
using Divuvo.Quality;

namespace Divuvo.Host;

// What a graphics tier needs beyond what every tier draws: the floor and cloud shaders compiled on this machine and
// the exact detail noise (a single-channel float texture, shared with the wonders through its lease pool). At start-up
// the loading screen keeps drawing while these are prepared one piece per frame; the quality chosen afterwards finds
// them ready, and what the chosen tier does not use is released again.
public sealed partial class DivuvoHost
{
    internal const string FloorShaderName = Divuvo.Presentation.Wonders.DivuvoFloorDetailedCatalog.SeaFloorShaderName;
    internal const string CloudShaderName = DivuvoCloudCatalog.DetailedShaderName;

    private Texture2D? _floorDetailedNoiseTexture;
    private DivuvoExactPerlinTexturePool.Lease? _floorDetailedNoiseTextureLease;

    /// <summary>The floor's exact detail noise while a tier with detailed land holds it.</summary>
    internal Texture2D? FloorDetailedNoiseTexture => _floorDetailedNoiseTexture;

    /// <summary>A test's stand-in for a shader or texture this machine cannot provide: called with the resource's
    /// label ("Detailed floor", "Detailed clouds", "Detailed floor noise") before it is checked or loaded; an
    /// exception thrown here is that resource's failure.</summary>
    internal Action<string>? graphicsResourceFault;

    /// <summary>
    /// The start-up prewarm, one piece per frame:
    /// 1. the profile of the stored choice on this machine (an error ends the routine quietly);
    /// 2. with detailed land, the floor shader ("graphics_floor_shader"), when the machine has float textures;
    /// 3. with detailed clouds, the cloud shader ("graphics_cloud_shader");
    /// 4. with detailed land, the floor's exact detail noise ("graphics_floor_noise").
    /// A failed piece ends the prewarm; <see cref="InitializeGraphicsQuality"/> then meets the failure and falls back.
    /// </summary>
    private IEnumerator PrewarmGraphicsProfileSteps()
    {
        DivuvoGraphicsProfile profile;
        try
        {
            DivuvoGraphicsSelection selection = DivuvoGraphicsQuality.LoadSelection(App.Preferences);
            profile = DivuvoGraphicsQuality.GetProfile(DivuvoGraphicsQuality.Resolve(selection, _graphicsDevice).ResolvedTier);
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException or IOException)
        {
            yield break;
        }

        bool detailedLand = profile.LandDetail == DivuvoRenderDetail.Detailed;
        if (!detailedLand && !profile.DetailedClouds)
        {
            yield break;
        }

        if (!DeviceSupportsFloatTextures())
        {
            yield break;
        }

        if (detailedLand)
        {
            if (!PrewarmGraphicsPiece("graphics_floor_shader", () => RequireSupportedGraphicsShader(Divuvo.Presentation.Wonders.DivuvoFloorDetailedCatalog.SeaFloorShaderPath, FloorShaderName, "Detailed floor")))
            {
                yield break;
            }

            yield return null;
        }

        if (profile.DetailedClouds)
        {
            if (!PrewarmGraphicsPiece("graphics_cloud_shader", () => RequireSupportedGraphicsShader(DivuvoCloudCatalog.DetailedShaderResourcePath, CloudShaderName, "Detailed clouds")))
            {
                yield break;
            }

            yield return null;
        }

        if (detailedLand && _floorDetailedNoiseTexture is null)
        {
            if (!PrewarmGraphicsPiece("graphics_floor_noise", EnsureFloorDetailedNoiseTexture))
            {
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Runs one prewarm load: false when it threw (the error is left for the quality start-up to meet).</summary>
    private bool PrewarmGraphicsPiece(string name, Action load)
    {
        long from = Stopwatch.GetTimestamp();
        bool loaded;
        try
        {
            load();
            loaded = true;
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            loaded = false;
        }

        StartupPiece(name, from);
        return loaded;
    }

    /// <summary>Float textures on this machine: known from the device snapshot, and below OpenGL 3.3 never.</summary>
    private bool DeviceSupportsFloatTextures() =>
        _graphicsDevice.FloatTextures && _graphicsDevice.GraphicsShaderLevel is not (> 0 and < 33);

    /// <summary>The shader at <paramref name="path"/> must exist, declare <paramref name="name"/> and compile here. A
    /// headless host has no device to ask, so there only the file and its name are checked.</summary>
    private void RequireSupportedGraphicsShader(string path, string name, string label)
    {
        graphicsResourceFault?.Invoke(label);
        Shader? shader;
        try
        {
            shader = HostShaders(App).TryLoad(path);
        }
        catch (Exception exception) when (exception is InvalidOperationException or FormatException or IOException)
        {
            throw new PlatformNotSupportedException(label + " shader is missing or unsupported: " + name, exception);
        }

        if (shader is null || !string.Equals(shader.Name, name, StringComparison.Ordinal) || (!App.IsHeadless && !shader.IsSupported))
        {
            throw new PlatformNotSupportedException(label + " shader is missing or unsupported: " + name);
        }
    }

    /// <summary>The floor's exact detail noise: a lease of the shared texture where the device samples float noise,
    /// else a texture of its own.</summary>
    private void EnsureFloorDetailedNoiseTexture()
    {
        if (_floorDetailedNoiseTexture is not null)
        {
            return;
        }

        if (_floorDetailedNoiseTextureLease is not null)
        {
            throw new InvalidOperationException("Detailed floor retained a lease without its texture");
        }

        graphicsResourceFault?.Invoke("Detailed floor noise");
        if (App.IsHeadless)
        {
            // Nothing is drawn without a window, so no texture is made.
            return;
        }

        // The prewarm comes before the world's presentation, which would otherwise be the first to name the resources.
        DivuvoFloorDetailedCatalog.Resources ??= App.Resources;
        if (DivuvoExactPerlinTexturePool.DeviceReadsFloatNoise())
        {
            DivuvoExactPerlinTexturePool.Lease lease = DivuvoExactPerlinTexturePool.Acquire();
            try
            {
                _floorDetailedNoiseTexture = lease.Texture;
            }
            catch
            {
                lease.Dispose();
                throw;
            }

            _floorDetailedNoiseTextureLease = lease;
            return;
        }

        _floorDetailedNoiseTexture = DivuvoFloorDetailedCatalog.LoadExactNoiseTexture();
    }

    /// <summary>Gives the floor noise back: the lease to the pool, or the own texture destroyed.</summary>
    private void ReleaseFloorDetailedNoiseTexture()
    {
        if (_floorDetailedNoiseTextureLease is { } lease)
        {
            _floorDetailedNoiseTextureLease = null;
            _floorDetailedNoiseTexture = null;
            lease.Dispose();
            return;
        }

        _floorDetailedNoiseTexture?.Dispose();
        _floorDetailedNoiseTexture = null;
    }

    /// <summary>Releases what <paramref name="profile"/> does not draw with.</summary>
    private void ReleaseGraphicsResourcesUnusedBy(DivuvoGraphicsProfile profile)
    {
        if (profile.LandDetail == DivuvoRenderDetail.Basic && _floorDetailedNoiseTexture is not null)
        {
            ReleaseFloorDetailedNoiseTexture();
        }
    }
}
