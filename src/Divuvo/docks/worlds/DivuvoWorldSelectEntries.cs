using Divuvo.World;

namespace Divuvo.Docks;

/// <summary>The world picker's entries: every world of the table the pickers show, and the world played now even when
/// they do not, each with its rental as it stands, rebuilt into one kept list each time the picker asks (when it opens
/// and refreshes).</summary>
internal sealed class DivuvoWorldSelectEntries
{
    private readonly List<DivuvoWorldSelectEntry> _entries = new();

    /// <summary>The list as last built, empty before the first.</summary>
    internal List<DivuvoWorldSelectEntry> Entries => _entries;

    public IReadOnlyList<DivuvoWorldSelectEntry> Rebuild(DivuvoWorldRent rent, Func<bool> rentNeedsAd, string? currentId)
    {
        _entries.Clear();
        foreach (DivuvoWorldDefinition world in DivuvoWorlds.All)
        {
            if (DivuvoWorldAccess.For(world) == DivuvoWorldAccessState.Hidden && !string.Equals(world.Id, currentId, StringComparison.Ordinal))
            {
                continue;
            }

            bool forRent = rent.IsForRent(world);
            _entries.Add(new DivuvoWorldSelectEntry(world)
            {
                ForRent = forRent,
                RewardedAdsRequired = forRent && rentNeedsAd() ? 1 : 0,
                RentSecondsLeft = forRent ? rent.SecondsLeft(world.Id) : 0,
                Rents = rent.Rents(world.Id),
            });
        }

        return _entries;
    }
}
