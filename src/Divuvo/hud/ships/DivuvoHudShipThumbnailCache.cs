using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Ships;

/// <summary>The ships page's pictures: a cache no larger than the fleet, evicted least recently used first, each
/// picture holding the shared store's lease on its texture, and a failure set so a broken thumbnail is not asked for
/// again while its ship stays listed. Until a ship's picture is cached the page shows its fallback.</summary>
public sealed class DivuvoHudShipThumbnailCache(int capacity)
{
    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private readonly LinkedList<string> _recency = new();
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly List<string> _releaseIds = [];

    public int Capacity { get; } = Math.Max(1, capacity);

    public int CachedCount => _cache.Count;

    public int LruCount => _recency.Count;

    public bool WithinLimit => _cache.Count <= Capacity && _recency.Count == _cache.Count;

    /// <summary>Neither cached nor failed.</summary>
    public bool Needs(string stableId) => !_cache.ContainsKey(stableId) && !_failed.Contains(stableId);

    public bool Failed(string stableId) => _failed.Contains(stableId);

    /// <summary>The cached picture, touched as the most recent; none on a miss.</summary>
    public UiSprite? Get(string stableId)
    {
        if (!_cache.TryGetValue(stableId, out Entry? hit))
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

    /// <summary>Keeps <paramref name="picture"/> and the lease on its texture as the most recent entry, after making
    /// room by releasing the least recently used ones.</summary>
    public void Store(string stableId, UiSprite picture, IDisposable lease)
    {
        Release(stableId);
        while (_cache.Count >= Capacity)
        {
            if (_recency.First is not { } oldest)
            {
                throw new InvalidOperationException("Ship thumbnail cache recency index is inconsistent");
            }

            Release(oldest.Value);
        }

        _cache[stableId] = new Entry(picture, lease, _recency.AddLast(stableId));
    }

    public void Fail(string stableId) => _failed.Add(stableId);

    /// <summary>Forgets ships no longer listed: their pictures (leases given back at once) and their failures.</summary>
    public void Prune(Func<string, bool> stillListed)
    {
        _failed.RemoveWhere(id => !stillListed(id));
        _releaseIds.Clear();
        foreach (string id in _cache.Keys)
        {
            if (!stillListed(id))
            {
                _releaseIds.Add(id);
            }
        }

        foreach (string id in _releaseIds)
        {
            Release(id);
        }

        _releaseIds.Clear();
    }

    /// <summary>Every picture released and every lease given back.</summary>
    public void Clear()
    {
        _releaseIds.Clear();
        _releaseIds.AddRange(_cache.Keys);
        foreach (string id in _releaseIds)
        {
            Release(id);
        }

        _releaseIds.Clear();
        _failed.Clear();
    }

    private void Release(string stableId)
    {
        if (_cache.Remove(stableId, out Entry? entry))
        {
            _recency.Remove(entry.Node);
            entry.Lease.Dispose();
        }
    }

    /// <summary>A cached picture: it spans the leased texture, which the store owns.</summary>
    private sealed record Entry(UiSprite Picture, IDisposable Lease, LinkedListNode<string> Node);
}
