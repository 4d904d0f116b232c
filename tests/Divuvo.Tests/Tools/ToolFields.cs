using System.Reflection;

namespace Divuvo.Tests.Tools;

/// <summary>Reads a tool's own field for a starting-value table: the field stays private to its tool, and a field
/// that is renamed or goes fails the table by name rather than passing unread.</summary>
internal static class ToolFields
{
    public static object? Of(object tool, string field) =>
        (tool.GetType().GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new MissingFieldException(tool.GetType().Name, field)).GetValue(tool);
}
