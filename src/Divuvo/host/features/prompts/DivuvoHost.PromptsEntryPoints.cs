using Divuvo.Engine.Logging;
using Divuvo.Prompts.RateUs;

namespace Divuvo.Host;

// The engagement prompts' entry points on the host, each a line into its feature.
public sealed partial class DivuvoHost
{
    internal DivuvoRateUsRecord RateUsRecord => _features.RateUsRecord;

    /// <summary>Once at start-up, before any press: the launch begins for the rate-us ask (a launch with nothing
    /// stored yet is the player's first).</summary>
    private void InitializeRateUs()
    {
        DivuvoRateUsRecord record = _features.RateUsRecord;
        record.Use(App.IsHeadless ? null : App.Preferences);
        bool first = App.IsHeadless || !App.Preferences.HasKey(DivuvoRateUsRecord.ShowsKey) && !App.Preferences.HasKey(DivuvoRateUsRecord.PressesKey);
        record.BeginSession(first);
        Log.Info("DIVUVO_MVP_RATE_US session_start " + record.Describe());
    }

    /// <summary>An accepted restart of the player's: counted for the rate-us ask unless the lesson, the error screen
    /// or a ship change asked for it; one that makes the window due owes the prompt once the next ship runs.</summary>
    private void NoteRestartForRateUs(string reason)
    {
        var press = new DivuvoRateUsPress(Tutorial: _features.Tutorial.IsRunning, ErrorRetry: _state == AppState.Error,
            ShipChange: reason is "ship_select" or "ship_change", AdShown: false);
        DivuvoRateUsPressOutcome outcome = _features.RateUsRecord.RecordRestartPress(press);
        if (outcome.WindowDue)
        {
            _features.RateUs.LaunchPending = true;
            _features.RateUs.ShipReady = false;
            Log.Info("DIVUVO_MVP_RATE_US due " + _features.RateUsRecord.Describe());
        }
    }

    /// <summary>After every ship load: a prompt owed waits for a ship that runs.</summary>
    private void NotifyShipLoadTerminalForPrompts(bool succeeded) => _features.RateUs.ShipReady = succeeded;
}
