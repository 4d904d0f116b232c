namespace Divuvo.Warmup;

/// <summary>What a frame looks like to the warm-ups' calmness test.</summary>
public readonly record struct WarmupMoment(bool Running, bool Camera, bool Paused, bool Menu, float SinceMenuChanged, bool Finger,
    bool KitBuiltNow, float FrameMs, float HostMs, float TypicalMs, float TypicalHostMs);
