namespace Divuvo.Crew;

/// <summary>A bomb the dolls flee from: one burning down, one waiting to be set off, or the anti-matter bomb.</summary>
public enum DivuvoCrewDollBombKind : byte
{
    Lit = 0,
    Waiting = 1,
    AntiMatter = 2,
}
