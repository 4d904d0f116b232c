namespace Divuvo.Meta.Analytics;

/// <summary>Writes the session's crash keys before a report; the host.</summary>
public interface IDivuvoCrashContext
{
    void WriteCrashKeys();
}
