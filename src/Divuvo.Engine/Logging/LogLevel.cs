/*
 * Severity of a line; its number indexes Log's three-entry stack-trace array.
 */
namespace Divuvo.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
