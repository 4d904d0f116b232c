using System.Runtime.InteropServices;

namespace Divuvo.Testing;

/// <summary>What a player's folder may hold under a file's name instead of a file: a named pipe (an ordinary open
/// blocks until something writes into it) or a link to a device (it reports no length and reads without end).</summary>
internal static partial class SpecialFiles
{
    public const string NamedPipe = "a named pipe";
    public const string EndlessDevice = "a link to /dev/zero";

    public static TheoryData<string> Kinds => new() { NamedPipe, EndlessDevice };

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, uint mode);

    public static void Make(string path, string kind)
    {
        switch (kind)
        {
            case NamedPipe:
                Assert.Equal(0, MakeFifo(path, Convert.ToUInt32("600", 8)));
                break;
            case EndlessDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                throw new ArgumentException("no such kind: " + kind, nameof(kind));
        }
    }

    /// <summary>Runs a read on this thread (whose log the test reads) with a deadline: a read stuck on a pipe is let
    /// go by a writer opening the pipe, so the test fails instead of hanging the run.</summary>
    public static T WithinDeadline<T>(string path, Func<T> read)
    {
        using var done = new ManualResetEventSlim(false);
        bool stuck = false;
        Task watchdog = Task.Run(() =>
        {
            if (done.Wait(TimeSpan.FromSeconds(30)))
            {
                return;
            }

            stuck = true;
            try
            {
                using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
                writer.WriteByte(0);
            }
            catch (IOException)
            {
                // Not a pipe: nothing to let go.
            }
        });
        T result = read();
        done.Set();
        watchdog.Wait();
        Assert.False(stuck, "reading " + Path.GetFileName(path) + " did not come back");
        return result;
    }
}
