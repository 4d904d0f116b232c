using Divuvo.Common;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Prompts.RateUs;
using Divuvo.Prompts.ShareAsk;

namespace Divuvo.Host;

/// <summary>What the host itself answers the prompts: whether a screenshot is under way, and the gestures and the
/// HUD's notice line it owns.</summary>
internal interface IDivuvoPromptsHost
{
    /// <summary>A screenshot is being taken or its card is open.</summary>
    bool ShotBusy { get; }

    /// <summary>Lets go of every gesture of the world's tools.</summary>
    void CancelPromptGestures();

    /// <summary>Shows a line in the HUD's notice.</summary>
    void ShowPromptNotice(string text);
}

/// <summary>What the rate-us and share asks read of the game beside them, answered by whoever owns each: the host's
/// status for its states and the HUD, the engine for the clock, the lesson, the docks and the rent window for what
/// covers the screen, the analytics for the rows and the own windows, the ads for whether the game earns from the
/// player, and the host for a screenshot, the gestures and the notice line. The features are read on each call: the
/// lesson, the docks and the rent window are built after the prompts.</summary>
internal sealed class DivuvoPromptNeighbours(DivuvoFeatureSet features, DivuvoEngineServices engine, IDivuvoHostStatus status, IDivuvoPromptsHost host,
    Action<string, string> runtimeEvent)
    : IDivuvoRateUsScene, IDivuvoShareAskScene
{
    public double RealTime => engine.RealTime;

    public long NowSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public bool TutorialRunning => features.Tutorial.IsRunning;

    public bool ErrorState => status.State == AppState.Error;

    public bool RunningUnsuspended => status.State == AppState.Running && !status.Suspended;

    bool IDivuvoRateUsScene.WindowMayOpen => RateUsWindowMayOpen;

    bool IDivuvoShareAskScene.WindowMayOpen => ShareWindowMayOpen;

    /// <summary>The screen is free for a prompt's window: no lesson, screenshot, share ask, settings, dock, picker,
    /// rent window or observation.</summary>
    public bool RateUsWindowMayOpen
    {
        get
        {
            if (features.Tutorial.IsRunning || host.ShotBusy || features.ShareAsk.Busy)
            {
                return false;
            }

            if (status.TemplateHud is not { } hud)
            {
                return true;
            }

            return !hud.SettingsOpen && !hud.WorldSelectOpen && features.ShipDock.View is not { IsOpen: true } && !features.RentWindow.IsOpen
                && !(hud.Shell?.Observation ?? false);
        }
    }

    /// <summary>The screen is free for the share ask: what keeps the rate-us window back, a lesson waiting to begin or
    /// its closing card, a rate-us ask owed or shown, the player's pause, a restart under way, or a page or the
    /// environment and ship panels.</summary>
    public bool ShareWindowMayOpen =>
        features.RateUs.Offered && RateUsWindowMayOpen && !features.Tutorial.Armed && !features.Tutorial.FinalPending && !features.RateUs.LaunchPending && !features.RateUs.WindowOpen && !features.ShareAsk.WindowOpen
        && !status.UserPaused && !status.RestartRequested && status.TemplateHud is { } hud && hud.ModalPage == DivuvoHudModalPage.None
        && hud.ContextPanel is not (DivuvoHudContextPanel.Environment or DivuvoHudContextPanel.ShipControl);

    public string LoadReason => features.AnalyticsShip.CurrentLoadReason;

    public void MarkOwnWindow(string cause) => features.AnalyticsShip.MarkOwnWindow(cause);

    public void EnsureAnalyticsReady() => features.AnalyticsStart.EnsureReady();

    public void NoteRateUsShown() => features.ShareAsk.NoteRateUsShown();

    public bool RateUsWindowOpen => features.RateUs.WindowOpen;

    public int RateUsDueIn => features.RateUs.View is null ? DivuvoShareAsk.Never
        : DivuvoShareAsk.RateUsDueIn(features.RateUsRecord.Load(), features.RateUsRecord.Active, features.RateUs.LaunchPending);

    // The plain ask says the game earns nothing from the player: it is asked only while rentals are free and no ads run.
    public bool PlainAskExists => !features.Ads.RentNeedsAd && !features.Ads.AdsAllowedForThisPhone;

    public bool Away => status.ApplicationPauseRequested || status.ApplicationFocusLost;

    public void SetUserProperty(string name, string value) => features.AnalyticsStart.SetUserProperty(name, value);

    public void CancelGestures() => host.CancelPromptGestures();

    public void ShowNotice(string text) => host.ShowPromptNotice(text);

    public void LogRuntimeEvent(string eventType, string detail) => runtimeEvent(eventType, detail);
}
