namespace Divuvo.Platform.Tolvane;

/// <summary>The analytics back ends the publisher SDK keeps an event filter for, one slot each.</summary>
public enum DivuvoTolvaneBackEnd
{
    AppAnalytics,
    Metrics,
    DesignEvents,
    Attribution,
    Pindrel,
    SocialNetwork,
}
