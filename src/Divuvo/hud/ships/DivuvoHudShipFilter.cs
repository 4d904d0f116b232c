namespace Divuvo.Hud.Ships;

/// <summary>The ships page's filter; any other value behaves as <see cref="All"/>.</summary>
public enum DivuvoHudShipFilter
{
    All = 0,
    Recent = 1,
    Favorites = 2,
}
