using Divuvo.Engine.Logging;
using Divuvo.Native;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// The End of a gesture the world made on its own (the drain's pull, the giant wave, the ebb, a douse tap). A road
/// that refuses the End (a full runtime queue, say) would leave the gesture open on the native side for good; the End is
/// then owed and sent again at doubling gaps (1, 2, 4 … 64 ticks) until the road takes it, the session that held it
/// ends (its gestures go with it), or it has been refused eight times. While an End is owed the feature starts no new
/// gesture of its own.
/// </summary>
internal sealed class DivuvoOwedEnd
{
    /// <summary>Refusals after which the End is given up.</summary>
    public const int MaxRefusals = 8;

    private ToolCommand _end;
    private ulong _session, _dueTick;
    private int _refusals;
    private bool _owed;

    /// <summary>An End was refused and is still to be sent.</summary>
    public bool Owed => _owed;

    /// <summary>Sends the End of a wave-driver hold; refused, it is owed from this tick.</summary>
    public void Send(IDivuvoWorldToolRoad road, ulong session, ulong gesture, ulong now) =>
        Send(road, session, ToolCommands.Closing(ToolId.WaveDriver, ToolPhase.End, gesture), now);

    /// <summary>Sends an End command; refused, it is owed from this tick.</summary>
    public void Send(IDivuvoWorldToolRoad road, ulong session, ToolCommand end, ulong now)
    {
        _owed = false;
        if (road.Submit(end))
        {
            return;
        }
        _owed = true;
        _end = end;
        _session = session;
        _refusals = 1;
        _dueTick = now + 1;
    }

    /// <summary>Forgets an owed End (a new session: the one that held the gesture is gone).</summary>
    public void Drop() => _owed = false;

    /// <summary>Sends an owed End again once its gap is over; true when nothing is owed any more.</summary>
    public bool Settle(IDivuvoWorldToolRoad road, ulong session, ulong now)
    {
        if (!_owed)
        {
            return true;
        }
        if (session != _session)
        {
            _owed = false;
            return true;
        }
        if (now < _dueTick)
        {
            return false;
        }
        if (road.Submit(_end))
        {
            _owed = false;
            return true;
        }
        _refusals++;
        if (_refusals >= MaxRefusals)
        {
            _owed = false;
            Log.Warning("DIVUVO_MVP_WORLD_TOOL_END_GIVEN_UP tool=" + (ToolId)_end.ToolId + " gesture=0x" + _end.GestureId.ToString("X16", System.Globalization.CultureInfo.InvariantCulture)
                + " refusals=" + _refusals.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return true;
        }
        _dueTick = now + (1UL << Math.Min(_refusals - 1, 6));
        return false;
    }
}
