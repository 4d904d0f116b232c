namespace Divuvo.Presentation;

/// <summary>Rates over one sampling window, per second; the effective rate is what the player actually sees.</summary>
public readonly record struct DivuvoRenderCadenceSample(float RenderFramesPerSecond, float PosePublicationsPerSecond,
    float EffectiveVisualFramesPerSecond);
