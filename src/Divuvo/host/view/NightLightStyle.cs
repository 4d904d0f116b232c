using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>How night light lifts and tints the scene: lifts add light, moon gains scale the moonlight, for objects,
/// the sea and the sky.</summary>
public readonly record struct NightLightStyle(
    float ObjectLift, float ObjectMoonGain, float SeaLift, float SeaMoonGain, float SkyLift, float SkyMoonGain)
{
    /// <summary>The style that leaves the source lighting unchanged: no lift and unit gains.</summary>
    public bool IsSource => ObjectLift <= 0 && ObjectMoonGain == 1 && SeaLift <= 0 && SeaMoonGain == 1 && SkyLift <= 0 && SkyMoonGain == 1;

    /// <summary>
    /// The native sky light as <paramref name="layer"/> shows it: the darker the base glow, the more the layer's lift
    /// raises it and its moon gain scales the moonlight (both by the square of the darkness), so daylight is left
    /// alone. The live glow follows the raised base glow under the storm's dimming; every other field is the native one.
    /// </summary>
    public SkyRenderState Lift(in SkyRenderState native, NightLayer layer)
    {
        SkyRenderState sky = native;
        if (IsSource)
        {
            return sky;
        }
        (float lift, float gain) = layer switch
        {
            NightLayer.Sea => (SeaLift, SeaMoonGain),
            NightLayer.Sky => (SkyLift, SkyMoonGain),
            _ => (ObjectLift, ObjectMoonGain),
        };
        // A non-finite glow from a faulty stream reads as day: no lift rather than a poisoned colour.
        float g = float.IsFinite(native.BaseAmbientGlow) ? Math.Clamp(native.BaseAmbientGlow, 0f, 1f) : 1f;
        float dark = (1f - g) * (1f - g);
        float moon = 1f + dark * (gain - 1f);
        sky.BaseAmbientGlow = g + dark * Math.Clamp(lift, 0f, 1f);
        sky.EffectiveMoonlightR = MathF.Min(native.EffectiveMoonlightR * moon, 1f);
        sky.EffectiveMoonlightG = MathF.Min(native.EffectiveMoonlightG * moon, 1f);
        sky.EffectiveMoonlightB = MathF.Min(native.EffectiveMoonlightB * moon, 1f);
        sky.LiveAmbientGlow = native.StormAmbientMultiplier * sky.BaseAmbientGlow;
        return sky;
    }
}
