using Divuvo.Native;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>One native setting plane mode changes and restores afterwards.</summary>
    internal readonly record struct PlaneSetting(NativeApi.SettingId Id, double Value);
}
