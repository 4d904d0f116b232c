using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.Draw.Drawn;

// A drawn hull's picture is the costliest thing the yard paints (a 60 m hull is about 1000 × 300 pixels, tens of
// milliseconds): made in one call on the main thread it takes a whole frame or more. Painting it ahead on a worker lets
// the caller go on with its frames and keep the finished picture when it is there. The worker only paints; it never
// touches the caches, which stay main-thread only.
public static partial class ShipyardDrawn
{
    /// <summary>Starts painting, on a worker, the pictures of those drawn hull ids that are not kept yet; none when there
    /// is nothing to paint. Ids that are not hulls (parts, banners) are left to <see cref="Sprite"/>.</summary>
    public static PaintingAhead? PaintAhead(IEnumerable<string?> ids)
    {
        var todo = new List<(string Id, Hull Hull)>();
        foreach (string? id in ids)
        {
            if (!Is(id) || Sprites.ContainsKey(CacheKey(id!)) || todo.Exists(t => t.Id == id) || ParseHull(id) is not { } hull)
            {
                continue;
            }

            todo.Add((id!, hull));
        }

        return todo.Count == 0 ? null : new PaintingAhead(todo);
    }

    /// <summary>Hull pictures being painted on a worker.</summary>
    public sealed class PaintingAhead
    {
        private readonly List<(string Id, Hull Hull)> _todo;
        private readonly Task<ShipyardSprite[]> _task;

        internal PaintingAhead(List<(string Id, Hull Hull)> todo)
        {
            _todo = todo;
            _task = Task.Run(() => todo.ConvertAll(t => MakeHull(t.Id, t.Hull, true)).ToArray());
        }

        public bool Done => _task.IsCompleted;

        /// <summary>Waits at most <paramref name="ms"/> milliseconds for the painting; true when it is done.</summary>
        public bool Wait(int ms)
        {
            try
            {
                return _task.Wait(ms);
            }
            catch (AggregateException)
            {
                return true;
            }
        }

        /// <summary>Keeps the finished pictures (main thread). A picture kept meanwhile by a call of its own is left as it
        /// is; a worker that failed keeps nothing, and the pictures are painted on first use as before.</summary>
        public void Keep()
        {
            if (!_task.IsCompletedSuccessfully)
            {
                if (_task.IsFaulted)
                {
                    Divuvo.Engine.Logging.Log.Warning("Shipyard: a hull picture could not be painted ahead (" + _task.Exception!.GetBaseException().Message + ")");
                }

                return;
            }

            ShipyardSprite[] sprites = _task.Result;
            for (int i = 0; i < sprites.Length; i++)
            {
                string key = CacheKey(_todo[i].Id);
                if (!Sprites.ContainsKey(key))
                {
                    ShipyardDrawn.Keep(key, sprites[i]);
                }
            }
        }
    }
}
