using System.Diagnostics;
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Native;
using Divuvo.World;
using Divuvo.World.Fish;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    private readonly OwnFishHostFrame _ownFish = new();
    private OwnFishRenderer? _ownFishRenderer;
    private Texture2D? _ownFishAtlas;
    private long _ownFishSimTicks;
    private long _ownFishRenderTicks;
    private long _ownFishGatherTicks;
    private long _ownFishFrames;

    /// <summary>The host's fish: reset on a new session, fed from the snapshot and the camera, advanced and drawn.</summary>
    internal OwnFishHostFrame OwnFish => _ownFish;

    internal OwnFishRenderer? OwnFishRenderer => _ownFishRenderer;

    partial void UpdateOwnFishFrame()
    {
        _ownFish.ReadOptions(key => DivuvoLaunchOptions.Read(key, out _));
        if (_session is not { } session || _ports.Library is not { } native || _state != AppState.Running)
        {
            return;
        }

        Camera? camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        long gatherStart = Stopwatch.GetTimestamp();
        OwnFishWorld world = _ownFish.EnsureWorld();
        EnsureOwnFishRenderer();
        if (native.SessionId != _ownFish.WorldSession)
        {
            int budget = WorldHidesFish ? 0 : WorldFishBudget(_ownFish.Budget);
            _ownFish.ResetForSession(native.SessionId, budget, (float)native.WorldOriginX, native.WorldRebaseCount);
        }

        _ownFish.ResolveClock(session.RuntimeTransportEnabled, 0, _suspended, native.SnapshotInfo.Stamp.CompletedTick, _accumulator);
        GatherOwnFishStimuli(native, camera);
        long simStart = Stopwatch.GetTimestamp();
        world.Advance(_ownFish.Clock, _ownFish.Stimuli);
        long renderStart = Stopwatch.GetTimestamp();
        _ownFishRenderer?.SetHidden(WorldHidesFish);
        if (_ownFishRenderer is not null && !WorldHidesFish)
        {
            var context = new OwnFishRenderContext(0f, new Vector4(0.10f, 0.32f, 0.42f, 1f), new Vector4(0f, 60f, 0.6f, 0f),
                new Vector4(Math.Clamp(PresentedSkyRenderState(NightLayer.Objects).LiveAmbientGlow, 0.25f, 1f)), Vector4.Zero, 1f);
            _ownFishRenderer.Render(world, context, _ownFish.VisibleBounds());
        }

        long end = Stopwatch.GetTimestamp();
        _ownFishGatherTicks += simStart - gatherStart;
        _ownFishSimTicks += renderStart - simStart;
        _ownFishRenderTicks += end - renderStart;
        _ownFishFrames++;
    }

    private void EnsureOwnFishRenderer()
    {
        if (_ownFishRenderer is not null || EngineApp.Current is not { IsHeadless: false } app)
        {
            return;
        }

        CreateOwnFishRenderer(app);
    }

    // Kept apart from the per-frame check: the atlas loader captures the app, and a capturing lambda's closure is
    // allocated on entry to the method that declares it, even on the frames that return early.
    private void CreateOwnFishRenderer(EngineApp app)
    {
        OwnFishSpeciesTable table = _ownFish.Table ?? OwnFishSpeciesTable.Load();
        _ownFishRenderer = new OwnFishRenderer(Transform, table, OwnFishHostFrame.Capacity, _ownFish.RenderMode,
            OwnFishHostFrame.RendererSortingOrder, HostShaders(app), path => _ownFishAtlas ??= Texture2D.Load(app.Resources, path));
    }

    /// <summary>When the world origin moved since the fish last looked, every fish and remembered place moves with it.</summary>
    private void RebaseOwnFish(NativeSession native)
    {
        if (_ownFish.World is not { } world || native.SessionId != _ownFish.WorldSession || native.WorldRebaseCount == _ownFish.LastRebaseCount)
        {
            return;
        }

        float offsetX = (float)(_ownFish.LastOriginX - native.WorldOriginX);
        _ownFish.LastOriginX = (float)native.WorldOriginX;
        _ownFish.LastRebaseCount = native.WorldRebaseCount;
        if (float.IsFinite(offsetX) && offsetX != 0f)
        {
            world.Rebase(offsetX);
            _ownFish.Stimuli.ApplyRebase(offsetX);
        }
    }

    private DivuvoWorldFish? WorldFish => _world is { IsSea: false, Fish: { } fish } ? fish : null;

    /// <summary>The world hides the fish layer: no fish live there.</summary>
    internal bool WorldHidesFish => !_world.IsSea && (_world.HiddenLayers & DivuvoWorldLayers.Fish) != 0;

    /// <summary>The world's share of the player's fish budget.</summary>
    internal int WorldFishBudget(int budget) => OwnFishHostFrame.WorldFishBudget(budget, _world.IsSea, WorldFish?.Share);

    /// <summary>Fish swim in the world's body of water and keep its deep-water species below its deep line.</summary>
    private void ApplyWorldFishRules()
    {
        DivuvoWorldFish? fish = WorldFish;
        if (fish is null || fish.DeepWaterSpecies.Length == 0)
        {
            _ownFish.ApplyWorldRules(fish?.BodyInWater ?? false, ResolveSafeFishPresentationScale(), 0, float.NaN);
            return;
        }

        _ownFish.ApplyWorldRules(fish.BodyInWater, ResolveSafeFishPresentationScale(), WorldFishDeepMask(fish), WorldFishDeepWater(fish));
    }

    private float _safeFaunaPresentationScale = 1f;

    /// <summary>How much larger than life the fish of a body of water are drawn, 1..1.35.</summary>
    private float ResolveSafeFishPresentationScale() =>
        float.IsFinite(_safeFaunaPresentationScale) ? Math.Clamp(_safeFaunaPresentationScale, 1f, 1.35f) : 1f;

    private DivuvoWorldDefinition? _worldFishMaskWorld;
    private ulong _worldFishMask;

    /// <summary>The species of the world's deep-water list as a mask of species indices, worked out once per world;
    /// an id the species table does not know is skipped with a warning.</summary>
    internal ulong WorldFishDeepMask(DivuvoWorldFish fish)
    {
        if (ReferenceEquals(_worldFishMaskWorld, _world))
        {
            return _worldFishMask;
        }

        OwnFishSpeciesTable table = _ownFish.Table ?? OwnFishSpeciesTable.Load();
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
                Log.Warning("DIVUVO_MVP_WORLD_FISH_UNKNOWN_SPECIES world=" + _world.Id + " species=" + id);
            }
        }

        _worldFishMaskWorld = _world;
        _worldFishMask = mask;
        return mask;
    }

    /// <summary>The depth in metres below which the deep-water species live: the world's own line, or on a reef the
    /// deep water beyond the reef laid out for this ship; NaN when neither applies.</summary>
    internal float WorldFishDeepWater(DivuvoWorldFish fish)
    {
        DivuvoWorldReefPlacement at = default;
        if (_world is { IsSea: false, Reef: { } reef })
        {
            DivuvoShipCatalogEntry ship = SelectedShipEntry;
            at = DivuvoWorldReefPlacement.ForShip(reef, ship.Id, ship.ShipSizeWidth, ship.ShipSizeHeight, 0f, out _);
        }

        // On a reef the deep water moves down with the water the measured keel added.
        float offset = at.IsValid ? WorldReefDepthOffset : 0f;
        if (float.IsFinite(fish.DeepWaterMetres))
        {
            return fish.DeepWaterMetres + offset;
        }

        return at.IsValid && _world.Reef is { } laid ? DivuvoWorldReefProfile.DeepWater(laid, at) + offset : float.NaN;
    }

    private void GatherOwnFishStimuli(NativeSession native, Camera camera)
    {
        Vector3 position = camera.Transform.Position;
        _ownFish.GatherCamera(position.X, position.Y, camera.OrthographicSize, camera.Aspect);
        RebaseOwnFish(native);
        _ownFish.GatherWeather(native.SkyRenderState, native.StormRenderState, native.EnvironmentState, WorldFish?.Storm ?? 0f);
        ApplyWorldFishRules();
        SnapshotInfo snapshot = native.SnapshotInfo;
        OwnFishStimuli st = _ownFish.Stimuli;
        _ownFish.SampleSurfaceAndFloor(native.OceanDetailedSlices, (int)snapshot.OceanDetailedSliceCount,
            native.OceanFloorSlices, (int)snapshot.OceanFloorSliceCount, st.CameraX, st.CameraHalfWidth);
        _ownFish.GatherHulls(native.ShipInstanceInfos, (int)native.ShipInstanceInfoCount, native.Telemetry, native.SecondaryTelemetry,
            native.ShipRenderVertices, (int)snapshot.PositionCount, native.SecondaryShipRenderVertices,
            native.SecondaryShipRenderVertices.Length, native.SessionId);
        _ownFish.GatherSwimmers(native.NpcRenderQuads, (int)snapshot.NpcBodyQuadCount, ReadOnlySpan<Vector2>.Empty);
        VfxStreamInfo vfx = native.VfxStreamInfo;
        WorldVfxStreamInfo worldVfx = native.WorldVfxStreamInfo;
        _ownFish.GatherEvents(native.ExplosionRenderSpecs, (int)vfx.ExplosionCount, native.LightningRenderSpecs, (int)snapshot.LightningCount,
            native.VoidBombInrushRenderSpecs, (int)worldVfx.VoidBombInrushCount, native.VoidFlashRenderSpecs, (int)worldVfx.VoidFlashCount,
            native.ElectricalControlDescriptors, native.ElectricalControlStates, native.Telemetry, native.SecondaryTelemetry);
    }

    /// <summary>Tells the fish of a tool command the native side accepted.</summary>
    internal void OwnFishObserveTool(ToolId tool, ToolPhase phase, ToolModifiers modifiers, Vector2 world, float radius) =>
        _ownFish.ObserveTool(tool, phase, modifiers, world, radius);

    /// <summary>Releases the fish renderer and its GPU objects (host teardown).</summary>
    internal void DisposeOwnFish()
    {
        _ownFishRenderer?.Dispose();
        _ownFishRenderer = null;
        _ownFishAtlas?.Dispose();
        _ownFishAtlas = null;
    }
}
