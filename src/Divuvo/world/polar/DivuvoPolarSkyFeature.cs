using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Presentation.World;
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
    private DivuvoWorldPolarPresentation? _sky;

    public DivuvoPolarSkyFeature(IDivuvoWorldHost host)
    {
        _host = host;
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
            _sky = new DivuvoWorldPolarPresentation(shaders(), world, _host.SeaHeightAt);
        }
    }

    public void Present(in DivuvoFeatureFrame frame)
    {
        if (_sky is null || _host.SessionId is null || _host.Presentation is null || frame.Snapshot is not { } snapshot)
        {
            return;
        }
        _sky.SetHidden(_host.PicturesHidden);
        if (_host.PicturesHidden)
        {
            return;
        }
        DivuvoWorldEruption? eruption = _host.Eruption;
        _sky.Present(FrameOf(_host.SkyView(), snapshot.SkyRenderState, snapshot.StormRenderState.Downpour, snapshot.WindRenderState.CurrentX,
            snapshot.SnapshotInfo.Stamp.CompletedTick, _host.ObjectsAmbientGlow, _host.AuroraSeed,
            _host.LaunchX - snapshot.WorldOriginX, _host.EruptionGlow, eruption?.GlowGain ?? 0f, eruption?.Swell ?? 0f));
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
