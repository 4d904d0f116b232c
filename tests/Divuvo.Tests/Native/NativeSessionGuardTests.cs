/*
 * Checks the guards in front of native calls: owner thread, disposal, runtime ownership and
 * missing exports. EnsureUsable is called directly, on a second thread where the thread rule
 * matters, and exact messages or types tell which guard answered.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

public class NativeSessionGuardTests
{
    [Fact]
    public void OtherThreadIsRefused()
    {
        using var library = new NativeLibrarySession();
        Exception? error = null;
        // The exception is caught on the thread where it occurs, since an unhandled one there
        // would end the process; Join ensures it is stored before the asserts read it.
        var thread = new Thread(() => error = Record.Exception(() => library.Session.EnsureUsable(allowPendingWork: true)));
        thread.Start();
        thread.Join();

        Assert.IsType<InvalidOperationException>(error);
        Assert.Equal("Native session called from a non-owner thread", error.Message);
    }

    [Fact]
    public void DisposedSessionReportsDisposalBeforeTheThreadRule()
    {
        var library = new NativeLibrarySession();
        library.Dispose();
        Exception? error = null;
        // This call breaks both rules, being on a foreign thread and after disposal, so the type
        // of the exception shows which check comes first.
        var thread = new Thread(() => error = Record.Exception(() => library.Session.EnsureUsable(allowPendingWork: true)));
        thread.Start();
        thread.Join();

        var disposed = Assert.IsType<ObjectDisposedException>(error);
        Assert.Equal("NativeSession", disposed.ObjectName);
    }

    [Fact]
    public void RuntimeOwnershipRefusesLiveCallsAndChecksWithItsOwnMessage()
    {
        using var library = new NativeLibrarySession();
        library.Session.MarkRuntimeTransportStarted();

        Assert.Throws<NotSupportedException>(() => library.Session.EnsureUsable(allowPendingWork: false));
        // The same call passes once pending work is allowed, even though the runtime now owns the
        // session.
        library.Session.EnsureUsable(allowPendingWork: true);
        var error = Assert.Throws<InvalidOperationException>(() => library.Session.Check("step physics", Result.InvalidState));
        Assert.Equal("Runtime transport step physics returned InvalidState", error.Message);
    }

    [Fact]
    public void MissingExportIsAnEntryPointErrorNamingTheFunctionAndIsNotCached()
    {
        nint slot = 0;

        var error = Assert.Throws<EntryPointNotFoundException>(() => NativeApi.Bind(ref slot, "qzx_not_in_this_build"));

        Assert.Contains("qzx_not_in_this_build", error.Message);
        // The slot stays 0 after the failure, so no bad address is left for a later call to use.
        Assert.Equal(0, slot);
    }
}
