namespace Divuvo.Common;

/// <summary>Turns free text into one token of a log line, so a reader splitting on spaces keeps the line's fields.</summary>
public static class DivuvoLogText
{
    /// <summary>"none" for a missing or empty text, else the text with its spaces as underscores.</summary>
    public static string LogToken(string? value) => string.IsNullOrEmpty(value) ? "none" : value.Replace(' ', '_');
}
