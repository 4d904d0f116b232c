using Divuvo.Engine.Logging;

namespace Divuvo.Docks;

/// <summary>
/// The ship pictures the docks and the rent stage hold, shared per resource path and counted across every owner: one
/// read per path while anyone holds it, and the texture goes only when the last owner gives it back. A picture given
/// back is matched by reference, so a stale picture of a path read again can never release the new one.
/// </summary>
public sealed class DivuvoShipPictures
{
    private readonly Dictionary<string, Held> _held = new(StringComparer.Ordinal);
    private readonly Func<string, DivuvoShipPicture?> _read;

    public DivuvoShipPictures(Func<string, DivuvoShipPicture?>? read = null) => _read = read ?? DivuvoShipPicture.Read;

    /// <summary>Pictures read so far (a path held without pause is read once).</summary>
    public int Reads { get; private set; }

    public int Users(string path) => _held.TryGetValue(path, out Held? held) ? held.Users : 0;

    /// <summary>The picture of <paramref name="path"/>, counted for the caller; none when it cannot be read (nothing
    /// is counted then).</summary>
    public DivuvoShipPicture? Take(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        if (_held.TryGetValue(path, out Held? held))
        {
            held.Users++;
            return held.Picture;
        }

        Reads++;
        DivuvoShipPicture? picture = _read(path);
        if (picture is null)
        {
            return null;
        }

        _held[path] = new Held(picture) { Users = 1 };
        return picture;
    }

    /// <summary>Gives one hold of <paramref name="picture"/> back; the last one frees its texture.</summary>
    public void Give(string path, DivuvoShipPicture? picture)
    {
        if (picture is null || string.IsNullOrEmpty(path))
        {
            return;
        }

        if (!_held.TryGetValue(path, out Held? held) || !ReferenceEquals(held.Picture, picture) || held.Users < 1)
        {
            Log.Error("DIVUVO_DOCK_PICTURE unbalanced_give path=" + path);
            return;
        }

        held.Users--;
        if (held.Users > 0)
        {
            return;
        }

        _held.Remove(path);
        picture.Sprite.Texture.Dispose();
    }

    private sealed class Held(DivuvoShipPicture picture)
    {
        public DivuvoShipPicture Picture { get; } = picture;

        public int Users { get; set; }
    }
}
