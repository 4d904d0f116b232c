using Microsoft.Win32.SafeHandles;

namespace Divuvo.Platform.Memory;

/// <summary>The desktop's stand-in for the phone's low-memory signal. Every few seconds it reads how much memory the
/// machine has left (Linux: MemAvailable and MemTotal of /proc/meminfo, read into one reused buffer; elsewhere the
/// runtime's last memory-load figures) and reports the moment the machine falls below its threshold: the larger of
/// 256 MB and 5 % of the machine's memory. It reports again only after the machine came back above one and a half
/// times the threshold, so a machine that stays short is told once.</summary>
public sealed class DivuvoDesktopMemory : IDisposable
{
    public const double PollSeconds = 5;
    public const long MinimumThresholdMegabytes = 256;

    private readonly Func<(long AvailableMegabytes, long TotalMegabytes)>? _read;
    private readonly byte[] _buffer = new byte[4096];
    private SafeFileHandle? _meminfo;
    private bool _meminfoTried;
    private double _nextPollAt = double.NegativeInfinity;
    private bool _low;

    /// <param name="read">Tests give scripted figures; none reads the machine.</param>
    public DivuvoDesktopMemory(Func<(long AvailableMegabytes, long TotalMegabytes)>? read = null) => _read = read;

    /// <summary>Memory left at the last reading, MB (−1 before one).</summary>
    public long AvailableMegabytes { get; private set; } = -1;

    public long TotalMegabytes { get; private set; } = -1;

    /// <summary>Below this the machine counts as short of memory, MB.</summary>
    public long ThresholdMegabytes => Math.Max(MinimumThresholdMegabytes, TotalMegabytes > 0 ? TotalMegabytes / 20 : 0);

    /// <summary>The machine was short of memory at the last reading.</summary>
    public bool SystemLow => _low;

    /// <summary>Called every frame with real seconds; true on the frame the machine becomes short of memory.</summary>
    public bool Poll(double now)
    {
        if (now < _nextPollAt)
        {
            return false;
        }

        _nextPollAt = now + PollSeconds;
        (long available, long total) = _read?.Invoke() ?? ReadMachine();
        if (available < 0)
        {
            return false;
        }

        AvailableMegabytes = available;
        TotalMegabytes = total;
        long threshold = ThresholdMegabytes;
        if (!_low && available < threshold)
        {
            _low = true;
            return true;
        }

        if (_low && available > threshold * 3 / 2)
        {
            _low = false;
        }

        return false;
    }

    private (long, long) ReadMachine()
    {
        if (OperatingSystem.IsLinux() && TryReadMeminfo(out long available, out long total))
        {
            return (available, total);
        }

        GCMemoryInfo info = GC.GetGCMemoryInfo();
        long totalBytes = info.TotalAvailableMemoryBytes;
        return totalBytes <= 0 ? (-1, -1) : ((totalBytes - info.MemoryLoadBytes) / 1048576, totalBytes / 1048576);
    }

    // PERF: one handle kept open and read from offset 0 each time, parsed in place: no allocation per reading.
    private bool TryReadMeminfo(out long availableMegabytes, out long totalMegabytes)
    {
        availableMegabytes = totalMegabytes = -1;
        if (_meminfo is null)
        {
            if (_meminfoTried)
            {
                return false;
            }

            _meminfoTried = true;
            try
            {
                _meminfo = File.OpenHandle("/proc/meminfo");
            }
            catch (IOException)
            {
                return false;
            }
            catch (UnauthorizedAccessException)
            {
                return false;
            }
        }

        int read;
        try
        {
            read = RandomAccess.Read(_meminfo, _buffer, 0);
        }
        catch (IOException)
        {
            return false;
        }

        ReadOnlySpan<byte> text = _buffer.AsSpan(0, read);
        long availableKb = Field(text, "MemAvailable:"u8);
        long totalKb = Field(text, "MemTotal:"u8);
        if (availableKb < 0 || totalKb <= 0)
        {
            return false;
        }

        availableMegabytes = availableKb / 1024;
        totalMegabytes = totalKb / 1024;
        return true;
    }

    /// <summary>The kB figure after a field name of /proc/meminfo, −1 when absent.</summary>
    public static long Field(ReadOnlySpan<byte> text, ReadOnlySpan<byte> name)
    {
        int at = text.IndexOf(name);
        if (at < 0)
        {
            return -1;
        }

        long value = -1;
        for (int i = at + name.Length; i < text.Length && text[i] != (byte)'\n'; i++)
        {
            byte c = text[i];
            if (c is >= (byte)'0' and <= (byte)'9')
            {
                value = (value < 0 ? 0 : value * 10) + (c - '0');
            }
            else if (value >= 0)
            {
                break;
            }
        }

        return value;
    }

    public void Dispose()
    {
        _meminfo?.Dispose();
        _meminfo = null;
    }
}
