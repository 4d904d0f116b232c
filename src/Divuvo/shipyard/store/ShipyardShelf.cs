using System.Diagnostics;
using Divuvo.Engine.Logging;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.Store;

/// <summary>The player's saved ships: an index ("shelf.json") of numbered places, each with its ship file
/// "ship-N.json" and snapshot "ship-N.png"; and the ships kept aside ("draft-newer-N.json") until a version that
/// can open them takes them back.</summary>
public sealed partial class ShipyardShelf
{
    public const string IndexFile = "shelf.json";
    public const int IndexVersion = 1;
    public const int MaxShips = 99;
    /// <summary>A worker picture not done after this long is waited for.</summary>
    public const double OverdueSeconds = 2;

    private readonly ShipyardStore _store;
    private readonly Func<ShipyardGrid, Func<(byte[] Rgba, int W, int H)?>> _picture;
    private readonly Func<long> _now;
    private readonly List<Item> _items = [];
    private readonly List<Job> _jobs = [];
    private readonly Dictionary<int, int> _latestJob = [];
    private string? _loadedFolder;
    private List<Aside>? _asides;
    private DateTime _asidesStamp;
    private bool _takingBack;
    private bool _indexStale;
    private bool _indexHeld;
    private long _indexTriedAt;
    private int _hidden;

    public ShipyardShelf(ShipyardStore store, Func<ShipyardGrid, (byte[] Rgba, int W, int H)?>? picture = null, Func<long>? now = null)
    {
        _store = store;
        _picture = picture is null ? ShipyardPicture.PrepareSnapshot : grid => () => picture(grid);
        _now = now ?? (() => DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    }

    public event Action? Changed;

    public IReadOnlyList<Item> Items
    {
        get
        {
            EnsureLoaded();
            return _items;
        }
    }

    public int Count => Items.Count;

    /// <summary>The dock shows saved ships in a row; a write saves the settings and raises Changed.</summary>
    public bool InRow
    {
        get => _store.Settings.InRow;
        set
        {
            _store.Settings.InRow = value;
            _store.SaveSettings();
            RaiseChanged();
        }
    }

    public string ShipPath(int n) => Path.Combine(_store.Folder, "ship-" + ShipyardStore.Number(n) + ".json");

    public string SnapshotPath(int n) => Path.Combine(_store.Folder, "ship-" + ShipyardStore.Number(n) + ".png");

    /// <summary>Where a damaged file of place n is kept: a name the shelf never lists as a ship of its own.</summary>
    public static string AsideStem(int n) => "shelf-ship-" + ShipyardStore.Number(n);

    public Item? Find(int n) => Items.FirstOrDefault(i => i.Number == n);

    /// <summary>Why item n cannot open, as a text key.</summary>
    public string Why(int n) => Find(n)?.State == ShipyardLoad.Newer ? "shipyard_ship_newer" : "shipyard_ship_unreadable";

    /// <summary>Loads ship n into the grid; false (with the item's state recording why, and the grid unchanged) for
    /// n ≤ 0, a missing item, or a missing, unreadable or newer file. A damaged file is moved aside as it is, to
    /// "shelf-ship-N-unreadable-K.json" (K the first free number), so that deleting the place that will not open, or a
    /// ship saved there later, never takes the player's bytes with it.</summary>
    public bool Load(int n, ShipyardGrid grid, out ShipyardSpot spot)
    {
        spot = default;
        if (n <= 0 || Find(n) is not { } item)
        {
            return false;
        }

        var state = _store.ReadShip(ShipPath(n), grid, out spot, AsideStem(n), onlyDamaged: true);
        // Once kept aside the file is gone from the place, which still cannot open for the same reason.
        item.State = state == ShipyardLoad.Missing && item.State == ShipyardLoad.Unreadable ? item.State : state;
        return item.State == ShipyardLoad.Opened;
    }

    /// <summary>Saves the grid at place n (a new place at the lowest free number when n &lt; 1 or there is no item n;
    /// fresh resets the place's name, time, launches and sunk records), writes the ship file, the picture (on a
    /// worker when <paramref name="snapshotLater"/>) and the index; returns the place.</summary>
    public int Save(ShipyardGrid grid, int n, bool fresh, ShipyardSpot spot, bool snapshotLater)
    {
        EnsureLoaded();
        var item = n >= 1 ? Find(n) : null;
        if (item is null && _items.Count >= MaxShips)
        {
            throw new InvalidOperationException("The shelf holds " + MaxShips + " ships, the most it keeps");
        }

        // The ship file first: a save that fails leaves the shelf and its index as they were, with no place that
        // has no ship behind it.
        int number = item?.Number ?? LowestFree();
        _store.SaveShip(ShipPath(number), grid, spot);
        if (item is null)
        {
            item = new Item { Number = number, Created = _now() };
            _items.Add(item);
            _items.Sort((a, b) => a.Number.CompareTo(b.Number));
        }
        else if (fresh)
        {
            item.Custom = null;
            item.Created = _now();
            item.Launches = 0;
            item.Sunk = -1;
            item.SunkBefore = -1;
        }

        item.State = ShipyardLoad.Opened;
        if (snapshotLater)
        {
            StartSnapshot(item.Number, grid.Clone());
        }
        else
        {
            try
            {
                WriteSnapshot(item.Number, grid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Shipyard: the ship's snapshot could not be written (" + e.GetType().Name + ": " + e.Message + ")");
            }
        }

        WriteIndex();
        RaiseChanged();
        return item.Number;
    }

    /// <summary>Writes ship n's file when the place exists and opened without trouble.</summary>
    public void SaveCells(int n, ShipyardGrid grid, ShipyardSpot spot)
    {
        if (Find(n) is { State: ShipyardLoad.Opened })
        {
            _store.SaveShip(ShipPath(n), grid, spot);
        }
    }

    /// <summary>The lowest shelf number no ship holds: where the next new ship goes.</summary>
    public int LowestFree()
    {
        EnsureLoaded();
        for (int n = 1; ; n++)
        {
            if (_items.All(i => i.Number != n) && !File.Exists(ShipPath(n)) && !File.Exists(ShipyardFiles.TempOf(ShipPath(n))))
            {
                return n;
            }
        }
    }

    public void Delete(int n)
    {
        if (Find(n) is not { } item)
        {
            return;
        }

        _items.Remove(item);
        DropJobs(n);
        foreach (string p in new[] { ShipPath(n), SnapshotPath(n) })
        {
            ShipyardFiles.TryDelete(p);
            ShipyardFiles.TryDelete(ShipyardFiles.TempOf(p));
        }

        WriteIndex();
        RaiseChanged();
    }

    public void Rename(int n, string? text)
    {
        if (Find(n) is not { } item)
        {
            return;
        }

        string name = ShipyardNames.Clean(text);
        item.Custom = name.Length == 0 ? null : name;
        WriteIndex();
        RaiseChanged();
    }

    public void CountLaunch(int n)
    {
        if (Find(n) is not { } item)
        {
            return;
        }

        item.Launches++;
        WriteIndex();
        RaiseChanged();
    }

    /// <summary>Stores how long ship n lasted; returns the time it had before (-1 when none or no such ship).</summary>
    public float RecordSunk(int n, float seconds)
    {
        if (Find(n) is not { } item)
        {
            return -1;
        }

        float before = item.Sunk;
        item.SunkBefore = before;
        item.Sunk = seconds;
        WriteIndex();
        RaiseChanged();
        return before;
    }

    public void RaiseChanged()
    {
        try
        {
            Changed?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("Shipyard: a shelf listener failed (" + e.GetType().Name + ": " + e.Message + ")");
        }
    }

    /// <summary>Ship files the shelf has but cannot show, past the most it keeps (counted when the shelf is read).</summary>
    public int Hidden
    {
        get
        {
            EnsureLoaded();
            return _hidden;
        }
    }

    /// <summary>The index could not be written and waits to be written again.</summary>
    public bool IndexPending => _indexStale;

    /// <summary>Writes the index when an earlier write of it failed; throws when it fails again.</summary>
    public void FlushIndex()
    {
        if (_indexStale)
        {
            WriteIndexNow();
        }
    }

    private void EnsureLoaded()
    {
        string folder = _store.Folder;
        if (_loadedFolder == folder)
        {
            return;
        }

        _loadedFolder = folder;
        _items.Clear();
        _hidden = 0;
        _indexStale = false;
        _indexHeld = false;
        List<Item> listed = ReadIndex(folder);
        var byNumber = new Dictionary<int, Item>();
        foreach (var item in listed)
        {
            byNumber[item.Number] = item;
        }

        // Ship files the index lost (a crash between the ship and the index, an index that could not be read) come
        // back as places of their own, named as their files name them.
        var found = new List<int>();
        var ignored = new List<string>();
        foreach (string f in ShipFiles(folder))
        {
            string mid = Path.GetFileNameWithoutExtension(f)["ship-".Length..];
            if (!int.TryParse(mid, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
                || n < 1 || n > ShipyardShelfIndex.MaxNumber || ShipyardStore.Number(n) != mid)
            {
                // "ship-007.json" is not the file of place 7: its place would open, and delete, another file.
                ignored.Add(Path.GetFileName(f));
                continue;
            }

            if (!byNumber.ContainsKey(n))
            {
                found.Add(n);
            }
        }

        if (ignored.Count > 0)
        {
            ignored.Sort(StringComparer.Ordinal);
            Log.Warning("Shipyard: ignored " + ignored.Count + " file(s) the shelf does not name its ships by: " + string.Join(", ", ignored.Take(5))
                + (ignored.Count > 5 ? ", ..." : ""));
        }

        // The most the shelf keeps, the same ones every time: those the index knows, then the lowest numbers.
        found.Sort();
        foreach (var item in listed)
        {
            if (_items.Count < MaxShips)
            {
                _items.Add(item);
            }
        }

        foreach (int n in found)
        {
            if (_items.Count >= MaxShips)
            {
                break;
            }

            string path = ShipPath(n);
            _items.Add(new Item { Number = n, Custom = NameIn(path), Created = CreatedOf(path) });
        }

        _hidden = listed.Count + found.Count - _items.Count;
        _items.Sort((a, b) => a.Number.CompareTo(b.Number));
        if (_hidden > 0)
        {
            Log.Warning("DIVUVO_SHIPYARD_SHELF_FULL shown=" + _items.Count + " hidden=" + _hidden + " most=" + MaxShips + " folder=" + folder);
        }
    }

    private static IEnumerable<string> ShipFiles(string folder)
    {
        try
        {
            return Directory.Exists(folder) ? Directory.GetFiles(folder, "ship-*.json") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Shipyard: the ship files could not be listed (" + e.GetType().Name + ": " + e.Message + ")");
            return [];
        }
    }

    /// <summary>The index's places; an index that cannot be read whole, or that a newer version wrote, is moved aside
    /// as it is (so nothing the player had is written over) and what could be read of it is kept.</summary>
    private List<Item> ReadIndex(string folder)
    {
        string path = Path.Combine(folder, IndexFile);
        ShipyardShelfIndex.Content content;
        try
        {
            if (ShipyardFiles.ReadBounded(path, ShipyardShelfIndex.MaxBytes) is not { } bytes)
            {
                return [];
            }

            content = ShipyardShelfIndex.Read(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            content = new ShipyardShelfIndex.Content(0, [], e.Message);
        }

        bool newer = content.Version > IndexVersion;
        if (content.Damage is null && !newer)
        {
            return content.Items;
        }

        string why = newer ? "written by a newer version (" + content.Version + ")" : content.Damage!;
        string stem = newer ? "shelf-newer" : "shelf-unreadable";
        string kept;
        try
        {
            kept = ShipyardFiles.FreeNumbered(folder, stem, ".json");
            if (Directory.Exists(path))
            {
                Directory.Move(path, kept);
            }
            else
            {
                File.Move(path, kept);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept where it is: the index is not written this time, so it is never written over.
            _indexHeld = true;
            Log.Warning("Shipyard: refused " + IndexFile + ": " + why + "; it could not be moved aside (" + e.GetType().Name + ": " + e.Message
                + ") and is left as it is; the shelf is read from its ship files");
            return content.Items;
        }

        Log.Warning("Shipyard: refused " + IndexFile + ": " + why + "; kept as " + Path.GetFileName(kept) + "; " + content.Items.Count
            + " place(s) read from it, the rest from the ship files");
        return content.Items;
    }

    /// <summary>The name a ship file gives its ship, from the file's head; none when it gives none.</summary>
    private static string? NameIn(string path)
    {
        try
        {
            using var handle = ShipyardFileOpen.OpenRegular(path);
            if (handle is null)
            {
                return null;
            }

            byte[] head = new byte[ShipyardShipFile.NameHeadBytes];
            int got = 0;
            while (got < head.Length && RandomAccess.Read(handle, head.AsSpan(got), got) is var n and > 0)
            {
                got += n;
            }

            string? name = ShipyardShipFile.PeekName(head.AsSpan(0, got));
            return string.IsNullOrWhiteSpace(name) ? null : ShipyardNames.Card(name);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static long CreatedOf(string path)
    {
        try
        {
            return new DateTimeOffset(File.GetLastWriteTimeUtc(path)).ToUnixTimeSeconds();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 0;
        }
    }

    /// <summary>Writes the index; a failure is logged and the index written again later (by the next change, the
    /// yard's frames or <see cref="FlushIndex"/>): the ship files are already safe, and a shelf read again finds
    /// every one of them.</summary>
    private void WriteIndex()
    {
        try
        {
            WriteIndexNow();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Shipyard: the shelf's index could not be written (" + e.GetType().Name + ": " + e.Message + "); it is tried again");
        }
    }

    private void WriteIndexNow()
    {
        if (_indexHeld)
        {
            _indexStale = false;
            return;
        }

        _indexStale = true;
        _indexTriedAt = Stopwatch.GetTimestamp();
        ShipyardFiles.WriteAtomic(Path.Combine(_store.Folder, IndexFile), ShipyardShelfIndex.Write(_items, IndexVersion));
        _indexStale = false;
    }

    /// <summary>Once a frame: an index that could not be written is tried again every few seconds.</summary>
    private void RetryIndex()
    {
        if (_indexStale && Stopwatch.GetElapsedTime(_indexTriedAt).TotalSeconds >= IndexRetrySeconds)
        {
            WriteIndex();
        }
    }

    /// <summary>How long a failed index write waits before it is tried again.</summary>
    public const double IndexRetrySeconds = 2;
}
