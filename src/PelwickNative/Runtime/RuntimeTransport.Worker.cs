using System.Diagnostics;
using PelwickNative.Exports;
using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Runtime;

internal sealed unsafe partial class RuntimeTransport
{
    /// <summary>The worker's loop. Each pass, in this order:
    /// <list type="number">
    /// <item>advance the clock;</item>
    /// <item>apply every queued command at this tick boundary, each answered by a receipt;</item>
    /// <item>unless quiescent, run the ticks the clock owes (at most a burst), moving each tick's events on;</item>
    /// <item>publish when the game asked and the world moved since the last publication;</item>
    /// <item>stop once a stop was asked and the queue is empty; else sleep until the next tick is due or the game
    /// signals.</item>
    /// </list>
    /// Any exception faults the runtime: its state says so and the session's last error holds the text.</summary>
    private void Run()
    {
        try
        {
            MoveEvents();
            while (true)
            {
                if (WaitsForHand())
                {
                    _wake.Wait(TimeSpan.FromMilliseconds(50));
                    continue;
                }

                lock (_gate)
                {
                    _clock.Advance(Stamp());
                }

                ApplyQueuedCommands();
                int ticks;
                lock (_gate)
                {
                    ticks = _quiescent || _stopRequested ? 0 : _clock.TicksForThisPass();
                    _requestedTicks += (ulong)ticks;
                }

                for (int i = 0; i < ticks && MoveEvents(); i++)
                {
                    RunTick();
                }

                MoveEvents();
                PublishIfAsked();
                long wait;
                lock (_gate)
                {
                    if (_stopRequested && _queueCount == 0)
                    {
                        break;
                    }

                    wait = _queueCount > 0 || (_publicationRequested && _publishedTick != Owner.CompletedTick) ? 0
                        : _quiescent || !_clock.Active ? 50_000_000 : _clock.NanosecondsUntilNextTick();
                    if (Settled)
                    {
                        _settledHand = _hands;
                    }

                    _handWorkLeft = !_quiescent && _clock.Active && _clock.PendingTicks > 0;
                }

                _passed.Release();
                if (wait > 0 && Config.ClockMode != (uint)RuntimeClockMode.Handed)
                {
                    _wake.Wait(TimeSpan.FromTicks(Math.Max(1, wait / 100)));
                }
            }

            // The last publication carries every tick the game will receive events of; the game may close the
            // transport as soon as it sees the stop, so the stop is told only once that publication is out.
            PublishIfAsked(force: true);
            lock (_gate)
            {
                _state = RuntimeTransportState.Stopped;
            }
        }
        catch (Exception exception)
        {
            lock (_gate)
            {
                _state = RuntimeTransportState.Faulted;
                _lastResult = Result.InternalError;
            }

            Owner.Fail(Result.InternalError, "runtime: " + exception.GetType().Name + ": " + exception.Message);
        }
    }

    /// <summary>Under a handed clock the worker runs a pass only for a new hand of time, for ticks an earlier hand
    /// still owes, or to stop: what the game queues or asks between two hands waits for the next, so the commands, the
    /// ticks and the publication a frame sees are the same whenever the worker gets the processor.</summary>
    private bool WaitsForHand()
    {
        lock (_gate)
        {
            if (Config.ClockMode != (uint)RuntimeClockMode.Handed || _stopRequested || _hands != _passHand || _handWorkLeft)
            {
                _passHand = _hands;
                return false;
            }

            return true;
        }
    }

    /// <summary>The hand the last pass ran for, and whether it left ticks owed (a pass runs a burst at most).</summary>
    private ulong _passHand;
    private bool _handWorkLeft;

    private void RunTick()
    {
        long started = Stopwatch.GetTimestamp();
        AimHeldGestures();
        Link.StepTicks(1);
        Link.AfterPublish();
        ulong elapsed = (ulong)((Stopwatch.GetTimestamp() - started) * (1e9 / Stopwatch.Frequency));
        StepTiming step = Link.Core.LastStep;
        lock (_gate)
        {
            Owner.CompletedTick = Link.Core.CompletedTick;
            _clock.NoteExecuted(1);
            _maxTickNanoseconds = Math.Max(_maxTickNanoseconds, elapsed);
            _work.AddTick(elapsed, step);
        }
    }

    /// <summary>Hands the session's new outcomes and tool results to the runtime's streams; false while those are
    /// too full to take a tick's worth, so the tick waits (the producers inside the tick throttle on the session's
    /// own streams, which fill behind them).</summary>
    private bool MoveEvents()
    {
        var outcomes = Link.Events.Outcomes;
        var results = Link.Events.Results;
        lock (_gate)
        {
            while (outcomes.AcknowledgedId < outcomes.LatestId && _outcomes.Free > 0)
            {
                ulong id = outcomes.AcknowledgedId + 1;
                _outcomes.TryAppend(outcomes[id]);
                outcomes.TryAcknowledge(Owner.SessionId, id, out _);
            }

            while (results.AcknowledgedId < results.LatestId && _results.Free > 0)
            {
                ulong id = results.AcknowledgedId + 1;
                _results.TryAppend(results[id]);
                results.TryAcknowledge(Owner.SessionId, id, out _);
            }

            Owner.OutcomeAcknowledgedId = outcomes.AcknowledgedId;
            Owner.ToolResultAcknowledgedId = results.AcknowledgedId;
            return outcomes.AcknowledgedId == outcomes.LatestId && results.AcknowledgedId == results.LatestId;
        }
    }

    private void PublishIfAsked(bool force = false)
    {
        PublishedReader? reader = Owner.Reader;
        if (reader is null)
        {
            return;
        }

        lock (_gate)
        {
            if (!force && (!_publicationRequested || _publishedTick == Owner.CompletedTick && reader.LatestSnapshotId == Link.SnapshotId))
            {
                return;
            }

            _publicationRequested = false;
        }

        if (reader.LatestSnapshotId == Link.SnapshotId && !force)
        {
            return;
        }

        long started = Stopwatch.GetTimestamp();
        if (reader.Publish(Link))
        {
            ulong elapsed = (ulong)((Stopwatch.GetTimestamp() - started) * (1e9 / Stopwatch.Frequency));
            lock (_gate)
            {
                _publishedTick = Owner.CompletedTick;
                _work.AddPublication(elapsed);
            }
        }
        else
        {
            lock (_gate)
            {
                // No free slot (the game holds one, the newest waits): ask again on the next pass.
                _publicationRequested = true;
            }
        }
    }

    private void ApplyQueuedCommands()
    {
        while (true)
        {
            RuntimeCommand command;
            lock (_gate)
            {
                if (_queueCount == 0)
                {
                    return;
                }

                command = _queue[_queueHead];
            }

            var receipt = new RuntimeCommandReceipt
            {
                StructSize = (uint)sizeof(RuntimeCommandReceipt),
                SchemaVersion = 1,
                CommandSequence = command.CommandSequence,
                SessionId = Owner.SessionId,
                CommandKind = command.Kind,
            };
            Result result = Apply(ref command, ref receipt);
            receipt.BoundaryTick = Link.Core.CompletedTick;
            receipt.NativeResult = (uint)result;
            if (receipt.Disposition == 0 || result == Result.Ok)
            {
                receipt.Disposition = (uint)(result == Result.Ok ? RuntimeReceiptDisposition.CoreAccepted : RuntimeReceiptDisposition.CoreRejected);
            }
            lock (_gate)
            {
                _queueHead = (_queueHead + 1) % _queue.Length;
                _queueCount--;
                _completed++;
                // The place was reserved at admission.
                _receipts.TryAppend(receipt);
            }
        }
    }

    private Result Apply(ref RuntimeCommand command, ref RuntimeCommandReceipt receipt)
    {
        ref RuntimeCommandPayload p = ref command.Payload;
        switch ((RuntimeCommandKind)command.Kind)
        {
            case RuntimeCommandKind.Tool:
                return ApplyTool(ref command, ref receipt);
            case RuntimeCommandKind.VisibleWorld:
                return Sized(p.VisibleWorld.StructSize, sizeof(VisibleWorldCommand)) ?? Call(&SessionBridge.SetVisibleWorld, ref p.VisibleWorld);
            case RuntimeCommandKind.Setting:
                fixed (SettingRequest* request = &p.Setting)
                fixed (SettingDescriptor* descriptor = &receipt.Setting)
                {
                    if (request->StructSize != sizeof(SettingRequest))
                    {
                        return Result.InvalidStructSize;
                    }

                    descriptor->StructSize = (uint)sizeof(SettingDescriptor);
                    Result setting = SettingExports.RequestSetting(Owner, request, descriptor);
                    if (setting != Result.Ok)
                    {
                        *descriptor = default;
                    }

                    return setting;
                }

            case RuntimeCommandKind.Electrical:
                return Sized(p.Electrical.StructSize, sizeof(ElectricalCommand)) ?? Call(&ElectricalExports.SubmitElectricalCommand, ref p.Electrical);
            case RuntimeCommandKind.Pause:
                Result paused = SessionBridge.SetPaused(Owner, p.Paused);
                if (paused == Result.Ok)
                {
                    lock (_gate)
                    {
                        _clock.Advance(Stamp());
                        _clock.Paused = p.Paused != 0;
                    }
                }

                return paused;
            case RuntimeCommandKind.Quiesce:
                lock (_gate)
                {
                    _quiescent = true;
                }

                return Result.Ok;
            case RuntimeCommandKind.Resume:
                lock (_gate)
                {
                    _quiescent = false;
                    // Quiet time is not owed: the clock picks up from now.
                    _clock.Advance(Stamp());
                }

                return Result.Ok;
            case RuntimeCommandKind.EnvironmentConfig:
                return Sized(p.EnvironmentConfig.StructSize, sizeof(EnvironmentConfig)) ?? Call(&EnvironmentExports.SetEnvironmentConfig, ref p.EnvironmentConfig);
            case RuntimeCommandKind.EnvironmentPreset:
                return EnvironmentExports.SetEnvironmentPreset(Owner, p.UnsignedValue);
            case RuntimeCommandKind.DaylightCycle:
                return EnvironmentExports.SetDaylightCycle(Owner, p.UnsignedValue != 0);
            case RuntimeCommandKind.WorldExperience:
                return Sized(p.WorldExperience.StructSize, sizeof(WorldExperienceConfig)) ?? Call(&SessionBridge.SetWorldExperienceConfig, ref p.WorldExperience);
            case RuntimeCommandKind.PlayerBigWave:
                return SessionBridge.TriggerPlayerBigWave(Owner, p.UnsignedValue);
            case RuntimeCommandKind.ExperienceWave:
                return Sized(p.ExperienceWave.StructSize, sizeof(ExperienceWaveCommand)) ?? Call(&SessionBridge.TriggerExperienceWave, ref p.ExperienceWave);
            case RuntimeCommandKind.ExperienceTsunami:
                return Sized(p.ExperienceTsunami.StructSize, sizeof(ExperienceTsunamiCommand)) ?? Call(&SessionBridge.TriggerExperienceTsunami, ref p.ExperienceTsunami);
            case RuntimeCommandKind.RogueWave:
                return EnvironmentExports.TriggerRogueWave(Owner);
            case RuntimeCommandKind.Tsunami:
                return EnvironmentExports.TriggerTsunami(Owner);
            case RuntimeCommandKind.Storm:
                return Sized(p.Storm.StructSize, sizeof(StormCommand)) ?? Call(&SessionBridge.SubmitStormCommand, ref p.Storm);
            case RuntimeCommandKind.Npc:
                return Sized(p.Npc.StructSize, sizeof(NpcCommand)) ?? Call(&SessionBridge.SubmitNpcCommand, ref p.Npc);
            case RuntimeCommandKind.Ship:
                return Sized(p.Ship.StructSize, sizeof(ShipCommand)) ?? Call(&SessionBridge.SubmitShipCommand, ref p.Ship);
            case RuntimeCommandKind.AttachmentConfigure:
                return Sized(p.AttachmentConfigure.StructSize, sizeof(AttachmentConfigureCommand)) ?? Call(&SessionBridge.SessionConfigureAttachment, ref p.AttachmentConfigure);
            case RuntimeCommandKind.AttachmentRemove:
                return Sized(p.AttachmentRemove.StructSize, sizeof(AttachmentRemoveCommand)) ?? Call(&SessionBridge.SessionRemoveAttachment, ref p.AttachmentRemove);
            case RuntimeCommandKind.DetonateRc:
                return SessionBridge.DetonateRcBombs(Owner);
            case RuntimeCommandKind.DetonateAntiMatter:
                return SessionBridge.DetonateAntiMatterBombs(Owner);
            case RuntimeCommandKind.DestroyAt:
                return ApplyDestroy(ref command, ref receipt);
            case RuntimeCommandKind.Tow:
                return Sized(p.Tow.StructSize, sizeof(TowCommand)) ?? Call(&SessionBridge.SubmitTowCommand, ref p.Tow);
            case RuntimeCommandKind.SafePresentation:
                return ApplySafePresentation(ref p.SafePresentation);
            case RuntimeCommandKind.Recenter:
                fixed (WorldRebaseCommand* rebase = &p.Rebase)
                fixed (WorldRebaseState* state = &receipt.Rebase)
                {
                    if (rebase->StructSize != sizeof(WorldRebaseCommand))
                    {
                        return Result.InvalidStructSize;
                    }

                    state->StructSize = (uint)sizeof(WorldRebaseState);
                    Result recentred = SessionBridge.RecenterWorld(Owner, rebase, state);
                    if (recentred == Result.Ok)
                    {
                        lock (_gate)
                        {
                            _publicationRequested = true;
                        }

                        // The new origin is published at once, so the game can adopt it while the runtime is quiet.
                        PublishIfAsked(force: true);
                    }

                    return recentred;
                }

            default:
                return Result.UnsupportedCapability;
        }
    }

    private Result ApplySafePresentation(ref RuntimeSafePresentationCommand command)
    {
        if (command.StructSize != sizeof(RuntimeSafePresentationCommand) || command.SchemaVersion != 1)
        {
            return Result.InvalidStructSize;
        }

        if (command.ApplyEnvironment != 0)
        {
            Result environment = Call(&EnvironmentExports.SetEnvironmentConfig, ref command.Environment);
            if (environment != Result.Ok)
            {
                return environment;
            }
        }

        return SessionBridge.SetEngineWakeMode(Owner, command.WakeMode);
    }

    /// <summary>A destroy disc. One aimed at a triangle of a hull lands where that triangle is now, not where the
    /// frame that aimed it drew it: the hull has flown on by the ticks in between. A triangle that is not there any
    /// more answers as stale and destroys nothing.</summary>
    private Result ApplyDestroy(ref RuntimeCommand command, ref RuntimeCommandReceipt receipt)
    {
        RuntimeDestroyCommand destroy = command.Payload.Destroy;
        if ((RuntimeTargetKind)command.Target.Kind is RuntimeTargetKind.Triangle or RuntimeTargetKind.TriangleHeld)
        {
            var at = new ToolCommand { WorldX = destroy.WorldX, WorldY = destroy.WorldY, PreviousWorldX = destroy.WorldX, PreviousWorldY = destroy.WorldY };
            if (!ResolveCapturedTarget(command.Target, ref at))
            {
                return StaleOr(ref receipt, true, Result.InvalidState);
            }

            destroy.WorldX = at.WorldX;
            destroy.WorldY = at.WorldY;
        }

        return SessionBridge.QueueDestroyAt(Owner, destroy.WorldX, destroy.WorldY, destroy.WorldRadius);
    }

    /// <summary>A tool sample. A BEGIN opens a gesture slot when the core takes it; an END or CANCEL the core has
    /// answered retires the gesture with a closure; a refused BEGIN never opened one. Receipts that retire a
    /// gesture say so.</summary>
    private Result ApplyTool(ref RuntimeCommand command, ref RuntimeCommandReceipt receipt)
    {
        ToolCommand tool = command.Payload.Tool;
        receipt.GestureId = tool.GestureId;
        if (tool.StructSize != sizeof(ToolCommand))
        {
            return Result.InvalidStructSize;
        }

        var phase = (ToolPhase)tool.Phase;
        int slot = FindGesture(tool.GestureId);
        bool stale = phase != ToolPhase.Cancel && !ResolveCapturedTarget(command.Target, ref tool);
        if (phase == ToolPhase.Begin)
        {
            int free = slot < 0 ? FindGesture(0) : -1;
            if (free < 0 || stale)
            {
                RefuseBegin(ref command, ref receipt);
                return StaleOr(ref receipt, stale, slot >= 0 ? Result.InvalidArgument : Result.BufferTooSmall);
            }

            Result begun = Call(&SessionBridge.SubmitToolCommand, ref tool);
            if (begun != Result.Ok)
            {
                RefuseBegin(ref command, ref receipt);
                return begun;
            }

            lock (_gate)
            {
                _gestures[free] = new OpenGesture { GestureId = tool.GestureId, BeginSequence = command.CommandSequence };
            }

            NoteHeldTarget(free, command.Target, tool);
            return Result.Ok;
        }

        if (slot < 0 && phase == ToolPhase.Cancel && (ToolId)tool.ToolId == ToolId.DragHeld)
        {
            // Letting go of a drag-held circle: the gestures that set it have closed, but the circle stays on the
            // ship until this Cancel of its gesture.
            receipt.Flags = (uint)RuntimeReceiptFlags.GestureClosed;
            return Call(&SessionBridge.SubmitToolCommand, ref tool);
        }

        if (slot < 0)
        {
            // The gesture is not open here: its BEGIN was refused, or it already closed. The game staged this sample
            // before it could know; it never reaches the core, and a terminal still closes the game's side.
            receipt.Disposition = (uint)RuntimeReceiptDisposition.Cancelled;
            receipt.Flags = phase is ToolPhase.End or ToolPhase.Cancel ? (uint)RuntimeReceiptFlags.GestureClosed : 0;
            return Result.InvalidState;
        }

        if (stale && phase == ToolPhase.Update)
        {
            // The hull the player aimed at is gone (the registry changed): the game cancels the gesture.
            return StaleOr(ref receipt, true, Result.InvalidState);
        }

        if (stale)
        {
            // A terminal still ends the gesture, at the point the game worked out itself.
            tool = command.Payload.Tool;
        }
        else if (phase == ToolPhase.Update && IsRetargetOnly(command.Target))
        {
            // The precision brush's target moved while it is applied: the gesture is now held there, and the move adds
            // no stroke of its own. Nothing is drawn from the old target to the new, and a tool that acts once per
            // sample acts at the new target with the next ordinary sample, not with this one.
            tool.PreviousWorldX = tool.WorldX;
            tool.PreviousWorldY = tool.WorldY;
            if (Link.Tools.ActsPerSample(tool.ToolId))
            {
                NoteHeldTarget(slot, command.Target, tool);
                return Result.Ok;
            }
        }

        Result result = Call(&SessionBridge.SubmitToolCommand, ref tool);
        if (phase == ToolPhase.Update && result == Result.Ok)
        {
            NoteHeldTarget(slot, command.Target, tool);
        }

        if (phase is ToolPhase.End or ToolPhase.Cancel)
        {
            receipt.Flags = (uint)RuntimeReceiptFlags.GestureClosed;
            if (slot >= 0)
            {
                Close(slot, RuntimeGestureClosureReason.Retired);
            }
        }

        return result;
    }

    /// <summary>A refused BEGIN opened nothing here, but the game holds the gesture open from its admission until a
    /// closure arrives: it gets its closure at once, so no gesture ever stays open.</summary>
    private void RefuseBegin(ref RuntimeCommand command, ref RuntimeCommandReceipt receipt)
    {
        receipt.Flags = (uint)RuntimeReceiptFlags.GestureClosed;
        lock (_gate)
        {
            var closure = new RuntimeGestureClosure
            {
                StructSize = (uint)sizeof(RuntimeGestureClosure),
                SchemaVersion = 1,
                Reason = (uint)RuntimeGestureClosureReason.Retired,
                EventId = _closures.NextId,
                SessionId = Owner.SessionId,
                GestureId = command.Payload.Tool.GestureId,
                BeginCommandSequence = command.CommandSequence,
                BoundaryTick = Link.Core.CompletedTick,
            };
            if (!_closures.TryAppend(closure))
            {
                throw new InvalidOperationException("more gestures are open than the game's gesture table holds");
            }
        }
    }

    private int FindGesture(ulong gestureId)
    {
        lock (_gate)
        {
            for (int i = 0; i < _gestures.Length; i++)
            {
                if (gestureId == 0 ? !_gestures[i].InUse : _gestures[i].InUse && _gestures[i].ClosureId == 0 && _gestures[i].GestureId == gestureId)
                {
                    return i;
                }
            }

            return -1;
        }
    }

    private void Close(int slot, RuntimeGestureClosureReason reason)
    {
        lock (_gate)
        {
            ref OpenGesture gesture = ref _gestures[slot];
            var closure = new RuntimeGestureClosure
            {
                StructSize = (uint)sizeof(RuntimeGestureClosure),
                SchemaVersion = 1,
                Reason = (uint)reason,
                EventId = _closures.NextId,
                SessionId = Owner.SessionId,
                GestureId = gesture.GestureId,
                BeginCommandSequence = gesture.BeginSequence,
                BoundaryTick = Link.Core.CompletedTick,
            };
            // One closure per slot and a slot frees only with its closure's acknowledgement: there is always room.
            _closures.TryAppend(closure);
            gesture.ClosureId = closure.EventId;
        }
    }

    private static Result? Sized(uint structSize, int expected) => structSize == (uint)expected ? null : Result.InvalidStructSize;

    private Result Call<T>(delegate*<ExportSession, T*, Result> call, ref T record)
        where T : unmanaged
    {
        fixed (T* pointer = &record)
        {
            return call(Owner, pointer);
        }
    }
}
