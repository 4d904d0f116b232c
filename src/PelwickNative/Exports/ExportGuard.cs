using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using PelwickNative.Runtime;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>The one guard every C entry point runs through. An entry point is a method named after its export, so
/// the compiler hands the name to every refusal and fault text here: no entry name is ever written out as a string.
/// Texts are only put together when a call is refused, so an accepted call costs a handle lookup and nothing more.</summary>
internal static class ExportGuard
{
    /// <summary>Finds the session behind a handle; an unknown handle is refused with the library-wide last error.
    /// While the session's own runtime owns the simulation, only the entries marked <paramref name="runtimeEntry"/>
    /// reach it: any other would race the runtime's worker.</summary>
    public static bool TryOwner(nint session, [NotNullWhen(true)] out ExportSession? owner, out Result refused,
        bool runtimeEntry = false, [CallerMemberName] string entry = "")
    {
        if (!SessionHandles.TryGet(session, out owner))
        {
            refused = LastError.SetGlobal(Result.InvalidArgument, entry + ": unknown session handle");
            return false;
        }

        if (!runtimeEntry && owner.Runtime is not null)
        {
            refused = owner.Fail(Result.InvalidState, entry + ": the session's runtime owns the simulation; queue a runtime command");
            return false;
        }

        refused = Result.Ok;
        return true;
    }

    /// <summary>Finds a runtime transport; failures after this go to its session's own last error.</summary>
    public static bool TryTransport(nint transport, [NotNullWhen(true)] out RuntimeTransport? runtime, out Result refused,
        [CallerMemberName] string entry = "")
    {
        if (RuntimeHandles.TryGet(transport, out runtime))
        {
            refused = Result.Ok;
            return true;
        }

        refused = LastError.SetGlobal(Result.InvalidArgument, entry + ": unknown runtime transport handle");
        return false;
    }

    /// <summary>The session of a runtime entry and a transport of its own; a transport of another session is
    /// refused into the session's last error.</summary>
    public static bool TryOwnTransport(nint session, nint transport, [NotNullWhen(true)] out ExportSession? owner,
        [NotNullWhen(true)] out RuntimeTransport? runtime, out Result refused, [CallerMemberName] string entry = "")
    {
        runtime = null;
        if (!TryOwner(session, out owner, out refused, runtimeEntry: true, entry)
            || !TryTransport(transport, out RuntimeTransport? found, out refused, entry))
        {
            return false;
        }

        if (!ReferenceEquals(found.Owner, owner))
        {
            refused = Refuse(owner, Result.InvalidArgument, "the transport belongs to another session", entry);
            owner = null;
            return false;
        }

        runtime = found;
        return true;
    }

    public static bool TryReader(nint reader, [NotNullWhen(true)] out PublishedReader? published, out Result refused,
        [CallerMemberName] string entry = "")
    {
        if (RuntimeHandles.TryGet(reader, out published))
        {
            refused = Result.Ok;
            return true;
        }

        refused = LastError.SetGlobal(Result.InvalidArgument, entry + ": unknown published ship reader handle");
        return false;
    }

    /// <summary>A record the caller hands in or out must be there and carry its own size.</summary>
    public static unsafe bool TryRecord<T>(ExportSession? owner, T* record, uint structSize, string name, out Result refused,
        [CallerMemberName] string entry = "")
        where T : unmanaged
    {
        if (record == null)
        {
            refused = RefuseEither(owner, Result.InvalidArgument, name + " is null", entry);
            return false;
        }

        if (structSize != (uint)sizeof(T))
        {
            refused = RefuseEither(owner, Result.InvalidStructSize, name + ".StructSize is " + structSize + ", expected " + sizeof(T), entry);
            return false;
        }

        refused = Result.Ok;
        return true;
    }

    /// <summary>A copy-out buffer may be null only when the caller asks for no room (to learn the count first).</summary>
    public static unsafe bool TryOutput(ExportSession? owner, void* output, uint capacity, out Result refused,
        [CallerMemberName] string entry = "")
    {
        if (output == null && capacity != 0)
        {
            refused = RefuseEither(owner, Result.InvalidArgument, "output is null with a capacity of " + capacity, entry);
            return false;
        }

        refused = Result.Ok;
        return true;
    }

    /// <summary>A copy-out call's buffer, as <see cref="TryOutput"/>, and the count it writes back, which must be there.</summary>
    public static unsafe bool TryBuffer(ExportSession? owner, void* output, uint capacity, uint* required, out Result refused,
        [CallerMemberName] string entry = "")
    {
        if (!TryOutput(owner, output, capacity, out refused, entry))
        {
            return false;
        }

        if (required == null)
        {
            refused = RefuseEither(owner, Result.InvalidArgument, "required is null", entry);
            return false;
        }

        return true;
    }

    private static Result RefuseEither(ExportSession? owner, Result result, string detail, string entry) =>
        owner is null ? LastError.SetGlobal(result, entry + ": " + detail) : owner.Fail(result, entry + ": " + detail);

    /// <summary>Refuses a call that has no session to blame, into the library-wide last error.</summary>
    public static Result Refuse(Result result, string detail, [CallerMemberName] string entry = "") =>
        LastError.SetGlobal(result, entry + ": " + detail);

    /// <summary>Refuses a call into the session's own last error.</summary>
    public static Result Refuse(ExportSession owner, Result result, string detail, [CallerMemberName] string entry = "") =>
        owner.Fail(result, entry + ": " + detail);

    /// <summary>An exception inside an entry point never reaches the caller: it becomes InternalError with its text.</summary>
    public static Result Fault(nint session, Exception exception, [CallerMemberName] string entry = "") =>
        LastError.Fault(entry, session, exception);
}
