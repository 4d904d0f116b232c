namespace Divuvo.Meta.Analytics;

/// <summary>A fault that was reported without being thrown (an error screen for an exception made but never raised,
/// a recovered fault): the crash reporter gets it as an exception whose stack is the call stack the report
/// described, so it groups with the code that reported it.</summary>
public sealed class DivuvoUnthrownException : Exception
{
    private readonly string _stack;

    public DivuvoUnthrownException(DivuvoErrorReport report)
        : base(report.Kind + ": " + report.Message, report.Exception)
    {
        _stack = report.SiteStack ?? "";
    }

    public override string StackTrace => _stack;
}
