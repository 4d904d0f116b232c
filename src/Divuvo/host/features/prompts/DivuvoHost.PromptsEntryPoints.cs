using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Prompts.RateUs;
using Divuvo.Prompts.ShareAsk;

namespace Divuvo.Host;

// The engagement prompts' entry points on the host, each a line into its feature, and what the prompts read of the
// host itself (the rest they read of its status and of the features beside them).
public sealed partial class DivuvoHost : IDivuvoPromptsHost
{
    internal DivuvoRateUsRecord RateUsRecord => _features.RateUsRecord;

    internal DivuvoRateUsPrompt RateUs => _features.RateUs;

    internal DivuvoShareAskPrompt ShareAsk => _features.ShareAsk;

    /// <summary>Whether the rate-us and share asks may open their windows (automated runs hold them back).</summary>
    internal void SetPromptsOffered(bool offered) => _features.RateUs.Offered = offered;

    /// <summary>Once at start-up, before any press: the launch begins for the rate-us ask (the player's first launch
    /// while no run has yet loaded its first ship).</summary>
    private void InitializeRateUs()
    {
        DivuvoRateUsRecord record = _features.RateUsRecord;
        record.Use(App.IsHeadless ? null : App.Preferences);
        bool first = App.IsHeadless || App.Preferences.GetInt(Divuvo.Docks.DivuvoDudazudFlow.LaunchesKey, 0) < 1;
        _features.RateUs.BeginLaunch(first);
    }

    /// <summary>Once at start-up, after the rate-us ask: the launch begins for the share ask.</summary>
    private void InitializeShareAsk()
    {
        _features.ShareAskRecord.Use(App.IsHeadless ? null : App.Preferences);
        _features.ShareAsk.BeginLaunch();
    }

    /// <summary>An accepted restart of the player's ship (Try again, its key, the lesson's or the error screen's):
    /// counted for the rate-us ask, then the share ask, unless the lesson or the error screen asked for it; one that
    /// makes a window due owes it once the next ship runs. A ship pick, a world change, the plane or the debug fleet
    /// also takes the restart's road but starts no ship over, so it is no press at all. A press that brought an ad,
    /// or a rent-offer window in an ad's place, is counted but makes no ask due: the player has just had a window.</summary>
    private void NoteRestartForPrompts(string reason, bool afterRentOffer)
    {
        if (ShipLoadReasonOfRestart(reason) != "restart")
        {
            return;
        }

        bool tutorial = _features.Tutorial.IsRunning, retry = _state == AppState.Error;
        bool ad = Ads.AfterAdPendingLoad || afterRentOffer;
        _features.RateUs.RecordPress(new DivuvoRateUsPress(tutorial, retry, ShipChange: false, ad));
        _features.ShareAsk.RecordPress(new DivuvoShareAskPress(tutorial, retry, ShipChange: false, ad));
    }

    /// <summary>After every ship load: a prompt owed waits for a ship that runs.</summary>
    private void NotifyShipLoadTerminalForPrompts(bool succeeded)
    {
        if (succeeded)
        {
            _features.RateUs.NotifyShipReady();
            _features.ShareAsk.NotifyShipReady();
        }
    }

    /// <summary>The settings sheet's row that sends the game to a friend.</summary>
    private void ShareAskFromSettings() => _features.ShareAsk.FromSettings();

    private static void DestroyPromptWindow(Divuvo.Screens.Kit.DivuvoOfferWindow? window)
    {
        if (window is { GameObject.IsDestroyed: false })
        {
            Divuvo.Engine.Scene.EngineObject.Destroy(window.GameObject);
        }
    }

    bool IDivuvoPromptsHost.ShotBusy => ShotBusy;

    void IDivuvoPromptsHost.CancelPromptGestures() => _worldToolInput?.CancelAllInputGestures();

    void IDivuvoPromptsHost.ShowPromptNotice(string text) => ShowHudNotice(text);
}
