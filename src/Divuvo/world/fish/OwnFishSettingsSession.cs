using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Fish;

/// <summary>Forwards every setting to the current live session's physical settings, except the fish population,
/// which is the game's own fish budget (0 to 256). It follows the host across sessions, so one instance serves for good.</summary>
internal sealed class OwnFishSettingsSession : IDivuvoPhysicalSettingsSession
{
    private readonly Func<IDivuvoPhysicalSettingsSession?> _live;
    private readonly OwnFishHostFrame _fish;

    public OwnFishSettingsSession(Func<IDivuvoPhysicalSettingsSession?> live, OwnFishHostFrame fish)
    {
        _live = live;
        _fish = fish;
    }

    private IDivuvoPhysicalSettingsSession Live => _live() ?? throw new InvalidOperationException("The physical settings have no native session");

    public void RefreshSettings() => Live.RefreshSettings();

    public SettingDescriptor GetSettingDescriptor(SettingId settingId)
    {
        SettingDescriptor descriptor = Live.GetSettingDescriptor(settingId);
        return settingId == SettingId.FishPopulation ? _fish.ViewCountSetting(descriptor) : descriptor;
    }

    public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor)
    {
        if (settingId != SettingId.FishPopulation)
        {
            return Live.RequestSetting(settingId, value, out descriptor);
        }

        _fish.SetBudgetFromSettings(value);
        descriptor = GetSettingDescriptor(SettingId.FishPopulation);
        return Result.Ok;
    }
}
