namespace Divuvo.Meta.RemoteConfig;

/// <summary>Which rent window a restart opens.</summary>
public enum DivuvoRentWindowKind
{
    None = 0,
    Newcomer = 1,
    Next = 2,
    Renewal = 3,
    Day = 4,
}
