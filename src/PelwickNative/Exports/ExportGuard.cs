using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>The one guard every C entry point runs through. An entry point is a method named after its export, so
/// the compiler hands the name to every refusal and fault text here: no entry name is ever written out as a string.
/// Texts are only put together when a call is refused, so an accepted call costs a handle lookup and nothing more.</summary>
internal static class ExportGuard
{
    /// <summary>Finds the session behind a handle; an unknown handle is refused with the library-wide last error.</summary>
    public static bool TryOwner(nint session, [NotNullWhen(true)] out ExportSession? owner, out Result refused,
        [CallerMemberName] string entry = "")
    {
        if (SessionHandles.TryGet(session, out owner))
        {
            refused = Result.Ok;
            return true;
        }

        refused = LastError.SetGlobal(Result.InvalidArgument, entry + ": unknown session handle");
        return false;
    }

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
