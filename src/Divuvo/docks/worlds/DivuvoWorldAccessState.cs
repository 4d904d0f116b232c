namespace Divuvo.Docks;

/// <summary>Whether the pickers show a world: <see cref="Hidden"/> leaves it out, <see cref="Open"/> shows it.</summary>
public enum DivuvoWorldAccessState
{
    Hidden = 0,
    Open = 1,
}
