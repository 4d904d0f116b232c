using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Tools;
using Divuvo.Tools.AcidCloud;
using Divuvo.Tools.Annihilation;
using Divuvo.Tools.Asteroid;
using Divuvo.Tools.AttachedBombs;
using Divuvo.Tools.BlackHole;
using Divuvo.Tools.FallingLoads;
using Divuvo.Tools.Flamethrower;
using Divuvo.Tools.Host;
using Divuvo.Tools.PixelTnt;
using Divuvo.Tools.SeaMines;
using Divuvo.Tools.Ufo;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The host-run tools as other code (input, HUD, presentation, tests) reaches them: each a one-line call into the tool
// set or into a tool of it. The tools' state is their own.
public sealed partial class DivuvoHost : IDivuvoToolWorld, IDivuvoUfoHost
{
    /// <summary>The host-run tools and their fault rule.</summary>
    internal DivuvoHostToolSet Tools => _features.Tools;

    internal bool NewToolDisabled(DivuvoToolSelection selection) => Tools.Disabled(selection);

    internal void NewToolFault(DivuvoToolSelection selection, string hook, Exception? exception) => Tools.Fault(selection, hook, exception);

    /// <summary>Pixel TNT.</summary>
    internal DivuvoPixelTnt PixelTnt => Tools.Get<DivuvoPixelTnt>();

    /// <summary>The sea mines.</summary>
    internal DivuvoSeaMines SeaMines => Tools.Get<DivuvoSeaMines>();

    /// <summary>The bombs stuck on the ship.</summary>
    internal DivuvoAttachedBombs AttachedBombs => _features.AttachedBombs;

    internal static bool IsAttachmentTool(DivuvoToolSelection selection) => DivuvoAttachedBombs.IsAttachmentTool(selection);

    internal void RefreshAttachedBombCounts() => AttachedBombs.RefreshCounts();

    internal bool DetonateRcBombs() => AttachedBombs.DetonateRcBombs();

    internal bool DetonateAntiMatterBombs() => AttachedBombs.DetonateAntiMatterBombs();

    /// <summary>The tool strip's detonate key for the remote bombs.</summary>
    internal void DetonateRemoteFromAttachmentContext()
    {
        CancelAttachmentSelection();
        AttachedBombs.DetonateRcBombs();
        AttachedBombs.RefreshCounts();
    }

    /// <summary>The tool strip's detonate key for the anti-matter bombs.</summary>
    internal void DetonateAntiMatterFromAttachmentContext()
    {
        CancelAttachmentSelection();
        AttachedBombs.DetonateAntiMatterBombs();
        AttachedBombs.RefreshCounts();
    }

    private void FinishDevicePressBatch()
    {
        if (_ports.Library is { } native)
        {
            FinishBatchForDevicePress(native);
        }
    }

    internal static byte SkyByte(float value) => DivuvoToolColours.SkyByte(value);

    internal static float SkyHash(float seed, int index, float salt) => DivuvoToolColours.SkyHash(seed, index, salt);

    internal static Color32 SkyTint(System.Numerics.Vector4 lit, float r, float g, float b, float alpha) => DivuvoToolColours.SkyTint(lit, r, g, b, alpha);

    internal DivuvoAcidCloudTool AcidCloud => Tools.Get<DivuvoAcidCloudTool>();

    internal DivuvoBlackHoleTool BlackHole => Tools.Get<DivuvoBlackHoleTool>();

    internal DivuvoFlamethrowerTool Flamethrower => Tools.Get<DivuvoFlamethrowerTool>();

    internal DivuvoAnnihilationTool Annihilation => _features.Annihilation;

    /// <summary>The open black hole wants the present pass that carries its lens.</summary>
    internal bool BlackHoleLensWanted => BlackHole.LensWanted;

    internal void ApplyBlackHoleLensForCamera(Camera? camera) => BlackHole.ApplyLens(camera);

    /// <summary>The session's lift fields without the black hole's updraft, which the hole draws as its own pull.</summary>
    internal LiftFieldRenderSpec[] DarazodozFieldsShown(LiftFieldRenderSpec[] fields, uint count, out uint shown) =>
        BlackHole.Updraft.FieldsShown(fields, count, out shown);

    internal DivuvoFallingLoadsTool FallingLoads => _features.FallingLoads;

    internal DivuvoAsteroidTool Asteroid => _features.Asteroid;

    internal DivuvoUfoTool Ufo => _features.Ufo;

    /// <summary>The helicopter's frame, first of the feature frames: the saucer's ship hide and its burning walls.</summary>
    internal void UpdateHelicopterFrame() => Ufo.Frame();

    /// <summary>The saucer's burning walls, added to the ship's own flames of the source effects.</summary>
    internal Action<Divuvo.Presentation.Effects.DivuvoSourceVfxP0B> AppendUfoWallFlamesHook => Ufo.Fire.AppendWallFlamesHook;

    /// <summary>The sea surface height at x, for the asteroid's aims and strikes (0 without a session).</summary>
    internal float AsteroidSurface(float x) => Asteroid.Surface(x);

    /// <summary>Flight ticks for the current world's gravity.</summary>
    internal uint WorldAsteroidFlightTicks => Asteroid.FlightTicks;

    internal DivuvoAsteroidVfx? EnsureAsteroidVfx() => Asteroid.EnsureVfx();

    /// <summary>Sends one aimed rock: its flight, its strike and its effects.</summary>
    internal bool SendAsteroid(DivuvoAsteroidAim.Aim aim) => Asteroid.Send(aim);

    /// <summary>A session runs and takes its tool input through the runtime transport.</summary>
    internal bool RuntimeToolInputEnabled => _session is { RuntimeTransportEnabled: true };

    internal DivuvoFallingLoadWatchers FallingLoadWatchers => _features.FallingLoadWatchers;

    internal bool AnnihilationTakes(in DivuvoToolDefinition definition) => Annihilation.Takes(definition);

    internal bool AnnihilationTap(Vector2 screen) => Annihilation.Tap(screen);

    // The world as the host-run tools reach it: each member a one-line answer from the host's shared tool services.

    bool IDivuvoToolWorld.Ready => ToolWorldReady;

    bool IDivuvoToolWorld.Running => _state == AppState.Running && _session is not null && !_suspended && !_userPaused;

    int IDivuvoToolWorld.FrameCount => FrameCount;

    double IDivuvoToolWorld.RealTime => RealTime;

    IDivuvoSnapshotView? IDivuvoToolWorld.Snapshot => _ports.Library;

    ShaderRegistry? IDivuvoToolWorld.Shaders => ToolShaders();

    ResourceStore IDivuvoToolWorld.Resources => App.Resources;

    uint IDivuvoToolWorld.TargetShipId => _worldToolInput?.SelectedNativeShipId ?? 0;

    bool IDivuvoToolWorld.ScreenToWorld(Vector2 screen, out Vector2 world) => ToolScreenToWorld(screen, out world);

    Vector4 IDivuvoToolWorld.View() => SkyView();

    int IDivuvoToolWorld.HullPoints(int ship, out Vector2[] points, out bool[] member) => ToolHullPoints(ship, out points, out member);

    bool IDivuvoToolWorld.HullPointAlive(int ship, int vertex, out Vector2 point) => ToolHullPointAlive(ship, vertex, out point);

    bool IDivuvoToolWorld.HullPointNear(Vector2 at, float reach, out int ship, out int vertex, out Vector2 point) =>
        ToolHullPointNear(at, reach, out ship, out vertex, out point);

    ShipRenderVertex[]? IDivuvoToolWorld.HullVertices(int ship) => ship == 0 ? _session?.RenderVertices : _ports.Library?.SecondaryShipRenderVertices;

    bool IDivuvoToolWorld.SeaY(float x, out float y) => TryGetToolSeaY(x, out y);

    bool IDivuvoToolWorld.Dent(Vector2 at, float radius) => ToolDent(at, radius);

    bool IDivuvoToolWorld.Submit(ToolCommand command) => TrySubmitWorldTool(command);

    ulong IDivuvoToolWorld.NextGesture() => NextSkyGesture();

    void IDivuvoToolWorld.Haptic() => SkyHaptic();

    bool IDivuvoToolWorld.SeaBlast(Vector2 at, float radius, float strength) => ToolSeaBlast(at, radius, strength);

    bool IDivuvoToolWorld.Fireball(Vector2 at, float radius, bool accent) => ToolFireball(at, radius, accent);

    bool IDivuvoToolWorld.Thud(Vector2 at, float radius, bool sound) => ToolThud(at, radius, sound);

    bool IDivuvoToolWorld.Fountain(Vector2 atSea, float height, bool sound) => ToolFountain(atSea, height, sound);

    void IDivuvoToolWorld.CameraShake() => ToolCameraShake();

    float IDivuvoToolWorld.GravityShare => DivuvoWorldPhysics.GravityShare(_world);

    Vector4 IDivuvoToolWorld.Light() => ToolLight();

    bool IDivuvoToolWorld.EnsureBlastEffects() => EnsureSkyBombVfx() is not null;

    bool IDivuvoToolWorld.HasSession => _session is not null;

    bool IDivuvoToolWorld.LowTier => SkyLowTier;

    ulong IDivuvoToolWorld.CompletedTick => ToolCompletedTick();

    bool IDivuvoToolWorld.LastStuck
    {
        get => _skyLastStuck;
        set => _skyLastStuck = value;
    }

    Vector2 IDivuvoToolWorld.HullPoint(int ship, int vertex) => _skyHull[ship][vertex];

    void IDivuvoToolWorld.ForgetHullPoints() => _skyMemberFrame = -1;

    Vector2 IDivuvoToolWorld.DentPointBeside(int ship, Vector2 hull) => ToolDentPointBeside(ship, hull);

    void IDivuvoToolWorld.ResolveTarget(Vector2 tap, out Vector2 mark, out int anchorShip, out int anchorVertex) =>
        ResolveSkyTarget(tap, out mark, out anchorShip, out anchorVertex);

    bool IDivuvoToolWorld.BombLyingNear(Vector2 at) => SkyBombLyingNear(at);

    bool IDivuvoToolWorld.PlaceBomb(ToolId bomb, Vector2 at) => ToolPlaceBomb(bomb, at);

    float IDivuvoToolWorld.CameraPixelWidth() => ToolCameraPixelWidth();

    float IDivuvoToolWorld.Daylight(out Vector4 nightTint) => ToolDaylight(out nightTint);

    Divuvo.World.Beasts.DivuvoDarazodozSplash? IDivuvoToolWorld.MakeTntFireball() => MakeTntFireball();

    /// <summary>The middle of the ships' hull points in x (the fallback when there are none).</summary>
    internal float ShipMiddleX(float fallback) => ((IDivuvoToolWorld)this).ShipMiddleX(fallback);

    // What the saucer needs of the host beyond the world port.

    int? IDivuvoUfoHost.PresentedShipVertexCount => _worldPresentation?.Ship.ShipVertices.Length;

    int IDivuvoUfoHost.SessionVertexCount => _session?.RenderVertexCount ?? 0;

    void IDivuvoUfoHost.ShowShip(bool shown)
    {
        if (_worldPresentation is { } world && world.PrimaryShipHidden == shown)
        {
            world.PrimaryShipHidden = !shown;
        }
    }

    void IDivuvoUfoHost.NoteHeatKeepCut(ulong session, int vertexCount, int[] left, int[] right, float scale) =>
        NoteHeatKeepCut(session, vertexCount, left, right, scale);

    void IDivuvoUfoHost.InstallAlienFire(Func<float, float, float> alienFireAt) => _eventLights.AlienFireAt ??= alienFireAt;

    bool IDivuvoUfoHost.Bite(Vector2 at, float radius, Func<bool, bool> count)
    {
        if (_ports.Library is not { } library)
        {
            return false;
        }

        if (library.RuntimeTransportEnabled)
        {
            // One bite waits for the runtime's answer at a time; the answer counts it (OnUfoBiteReceipt).
            return _runtimeWorldQueue?.ContainsKey(DivuvoUfoTool.BiteIntent) != true
                && TryStageRuntimeWorld((RuntimeWorldIntent)DivuvoUfoTool.BiteIntent, RuntimeCommandKind.DestroyAt,
                    new RuntimeDestroyCommand { WorldX = at.X, WorldY = at.Y, WorldRadius = radius }, 0, OnUfoBiteReceipt);
        }

        return count(library.TryQueueDestroyAt(at.X, at.Y, radius));
    }

    void IDivuvoUfoHost.CountFault() => Tools.CountFault();
}
