namespace Divuvo.Meta.Analytics;

/// <summary>A fault some part of the game repaired and went on from; reported, never thrown.</summary>
public sealed class DivuvoRecoveredFault : Exception
{
    public DivuvoRecoveredFault(string kind, string? detail, Exception? cause)
        : base("Recovered " + kind + (string.IsNullOrEmpty(detail) ? "" : ": " + detail), cause)
    {
        Kind = kind;
    }

    public string Kind { get; }
}
