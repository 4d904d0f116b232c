namespace Divuvo.Meta.Ads;

/// <summary>What the ad flow asks of the world rent: to take the remote configuration's rent rules, and whether a
/// rent's video is still owed (no other ad shows meanwhile).</summary>
internal interface IDivuvoWorldRentRules
{
    /// <summary>Takes the rules (worlds for rent, the rent's hours); true when they changed what is offered.</summary>
    bool ApplyRules(bool worldRent, int worldRentHours);

    bool PendingAd { get; }
}
