using System.Globalization;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

public sealed partial class NativeSession
{
    private const uint MaxLastErrorBytes = 65536;
    private const int LastErrorReadAttempts = 4;

    /// <summary>The usability gate of every live operation: alive, on the owner thread, and, unless pending work is
    /// allowed, not under runtime ownership and never overlapping a running native batch.</summary>
    internal void EnsureUsable(bool allowPendingWork)
    {
        if (_disposed || _handle == 0)
        {
            throw new ObjectDisposedException("NativeSession");
        }

        if (Environment.CurrentManagedThreadId != _ownerThreadId)
        {
            throw new InvalidOperationException("Native session called from a non-owner thread");
        }

        if (allowPendingWork)
        {
            return;
        }

        if (_runtimeTransportWasStarted)
        {
            throw RefuseLiveCall("This live API is unavailable under runtime transport ownership; use an owned read or queued command");
        }

        if (HasAsyncWork)
        {
            FinishAsyncWorkBeforeLiveCall();
        }
    }

    /// <summary>Live calls refused because the runtime owns the world. Each is a fault of the caller, which should have
    /// sent a queued command or read the adopted snapshot, even where a guard further up swallowed the exception.</summary>
    public int RefusedLiveCalls { get; private set; }

    /// <summary>Where the last refused live call came from (its stack), for the report of a test that finds one.</summary>
    public string LastRefusedLiveCall { get; private set; } = string.Empty;

    internal NotSupportedException RefuseLiveCall(string message)
    {
        RefusedLiveCalls++;
        LastRefusedLiveCall = new System.Diagnostics.StackTrace(2, fNeedFileInfo: false).ToString();
        return new NotSupportedException(message);
    }

    /// <summary>Finishes pending asynchronous ticks without asking for an early boundary, leaving the completion
    /// unobserved for the host's next poll. Stepping supplies it.</summary>
    partial void FinishAsyncWorkBeforeLiveCall();

    internal void Check(string operation, Result result)
    {
        if (_runtimeTransportWasStarted)
        {
            if (result != Result.Ok)
            {
                throw new InvalidOperationException(string.Format(
                    CultureInfo.InvariantCulture, "Runtime transport {0} returned {1}", operation, result));
            }

            return;
        }

        if (_publishedSnapshotLease.LeaseId != 0)
        {
            if (result != Result.Ok)
            {
                throw new InvalidOperationException("Native publication " + operation + " failed: " + result);
            }

            return;
        }

        if (result != Result.Ok)
        {
            throw MakeException(operation, result, _handle);
        }
    }

    /// <summary>Checks a call made without a session (build information, tool capabilities, creation).</summary>
    internal static void CheckWithoutSession(string operation, Result result)
    {
        if (result != Result.Ok)
        {
            throw MakeException(operation, result, 0);
        }
    }

    internal static InvalidOperationException MakeException(string operation, Result result, nint handle)
    {
        string text = ReadLastError(handle);
        string message = text.Length == 0
            ? string.Format(CultureInfo.InvariantCulture, "Native {0} failed: {1}", operation, result)
            : string.Format(CultureInfo.InvariantCulture, "Native {0} failed: {1}: {2}", operation, result, text);
        return new InvalidOperationException(message);
    }

    /// <summary>The library's last-error text in two steps, size then text; any irregular answer gives "".
    /// The library's own text (calls without a session) is shared by every thread, so another thread's failure
    /// can lengthen it between the two steps: the read then goes again at the new size.</summary>
    internal static unsafe string ReadLastError(nint handle)
    {
        try
        {
            uint required = 0;
            if (qzx_get_last_error(handle, null, 0, &required) != Result.BufferTooSmall)
            {
                return string.Empty;
            }

            for (int attempt = 0; attempt < LastErrorReadAttempts; attempt++)
            {
                if (required == 0 || required > MaxLastErrorBytes)
                {
                    return string.Empty;
                }

                byte[] buffer = new byte[required];
                fixed (byte* text = buffer)
                {
                    uint again = required;
                    Result read = qzx_get_last_error(handle, text, required, &again);
                    if (read == Result.Ok)
                    {
                        return ReadCString(text, buffer.Length);
                    }

                    if (read != Result.BufferTooSmall)
                    {
                        return string.Empty;
                    }

                    required = again;
                }
            }

            return string.Empty;
        }
        catch (Exception exception) when (exception is EntryPointNotFoundException or DllNotFoundException)
        {
            return string.Empty;
        }
    }

    internal void RequirePublishedAuxiliaryCache()
    {
        EnsureUsable(allowPendingWork: true);
        if (_publishedSnapshotReader == 0
            || _publishedAuxiliarySnapshotId == 0
            || _publishedAuxiliarySnapshotId != SnapshotInfo.Stamp.SnapshotId)
        {
            throw new InvalidOperationException("Owned auxiliary cache does not match the adopted snapshot");
        }
    }

    private bool HasPublishedReader => _publishedSnapshotReader != 0;
}
