using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Divuvo.Engine.Storage;

/// <summary>
/// The one way the game opens a file it reads from a folder a player can reach (its data folder, its resources):
/// only a regular file is read, never more than a limit, and the open never blocks. An ordinary open of a named pipe
/// blocks until something writes into it, and the game would hang on the main thread (deaf to the polite kill as
/// well, which waits for the frame loop); a link to a device such as /dev/zero reports a length of 0 and reads
/// without end. On Linux the file is opened without blocking and its type is asked of the open handle, so the type
/// checked is the type read; elsewhere on Unix a handle that cannot seek is refused; Windows has no such names in a
/// folder. The native calls live here and nowhere else.
/// </summary>
public static partial class RegularFile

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

    /// <summary>Reads a regular file of at most <paramref name="max"/> bytes; null when it is missing. Anything else
    /// (a pipe, a device, a folder, a larger file) is an <see cref="InvalidDataException"/> saying what it is, and
    /// no more than max + 1 bytes are ever read, even from a file that grows while it is read. A file that cannot be
    /// opened is an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.</summary>
    public static byte[]? ReadBounded(string path, long max)
    {
        using var handle = OpenRegular(path);
        if (handle is null)
        {
            return null;
        }

        long length = RandomAccess.GetLength(handle);
        if (length > max)
        {
            throw Oversized(length, max);
        }

        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        return ReadAtMost(stream, max);
    }

    /// <summary>The bytes of a stream of at most <paramref name="max"/> bytes, reading at most max + 1 of them.</summary>
    public static byte[] ReadAtMost(Stream stream, long max)
    {
        var buffer = new MemoryStream();
        byte[] chunk = new byte[(int)Math.Min(64 * 1024, max + 1)];
        long total = 0;
        while (true)
        {
            int want = (int)Math.Min(chunk.Length, max + 1 - total);
            int got = stream.Read(chunk, 0, want);
            if (got <= 0)
            {
                return buffer.ToArray();
            }

            total += got;
            if (total > max)
            {
                throw Oversized(total, max);
            }

            buffer.Write(chunk, 0, got);
        }
    }

    private static InvalidDataException Oversized(long length, long max) =>
        new("oversized (" + (length > max + 1 ? length + " bytes" : "more than " + max + " bytes") + ", at most " + max + ")");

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
