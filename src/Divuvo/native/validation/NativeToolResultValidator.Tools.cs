/*
 * Checks the result records that native tools report, one method per tool or tool family, against
 * the flags, ranges and arithmetic expected of that tool. Most rules build the exact flag word
 * from the record's own modifier and optional bits and compare it whole, so an unexpected bit
 * fails. Move, drag-held, flood, wave driver, terrain and scrub also keep the last gesture id and
 * ordinal, so their results must be passed in the order they were reported, with none skipped or
 * repeated. Drag-held tracks a circle as well, set by one gesture and then moved by another.
 */
using System.Globalization;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// The rules of each tool that reports results, with the state they follow from one result to the next.
internal sealed partial class NativeToolResultValidator
{
    /// <summary>
    /// An absolute margin for values that are recomputed here in double precision but reported as
    /// single precision. Values that are copied rather than computed are compared exactly.
    /// </summary>
    private const float Tolerance = 0.00001f;

    /// <summary>
    /// The gesture and ordinal fields come in pairs: an ordinal means something only for the
    /// gesture id stored beside it.
    /// </summary>
    private ulong _validatedMoveResultGestureId;
    private uint _validatedMoveResultOrdinal;
    /// <summary>
    /// The circle and the grip that moves it are separate gestures, so each has its own id. In both
    /// fields 0 means that none has been seen yet.
    /// </summary>
    private ulong _validatedDragHeldSetupGestureId;
    private ulong _validatedDragHeldMovementGestureId;
    /// <summary>
    /// Shared by circle and grip results, so the count runs on from one gesture into the next:
    /// circles numbered 1 to 3 are followed by a grip numbered 4.
    /// </summary>
    private uint _validatedDragHeldResultOrdinal;
    private float _validatedDragHeldCenterX;
    private float _validatedDragHeldCenterY;
    private float _validatedDragHeldRadius;
    /// <summary>
    /// The world origin for which the stored centre X holds. Without it a recentred world would
    /// look like a wrong centre.
    /// </summary>
    private double _validatedDragHeldOriginX;
    private ulong _validatedFloodResultGestureId;
    private uint _validatedFloodResultOrdinal;
    /// <summary>
    /// Whether the last result found a target. It decides if the next one must carry a loop start
    /// or stop event.
    /// </summary>
    private bool _validatedFloodResultEngaged;
    private ulong _validatedWaveDriverResultGestureId;
    private uint _validatedWaveDriverResultOrdinal;
    private ulong _validatedTerrainResultGestureId;
    private uint _validatedTerrainResultOrdinal;
    private ulong _validatedScrubResultGestureId;
    private uint _validatedScrubResultOrdinal;

    /// <summary>The tracked drag-held circle (centre, radius), for tests and diagnostics.</summary>
    public (float X, float Y, float Radius) DragHeldCircle => (_validatedDragHeldCenterX, _validatedDragHeldCenterY, _validatedDragHeldRadius);

    /// <summary>
    /// A target search (TargetFound or NoTarget) opens the gesture, and the Dispatched results that
    /// follow must belong to it.
    /// </summary>
    public void ValidateMoveResult(in ToolCommandResult r, ToolCommandResultKind kind, ToolCommandResultFlags flags, ToolCommandResultFlags application)
    {
        const string site = "ValidateMoveResult";
        // Any source tool other than Move is held to the DragAll command, so the caller must send
        // only those two here.
        uint command = r.SourceToolId == (uint)SourceToolId.Move ? (uint)ToolId.Move : (uint)ToolId.DragAll;
        bool common = r.CommandToolId == command && application == ToolCommandResultFlags.HeldTick && r.RelatedEventCount == 0
            && WithinWorld(r.WorldX, r.WorldY);
        if (kind is ToolCommandResultKind.TargetFound or ToolCommandResultKind.NoTarget)
        {
            // A found target adds two bits to the base word: 0x8000004F + 0x40000400 gives
            // 0xC000044F, before the alternate bit.
            uint expected = 0x8000004F + AlternateBit(r) + (kind == ToolCommandResultKind.TargetFound ? 0x40000400u : 0);
            Require(common && r.Origin == 4 && r.Flags == expected && r.LastSamplePhase == (uint)ToolPhase.Begin && r.Scalar0 >= 2
                && r.Scalar1 == 0 && r.Scalar2 == 0 && r.Scalar3 == 0 && r.Detail == 0, r, site, 1052);
            // NoTarget opens the gesture just as TargetFound does. The ordinal restarts at 0, so
            // the first dispatched result must carry 1.
            _validatedMoveResultGestureId = r.GestureId;
            _validatedMoveResultOrdinal = 0;
            return;
        }

        bool alternate = r.Modifiers == 1;
        // With the alternate modifier the flag word differs in more than one bit, so both words
        // are written out, and Scalar3 must also be at least 1.
        Require(common && kind == ToolCommandResultKind.Dispatched && r.Origin == 2
            && r.Flags == (alternate ? 0xC0008457 : 0xC0000C4F) && r.GestureId == _validatedMoveResultGestureId
            && r.LastSamplePhase is (uint)ToolPhase.Update or (uint)ToolPhase.End
            && r.Detail == unchecked(_validatedMoveResultOrdinal + 1) && (!alternate || r.Scalar3 >= 1), r, site, 1090);
        _validatedMoveResultOrdinal = r.Detail;
    }

    /// <summary>
    /// Runs in two stages. Rules common to both forms come first and return a text for the first
    /// one broken. After that exactly one of the two position flags is known to be set, so testing
    /// RequestLocus alone is enough to choose between circle and grip.
    /// </summary>
    public void ValidateDragHeldResult(in ToolCommandResult r, ToolCommandResultKind kind, ToolCommandResultFlags flags, ToolCommandResultFlags application)
    {
        string? stage = DragHeldStageOne(r, kind, flags, application);
        if (stage != null)
        {
            DragHeldFail(r, "drag-held " + stage);
        }

        if (Has(flags, ToolCommandResultFlags.RequestLocus))
        {
            ValidateDragHeldCircle(r, flags);
        }
        else
        {
            ValidateDragHeldGrip(r, flags);
        }
    }

    /// <summary>
    /// Keeps no state between results. Each kind has one fixed flag word, and the kind decides
    /// which related event must come with it: a displacement for Dispatched, an audio intent for
    /// TargetFound and none for NoTarget.
    /// </summary>
    public void ValidateHaulerResult(in ToolCommandResult r, ToolCommandResultKind kind, ToolCommandResultFlags flags, ToolCommandResultFlags application)
    {
        const string site = "ValidateHaulerResult";
        Require(application == ToolCommandResultFlags.HeldTick && r.CommandToolId == (uint)ToolId.Hauler && r.Modifiers == 0
            && r.LastSamplePhase <= (uint)ToolPhase.Update, r, site, 1268);
        bool scalarsZero = r.Scalar0 == 0 && r.Scalar1 == 0 && r.Scalar2 == 0 && r.Scalar3 == 0;
        switch (kind)
        {
            case ToolCommandResultKind.Dispatched:
                // The pull nears 1 as the distance grows. For an offset of (6, 8) the length is
                // 10, so the pull is 1 - exp(-1), about 0.632, and Scalar3 must agree within the
                // tolerance.
                double pull = 1 - Math.Exp(-Math.Sqrt((double)r.Scalar0 * r.Scalar0 + (double)r.Scalar1 * r.Scalar1) / 10);
                Require(r.Flags == 0x3E67 && r.Origin == 2 && r.Scalar2 >= 0.03f && r.Scalar2 <= 0.09f && r.Scalar3 >= 0 && r.Scalar3 <= 1
                    && Math.Abs(r.Scalar3 - pull) <= Tolerance && r.Detail != 0 && r.RelatedEventCount == 1, r, site, 1337);
                RequireRelatedOutcomeKinds(r, OutcomeEventKind.PickPullDisplacement);
                ValidatePickRelatedOutcome(r, OutcomeEventKind.PickPullDisplacement);
                break;
            case ToolCommandResultKind.TargetFound:
                Require(r.Flags == 0x4667 && r.Origin == 4 && scalarsZero && r.Detail <= 1 && r.RelatedEventCount == 1, r, site, 1305);
                RequireRelatedOutcomeKinds(r, OutcomeEventKind.PliersAudioIntent);
                ValidatePickRelatedOutcome(r, OutcomeEventKind.PliersAudioIntent);
                break;
            case ToolCommandResultKind.NoTarget:
                Require(r.Flags == 0x4F && r.Origin == 4 && scalarsZero && r.Detail != 0 && r.RelatedEventCount == 0, r, site, 1286);
                break;
            default:
                throw InvalidToolResultPayload(r, null, site, 1347);
        }
    }

    /// <summary>
    /// The other scalars all follow from the charge in Scalar2, which must be a whole number from 0
    /// to 3000.
    /// </summary>
    public void ValidateSmashResult(in ToolCommandResult r, ToolCommandResultKind kind, ToolCommandResultFlags flags, ToolCommandResultFlags application)
    {
        double charge = r.Scalar2;
        // Maps the charge linearly onto 0.1 to 1. A charge of 1500 gives 0.55, so Scalar1 must be
        // 0.55, Scalar3 5.5 and Scalar0 2.75.
        double s = charge * 0.9 / 3000 + 0.1;
        Require(r.CommandToolId == (uint)ToolId.Smash && kind == ToolCommandResultKind.Dispatched && application == ToolCommandResultFlags.HeldTick
            && r.Origin == 2 && r.Flags == 0xF8047 + RelatedBit(r) && r.Modifiers == 0 && r.LastSamplePhase <= (uint)ToolPhase.Update
            && r.Detail != 0 && charge >= 0 && charge <= 3000 && Math.Floor(charge) == charge
            && Math.Abs(r.Scalar1 - s) <= Tolerance && Math.Abs(r.Scalar3 - 10 * s) <= Tolerance && Math.Abs(r.Scalar0 - 10 * s * 0.5) <= Tolerance
            && r.SubjectElementIndex == None32, r, "ValidateSmashResult", 1766);
        ValidateSmashRelatedOutcomes(r);
    }

    /// <summary>
    /// An effect must come with at least one related event and NoEffect with none. Results are
    /// accepted in the Update and End phases only.
    /// </summary>
    public void ValidateSawResult(in ToolCommandResult r, ToolCommandResultKind kind, ToolCommandResultFlags flags, ToolCommandResultFlags application)
    {
        bool locked = Has(flags, ToolCommandResultFlags.DirectionLock);
        // The lock bit is taken from the result itself, so the flag comparison accepts either
        // state. Whether the lock is allowed is settled by the direction rule below.
        uint expected = 0x108087 + AlternateBit(r) + RelatedBit(r) + (locked ? (uint)ToolCommandResultFlags.DirectionLock : 0);
        // A locked direction must be a unit vector under the alternate modifier: (0.6, 0.8) passes
        // because 0.36 + 0.64 is 1. An unlocked one must be exactly zero.
        bool direction = locked
            ? r.Modifiers == 1 && r.Detail != 0 && Math.Abs((double)r.Scalar2 * r.Scalar2 + (double)r.Scalar3 * r.Scalar3 - 1) <= Tolerance
            : r.Scalar2 == 0 && r.Scalar3 == 0;
        bool related = kind == ToolCommandResultKind.NoEffect ? r.RelatedEventCount == 0 : r.RelatedEventCount >= 1;
        Require(kind is ToolCommandResultKind.EffectApplied or ToolCommandResultKind.NoEffect && application == ToolCommandResultFlags.StrokeSegment
            && r.CommandToolId == (uint)ToolId.Saw && r.Origin == 1 && r.Flags == expected
            && r.LastSamplePhase is (uint)ToolPhase.Update or (uint)ToolPhase.End && direction && related
            && r.SubjectElementIndex == None32, r, "ValidateSawResult", 1403);
        RequireRelatedOutcomeKinds(r, OutcomeEventKind.Cut);
        ValidateSawRelatedOutcomes(r);
    }

    /// <summary>
    /// Follows whether the jet has a target, so that loop events are demanded only when that
    /// changes.
    /// </summary>
    public void ValidateFloodResult(in ToolCommandResult r, ToolCommandResultKind kind, ToolCommandResultFlags flags, ToolCommandResultFlags application)
    {
        bool same = r.GestureId == _validatedFloodResultGestureId;
        uint ordinal = same ? unchecked(_validatedFloodResultOrdinal + 1) : 1;
        bool found = kind == ToolCommandResultKind.TargetFound;
        // Within a gesture an event is due only on a change; in a new gesture, only if a target is
        // found. Found, found, not found therefore expects a start, nothing, then a stop. A new
        // gesture that begins without a target expects nothing, whatever the one before it ended
        // with.
        bool expectRelated = same ? found != _validatedFloodResultEngaged : found;
        bool alternate = r.Modifiers == 1;
        uint expected = 0xC08047 + AlternateBit(r) + (expectRelated ? (uint)ToolCommandResultFlags.RelatedEvents : 0);
        // The alternate modifier reverses the sign of the amounts, and zero is allowed both ways.
        // Without a target both must be exactly zero.
        bool scalars = found
            ? (alternate ? r.Scalar1 <= 0 && r.Scalar2 <= 0 : r.Scalar1 >= 0 && r.Scalar2 >= 0)
            : r.Scalar1 == 0 && r.Scalar2 == 0;
        Require(kind is ToolCommandResultKind.TargetFound or ToolCommandResultKind.NoTarget && application == ToolCommandResultFlags.HeldTick
            && r.CommandToolId == (uint)ToolId.WaterJet && r.Origin == 1 && r.Flags == expected
            && r.LastSamplePhase <= (uint)ToolPhase.Update && r.Scalar0 == (alternate ? -1 : 1) && scalars && r.Scalar3 == 0
            && r.Detail == ordinal && r.RelatedEventCount == (expectRelated ? 1u : 0u) && r.SubjectElementIndex == None32,
            r, "ValidateFloodResult", 1490);
        if (expectRelated)
        {
            OutcomeEventKind loop = found ? OutcomeEventKind.FloodLoopStartIntent : OutcomeEventKind.FloodLoopStopIntent;
            RequireRelatedOutcomeKinds(r, loop);
            ValidateFloodRelatedOutcome(r, loop);
        }

        // Stored only after the checks, because the expected ordinal and event above are worked
        // out from the previous result.
        _validatedFloodResultGestureId = r.GestureId;
        _validatedFloodResultEngaged = found;
        _validatedFloodResultOrdinal = r.Detail;
    }

    /// <summary>
    /// The limits for Scalar0 (0 to 50) and Scalar1 (0.1 to 10) equal the radius and strength
    /// ranges that CheckToolContract demands for WaveDriver, so the two must change together.
    /// </summary>
    public void ValidateWaveDriverResult(in ToolCommandResult r, ToolCommandResultKind kind, ToolCommandResultFlags flags, ToolCommandResultFlags application)
    {
        // The world holds its wave driver again under the same gesture id (the tide after a release, within one ebb): the
        // library counts a new hold from 1 at its beginning, and so must the check, or every later tick of it fails.
        bool heldAgain = r.LastSamplePhase == (uint)ToolPhase.Begin && r.Detail == 1;
        uint ordinal = r.GestureId == _validatedWaveDriverResultGestureId && !heldAgain ? unchecked(_validatedWaveDriverResultOrdinal + 1) : 1;
        float halfX = _session.WorldSpanX / 2;
        float halfY = _session.WorldSpanY / 2;
        // The product is limited to 300 either way. A Scalar2 of 40 with a Scalar1 of 10 gives
        // 400, so Scalar3 must be 300, and WorldY must equal Scalar3 exactly.
        double lift = Math.Clamp((double)r.Scalar2 * r.Scalar1, -300, 300);
        Require(kind == ToolCommandResultKind.Dispatched && application == ToolCommandResultFlags.HeldTick
            && r.CommandToolId == (uint)ToolId.WaveDriver && r.Flags == 0xF008047 && r.Origin == 2 && r.Modifiers == 0
            && r.LastSamplePhase <= (uint)ToolPhase.Update && r.RelatedEventCount == 0
            && r.WorldX >= -halfX && r.WorldX <= halfX && r.WorldY == r.Scalar3
            && r.Scalar0 >= 0 && r.Scalar0 <= 50 && r.Scalar1 >= 0.1f && r.Scalar1 <= 10
            && r.Scalar2 >= -halfY && r.Scalar2 <= halfY && Math.Abs(r.Scalar3 - lift) <= Tolerance && r.Detail == ordinal,
            r, "ValidateWaveDriverResult", 1563);
        _validatedWaveDriverResultGestureId = r.GestureId;
        _validatedWaveDriverResultOrdinal = r.Detail;
    }

    /// <summary>
    /// Alternate results are accepted only in the End phase, the others only up to Update. A result
    /// without the optional flag must be NoEffect.
    /// </summary>
    public void ValidateTerrainResult(in ToolCommandResult r, ToolCommandResultKind kind, ToolCommandResultFlags flags, ToolCommandResultFlags application)
    {
        uint ordinal = r.GestureId == _validatedTerrainResultGestureId ? unchecked(_validatedTerrainResultOrdinal + 1) : 1;
        bool alternate = r.Modifiers == 1;
        bool snap = Has(flags, ToolCommandResultFlags.HorizontalSnap);
        bool optional = Has(flags, ToolCommandResultFlags.SourceOptionalPresent);
        uint expected = 0x10108087 + AlternateBit(r) + (snap ? (uint)ToolCommandResultFlags.HorizontalSnap : 0)
            + (optional ? (uint)ToolCommandResultFlags.SourceOptionalPresent : 0);
        // Under the alternate modifier the snap flag must be set exactly when Scalar3 is less than
        // 20 from zero: 19.9 needs it and 20 must not have it. Without the modifier the flag is
        // refused.
        bool snapRule = snap ? alternate && MathF.Abs(r.Scalar3) < 20 : !alternate || MathF.Abs(r.Scalar3) >= 20;
        Require(kind is ToolCommandResultKind.EffectApplied or ToolCommandResultKind.NoEffect && application == ToolCommandResultFlags.StrokeSegment
            && r.CommandToolId == (uint)ToolId.Landform && r.Origin == 4 && r.Flags == expected && r.RelatedEventCount == 0
            && WithinWorld(r.WorldX, r.WorldY) && WithinWorld(r.Scalar0, r.Scalar1)
            && (optional || kind == ToolCommandResultKind.NoEffect) && r.Detail == ordinal
            && (alternate ? r.LastSamplePhase == (uint)ToolPhase.End : r.LastSamplePhase <= (uint)ToolPhase.Update) && snapRule,
            r, "ValidateTerrainResult", 1635);
        _validatedTerrainResultGestureId = r.GestureId;
        _validatedTerrainResultOrdinal = r.Detail;
    }

    /// <summary>
    /// The range of Scalar3, 1 to 20, equals the Scrub radius range in CheckToolContract, so the
    /// two must change together.
    /// </summary>
    public void ValidateScrubResult(in ToolCommandResult r, ToolCommandResultKind kind, ToolCommandResultFlags flags, ToolCommandResultFlags application)
    {
        uint ordinal = r.GestureId == _validatedScrubResultGestureId ? unchecked(_validatedScrubResultOrdinal + 1) : 1;
        bool alternate = r.Modifiers == 1;
        // The alternate stroke may only lower Scalar1 and must leave the other two at zero. The
        // normal stroke may lower none of the three.
        bool amounts = alternate ? r.Scalar0 == 0 && r.Scalar1 <= 0 && r.Scalar2 == 0 : r.Scalar0 >= 0 && r.Scalar1 >= 0 && r.Scalar2 >= 0;
        // True when the amounts agree with the kind: a NoEffect result must have all three at
        // zero, and an EffectApplied result is not limited here.
        bool noEffect = kind != ToolCommandResultKind.NoEffect || (r.Scalar0 == 0 && r.Scalar1 == 0 && r.Scalar2 == 0);
        Require(kind is ToolCommandResultKind.EffectApplied or ToolCommandResultKind.NoEffect && application == ToolCommandResultFlags.StrokeSegment
            && r.CommandToolId == (uint)ToolId.Scrub && r.Origin == 1 && r.Flags == 0x18087 + AlternateBit(r)
            && r.LastSamplePhase == (uint)ToolPhase.Update && r.RelatedEventCount == 0 && WithinWorld(r.WorldX, r.WorldY)
            && r.Scalar3 >= 1 && r.Scalar3 <= 20 && r.Detail == ordinal && amounts && noEffect, r, "ValidateScrubResult", 1697);
        _validatedScrubResultGestureId = r.GestureId;
        _validatedScrubResultOrdinal = r.Detail;
    }

    /// <summary>
    /// Returns a description of the first broken rule, or null when all hold. It reads no drag-held
    /// state and changes none, so a result refused here leaves the tracked circle as it was.
    /// </summary>
    private string? DragHeldStageOne(in ToolCommandResult r, ToolCommandResultKind kind, ToolCommandResultFlags flags, ToolCommandResultFlags application)
    {
        if (application != ToolCommandResultFlags.HeldTick)
        {
            return "application " + application.ToString();
        }

        if (r.CommandToolId != (uint)ToolId.DragHeld)
        {
            return "command tool " + Text(r.CommandToolId);
        }

        if (kind != ToolCommandResultKind.Dispatched)
        {
            return "kind " + kind.ToString();
        }

        if (r.Origin != 2)
        {
            return "origin " + Text(r.Origin);
        }

        bool locus = Has(flags, ToolCommandResultFlags.RequestLocus);
        bool target = Has(flags, ToolCommandResultFlags.SourceTarget);
        // Equal means both flags or neither, and then the position could not be read as either a
        // circle or a grip.
        if (locus == target)
        {
            return "position meaning (locus " + locus.ToString() + ", target " + target.ToString() + ")";
        }

        // The displacement bit is copied from the result, so it cannot fail here. The circle check
        // refuses it later, and the grip check compares it with the actual movement.
        uint expected = (locus ? 0x8001004Fu : 0x80018047u) + AlternateBit(r) + (r.Flags & (uint)ToolCommandResultFlags.CommandDisplacement);
        if (r.Flags != expected)
        {
            return "flags 0x" + r.Flags.ToString("X", CultureInfo.InvariantCulture) + ", expected 0x" + expected.ToString("X", CultureInfo.InvariantCulture);
        }

        if (r.RelatedEventCount != 0)
        {
            return "related events " + Text(r.RelatedEventCount);
        }

        if (r.SubjectShipId != None32 || r.SubjectElementIndex != None32)
        {
            return "subject (" + Text(r.SubjectShipId) + "," + Text(r.SubjectElementIndex) + ")";
        }

        // Written as a negated range so that NaN fails too; testing for below 0 or above the span
        // would let it through.
        if (!(r.Scalar0 >= 0 && r.Scalar0 <= _session.WorldSpanX))
        {
            return "radius " + Text(r.Scalar0);
        }

        return r.Detail == 0 ? "ordinal 0" : null;
    }

    /// <summary>
    /// Several circle results may come in one gesture, each replacing the centre and radius, with
    /// ordinals that rise by one.
    /// </summary>
    private void ValidateDragHeldCircle(in ToolCommandResult r, ToolCommandResultFlags flags)
    {
        uint expected;
        if (_validatedDragHeldSetupGestureId == r.GestureId)
        {
            expected = unchecked(_validatedDragHeldResultOrdinal + 1);
        }
        else
        {
            // A new circle replaces the old one at once, even if this sample then fails.
            _validatedDragHeldSetupGestureId = r.GestureId;
            // Clearing the movement id lets the next grip gesture attach itself to this circle.
            _validatedDragHeldMovementGestureId = 0;
            _validatedDragHeldResultOrdinal = 0;
            expected = 1;
        }

        if (r.Detail != expected)
        {
            DragHeldFail(r, "drag-held circle has ordinal " + Text(r.Detail) + ", expected " + Text(expected));
        }

        if (r.Scalar3 != 0)
        {
            DragHeldFail(r, "drag-held circle has scalar3 " + Text(r.Scalar3));
        }

        if (Has(flags, ToolCommandResultFlags.CommandDisplacement))
        {
            DragHeldFail(r, "drag-held circle has a displacement");
        }

        // Reached only when all checks have passed. The origin is stored with the centre, because
        // the X value is relative to it.
        _validatedDragHeldCenterX = r.WorldX;
        _validatedDragHeldCenterY = r.WorldY;
        _validatedDragHeldRadius = r.Scalar0;
        _validatedDragHeldOriginX = _session.WorldOriginX;
        _validatedDragHeldResultOrdinal = r.Detail;
    }

    /// <summary>
    /// Requires a circle from an earlier gesture. The reported centre is the one before this
    /// result's own movement, so it is compared first and moved afterwards.
    /// </summary>
    private void ValidateDragHeldGrip(in ToolCommandResult r, ToolCommandResultFlags flags)
    {
        if (_validatedDragHeldSetupGestureId == 0)
        {
            DragHeldFail(r, "drag-held grip without a circle");
        }

        if (_validatedDragHeldSetupGestureId == r.GestureId)
        {
            DragHeldFail(r, "drag-held grip in the circle's own gesture");
        }

        // The first grip gesture after a circle claims it. A second grip gesture then fails the
        // gesture test below until a new circle is set.
        if (_validatedDragHeldMovementGestureId == 0)
        {
            _validatedDragHeldMovementGestureId = r.GestureId;
        }

        // The centre stays on the same world spot when the world was recentred since it was taken.
        double origin = _session.WorldOriginX;
        if (origin != _validatedDragHeldOriginX)
        {
            // With a centre of 10 and an origin that goes from 0 to 100, the new centre is 10 + (0
            // - 100) = -90, which is the same world spot. Only X is shifted.
            _validatedDragHeldCenterX = (float)(_validatedDragHeldCenterX + (_validatedDragHeldOriginX - origin));
            _validatedDragHeldOriginX = origin;
        }

        bool alternate = r.Modifiers == 1;
        // Scalar1 counts as movement only without the alternate modifier; Scalar2 counts in both
        // cases.
        bool displacement = r.Scalar2 != 0 || (!alternate && r.Scalar1 != 0);
        bool flagged = Has(flags, ToolCommandResultFlags.CommandDisplacement);
        const string prefix = "drag-held grip has ";
        if (r.GestureId != _validatedDragHeldMovementGestureId)
        {
            DragHeldFail(r, prefix + "gesture " + Text(r.GestureId) + ", the grip's " + Text(_validatedDragHeldMovementGestureId));
        }

        uint ordinal = unchecked(_validatedDragHeldResultOrdinal + 1);
        if (r.Detail != ordinal)
        {
            DragHeldFail(r, prefix + "ordinal " + Text(r.Detail) + ", expected " + Text(ordinal));
        }

        // The comparison is exact, so the tracked centre must be updated with the same
        // single-precision steps as the reported one. Even a small rounding difference fails the
        // next result.
        if (r.WorldX != _validatedDragHeldCenterX || r.WorldY != _validatedDragHeldCenterY)
        {
            DragHeldFail(r, prefix + "centre (" + Text(r.WorldX) + "," + Text(r.WorldY) + "), expected ("
                + Text(_validatedDragHeldCenterX) + "," + Text(_validatedDragHeldCenterY) + ")");
        }

        if (r.Scalar0 != _validatedDragHeldRadius)
        {
            DragHeldFail(r, prefix + "radius " + Text(r.Scalar0) + ", expected " + Text(_validatedDragHeldRadius));
        }

        if (flagged != displacement)
        {
            DragHeldFail(r, prefix + "displacement flag " + flagged.ToString() + ", expected " + displacement.ToString());
        }

        if (!alternate && r.Scalar3 < 0)
        {
            DragHeldFail(r, prefix + "scalar3 " + Text(r.Scalar3));
        }

        // From a centre of (5, 2), scalars of 3 and -1 mean that the next grip must report (8, 1).
        // Alternate results leave the centre in place.
        if (!alternate)
        {
            _validatedDragHeldCenterX += r.Scalar1;
            _validatedDragHeldCenterY += r.Scalar2;
        }

        _validatedDragHeldResultOrdinal = r.Detail;
    }

    /// <summary>
    /// Always throws, so callers need no return after it and the code below each call may rely on
    /// the rule just tested.
    /// </summary>
    private static void DragHeldFail(in ToolCommandResult r, string text) =>
        throw InvalidToolResultPayload(r, text, "ValidateDragHeldResult", 0);
}
