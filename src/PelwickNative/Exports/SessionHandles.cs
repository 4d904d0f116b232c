using System.Diagnostics.CodeAnalysis;

namespace PelwickNative.Exports;

/// <summary>Opaque handles handed to the game, mapped to the library's own session objects. Handles are never
/// reused within a process, so a stale handle from a destroyed session is refused instead of reaching a newer one.</summary>
internal static class SessionHandles
{
    private const long HandleStride = 16;

    private static readonly Lock s_gate = new();
    private static readonly Dictionary<nint, ExportSession> s_sessions = [];
    private static readonly HashSet<nint> s_auxiliary = [];
    private static long s_lastHandle = 0x10000;

    public static nint Add(ExportSession session)
    {
        lock (s_gate)
        {
            s_lastHandle += HandleStride;
            nint handle = (nint)s_lastHandle;
            s_sessions.Add(handle, session);
            return handle;
        }
    }

    public static bool TryGet(nint handle, [NotNullWhen(true)] out ExportSession? session)
    {
        lock (s_gate)
        {
            if (handle == 0)
            {
                session = null;
                return false;
            }

            return s_sessions.TryGetValue(handle, out session);
        }
    }

    public static bool Remove(ExportSession session)
    {
        lock (s_gate)
        {
            foreach ((nint handle, ExportSession candidate) in s_sessions)
            {
                if (ReferenceEquals(candidate, session))
                {
                    return s_sessions.Remove(handle);
                }
            }

            return false;
        }
    }

    /// <summary>Runtime transports and published readers, once the library hands them out, are registered here so the
    /// per-handle exports can tell a live handle from garbage.</summary>
    public static nint AddAuxiliary()
    {
        lock (s_gate)
        {
            s_lastHandle += HandleStride;
            nint handle = (nint)s_lastHandle;
            s_auxiliary.Add(handle);
            return handle;
        }
    }

    public static void RemoveAuxiliary(nint handle)
    {
        lock (s_gate)
        {
            s_auxiliary.Remove(handle);
        }
    }

    public static bool IsKnownAuxiliary(nint handle)
    {
        lock (s_gate)
        {
            return handle != 0 && s_auxiliary.Contains(handle);
        }
    }
}
