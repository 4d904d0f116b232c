/*
 * Turns daylight readings and per-ship modes into wanted lamp switch positions. ObserveSnapshot is
 * the entry point: it rebinds the circuits when the registry revision changes, compares switch
 * states with what was last seen, applies suspension and schedules automatic ships when the band
 * changes. TryGetNextCommand then hands out the first pending circuit, and ReportCommandResult
 * must answer before the next request, or the same command comes back. An accepted command stays
 * awaited until a later snapshot shows its value, which is how the controller tells its own
 * switching from the player's. Mode and override live per ship, while targets live per circuit.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// Switches the lamp circuits of ships 0 and 1 with the daylight: on at night (base ambient 0.28 or less), off by
/// day (0.42 or more), or held on or off by the player's mode. It never talks to the native library: it keeps a
/// wanted position per circuit, hands it out as a command and learns the result and the applied state from the
/// snapshots. A lamp switch moved by hand stops automation for its ship until a mode is chosen again.
/// </summary>
public sealed class DivuvoShipLightsController
{
    /// <summary>
    /// The gap between the two thresholds keeps lamps from flickering at dusk: a reading of 0.35 is
    /// neither night nor day and changes nothing.
    /// </summary>
    public const float NightOnBaseAmbientThreshold = 0.28f;
    public const float DayOffBaseAmbientThreshold = 0.42f;
    public const float BooleanTolerance = 0.0001f;

    /// <summary>
    /// Indexed directly by ship id, so code taking an id from outside checks it against 1 first.
    /// </summary>
    private readonly ShipState[] _ships = [new(), new()];
    private CircuitBinding[] _circuits = [];
    private ulong _sessionId;
    private ulong _registryRevision;
    /// <summary>
    /// Zero until a snapshot has been observed, and TryGetNextCommand hands out nothing while it is
    /// zero.
    /// </summary>
    private ulong _snapshotId;
    private AmbientBand _ambientBand;
    private bool _suspended;

    /// <summary>Which half of the day the hysteresis last settled on.</summary>
    public enum AmbientBand
    {
        Unknown = 0,
        Night = 1,
        Day = 2,
    }

    public AmbientBand Band => _ambientBand;

    /// <summary>Commands the native library accepted.</summary>
    public long SubmittedCommandCount { get; private set; }

    public int CircuitCount => _circuits.Length;

    /// <summary>
    /// Zeroing the session and snapshot ids stops commands at once, and dropping the ship states
    /// makes the next BindRegistry start available ships in Automatic, because no earlier signature
    /// is left to match.
    /// </summary>
    public void Reset()
    {
        _sessionId = 0;
        _registryRevision = 0;
        _snapshotId = 0;
        _circuits = [];
        _ships[0] = new ShipState();
        _ships[1] = new ShipState();
        _ambientBand = AmbientBand.Unknown;
        _suspended = false;
        SubmittedCommandCount = 0;
    }

    /// <summary>
    /// Both limits are inclusive, so exactly 0.28 is night and exactly 0.42 is day. Between them
    /// the answer is whatever the caller passed as previous.
    /// </summary>
    public static AmbientBand ResolveBand(float baseAmbient, AmbientBand previous) =>
        baseAmbient <= NightOnBaseAmbientThreshold ? AmbientBand.Night
        : baseAmbient >= DayOffBaseAmbientThreshold ? AmbientBand.Day
        : previous;

    /// <summary>
    /// Compares the request with 1 or 0 within the tolerance: 0.99995 counts as on, while a dimmed
    /// 0.5 counts as neither on nor off.
    /// </summary>
    public static bool IsRequested(float value, bool enabled) => MathF.Abs(value - (enabled ? 1f : 0f)) <= BooleanTolerance;

    /// <summary>
    /// Bits pushed out at the top return at the bottom. A count of 0 also works, because C# masks a
    /// 64-bit shift to six bits and both halves then equal the value.
    /// </summary>
    public static ulong RotateLeft(ulong value, int count) => (value << count) | (value >> (64 - count));

    /// <summary>A 64-bit identity of what a lamp switch is, so a registry that only renumbers keeps the player's mode.</summary>
    public static ulong CalculateSemanticIdentity(in ShipLightControlDescriptor d)
    {
        // The shifts move the smaller fields to different bit positions, so equal small numbers in
        // two fields do not simply cancel in the XOR. Descriptor index and registry revision are
        // left out, since they may change while the switch stays the same.
        ulong x = unchecked(d.ControlId ^ ((ulong)d.Classification << 3) ^ ((ulong)d.Flags << 11) ^ RotateLeft(d.SourceGraphHash, 17)
            ^ ((ulong)d.AffectedLampCount << 29) ^ ((ulong)d.AffectedNonLampSinkCount << 43));
        unchecked
        {
            // Each shift-XOR and odd multiplication can be undone, so two different inputs never
            // meet here. The mixing matters because BindRegistry XORs the identities of a ship's
            // switches together, where raw, similar values could cancel. The products are meant to
            // wrap, hence the unchecked block.
            x ^= x >> 30;
            x *= 0xbf58476d1ce4e5b9;
            x ^= x >> 27;
            x *= 0x94d049bb133111eb;
            x ^= x >> 31;
        }
        return x ^ 0x9e3779b97f4a7c15;
    }

    /// <summary>
    /// Returns the first match or -1. The index also addresses the state span, which runs parallel
    /// to the descriptors.
    /// </summary>
    public static int FindElectricalDescriptor(ReadOnlySpan<ElectricalControlDescriptor> descriptors, uint shipId, ulong controlId)
    {
        for (int i = 0; i < descriptors.Length; i++)
        {
            if (descriptors[i].ShipId == shipId && descriptors[i].ControlId == controlId)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Gives a position in the bound circuits, not in the electrical registry; the two numberings
    /// are independent.
    /// </summary>
    public int FindBinding(uint shipId, ulong controlId)
    {
        for (int i = 0; i < _circuits.Length; i++)
        {
            if (_circuits[i].ShipId == shipId && _circuits[i].ControlId == controlId)
            {
                return i;
            }
        }
        return -1;
    }

    public DivuvoShipLightsMode GetMode(uint shipId) => shipId <= 1 ? _ships[shipId].Mode : DivuvoShipLightsMode.Off;

    public bool IsAvailable(uint shipId) => shipId <= 1 && _ships[shipId].Available;

    public bool HasManualOverride(uint shipId) => shipId <= 1 && _ships[shipId].ManualOverride;

    /// <summary>
    /// Counts circuits that automation may drive, including those currently disabled.
    /// </summary>
    public int GetAutoEligibleCircuitCount(uint shipId)
    {
        // PERF: a plain loop, since the HUD asks on every refresh and a counting lambda would allocate each time.
        int count = 0;
        foreach (var circuit in _circuits)
        {
            if (circuit.ShipId == shipId && circuit.AutoEligible)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Follows one coherent snapshot: the registry's lamp switches, their states and the base ambient light.</summary>
    public void ObserveSnapshot(ulong sessionId, ulong snapshotId, ulong registryRevision, float baseAmbient,
        ReadOnlySpan<ShipLightControlDescriptor> semanticDescriptors, ReadOnlySpan<ElectricalControlDescriptor> electricalDescriptors,
        ReadOnlySpan<ElectricalControlState> electricalStates, bool suspended)
    {
        // Zero is the "nothing observed yet" value of these ids inside the class, so a real
        // snapshot may not carry it.
        ArgumentOutOfRangeException.ThrowIfZero(sessionId);
        ArgumentOutOfRangeException.ThrowIfZero(snapshotId);
        ArgumentOutOfRangeException.ThrowIfZero(registryRevision);
        if (!float.IsFinite(baseAmbient) || baseAmbient < 0f || baseAmbient > 1f)
        {
            throw new ArgumentOutOfRangeException(nameof(baseAmbient));
        }
        // BindRegistry looks an index up in the descriptors and reads the states with it, so
        // unequal lengths would pair a switch with the wrong state.
        if (electricalDescriptors.Length != electricalStates.Length)
        {
            throw new ArgumentException("Electrical descriptors and states must share one snapshot");
        }
        // Kept: the lamps follow the snapshot they are handed, which the view reads before the list is told of a new session;
        // the registry revision can repeat across sessions, so only the session tells the old ship's switches to go.
        if (sessionId != _sessionId)
        {
            Reset();
            _sessionId = sessionId;
        }
        if (registryRevision != _registryRevision)
        {
            BindRegistry(semanticDescriptors, electricalDescriptors, electricalStates, registryRevision);
        }
        // The order matters. States are compared before suspension is applied, so a hand-moved
        // switch is noticed even while suspended, and a suspension that starts now also clears
        // whatever this comparison has just scheduled.
        _snapshotId = snapshotId;
        ObserveElectricalStates(electricalStates);
        ApplySuspended(suspended);
        if (suspended)
        {
            return;
        }
        // Unknown is passed instead of the stored band so that a twilight reading can be told
        // apart and leaves the method early. With Night stored, 0.35 gives Unknown and Night
        // stays; 0.45 gives Day and the lamps are scheduled off once, not on every bright
        // snapshot.
        AmbientBand band = ResolveBand(baseAmbient, AmbientBand.Unknown);
        if (band == AmbientBand.Unknown || band == _ambientBand)
        {
            return;
        }
        // Stored even if no ship is automatic at the moment, because SetMode reads it when a ship
        // returns to Automatic.
        _ambientBand = band;
        for (uint ship = 0; ship <= 1; ship++)
        {
            if (_ships[ship].Available && _ships[ship].Mode == DivuvoShipLightsMode.Automatic && !_ships[ship].ManualOverride)
            {
                ScheduleShip(ship, band == AmbientBand.Night);
            }
        }
    }

    /// <summary>
    /// Returns false for a ship id above 1, an undefined mode or a ship without an eligible
    /// circuit. True means the mode was stored, not that a command was queued: the lamps may
    /// already match, or the band may still be unknown.
    /// </summary>
    public bool SetMode(uint shipId, DivuvoShipLightsMode mode)
    {
        if (shipId > 1 || !Enum.IsDefined(mode) || !_ships[shipId].Available)
        {
            return false;
        }
        _ships[shipId].Mode = mode;
        // Must be cleared before scheduling, because ScheduleShip refuses a ship under manual
        // override.
        _ships[shipId].ManualOverride = false;
        // Drops the old mode's targets first, since the steps below may schedule nothing and would
        // otherwise leave them to be sent.
        CancelShipCommands(shipId);
        if (!_suspended)
        {
            switch (mode)
            {
                case DivuvoShipLightsMode.On: ScheduleShip(shipId, true); break;
                case DivuvoShipLightsMode.Off: ScheduleShip(shipId, false); break;
                case DivuvoShipLightsMode.Automatic when _ambientBand != AmbientBand.Unknown: ScheduleShip(shipId, _ambientBand == AmbientBand.Night); break;
            }
        }
        return true;
    }

    public bool CycleMode(uint shipId)
    {
        if (!IsAvailable(shipId))
        {
            return false;
        }
        // Steps from the stored mode even under a manual override: a ship in Automatic whose lamp
        // was moved by hand goes to On, not back to Automatic.
        return SetMode(shipId, _ships[shipId].Mode switch
        {
            DivuvoShipLightsMode.Automatic => DivuvoShipLightsMode.On,
            DivuvoShipLightsMode.On => DivuvoShipLightsMode.Off,
            _ => DivuvoShipLightsMode.Automatic,
        });
    }

    /// <summary>The player moved a switch by hand: automation holds off for that ship.</summary>
    public void NotifyManualElectricalControl(uint shipId, ulong controlId)
    {
        // Controls that are not bound lamp circuits are ignored, so moving some other switch does
        // not stop the automation. A lamp circuit that is not eligible for automation still
        // counts.
        if (shipId > 1 || controlId == 0 || FindBinding(shipId, controlId) < 0)
        {
            return;
        }
        _ships[shipId].ManualOverride = true;
        CancelShipCommands(shipId);
    }

    /// <summary>
    /// Peeks rather than removes: the circuit stays pending until ReportCommandResult settles it.
    /// Circuits are tried in registry order.
    /// </summary>
    public bool TryGetNextCommand(out DivuvoShipLightCommand command)
    {
        command = default;
        if (_suspended || _sessionId == 0 || _snapshotId == 0)
        {
            return false;
        }
        for (int i = 0; i < _circuits.Length; i++)
        {
            ref CircuitBinding c = ref _circuits[i];
            if (!c.Pending)
            {
                continue;
            }
            // A disabled circuit loses its target here instead of blocking those behind it. When
            // it is enabled again, ObserveElectricalStates works out a fresh target from the
            // current mode.
            if (!c.Enabled)
            {
                c.Pending = false;
                continue;
            }
            command = new DivuvoShipLightCommand(_sessionId, _snapshotId, c.ShipId, c.ControlId, c.ElectricalDescriptorIndex, c.PendingTarget);
            return true;
        }
        return false;
    }

    public void ReportCommandResult(in DivuvoShipLightCommand command, Result result)
    {
        int index = FindBinding(command.ShipId, command.ControlId);
        // Kept: a switch's answer can come back after a restart, and the new ship's circuits may share its ids; it must not settle them.
        if (index < 0 || command.SessionId != _sessionId)
        {
            return;
        }
        ref CircuitBinding c = ref _circuits[index];
        // An answer counts only if the circuit still wants what was sent. If On was sent and the
        // player has since chosen Off, the pending target is false and the late answer for On is
        // ignored.
        if (c.ElectricalDescriptorIndex != command.ElectricalDescriptorIndex || !c.Pending || c.PendingTarget != command.Enabled)
        {
            return;
        }
        switch (result)
        {
            // The circuit stays pending, so the same command is offered again on a later request.
            case Result.ElectricalRevisionMismatch or Result.ElectricalCommandPending:
                return;
            // Accepted does not mean applied. The awaited target is remembered so that the coming
            // state change is recognised as the controller's own and not taken for the player's.
            case Result.Ok:
                SubmittedCommandCount++;
                c.Pending = false;
                c.AwaitingApplication = true;
                c.AwaitedTarget = command.Enabled;
                return;
            // A refused target is dropped and not offered again until something schedules the
            // circuit anew.
            default:
                c.Pending = false;
                c.AwaitingApplication = false;
                return;
        }
    }

    private void BindRegistry(ReadOnlySpan<ShipLightControlDescriptor> semantic, ReadOnlySpan<ElectricalControlDescriptor> descriptors,
        ReadOnlySpan<ElectricalControlState> states, ulong revision)
    {
        // Holds references to the old state objects, which stay intact because the next lines put
        // new objects in the array instead of clearing the old ones.
        ShipState[] before = [_ships[0], _ships[1]];
        _ships[0] = new ShipState();
        _ships[1] = new ShipState();
        var circuits = new CircuitBinding[semantic.Length];
        for (int i = 0; i < semantic.Length; i++)
        {
            ref readonly ShipLightControlDescriptor d = ref semantic[i];
            int index = FindElectricalDescriptor(descriptors, d.ShipId, d.ControlId);
            if (index < 0)
            {
                throw new InvalidOperationException("A ship-light semantic descriptor has no electrical control");
            }
            ElectricalControlState state = states[index];
            // Seeded from the current state, so ObserveElectricalStates, which runs right after on
            // the same snapshot, sees neither a changed revision nor a newly enabled circuit and
            // raises no false override.
            circuits[i] = new CircuitBinding
            {
                ShipId = d.ShipId, ControlId = d.ControlId, ElectricalDescriptorIndex = index, AutoEligible = d.IsSourceGraphProvenPureLamp,
                HasObservedState = true, StateRevision = state.StateRevision, RequestedValue = state.RequestedValue, Enabled = state.Enabled != 0,
            };
            if (d.ShipId <= 1)
            {
                _ships[d.ShipId].Available |= circuits[i].AutoEligible;
                // XOR makes the signature independent of descriptor order, so a reordered registry
                // still matches.
                _ships[d.ShipId].SemanticSignature ^= CalculateSemanticIdentity(d);
            }
        }
        for (int s = 0; s <= 1; s++)
        {
            if (!_ships[s].Available)
            {
                continue;
            }
            bool same = before[s].Available && before[s].SemanticSignature == _ships[s].SemanticSignature;
            _ships[s].Mode = same ? before[s].Mode : DivuvoShipLightsMode.Automatic;
            _ships[s].ManualOverride = same && before[s].ManualOverride;
        }
        _circuits = circuits;
        _registryRevision = revision;
        // Forgetting the band lets the rest of the same ObserveSnapshot schedule the new circuits.
        // Were Night kept, a night reading would look unchanged and the circuits, which start with
        // no target, would get none.
        _ambientBand = AmbientBand.Unknown;
    }

    private void ObserveElectricalStates(ReadOnlySpan<ElectricalControlState> states)
    {
        for (int i = 0; i < _circuits.Length; i++)
        {
            ref CircuitBinding c = ref _circuits[i];
            if (c.ElectricalDescriptorIndex < 0 || c.ElectricalDescriptorIndex >= states.Length)
            {
                throw new InvalidOperationException("Ship-light electrical binding left the coherent registry");
            }
            ElectricalControlState state = states[c.ElectricalDescriptorIndex];
            if (state.ShipId != c.ShipId || state.ControlId != c.ControlId)
            {
                throw new InvalidOperationException("Ship-light electrical binding changed identity");
            }
            bool wasEnabled = c.Enabled;
            bool enabled = state.Enabled != 0;
            if (!c.HasObservedState)
            {
                c.StateRevision = state.StateRevision;
                c.RequestedValue = state.RequestedValue;
                c.HasObservedState = true;
            }
            else if (state.StateRevision != c.StateRevision)
            {
                // A new revision is tested in order: the awaited value, then a pending value that
                // is already reached, and last a foreign change. With a last seen value of 0, an
                // awaited On arriving as 1 settles quietly, but the same step to 1 with nothing
                // awaited or pending sets the override. A new revision with an unchanged value
                // sets no override.
                if (c.AwaitingApplication && IsRequested(state.RequestedValue, c.AwaitedTarget))
                {
                    c.AwaitingApplication = false;
                }
                else if (c.Pending && IsRequested(state.RequestedValue, c.PendingTarget))
                {
                    c.Pending = false;
                    c.AwaitingApplication = false;
                }
                else if (MathF.Abs(state.RequestedValue - c.RequestedValue) > BooleanTolerance && c.ShipId <= 1)
                {
                    // Somebody else switched it.
                    _ships[c.ShipId].ManualOverride = true;
                    CancelShipCommands(c.ShipId);
                }
                c.StateRevision = state.StateRevision;
                c.RequestedValue = state.RequestedValue;
            }
            // Stored before the call below, because ScheduleCircuitForCurrentMode ignores a
            // circuit whose Enabled flag is false.
            c.Enabled = enabled;
            if (!wasEnabled && enabled)
            {
                ScheduleCircuitForCurrentMode(i);
            }
        }
    }

    // Suspension drops what was wanted; resuming forgets the band so the next observation schedules afresh.
    private void ApplySuspended(bool suspended)
    {
        if (suspended == _suspended)
        {
            return;
        }
        _suspended = suspended;
        if (suspended)
        {
            for (int i = 0; i < _circuits.Length; i++)
            {
                _circuits[i].Pending = false;
                _circuits[i].AwaitingApplication = false;
            }
        }
        else
        {
            _ambientBand = AmbientBand.Unknown;
        }
    }

    private void ScheduleShip(uint shipId, bool on)
    {
        if (shipId > 1 || !_ships[shipId].Available || _ships[shipId].ManualOverride)
        {
            return;
        }
        for (int i = 0; i < _circuits.Length; i++)
        {
            ref CircuitBinding c = ref _circuits[i];
            if (c.ShipId != shipId || !c.AutoEligible)
            {
                continue;
            }
            // Replaces any earlier target. A circuit last seen at 1 and wanted on gets no command,
            // while one last seen at 0 becomes pending. Clearing the awaited flag keeps a circuit
            // from being pending and awaiting at once.
            c.Pending = !IsRequested(c.RequestedValue, on);
            c.PendingTarget = on;
            c.AwaitingApplication = false;
        }
    }

    private void ScheduleCircuitForCurrentMode(int index)
    {
        if (_suspended || index < 0 || index >= _circuits.Length)
        {
            return;
        }
        ref CircuitBinding c = ref _circuits[index];
        if (!c.AutoEligible || !c.Enabled || c.ShipId > 1 || !_ships[c.ShipId].Available || _ships[c.ShipId].ManualOverride)
        {
            return;
        }
        // Null means the ship is automatic and no band has settled, so the circuit is left alone
        // until ObserveSnapshot finds one.
        bool? want = _ships[c.ShipId].Mode switch
        {
            DivuvoShipLightsMode.On => true,
            DivuvoShipLightsMode.Off => false,
            _ => _ambientBand switch { AmbientBand.Night => true, AmbientBand.Day => false, _ => null },
        };
        if (want is not bool on || IsRequested(c.RequestedValue, on))
        {
            return;
        }
        c.Pending = true;
        c.PendingTarget = on;
        c.AwaitingApplication = false;
    }

    private void CancelShipCommands(uint shipId)
    {
        for (int i = 0; i < _circuits.Length; i++)
        {
            if (_circuits[i].ShipId == shipId)
            {
                _circuits[i].Pending = false;
                _circuits[i].AwaitingApplication = false;
            }
        }
    }

    private sealed class ShipState
    {
        public bool Available;
        public DivuvoShipLightsMode Mode;
        public bool ManualOverride;
        public ulong SemanticSignature;
    }

    /// <summary>
    /// Being a struct in an array, it must be changed through a ref or by index; writes to a plain
    /// local copy would be lost.
    /// </summary>
    private struct CircuitBinding
    {
        public uint ShipId;
        public ulong ControlId;
        public int ElectricalDescriptorIndex;
        public bool AutoEligible;
        public bool HasObservedState;
        public ulong StateRevision;
        /// <summary>
        /// The value last seen in a snapshot, not the one last sent. It is the baseline for
        /// spotting foreign changes and for skipping needless commands.
        /// </summary>
        public float RequestedValue;
        public bool Enabled;
        public bool Pending;
        public bool PendingTarget;
        public bool AwaitingApplication;
        public bool AwaitedTarget;
    }
}
