using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Presentation.World;
using Divuvo.Tools;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.World.Floes;

/// <summary>What the polar world hands its floes each frame: the hulls of the ships the registry publishes (a slot past
/// them still holds the ship that left), and the length the floes are cut to, fixed for the session.</summary>
public sealed class FloeFeedTests
{
    [Theory]
    // published entries, whether the second slot holds an active ship, hulls handed over
    [InlineData(2u, true, 2)]
    [InlineData(1u, true, 1)]
    [InlineData(2u, false, 1)]
    [InlineData(0u, true, 0)]
    public void OnlyThePublishedActiveShipsPushTheFloes(uint published, bool secondActive, int expected)
    {
        var world = new StandIn { Place = DivuvoWorlds.Antarctica };
        var floes = new DivuvoFloeFeature(world, world, world);
        var shot = new Registry(published,
        [
            Ship(0, -40f, 40f, ShipInstanceStatus.Active),
            Ship(1, 120f, 180f, secondActive ? ShipInstanceStatus.Active : ShipInstanceStatus.Removed),
        ]);

        Assert.Equal(expected, floes.GatherHulls(shot));
        if (expected > 0)
        {
            Assert.Equal(-40f, floes.HullPool[0].MinX);
        }
    }

    [Theory]
    // ship length (m), whether the world raises an iceberg, floe length (m)
    [InlineData(150, true, 150f)]
    [InlineData(60, true, 89f)]
    [InlineData(150, false, 89f)]
    public void TheFloesAreCutToTheSessionsIcebergOrTo89Metres(int shipLength, bool iceberg, float expected)
    {
        var world = new StandIn
        {
            Place = iceberg ? new DivuvoWorldDefinition { Id = "ice_test", Iceberg = new DivuvoWorldIceberg() } : DivuvoWorlds.Antarctica,
            Ship = new DivuvoShipCatalogEntry { Id = "long", ShipSizeWidth = shipLength, SpawnOffsetY = -3f },
            // Pieces of a broken ship far apart: its live bounds are no measure of the floes.
            Bounds = new Bounds(Vector3.Zero, new Vector3(900f, 40f, 1f)),
        };
        var floes = new DivuvoFloeFeature(world, world, world);

        Assert.Equal(expected, floes.FloeLength());
    }

    private static ShipInstanceInfo Ship(uint id, float minX, float maxX, ShipInstanceStatus status) => new()
    {
        ShipId = id, Status = status, PositionCount = 10, BoundsMinX = minX, BoundsMaxX = maxX, BoundsMinY = -5f, BoundsMaxY = 5f,
    };

    private sealed class Registry(uint published, ShipInstanceInfo[] infos) : IDivuvoSnapshotView
    {
        public SnapshotInfo SnapshotInfo => default;

        public ulong SessionId => 7;

        public ShipInstanceInfo[] ShipInstanceInfos => infos;

        public uint ShipInstanceInfoCount => published;
    }

    private sealed class StandIn : IDivuvoWorldHost, IDivuvoHostStatus, IDivuvoWorldToolRoad
    {
        private readonly Divuvo.Tests.Support.FakeHostSession _session = new();

        public DivuvoWorldDefinition Place = DivuvoWorlds.Antarctica;
        public DivuvoShipCatalogEntry? Ship;
        public Bounds Bounds;
        public DivuvoWorldDefinition World => Place;
        public AppState State => AppState.Running;
        public bool AcceptsInput => true;
        public bool Suspended => false;
        public bool CanPresent => false;
        public IDivuvoSnapshotView? Snapshot => null;
        public bool TryGetShipBounds(out Bounds box) { box = Bounds; return true; }
        public float ShipLength() => Ship?.ShipSizeWidth ?? 0f;
        public DivuvoShipCatalogEntry? SelectedShipOrNull => Ship;
        public DivuvoWorldPresentation? Presentation => null;
        public bool PicturesHidden => false;
        public ShaderRegistry? Shaders => null;
        public double LaunchX => 0;
        public DivuvoWorldReefPlacement ReefPlacement => default!;
        public bool ReefKeelFromTable => false;
        public float Scale => 1f;
        public Divuvo.Native.IDivuvoPhysicalSettingsSession? PhysicalSettings => null;
        public Divuvo.World.Fish.OwnFishRenderer MakeFishRenderer(Divuvo.Engine.Core.EngineApp app, Divuvo.World.Fish.OwnFishSpeciesTable table, Divuvo.World.Fish.OwnFishRenderMode mode, Func<string, Texture2D> atlas) => default!;
        public Camera? SceneCamera => null;
        public double StepAccumulator => 0;
        public DivuvoWorldFireworks MakeFireworks(DivuvoWorldFireworkShow show) => default!;

        IDivuvoHostSession? IDivuvoHostStatus.Session => _session;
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
        string IDivuvoHostStatus.WorldId => World.Id ?? "";
        string IDivuvoHostStatus.AnalyticsLoadedShipId => "none";
        Divuvo.Quality.DivuvoGraphicsQualityState IDivuvoHostStatus.GraphicsQualityState => new(Divuvo.Quality.DivuvoGraphicsSelection.Auto, Divuvo.Quality.DivuvoGraphicsTier.High);

        public Vector4 View() => new(-120f, -80f, 240f, 135f);
        public bool SeaY(float x, out float y) { y = 0f; return true; }
        public Func<float, float> SeaHeightAt { get; } = _ => 0f;
        public bool SeaBlast(Vector2 at, float radius, float strength) => false;
        public bool Fireball(Vector2 at, float radius, bool accent) => false;
        public bool Fountain(Vector2 atSea, float height, bool sound) => false;
        public uint TargetShipId => 0;
        public bool HasCamera => false;
        public bool PlayerHoldsWaveTool => false;
        public bool Submit(ToolCommand command) => true;
    }
}
