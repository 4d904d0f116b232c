namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    public const float SettingsNoticeSeconds = Meta.SettingsNotice.DivuvoSettingsNotice.Seconds;
    public const double SettingsNoticeRepeatSeconds = Meta.SettingsNotice.DivuvoSettingsNotice.RepeatSeconds;

    /// <summary>The text key of the last settings notice shown, or null.</summary>
    internal string? SettingsNoticeKey => _features.SettingsNotice.Key;

    internal Hud.Notices.DivuvoWorldHintView? SettingsNoticeView => _features.SettingsNotice.View;

    private void UpdateSettingsNotice() =>
        _features.SettingsNotice.Update(_state == AppState.Running && !LoadingScreenVisible, App.Preferences, RealTime, FrameCount, TemplateHud);
}
