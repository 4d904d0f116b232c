using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Presentation.World;
using Divuvo.Tools;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.World.Features;

/// <summary>The world's own gestures on a road that refuses their End once: the bath's pull and the volcano's douse
/// tap are closed on a later frame, and the next one begins only after the old one was.</summary>
public sealed class WorldHoldEndTests
{
    [Fact]
    public void ARefusedEndOfThePullIsSentAgainBeforeTheDrainPullsAnew()
    {
        var world = new StandIn();
        var drain = new DivuvoDrainFeature(world, world, world);
        // The drain starts its session in its first frame.
        world.FramesUntil(drain, () => true, "a first frame");
        Assert.True(drain.SetOpen(true));
        world.FramesUntil(drain, () => drain.Held, "the first pull");
        ulong first = drain.Gesture;

        world.RefuseEnds = 1;
        int before = world.Sent.Count;
        Assert.True(drain.ReleaseToPlayerWave());
        Assert.False(drain.Held);
        Assert.True(drain.EndOwed, "a refused End was forgotten: the pull stays open on the native side");

        // Opened again at once (its timed window, the tour): the old pull is closed first, then the new one begins.
        Assert.True(drain.SetOpen(true));
        world.FramesUntil(drain, () => drain.Held, "the second pull");
        Assert.False(drain.EndOwed);
        Assert.Equal([(first, ToolPhase.End, false), (first, ToolPhase.End, true), (drain.Gesture, ToolPhase.Begin, true)],
            world.Sent.Skip(before).Select(s => (s.Command.GestureId, (ToolPhase)s.Command.Phase, s.Taken)));
        Assert.NotEqual(first, drain.Gesture);
    }

    [Fact]
    public void ARefusedEndOfADouseTapIsSentAgainBeforeTheNextBombGoesDown()
    {
        var world = new StandIn { Place = DivuvoWorlds.Volcano };
        var douse = new DivuvoDouseFeature(world, world, world, () => null, new DivuvoDeckPoints(world));
        world.RefuseEnds = 1;
        // The bomb is down even though its tap's End was refused: the End is owed, not lost.
        Assert.True(douse.SubmitWaterBomb(new Vector2(3f, 1f), 100));
        Assert.True(douse.EndOwed);
        ulong first = world.Sent[0].Command.GestureId;
        // Within the End's gap no new tap goes down.
        Assert.False(douse.SubmitWaterBomb(new Vector2(5f, 1f), 100));
        Assert.True(douse.SubmitWaterBomb(new Vector2(5f, 1f), 101));
        Assert.False(douse.EndOwed);
        Assert.Equal([(first, ToolPhase.Begin, true), (first, ToolPhase.End, false), (first, ToolPhase.End, true)],
            world.Sent.Take(3).Select(s => (s.Command.GestureId, (ToolPhase)s.Command.Phase, s.Taken)));
        Assert.Equal(ToolPhase.Begin, (ToolPhase)world.Sent[3].Command.Phase);
        Assert.NotEqual(first, world.Sent[3].Command.GestureId);
    }

    private sealed class Shot : IDivuvoSnapshotView
    {
        public SnapshotInfo SnapshotInfo => default;

        public ulong SessionId => 7;
    }

    /// <summary>The bath, the host's status and a road that refuses as many Ends as asked.</summary>
    private sealed class StandIn : IDivuvoWorldHost, IDivuvoHostStatus, IDivuvoWorldToolRoad
    {
        private readonly Shot _shot = new();
        private readonly Divuvo.Tests.Support.FakeHostSession _session = new();
        public readonly List<(ToolCommand Command, bool Taken)> Sent = [];
        public int RefuseEnds;

        /// <summary>Runs the drain's frames a tick apart until the condition holds, failing after ten seconds of ticks.</summary>
        public void FramesUntil(DivuvoDrainFeature drain, Func<bool> done, string what)
        {
            for (int tick = 0; tick < 640; tick++)
            {
                _session.StepTicks(1);
                _session.ReadCoherentSnapshot();
                drain.Update(new DivuvoFeatureFrame { Snapshot = _shot });
                if (done())
                {
                    return;
                }
            }
            Assert.Fail("no " + what + " within 640 ticks");
        }

        public bool Submit(ToolCommand command)
        {
            bool taken = !((ToolPhase)command.Phase == ToolPhase.End && RefuseEnds > 0);
            if (!taken)
            {
                RefuseEnds--;
            }
            Sent.Add((command, taken));
            return taken;
        }

        public DivuvoWorldDefinition Place = DivuvoWorlds.Bathtub;
        public DivuvoWorldDefinition World => Place;
        public AppState State => AppState.Running;
        public bool AcceptsInput => true;
        public bool Suspended => false;
        public bool CanPresent => false;
        public IDivuvoSnapshotView? Snapshot => _shot;
        public bool TryGetShipBounds(out Bounds box) { box = default; return false; }
        public float ShipLength() => 0f;
        public DivuvoShipCatalogEntry? SelectedShipOrNull => null;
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
    }
}
