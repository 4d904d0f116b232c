using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Divuvo.Shipyard.Store;

/// <summary>
/// Opens a file of the yard's folder for reading only when it is a regular file. The folder is the player's, so a
/// name the yard reads may be a named pipe, a device or a folder: an ordinary open of a pipe blocks until something
/// writes into it, and the game would hang on the main thread (deaf to the polite kill as well, which waits for the
/// frame loop). On Linux the file is opened without blocking and its type is asked of the open handle, so the type
/// checked is the type read; elsewhere on Unix a handle that cannot seek is refused; Windows has no such names in a
/// folder. The native calls live here and nowhere else.
/// </summary>
internal static partial class ShipyardFileOpen
{
    private const int ErrorNoEntry = 2;
    private const int ErrorNotFolder = 20;
    private const int ErrorNoPermission = 1;
    private const int ErrorAccess = 13;
    private const int LinuxNonBlocking = 0x800;
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacNonBlocking = 0x4;
    private const int MacCloseOnExec = 0x1000000;
    private const int StatxEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxBytes = 256;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    private static bool s_noStatx;

    /// <summary>A handle on a regular file, or none when nothing is there; an <see cref="InvalidDataException"/> names
    /// what else is there.</summary>
    public static SafeFileHandle? OpenRegular(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return File.Exists(path) ? File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read) : null;
        }

        bool linux = OperatingSystem.IsLinux();
        int flags = linux ? LinuxNonBlocking | LinuxCloseOnExec : MacNonBlocking | MacCloseOnExec;
        int fd = Open(path, flags);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error switch
            {
                ErrorNoEntry or ErrorNotFolder => null,
                ErrorAccess or ErrorNoPermission => throw new UnauthorizedAccessException("no permission to read " + Path.GetFileName(path)),
                _ => throw new IOException("cannot open " + Path.GetFileName(path) + " (error " + error + ")"),
            };
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            string? other = linux && !s_noStatx ? OtherType(handle) : null;
            if (other is null && (!linux || s_noStatx) && !Seekable(handle))
            {
                other = "a pipe or device";
            }

            if (other is not null)
            {
                throw new InvalidDataException("not a regular file (" + other + ")");
            }

            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>What a handle is when it is not a regular file; none for a regular file.</summary>
    private static unsafe string? OtherType(SafeFileHandle handle)
    {
        byte* buffer = stackalloc byte[StatxBytes];
        int result;
        try
        {
            result = Statx((int)handle.DangerousGetHandle(), "", StatxEmptyPath, StatxType, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            // A C library from before the call: the handle is judged by whether it seeks.
            s_noStatx = true;
            return null;
        }

        if (result != 0)
        {
            throw new IOException("cannot tell what kind of file it is (error " + Marshal.GetLastPInvokeError() + ")");
        }

        int type = *(ushort*)(buffer + StatxModeOffset) & TypeMask;
        return type switch
        {
            RegularType => null,
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x4000 => "a folder",
            0x6000 => "a block device",
            0xA000 => "a link",
            0xC000 => "a socket",
            _ => "of type 0x" + type.ToString("X4", System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    /// <summary>A pipe, socket or terminal cannot seek; a regular file can.</summary>
    private static bool Seekable(SafeFileHandle handle) => Seek((int)handle.DangerousGetHandle(), 0, 1) >= 0;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "lseek", SetLastError = true)]
    private static partial long Seek(int fd, long offset, int whence);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
}
