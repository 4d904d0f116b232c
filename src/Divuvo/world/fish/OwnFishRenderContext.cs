using System.Numerics;
using Divuvo.Quality;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Fish;

/// <summary>What the host tells the fish renderer about the light and water of this frame.</summary>
/// <param name="MipBias">Bias of the atlas's mip level (negative: sharper).</param>
/// <param name="WaterTint">The colour deep fish fade into.</param>
/// <param name="DepthLight">Depth light: x the depth at which the tint is full, m; y the tint's share there; z the depth
/// at which the light is lowest, m; w the light left there (0..1).</param>
/// <param name="Ambient">The sky's moonlight (rgb) and its live glow (w, 0..1).</param>
/// <param name="Lamp">The fish lamp: x, y (m), reach (m) and strength; all zero while no lamp is held.</param>
/// <param name="PresentationScale">How much larger than life the fish are drawn, 1..1.35.</param>
public readonly record struct OwnFishRenderContext(float MipBias, Vector4 WaterTint, Vector4 DepthLight, Vector4 Ambient, Vector4 Lamp, float PresentationScale)
{
    public static readonly Vector4 SeaTint = new(0.05f, 0.33f, 0.5f, 1f);

    public static readonly Vector4 SeaDepthLight = new(85f, 0.46f, 125f, 0.42f);

    /// <summary>The context of a frame: the mip bias by graphics tier, the sky's moonlight and glow, the lamp while its
    /// lease runs (stronger the darker the day) and the safe presentation scale.</summary>
    public static OwnFishRenderContext Resolve(DivuvoGraphicsTier tier, in SkyRenderState sky, OwnFishStimuli stimuli, double clock, float faunaScale)
    {
        float mipBias = tier switch
        {
            DivuvoGraphicsTier.Low => -0.65f,
            DivuvoGraphicsTier.BatterySaver => -0.35f,
            _ => -0.5f,
        };
        float glow = float.IsFinite(sky.LiveAmbientGlow) ? Math.Clamp(sky.LiveAmbientGlow, 0f, 1f) : 0f;
        var ambient = new Vector4(sky.EffectiveMoonlightR * 0.6f, sky.EffectiveMoonlightG * 0.6f, sky.EffectiveMoonlightB * 0.6f, glow);
        Vector4 lamp = Vector4.Zero;
        if (stimuli.LampActive && clock < stimuli.LampUntil)
        {
            float t = Math.Clamp((stimuli.Daylight - 0.18f) / (0.55f - 0.18f), 0f, 1f);
            float smooth = t * t * (3f - (2f * t));
            lamp = new Vector4(stimuli.LampX, stimuli.LampY, stimuli.LampRadius * 1.4f, 0.35f + (0.65f * (1f - smooth)));
        }

        float scale = float.IsFinite(faunaScale) ? Math.Clamp(faunaScale, 1f, 1.35f) : 1f;
        return new OwnFishRenderContext(mipBias, SeaTint, SeaDepthLight, ambient, lamp, scale);
    }
}
