/*
 * Sets off a fuse bomb and makes a saw cut in a real native session, then checks the effects
 * published for them. Each test submits tool samples, advances with Frames, which also hands
 * outcomes to the test's Consumer, and reads the session's render data afterwards. Outcomes pile
 * up over the whole test, but the render data is read as it stands after the latest frames, so the
 * number of frames before each check matters.
 */
using Divuvo.Native;
using Divuvo.Tests.Native.Sessions;
using static Divuvo.Native.NativeApi;
using static Divuvo.Tests.Native.Events.NativeToolRun;

namespace Divuvo.Tests.Native.Events;

/// <summary>The damage effects through the published library: every frame is read with the game's full stream checks
/// (ordinals, ranges, digests, the shared pool) and drained, as the host's frame does.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class NativeEffectStreamTests
{
    /// <summary>
    /// Raised before each use, so the first gesture is 901 and no two in a test share a number.
    /// </summary>
    private ulong _gesture = 900;

    [Fact]
    public void A_fuse_bomb_going_off_publishes_its_fireball_debris_and_sparks()
    {
        using NativeSession session = NativeSessionFactory.Create(NativeTestData.SmallestShipId);
        var consumer = new Consumer();
        Frames(session, consumer, 4);
        Vec2 centre = PointNear(session.Positions, session.Telemetry.ShipCenterX, session.Telemetry.ShipCenterY);
        Submit(session, ToolId.FuseBomb, ToolPhase.Begin, centre, centre, ++_gesture);
        int frames = 0;
        // Stops at the first detonation or after 1280 frames; the assertion after the loop tells
        // the two apart.
        while (!consumer.Outcomes.Any(e => e.Kind == (uint)OutcomeEventKind.BombWentOff) && frames++ < 64 * 20)
        {
            Frames(session, consumer, 1);
        }

        Assert.Contains(consumer.Outcomes, e => e.Kind == (uint)OutcomeEventKind.BombWentOff);
        Frames(session, consumer, 2);
        VfxStreamInfo vfx = session.VfxStreamInfo;
        Assert.Equal(1u, vfx.ExplosionCount);
        ExplosionRenderSpec blast = session.ExplosionRenderSpecs[0];
        Assert.Equal(1u, blast.BlastStyle);
        Assert.True(MathF.Abs(blast.CenterX - centre.X) < 2f, $"the fireball is at {blast.CenterX}, the bomb was at {centre.X}");
        Assert.True(vfx.DebrisCount > 0, "the blast tore nothing off");
        Assert.True(session.SnapshotInfo.SparkleCount > 0, "the blast threw no sparks");

        // By 128 frames later the fireball must be gone, so the effect is shown to end as well as
        // start.
        Frames(session, consumer, 64 * 2);
        Assert.Equal(0u, session.VfxStreamInfo.ExplosionCount);
        Assert.Equal(0, session.RecoveredPayloadCount);
    }

    [Fact]
    public void A_saw_cut_throws_sparks_where_it_cuts()
    {
        using NativeSession session = NativeSessionFactory.Create(NativeTestData.SmallestShipId);
        var consumer = new Consumer();
        Frames(session, consumer, 4);
        Vec2 centre = PointNear(session.Positions, session.Telemetry.ShipCenterX, session.Telemetry.ShipCenterY);
        var from = new Vec2 { X = centre.X, Y = centre.Y - 3 };
        var to = new Vec2 { X = centre.X, Y = centre.Y + 3 };
        ulong saw = ++_gesture;
        // The three samples share one gesture number, which makes them one stroke. The Update
        // carries the sweep, from 3 below the centre to 3 above it.
        Submit(session, ToolId.Saw, ToolPhase.Begin, from, from, saw);
        Submit(session, ToolId.Saw, ToolPhase.Update, to, from, saw);
        Submit(session, ToolId.Saw, ToolPhase.End, to, to, saw);
        Frames(session, consumer, 2);

        Assert.Contains(consumer.Outcomes, e => e.Kind == (uint)OutcomeEventKind.Cut);
        uint sparks = session.SnapshotInfo.SparkleCount;
        Assert.True(sparks > 0, "the cut threw no sparks");
        for (int i = 0; i < sparks; i++)
        {
            SparkleRenderSpec s = session.SparkleRenderSpecs[i];
            // The cut reaches 3 either side of the centre in Y, so a limit of 6 leaves sparks 3
            // beyond its ends; in X they may stray 4.
            Assert.True(MathF.Abs(s.PositionX - centre.X) < 4f && MathF.Abs(s.PositionY - centre.Y) < 6f,
                $"spark {i} at ({s.PositionX}, {s.PositionY}), the cut at ({centre.X}, {centre.Y})");
        }

        Assert.Equal(0, session.RecoveredPayloadCount);
    }

    private sealed class Consumer : IDivuvoNativeEventConsumer
    {
        public List<OutcomeEvent> Outcomes { get; } = [];

        public void ConsumeOutcome(in OutcomeEvent outcome) => Outcomes.Add(outcome);

        public void ConsumeToolCommandResult(in ToolCommandResult result)
        {
        }
    }
}
