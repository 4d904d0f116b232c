using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Presentation.World;
using Divuvo.Tools;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What the host gives the world features: each member one read or one call into the host's core or another family.
public sealed partial class DivuvoHost : IDivuvoWorldHost
{
    DivuvoWorldDefinition IDivuvoWorldHost.World => _world;

    bool IDivuvoWorldHost.Running => _state == AppState.Running;

    ulong? IDivuvoWorldHost.SessionId => _session?.SessionId;

    ulong IDivuvoWorldHost.Now => WorldNow;

    IDivuvoSnapshotView? IDivuvoWorldHost.Snapshot => LibraryView;

    /// <summary>The live library session's snapshot as the world reads it; null for a session without the library.</summary>
    private IDivuvoRuntimeTransport? LibraryView => _ports.Library;

    bool IDivuvoWorldHost.MayTouchWorld => MayTouchWorld;

    bool IDivuvoWorldHost.RuntimeTransport => _session?.RuntimeTransportEnabled == true;

    Vector4 IDivuvoWorldHost.SkyView() => SkyView();

    Func<float, float> IDivuvoWorldHost.SeaHeightAt => WorldSeaHeightAt;

    bool IDivuvoWorldHost.TryGetSeaY(float x, out float y) => TryGetToolSeaY(x, out y);

    EnvironmentState IDivuvoWorldHost.Environment => _session?.EnvironmentState ?? default;

    float IDivuvoWorldHost.SteadyWind => _session?.EnvironmentState.SteadyWind ?? 0f;

    bool IDivuvoWorldHost.TryGetShipBounds(out Bounds box) => TryGetShipAutoFocusBounds(out box);

    float IDivuvoWorldHost.ShipLength() => WorldShipLength();

    DivuvoShipCatalogEntry IDivuvoWorldHost.SelectedShip => SelectedShipEntry;

    DivuvoShipCatalogEntry? IDivuvoWorldHost.SelectedShipOrNull => SelectedShipEntryOrNull;

    uint IDivuvoWorldHost.SelectedNativeShip => SelectedNativeShip;

    bool IDivuvoWorldHost.TrySubmitTool(ToolCommand command) => TrySubmitWorldTool(command);

    /// <summary>A launch schedule's next time is due (its option is read on first use); used up when it is.</summary>
    bool IDivuvoWorldHost.ScheduleDue(DivuvoWorldLaunchSchedule schedule, ulong now, ulong startTick)
    {
        if (!schedule.Read && schedule.Take(ReadLaunchOption(schedule.Option)) is { } rejected)
        {
            Divuvo.Engine.Logging.Log.Warning(rejected);
        }
        return schedule.TakeDue(now, startTick);
    }

    bool IDivuvoWorldHost.PlayerHoldsWaveTool => WorldPlayerHoldsWaveTool;

    void IDivuvoWorldHost.MarkDepthDue() => _worldTideDepthDue = true;

    DivuvoWorldPresentation? IDivuvoWorldHost.Presentation => _worldPresentation;

    bool IDivuvoWorldHost.PicturesHidden => _worldPicturesHidden;

    ShaderRegistry? IDivuvoWorldHost.Shaders => _worldShaders;

    Divuvo.Engine.Resources.ResourceStore IDivuvoWorldHost.Resources => App.Resources;

    DivuvoWorldFrost? IDivuvoWorldHost.Frost => _features.Frost.Record;

    Vector4 IDivuvoWorldHost.FrostStages => _features.Frost.Stages;

    float IDivuvoWorldHost.FrostSeconds() => _features.Frost.Seconds();

    DivuvoWorldEruption? IDivuvoWorldHost.Eruption => WorldEruption;

    float IDivuvoWorldHost.EruptionGlow => WorldEruptionGlow;

    float IDivuvoWorldHost.ObjectsAmbientGlow => PresentedSkyRenderState(DivuvoNightLayer.Objects).LiveAmbientGlow;

    uint IDivuvoWorldHost.AuroraSeed => WorldAuroraSeed;

    double IDivuvoWorldHost.LaunchX => _worldLaunchX;

    DivuvoWorldReefPlacement IDivuvoWorldHost.ReefPlacement => _worldReef;

    bool IDivuvoWorldHost.ReefKeelFromTable => _worldReefKeelFromTable;

    bool IDivuvoWorldHost.AsteroidLaunchWaits => Asteroid.LaunchWaits;

    float IDivuvoWorldHost.ShipScale => WorldShipScale;

    float IDivuvoWorldHost.PlugLift => _features.Drain.PlugLift;

    float IDivuvoWorldHost.Scale => _worldScale;

    float IDivuvoWorldHost.GravityShare => WorldGravityShare;

    bool IDivuvoWorldHost.HasCamera => _worldToolInput is { HasCamera: true };

    string? IDivuvoWorldHost.ReadLaunchOption(string key) => ReadLaunchOption(key);

    void IDivuvoWorldHost.MarkHeatDue() => _worldHeatDue = true;

    void IDivuvoWorldHost.RestartHeat()
    {
        _worldHeatDue = false;
        _worldHeatSends = 0;
    }

    Divuvo.Audio.DivuvoWorldSound? IDivuvoWorldHost.Sound => WorldSound;

    bool IDivuvoWorldHost.Suspended => _suspended;

    Divuvo.Native.IDivuvoPhysicalSettingsSession? IDivuvoWorldHost.PhysicalSettings => _ports.Library;

    World.Fish.OwnFishRenderer IDivuvoWorldHost.MakeFishRenderer(EngineApp app, World.Fish.OwnFishSpeciesTable table, World.Fish.OwnFishRenderMode mode,
        Func<string, Texture2D> atlas) =>
        new(Transform, table, World.Fish.OwnFishHostFrame.Capacity, mode, World.Fish.OwnFishHostFrame.RendererSortingOrder, HostShaders(app), atlas);

    bool IDivuvoWorldHost.HighGraphicsTier => _graphicsQualityState.ResolvedTier == Divuvo.Quality.DivuvoGraphicsTier.High;

    Camera? IDivuvoWorldHost.SceneCamera => _sceneCamera;

    bool IDivuvoWorldHost.ShipTakenAway => UfoShipHidden;

    bool IDivuvoWorldHost.SeaBlast(Vector2 at, float radius, float strength) => ToolSeaBlast(at, radius, strength);

    bool IDivuvoWorldHost.Fireball(Vector2 at, float radius, bool accent) => ToolFireball(at, radius, accent);

    bool IDivuvoWorldHost.Fountain(Vector2 atSea, float height, bool sound) => ToolFountain(atSea, height, sound);

    int IDivuvoWorldHost.DeckEmberSlots => DivuvoDeckEmberFeature.Slots;

    bool IDivuvoWorldHost.LaunchDeckEmber(DivuvoWorldDeckEmbers deck, ulong tick) => _features.DeckEmbers.Launch(deck, tick);

    int IDivuvoWorldHost.LaunchReadiness() => WorldLaunchReadiness();

    bool IDivuvoWorldHost.TakesInput => _state == AppState.Running && _session is not null && _acceptInput && !_suspended;

    bool IDivuvoWorldHost.TutorialActive => _features.Tutorial.IsRunning || _features.Tutorial.Armed;

    bool IDivuvoWorldHost.CanPresent => Camera.Main is not null || App.IsHeadless;

    double IDivuvoWorldHost.StepAccumulator => _accumulator;

    ReadOnlySpan<ShipRenderVertex> IDivuvoWorldHost.RenderPoints => _session is { } session
        ? session.RenderVertices.AsSpan(0, Math.Min(session.RenderVertexCount, session.RenderVertices.Length))
        : [];

    Divuvo.Hud.DivuvoHudView? IDivuvoWorldHost.TemplateHud => TemplateHud;

    DivuvoWorldFireworks IDivuvoWorldHost.MakeFireworks(DivuvoWorldFireworkShow show) =>
        App.IsHeadless ? new DivuvoWorldFireworks(show) : new DivuvoWorldFireworks(Transform, show, HostShaders(App), App.Resources);

    Action<int, bool, float> IDivuvoWorldHost.FireworkSound => _fireworkSound ??= WorldSoundFirework;

    void IDivuvoWorldHost.FireworksHeldNoted(bool wanted, bool held) => AnalyticsFireworksHeld(wanted, held);

    void IDivuvoWorldHost.FireworksTapNoted() => AnalyticsFireworksTap();

    void IDivuvoWorldHost.FireworksDeed() => WorldHintDeed(World.Hints.DivuvoWorldHintDeed.Fireworks, null);

    // The world's own pictures (props, polar sky, seabed dressing) are hidden by the "world" layer switch.
    internal bool _worldPicturesHidden;

    // One delegate for the host's life: the world's and the ships' fireworks speak through it.
    private Action<int, bool, float>? _fireworkSound;

    private int WorldLaunchReadiness()
    {
        if (_state != AppState.Running || _session is null || _managedEmptyWorld)
        {
            return 2;
        }
        return _suspended || !_acceptInput ? 1 : 0;
    }

    int IDivuvoWorldHost.AsteroidReadiness()
    {
        int ready = WorldLaunchReadiness();
        if (ready != 0)
        {
            return ready;
        }
        if (EnsureAsteroidVfx() is not { } vfx)
        {
            return 2;
        }
        return !vfx.HasFreeSlot || AsteroidsInFlight() > 5 ? 1 : 0;
    }

    uint IDivuvoWorldHost.AsteroidFlightTicks => WorldAsteroidFlightTicks;

    bool IDivuvoWorldHost.SendAsteroid(DivuvoAsteroidAim.Aim aim) => SendAsteroid(aim);

    private int AsteroidsInFlight() => Asteroid.InFlight;

    void IDivuvoWorldHost.MeasureMeteorHudBlocks(DivuvoMeteorHudBlocks blocks)
    {
        blocks.Clear();
        if (TemplateHud is not { MainView: { } main })
        {
            return;
        }

        var screen = new Vector2(App.Input.ScreenWidth, App.Input.ScreenHeight);
        blocks.Add(main.ButtonOf(Hud.Main.DivuvoHudMainControl.Settings)?.Transform, screen);
        blocks.Add(main.ButtonOf(Hud.Main.DivuvoHudMainControl.Pause)?.Transform, screen);
        foreach (Engine.UI.RectTransform? control in WorldHintTopLeft())
        {
            blocks.Add(control, screen);
        }

        foreach (Engine.UI.RectTransform? control in WorldHintTopRight())
        {
            blocks.Add(control, screen);
        }

        blocks.Add(_features.PlaneMode.EntryKey?.Transform, screen);
    }

    bool IDivuvoWorldHost.MeteorCrossesHull(Vector2 start, Vector2 target) => Asteroid.PathCrossesHull(start, target);
}
