using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;

using static Divuvo.Shipyard.View.DivuvoShipyardView;

namespace Divuvo.Shipyard.View;

// The edited ship's files: the draft of the new ship, its place on the shelf once launched, the yard settings, and
// when each is written. A save that fails keeps the last good file, says so and is tried again.
internal sealed partial class ShipyardSaving
{
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardWork _w;
    private readonly ShipyardStore _store;
    private readonly ShipyardShelf _shelf;
    private (int Place, int Revision, int Step, int Section) _savedShip = (-1, -1, 0, 0);
    private string? _saveFailedIn;
    private bool _madeShipKnown;

    internal ShipyardSaving(DivuvoShipyardView view, ShipyardWork work, ShipyardStore store, ShipyardShelf shelf)
    {
        _v = view;
        _w = work;
        _store = store;
        _shelf = shelf;
    }

    public const float SaveRetrySeconds = 2;

    private bool _snapshotStale;
    private int _snapshotRevision = -1;

    /// <summary>Where the wheel editor stands on a drawn ship, saved with it; the hull step for a ship of cells.</summary>
    private ShipyardSpot Spot => _w.DrawnLive ? _v.Wheels.WSpot : new(1, 0);

    /// <summary>Whether the slipway holds a sample ship, given to the player, on the hull style
    /// <paramref name="style"/>: its hull tile then names the hull rather than starting a bare one over it.</summary>
    internal bool GiftOnSlipway(string style) => _w.G.Design is { Gift: true } d && d.Hull == style;

    /// <summary>The board's Go key and the wheels' launch: an up-to-date estimate, then onto the shelf and out to sea;
    /// an empty slipway is refused.</summary>
    internal void Launch()
    {
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Confirm);
        _v.HandHint.StopHandHint();
        _v.Tools.AbortTool();
        _v.Tools.DropGesture();
        _w.Ghost = null;
        _v.ColourBox.HideColourBox();
        if (_w.HintStale)
        {
            _w.Estimate();
            _v.Chrome.SyncVerdict();
        }

        if (_w.Est.Cells == 0)
        {
            _v.Chrome.Toast(T("shipyard_toast_empty"), 3f);
            return;
        }

        int place = _v.Editing >= 1 && _shelf.Find(_v.Editing) is not null ? _v.Editing : 0;
        LaunchInto(place);
    }

    private void LaunchInto(int place)
    {
        int n;
        try
        {
            n = _shelf.Save(_w.G, place, fresh: false, Spot, snapshotLater: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning("Shipyard: the ship could not be put on the shelf (" + e.GetType().Name + ": " + e.Message + ")");
            SaveNotice();
            return;
        }

        _v.Rent.CloseModal();
        if (_v.Editing == 0)
        {
            _store.DeleteDraft();
        }

        // A new board ship carries its name onto its card in the dock (a ready-made "Titanic" is not "My ship 3"
        // there); a drawn ship's card follows its hull's name when it is saved (WNameToShelf), and one left as
        // "My ship" keeps its numbered name.
        string card = ShipyardNames.Card(_w.G.Name);
        if (place == 0 && !_w.DrawnLive && card.Length > 0 && card != T("shipyard_my_ship") && _shelf.Find(n) is { Custom: null })
        {
            _shelf.Rename(n, card);
        }

        _v.Editing = n;
        _snapshotStale = false;
        _snapshotRevision = _w.Revision;
        _savedShip = (n, _w.Revision, Spot.Step, Spot.Section);
        _v.Rent.RefreshLocks();
        _v.Launches++;
        SaveNow();
        _v.RequestLaunch(_w.G.Clone(), n);
    }

    /// <summary>Tells the screen the host could not launch: the ship stays in the yard, the chip and a toast say why.</summary>
    public void LaunchRefused(string reason)
    {
        _v.Chrome.Toast(string.Format(System.Globalization.CultureInfo.InvariantCulture, T("shipyard_launch_refused"), reason), 3f);
        _v.Chrome.SyncVerdict();
    }

    /// <summary>Makes shelf ship n the edited ship; false (nothing changes) when it cannot be opened.</summary>
    public bool EditShelfShip(int n)
    {
        if (n <= 0)
        {
            return false;
        }

        if (n == _v.Editing)
        {
            return true;
        }

        var grid = new ShipyardGrid(_w.G.Width, _w.G.Height);
        if (!_shelf.Load(n, grid, out ShipyardSpot spot))
        {
            return false;
        }

        LetGoOfShip();
        _w.G.CopyFrom(grid);
        _v.Editing = n;
        AfterShipSwap(fromFile: true, spot);
        return true;
    }

    /// <summary>Makes the new ship (the draft, or a starting ship) the edited ship.</summary>
    public void EditNewShip()
    {
        if (_v.Editing == 0)
        {
            return;
        }

        LetGoOfShip();
        LoadNewShip();
    }

    /// <summary>Shelf ship n was deleted: when it is the edited one the screen goes to the new ship without saving
    /// the deleted one again.</summary>
    public void ShelfShipDeleted(int n)
    {
        if (n != _v.Editing)
        {
            return;
        }

        _snapshotStale = false;
        LoadNewShip();
    }

    private void LoadNewShip()
    {
        bool fromFile = _store.LoadDraft(_w.G, out ShipyardSpot spot);
        if (!fromFile)
        {
            ShipyardSamples.StartShip(_w.G, T("shipyard_titanic"), _shelf.LowestFree());
        }

        _v.Editing = 0;
        AfterShipSwap(fromFile, spot);
    }

    internal void LetGoOfShip()
    {
        KnowMadeShip();
        WNameFromShelf();
        _v.Tools.AbortTool();
        _v.Tools.DropGesture();
        SaveNow();
        FlushSnapshot();
    }

    private void AfterShipSwap(bool fromFile, ShipyardSpot spot = default)
    {
        // The wheels keep nothing of the ship before: a new ship starts at its hull on the first part section, a
        // saved one where it was left, with nothing selected, open or in hand.
        _v.Wheels.NewShip();
        if (!fromFile || _w.DrawnLive)
        {
            _v.Wheels.WTakeSpot(fromFile ? spot : default);
        }

        _w.ClearHistory();
        _w.Ghost = null;
        _w.PartGhost = null;
        _w.SelPart = 0;
        if (_w.BlocksLive)
        {
            _w.KitTray = ShipyardKitTray.Blocks;
        }
        else if (_w.Stage == ShipyardStage.Blocks)
        {
            _w.KitTray = ShipyardKitTray.Hulls;
        }

        _w.Changed();
        _w.Estimate();
        _snapshotRevision = _v.Editing >= 1 && SnapshotNotOlder(_shelf, _v.Editing) ? _w.Revision : -1;
        _snapshotStale = _v.Editing >= 1 && _snapshotRevision < 0;
        _savedShip = fromFile ? (_v.Editing, _w.Revision, Spot.Step, Spot.Section) : (-1, -1, 0, 0);
        // A pointer held over the ship before keeps no undo step on this one; a ship opened in the parts step with
        // its hand out shows the part waiting there.
        _v.Wheels.WDropPointer(keep: false);
        if (_v.Wheels.WheelsMode && _v.Wheels.WheelStep == 2 && !_v.Wheels.WRest)
        {
            _v.Wheels.WWakeHand();
        }

        if (_v.Built)
        {
            _v.Rent.CloseModal();
            _v.Chrome.SyncVerdict();
            _v.Chrome.SyncBars();
            _v.Board.FitYard(true);
        }

        SaveNow();
    }

    /// <summary>Once: a ship that the making read from a file counts as saved, so it is not written back unchanged.</summary>
    internal void KnowMadeShip()
    {
        if (_madeShipKnown)
        {
            return;
        }

        _madeShipKnown = true;
        if (_v.Editing >= 1 && _savedShip.Place < 0 && _shelf.Find(_v.Editing) is not null)
        {
            _savedShip = (_v.Editing, _w.Revision, Spot.Step, Spot.Section);
            _snapshotRevision = SnapshotNotOlder(_shelf, _v.Editing) ? _w.Revision : -1;
            _snapshotStale = _snapshotRevision < 0;
        }
        else if (_v.Editing == 0 && _v.MadeFromDraftFile && _savedShip.Place < 0)
        {
            _savedShip = (0, _w.Revision, Spot.Step, Spot.Section);
        }
    }

    /// <summary>Writes the yard settings and, when it changed, the edited ship: a shelf ship to its place, the new
    /// ship to the draft. A shelf ship whose place has gone (or no longer opens) is put on a new place rather than
    /// over the draft, so the new ship kept there is never lost. A failure keeps the last good file, shows a toast
    /// and is tried again.</summary>
    public void SaveNow()
    {
        _v.SaveAt = -1;
        try
        {
            ShipyardSettings settings = _store.Settings;
            settings.Stage = _w.Stage;
            settings.Lefty = _v.Lefty;
            settings.TutorialSeen = _v.Cards.TutorialSeen;
            settings.Launches = _v.Launches;
            settings.StandPlacement = _v.StandPlacement;
            settings.Editing = _v.Editing;
            _store.SaveSettings();

            bool onShelf = _v.Editing >= 1 && _shelf.Find(_v.Editing) is { State: ShipyardLoad.Opened };
            int place = onShelf ? _v.Editing : 0;
            var current = (place, _w.Revision, Spot.Step, Spot.Section);
            if (current != _savedShip)
            {
                if (onShelf)
                {
                    _shelf.SaveCells(_v.Editing, _w.G, Spot);
                    _snapshotStale = true;
                }
                else if (_v.Editing >= 1)
                {
                    _v.Editing = _shelf.Save(_w.G, 0, fresh: true, Spot, snapshotLater: true);
                    current = (_v.Editing, _w.Revision, Spot.Step, Spot.Section);
                    settings.Editing = _v.Editing;
                    _store.SaveSettings();
                }
                else
                {
                    _store.SaveShip(_store.DraftPath, _w.G, Spot);
                }

                _savedShip = current;
            }

            if (onShelf)
            {
                WNameToShelf();
            }

            _shelf.FlushIndex();
            if (_v.SaveFailed)
            {
                Log.Info("DIVUVO_SHIPYARD_SAVED_AFTER_FAILURE place=" + ShipyardStore.Number(_v.Editing));
            }

            _v.SaveFailed = false;
            _v.SaveRetryAt = -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning("Shipyard: the ship could not be saved (" + e.GetType().Name + ": " + e.Message + ")");
            if (!_v.SaveFailed)
            {
                SaveNotice();
            }

            _v.SaveFailed = true;
            _saveFailedIn = _store.Folder;
            _v.SaveRetryAt = Now + SaveRetrySeconds;
        }
    }

    /// <summary>A save failed and is waiting to be tried again.</summary>
    public bool SavePending => _v.SaveFailed;

    /// <summary>Says that the ship could not be saved, in whichever editor shows: the wheels draw their own toast
    /// and the board's is hidden under them.</summary>
    private void SaveNotice()
    {
        // A folder nothing can be written to is said as such: trying again would not help.
        string said = T(Divuvo.Engine.Storage.DataFolderLock.IsNotWritableFolder(_store.Folder) ? "data_folder_not_writable" : "shipyard_save_failed");
        if (_v.Wheels.WheelsMode)
        {
            _v.Wheels.WToastSay(said);
        }
        else
        {
            _v.Chrome.Toast(said, 2.6f);
        }
    }

    /// <summary>While the yard is closed: a failed save is tried again on its schedule, for as long as the game runs
    /// on the folder it failed in (a ship is never written into another player's folder).</summary>
    internal void RetryHidden(double now)
    {
        if (!_v.SaveFailed || _v.SaveRetryAt < 0 || now < _v.SaveRetryAt)
        {
            return;
        }

        if (!string.Equals(_saveFailedIn, _store.Folder, StringComparison.Ordinal))
        {
            Log.Warning("Shipyard: a ship that could not be saved in " + _saveFailedIn + " is not written into " + _store.Folder);
            _v.SaveFailed = false;
            _v.SaveRetryAt = -1;
            return;
        }

        SaveNow();
    }

    /// <summary>The game quits: one last try of a save that failed or is still waiting, and of the ship's picture.</summary>
    public void LastSave()
    {
        if (!_v.SaveFailed && _v.SaveAt < 0 && !_snapshotStale)
        {
            return;
        }

        if (!_v.SaveFailed || string.Equals(_saveFailedIn, _store.Folder, StringComparison.Ordinal))
        {
            SaveNow();
        }

        FlushSnapshot();
        Log.Info("DIVUVO_SHIPYARD_LAST_SAVE saved=" + (_v.SaveFailed ? "0" : "1"));
    }

    /// <summary>Writes the edited shelf ship's picture when it is older than its ship.</summary>
    internal void FlushSnapshot()
    {
        if (!_snapshotStale || _v.Editing < 1)
        {
            return;
        }

        _snapshotStale = false;
        if (_w.Revision == _snapshotRevision)
        {
            return;
        }

        try
        {
            _shelf.WriteSnapshot(_v.Editing, _w.G);
            _snapshotRevision = _w.Revision;
            _shelf.RaiseChanged();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _snapshotStale = true;
            Log.Warning("Shipyard: the ship's snapshot could not be written (" + e.GetType().Name + ": " + e.Message + ")");
        }
    }

    /// <summary>Shelf ship n's picture is not older than its ship file; false on any error.</summary>
    public static bool SnapshotNotOlder(ShipyardShelf shelf, int n)
    {
        try
        {
            string png = shelf.SnapshotPath(n), ship = shelf.ShipPath(n);
            return File.Exists(png) && File.Exists(ship) && File.GetLastWriteTimeUtc(png) >= File.GetLastWriteTimeUtc(ship);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
