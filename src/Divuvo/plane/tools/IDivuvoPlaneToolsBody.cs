using System.Numerics;
using Divuvo.Native;

namespace Divuvo.Plane.Tools;

/// <summary>
/// The flying plane as the plane's tools reach it: whether a tool may act on it now, its height and motion, points
/// of its main piece, the flight law's tool inputs, the height lever, and the simulation commands that move the body
/// (the shared lift field and the kick). <see cref="DivuvoPlaneToolsFrame"/> answers it in the game; a test answers it
/// with a scripted plane.
/// </summary>
internal interface IDivuvoPlaneToolsBody
{
    /// <summary>Plane mode runs (the plane game), whatever the plane does.</summary>
    bool Game { get; }

    /// <summary>The plane game, the plane flying and not met the sea, the world taking tools.</summary>
    bool Ready { get; }

    /// <summary>The plane met the sea this round.</summary>
    bool Impacted { get; }

    /// <summary>The plane's centre (m) as the flight law last read it.</summary>
    Vector2 Centre { get; }

    Vector2 Velocity { get; }

    /// <summary>The engines run and are not dead.</summary>
    bool EnginesRun { get; }

    /// <summary>The flight law: the tools write its tool inputs.</summary>
    PlaneFlightLaw Law { get; }

    /// <summary>The height the lever holds, m.</summary>
    float PilotHeight { get; }

    /// <summary>Moves the height lever to the detent of this index (0 lowest).</summary>
    void LeverTo(int detent);

    /// <summary>The main piece's highest, lowest and mean point; false when it cannot be measured.</summary>
    bool Airframe(out float top, out Vector2 centre, out float lowest);

    /// <summary>The roof vertex of the main piece at a share of its drawn length; false on a plane under 10 m long.</summary>
    bool RoofAt(float along, out int vertex);

    /// <summary>Where a vertex of the main piece is drawn; false for one torn off or gone.</summary>
    bool DrawnPoint(int vertex, out Vector2 at);

    /// <summary>Where the world has a vertex of the main piece now (not where it is drawn); false for one torn off or
    /// gone.</summary>
    bool WorldPoint(int vertex, out Vector2 at) => DrawnPoint(vertex, out at);

    /// <summary>The plane's pitch (degrees, as the flight law counts it) in the pose drawn this frame.</summary>
    float DrawnPitch => Law.Pitch;

    /// <summary>The nearest drawn point of the main piece within reach, with its share of the plane's drawn length.</summary>
    bool NearestDrawn(Vector2 at, float reach, out Vector2 point, out float along);

    /// <summary>Moves the tools' lift field toward a height (at most 1.7 m per 0.2 s); false when nothing changed.</summary>
    bool FieldTo(float y, float planeX);

    /// <summary>Takes the tools' lift field down; false while a removal is still owed.</summary>
    bool FieldOff();

    /// <summary>A removal of the field was refused and is owed.</summary>
    bool FieldDropPending { get; }

    /// <summary>Asks the body the ride strength while a tool carries it (held <paramref name="hold"/> s at least), or,
    /// <paramref name="strong"/> false, the strength it flies with once that hold is over.</summary>
    void Strength(bool strong, float hold)
    {
    }

    /// <summary>Adds a push (m/s) to the plane's velocity through a fling; false when it cannot be sent now.</summary>
    bool Kick(Vector2 push);

    /// <summary>A kick was sent and the body has not taken it yet.</summary>
    bool KickOpen => false;

    /// <summary>The main flying piece's share of the plane's points (1 while it is whole).</summary>
    float MainShare => 1f;

    /// <summary>Kicks begun so far: the number of the last one (0 before any).</summary>
    int KickNumber => 0;

    /// <summary>The kick of this number is in the picture the player sees: its drag was closed by a tick the
    /// picture has reached.</summary>
    bool KickShown(int number) => false;

    /// <summary>The tick the player sees (the delayed picture's, else the newest) and the world's newest completed
    /// tick; 0 and 0 without a world.</summary>
    (ulong Presented, ulong Newest) Ticks => (0, 0);

    /// <summary>The seated passengers cheer, those far from x a little later.</summary>
    void Cheer(float fromX, float seconds);

    /// <summary>The plane's id ("p51", "f14"…; empty for the airliner or none).</summary>
    string PlaneId => string.Empty;

    /// <summary>The plane mode's round: it changes when a new round starts.</summary>
    int Round => 0;

    /// <summary>The strap point of the main piece: the lowest (belly) or highest (roof) vertex within 1.5 m of the
    /// station at a share of its drawn length, or the rearmost (tail) or foremost (nose) vertex within 1.6 m of its
    /// mean height; ties keep the earlier vertex. False on a plane under 10 m long.</summary>
    bool StrapAt(DivuvoPlaneToolsStrap strap, float along, out int vertex)
    {
        vertex = -1;
        return false;
    }

    /// <summary>The vertex of the main piece the player sees nearest to a point within reach.</summary>
    bool NearestVertex(Vector2 at, float reach, out int vertex)
    {
        vertex = -1;
        return false;
    }

    /// <summary>Where a vertex of the main piece lies in the plane's exterior picture (u, v, 0 to 1); false for one
    /// torn off, gone or without a picture point.</summary>
    bool PictureAt(int vertex, out Vector2 uv)
    {
        uv = Vector2.Zero;
        return false;
    }

    /// <summary>The storm's strength round the plane, 0 to 1 (its wind over 30 m/s; 0 while no storm runs).</summary>
    float Storm => 0f;

    /// <summary>How many points the plane's picture has (vertices 0 to this, less one).</summary>
    int PointCount => 0;

    /// <summary>The sea surface height at x (0 when unknown).</summary>
    float SeaAt(float x) => 0f;

    /// <summary>Asks the world for a setting on the plane's road; false when it could not be asked.</summary>
    bool Setting(NativeApi.SettingId id, double value) => false;

    /// <summary>One destroy disc in the plane's hull; false when refused.</summary>
    bool Dent(Vector2 at, float radius) => false;

    /// <summary>Holds the world's engine drive at <paramref name="boost"/> (1 = the engines' rating) for at least this long.</summary>
    void EngineBoostFor(float boost, float seconds)
    {
    }

    /// <summary>Runs the engines in reverse for at least this long (ended sooner once the plane is slow).</summary>
    void EngineReverseFor(float seconds)
    {
    }

    /// <summary>Gives the engines back at once: drive 1, no reversal.</summary>
    void EngineRestore()
    {
    }

    /// <summary>The engine drive a tool holds now (1 when none) and the seconds it still holds it.</summary>
    (float Boost, float For) EngineBoost => (1f, 0f);

    /// <summary>The air speed (m/s) a tool asks the pilot to fly at; NaN hands the speed back to the plane's cruise.</summary>
    void SpeedAsk(float speed)
    {
    }

    /// <summary>The cabin's passengers scatter out of it as soon as their seats are under the sea (the gold coat at
    /// sea), or wait for the flood again.</summary>
    void UnderSeaScatter(bool scatter)
    {
    }

    /// <summary>Makes the airframe solid, or ordinary again: a solid one meets the sea whole.</summary>
    void Solid(bool solid)
    {
    }

    /// <summary>The "unavailable" cue of a press that cannot act.</summary>
    void Unavailable()
    {
    }

    /// <summary>The cabin's passengers are jolted about for at least this long.</summary>
    void Jolt(float seconds)
    {
    }

    /// <summary>The cabin's passengers brace for at least this long.</summary>
    void Brace(float seconds)
    {
    }

    /// <summary>The fuselage's ends as the picture draws them (the means of its drawn tail and nose points); false
    /// when either end is not drawn.</summary>
    bool DrawnEnds(out Vector2 tail, out Vector2 nose)
    {
        tail = nose = Vector2.Zero;
        return false;
    }

    /// <summary>The plane camera's answer to the tools (close-up, hold, surge, shake, recoil, anchor framing); null
    /// where no camera frames the plane.</summary>
    Camera.DivuvoPlaneToolsCamera? Camera => null;

    /// <summary>Asks the camera to visit the passengers at the windows after a wait: false when it declines (no
    /// cabin, the zoom off), and the tool frames its own close-up instead.</summary>
    bool PeopleZoomNow(PeopleZoomMoment moment, float after) => false;
}
