/*
 * Answers the questions a world feature asks of its host with fixed, harmless values, so a feature
 * can be tested without a window or a simulation. Settable properties hold what a test varies, and
 * the status members derived from them follow at once. Virtual methods are the places to override;
 * the other members give constant answers. The sea is flat through both of its queries, so a
 * feature gets the same height whichever it uses.
 */
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Presentation.World;
using Divuvo.Tools;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.World;

/// <summary>The world, the host's status and the world-tool road as a world feature sees them: a running session that
/// takes input, a flat sea at 0, a fixed view, nothing drawn and every command taken. A test sets what it varies and
/// overrides the road or the ship where it needs more.</summary>
internal class WorldStandIn : IDivuvoWorldHost, IDivuvoHostStatus, IDivuvoWorldToolRoad
{
    /// <summary>The session the status hands out while <see cref="HasSession"/> holds.</summary>
    public Divuvo.Tests.Support.FakeHostSession HostSession { get; } = new();

    public DivuvoWorldDefinition World { get; set; } = DivuvoWorlds.Antarctica;
    /// <summary>
    /// Null until a test sets it, so a feature sees a running session that has no snapshot yet.
    /// </summary>
    public IDivuvoSnapshotView? Snapshot { get; set; }
    public DivuvoShipCatalogEntry? SelectedShipOrNull { get; set; }

    /// <summary>The ship's bounds; none when unset.</summary>
    public Bounds? ShipBounds { get; set; }

    public Camera? SceneCamera { get; set; }
    public AppState State { get; set; } = AppState.Running;
    public bool HasSession { get; set; } = true;
    public bool AcceptsInput { get; set; } = true;
    public bool Suspended { get; set; }
    /// <summary>
    /// False unless set, unlike the session and input switches, which start out true.
    /// </summary>
    public bool CanPresent { get; set; }

    /// <summary>
    /// The box is meaningful only when the result is true; with no bounds set it is the default
    /// box.
    /// </summary>
    public virtual bool TryGetShipBounds(out Bounds box)
    {
        box = ShipBounds ?? default;
        return ShipBounds.HasValue;
    }

    /// <summary>
    /// Read from the catalogue entry and not from ShipBounds, so a test that needs both must set
    /// both; without a ship it is 0.
    /// </summary>
    public virtual float ShipLength() => SelectedShipOrNull?.ShipSizeWidth ?? 0f;
    /// <summary>
    /// Gives null despite its type, so a test whose feature uses the fireworks must override it.
    /// </summary>
    public virtual DivuvoWorldFireworks MakeFireworks(DivuvoWorldFireworkShow show) => default!;
    /// <summary>
    /// Corner and size: x runs from -120 to 120 and y from -80 to 55, which keeps the sea line at 0
    /// in view.
    /// </summary>
    public virtual Vector4 CameraViewRect() => new(-120f, -80f, 240f, 135f);
    /// <summary>
    /// The command is accepted and dropped; override this to see what a feature sent.
    /// </summary>
    public virtual bool Submit(ToolCommand command) => true;

    public DivuvoWorldPresentation? Presentation => null;
    public bool PicturesHidden => false;
    public ShaderRegistry? Shaders => null;
    public double LaunchX => 0;
    public DivuvoWorldReefPlacement ReefPlacement => default!;
    public bool ReefKeelFromTable => false;
    public float Scale => 1f;
    public Divuvo.Native.IDivuvoPhysicalSettingsSession? PhysicalSettings => null;
    /// <summary>
    /// Not virtual, and its result is only a default value, so a feature that goes on to use the
    /// renderer cannot be tested through this class as it is.
    /// </summary>
    public Divuvo.World.Fish.OwnFishRenderer MakeFishRenderer(Divuvo.Engine.Core.EngineApp app, Divuvo.World.Fish.OwnFishSpeciesTable table,
        Divuvo.World.Fish.OwnFishRenderMode mode, Func<string, Texture2D> atlas) => default!;
    public double StepAccumulator => 0;

    /// <summary>
    /// Reached only through the interface. Turning HasSession off hides the session without
    /// replacing it, so its state is still there when it is turned on again.
    /// </summary>
    IDivuvoHostSession? IDivuvoHostStatus.Session => HasSession ? HostSession : null;
    bool IDivuvoHostStatus.ManagedEmptyWorld => false;
    bool IDivuvoHostStatus.UserPaused => false;
    bool IDivuvoHostStatus.LoadingScreenVisible => false;
    Divuvo.Screens.Loading.DivuvoLoadingScreen? IDivuvoHostStatus.LoadingScreen => null;
    bool IDivuvoHostStatus.FrameSlicedShipLoadActive => false;
    string IDivuvoHostStatus.SelectedShipId => "stand_in";
    uint IDivuvoHostStatus.SelectedNativeShipId => 0;
    bool IDivuvoHostStatus.RestartRequested => false;
    bool IDivuvoHostStatus.AtmosphereShipSunk => false;
    bool IDivuvoHostStatus.AtmosphereShipSubmerged => false;
    bool IDivuvoHostStatus.ApplicationPauseRequested => false;
    bool IDivuvoHostStatus.ApplicationFocusLost => false;
    Divuvo.Hud.DivuvoHudView? IDivuvoHostStatus.TemplateHud => null;
    /// <summary>
    /// Follows World, so the id and the definition cannot disagree; a world without an id gives an
    /// empty string.
    /// </summary>
    string IDivuvoHostStatus.WorldId => World.Id ?? "";
    string IDivuvoHostStatus.AnalyticsLoadedShipId => "none";
    Divuvo.Quality.DivuvoGraphicsQualityState IDivuvoHostStatus.GraphicsQualityState =>
        new(Divuvo.Quality.DivuvoGraphicsSelection.Auto, Divuvo.Quality.DivuvoGraphicsTier.High);

    public bool SeaY(float x, out float y)
    {
        y = 0f;
        return true;
    }

    public Func<float, float> SeaHeightAt { get; } = _ => 0f;
    /// <summary>
    /// The effects answer false and do nothing, so a feature takes its path for an effect that did
    /// not happen.
    /// </summary>
    public bool SeaBlast(Vector2 at, float radius, float strength) => false;
    public bool Fireball(Vector2 at, float radius, bool accent) => false;
    public bool Fountain(Vector2 atSea, float height, bool sound) => false;
    public uint TargetShipId => 0;
    public bool HasCamera => false;
    public bool PlayerHoldsWaveTool => false;
}
