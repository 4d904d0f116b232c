using Divuvo.Engine.Core;
namespace Divuvo.Docks;

/// <summary>
/// A picker's reads of its card pictures ahead of time: the warm-up asks for each card's picture while it starts, and
/// builds a card only once its picture is in memory (or known missing), so no step waits on a file. One read per path;
/// a read never finished is never waited for. Forgotten when the picker's warm-up is done; nothing is unloaded.
/// </summary>
public sealed class DivuvoWarmReads
{
    private readonly Dictionary<string, Task<bool>> _asked = new(32, StringComparer.Ordinal);
    private readonly Func<string, Task<bool>> _begin;

    /// <param name="begin">Starts reading a picture resource off the main thread; its task is true when the picture
    /// exists. By default the file is read and decoded on a worker.</param>
    public DivuvoWarmReads(Func<string, Task<bool>>? begin = null)
    {
        _begin = begin ?? (static path => BackgroundWork.Run(() => DivuvoShipPicture.ReadPixels(path) is not null));
    }

    /// <summary>Reads started so far.</summary>
    public int Asked => _asked.Count;

    /// <summary>Starts reading <paramref name="path"/> once; an empty path or one already asked is ignored.</summary>
    public void Ask(string? path)
    {
        if (string.IsNullOrEmpty(path) || _asked.ContainsKey(path))
        {
            return;
        }

        _asked[path] = _begin(path);
    }

    /// <summary>True for an empty path and for one never asked; else whether its read finished.</summary>
    public bool Ready(string? path) =>
        string.IsNullOrEmpty(path) || !_asked.TryGetValue(path, out Task<bool>? read) || read.IsCompleted;

    /// <summary>The preferred picture is in memory, or it does not exist and the fallback's read finished (a
    /// preferred picture with no fallback counts once its read finished, found or not).</summary>
    public bool ReadyFirst(string? preferred, string? fallback)
    {
        if (string.IsNullOrEmpty(preferred))
        {
            Ask(fallback);
            return Ready(fallback);
        }

        Ask(preferred);
        Task<bool> read = _asked[preferred];
        if (!read.IsCompleted)
        {
            return false;
        }

        if ((read.IsCompletedSuccessfully && read.Result) || string.IsNullOrEmpty(fallback))
        {
            return true;
        }

        Ask(fallback);
        return Ready(fallback);
    }

    /// <summary>Forgets every read (nothing is unloaded).</summary>
    public void Clear() => _asked.Clear();
}
