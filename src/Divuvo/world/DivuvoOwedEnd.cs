using Divuvo.Engine.Logging;
using Divuvo.Native;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// The End of a wave-tool hold the world made (the drain's pull, the giant wave, the ebb). A road that refuses the End
/// (a full runtime queue, say) would leave the gesture open on the native side, the water held for good; the End is
/// then owed and sent again at doubling gaps (1, 2, 4 … 64 ticks) until the road takes it, the session that held it
/// ends (its gestures go with it), or it has been refused eight times. While an End is owed the world starts no new
/// hold of its own.
/// </summary>
internal sealed class DivuvoOwedEnd
{
    /// <summary>Refusals after which the End is given up.</summary>
    public const int MaxRefusals = 8;

    private ulong _gesture, _session, _dueTick;
    private int _refusals;
    private bool _owed;

    /// <summary>An End was refused and is still to be sent.</summary>
    public bool Owed => _owed;

    /// <summary>The gesture the owed End closes.</summary>
    public ulong Gesture => _gesture;

    /// <summary>Sends the End of a hold; refused, it is owed from this tick.</summary>
    public void Send(IDivuvoWorldToolRoad road, ulong session, ulong gesture, ulong now)
    {
        _owed = false;
        if (road.Submit(End(gesture)))
        {
            return;
        }
        _owed = true;
        _gesture = gesture;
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
        if (road.Submit(End(_gesture)))
        {
            _owed = false;
            return true;
        }
        _refusals++;
        if (_refusals >= MaxRefusals)
        {
            _owed = false;
            Log.Warning("DIVUVO_MVP_WORLD_TOOL_END_GIVEN_UP gesture=0x" + _gesture.ToString("X16", System.Globalization.CultureInfo.InvariantCulture)
                + " refusals=" + _refusals.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return true;
        }
        _dueTick = now + (1UL << Math.Min(_refusals - 1, 6));
        return false;
    }

    private static ToolCommand End(ulong gesture) => ToolCommands.Closing(ToolId.WaveDriver, ToolPhase.End, gesture);
}
