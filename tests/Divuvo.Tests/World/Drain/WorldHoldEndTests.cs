using System.Numerics;
using Divuvo.Features;
using Divuvo.Presentation;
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
        var world = new StandIn { World = DivuvoWorlds.Volcano };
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
    private sealed class StandIn : WorldStandIn
    {
        private readonly Shot _shot = new();
        public readonly List<(ToolCommand Command, bool Taken)> Sent = [];
        public int RefuseEnds;

        public StandIn()
        {
            World = DivuvoWorlds.Bathtub;
            Snapshot = _shot;
        }

        /// <summary>Runs the drain's frames a tick apart until the condition holds, failing after ten seconds of ticks.</summary>
        public void FramesUntil(DivuvoDrainFeature drain, Func<bool> done, string what)
        {
            for (int tick = 0; tick < 640; tick++)
            {
                HostSession.StepTicks(1);
                HostSession.ReadCoherentSnapshot();
                drain.Update(new DivuvoFeatureFrame { Snapshot = _shot });
                if (done())
                {
                    return;
                }
            }
            Assert.Fail("no " + what + " within 640 ticks");
        }

        public override bool Submit(ToolCommand command)
        {
            bool taken = !((ToolPhase)command.Phase == ToolPhase.End && RefuseEnds > 0);
            if (!taken)
            {
                RefuseEnds--;
            }
            Sent.Add((command, taken));
            return taken;
        }
    }
}
