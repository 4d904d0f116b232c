using Divuvo.Catalogue;

namespace Divuvo.Hud.Ships;

/// <summary>One ship of the ships page. <see cref="EntryIndex"/> keys cards and callbacks; <see cref="StableId"/> (the
/// catalogue id) keys favourites, recents and thumbnails. <see cref="RecentRank"/> is 0 for the most recent ship, −1
/// for one never chosen. <see cref="RentLocked"/> marks a rent ship with no rental running: choosing it offers the
/// rental first.</summary>
public sealed record DivuvoHudShipEntry(
    int EntryIndex,
    string StableId,
    string DisplayName,
    int ControlCount,
    DivuvoShipCatalogEntry CatalogEntry,
    bool Interactable,
    bool Favorite,
    int RecentRank)
{
    public bool RentLocked { get; init; }
}
