using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>The command port of a session that only takes direct calls: every command goes straight to it. Without a
/// session every command answers <see cref="Result.InvalidState"/>.</summary>
internal sealed class DivuvoDirectCommandPort(IDivuvoHostSession? session) : IDivuvoCommandPort
{
    /// <summary>The port while there is no session.</summary>
    public static readonly DivuvoDirectCommandPort None = new(null);

    public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor)
    {
        if (session is null)
        {
            descriptor = default;
            return Result.InvalidState;
        }

        return session.RequestSetting(settingId, value, out descriptor);
    }
}
