namespace Divuvo.Helicopter;

/// <summary>One kind the dock offers, made afresh for every refresh: whether it is rented, how long its rent still
/// runs, and whether its helicopter waits parked in the world.</summary>
internal sealed class DivuvoHelicopterSelectEntry
{
    public required DivuvoHelicopterKind Kind { get; init; }

    /// <summary>The kind is used by renting it.</summary>
    public bool ForRent { get; init; } = true;

    /// <summary>Seconds left on the kind's rent, 0 when none runs.</summary>
    public long RentSecondsLeft { get; init; }

    /// <summary>This kind's helicopter is parked in the world, ready to be taken back.</summary>
    public bool Waiting { get; init; }

    public string Id => Kind.Id;
}
