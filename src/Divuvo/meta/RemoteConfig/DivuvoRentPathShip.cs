namespace Divuvo.Meta.RemoteConfig;

/// <summary>One entry of the host's ship list as the rent path sees it. <see cref="RentEnd"/> is in the seconds of
/// the facts' clock; below 1 when never rented.</summary>
public readonly record struct DivuvoRentPathShip(string Id, bool ForRent, bool Owned, bool HasNow, int Rents, long RentEnd);
