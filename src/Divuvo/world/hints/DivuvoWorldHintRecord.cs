using Divuvo.Engine.Storage;

namespace Divuvo.World.Hints;

/// <summary>
/// What the player has seen and done of the world hints, kept in the stored preferences: each hint's state, the worlds
/// visited, and the deeds done per world. Every key is mirrored in memory; without a store (tests, benchmarks) the
/// record lives in memory only.
/// </summary>
public static class DivuvoWorldHintRecord
{
    public enum State
    {
        Waiting = 0,
        Shown = 1,
        NotNeeded = 2,
    }

    private static readonly Dictionary<string, int> s_cache = new(StringComparer.Ordinal);

    // PERF: the hints are asked about every frame, so each key is built once and looked up after that.
    private static readonly Dictionary<string, string> s_hintKeys = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string World, DivuvoWorldHintDeed Deed, string? Key), string> s_doneKeys = new();

    /// <summary>The stored preferences the record reads and writes, or null to keep it in memory.</summary>
    public static Preferences? Store { get; set; }

    public static bool Persisted => Store is not null;

    public static string HintKey(string hintId)
    {
        lock (s_cache)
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
        lock (s_cache)
        {
            if (!s_doneKeys.TryGetValue((worldId, deed, button), out string? name))
            {
                name = "Divuvo.WorldHints.Done." + worldId + "." + deed + (deed == DivuvoWorldHintDeed.WorldButton ? "." + key : "");
                s_doneKeys[(worldId, deed, button)] = name;
            }
            return name;
        }
    }

    public static State Of(DivuvoWorldHint hint) => (State)Read(HintKey(hint.Id));

    public static void Set(DivuvoWorldHint hint, State state) => Write(HintKey(hint.Id), (int)state);

    public static bool Visited(string worldId) => Read(VisitedKey(worldId)) != 0;

    public static void SetVisited(string worldId) => Write(VisitedKey(worldId), 1);

    public static bool Done(string worldId, DivuvoWorldHintDeed deed, string? key) => deed != DivuvoWorldHintDeed.None && Read(DoneKey(worldId, deed, key)) != 0;

    /// <summary>Records a deed; true when it was not recorded before.</summary>
    public static bool SetDone(string? worldId, DivuvoWorldHintDeed deed, string? key)
    {
        if (deed == DivuvoWorldHintDeed.None || string.IsNullOrEmpty(worldId) || Done(worldId, deed, key))
        {
            return false;
        }
        Write(DoneKey(worldId, deed, key), 1);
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
    public static void Forget()
    {
        if (Store is { } store)
        {
            foreach (string key in AllKeys())
            {
                store.DeleteKey(key);
            }
            store.Save();
        }
        lock (s_cache)
        {
            s_cache.Clear();
        }
    }

    public static int Read(string name)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name, out int value))
            {
                return value;
            }
            value = Store?.GetInt(name, 0) ?? 0;
            s_cache[name] = value;
            return value;
        }
    }

    public static void Write(string name, int value)
    {
        lock (s_cache)
        {
            s_cache[name] = value;
        }
        if (Store is { } store)
        {
            store.SetInt(name, value);
            store.Save();
        }
    }
}
