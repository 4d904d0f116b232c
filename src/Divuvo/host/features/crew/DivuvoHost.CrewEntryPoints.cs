using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Helicopter;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The crew dolls' entry points on the host and what the crew reads of it; the dolls themselves are the crew feature.
public sealed partial class DivuvoHost : IDivuvoCrewHost
{
    internal DivuvoCrewDollsFeature CrewDolls => _features.CrewDolls;

    /// <summary>The crowd, or null before one was made.</summary>
    internal DivuvoCrewDollWorld? CrewDollWorld => _features.CrewDolls.World;

    public void DropDollAtScreen(Vector2 screen) => _features.CrewDolls.DropDollAtScreen(screen);

    /// <summary>The person tool let go: a doll drops there, or in the tool's second mode the placed person goes there.</summary>
    private void PersonToolReleased(Vector2 screen)
    {
        if (_worldToolInput?.AlternateToolActive == true)
        {
            _features.CrewDolls.PlacePersonAtScreen(screen, _ports.Commands, FrameSnapshot, SelectedNativeShip);
            return;
        }

        DropDollAtScreen(screen);
    }

    public bool DropDollAtWorld(float x, float y) => _features.CrewDolls.DropDollAtWorld(x, y);

    internal bool SpawnCrewDollAt(Vector2 world, Vector2 velocity, Color32 tint, bool vest = false) => _features.CrewDolls.SpawnAt(world, velocity, tint, vest);

    internal void CrewDollsObserveTool(ToolId tool, ToolPhase phase, Vector2 world, float radius) => _features.CrewDolls.ObserveTool(tool, phase, world, radius);

    /// <summary>The crew line of a closing report window (and the passengers' line in an aircraft's cabin), then a new
    /// crew window.</summary>
    private void RecordCrewDollDiagnostics(IDivuvoHostSession session) => _features.CrewDolls.RecordDiagnostics(session.SessionId, PlaneGame);

    void IDivuvoCrewHost.AddCrewToolHazards(DivuvoCrewDollHazards hazards) => _features.Tools.AddHazards(hazards);

    bool IDivuvoCrewHost.CrewSaucerBeam(out Vector2 mouth, out Vector2 foot, out float halfWidth, out float level) =>
        _features.Ufo.BeamShown(out mouth, out foot, out halfWidth, out level);

    bool IDivuvoCrewHost.CrewHelicopterLow(out Vector2 under, out float reach)
    {
        DivuvoHelicopter heli = _features.Helicopter;
        under = default;
        reach = 10f * heli.Scale;
        if (heli.State is not (DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying or DivuvoHelicopterState.Parked))
        {
            return false;
        }

        Vector2 at = heli.Flight.Position;
        float top = heli.Ship.ShipTopAt(at.X);
        under = new Vector2(at.X, top + 1f);
        return float.IsFinite(top) && at.Y - heli.Kind.SkidDepth * heli.Scale - top < reach;
    }

    void IDivuvoCrewHost.CrewCabinBeforeStep(DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs, IDivuvoSnapshotView snapshot, double clock, float dt) =>
        _features.PlanePeople.BeforeStep(world, inputs, snapshot, clock, dt);

    /// <summary>The airliner's passengers as its cabin sees them, in one line.</summary>
    internal string PlanePeopleSummary => _features.PlanePeople.Summary(CrewDollWorld, _features.CrewDolls.Milliseconds, _features.PlaneDamage.Scorch.ScorchedPoints);

    bool IDivuvoCrewHost.TryWriteCrewCabinSummary(Span<char> destination, out int written) =>
        _features.PlanePeople.TryWriteSummary(destination, CrewDollWorld, _features.CrewDolls.Milliseconds, _features.PlaneDamage.Scorch.ScorchedPoints, out written);

    /// <summary>The texture coordinate of each render vertex, for the points drawn this frame.</summary>
    internal Vector2[] CrewDollDrawnLayout =>
        DivuvoCrewDollDeck.DrawnLayout(FrameSnapshot is { } snapshot ? snapshot.ShipPoints(0) : default, _worldPresentation?.Ship.ShipVertices.Length ?? 0);

    internal Plane.DivuvoPlanePeople PlanePeople => _features.PlanePeople;

    /// <summary>The middle of the passengers afloat after a crash, the sea there and how many float (at least three).</summary>
    internal bool PlanePeopleAfloat(out float x, out float sea, out int count) => _features.PlanePeople.Afloat(CrewDollWorld, out x, out sea, out count);

    /// <summary>The cabin had passengers and none sits in a seat any more.</summary>
    internal bool PlanePeopleAllOut => Plane.DivuvoPlanePeople.AllOut(CrewDollWorld);

    /// <summary>Who is outside the cabin in the air or deep under the sea, up to <paramref name="most"/> of them.</summary>
    internal string QaPlaneOutsideReport(int most) => Plane.DivuvoPlanePeople.OutsideReport(CrewDollWorld, _features.CrewDolls.Inputs, most);

    bool IDivuvoCrewHost.CrewPlaneDiving => PlaneGame && _features.PlaneMode is { Flying: true, Law: { } law } && (law.Pitch < -15f || law.Vy < -12f);

    public bool CrewDollsEnabled => _features.CrewDolls.Enabled;

    public void CrewDollsSetEnabled(bool enabled) => _features.CrewDolls.SetEnabled(enabled);

    internal double ResolveCrewDollClock() => FrameSnapshot is { } snapshot ? _features.CrewDolls.ResolveClock(snapshot) : _features.CrewDolls.Clock.Last;

    public static bool SeenRecently(Vector4[] recent, float x, float y, double now, float distance, float seconds) =>
        DivuvoCrewDollsFeature.SeenRecently(recent, x, y, now, distance, seconds);

    public static void Remember(Vector4[] recent, float x, float y, double now) => DivuvoCrewDollsFeature.Remember(recent, x, y, now);

    public string CrewDollShipId => SelectedShipEntry.Id ?? string.Empty;

    bool IDivuvoCrewHost.CrewWorldRunning => _state == AppState.Running && _session is not null && !ShipyardWorldHidden;

    bool IDivuvoCrewHost.TryCrewScreenToWorld(Vector2 screen, out Vector2 world)
    {
        world = default;
        return _worldToolInput is { } input && input.TryScreenToWorld(screen, out world);
    }

    ShaderRegistry? IDivuvoCrewHost.CrewShaders => App is { IsHeadless: false } app ? HostShaders(app) : null;

    bool IDivuvoCrewHost.CrewOnRuntime => _session is { RuntimeTransportEnabled: true };

    bool IDivuvoCrewHost.CrewSuspended => _suspended;

    double IDivuvoCrewHost.CrewStepAccumulator => _accumulator;

    double IDivuvoCrewHost.CrewRealTime => RealTime;

    DivuvoCrewDollRenderer.Light IDivuvoCrewHost.CrewLight
    {
        get
        {
            SkyRenderState sky = FrameSnapshot?.SkyRenderState ?? default;
            float ambient = sky.StructSize == 0 ? 1f : Math.Clamp(1f - 0.85f * sky.StarFade, 0.15f, 1f);
            var night = new Vector3(sky.EffectiveMoonlightR, sky.EffectiveMoonlightG, sky.EffectiveMoonlightB);
            if (!(night.X + night.Y + night.Z > 0.05f))
            {
                night = new Vector3(0.55f, 0.62f, 0.9f);
            }

            return new DivuvoCrewDollRenderer.Light(ambient, night, _worldToolInput?.LampSpot ?? DivuvoWorldToolInput.LampOff);
        }
    }

    bool IDivuvoCrewHost.CrewPlaneGame => PlaneGame;

    Hud.DivuvoHudView? IDivuvoCrewHost.CrewHud => TemplateHud is { MainView: not null } hud ? hud : null;

    int IDivuvoCrewHost.CrewFrame => FrameCount;

    /// <summary>The crew counter's capsule, which the notice plate and the world hints keep clear of; null without it.</summary>
    internal Engine.UI.RectTransform? CrewDollCounterCapsule => _features.CrewDolls.Counter is { Shown: true } counter ? counter.Capsule : null;

    string IDivuvoCrewHost.CrewDollShipId => CrewDollShipId;

    bool IDivuvoCrewHost.ReadCrewDollsEnabled() =>
        (EngineApp.Current?.Preferences.GetInt(DivuvoCrewDollsFeature.EnabledKey, 1) ?? 1) != 0;

    void IDivuvoCrewHost.StoreCrewDollsEnabled(bool enabled)
    {
        if (EngineApp.Current is { } app)
        {
            app.Preferences.SetInt(DivuvoCrewDollsFeature.EnabledKey, enabled ? 1 : 0);
            app.Preferences.Save();
        }
    }
}
