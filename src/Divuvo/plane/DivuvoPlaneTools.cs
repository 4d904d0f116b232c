using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// What the plane's tools share: the dynamite charges left to place and the answer to the anchor's tow command.
/// </summary>
internal sealed class DivuvoPlaneTools
{
    private int _planeChargesLeft = 3;

    /// <summary>Dynamite charges left to place.</summary>
    internal int ChargesLeft
    {
        get => _planeChargesLeft;
        set => _planeChargesLeft = value;
    }

    /// <summary>The answer to an anchor tow command, keeping its action number.</summary>
    internal static Action<RuntimeCommandReceipt> AnchorTowReceiptHandler(int action) =>
        receipt =>
        {
            if (receipt.NativeResult != 0)
            {
                Log.Warning("DIVUVO_MVP_PLANE_ANCHOR_TOW_REFUSED action=" + action.ToString(CultureInfo.InvariantCulture)
                    + " result=" + DivuvoRuntimeReceipts.ResultName(receipt.NativeResult));
            }
        };
}
