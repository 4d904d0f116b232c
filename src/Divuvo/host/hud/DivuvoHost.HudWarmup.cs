using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Hud;
using Divuvo.Hud.Panels;

namespace Divuvo.Host;

// The HUD warm-up, late in every frame after the tool kits' step: the environment panel is drawn once, invisibly,
// behind the loading screen (or at the first calm moment), so its first opening lays out nothing.
public sealed partial class DivuvoHost
{
    // What the last warm-up of the HUD did and how long it took.
    internal string _hudWarmWhy = string.Empty;
    internal int _hudWarmFrame = -1;
    internal float _hudWarmLastMs = -1f;
    internal float _hudWarmLaunchMs = -1f;
    internal float _hudWarmFlightMs = -1f;

    internal bool _hudWarmLaunchDone;
    internal bool _hudWarmFlightAsked;
    internal int _hudWarmCount;
    private CanvasGroup? _hudWarmGroup;
    private DivuvoHudEnvironmentView? _hudWarmView;
    private ref (bool Enabled, float Alpha, bool Interactable, bool BlocksRaycasts) _hudWarmGroupWas => ref _outsideLayout.HudWarmGroupWas;
    private bool _hudWarmGroupAdded;

    /// <summary>Late in every frame: ends a running pre-draw a frame after it began, then begins the launch
    /// pre-draw under the loading screen or at the first calm moment, or the plane HUD's when a flight asked.</summary>
    internal void UpdateHudWarmup()
    {
        if (!ToolWarmupOn)
        {
            return;
        }

        try
        {
            if (_hudWarmFrame >= 0)
            {
                if (_hudWarmFrame == FrameCount)
                {
                    return;
                }

                EndWorldPanelWarm();
            }

            if (!_hudWarmFlightAsked)
            {
                if (_hudWarmLaunchDone)
                {
                    return;
                }

                if (_toolWarmupBegun && _loadingScreenVisible && _state == AppState.Running && _session is not null)
                {
                    WarmWorldPanel("covered");
                    return;
                }

                if (!_loadingScreenVisible && _toolWarmupPlanned && !PlaneGame && ToolWarmupCalm(out _))
                {
                    WarmWorldPanel("calm");
                }

                return;
            }

            _hudWarmFlightAsked = false;
            if (PlaneGame && _state == AppState.Running && WarmWorldPanel("flight"))
            {
                _hudWarmLaunchDone = true;
            }
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_TOOL_WARMUP_FAULT kit=hud step=world_panel " + exception.GetType().Name + ": " + exception.Message);
            _hudWarmLaunchDone = true;
            _hudWarmFlightAsked = false;
            try
            {
                EndWorldPanelWarm();
            }
            catch
            {
                _hudWarmFrame = -1;
            }
        }
    }

    /// <summary>Draws the environment panel for one frame under a fully transparent, untouchable group; false when
    /// there is no such panel or it could not be shown.</summary>
    internal bool WarmWorldPanel(string reason)
    {
        if (TemplateHud is not { EnvironmentView: { } view })
        {
            return false;
        }

        if (reason != "flight")
        {
            _hudWarmLaunchDone = true;
        }

        GameObject panel = view.GameObject;
        if (panel.ActiveSelf)
        {
            return true;
        }

        long started = Stopwatch.GetTimestamp();
        CanvasGroup? group = panel.GetComponent<CanvasGroup>();
        _hudWarmGroupAdded = group is null;
        group ??= panel.AddComponent<CanvasGroup>();
        _hudWarmGroupWas = (group.Enabled, group.Alpha, group.Interactable, group.BlocksRaycasts);
        group.Enabled = true;
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        panel.SetActive(true);
        if (!panel.ActiveInHierarchy)
        {
            panel.SetActive(false);
            RestoreHudWarmGroup(panel, group);
            if (reason != "flight")
            {
                _hudWarmLaunchDone = false;
            }

            return false;
        }

        UiContext.Current.ForceUpdateCanvases();
        _hudWarmGroup = group;
        _hudWarmView = view;
        _hudWarmFrame = FrameCount;
        _hudWarmWhy = reason;
        _hudWarmCount++;
        _hudWarmLastMs = (float)ElapsedMilliseconds(started);
        if (reason == "flight")
        {
            _hudWarmFlightMs = _hudWarmLastMs;
        }
        else
        {
            _hudWarmLaunchMs = _hudWarmLastMs;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HUD_WARMUP panel=environment reason={0} count={1} ms={2:0.0}", reason, _hudWarmCount, _hudWarmLastMs));
        return true;
    }

    /// <summary>Ends a pre-draw: the panel hides again unless the player opened it meanwhile, and its group is as before.</summary>
    internal void EndWorldPanelWarm()
    {
        _hudWarmFrame = -1;
        DivuvoHudEnvironmentView? view = _hudWarmView;
        CanvasGroup? group = _hudWarmGroup;
        _hudWarmView = null;
        _hudWarmGroup = null;
        if (view is null || view.IsDestroyed || group is null)
        {
            return;
        }

        if (TemplateHud?.Router?.ContextPanel != DivuvoHudContextPanel.Environment)
        {
            view.GameObject.SetActive(false);
        }

        RestoreHudWarmGroup(view.GameObject, group);
    }

    private void RestoreHudWarmGroup(GameObject panel, CanvasGroup group)
    {
        (group.Enabled, group.Alpha, group.Interactable, group.BlocksRaycasts) = _hudWarmGroupWas;
        if (_hudWarmGroupAdded)
        {
            // A group added only for the pre-draw stays, switched off as the panel had none.
            group.Enabled = false;
        }
    }
}
