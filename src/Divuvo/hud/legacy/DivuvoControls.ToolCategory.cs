namespace Divuvo.Hud.Legacy;

public sealed partial class DivuvoControls
{
    /// <summary>The tool picker's filters; the member name is what the category button shows.</summary>
    public enum ToolCategory
    {
        All = 0,
        Favorites = 1,
        Recent = 2,
        Structure = 3,
        Water = 4,
        Bombs = 5,
        Energy = 6,
        Npc = 7,
    }
}
