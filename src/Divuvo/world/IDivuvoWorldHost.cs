using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Presentation.World;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// What the world features ask of the host that runs them: the session's world and clock, the camera's view of the
/// sea, the selected ship, the wave tool's road, and the few things other families own that the world reads (the frost's
/// stages, the eruption's glow, the asteroid's flights). Read fresh on every call; a feature keeps none of it.
/// </summary>
internal interface IDivuvoWorldHost
{
    /// <summary>The session's world (the sea when none other was chosen).</summary>
    DivuvoWorldDefinition World { get; }

    /// <summary>The host runs (neither loading nor showing an error).</summary>
    bool Running { get; }

    /// <summary>The running session's id, null without one.</summary>
    ulong? SessionId { get; }

    /// <summary>The completed tick of the latest snapshot (64 a second), 0 without a session.</summary>
    ulong Now { get; }

    /// <summary>The latest coherent snapshot, for calls made outside the frame (a button, a launch option).</summary>
    IDivuvoSnapshotView? Snapshot { get; }

    /// <summary>Not suspended, and the session may take a world command now.</summary>
    bool MayTouchWorld { get; }

    /// <summary>The session runs its commands through the runtime queue (for the logs' path).</summary>
    bool RuntimeTransport { get; }

    /// <summary>The visible world: left, bottom, width, height, m.</summary>
    Vector4 SkyView();

    /// <summary>The sea's height at a session x (0 without a session): one delegate for the host's life, so passing it
    /// allocates nothing.</summary>
    Func<float, float> SeaHeightAt { get; }

    /// <summary>The sea surface the tools meet at a session x.</summary>
    bool TryGetSeaY(float x, out float y);

    /// <summary>The session's environment as it reports itself (default without a session).</summary>
    EnvironmentState Environment { get; }

    /// <summary>The session's steady wind along x, m/s.</summary>
    float SteadyWind { get; }

    /// <summary>The selected ship's box, as the camera frames it.</summary>
    bool TryGetShipBounds(out Bounds box);

    /// <summary>The selected ship's length, m (at least 1).</summary>
    float ShipLength();

    DivuvoShipCatalogEntry SelectedShip { get; }

    DivuvoShipCatalogEntry? SelectedShipOrNull { get; }

    /// <summary>The native id of the ship the world's tools aim at.</summary>
    uint SelectedNativeShip { get; }

    /// <summary>Sends a tool command on the session's road.</summary>
    bool TrySubmitTool(ToolCommand command);

    /// <summary>A launch schedule's next time is due (its option is read on first use); used up when it is.</summary>
    bool ScheduleDue(DivuvoWorldLaunchSchedule schedule, ulong now, ulong startTick);

    /// <summary>The player holds the wave tool down.</summary>
    bool PlayerHoldsWaveTool { get; }

    /// <summary>The water's depth changed: the world's settings send the bed depth again.</summary>
    void MarkDepthDue();

    /// <summary>The world's presentation (daylight, lamp, the feature pictures), null before it is made.</summary>
    DivuvoWorldPresentation? Presentation { get; }

    /// <summary>The world's own pictures are hidden.</summary>
    bool PicturesHidden { get; }

    /// <summary>The shaders of the world's pictures, null without a window.</summary>
    ShaderRegistry? Shaders { get; }

    /// <summary>The game's resources (the world's pictures load from them).</summary>
    Divuvo.Engine.Resources.ResourceStore Resources { get; }

    /// <summary>The frost record of a frost world, or null.</summary>
    DivuvoWorldFrost? Frost { get; }

    /// <summary>The frost's stages now (hull, sea, rig, icicles' growth in z).</summary>
    Vector4 FrostStages { get; }

    /// <summary>Seconds the frost has run this session.</summary>
    float FrostSeconds();

    /// <summary>The volcano's eruption record, or null.</summary>
    DivuvoWorldEruption? Eruption { get; }

    /// <summary>The crater's glow (0..1) while an eruption of this session runs.</summary>
    float EruptionGlow { get; }

    /// <summary>The light the sky gives the objects in it now.</summary>
    float ObjectsAmbientGlow { get; }

    /// <summary>The aurora's seed for this session.</summary>
    uint AuroraSeed { get; }

    /// <summary>Session x plus the world origin the ship was launched at: the zero of the world's own pictures.</summary>
    double LaunchX { get; }

    /// <summary>Where the reef was laid for the selected ship, and whether its keel came from the reef's table.</summary>
    DivuvoWorldReefPlacement ReefPlacement { get; }

    bool ReefKeelFromTable { get; }

    /// <summary>The world's scale for the selected ship, as its depths are laid (1 for the sea).</summary>
    float ShipScale { get; }

    /// <summary>How far the bath's plug is lifted (0..1).</summary>
    float PlugLift { get; }

    /// <summary>How much the world is scaled for the ship (1 for the sea).</summary>
    float Scale { get; }

    /// <summary>The world's gravity as a share of the sea's.</summary>
    float GravityShare { get; }

    /// <summary>The HUD keys a meteor's flight should not run behind, measured now; none without the main HUD.</summary>
    void MeasureMeteorHudBlocks(DivuvoMeteorHudBlocks blocks) => blocks.Clear();

    /// <summary>The straight path from start to target meets a hull more than a metre before the target.</summary>
    bool MeteorCrossesHull(Vector2 start, Vector2 target) => false;

    /// <summary>The world tool input has a camera to aim with.</summary>
    bool HasCamera { get; }

    /// <summary>A launch option's value, null when not given.</summary>
    string? ReadLaunchOption(string key);

    /// <summary>The heat changed: the world's settings send it again.</summary>
    void MarkHeatDue();

    /// <summary>A new session's heat: nothing due, nothing sent yet.</summary>
    void RestartHeat();

    /// <summary>The host is suspended (the app lost its focus or went to the background).</summary>
    bool Suspended { get; }

    /// <summary>The live session's physical settings, null without one.</summary>
    Divuvo.Native.IDivuvoPhysicalSettingsSession? PhysicalSettings { get; }

    /// <summary>Makes the fish's renderer under the host's scene object.</summary>
    Fish.OwnFishRenderer MakeFishRenderer(Divuvo.Engine.Core.EngineApp app, Fish.OwnFishSpeciesTable table, Fish.OwnFishRenderMode mode,
        Func<string, Texture2D> atlas);

    /// <summary>The graphics run at their high tier.</summary>
    bool HighGraphicsTier { get; }

    /// <summary>The scene's camera, null before it is made.</summary>
    Divuvo.Engine.Graphics.Camera? SceneCamera { get; }

    /// <summary>The saucer took the ship away this session.</summary>
    bool ShipTakenAway { get; }

    /// <summary>The world's voice (lava, eruption, splashes), null without sound.</summary>
    Divuvo.Audio.DivuvoWorldSound? Sound { get; }

    /// <summary>The tool effects the world's bombs make where they land.</summary>
    bool SeaBlast(Vector2 at, float radius, float strength);

    bool Fireball(Vector2 at, float radius, bool accent);

    bool Fountain(Vector2 atSea, float height, bool sound);

    /// <summary>The slots the deck's embers have, and one ember sent onto the deck.</summary>
    int DeckEmberSlots { get; }

    bool LaunchDeckEmber(DivuvoWorldDeckEmbers deck, ulong tick);

    /// <summary>Whether the world may launch anything now: 0 yes, 1 not now (wait), 2 not in this session (drop).</summary>
    int LaunchReadiness();

    /// <summary>The app runs a session that takes the player's input now (not suspended).</summary>
    bool TakesInput { get; }

    /// <summary>The first-run lesson runs or is armed: the world's own extras keep out of its way.</summary>
    bool TutorialActive => false;

    /// <summary>The world's pictures can be shown: a camera, or no window at all.</summary>
    bool CanPresent { get; }

    /// <summary>The part of the next tick already run, s.</summary>
    double StepAccumulator { get; }

    /// <summary>The ship's points of the last coherent snapshot, empty without a session.</summary>
    ReadOnlySpan<ShipRenderVertex> RenderPoints { get; }

    /// <summary>The template HUD the world's buttons stand on, null before it is made.</summary>
    Divuvo.Hud.DivuvoHudView? TemplateHud { get; }

    /// <summary>Makes the fireworks show's presenter (drawing nothing without a window).</summary>
    DivuvoWorldFireworks MakeFireworks(DivuvoWorldFireworkShow show);

    /// <summary>The fireworks' voice.</summary>
    Action<int, bool, float> FireworkSound { get; }

    /// <summary>The fireworks button was held or let go, or tapped: the analytics and the hints hear of it.</summary>
    void FireworksHeldNoted(bool wanted, bool held);

    void FireworksTapNoted();

    void FireworksDeed();

    /// <summary>The last asteroid left less than 0.35 s ago: the next one waits.</summary>
    bool AsteroidLaunchWaits { get; }

    /// <summary>Whether an asteroid can fly now: 0 yes, 1 not now (wait), 2 not in this session (drop).</summary>
    int AsteroidReadiness();

    /// <summary>Ticks an asteroid's own flight takes under this world's gravity.</summary>
    uint AsteroidFlightTicks { get; }

    /// <summary>Sends one aimed asteroid; false when it could not go now.</summary>
    bool SendAsteroid(DivuvoAsteroidAim.Aim aim);
}
