using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Tools;

namespace Divuvo.Host;

// The dispatcher of the newer, host-run tools: pick, the four pointer events, the per-frame step, the reset at a new
// session and the world rebase, each routed to the tool's own hook. A hook that throws disables that tool alone until
// the next ship; the rest of the game runs on. Tools whose own logic is not built yet take the calls and do nothing.
public sealed partial class DivuvoHost
{
    internal readonly bool[] _newToolFaulted = new bool[DivuvoNewTools.Count];
    internal int _newToolFaults;
    internal int _newToolDowns, _newToolUps, _newToolCancels;
    internal string? _toolPickVia;
    internal bool _skyBombVfxFaulted;
    internal bool _tntManualClock, _mineManualClock, _skyBombManualClock;
    internal bool _goldOnPlane;
    internal int _goldRefusedTools;

    /// <summary>Test seam: runs inside every hook of the tool before its own work (a fault injected here is handled
    /// like the tool's own).</summary>
    internal Action<DivuvoToolSelection, string>? NewToolHookProbe;

    internal bool NewToolsTake(in DivuvoToolDefinition definition) =>
        definition.IsNewTool && !_newToolFaulted[DivuvoNewTools.Index(definition.Selection)];

    internal bool NewToolDisabled(DivuvoToolSelection selection) => _newToolFaulted[DivuvoNewTools.Index(selection)];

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
            NewToolHookProbe?.Invoke(selection, "Picked");
            switch (selection)
            {
                case DivuvoToolSelection.PixelTnt when !inHand:
                    _tntTouch = default;
                    break;
                case DivuvoToolSelection.SeaMines:
                    if (inHand)
                    {
                        SeaMinesPicked();
                    }
                    else
                    {
                        _mineTouch = default;
                    }

                    break;
                case DivuvoToolSelection.SkyBombs:
                    if (inHand)
                    {
                        EnsureSkyBombVfx();
                    }
                    else
                    {
                        SkyBombTouchCancel();
                    }

                    SkyBombsHintPicked(inHand);
                    break;
                case DivuvoToolSelection.Flamethrower: FlamethrowerPicked(inHand); break;
                case DivuvoToolSelection.BlackHole: BlackHolePicked(inHand); break;
                case DivuvoToolSelection.AcidCloud: AcidCloudPicked(inHand); break;
            }
        }
        catch (Exception exception)
        {
            NewToolFault(selection, "Picked", exception);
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
        try
        {
            NewToolHookProbe?.Invoke(selection, "PointerDown");
            switch (selection)
            {
                case DivuvoToolSelection.PixelTnt: PixelTntPointerDown(screen); break;
                case DivuvoToolSelection.SeaMines: SeaMinesPointerDown(gesture, screen); break;
                case DivuvoToolSelection.SkyBombs: SkyBombTouchDown(gesture, screen); break;
                case DivuvoToolSelection.Flamethrower: FlamethrowerPointerDown(gesture, screen); break;
                case DivuvoToolSelection.BlackHole: BlackHolePointerDown(gesture, screen); break;
                case DivuvoToolSelection.AcidCloud: AcidCloudPointerDown(gesture, screen); break;
            }
        }
        catch (Exception exception)
        {
            NewToolFault(selection, "PointerDown", exception);
        }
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

        try
        {
            NewToolHookProbe?.Invoke(selection, "PointerMove");
            switch (selection)
            {
                case DivuvoToolSelection.PixelTnt: PixelTntPointerMove(screen); break;
                case DivuvoToolSelection.SeaMines: SeaMinesPointerMove(screen); break;
                case DivuvoToolSelection.SkyBombs: SkyBombTouchMove(screen); break;
                case DivuvoToolSelection.Flamethrower: FlamethrowerPointerMove(screen); break;
                case DivuvoToolSelection.BlackHole: BlackHolePointerMove(screen); break;
                case DivuvoToolSelection.AcidCloud: AcidCloudPointerMove(screen); break;
            }
        }
        catch (Exception exception)
        {
            NewToolFault(selection, "PointerMove", exception);
        }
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
        try
        {
            NewToolHookProbe?.Invoke(selection, "PointerUp");
            switch (selection)
            {
                case DivuvoToolSelection.PixelTnt: PixelTntPointerUp(endScreen); break;
                case DivuvoToolSelection.SeaMines: SeaMinesPointerUp(endScreen); break;
                case DivuvoToolSelection.SkyBombs: SkyBombTouchUp(startScreen, endScreen); break;
                case DivuvoToolSelection.Flamethrower: FlamethrowerPointerUp(); break;
                case DivuvoToolSelection.BlackHole: BlackHolePointerUp(); break;
                case DivuvoToolSelection.AcidCloud: AcidCloudPointerUp(startScreen, endScreen); break;
            }
        }
        catch (Exception exception)
        {
            NewToolFault(selection, "PointerUp", exception);
        }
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
        try
        {
            NewToolHookProbe?.Invoke(selection, "PointerCancel");
            switch (selection)
            {
                case DivuvoToolSelection.PixelTnt:
                    if (_tntTouch.Active && !_tntTouch.Spent)
                    {
                        _tntCancelled++;
                    }

                    _tntTouch = default;
                    break;
                case DivuvoToolSelection.SeaMines: SeaMinesPointerCancel(); break;
                case DivuvoToolSelection.SkyBombs: SkyBombTouchCancel(); break;
                case DivuvoToolSelection.Flamethrower: FlameRelease(); break;
                case DivuvoToolSelection.AcidCloud: _acidGrab = -1; _acidDownUnplaced = false; break;
                case DivuvoToolSelection.BlackHole: BlackHolePointerUp(); break;
            }
        }
        catch (Exception exception)
        {
            NewToolFault(selection, "PointerCancel", exception);
        }
    }

    /// <summary>The asteroid's and the falling loads' hooks: a fault logs once and switches that tool's effects off
    /// until the next session.</summary>
    private void GuardHazard(DivuvoToolSelection selection, string hook, Vector2 screen)
    {
        try
        {
            NewToolHookProbe?.Invoke(selection, hook);
            switch (selection)
            {
                case DivuvoToolSelection.Asteroid when hook == "Picked": AsteroidPicked(); break;
                case DivuvoToolSelection.Asteroid when hook == "PointerUp": LaunchAsteroidAtScreen(); break;
                case DivuvoToolSelection.Furniture when hook == "PointerUp": DropFallingLoadAtScreen(screen); break;
                case DivuvoToolSelection.Helicopter:
                    switch (hook)
                    {
                        case "Picked": UfoPicked(true); break;
                        case "PutDown": UfoPicked(false); break;
                        case "PointerDown": UfoPointerDown(screen); break;
                        case "PointerMove": UfoPointerMove(screen); break;
                        default: UfoPointerUp(); break;
                    }

                    break;
            }
        }
        catch (Exception exception)
        {
            _newToolFaults++;
            Log.Error("DIVUVO_NEW_TOOL_FAULT tool=" + DivuvoToolCatalog.Name(selection) + " hook=" + hook + " disabled=1 until=next_session " + exception);
            switch (selection)
            {
                case DivuvoToolSelection.Asteroid: _asteroidVfxFaulted = true; break;
                case DivuvoToolSelection.Helicopter: _ufoFaulted = true; ClearUfo(); _ufoFaulted = true; break;
                default: _loadsFaulted = true; break;
            }
        }
    }

    /// <summary>The saucer's step in its own guard.</summary>
    private void UpdateUfo()
    {
        if (_ufoFaulted)
        {
            return;
        }

        try
        {
            StepUfo(NewToolSeconds());
        }
        catch (Exception exception)
        {
            _newToolFaults++;
            Log.Error("DIVUVO_NEW_TOOL_FAULT tool=Helicopter hook=Step disabled=1 until=next_session " + exception);
            ClearUfo();
            _ufoFaulted = true;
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
        if (!NewToolDisabled(DivuvoToolSelection.PixelTnt) && !_tntManualClock)
        {
            try
            {
                NewToolHookProbe?.Invoke(DivuvoToolSelection.PixelTnt, "Step");
                StepPixelTnt(seconds);
            }
            catch (Exception exception)
            {
                NewToolFault(DivuvoToolSelection.PixelTnt, "Step", exception);
            }
        }

        if (!NewToolDisabled(DivuvoToolSelection.SeaMines) && !_mineManualClock)
        {
            try
            {
                NewToolHookProbe?.Invoke(DivuvoToolSelection.SeaMines, "Step");
                StepSeaMines(seconds);
            }
            catch (Exception exception)
            {
                NewToolFault(DivuvoToolSelection.SeaMines, "Step", exception);
            }
        }

        StepWorldTool(DivuvoToolSelection.Flamethrower, seconds);
        StepWorldTool(DivuvoToolSelection.BlackHole, seconds);
        StepWorldTool(DivuvoToolSelection.AcidCloud, seconds);
        UpdateAsteroids();
        UpdateAnnihilation();
        UpdateUfo();
        UpdateFallingLoads();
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

    /// <summary>One world tool's step in its own guard; a tool under a manual clock (tests) is stepped by its test.</summary>
    private void StepWorldTool(DivuvoToolSelection selection, float seconds)
    {
        if (NewToolDisabled(selection))
        {
            return;
        }

        try
        {
            NewToolHookProbe?.Invoke(selection, "Step");
            switch (selection)
            {
                case DivuvoToolSelection.Flamethrower when !_flameManualClock: StepFlame(seconds); break;
                case DivuvoToolSelection.BlackHole when !_holeManualClock: StepBlackHole(seconds); break;
                case DivuvoToolSelection.AcidCloud when !_acidManualClock: AcidFrame(seconds); break;
            }
        }
        catch (Exception exception)
        {
            NewToolFault(selection, "Step", exception);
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
            NewToolHookProbe?.Invoke(DivuvoToolSelection.SkyBombs, "Step");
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

    internal void ClearNewTool(DivuvoToolSelection selection)
    {
        switch (selection)
        {
            case DivuvoToolSelection.PixelTnt: ClearPixelTnt(); break;
            case DivuvoToolSelection.SeaMines: ClearSeaMines(); break;
            case DivuvoToolSelection.SkyBombs: ClearSkyBombs(); break;
            case DivuvoToolSelection.Flamethrower: ClearFlamethrower(); break;
            case DivuvoToolSelection.BlackHole: ClearBlackHole(); break;
            case DivuvoToolSelection.AcidCloud: ClearAcidCloud(); break;
        }
    }

    /// <summary>At a new session: the sky bombs first, then every tool's clear in its own guard; every tool is
    /// enabled again.</summary>
    internal void ResetNewTools()
    {
        _skyBombVfxFaulted = false;
        _skyBombAudio?.ClearFault();
        _skyBombClock = 0f;
        for (int s = DivuvoNewTools.First; s <= DivuvoNewTools.Last; s++)
        {
            var selection = (DivuvoToolSelection)s;
            try
            {
                ClearNewTool(selection);
            }
            catch (Exception exception)
            {
                Log.Error("DIVUVO_NEW_TOOL_FAULT tool=" + DivuvoToolCatalog.Name(selection) + " hook=Clear " + exception);
            }
        }

        Array.Clear(_newToolFaulted);
        ResetAsteroids();
        ClearAnnihilation();
        _annVfxFaulted = false;
        ClearUfo();
        ResetFallingLoads();
    }

    /// <summary>After a world recentre every stored world x of the tools moves with it.</summary>
    internal void RebaseNewTools(float offsetX)
    {
        RebaseSkyBombs(offsetX);
        if (!NewToolDisabled(DivuvoToolSelection.PixelTnt))
        {
            try
            {
                NewToolHookProbe?.Invoke(DivuvoToolSelection.PixelTnt, "Rebase");
                RebasePixelTnt(offsetX);
            }
            catch (Exception exception)
            {
                NewToolFault(DivuvoToolSelection.PixelTnt, "Rebase", exception);
            }
        }

        if (!NewToolDisabled(DivuvoToolSelection.SeaMines))
        {
            try
            {
                NewToolHookProbe?.Invoke(DivuvoToolSelection.SeaMines, "Rebase");
                RebaseSeaMines(offsetX);
            }
            catch (Exception exception)
            {
                NewToolFault(DivuvoToolSelection.SeaMines, "Rebase", exception);
            }
        }

        RebaseWorldTool(DivuvoToolSelection.Flamethrower, offsetX);
        RebaseWorldTool(DivuvoToolSelection.BlackHole, offsetX);
        RebaseWorldTool(DivuvoToolSelection.AcidCloud, offsetX);
        RebaseAsteroids(offsetX);
        RebaseAnnihilation(offsetX);
        RebaseUfo(offsetX);
        RebaseFallingLoads(offsetX);
    }

    private void RebaseWorldTool(DivuvoToolSelection selection, float offsetX)
    {
        if (NewToolDisabled(selection))
        {
            return;
        }

        try
        {
            NewToolHookProbe?.Invoke(selection, "Rebase");
            switch (selection)
            {
                case DivuvoToolSelection.Flamethrower: RebaseFlamethrower(offsetX); break;
                case DivuvoToolSelection.BlackHole: RebaseBlackHole(offsetX); break;
                case DivuvoToolSelection.AcidCloud: RebaseAcidCloud(offsetX); break;
            }
        }
        catch (Exception exception)
        {
            NewToolFault(selection, "Rebase", exception);
        }
    }

    internal void DisposeNewTools()
    {
        _tntVfx?.Dispose();
        _tntVfx = null;
        _mineVfx?.Dispose();
        _mineVfx = null;
        _tntAudio?.Dispose();
        _tntAudio = null;
        _mineAudio?.Dispose();
        _mineAudio = null;
        _skyBombVfx?.Dispose();
        _skyBombVfx = null;
        _skyBombAudio?.Dispose();
        _skyBombAudio = null;
        DisposeToolSplashes();
        DisposeFlamethrower();
        DisposeBlackHole();
        DisposeAcidCloud();
        DisposeAsteroids();
        DisposeAnnihilation();
        DisposeUfo();
        DisposeFallingLoads();
    }

    internal void NewToolFault(DivuvoToolSelection selection, string hook, Exception? exception)
    {
        int index = DivuvoNewTools.Index(selection);
        if (_newToolFaulted[index])
        {
            return;
        }

        _newToolFaulted[index] = true;
        _newToolFaults++;
        Log.Error("DIVUVO_NEW_TOOL_FAULT tool=" + DivuvoToolCatalog.Name(selection) + " hook=" + hook + " disabled=1 until=next_ship " + exception);
        try
        {
            ClearNewTool(selection);
        }
        catch (Exception clear)
        {
            Log.Error("DIVUVO_NEW_TOOL_FAULT tool=" + DivuvoToolCatalog.Name(selection) + " hook=Clear " + clear);
        }
    }
}
