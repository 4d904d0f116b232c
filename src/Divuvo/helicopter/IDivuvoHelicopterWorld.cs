using Divuvo.Features;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Raylib_cs;

namespace Divuvo.Helicopter;

/// <summary>
/// What the helicopter asks of the features beside it, each answered by its owner: the engine's keys and frame count,
/// the host's loading screen and selected ship, the world tools' shaders and destroy discs, the falling loads its
/// parcels join, the crew its pilot and its wrecks' blasts reach, the saucer tool its buttons drive, the sea beasts'
/// hold on the camera and the plane's keys its call button stands beside.
/// </summary>
internal interface IDivuvoHelicopterWorld
{
    /// <summary>A session runs in the running state.</summary>
    bool Running { get; }

    /// <summary>A hard hit of the helicopter's tool shakes the camera, unless a shake began less than a second ago.</summary>
    void ShakeCameraForHelicopter()
    {
    }

    /// <summary>The tool in the player's hand.</summary>
    DivuvoToolSelection SelectedTool { get; }

    /// <summary>The empty world, the first-run lesson, or a plane in flight (its short tool list has no helicopter):
    /// no helicopter is wanted.</summary>
    bool HelicopterBarred { get; }

    /// <summary>The HUD lets the helicopter's buttons show: it stands, shown, with no full-screen page open, not
    /// holding the world's input, not watching and with the session ready.</summary>
    bool HelicopterControlsAllowed => true;

    /// <summary>The call button waits with the plane's entry key it stands beside (until the lesson's closing card is
    /// gone), so neither key moves under the mouse as the other comes.</summary>
    bool CallKeyHeld => false;

    /// <summary>The bounds the camera frames the ship by (its main piece, not the wreckage it left behind); false
    /// while there are none.</summary>
    bool ShipFocusBounds(out Bounds box)
    {
        box = default;
        return false;
    }

    /// <summary>A fresh gesture id from the input router's space for a gesture the helicopter makes itself; 0 when none
    /// can be had.</summary>
    ulong NextGesture() => 0;

    /// <summary>Submits a world tool command the helicopter made itself, on either road (false when refused).</summary>
    bool SubmitTool(Divuvo.Native.NativeApi.ToolCommand command) => false;

    /// <summary>The player's own drag-held grip is set up or still ending, or a world-tool gesture is under way: the
    /// claw may not lay a circle of its own.</summary>
    bool DragHeldBusy => false;

    /// <summary>The host's drag-held grip (the player's or the claw's) as the world holds it now: set up (prepared),
    /// and its last release still waiting for the world's answer (terminal pending).</summary>
    (bool Prepared, bool Pending) DragHeldFlags => (false, false);

    /// <summary>The claw let go of the press that laid its grip circle: the host's drag-held state waits for the
    /// world's answer, as it does after a finger's.</summary>
    void DragHeldSetupReleased(ulong gesture)
    {
    }

    /// <summary>The claw let go of its grip: the host's drag-held state is cleared and its circle hidden.</summary>
    void ClearDragHeld()
    {
    }

    /// <summary>Frames begun since start-up.</summary>
    int FrameCount { get; }

    bool KeyHeld(KeyboardKey key);

    bool KeyPressed(KeyboardKey key);

    bool LoadingScreenVisible { get; }

    /// <summary>The selected ship's id in the library.</summary>
    uint SelectedShipId => 0;

    ShaderRegistry? Shaders { get; }

    /// <summary>One destroy disc of the world at a world point, on either road (false when the world refused it).</summary>
    bool Dent(Vector2 at, float radius);

    /// <summary>A parcel falls from a world point with the helicopter's velocity (false when the world refuses it).</summary>
    bool DropParcel(Vector2 world, Vector2 velocity);

    /// <summary>Where the falling loads show a parcel within <paramref name="within"/> metres of
    /// <paramref name="near"/> (the first one they hold), false while they show none there.</summary>
    bool ParcelShownNear(Vector2 near, float within, out Vector2 at)
    {
        at = default;
        return false;
    }

    /// <summary>The pilot of a crashed helicopter bails out: one crew doll dropped at a world point, in the orange of
    /// the helicopter's crews or the tint given (false without a crew world or with dolls switched off).</summary>
    bool DropPilot(Vector2 at, Vector2 velocity, Color32? tint = null);

    /// <summary>A wreck blew up at a world point: its blast throws the crew dolls within the radius and kills those
    /// close to it.</summary>
    void BlastAmongCrew(Vector2 at, float radius);

    /// <summary>The saucer's beam and laser buttons (or keys) held this frame.</summary>
    void SaucerButtons(bool beam, bool laser);

    /// <summary>Where a press on the world wants the saucer's hatch, or null while none holds it.</summary>
    Vector2? SaucerGoal => null;

    /// <summary>A kraken the saucer pulls against caps its height (false: no cap).</summary>
    bool KrakenUfoCeiling(out float ceiling)
    {
        ceiling = float.PositiveInfinity;
        return false;
    }

    /// <summary>The winning kraken drags the saucer down to the ship.</summary>
    bool KrakenDragsUfo => false;

    /// <summary>A parcel from the bay was handed to the falling loads at a world point (the kraken watches for one
    /// dropped on its head).</summary>
    void ParcelHandedOver(Vector2 at)
    {
    }

    /// <summary>The current world keeps this kind out (the open sea keeps none out); its id names it in the log.</summary>
    bool KindHiddenHere(string kindId) => false;

    /// <summary>The current world's id.</summary>
    string WorldId => "";

    /// <summary>A helicopter of a kind arrived: its flight starts (one still open ends as a new flight).</summary>
    void FlightBegun(string kindId)
    {
    }

    /// <summary>A load left the bay during the flight; <paramref name="overShip"/> when it fell over the ship.</summary>
    void FlightDrop(bool overShip)
    {
    }

    /// <summary>The flight ended: "ship", "dismissed", "left", "quit" or the cause of its crash.</summary>
    void FlightEnded(string result, string kindId)
    {
    }

    /// <summary>The saucer's laser, whose heat-ray gesture it opens itself; null before the world tools are built.</summary>
    IDivuvoEngineGesture? SaucerLaser => null;

    /// <summary>The saucer tool's own pictures drawn with the saucer's body; null before the world tools are built.</summary>
    IDivuvoSaucerPictures? SaucerPictures => null;

    /// <summary>Plane mode's drawings through a helicopter view; null before plane mode is built.</summary>
    IDivuvoPlanePasses? PlanePasses => null;

    /// <summary>The ship's material, whose scene light the helicopter and its parcels are lit with; none before a
    /// world is presented.</summary>
    Divuvo.Engine.Graphics.Material? ShipMaterial => null;

    /// <summary>The lamp's spot the ship is lit by (x, y and radius in camera pixels, on while w is 1).</summary>
    Vector4 LampSpot => new(0f, 0f, 1f, 0f);

    /// <summary>The saucer's beam and laser let go (every gesture is being cancelled).</summary>
    void SaucerLetGo()
    {
    }

    /// <summary>The ship the saucer swallowed stays hidden in this session: nothing of it may be sensed.</summary>
    bool SwallowedShipHidden => false;

    /// <summary>What a held load weighs here against the sea worlds: 1 on the sea, less on the moon.</summary>
    float LoadGravity => 1f;

    /// <summary>The saucer's laser burns the ship's hull now.</summary>
    bool SaucerLaserOnShip => false;

    /// <summary>The saucer is eating a ship now.</summary>
    bool SaucerEating => false;

    /// <summary>What the saucer's rim lights show: the laser's charge and the mouth's escalation.</summary>
    DivuvoSaucerRim SaucerRim => DivuvoSaucerRim.None;

    /// <summary>The saucer's beam and laser loops: how much of each shows and its pitch.</summary>
    (float Beam, float BeamPitch, float Laser, float LaserPitch) SaucerVoices => (0f, 1f, 0f, 1f);

    /// <summary>A sea beast's fight holds the camera: the megalodon's attack run or the kraken's grip.</summary>
    bool BeastFightHoldsCamera { get; }

    /// <summary>A sea beast is at the ship: the megalodon out of its den and about, or the kraken rising, gripping,
    /// dragging a half or taking the ship. The helicopter then parks and is recalled no lower than well clear of the
    /// water they break.</summary>
    bool BeastsAtTheShip => false;

    /// <summary>The HUD the helicopter's buttons and dock live in, or null while none is installed.</summary>
    Hud.DivuvoHudView? Hud { get; }

    /// <summary>The rightmost of the plane's keys along the top left, or null while none shows: the parked
    /// helicopter keeps under the top row's keys.</summary>
    Engine.UI.RectTransform? CallNeighbour { get; }

    /// <summary>The key of the row right of the Ships key the call button stands right of: the first that shows of
    /// the world's own key, the fireworks key, the shipyard tile and the worlds key; null while none does.</summary>
    Engine.UI.RectTransform? RowNeighbour => null;

    /// <summary>The world's commands go through the owned runtime's queues.</summary>
    bool RuntimeTransport => false;

    /// <summary>The game is suspended (in the background).</summary>
    bool Suspended => false;

    /// <summary>The wave driver's last release still waits for the world's answer.</summary>
    bool WaveDriverPending => false;

    /// <summary>The world's drain holds the sea.</summary>
    bool WorldDrainHeld => false;

    /// <summary>The hollow let go of the sea: the wave driver's release waits for the world's answer when the
    /// session took it directly (<paramref name="awaitAnswer"/>), and the wave's release is heard.</summary>
    void HollowReleased(bool awaitAnswer)
    {
    }
}
