using Divuvo.Engine.Logging;
using Divuvo.Hud;
using Divuvo.Prompts.RateUs;

namespace Divuvo.Host;

// The engagement prompts' entry points on the host, each a line into its feature, and what the prompts read of the
// host through their ports.
public sealed partial class DivuvoHost : IDivuvoRateUsScene
{
    internal DivuvoRateUsRecord RateUsRecord => _features.RateUsRecord;

    internal DivuvoRateUsPrompt RateUs => _features.RateUs;

    /// <summary>Once at start-up, before any press: the launch begins for the rate-us ask (a launch with nothing
    /// stored yet is the player's first).</summary>
    private void InitializeRateUs()
    {
        DivuvoRateUsRecord record = _features.RateUsRecord;
        record.Use(App.IsHeadless ? null : App.Preferences);
        bool first = App.IsHeadless || !App.Preferences.HasKey(DivuvoRateUsRecord.ShowsKey) && !App.Preferences.HasKey(DivuvoRateUsRecord.PressesKey);
        _features.RateUs.BeginLaunch(first);
    }

    /// <summary>An accepted restart of the player's: counted for the rate-us ask unless the lesson, the error screen
    /// or a ship change asked for it; one that makes the window due owes the prompt once the next ship runs.</summary>
    private void NoteRestartForRateUs(string reason) =>
        _features.RateUs.RecordPress(new DivuvoRateUsPress(Tutorial: _features.Tutorial.IsRunning, ErrorRetry: _state == AppState.Error,
            ShipChange: reason is "ship_select" or "ship_change", AdShown: Ads.AfterAdPendingLoad));

    /// <summary>After every ship load: a prompt owed waits for a ship that runs.</summary>
    private void NotifyShipLoadTerminalForPrompts(bool succeeded)
    {
        if (succeeded)
        {
            _features.RateUs.NotifyShipReady();
        }
    }

    /// <summary>The prompts' windows of a newly installed HUD; a window that cannot be built is said in the log and
    /// its prompt goes without it.</summary>
    private void InstallPromptViews(DivuvoHudView hud)
    {
        try
        {
            _features.RateUs.Install(DivuvoRateUsView.Create(hud, Transform));
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException)
        {
            _features.RateUs.Install(null);
            Log.Warning("DIVUVO_MVP_RATE_US_WINDOW_UNAVAILABLE reason=" + exception.GetType().Name + ": " + exception.Message);
        }
    }

    /// <summary>The screen is free for a prompt's window: no lesson, screenshot, share ask, settings, dock, picker,
    /// rent window or observation.</summary>
    internal bool RateUsWindowMayOpen()
    {
        if (_features.Tutorial.IsRunning || ShotBusy)
        {
            return false;
        }

        if (TemplateHud is not { } hud)
        {
            return true;
        }

        return !hud.SettingsOpen && !hud.WorldSelectOpen && ShipSelectView is not { IsOpen: true } && !_features.RentWindow.IsOpen
            && !(hud.Shell?.Observation ?? false);
    }

    double IDivuvoRateUsScene.RealTime => RealTime;

    bool IDivuvoRateUsScene.ErrorState => _state == AppState.Error;

    bool IDivuvoRateUsScene.RunningUnsuspended => _state == AppState.Running && !_suspended;

    bool IDivuvoRateUsScene.WindowMayOpen => RateUsWindowMayOpen();

    string IDivuvoRateUsScene.LoadReason => _features.AnalyticsShip.CurrentLoadReason;

    void IDivuvoRateUsScene.MarkOwnWindow(string cause) => AnalyticsMarkOwnWindow(cause);

    void IDivuvoRateUsScene.EnsureAnalyticsReady() => EnsureAnalyticsReady();

    void IDivuvoRateUsScene.NoteRateUsShown()
    {
    }
}
