using Divuvo.Meta.RemoteConfig;

namespace Divuvo.Docks;

/// <summary>
/// The rentals of ships and the helicopter and the offers' clocks: what they hold before any of them opened. The
/// tool rentals keep theirs in <see cref="DivuvoToolRentFlow"/>, the guide's offers in <see cref="DivuvoDudazudFlow"/>.
/// </summary>
internal sealed class DivuvoRentals
{
    private readonly string _heliLastAgainVerdict = "none";
    private readonly int _shipRentWaitLimit = 10;
    private readonly string _heliRentFrom = string.Empty;
    private readonly double _heliRentOpenedAt = double.NaN;
    private readonly double _heliLastRestartAdAt = double.NaN;
    private readonly float _rentOfferClockStart = float.NaN;
    private readonly float _rentOfferPauseFrom = float.NaN;
    private readonly float _dudazudPlaceWantedAt = -1f;

    internal string HeliLastAgainVerdict => _heliLastAgainVerdict;

    internal int ShipRentWaitLimit => _shipRentWaitLimit;

    internal string HeliRentFrom => _heliRentFrom;

    internal double HeliRentOpenedAt => _heliRentOpenedAt;

    internal double HeliLastRestartAdAt => _heliLastRestartAdAt;

    internal float RentOfferClockStart => _rentOfferClockStart;

    internal float RentOfferPauseFrom => _rentOfferPauseFrom;

    internal float DudazudPlaceWantedAt => _dudazudPlaceWantedAt;
}
