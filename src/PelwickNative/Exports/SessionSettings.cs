/*
 * Holds one descriptor per physical setting and is where their values change. The constructor
 * fills the array from PhysicalSettingTable. After that, changes arrive either as client requests,
 * which Request checks step by step, or as values set elsewhere in the session, which Follow
 * clamps, and both end in Apply. Apply keeps requested and effective value equal and moves the
 * revision, which a client must quote to have its next request accepted. Physics builds the
 * simulation's input afresh from the effective values at each call.
 */
using PelwickNative.Catalogues;
using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>The current descriptor of each physical setting of one session. Requests are checked in a fixed order
/// so a refusal always names the first thing wrong, and every answer carries the full current descriptor.</summary>
internal sealed class SessionSettings
{
    /// <summary>
    /// Setting id n sits at index n - 1, and lookups by id rely on that. The elements are structs,
    /// so a change must go through a ref to the element; a plain local would change only a copy.
    /// </summary>
    private readonly SettingDescriptor[] _descriptors = new SettingDescriptor[PhysicalSettingTable.Count];

    public SessionSettings()
    {
        for (int i = 0; i < _descriptors.Length; i++)
        {
            // Rows are taken in table order, so row i must carry id i + 1. A row out of place
            // would make lookups by id answer with another setting's descriptor.
            PhysicalSettingRow row = PhysicalSettingTable.Rows[i];
            _descriptors[i] = new SettingDescriptor
            {
                StructSize = 88,
                SchemaVersion = 2,
                SettingId = (uint)row.Id,
                ValueType = (uint)row.ValueType,
                Unit = (uint)row.Unit,
                Policy = (uint)row.Policy,
                CapabilityFlags = (uint)row.Flags,
                MinimumValue = row.Minimum,
                MaximumValue = row.Maximum,
                RequestedValue = row.Initial,
                EffectiveValue = row.Initial,
                Revision = 1,
                AppliedTick = 0,
                CapacityLimit = row.CapacityLimit,
            };
        }
    }

    public int Count => _descriptors.Length;

    /// <summary>Rises with every change of a setting's value.</summary>
    public ulong ChangeCount { get; private set; }

    /// <summary>What the simulation acts on, from the current values.</summary>
    public PhysicalSettings Physics() => new(
        Value(SettingId.BuoyancyScale), Value(SettingId.BondStrength), Value(SettingId.BondStiffness), Value(SettingId.BondDamping),
        Value(SettingId.LeakRate), Value(SettingId.SeepSpeed), Value(SettingId.SeaWarmth) - PhysicalSettings.KelvinOffset, Value(SettingId.BedDepth))
    {
        EnginesInAir = Value(SettingId.EnginesInAir) != 0,
        EngineDrive = Value(SettingId.EngineDrive),
    };

    /// <summary>
    /// Ids start at 1, hence the - 1. The value comes back in the setting's own unit, so Physics
    /// itself takes KelvinOffset off SeaWarmth.
    /// </summary>
    private float Value(SettingId id) => (float)_descriptors[(int)id - 1].EffectiveValue;

    public SettingDescriptor Get(int index) => _descriptors[index];

    public bool TryGet(uint settingId, out SettingDescriptor descriptor)
    {
        // Id 0 needs its own test: 0 - 1 in unsigned arithmetic is 4294967295, far outside the
        // array.
        if (settingId == 0 || settingId > (uint)_descriptors.Length)
        {
            descriptor = default;
            return false;
        }

        descriptor = _descriptors[settingId - 1];
        return true;
    }

    /// <summary>Checks and applies one request. The value is stored canonically: single precision for F32.</summary>
    public Result Request(in SettingRequest request, ulong tick, out string refusal)
    {
        // The id must already be known to be in the table, which RequestSetting makes sure of with
        // TryGet; here an unknown id would throw. The ref lets Apply write into the array itself.
        ref SettingDescriptor current = ref _descriptors[request.SettingId - 1];
        var type = (SettingValueType)current.ValueType;
        refusal = string.Empty;

        if (request.ValueType != current.ValueType)
        {
            refusal = "value type " + request.ValueType + " does not match the setting's type " + current.ValueType;
            return Result.SettingTypeMismatch;
        }

        // Guards against a request based on an outdated descriptor. If two clients both read
        // revision 1, the first accepted request moves it to 2 and the second, still expecting 1,
        // is refused.
        if (request.ExpectedRevision != current.Revision)
        {
            refusal = "expected revision " + request.ExpectedRevision + " but the setting is at " + current.Revision;
            return Result.SettingRevisionMismatch;
        }

        if (((SettingCapabilityFlags)current.CapabilityFlags & SettingCapabilityFlags.Write) == 0)
        {
            refusal = "the setting is read-only";
            return Result.SettingNotAvailable;
        }

        // Comes before the range checks so that they test the value that would be stored, after
        // rounding to single precision, and not the one sent.
        if (!TryCanonicalise(type, request.Value, out double value))
        {
            refusal = "value " + request.Value.ToString("R", System.Globalization.CultureInfo.InvariantCulture)
                + " is not a " + type + " value";
            return Result.SettingValueOutOfRange;
        }

        if (value < current.MinimumValue || value > current.MaximumValue)
        {
            refusal = "value " + value.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + " is outside "
                + current.MinimumValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + " to "
                + current.MaximumValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
            return Result.SettingValueOutOfRange;
        }

        var flags = (SettingCapabilityFlags)current.CapabilityFlags;
        // CapacityLimit counts only for settings with the BoundedCapacity flag; it is a further
        // limit besides MaximumValue.
        if ((flags & SettingCapabilityFlags.BoundedCapacity) != 0 && value > current.CapacityLimit)
        {
            refusal = "value exceeds the capacity limit " + current.CapacityLimit;
            return Result.SettingCapacityExceeded;
        }

        // A request that repeats the present value passes, and Apply then still raises the
        // revision and ChangeCount.
        if ((flags & SettingCapabilityFlags.RestartRequired) != 0 && value != current.RequestedValue)
        {
            refusal = "the setting only changes with a new session";
            return Result.SettingRestartRequired;
        }

        Apply(ref current, value, tick);
        return Result.Ok;
    }

    /// <summary>Wind and swell are also environment values; an environment change moves these settings with it.</summary>
    public void FollowEnvironment(float steadyWind, float groundswellHeight, ulong tick)
    {
        Follow(SettingId.SteadyWind, steadyWind, tick);
        Follow(SettingId.GroundswellHeight, groundswellHeight, tick);
    }

    /// <summary>A value that another command of the session set (the world's bed depth), clamped to the range.</summary>
    public void Follow(SettingId id, double value, ulong tick)
    {
        ref SettingDescriptor current = ref _descriptors[(int)id - 1];
        double clamped = Math.Clamp(value, current.MinimumValue, current.MaximumValue);
        // An unchanged value leaves revision and tick alone, so clients' expected revisions stay
        // valid. With a range of 0 to 10, following 12 stores 10, and following 12 again does
        // nothing.
        if (clamped != current.RequestedValue || clamped != current.EffectiveValue)
        {
            Apply(ref current, clamped, tick);
        }
    }

    private void Apply(ref SettingDescriptor current, double value, ulong tick)
    {
        ChangeCount++;
        current.RequestedValue = value;
        current.EffectiveValue = value;
        current.AppliedTick = tick;
        current.Revision++;
    }

    internal static bool TryCanonicalise(SettingValueType type, double value, out double canonical)
    {
        canonical = 0;
        if (!double.IsFinite(value))
        {
            return false;
        }

        switch (type)
        {
            // Rounds to the nearest float, so 0.1 is stored as about 0.10000000149. A finite
            // double beyond float's range, such as 1e39, turns into infinity and is refused.
            case SettingValueType.F32:
                canonical = (float)value;
                return double.IsFinite(canonical);
            case SettingValueType.U32:
                canonical = value;
                // Whole numbers from 0 to 4294967295 pass; 2.5 fails because its floor is 2.
                return value >= 0 && value <= uint.MaxValue && Math.Floor(value) == value;
            case SettingValueType.Bool:
                canonical = value;
                return value is 0 or 1;
            default:
                return false;
        }
    }
}
