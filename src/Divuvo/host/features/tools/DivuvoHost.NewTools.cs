using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Tools;
using Divuvo.Tools.Host;

namespace Divuvo.Host;

// The dispatcher of the newer, host-run tools: pick, the four pointer events, the per-frame step, the reset at a new
// session and the world rebase, each routed to the tool's own hook. A hook that throws disables that tool alone until
// the next ship; the rest of the game runs on. Tools whose own logic is not built yet take the calls and do nothing.
public sealed partial class DivuvoHost
{
    internal int _newToolDowns, _newToolUps, _newToolCancels;
    internal string? _toolPickVia;
    internal bool _skyBombVfxFaulted;
    internal bool _skyBombManualClock;
    internal bool _goldOnPlane;
    internal int _goldRefusedTools;

    internal bool NewToolsTake(in DivuvoToolDefinition definition) => definition.IsNewTool && !NewToolDisabled(definition.Selection);

    /// <summary>The hooks of a tool whose state the host still holds, as the tool set calls them.</summary>
    private IDivuvoHostTool HostHeldTool(DivuvoToolSelection selection) => selection switch
    {
        // The sky bombs step and rebase at their own place (see UpdateSkyBombs and RebaseNewTools).
        DivuvoToolSelection.SkyBombs => new DivuvoHostToolHooks(selection, ClearSkyBombs)
        {
            OnPicked = inHand =>
            {
                if (inHand)
                {
                    EnsureSkyBombVfx();
                }
                else
                {
                    SkyBombTouchCancel();
                }

                SkyBombsHintPicked(inHand);
            },
            OnPointerDown = SkyBombTouchDown,
            OnPointerMove = SkyBombTouchMove,
            OnPointerUp = SkyBombTouchUp,
            OnPointerCancel = SkyBombTouchCancel,
            OnDispose = () =>
            {
                _skyBombVfx?.Dispose();
                _skyBombVfx = null;
                _skyBombAudio?.Dispose();
                _skyBombAudio = null;
            },
        },
        _ => throw new ArgumentOutOfRangeException(nameof(selection), selection, "Not a host-held tool"),
    };

    internal void NewToolSelectionChanged(DivuvoToolSelection previous, DivuvoToolSelection selection)
    {
        if (previous == selection)
        {
            return;
        }

        if (DivuvoNewTools.Is(previous))
        {
            NewToolPicked(previous, false);
        }

        if (DivuvoNewTools.Is(selection))
        {
            NewToolPicked(selection, true);
        }

        if (previous == DivuvoToolSelection.Helicopter)
        {
            GuardHazard(previous, "PutDown", Vector2.Zero);
        }

        if (selection is DivuvoToolSelection.Asteroid or DivuvoToolSelection.Helicopter)
        {
            GuardHazard(selection, "Picked", Vector2.Zero);
        }
    }

    internal void NewToolPicked(DivuvoToolSelection selection, bool inHand)
    {
        if (NewToolDisabled(selection))
        {
            return;
        }

        _toolPickVia = inHand ? "pick:" + DivuvoToolCatalog.Name(selection) : null;
        try
        {
            Tools.Picked(selection, inHand);
        }
        finally
        {
            _toolPickVia = null;
        }
    }

    internal void NewToolPointerDown(in DivuvoToolDefinition definition, ulong gesture, Vector2 screen)
    {
        DivuvoToolSelection selection = definition.Selection;
        if (!definition.IsNewTool)
        {
            GuardHazard(selection, "PointerDown", screen);
            return;
        }

        if (!NewToolsTake(definition) || PlaneGoldRefuses(selection, true))
        {
            return;
        }

        _newToolDowns++;
        Tools.PointerDown(selection, gesture, screen);
    }

    internal void NewToolPointerMove(in DivuvoToolDefinition definition, Vector2 screen)
    {
        DivuvoToolSelection selection = definition.Selection;
        if (!definition.IsNewTool)
        {
            GuardHazard(selection, "PointerMove", screen);
            return;
        }

        if (!NewToolsTake(definition) || PlaneGoldRefuses(selection, false))
        {
            return;
        }

        Tools.PointerMove(selection, screen);
    }

    internal void NewToolPointerUp(in DivuvoToolDefinition definition, Vector2 startScreen, Vector2 endScreen)
    {
        DivuvoToolSelection selection = definition.Selection;
        if (!definition.IsNewTool)
        {
            // The asteroid and the falling loads act at release.
            GuardHazard(selection, "PointerUp", endScreen);
            return;
        }

        if (!NewToolsTake(definition) || PlaneGoldRefuses(selection, false))
        {
            return;
        }

        _newToolUps++;
        Tools.PointerUp(selection, startScreen, endScreen);
    }

    internal void NewToolPointerCancel(in DivuvoToolDefinition definition)
    {
        DivuvoToolSelection selection = definition.Selection;
        if (!definition.IsNewTool)
        {
            GuardHazard(selection, "PointerCancel", Vector2.Zero);
            return;
        }

        if (!NewToolsTake(definition))
        {
            return;
        }

        _newToolCancels++;
        Tools.PointerCancel(selection);
    }

    /// <summary>The asteroid's and the falling loads' hooks: a fault logs once and switches that tool's effects off
    /// until the next session.</summary>
    private void GuardHazard(DivuvoToolSelection selection, string hook, Vector2 screen)
    {
        try
        {
            Tools.HookProbe?.Invoke(selection, hook);
            switch (selection)
            {
                case DivuvoToolSelection.Asteroid when hook == "Picked": Asteroid.Picked(); break;
                case DivuvoToolSelection.Asteroid when hook == "PointerUp": Asteroid.LaunchAtScreen(); break;
                case DivuvoToolSelection.Furniture when hook == "PointerUp": FallingLoads.DropAtScreen(screen); break;
                case DivuvoToolSelection.Helicopter:
                    switch (hook)
                    {
                        case "Picked": Ufo.Picked(true); break;
                        case "PutDown": Ufo.Picked(false); break;
                        case "PointerDown": Ufo.PointerDown(screen); break;
                        case "PointerMove": Ufo.PointerMove(screen); break;
                        default: Ufo.PointerUp(); break;
                    }

                    break;
            }
        }
        catch (Exception exception)
        {
            Tools.CountFault();
            Log.Error("DIVUVO_NEW_TOOL_FAULT tool=" + DivuvoToolCatalog.Name(selection) + " hook=" + hook + " disabled=1 until=next_session " + exception);
            switch (selection)
            {
                case DivuvoToolSelection.Asteroid: Asteroid.Faulted(); break;
                case DivuvoToolSelection.Helicopter: Ufo.Faulted(); break;
                default: FallingLoads.Faulted(); break;
            }
        }
    }

    /// <summary>Gold on the plane refuses the balloons and the booster, and the anchor unless it is already out.</summary>
    internal bool PlaneGoldRefuses(DivuvoToolSelection selection, bool answer)
    {
        if (!_goldOnPlane || !PlaneGame || selection is not (DivuvoToolSelection.Balloons or DivuvoToolSelection.Booster or DivuvoToolSelection.Anchor))
        {
            return false;
        }

        if (answer)
        {
            _goldRefusedTools++;
        }

        return true;
    }

    /// <summary>The unscaled frame time the host-run tools step with: clamped to 0..0.1 s while the game runs, 0
    /// while it is held (no session, suspended, paused by the player).</summary>
    internal float NewToolSeconds()
    {
        bool running = _state == AppState.Running && _session is not null && !_suspended && !_userPaused;
        return running ? Math.Clamp(App.Time.UnscaledDeltaTime, 0f, 0.1f) : 0f;
    }

    /// <summary>The per-frame step of every host-run tool, each in its own guard.</summary>
    internal void UpdateNewTools()
    {
        float seconds = NewToolSeconds();
        Tools.Step(seconds);
        Tools.Draw();
        Asteroid.Step(NewToolSeconds());
        Annihilation.Step(NewToolSeconds());
        Ufo.StepGuarded(NewToolSeconds());
        FallingLoads.Step(NewToolSeconds());
    }

    /// <summary>The sky-bombs hint, between the sky bombs' step and the other tools'; a fault in it disables the sky
    /// bombs like a fault of their own hooks.</summary>
    internal void UpdateSkyBombsHintGuarded()
    {
        if (_skyBombVfxFaulted || NewToolDisabled(DivuvoToolSelection.SkyBombs))
        {
            return;
        }

        try
        {
            UpdateSkyBombsHint();
        }
        catch (Exception exception)
        {
            NewToolFault(DivuvoToolSelection.SkyBombs, "Hint", exception);
        }
    }

    /// <summary>The sky bombs' own per-frame step, just before the other tools'; a fault here disables them until
    /// the next session.</summary>
    internal void UpdateSkyBombs()
    {
        if (_skyBombVfx is null || _skyBombVfxFaulted)
        {
            return;
        }

        try
        {
            Tools.HookProbe?.Invoke(DivuvoToolSelection.SkyBombs, "Step");
            bool held = _state != AppState.Running || _session is null || _suspended || _userPaused;
            _skyBombAudio?.Hold(held);
            StepSkyBombs(held || _skyBombManualClock ? 0f : NewToolSeconds());
        }
        catch (Exception exception)
        {
            _skyBombVfxFaulted = true;
            Log.Error("DIVUVO_SKY_BOMB_FAULT disabled=1 until=next_session " + exception);
            ClearSkyBombs();
        }
    }

    /// <summary>At a new session: the sky bombs first, then every tool's clear in its own guard; every tool is
    /// enabled again.</summary>
    internal void ResetNewTools()
    {
        _skyBombVfxFaulted = false;
        _skyBombAudio?.ClearFault();
        _skyBombClock = 0f;
        Tools.BeginSession();
        Asteroid.BeginSession();
        Annihilation.BeginSession();
        Ufo.Clear();
        FallingLoads.BeginSession();
    }

    /// <summary>After a world recentre every stored world x of the tools moves with it.</summary>
    internal void RebaseNewTools(float offsetX)
    {
        RebaseSkyBombs(offsetX);
        Tools.Rebase(offsetX);
        Asteroid.Rebase(offsetX);
        Annihilation.Rebase(offsetX);
        Ufo.Rebase(offsetX);
        FallingLoads.Rebase(offsetX);
    }

    internal void DisposeNewTools()
    {
        Tools.Dispose();
        DisposeToolSplashes();
        Asteroid.Dispose();
        Annihilation.Dispose();
        Ufo.Dispose();
        FallingLoads.Dispose();
    }
}
