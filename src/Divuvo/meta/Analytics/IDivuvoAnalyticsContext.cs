namespace Divuvo.Meta.Analytics;

/// <summary>Adds the parameters every event carries (the loaded ship, the play time); the host.</summary>
public interface IDivuvoAnalyticsContext
{
    void AppendCommonParameters(DivuvoAnalyticsEvent analyticsEvent);
}
