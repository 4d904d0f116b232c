using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Hud.Notices;
using Divuvo.Localisation;

namespace Divuvo.Host;

// The player is told when the settings could not be read at start (some values took their defaults, or the whole
// file was kept aside) and when a save failed (a full disk, a read-only folder), on the same plaque the world hints
// use. A run of failed saves tells once a minute at most: every change of a setting saves.
public sealed partial class DivuvoHost
{
    public const float SettingsNoticeSeconds = 6f;
    public const double SettingsNoticeRepeatSeconds = 60;

    private DivuvoWorldHintView? _settingsNoticeView;
    private int _settingsNoticeSearchFrame = -1000;
    private int _settingsSaveFailuresTold;
    private bool _settingsReadTold;
    private double _settingsNoticeAt = double.NegativeInfinity;
    private string? _settingsNoticeKey;

    /// <summary>The text key of the last settings notice shown, or null.</summary>
    internal string? SettingsNoticeKey => _settingsNoticeKey;

    internal DivuvoWorldHintView? SettingsNoticeView => _settingsNoticeView;

    private void UpdateSettingsNotice()
    {
        // Told over the game itself: the loading screen would cover the plaque, and the HUD it stands on may still
        // be built again for the first ship.
        if (_state != AppState.Running || LoadingScreenVisible)
        {
            return;
        }
        Preferences preferences = App.Preferences;
        if (_settingsNoticeKey is { } told && RealTime < _settingsNoticeAt + SettingsNoticeSeconds && _settingsNoticeView is null
            && SettingsNoticePlaque() is { } again)
        {
            // The HUD was built again under a notice still in its time: the new plaque says it on.
            again.Show(ReferenceUiText.T(told), null, (float)(_settingsNoticeAt + SettingsNoticeSeconds - RealTime));
            return;
        }
        string? due = null;
        if (preferences.SaveFailures > _settingsSaveFailuresTold && RealTime - _settingsNoticeAt >= SettingsNoticeRepeatSeconds)
        {
            due = "settings_not_saved";
        }
        else if (!_settingsReadTold && preferences.ReadProblem != PreferencesReadProblem.None)
        {
            due = "settings_not_read";
        }
        if (due is null || SettingsNoticePlaque() is not { } view)
        {
            return;
        }

        if (due == "settings_not_saved")
        {
            _settingsSaveFailuresTold = preferences.SaveFailures;
        }
        else
        {
            _settingsReadTold = true;
        }
        _settingsNoticeAt = RealTime;
        _settingsNoticeKey = due;
        view.Show(ReferenceUiText.T(due), null, SettingsNoticeSeconds);
        Log.Info("DIVUVO_SETTINGS_NOTICE shown=" + due + " read=" + preferences.ReadProblem + " save_failures="
            + preferences.SaveFailures.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // The plaque over the HUD installed now; a new language builds the HUD again and the plaque with it.
    private DivuvoWorldHintView? SettingsNoticePlaque()
    {
        if (_settingsNoticeView is { } shown && (shown.IsDestroyed || shown.IsDestroyRequested
            || TemplateHud is not { } current || !shown.Transform.IsChildOf(current.Transform)))
        {
            _settingsNoticeView = null;
        }
        if (_settingsNoticeView is null && FrameCount - _settingsNoticeSearchFrame >= 60
            && TemplateHud is { MainView: not null, DynamicRoot: not null } hud)
        {
            _settingsNoticeSearchFrame = FrameCount;
            _settingsNoticeView = DivuvoWorldHintView.Create(hud);
        }
        return _settingsNoticeView;
    }
}
