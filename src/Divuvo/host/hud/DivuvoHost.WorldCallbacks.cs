using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Native;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>How long a refused god-mode setting waits before the pump tries it again.</summary>
    public const double GodModeRetrySeconds = 0.5;

    internal bool _godModeCommandPending;
    internal double _godModeRetryAt;

    /// <summary>The god-mode value as players and logs see it.</summary>
    internal static string GodModeNumber(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The answer to one god-mode setting staged for the owned runtime, keeping the session, setting and
    /// value it was staged with.</summary>
    internal Action<RuntimeCommandReceipt> GodModeSettingReceiptHandler(ulong sessionId, SettingId setting, double wanted) =>
        receipt =>
        {
            _godModeCommandPending = false;
            if (!RuntimeWorldReceiptStillOwned(receipt) || receipt.SessionId != sessionId)
            {
                return;
            }

            if (!DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
            {
                DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
                _godModeRetryAt = RealTime + GodModeRetrySeconds;
                return;
            }

            _godModeWritten[setting] = wanted;
            Log.Info("DIVUVO_GOD_MODE applied setting=" + setting + " value=" + GodModeNumber(wanted) + " path=runtime session="
                + sessionId.ToString(CultureInfo.InvariantCulture));
        };

    /// <summary>The answer to a detonation, automatic-ownership or destroy command: only a refusal is worth a line.</summary>
    internal void OnRuntimeRefusalOnlyReceipt(RuntimeCommandReceipt receipt)
    {
        if (RuntimeWorldReceiptStillOwned(receipt) && !DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
        {
            DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
        }
    }

    /// <summary>The answer to one UFO bite: counted as landed or refused.</summary>
    internal void OnUfoBiteReceipt(RuntimeCommandReceipt receipt)
    {
        if (!RuntimeWorldReceiptStillOwned(receipt))
        {
            return;
        }

        if (DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
        {
            Ufo.CountBite(true);
            return;
        }

        Ufo.CountBite(false);
        DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
    }

    /// <summary>A world or tool name inside a world hint, in the hint colour.</summary>
    internal static string WorldHintName(string name) => "<color=#FFA81F>" + name + "</color>";
}
