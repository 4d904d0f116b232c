namespace Divuvo.Meta.Analytics;

/// <summary>The kind of one analytics parameter value.</summary>
public enum DivuvoAnalyticsValueKind
{
    String = 0,
    Integer = 1,
    Double = 2,
}
