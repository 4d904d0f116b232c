using Divuvo.Features;
using Divuvo.Plane;
using Divuvo.Plane.Tools.Anchor;
using Divuvo.Tools.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The plane's anchor sends its tow commands here: straight to the session, or staged on the world queue of the
// owned runtime, whose receipt tells the anchor when the library refused it. It reads the tow from the world tools.
public sealed partial class DivuvoHost : IDivuvoPlaneTowSend
{
    bool IDivuvoPlaneTowSend.SendTow(in TowCommand command, Action failed)
    {
        if (_ports.Library is { RuntimeTransportEnabled: true })
        {
            Action<RuntimeCommandReceipt> log = DivuvoPlaneTools.AnchorTowReceiptHandler((int)command.Action);
            RuntimeWorldIntent key = command.Action == (uint)TowAction.Release ? RuntimeWorldIntent.TowRelease : RuntimeWorldIntent.Tow;
            return TryStageRuntimeWorld(key, RuntimeCommandKind.Tow, command, command.ShipId, receipt =>
            {
                log(receipt);
                if (receipt.NativeResult != 0 && RuntimeWorldReceiptStillOwned(receipt))
                {
                    failed();
                }
            });
        }

        TowCommand c = command;
        return _ports.Commands.TrySubmitTowCommand(ref c);
    }
}
