using System.Numerics;
using Divuvo.Tools;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of rentals, the dudazud and rent offers. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal enum RentOfferKind
    {
        Day = 0,
    }

    internal string _heliLastAgainVerdict = "none";
    internal RentOfferKind _rentOfferKind = RentOfferKind.Day;
    internal readonly List<Divuvo.Meta.RemoteConfig.DivuvoRentPathShip> _rentPathShips = new();
    internal int _shipRentWaitLimit = 10;
    internal DivuvoToolSelection _toolRentTool = DivuvoToolSelection.Smash;
    internal string _heliRentFrom = string.Empty;
    internal string _toolRentFrom = string.Empty;
    internal double _heliRentOpenedAt = double.NaN;
    internal double _heliLastRestartAdAt = double.NaN;
    internal double _dudazudLaunchAt = double.NaN;
    internal double _dudazudLastWindowAt = double.NaN;
    internal double _dudazudOpenedAt = double.NaN;
    internal float _rentOfferClockStart = float.NaN;
    internal double _rentOfferLastNoAt = double.NaN;
    internal float _rentOfferPauseFrom = float.NaN;
    internal double _rentOfferOpenedAt = double.NaN;
    internal double _toolRentOpenedAt = double.NaN;
    internal float _dudazudPendingAt = -1f;
    internal float _dudazudPlaceWantedAt = -1f;
}
