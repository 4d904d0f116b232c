namespace Divuvo.Hud.Settings;

/// <summary>The sea preset the presentation settings ask for.</summary>
public enum DivuvoSafeEnvironmentDraft
{
    Calm = 0,
    Dynamic = 1,
    Reference = 2,
    Living = 3,
}
