/*
 * Validates native outcome events one at a time against the session and the rules of their kind.
 * ValidateOutcomeEvent is the way in: it checks the envelope, then origin, attribution, subject
 * and material, and ends in ValidateTypedPayload, which picks the rules by kind. Later steps rely
 * on earlier ones, for instance on the kind being in range and the floats being finite. The
 * flood-loop fields carry over from one event to the next, so events must be passed in stream
 * order. The static helpers hold the gadget, tool and formula rules and touch no instance state.
 */
using System.Globalization;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>Proves each drained outcome event against what its kind allows. Envelope, attribution, subject and
/// material faults are invalid operations; typed-payload faults raise <see cref="InvalidNativePayloadException"/>,
/// which the drains recover. Keeps the flood-loop pairing, which only a passing flood event changes.</summary>
internal sealed class NativeOutcomeValidator
{
    /// <summary>
    /// Largest absolute gap allowed between the reported rush and the recomputed one. Near the top
    /// value of 41 neighbouring floats lie about 0.0000038 apart, so this admits roughly two
    /// rounding steps.
    /// </summary>
    public const float WaterTakenRushFormulaTolerance = 0.00001f;
    public const float AirBubblePulseFormulaTolerance = 0.00001f;
    /// <summary>
    /// Marks an absent source tool, subject or material sound, fields where 0 is an accepted value.
    /// An absent command tool is 0 instead, as its valid ids start at 1.
    /// </summary>
    private const uint None32 = 0xFFFFFFFF;
    /// <summary>
    /// Exact flags of an attributed event with nothing optional: the three identity flags plus one
    /// position meaning, as EnvelopeHolds demands. Cases add further bits to it with +, which works
    /// only while those bits do not overlap.
    /// </summary>
    private const uint ToolSet = 0x47;
    private const string Site = "ValidateOutcomeEvent";

    /// <summary>
    /// Bombs whose tools may also remove a different bomb. Each entry needs an arm in
    /// TryGetGadgetTools, because HasExpectedGadgetToolAttribution ignores that method's result
    /// when it walks this list.
    /// </summary>
    private static readonly GadgetType[] RemovingBombGadgets =
        [GadgetType.VoidBomb, GadgetType.FoamBomb, GadgetType.ContactBomb, GadgetType.TriggerBomb, GadgetType.FuseBomb];

    private readonly INativeEventSessionView _session;
    private bool _validatedFloodLoopEngaged;
    /// <summary>
    /// Gesture that started the engaged loop, or 0 when none is engaged. A flood event must be
    /// attributed and so has a non-zero gesture, which keeps 0 free for this use.
    /// </summary>
    private ulong _validatedFloodLoopGestureId;

    public NativeOutcomeValidator(INativeEventSessionView session) => _session = session;

    public bool FloodLoopEngaged => _validatedFloodLoopEngaged;

    /// <summary>
    /// The expected id must match exactly, so a skipped or repeated event fails at the envelope.
    /// The typed payload comes last because it may change the flood-loop state, which an event
    /// failing an earlier check must leave alone.
    /// </summary>
    public void ValidateOutcomeEvent(in OutcomeEvent e, ulong expectedEventId)
    {
        var flags = (OutcomeEventFlags)e.Flags;
        var kind = (OutcomeEventKind)e.Kind;
        if (!EnvelopeHolds(e, expectedEventId, flags, kind))
        {
            throw Invalid("Native outcome event {0} has an invalid API24 envelope", expectedEventId);
        }

        // The envelope accepts origins 1 to 3 for all kinds; this narrows them to the one that
        // fits. The default arm sees only kinds from 1 to 30, as the envelope has refused the
        // rest.
        OutcomeEventOrigin origin = kind switch
        {
            OutcomeEventKind.PliersAudioIntent or OutcomeEventKind.FloodLoopStartIntent or OutcomeEventKind.FloodLoopStopIntent
                => OutcomeEventOrigin.SourceToolAudioIntent,
            OutcomeEventKind.PickPullDisplacement or OutcomeEventKind.LightningHeatDelta => OutcomeEventOrigin.SourceStateObservation,
            _ => OutcomeEventOrigin.SourceCallback,
        };
        if (e.Origin != (uint)origin)
        {
            // A wrong origin counts as a payload fault, although it is found before
            // ValidateTypedPayload runs. The number only labels the failed check in the message.
            throw InvalidOutcomePayload(e, Site, 221);
        }

        // This one flag can stand for tool, gesture and position, since the envelope has proved
        // that the three are set together or not at all.
        bool attributed = Has(flags, OutcomeEventFlags.ToolValid);
        bool subjectValid = Has(flags, OutcomeEventFlags.SubjectValid);
        if (attributed)
        {
            if (e.SourceToolId > 38 || e.CommandToolId is < 1 or > 33 || e.GestureId == 0)
            {
                throw Invalid("Native outcome event {0} has invalid attribution", expectedEventId);
            }
        }
        else if (e.SourceToolId != None32 || e.CommandToolId != 0 || e.GestureId != 0 || e.WorldX != 0 || e.WorldY != 0)
        {
            throw Invalid("Native outcome event {0} populated invalid fields", expectedEventId);
        }

        if (subjectValid)
        {
            // Only these two kinds use the element index as a position in the ship, so only they
            // are held below its position count. With 10 positions, index 10 fails for
            // PickPullDisplacement but passes this test for GadgetPlaced.
            bool pointSubject = kind is OutcomeEventKind.PliersAudioIntent or OutcomeEventKind.PickPullDisplacement;
            if (!_session.TryGetActiveShipPositionCount(e.SubjectShipId, out uint points) || e.SubjectElementIndex == None32
                || (pointSubject && e.SubjectElementIndex >= points))
            {
                throw Invalid("Native outcome event {0} has an invalid subject", expectedEventId);
            }
        }
        else if (attributed
            ? !_session.TryGetActiveShipPositionCount(e.SubjectShipId, out _) || e.SubjectElementIndex != None32
            : e.SubjectShipId != None32 || e.SubjectElementIndex != None32)
        {
            // Without the subject flag, an attributed event must still name an active ship but
            // carry no element index. An unattributed one must have both fields set to None32.
            throw Invalid("Native outcome event {0} exposed unflagged subject data", expectedEventId);
        }

        if (Has(flags, OutcomeEventFlags.MaterialSoundValid))
        {
            // Sound ids run from 0 to 13. Whether a sound may be present at all depends on the
            // kind and is settled in ValidateTypedPayload.
            if (e.MaterialSound >= 14)
            {
                throw Invalid("Native outcome event {0} has an invalid material sound", expectedEventId);
            }
        }
        else if (e.MaterialSound != None32)
        {
            throw Invalid("Native outcome event {0} exposed unflagged material data", expectedEventId);
        }

        ValidateTypedPayload(e, kind, flags, attributed);
    }

    /// <summary>A disallowed non-zero scalar fails; every caller allows neither.</summary>
    public static void RequireOutcomeScalars(in OutcomeEvent e, bool scalar0Allowed, bool scalar1Allowed)
    {
        if ((!scalar0Allowed && e.Scalar0 != 0) || (!scalar1Allowed && e.Scalar1 != 0))
        {
            throw InvalidOutcomePayload(e, "RequireOutcomeScalars", 1907);
        }
    }

    /// <summary>
    /// Demands a count of exactly 1, detail 0 and zero scalars. Callers run it before their own
    /// test, so a failure here is reported under this method's name rather than the case's check
    /// number.
    /// </summary>
    public static void RequireUnitOutcome(in OutcomeEvent e)
    {
        RequireOutcomeScalars(e, false, false);
        if (e.Count != 1 || e.Detail != 0)
        {
            throw InvalidOutcomePayload(e, "RequireUnitOutcome", 1916);
        }
    }

    /// <summary>
    /// Gives the tool pair that belongs to a gadget. An unknown gadget returns false with both
    /// tools set to 0, which must not be used as a pair.
    /// </summary>
    public static bool TryGetGadgetTools(uint gadget, out SourceToolId source, out ToolId command)
    {
        (bool found, source, command) = (GadgetType)gadget switch
        {
            GadgetType.VoidBomb => (true, SourceToolId.VoidBomb, ToolId.VoidBomb),
            GadgetType.FoamBomb => (true, SourceToolId.FoamBomb, ToolId.FoamBomb),
            GadgetType.ContactBomb => (true, SourceToolId.ContactBomb, ToolId.ContactBomb),
            GadgetType.StressMeter => (true, SourceToolId.StressMeter, ToolId.StressMeter),
            GadgetType.TriggerBomb => (true, SourceToolId.TriggerBomb, ToolId.TriggerBomb),
            GadgetType.FuseBomb => (true, SourceToolId.FuseBomb, ToolId.FuseBomb),
            _ => (false, (SourceToolId)0, (ToolId)0),
        };
        return found;
    }

    /// <summary>
    /// Placing a gadget, or removing a stress meter, needs the gadget's own tool pair. Removing a
    /// bomb accepts the pair of any listed bomb: a FuseBomb may be removed with the FoamBomb pair,
    /// but not with the StressMeter pair or with a source and command from two different bombs.
    /// </summary>
    public static bool HasExpectedGadgetToolAttribution(in OutcomeEvent e)
    {
        if (!TryGetGadgetTools(e.Detail, out SourceToolId source, out ToolId command))
        {
            return false;
        }

        if (e.Detail == (uint)GadgetType.StressMeter || e.Kind == (uint)OutcomeEventKind.GadgetPlaced)
        {
            return e.SourceToolId == (uint)source && e.CommandToolId == (uint)command;
        }

        foreach (GadgetType removing in RemovingBombGadgets)
        {
            TryGetGadgetTools((uint)removing, out SourceToolId s, out ToolId c);
            if (e.SourceToolId == (uint)s && e.CommandToolId == (uint)c)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Builds the exception and leaves throwing to the caller. Site and check together identify the
    /// failed test, so keep the pair distinct when adding one. The invariant culture and the R
    /// format keep numbers independent of locale and floats exact enough to reproduce the failure.
    /// </summary>
    public static InvalidNativePayloadException InvalidOutcomePayload(in OutcomeEvent e, string site, int check)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        string message = string.Format(c, "Native outcome event {0} has an invalid typed payload ", e.EventId)
            + string.Format(c, "({0}:{1}): ", site, check)
            + string.Format(c, "kind={0} ", ((OutcomeEventKind)e.Kind).ToString())
            + string.Format(c, "origin={0} ", ((OutcomeEventOrigin)e.Origin).ToString())
            + string.Format(c, "flags=0x{0:X} ", e.Flags)
            + string.Format(c, "source={0} ", e.SourceToolId)
            + string.Format(c, "command={0} ", e.CommandToolId)
            + string.Format(c, "material={0} ", e.MaterialSound)
            + string.Format(c, "world=({0:R},{1:R}) ", e.WorldX, e.WorldY)
            + string.Format(c, "scalars=({0:R},{1:R}) ", e.Scalar0, e.Scalar1)
            + string.Format(c, "count={0} detail={1} ", e.Count, e.Detail)
            + string.Format(c, "subject=({0},", e.SubjectShipId)
            + string.Format(c, "{0})", e.SubjectElementIndex);
        return new InvalidNativePayloadException(message);
    }

    /// <summary>True when <paramref name="detail"/> names a bomb (any gadget but the stress meter).</summary>
    public static bool IsBombGadget(uint detail) => detail <= 5 && detail != (uint)GadgetType.StressMeter;

    /// <summary>The value the water-taken sound's rush follows from the volume taken.</summary>
    public static float WaterTakenRush(float volume)
    {
        // The sign of the volume is dropped and sizes of 6 or more are capped, so the result stays
        // within 0 to 41. Volume 1.5 gives h 0.25, r 0.5 and a rush of 0.75 * 41 = 30.75; volume 0
        // gives 0.
        float h = MathF.Min(MathF.Abs(volume) / 6f, 1f);
        float r = 1f - MathF.Sqrt(h);
        return (1f - r * r) * 41f;
    }

    /// <summary>The pulse a surfacing group of air bubbles plays with.</summary>
    public static float AirBubblePulse(uint count)
    {
        // Same curve as WaterTakenRush, but full at 40 bubbles. A count of 10 gives h 0.25, r 0.5
        // and a pulse of 0.75 * 31 = 23.25; 40 or more give 31.
        float h = MathF.Min(count / 40f, 1f);
        float r = 1f - MathF.Sqrt(h);
        return (1f - r * r) * 31f;
    }

    /// <summary>
    /// Returns false for each fault, so the caller reports them all with one message. Field ranges
    /// come first, then the agreement of the flags with each other and with the kind.
    /// </summary>
    private bool EnvelopeHolds(in OutcomeEvent e, ulong expected, OutcomeEventFlags flags, OutcomeEventKind kind)
    {
        // Kept: a record of another session in this stream is the library's fault; taken, it would put the old ship's events on the new one.
        if (e.StructSize != 96 || e.SchemaVersion != 7 || e.SessionId != _session.SessionId
            || e.Tick == 0 || e.Tick > _session.CompletedTick || e.EventId != expected
            || e.Kind is < 1 or > 30 || e.Origin is < 1 or > 3 || e.Flags > 0x3FF)
        {
            return false;
        }

        // Tool, gesture and position flags are all set or all clear; one or two of them alone
        // fail.
        int identity = (Has(flags, OutcomeEventFlags.ToolValid) ? 1 : 0) + (Has(flags, OutcomeEventFlags.GestureValid) ? 1 : 0)
            + (Has(flags, OutcomeEventFlags.PositionValid) ? 1 : 0);
        if (identity is 1 or 2)
        {
            return false;
        }

        // A valid position needs exactly one meaning, and an absent position needs none. With
        // PositionValid, RequestLocus and SourceTarget all set, the count is 2 against 1 and the
        // event fails.
        int meanings = (Has(flags, OutcomeEventFlags.RequestLocus) ? 1 : 0) + (Has(flags, OutcomeEventFlags.SourceTarget) ? 1 : 0)
            + (Has(flags, OutcomeEventFlags.SourcePointObservation) ? 1 : 0);
        if (meanings != (Has(flags, OutcomeEventFlags.PositionValid) ? 1 : 0))
        {
            return false;
        }

        // The match runs both ways: these kinds must carry a subject, and other kinds must not. A
        // new kind with a subject has to be added here, or its events are refused.
        bool subjectKind = kind is OutcomeEventKind.PliersAudioIntent or OutcomeEventKind.PickPullDisplacement
            or OutcomeEventKind.GadgetPlaced or OutcomeEventKind.GadgetRemoved or OutcomeEventKind.FuseBombFuseSlow
            or OutcomeEventKind.FuseBombFuseFast or OutcomeEventKind.FuseBombFuseStop or OutcomeEventKind.VoidBombContainedStart
            or OutcomeEventKind.VoidBombContainedStop;
        if (subjectKind != Has(flags, OutcomeEventFlags.SubjectValid))
        {
            return false;
        }

        if (Has(flags, OutcomeEventFlags.AudioIntent) != ExpectsAudioIntent(e, kind, flags))
        {
            return false;
        }

        // Later range tests rely on this, as an infinite Scalar0 would pass a test such as Scalar0
        // > 0.
        return float.IsFinite(e.WorldX) && float.IsFinite(e.WorldY) && float.IsFinite(e.Scalar0) && float.IsFinite(e.Scalar1);
    }

    /// <summary>
    /// Kinds listed here must carry the audio flag whatever their payload. For placed or removed
    /// gadgets and for Destroy it depends on other fields, which IsGadgetAudio reads.
    /// </summary>
    private static bool ExpectsAudioIntent(in OutcomeEvent e, OutcomeEventKind kind, OutcomeEventFlags flags) =>
        kind is OutcomeEventKind.Cut or OutcomeEventKind.LightningCreated or OutcomeEventKind.Thunder
            or OutcomeEventKind.PliersAudioIntent or OutcomeEventKind.FloodLoopStartIntent or OutcomeEventKind.FloodLoopStopIntent
            or OutcomeEventKind.WaterTaken or OutcomeEventKind.AirBubbleSurfaced or OutcomeEventKind.Break or OutcomeEventKind.Stress
        || IsGadgetAudio(e, kind, flags);

    /// <summary>
    /// The first test is a numeric range, so a change to the order of the enum members changes
    /// which kinds count as audio. Placing a bomb is audio, but removing one is so only with
    /// UnderwaterValid set; a stress meter is not audio in either case.
    /// </summary>
    private static bool IsGadgetAudio(in OutcomeEvent e, OutcomeEventKind kind, OutcomeEventFlags flags) =>
        kind is >= OutcomeEventKind.BombWentOff and <= OutcomeEventKind.VoidBombImploding
        || (kind == OutcomeEventKind.GadgetPlaced && IsBombGadget(e.Detail))
        || (kind == OutcomeEventKind.GadgetRemoved && Has(flags, OutcomeEventFlags.UnderwaterValid) && IsBombGadget(e.Detail))
        || (kind == OutcomeEventKind.Destroy && Has(flags, OutcomeEventFlags.MaterialSoundValid));

    /// <summary>
    /// Each case sets ok and a check number, and the shared throw at the end uses both. Flags are
    /// compared as whole values, so a surplus bit fails just as a missing one does.
    /// </summary>
    private void ValidateTypedPayload(in OutcomeEvent e, OutcomeEventKind kind, OutcomeEventFlags flags, bool attributed)
    {
        uint f = e.Flags;
        // Used by cases where a material sound is optional, so that one flag value covers events
        // with and without it.
        uint withoutMaterial = f & ~(uint)OutcomeEventFlags.MaterialSoundValid;
        bool materialValid = Has(flags, OutcomeEventFlags.MaterialSoundValid);
        bool underwater = Has(flags, OutcomeEventFlags.UnderwaterValid);
        bool ok;
        int check;
        switch (kind)
        {
            case OutcomeEventKind.Cut:
                RequireOutcomeScalars(e, false, false);
                check = 306;
                // A material sound must be present exactly when Detail is 1, and then it must be
                // Metal. Detail 0 with a sound fails, as does Detail 1 without one.
                ok = e.Count >= 1 && withoutMaterial == 0x10F && e.Detail <= 1
                    && e.SourceToolId == (uint)SourceToolId.Saw && e.CommandToolId == (uint)ToolId.Saw
                    && materialValid == (e.Detail == 1) && (!materialValid || e.MaterialSound == (uint)MaterialSoundKind.Metal);
                break;
            case OutcomeEventKind.Impact:
                check = 318;
                ok = e.Scalar0 > 0 && e.Scalar1 == 0 && e.Count == 0 && e.Detail <= 1 && withoutMaterial == 0x10;
                break;
            case OutcomeEventKind.SpringRepaired or OutcomeEventKind.TriangleRepaired:
                RequireOutcomeScalars(e, false, false);
                check = 343;
                ok = e.Count >= 1 && e.Detail <= 1 && withoutMaterial == 0x10;
                break;
            case OutcomeEventKind.LightningCreated:
                RequireUnitOutcome(e);
                check = 362;
                // 0x147 is ToolSet plus the audio bit 0x100. Lightning without a tool keeps the
                // audio bit alone.
                ok = attributed ? f == 0x147 && IsThunderbolt(e) : f == 0x100;
                break;
            case OutcomeEventKind.LightningHitMaterialBucket:
                RequireUnitOutcome(e);
                check = 402;
                ok = withoutMaterial == 0;
                break;
            case OutcomeEventKind.Thunder:
                RequireUnitOutcome(e);
                check = 371;
                ok = f == 0x100;
                break;
            case OutcomeEventKind.ShipFullyRepaired:
                RequireOutcomeScalars(e, false, false);
                check = 428;
                // Detail is looked up as a ship id here, so 0 or 1 is not enough: that ship must
                // be active. When a tool did the repair, it must also be the subject ship.
                ok = e.Count == 1 && e.Detail <= 1 && _session.TryGetActiveShipPositionCount(e.Detail, out _)
                    && (attributed
                        ? f == ToolSet && e.Detail == e.SubjectShipId && e.SourceToolId == (uint)SourceToolId.Restorer && e.CommandToolId == (uint)ToolId.Restorer
                        : f == 0);
                break;
            case OutcomeEventKind.PliersAudioIntent:
                RequireOutcomeScalars(e, false, false);
                check = 449;
                ok = f == 0x397 && IsHauler(e) && e.Count == 1 && e.Detail <= 1;
                break;
            case OutcomeEventKind.PickPullDisplacement:
                check = 467;
                // The scalars are not limited here beyond the envelope's demand that they be
                // finite.
                ok = f == 0x287 && IsHauler(e) && e.Count >= 1 && e.Detail == 0;
                break;
            case OutcomeEventKind.Destroy:
                RequireOutcomeScalars(e, false, false);
                check = 494;
                // The expected flags are a sum: 0x10 alone, 0x130 with a material sound and its
                // audio bit, and 0x47 more with a tool. A tool-made Destroy with sound must
                // therefore be 0x177.
                ok = e.Count >= 1 && e.Detail <= 1
                    && f == (materialValid ? 0x130u : 0x10u) + (attributed ? ToolSet : 0)
                    && (!attributed || (e.SourceToolId == (uint)SourceToolId.Smash && e.CommandToolId == (uint)ToolId.Smash));
                break;
            case OutcomeEventKind.FloodLoopStartIntent or OutcomeEventKind.FloodLoopStopIntent:
                check = 526;
                ok = f == 0x10F && e.SourceToolId == (uint)SourceToolId.WaterJet && e.CommandToolId == (uint)ToolId.WaterJet
                    && (e.Scalar0 == 1 || e.Scalar0 == -1) && e.Scalar1 >= 0.1f && e.Scalar1 <= 10f && e.Count == 1 && e.Detail <= 3;
                // The pairing is tried only after the other tests pass, so a malformed flood event
                // cannot engage or release the loop. A pairing failure is reported under the same
                // check number.
                if (ok)
                {
                    ok = ApplyFloodLoop(e, kind);
                }

                break;
            case OutcomeEventKind.WaterTaken:
                check = 551;
                // Recomputes the rush from the volume in Scalar0: 1.5 needs a Scalar1 within the
                // tolerance of 30.75.
                ok = f == 0x100 && e.Count == 1 && e.Detail == 0
                    && MathF.Abs(e.Scalar1 - WaterTakenRush(e.Scalar0)) <= WaterTakenRushFormulaTolerance;
                break;
            case OutcomeEventKind.AirBubbleSurfaced:
                check = 572;
                ok = f == 0x100 && e.Count >= 1 && e.Detail == 0 && e.Scalar1 == 0
                    && MathF.Abs(e.Scalar0 - AirBubblePulse(e.Count)) <= AirBubblePulseFormulaTolerance;
                break;
            case OutcomeEventKind.LightningHeatDelta:
                check = 394;
                // Both scalars must be positive and the first at least as large as the second: 5
                // and 3 pass, 3 and 5 fail.
                ok = (attributed ? f == ToolSet && IsThunderbolt(e) : f == 0)
                    && e.Detail == 0 && e.Count >= 1 && e.Scalar0 > 0 && e.Scalar1 > 0 && e.Scalar0 >= e.Scalar1;
                break;
            case OutcomeEventKind.GadgetPlaced or OutcomeEventKind.GadgetRemoved:
                check = 607;
                // Built from the same IsGadgetAudio test as the envelope, so the two cannot
                // disagree on the audio bit. The parts are separate bits, which lets + act as a
                // bitwise or.
                uint expectedFlags = (uint)OutcomeEventFlags.SubjectValid
                    + (IsGadgetAudio(e, kind, flags) ? (uint)OutcomeEventFlags.AudioIntent : 0)
                    + (underwater ? (uint)OutcomeEventFlags.UnderwaterValid : 0)
                    + (attributed ? ToolSet : 0);
                // Scalar0 may be 1 only when UnderwaterValid is set; otherwise it must be 0.
                // Placement requires that flag, while removal may lack it.
                ok = e.Count == 1 && e.Detail <= 5 && e.Scalar1 == 0
                    && (underwater ? e.Scalar0 is 0 or 1 : e.Scalar0 == 0)
                    && f == expectedFlags
                    && (kind != OutcomeEventKind.GadgetPlaced || underwater)
                    && (!attributed || HasExpectedGadgetToolAttribution(e));
                break;
            case OutcomeEventKind.BombWentOff:
                check = 622;
                ok = f == 0x110 && e.Count >= 1 && IsBombGadget(e.Detail) && e.Scalar0 is 0 or 1 && e.Scalar1 == 0;
                break;
            case OutcomeEventKind.TriggerBombPing or OutcomeEventKind.FuseBombDefused:
                check = 641;
                ok = f == 0x110 && e.Count >= 1
                    && e.Detail == (uint)(kind == OutcomeEventKind.TriggerBombPing ? GadgetType.TriggerBomb : GadgetType.FuseBomb)
                    && e.Scalar0 is 0 or 1 && e.Scalar1 == 0;
                break;
            case OutcomeEventKind.FuseBombFuseSlow or OutcomeEventKind.FuseBombFuseFast or OutcomeEventKind.FuseBombFuseStop
                or OutcomeEventKind.VoidBombContainedStart or OutcomeEventKind.VoidBombContainedStop:
                RequireOutcomeScalars(e, false, false);
                check = 664;
                // 0x300 is subject plus audio with no identity flags, so these events must be
                // unattributed. Detail has to name the bomb that the kind belongs to.
                ok = f == 0x300 && e.Count == 1
                    && e.Detail == (uint)(kind is OutcomeEventKind.VoidBombContainedStart or OutcomeEventKind.VoidBombContainedStop
                        ? GadgetType.VoidBomb : GadgetType.FuseBomb);
                break;
            case OutcomeEventKind.VoidBombPreImploding or OutcomeEventKind.VoidBombImploding:
                RequireOutcomeScalars(e, false, false);
                check = 677;
                ok = f == 0x100 && e.Count == 1 && e.Detail == 0;
                break;
            default: // Break and Stress; the envelope admits no other kind.
                RequireOutcomeScalars(e, false, false);
                check = 331;
                // 0x130 includes the material bit, so a sound is required here, unlike in Impact,
                // where it is optional.
                ok = e.Count >= 1 && e.Detail <= 1 && f == 0x130;
                break;
        }

        if (!ok)
        {
            throw InvalidOutcomePayload(e, Site, check);
        }
    }

    // A start needs no loop engaged; a stop needs the loop of its own gesture. Only a passing event moves the state.
    private bool ApplyFloodLoop(in OutcomeEvent e, OutcomeEventKind kind)
    {
        if (kind == OutcomeEventKind.FloodLoopStartIntent)
        {
            // Detail reaches 3 in the shared flood test, but a start is held to 0 or 1.
            if (e.Detail > 1 || _validatedFloodLoopEngaged)
            {
                return false;
            }

            _validatedFloodLoopEngaged = true;
            _validatedFloodLoopGestureId = e.GestureId;
            return true;
        }

        // A refused stop leaves the loop engaged: after a start by gesture 7, a stop by gesture 8
        // fails and a later stop by 7 still passes.
        if (!_validatedFloodLoopEngaged || _validatedFloodLoopGestureId != e.GestureId)
        {
            return false;
        }

        _validatedFloodLoopEngaged = false;
        _validatedFloodLoopGestureId = 0;
        return true;
    }

    private static bool IsThunderbolt(in OutcomeEvent e) =>
        e.SourceToolId == (uint)SourceToolId.Thunderbolt && e.CommandToolId == (uint)ToolId.Thunderbolt;

    private static bool IsHauler(in OutcomeEvent e) =>
        e.SourceToolId == (uint)SourceToolId.Hauler && e.CommandToolId == (uint)ToolId.Hauler;

    /// <summary>
    /// True if at least one of the given bits is set, so pass a single flag to test for that flag.
    /// </summary>
    private static bool Has(OutcomeEventFlags flags, OutcomeEventFlags bit) => (flags & bit) != 0;

    private static InvalidOperationException Invalid(string format, ulong expected) =>
        new(string.Format(CultureInfo.InvariantCulture, format, expected));
}
