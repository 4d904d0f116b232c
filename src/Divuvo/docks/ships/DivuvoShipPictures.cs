using Divuvo.Engine.Core;
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;

namespace Divuvo.Docks;

/// <summary>
/// The ship pictures the docks and the rent stage hold, shared per resource path and counted across every owner: one
/// read per path while anyone holds it, and the texture goes only when the last owner gives it back. A picture given
/// back is matched by reference, so a stale picture of a path read again can never release the new one.
/// <para>The dock's cards ask for their thumbnails without waiting (<see cref="AcquireAsync"/>): the file is read and
/// decoded on a worker, and <see cref="Pump"/> (once a frame, main thread) hands each finished picture to the graphics
/// card and to every card that asked for it, as a lease. While any read is still out, a picture nobody holds any more
/// is kept (parked) and freed once none is, so a dock opened again meanwhile takes it back instead of reading it
/// again.</para>
/// </summary>
public sealed class DivuvoShipPictures
{
    private readonly Dictionary<string, Held> _held = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Load> _loads = new(StringComparer.Ordinal);
    private readonly List<string> _scratch = [];
    private readonly Func<string, DivuvoShipPicture?> _read;
    private readonly Func<string, Task<DivuvoShipPicturePixels?>> _begin;
    private readonly Func<DivuvoShipPicturePixels, string, DivuvoShipPicture> _upload;

    public DivuvoShipPictures(Func<string, DivuvoShipPicture?>? read = null, Func<string, Task<DivuvoShipPicturePixels?>>? begin = null,
        Func<DivuvoShipPicturePixels, string, DivuvoShipPicture>? upload = null)
    {
        _read = read ?? DivuvoShipPicture.Read;
        // The worker packs the pixels too: a thumbnail the dock asked for ahead may wait long for its first draw.
        _begin = begin ?? (static path => BackgroundWork.Run(() => DivuvoShipPicture.ReadPixels(path)?.Packed()));
        _upload = upload ?? DivuvoShipPicture.Upload;
    }

    /// <summary>Pictures read so far, waited for or not (a path held without pause is read once).</summary>
    public int Reads { get; private set; }

    /// <summary>Reads started without waiting and not yet handed out.</summary>
    public int LoadsInFlight => _loads.Count;

    /// <summary>Owners holding the picture of <paramref name="path"/> now (takes and live leases).</summary>
    public int Users(string path) => _held.TryGetValue(path, out Held? held) ? held.Users : 0;

    /// <summary>The picture of <paramref name="path"/> is in memory (held, or parked until no read is out).</summary>
    public bool InMemory(string path) => _held.ContainsKey(path);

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

    /// <summary>Gives one hold of <paramref name="picture"/> back; the last one frees its texture (once no read is
    /// out).</summary>
    public void Give(string path, DivuvoShipPicture? picture)
    {
        if (picture is null || string.IsNullOrEmpty(path))
        {
            return;
        }

        if (!_held.TryGetValue(path, out Held? held) || !ReferenceEquals(held.Picture, picture) || held.Users < 1)
        {
            Log.Error("Ship thumbnail lease registry received an unbalanced release: " + path);
            return;
        }

        held.Users--;
        if (held.Users > 0 || _loads.Count > 0)
        {
            return;
        }

        _held.Remove(path);
        picture.Sprite.Texture.Dispose();
    }

    /// <summary>Asks for the thumbnail of <paramref name="path"/> without waiting. <paramref name="completion"/> is
    /// called exactly once: with a lease, with the error (a missing picture, or one not 256 × 128), or, for a request
    /// withdrawn meanwhile, invalidated. When the picture is already in memory it is called before this returns.
    /// A read that cannot start throws, and nothing is registered.</summary>
    public PendingLease AcquireAsync(string path, Action<Completion> completion, string? shipId = null)
    {
        ArgumentNullException.ThrowIfNull(completion);
        ArgumentException.ThrowIfNullOrEmpty(path);
        var pending = new PendingLease(completion);
        if (_held.TryGetValue(path, out Held? held))
        {
            held.Users++;
            Deliver(pending, new Completion(new TextureLease(this, path, held.Picture), null, false));
            return pending;
        }

        if (_loads.TryGetValue(path, out Load? load))
        {
            load.Waiting.Add(pending);
            return pending;
        }

        Task<DivuvoShipPicturePixels?> task = _begin(path)
            ?? throw new InvalidOperationException("Ship thumbnail read did not start: " + path);
        Reads++;
        _loads[path] = new Load(task, string.IsNullOrEmpty(shipId) ? path : shipId) { Waiting = { pending } };
        return pending;
    }

    /// <summary>The finished reads the game hands to the graphics card in one frame: each is an upload, and several
    /// finishing together would otherwise land in the same frame.</summary>
    public const int HandOversPerFrame = 1;

    /// <summary>Hands the finished reads, at most <paramref name="most"/> of them, to the graphics card and to the
    /// owners waiting for them (main thread, once a frame). Frees the parked pictures once no read is out.</summary>
    public void Pump(int most = int.MaxValue)
    {
        if (_loads.Count == 0)
        {
            return;
        }

        _scratch.Clear();
        foreach (KeyValuePair<string, Load> pair in _loads)
        {
            if (_scratch.Count >= most)
            {
                break;
            }

            if (pair.Value.Task.IsCompleted)
            {
                _scratch.Add(pair.Key);
            }
        }

        foreach (string path in _scratch)
        {
            Load load = _loads[path];
            _loads.Remove(path);
            Finish(path, load);
        }

        _scratch.Clear();
        if (_loads.Count == 0)
        {
            SweepParked();
        }
    }

    private void Finish(string path, Load load)
    {
        DivuvoShipPicturePixels? pixels = load.Task.IsCompletedSuccessfully ? load.Task.Result : null;
        Exception? error = null;
        if (pixels is null)
        {
            error = new InvalidOperationException("Missing picker thumbnail for '" + load.ShipId + "': " + path
                + (load.Task.Exception?.GetBaseException() is { } fault ? " (" + fault.Message + ")" : string.Empty));
        }
        else if (pixels.Width != DivuvoShipCatalog.ThumbnailWidth || pixels.Height != DivuvoShipCatalog.ThumbnailHeight)
        {
            error = new InvalidOperationException("Picker thumbnail dimensions drifted for '" + load.ShipId + "'");
        }

        if (error is not null)
        {
            // The path is forgotten, so a later request reads it again.
            Log.Warning("DIVUVO_DOCK_PICTURE failed " + error.Message);
            foreach (PendingLease pending in load.Waiting)
            {
                Deliver(pending, new Completion(null, error, pending.Invalidated));
            }

            return;
        }

        if (!_held.TryGetValue(path, out Held? held))
        {
            held = new Held(_upload(pixels!, path));
            _held[path] = held;
        }

        // Every waiter is counted before any hears of it, so a lease given back from inside a callback cannot free
        // the picture under the waiters after it.
        foreach (PendingLease pending in load.Waiting)
        {
            if (!pending.Invalidated)
            {
                held.Users++;
            }
        }

        foreach (PendingLease pending in load.Waiting)
        {
            Deliver(pending, pending.Invalidated ? new Completion(null, null, true) : new Completion(new TextureLease(this, path, held.Picture), null, false));
        }
    }

    private static void Deliver(PendingLease pending, Completion completion)
    {
        pending.Finish();
        try
        {
            pending.Callback(completion);
        }
        catch (Exception exception)
        {
            Log.Error("DIVUVO_DOCK_PICTURE callback_failed " + exception);
            if (completion.Lease is { IsClaimed: false } lease)
            {
                lease.Dispose();
            }
        }
    }

    private void SweepParked()
    {
        foreach (KeyValuePair<string, Held> pair in _held)
        {
            if (pair.Value.Users == 0)
            {
                _scratch.Add(pair.Key);
            }
        }

        foreach (string path in _scratch)
        {
            _held[path].Picture.Sprite.Texture.Dispose();
            _held.Remove(path);
        }

        _scratch.Clear();
    }

    /// <summary>What a request for a thumbnail got: a lease, an error, or that it was withdrawn first.</summary>
    public readonly record struct Completion(TextureLease? Lease, Exception? Error, bool Invalidated);

    /// <summary>A request for a thumbnail that waits for its read.</summary>
    public sealed class PendingLease
    {
        internal PendingLease(Action<Completion> callback) => Callback = callback;

        public Action<Completion> Callback { get; }

        /// <summary>The requester withdrew the request before it was answered.</summary>
        public bool Invalidated { get; private set; }

        /// <summary>The request was answered.</summary>
        public bool Finished { get; private set; }

        /// <summary>Withdraws a request still waiting; its callback still comes, invalidated and without a lease.</summary>
        public void Invalidate()
        {
            if (!Finished)
            {
                Invalidated = true;
            }
        }

        internal void Finish() => Finished = true;
    }

    /// <summary>One hold of a thumbnail; disposing gives it back.</summary>
    public sealed class TextureLease : IDisposable
    {
        private DivuvoShipPictures? _owner;

        internal TextureLease(DivuvoShipPictures owner, string path, DivuvoShipPicture picture)
        {
            _owner = owner;
            Path = path;
            Picture = picture;
        }

        public string Path { get; }

        public DivuvoShipPicture Picture { get; }

        /// <summary>The receiver took the lease over and disposes it itself.</summary>
        public bool IsClaimed { get; private set; }

        public bool Disposed => _owner is null;

        public void Claim()
        {
            ObjectDisposedException.ThrowIf(_owner is null, typeof(TextureLease));
            IsClaimed = true;
        }

        public void Dispose()
        {
            if (_owner is not { } owner)
            {
                return;
            }

            _owner = null;
            owner.Give(Path, Picture);
        }
    }

    private sealed class Held(DivuvoShipPicture picture)
    {
        public DivuvoShipPicture Picture { get; } = picture;

        public int Users { get; set; }
    }

    private sealed class Load(Task<DivuvoShipPicturePixels?> task, string shipId)
    {
        public Task<DivuvoShipPicturePixels?> Task { get; } = task;

        /// <summary>The ship whose request started the read; its errors name it.</summary>
        public string ShipId { get; } = shipId;

        public List<PendingLease> Waiting { get; } = [];
    }
}
