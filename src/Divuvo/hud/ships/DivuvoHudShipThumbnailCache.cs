using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Ships;

/// <summary>The ships page's pictures: loaded one at a time (the visible cards first, then the candidate), kept in a
/// cache no larger than the fleet and evicted least recently used first, with a failure set so a broken thumbnail is
/// never asked for twice. Until a ship's picture is cached the page shows its fallback.</summary>
public sealed class DivuvoHudShipThumbnailCache(int capacity)
{
    private readonly Dictionary<string, (UiSprite Picture, LinkedListNode<string> Node)> _cache = new(StringComparer.Ordinal);
    private readonly LinkedList<string> _recency = new();
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    public int Capacity { get; } = Math.Max(1, capacity);

    public int CachedCount => _cache.Count;

    public int LruCount => _recency.Count;

    public bool WithinLimit => _cache.Count <= Capacity && _recency.Count == _cache.Count;

    public int LoadCount { get; private set; }

    public bool Needs(string stableId) => !_cache.ContainsKey(stableId) && !_failed.Contains(stableId);

    /// <summary>The cached picture (touched as most recent), or none.</summary>
    public UiSprite? Get(string stableId)
    {
        if (!_cache.TryGetValue(stableId, out var hit))
        {
            return null;
        }

        if (!ReferenceEquals(_recency.Last, hit.Node))
        {
            _recency.Remove(hit.Node);
            _recency.AddLast(hit.Node);
        }

        return hit.Picture;
    }

    /// <summary>Loads one picture through the source; a failure is remembered and never retried.</summary>
    public void Load(string stableId, IDivuvoHudThumbnailSource source)
    {
        if (!Needs(stableId))
        {
            return;
        }

        LoadCount++;
        UiSprite? picture;
        try
        {
            picture = source.Load(stableId);
        }
        catch (Exception exception)
        {
            Engine.Logging.Log.Error("DIVUVO_HUD_THUMBNAIL_FAILED ship=" + stableId + " error=" + exception.GetType().Name);
            picture = null;
        }

        if (picture is null)
        {
            _failed.Add(stableId);
            return;
        }

        while (_cache.Count >= Capacity && _recency.First is { } oldest)
        {
            Release(oldest.Value);
        }

        _cache[stableId] = (picture, _recency.AddLast(stableId));
    }

    /// <summary>Forgets ships no longer in the catalogue: their pictures and their failures.</summary>
    public void Prune(Func<string, bool> stillListed)
    {
        _failed.RemoveWhere(id => !stillListed(id));
        var gone = new List<string>();
        foreach (string id in _cache.Keys)
        {
            if (!stillListed(id))
            {
                gone.Add(id);
            }
        }

        foreach (string id in gone)
        {
            Release(id);
        }
    }

    public void Clear()
    {
        foreach (string id in _cache.Keys.ToArray())
        {
            Release(id);
        }

        _failed.Clear();
    }

    private void Release(string stableId)
    {
        if (_cache.Remove(stableId, out var entry))
        {
            _recency.Remove(entry.Node);
            entry.Picture.Texture.Dispose();
        }
    }
}
