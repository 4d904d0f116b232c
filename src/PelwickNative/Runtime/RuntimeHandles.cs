/*
 * Keeps a table from handle to object under one lock, so a handle resolves only between its Add
 * and its Remove.
 */
using System.Diagnostics.CodeAnalysis;
using PelwickNative.Exports;

namespace PelwickNative.Runtime;

/// <summary>The handles of runtime transports and published readers, drawn from the same never-reused sequence as
/// session handles.</summary>
internal static class RuntimeHandles
{
    private static readonly Lock s_gate = new();
    private static readonly Dictionary<nint, object> s_objects = [];

    public static nint Add(object target)
    {
        nint handle = SessionHandles.AddAuxiliary();
        lock (s_gate)
        {
            // Throws on a handle already present, so each one drawn must be new.
            s_objects.Add(handle, target);
        }

        return handle;
    }

    public static bool TryGet<T>(nint handle, [NotNullWhen(true)] out T? target)
        where T : class
    {
        lock (s_gate)
        {
            // The type test keeps kinds apart: a reader's handle asked for as a transport gives
            // false, like zero or a removed handle.
            if (handle != 0 && s_objects.TryGetValue(handle, out object? found) && found is T typed)
            {
                target = typed;
                return true;
            }
        }

        target = null;
        return false;
    }

    public static void Remove(nint handle)
    {
        lock (s_gate)
        {
            s_objects.Remove(handle);
        }

        // Runs even when the table held no such handle.
        SessionHandles.RemoveAuxiliary(handle);
    }
}
