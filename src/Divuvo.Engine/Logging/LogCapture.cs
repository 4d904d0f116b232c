namespace Divuvo.Engine.Logging;

/// <summary>
/// Collects the lines logged on the thread that made it, until disposed.
/// Made by <see cref="Log.Capture"/>; tests use it to assert log lines.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines = new();

    internal LogCapture()
    {
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>Lines collected so far (read without copying them, so a frame can be checked for a line cheaply).</summary>
    public int Count
    {
        get
        {
            lock (_lines)
            {
                return _lines.Count;
            }
        }
    }

    /// <summary>True when some line at <paramref name="level"/> contains <paramref name="fragment"/>.</summary>
    public bool Contains(LogLevel level, string fragment)
    {
        lock (_lines)
        {
            foreach (var line in _lines)
            {
                if (line.Level == level && line.Text.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }
        return false;
    }

    public void Dispose() => Log.Release(this);

    internal void Add(LogLine line)
    {
        lock (_lines)
        {
            _lines.Add(line);
        }
    }
}
