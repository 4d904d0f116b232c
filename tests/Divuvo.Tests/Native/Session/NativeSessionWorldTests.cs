/*
 * Exercises the parts of a native session around the simulation itself: the visible world,
 * recentring, attachments, a second ship, motion history, settings and the position views handed
 * to callers. Commands go to the library first; most tests then step and read a coherent snapshot
 * before they look at the result. Others check that a call takes effect at once, or that a refused
 * one changes nothing. Place, Find, MeanX and SpinUntilComplete carry the steps that would clutter
 * the tests.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Sessions;

/// <summary>The visible-world synchronisation, recentring and attachments through the published library.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class NativeSessionWorldTests
{
    private static readonly string Ship = NativeTestData.SmallestShipId;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AVisibleWorldChangePassesTheViewOnlyInvariant(bool payloadHashes)
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        session.StepTicks(16);
        session.ReadCoherentSnapshot();
        // Both rows change the view in the same way; this switch adds the payload validation,
        // which shows up as one deep validation in the counters at the end.
        session.ViewOnlyPayloadValidationEnabled = payloadHashes;
        session.ConfigureViewSynchronizationDiagnostics(true);
        StateStamp before = session.SnapshotInfo.Stamp;

        session.SetVisibleWorldAndReadSnapshot(7, 40f, 5f, 120f, 60f);

        SnapshotInfo after = session.SnapshotInfo;
        // A view change publishes one new snapshot but runs no tick, so the id moves and the time
        // does not.
        Assert.Equal(before.SnapshotId + 1, after.Stamp.SnapshotId);
        Assert.Equal(before.CompletedTick, after.Stamp.CompletedTick);
        Assert.Equal(7UL, after.VisibleWorldRequestId);
        Assert.Equal(120f, after.VisibleWorldWidth);
        // The detailed slices cover exactly the requested view: a width of 120 around 40 runs from
        // 40 - 60 = -20 to 40 + 60 = 100.
        Assert.Equal(-20f, session.OceanDetailedSlices[0].X, 0.01f);
        Assert.Equal(100f, session.OceanDetailedSlices[after.OceanDetailedSliceCount - 1].X, 0.01f);
        Assert.Equal(1UL, session.ViewSynchronizationPerformance.RequestCount);
        Assert.Equal(payloadHashes ? 1UL : 0UL, session.ViewSynchronizationPerformance.DeepValidationCount);
    }

    /// <summary>
    /// Each row spoils one value: a request id of zero, a centre that is not a number, an infinite
    /// width, a height of zero.
    /// </summary>
    [Theory]
    [InlineData(0UL, 0f, 100f, 50f)]
    [InlineData(1UL, float.NaN, 100f, 50f)]
    [InlineData(1UL, 0f, float.PositiveInfinity, 50f)]
    [InlineData(1UL, 0f, 100f, 0f)]
    public void AMalformedVisibleWorldIsRefusedBeforeTheLibrary(ulong requestId, float centerX, float width, float height)
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        ulong snapshot = session.SnapshotInfo.Stamp.SnapshotId;

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => session.SetVisibleWorldAndReadSnapshot(requestId, centerX, 0f, width, height));

        // The exception names requestId for every row, also where the centre, width or height is
        // at fault, so the name does not tell which value was bad.
        Assert.Equal("requestId", error.ParamName);
        // Reading again shows the library's current snapshot; an unchanged id means that the
        // refused request published nothing.
        session.ReadCoherentSnapshot();
        Assert.Equal(snapshot, session.SnapshotInfo.Stamp.SnapshotId);
    }

    [Fact]
    public void AnInvariantWhoseSnapshotDidNotAdvanceFails()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        ViewOnlyInvariant now = session.CaptureViewOnlyInvariant(includePayloadHashes: true);

        // Nothing is published between capture and validation. The state is identical, but the
        // invariant also demands that the snapshot has advanced, so it fails.
        var error = Assert.Throws<InvalidOperationException>(() => session.ValidateViewOnlyInvariant(now, includePayloadHashes: true));

        Assert.Equal("A zero-tick visible-world publish changed native physical state", error.Message);
    }

    [Fact]
    public void RecentringShiftsTheOriginAndThePositions()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        // Clears any offset the ship was created with. Either answer will do here; what matters is
        // that the next call finds nothing left to move.
        session.TryRecenterWorld(0, out _);
        ulong rebases = session.WorldRebaseCount;
        double origin = session.WorldOriginX;
        ulong snapshot = session.SnapshotInfo.Stamp.SnapshotId;
        Assert.False(session.TryRecenterWorld(0, out float none));
        Assert.Equal(0f, none);
        // A recentre with nothing to do must leave the rebase count, the origin and the snapshot
        // alone.
        Assert.Equal((rebases, origin, snapshot), (session.WorldRebaseCount, session.WorldOriginX, session.SnapshotInfo.Stamp.SnapshotId));

        // The wind drives the ship off the origin; recentre once it has gone a few metres.
        for (int i = 0; i < 200 && MathF.Abs(MeanX(session)) < 3f; i++)
        {
            session.StepTicks(64);
            session.ReadCoherentSnapshot();
        }

        float centre = MeanX(session);
        Assert.True(MathF.Abs(centre) >= 3f, "the ship did not drift");
        // Taken before the recentre, because the positions read after it are already shifted,
        // without another snapshot read.
        Vec2 point = session.Positions[0];

        Assert.True(session.TryRecenterWorld(0, out float offset));

        // The world moves by whole samples of the floor, so the floor and the sea keep their shape under the ship.
        float step = session.BuildInfo.WorldSpanX / (session.BuildInfo.OceanFloorSampleCount - 1);
        Assert.Equal(-MathF.Round(centre / step) * step, offset);
        Assert.Equal(rebases + 1, session.WorldRebaseCount);
        // Origin and positions move against each other: an offset of -3 raises the origin by 3 and
        // lowers each X by 3, so their sum, the true place in the world, is kept.
        Assert.Equal(origin - offset, session.WorldOriginX, 3);
        Assert.Equal(point.X + offset, session.Positions[0].X, 3);
        Assert.Equal(point.Y, session.Positions[0].Y);
    }

    [Fact]
    public void AttachmentsAreListedConfiguredAndRemoved()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        // The first and the last position of the hull, so that the two attachments sit at
        // different points.
        Vec2 pinAt = session.Positions[0];
        Vec2 bombAt = session.Positions[session.Positions.Count - 1];
        Place(session, ToolId.Pin, pinAt);
        Place(session, ToolId.VoidBomb, bombAt);
        session.StepTicks(1);
        session.ReadCoherentSnapshot();

        // The attachment list is separate from the snapshot and has to be refreshed after the tick
        // that applied the two commands.
        session.RefreshAttachments();
        Assert.Equal(2, session.AttachmentCount);
        // Looked up by kind, so the test does not depend on the order of the list.
        AttachmentState pin = Find(session, AttachmentKind.Pin);
        AttachmentState bomb = Find(session, AttachmentKind.Gadget);
        Assert.Equal(AttachmentGadgetType.VoidBomb, bomb.GadgetType);
        Assert.True((bomb.Flags & AttachmentFlags.ExternallyDetonatable) != 0);

        // A pin can be asked for its configuration, and the read succeeds, but the state says
        // Unsupported. A caller must look at the state and not only at the returned flag.
        Assert.True(session.TryReadAttachmentConfiguration(pin.Handle, out AttachmentConfigurationState pinConfig));
        Assert.Equal(AttachmentConfigurationStatus.Unsupported, pinConfig.State);
        Assert.False(session.TryConfigureAttachmentBlastForce(pin.Handle, 1.5f));

        Assert.True(session.TryConfigureAttachmentBlastForce(bomb.Handle, 1.5f));
        Assert.True(session.TryReadAttachmentConfiguration(bomb.Handle, out AttachmentConfigurationState bombConfig));
        Assert.Equal(1.5f, bombConfig.BlastForceScale);
        // A scale out of range throws, while a target that cannot be configured, such as the pin
        // above, only answers false.
        Assert.Equal("scale", Assert.Throws<ArgumentOutOfRangeException>(() => session.TryConfigureAttachmentBlastForce(bomb.Handle, 2.01f)).ParamName);

        Assert.True(session.TryRemoveAttachment(pin.Handle));
        // The count is right without another refresh, so removal updates the list itself.
        Assert.Equal(1, session.AttachmentCount);
        // The handle is dead after removal: a second removal and a configuration read both answer
        // false and do not throw.
        Assert.False(session.TryRemoveAttachment(pin.Handle));
        Assert.False(session.TryReadAttachmentConfiguration(pin.Handle, out _));
    }

    [Fact]
    public void DetonatingTheVoidBombsBreaksTheShipAndClearsThem()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        Place(session, ToolId.VoidBomb, session.Positions[session.Positions.Count / 2]);
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
        uint damagedBefore = session.SnapshotInfo.DamagedPointCount;

        // The tick before this has put the bomb on the ship; the next two let it go off, break
        // timber and leave the list.
        session.DetonateAntiMatterBombs();
        session.StepTicks(2);
        session.ReadCoherentSnapshot();
        session.RefreshAttachments();

        Assert.Equal(0, session.AttachmentCount);
        Assert.True(session.SnapshotInfo.DamagedPointCount > damagedBefore);

        // The implosion's flash and in-rush come through the world effect streams, past the deep checks.
        Assert.Equal((1u, 1u), (session.WorldVfxStreamInfo.VoidBombInrushCount, session.WorldVfxStreamInfo.VoidFlashCount));
        // Only two ticks have passed since the detonation, so the in-rush must still be in the
        // first tenth of its course.
        Assert.InRange(session.VoidBombInrushRenderSpecs[0].Progress, 0f, 0.1f);
        // A little over a second later both effects have run out and their streams are empty
        // again.
        session.StepTicks(70);
        session.ReadCoherentSnapshot();
        Assert.Equal((0u, 0u), (session.WorldVfxStreamInfo.VoidBombInrushCount, session.WorldVfxStreamInfo.VoidFlashCount));
    }

    [Fact]
    public void ToolsWithoutAnEffectInThisBuildAnswerNotAvailable()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        var command = new ToolCommand { ToolId = (uint)ToolId.FishCall, Phase = (uint)ToolPhase.Begin, GestureId = 1 };

        Assert.Equal(Result.ToolNotAvailable, session.SubmitToolCommand(ref command));
        Assert.True(NativeSession.IsNonfatalToolCommandResult(Result.ToolNotAvailable));
        // Ok does not count as a nonfatal result: the test covers refusals that may be ignored, so
        // callers have to check for success separately.
        Assert.False(NativeSession.IsNonfatalToolCommandResult(Result.Ok));
    }

    [Fact]
    public void ASecondShipJoinsTheSnapshotAndLeavesATombstone()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);

        // A position that is not a number throws before a request id is spent, which is why the
        // next command gets id 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => session.SubmitShipCommand(ShipCommandType.AddSecondary, 1, float.NaN, 0, out _));
        Assert.Equal(Result.Ok, session.SubmitShipCommand(ShipCommandType.AddSecondary, 1, 60f, 0, out ulong first));
        // The first ship already fills the only free place, although no tick has run yet. The
        // refused command still uses up an id, hence 2.
        Assert.Equal(Result.ShipCapacityReached, session.SubmitShipCommand(ShipCommandType.AddSecondary, 1, -60f, 0, out ulong second));
        Assert.Equal((1UL, 2UL), (first, second));
        for (int i = 0; i < 8; i++)
        {
            session.StepTicks(4);
            session.ReadCoherentSnapshot();
        }

        Assert.True(session.HasActiveSecondaryShip);
        Assert.Equal(2u, session.SnapshotInfo.ShipCount);
        // The second ship has as many points as the first.
        Assert.Equal(session.Positions.Count, session.SecondaryPositions.Count);
        // Asked for at 60; the range leaves 40 m either way for what it moves in the 32 ticks.
        Assert.InRange(session.SecondaryPositions[0].X, 20f, 100f);
        Assert.Equal(1u, session.SecondaryTelemetry.ShipId);

        Assert.Equal(Result.Ok, session.SubmitShipCommand(ShipCommandType.RemoveSecondary, 1, 0, 0, out _));
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
        Assert.False(session.HasActiveSecondaryShip);
        // The removed ship keeps its record, so the count stays at 2. Whether a ship is there has
        // to be read from its status and not from the count.
        Assert.Equal(2u, session.ShipInstanceInfoCount);
        Assert.Equal(ShipInstanceStatus.Removed, session.ShipInstanceInfos[1].Status);
        Assert.Empty(session.SecondaryShipRenderVertices);
        Assert.Equal(Result.ShipNotFound, session.SubmitShipCommand(ShipCommandType.RemoveSecondary, 1, 0, 0, out _));

        // The same ship id can be used again once the removal has been applied by a tick; the
        // tombstone does not block it.
        Assert.Equal(Result.Ok, session.SubmitShipCommand(ShipCommandType.AddSecondary, 1, -60f, 0, out _));
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
        Assert.True(session.HasActiveSecondaryShip);
        // After the ship has joined again, its index array must be as long as its instance record
        // says.
        Assert.Equal(session.ShipInstanceInfos[1].TriangleIndexCount, (uint)session.SecondaryTriangleIndices.Length);
    }

    [Fact]
    public void MotionHistoryHoldsThePositionsOneTickBeforeTheSnapshot()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        Assert.Equal(0u, session.MotionHistoryInfo.HasPrevious);

        // Must be switched on before the step, or there is no earlier pose to keep.
        session.SetMotionHistoryEnabled(true);
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
        Vec2 before = session.Positions[0];
        session.StepTicks(3);
        session.ReadCoherentSnapshot();

        MotionHistoryInfo history = session.MotionHistoryInfo;
        Assert.Equal(1u, history.HasPrevious);
        Assert.Equal(session.SnapshotInfo.Stamp.CompletedTick - 1, history.PreviousCompletedTick);
        Assert.Equal(session.Positions.Count, session.PreviousPrimaryMotionPositions.Length);
        // The value noted belongs to tick 1 and the snapshot to tick 4. The history must hold tick
        // 3, so a match with tick 1 would mean that it kept the previous snapshot and not the
        // previous tick.
        Assert.NotEqual(before, session.PreviousPrimaryMotionPositions[0]);

        session.SetMotionHistoryEnabled(false);
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
        Assert.Equal(0u, session.MotionHistoryInfo.HasPrevious);
        // Switching the history off drops the pose kept, so the array is empty after the next
        // read.
        Assert.Empty(session.PreviousPrimaryMotionPositions);
    }

    [Theory]
    [InlineData("sync", 5u)]
    [InlineData("budgeted", 6u)]
    [InlineData("async", 4u)]
    [InlineData("async", 8u)]
    public void EveryWayOfSteppingKeepsThePoseOfTheTickBefore(string mode, uint ticks)
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        session.SetMotionHistoryEnabled(true);
        session.StepTicks(2);
        session.ReadCoherentSnapshot();

        // Replaced by the true count where a mode may run fewer ticks than asked; the checks below
        // use this and never the request.
        uint done = ticks;
        switch (mode)
        {
            case "sync":
                session.StepTicks(ticks);
                session.ReadCoherentSnapshot();
                break;
            case "budgeted":
                // The budget may end the step early, so the returned count is taken as the truth.
                done = session.StepTicksBudgeted(ticks, 250.0);
                session.ReadCoherentSnapshot();
                break;
            default:
                session.BeginAsyncTicks(ticks);
                // A completed play batch has already read its snapshot, so no read follows here as
                // in the other two modes.
                Assert.True(SpinUntilComplete(session, out done));
                break;
        }

        // A fresh session starts at tick 0 and has run 2 ticks before the step under test.
        Assert.Equal(2UL + done, session.SnapshotInfo.Stamp.CompletedTick);
        MotionHistoryInfo history = session.MotionHistoryInfo;
        Assert.Equal(1u, history.HasPrevious);
        Assert.Equal(session.SnapshotInfo.Stamp.CompletedTick - 1, history.PreviousCompletedTick);
        // Equal revisions mean that the topology did not change in the last tick, so point i is
        // the same point in both poses.
        Assert.Equal(history.PrimaryShip.CurrentTopologyRevision, history.PrimaryShip.PreviousTopologyRevision);
        Assert.True(new Divuvo.Presentation.DivuvoPresentationFrame().CopyFrom(session).HasPreviousPositions);

        // The same world stepped one tick at a time shows, one tick before the end, exactly the pose kept.
        using NativeSession reference = NativeSessionFactory.Create(Ship);
        // For 5 ticks the session ends at 2 + 5 = 7 and the reference stops at 6, the tick that
        // the history claims to hold.
        reference.StepTicks(2 + done - 1);
        reference.ReadCoherentSnapshot();
        Vec2[] kept = session.PreviousPrimaryMotionPositions;
        Assert.Equal(reference.Positions.Count, kept.Length);
        bool moved = false;
        for (int i = 0; i < kept.Length; i++)
        {
            // Compared without tolerance: the same ship stepped the same number of ticks must give
            // identical positions, however the ticks were grouped.
            Assert.Equal(reference.Positions[i], kept[i]);
            // Notes whether the last tick moved anything. Were both poses equal, a history that
            // wrongly kept the current pose would pass as well.
            moved |= !kept[i].Equals(session.Positions[i]);
        }
        Assert.True(moved, "the last tick moved no point, so the pose kept proves nothing");
    }

    /// <summary>
    /// Waits for a batch with a limit of 60 seconds, so a stuck batch fails the test and does not
    /// hang it. On a timeout it returns false and a count of 0.
    /// </summary>
    private static bool SpinUntilComplete(NativeSession session, out uint completed)
    {
        // A lambda cannot capture an out parameter, so the count goes through a local.
        uint done = 0;
        bool finished = SpinWait.SpinUntil(() => session.TryCompleteAsyncWork(out done, out _), TimeSpan.FromSeconds(60));
        completed = finished ? done : 0;
        return finished;
    }

    [Fact]
    public void ARunningDayNightCycleKeepsTheSkyAndTheEnvironmentTogether()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        float start = session.SkyRenderState.TimeOfDay;

        Assert.True(session.TrySetDaylightCycleEnabled(true));
        // Sixteen seconds of world time, with a snapshot read after each one, so that the sky is
        // read many times while the cycle runs.
        for (int i = 0; i < 16; i++)
        {
            session.StepTicks(64);
            session.ReadCoherentSnapshot();
        }

        Assert.Equal(1u, session.SkyRenderState.CycleEnabled);
        Assert.NotEqual(start, session.SkyRenderState.TimeOfDay);
        Assert.True(session.TrySetDaylightCycleEnabled(false));
        // One tick and one read are enough for the snapshot to show the cycle switched off.
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
        Assert.Equal(0u, session.SkyRenderState.CycleEnabled);
    }

    [Fact]
    public void TheMobileIdleBootstrapReadsCoherentlyUnderDeepValidation()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);

        Assert.Equal(Result.Ok, session.RequestSetting(SettingId.GroundswellLength, 1.61, out _));
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
        // Built after the setting has been applied and read back, because ExpectedRevision must be
        // the revision current at the time of the call, and the time of day is carried over
        // unchanged.
        var config = new EnvironmentConfig
        {
            Preset = 4,
            TimeOfDay = session.EnvironmentState.TimeOfDay,
            SteadyWind = -12f,
            GroundswellHeight = 1.34f,
            DaylightCycleDurationMinutes = 24,
            StormLength = 75,
            ExpectedRevision = session.EnvironmentState.Revision,
        };
        Assert.True(session.TrySetEnvironmentConfig(ref config));
        session.StepTicks(1);
        session.ReadCoherentSnapshot();

        Assert.Equal(4u, session.EnvironmentState.ActivePreset);
        Assert.Equal(-12f, session.EnvironmentState.SteadyWind);
        // The steady wind must agree in two places: the environment state and the wind record used
        // for drawing.
        Assert.Equal(-12f, session.WindRenderState.SteadySpeed);
    }

    [Fact]
    public void TheWakeModeAndThePresentationCountersReachTheLibrary()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);

        Assert.Equal("mode", Assert.Throws<ArgumentOutOfRangeException>(() => session.SetEngineWakeMode((EngineWakeMode)3)).ParamName);
        session.SetEngineWakeMode(EngineWakeMode.LowBudget);
        // The mode shows at once, with no tick or read in between.
        Assert.Equal(EngineWakeMode.LowBudget, session.EngineWakeInfo.Mode);

        session.SetNativePackedPresentationEnabled(true);
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
        PresentationBridgeInfo bridge = session.RefreshPresentationBridgeInfo();
        // A packed ship vertex takes 36 bytes against 68 in the legacy form; code that fills or
        // reads these buffers relies on both strides.
        Assert.Equal((68u, 36u, 0u), (bridge.LegacyShipStride, bridge.PackedShipStride, bridge.NativeRenderThreadUploadAvailable));
    }

    [Fact]
    public void ABubbleSelectionCannotAskForMoreThanAShipHas()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship, deep: false);

        Assert.True(session.HasDeferredAirBubblePresentation);
        Assert.Equal(0u, session.CopyAirBubblePresentation(0, 0));
        // Asking for none is fine, but one bubble of the second ship is refused, since there is no
        // such ship. The transfer count stays at 0 after the refusal.
        Assert.Equal("ship1Count", Assert.Throws<ArgumentOutOfRangeException>(() => session.CopyAirBubblePresentation(0, 1)).ParamName);
        Assert.Equal(0u, session.LastAirBubbleTransferCount);
    }

    [Fact]
    public void APositionViewOfAnAbsentSecondaryShipIsEmpty()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);

        Assert.Equal(0, session.SecondaryPositions.Count);
        // The empty view is a usable object with a count of 0; only indexing it throws. A view for
        // ship index 2 cannot even be created, as only 0 and 1 exist.
        Assert.Throws<ArgumentOutOfRangeException>(() => session.SecondaryPositions[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => session.CreateShipPositionView(2));
        // The positions are the coordinates of the render vertices under the same index.
        Assert.Equal(session.ShipRenderVertices[3].X, session.Positions[3].X);
        Assert.Equal(session.ShipRenderVertices[3].Y, session.Positions[3].Y);
    }

    [Fact]
    public void APositionViewNamesItsSessionAndGoesStaleAtTheNextRead()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);

        NativeSession.ShipPositionView before = session.Positions;
        Assert.Same(session, before.Owner);
        // A view carries the session and snapshot it was made from, so a holder can tell whether
        // it still fits the session.
        Assert.Equal((session.SessionId, session.SnapshotInfo.Stamp.SnapshotId), (before.SessionId, before.SnapshotId));
        Assert.NotEqual(0ul, before.Generation);

        session.StepTicks(1);
        session.ReadCoherentSnapshot();

        NativeSession.ShipPositionView after = session.Positions;
        // One coherent read raises the generation by one, which marks views taken earlier as
        // stale. The views of both ships share the number.
        Assert.Equal(before.Generation + 1, after.Generation);
        Assert.Equal(after.Generation, session.SecondaryPositions.Generation);
    }

    /// <summary>
    /// Pairs a kind of bad input with the parameter that must be named. The first text has to match
    /// an arm of the switch in the test below, where anything unknown is treated as a count past
    /// the array.
    /// </summary>
    public static TheoryData<string, string> BadPositionViews => new()
    {
        { "no owner", "owner" },
        { "no vertices", "vertices" },
        { "third ship", "count" },
        { "negative count", "count" },
        { "count past the array", "count" },
    };

    [Theory]
    [MemberData(nameof(BadPositionViews))]
    public void APositionViewRefusesWhatItCannotIndex(string shape, string parameter)
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        var vertices = new ShipRenderVertex[4];

        // Each arm spoils one argument and keeps the others valid. The last asks for 5 positions
        // from an array of 4, and does so for ship 1, which is a permitted index.
        NativeSession.ShipPositionView Make() => shape switch
        {
            "no owner" => new NativeSession.ShipPositionView(null!, vertices, 1, 1, 0, 4, 1),
            "no vertices" => new NativeSession.ShipPositionView(session, null!, 1, 1, 0, 4, 1),
            "third ship" => new NativeSession.ShipPositionView(session, vertices, 1, 1, 2, 4, 1),
            "negative count" => new NativeSession.ShipPositionView(session, vertices, 1, 1, 0, -1, 1),
            _ => new NativeSession.ShipPositionView(session, vertices, 1, 1, 1, 5, 1),
        };

        // ThrowsAny also accepts derived types, so null and out-of-range exceptions both fit.
        Assert.Equal(parameter, Assert.ThrowsAny<ArgumentException>(() => Make()).ParamName);
    }

    /// <summary>
    /// The last row is the point: after the largest value comes 1 and not 0, so zero never stands
    /// for a read that took place.
    /// </summary>
    [Theory]
    [InlineData(0ul, 1ul)]
    [InlineData(41ul, 42ul)]
    [InlineData(ulong.MaxValue, 1ul)]
    public void TheReadGenerationNeverWrapsToZero(ulong generation, ulong next) =>
        Assert.Equal(next, NativeSession.NextPositionViewGeneration(generation));

    /// <summary>
    /// Mean X of the primary ship in the last snapshot, summed in double so that many small terms
    /// lose little. With no positions the result is not a number.
    /// </summary>
    private static float MeanX(NativeSession session)
    {
        double sum = 0;
        for (int i = 0; i < session.Positions.Count; i++)
        {
            sum += session.Positions[i].X;
        }

        return (float)(sum / session.Positions.Count);
    }

    /// <summary>
    /// Submits only the Begin of a gesture, which must be accepted. The attachment can be listed
    /// after the next tick and a refresh.
    /// </summary>
    private static void Place(NativeSession session, ToolId tool, Vec2 at)
    {
        var command = new ToolCommand { ToolId = (uint)tool, Phase = (uint)ToolPhase.Begin, GestureId = 1, WorldX = at.X, WorldY = at.Y, Radius = 1f };
        Assert.Equal(Result.Ok, session.SubmitToolCommand(ref command));
    }

    /// <summary>
    /// Returns the first attachment of the kind from the list as last refreshed. It throws when
    /// there is none, so a failed placement is reported here and not as a puzzling default value
    /// later.
    /// </summary>
    private static AttachmentState Find(NativeSession session, AttachmentKind kind)
    {
        for (int i = 0; i < session.AttachmentCount; i++)
        {
            if (session.GetAttachment(i).Kind == kind)
            {
                return session.GetAttachment(i);
            }
        }

        throw new InvalidOperationException("no attachment of kind " + kind);
    }
}
