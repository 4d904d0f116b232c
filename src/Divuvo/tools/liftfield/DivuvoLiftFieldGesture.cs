using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.LiftField;

/// <summary>How the game's own features lay one of the library's lift fields: a press at one end of its segment and a
/// release at the other, as a player's drag would. A press taken without its release is cancelled, so the library
/// keeps no half-laid field.</summary>
internal static class DivuvoLiftFieldGesture
{
    /// <summary>The adapter flag that makes the library lay a drawing field: one that also draws a ship lying wholly
    /// clear of its beam towards it (the kraken's pull from deep under the keel). Other fields bear up only what
    /// their beam crosses.</summary>
    public const uint DrawsFlag = 2u;

    /// <summary>The command of a lift-field gesture's <paramref name="phase"/> at <paramref name="at"/>.</summary>
    public static ToolCommand Command(ToolPhase phase, ulong gesture, Vector2 at, uint ship, bool draws = false) => new()
    {
        ToolId = (uint)ToolId.LiftField,
        Phase = (uint)phase,
        GestureId = gesture,
        WorldX = at.X,
        WorldY = at.Y,
        PreviousWorldX = at.X,
        PreviousWorldY = at.Y,
        Strength = 1f,
        TargetShipId = ship,
        AdapterFlags = draws ? DrawsFlag : 0u,
    };

    /// <summary>Lays the field from <paramref name="start"/> to <paramref name="end"/> in one go; false when the
    /// library took neither or only the press (then cancelled).</summary>
    public static bool Lay(Func<ToolCommand, bool> submit, ulong gesture, Vector2 start, Vector2 end, uint ship, bool draws = false)
    {
        if (!submit(Command(ToolPhase.Begin, gesture, start, ship, draws)))
        {
            return false;
        }

        if (submit(Command(ToolPhase.End, gesture, end, ship, draws)))
        {
            return true;
        }

        submit(Command(ToolPhase.Cancel, gesture, end, ship, draws));
        return false;
    }
}
