using static Divuvo.Native.NativeApi;

namespace PelwickNative.Catalogues;

/// <summary>One physical setting as the library describes it: type, unit, policy, flags and its range, capacity
/// and initial value in the setting's unit. Values are already canonical for the type.</summary>
internal readonly record struct PhysicalSettingRow(
    SettingId Id,
    SettingValueType ValueType,
    SettingUnit Unit,
    SettingPolicy Policy,
    SettingCapabilityFlags Flags,
    double Minimum,
    double Maximum,
    double Initial,
    uint CapacityLimit);
