using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>The single owner of one session of the simulation library. Every native call of the game goes through
/// it; each feature keeps its fields with its operations in its own partial file.</summary>
public sealed partial class NativeSession
{
    public const string ExpectedCoreContractId = "qzx-core1-abi51";
    public const string ExpectedNativeBuildId = "qzx-android-arm64-phone-abi51";

    private readonly int _ownerThreadId;
    private nint _handle;
    private bool _disposed;

    // Set once the runtime transport was started, for the rest of the session: live calls are refused from then on.
    private bool _runtimeTransportWasStarted;

    // The published snapshot reader: the handle, the lease held during one adoption, and the snapshot whose
    // auxiliary caches were committed.
    private nint _publishedSnapshotReader;
    private PublishedSnapshotInfo _publishedSnapshotLease;
    private ulong _publishedAuxiliarySnapshotId;

    internal NativeSession(ulong sessionId)
    {
        if (sessionId == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sessionId), sessionId, "Session id 0 names no session");
        }

        SessionId = sessionId;
        _ownerThreadId = Environment.CurrentManagedThreadId;
    }

    public ulong SessionId { get; }

    /// <summary>The build contract, kept once validated.</summary>
    public BuildInfo BuildInfo { get; private set; }

    public string CoreContractId => BuildInfo.ReadCoreContractId();

    public string NativeBuildId => BuildInfo.ReadNativeBuildId();

    /// <summary>The last coherent snapshot envelope; stamps of per-snapshot records are compared with it.</summary>
    public SnapshotInfo SnapshotInfo { get; private set; }

    /// <summary>True while asynchronous native ticks run between the call that began them and their completion.</summary>
    public bool HasAsyncWork { get; private set; }

    internal nint Handle => _handle;

    /// <summary>Takes the native handle that session creation received.</summary>
    internal void AdoptNativeHandle(nint handle) => _handle = handle;

    internal void AdoptBuildInfo(in BuildInfo info) => BuildInfo = info;

    internal void MarkRuntimeTransportStarted() => _runtimeTransportWasStarted = true;

    /// <summary>Releases the native session on the owner thread. A failed destroy is logged by the caller's error
    /// path, never thrown; a second call does nothing.</summary>
    public Result DisposeNativeHandle()
    {
        if (_disposed)
        {
            return Result.Ok;
        }

        if (_handle != 0 && Environment.CurrentManagedThreadId != _ownerThreadId)
        {
            throw new InvalidOperationException(
                "Native session disposal was requested from a non-owner thread; owner-thread cleanup is required to release the process lease");
        }

        _disposed = true;
        nint handle = _handle;
        _handle = 0;
        return handle == 0 ? Result.Ok : qzx_destroy_session(handle);
    }
}
