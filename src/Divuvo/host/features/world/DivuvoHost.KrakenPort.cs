using Divuvo.Features;
using Divuvo.World.Hints;
using Divuvo.World.Kraken;

namespace Divuvo.Host;

// What the kraken asks of the host beyond the world's port.
public sealed partial class DivuvoHost : IDivuvoKrakenHost
{
    ulong IDivuvoKrakenHost.NextGesture() => _worldToolInput?.Router.AllocateExternalGestureId() ?? 0;

    bool IDivuvoKrakenHost.LoadingVisible => _loadingScreenVisible;

    bool IDivuvoKrakenHost.WindowOpen => _userPaused || _suspended || IsHudBlockingWorldInput;

    bool IDivuvoKrakenHost.HintsQuiet(float sessionSeconds) => WorldHintsQuiet(sessionSeconds, out _);

    void IDivuvoKrakenHost.ShowHint(DivuvoWorldHint hint, float sessionSeconds, bool rules) => ShowWorldHint(hint, sessionSeconds, rules);

    (int Strikes, System.Numerics.Vector2 Last)? IDivuvoKrakenHost.Asteroids =>
        Asteroid.Vfx is { } vfx ? (vfx.StrikesSea + vfx.StrikesShip, vfx.LastStrikePoint) : null;

    Divuvo.World.Beasts.DivuvoDarazodozHelicopter IDivuvoKrakenHost.Helicopter => ((Divuvo.World.Beasts.IDivuvoDarazodozHost)this).Helicopter;

    void IDivuvoKrakenHost.CrashHelicopter(string cause) => _features.Helicopter.Hazards.Crash(cause);

    System.Numerics.Vector2? IDivuvoKrakenHost.UfoBeam => Ufo.BeamHold is { } beam && !Ufo.ShipHidden ? beam : null;

    (bool Active, int Impacts) IDivuvoKrakenHost.Tsunami => (TsunamiWatch.Active, TsunamiWatch.Impacts);

    string? IDivuvoKrakenHost.PlaqueHintId => _worldHintShowing?.Id;

    bool IDivuvoKrakenHost.PlaqueOnScreen => _worldHintView is { OnScreen: true };

    bool IDivuvoKrakenHost.HintShownBefore(DivuvoWorldHint hint) => WorldHintRecord.Of(hint) != DivuvoWorldHintRecord.State.Waiting;

    void IDivuvoKrakenHost.Shake(float strength) => ToolWorld.CameraShake();

    bool IDivuvoKrakenHost.SceneInterestHeld => _cameraController.HasSceneInterest;

    void IDivuvoKrakenHost.SetSceneInterest(System.Numerics.Vector4 rectangle, float maxScale, float maxHalfHeight) =>
        _cameraController.SetSceneInterest(rectangle, maxScale, maxHalfHeight);

    void IDivuvoKrakenHost.ClearSceneInterest() => _cameraController.ClearSceneInterest();

    /// <summary>The kraken's stored record, in the app's preferences (in memory for a headless host).</summary>
    internal DivuvoKrakenRecord MakeKrakenRecord() => new(App.IsHeadless ? null : App.Preferences);

    string IDivuvoKrakenHost.ShipId => string.IsNullOrEmpty(SelectedShipId) ? "?" : SelectedShipId;

    DivuvoKrakenHull IDivuvoKrakenHost.Hull(int pointCount) => RefreshSunkRuleHull(pointCount) is null
        ? default
        : new DivuvoKrakenHull(_sunkRuleKinds, _sunkRuleCounts, _sunkRuleParents, _sunkRuleHullPerRoot, _sunkRuleHullAtLoad, pointCount, _sunkRulePieces);

    bool IDivuvoKrakenHost.Dent(System.Numerics.Vector2 at, float radius) => ToolWorld.Dent(at, radius);

    string IDivuvoKrakenHost.AnalyticsWorld => AnalyticsWorldId;

    void IDivuvoKrakenHost.CountWorldStay(string result) => _features.AnalyticsWorld.CountKraken(result);

    bool IDivuvoKrakenHost.ShipSunk => _atmosphereShipSunk;

    bool IDivuvoKrakenHost.DestroyStaged => _session is { RuntimeTransportEnabled: true } && RuntimeWorldKeyQueued(RuntimeWorldIntent.Destroy);
}
