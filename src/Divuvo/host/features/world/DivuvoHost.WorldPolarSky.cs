using System.Numerics;
using Divuvo.Presentation;
using Divuvo.Presentation.World;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The world's own sky and weather: the polar aurora, the planet over the moon, the snow and the shafts of light under
// the sea, made with the look of a world that has a sky, an aurora or snow and presented every world frame from the
// session's sky, storm and wind as they stand after the snapshot was read.
public sealed partial class DivuvoHost
{
    private DivuvoWorldPolarPresentation? _worldPolarSky;

    internal DivuvoWorldPolarPresentation? WorldPolarSky => _worldPolarSky;

    private void PresentWorldPolarSky()
    {
        if (_worldPolarSky is null || _session is null || _worldPresentation is null || _ports.Library is not { } native)
        {
            return;
        }
        _worldPolarSky.SetHidden(_worldPicturesHidden);
        if (_worldPicturesHidden)
        {
            return;
        }
        DivuvoWorldEruption? eruption = WorldEruption;
        _worldPolarSky.Present(PolarFrameOf(SkyView(), native.SkyRenderState, native.StormRenderState.Downpour, native.WindRenderState.CurrentX,
            native.SnapshotInfo.Stamp.CompletedTick, PresentedSkyRenderState(NightLayer.Objects).LiveAmbientGlow, WorldAuroraSeed,
            _worldLaunchX - native.WorldOriginX, WorldEruptionGlow, eruption?.GlowGain ?? 0f, eruption?.Swell ?? 0f));
    }

    /// <summary>The polar frame of a view: the horizon is where world height 0 lies on the screen (-1 for a view with
    /// no height), the day and storm light are the session sky's base glow and storm multiplier, the objects' light is
    /// clamped to 0..1 and the clock runs at 64 ticks a second.</summary>
    internal static DivuvoWorldPolarPresentation.Frame PolarFrameOf(Vector4 view, in SkyRenderState sky, float downpour, float wind, ulong tick,
        float objectsGlow, uint auroraSeed, double worldZeroX, float eruption, float eruptionGlowGain, float eruptionSwell)
    {
        float half = view.W / 2f;
        float horizon = half > 0f && float.IsFinite(half) && float.IsFinite(view.Y + half)
            ? DivuvoStormPresentation.ComputeSkyHorizonNdcY(view.Y + half, half)
            : -1f;
        return new DivuvoWorldPolarPresentation.Frame(view, horizon, sky.BaseAmbientGlow, sky.StormAmbientMultiplier, downpour, wind, tick / 64f,
            float.IsNaN(objectsGlow) ? 0f : Math.Clamp(objectsGlow, 0f, 1f), auroraSeed, worldZeroX, eruption, eruptionGlowGain, eruptionSwell);
    }

    private void RemoveWorldPolarSky()
    {
        _worldPolarSky?.Dispose();
        _worldPolarSky = null;
    }
}
