using Divuvo.Common;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Engine.Storage;
using Divuvo.Hud;
using Divuvo.Hud.Notices;
using Divuvo.Localisation;

namespace Divuvo.Meta.SettingsNotice;

/// <summary>
/// Tells the player when the settings could not be read at start (some values took their defaults, or the whole
/// file was kept aside) and when a save failed (a full disk, a read-only folder), on the same plaque the world hints
/// use. A run of failed saves tells once a minute at most: every change of a setting saves. A game started on a data
/// folder another game holds is told so first, once: it runs without saving anything.
/// </summary>
/// <param name="engine">The app's preferences and frame count.</param>
/// <param name="playing">False while the loading screen covers the game or no session runs.</param>
/// <param name="hud">The HUD the plaque stands on, or null.</param>
internal sealed class DivuvoSettingsNotice(DivuvoEngineServices engine, Func<bool> playing, Func<DivuvoHudView?> hud) : IDivuvoFeature
{
    public const float Seconds = 6f;
    public const double RepeatSeconds = 60;

    private DivuvoWorldHintView? _view;
    private int _searchFrame = -1000;
    private int _saveFailuresTold;
    private bool _readTold;
    private bool _inUseTold;
    private double _shownAt = double.NegativeInfinity;
    private string? _key;
    private bool _notWritableTold;

    /// <summary>The text key of the last notice shown, or null.</summary>
    public string? Key => _key;

    public DivuvoWorldHintView? View => _view;

    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update(playing(), engine.App.Preferences, frame.Clock, engine.FrameCount, hud());

    /// <summary>One frame: <paramref name="playing"/> is false while the loading screen covers the game or no
    /// session runs; <paramref name="hud"/> is the HUD the plaque stands on, or null.</summary>
    public void Update(bool playing, Preferences preferences, double now, int frame, DivuvoHudView? hud)
    {
        // Told over the game itself: the loading screen would cover the plaque, and the HUD it stands on may still
        // be built again for the first ship.
        if (!playing)
        {
            return;
        }
        if (_key is { } told && now < _shownAt + Seconds && _view is null && Plaque(frame, hud) is { } again)
        {
            // The HUD was built again under a notice still in its time: the new plaque says it on.
            again.Show(ReferenceUiText.T(told), null, (float)(_shownAt + Seconds - now));
            return;
        }
        string? due = null;
        if (preferences.IsReadOnly)
        {
            // The only notice of a game on a folder in use: the file and any trouble reading it are the other game's,
            // which tells its player, and this one saves nothing that could fail.
            due = _inUseTold ? null : "data_folder_in_use";
        }
        else if (preferences.FolderNotWritable)
        {
            // Told once, as a full disk is: every later save would fail the same way.
            due = _notWritableTold ? null : "data_folder_not_writable";
        }
        else if (preferences.SaveFailures > _saveFailuresTold && now - _shownAt >= RepeatSeconds)
        {
            due = "settings_not_saved";
        }
        else if (!_readTold && preferences.ReadProblem != PreferencesReadProblem.None)
        {
            due = "settings_not_read";
        }
        if (due is null || Plaque(frame, hud) is not { } view)
        {
            return;
        }

        if (due == "data_folder_in_use")
        {
            _inUseTold = true;
        }
        else if (due == "data_folder_not_writable")
        {
            _notWritableTold = true;
        }
        else if (due == "settings_not_saved")
        {
            _saveFailuresTold = preferences.SaveFailures;
        }
        else
        {
            _readTold = true;
        }
        _shownAt = now;
        _key = due;
        view.Show(ReferenceUiText.T(due), null, Seconds);
        Log.Info("DIVUVO_SETTINGS_NOTICE shown=" + due + " read=" + preferences.ReadProblem + " read_only=" + (preferences.IsReadOnly ? "1" : "0") + " save_failures="
            + preferences.SaveFailures.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // The plaque over the HUD installed now; a new language builds the HUD again and the plaque with it.
    private DivuvoWorldHintView? Plaque(int frame, DivuvoHudView? hud)
    {
        if (_view is { } shown && (shown.IsDestroyed || shown.IsDestroyRequested || hud is null
            || !shown.Transform.IsChildOf(hud.Transform)))
        {
            _view = null;
        }
        if (_view is null && frame - _searchFrame >= 60 && hud is { MainView: not null, DynamicRoot: not null })
        {
            _searchFrame = frame;
            _view = DivuvoWorldHintView.Create(hud);
        }
        return _view;
    }
}
