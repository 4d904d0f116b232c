namespace Divuvo.Docks;

/// <summary>What choosing a ship does, the same wherever it is chosen (the ship dock, the ships page, the legacy
/// picker): see <see cref="DivuvoShipSelectEntry.ChoiceWith"/>.</summary>
public enum DivuvoShipChoice
{
    /// <summary>The ship is already the one in hand: nothing loads.</summary>
    InHand,

    /// <summary>The player's own ship, or a rented one with time left: it loads.</summary>
    Load,

    /// <summary>A rent ship without a running rental: the rent window offers it; it loads only once rented.</summary>
    OfferRent,
}
