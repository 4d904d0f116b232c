using System.Numerics;
using Divuvo.Audio;
using Divuvo.Catalogue;
using Divuvo.Common;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Plane;
using Divuvo.Meta.Ads;
using Divuvo.Presentation;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>What plane mode and the plane's parts ask of the features beside them, answered by whoever owns each: the
/// host's status for the ship, the session's road and the game's holds, the world tools for the tool and destroy roads,
/// the sea, the tool in hand and the screen's mapping, the world stage for the plane as drawn and its sparks, the
/// engine for the resources, the cloud decks, the HUD, the scene object the plane's layers hang under, the camera
/// controller, the ads with the analytics clock and the HUD panel's warm-up, the physical settings for a setting's
/// value, the world for the box the camera frames the ship by, the runtime's event log and the HUD's refresh. The features are read on each call: the warm-ups
/// are built after plane mode.</summary>
internal sealed class DivuvoPlaneNeighbours(DivuvoFeatureSet features, DivuvoEngineServices engine, IDivuvoHostStatus status,
    DivuvoCameraController camera, Hud.IDivuvoHudSource hud, Engine.Scene.Behaviour owner, World.IDivuvoWorldHost world,
    Action<string, string> runtimeEvent, Action refreshHud) : IDivuvoPlaneModeWorld, Plane.Entry.IDivuvoPlaneEntryGuards
{
    public uint SelectedShipId => status.SelectedNativeShipId;

    public bool RuntimeTransport => status.Session is { RuntimeTransportEnabled: true };

    public bool AcceptsInput => status is { AcceptsInput: true, State: AppState.Running, Suspended: false, Session: not null };

    public bool Held => status.Suspended || status.UserPaused;

    public bool Suspended => status.Suspended;

    public bool PlaneNativeStormOn => status.Session is { } session && (session.EnvironmentState.StormActive != 0 || session.SnapshotInfo.StormActive != 0);

    public bool TryReadSetting(SettingId id, out SettingDescriptor descriptor) => features.PhysicalSettings.TryRead(id, out descriptor);

    public bool ShipFocusBounds(out Bounds box) => world.TryGetShipBounds(out box);

    public ulong AllocateGestureId() => features.ToolWorld.Input?.Router.AllocateExternalGestureId() ?? 0;

    public bool SubmitTool(ToolCommand command)
    {
        command.StructSize = 96;
        return features.ToolWorld.Submit(command);
    }

    public bool TryGetSeaSurfaceY(float x, out float y) => features.ToolWorld.SeaY(x, out y);

    public bool QueueDestroyAt(float x, float y, float radius) => features.ToolWorld.DestroyAt(x, y, radius);

    public DivuvoToolSelection SelectedTool => features.ToolWorld.Input?.SelectedTool ?? DivuvoToolSelection.Camera;

    public bool TryScreenToWorld(Vector2 screen, out Vector2 world) => features.ToolWorld.SkyScreenToWorld(screen, out world);

    public Divuvo.Presentation.DivuvoSourceGenericTexturePresentation? SourceEffects => features.WorldStage.Presentation?.SourceEffects;

    public ReadOnlySpan<Vector3> DrawnPlanePoints => features.WorldStage.Presentation is { } world ? world.Ship.ShipVertices : default;

    public Material? ShipMaterial => features.WorldStage.Presentation?.ShipMaterial;

    public void PaintPlaneWounds(ShipAttributePainter? painter)
    {
        if (features.WorldStage.Presentation is { } world)
        {
            world.Ship.AttributePainter = painter;
        }
    }

    public void SparksFrom(Vector2 at, Vector2 carrier, int count) => features.WorldStage.Presentation?.Outcome?.EmitBlastSparks(at, carrier, count);

    public void BlastSparks(Vector2 at, Vector2 carrier) => features.WorldStage.Presentation?.Outcome?.EmitBlastSparks(at, carrier);

    /// <summary>The world's outcome picture (blasts, bolts, thunder), when a world is drawn.</summary>
    public Presentation.Effects.DivuvoOutcomePresentation? Outcome => features.WorldStage.Presentation?.Outcome;

    /// <summary>The renderer of the hull's highlight marks, when a world is drawn.</summary>
    public Engine.Graphics.MeshRenderer? HighlightRenderer => features.WorldStage.Presentation?.Highlights.Renderer;

    public void QuietPulse(ulong gesture)
    {
        if (Outcome is { } outcome)
        {
            outcome.QuietPulseGestureId = gesture;
        }
    }

    public void Shake() => features.ToolWorld.CameraShake();

    public Presentation.Effects.DivuvoDarazodozSplash? MakeSeaSplash(string name, int sortingOrder) => features.ToolWorld.MakeSeaSplash(name, sortingOrder);

    public float Daylight(out Vector4 nightTint) => features.ToolWorld.Daylight(out nightTint);

    /// <summary>The storm's lightning material of the world's picture, which the far bolt and the warm-up draw
    /// with.</summary>
    public Material? LightningMaterial() => features.WorldStage.Presentation?.Scene.LightningMaterial;

    public Engine.Scene.Transform? LooksParent => engine.App is { IsHeadless: false } && !owner.IsDestroyed ? owner.Transform : null;

    public Engine.Scene.Transform? VeilParent => owner.IsDestroyed ? null : owner.Transform;

    public Hud.DivuvoHudView? TemplateHud => hud.TemplateHud;

    public ResourceStore? Resources => engine.App?.Resources;

    public bool SkyDrawsClouds => features.PlaneCloudDecks.DrawsClouds;

    public void CueUnavailable() => DivuvoUiFeedbackOutput.EmitUnavailable();

    public void ObserveToolPress()
    {
        DivuvoToolDefinition definition = features.ToolWorld.Input?.SelectedToolDefinition ?? default;
        Meta.AnalyticsObservers.DivuvoToolGestureFacts facts = Meta.AnalyticsObservers.DivuvoToolGestureFacts.Of(definition, 0f, 0f, aim: false);
        features.AnalyticsShip.OnToolSample(ToolPhase.Begin, ToolModifiers.None, facts);
        features.AnalyticsShip.OnToolSample(ToolPhase.End, ToolModifiers.None, facts);
    }

    public void CueConfirm() => DivuvoUiFeedbackOutput.EmitConfirm();

    public string? LoadText(string path) => DivuvoShipCatalog.Resources.LoadText(path);

    public void CameraFollowAtLeast(float halfHeight) => camera.OverrideShipFollowMinOrthographicSize(halfHeight);

    public void CancelGestures() => features.ToolWorld.Input?.CancelAllInputGestures();

    public void RuntimeEvent(string name, string detail) => runtimeEvent(name, detail);

    public void RefreshHud() => refreshHud();

    public bool SideKeysAllowed => ((Plane.Entry.IDivuvoPlaneEntryGuards)this).SideEntriesAllowed;

    public bool ShipUnderSea => status.AtmosphereShipSunk || status.AtmosphereShipSubmerged;

    public bool SessionRunning => status is { State: AppState.Running, Session: not null };

    public string? ShipBackHeld => features.PlaneEntry.PlaneEntryWindowOpen ? "offer_window"
        : ((Plane.Entry.IDivuvoPlaneEntryGuards)this).AdOnScreen ? "ad" : null;

    public DivuvoPlaneRestartAd RestartAdFacts(int round, double planeLastAdAt)
    {
        Meta.Ads.DivuvoAdsFlow ads = features.Ads;
        Meta.Ads.DivuvoAdPolicy policy = ads.Policy;
        Meta.Ads.DivuvoAdsFacade facade = Meta.Ads.DivuvoAds.Shared;
        return new DivuvoPlaneRestartAd(round, Meta.RemoteConfig.DivuvoRemoteConfig.Plane.FreeRestarts, facade.InBuild, policy.Enabled, policy.Id,
            policy.SessionCap, ads.ShownSession, policy.CooldownSeconds, features.AnalyticsClock.Now, planeLastAdAt, ads.LastAdAt, facade.IsPresenting,
            facade.IsInterstitialReady(), facade.IsInitialized);
    }

    public void RestartAdOpportunity(in DivuvoPlaneRestartAd facts, string verdict) => features.Ads.PlaneRestartOpportunity(facts, verdict);

    public bool ShowRestartInterstitial() => features.Ads.ShowInterstitial("plane_restart");

    // What may stand in the way of a visit to the sky.
    AppState Plane.Entry.IDivuvoPlaneEntryGuards.State => status.State;

    bool Plane.Entry.IDivuvoPlaneEntryGuards.SideEntriesAllowed => status is { State: AppState.Running, Session: not null, ManagedEmptyWorld: false, LoadingScreenVisible: false }
        && !EntryTutorialPending;

    bool Plane.Entry.IDivuvoPlaneEntryGuards.TutorialPending => EntryTutorialPending;

    private bool EntryTutorialPending => features.Tutorial is { HoldsSideKeys: true };

    bool Plane.Entry.IDivuvoPlaneEntryGuards.LoadingScreenVisible => status.LoadingScreenVisible;

    bool Plane.Entry.IDivuvoPlaneEntryGuards.AdOnScreen => Meta.Ads.DivuvoAds.IsPresenting || Meta.Ads.DivuvoAds.Shared.IsConsentFlowBlocking;

    bool Plane.Entry.IDivuvoPlaneEntryGuards.OtherFlowBusy => features.ShipRent.PendingAd || features.RentOffer.Pending
        || features.Ads.RewardedAds is { IsShowing: true } || features.Helicopter.Dock.VideoRunning;

    bool Plane.Entry.IDivuvoPlaneEntryGuards.RentViewOpen => features.RentWindow.IsOpen || hud.TemplateHud is { WorldSelectOpen: true };

    bool Plane.Entry.IDivuvoPlaneEntryGuards.ShipRentViewOpen => features.RentWindow.IsOpen;

    bool Plane.Entry.IDivuvoPlaneEntryGuards.PanelOpen => hud.TemplateHud is { SettingsOpen: true } || features.ShipDock.IsOpen
        || features.RateUs.WindowOpen || features.ShareAsk.WindowOpen || features.Helicopter.Dock.HelicopterSelectOpen || features.PlaneMode.SelectOpen;

    bool Plane.Entry.IDivuvoPlaneEntryGuards.PlacesAvailable => status is { State: AppState.Running, Session: not null, AcceptsInput: true, Suspended: false, RestartRequested: false }
        && !(features.Tutorial is { } lesson && (lesson.IsRunning || lesson.Armed));

    public void HudWarmupFlightLoaded() => features.HudPanelWarmup.HudWarmupFlightLoaded();
}
