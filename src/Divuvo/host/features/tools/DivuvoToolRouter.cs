using System.Numerics;
using Divuvo.Tools.Asteroid;
using Divuvo.Tools.Annihilation;
using Divuvo.Tools.FallingLoads;
using Divuvo.Tools.SkyBombs;
using Divuvo.Tools.Ufo;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Tools;
using Divuvo.Tools.Host;

namespace Divuvo.Host;

/// <summary>
/// The routes of the host-run tools: pick, the four pointer events, the per-frame step, the reset at a new session
/// and the world rebase, each to the tool set (which runs a tool's hook under the one fault rule) or, for the asteroid,
/// the falling loads and the saucer, to the tool itself under the same rule. A hook that throws disables that tool
/// alone until the next session; the rest of the game runs on.
/// </summary>
internal sealed class DivuvoToolRouter
{
    private readonly DivuvoHostToolSet _tools;
    private readonly DivuvoSkyBombs _skyBombs;
    private readonly DivuvoAsteroidTool _asteroid;
    private readonly DivuvoAnnihilationTool _annihilation;
    private readonly DivuvoUfoTool _ufo;
    private readonly Divuvo.Helicopter.DivuvoHelicopter _helicopter;
    private readonly DivuvoFallingLoadsTool _fallingLoads;
    private readonly DivuvoToolSplashes _splashes;
    private readonly IDivuvoToolWorld _world;
    private readonly Func<float> _unscaledDelta;
    private readonly Func<bool> _planeGame;
    private readonly Action _skyBombsHint;
    private int _newToolDowns, _newToolUps, _newToolCancels;
    private readonly Plane.Tools.Gold.DivuvoPlaneGold? _gold;
    private readonly Plane.Tools.Anchor.DivuvoPlaneAnchor? _anchor;
    private int _goldRefusedTools;

    public DivuvoToolRouter(DivuvoHostToolSet tools, DivuvoWorldToolBridge world, DivuvoAsteroidTool asteroid, DivuvoAnnihilationTool annihilation,
        DivuvoUfoTool ufo, Divuvo.Helicopter.DivuvoHelicopter helicopter, DivuvoFallingLoadsTool fallingLoads, Func<float> unscaledDelta, Func<bool> planeGame, Action skyBombsHint)
    {
        _tools = tools;
        _skyBombs = tools.Get<DivuvoSkyBombs>();
        _gold = tools.Tools.OfType<Plane.Tools.Gold.DivuvoPlaneGold>().FirstOrDefault();
        _anchor = tools.Tools.OfType<Plane.Tools.Anchor.DivuvoPlaneAnchor>().FirstOrDefault();
        _world = world;
        _splashes = world.Splashes;
        _asteroid = asteroid;
        _annihilation = annihilation;
        _ufo = ufo;
        _helicopter = helicopter;
        _fallingLoads = fallingLoads;
        _unscaledDelta = unscaledDelta;
        _planeGame = planeGame;
        _skyBombsHint = skyBombsHint;
    }

    /// <summary>Presses, releases and cancels the newer tools took.</summary>
    internal (int Downs, int Ups, int Cancels) Presses => (_newToolDowns, _newToolUps, _newToolCancels);

    /// <summary>Tool presses gold on the plane refused.</summary>
    internal int GoldRefusedTools => _goldRefusedTools;

    internal bool NewToolsTake(in DivuvoToolDefinition definition) => definition.IsNewTool && !_tools.Disabled(definition.Selection);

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

        if (selection is DivuvoToolSelection.Helicopter)
        {
            // The helicopter tile: the rent is asked for first; the saucer is its "ufo" kind and flies itself.
            _helicopter.Picked(true, previous);
        }

        if (selection is DivuvoToolSelection.Asteroid || (selection is DivuvoToolSelection.Helicopter && _helicopter.SaucerFlies && _helicopter.Available))
        {
            GuardHazard(selection, "Picked", Vector2.Zero);
        }
    }

    internal void NewToolPicked(DivuvoToolSelection selection, bool inHand)
    {
        if (_tools.Disabled(selection))
        {
            return;
        }

        _tools.Picked(selection, inHand);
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
        _tools.PointerDown(selection, gesture, screen);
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

        _tools.PointerMove(selection, screen);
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
        _tools.PointerUp(selection, startScreen, endScreen);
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
        _tools.PointerCancel(selection);
    }

    /// <summary>The asteroid's, the falling loads' and the saucer's hooks, under the tool set's fault rule: a fault
    /// logs once and switches that tool's effects off until the next session.</summary>
    private void GuardHazard(DivuvoToolSelection selection, string hook, Vector2 screen)
    {
        try
        {
            _tools.HookProbe?.Invoke(selection, hook);
            switch (selection)
            {
                case DivuvoToolSelection.Asteroid when hook == "Picked": _asteroid.Picked(); break;
                case DivuvoToolSelection.Asteroid when hook == "PointerUp": _asteroid.LaunchAtScreen(); break;
                case DivuvoToolSelection.Furniture when hook == "PointerUp": _fallingLoads.DropAtScreen(screen); break;
                case DivuvoToolSelection.Helicopter when hook == "PutDown" || _helicopter.SaucerFlies:
                    switch (hook)
                    {
                        case "Picked": _ufo.Picked(true); break;
                        case "PutDown": _ufo.Picked(false); break;
                        case "PointerDown": _ufo.PointerDown(screen); break;
                        case "PointerMove": _ufo.PointerMove(screen); break;
                        default: _ufo.PointerUp(); break;
                    }

                    break;
            }
        }
        catch (Exception exception)
        {
            _tools.FaultOutside(selection, hook, exception);
            switch (selection)
            {
                case DivuvoToolSelection.Asteroid: _asteroid.Faulted(); break;
                case DivuvoToolSelection.Helicopter: _ufo.Faulted(); break;
                default: _fallingLoads.Faulted(); break;
            }
        }
    }

    /// <summary>Gold on the plane refuses the balloons and the booster, and the anchor unless it is already out.</summary>
    internal bool PlaneGoldRefuses(DivuvoToolSelection selection, bool answer)
    {
        if (!_planeGame() || !Plane.Tools.Gold.DivuvoPlaneGold.Refuses(_gold is { Running: true }, _anchor is { Out: true }, selection))
        {
            return false;
        }

        if (answer)
        {
            _goldRefusedTools++;
            Divuvo.Audio.DivuvoUiFeedbackOutput.EmitUnavailable();
        }

        return true;
    }

    /// <summary>The unscaled frame time the host-run tools step with: clamped to 0..0.1 s while the game runs, 0
    /// while it is held (no session, suspended, paused by the player).</summary>
    internal float NewToolSeconds() => _world.Running ? Math.Clamp(_unscaledDelta(), 0f, 0.1f) : 0f;

    /// <summary>The per-frame step of every host-run tool, each in its own guard.</summary>
    internal void UpdateNewTools()
    {
        float seconds = NewToolSeconds();
        _tools.Step(seconds);
        _tools.Draw();
        _asteroid.Step(NewToolSeconds());
        _annihilation.Step(NewToolSeconds());
        _ufo.StepGuarded(NewToolSeconds());
        _fallingLoads.Step(NewToolSeconds());
    }

    /// <summary>The sky bombs' own per-frame step, just before the other tools'; a fault here disables them until
    /// the next session.</summary>
    internal void UpdateSkyBombs() => _skyBombs.StepGuarded(NewToolSeconds(), _tools.HookProbe);

    /// <summary>The sky-bombs hint, between the sky bombs' step and the other tools'; a fault in it disables the sky
    /// bombs like a fault of their own hooks.</summary>
    internal void UpdateSkyBombsHintGuarded()
    {
        if (_skyBombs.Faulted || _tools.Disabled(DivuvoToolSelection.SkyBombs))
        {
            return;
        }

        try
        {
            _skyBombsHint();
        }
        catch (Exception exception)
        {
            _tools.Fault(DivuvoToolSelection.SkyBombs, "Hint", exception);
        }
    }

    /// <summary>At a new session: the sky bombs first, then every tool's clear in its own guard; every tool is
    /// enabled again. A clear that throws is logged and the new session goes on: leftovers of the old world are not
    /// worth losing the new one for.</summary>
    internal void ResetNewTools()
    {
        ClearGuarded("sky_bombs", _skyBombs.BeginSession);
        _tools.BeginSession();
        ClearGuarded("asteroid", _asteroid.BeginSession);
        ClearGuarded("annihilation", _annihilation.BeginSession);
        ClearGuarded("ufo", _ufo.Clear);
        ClearGuarded("falling_loads", _fallingLoads.BeginSession);
    }

    private static void ClearGuarded(string tool, Action clear)
    {
        try
        {
            clear();
        }
        catch (Exception exception)
        {
            Log.Error("DIVUVO_NEW_TOOL_FAULT tool=" + tool + " hook=Clear " + exception);
        }
    }

    /// <summary>After a world recentre every stored world x of the tools moves with it.</summary>
    internal void RebaseNewTools(float offsetX)
    {
        _skyBombs.RebaseSky(offsetX);
        _tools.Rebase(offsetX);
        _asteroid.Rebase(offsetX);
        _annihilation.Rebase(offsetX);
        _ufo.Rebase(offsetX);
        _fallingLoads.Rebase(offsetX);
    }

    internal void DisposeNewTools()
    {
        _tools.Dispose();
        _splashes.Dispose();
        _asteroid.Dispose();
        _annihilation.Dispose();
        _ufo.Dispose();
        _helicopter.Dispose();
        _fallingLoads.Dispose();
    }
}
