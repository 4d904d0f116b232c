using System.Globalization;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

public sealed partial class DivuvoWorldToolInput
{
    private IDivuvoElectricalPort? _electrical;
    private readonly Dictionary<ElectricalControlKey, float> _pendingElectricalControlValues = new();
    private readonly List<ElectricalControlKey> _retiredElectricalControlKeys = new();

    public int HelmPressesIgnored { get; private set; }

    public int ElectricalOrdersDropped { get; private set; }

    public int PendingElectricalOrders => _pendingElectricalControlValues.Count;

    public void SetElectricalPort(IDivuvoElectricalPort? electrical)
    {
        _electrical = electrical;
        _pendingElectricalControlValues.Clear();
    }

    private bool CanCommand => _host.AcceptsWorldInput && _port.SessionId != 0 && !_host.IsEmptyManagedWorld && _electrical is not null;

    /// <summary>Engine telegraph order, −5 (full astern) to 5 (full ahead).</summary>
    public void SetTelegraph(int step)
    {
        if (!CanCommand)
        {
            return;
        }

        // Every press of a helm key counts as a helm command, also one the ship cannot take.
        _host.HelmCommand();
        if (step is < -5 or > 5)
        {
            _host.EnterError(new ArgumentOutOfRangeException(nameof(step), step, "Telegraph step is outside -5..5"));
            return;
        }

        if (TryGetUsableTelegraph(out int index))
        {
            SetElectricalControl(index, step / 5f);
        }
    }

    public int SpeedScaleOrders { get; private set; }

    public int SpeedScaleStrokes { get; private set; }

    /// <summary>An order from the helm's speed scale: clamped rather than refused, since a drag can overshoot.</summary>
    public void SpeedScaleOrder(int step)
    {
        if (!CanCommand)
        {
            return;
        }

        step = Math.Clamp(step, -5, 5);
        if (TryGetUsableTelegraph(out int index))
        {
            SpeedScaleOrders++;
            SetElectricalControl(index, step / 5f);
        }
    }

    /// <summary>One stroke over the speed scale is one helm command, however many steps it ordered on the way.</summary>
    public void SpeedScaleStroke()
    {
        SpeedScaleStrokes++;
        _host.HelmCommand();
    }

    /// <summary>The session descriptor of a control, −1 and false when it is gone.</summary>
    public bool TryResolveElectricalControl(ElectricalControlKey key, out int index)
    {
        index = _electrical is { } electrical && _port.SessionId != 0 ? FindControl(electrical.ElectricalControlDescriptors, key) : -1;
        return index >= 0;
    }

    /// <summary>The first interactive, visible telegraph of the selected ship, when it is enabled and powered;
    /// only that first one is considered, so a dead primary telegraph is never bypassed.</summary>
    public bool TryGetUsableTelegraph(out int index)
    {
        index = -1;
        if (_electrical is { } electrical)
        {
            ReadOnlySpan<ElectricalControlDescriptor> descriptors = electrical.ElectricalControlDescriptors;
            ReadOnlySpan<ElectricalControlState> states = electrical.ElectricalControlStates;
            for (int i = 0; i < descriptors.Length; i++)
            {
                ElectricalControlFlags flags = descriptors[i].Flags;
                if (descriptors[i].ShipId != _selectedNativeShipId || (flags & ElectricalControlFlags.Telegraph) == 0
                    || (flags & ElectricalControlFlags.Interactive) == 0 || (flags & ElectricalControlFlags.Hidden) != 0)
                {
                    continue;
                }

                if (i < states.Length && states[i].Enabled != 0 && states[i].Powered != 0)
                {
                    index = i;
                    return true;
                }

                break;
            }
        }

        HelmPressesIgnored++;
        return false;
    }

    /// <summary>Submits a control value; an order the library cannot take yet waits and is retried after each
    /// snapshot, and a newer value for a waiting control replaces the waiting one. Unless <paramref name="quiet"/>,
    /// each order leaves a runtime event: "ELECTRICAL_COALESCE" when it replaced a waiting value, "ELECTRICAL_SUBMIT"
    /// with the library's answer when it was sent.</summary>
    public void SetElectricalControl(int index, float value, bool quiet = false)
    {
        if (!CanCommand)
        {
            return;
        }

        ReadOnlySpan<ElectricalControlDescriptor> descriptors = _electrical!.ElectricalControlDescriptors;
        if ((uint)index >= (uint)descriptors.Length)
        {
            return;
        }

        var key = new ElectricalControlKey(descriptors[index].ShipId, descriptors[index].ControlId);
        ElectricalControlKind kind = descriptors[index].Kind;
        if (_pendingElectricalControlValues.ContainsKey(key))
        {
            _pendingElectricalControlValues[key] = value;
            if (!quiet)
            {
                _host.RuntimeEvent("ELECTRICAL_COALESCE", string.Format(CultureInfo.InvariantCulture,
                    "control={0},kind={1},value={2:0.###}", key.ControlId, kind, value));
            }

            return;
        }

        Result result = _electrical.SubmitElectricalControl(index, value);
        if (!quiet)
        {
            _host.RuntimeEvent("ELECTRICAL_SUBMIT", string.Format(CultureInfo.InvariantCulture,
                "control={0},kind={1},value={2:0.###},result={3}", key.ControlId, kind, value, result));
        }

        if (result == Result.Ok)
        {
            return;
        }

        if (result is Result.ElectricalRevisionMismatch or Result.ElectricalCommandPending)
        {
            _pendingElectricalControlValues[key] = value;
            return;
        }

        if (!DropElectricalOrderOfGoneControl(key, value, result))
        {
            _host.EnterError(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Electrical control {0} on ship {1} rejected value {2}: {3}", key.ControlId, key.ShipId, value, result)));
        }
    }

    /// <summary>Drops the orders not yet sent: a suspended world takes none, and the controls are neutralised anyway.</summary>
    public void ClearPendingElectricalControls() => _pendingElectricalControlValues.Clear();

    /// <summary>Called after each coherent snapshot: waiting orders are retried, gone controls retired.</summary>
    public void FlushPendingElectricalControls()
    {
        if (_electrical is not { } electrical || _pendingElectricalControlValues.Count == 0 || _port.SessionId == 0)
        {
            return;
        }

        _retiredElectricalControlKeys.Clear();
        foreach (KeyValuePair<ElectricalControlKey, float> order in _pendingElectricalControlValues)
        {
            int index = FindControl(electrical.ElectricalControlDescriptors, order.Key);
            if (index < 0)
            {
                _retiredElectricalControlKeys.Add(order.Key);
                continue;
            }

            Result result = electrical.SubmitElectricalControl(index, order.Value);
            if (result == Result.Ok || (result is not (Result.ElectricalRevisionMismatch or Result.ElectricalCommandPending)
                && DropElectricalOrderOfGoneControl(order.Key, order.Value, result)))
            {
                _retiredElectricalControlKeys.Add(order.Key);
            }
            else if (result is not (Result.ElectricalRevisionMismatch or Result.ElectricalCommandPending))
            {
                foreach (ElectricalControlKey retired in _retiredElectricalControlKeys)
                {
                    _pendingElectricalControlValues.Remove(retired);
                }

                _pendingElectricalControlValues.Remove(order.Key);
                throw new InvalidOperationException(
                    string.Format(CultureInfo.InvariantCulture, "Queued electrical control {0} on ship ", order.Key.ControlId)
                    + string.Format(CultureInfo.InvariantCulture, "{0} rejected value {1}: {2}", order.Key.ShipId, order.Value, result));
            }
        }

        foreach (ElectricalControlKey retired in _retiredElectricalControlKeys)
        {
            _pendingElectricalControlValues.Remove(retired);
        }
    }

    /// <summary>Orders for controls that went away (ship gone, control hidden) are dropped with a warning.</summary>
    public bool DropElectricalOrderOfGoneControl(ElectricalControlKey key, float value, Result result)
    {
        if (result is not (Result.InvalidState or Result.ElectricalControlNotFound or Result.ElectricalStaleSession
            or Result.ElectricalControlPassive or Result.ElectricalControlHidden or Result.ShipNotFound))
        {
            return false;
        }

        ElectricalOrdersDropped++;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "DIVUVO_ELECTRICAL_ORDER_DROPPED control={0} ship={1} value={2} result={3}",
            key.ControlId, key.ShipId, value.ToString("0.###", CultureInfo.InvariantCulture), result));
        return true;
    }

    private static int FindControl(ReadOnlySpan<ElectricalControlDescriptor> descriptors, ElectricalControlKey key)
    {
        for (int i = 0; i < descriptors.Length; i++)
        {
            if (descriptors[i].ShipId == key.ShipId && descriptors[i].ControlId == key.ControlId)
            {
                return i;
            }
        }

        return -1;
    }
}
