using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>One physical setting as the settings panel and the native bridge know it.</summary>
public readonly record struct DivuvoPhysicalSettingDefinition(
    SettingId Id,
    string Label,
    DivuvoPhysicalSettingsCategory Category,
    SettingValueType ValueType,
    SettingUnit Unit,
    SettingPolicy Policy,
    SettingCapabilityFlags CapabilityFlags,
    DivuvoPhysicalSettingScale Scale);
