using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Skin;
using Divuvo.Screens.Kit;

namespace Divuvo.Host;

// Two warm-ups late in every frame, after the tool kits' step: the environment panel is drawn once, invisibly, behind
// the loading screen (or at the first calm moment), so its first opening lays out nothing; and the shared window art
// is painted one piece per turn, taking turns with the tool kits, in calm frames only.
public sealed partial class DivuvoHost
{
    /// <summary>The pieces of the window warm-up, in order.</summary>
    internal enum WindowWarmPiece
    {
        Art,
        Ships,
        Worlds,
        Helis,
        Planes,
        Rent,
        Done,
    }

    /// <summary>The shared window art painted ahead of need, one item per turn; each owner keeps what it made.</summary>
    internal static readonly Func<UiSprite>[] WindowWarmDrawnArt =
    [
        static () => DivuvoOfferArt.Glow,
        static () => DivuvoOfferArt.Sweep,
        static () => DivuvoOfferArt.Disc,
        static () => DivuvoOfferArt.Pill,
        static () => DivuvoOfferArt.PillShade,
        static () => DivuvoOfferArt.PillSoft,
        static () => DivuvoHudSkin.FadeUp,
    ];

    internal bool _hudWarmLaunchDone;
    internal bool _hudWarmFlightAsked;
    internal int _hudWarmCount;
    internal WindowWarmPiece _windowWarm;
    internal int _windowWarmArtNext;
    internal int _windowWarmSteps;
    private CanvasGroup? _hudWarmGroup;
    private DivuvoHudEnvironmentView? _hudWarmView;
    private (bool Enabled, float Alpha, bool Interactable, bool BlocksRaycasts) _hudWarmGroupWas;
    private bool _hudWarmGroupAdded;

    /// <summary>Test seam: runs before each window piece's step (a fault injected here is handled like the piece's own).</summary>
    internal Action<WindowWarmPiece>? WindowWarmPieceProbe;

    internal bool WindowWarmupDone => _windowWarm == WindowWarmPiece.Done;

    /// <summary>Late in every frame: ends a running pre-draw a frame after it began, then begins the launch
    /// pre-draw under the loading screen or at the first calm moment, or the plane HUD's when a flight asked.</summary>
    internal void UpdateHudWarmup()
    {
        if (_toolWarmupMode == 0 || (_toolWarmupMode < 0 && !ToolWarmupOn))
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

                if (!_loadingScreenVisible && _toolWarmupPlanned && !_planeGame && ToolWarmupCalm(out _))
                {
                    WarmWorldPanel("calm");
                }

                return;
            }

            _hudWarmFlightAsked = false;
            if (_planeGame && _state == AppState.Running && WarmWorldPanel("flight"))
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

    /// <summary>Late in every frame, after the HUD warm-up: one step of the current window piece, two frames after the
    /// last tool or window step, in calm frames, taking turns with the tool kits while they have steps left.</summary>
    internal void UpdateWindowWarmup()
    {
        if (_windowWarm == WindowWarmPiece.Done)
        {
            return;
        }

        if (_toolWarmupMode == 0 || (_toolWarmupMode < 0 && !ToolWarmupOn))
        {
            _windowWarm = WindowWarmPiece.Done;
            _windowWarmHeld.Clear();
            return;
        }

        if (!_toolWarmupPlanned || _planeGame)
        {
            return;
        }

        TrackToolWarmupCadence();
        int frame = FrameCount;
        if (_toolWarmupStepFrame == frame || _toolKitBuiltFrame == frame || _hudWarmFrame >= 0 || frame - _windowWarmFrame < 2
            || frame - _toolWarmupStepFrame < 2 || (ToolWarmupHasPieces && !_windowWarmTurn))
        {
            return;
        }

        if (!ToolWarmupCalm(out string? reason))
        {
            ref int slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_windowWarmWaits, reason!, out _);
            slot++;
            return;
        }

        if (_windowWarmBegunAt < 0f)
        {
            _windowWarmBegunAt = (float)RealTime;
        }

        WindowWarmPiece piece = _windowWarm;
        bool finished;
        try
        {
            WindowWarmPieceProbe?.Invoke(piece);
            finished = WarmWindowPiece(piece);
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_WINDOW_WARMUP_FAULT piece=" + piece + " " + exception.GetType().Name + ": " + exception.Message);
            DropWindowWarmPiece(piece);
            finished = true;
        }

        _windowWarmTurn = false;
        _windowWarmFrame = frame;
        _windowWarmSteps++;
        if (!finished)
        {
            return;
        }

        _windowWarm = piece + 1;
        if (_windowWarm == WindowWarmPiece.Done)
        {
            _windowWarmHeld.Clear();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_WINDOW_WARMUP done=1 steps={0} s={1:0.00}", _windowWarmSteps, RealTime - _windowWarmBegunAt));
        }
    }

    /// <summary>One step of a piece; true when the piece is finished. The pickers, the plane list and the tool rent
    /// offer have nothing to warm until they exist in this game.</summary>
    internal bool WarmWindowPiece(WindowWarmPiece piece) => piece switch
    {
        WindowWarmPiece.Art => WarmWindowArt(),
        _ => true,
    };

    /// <summary>Paints the next shared art item (exactly one per call); finished once none is left.</summary>
    internal bool WarmWindowArt()
    {
        if (_windowWarmArtNext < WindowWarmDrawnArt.Length)
        {
            _windowWarmHeld.Add(WindowWarmDrawnArt[_windowWarmArtNext++]());
            return false;
        }

        return true;
    }

    /// <summary>After a failed piece: nothing of the art piece needs undoing (what was painted is kept by its owner).</summary>
    internal void DropWindowWarmPiece(WindowWarmPiece piece)
    {
        if (piece == WindowWarmPiece.Art)
        {
            _windowWarmArtNext = WindowWarmDrawnArt.Length;
        }
    }
}
