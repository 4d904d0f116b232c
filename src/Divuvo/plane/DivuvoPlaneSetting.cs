using Divuvo.Native;

namespace Divuvo.Plane;

/// <summary>One world setting plane mode changes and restores afterwards.</summary>
internal readonly record struct DivuvoPlaneSetting(NativeApi.SettingId Id, double Value);
