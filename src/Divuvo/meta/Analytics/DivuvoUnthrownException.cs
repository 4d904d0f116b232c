namespace Divuvo.Meta.Analytics;

/// <summary>A report's exception that was never thrown, carrying the report's described stack as its own.</summary>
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
