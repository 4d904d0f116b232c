/*
 * Lists, deletes and takes back the ships kept aside in the store's folder. Asides scans the
 * folder and lets Peek test each file, keeping the result in _asides until the folder's write time
 * moves or a method here clears it. TakeBackAsides walks that list and passes each ship that opens
 * to Save, which gives it a shelf place.
 */
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.Store;

public sealed partial class ShipyardShelf
{
    /// <summary>A ship kept aside: its number, file, name read from the file (may be none) and how it opens.</summary>
    public sealed class Aside
    {
        public int Number;
        public string Path = "";
        public string? Name;
        public ShipyardLoad State;

        public string Title => string.IsNullOrWhiteSpace(Name) ? Divuvo.Localisation.ReferenceUiText.T("shipyard_my_ship") : Name;
    }

    /// <summary>The kept-aside ships ("draft-newer-N.json"), by number; cached while the folder is unchanged.</summary>
    public List<Aside> Asides()
    {
        string folder = _store.Folder;
        if (!Directory.Exists(folder))
        {
            return [];
        }

        // Taken before the scan, so a file added while it runs gives a later time and the next
        // call scans again.
        DateTime stamp = Directory.GetLastWriteTimeUtc(folder);
        if (_asides is null || stamp != _asidesStamp)
        {
            _asides = [];
            foreach (string f in Directory.EnumerateFiles(folder, "draft-newer-*.json"))
            {
                string mid = System.IO.Path.GetFileNameWithoutExtension(f)["draft-newer-".Length..];
                // Only the names the yard writes: "draft-newer-007" would be shown as 7 and deleted as another file.
                if (int.TryParse(mid, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 && ShipyardStore.Number(n) == mid)
                {
                    _asides.Add(Peek(n, f));
                }
            }

            _asides.Sort((a, b) => a.Number.CompareTo(b.Number));
            _asidesStamp = stamp;
        }

        // A copy of the list, so clearing or rebuilding the cache cannot disturb a caller's loop;
        // the Aside objects themselves are shared.
        return [.. _asides];
    }

    /// <summary>
    /// Reads the whole file to learn its state. The name is taken first, so a ship that does not
    /// open can still show one; a file gone since the scan stays Unreadable.
    /// </summary>
    private static Aside Peek(int n, string path)
    {
        var a = new Aside { Number = n, Path = path, State = ShipyardLoad.Unreadable };
        try
        {
            if (ShipyardFiles.ReadBounded(path, ShipyardShipFile.MaxBytes) is { } bytes)
            {
                a.Name = ShipyardShipFile.PeekName(bytes.AsSpan(0, Math.Min(bytes.Length, ShipyardShipFile.NameHeadBytes)));
                a.State = ShipyardShipFile.TryRead(bytes, out _, out _, out _, out bool newer) ? ShipyardLoad.Opened
                    : newer ? ShipyardLoad.Newer : ShipyardLoad.Unreadable;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            a.State = ShipyardLoad.Unreadable;
        }

        return a;
    }

    public void DeleteAside(int k)
    {
        string path = System.IO.Path.Combine(_store.Folder, "draft-newer-" + ShipyardStore.Number(k) + ".json");
        if (!File.Exists(path))
        {
            return;
        }

        ShipyardFiles.TryDelete(path);
        ShipyardFiles.TryDelete(ShipyardFiles.TempOf(path));
        _asides = null;
        RaiseChanged();
    }

    /// <summary>Moves every kept-aside ship that opens now back onto a free shelf place, while the shelf has room.</summary>
    public void TakeBackAsides()
    {
        // Save raises Changed inside the loop, and a listener that calls back here would otherwise
        // start a second pass over the same files.
        if (_takingBack)
        {
            return;
        }

        _takingBack = true;
        bool moved = false;
        try
        {
            foreach (var a in Asides())
            {
                // Count is read afresh for each ship: with 98 on the shelf and two that open, the
                // first makes 99 and the second stays aside, where Save would have thrown.
                if (a.State != ShipyardLoad.Opened || Count >= MaxShips)
                {
                    continue;
                }

                var grid = new ShipyardGrid(84, ShipyardGrid.DefaultHeight);
                if (_store.ReadShip(a.Path, grid, out var spot, asideStem: null) != ShipyardLoad.Opened)
                {
                    continue;
                }

                // Place 0 makes Save choose the lowest free number. The kept file is deleted only
                // after Save returns, so a save that throws leaves it in place.
                int n = Save(grid, 0, fresh: true, spot, snapshotLater: true);
                ShipyardFiles.TryDelete(a.Path);
                Log.Info("DIVUVO_SHIPYARD_ASIDE_BACK " + System.IO.Path.GetFileName(a.Path) + " -> place " + ShipyardStore.Number(n));
                moved = true;
            }
        }
        finally
        {
            _takingBack = false;
            _asides = null;
        }

        if (moved)
        {
            // Save's own notice came while the kept file still existed; this one lets listeners
            // see the list without it.
            RaiseChanged();
        }
    }
}
