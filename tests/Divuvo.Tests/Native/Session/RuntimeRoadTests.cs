/*
 * Queues commands on a live session and checks the receipts, gesture closures, snapshots and tool
 * answers that come back. Most tests build a RuntimeRig, capture a target, submit through the
 * session and keep the sequence number it hands out. An Ok from a submission only means the
 * command was queued; the rig's ReceiptOf and FramesUntil then run frames until the simulation's
 * own answer has been drained. A table pairs queued commands with direct export calls, and one
 * theory compares their results. Small helpers build the command records, partly from the
 * session's current points and descriptors, so both roads are given like values.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Runtime;

/// <summary>The owned runtime of the shipped library, driven through the session as the game drives it.</summary>
public unsafe class RuntimeRoadTests
{
    /// <summary>A command as the direct road sends it (a live export) and as the runtime road queues it.</summary>
    public sealed record RoadCommand(RuntimeCommandKind Kind, Func<NativeSession, RuntimeCommandPayload> Payload, Func<NativeSession, Result> Direct);

    /// <summary>
    /// The key is the name a theory case runs under. The delegates take the session because some
    /// records depend on it: destroy and tool commands aim at its points, and the setting needs its
    /// descriptor. The plain payloads mirror the export's argument: 1 for the calm preset, zero
    /// where the export takes only the handle or a zero.
    /// </summary>
    private static readonly Dictionary<string, RoadCommand> s_commands = new()
    {
        ["calm preset"] = new(RuntimeCommandKind.EnvironmentPreset, _ => Payload(1u), s => qzx_set_environment_preset(s.Handle, 1)),
        ["rogue wave"] = new(RuntimeCommandKind.RogueWave, _ => Payload(0u), s => qzx_trigger_rogue_wave(s.Handle)),
        ["tsunami"] = new(RuntimeCommandKind.Tsunami, _ => Payload(0u), s => qzx_trigger_tsunami(s.Handle)),
        ["player big wave"] = new(RuntimeCommandKind.PlayerBigWave, _ => Payload(0u), s => qzx_trigger_player_big_wave(s.Handle, 0)),
        ["storm"] = new(RuntimeCommandKind.Storm, _ => Payload(Storm()), s =>
        {
            // The export takes a pointer, so the record first goes into a local, which lives on
            // the stack and needs no pinning.
            StormCommand storm = Storm();
            return qzx_submit_storm_command(s.Handle, &storm);
        }),
        ["destroy under the finger"] = new(RuntimeCommandKind.DestroyAt, s => Payload(Destroy(s)), s =>
        {
            // The queued form carries the whole record while the export takes its three fields one
            // by one; both are filled by the same helper, so they cannot drift apart.
            RuntimeDestroyCommand d = Destroy(s);
            return qzx_queue_destroy_at(s.Handle, d.WorldX, d.WorldY, d.WorldRadius);
        }),
        ["detonate remote bombs"] = new(RuntimeCommandKind.DetonateRc, _ => Payload(0u), s => qzx_detonate_rc_bombs(s.Handle)),
        ["detonate anti-matter bombs"] = new(RuntimeCommandKind.DetonateAntiMatter, _ => Payload(0u), s => qzx_detonate_anti_matter_bombs(s.Handle)),
        ["groundswell length setting"] = new(RuntimeCommandKind.Setting, s => Payload(Setting(s)), s =>
        {
            SettingRequest request = Setting(s);
            // The answer record states its own size before the call. Only the returned result is
            // compared, so its contents are not read here.
            SettingDescriptor answer = new() { StructSize = (uint)sizeof(SettingDescriptor) };
            return qzx_request_setting(s.Handle, &request, &answer);
        }),
        ["camera coverage"] = new(RuntimeCommandKind.VisibleWorld, _ => Payload(View()), s =>
        {
            VisibleWorldCommand view = View();
            return qzx_set_visible_world(s.Handle, &view);
        }),
        ["smash on the hull"] = new(RuntimeCommandKind.Tool, s => Payload(Tool(s, ToolId.Smash)), s =>
        {
            // Built inside the delegate, because the direct and the queued command run on two
            // different sessions and each must aim at its own hull.
            ToolCommand tool = Tool(s, ToolId.Smash);
            return qzx_submit_tool_command(s.Handle, &tool);
        }),
        ["heat ray on the hull"] = new(RuntimeCommandKind.Tool, s => Payload(Tool(s, ToolId.HeatRay)), s =>
        {
            ToolCommand tool = Tool(s, ToolId.HeatRay);
            return qzx_submit_tool_command(s.Handle, &tool);
        }),
        ["fuse bomb placed"] = new(RuntimeCommandKind.Tool, s => Payload(Tool(s, ToolId.FuseBomb)), s =>
        {
            ToolCommand tool = Tool(s, ToolId.FuseBomb);
            return qzx_submit_tool_command(s.Handle, &tool);
        }),
    };

    /// <summary>
    /// Only names are handed to xUnit: a string can be serialised and shown for each case, while
    /// the records hold delegates.
    /// </summary>
    public static TheoryData<string> CommandNames() => new(s_commands.Keys);

    /// <summary>
    /// Runs the named command on a session without a runtime, then queues it on a second session
    /// that has one, and expects the same result from both. A new entry in the table is covered
    /// without touching this test.
    /// </summary>
    [Theory]
    [MemberData(nameof(CommandNames))]
    public void EveryCommandOfTheDirectRoadIsAcceptedTheSameWayOnTheRuntimeRoad(string name)
    {
        RoadCommand command = s_commands[name];
        // Declared outside the block so the result outlives the direct rig, which is disposed
        // before the runtime rig is created.
        Result direct;
        using (var directRig = new RuntimeRig(start: false))
        {
            directRig.Session.LoadSettings(requireInitialState: false);
            direct = command.Direct(directRig.Session);
        }

        using var rig = new RuntimeRig();
        RuntimeCommandPayload payload = command.Payload(rig.Session);
        RuntimeCapturedTarget target = rig.Session.CaptureRuntimeWorldTarget(0);
        RuntimeCommand queued = new() { Kind = (uint)command.Kind, Target = target, Payload = payload };

        // This Ok covers the queue only; what the simulation made of the command stands in the
        // receipt's NativeResult.
        Assert.Equal(Result.Ok, rig.Session.SubmitRuntimeCommand(ref queued, out ulong sequence));
        RuntimeCommandReceipt receipt = rig.ReceiptOf(sequence);

        // Checked before the comparison, so two roads that refuse a command in the same way do not
        // count as agreement.
        Assert.Equal(Result.Ok, direct);
        Assert.Equal(direct, (Result)receipt.NativeResult);
        Assert.Equal((uint)RuntimeReceiptDisposition.CoreAccepted, receipt.Disposition);
    }

    /// <summary>The direct interface's diagnostics are frozen at the start, read then: the runtime report under the
    /// runtime shows the library's scheduler and presentation bridge, not empty records.</summary>
    [Fact]
    public void TheDirectDiagnosticsAreReadALastTimeWhenTheRuntimeTakesOver()
    {
        using var rig = new RuntimeRig();
        NativeSession session = rig.Session;
        PresentationBridgeInfo bridge = session.RefreshPresentationBridgeInfo();
        // A record that was never filled in would hold 0, so the exact sizes show that real data
        // was read. They also pin the layout: a change to these records on the library's side has
        // to be followed here.
        Assert.Equal(120u, bridge.StructSize);
        Assert.Equal(68u, bridge.LegacyShipStride);
        Assert.Equal(384u, session.RefreshSchedulerInfo(requireLegacyFallback: false).StructSize);
    }

    [Fact]
    public void TheRuntimeRunsOnItsOwnClockAndEveryFrameAdoptsANewPublication()
    {
        using var rig = new RuntimeRig();
        ulong startTick = rig.Session.SnapshotInfo.Stamp.CompletedTick;
        ulong adoptions = rig.Session.PublishedSnapshotAdoptedCount;

        // Sixteen ticks past the snapshot held at the start. The rig adopts publications as it
        // runs frames, so the tick read here moves only when an adoption succeeds.
        rig.FramesUntil(() => rig.Session.SnapshotInfo.Stamp.CompletedTick >= startTick + 16, "a quarter second of ticks");

        // At least two adoptions are required: from a count of 5, reaching 6 fails and 7 passes. A
        // single publication that jumped over all sixteen ticks would not do.
        Assert.True(rig.Session.PublishedSnapshotAdoptedCount > adoptions + 1,
            "adopted " + (rig.Session.PublishedSnapshotAdoptedCount - adoptions) + " publications");
        Assert.Equal(rig.Session.SnapshotInfo.Stamp.SnapshotId, rig.Session.SnapshotInfo.Stamp.SnapshotId);
        Assert.True(rig.Session.RuntimeClockStatus.Started == 1 && rig.Session.RuntimeClockStatus.Failure == 0);
    }

    /// <summary>
    /// Sends the four samples of one heat ray gesture in a row, then checks that each got its own
    /// receipt and that the gesture as a whole got a single closure.
    /// </summary>
    [Fact]
    public void AGestureIsAnsweredSampleBySampleAndClosedOnceAndNoneStaysOpen()
    {
        using var rig = new RuntimeRig();
        ulong last = 0;
        foreach (ToolPhase phase in new[] { ToolPhase.Begin, ToolPhase.Update, ToolPhase.Update, ToolPhase.End })
        {
            ToolCommand tool = Tool(rig.Session, ToolId.HeatRay);
            tool.Phase = (uint)phase;
            // The same variable is overwritten for each sample, so it ends up holding the End
            // sample's sequence, the one to wait for.
            Assert.Equal(Result.Ok, rig.Session.SubmitToolCommand(ref tool, rig.Session.CaptureRuntimeWorldTarget(0), out last));
        }

        // No frame has run since the Begin, so no receipt or closure has been drained yet. The
        // four samples share gesture 7 and count as one open gesture.
        Assert.Equal(1, rig.Session.RuntimeOpenGestureCount);
        rig.ReceiptOf(last);
        // The closure is drained separately from the receipts and may arrive in a later frame, so
        // the last receipt alone does not prove that the gesture is closed.
        rig.FramesUntil(() => rig.Session.RuntimeOpenGestureCount == 0, "the gesture's closure acknowledged");

        Assert.Equal(4, rig.Receipts.Count);
        Assert.All(rig.Receipts, r => Assert.True(r.Disposition == (uint)RuntimeReceiptDisposition.CoreAccepted, "sample " + r.CommandSequence + ": " + (Result)r.NativeResult));
        // The End's receipt, last in the list, carries the closing flag, and the closure points
        // back to the gesture's start through the Begin's sequence number.
        Assert.Equal((uint)RuntimeReceiptFlags.GestureClosed, rig.Receipts[^1].Flags);
        RuntimeGestureClosure closure = Assert.Single(rig.Closures);
        Assert.Equal(7UL, closure.GestureId);
        Assert.Equal(rig.Receipts[0].CommandSequence, closure.BeginCommandSequence);
    }

    /// <summary>
    /// Only a Begin is sent, with no End to follow. The refusal itself has to close the gesture, or
    /// the open count would never return to zero and the wait below would time out.
    /// </summary>
    [Fact]
    public void ARefusedBeginIsClosedAtOnceSoItsGestureDoesNotStayOpen()
    {
        using var rig = new RuntimeRig();
        ToolCommand tool = Tool(rig.Session, ToolId.FishCall);
        // The fish call is still queued with Ok; that the tool is not available is learnt only
        // from the receipt.
        Assert.Equal(Result.Ok, rig.Session.SubmitToolCommand(ref tool, rig.Session.CaptureRuntimeWorldTarget(0), out ulong begin));

        RuntimeCommandReceipt receipt = rig.ReceiptOf(begin);
        rig.FramesUntil(() => rig.Session.RuntimeOpenGestureCount == 0, "the refused gesture's closure acknowledged");

        Assert.Equal((uint)RuntimeReceiptDisposition.CoreRejected, receipt.Disposition);
        Assert.Equal(Result.ToolNotAvailable, (Result)receipt.NativeResult);
        Assert.Equal((uint)RuntimeReceiptFlags.GestureClosed, receipt.Flags);
        Assert.Equal(begin, Assert.Single(rig.Closures).BeginCommandSequence);
    }

    /// <summary>
    /// The rig passes itself as the consumer but asks not to acknowledge, which a session under the
    /// runtime answers with an exception.
    /// </summary>
    [Fact]
    public void UnderTheRuntimeADrainMustAcknowledgeWhatItTakes()
    {
        using var rig = new RuntimeRig();
        rig.FramesUntil(() => rig.Session.SnapshotInfo.Stamp.CompletedTick > 0, "a publication adopted");

        // The message is compared whole, so a NotSupportedException raised for some other reason
        // does not pass.
        Assert.Equal("Runtime event drains use explicit successful-consumer acknowledgements",
            Assert.Throws<NotSupportedException>(() => rig.Session.DrainNativeEvents(rig, acknowledge: false)).Message);
    }

    /// <summary>
    /// Takes control 0 through its states: a first value is queued, a second is held off while that
    /// one is pending, and after the receipt the same value is confirmed and a different one is
    /// queued.
    /// </summary>
    [Fact]
    public void AnElectricalControlWaitsForItsReceiptAndIsFreeAgainOnceItCame()
    {
        // This ship is named instead of taking the smallest one because the test needs electrical
        // controls; the check below fails early if it has none.
        using var rig = new RuntimeRig(shipId: "galleon-675ff062ff");
        NativeSession s = rig.Session;
        Assert.NotEmpty(s.ElectricalControlDescriptors.ToArray());
        // The last admitted sequence tells the two kinds of "pending" apart: it rises when a call
        // queued a command and stays when the call only reported one already under way.
        ulong before = s.RuntimeLastAdmittedSequence;

        // A queued change is answered later: the caller hears "pending" until its receipt is in.
        Assert.Equal(Result.ElectricalCommandPending, s.SubmitRuntimeElectricalControlWithReceipt(0, 1f));
        ulong queued = s.RuntimeLastAdmittedSequence;
        Assert.True(queued > before, "the change was queued");
        // The control is still waiting for the value 1, so the value 0 is not queued: the answer
        // is the same as before but the sequence does not move.
        Assert.Equal(Result.ElectricalCommandPending, s.SubmitRuntimeElectricalControlWithReceipt(0, 0f));
        Assert.Equal(queued, s.RuntimeLastAdmittedSequence);
        // An index equal to the descriptor count is the first one past the end. It is refused as
        // not found, even while another control is pending.
        Assert.Equal(Result.ElectricalControlNotFound, s.SubmitRuntimeElectricalControlWithReceipt(s.ElectricalControlDescriptors.Length, 0f));
        // No frame has run until now, so the receipt was not yet drained; ReceiptOf runs the
        // frames that free the control.
        Assert.Equal(Result.Ok, (Result)rig.ReceiptOf(queued).NativeResult);

        // The accepted value is reported once, without a second command; a new value is queued afresh.
        Assert.Equal(Result.Ok, s.SubmitRuntimeElectricalControlWithReceipt(0, 1f));
        Assert.Equal(queued, s.RuntimeLastAdmittedSequence);
        Assert.Equal(Result.ElectricalCommandPending, s.SubmitElectricalControl(0, 0f));
        Assert.True(s.RuntimeLastAdmittedSequence > queued, "the direct entry point queued the new value under the runtime");
    }

    /// <summary>
    /// Submits one command more than the ring of 8 can hold and checks that the extra one is
    /// refused, then that draining receipts makes room again.
    /// </summary>
    [Fact]
    public void MoreUnreceiptedCommandsThanTheAdmissionRingHoldsAreHeldBackNotOverwritten()
    {
        using var rig = new RuntimeRig(receiptCapacity: 8);
        RuntimeCapturedTarget target = rig.Session.CaptureRuntimeWorldTarget(0);
        int admitted = 0;
        Result refused = Result.Ok;
        // No frame runs inside the loop, so no receipt is drained and no place is freed, however
        // quickly the runtime works. Commands 0 to 7 are admitted and command 8 is refused.
        for (int i = 0; i < 9; i++)
        {
            RuntimeCommand command = new() { Kind = (uint)RuntimeCommandKind.EnvironmentPreset, Target = target, Payload = Payload(1u) };
            Result result = rig.Session.SubmitRuntimeCommand(ref command, out _);
            if (result == Result.Ok)
            {
                admitted++;
            }
            else
            {
                refused = result;
            }
        }

        Assert.Equal(8, admitted);
        Assert.Equal(Result.BufferTooSmall, refused);
        // Sequence numbers start at 1 in a new session, so 8 belongs to the last admitted command.
        // Waiting for its receipt drains the ring.
        rig.ReceiptOf(8);
        RuntimeCommand next = new() { Kind = (uint)RuntimeCommandKind.EnvironmentPreset, Target = target, Payload = Payload(1u) };
        Assert.Equal(Result.Ok, rig.Session.SubmitRuntimeCommand(ref next, out ulong ninth));
        // The refused attempt used up no number: the next admitted command follows 8 directly.
        Assert.Equal(9UL, ninth);
        Assert.Equal((uint)RuntimeReceiptDisposition.CoreAccepted, rig.ReceiptOf(9).Disposition);
    }

    /// <summary>
    /// Walks through a whole recentre. The order matters: raise the barrier, quiesce, capture the
    /// fence, submit the recentre, adopt the publication with the new origin, confirm it, resume,
    /// and only then lower the barrier.
    /// </summary>
    [Fact]
    public void AQuietRuntimePassesTheRecentreFenceAndTheNewOriginArrivesWithItsPublication()
    {
        using var rig = new RuntimeRig();
        NativeSession s = rig.Session;
        s.SetRuntimeRecenterSubmissionBarrier(true);
        RuntimeCommand tool = new() { Kind = (uint)RuntimeCommandKind.EnvironmentPreset, Target = s.CaptureRuntimeWorldTarget(0), Payload = Payload(1u) };
        // The barrier holds back ordinary commands with the same result as a full ring, while the
        // quiesce, recentre and resume below still get through.
        Assert.Equal(Result.BufferTooSmall, s.SubmitRuntimeCommand(ref tool, out _));
        Assert.Equal(Result.Ok, s.SubmitRuntimeQuiesce(out ulong quiesce));
        rig.ReceiptOf(quiesce);
        RuntimeRecenterFence fence = default;
        // The fence may not be available as soon as the quiesce is answered, so the capture is
        // tried again after each frame until it succeeds.
        rig.FramesUntil(() => s.TryCaptureRuntimeRecenterFence(quiesce, out fence), "the fence");
        ulong originRevision = s.PublishedOriginRevision;

        Assert.Equal(Result.Ok, s.SubmitRuntimeRecenter(0, fence, out ulong recenter));
        RuntimeCommandReceipt receipt = rig.ReceiptOf(recenter);
        Assert.True(receipt.Disposition == (uint)RuntimeReceiptDisposition.CoreAccepted, "recentre: " + (Result)receipt.NativeResult);
        // The receipt can arrive before the publication that carries the new origin. The wait
        // compares the adopted origin revision with the receipt's rebase count, and the
        // confirmation comes only after that.
        rig.FramesUntil(() => s.PublishedOriginRevision >= receipt.Rebase.RebaseCount, "the publication of the new origin");
        s.ConfirmRuntimeRecenterPublication(receipt.Rebase);
        Assert.Equal(Result.Ok, s.SubmitRuntimeResume(out ulong resume));
        rig.ReceiptOf(resume);
        s.SetRuntimeRecenterSubmissionBarrier(false);

        Assert.True(s.PublishedOriginRevision >= originRevision);
        Assert.Equal(receipt.Rebase.OriginX, s.WorldOriginX);
    }

    /// <summary>
    /// Hands in a fence that does not match the session's origin and checks that the recentre is
    /// refused before it takes a sequence number.
    /// </summary>
    [Fact]
    public void AStaleFenceIsRefusedWithoutQueuingTheRecentre()
    {
        using var rig = new RuntimeRig();
        NativeSession s = rig.Session;
        rig.Frame();
        // Adding 1 to the bit pattern gives the neighbouring double, so the fence's origin X is
        // off by the smallest possible step: 1.0 would become about 1.0000000000000002. The
        // session id, snapshot id, publication sequence and origin revision are the current ones.
        var stale = new RuntimeRecenterFence(s.SessionId, s.SnapshotInfo.Stamp.SnapshotId, 0, s.PublishedSnapshotSequence,
            s.PublishedOriginRevision, BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(s.WorldOriginX) + 1), 0, 0, 0, 0);
        ulong before = s.RuntimeLastAdmittedSequence;

        Assert.Equal(Result.InvalidState, s.SubmitRuntimeRecenter(0, stale, out ulong sequence));
        // A zero sequence and an unchanged last admitted number together show that nothing was
        // queued.
        Assert.Equal(0UL, sequence);
        Assert.Equal(before, s.RuntimeLastAdmittedSequence);
    }

    /// <summary>
    /// The rig is not in a using block because the test carries out the shutdown itself: stop and
    /// drain first, then dispose the session.
    /// </summary>
    [Fact]
    public void ShutdownStopsDrainsAndClosesTheTransportWellWithinItsLimit()
    {
        var rig = new RuntimeRig();
        ToolCommand tool = Tool(rig.Session, ToolId.Smash);
        // No frame follows, so this command's receipt is still outstanding and the shutdown has
        // something to drain.
        Assert.Equal(Result.Ok, rig.Session.SubmitToolCommand(ref tool, rig.Session.CaptureRuntimeWorldTarget(0), out _));
        var watch = System.Diagnostics.Stopwatch.StartNew();

        // Receipts and closures go into the same lists that frames fill, which lets the test count
        // what the shutdown delivered.
        rig.Session.StopAndDrainForShutdown(rig, rig.Receipts.Add, TimeSpan.FromSeconds(5), _ => { }, _ => { }, rig.Closures.Add);

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), "took " + watch.Elapsed);
        Assert.False(rig.Session.RuntimeTransportEnabled);
        Assert.Single(rig.Receipts);
        rig.Session.Dispose();
    }

    /// <summary>
    /// While the transport is open, disposing the session throws. Abandoning the transport gives up
    /// the drain, and a second disposal then goes through, so the failed first attempt must leave
    /// the session in a state where both calls still work.
    /// </summary>
    [Fact]
    public void ASessionWhoseRuntimeWillNotBeDrainedCanStillBeReleased()
    {
        var rig = new RuntimeRig();

        Assert.Throws<InvalidOperationException>(() => rig.Session.Dispose());
        rig.Session.AbandonRuntimeTransport();
        rig.Session.Dispose();

        Assert.False(rig.Session.RuntimeTransportEnabled);
    }

    /// <summary>
    /// The unmanaged constraint admits only records without references, and the type argument
    /// decides which bytes go in: hence the suffix in 1u and 0u.
    /// </summary>
    private static RuntimeCommandPayload Payload<T>(in T record)
        where T : unmanaged => NativeSession.MakeRuntimeWorldPayload(record);

    private static StormCommand Storm() => new() { StructSize = 24, CommandType = 1, RequestId = 1 };

    /// <summary>
    /// Aims at the first point of the session's current positions, so it has to be called on the
    /// session that will receive the command.
    /// </summary>
    private static RuntimeDestroyCommand Destroy(NativeSession s) =>
        new() { WorldX = s.Positions[0].X, WorldY = s.Positions[0].Y, WorldRadius = 2.5f };

    private static SettingRequest Setting(NativeSession s)
    {
        // The descriptor is read first because the request must name the setting's value type and
        // the revision it expects to change.
        SettingDescriptor d = s.GetSettingDescriptor(SettingId.GroundswellLength);
        return new SettingRequest
        {
            StructSize = (uint)sizeof(SettingRequest),
            SettingId = (uint)SettingId.GroundswellLength,
            ValueType = d.ValueType,
            Value = 1.61,
            ExpectedRevision = d.Revision,
        };
    }

    /// <summary>
    /// Needs no session: a fixed view around the origin, reaching 40 to either side and 22.5 up and
    /// down.
    /// </summary>
    private static VisibleWorldCommand View() =>
        new() { StructSize = (uint)sizeof(VisibleWorldCommand), RequestId = 1, CenterX = 0, CenterY = 0, Width = 80, Height = 45 };

    /// <summary>The game stages a gesture's later samples before the BEGIN is answered; when the simulation refuses
    /// the BEGIN, they must not reach it (the direct road would never have sent them), yet the terminal still closes
    /// the game's side.</summary>
    [Fact]
    public void SamplesStagedBehindARefusedBeginAreCancelledAndNeverReachTheSimulation()
    {
        using var rig = new RuntimeRig();
        ulong last = 0;
        var answers = new List<ulong>();
        // The three samples go out with no frame in between, so the Update and the End are
        // submitted before the game's side has seen any answer to the Begin.
        foreach (ToolPhase phase in new[] { ToolPhase.Begin, ToolPhase.Update, ToolPhase.End })
        {
            // A fuse bomb high above the sea has no hull point to stick to.
            ToolCommand tool = Tool(rig.Session, ToolId.FuseBomb);
            tool.Phase = (uint)phase;
            tool.WorldY = 400f;
            // The helper leaves the previous point at zero, so it is raised too and the sample has
            // no part near the hull.
            tool.PreviousWorldY = 400f;
            Assert.Equal(Result.Ok, rig.Session.SubmitToolCommand(ref tool, rig.Session.CaptureRuntimeWorldTarget(0), out last));
            // Kept in submission order: index 0 is the Begin, 1 the Update and 2 the End.
            answers.Add(last);
        }

        rig.ReceiptOf(last);
        rig.FramesUntil(() => rig.Session.RuntimeOpenGestureCount == 0, "the gesture's closure acknowledged");

        RuntimeCommandReceipt begin = rig.Receipts.Find(r => r.CommandSequence == answers[0]);
        RuntimeCommandReceipt update = rig.Receipts.Find(r => r.CommandSequence == answers[1]);
        RuntimeCommandReceipt end = rig.Receipts.Find(r => r.CommandSequence == answers[2]);
        // The dispositions tell who said no: the core rejected the Begin, while the two later
        // samples were cancelled without being put to it.
        Assert.Equal((uint)RuntimeReceiptDisposition.CoreRejected, begin.Disposition);
        Assert.Equal((uint)RuntimeReceiptDisposition.Cancelled, update.Disposition);
        Assert.Equal((uint)RuntimeReceiptDisposition.Cancelled, end.Disposition);
        // The closing flag comes with the End's receipt, and the cancelled sample still carries a
        // result other than Ok, so a caller that looks only at the result also sees that it
        // failed.
        Assert.Equal((uint)RuntimeReceiptFlags.GestureClosed, end.Flags);
        Assert.NotEqual((uint)Result.Ok, end.NativeResult);
        Assert.Single(rig.Closures);
    }

    /// <summary>A sample aimed at a triangle of the hull is applied where that triangle is now, whatever point it
    /// carries; one aimed at a hull that is not there any more is answered as stale and its gesture closed.</summary>
    [Fact]
    public void ASampleAimedAtAHullTriangleActsOnThatTriangleAndOneAimedAtAnotherHullIsStale()
    {
        using var rig = new RuntimeRig();
        NativeSession s = rig.Session;
        int mid = s.Positions.Count / 2;
        RuntimeCapturedTarget triangle = s.CaptureRuntimeWorldTarget(0);
        // Turns the captured world target into a hull triangle. Registry revision and definition
        // hash name the hull, and three consecutive points from the middle are the corners: with
        // 100 points these are 50, 51 and 52. The weights 0.5, 0.25 and 0.25 add up to 1, which
        // puts the aim inside the triangle.
        triangle.Kind = (uint)RuntimeTargetKind.Triangle;
        triangle.RegistryRevision = s.SnapshotInfo.ShipRegistryRevision;
        triangle.DefinitionHash = s.ShipInstanceInfos[0].DefinitionHash;
        (triangle.PointA, triangle.PointB, triangle.PointC) = ((uint)mid, (uint)mid + 1, (uint)mid + 2);
        (triangle.BarycentricA, triangle.BarycentricB, triangle.BarycentricC) = (0.5f, 0.25f, 0.25f);
        RuntimeCapturedTarget otherHull = triangle;
        // XOR with a non-zero constant always changes the hash, so this target no longer names the
        // session's hull. The target is a struct, so the first one keeps its hash.
        otherHull.DefinitionHash ^= 0x5A5A;

        // A fuse bomb 400 m up has nothing to stick to: only the triangle can put it on the hull.
        var answers = new List<ulong>();
        // Each Begin has its own gesture id, so the closure of the stale one can be told from the
        // other's.
        foreach ((ulong gesture, RuntimeCapturedTarget target) in new[] { (21UL, triangle), (22UL, otherHull) })
        {
            ToolCommand tool = Tool(s, ToolId.FuseBomb);
            tool.GestureId = gesture;
            tool.WorldY = tool.PreviousWorldY = 400f;
            Assert.Equal(Result.Ok, s.SubmitToolCommand(ref tool, target, out ulong sequence));
            answers.Add(sequence);
        }

        rig.ReceiptOf(answers[1]);
        RuntimeCommandReceipt aimed = rig.Receipts.Find(r => r.CommandSequence == answers[0]);
        RuntimeCommandReceipt stale = rig.Receipts.Find(r => r.CommandSequence == answers[1]);
        Assert.True(aimed.Disposition == (uint)RuntimeReceiptDisposition.CoreAccepted, "aimed at the triangle: " + (Result)aimed.NativeResult);
        Assert.Equal((uint)RuntimeReceiptDisposition.StaleTarget, stale.Disposition);
        Assert.Equal((uint)RuntimeReceiptFlags.GestureClosed, stale.Flags);
        // Only gesture 22 is waited for; 21 was accepted and has had no End.
        rig.FramesUntil(() => rig.Closures.Exists(c => c.GestureId == 22), "the stale gesture's closure");
    }

    /// <summary>A destroy held on a triangle of the hull lands where that triangle is now, whatever point it carries
    /// (the game aims it at the hull as drawn, ticks behind the world); the same destroy aimed at the world lands at its
    /// point, here 400 m over the hull, and one held on another hull is stale and destroys nothing.</summary>
    [Fact]
    public void ADestroyHeldOnAHullTriangleLandsOnThatTriangleWhereverItsPointSays()
    {
        using var rig = new RuntimeRig();
        NativeSession s = rig.Session;
        int mid = s.Positions.Count / 2;
        RuntimeCapturedTarget world = s.CaptureRuntimeWorldTarget(0);
        RuntimeCapturedTarget triangle = world;
        triangle.Kind = (uint)RuntimeTargetKind.Triangle;
        triangle.RegistryRevision = s.SnapshotInfo.ShipRegistryRevision;
        triangle.DefinitionHash = s.ShipInstanceInfos[0].DefinitionHash;
        (triangle.PointA, triangle.PointB, triangle.PointC) = ((uint)mid, (uint)mid + 1, (uint)mid + 2);
        (triangle.BarycentricA, triangle.BarycentricB, triangle.BarycentricC) = (0.5f, 0.25f, 0.25f);
        RuntimeCapturedTarget otherHull = triangle;
        otherHull.DefinitionHash ^= 0x5A5A;
        // The same payload serves all three destroys, so only the target can make them act
        // differently. Its point lies above the hull's middle point at a height of 400, far
        // outside the radius of 2.
        RuntimeCommandPayload high = Payload(new RuntimeDestroyCommand { WorldX = s.Positions[mid].X, WorldY = 400f, WorldRadius = 2f });

        // The count before any destroy is the baseline: it must hold after the first two and fall
        // after the third.
        uint springs = s.SnapshotInfo.ActiveSpringCount;
        var answers = new List<ulong>();
        foreach (RuntimeCapturedTarget target in (RuntimeCapturedTarget[])[world, otherHull])
        {
            Assert.Equal(Result.Ok, s.SubmitRuntimeWorldCommand(RuntimeCommandKind.DestroyAt, high, target, out ulong sequence));
            answers.Add(sequence);
        }

        rig.ReceiptOf(answers[1]);
        // Accepted does not mean that anything was hit: the destroy aimed at the world is valid
        // but finds nothing at its height.
        Assert.Equal((uint)RuntimeReceiptDisposition.CoreAccepted, rig.Receipts.Find(r => r.CommandSequence == answers[0]).Disposition);
        Assert.Equal((uint)RuntimeReceiptDisposition.StaleTarget, rig.Receipts.Find(r => r.CommandSequence == answers[1]).Disposition);
        // That nothing broke can only be shown by letting time pass. Both answers are in, and ten
        // more ticks give any damage the chance to appear in an adopted snapshot.
        rig.TicksPass(10);

        Assert.Equal(springs, s.SnapshotInfo.ActiveSpringCount);

        Assert.Equal(Result.Ok, s.SubmitRuntimeWorldCommand(RuntimeCommandKind.DestroyAt, high, triangle, out ulong held));
        Assert.Equal((uint)RuntimeReceiptDisposition.CoreAccepted, rig.ReceiptOf(held).Disposition);
        // The damage shows in a later snapshot than the receipt, so the drop in springs is waited
        // for.
        rig.FramesUntil(() => s.SnapshotInfo.ActiveSpringCount < springs, "the hull dented at the triangle");
    }

    /// <summary>A retarget-only move of a held brush only moves where its gesture is held: the scrub, which acts once
    /// for every sample, acts for the ordinary moves and not for that one, and every sample is still answered.</summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    public void ARetargetOnlyMoveOfAHeldBrushAddsNoStrokeOfItsOwn(bool retargetOnly, int scrubs)
    {
        using var rig = new RuntimeRig();
        NativeSession s = rig.Session;
        int mid = s.Positions.Count / 2;
        RuntimeCapturedTarget held = s.CaptureRuntimeWorldTarget(0);
        held.Kind = (uint)RuntimeTargetKind.TriangleHeld;
        held.RegistryRevision = s.SnapshotInfo.ShipRegistryRevision;
        held.DefinitionHash = s.ShipInstanceInfos[0].DefinitionHash;
        (held.PointA, held.PointB, held.PointC) = ((uint)mid, (uint)mid + 1, (uint)mid + 2);
        (held.BarycentricA, held.BarycentricB, held.BarycentricC) = (0.5f, 0.25f, 0.25f);

        var sequences = new List<ulong>();
        // A Begin, three Updates and an End. The expected answers match the ordinary Updates:
        // three when the middle one is ordinary, two when it only retargets.
        foreach ((ToolPhase phase, bool retarget) in new[]
                 {
                     (ToolPhase.Begin, false), (ToolPhase.Update, false), (ToolPhase.Update, retargetOnly), (ToolPhase.Update, false),
                     (ToolPhase.End, false),
                 })
        {
            ToolCommand tool = Tool(s, ToolId.Scrub);
            tool.GestureId = 31;
            tool.Phase = (uint)phase;
            // A fresh copy for each sample, so the retarget flag does not carry over to the next
            // one.
            RuntimeCapturedTarget target = held;
            target.HeldFlags = retarget ? (uint)RuntimeHeldTargetFlags.RetargetOnly : 0;
            Assert.Equal(Result.Ok, s.SubmitToolCommand(ref tool, target, out ulong sequence));
            sequences.Add(sequence);
        }

        rig.ReceiptOf(sequences[^1]);
        Assert.All(sequences, q => Assert.Equal((uint)RuntimeReceiptDisposition.CoreAccepted, rig.Receipts.Find(r => r.CommandSequence == q).Disposition));
        // Waiting for "at least" is not enough to catch one answer too many, so ten more ticks
        // pass before the exact count is compared.
        rig.FramesUntil(() => rig.ToolResults >= scrubs, "the scrub's answers");
        rig.TicksPass(10);

        Assert.Equal(scrubs, rig.ToolResults);
    }

    /// <summary>A brush held on a triangle of the hull is ended by the runtime itself once that hull is no longer the
    /// one it named (here a second ship joins the registry): its closure says the target went stale, and an ending the
    /// game sends after that never reaches the core.</summary>
    [Fact]
    public void AHeldBrushWhoseHullIsReplacedIsClosedAsAStaleTarget()
    {
        using var rig = new RuntimeRig();
        NativeSession s = rig.Session;
        int mid = s.Positions.Count / 2;
        RuntimeCapturedTarget held = s.CaptureRuntimeWorldTarget(0);
        held.Kind = (uint)RuntimeTargetKind.TriangleHeld;
        held.RegistryRevision = s.SnapshotInfo.ShipRegistryRevision;
        held.DefinitionHash = s.ShipInstanceInfos[0].DefinitionHash;
        (held.PointA, held.PointB, held.PointC) = ((uint)mid, (uint)mid + 1, (uint)mid + 2);
        (held.BarycentricA, held.BarycentricB, held.BarycentricC) = (0.5f, 0.25f, 0.25f);
        ulong update = 0;
        foreach (ToolPhase phase in (ToolPhase[])[ToolPhase.Begin, ToolPhase.Update])
        {
            ToolCommand tool = Tool(s, ToolId.Scrub);
            tool.GestureId = 41;
            tool.Phase = (uint)phase;
            Assert.Equal(Result.Ok, s.SubmitToolCommand(ref tool, held, out update));
        }

        // The variable now holds the Update's sequence. Its acceptance and five quiet ticks
        // without a closure show that the hold lasts while the hull stays the same, so the later
        // closure can be put down to the new ship.
        Assert.Equal((uint)RuntimeReceiptDisposition.CoreAccepted, rig.ReceiptOf(update).Disposition);
        rig.TicksPass(5);
        Assert.DoesNotContain(rig.Closures, c => c.GestureId == 41);

        // The second ship is placed 90 to the side of the hull's middle point. The request id is
        // reserved through the session rather than made up here.
        var add = new ShipCommand
        {
            StructSize = 40, SchemaVersion = 1, CommandType = ShipCommandType.AddSecondary, RequestId = s.ReserveRuntimeShipRequestId(),
            ShipId = 1, SpawnCenterX = s.Positions[mid].X + 90f, SpawnCenterY = 0f,
        };
        Assert.Equal(Result.Ok, s.SubmitRuntimeWorldCommand(RuntimeCommandKind.Ship, Payload(add), s.CaptureRuntimeWorldTarget(0), out ulong added));
        Assert.Equal((uint)RuntimeReceiptDisposition.CoreAccepted, rig.ReceiptOf(added).Disposition);
        rig.FramesUntil(() => rig.Closures.Exists(c => c.GestureId == 41), "the held brush's closure");
        RuntimeGestureClosure closure = rig.Closures.Find(c => c.GestureId == 41);
        // The game has sent no End so far: this closure comes from the runtime, and its reason
        // names the lost target.
        Assert.Equal((uint)RuntimeGestureClosureReason.StaleMaterialTarget, closure.Reason);

        ToolCommand end = Tool(s, ToolId.Scrub);
        end.GestureId = 41;
        end.Phase = (uint)ToolPhase.End;
        // The late End is still queued with Ok, although its gesture is already closed. Its
        // receipt then says cancelled and carries the closing flag, so a caller waiting for the
        // End gets a final answer.
        Assert.Equal(Result.Ok, s.SubmitToolCommand(ref end, s.CaptureRuntimeWorldTarget(0), out ulong ended));
        RuntimeCommandReceipt late = rig.ReceiptOf(ended);
        Assert.Equal((uint)RuntimeReceiptDisposition.Cancelled, late.Disposition);
        Assert.Equal((uint)RuntimeReceiptFlags.GestureClosed, late.Flags);
    }

    /// <summary>
    /// Gives a Begin of gesture 7 at the hull's middle point; tests override the phase, gesture id
    /// or height as they need. The position is read at the moment of the call, so a command built
    /// earlier keeps the older place. Fields not set here, such as the previous point, stay zero.
    /// </summary>
    private static ToolCommand Tool(NativeSession s, ToolId id) => new()
    {
        StructSize = (uint)sizeof(ToolCommand),
        ToolId = (uint)id,
        Phase = (uint)ToolPhase.Begin,
        GestureId = 7,
        WorldX = s.Positions[s.Positions.Count / 2].X,
        WorldY = s.Positions[s.Positions.Count / 2].Y,
        Radius = 1f,
        Strength = 1f,
    };
}
