/*
 * Checks one native setting descriptor against the catalogue row at its index.
 * ValidateSettingDescriptor guards the index and turns a false result from IsValid into an
 * exception. IsValid compares the identity fields with the row, tests each value with
 * IsCanonicalSettingValue and then applies the fixed table to the first seven indexes. The order
 * of that table therefore has to follow the catalogue. With requireInitialState, the descriptor
 * must also look untouched since the session began.
 */
using System.Globalization;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>The contract of one physical-setting descriptor against the game's settings catalogue.</summary>
public static class NativeSettingValidation
{
    public const int SettingCount = 58;

    /// <summary>Minimum, maximum, capacity and initial value of the seven settings whose values are fixed.</summary>
    private static readonly (double Min, double Max, uint Capacity, double Initial)[] s_fixed =
    [
        (-100, 100, 0, -8),
        (0, 100, 0, (float)0.35),
        (-50, 10000, 0, 1000),
        (1, 5, 0, 1),
        (0, 2560, 128, 128),
        (0, 1, 0, 1),
        (4096, 65536, 16384, 16384),
    ];

    /// <summary>
    /// Tells whether a double holds exactly what the setting's own type can hold. As F32, 0.5
    /// passes but the double 0.1 fails, because the trip through float changes it. As U32, 2.5 and
    /// -1 fail. An unknown type is refused.
    /// </summary>
    public static bool IsCanonicalSettingValue(SettingValueType valueType, double value)
    {
        // Needed before the F32 test, since infinity survives the trip through float and would
        // pass it.
        if (!double.IsFinite(value))
        {
            return false;
        }

        return valueType switch
        {
            SettingValueType.F32 => (double)(float)value == value,
            SettingValueType.U32 => value >= 0 && value <= uint.MaxValue && Math.Floor(value) == value,
            SettingValueType.Bool => value is 0 or 1,
            _ => false,
        };
    }

    public static void ValidateSettingDescriptor(in SettingDescriptor d, int index, bool requireInitialState)
    {
        // Valid indexes are 0 to 57, and the check comes before IsValid uses the index for the
        // catalogue lookup.
        if (index < 0 || index > SettingCount - 1)
        {
            throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture, "Native setting index {0} is outside the API44 catalog", index));
        }

        if (!IsValid(d, index, requireInitialState))
        {
            throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture, "Native API44 physical-setting descriptor drifted at index {0}", index));
        }
    }

    private static bool IsValid(in SettingDescriptor d, int index, bool requireInitialState)
    {
        DivuvoPhysicalSettingDefinition row = DivuvoPhysicalSettingCatalog.GetByIndex(index);
        var type = (SettingValueType)d.ValueType;
        var flags = (SettingCapabilityFlags)d.CapabilityFlags;
        bool bounded = (flags & SettingCapabilityFlags.BoundedCapacity) != 0;

        // Setting ids start at 1, so index 0 must carry id 1. A capacity limit must be non-zero
        // exactly when the BoundedCapacity flag is set, and it then caps the values below the
        // maximum: with maximum 2560 and limit 128, a request for 200 fails.
        bool ok = d.StructSize == 88
            && d.SchemaVersion == 2
            && d.SettingId == (uint)(index + 1)
            && d.ValueType == (uint)row.ValueType
            && d.Unit == (uint)row.Unit
            && d.Policy == (uint)row.Policy
            && d.CapabilityFlags == (uint)row.CapabilityFlags
            && d.Reserved0 == 0
            && d.Reserved1 == 0
            && IsCanonicalSettingValue(type, d.MinimumValue)
            && IsCanonicalSettingValue(type, d.MaximumValue)
            && IsCanonicalSettingValue(type, d.RequestedValue)
            && IsCanonicalSettingValue(type, d.EffectiveValue)
            && d.MinimumValue <= d.MaximumValue
            && d.RequestedValue >= d.MinimumValue && d.RequestedValue <= d.MaximumValue
            && d.EffectiveValue >= d.MinimumValue && d.EffectiveValue <= d.MaximumValue
            && d.Revision != 0
            && (d.CapacityLimit != 0) == bounded
            && (!bounded || (d.CapacityLimit <= d.MaximumValue && d.RequestedValue <= d.CapacityLimit && d.EffectiveValue <= d.CapacityLimit))
            && (d.Policy == (uint)SettingPolicy.SessionRestart) == ((row.CapabilityFlags & SettingCapabilityFlags.RestartRequired) != 0);
        if (!ok)
        {
            return false;
        }

        if (index < s_fixed.Length)
        {
            (double min, double max, uint capacity, double initial) = s_fixed[index];
            // Bounds and capacity are held to the table on every call, the initial value only when
            // the initial state is required.
            if (d.MinimumValue != min || d.MaximumValue != max || d.CapacityLimit != capacity)
            {
                return false;
            }

            // Exact comparison works for 0.35 because the table stores it rounded to float, the
            // same form that an F32 value must have.
            if (requireInitialState && d.RequestedValue != initial)
            {
                return false;
            }
        }

        // An initial descriptor has equal requested and effective values, revision 1 and applied
        // tick 0. Later on, the two values may differ and the revision need only be non-zero.
        return !requireInitialState || (d.RequestedValue == d.EffectiveValue && d.Revision == 1 && d.AppliedTick == 0);
    }
}
