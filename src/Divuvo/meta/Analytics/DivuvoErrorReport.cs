namespace Divuvo.Meta.Analytics;

/// <summary>One error report: the exception, where in the game's code it came from, a short stack and the crash keys
/// when it was made.</summary>
public sealed class DivuvoErrorReport
{
    public Exception? Exception { get; init; }
    public string Kind { get; init; } = "unknown";
    public string Message { get; init; } = "";
    public bool Thrown { get; init; }
    public string Site { get; set; } = "unknown";
    public string Group { get; set; } = "unknown";
    public string SiteStack { get; set; } = "";
    public string Line { get; set; } = "";
    public KeyValuePair<string, string>[] Keys { get; set; } = [];
}
