namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    public const float SettingsNoticeSeconds = Meta.SettingsNotice.DivuvoSettingsNotice.Seconds;
    public const double SettingsNoticeRepeatSeconds = Meta.SettingsNotice.DivuvoSettingsNotice.RepeatSeconds;

    /// <summary>The text key of the last settings notice shown, or null.</summary>
    internal string? SettingsNoticeKey => _features.SettingsNotice.Key;

    internal Hud.Notices.DivuvoWorldHintView? SettingsNoticeView => _features.SettingsNotice.View;
}
