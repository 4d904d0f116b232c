using Divuvo.Meta.RemoteConfig;
using Divuvo.Tools;

namespace Divuvo.Docks;

/// <summary>
/// The rentals of ships, the helicopter and tools: what they hold before any of them opened. The offers' own windows
/// arrive with their features (the guide's offers are <see cref="DivuvoDudazudFlow"/>).
/// </summary>
internal sealed class DivuvoRentals
{
    private readonly string _heliLastAgainVerdict = "none";
    private readonly int _shipRentWaitLimit = 10;
    private readonly DivuvoToolSelection _toolRentTool = DivuvoToolSelection.Smash;
    private readonly string _heliRentFrom = string.Empty;
    private readonly string _toolRentFrom = string.Empty;
    private readonly double _heliRentOpenedAt = double.NaN;
    private readonly double _heliLastRestartAdAt = double.NaN;
    private readonly float _rentOfferClockStart = float.NaN;
    private readonly float _rentOfferPauseFrom = float.NaN;
    private readonly double _toolRentOpenedAt = double.NaN;
    private readonly float _dudazudPlaceWantedAt = -1f;

    internal string HeliLastAgainVerdict => _heliLastAgainVerdict;

    internal int ShipRentWaitLimit => _shipRentWaitLimit;

    internal DivuvoToolSelection ToolRentTool => _toolRentTool;

    internal string HeliRentFrom => _heliRentFrom;

    internal string ToolRentFrom => _toolRentFrom;

    internal double HeliRentOpenedAt => _heliRentOpenedAt;

    internal double HeliLastRestartAdAt => _heliLastRestartAdAt;

    internal float RentOfferClockStart => _rentOfferClockStart;

    internal float RentOfferPauseFrom => _rentOfferPauseFrom;

    internal double ToolRentOpenedAt => _toolRentOpenedAt;

    internal float DudazudPlaceWantedAt => _dudazudPlaceWantedAt;
}
