namespace Divuvo.Meta.Analytics;

/// <summary>One parameter of an event. Only the field of its kind is set; booleans are integers 1 or 0; money values
/// are exact (not rounded).</summary>
public struct DivuvoAnalyticsParameter
{
    public string Key;
    public DivuvoAnalyticsValueKind Kind;
    public string? StringValue;
    public long IntegerValue;
    public double DoubleValue;
    public bool Exact;
}
