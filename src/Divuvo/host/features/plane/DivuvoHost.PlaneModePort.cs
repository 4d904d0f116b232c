using Divuvo.Catalogue;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Localisation;
using Divuvo.Plane;
using Divuvo.World;
using Divuvo.Engine.Graphics;
using Raylib_cs;
using Divuvo.Tools.WorldTool;
using Divuvo.Meta.Ads;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What plane mode asks of the host, answered here; and its one place in the late frame with the keys that fly it.
public sealed partial class DivuvoHost : IDivuvoPlaneModeHost
{
    DivuvoShipCatalogEntry? IDivuvoPlaneModeHost.ShipEntry => SelectedShipEntryOrNull;

    bool IDivuvoPlaneModeHost.ShipChosen => _referenceShipComparatorSelected;

    DivuvoWorldDefinition? IDivuvoPlaneModeHost.RequestedWorld
    {
        get => _requestedWorld;
        set
        {
            _requestedWorld = value;
            _requestedWorldFromPlace = false;
        }
    }

    bool IDivuvoPlaneModeHost.CanLoad => _state == AppState.Running && _session is not null && !_restartRequested;

    void IDivuvoPlaneModeHost.LoadShip(DivuvoShipCatalogEntry? entry, bool chosen, string reason)
    {
        _worldToolInput?.CancelAllInputGestures();
        _referenceShipComparatorEntry = entry;
        _referenceShipComparatorSelected = chosen && entry is not null;
        _restartRequested = true;
        QueueShipLoadRequest(reason, ResolveShipLoadTargetId());
        RefreshControls();
    }

    /// <summary>The plane's camera subject in plane mode, with the view's size it asks; when it stops asking, the
    /// camera's own zoom comes back.</summary>
    private bool PlaneCameraSubject(Bounds piece, out Bounds subject, out bool snap)
    {
        float aspect = _cameraController.TryGetCameraMetrics(out float a, out _) ? a : 16f / 9f;
        DivuvoPlaneMode plane = _features.PlaneMode;
        plane.Camera.HudBottom = _cameraController.ObstructedBottomViewport;
        plane.Camera.StandingSize = _cameraController.Framing.Height / 2f;
        plane.Camera.StandingY = _cameraController.Framing.CentreY;
        IDivuvoSnapshotView? snapshot = FrameSnapshot;
        StormRenderState storm = snapshot?.StormRenderState ?? default;
        plane.Camera.Weather = new DivuvoPlaneCameraWeather(_features.PlanePad.GustLeft, _features.PlanePad.StormOn,
            storm.IsActive != 0 ? storm.WindSpeed : float.NaN, _features.PlaneIce.Tremble, _suspended || _userPaused, snapshot?.WorldOriginX ?? 0d);
        if (plane.TakesCamera(piece, aspect, (float)App.Time.UnscaledDeltaTime, out subject, out float size, out snap))
        {
            // The zoom's timeline stands while the world is held (the pause card, the background, a window).
            DivuvoPlanePeopleZoom zoom = _features.PlanePeopleZoom;
            float zoomDt = _suspended ? 0f : (float)App.Time.UnscaledDeltaTime;
            size = zoom.PlanePeopleZoomOrtho(FrameCount, zoomDt, size, _cameraController.Framing.Height / 2f, out bool zoomSnap);
            subject = zoom.PlanePeopleZoomSubject(aspect, subject, _cameraController.TryGetCameraMetrics(out _, out int pixelHeight) ? pixelHeight : 0f, zoomDt);
            _cameraController.SetShipFollowManualOrthographicSize(size, snap || zoomSnap);
            plane.Camera.PlaneSubjectUsed(subject);
            // The subject is a frame of its own making that changes size as it widens and leads: the follow must not
            // take those changes for a breaking ship and hold the camera back to absorb them.
            _cameraController.ResetShipFollowRecomposition();
            return true;
        }

        _features.PlanePeopleZoom.Stop();
        if (plane.CameraReleased())
        {
            _cameraController.SetShipFollowManualOrthographicSize(0f, false);
        }

        return false;
    }

    /// <summary>How big the passengers at the windows are drawn through a camera on a screen so many rows tall: their
    /// median body size and reach in pixels, and how many were measured.</summary>
    internal int QaPlanePeopleZoomPeoplePx(Camera? camera, int rows, out float bodyPx, out float reachPx) =>
        _features.PlanePeopleZoom.PeoplePx(camera, rows, out bodyPx, out reachPx);

    /// <summary>In plane mode a plain restart (the try-again key, the sunk rule) starts the plane's round again behind
    /// its veil rather than reloading as a ship; true when plane mode took it.</summary>
    private bool PlaneRestartAsked(string reason) =>
        _features.PlaneMode.Game && ShipLoadReasonOfRestart(reason) == "restart" && _features.PlaneMode.RestartRound(reason);

    /// <summary>An order of the speed lever along the left edge: in plane mode a drag of it sets the height lever
    /// (full astern the lowest height, full ahead the highest), at sea it orders the ship's telegraph.</summary>
    private void HudSpeedScaleOrder(int step)
    {
        if (_features.PlaneMode.Game)
        {
            _features.PlaneMode.PlayerLever(0, (Math.Clamp(step, -5, 5) + 5) / 10f);
            return;
        }

        _worldToolInput?.SpeedScaleOrder(step);
    }

    /// <summary>A plane session starts with the hammer in hand, as every round does: a ship's tool picked at sea (TNT, a
    /// mine) stayed in hand over the sky with its panel, though nothing it does belongs to a plane in flight.</summary>
    private void PlaneSessionToolInHand()
    {
        const DivuvoToolSelection hammer = DivuvoToolSelection.Smash;
        if (_features.PlaneMode.Game && EnsureWorldToolInputForSession() && _worldToolInput!.SelectedTool != hammer
            && Divuvo.Tools.DivuvoToolCatalog.IndexOf(_worldToolInput.PlayerTools, hammer) >= 0)
        {
            Divuvo.Engine.Logging.Log.Info("DIVUVO_MVP_PLANE_TOOL in_hand=" + hammer + " was=" + _worldToolInput.SelectedTool);
            _worldToolInput.SelectTool(hammer);
        }
    }

    /// <summary>A tap on the speed lever: at sea it opens the ship's helm panel; in plane mode the lever is the height
    /// lever and a tap only brings it up again (the helm panel would show the airliner as a ship, its engine order as
    /// a telegraph's).</summary>
    private void HudSpeedScaleTap(DivuvoHudView hud)
    {
        if (_features.PlaneMode.Game)
        {
            hud.SpeedScale?.Wake();
            return;
        }

        ToggleHudPanel(hud, DivuvoHudContextPanel.ShipControl);
    }

    /// <summary>The word of a lever order: in plane mode the air of the detent's height, at sea the telegraph's.</summary>
    private string HudSpeedScaleWord(int order) => _features.PlaneMode.Game
        ? DivuvoPlaneAir.DetentWord(order, ReferenceUiText.T)
        : Hud.Helm.DivuvoSpeedScaleView.OrderWord(order);

    /// <summary>The keys that fly the plane: the arrows move the height lever, Space and the digits belong to the plane
    /// and its hangar.</summary>
    private const AsyncKeyboardEdges PlaneKeys = AsyncKeyboardEdges.TelegraphAhead | AsyncKeyboardEdges.TelegraphAstern
        | AsyncKeyboardEdges.TelegraphStop | AsyncKeyboardEdges.Tool1 | AsyncKeyboardEdges.Tool2 | AsyncKeyboardEdges.Tool3
        | AsyncKeyboardEdges.Tool4 | AsyncKeyboardEdges.Tool5 | AsyncKeyboardEdges.Tool6 | AsyncKeyboardEdges.Tool7;

    /// <summary>In plane mode the keys that fly the plane leave the ship's telegraph and the tool shortcuts alone: the
    /// arrows also set the telegraph, which is the plane's throttle, so the lever pushed the engines to full ahead (or
    /// astern) behind the pilot's back, and with the engines cut the pilot, having ordered nothing new, never took it
    /// back; a held climb then went up under full power. The digits that pick a plane picked a tool as well.</summary>
    internal AsyncKeyboardEdges WithoutPlaneKeys(AsyncKeyboardEdges edges) => _features.PlaneMode.Game ? edges & ~PlaneKeys : edges;

    /// <summary>The engine switch (E): a dead engine answers with the unavailable cue; running engines are cut with a
    /// puff of smoke; an engine damaged while it ran coughs smoke instead of starting, and the next press starts it;
    /// otherwise the engines start. The engines' wind-down is heard from the plane's sound as they stop.</summary>
    private void PlaneEnginesPressed()
    {
        if (_suspended)
        {
            return;
        }

        DivuvoPlaneFlight flight = _features.PlaneFlight;
        if (flight.EngineDead)
        {
            Divuvo.Audio.DivuvoUiFeedbackOutput.EmitUnavailable();
            return;
        }

        if (flight.EnginesOn)
        {
            _features.PlaneMode.Engines(false);
            _features.PlaneLooks.AskEngineSmoke(3);
            return;
        }

        if (flight.TakeEngineCough())
        {
            Divuvo.Audio.DivuvoUiFeedbackOutput.EmitUnavailable();
            _features.PlaneLooks.AskEngineSmoke(6);
            _features.PlaneSound.Audio?.EngineCough();
            return;
        }

        _features.PlaneMode.Engines(true);
        _features.PlaneSound.Audio?.EngineStart();
    }

    /// <summary>The player's stored switch of the plane's automatic sky events (on unless switched off).</summary>
    internal bool PlaneAutoEventsEnabled => Plane.Sky.Auto.DivuvoPlaneAutoEventsPreferences.ReadSaved(App.Preferences);

    /// <summary>In plane mode, switches the plane sky's automatic events (stored, and told to the plane sky) and
    /// answers true; outside plane mode it changes nothing and answers false.</summary>
    internal bool PlaneAutoEventsSet(bool enabled)
    {
        if (!_features.PlaneMode.Game)
        {
            return false;
        }

        bool was = PlaneAutoEventsEnabled;
        if (was != enabled)
        {
            Plane.Sky.Auto.DivuvoPlaneAutoEventsPreferences.SetEnabled(App.Preferences, enabled);
        }

        _features.PlaneSkyAuto.Switched(enabled, was);
        return true;
    }

    /// <summary>Plane mode before the plane's own frame, after the coherent read: its keys, the tool dock kept in
    /// step, and while a plane flies the keys that fly it: the lever (Up/Down), the engines (E) and the plane list
    /// (1 to 7, the hangar's order). The plane's parts then run as the list's plane step.</summary>
    private void UpdatePlaneKeys()
    {
        DivuvoPlaneMode plane = _features.PlaneMode;
        plane.UpdateKeys();
        _hudToolEntriesSessionId = _features.PlaneToolsDock.Sync(plane.Game, QuickDock) ? ulong.MaxValue : _hudToolEntriesSessionId;
        if (!plane.Game)
        {
            return;
        }

        var input = App.Input;
        if (input.GetKeyDown(KeyboardKey.Up))
        {
            plane.PlayerLever(1);
        }

        if (input.GetKeyDown(KeyboardKey.Down))
        {
            plane.PlayerLever(-1);
        }

        if (input.GetKeyDown(KeyboardKey.E))
        {
            PlaneEnginesPressed();
        }

        for (int i = 0; i < DivuvoPlaneHangar.Order.Length; i++)
        {
            if (input.GetKeyDown(KeyboardKey.One + i))
            {
                plane.FlyChosen(DivuvoPlaneHangar.Order[i], "plane_keys");
            }
        }
    }
}
