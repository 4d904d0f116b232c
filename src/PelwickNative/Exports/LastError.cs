using Divuvo.Native;

namespace PelwickNative.Exports;

/// <summary>The last-error text of calls that have no session (build information, tool capabilities, session
/// creation, unknown handles). Callers may ask from any thread, so every access takes the lock.</summary>
internal static class LastError
{
    /// <summary>Longest text handed out, in UTF-8 bytes without the closing NUL; the game reads at most 65536.</summary>
    public const int MaxTextBytes = 65535;

    private static readonly Lock s_gate = new();
    private static string s_globalText = string.Empty;

    public static NativeApi.Result SetGlobal(NativeApi.Result result, string text)
    {
        lock (s_gate)
        {
            s_globalText = text;
        }

        return result;
    }

    public static string ReadGlobal()
    {
        lock (s_gate)
        {
            return s_globalText;
        }
    }

    /// <summary>An exception inside an export never reaches the caller: it becomes InternalError with its text.</summary>
    public static NativeApi.Result Fault(string exportName, nint session, Exception exception)
    {
        string text = exportName + ": internal fault: " + exception.GetType().Name + ": " + exception.Message;
        if (session != 0 && SessionHandles.TryGet(session, out ExportSession? state))
        {
            return state.Fail(NativeApi.Result.InternalError, text);
        }

        return SetGlobal(NativeApi.Result.InternalError, text);
    }
}
