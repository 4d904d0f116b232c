using System.Globalization;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>The receipt answers the current session while its runtime transport still runs.</summary>
    internal bool RuntimeWorldReceiptStillOwned(in RuntimeCommandReceipt receipt) =>
        _session is { RuntimeTransportEnabled: true } session && receipt.SessionId == session.SessionId;
}
