/*
 * Connects the helicopter's flight and rental code to the rest of the host, so that code depends
 * on two interfaces and not on the features themselves. Questions are answered from the feature
 * set, the host's status, the world and the HUD at the moment of the call, and commands are passed
 * on to the feature that owns them. Where a neighbour may not exist yet, a null check turns its
 * absence into a neutral answer such as false, zero or null. Two things are kept between calls:
 * the plane passes, made on first use, and the ad listener, which is needed again to unsubscribe
 * it. RentWindowMayOpen gathers the conditions for a rent window, but OpenHelicopterRentWindow
 * does not check them itself.
 */
using System.Numerics;
using Divuvo.Common;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.Helicopter;
using Divuvo.Meta.Ads;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Tools;
using Raylib_cs;

namespace Divuvo.Host;

/// <summary>What the helicopter asks of the features beside it and of its rentals' roads, answered by whoever owns
/// each: the engine for the keys, the frame count and the store, the host's status for the running session, the empty
/// world, the loading screen, the ship and the road, the lesson for its bar, the world tools (the tool in hand and
/// the player's input the claw's and hollow's gestures share), the falling loads, the crew, the saucer, the sea beasts, the plane's keys, the ads,
/// the world rentals' clock, the analytics and the guide. The features are read on each call: the tools, the loads
/// and the saucer are built after the helicopter.</summary>
internal sealed class DivuvoHelicopterNeighbours(DivuvoFeatureSet features, DivuvoEngineServices engine, IDivuvoHostStatus status,
    World.IDivuvoWorldHost world, Func<Hud.DivuvoHudView?> hud, Action<string, string> runtimeEvent) : IDivuvoHelicopterWorld, IDivuvoHelicopterRentRoads
{
    /// <summary>
    /// Both halves are needed: callers may go on to use the session, and the state alone does not
    /// prove there is one.
    /// </summary>
    public bool Running => status.State == AppState.Running && status.Session is not null;

    public void ShakeCameraForHelicopter() => features.ToolWorld.CameraShake();

    /// <summary>
    /// Without a tool input the answer is Camera, whereas the tool rentals' read of the same input
    /// falls back to Smash.
    /// </summary>
    public DivuvoToolSelection SelectedTool => features.ToolWorld.Input?.SelectedTool ?? DivuvoToolSelection.Camera;

    /// <summary>
    /// Any one of the three reasons bars the helicopter. They are read afresh, so the answer can
    /// change during a flight, for instance when the lesson starts.
    /// </summary>
    public bool HelicopterBarred => status.ManagedEmptyWorld || features.Tutorial.IsRunning
        || !DivuvoToolCatalog.IsPlayerCatalogVisible(DivuvoToolSelection.Helicopter);

    /// <summary>
    /// A missing HUD or shell counts as not allowed, because the pattern fails before the rest is
    /// read.
    /// </summary>
    public bool HelicopterControlsAllowed => hud() is { Shell: { } shell } view && !view.PresentationHidden
        && view.ModalPage == Divuvo.Hud.DivuvoHudModalPage.None && !view.BlocksWorldInput && !shell.Observation
        && shell.CurrentState.Phase == Divuvo.Hud.Main.ReferenceSessionPhase.Ready;

    public bool CallKeyHeld => features.Tutorial.HoldsSideKeys;

    public bool ShipFocusBounds(out Bounds box) => world.TryGetShipBounds(out box);

    /// <summary>
    /// Without a tool input this gives 0, an id that no router allocated.
    /// </summary>
    public ulong NextGesture() => features.ToolWorld.Input?.Router.AllocateExternalGestureId() ?? 0;

    public bool SubmitTool(Divuvo.Native.NativeApi.ToolCommand command)
    {
        // Overwrites whatever size the caller set. The number is a literal, not computed from the
        // type, so a change to ToolCommand's layout does not update it.
        command.StructSize = 96;
        return features.ToolWorld.SubmitOnBehalf(command);
    }

    public bool WaveDriverPending => features.ToolWorld.Input?.IsTerminalPending(Divuvo.Native.NativeApi.ToolId.WaveDriver) == true;

    public bool WorldDrainHeld => features.Drain.Held;

    public void HollowReleased(bool awaitAnswer)
    {
        // Sets the mark that WaveDriverPending reads. Nothing here clears it again, so pass true
        // only when an answer to the release is really due.
        if (awaitAnswer)
        {
            features.ToolWorld.Input?.SetTerminalPending(Divuvo.Native.NativeApi.ToolId.WaveDriver, true);
        }

        // The release sounds whether or not an answer is awaited.
        features.Audio.EffectsAudio?.PlayWaveRelease();
    }

    /// <summary>
    /// Wider than DragHeldFlags: with nothing prepared and nothing pending, but a world gesture
    /// under way, this is true while the flags read (false, false).
    /// </summary>
    public bool DragHeldBusy => features.ToolWorld.Input is { } input
        && (input.DragHeldPrepared || input.IsTerminalPending(Divuvo.Native.NativeApi.ToolId.DragHeld) || input.HasActiveWorldGesture);

    public (bool Prepared, bool Pending) DragHeldFlags => features.ToolWorld.Input is { } input
        ? (input.DragHeldPrepared, input.IsTerminalPending(Divuvo.Native.NativeApi.ToolId.DragHeld))
        : (false, false);

    public void DragHeldSetupReleased(ulong gesture) => features.ToolWorld.Input?.ObserveDragHeldSetupReleased(gesture);

    public void ClearDragHeld() => features.ToolWorld.Input?.ClearDragHeldManagedState();

    public int FrameCount => engine.FrameCount;

    public bool KeyHeld(KeyboardKey key) => engine.App?.Input.GetKey(key) == true;

    public bool KeyPressed(KeyboardKey key) => engine.App?.Input.GetKeyDown(key) == true;

    public bool LoadingScreenVisible => status.LoadingScreenVisible;

    public uint SelectedShipId => status.SelectedNativeShipId;

    public bool RuntimeTransport => status.Session?.RuntimeTransportEnabled == true;

    public ShaderRegistry? Shaders => features.ToolWorld?.Shaders;

    public bool Dent(Vector2 at, float radius) => features.ToolWorld.Dent(at, radius);

    public bool DropParcel(Vector2 world, Vector2 velocity) => features.FallingLoads.DropFrom(world, velocity);

    public bool ParcelShownNear(Vector2 near, float within, out Vector2 at) => features.FallingLoads.ParcelNear(near, within, out at);

    // The pilot's orange flight suit among the crew.
    public bool DropPilot(Vector2 at, Vector2 velocity, Color32? tint = null) => features.CrewDolls.SpawnAt(at, velocity, tint ?? new Color32(255, 120, 30, 255));

    public void BlastAmongCrew(Vector2 at, float radius) => features.CrewDolls.BlastAt(at, radius);

    public void SaucerButtons(bool beam, bool laser) => features.Ufo.HoldFromButtons(beam, laser);

    public Vector2? SaucerGoal => features.Ufo.SteerGoal;

    public void SaucerLetGo() => features.Ufo?.LetGo();

    public bool KrakenUfoCeiling(out float ceiling)
    {
        // Set first because the call below is skipped when there is no kraken, and the out value
        // must still be assigned. The caller then gets false with an infinite ceiling, which
        // limits nothing.
        ceiling = float.PositiveInfinity;
        return features.Kraken?.Pullers.UfoCeiling(out ceiling) == true;
    }

    public bool KrakenDragsUfo => features.Kraken?.Pullers.UfoDragged == true;

    public void ParcelHandedOver(Vector2 at) => features.Kraken?.Counter.ObserveHeliCargo(at);

    /// <summary>
    /// A sea world hides no kind, even if it carries a list, and a missing list hides none either.
    /// With the list [a, b] on a land world, b is found at index 1 and is hidden, while c gives -1
    /// and is not.
    /// </summary>
    public bool KindHiddenHere(string kindId) =>
        world.World is { IsSea: false, HiddenHelicopters: { } hidden } && Array.IndexOf(hidden, kindId) >= 0;

    public string WorldId => world.World.Id ?? "";

    public float LoadGravity => World.DivuvoWorldHostReads.GravityShare(world);

    public void FlightBegun(string kindId) => features.AnalyticsHelicopter.Begin(kindId);

    public void FlightDrop(bool overShip) => features.AnalyticsHelicopter.Drop(overShip);

    public void FlightEnded(string result, string kindId) => features.AnalyticsHelicopter.End(result, kindId);

    public IDivuvoEngineGesture? SaucerLaser => features.Ufo;

    public IDivuvoSaucerPictures? SaucerPictures => features.Ufo;

    private DivuvoPlanePasses? _planePasses;

    /// <summary>
    /// Built on the first read and kept, so later reads share one instance and whatever it holds.
    /// </summary>
    public IDivuvoPlanePasses? PlanePasses => _planePasses ??= new DivuvoPlanePasses(features);

    public Divuvo.Engine.Graphics.Material? ShipMaterial => features.WorldStage.Presentation?.ShipMaterial;

    public Vector4 LampSpot => features.WorldStage.Presentation?.LampSpot ?? new Vector4(0f, 0f, 1f, 0f);

    public bool SwallowedShipHidden => features.Ufo?.ShipHidden == true;

    public bool SaucerLaserOnShip => features.Ufo?.BurnsShip == true;

    public bool SaucerEating => features.Ufo?.Swallow.State == Tools.Ufo.DivuvoUfoTool.SwallowState.Eating;

    /// <summary>
    /// Charging and firing both come from the one Shot value, so at most one of them is true;
    /// eating is read separately and can go with either. The arguments are positional, so their
    /// order must match the record's.
    /// </summary>
    public DivuvoSaucerRim SaucerRim => features.Ufo is { } ufo
        ? new DivuvoSaucerRim(ufo.Shot == Tools.Ufo.DivuvoUfoShotState.Charging, ufo.Shot == Tools.Ufo.DivuvoUfoShotState.Firing, ufo.Charge, ufo.SecondsFull,
            ufo.SecondsEscalating, ufo.Swallow.State == Tools.Ufo.DivuvoUfoTool.SwallowState.Eating, ufo.SecondsSinceBurp)
        : DivuvoSaucerRim.None;

    /// <summary>
    /// With no saucer both voices are at 0, but their pitches stay at 1, not 0.
    /// </summary>
    public (float Beam, float BeamPitch, float Laser, float LaserPitch) SaucerVoices => features.Ufo?.Voices ?? (0f, 1f, 0f, 1f);

    public bool BeastFightHoldsCamera => features.SeaBeasts.DarazodozFightHoldsCamera || features.Kraken?.FightHoldsCamera == true;

    /// <summary>
    /// Only the four listed kraken modes count. With no kraken the mode is null, which matches none
    /// of them.
    /// </summary>
    public bool BeastsAtTheShip => features.Darazodoz?.Near == true
        || features.Kraken?.Mode is World.Kraken.KrakenMode.Rise or World.Kraken.KrakenMode.Grip or World.Kraken.KrakenMode.Half or World.Kraken.KrakenMode.Take;

    public Hud.DivuvoHudView? Hud => hud();

    public Engine.UI.RectTransform? CallNeighbour => RightmostPlaneKey(features)?.Transform as Engine.UI.RectTransform;

    public Engine.UI.RectTransform? RowNeighbour
    {
        get
        {
            Hud.Main.DivuvoReferenceHudView? shell = hud()?.Shell;
            // The order is the priority: the first key that is alive and active wins, and later
            // ones are not looked at.
            foreach (Engine.Scene.Component? key in (ReadOnlySpan<Engine.Scene.Component?>)[shell?.WorldKey, features.Fireworks.Button, shell?.ShipyardTile,
                shell?.WorldsButton])
            {
                // The destroyed test comes first so that the game object of a destroyed key is not
                // touched; a null key fails the same pattern.
                if (key is { IsDestroyed: false } && key.GameObject.ActiveInHierarchy)
                {
                    return key.Transform as Engine.UI.RectTransform;
                }
            }

            return null;
        }
    }

    /// <summary>The rightmost plane key standing in the top row: the dynamite keys, the weather pad's, the plane list,
    /// the entry or the way back.</summary>
    internal static Plane.DivuvoPlaneHudButton? RightmostPlaneKey(DivuvoFeatureSet features)
    {
        // Rightmost is decided by this order, not by measured positions: with StormKey and
        // EntryKey both standing, StormKey is returned. A key moved in the row has to be moved
        // here too.
        foreach (Plane.DivuvoPlaneHudButton? key in (ReadOnlySpan<Plane.DivuvoPlaneHudButton?>)[features.PlaneLooks.DetonateKey, features.PlaneLooks.DynamiteKey,
            features.PlanePad.StormKey, features.PlanePad.WindKey, features.PlaneMode.ListKey, features.PlaneMode.EntryKey, features.PlaneMode.ShipBackKey])
        {
            if (key is { Standing: true })
            {
                return key;
            }
        }

        return null;
    }

    public Preferences? Preferences => engine.App?.Preferences;

    /// <summary>
    /// The clock the world rentals and the ship dock use, in whole seconds, so a clock set for
    /// tests reaches the helicopter's rentals as well.
    /// </summary>
    public long RentNowSeconds => features.WorldRent.NowSeconds;

    public DivuvoHelicopterRentConfig RentConfig => DivuvoRemoteConfig.Helicopter;

    public bool RentNeedsAd => features.Ads.RentNeedsAd;

    public void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed) => features.Ads.ShowRewardedVideo(placement, onClosed);

    private Meta.Ads.DivuvoAdEventHandlers? _loadFailures;

    /// <summary>
    /// Holds one listener at a time: a new callback replaces the former one, and null only stops
    /// listening.
    /// </summary>
    public void ListenRewardedLoadFailures(Action<string>? failed)
    {
        // Unsubscribing takes the same handlers object that was subscribed, which is why it is
        // kept in the field. Skipping this step would leave the former callback subscribed beside
        // the new one.
        if (_loadFailures is { } old)
        {
            Meta.Ads.DivuvoAds.Shared.Listen(old, on: false);
            _loadFailures = null;
        }

        if (failed is not null)
        {
            _loadFailures = new Meta.Ads.DivuvoAdEventHandlers { RewardedLoadFailed = failed };
            Meta.Ads.DivuvoAds.Shared.Listen(_loadFailures, on: true);
        }
    }

    public string RewardedSource => features.Ads.RewardedAds?.ProviderName ?? "none";

    public string AdPolicyId => features.Ads.Policy.Id;

    public void Row(string name, string[] keys, object[] values) => features.AnalyticsStart.Row(name, keys, values);

    public void DudazudNoteHeliAnswer(bool taken, string kindId) => features.Dudazud.NoteHeliAnswer(taken, kindId);

    public double RealTime => engine.RealTime;

    /// <summary>
    /// Everything that could share the screen or the ad flow must be out of the way, including
    /// videos that ship and world rentals still wait for. A missing HUD fails the pattern and so
    /// refuses the window.
    /// </summary>
    public bool RentWindowMayOpen => !features.RentWindow.IsOpen && hud() is { SettingsOpen: false, WorldSelectOpen: false } && Running
        && !features.ShipDock.IsOpen && !features.RateUs.WindowOpen && !features.ShareAsk.WindowOpen
        && !features.ShipRent.PendingAd && !features.WorldRent.PendingAd && !features.RentOffer.Pending
        && !Meta.Ads.DivuvoAds.Shared.IsPresenting && !Meta.Ads.DivuvoAds.Shared.IsConsentFlowBlocking
        && !features.PlaneEntry.PlaneEntryWindowOpen;

    public bool RentWindowBuilt => features.RentWindow.View is not null;

    public bool RentWindowOpen => features.RentWindow.IsOpen;

    /// <summary>
    /// Ships, worlds and helicopters share one view, so the mode is tested too: over a ship's offer
    /// RentWindowOpen is true and this is false.
    /// </summary>
    public bool HelicopterRentWindowOpen => features.RentWindow.View is { IsOpen: true, Mode: Docks.DivuvoShipRentView.Offer.Helicopter };

    /// <summary>
    /// With no HUD the dock roads do nothing, so no window opens and neither onRent nor onLater is
    /// called.
    /// </summary>
    public void OpenHelicopterRentWindow(string pictureResource, Engine.UI.Graphics.UiSprite? picture, string name, long seconds, bool withAd, Action onRent,
        Action onLater, string offerAdKey, string offerFreeKey) =>
        features.DockRoads.OpenHelicopterRentWindow(pictureResource, picture, name, seconds, withAd, onRent, onLater, offerAdKey, offerFreeKey);

    public void RentWindowWaiting(bool waiting) => features.RentWindow.View?.SetWaiting(waiting);

    /// <summary>
    /// Only the window is made busy here. The dock roads' method of the same name also locks the
    /// world picker and the ship dock, but a helicopter's window opens over neither.
    /// </summary>
    public void RentWindowBusy(bool busy) => features.RentWindow.View?.SetBusy(busy);

    public void RentWindowNotice(string text) => features.RentWindow.View?.ShowNotice(text);

    public void CloseRentWindow() => features.RentWindow.Close();

    public void RentWindowClosed() => features.RentWindow.Unveil();

    public IDivuvoRewardedAdProvider? EnsureRewardedAdProvider() => features.Ads.EnsureRewardedAdProvider();

    public IDivuvoRewardedAdProvider? RewardedProvider => features.Ads.RewardedAds;

    /// <summary>
    /// The &amp;&amp; binds first: a ship rental's pending video counts by itself, a pending
    /// restart offer only while the rent window is open.
    /// </summary>
    public bool OtherRentVideoPending => features.ShipRent.PendingAd || features.RentOffer.Pending && features.RentWindow.IsOpen;

    public bool Suspended => status.Suspended;

    /// <summary>
    /// Looser than Running: any state but Error will do, so this can hold while Running is false.
    /// </summary>
    public bool SessionAlive => status.State != AppState.Error && status.Session is not null;

    public string AppStateName => status.State.ToString();

    public string AdsStateName => Meta.Ads.DivuvoAds.Shared.CurrentState.ToString();

    public void AdWaitEnded(string reason, long waitMs, string placement) => features.Ads.AdsOnRentWaitEnded(features.Ads.RewardedAds?.ProviderName, reason, waitMs, placement);

    public void RewardedShowFailed(string reason) => features.Ads.AdsWriteRewardedShowFailed(reason);

    /// <summary>
    /// Gives only the sound and the log line; the rental itself is not stored here.
    /// </summary>
    public void RentReward(string content, string id)
    {
        Audio.DivuvoUiFeedbackOutput.EmitCue(Audio.DivuvoUiCue.UnlockReward);
        Engine.Logging.Log.Info("DIVUVO_MVP_RENT_REWARD_CUE content=" + content + " id=" + id);
    }

    public void RuntimeEvent(string name, string detail) => runtimeEvent(name, detail);

    public void CancelInputGestures() => features.ToolWorld.Input?.CancelAllInputGestures();

    public void CloseHudSurfaces() => hud()?.CloseAll();

    public void DismissFirstUseHint() => hud()?.Shell?.DismissHint();

    public void CloseSettingsSheet() => hud()?.Settings?.Close();

    public void NameToolSelectSource(string source) => features.AnalyticsShip.NameToolSelectSource(source);

    /// <summary>
    /// Gathers the ad facts anew on each read, so a caller that needs them to agree should read
    /// once and keep the result.
    /// </summary>
    public DivuvoHelicopterAdFacts RestartAdFacts
    {
        get
        {
            Meta.Ads.DivuvoAdPolicy policy = features.Ads.Policy;
            Meta.Ads.DivuvoAdsFacade facade = Meta.Ads.DivuvoAds.Shared;
            return new DivuvoHelicopterAdFacts(facade.InBuild, policy.Enabled, policy.Id, policy.SessionCap, features.Ads.ShownSession, features.AnalyticsClock.Now,
                facade.IsPresenting, facade.IsInterstitialReady(), facade.IsInitialized, facade.CurrentState.ToString());
        }
    }

    public void RestartAdOpportunity(string verdict, string policyId) => features.Ads.HelicopterRestartOpportunity(verdict, policyId);

    public bool ShowRestartInterstitial() => features.Ads.ShowInterstitial("heli_restart");
}
