using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>A plane setting refused as busy is retried this many times before it is given up.</summary>
    public const int PlaneSettingRetryLimit = 6;

    internal bool _planeGame;
    internal bool _planeEngineDead;
    internal bool _planeEngineDamaged;
    internal bool _planeBundlePlaced;
    internal bool _planeImpacted;
    internal bool _planeSettingStaged;
    internal int _planeSettingRetries;

    /// <summary>The engine lamp of the plane pad: 3 dead, 2 running damaged, 0 running sound, 1 switched off.</summary>
    internal int PlaneEngineLampState()
    {
        if (_planeEngineDead)
        {
            return 3;
        }

        if (_planeEnginesOn)
        {
            return _planeEngineDamaged ? 2 : 0;
        }

        return 1;
    }

    /// <summary>The dynamite tile shows in the plane game until the last charge is placed or the plane hits.</summary>
    internal bool PlaneDynamiteTileWanted() => _planeGame && !(_planeChargesLeft < 1 && _planeBundlePlaced) && !_planeImpacted;

    internal int PlaneDynamiteCount => _planeChargesLeft;

    /// <summary>The answer to one plane setting staged for the owned runtime. A busy refusal is retried (the setting
    /// stays first in the queue) up to the limit; anything else, or the last retry, warns and drops it.</summary>
    internal Action<RuntimeCommandReceipt> PlaneSettingReceiptHandler(ulong sessionId, SettingId setting) =>
        receipt =>
        {
            if (_session is null || _session.SessionId != sessionId || !_planeSettingStaged)
            {
                return;
            }

            _planeSettingStaged = false;
            if (!RuntimeWorldReceiptStillOwned(receipt))
            {
                return;
            }

            if (!RuntimeWorldCoreAccepted(receipt))
            {
                var result = (Result)(int)receipt.NativeResult;
                if (result is Result.EnvironmentCommandPending or Result.SettingRevisionMismatch && ++_planeSettingRetries < PlaneSettingRetryLimit)
                {
                    return;
                }

                Log.Warning("DIVUVO_MVP_PLANE_SETTING_REJECTED setting=" + setting + " result=" + ResultName(receipt.NativeResult));
            }

            _planeSettingRetries = 0;
            if (_planeSettings.Count > 0)
            {
                _planeSettings.RemoveAt(0);
            }
        };

    /// <summary>The answer to an anchor tow command, keeping its action number.</summary>
    internal static Action<RuntimeCommandReceipt> AnchorTowReceiptHandler(int action) =>
        receipt =>
        {
            if (receipt.NativeResult != 0)
            {
                Log.Warning("DIVUVO_MVP_PLANE_ANCHOR_TOW_REFUSED action=" + action.ToString(CultureInfo.InvariantCulture)
                    + " result=" + ResultName(receipt.NativeResult));
            }
        };

    /// <summary>Orders vertex indices highest first.</summary>
    internal static Comparison<int> SortedTopDown(Vector3[] vertices) => (a, b) => vertices[b].Y.CompareTo(vertices[a].Y);

    /// <summary>Orders vertex indices left to right.</summary>
    internal static Comparison<int> ByVertexX(ShipRenderVertex[] vertices) => (a, b) => vertices[a].X.CompareTo(vertices[b].X);

    /// <summary>Orders cabin windows right to left.</summary>
    internal Comparison<int> BySkyCabinWindowXDescending() => (a, b) => _sevWindowX[b].CompareTo(_sevWindowX[a]);

    /// <summary>Orders points by how far their row lies from the row a tear starts on, nearest first.</summary>
    internal Comparison<int> ByDistanceFromTearRow(int row) =>
        (a, b) => Math.Abs(_planePointRow[a] - row).CompareTo(Math.Abs(_planePointRow[b] - row));

    /// <summary>Largest piece first.</summary>
    internal static int PlanePiecesDescending(int a, int b) => b.CompareTo(a);

    /// <summary>Pairs in ascending order of their first number.</summary>
    internal static int ByFirstAscending((float First, int Second) a, (float First, int Second) b) => a.First.CompareTo(b.First);
}
