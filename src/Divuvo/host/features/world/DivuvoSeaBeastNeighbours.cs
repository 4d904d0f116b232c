using System.Numerics;
using Divuvo.Common;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.World.Beasts;
using Divuvo.World.Fish;
using Divuvo.World.Kraken;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>What the megalodon and the kraken ask of the features beside them, answered by whoever owns each: the
/// host's status for its states and the ship, the engine for the store and the clock, the world tools for destroy
/// discs, tool commands, the player's input router (the kraken's gesture ids), the shake, the light and the splash
/// layer, the world hints' record, the fish, the sea beasts' den, the helicopter,
/// the saucer, the asteroid, the black hole, the tsunami watch and the analytics. The features are read on each call:
/// the tools, the helicopter and the analytics are built after the beasts.</summary>
internal sealed class DivuvoSeaBeastNeighbours(DivuvoFeatureSet features, DivuvoEngineServices engine, IDivuvoHostStatus status,
    Func<World.Events.DivuvoTsunamiWatch> tsunami) : IDivuvoDarazodozNeighbours, IDivuvoKrakenNeighbours
{
    public bool NotInError => status.State != AppState.Error;

    public bool HintShownBefore(World.Hints.DivuvoWorldHint hint) =>
        features.WorldHintRecord.Of(hint) != World.Hints.DivuvoWorldHintRecord.State.Waiting;

    public bool Paused => status.UserPaused;

    public bool LoadingShown => status.LoadingScreenVisible;

    public bool LoadingVisible => status.LoadingScreenVisible;

    string? IDivuvoDarazodozNeighbours.ShipId => status.SelectedShipId;

    string IDivuvoKrakenNeighbours.ShipId => string.IsNullOrEmpty(status.SelectedShipId) ? "?" : status.SelectedShipId;

    public Preferences? Store => engine.App.IsHeadless ? null : engine.App.Preferences;

    public ShipRenderVertex[]? HullVertices => features.ToolWorld.HullVertices(0);

    public bool Dent(Vector2 at, float radius) => features.ToolWorld.Dent(at, radius);

    public bool SubmitTool(ToolCommand command) => features.ToolWorld.SubmitOnBehalf(command);

    public ulong NextGesture() => features.ToolWorld.NextGesture();

    ulong IDivuvoKrakenNeighbours.NextGesture() => features.ToolWorld.Input?.Router.AllocateExternalGestureId() ?? 0;

    public void CameraShake() => features.ToolWorld.CameraShake();

    public float Daylight(out Vector4 nightTint) => features.ToolWorld.Daylight(out nightTint);

    public DivuvoDarazodozSplash? Splash => features.ToolWorld.Splashes.EnsureSea();

    public bool FishLive => features.OwnFish.Fish.World is not null;

    public (OwnFishRenderContext Light, float Daylight)? FishLight => (features.OwnFish.RenderContext(), features.OwnFish.Fish.Stimuli.Daylight);

    public void FrightenFish(OwnFishEventKind kind, Vector2 at, float radius, float strength) =>
        features.OwnFish.Fish.Stimuli.PushEvent(kind, at.X, at.Y, radius, strength, features.OwnFish.Fish.Clock);

    public void DenLeft() => features.SeaBeasts.DenLeft(status.Session?.SessionId ?? 0, engine.RealTime);

    public DivuvoDarazodozHelicopter Helicopter => features.Helicopter.SeenByBeasts;

    public void CrashHelicopter(string cause) => features.Helicopter.CrashBy(cause);

    public void CrashHelicopter(string cause, Vector2 at) => features.Helicopter.CrashBy(cause, at);

    public (int Strikes, Vector2 Last)? Asteroids => features.Asteroid.Vfx is { } vfx ? (vfx.StrikesSea + vfx.StrikesShip, vfx.LastStrikePoint) : null;

    public (bool Active, int Impacts) Tsunami => (tsunami().Active, tsunami().Impacts);

    public void CountWorldStayFight() => features.AnalyticsWorld.CountDarazodozFight();

    public void CountWorldStay(string result) => features.AnalyticsWorld.CountKraken(result);

    public void AnalyticsReady() => features.AnalyticsStart.EnsureReady();

    public bool BlackHoleOwnsField(in LiftFieldRenderSpec spec) => features.Tools.Get<Tools.BlackHole.DivuvoBlackHoleTool>().Updraft.IsOurs(spec);

    public bool BeamOwnsField(in LiftFieldRenderSpec spec) => features.Helicopter.Beam.BeamField.Owns(spec);

    public void CountShipSank()
    {
        ref Meta.AnalyticsObservers.DivuvoAnalyticsShipTally.ShipLoad load = ref features.AnalyticsTally.Load;
        if (load.Active)
        {
            load.Sank = true;
        }
    }
}
