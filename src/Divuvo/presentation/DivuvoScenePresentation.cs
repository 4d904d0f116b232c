using System.Diagnostics;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The rest of the world around the ships, drawn from the snapshot's sky and sea-bed streams in a fixed order:
/// the plants on the floor, the check that no NPC content arrived, the clouds, then the storm (stars,
/// lightning, whose flash the scene light takes, and rain). <see cref="ApplySceneLight"/> then hands the hull material's
/// light and the lamp spot to every material made here.
/// </summary>
public sealed class DivuvoScenePresentation : IDisposable
{
    /// <summary>How far the effects clock may stray from the tick: a millionth of it, and never less than 0.1 ms.</summary>
    public const double EffectsClockRelativeTolerance = 0.000001;
    public const double EffectsClockMinimumTolerance = 0.0001;

    private readonly Texture2D _cloudNoise;
    private readonly Material?[] _materials;
    private bool _disposed;

    public DivuvoScenePresentation(ShaderRegistry shaders, ResourceStore? resources = null)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        _cloudNoise = LoadCloudDetailNoise(resources);
        Stars = new DivuvoStarPresentation(shaders);
        Clouds = new DivuvoCloudPresentation(shaders, _cloudNoise);
        Lightning = new DivuvoLightningPresentation(shaders);
        Plants = new DivuvoUnderwaterPlantPresentation(shaders);
        Rain = new DivuvoRainPresentation(shaders);
        _materials = [Clouds.Material, Rain.Material, Plants.Material, Stars.Material, Lightning.Material];
        // The sea never hides the sky here: no shader may skip sky pixels.
        Shader.SetGlobalVector(DivuvoSkyGradient.SkyOcclusionProperty, new Vector4(DivuvoSkyGradient.NoSkyOcclusionCutoff, 1f, 0f, 0f));
    }

    public DivuvoStarPresentation Stars { get; }

    public DivuvoCloudPresentation Clouds { get; }

    public DivuvoLightningPresentation Lightning { get; }

    public DivuvoUnderwaterPlantPresentation Plants { get; }

    public DivuvoRainPresentation Rain { get; }

    /// <summary>The sea layers the current world hides (clouds, rain and plants are left undrawn).</summary>
    public DivuvoWorldLayers HiddenLayers
    {
        get => _hiddenLayers;
        set
        {
            _hiddenLayers = value;
            Plants.Hidden = (value & DivuvoWorldLayers.Plants) != 0;
        }
    }

    private DivuvoWorldLayers _hiddenLayers;

    /// <summary>The least star visibility of the world: stars shine through the day where there is no air.</summary>
    public float StarsAtLeast { get; set; }

    /// <summary>How long each stage of the last <see cref="Present"/> took.</summary>
    public DivuvoSceneStageTimes LastStageTimes { get; private set; }

    /// <summary>Materials this presentation lights from the hull material.</summary>
    public ReadOnlySpan<Material?> Materials => _materials;

    /// <summary>
    /// Presents the streams of <paramref name="frame"/>. Without <paramref name="updateSecondary"/> the plants and
    /// clouds keep their last picture (frames that skip the secondary visuals). <paramref name="horizonNdcY"/> is
    /// the screen height of sea level, under which no cloud hangs.
    /// </summary>
    public void Present(DivuvoPresentationFrame frame, float horizonNdcY = 0f, bool updateSecondary = true, DivuvoDelayedCloudMotion? delayedClouds = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(frame);
        DivuvoSceneStreams streams = frame.Scene;
        if (streams.FromSession)
        {
            RequireCoherentEffectsClock(frame.Sky.DeterministicClockSeconds, frame.Info.Stamp.CompletedTick);
        }
        long start = Stopwatch.GetTimestamp();
        if (updateSecondary)
        {
            Plants.ApplySnapshot(streams.Plants, streams.PlantCount, streams.PlantSpeciesCount, streams.PlantStaticRevision, streams.PlantState);
        }
        long plants = Stopwatch.GetTimestamp();
        RequireEmptyNpcStream(frame.Info);
        long npc = Stopwatch.GetTimestamp();
        if (updateSecondary)
        {
            if (delayedClouds is not null)
            {
                Clouds.Update(delayedClouds.EvaluatedClouds, (HiddenLayers & DivuvoWorldLayers.Clouds) != 0 ? 0 : delayedClouds.EvaluatedCount, horizonNdcY); // the sky of the late hull
            }
            else
            {
                Clouds.Update(streams.Clouds, (HiddenLayers & DivuvoWorldLayers.Clouds) != 0 ? 0 : streams.CloudCount, horizonNdcY);
            }
        }
        long clouds = Stopwatch.GetTimestamp();
        Stars.ApplySnapshot(streams.Stars, streams.StarCount, streams.StarHash, MathF.Max(WorldStarTransparency(frame.Sky.StarFade), StarsAtLeast));
        Lightning.Update(streams.Lightning, streams.LightningCount);
        Rain.Update(streams.Storm, frame.Sky.DeterministicClockSeconds);
        if ((HiddenLayers & DivuvoWorldLayers.Rain) != 0)
        {
            Rain.Renderer.Enabled = false;
        }
        long storm = Stopwatch.GetTimestamp();
        LastStageTimes = new DivuvoSceneStageTimes(Milliseconds(start, plants), Milliseconds(plants, npc), Milliseconds(npc, clouds),
            Milliseconds(clouds, storm));
    }

    private static double Milliseconds(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    /// <summary>Hands the reference material's daylight and tint and the lamp spot to the scene's materials.</summary>
    public void ApplySceneLight(Material reference, Vector4 lampSpot)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        DivuvoSceneLight.Distribute(reference, lampSpot, _materials);
        Plants.ApplyLampSpot(lampSpot);
    }

    /// <summary>How visible the stars are for the sky's star fade; a fade that is not finite hides them.</summary>
    public static float WorldStarTransparency(float starFade) => float.IsFinite(starFade) ? Math.Clamp(starFade, 0f, 1f) : 0f;

    /// <summary>This game carries no NPC content: a snapshot with NPC quads or flames is refused.</summary>
    public static void RequireEmptyNpcStream(in SnapshotInfo info)
    {
        if (info.NpcBodyQuadCount != 0 || info.NpcFlameCount != 0)
        {
            throw new InvalidOperationException("Native NPC stream is not empty in a build without NPC content");
        }
    }

    /// <summary>The sky's clock drives the effects; it must be the completed tick at 64 ticks a second.</summary>
    public static void RequireCoherentEffectsClock(double clockSeconds, ulong completedTick)
    {
        double expected = completedTick / 64.0;
        double tolerance = Math.Max(expected * EffectsClockRelativeTolerance, EffectsClockMinimumTolerance);
        if (!(Math.Abs(clockSeconds - expected) <= tolerance))
        {
            throw new InvalidOperationException("Native source wall clock is not coherent with the snapshot tick");
        }
    }

    private static Texture2D LoadCloudDetailNoise(ResourceStore? resources)
    {
        Texture2D noise = resources is not null && resources.Exists(DivuvoWeatherTextures.CloudDetailNoiseResource)
            ? Texture2D.Load(resources, DivuvoWeatherTextures.CloudDetailNoiseResource)
            : Texture2D.FromRgba32(DivuvoWeatherTextures.CloudNoiseSize, DivuvoWeatherTextures.CloudNoiseSize,
                DivuvoWeatherTextures.CloudDetailNoisePixels(), name: DivuvoWeatherTextures.CloudDetailNoiseResource);
        if (noise.Width != DivuvoWeatherTextures.CloudNoiseSize || noise.Height != DivuvoWeatherTextures.CloudNoiseSize)
        {
            noise.Dispose();
            throw new InvalidOperationException("Cloud detail noise texture is not " + DivuvoWeatherTextures.CloudNoiseSize + " square");
        }
        noise.WrapMode = TextureWrapMode.Repeat;
        noise.FilterMode = FilterMode.Bilinear;
        return noise;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Stars.Dispose();
        Clouds.Dispose();
        Lightning.Dispose();
        Plants.Dispose();
        Rain.Dispose();
        _cloudNoise.Dispose();
    }
}
