using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Tools;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.World.Features;

/// <summary>The eruption's near misses throw their waves by the wave tool, one held gesture at a time: under the owned
/// runtime a new wave opens only once the last one's packets have settled in the runtime's tool queue.</summary>
public sealed class NearWaveGestureTests
{
    [Theory]
    [InlineData(false, false, 2)]
    [InlineData(true, false, 2)]
    [InlineData(true, true, 1)]
    public void ANewNearWaveWaitsForTheLastOnesPacketsUnderTheRuntime(bool transport, bool lastUnsettled, int begins)
    {
        var world = new StandIn();
        world.HostSession.Transport = transport;
        var volcano = new DivuvoVolcanoFeature(world, world, world, () => null, (_, _) => false, () => { }, () => { },
            () => throw new InvalidOperationException("no lava bomb was asked for"), (_, _) => null,
            gesture => lastUnsettled && gesture != 0 && world.Ended.Contains(gesture));
        world.Frame(volcano);
        Assert.True(volcano.StartEruption("button"));
        Assert.Equal(1, volcano.Eruptions);
        // Two near misses a second and more apart; each wave is held 0.6 s and ended before the next one lands.
        world.FramesUntil(volcano, () => volcano.PhaseNow == DivuvoEruptionPhase.Calm, "the calm after the volley");

        List<ToolCommand> waves = world.Sent.Where(c => (ToolId)c.ToolId == ToolId.WaveDriver).ToList();
        Assert.Equal(begins, waves.Count(c => (ToolPhase)c.Phase == ToolPhase.Begin));
        Assert.Equal(begins, waves.Count(c => (ToolPhase)c.Phase == ToolPhase.End));
        Assert.Equal(2, volcano.NearSent);
    }

    private sealed class Shot : IDivuvoSnapshotView
    {
        public SnapshotInfo SnapshotInfo => default;

        public ulong SessionId => 7;
    }

    /// <summary>A volcano whose eruption throws two near misses and no hit, with a camera and a ship to aim beside.</summary>
    private sealed class StandIn : WorldStandIn, IDivuvoWorldToolRoad
    {
        private readonly Shot _shot = new();
        public readonly List<ToolCommand> Sent = [];
        public readonly HashSet<ulong> Ended = [];

        public StandIn()
        {
            World = new DivuvoWorldDefinition
            {
                Id = "volcano",
                Volcano = new DivuvoWorldVolcano
                {
                    Heat = null, Bombs = null, Embers = null, DeckEmbers = null, Douse = null, Steam = null,
                    Eruption = new DivuvoWorldEruption { Bombs = 2, VolleySeconds = 4f, FinishingHits = [0, 0, 0], SparingHits = [0, 0, 0] },
                },
            };
            Snapshot = _shot;
            SelectedShipOrNull = new Divuvo.Catalogue.DivuvoShipCatalogEntry { Id = "stand_in", ShipSizeWidth = 40 };
            ShipBounds = new Bounds(Vector3.Zero, new Vector3(40f, 10f, 1f));
        }

        public new bool HasCamera => true;

        public void Frame(DivuvoVolcanoFeature volcano)
        {
            HostSession.StepTicks(1);
            HostSession.ReadCoherentSnapshot();
            volcano.Update(new DivuvoFeatureFrame { Snapshot = _shot });
        }

        /// <summary>Runs the volcano's frames a tick apart until the condition holds, failing after a minute of ticks.</summary>
        public void FramesUntil(DivuvoVolcanoFeature volcano, Func<bool> done, string what)
        {
            for (int tick = 0; tick < 64 * 60; tick++)
            {
                Frame(volcano);
                if (done())
                {
                    return;
                }
            }
            Assert.Fail("no " + what + " within a minute of ticks");
        }

        public override bool Submit(ToolCommand command)
        {
            Sent.Add(command);
            if ((ToolPhase)command.Phase == ToolPhase.End)
            {
                Ended.Add(command.GestureId);
            }
            return true;
        }
    }
}
