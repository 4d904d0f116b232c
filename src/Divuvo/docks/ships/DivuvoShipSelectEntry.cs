using Divuvo.Catalogue;

namespace Divuvo.Docks;

/// <summary>One ship the ship dock offers, as the host's entry list built it under the rules of the moment.</summary>
public sealed record DivuvoShipSelectEntry(DivuvoShipCatalogEntry CatalogEntry)
{
    public string Id => CatalogEntry.Id ?? string.Empty;

    /// <summary>The ship is offered for rent (not the player's for good).</summary>
    public bool ForRent { get; init; }

    /// <summary>Rewarded videos a rental of this ship asks for; 0 when it is free or not for rent.</summary>
    public int RewardedAdsRequired { get; init; }

    /// <summary>Seconds left of a running rental; 0 unless <see cref="ForRent"/>.</summary>
    public long RentSecondsLeft { get; init; }

    public int Rents { get; init; }

    /// <summary>The ship belongs to the player for good.</summary>
    public bool IsOwned => !ForRent;

    public bool IsUnlocked => !ForRent || RentSecondsLeft > 0;

    public bool IsRented => RentSecondsLeft > 0;

    /// <summary>What choosing this ship does while <paramref name="inHand"/> is the ship in use; the one rule every
    /// picker goes by, so no picker loads a rent ship that has not been rented.</summary>
    public DivuvoShipChoice ChoiceWith(string? inHand) =>
        string.Equals(Id, inHand, StringComparison.Ordinal) ? DivuvoShipChoice.InHand
        : IsUnlocked ? DivuvoShipChoice.Load
        : DivuvoShipChoice.OfferRent;
}
