using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Presentation.World;
using Divuvo.Presentation;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// The world's own sky and weather: the polar aurora, the planet over the moon, the snow and the shafts of light under
/// the sea, made with the look of a world that has a sky, an aurora or snow and presented every world frame from the
/// session's sky, storm and wind as they stand after the snapshot was read.
/// </summary>
internal sealed class DivuvoPolarSkyFeature : IDivuvoFeature
{
    void IDivuvoFeature.Draw(in DivuvoFeatureFrame frame) => Present(frame);

    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private readonly DivuvoVolcanoFeature _volcano;
    private readonly Func<float> _objectsGlow;
    private DivuvoWorldPolarPresentation? _sky;
    private Divuvo.Engine.Graphics.Mesh? _fullscreen;

    /// <summary>The sky goes, and with the host its quad over the whole screen.</summary>
    void IDisposable.Dispose()
    {
        Remove();
        _fullscreen?.Dispose();
        _fullscreen = null;
    }

    public DivuvoPolarSkyFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, IDivuvoWorldToolRoad road, DivuvoVolcanoFeature volcano,
        Func<float> objectsGlow)
    {
        _host = host;
        _status = status;
        _road = road;
        _volcano = volcano;
        _objectsGlow = objectsGlow;
    }

    public DivuvoWorldPolarPresentation? Sky => _sky;

    /// <summary>Makes the sky for a world that wants one, keeping the one made for the same world.</summary>
    public void Make(bool headless, Func<ShaderRegistry> shaders)
    {
        DivuvoWorldDefinition world = _host.World;
        if (_sky is { } made)
        {
            if (ReferenceEquals(made.World, world))
            {
                return;
            }
            Remove();
        }
        if (DivuvoWorldPolarPresentation.Wanted(world) && !headless)
        {
            // The sky's quad over the whole screen is made once and kept for every world's sky.
            _fullscreen ??= Presentation.DivuvoStormPresentation.CreateFullscreenNdcMesh("World Sky Fullscreen Mesh");
            _sky = new DivuvoWorldPolarPresentation(shaders(), world, _road.SeaHeightAt, _fullscreen, _host.Presentation?.SeaGrain);
        }
    }

    public void Present(in DivuvoFeatureFrame frame)
    {
        if (_sky is null || _status.SessionId() is null || _host.Presentation is null || frame.Snapshot is not { } snapshot)
        {
            return;
        }
        _sky.SetHidden(_host.PicturesHidden);
        if (_host.PicturesHidden)
        {
            return;
        }
        DivuvoWorldEruption? eruption = _volcano.Eruption;
        _sky.Present(FrameOf(_road.CameraViewRect(), snapshot.SkyRenderState, snapshot.StormRenderState.Downpour, snapshot.WindRenderState.CurrentX,
            snapshot.SnapshotInfo.Stamp.CompletedTick, _objectsGlow(), _status.AuroraSeed(),
            _host.LaunchX - snapshot.WorldOriginX, _volcano.Glow, eruption?.GlowGain ?? 0f, eruption?.Swell ?? 0f));
    }

    /// <summary>The polar frame of a view: the horizon is where world height 0 lies on the screen (-1 for a view with
    /// no height), the day and storm light are the session sky's base glow and storm multiplier, the objects' light is
    /// clamped to 0..1 and the clock runs at 64 ticks a second.</summary>
    internal static DivuvoWorldPolarPresentation.Frame FrameOf(Vector4 view, in SkyRenderState sky, float downpour, float wind, ulong tick,
        float objectsGlow, uint auroraSeed, double worldZeroX, float eruption, float eruptionGlowGain, float eruptionSwell)
    {
        float half = view.W / 2f;
        float horizon = half > 0f && float.IsFinite(half) && float.IsFinite(view.Y + half)
            ? DivuvoStormPresentation.ComputeSkyHorizonNdcY(view.Y + half, half)
            : -1f;
        return new DivuvoWorldPolarPresentation.Frame(view, horizon, sky.BaseAmbientGlow, sky.StormAmbientMultiplier, downpour, wind, tick / 64f,
            float.IsNaN(objectsGlow) ? 0f : Math.Clamp(objectsGlow, 0f, 1f), auroraSeed, worldZeroX, eruption, eruptionGlowGain, eruptionSwell);
    }

    public void Remove()
    {
        _sky?.Dispose();
        _sky = null;
    }
}
