using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.World.Beasts;
using Divuvo.World.Fish;
using Divuvo.World.Hints;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The megalodon's entry points and the one-line answers of its port. The megalodon itself is the feature object
// DivuvoDarazodoz (world/beasts); the host only calls it at its place in the late frame and answers what it asks.
public sealed partial class DivuvoHost : IDivuvoDarazodozHost
{
    internal DivuvoDarazodoz Darazodoz => _features.Darazodoz;

    /// <summary>The megalodon's frame: after the helicopter's, before the kraken's and the plane's.</summary>

    /// <summary>Every tool sample the player's tools send, for the laser and lightning that frighten the shark.</summary>
    internal void DarazodozObserveTool(ToolId tool, ToolPhase phase, Vector2 world) => _features.Darazodoz.Counter.ObserveTool(tool, phase, world);

    /// <summary>The session's lift fields without the sea beasts' and the black hole's own, which draw themselves.</summary>
    internal LiftFieldRenderSpec[] DarazodozFieldsShown(LiftFieldRenderSpec[] fields, uint count, out uint shown) =>
        _features.Darazodoz.Push.FieldsShown(fields, count, out shown);

    internal void DarazodozNoteResumed() => _features.Darazodoz.Looks.NoteResumed();

    bool IDivuvoDarazodozHost.NotInError => _state != AppState.Error;

    bool IDivuvoDarazodozHost.Paused => _userPaused;

    bool IDivuvoDarazodozHost.HasSceneCamera => _sceneCamera is not null;

    bool IDivuvoDarazodozHost.EmptyWorld => _managedEmptyWorld;

    bool IDivuvoDarazodozHost.LoadingShown => _loadingScreenVisible;

    bool IDivuvoDarazodozHost.HasInputRouter => _inputRouter is not null;

    bool IDivuvoDarazodozHost.ShipSunk => AtmosphereShipSunk;

    bool IDivuvoDarazodozHost.ShipIsWooden => SelectedShipEntry.Category is { } category
        && (category.Contains("wood", StringComparison.OrdinalIgnoreCase) || category.Contains("sail", StringComparison.OrdinalIgnoreCase));

    string? IDivuvoDarazodozHost.ShipId => SelectedShipId;

    float IDivuvoDarazodozHost.ShipBoundsLength => LibraryView is { } native && TryGetActiveShipInfo(native, SelectedNativeShip, out ShipInstanceInfo info)
        ? MathF.Abs(info.BoundsMaxX - info.BoundsMinX)
        : 0f;

    ShipRenderVertex[]? IDivuvoDarazodozHost.HullVertices => ToolWorld.HullVertices(0);

    bool IDivuvoDarazodozHost.Dent(Vector2 at, float radius) => ToolWorld.Dent(at, radius);

    bool IDivuvoDarazodozHost.SubmitTool(ToolCommand command) => ToolWorld.Submit(command);

    ulong IDivuvoDarazodozHost.NextGesture() => ToolWorld.NextGesture();

    void IDivuvoDarazodozHost.CameraShake() => ToolWorld.CameraShake();

    float IDivuvoDarazodozHost.Daylight(out Vector4 nightTint) => ToolWorld.Daylight(out nightTint);

    bool IDivuvoDarazodozHost.SceneInterestHeld => _cameraController.HasSceneInterest;

    float IDivuvoDarazodozHost.SceneInterestScale => _cameraController.SceneInterestScale;

    void IDivuvoDarazodozHost.SetSceneInterest(Vector4 rectangle, float maxScale, float maxHalfHeight) =>
        _cameraController.SetSceneInterest(rectangle, maxScale, maxHalfHeight);

    void IDivuvoDarazodozHost.ClearSceneInterest() => _cameraController.ClearSceneInterest();

    bool IDivuvoDarazodozHost.FishLive => _features.OwnFish.Fish.World is not null;

    void IDivuvoDarazodozHost.FrightenFish(OwnFishEventKind kind, Vector2 at, float radius, float strength) =>
        _features.OwnFish.Fish.Stimuli.PushEvent(kind, at.X, at.Y, radius, strength, _features.OwnFish.Fish.Clock);

    bool IDivuvoDarazodozHost.HintsQuiet(float visitSeconds) =>
        WorldHintsQuiet(visitSeconds, out _) && _worldHintShowing is null && _worldHintView is not { OnScreen: true };

    bool IDivuvoDarazodozHost.HintEverShown(DivuvoWorldHint hint) => WorldHintRecord.Of(hint) != DivuvoWorldHintRecord.State.Waiting;

    void IDivuvoDarazodozHost.ShowHint(DivuvoWorldHint hint, float visitSeconds, bool rules) => ShowWorldHint(hint, visitSeconds, rules);

    void IDivuvoDarazodozHost.DenLeft() => _features.SeaBeasts.DenLeft(_session?.SessionId ?? 0, RealTime);

    DivuvoDarazodozHelicopter IDivuvoDarazodozHost.Helicopter => _features.Helicopter is { InWorld: true } heli
        ? new DivuvoDarazodozHelicopter
        {
            Flying = heli.State == Divuvo.Helicopter.DivuvoHelicopterState.Flying,
            Parked = heli.State == Divuvo.Helicopter.DivuvoHelicopterState.Parked,
            InHand = heli.Wanted,
            Position = heli.Flight.Position,
            Scale = heli.Scale,
            SkidDepth = heli.Kind.SkidDepth,
            Facing = heli.Flight.Face >= 0 ? 1f : -1f,
            BallLive = heli.Tools.BallLive,
            Ball = heli.Tools.BallAt,
            SawRunning = heli.Tools.SawOn,
            SawBottom = heli.Tools.SawBottom,
            Ability = heli.Kind.Ability,
            DrillOn = heli.Tools.DrillOn,
            DrillShown = heli.Tools.DrillColumn.Shown,
            DrillX = heli.Tools.DrillColumn.X,
            HollowHeld = heli.Tools.HollowHeld,
            ClawClosing = heli.Claw.ClawState == Divuvo.Helicopter.HeliClawState.Closing,
            ClawHolding = heli.Claw.ClawState == Divuvo.Helicopter.HeliClawState.Holding,
            ClawAt = heli.Claw.ClawState == Divuvo.Helicopter.HeliClawState.Closing ? heli.Claw.ClawCircle : heli.Claw.ClawGrip,
            TowTaut = heli.Claw.TowTaut,
            TowTorn = heli.Claw.TowCounts.Torn,
            SeaLevel = heli.SeaLevel,
        }
        : default;

    void IDivuvoDarazodozHost.CrashHelicopter(string cause) => _features.Helicopter.Hazards.Crash(cause);

    Preferences? IDivuvoDarazodozHost.Store => App.IsHeadless ? null : App.Preferences;

    Transform? IDivuvoDarazodozHost.Parent => Transform;

    DivuvoDarazodozSplash? IDivuvoDarazodozHost.Splash => ToolWorld.Splashes.EnsureSea();

    string IDivuvoDarazodozHost.AnalyticsWorld => AnalyticsWorldId;

    void IDivuvoDarazodozHost.CountWorldStayFight() => _features.AnalyticsWorld.CountDarazodozFight();

    bool IDivuvoDarazodozHost.BlackHoleOwnsField(in LiftFieldRenderSpec spec) => BlackHole.Updraft.IsOurs(spec);
}
