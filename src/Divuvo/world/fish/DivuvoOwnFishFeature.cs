using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Common;
using Divuvo.Crew;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Quality;
using Divuvo.World.Beasts;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Fish;

/// <summary>
/// The game's own fish: reset on a new session, fed from the frame's snapshot and the camera, advanced and drawn once a
/// late frame. The world decides how many live there, whether its body of water holds them and where its deep-water
/// species keep below.
/// </summary>
internal sealed class DivuvoOwnFishFeature : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoEngineServices _engine;
    private readonly DivuvoReefFeature _reef;
    private readonly DivuvoSeaBeasts _beasts;
    private readonly Func<DivuvoCrewDollWorld?> _crewDolls;
    private readonly Func<DivuvoGraphicsTier> _tier;
    private readonly Func<SkyRenderState> _sky;
    private readonly OwnFishHostFrame _fish = new();

    // The owned runtime's presented tick, run on from its last publication in real time as the crew's is.
    private readonly DivuvoCrewDollClock _runtimeTicks = new();
    private OwnFishRenderer? _renderer;
    private Texture2D? _atlas;
    private long _simTicks, _renderTicks, _gatherTicks, _frames;
    private long _heapGrowth;
    private ulong _windowStepsStart;
    private float _faunaScale = 1f;
    private DivuvoWorldDefinition? _maskWorld;
    private ulong _mask;
    private OwnFishSettingsSession? _settings;
    private bool _hadSwimmers;

    /// <param name="crewDolls">The crew dolls, whose dolls in the water the fish come to look at; none before the crew is made.</param>
    /// <param name="tier">The graphics tier in force (the atlas's sharpness follows it).</param>
    /// <param name="sky">The sky as the objects in it are lit now.</param>
    public DivuvoOwnFishFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, DivuvoEngineServices engine, DivuvoReefFeature reef,
        DivuvoSeaBeasts beasts, Func<DivuvoCrewDollWorld?> crewDolls,
        Func<DivuvoGraphicsTier> tier, Func<SkyRenderState> sky)
    {
        _host = host;
        _status = status;
        _engine = engine;
        _reef = reef;
        _beasts = beasts;
        _crewDolls = crewDolls;
        _tier = tier;
        _sky = sky;
    }

    /// <summary>The fish's own state: their world, stimuli, clock and budget.</summary>
    public OwnFishHostFrame Fish => _fish;

    public OwnFishRenderer? Renderer => _renderer;

    /// <summary>The physical settings as the settings panel sees them: the live session's, with the fish budget in place
    /// of the library's fish population. None while there is no live session.</summary>
    public Divuvo.Native.IDivuvoPhysicalSettingsSession? PhysicalSettings =>
        _host.PhysicalSettings is null ? null : _settings ??= new OwnFishSettingsSession(() => _host.PhysicalSettings, _fish);

    /// <summary>How much larger than life the safe presentation draws the fauna (the settings set it).</summary>
    public float FaunaScale
    {
        get => _faunaScale;
        set => _faunaScale = value;
    }

    private DivuvoWorldFish? WorldFish => _host.World is { IsSea: false, Fish: { } fish } ? fish : null;

    /// <summary>The world hides the fish layer: no fish live there.</summary>
    public bool WorldHides => !_host.World.IsSea && (_host.World.HiddenLayers & DivuvoWorldLayers.Fish) != 0;

    /// <summary>The world's share of the player's fish budget.</summary>
    public int WorldBudget(int budget) => OwnFishHostFrame.WorldFishBudget(budget, _host.World.IsSea, WorldFish?.Share);

    public void Update()
    {
        _fish.ReadOwnFishOptions(key => DivuvoLaunchOptions.Read(key, out _));
        if (_status.SessionId() is null || _host.Snapshot is not { } snapshot || !_status.Running())
        {
            return;
        }

        Camera? camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        // What the fish frame adds to the managed heap, from here to its end (the frame runs on this one thread).
        long heapStart = GC.GetAllocatedBytesForCurrentThread();
        long gatherStart = Stopwatch.GetTimestamp();
        OwnFishWorld world = _fish.EnsureWorld();
        EnsureRenderer();
        // Reset here, not in BeginSession: the new fish are laid out from the new session's snapshot (its origin and
        // recentre count) and the world's budget, which only the frame has; the ids compared are the snapshot's own.
        if (snapshot.SessionId != _fish.WorldSession)
        {
            int budget = WorldHides ? 0 : WorldBudget(_fish.Budget);
            _fish.ResetForSession(snapshot.SessionId, budget, (float)snapshot.WorldOriginX, snapshot.WorldRebaseCount);
            _runtimeTicks.Reset();
        }

        ulong completedTick = snapshot.SnapshotInfo.Stamp.CompletedTick;
        bool runtime = _status.RuntimeTransport();
        double runtimeTicks = runtime ? _runtimeTicks.RuntimeTickTime(completedTick, _engine.RealTime, _status.Suspended) : 0.0;
        _fish.ResolveClock(runtime, runtimeTicks, _status.Suspended, completedTick, _host.StepAccumulator);
        GatherStimuli(snapshot, camera);
        if (_fish.CameraCut)
        {
            world.Reset(world.Seed, world.Budget);
        }

        long simStart = Stopwatch.GetTimestamp();
        world.Advance(_fish.Clock, _fish.Stimuli);
        long renderStart = Stopwatch.GetTimestamp();
        _renderer?.SetHidden(WorldHides);
        if (_renderer is not null && !WorldHides)
        {
            _renderer.Render(world, RenderContext(), _fish.VisibleBounds());
        }

        long end = Stopwatch.GetTimestamp();
        _gatherTicks += simStart - gatherStart;
        _simTicks += renderStart - simStart;
        _renderTicks += end - renderStart;
        _frames++;
        long growth = GC.GetAllocatedBytesForCurrentThread() - heapStart;
        if (growth > 0)
        {
            _heapGrowth += growth;
        }
    }

    /// <summary>The light and water the fish are drawn in this frame.</summary>
    public OwnFishRenderContext RenderContext() => OwnFishRenderContext.Resolve(_tier(), _sky(), _fish.Stimuli, _fish.Clock, _faunaScale);

    private void EnsureRenderer()
    {
        if (_renderer is not null || EngineApp.Current is not { IsHeadless: false } app)
        {
            return;
        }

        CreateRenderer(app);
    }

    // Kept apart from the per-frame check: the atlas loader captures the app, and a capturing lambda's closure is
    // allocated on entry to the method that declares it, even on the frames that return early.
    private void CreateRenderer(EngineApp app)
    {
        OwnFishSpeciesTable table = _fish.Table ?? OwnFishSpeciesTable.Load();
        _renderer = _host.MakeFishRenderer(app, table, _fish.RenderMode, path => _atlas ??= Texture2D.Load(app.Resources, path));
    }

    /// <summary>The world recentred: every fish and remembered place of the session's fish moves with it, and the fish
    /// note the origin and the recentre they followed.</summary>
    void IDivuvoFeature.Rebase(float offsetX)
    {
        // A recentre that comes before the fish have laid out the new session's shoals has nothing of theirs to move.
        if (_fish.World is not { } world || _host.Snapshot is not { } snapshot || snapshot.SessionId != _fish.WorldSession)
        {
            return;
        }

        _fish.LastOriginX = (float)snapshot.WorldOriginX;
        _fish.LastRebaseCount = snapshot.WorldRebaseCount;
        if (float.IsFinite(offsetX) && offsetX != 0f)
        {
            world.Rebase(offsetX);
            _fish.Stimuli.ApplyRebase(offsetX);
            _fish.RebaseCamera(offsetX);
        }
    }

    /// <summary>Fish swim in the world's body of water, keep its deep-water species below its deep line, and a shoal
    /// lives on the porch of the megalodon's den.</summary>
    public void ApplyWorldRules()
    {
        DivuvoWorldFish? fish = WorldFish;
        ApplyDenResidents(fish);
        if (fish is null || fish.DeepWaterSpecies.Length == 0)
        {
            _fish.ApplyWorldRules(fish?.BodyInWater ?? false, SafeScale(), 0, float.NaN);
            return;
        }

        _fish.ApplyWorldRules(fish.BodyInWater, SafeScale(), DeepMask(fish), DeepWater(fish));
    }

    /// <summary>The den's residents: a shoal that keeps to the porch before the megalodon's den and slips into its
    /// mouth while the shark has just swum out. The mouth's hiding place lies a few metres toward the open water, so
    /// the hidden fish stay clear of the rock.</summary>
    private void ApplyDenResidents(DivuvoWorldFish? fish)
    {
        OwnFishStimuli st = _fish.Stimuli;
        st.HomeActive = false;
        if (fish is null || _host.World.Beasts?.DarazodozDen is not { PorchRadius: > 0f } den)
        {
            return;
        }

        double origin = _host.Snapshot?.WorldOriginX ?? 0.0;
        st.HomeX = (float)(den.Porch.X - origin);
        st.HomeY = -den.Porch.Y;
        st.HideX = (float)(den.Mouth.X + (den.Facing >= 0f ? 4f : -4f) - origin);
        st.HideY = -den.Mouth.Y;
        st.HomeRadius = den.PorchRadius;
        st.HomeActive = true;
        st.HomeHide = _beasts.DenResidentsHiding(_status.SessionId(), _engine.RealTime);
    }

    /// <summary>How much larger than life the fish of a body of water are drawn, 1..1.35.</summary>
    public float SafeScale() => float.IsFinite(_faunaScale) ? Math.Clamp(_faunaScale, 1f, 1.35f) : 1f;

    /// <summary>The species of the world's deep-water list as a mask of species indices, worked out once per world;
    /// an id the species table does not know is skipped with a warning.</summary>
    public ulong DeepMask(DivuvoWorldFish fish)
    {
        DivuvoWorldDefinition world = _host.World;
        if (ReferenceEquals(_maskWorld, world))
        {
            return _mask;
        }

        OwnFishSpeciesTable table = _fish.Table ?? OwnFishSpeciesTable.Load();
        ulong mask = 0;
        foreach (string id in fish.DeepWaterSpecies)
        {
            int index = table.FindSpecies(id);
            if (index is >= 0 and < 64)
            {
                mask |= 1UL << index;
            }
            else
            {
                Log.Warning("DIVUVO_MVP_WORLD_FISH_UNKNOWN_SPECIES world=" + world.Id + " species=" + id);
            }
        }

        _maskWorld = world;
        _mask = mask;
        return mask;
    }

    /// <summary>The depth in metres below which the deep-water species live: the world's own line, or on a reef the
    /// deep water beyond the reef laid out for this ship; NaN when neither applies.</summary>
    public float DeepWater(DivuvoWorldFish fish)
    {
        DivuvoWorldDefinition world = _host.World;
        DivuvoWorldReefPlacement at = default;
        if (world is { IsSea: false, Reef: { } reef })
        {
            DivuvoShipCatalogEntry ship = _host.SelectedShip();
            at = DivuvoWorldReefPlacement.ForShip(reef, ship.Id, ship.ShipSizeWidth, ship.ShipSizeHeight, 0f, out _);
        }

        // On a reef the deep water moves down with the water the measured keel added.
        float offset = at.IsValid ? _reef.DepthOffset : 0f;
        if (float.IsFinite(fish.DeepWaterMetres))
        {
            return fish.DeepWaterMetres + offset;
        }

        return at.IsValid && world.Reef is { } laid ? DivuvoWorldReefProfile.DeepWater(laid, at) + offset : float.NaN;
    }

    private void GatherStimuli(IDivuvoSnapshotView snapshot, Camera camera)
    {
        Vector3 position = camera.Transform.Position;
        _fish.GatherCamera(position.X, position.Y, camera.OrthographicSize, camera.Aspect);
        _fish.GatherWeather(snapshot.SkyRenderState, snapshot.StormRenderState, snapshot.EnvironmentState, WorldFish?.Storm ?? 0f);
        ApplyWorldRules();
        SnapshotInfo info = snapshot.SnapshotInfo;
        OwnFishStimuli st = _fish.Stimuli;
        _fish.SampleSurfaceAndFloor(snapshot.OceanDetailedSlices, (int)info.OceanDetailedSliceCount,
            snapshot.OceanFloorSlices, (int)info.OceanFloorSliceCount, st.CameraX, st.CameraHalfWidth);
        _fish.GatherHulls(snapshot.ShipInstanceInfos, (int)snapshot.ShipInstanceInfoCount, snapshot.Telemetry, snapshot.SecondaryTelemetry,
            snapshot.ShipRenderVertices, (int)info.PositionCount, snapshot.SecondaryShipRenderVertices,
            snapshot.SecondaryShipRenderVertices.Length, snapshot.SessionId);
        _fish.GatherSwimmers(snapshot.NpcRenderQuads, (int)info.NpcBodyQuadCount);
        _fish.GatherCrewDolls(_crewDolls());
        NoteSwimmers(st);
        VfxStreamInfo vfx = snapshot.VfxStreamInfo;
        WorldVfxStreamInfo worldVfx = snapshot.WorldVfxStreamInfo;
        _fish.GatherEvents(snapshot.ExplosionRenderSpecs, (int)vfx.ExplosionCount, snapshot.LightningRenderSpecs, (int)info.LightningCount,
            snapshot.VoidBombInrushRenderSpecs, (int)worldVfx.VoidBombInrushCount, snapshot.VoidFlashRenderSpecs, (int)worldVfx.VoidFlashCount,
            snapshot.ElectricalControlDescriptors, snapshot.ElectricalControlStates, snapshot.Telemetry, snapshot.SecondaryTelemetry);
    }

    /// <summary>Someone went under the water for the fish to look at, or the last one is gone: logged only as the
    /// first comes and the last goes.</summary>
    private void NoteSwimmers(OwnFishStimuli st)
    {
        bool some = st.SwimmerCount > 0;
        if (some == _hadSwimmers)
        {
            return;
        }

        _hadSwimmers = some;
        Log.Info(some
            ? string.Create(CultureInfo.InvariantCulture, $"DIVUVO_MVP_OWN_FISH_SWIMMERS count={st.SwimmerCount} x={st.Swimmers[0].X:0.0} y={st.Swimmers[0].Y:0.0}")
            : "DIVUVO_MVP_OWN_FISH_SWIMMERS count=0");
    }

    /// <summary>The fish's line of a closing report window, then a new fish window (the upload size stays).</summary>
    public void RecordDiagnostics(ulong sessionId, ulong tick)
    {
        if (_fish.World is not { } world)
        {
            return;
        }

        double f = Math.Max(1, _frames);
        static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        ulong steps = world.Steps >= _windowStepsStart ? world.Steps - _windowStepsStart : world.Steps;
        int upload = _renderer?.UploadBytesLastFrame ?? 0;
        Log.Info($"DIVUVO_MVP_OWN_FISH_STATS session={sessionId} tick={tick} fish={world.Count} awake={world.AwakeCount} shoals={world.ShoalCount} sites={world.SiteCount} particles={world.LiveParticleCount} frames={_frames} steps_per_frame={steps / f:0.000} sim_ms={Ms(_simTicks) / f:0.0000} render_ms={Ms(_renderTicks) / f:0.0000} gather_ms={Ms(_gatherTicks) / f:0.0000} upload_kb={upload / 1024.0:0.0} draw_calls=1 heap_growth_kb_per_frame={_heapGrowth / 1024.0 / f:0.000} mode={_renderer?.Mode ?? _fish.RenderMode} hull_contacts={world.HullContacts} escapes={world.HullEscapes} recycles={world.Recycles} dropped_steps={world.DroppedSteps}");
        _simTicks = _renderTicks = _gatherTicks = _heapGrowth = 0;
        _frames = 0;
        _windowStepsStart = world.Steps;
    }

    /// <summary>Tells the fish of a tool command the native side accepted.</summary>
    public void ObserveTool(ToolId tool, ToolPhase phase, ToolModifiers modifiers, Vector2 world, float radius) =>
        _fish.ObserveTool(tool, phase, modifiers, world, radius);

    /// <summary>Releases the fish renderer and its GPU objects (host teardown).</summary>
    public void Dispose()
    {
        _renderer?.Dispose();
        _renderer = null;
        _atlas?.Dispose();
        _atlas = null;
    }
}
