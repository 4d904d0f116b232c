using Divuvo.Native;

namespace PelwickNative.Exports;

/// <summary>What the library keeps for one session behind its handle: identity, the physical settings, the
/// environment, the electrical controls and the session's own last-error text. The simulation core attaches here.</summary>
internal sealed class ExportSession
{
    private readonly Lock _errorGate = new();
    private string _lastError = string.Empty;

    public ExportSession(ulong sessionId)
    {
        SessionId = sessionId;
        Environment = new SessionEnvironment();
        Settings = new SessionSettings();
        Electrical = new SessionElectrical(sessionId);
    }

    public ulong SessionId { get; }

    /// <summary>Last completed tick; stays 0 until the simulation core steps the session.</summary>
    public ulong CompletedTick { get; set; }

    public SessionSettings Settings { get; }

    /// <summary>The scheduler mode the game configured (its own default until then).</summary>
    public Divuvo.Native.NativeApi.SchedulerMode SchedulerMode { get; set; }

    /// <summary>The simulation lanes of a fixed scheduler; 0 otherwise.</summary>
    public uint FixedSimLanes { get; set; }

    public SessionEnvironment Environment { get; }

    public SessionElectrical Electrical { get; }

    /// <summary>The simulation of this session; set by creation.</summary>
    public SessionLink? Link { get; set; }

    /// <summary>The session's own runtime while it owns the simulation; null under the direct interface.</summary>
    public Runtime.RuntimeTransport? Runtime { get; set; }

    /// <summary>The published-snapshot reader; null until the game creates it.</summary>
    public Runtime.PublishedReader? Reader { get; set; }

    // Acknowledged ids of the two event streams.
    public ulong OutcomeAcknowledgedId;
    public ulong ToolResultAcknowledgedId;

    public NativeApi.Result Fail(NativeApi.Result result, string text)
    {
        lock (_errorGate)
        {
            _lastError = text;
        }

        return result;
    }

    public string ReadLastError()
    {
        lock (_errorGate)
        {
            return _lastError;
        }
    }
}
