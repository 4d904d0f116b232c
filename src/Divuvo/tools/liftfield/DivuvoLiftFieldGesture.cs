using System.Numerics;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.LiftField;

/// <summary>How the game's own features lay one of the library's lift fields: a press at one end of its segment and a
/// release at the other, as a player's drag would. A press taken without its release is cancelled, so the library
/// keeps no half-laid field.</summary>
internal static class DivuvoLiftFieldGesture
{
    /// <summary>The command of a lift-field gesture's <paramref name="phase"/> at <paramref name="at"/>.</summary>
    public static ToolCommand Command(ToolPhase phase, ulong gesture, Vector2 at, uint ship) =>
        ToolCommands.At(ToolId.LiftField, phase, gesture, at, ship, strength: 1f);

    /// <summary>Lays the field from <paramref name="start"/> to <paramref name="end"/> in one go; false when the
    /// library took neither or only the press (then cancelled).</summary>
    public static bool Lay(Func<ToolCommand, bool> submit, ulong gesture, Vector2 start, Vector2 end, uint ship)
    {
        if (!submit(Command(ToolPhase.Begin, gesture, start, ship)))
        {
            return false;
        }

        if (submit(Command(ToolPhase.End, gesture, end, ship)))
        {
            return true;
        }

        submit(Command(ToolPhase.Cancel, gesture, end, ship));
        return false;
    }
}
