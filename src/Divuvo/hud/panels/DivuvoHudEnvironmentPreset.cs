namespace Divuvo.Hud.Panels;

/// <summary>The environment panel's presets.</summary>
public enum DivuvoHudEnvironmentPreset
{
    Calm = 0,
    Dynamic = 1,
    Reference = 2,
    Custom = 3,
    Living = 4,
}
