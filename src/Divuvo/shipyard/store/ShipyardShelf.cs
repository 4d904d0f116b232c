using System.Text;
using System.Text.Json;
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

    public Item? Find(int n) => Items.FirstOrDefault(i => i.Number == n);

    /// <summary>Why item n cannot open, as a text key.</summary>
    public string Why(int n) => Find(n)?.State == ShipyardLoad.Newer ? "shipyard_ship_newer" : "shipyard_ship_unreadable";

    /// <summary>Loads ship n into the grid; false (with the item's state recording why, and the grid unchanged) for
    /// n ≤ 0, a missing item, or a missing, unreadable or newer file.</summary>
    public bool Load(int n, ShipyardGrid grid, out ShipyardSpot spot)
    {
        spot = default;
        if (n <= 0 || Find(n) is not { } item)
        {
            return false;
        }

        item.State = _store.ReadShip(ShipPath(n), grid, out spot, asideStem: null);
        return item.State == ShipyardLoad.Opened;
    }

    /// <summary>Saves the grid at place n (a new place at the lowest free number when n &lt; 1 or there is no item n;
    /// fresh resets the place's name, time, launches and sunk records), writes the ship file, the picture (on a
    /// worker when <paramref name="snapshotLater"/>) and the index; returns the place.</summary>
    public int Save(ShipyardGrid grid, int n, bool fresh, ShipyardSpot spot, bool snapshotLater)
    {
        EnsureLoaded();
        var item = n >= 1 ? Find(n) : null;
        if (item is null)
        {
            if (_items.Count >= MaxShips)
            {
                throw new InvalidOperationException("The shelf holds " + MaxShips + " ships, the most it keeps");
            }

            item = new Item { Number = LowestFree(), Created = _now() };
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

        _store.SaveShip(ShipPath(item.Number), grid, spot);
        item.State = ShipyardLoad.Opened;
        if (snapshotLater)
        {
            StartSnapshot(item.Number, grid.Clone());
        }
        else
        {
            WriteSnapshot(item.Number, grid);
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

    private int LowestFree()
    {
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

    private void EnsureLoaded()
    {
        string folder = _store.Folder;
        if (_loadedFolder == folder)
        {
            return;
        }

        _loadedFolder = folder;
        _items.Clear();
        string path = Path.Combine(folder, IndexFile);
        try
        {
            if (ShipyardFiles.ReadBounded(path, 256 * 1024) is not { } bytes)
            {
                return;
            }

            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.GetProperty("version").GetInt32() > IndexVersion)
            {
                Log.Warning("Shipyard: " + path + " was written by a newer version; the shelf shows the ship files alone");
            }

            foreach (var e in root.GetProperty("items").EnumerateArray())
            {
                int number = e.GetProperty("number").GetInt32();
                if (number < 1 || number > 10_000 || _items.Any(i => i.Number == number) || _items.Count >= MaxShips)
                {
                    continue;
                }

                _items.Add(new Item
                {
                    Number = number,
                    Custom = e.TryGetProperty("custom", out var c) && c.ValueKind == JsonValueKind.String ? ShipyardNames.Clean(c.GetString()) : null,
                    Created = e.TryGetProperty("created", out var t) && t.TryGetInt64(out long s) ? s : 0,
                    Launches = e.TryGetProperty("launches", out var l) && l.TryGetInt32(out int li) ? Math.Max(0, li) : 0,
                    Sunk = e.TryGetProperty("sunk", out var k) && k.TryGetSingle(out float ks) && float.IsFinite(ks) ? ks : -1,
                    SunkBefore = e.TryGetProperty("sunkBefore", out var kb) && kb.TryGetSingle(out float kbs) && float.IsFinite(kbs) ? kbs : -1,
                });
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or KeyNotFoundException or FormatException or IOException)
        {
            Log.Warning("Shipyard: refused " + IndexFile + ": " + e.Message + "; the shelf is read from its ship files");
        }

        // Ship files the index lost (a crash between the ship and the index) come back as places of their own.
        if (Directory.Exists(folder))
        {
            foreach (string f in Directory.EnumerateFiles(folder, "ship-*.json"))
            {
                string mid = Path.GetFileNameWithoutExtension(f)[5..];
                if (int.TryParse(mid, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
                    && n >= 1 && _items.All(i => i.Number != n) && _items.Count < MaxShips)
                {
                    _items.Add(new Item { Number = n, Created = new DateTimeOffset(File.GetLastWriteTimeUtc(f)).ToUnixTimeSeconds() });
                }
            }
        }

        _items.Sort((a, b) => a.Number.CompareTo(b.Number));
    }

    private void WriteIndex()
    {
        using var buffer = new MemoryStream();
        using (var j = new Utf8JsonWriter(buffer))
        {
            j.WriteStartObject();
            j.WriteNumber("version", IndexVersion);
            j.WriteStartArray("items");
            foreach (var i in _items)
            {
                j.WriteStartObject();
                j.WriteNumber("number", i.Number);
                if (i.Custom is not null)
                {
                    j.WriteString("custom", i.Custom);
                }

                j.WriteNumber("created", i.Created);
                j.WriteNumber("launches", i.Launches);
                j.WriteNumber("sunk", i.Sunk);
                j.WriteNumber("sunkBefore", i.SunkBefore);
                j.WriteEndObject();
            }

            j.WriteEndArray();
            j.WriteEndObject();
        }

        ShipyardFiles.WriteAtomic(Path.Combine(_store.Folder, IndexFile), buffer.ToArray());
    }

}
