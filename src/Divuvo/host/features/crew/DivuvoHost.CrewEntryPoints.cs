using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Helicopter;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The crew dolls' entry points on the host and what the crew reads of it (its shaders, the light and the ship); the
// dolls themselves are the crew feature, which reads the rest from its neighbours.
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

    /// <summary>The airliner's passengers as its cabin sees them, in one line.</summary>
    internal string PlanePeopleSummary => _features.PlanePeople.Summary(CrewDollWorld, _features.CrewDolls.Milliseconds, _features.PlaneDamage.Scorch.ScorchedPoints);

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

    public bool CrewDollsEnabled => _features.CrewDolls.Enabled;

    public void CrewDollsSetEnabled(bool enabled) => _features.CrewDolls.SetEnabled(enabled);

    internal double ResolveCrewDollClock() => FrameSnapshot is { } snapshot ? _features.CrewDolls.ResolveClock(snapshot) : _features.CrewDolls.Clock.Last;

    public static bool SeenRecently(Vector4[] recent, float x, float y, double now, float distance, float seconds) =>
        DivuvoCrewDollsFeature.SeenRecently(recent, x, y, now, distance, seconds);

    public static void Remember(Vector4[] recent, float x, float y, double now) => DivuvoCrewDollsFeature.Remember(recent, x, y, now);

    public string CrewDollShipId => SelectedShipEntry.Id ?? string.Empty;

    ShaderRegistry? IDivuvoCrewHost.CrewShaders => App is { IsHeadless: false } app ? HostShaders(app) : null;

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

            if (_features.PlaneFlight.Game)
            {
                // The airliner's passengers sit in the gloom of a cloud deck while the plane flies through it.
                ambient = Plane.DivuvoPlaneAirLayers.CabinDaylight(ambient, MathF.Max(0f, _features.PlaneMode.Law.Cy));
            }

            return new DivuvoCrewDollRenderer.Light(ambient, night, _worldToolInput?.LampSpot ?? DivuvoWorldToolInput.LampOff);
        }
    }

    /// <summary>The crew counter's capsule, which the notice plate and the world hints keep clear of; null without it.</summary>
    internal Engine.UI.RectTransform? CrewDollCounterCapsule => _features.CrewDolls.Counter is { Shown: true } counter ? counter.Capsule : null;

    /// <summary>The screenshot key while it shows (the falling meteors keep clear of it); null otherwise.</summary>
    internal Engine.UI.RectTransform? CrewDollCameraButton =>
        TemplateHud?.Shell?.ShotButton is { GameObject.ActiveInHierarchy: true } shot ? shot.Transform as Engine.UI.RectTransform : null;

    string IDivuvoCrewHost.CrewDollShipId => CrewDollShipId;
}
