using System.Globalization;
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud.Main;
using Divuvo.Hud.Widgets;

namespace Divuvo.Host;

// The debug fleet: a tester's ship that replaces the selected catalogue ship for every new session, picked by a launch
// option or from a menu that a long press on the settings button opens. Switched off in the shipped game; the QA entry
// points reach the menu anyway.
public sealed partial class DivuvoHost
{
    private bool _referenceShipComparatorSelected;
    private DivuvoShipCatalogEntry? _referenceShipComparatorEntry;

    /// <summary>The debug fleet ship in force, none while the catalogue ship loads.</summary>
    public string? DebugFleetSelectedId =>
        _referenceShipComparatorSelected && _referenceShipComparatorEntry is { } entry ? entry.Id : null;

    /// <summary>Start-up's "awake_launch_options" step: nothing while the debug fleet is switched off; otherwise
    /// "divuvo_debug_fleet" names a debug ship, and an unknown one is logged and ignored.</summary>
    private void TryApplyDebugFleetLaunchOverride() => TryApplyDebugFleetLaunchOverride(DivuvoDebugFleet.Enabled, DivuvoDebugFleet.LoadEntries);

    internal void TryApplyDebugFleetLaunchOverride(bool enabled, Func<DivuvoShipCatalogEntry[]> entries)
    {
        if (!enabled)
        {
            return;
        }

        string? option = ReadLaunchOption("divuvo_debug_fleet");
        if (string.IsNullOrEmpty(option))
        {
            return;
        }

        foreach (DivuvoShipCatalogEntry entry in entries())
        {
            if (string.Equals(entry.Id, option, StringComparison.Ordinal))
            {
                _referenceShipComparatorEntry = entry;
                _referenceShipComparatorSelected = true;
                Log.Info("DIVUVO_MVP_DEBUG_FLEET_LAUNCH ship=" + option);
                return;
            }
        }

        Log.Warning("DIVUVO_MVP_DEBUG_FLEET_UNKNOWN id=" + option);
    }

    private DivuvoDebugFleetMenu? _debugFleetMenu;
    private DivuvoLongPressTrigger? _debugFleetTrigger;

    internal DivuvoDebugFleetMenu? DebugFleetMenu => _debugFleetMenu;

    /// <summary>The catalogue ship's name, for the menu's first slot.</summary>
    public string DebugFleetDefaultShipName => _runtimeShips.Length > 0
        ? _runtimeShips[Math.Clamp(_selectedShipIndex, 0, _runtimeShips.Length - 1)].DisplayName ?? string.Empty
        : DivuvoShipCatalog.DefaultRuntimeShipId;

    /// <summary>Every frame: while the debug fleet is on, the template HUD's settings button carries the long-press
    /// trigger that opens the menu (and gets it again when the HUD is rebuilt).</summary>
    private void UpdateDebugFleetTrigger()
    {
        if (!DivuvoDebugFleet.Enabled || TemplateHud?.MainView?.ButtonOf(DivuvoHudMainControl.Settings) is not { } settings)
        {
            return;
        }

        if (_debugFleetTrigger is not null && ReferenceEquals(_debugFleetTrigger.GameObject, settings.GameObject))
        {
            return;
        }

        _debugFleetTrigger = settings.GameObject.GetComponent<DivuvoLongPressTrigger>() ?? settings.GameObject.AddComponent<DivuvoLongPressTrigger>();
        _debugFleetTrigger.LongPressed = OpenDebugFleetMenu;
    }

    public void OpenDebugFleetMenu()
    {
        if (_debugFleetMenu is null)
        {
            _debugFleetMenu = GameObject.AddComponent<DivuvoDebugFleetMenu>();
            _debugFleetMenu.Host = this;
        }

        _debugFleetMenu.Open();
        Log.Info("DIVUVO_MVP_DEBUG_FLEET_MENU open=1 entries=" + (_debugFleetMenu.Entries?.Length ?? 0).ToString(CultureInfo.InvariantCulture)
            + " selected=" + (DebugFleetSelectedId ?? "catalog"));
    }

    /// <summary>Loads a debug fleet ship (none: the catalogue ship) in a new session; refused while no session runs.</summary>
    public bool SelectDebugFleetShip(DivuvoShipCatalogEntry? entry)
    {
        if (!_acceptInput || _state != AppState.Running || _suspended || _session is null)
        {
            if (_debugFleetMenu is not null)
            {
                _debugFleetMenu.Status = "не сейчас: сессия не запущена";
            }

            return false;
        }

        if (entry is null ? DebugFleetSelectedId is null : string.Equals(entry.Id, DebugFleetSelectedId, StringComparison.Ordinal))
        {
            return true;
        }

        _worldToolInput?.CancelAllInputGestures();
        _referenceShipComparatorEntry = entry;
        _restartRequested = true;
        _referenceShipComparatorSelected = entry is not null;
        QueueShipLoadRequest("debug_fleet", ResolveShipLoadTargetId());
        RefreshControls();
        Log.Info("DIVUVO_MVP_DEBUG_FLEET_SELECT ship=" + (entry?.Id ?? "catalog") + " size="
            + (entry?.ShipSizeWidth ?? 0).ToString(CultureInfo.InvariantCulture) + "x" + (entry?.ShipSizeHeight ?? 0).ToString(CultureInfo.InvariantCulture));
        return true;
    }

    public void QaOpenDebugFleetMenu() => OpenDebugFleetMenu();

    public bool QaSelectDebugFleetShip(string? shipId)
    {
        OpenDebugFleetMenu();
        if (string.IsNullOrEmpty(shipId))
        {
            return SelectDebugFleetShip(null);
        }

        foreach (DivuvoShipCatalogEntry entry in _debugFleetMenu!.Entries ?? [])
        {
            if (string.Equals(entry.Id, shipId, StringComparison.Ordinal))
            {
                return SelectDebugFleetShip(entry);
            }
        }

        return false;
    }

    public bool QaDebugFleetMenuOpen => _debugFleetMenu?.IsOpen ?? false;

    public int QaDebugFleetEntryCount => _debugFleetMenu?.Entries?.Length ?? -1;
}
