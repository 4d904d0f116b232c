using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Hud;

namespace Divuvo.Plane;

// The plane's keys on the HUD: the entry key at sea, the ship-back key in plane mode.
internal sealed partial class DivuvoPlaneMode
{
    /// <summary>Frames between two tries at making the keys on a HUD that could not take them.</summary>
    public const int KeyRetryFrames = 60;

    /// <summary>The keys' UI texts: the entry at sea, the way back to the ship, the plane list.</summary>
    public const string EntryText = "plane_shelf_plane", ShipBackText = "shipyard_my_ship", ListText = "planes";

    private DivuvoPlaneHudButton? _entryKey, _shipBackKey, _listKey;
    private DivuvoHudView? _keysHud;
    private int _keysWait;

    public DivuvoPlaneHudButton? EntryKey => _entryKey;

    /// <summary>Whether the entry key stands (the entry's own rule); without one, while plane mode is off and the game
    /// can load.</summary>
    public Func<bool>? EntryKeyWanted { get; set; }

    /// <summary>A tap on the entry key (the entry's own flow); without one, the tap enters plane mode.</summary>
    public Action? EntryKeyPressed { get; set; }

    public DivuvoPlaneHudButton? ShipBackKey => _shipBackKey;

    /// <summary>The key that opens the plane list, beside the ship-back key.</summary>
    public DivuvoPlaneHudButton? ListKey => _listKey;

    /// <summary>Makes the keys on the template HUD the first time it is there (and again on a new one); a HUD that
    /// cannot take them is logged and tried again a second later, and the game goes on without them.</summary>
    public void UpdateKeys()
    {
        DivuvoHudView? hud = _world.TemplateHud;
        if (hud is null || hud.IsDestroyed)
        {
            return;
        }

        if (ReferenceEquals(hud, _keysHud) && _entryKey is { IsDestroyed: false } entry && _shipBackKey is { IsDestroyed: false } back
            && _listKey is { IsDestroyed: false } list)
        {
            // A hidden key runs no frame of its own: it is asked here whether it is wanted now.
            entry.Refresh();
            back.Refresh();
            list.Refresh();
            UpdateSelect();
            return;
        }

        if (_keysWait > 0)
        {
            _keysWait--;
            return;
        }

        RemoveKeys();
        try
        {
            _entryKey = DivuvoPlaneHudButton.Create(hud, "Plane Entry", EntryText, 0, invite: true, DivuvoPlaneKeyIcons.Plane, Screens.Kit.DivuvoOfferUi.DarkLabel);
            _entryKey.Bind(() => !_exiting && RowShown(hud) && (EntryKeyWanted?.Invoke() ?? (!_flight.Game && _host.CanLoad)), () =>
            {
                if (EntryKeyPressed is { } pressed)
                {
                    pressed();
                }
                else
                {
                    Enter("icon");
                }
            });
            _shipBackKey = DivuvoPlaneHudButton.Create(hud, "Plane Ship Back", ShipBackText, 0, icon: DivuvoPlaneKeyIcons.Ships);
            _shipBackKey.Bind(() => _flight.Game && !_exiting && _world.SideKeysAllowed, ShipBackPressed);
            _listKey = DivuvoPlaneHudButton.Create(hud, "Plane List Key", ListText, 1, icon: DivuvoPlaneKeyIcons.Plane);
            _listKey.Bind(() => ListWanted && !_exiting && _pendingReason is null, () => OpenSelect("plane_tile"));
            _keysHud = hud;
        }
        catch (InvalidOperationException exception)
        {
            Log.Warning("DIVUVO_MVP_PLANE_KEYS_UNAVAILABLE " + exception.Message);
            RemoveKeys();
            _keysWait = KeyRetryFrames;
        }
    }

    /// <summary>The keys of the HUD's row show only while the bar's ships key does: observing or in focus mode they go
    /// with it.</summary>
    private static bool RowShown(DivuvoHudView hud) =>
        hud.MainView?.ButtonOf(Hud.Main.DivuvoHudMainControl.Ships) is { } ships && ships.GameObject.ActiveInHierarchy;

    /// <summary>Why a press of the ship-back key is refused now, or null.</summary>
    public string? ShipBackBlocker() =>
        !_flight.Game ? "sea" : !_world.SessionRunning ? "state" : _exiting ? "leaving" : _world.ShipBackHeld;

    private void ShipBackPressed()
    {
        string? blocker = ShipBackBlocker();
        bool flying = _throw == DivuvoPlaneThrowStage.Flying;
        Log.Info("DIVUVO_PLANE_SHIP_BACK tap blocker=" + (blocker ?? "none") + " round=" + _round
            + " flying=" + (flying ? "1" : "0") + " impacted=" + (_impacted ? "1" : "0"));
        if (blocker is not null)
        {
            ShipBackLastTap = "refused";
            Divuvo.Meta.Analytics.DivuvoAnalyticsEvents.UiTap("plane_exit", "hud", "refused", false);
            _world.CueUnavailable();
            return;
        }

        ShipBackLastTap = "sea";
        Divuvo.Meta.Analytics.DivuvoAnalyticsEvents.UiTap("plane_exit", "hud", "sea", true);
        Exit();
    }

    /// <summary>"sea" or "refused": what the last press of the ship-back key did ("none" before one).</summary>
    public string ShipBackLastTap { get; private set; } = "none";

    private void RemoveKeys()
    {
        foreach (DivuvoPlaneHudButton? key in new[] { _entryKey, _shipBackKey, _listKey })
        {
            if (key is { IsDestroyed: false })
            {
                EngineObject.Destroy(key.GameObject);
            }
        }

        _entryKey = _shipBackKey = _listKey = null;
        _keysHud = null;
    }
}
