using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>What the physical settings panel and the host's tuning features need of a session.</summary>
public interface IDivuvoPhysicalSettingsSession
{
    void RefreshSettings();

    SettingDescriptor GetSettingDescriptor(SettingId settingId);

    Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor);
}
