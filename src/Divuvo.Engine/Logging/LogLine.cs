namespace Divuvo.Engine.Logging;

/// <summary>One line written to the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);
