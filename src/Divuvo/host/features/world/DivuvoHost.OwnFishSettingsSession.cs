using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    private OwnFishSettingsSession? _ownFishSettingsSession;

    /// <summary>The physical settings as the settings panel sees them: the native session's, with the host's own fish
    /// budget in place of the library's fish population. None while there is no live session.</summary>
    public IDivuvoPhysicalSettingsSession? PhysicalSettingsSession
    {
        get
        {
            if (LiveNativeSession is null)
            {
                return null;
            }

            return _ownFishSettingsSession ??= new OwnFishSettingsSession(this);
        }
    }

    private NativeSession? LiveNativeSession => _ports.Library;

    /// <summary>Forwards every setting to the host's current native session, except the fish population, which is
    /// the host's own fish budget (0 to 256). It follows the host across sessions, so one instance serves for good.</summary>
    public sealed class OwnFishSettingsSession : IDivuvoPhysicalSettingsSession
    {
        private readonly DivuvoHost _host;

        internal OwnFishSettingsSession(DivuvoHost host)
        {
            _host = host;
        }

        private NativeSession Native =>
            _host.LiveNativeSession ?? throw new InvalidOperationException("The physical settings have no native session");

        public void RefreshSettings() => Native.RefreshSettings();

        public SettingDescriptor GetSettingDescriptor(SettingId settingId)
        {
            SettingDescriptor descriptor = Native.GetSettingDescriptor(settingId);
            return settingId == SettingId.FishPopulation ? _host._ownFish.ViewCountSetting(descriptor) : descriptor;
        }

        public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor)
        {
            if (settingId != SettingId.FishPopulation)
            {
                return Native.RequestSetting(settingId, value, out descriptor);
            }

            _host._ownFish.SetBudgetFromSettings(value);
            descriptor = GetSettingDescriptor(SettingId.FishPopulation);
            return Result.Ok;
        }
    }
}
