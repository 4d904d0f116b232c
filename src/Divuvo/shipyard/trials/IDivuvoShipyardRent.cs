namespace Divuvo.Shipyard.Trials;

/// <summary>What the yard's screen asks of the game for its rewarded videos and its fleet ships.</summary>
public interface IDivuvoShipyardRent
{
    /// <summary>A rewarded video for a yard item; <paramref name="done"/> hears whether it was watched.</summary>
    void ShipyardTrialVideo(string key, Action<bool> done);

    /// <summary>Rents a fleet ship by video; <paramref name="done"/> hears whether it is open now.</summary>
    void ShipyardRentFleetShip(string shipId, Action<bool> done);

    /// <summary>The fleet ship is the player's now (owned, free or rented).</summary>
    bool ShipyardFleetShipOpen(string shipId);
}
