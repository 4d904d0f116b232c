using System.Numerics;
using Divuvo.Common;
using Divuvo.Crew;
using Divuvo.Engine.Core;
using Divuvo.Features;
using Divuvo.Helicopter;

namespace Divuvo.Host;

/// <summary>What the crew dolls ask of the features beside them, answered by whoever owns each: the host's status for
/// the running world and its road, the yard for a hidden world, the world tools for the screen's mapping, the engine
/// for the clock and the frame, the world for its step, the HUD for the counter, the host-run tools for their lit
/// bombs, the saucer, the helicopter, plane mode with its flight, the passengers and the scorch for the cabin, and the
/// app's store for the switch. The features are read on each call: the tools, the saucer, the helicopter and the plane
/// are built after the crew.</summary>
internal sealed class DivuvoCrewNeighbours(DivuvoFeatureSet features, DivuvoEngineServices engine, IDivuvoHostStatus status,
    World.IDivuvoWorldHost world, Hud.IDivuvoHudSource hud) : IDivuvoCrewNeighbours
{
    public bool CrewWorldRunning => status is { State: AppState.Running, Session: not null } && !features.ShipyardFlow.WorldHidden;

    public bool TryCrewScreenToWorld(Vector2 screen, out Vector2 world) => features.ToolWorld.SkyScreenToWorld(screen, out world);

    public bool CrewOnRuntime => status.Session is { RuntimeTransportEnabled: true };

    public bool CrewSuspended => status.Suspended;

    public double CrewRealTime => engine.RealTime;

    public double CrewStepAccumulator => world.StepAccumulator;

    public bool CrewPlaneGame => features.PlaneFlight.Game;

    public int CrewFrame => engine.FrameCount;

    public Hud.DivuvoHudView? CrewHud => hud.TemplateHud is { MainView: not null } shown ? shown : null;

    public void AddCrewToolHazards(DivuvoCrewDollHazards hazards) => features.Tools.AddHazards(hazards);

    public bool CrewSaucerBeam(out Vector2 mouth, out Vector2 foot, out float halfWidth, out float level) =>
        features.Ufo.BeamShown(out mouth, out foot, out halfWidth, out level);

    public bool CrewHelicopterLow(out Vector2 under, out float reach)
    {
        DivuvoHelicopter heli = features.Helicopter;
        under = default;
        reach = 0f;
        if (heli.State is not (DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying or DivuvoHelicopterState.Parked))
        {
            return false;
        }

        reach = 10f * heli.Scale;

        Vector2 at = heli.Flight.Position;
        float top = heli.Ship.ShipTopAt(at.X);
        under = new Vector2(at.X, top + 1f);
        return float.IsFinite(top) && at.Y - heli.Kind.SkidDepth * heli.Scale - top < reach;
    }

    public bool CrewPlaneDiving => features.PlaneFlight.Game && features.PlaneMode is { Flying: true, Law: { } law } && (law.Pitch < -15f || law.Vy < -12f);

    public void CrewCabinBeforeStep(DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs, IDivuvoSnapshotView snapshot, double clock, float dt) =>
        features.PlanePeople.BeforeStep(world, inputs, snapshot, clock, dt);

    public bool TryWriteCrewCabinSummary(Span<char> destination, out int written) =>
        features.PlanePeople.TryWriteSummary(destination, features.CrewDolls.World, features.CrewDolls.Milliseconds,
            features.PlaneDamage.Scorch.ScorchedPoints, out written);

    public bool ReadCrewDollsEnabled() => (EngineApp.Current?.Preferences.GetInt(DivuvoCrewDollsFeature.EnabledKey, 1) ?? 1) != 0;

    public void StoreCrewDollsEnabled(bool enabled)
    {
        if (EngineApp.Current is { } app)
        {
            app.Preferences.SetInt(DivuvoCrewDollsFeature.EnabledKey, enabled ? 1 : 0);
            app.Preferences.Save();
        }
    }
}
