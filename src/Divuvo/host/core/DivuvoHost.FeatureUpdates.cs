using Divuvo.Engine.Logging;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    internal bool _rateUsLaunchPending;
    internal bool _rateUsShipReady;

    /// <summary>The feature updates of a frame before the offers may hold the world.</summary>
    private void UpdateFeaturesBeforeOffers()
    {
        UpdateRateUs();
        if (enableServices)
        {
            UpdateAdConfig();
            UpdateConnectivity();
            UpdateConsent();
            AnalyticsUpdateFrame();
        }
    }

    /// <summary>The feature updates of a frame after the offers had their say.</summary>
    private void UpdateFeaturesAfterOffers()
    {
        UpdateDudazud();
        UpdateRestartPulse();
        UpdateTemplateHudFrame();
        UpdateGodMode();
        UpdateEventNotices();
    }

    internal void LogRateUs(string what) => Log.Info("DIVUVO_MVP_RATE_US " + what + " placement=" + _rateUsPlacement);

    internal void UpdateRateUs()
    {
        if (!_rateUsLaunchPending || !_rateUsShipReady || _state != AppState.Running || _suspended)
        {
            return;
        }

        // No rate-us window is installed on the desktop: the prompt owed at launch is given up, once.
        _rateUsLaunchPending = false;
        LogRateUs("window_unavailable");
    }

    internal void UpdateDudazud()
    {
        if (double.IsNaN(_dudazudLaunchAt))
        {
            // The dudazud offers are timed from the first frame of play.
            _dudazudLaunchAt = RealTime;
        }
    }
}
