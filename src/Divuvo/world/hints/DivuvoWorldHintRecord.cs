using Divuvo.Engine.Storage;

namespace Divuvo.World.Hints;

/// <summary>
/// What the player has seen and done of the world hints, kept in the stored preferences: each hint's state, the worlds
/// visited, and the deeds done per world. Every key is mirrored in memory; without a store (a headless host, benchmarks)
/// the record lives in memory only. Each host owns its record, so one host's hints never leak into another's.
/// </summary>
public sealed class DivuvoWorldHintRecord
{
    public enum State
    {
        Waiting = 0,
        Shown = 1,
        NotNeeded = 2,
    }

    private readonly Dictionary<string, int> _cache = new(StringComparer.Ordinal);

    // PERF: the hints are asked about every frame, so each key is built once and looked up after that. The keys are
    // the same for every record, so they are shared.
    private static readonly Dictionary<string, string> s_hintKeys = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string World, DivuvoWorldHintDeed Deed, string? Key), string> s_doneKeys = new();

    /// <param name="store">The stored preferences the record reads and writes, or null to keep it in memory.</param>
    public DivuvoWorldHintRecord(Preferences? store)
    {
        Store = store;
    }

    public Preferences? Store { get; }

    public bool Persisted => Store is not null;

    public static string HintKey(string hintId)
    {
        lock (s_hintKeys)
        {
            if (!s_hintKeys.TryGetValue(hintId, out string? key))
            {
                key = "Divuvo.WorldHints.Hint." + hintId;
                s_hintKeys[hintId] = key;
            }
            return key;
        }
    }

    public static string VisitedKey(string worldId) => "Divuvo.WorldHints.Visited." + worldId;

    public static string DoneKey(string worldId, DivuvoWorldHintDeed deed, string? key)
    {
        // Only the world button's deed is told apart by its key.
        string? button = deed == DivuvoWorldHintDeed.WorldButton ? key : null;
        lock (s_doneKeys)
        {
            if (!s_doneKeys.TryGetValue((worldId, deed, button), out string? name))
            {
                name = "Divuvo.WorldHints.Done." + worldId + "." + deed + (deed == DivuvoWorldHintDeed.WorldButton ? "." + key : "");
                s_doneKeys[(worldId, deed, button)] = name;
            }
            return name;
        }
    }

    public State Of(DivuvoWorldHint hint) => (State)Read(HintKey(hint.Id));

    public void Set(DivuvoWorldHint hint, State state) => Write(HintKey(hint.Id), (int)state);

    public bool Visited(string worldId) => Read(VisitedKey(worldId)) != 0;

    public void SetVisited(string worldId) => Write(VisitedKey(worldId), 1);

    public bool Done(string worldId, DivuvoWorldHintDeed deed, string? doneKey) => deed != DivuvoWorldHintDeed.None && Read(DoneKey(worldId, deed, doneKey)) != 0;

    /// <summary>Records a deed; true when it was not recorded before.</summary>
    public bool SetDone(string? worldId, DivuvoWorldHintDeed deed, string? doneKey)
    {
        if (deed == DivuvoWorldHintDeed.None || string.IsNullOrEmpty(worldId) || Done(worldId, deed, doneKey))
        {
            return false;
        }
        Write(DoneKey(worldId, deed, doneKey), 1);
        return true;
    }

    /// <summary>Every key of the table's hints: each hint's key and its deed's, then each world's visited key.</summary>
    public static IEnumerable<string> AllKeys()
    {
        var worlds = new List<string>();
        foreach (DivuvoWorldHint hint in DivuvoWorldHints.All)
        {
            yield return HintKey(hint.Id);
            if (hint.Done != DivuvoWorldHintDeed.None)
            {
                yield return DoneKey(hint.WorldId, hint.Done, hint.DoneKey);
            }
            if (!worlds.Contains(hint.WorldId))
            {
                worlds.Add(hint.WorldId);
            }
        }
        foreach (string world in worlds)
        {
            yield return VisitedKey(world);
        }
    }

    /// <summary>Deletes every stored key of the table and empties the memory.</summary>
    public void Forget()
    {
        if (Store is { } store)
        {
            foreach (string key in AllKeys())
            {
                store.DeleteKey(key);
            }
            store.Save();
        }
        lock (_cache)
        {
            _cache.Clear();
        }
    }

    public int Read(string name)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(name, out int value))
            {
                return value;
            }
            value = Store?.GetInt(name, 0) ?? 0;
            _cache[name] = value;
            return value;
        }
    }

    public void Write(string name, int value)
    {
        lock (_cache)
        {
            _cache[name] = value;
        }
        if (Store is { } store)
        {
            store.SetInt(name, value);
            store.Save();
        }
    }
}
