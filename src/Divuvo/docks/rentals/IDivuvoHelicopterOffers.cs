namespace Divuvo.Docks;

/// <summary>The helicopter's rentals as the guide's offers read them: whether a kind was ever rented or is for rent
/// now, whether the helicopter is out, and its rent dock opened on a kind for the guide.</summary>
internal interface IDivuvoHelicopterOffers
{
    /// <summary>The helicopter kind was rented before.</summary>
    bool EverRented(string kindId);

    /// <summary>The helicopter kind is one of ours, not rented now, and the helicopter may fly.</summary>
    bool ForRent(string kindId);

    /// <summary>The helicopter is out or in hand.</summary>
    bool Out { get; }

    /// <summary>The helicopter's rent dock opened on the kind for the guide; false when it cannot open now.</summary>
    bool OpenOffer(string kindId);

    /// <summary>The helicopter's rent dock is up, or its video runs.</summary>
    bool OfferWindowOpen { get; }
}
