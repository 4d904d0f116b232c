using Divuvo.World;

namespace Divuvo.Docks;

/// <summary>One world the picker offers, as the host's entry list built it. Worlds are not rented in this version:
/// every entry is unlocked and none is for rent.</summary>
public sealed record DivuvoWorldSelectEntry(DivuvoWorldDefinition World)
{
    public bool ForRent { get; init; }

    /// <summary>1 when a rental of this world is paid by a rewarded video, else 0.</summary>
    public int RewardedAdsRequired { get; init; }

    public string Id => World.Id ?? string.Empty;

    /// <summary>Seconds left of a running rental; 0 unless <see cref="ForRent"/>.</summary>
    public long RentSecondsLeft { get; init; }

    public bool IsUnlocked => !ForRent || RentSecondsLeft > 0;

    public bool IsRented => RentSecondsLeft > 0;

    public int Rents { get; init; }
}
