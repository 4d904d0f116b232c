using Microsoft.Win32.SafeHandles;

namespace Divuvo.Platform.Network;

/// <summary>
/// Whether any network interface other than loopback and tunnels is up, read from the kernel's interface folders
/// (<c>/sys/class/net/&lt;name&gt;/operstate</c> and <c>type</c>). The interfaces are listed once and their state
/// files kept open, so a reading rereads small files in place and allocates nothing; the list is made again after
/// <see cref="RelistSeconds"/> so a plugged-in adapter is found. The runtime's own interface query builds every
/// interface's addresses and statistics on each call, tens of kilobytes, which a once-a-half-second reading while
/// the game runs cannot afford.
/// </summary>
public sealed class DivuvoLinkStates : IDisposable
{
    public const string DefaultRoot = "/sys/class/net";
    public const double RelistSeconds = 30;

    // Interface types (the kernel's ARPHRD numbers) that never carry the player's traffic: loopback and tunnels.
    private static readonly int[] s_ignoredTypes = [772, 768, 769, 776, 778];

    private readonly string _root;
    private readonly byte[] _buffer = new byte[64];
    private SafeFileHandle[] _states = [];
    private double _listedAt = double.NaN;

    public DivuvoLinkStates(string root = DefaultRoot)
    {
        _root = root;
    }

    /// <summary>Interfaces being watched.</summary>
    public int Watched => _states.Length;

    /// <summary>Times the interfaces were listed.</summary>
    public int Listings { get; private set; }

    /// <summary>True when an interface is up; null when the interface folder cannot be read at all.</summary>
    public bool? AnyUp(double now)
    {
        if (double.IsNaN(_listedAt) || now - _listedAt >= RelistSeconds || now < _listedAt)
        {
            if (!List())
            {
                return null;
            }
            _listedAt = now;
        }

        foreach (SafeFileHandle state in _states)
        {
            int read;
            try
            {
                read = RandomAccess.Read(state, _buffer, 0);
            }
            catch (IOException)
            {
                // The interface went away; the next listing drops it.
                _listedAt = double.NaN;
                continue;
            }

            if (IsUp(_buffer.AsSpan(0, read)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>An operstate text that says up ("up", with or without its line end).</summary>
    public static bool IsUp(ReadOnlySpan<byte> text) => text.TrimEnd((byte)'\n').SequenceEqual("up"u8);

    private bool List()
    {
        Close();
        string[] names;
        try
        {
            names = Directory.GetDirectories(_root);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        Listings++;
        var kept = new List<SafeFileHandle>(names.Length);
        foreach (string folder in names)
        {
            try
            {
                if (int.TryParse(File.ReadAllText(Path.Combine(folder, "type")).Trim(), out int type) && Array.IndexOf(s_ignoredTypes, type) >= 0)
                {
                    continue;
                }

                kept.Add(File.OpenHandle(Path.Combine(folder, "operstate")));
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // An interface without readable files is not counted.
            }
        }

        _states = [.. kept];
        return true;
    }

    private void Close()
    {
        foreach (SafeFileHandle state in _states)
        {
            state.Dispose();
        }
        _states = [];
    }

    public void Dispose() => Close();
}
