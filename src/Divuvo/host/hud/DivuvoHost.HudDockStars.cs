using Divuvo.Audio;
using Divuvo.Meta.Analytics;
using Divuvo.Tools;

namespace Divuvo.Host;

// With the main HUD's shell present, a star on the tools page means "pinned in the quick dock": the page asks the
// dock whether a tool is there and a press on a star pins or unpins it.
public sealed partial class DivuvoHost
{
    /// <summary>The tools page's favourite source: the tool named by <paramref name="stableId"/> sits in a quick slot.</summary>
    internal bool IsTemplateToolInDock(string stableId) =>
        _quickDock is { } dock && TryParseToolName(stableId, out DivuvoToolSelection selection)
        && dock.Contains((int)selection, _quickDockAvailable ??= QuickDockAvailable);

    /// <summary>The tools page's star: pins the tool at <paramref name="entryIndex"/> of the player's tools into the
    /// quick dock, or takes it out; a refusal only sounds the unavailable cue.</summary>
    internal void HandleTemplateToolDockStar(int entryIndex, bool wanted)
    {
        if (_worldToolInput is not { } input || (uint)entryIndex >= (uint)input.PlayerTools.Length || _quickDock is not { } dock)
        {
            return;
        }

        DivuvoToolSelection selection = input.PlayerTools[entryIndex].Selection;
        Func<int, bool> available = _quickDockAvailable ??= QuickDockAvailable;
        if (!(wanted ? dock.Pin((int)selection, available) : dock.Unpin((int)selection, available)))
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Unavailable);
            return;
        }

        if (wanted)
        {
            try
            {
                DivuvoAnalytics.Begin("ui_tap").Set("element", "quick_assign").Set("screen", "tools")
                    .Set("target", DivuvoAnalyticsEvents.ToolName(selection)).Set("accepted", true).Send();
            }
            catch (Exception exception)
            {
                AnalyticsReportHookFailure("ui_tap", exception);
            }
        }

        DivuvoUiFeedbackOutput.EmitCue(wanted ? DivuvoUiCue.ToggleOn : DivuvoUiCue.ToggleOff);
        LogAndroidRuntimeEvent("HUD_DOCK", (wanted ? "pin=" : "unpin=") + selection);
    }

    // A stable id is a selection's name; a number is not one.
    private static bool TryParseToolName(string stableId, out DivuvoToolSelection selection)
    {
        selection = default;
        return stableId.Length > 0 && char.IsAsciiLetter(stableId[0]) && Enum.TryParse(stableId, ignoreCase: false, out selection)
            && Enum.IsDefined(selection);
    }
}
