using System.Numerics;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// What the simulation's outcome events and tool results show: the host hands every record of the running session,
/// in stream order, to this consumer, which checks that each is the next of its stream, counts it, follows the
/// placed gadgets, starts the feedback pulses and the hauler's and smash's rings, pairs a smash with the metal it
/// broke for one burst of sparks, notes the surfaced bubbles, keeps the last 512 sound intents and is the one place
/// that hands events to the sound banks. It needs no window: the drawing (<see cref="DivuvoOutcomeDrawing"/>)
/// attaches when there is one.
/// </summary>
public sealed partial class DivuvoOutcomePresentation : IDivuvoNativeEventConsumer, IDisposable
{
    public const int OutcomeKindCount = 31;
    public const int ResultKindCount = 7;
    public const int GadgetTypeCount = 6;
    public const int AudioIntentCapacity = 512;
    public const int LaserSparkTicks = 4;
    public const string StaleRecordMessage = "API18 event consumer rejected a stale or duplicate stream record";

    private readonly ulong[] _outcomeKindCounts = new ulong[OutcomeKindCount];
    private readonly ulong[] _toolResultKindCounts = new ulong[ResultKindCount];
    private readonly uint[] _activeGadgetCounts = new uint[GadgetTypeCount];
    private bool _hasReset;
    private readonly uint[] _activeGadgetCountsByShip = new uint[2 * GadgetTypeCount];
    private readonly AudioIntent[] _audioIntents = new AudioIntent[AudioIntentCapacity];
    private readonly ToolCommandResult[] _latestBySource = new ToolCommandResult[24];
    private readonly bool[] _hasLatestBySource = new bool[24];
    private int _audioIntentHead;
    private int _audioIntentCount;
    private ulong _lastOutcomeEventId;
    private ulong _lastToolResultId;
    private ulong _lastSmashSparkGestureId;
    private ulong _metalSmashGestureId;
    private bool _smashSparkPending;
    private ulong _smashSparkGestureId;
    private Vector2 _smashSparkPosition;
    private ulong _lastSmashSoundGestureId;
    private ulong _nextLaserSparkTick;
    private int _bubblesSurfaced;
    private bool _disposed;

    /// <summary>One sound the simulation asked for, as kept in the ring.</summary>
    public readonly record struct AudioIntent(ulong SessionId, ulong NativeId, ulong Tick, ulong GestureId, AudioIntentKind Kind, uint NativeKind,
        uint Flags, uint MaterialSound, float WorldX, float WorldY, float Scalar0, float Scalar1, uint Count, uint Detail, uint SubjectShipId,
        uint SubjectElementIndex);

    public enum AudioIntentKind : uint
    {
        None = 0, Cut = 1, Impact = 2, SpringRepaired = 3, TriangleRepaired = 4, ShipFullyRepaired = 5, LightningCreated = 6,
        LightningHitMaterialBucket = 7, Thunder = 8, FloodLoopStart = 10, RepairLoopSample = 11, PliersPick = 12, Destroy = 13,
        FloodLoopStop = 14, WaterTaken = 15, AirBubbleSurfaced = 16, BombStuck = 20, BombLoose = 21, BombWentOff = 22, TriggerBombPing = 23,
        FuseBombFuseSlow = 24, FuseBombFuseFast = 25, FuseBombFuseStop = 26, FuseBombDefused = 27, AntiMatterContainedStart = 28,
        AntiMatterContainedStop = 29, AntiMatterPreImploding = 30, AntiMatterImploding = 31, Break = 32, Stress = 33,
    }

    /// <summary>The session whose records are accepted; 0 accepts none.</summary>
    public ulong SessionId { get; private set; }

    public ulong OutcomeCount { get; private set; }

    public ulong ToolResultCount { get; private set; }

    public ulong AudioIntentTotalCount { get; private set; }

    public ulong AudioIntentOverwriteCount { get; private set; }

    public int AudioIntentCount => _audioIntentCount;

    /// <summary>Called with (kind, gadget type, count) for placed, removed, gone-off and defused gadgets.</summary>
    public Action<OutcomeEventKind, uint, uint>? GadgetObserver { get; set; }

    /// <summary>True for (kind, command tool, gesture) suppresses a pulse.</summary>
    public Func<OutcomeEventKind, uint, ulong, bool>? PulseMuted { get; set; }

    /// <summary>Pulses of this gesture are counted in <see cref="QuietedPulses"/> instead of shown; 0 for none.</summary>
    public ulong QuietPulseGestureId { get; set; }

    public int QuietedPulses { get; set; }

    public int QaBubblesSurfacedTotal { get; set; }

    /// <summary>The sea surface height at x; NaN without a session.</summary>
    public Func<float, float>? SeaLevelAt { get; set; }

    /// <summary>The class of material near a point: 1 metal, 2 wood, 3 glass, 4 cloth or cable, 5 ash, 0 unknown, −1 nothing.</summary>
    public Func<Vector2, int>? MaterialNear { get; set; }

    /// <summary>The drawing of pulses, rings, sparkles, bubbles, sparks and ripples, once a window shows the world.</summary>
    public DivuvoOutcomeDrawing? Drawing { get; set; }

    public uint ActiveVoidBombCount => _activeGadgetCounts[(int)GadgetType.VoidBomb];
    public uint ActiveFoamBombCount => _activeGadgetCounts[(int)GadgetType.FoamBomb];
    public uint ActiveContactBombCount => _activeGadgetCounts[(int)GadgetType.ContactBomb];
    public uint ActiveTriggerBombCount => _activeGadgetCounts[(int)GadgetType.TriggerBomb];
    public uint ActiveFuseBombCount => _activeGadgetCounts[(int)GadgetType.FuseBomb];

    public uint ActiveGadgetsOnShip(uint ship, GadgetType type) => ship < 2 ? _activeGadgetCountsByShip[ship * GadgetTypeCount + (uint)type] : 0;

    public ulong OutcomesOfKind(OutcomeEventKind kind) => (uint)kind < OutcomeKindCount ? _outcomeKindCounts[(int)kind] : 0;

    public ulong ResultsOfKind(ToolCommandResultKind kind) => (uint)kind < ResultKindCount ? _toolResultKindCounts[(int)kind] : 0;

    /// <summary>Bubbles surfaced since the drawing last spawned ripples for them (at most 64).</summary>
    public int BubblesSurfaced => _bubblesSurfaced;

    public int TakeBubblesSurfaced()
    {
        int n = _bubblesSurfaced;
        _bubblesSurfaced = 0;
        return n;
    }

    /// <summary>The i-th held sound intent, oldest first.</summary>
    public AudioIntent AudioIntentAt(int i) => _audioIntents[(_audioIntentHead + i) % AudioIntentCapacity];

    public bool TryGetLatestResult(SourceToolId source, out ToolCommandResult result)
    {
        int s = (int)source;
        result = (uint)s < _latestBySource.Length ? _latestBySource[s] : default;
        return (uint)s < _latestBySource.Length && _hasLatestBySource[s];
    }

    public bool TryGetLatestMoveResult(out ToolCommandResult result) => TryGetLatestResult(SourceToolId.Move, out result);

    public bool TryGetLatestDragAllResult(out ToolCommandResult result) => TryGetLatestResult(SourceToolId.DragAll, out result);

    public bool TryGetLatestDragHeldResult(out ToolCommandResult result) => TryGetLatestResult(SourceToolId.DragHeld, out result);

    /// <summary>A new session: both streams start again at id 1 and everything kept of the old one is forgotten.</summary>
    public void Reset(ulong sessionId)
    {
        SessionId = sessionId;
        _lastOutcomeEventId = 0;
        _lastToolResultId = 0;
        OutcomeCount = 0;
        ToolResultCount = 0;
        AudioIntentTotalCount = 0;
        AudioIntentOverwriteCount = 0;
        _audioIntentHead = 0;
        _audioIntentCount = 0;
        Array.Clear(_outcomeKindCounts);
        Array.Clear(_toolResultKindCounts);
        Array.Clear(_activeGadgetCounts);
        Array.Clear(_activeGadgetCountsByShip);
        Array.Clear(_latestBySource);
        Array.Clear(_hasLatestBySource);
        _lastSmashSparkGestureId = 0;
        _metalSmashGestureId = 0;
        _smashSparkPending = false;
        _smashSparkGestureId = 0;
        _lastSmashSoundGestureId = 0;
        _nextLaserSparkTick = 0;
        _bubblesSurfaced = 0;
        ResetSound();
        Drawing?.Reset();
        _hasReset = true;
    }

    /// <summary>The world goes on without ships: what belonged to them (their bombs, their sounds, their pulses, rings,
    /// sparkles and bubbles) is dropped, while both streams keep their place so the next record still follows on.
    /// The banks stay silent until the next session.</summary>
    public void ClearShipBoundStatePreservingStream()
    {
        if (_disposed || !_hasReset)
        {
            return;
        }

        RemoveShipState(0);
        RemoveShipState(1);
        BombAudio?.SetPlaybackSuppressed(true);
        DestructionAudio?.SetPlaybackSuppressed(true);
        Drawing?.ClearShipBoundState();
    }

    /// <summary>The world was recentred by <paramref name="offsetX"/>: the newest results, the held sounds and the
    /// pulses and rings move with it (sparkles and bubbles come anew from the next snapshot).</summary>
    public void RebaseHorizontally(float offsetX)
    {
        if (offsetX == 0f || !float.IsFinite(offsetX) || _disposed)
        {
            return;
        }

        for (int i = 0; i < _latestBySource.Length; i++)
        {
            if (_hasLatestBySource[i])
            {
                RebaseResult(ref _latestBySource[i], offsetX);
            }
        }

        for (int i = 0; i < _audioIntentCount; i++)
        {
            ref AudioIntent intent = ref _audioIntents[(_audioIntentHead + i) % AudioIntentCapacity];
            if ((intent.Flags & (uint)OutcomeEventFlags.PositionValid) != 0)
            {
                intent = intent with { WorldX = intent.WorldX + offsetX };
            }
        }

        Drawing?.RebaseHorizontally(offsetX);
    }

    private static void RebaseResult(ref ToolCommandResult result, float offsetX)
    {
        if ((result.Flags & (uint)ToolCommandResultFlags.PositionValid) != 0)
        {
            result.WorldX += offsetX;
        }

        // A stroke's result carries where its segment began in its first scalar.
        if ((result.Flags & (uint)ToolCommandResultFlags.SegmentStart) != 0)
        {
            result.Scalar0 += offsetX;
        }
    }

    /// <summary>After each drain: when the second ship has left the world (a rental ended, it sank away), its bombs
    /// stop counting and its sounds stop, once.</summary>
    public void ReconcileSecondaryShipPresence(bool active)
    {
        if (!active && _secondaryShipPresent)
        {
            RemoveShipState(1);
        }

        _secondaryShipPresent = active;
    }

    private bool _secondaryShipPresent;

    /// <summary>A ship leaves the world: its bombs no longer count and its sounds stop.</summary>
    public void RemoveShipState(uint shipId)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(shipId, 1u);
        for (int t = 0; t < GadgetTypeCount; t++)
        {
            ref uint ship = ref _activeGadgetCountsByShip[shipId * GadgetTypeCount + t];
            _activeGadgetCounts[t] -= Math.Min(ship, _activeGadgetCounts[t]);
            ship = 0;
        }

        BombAudio?.StopShip(shipId);
        DestructionAudio?.StopShip(shipId);
    }

    public void Dispose()
    {
        _disposed = true;
        DisposeSound();
    }

    private void EnsureCurrent(ulong sessionId, ulong id, ulong previous)
    {
        if (sessionId == 0 || _disposed || id == 0 || sessionId != SessionId || id != checked(previous + 1))
        {
            throw new InvalidOperationException(StaleRecordMessage);
        }
    }

    public void ConsumeOutcome(in OutcomeEvent outcome)
    {
        EnsureCurrent(outcome.SessionId, outcome.EventId, _lastOutcomeEventId);
        var kind = (OutcomeEventKind)outcome.Kind;
        TrackGadgets(outcome, kind);
        if (GadgetObserver is { } observer
            && kind is OutcomeEventKind.GadgetPlaced or OutcomeEventKind.GadgetRemoved or OutcomeEventKind.BombWentOff or OutcomeEventKind.FuseBombDefused)
        {
            observer(kind, outcome.Detail, outcome.Count);
        }

        if (outcome.Kind < OutcomeKindCount)
        {
            _outcomeKindCounts[outcome.Kind]++;
        }

        OutcomeCount++;
        NoteParticles(outcome, kind);
        uint flags = outcome.Flags;
        if (kind != OutcomeEventKind.Destroy && Has(flags, OutcomeEventFlags.PositionValid)
            && (Has(flags, OutcomeEventFlags.RequestLocus) || Has(flags, OutcomeEventFlags.SourceTarget)))
        {
            if (QuietPulseGestureId != 0 && QuietPulseGestureId == outcome.GestureId)
            {
                QuietedPulses++;
            }
            else if (PulseMuted?.Invoke(kind, outcome.CommandToolId, outcome.GestureId) != true)
            {
                Drawing?.AddPulse(outcome, PulseColor(kind));
            }
        }

        AddOutcomeAudioIntent(outcome, kind);
        HandToSoundBanks(outcome);
        _lastOutcomeEventId = outcome.EventId;
    }

    private static bool Has(uint flags, OutcomeEventFlags flag) => (flags & (uint)flag) != 0;

    private void TrackGadgets(in OutcomeEvent e, OutcomeEventKind kind)
    {
        if (kind is not (OutcomeEventKind.GadgetPlaced or OutcomeEventKind.GadgetRemoved) || e.Detail >= GadgetTypeCount)
        {
            return;
        }

        uint n = Math.Max(1u, e.Count);
        uint s = e.SubjectShipId;
        int type = (int)e.Detail;
        if (kind == OutcomeEventKind.GadgetPlaced)
        {
            _activeGadgetCounts[type] = checked(_activeGadgetCounts[type] + n);
            if (s < 2)
            {
                int i = (int)s * GadgetTypeCount + type;
                _activeGadgetCountsByShip[i] = checked(_activeGadgetCountsByShip[i] + n);
            }
        }
        else if (s < 2)
        {
            int i = (int)s * GadgetTypeCount + type;
            uint m = Math.Min(n, _activeGadgetCountsByShip[i]);
            _activeGadgetCountsByShip[i] -= m;
            _activeGadgetCounts[type] -= Math.Min(m, _activeGadgetCounts[type]);
        }
        else
        {
            _activeGadgetCounts[type] -= Math.Min(n, _activeGadgetCounts[type]);
        }
    }

    private void NoteParticles(in OutcomeEvent e, OutcomeEventKind kind)
    {
        if (kind == OutcomeEventKind.Destroy && Has(e.Flags, OutcomeEventFlags.MaterialSoundValid) && e.MaterialSound == (uint)MaterialSoundKind.Metal
            && (e.SourceToolId == (uint)SourceToolId.Smash || e.CommandToolId == (uint)ToolId.Smash))
        {
            _metalSmashGestureId = e.GestureId;
            if (_smashSparkPending && _smashSparkGestureId == e.GestureId)
            {
                _smashSparkPending = false;
                EmitSmashSparks(_smashSparkPosition);
            }
        }
        else if (kind == OutcomeEventKind.AirBubbleSurfaced)
        {
            _bubblesSurfaced = Math.Min(64, _bubblesSurfaced + (int)Math.Min(e.Count, 64u));
            QaBubblesSurfacedTotal += (int)Math.Min(e.Count, int.MaxValue);
        }
    }

    public void ConsumeToolCommandResult(in ToolCommandResult result)
    {
        EnsureCurrent(result.SessionId, result.ResultId, _lastToolResultId);
        if (result.Kind < ResultKindCount)
        {
            _toolResultKindCounts[result.Kind]++;
        }

        ToolResultCount++;
        uint source = result.SourceToolId;
        if (source is 0 or 1 or 2 or 3 or 4 or 5 or 13 or 19 or 21 or 22 or 23)
        {
            _latestBySource[source] = result;
            _hasLatestBySource[source] = true;
        }

        bool dispatched = result.Kind == (uint)ToolCommandResultKind.Dispatched;
        if (source == (uint)SourceToolId.Hauler && dispatched)
        {
            Drawing?.UpsertPullRing(result);
        }
        else if (source == (uint)SourceToolId.Smash)
        {
            Drawing?.UpsertSmashRing(result);
            if (dispatched && result.RelatedEventCount != 0 && result.GestureId > _lastSmashSparkGestureId)
            {
                _lastSmashSparkGestureId = result.GestureId;
                var at = new Vector2(result.WorldX, result.WorldY);
                if (_metalSmashGestureId == result.GestureId)
                {
                    EmitSmashSparks(at);
                }
                else
                {
                    _smashSparkPending = true;
                    _smashSparkGestureId = result.GestureId;
                    _smashSparkPosition = at;
                }
            }

            if (dispatched && result.RelatedEventCount != 0 && result.GestureId > _lastSmashSoundGestureId
                && (EffectsAudio is not { } effects || effects.PlaySmash()))
            {
                // A blow the bank's own spacing refused may sound on a later result of the same gesture.
                _lastSmashSoundGestureId = result.GestureId;
            }
        }
        else if (source == (uint)SourceToolId.Restorer)
        {
            AddResultAudioIntent(result, AudioIntentKind.RepairLoopSample);
        }

        _lastToolResultId = result.ResultId;
    }

    /// <summary>Pulse colour of an outcome kind: cuts orange, repairs green, lightning blue, the rest white.</summary>
    public static Vector4 PulseColor(OutcomeEventKind kind) => kind switch
    {
        OutcomeEventKind.Cut => new Vector4(1f, 0.65f, 0.2f, 0.9f),
        OutcomeEventKind.SpringRepaired or OutcomeEventKind.TriangleRepaired or OutcomeEventKind.ShipFullyRepaired => new Vector4(0.35f, 1f, 0.55f, 0.85f),
        OutcomeEventKind.LightningCreated => new Vector4(0.55f, 0.85f, 1f, 0.95f),
        _ => new Vector4(1f, 1f, 1f, 0.75f),
    };

    /// <summary>The sound intent of an outcome kind, and whether the event must carry the audio-intent flag for it.</summary>
    public static (AudioIntentKind Kind, bool NeedsFlag) IntentOf(OutcomeEventKind kind) => kind switch
    {
        OutcomeEventKind.Cut => (AudioIntentKind.Cut, false),
        OutcomeEventKind.Impact => (AudioIntentKind.Impact, false),
        OutcomeEventKind.SpringRepaired => (AudioIntentKind.SpringRepaired, false),
        OutcomeEventKind.TriangleRepaired => (AudioIntentKind.TriangleRepaired, false),
        OutcomeEventKind.LightningCreated => (AudioIntentKind.LightningCreated, true),
        OutcomeEventKind.Thunder => (AudioIntentKind.Thunder, true),
        OutcomeEventKind.ShipFullyRepaired => (AudioIntentKind.ShipFullyRepaired, false),
        OutcomeEventKind.PliersAudioIntent => (AudioIntentKind.PliersPick, false),
        OutcomeEventKind.Destroy => (AudioIntentKind.Destroy, true),
        OutcomeEventKind.FloodLoopStartIntent => (AudioIntentKind.FloodLoopStart, false),
        OutcomeEventKind.FloodLoopStopIntent => (AudioIntentKind.FloodLoopStop, false),
        OutcomeEventKind.WaterTaken => (AudioIntentKind.WaterTaken, false),
        OutcomeEventKind.AirBubbleSurfaced => (AudioIntentKind.AirBubbleSurfaced, false),
        OutcomeEventKind.GadgetPlaced => (AudioIntentKind.BombStuck, true),
        OutcomeEventKind.GadgetRemoved => (AudioIntentKind.BombLoose, true),
        OutcomeEventKind.BombWentOff => (AudioIntentKind.BombWentOff, false),
        OutcomeEventKind.TriggerBombPing => (AudioIntentKind.TriggerBombPing, false),
        OutcomeEventKind.FuseBombFuseSlow => (AudioIntentKind.FuseBombFuseSlow, false),
        OutcomeEventKind.FuseBombFuseFast => (AudioIntentKind.FuseBombFuseFast, false),
        OutcomeEventKind.FuseBombFuseStop => (AudioIntentKind.FuseBombFuseStop, false),
        OutcomeEventKind.FuseBombDefused => (AudioIntentKind.FuseBombDefused, false),
        OutcomeEventKind.VoidBombContainedStart => (AudioIntentKind.AntiMatterContainedStart, false),
        OutcomeEventKind.VoidBombContainedStop => (AudioIntentKind.AntiMatterContainedStop, false),
        OutcomeEventKind.VoidBombPreImploding => (AudioIntentKind.AntiMatterPreImploding, false),
        OutcomeEventKind.VoidBombImploding => (AudioIntentKind.AntiMatterImploding, false),
        OutcomeEventKind.Break => (AudioIntentKind.Break, false),
        OutcomeEventKind.Stress => (AudioIntentKind.Stress, false),
        _ => (AudioIntentKind.None, false),
    };

    private void AddOutcomeAudioIntent(in OutcomeEvent e, OutcomeEventKind kind)
    {
        (AudioIntentKind intent, bool needsFlag) = IntentOf(kind);
        if (intent == AudioIntentKind.None || (needsFlag && !Has(e.Flags, OutcomeEventFlags.AudioIntent)))
        {
            return;
        }

        AddAudioIntent(new AudioIntent(e.SessionId, e.EventId, e.Tick, e.GestureId, intent, e.Kind, e.Flags, e.MaterialSound, e.WorldX, e.WorldY,
            e.Scalar0, e.Scalar1, e.Count, e.Detail, e.SubjectShipId, e.SubjectElementIndex));
        PlayLightningIntent(e, kind);
    }

    private void AddResultAudioIntent(in ToolCommandResult r, AudioIntentKind kind) =>
        AddAudioIntent(new AudioIntent(r.SessionId, r.ResultId, r.Tick, r.GestureId, kind, r.Kind, r.Flags, 0xFFFFFFFF, r.WorldX, r.WorldY,
            r.Scalar0, r.Scalar1, r.RelatedEventCount, r.Detail, r.SubjectShipId, r.SubjectElementIndex));

    private void AddAudioIntent(in AudioIntent intent)
    {
        if (_audioIntentCount < AudioIntentCapacity)
        {
            _audioIntents[(_audioIntentHead + _audioIntentCount) % AudioIntentCapacity] = intent;
            _audioIntentCount++;
        }
        else
        {
            _audioIntents[_audioIntentHead] = intent;
            _audioIntentHead = (_audioIntentHead + 1) % AudioIntentCapacity;
            AudioIntentOverwriteCount++;
        }

        AudioIntentTotalCount++;
    }

    /// <summary>A point more than 0.1 m below the sea surface.</summary>
    public bool IsUnderwater(Vector2 at)
    {
        float level = SeaLevelAt?.Invoke(at.X) ?? float.NaN;
        return float.IsFinite(level) && at.Y < level - 0.1f;
    }

    public void EmitSmashSparks(Vector2 at)
    {
        if (Drawing?.ToolSparks is { } sparks && !IsUnderwater(at))
        {
            sparks.EmitMetal(at, 16, 9f, 20f);
        }
    }

    public void EmitBlastSparks(Vector2 at)
    {
        if (Drawing?.ToolSparks is { } sparks && !IsUnderwater(at))
        {
            sparks.EmitMetal(at, 16, 9f, 20f);
        }
    }

    public void EmitBlastSparks(Vector2 at, Vector2 carrier)
    {
        if (Drawing?.ToolSparks is { } sparks && !IsUnderwater(at))
        {
            sparks.EmitMetal(at, 24, 9f, 20f, carrier);
        }
    }

    public void EmitBlastSparks(Vector2 at, Vector2 carrier, int count)
    {
        if (count >= 1 && Drawing?.ToolSparks is { } sparks && !IsUnderwater(at))
        {
            sparks.EmitMetal(at, count, 3f, 7f, carrier);
        }
    }

    /// <summary>A laser's focus: at most every 4 ticks, sparks on metal, embers on wood and cloth.</summary>
    /// <summary>A hull striking a bed above the sea: metal throws a burst of sparks a little over the contact, more
    /// and faster the harder it hits.</summary>
    public void SeabedDryImpact(Vector2 at, float strength, int material)
    {
        if (material != Divuvo.Catalogue.DivuvoMaterialClasses.Metal || Drawing?.ToolSparks is not { } sparks)
        {
            return;
        }

        int count = (int)MathF.Round(strength * 12f, MidpointRounding.ToEven) + 4;
        sparks.EmitMetal(new Vector2(at.X, at.Y + 0.15f), count, 5f, strength * 10f + 8f);
    }

    public void OfferLaserFocus(Vector2 at, ulong completedTick)
    {
        if (completedTick < _nextLaserSparkTick)
        {
            return;
        }

        _nextLaserSparkTick = completedTick + LaserSparkTicks;
        if (Drawing?.ToolSparks is not { } sparks || IsUnderwater(at) || MaterialNear is not { } near)
        {
            return;
        }

        switch (near(at))
        {
            case 1:
                sparks.EmitMetal(at, 3, 7f, 14f);
                break;
            case 2 or 4:
                sparks.EmitEmbers(at, 2);
                break;
            case < 0:
                break;
            default:
                sparks.EmitMetal(at, 1, 4f, 8f);
                break;
        }
    }
}
