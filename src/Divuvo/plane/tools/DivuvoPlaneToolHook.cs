using Divuvo.Engine.Logging;

namespace Divuvo.Plane.Tools;

/// <summary>
/// A plane tool's answer to the sea or to a new round runs in its own guard: a tool whose answer throws is named in
/// one error line and keeps running, and the other tools still answer.
/// </summary>
internal static class DivuvoPlaneToolHook
{
    /// <summary>Runs <paramref name="act"/>; a fault is logged under <paramref name="hook"/> ("Impact",
    /// "RoundReset") and swallowed. Returns whether the act ran through.</summary>
    public static bool Guard(string hook, Action act)
    {
        try
        {
            act();
            return true;
        }
        catch (Exception exception)
        {
            Log.Error("DIVUVO_MVP_PLANE_TOOLS_FAULT hook=" + hook + " " + exception);
            return false;
        }
    }
}
