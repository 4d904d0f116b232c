namespace Divuvo.Hud.Tools;

/// <summary>The tools page's filters and the entries' categories. <see cref="Uncategorized"/> is an entry category
/// only: asked for as a filter it selects <see cref="All"/>.</summary>
public enum DivuvoHudToolCategory
{
    All = 0,
    Favorites = 1,
    Recent = 2,
    Structure = 3,
    Water = 4,
    Bombs = 5,
    Energy = 6,
    Npc = 7,
    Uncategorized = 8,
}
