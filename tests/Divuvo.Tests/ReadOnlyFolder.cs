namespace Divuvo.Tests;

/// <summary>A data folder the game cannot write to, for the tests of what the player is told then: a read-only disk
/// mounted over it where the tests run as root (the system's "read-only file system", an I/O error to .NET), and
/// otherwise the folder's write permission taken away (an access error). Given back as it was when disposed.</summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _path;
    private readonly bool _mounted;

    public ReadOnlyFolder(string path)
    {
        _path = path;
        Directory.CreateDirectory(path);
        _mounted = Run("mount", "-t", "tmpfs", "-o", "ro,size=1m", "tmpfs", path);
        if (!_mounted)
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        }
    }

    /// <summary>The exception a write into the folder meets: an I/O error on a read-only disk, else an access error.</summary>
    public string WriteErrorName => _mounted ? nameof(IOException) : nameof(UnauthorizedAccessException);

    public void Dispose()
    {
        if (_mounted)
        {
            Run("umount", _path);
        }
        else
        {
            File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static bool Run(string command, params string[] arguments)
    {
        var start = new System.Diagnostics.ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var process = System.Diagnostics.Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
