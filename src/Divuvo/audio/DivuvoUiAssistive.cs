using System.Globalization;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Audio;

/// <summary>
/// The screen-reader side of the interface. The desktop has no reader, so each control keeps its spoken state on its
/// <see cref="DivuvoUiFeedbackHook"/>, where tests and a future reader find it; the updates write only what changed
/// and allocate nothing, because the HUD calls them on every refresh.
/// </summary>
public static class DivuvoUiAssistive
{
    private static int s_frameRefreshAt = -1;

    /// <summary>Refreshes of the reader's node tree asked for so far.</summary>
    public static int FrameRefreshRequests { get; private set; }

    /// <summary>The frame at which the node tree is rebuilt next, −1 when none is due.</summary>
    public static int PendingFrameRefresh => s_frameRefreshAt;

    /// <summary>Gives a control its voice and its press feedback; the existing hook is reused.</summary>
    public static DivuvoUiFeedbackHook Attach(Selectable control, string label, string hint, bool soundFeedback, bool hapticFeedback,
        DivuvoUiAccessibilityRole role)
    {
        ArgumentNullException.ThrowIfNull(control);
        DivuvoUiFeedbackHook hook = control.GameObject.GetComponent<DivuvoUiFeedbackHook>() ?? control.GameObject.AddComponent<DivuvoUiFeedbackHook>();
        hook.Configure(control, label, hint, soundFeedback, hapticFeedback, role);
        return hook;
    }

    /// <summary>What the reader says of <paramref name="control"/> now; nothing for a control without a voice.</summary>
    public static void Update(Component? control, string label, string value, bool selected, bool expanded)
    {
        if (control is null || control.GameObject.IsDestroyed)
        {
            return;
        }

        control.GameObject.GetComponent<DivuvoUiFeedbackHook>()?.SetState(label, value, selected, expanded);
    }

    /// <summary>Asks for the node tree to be rebuilt <paramref name="frames"/> frames from now (after a resume, when
    /// everything on screen was drawn anew).</summary>
    public static void RequestFrameRefresh(int frames)
    {
        FrameRefreshRequests++;
        int now = EngineApp.Current?.Time.FrameCount ?? 0;
        s_frameRefreshAt = now + Math.Max(0, frames);
    }

    /// <summary>The screen's size in pixels.</summary>
    public static void GetNativeScreenSize(out int width, out int height)
    {
        EngineApp? app = EngineApp.Current;
        width = app?.Input.ScreenWidth ?? 0;
        height = app?.Input.ScreenHeight ?? 0;
    }

    internal static string FormatSliderValue(float value) => value.ToString("0.00", CultureInfo.InvariantCulture);
}
