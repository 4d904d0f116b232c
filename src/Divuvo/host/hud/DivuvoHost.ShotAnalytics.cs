using Divuvo.Meta.Analytics;

namespace Divuvo.Host;

// The screenshot key's analytics: one "screenshot" event per step of a picture (the press, the card, the sheet, where
// it went, a failure). Each is sent inside its own guard, so analytics never stop a picture.
public sealed partial class DivuvoHost
{
    private void SendShotTap()
    {
        try
        {
            EnsureAnalyticsReady();
            DivuvoAnalytics.Begin("screenshot")
                .Set("action", "tap")
                .Set("source", "hud")
                .Set("ship_state", AnalyticsShipState)
                .Set("n_session", _shotsSession)
                .Set("n_lifetime", _shotsLifetime)
                .Send();
            AnalyticsSetUserProperty("shots_lifetime_b", DivuvoAnalyticsEvents.LifetimeBucket(_shotsLifetime));
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("screenshot", exception);
        }
    }

    /// <summary>A step of the picture: its action, with at most one more parameter.</summary>
    private void SendShotEvent(string action, string? key = null, string? text = null, long number = 0)
    {
        try
        {
            DivuvoAnalyticsEvent row = DivuvoAnalytics.Begin("screenshot").Set("action", action);
            if (key is not null)
            {
                _ = text is null ? row.Set(key, number) : row.Set(key, text);
            }

            row.Send();
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("screenshot", exception);
        }
    }
}
