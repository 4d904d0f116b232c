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

    private readonly Material?[] _materials;
    private bool _disposed;

    public DivuvoScenePresentation(ShaderRegistry shaders, ResourceStore? resources = null)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        resources ??= DivuvoCloudCatalog.Resources
            ?? throw new ArgumentException("The sky needs the game's resources for its clouds", nameof(resources));
        Stars = new DivuvoStarPresentation(shaders);
        Clouds = new DivuvoCloudPresentation(shaders, resources);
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
    /// clouds keep their last picture (frames that skip the secondary visuals). <paramref name="cloudFrame"/> is what the
    /// clouds are drawn from (camera, ship blend, delayed timeline); without it they are drawn from the snapshot alone,
    /// seen from the snapshot's visible world, with <paramref name="horizonNdcY"/> as the sky horizon.
    /// </summary>
    public void Present(DivuvoPresentationFrame frame, float horizonNdcY = 0f, bool updateSecondary = true, DivuvoCloudPresentation.Frame? cloudFrame = null)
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
            Clouds.Present(cloudFrame ?? SnapshotCloudFrame(frame, horizonNdcY, (HiddenLayers & DivuvoWorldLayers.Clouds) != 0));
        }
        long clouds = Stopwatch.GetTimestamp();
        // A frame made by hand, without a star stream, shows no stars; a native one always carries the whole field.
        if (streams.FromSession || streams.StarCount > 0)
        {
            Stars.ApplySnapshot(streams.Stars, (uint)streams.StarCount, streams.StarHash, MathF.Max(WorldStarTransparency(frame.Sky.StarFade), StarsAtLeast));
        }
        else
        {
            Stars.Hide();
        }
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

    /// <summary>The clouds of the snapshot alone: seen from its visible world, unblended, on the published timeline.</summary>
    public static DivuvoCloudPresentation.Frame SnapshotCloudFrame(DivuvoPresentationFrame frame, float horizonNdcY, bool hidden)
    {
        ArgumentNullException.ThrowIfNull(frame);
        DivuvoSceneStreams s = frame.Scene;
        var view = new Vector2(frame.Info.VisibleWorldWidth, frame.Info.VisibleWorldHeight);
        if (!(view.X > 0f && view.Y > 0f))
        {
            view = new Vector2(160f, 90f);
        }
        return new DivuvoCloudPresentation.Frame(s.Clouds, s.CloudCount, frame.Info.Stamp.SessionId, frame.Info.Stamp.SnapshotId, MayBlend: false,
            RenderAlpha: 1f, Delayed: null, DelayedTimeline: 0, new Vector2(frame.Info.VisibleWorldCenterX, frame.Info.VisibleWorldCenterY), view,
            PixelWidth: 0, PixelHeight: 0, s.WorldOriginX, s.WorldSpanX, s.WorldSpanY, s.Wind.CurrentX - s.Wind.GaleSpeed, frame.Sky.DeterministicClockSeconds,
            horizonNdcY, s.Storm.BackgroundLightningCount != 0, hidden, Now: frame.Sky.DeterministicClockSeconds);
    }

    private static double Milliseconds(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    /// <summary>Hands the reference material's daylight and tint and the lamp spot to the scene's materials.</summary>
    public void ApplySceneLight(Material reference, Vector4 lampSpot)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _materials[0] = Clouds.Material;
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
    }
}
