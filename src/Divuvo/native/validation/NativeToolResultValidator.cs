/*
 * Checks one native tool result at a time and throws at the first rule it breaks.
 * ValidateToolCommandResult runs the stages in a fixed order: EnvelopeHolds, the subject ship and
 * element, the range of related outcome ids, then the rules of the source tool. Later stages lean
 * on what earlier ones proved, such as exactly one application flag and a related id that is
 * present whenever the count is. The related-outcome methods look ids up in the drain, so outcomes
 * must be consumed before the result that names them. An outcome that can't be found goes to
 * RelatedOutcomeLeftEarlierPage, which decides whether that is tolerated.
 */
using System.Globalization;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>Proves each drained tool-command result: the common envelope, its subject, that the outcomes it
/// names were already delivered, and then the rules of the tool that produced it, which follow each tool's
/// gesture from result to result. Per-tool state changes only when a result of that tool passes.</summary>
internal sealed partial class NativeToolResultValidator
{
    /// <summary>
    /// All bits set stands for "no ship" or "no element" in the subject fields. Zero can't serve
    /// for that, because 0 is an accepted element index.
    /// </summary>
    private const uint None32 = 0xFFFFFFFF;
    private const string Site = "ValidateToolCommandResult";
    /// <summary>
    /// The three ways a result says it was applied. The envelope demands exactly one, so the tool
    /// rules can compare the masked value with a single flag.
    /// </summary>
    private const ToolCommandResultFlags ApplicationFlags =
        ToolCommandResultFlags.HeldTick | ToolCommandResultFlags.StrokeSegment | ToolCommandResultFlags.OneShot;

    private readonly INativeEventSessionView _session;
    private readonly NativeEventDrain _drain;

    public NativeToolResultValidator(INativeEventSessionView session, NativeEventDrain drain)
    {
        _session = session;
        _drain = drain;
    }

    /// <summary>Related outcomes tolerated because they had left the consumed window.</summary>
    public ulong RelatedOutcomesBeyondPageCount { get; private set; }

    /// <summary>
    /// A broken envelope or an undelivered outcome throws InvalidOperationException, while a broken
    /// subject or tool rule throws InvalidNativePayloadException with the record's fields in its
    /// message.
    /// </summary>
    public void ValidateToolCommandResult(in ToolCommandResult r, ulong expectedResultId)
    {
        var flags = (ToolCommandResultFlags)r.Flags;
        var kind = (ToolCommandResultKind)r.Kind;
        if (!EnvelopeHolds(r, expectedResultId, flags, kind))
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Native tool result {0} has an invalid API23 envelope", expectedResultId));
        }

        var source = (SourceToolId)r.SourceToolId;
        bool subjectValid = Has(flags, ToolCommandResultFlags.SubjectValid);
        // Cleared where the subject is a single element (Move and the default case); the Restorer
        // and Thunderbolt rules require it still set.
        bool shipLevel = true;
        if (subjectValid)
        {
            bool active = _session.TryGetActiveShipPositionCount(r.SubjectShipId, out uint points);
            switch (source)
            {
                case SourceToolId.DragAll:
                    Require(active && r.SubjectElementIndex == None32, r, Site, 848);
                    break;
                case SourceToolId.Move:
                    Require(active && r.SubjectElementIndex != None32, r, Site, 857);
                    shipLevel = false;
                    break;
                // The envelope allows a valid subject for Move, DragAll and Hauler alone, so this
                // case serves Hauler. The bound also rejects None32, as no uint count exceeds it.
                default:
                    Require(active && r.SubjectElementIndex < points, r, Site, 868);
                    shipLevel = false;
                    break;
            }
        }
        else if (source == SourceToolId.DragHeld)
        {
            // A held drag names neither a ship nor an element, so both fields must be empty.
            Require(r.SubjectShipId == None32 && r.SubjectElementIndex == None32, r, Site, 877);
        }
        else
        {
            // The other tools must still name an active ship though they have no valid subject.
            // This includes Move, DragAll and Hauler when the kind is NoTarget.
            Require(_session.TryGetActiveShipPositionCount(r.SubjectShipId, out _) && r.SubjectElementIndex == None32, r, Site, 883);
        }

        // The last related id is first + count - 1: first 40 and count 3 give 42, which must not
        // exceed the last consumed id. The envelope has already tied the flag to a nonzero count
        // and first id, and checked turns a wrapping sum into an exception instead of a small id
        // that would pass.
        if (Has(flags, ToolCommandResultFlags.RelatedEvents)
            && checked(r.FirstRelatedEventId + r.RelatedEventCount - 1) > _drain.LastConsumedOutcomeEventId)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Native tool result {0} references undelivered outcomes", expectedResultId));
        }

        ToolCommandResultFlags application = flags & ApplicationFlags;
        switch (source)
        {
            case SourceToolId.Move or SourceToolId.DragAll:
                ValidateMoveResult(r, kind, flags, application);
                break;
            case SourceToolId.DragHeld:
                ValidateDragHeldResult(r, kind, flags, application);
                break;
            case SourceToolId.Hauler:
                ValidateHaulerResult(r, kind, flags, application);
                break;
            case SourceToolId.Smash:
                ValidateSmashResult(r, kind, flags, application);
                break;
            case SourceToolId.Saw:
                ValidateSawResult(r, kind, flags, application);
                break;
            case SourceToolId.WaterJet:
                ValidateFloodResult(r, kind, flags, application);
                break;
            case SourceToolId.WaveDriver:
                ValidateWaveDriverResult(r, kind, flags, application);
                break;
            case SourceToolId.Landform:
                ValidateTerrainResult(r, kind, flags, application);
                break;
            case SourceToolId.Scrub:
                ValidateScrubResult(r, kind, flags, application);
                break;
            case SourceToolId.Restorer:
                // The whole flag word is compared, so beyond the fixed value just the related bit
                // may vary, and it must agree with the count. At most one related outcome is
                // allowed, and it must be a ShipFullyRepaired.
                Require(r.CommandToolId == (uint)ToolId.Restorer && application == ToolCommandResultFlags.HeldTick
                    && kind == ToolCommandResultKind.Dispatched && r.Origin == 2
                    && r.Flags == 0x18047 + RelatedBit(r) && r.Modifiers == 0 && r.LastSamplePhase <= (uint)ToolPhase.Update
                    && r.Scalar0 >= 0.5f && r.Scalar0 <= 50f && r.Detail != 0
                    && shipLevel && HasCanonicalLegacyResultTail(r) && r.RelatedEventCount <= 1, r, Site, 959);
                RequireRelatedOutcomeKinds(r, OutcomeEventKind.ShipFullyRepaired);
                break;
            case SourceToolId.Thunderbolt:
                // The "or" belongs to the pattern, so the conditions after it bind both kinds.
                // Created must name exactly one outcome and NoEffect none.
                Require(r.CommandToolId == (uint)ToolId.Thunderbolt && application == ToolCommandResultFlags.OneShot
                    && kind is ToolCommandResultKind.Created or ToolCommandResultKind.NoEffect && r.Origin == 3
                    && r.Modifiers == 0 && r.Scalar0 == 0 && r.Detail == 0 && shipLevel && HasCanonicalLegacyResultTail(r)
                    && r.RelatedEventCount == (kind == ToolCommandResultKind.Created ? 1u : 0u), r, Site, 981);
                // For NoEffect the count is 0, so the loop inside checks nothing.
                RequireRelatedOutcomeKinds(r, OutcomeEventKind.LightningCreated);
                break;
            default:
                // The envelope accepts source ids up to 38, so a tool without a case above gets
                // this far and is refused here.
                throw InvalidToolResultPayload(r, null, Site, 988);
        }
    }

    /// <summary>
    /// The ship id limit of 1 also excludes None32, so a result without a ship fails here.
    /// </summary>
    public static bool HasCanonicalLegacyResultTail(in ToolCommandResult r) =>
        r.Scalar1 == 0 && r.Scalar2 == 0 && r.Scalar3 == 0 && r.SubjectShipId <= 1 && r.SubjectElementIndex == None32;

    public static bool IsExactlyOneApplicationFlag(ToolCommandResultFlags flags)
    {
        ToolCommandResultFlags application = flags & ApplicationFlags;
        // Each constant matches the whole masked value, so no flag, or two at once, gives false.
        return application is ToolCommandResultFlags.HeldTick or ToolCommandResultFlags.StrokeSegment or ToolCommandResultFlags.OneShot;
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers write throw themselves. With a null
    /// checkText the message falls back to site and check number, such as
    /// "ValidateToolCommandResult:848", which leads back to the failed Require.
    /// </summary>
    public static InvalidNativePayloadException InvalidToolResultPayload(in ToolCommandResult r, string? checkText, string site, int check)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        string message = string.Format(c, "Native tool result {0} has an invalid typed payload: ", r.ResultId)
            + (checkText ?? site + ":" + check.ToString(c))
            + string.Format(c, " | source={0} command={1} ", r.SourceToolId, r.CommandToolId)
            + string.Format(c, "kind={0} origin={1} flags=0x{2:X} ", r.Kind, r.Origin, r.Flags)
            + string.Format(c, "phase={0} gesture={1} detail={2} ", r.LastSamplePhase, r.GestureId, r.Detail)
            + string.Format(c, "related={0}+{1} tick={2}", r.FirstRelatedEventId, r.RelatedEventCount, r.Tick);
        return new InvalidNativePayloadException(message);
    }

    /// <summary>Every related outcome found must be of the expected kind; one that is missing must have left the
    /// window earlier.</summary>
    public void RequireRelatedOutcomeKinds(in ToolCommandResult r, OutcomeEventKind expected)
    {
        // A count of 0 passes without a lookup. Otherwise the ids run on without gaps from the
        // first: first 40 and count 3 look up 40, 41 and 42.
        for (uint i = 0; i < r.RelatedEventCount; i++)
        {
            ulong n = checked(r.FirstRelatedEventId + i);
            if (_drain.TryGetConsumedOutcome(n, out OutcomeEvent outcome))
            {
                if (outcome.Kind != (uint)expected)
                {
                    throw InvalidToolResultPayload(r, "related outcome " + Text(n) + " is a " + ((OutcomeEventKind)outcome.Kind).ToString()
                        + ", not a " + expected.ToString(), "RequireRelatedOutcomeKinds", 0);
                }
            }
            else if (!RelatedOutcomeLeftEarlierPage(r, n))
            {
                throw InvalidToolResultPayload(r, "related outcome " + Text(n) + " is not among the consumed outcomes", "RequireRelatedOutcomeKinds", 0);
            }
        }
    }

    public void ValidatePickRelatedOutcome(in ToolCommandResult r, OutcomeEventKind expected)
    {
        const string site = "ValidatePickRelatedOutcome";
        // Looks at the first related outcome and no further. Id 0 is refused by
        // RelatedOutcomeLeftEarlierPage, so an outcome that isn't found can't pass on an empty id.
        if (!_drain.TryGetConsumedOutcome(r.FirstRelatedEventId, out OutcomeEvent o))
        {
            Require(RelatedOutcomeLeftEarlierPage(r, r.FirstRelatedEventId), r, site, 1896);
            return;
        }

        // The amount sits in a different field for a pull. With r.Detail 3, a pull displacement
        // needs Detail 0 and Count 3, while another expected kind needs Detail 3 and Count 1.
        bool counts = expected == OutcomeEventKind.PickPullDisplacement
            ? o.Detail == 0 && o.Count == r.Detail
            : o.Detail == r.Detail && o.Count == 1;
        // Positions are compared exactly, without tolerance, so both records must carry the same
        // float values.
        Require(o.Kind == (uint)expected && SameTickGestureShip(o, r) && o.SubjectElementIndex == r.SubjectElementIndex
            && o.WorldX == r.WorldX && o.WorldY == r.WorldY && counts, r, site, 1891);
    }

    public void ValidateFloodRelatedOutcome(in ToolCommandResult r, OutcomeEventKind expected)
    {
        const string site = "ValidateFloodRelatedOutcome";
        if (!_drain.TryGetConsumedOutcome(r.FirstRelatedEventId, out OutcomeEvent o))
        {
            Require(RelatedOutcomeLeftEarlierPage(r, r.FirstRelatedEventId), r, site, 1724);
            return;
        }

        // The outcome's Detail must hold the phase of the result's last sample, and its Scalar0
        // must equal the result's exactly.
        Require(o.Kind == (uint)expected && SameTickGestureShip(o, r) && o.WorldX == r.WorldX && o.WorldY == r.WorldY
            && o.Scalar0 == r.Scalar0 && o.Detail == r.LastSamplePhase, r, site, 1719);
    }

    public void ValidateSawRelatedOutcomes(in ToolCommandResult r)
    {
        const string site = "ValidateSawRelatedOutcomes";
        for (uint i = 0; i < r.RelatedEventCount; i++)
        {
            ulong n = checked(r.FirstRelatedEventId + i);
            if (!_drain.TryGetConsumedOutcome(n, out OutcomeEvent o))
            {
                // Tolerated or refused by the rule for lost outcomes; when tolerated there is no
                // record left to compare, so the loop moves on to the next id.
                Require(RelatedOutcomeLeftEarlierPage(r, n), r, site, 1434);
                continue;
            }

            // Each outcome found must be a saw cut at the result's own position with its audio
            // flag set, so one result can't claim cuts made elsewhere.
            Require(o.Kind == (uint)OutcomeEventKind.Cut && SameTickGestureShip(o, r) && o.WorldX == r.WorldX && o.WorldY == r.WorldY
                && o.SourceToolId == (uint)SourceToolId.Saw && o.CommandToolId == (uint)ToolId.Saw
                && (o.Flags & (uint)OutcomeEventFlags.AudioIntent) != 0, r, site, 1429);
        }
    }

    public void ValidateSmashRelatedOutcomes(in ToolCommandResult r)
    {
        for (uint i = 0; i < r.RelatedEventCount; i++)
        {
            ulong n = checked(r.FirstRelatedEventId + i);
            if (!_drain.TryGetConsumedOutcome(n, out OutcomeEvent o))
            {
                if (!RelatedOutcomeLeftEarlierPage(r, n))
                {
                    throw InvalidToolResultPayload(r, "smash related outcome " + Text(n) + " is not among the consumed outcomes", "ValidateSmashRelatedOutcomes", 0);
                }

                continue;
            }

            // The comparison returns text instead of throwing, so the message can name the exact
            // field that differs along with the outcome's id.
            string? mismatch = SmashRelatedOutcomeMismatch(r, o);
            if (mismatch != null)
            {
                throw InvalidToolResultPayload(r, "smash related outcome " + Text(n) + " " + mismatch, "ValidateSmashRelatedOutcomes", 0);
            }
        }
    }

    /// <summary>What is wrong with one outcome a smash result names, or null. A smash may also set a bomb off.</summary>
    public static string? SmashRelatedOutcomeMismatch(in ToolCommandResult r, in OutcomeEvent o)
    {
        var kind = (OutcomeEventKind)o.Kind;
        // BombWentOff is accepted with detail 1 alone; with another detail it is reported like a
        // wrong kind, which is why the message includes the detail.
        if (kind is not (OutcomeEventKind.Destroy or OutcomeEventKind.FuseBombFuseFast)
            && !(kind == OutcomeEventKind.BombWentOff && o.Detail == 1))
        {
            return "is a " + kind.ToString() + " (detail " + Text(o.Detail) + ")";
        }

        if (o.Tick != r.Tick)
        {
            return "has tick " + Text(o.Tick) + ", the result " + Text(r.Tick);
        }

        // Bomb outcomes are held to kind and tick only. Gesture, tool, ship, position and
        // attribution are compared just for Destroy.
        if (kind != OutcomeEventKind.Destroy)
        {
            return null;
        }

        if (o.GestureId != r.GestureId)
        {
            return "has gesture " + Text(o.GestureId) + ", the result " + Text(r.GestureId);
        }

        if (o.SourceToolId != (uint)SourceToolId.Smash || o.CommandToolId != (uint)ToolId.Smash)
        {
            return "has source tool " + Text(o.SourceToolId) + " and command tool " + Text(o.CommandToolId);
        }

        if (o.SubjectShipId != r.SubjectShipId)
        {
            return "has ship " + Text(o.SubjectShipId) + ", the result " + Text(r.SubjectShipId);
        }

        // In the Update phase the destroyed point may lie away from the result's position; in the
        // other phases the two must match exactly.
        if (r.LastSamplePhase != (uint)ToolPhase.Update && (o.WorldX != r.WorldX || o.WorldY != r.WorldY))
        {
            return "is at (" + Text(o.WorldX) + "," + Text(o.WorldY) + "), the result of phase " + Text(r.LastSamplePhase)
                + " at (" + Text(r.WorldX) + "," + Text(r.WorldY) + ")";
        }

        const uint attribution = (uint)(OutcomeEventFlags.ToolValid | OutcomeEventFlags.GestureValid
            | OutcomeEventFlags.PositionValid | OutcomeEventFlags.SourceTarget);
        // Compared with the mask and not with 0, because all four bits are needed: three of the
        // four still fail.
        if ((o.Flags & attribution) != attribution)
        {
            return "lacks its attribution (flags 0x" + o.Flags.ToString("X", CultureInfo.InvariantCulture) + ")";
        }

        return null;
    }

    /// <summary>Under the runtime transport a page may carry a result whose outcomes were consumed so long ago that
    /// they left the window; that is tolerated and counted. Under the direct interface it never is.</summary>
    public bool RelatedOutcomeLeftEarlierPage(in ToolCommandResult r, ulong eventId)
    {
        // Call this after a lookup has failed, as it doesn't search the window itself. An id above
        // the last consumed one can't have left the window, since it never entered it, so it is
        // refused.
        if (eventId == 0 || !_session.RuntimeTransportRunning || eventId > _drain.LastConsumedOutcomeEventId)
        {
            return false;
        }

        // While the transport retires, a lost outcome is tolerated without being counted or
        // reported.
        if (_session.RuntimeTransportRetiring)
        {
            return true;
        }

        // Counts lost outcomes, not results: one result with three lost outcomes adds 3. The log
        // line and the recovery report are made when the count reaches 1, so later losses raise
        // the count silently.
        RelatedOutcomesBeyondPageCount++;
        if (RelatedOutcomesBeyondPageCount == 1)
        {
            string detail = "result=" + Text(r.ResultId) + " tool=" + ((SourceToolId)r.SourceToolId).ToString()
                + " related=" + Text(r.RelatedEventCount) + " window=" + Text((uint)NativeEventDrain.ConsumedOutcomeWindow);
            Log.Info("DIVUVO_RUNTIME_RELATED_OUTCOMES_BEYOND_PAGE session=" + Text(_session.SessionId) + " " + detail);
            _session.ReportRecovered("related_outcome_beyond_window", detail, null);
        }

        return true;
    }

    private bool EnvelopeHolds(in ToolCommandResult r, ulong expected, ToolCommandResultFlags flags, ToolCommandResultKind kind)
    {
        // Kept: a record of another session in this stream is the library's fault; taken, it would put the old ship's events on the new one.
        if (r.StructSize != 120 || r.SchemaVersion != 12 || r.SessionId != _session.SessionId || r.Tick == 0
            || r.Tick > _session.CompletedTick || r.ResultId != expected || r.Kind is < 1 or > 6 || r.Origin is < 1 or > 4)
        {
            return false;
        }

        const ToolCommandResultFlags identity = ToolCommandResultFlags.ToolValid | ToolCommandResultFlags.GestureValid | ToolCommandResultFlags.PositionValid;
        // Exactly one of three flags must say what the position means. Adding them up catches both
        // faults: none gives 0, two give 2, and each fails.
        int meanings = (Has(flags, ToolCommandResultFlags.RequestLocus) ? 1 : 0) + (Has(flags, ToolCommandResultFlags.SourcePointObservation) ? 1 : 0)
            + (Has(flags, ToolCommandResultFlags.SourceTarget) ? 1 : 0);
        if ((flags & identity) != identity || meanings != 1)
        {
            return false;
        }

        // Modifiers is 0 or 1 and must mirror the Alternate flag, so later rules may read either
        // one.
        if (r.SourceToolId > 38 || r.CommandToolId is < 1 or > 28 || r.GestureId == 0 || r.LastSamplePhase > 2 || r.Modifiers > 1
            || r.Modifiers != (Has(flags, ToolCommandResultFlags.Alternate) ? 1u : 0u) || !IsExactlyOneApplicationFlag(flags))
        {
            return false;
        }

        bool related = Has(flags, ToolCommandResultFlags.RelatedEvents);
        // The flag, the count and the first id must agree: all present or all absent. The id
        // arithmetic in the later checks depends on this.
        if (related != (r.RelatedEventCount != 0) || related != (r.FirstRelatedEventId != 0))
        {
            return false;
        }

        // Later rules compare these floats with fixed values, ranges and outcome fields, so NaN
        // and infinities are stopped here.
        if (!float.IsFinite(r.WorldX) || !float.IsFinite(r.WorldY) || !float.IsFinite(r.Scalar0) || !float.IsFinite(r.Scalar1)
            || !float.IsFinite(r.Scalar2) || !float.IsFinite(r.Scalar3) || r.Reserved0 != 0)
        {
            return false;
        }

        // The comparison works both ways: a Move with a target must set SubjectValid, a Move with
        // NoTarget must not, and a Saw result that sets it fails.
        bool subjectTool = r.SourceToolId is (uint)SourceToolId.Move or (uint)SourceToolId.DragAll or (uint)SourceToolId.Hauler;
        return Has(flags, ToolCommandResultFlags.SubjectValid) == (subjectTool && kind != ToolCommandResultKind.NoTarget);
    }

    /// <summary>
    /// The world is centred on the origin and its edges count as inside: a span of 200 allows -100
    /// to 100. NaN fails each comparison and gives false.
    /// </summary>
    private bool WithinWorld(float x, float y) =>
        x >= -_session.WorldSpanX / 2 && x <= _session.WorldSpanX / 2 && y >= -_session.WorldSpanY / 2 && y <= _session.WorldSpanY / 2;

    private static bool SameTickGestureShip(in OutcomeEvent o, in ToolCommandResult r) =>
        o.Tick == r.Tick && o.GestureId == r.GestureId && o.SubjectShipId == r.SubjectShipId;

    /// <summary>
    /// Derived from the count so that a rule can add it to a fixed flag word and compare the whole,
    /// as the Restorer rule does.
    /// </summary>
    private static uint RelatedBit(in ToolCommandResult r) => r.RelatedEventCount != 0 ? (uint)ToolCommandResultFlags.RelatedEvents : 0;

    private static uint AlternateBit(in ToolCommandResult r) => r.Modifiers == 1 ? (uint)ToolCommandResultFlags.Alternate : 0;

    /// <summary>
    /// The condition is worked out before the call, so it must not read anything that is valid only
    /// if an earlier part held, unless &amp;&amp; guards it. Keep check numbers distinct within a
    /// site, or the message no longer tells which rule failed.
    /// </summary>
    private static void Require(bool holds, in ToolCommandResult r, string site, int check)
    {
        if (!holds)
        {
            throw InvalidToolResultPayload(r, null, site, check);
        }
    }

    /// <summary>
    /// True if any bit of the second argument is set, so pass a single flag; a combined mask needs
    /// a comparison with the mask itself.
    /// </summary>
    private static bool Has(ToolCommandResultFlags flags, ToolCommandResultFlags bit) => (flags & bit) != 0;

    /// <summary>
    /// Also takes the uint fields: overload resolution prefers ulong to float for them, so ids and
    /// counts print as exact integers.
    /// </summary>
    private static string Text(ulong value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The round-trip format keeps two floats that differ in the last digit apart in the text,
    /// which matters where an exact position comparison has failed.
    /// </summary>
    private static string Text(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
