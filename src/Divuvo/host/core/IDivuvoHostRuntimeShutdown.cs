
namespace Divuvo.Host;

/// <summary>A session whose owned runtime can be stopped and drained before the session is released.</summary>
public interface IDivuvoHostRuntimeShutdown
{
    /// <summary>Stops the runtime and hands everything it still holds to the journal (events, receipts, closures and
    /// a faulted runtime's evidence) within <paramref name="timeout"/>; throws when that fails.</summary>
    void StopAndDrainForShutdown(DivuvoHost.RuntimeShutdownJournal journal, TimeSpan timeout);

    /// <summary>Lets a runtime that would not stop go, so the session can still be released.</summary>
    void AbandonRuntime();
}
