namespace Divuvo.Meta.Analytics;

/// <summary>A crash reporter: crash keys and error reports.</summary>
public interface IDivuvoCrashReceiver
{
    void SetKey(string key, string value);

    void Report(DivuvoErrorReport report);
}
