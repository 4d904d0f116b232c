namespace Divuvo.Hud.Layout;

/// <summary>How wide the safe area is: it picks the catalogue grids' column counts.</summary>
public enum DivuvoHudLayoutProfile
{
    Compact = 0,
    Standard = 1,
    Wide = 2,
}
