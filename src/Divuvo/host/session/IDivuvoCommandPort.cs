using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>
/// The commands features send to the running world, on whichever road the session runs (direct calls, or the owned
/// runtime's queue answered by receipts). Partial, one file per family of commands
/// (<c>IDivuvoCommandPort.&lt;Family&gt;.cs</c>).
/// </summary>
internal partial interface IDivuvoCommandPort
{
    /// <summary>Asks for one environment setting; the result says whether it was taken, refused or must wait.</summary>
    Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor);
}
