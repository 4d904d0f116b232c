using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud.Panels;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The player's second ship: adding it beside the first, handing control between the two, and removing it (or, with
// only the first ship left, emptying the world).
public sealed partial class DivuvoHost
{
    /// <summary>How far beside the primary ship the secondary is launched, in metres.</summary>
    public const float SecondaryShipSpawnOffsetMetres = 160f;

    private uint _selectedNativeShipId;

    /// <summary>The ship the player controls: 0 the primary, 1 the secondary.</summary>
    public uint SelectedNativeShipId => _selectedNativeShipId;

    /// <summary>The session runs on without any ship.</summary>
    public bool ManagedEmptyWorld => _managedEmptyWorld;

    private bool CanRunShipAction =>
        _acceptInput && _state == AppState.Running && _session is not null && !_suspended && !(_worldToolInput?.MouseWorldToolActive ?? false);

    /// <summary>
    /// Launches the secondary ship 160 m to the right of the primary, or to its left near the world's right edge;
    /// in the empty world a new session brings a ship back instead.
    /// </summary>
    public void AddSecondaryShip()
    {
        if (!CanRunShipAction)
        {
            return;
        }
        if (_managedEmptyWorld)
        {
            BeginNewSession();
            return;
        }
        if (_session is null || _ports.Ships is not { } ships || ships.HasActiveSecondaryShip || HoldsLiveSecondEntry(ships))
        {
            return;
        }
        try
        {
            Telemetry telemetry = ships.Telemetry;
            ResolveSecondaryShipSpawn(telemetry.ShipCenterX, _session.BuildInfo.WorldSpanX, out float x);
            if (_session.RuntimeTransportEnabled)
            {
                StageRuntimeShip(ShipCommandType.AddSecondary, x, telemetry.ShipCenterY);
                return;
            }
            Result result = ships.SubmitShipCommand(ShipCommandType.AddSecondary, 1, x, telemetry.ShipCenterY);
            if (result != Result.Ok)
            {
                // A refusal (no room, a command still pending) leaves the world as it was; the player may try again.
                Log.Warning("ADD SHIP 2 was not accepted: " + result);
            }
        }
        catch (Exception exception)
        {
            EnterError(exception);
        }
    }

    // A removed secondary ship leaves its entry behind as a tombstone; that slot may take a new ship.
    private static bool HoldsLiveSecondEntry(IDivuvoHostShipSession ships) =>
        ships.ShipInstanceInfoCount > 1 && ships.ShipInstanceInfos[1].Status != ShipInstanceStatus.Removed;

    /// <summary>
    /// The spawn centre x of the secondary ship: 160 m right of the primary's centre, or 160 m left when that passes
    /// half the world's width; never left of the world's left edge.
    /// </summary>
    public static void ResolveSecondaryShipSpawn(float primaryCentreX, float worldSpanX, out float x)
    {
        float half = worldSpanX * 0.5f;
        x = primaryCentreX + SecondaryShipSpawnOffsetMetres;
        if (x > half)
        {
            x = primaryCentreX - SecondaryShipSpawnOffsetMetres;
        }
        x = MathF.Max(x, -half);
    }

    /// <summary>
    /// With a secondary ship: the first press hands control to it, the next removes it. With only the primary
    /// ship left, removing it empties the world.
    /// </summary>
    public void RemoveSecondaryShip()
    {
        if (!CanRunShipAction || _managedEmptyWorld)
        {
            return;
        }
        try
        {
            if (_session is null || _ports.Ships is not { } ships || !ships.HasActiveSecondaryShip)
            {
                EnterManagedEmptyWorld();
                return;
            }
            if (_selectedNativeShipId != 1)
            {
                SetSelectedNativeShip(1);
                return;
            }
            if (_session.RuntimeTransportEnabled)
            {
                StageRuntimeShip(ShipCommandType.RemoveSecondary, 0f, 0f);
                return;
            }
            Result result = ships.SubmitShipCommand(ShipCommandType.RemoveSecondary, 1, 0f, 0f);
            if (result != Result.Ok)
            {
                Log.Warning("REMOVE SHIP 2 was not accepted: " + result);
            }
        }
        catch (Exception exception)
        {
            EnterError(exception);
        }
    }

    /// <summary>Hands control to the other ship: to the secondary when it is afloat and the primary was controlled, else to the primary.</summary>
    public void SelectNextNativeShip()
    {
        if (!CanRunShipAction || _managedEmptyWorld || _worldToolInput is { HasActiveWorldGesture: true })
        {
            return;
        }
        CancelScenarioForShipChange();
        bool secondary = _ports.Ships is { HasActiveSecondaryShip: true };
        SetSelectedNativeShip(secondary && _selectedNativeShipId == 0 ? 1u : 0u);
        // The helm and the ship's systems now speak for the controlled ship (with one ship, the same one again).
        RebuildControlsForCurrentNativeShip();
        RefreshControls();
    }

    private void CancelScenarioForShipChange()
    {
        if (ScenarioDirector.IsActive)
        {
            ScenarioDirector.Cancel();
        }
    }

    /// <summary>NPCs aboard a ship: the first active registry entry of that ship id, 0 without one.</summary>
    public uint GetNpcCountForShip(uint shipId)
    {
        if (_ports.Ships is not { } ships)
        {
            return 0;
        }
        ShipInstanceInfo[] infos = ships.ShipInstanceInfos;
        int count = (int)Math.Min(ships.ShipInstanceInfoCount, (uint)infos.Length);
        for (int i = 0; i < count; i++)
        {
            if (infos[i].ShipId == shipId && infos[i].Status == ShipInstanceStatus.Active)
            {
                return infos[i].NpcCount;
            }
        }
        return 0;
    }

    // Tools aim at the controlled ship; a gone secondary hands control back on its first frame without it.
    private void SetSelectedNativeShip(uint shipId)
    {
        _selectedNativeShipId = shipId;
        if (_worldToolInput is { } tools)
        {
            tools.SelectedNativeShipId = shipId;
        }
    }

    /// <summary>Once per presented snapshot: control falls back to the primary when the secondary ship is gone.</summary>
    private void ReconcileSelectedNativeShip()
    {
        if (_selectedNativeShipId == 1 && _ports.Ships is not { HasActiveSecondaryShip: true })
        {
            SetSelectedNativeShip(0);
        }
    }

    // The empty world: the player removed the last ship, and the session goes on with its sea, floor and sky while
    // everything that belongs to a ship is cleared. Beginning a new session leaves it.
    /// <summary>Empties the world of ships without ending the session; nothing while a secondary ship lives.</summary>
    public void EnterManagedEmptyWorld()
    {
        if (_managedEmptyWorld || _session is null || _ports.Ships is { HasActiveSecondaryShip: true })
        {
            return;
        }
        // Reference events raised for the ship that is going away must not reach the HUD afterwards, nor one held
        // back for it.
        _runtimeReferenceEventEpoch++;
        _deferredReferenceWorldEvent = DivuvoHudEnvironmentEvent.None;
        _deferredReferenceWorldEventFrame = -1;
        _deferredReferenceWorldEventSessionId = 0;
        _unavailableReferenceWorldEvent = DivuvoHudEnvironmentEvent.None;
        _worldToolInput?.CancelAllInputGestures();
        CancelScenarioForShipChange();
        _managedEmptyWorld = true;
        SetSelectedNativeShip(0);
        if (_worldToolInput is { } tools)
        {
            tools.SelectTool(DivuvoToolSelection.Camera);
            tools.AlternateToolActive = false;
        }
        // No ship to wave at or to follow: the hero wave switches go off and the camera stays where it is.
        _automaticHeroWaveEnabled = false;
        _playerBigWaveActiveUntilTick = 0;
        _autoFocusMode = AutoFocusMode.Off;
        _cameraController.SetShipFollowEnabled(false, clearCameraNudge: true);
        ClearShipBoundPresentationForEmptyWorld();
        if (_controls is not null)
        {
            TemplateHud?.ShipControlView?.CancelMomentarySystems();
        }

        RebuildControlsForCurrentNativeShip();
        // Bound to no ship: whichever ship is bound next is a change.
        _boundElectricalShipRegistryRevision = 0;
        _boundElectricalControlCount = 0;
        _boundNativeShipId = uint.MaxValue;
        _boundElectricalDescriptors = [];
        _worldToolInput?.ClearPendingElectricalControls();
        RefreshControls();
    }

    /// <summary>Clears every ship-bound presentation at once; the sea, floor and sky go on.</summary>
    private void ClearShipBoundPresentationForEmptyWorld()
    {
        _worldPresentation?.EnterEmptyWorld();
        _outcomePresentation.ClearShipBoundStatePreservingStream();
        _debugDraw.Clear();
    }
}
