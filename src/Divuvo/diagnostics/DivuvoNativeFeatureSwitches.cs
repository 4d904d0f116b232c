namespace Divuvo.Diagnostics;

/// <summary>The library switches the scene asked for at start-up, as the ready lines name them.</summary>
internal readonly record struct DivuvoNativeFeatureSwitches(bool AdaptiveScheduler, bool Adpf, bool Affinity, bool PackedPresentation,
    bool RenderThreadUpload);
