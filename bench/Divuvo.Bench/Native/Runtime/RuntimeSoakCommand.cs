/*
 * Drives one rig from a paced loop in which each pass pumps a frame, sends at most one sample of
 * the current gesture and occasionally a world event, then sleeps until the next frame is due.
 * Admission only queues a command; its verdict arrives as a receipt during a later pump, where a
 * callback matches it by sequence number to the tick and label noted at submission. When time is
 * up the open gesture is ended and the loop keeps pumping until the receipts have caught up. The
 * exit code is 0 for a clean run, 1 for an exception, and 2 for unsettled work or an unexpected
 * refusal.
 */
using System.Diagnostics;
using System.Globalization;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Native.Runtime;

/// <summary>Scripted random tool use under the owned runtime: gestures of random tools at random points of the ship,
/// now and then a world event, at 60 frames a second for the given minutes. Every receipt must match its command,
/// every gesture must close, and nothing may throw. Prints receipt latency in ticks, how far the runtime ever lagged
/// its clock (tick jitter), adoption intervals and bytes per adoption.
/// <c>dotnet run -c Release --project bench/Divuvo.Bench -- runtime-soak [minutes] [seed]</c></summary>
public static class RuntimeSoakCommand
{
    private static readonly ToolId[] s_tools = [ToolId.Smash, ToolId.HeatRay, ToolId.Saw, ToolId.Douser, ToolId.Hauler, ToolId.Swirl, ToolId.FuseBomb];

    public static int Run(string[] args)
    {
        double minutes = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        // The seed fixes the stream of random draws but not the whole run: the wall clock decides
        // how many frames are made and which snapshot each one samples.
        int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 17;
        var random = new Random(seed);
        using var rig = new RuntimeBenchRig("galleon-675ff062ff");
        NativeSession s = rig.Session;
        // Both maps are keyed by command sequence and emptied as receipts arrive. World events are
        // entered only in the first, so their label is null in the callback.
        var submittedAtTick = new Dictionary<ulong, ulong>();
        var submittedWhat = new Dictionary<ulong, string>();
        var refusals = new SortedDictionary<string, long>(StringComparer.Ordinal);
        long latencySum = 0, latencyCount = 0, latencyMax = 0, rejected = 0, unexpected = 0;
        rig.ReceiptObserved = r =>
        {
            if (submittedAtTick.Remove(r.CommandSequence, out ulong at))
            {
                // Ticks from the snapshot held at submission to the boundary named in the receipt,
                // so the age of that snapshot counts too: submitted at 100 with boundary 103 gives
                // 3. The casts to long let a boundary below the noted tick give a negative number
                // instead of wrapping.
                long latency = (long)r.BoundaryTick - (long)at;
                latencySum += latency;
                latencyCount++;
                latencyMax = Math.Max(latencyMax, latency);
            }

            submittedWhat.Remove(r.CommandSequence, out string? what);
            // Cancelled commands count as rejected too; only those ExpectedRefusal does not
            // recognise affect the exit code.
            if (r.Disposition != (uint)RuntimeReceiptDisposition.CoreAccepted)
            {
                rejected++;
                unexpected += ExpectedRefusal(r, what) ? 0 : 1;
                // Groups equal refusals under one line of the report. A world event leaves the
                // label empty, as in Storm//CoreRejected/EnvironmentEventActive.
                string key = string.Create(CultureInfo.InvariantCulture,
                    $"{(RuntimeCommandKind)r.CommandKind}/{what}/{(RuntimeReceiptDisposition)r.Disposition}/{(Result)r.NativeResult}");
                refusals[key] = refusals.GetValueOrDefault(key) + 1;
            }
        };

        var wall = Stopwatch.StartNew();
        var frameClock = Stopwatch.StartNew();
        double lastAdoption = 0, maxAdoptionGap = 0;
        long frames = 0, adoptions = 0, gestures = 0, worldCommands = 0, backPressure = 0;
        ulong maxPending = 0;
        ulong gestureId = 0;
        // A phase of -1 means no gesture is open; otherwise it is the phase to submit next, not
        // the last one sent.
        int phase = -1, updatesLeft = 0;
        ToolId tool = ToolId.Smash;
        try
        {
            while (wall.Elapsed.TotalMinutes < minutes)
            {
                frames++;
                if (rig.Frame())
                {
                    adoptions++;
                    double now = wall.Elapsed.TotalMilliseconds;
                    // The first adoption only sets the starting point, so the wait before it is
                    // left out. Adoptions at 900, 916 and 950 ms give gaps of 16 and 34, and a
                    // maximum of 34.
                    maxAdoptionGap = adoptions > 1 ? Math.Max(maxAdoptionGap, now - lastAdoption) : 0;
                    lastAdoption = now;
                }

                // Sampled once a frame after the pump, so a backlog that comes and goes between
                // two frames is not seen.
                maxPending = Math.Max(maxPending, s.GetRuntimeClockStatus().PendingTicks);
                // An idle frame opens a gesture one time in eight, and its Begin goes out in the
                // same frame through the block below.
                if (phase < 0 && random.Next(8) == 0)
                {
                    tool = s_tools[random.Next(s_tools.Length)];
                    gestureId++;
                    phase = (int)ToolPhase.Begin;
                    // Only the phases the tool announces: an Update to a press or release tool is refused by design.
                    updatesLeft = TakesUpdates(s, tool) ? random.Next(0, 40) : 0;
                }

                if (phase >= 0)
                {
                    // A new point is drawn for each attempt, so a gesture jumps about the ship,
                    // and a sample held back by a full buffer is retried at another place.
                    ToolCommand command = Sample(s, random, tool, gestureId, (ToolPhase)phase);
                    Result result = s.SubmitToolCommand(ref command, s.CaptureRuntimeWorldTarget(0), out ulong sequence);
                    if (result == Result.Ok)
                    {
                        submittedAtTick[sequence] = s.SnapshotInfo.Stamp.CompletedTick;
                        submittedWhat[sequence] = tool + "." + (ToolPhase)phase;
                        gestures += phase == (int)ToolPhase.Begin ? 1 : 0;
                        // Advances only after admission, one sample a frame. With updatesLeft at 2
                        // the gesture runs Begin, Update, Update, End; with 0 it goes from Begin
                        // straight to End.
                        phase = phase == (int)ToolPhase.End ? -1 : updatesLeft-- > 0 ? (int)ToolPhase.Update : (int)ToolPhase.End;
                    }
                    else if (result == Result.BufferTooSmall)
                    {
                        // The phase stays as it was, so the next frame tries the same step again
                        // and the gesture loses none of its samples.
                        backPressure++;
                    }
                    else
                    {
                        throw new InvalidOperationException("a tool sample was refused at admission: " + result);
                    }
                }

                // About once every ten seconds at 60 frames a second.
                if (random.Next(600) == 0)
                {
                    worldCommands += SubmitWorldEvent(s, random, submittedAtTick) ? 1 : 0;
                }

                // Due times are reckoned from the start of the loop, so sleep errors do not add
                // up: frame 60 is due at 1000 ms. After a slow frame the following ones skip the
                // sleep until they have caught up.
                double due = frames * (1000.0 / 60);
                double ahead = due - frameClock.Elapsed.TotalMilliseconds;
                if (ahead > 0)
                {
                    Thread.Sleep(TimeSpan.FromMilliseconds(ahead));
                }
            }

            // The gesture in progress when time is up ends like any other.
            while (phase >= 0)
            {
                // Skips any updates still left. The sequence is discarded, so this End has no part
                // in the latency figures.
                ToolCommand end = Sample(s, random, tool, gestureId, ToolPhase.End);
                if (s.SubmitToolCommand(ref end, s.CaptureRuntimeWorldTarget(0), out _) == Result.Ok)
                {
                    phase = -1;
                }
                else
                {
                    rig.Frame();
                }
            }

            var settle = Stopwatch.StartNew();
            // Settled means that no gesture is open and the last admitted command has had its
            // receipt consumed. Running out of the five seconds does not throw; the same test in
            // the return value reports it as 2.
            while ((s.RuntimeOpenGestureCount != 0 || s.RuntimeLastConsumedReceipt != s.RuntimeLastAdmittedSequence) && settle.Elapsed.TotalSeconds < 5)
            {
                rig.Frame();
                Thread.Sleep(5);
            }
        }
        catch (Exception exception)
        {
            Console.WriteLine("RUNTIME_SOAK failed after " + wall.Elapsed + ": " + exception);
            return 1;
        }

        foreach ((string key, long count) in refusals)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RUNTIME_SOAK_REFUSED what={key} count={count}"));
        }

        // The session's own count, which unlike the local one includes adoptions made while ending
        // the gesture and settling, and so fits the session's byte total.
        ulong adopted = s.PublishedSnapshotAdoptedCount;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RUNTIME_SOAK minutes={minutes} seed={seed} frames={frames} adoptions={adoptions} ticks={s.SnapshotInfo.Stamp.CompletedTick} gestures={gestures} world_commands={worldCommands} receipts={rig.Receipts} closures={rig.Closures} rejected={rejected} unexpected_refusals={unexpected} back_pressure={backPressure} open_gestures={s.RuntimeOpenGestureCount} receipt_latency_mean_ticks={(latencyCount == 0 ? 0 : (double)latencySum / latencyCount):F2} receipt_latency_max_ticks={latencyMax} max_pending_ticks={maxPending} max_adoption_gap_ms={maxAdoptionGap:F1} bytes_per_adoption={(adopted == 0 ? 0 : s.PublishedSnapshotCopiedBytes / adopted)} outcomes={rig.Outcomes} tool_results={rig.ToolResults}"));
        return s.RuntimeOpenGestureCount == 0 && s.RuntimeLastConsumedReceipt == s.RuntimeLastAdmittedSequence && unexpected == 0 ? 0 : 2;
    }

    /// <summary>
    /// The phase's enum value is its bit number in the mask.
    /// </summary>
    private static bool TakesUpdates(NativeSession s, ToolId tool) =>
        (s.GetToolCapabilityByCommandId(tool).SupportedPhases & (1u << (int)ToolPhase.Update)) != 0;

    /// <summary>The refusals random input earns honestly: a gadget placed where no free point of the hull lies, the
    /// samples of that gesture cancelled behind its refused Begin, and a storm or wave asked for while one of its kind
    /// still runs.</summary>
    private static bool ExpectedRefusal(in RuntimeCommandReceipt r, string? what) =>
        r.Disposition switch
        {
            (uint)RuntimeReceiptDisposition.Cancelled => r.CommandKind == (uint)RuntimeCommandKind.Tool,
            (uint)RuntimeReceiptDisposition.CoreRejected => (Result)r.NativeResult switch
            {
                Result.InvalidState => r.CommandKind == (uint)RuntimeCommandKind.Tool && what is not null && what.EndsWith(".Begin", StringComparison.Ordinal),
                Result.EnvironmentEventActive or Result.WaveAlreadyConsumed => r.CommandKind != (uint)RuntimeCommandKind.Tool,
                _ => false,
            },
            _ => false,
        };

    private static ToolCommand Sample(NativeSession s, Random random, ToolId tool, ulong gesture, ToolPhase phase)
    {
        int count = s.Positions.Count;
        // X and Y come from two separately drawn positions, so the point lies within the ship's
        // bounding box but not always on the hull: (0, 5) and (3, 1) can give (0, 1). An empty
        // snapshot gives the origin.
        Vec2 at = count == 0 ? default : new Vec2 { X = s.Positions[random.Next(count)].X, Y = s.Positions[random.Next(count)].Y };
        // Previous and current point are equal, so no sample describes a stroke of its own. The
        // radius runs from 1 to 4.
        return new ToolCommand
        {
            ToolId = (uint)tool,
            Phase = (uint)phase,
            GestureId = gesture,
            WorldX = at.X,
            WorldY = at.Y,
            PreviousWorldX = at.X,
            PreviousWorldY = at.Y,
            Radius = 1f + (float)random.NextDouble() * 3f,
            Strength = 1f,
        };
    }

    /// <summary>
    /// Picks one of four kinds with equal chance and returns whether it was admitted. A refusal
    /// here is neither retried nor reported, while one made later by the core comes back as a
    /// receipt.
    /// </summary>
    private static bool SubmitWorldEvent(NativeSession s, Random random, Dictionary<ulong, ulong> submittedAtTick)
    {
        (RuntimeCommandKind kind, RuntimeCommandPayload payload) = random.Next(4) switch
        {
            0 => (RuntimeCommandKind.RogueWave, NativeSession.MakeRuntimeWorldPayload(0u)),
            1 => (RuntimeCommandKind.Storm, NativeSession.MakeRuntimeWorldPayload(new StormCommand { StructSize = 24, CommandType = 1, RequestId = (ulong)random.Next(1, int.MaxValue) })),
            2 => (RuntimeCommandKind.PlayerBigWave, NativeSession.MakeRuntimeWorldPayload(0u)),
            _ => (RuntimeCommandKind.EnvironmentPreset, NativeSession.MakeRuntimeWorldPayload((uint)random.Next(1, 4))),
        };
        if (s.SubmitRuntimeWorldCommand(kind, payload, s.CaptureRuntimeWorldTarget(0), out ulong sequence) != Result.Ok)
        {
            return false;
        }

        // Noted under the sequence so that world events share the latency figures with the tool
        // samples.
        submittedAtTick[sequence] = s.SnapshotInfo.Stamp.CompletedTick;
        return true;
    }
}
