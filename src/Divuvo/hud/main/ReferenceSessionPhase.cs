namespace Divuvo.Hud.Main;

/// <summary>Where the session is, as the shell shows it.</summary>
public enum ReferenceSessionPhase
{
    Ready = 0,
    Loading = 1,
    Error = 2,
}
