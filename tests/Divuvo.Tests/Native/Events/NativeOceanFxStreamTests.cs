using Divuvo.Native;
using Divuvo.Tests.Native.Runtime;
using Divuvo.Tests.Native.Sessions;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Events;

/// <summary>The sea's foam and splashes through the published library, on the road the host steps and on the owned
/// runtime's: a catalogue ship put full ahead throws them up at its bow, and every frame is read with the game's deep
/// stream checks (types, ranges, ship order, the shared pool).</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class NativeOceanFxStreamTests
{
    /// <summary>Simulated seconds a ship at full ahead may take to gather way and foam at its bow.</summary>
    private const int SecondsToGatherWay = 30;

    [Fact]
    public void AShipFullAheadFoamsAtItsBowOnTheHostSteppedRoad()
    {
        using NativeSession session = NativeSessionFactory.Create(NativeTestData.SmallestShipId);
        session.StepTicks(4);
        session.ReadCoherentSnapshot();
        Assert.Equal(0u, session.SnapshotInfo.OceanFxCount);
        Assert.Equal(Result.Ok, session.SubmitElectricalControl(Telegraph(session), 1f));
        // The simulated seconds are the stimulus: the ship needs them to gather way.
        for (int i = 0; i < SecondsToGatherWay * 4 && !FoamsAtBow(session); i++)
        {
            session.StepTicks(16);
            session.ReadCoherentSnapshot();
        }

        AssertFoamAtBow(session);
        Assert.Equal(0, session.RecoveredPayloadCount);
    }

    [Fact]
    public unsafe void AShipFullAheadFoamsAtItsBowOnTheRuntimeRoad()
    {
        using var rig = new RuntimeRig();
        NativeSession session = rig.Session;
        int telegraph = Telegraph(session);
        ElectricalControlDescriptor d = session.ElectricalControlDescriptors[telegraph];
        var order = new ElectricalCommand
        {
            StructSize = (uint)sizeof(ElectricalCommand), SchemaVersion = 2, CommandType = ElectricalCommandType.SetContinuous,
            SessionId = d.SessionId, ControlId = d.ControlId, ExpectedStateRevision = session.ElectricalControlStates[telegraph].StateRevision,
            Value = 1f, ShipId = d.ShipId,
        };
        var queued = new RuntimeCommand
        {
            Kind = (uint)RuntimeCommandKind.Electrical, Target = session.CaptureRuntimeWorldTarget(0), Payload = new RuntimeCommandPayload { Electrical = order },
        };
        Assert.Equal(Result.Ok, session.SubmitRuntimeCommand(ref queued, out ulong sequence));
        Assert.Equal((uint)RuntimeReceiptDisposition.CoreAccepted, rig.ReceiptOf(sequence).Disposition);

        rig.FramesUntil(() => FoamsAtBow(session), "foam at the bow of a ship full ahead");
        AssertFoamAtBow(session);
        Assert.Equal(0, session.RecoveredPayloadCount);
    }

    /// <summary>Whether the snapshot held shows foam at the ship's bow, steaming east: within 2 m of its eastmost point.</summary>
    private static bool FoamsAtBow(NativeSession session)
    {
        (float _, float bow) = Extent(session);
        ReadOnlySpan<OceanFxParticle> fx = session.OceanFxParticles.AsSpan(0, (int)session.SnapshotInfo.OceanFxCount);
        foreach (OceanFxParticle p in fx)
        {
            if (p.Type == (uint)OceanFxType.Foam && p.CenterX > bow - 2f)
            {
                return true;
            }
        }

        return false;
    }

    private static void AssertFoamAtBow(NativeSession session)
    {
        Telemetry t = session.Telemetry;
        (float stern, float bow) = Extent(session);
        int count = (int)session.SnapshotInfo.OceanFxCount;
        Assert.True(FoamsAtBow(session), $"no foam at the bow (x {bow}) of a ship making {t.ShipMeanVelocityX} m/s; {count} particles");
        int ahead = 0;
        for (int i = 0; i < count; i++)
        {
            OceanFxParticle p = session.OceanFxParticles[i];
            Assert.Equal(0u, p.ShipId);
            Assert.True(p.CenterX > stern - 12f && p.CenterX < bow + 12f, $"particle {i} at x {p.CenterX}, the ship over [{stern}, {bow}]");
            ahead += p.CenterX > t.ShipCenterX ? 1 : 0;
        }

        Assert.True(2 * ahead > count, $"{ahead} of {count} particles ahead of the ship's middle");
    }

    /// <summary>The westmost and eastmost x of the ship's points.</summary>
    private static (float West, float East) Extent(NativeSession session)
    {
        float west = float.MaxValue, east = float.MinValue;
        NativeSession.ShipPositionView points = session.Positions;
        for (int i = 0; i < points.Count; i++)
        {
            west = MathF.Min(west, points[i].X);
            east = MathF.Max(east, points[i].X);
        }

        return (west, east);
    }

    private static int Telegraph(NativeSession session)
    {
        ReadOnlySpan<ElectricalControlDescriptor> descriptors = session.ElectricalControlDescriptors;
        for (int i = 0; i < descriptors.Length; i++)
        {
            if ((descriptors[i].Flags & ElectricalControlFlags.Telegraph) != 0)
            {
                return i;
            }
        }

        throw new InvalidOperationException("the ship has no telegraph");
    }
}
