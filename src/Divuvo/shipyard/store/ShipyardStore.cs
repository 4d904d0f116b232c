using System.Globalization;
using System.Text;
using System.Text.Json;
using Divuvo.Engine.Logging;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.Store;

/// <summary>The yard's folder ("shipyard" in the player's data folder): the settings, the draft being built and
/// the ship files. A file that cannot be read, or that a newer version wrote, is refused with one warning naming
/// it and the reason and moved aside, so nothing the player made is overwritten.</summary>
public sealed class ShipyardStore
{
    public const string FolderName = "shipyard";
    public const string SettingsFile = "yard.json";
    public const string DraftFile = "draft.json";
    public const int SettingsVersion = 1;

    private readonly Func<string> _dataFolder;
    private ShipyardSettings? _settings;
    private string? _folder, _folderOf;
    private string? _settingsFolder;
    private string? _lastSettingsText;
    private string? _settingsHeldIn;
    // A little before this run began: a file's time may trail the clock by a tick of the kernel's coarser one.
    private readonly DateTime _madeAt = DateTime.UtcNow.AddSeconds(-2);

    /// <param name="dataFolder">The player's data folder; read on every use, so a changed folder is followed.</param>
    public ShipyardStore(Func<string> dataFolder)
    {
        _dataFolder = dataFolder;
    }

    /// <summary>The yard's folder in the data folder; the path is made again only when the data folder changes, since
    /// the screen reads the settings every frame.</summary>
    public string Folder
    {
        get
        {
            string data = _dataFolder();
            if (_folder is null || !string.Equals(data, _folderOf, StringComparison.Ordinal))
            {
                _folder = Path.Combine(data, FolderName);
                _folderOf = data;
                SweepStaleTemps(_folder, _madeAt);
            }

            return _folder;
        }
    }

    public string DraftPath => Path.Combine(Folder, DraftFile);

    /// <summary>Removes the temporary files of saves that a crash or a kill interrupted before this run began (the
    /// old file beside each is whole: the rename never came). Those of this run are left to the saves writing them.</summary>
    public static int SweepStaleTemps(string folder, DateTime before)
    {
        int swept = 0;
        try
        {
            if (!Directory.Exists(folder))
            {
                return 0;
            }

            foreach (string tmp in Directory.EnumerateFiles(folder, "*" + ShipyardFiles.TempSuffix))
            {
                if (File.GetLastWriteTimeUtc(tmp) < before)
                {
                    File.Delete(tmp);
                    swept++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Shipyard: stale temporary files could not all be removed (" + e.GetType().Name + ": " + e.Message + ")");
        }

        if (swept > 0)
        {
            Log.Info("DIVUVO_SHIPYARD_TEMP_SWEPT count=" + Number(swept) + " folder=" + folder);
        }

        return swept;
    }

    /// <summary>The yard settings, read from "yard.json" and cached until the folder changes.</summary>
    public ShipyardSettings Settings
    {
        get
        {
            string folder = Folder;
            if (_settings is null || _settingsFolder != folder)
            {
                _settings = ReadSettings(folder);
                _settingsFolder = folder;
            }

            return _settings;
        }
    }

    /// <summary>Writes the settings atomically; skipped when the text is what was last written there and the file
    /// is still there.</summary>
    public void SaveSettings()
    {
        string folder = Folder;
        string path = Path.Combine(folder, SettingsFile);
        string text = SettingsText(Settings);
        if (text == _lastSettingsText && _settingsFolder == folder && File.Exists(path))
        {
            return;
        }
        if (_settingsHeldIn == folder)
        {
            // A refused file that could not be moved aside is the player's still: it is not written over.
            return;
        }

        ShipyardFiles.WriteAtomic(path, Encoding.UTF8.GetBytes(text));
        _lastSettingsText = text;
    }

    private static string SettingsText(ShipyardSettings s)
    {
        using var buffer = new MemoryStream();
        using (var j = new Utf8JsonWriter(buffer))
        {
            j.WriteStartObject();
            j.WriteNumber("version", SettingsVersion);
            j.WriteNumber("stage", (int)s.Stage);
            j.WriteBoolean("lefty", s.Lefty);
            j.WriteBoolean("feet", s.Feet);
            j.WriteBoolean("tutorialSeen", s.TutorialSeen);
            j.WriteNumber("launches", s.Launches);
            j.WriteString("standPlacement", s.StandPlacement);
            j.WriteNumber("editing", s.Editing);
            j.WriteBoolean("coachHull", s.CoachHull);
            j.WriteBoolean("coachParts", s.CoachParts);
            j.WriteBoolean("inRow", s.InRow);
            j.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private ShipyardSettings ReadSettings(string folder)
    {
        string path = Path.Combine(folder, SettingsFile);
        var s = new ShipyardSettings();
        try
        {
            if (ShipyardFiles.ReadBounded(path, 64 * 1024) is not { } bytes)
            {
                return s;
            }

            using var doc = JsonDocument.Parse(bytes);
            var r = doc.RootElement;
            if (r.TryGetProperty("version", out var v) && v.GetInt32() > SettingsVersion)
            {
                RefuseSettings(path, "it was written by a newer version", "yard-newer");
                return s;
            }

            int stage = Num(r, "stage", (int)s.Stage);
            s.Stage = stage is >= 1 and <= 3 ? (ShipyardStage)stage : ShipyardStage.Parts;
            s.Lefty = Flag(r, "lefty");
            s.Feet = Flag(r, "feet");
            s.TutorialSeen = Flag(r, "tutorialSeen");
            s.Launches = Math.Max(0, Num(r, "launches", 0));
            s.StandPlacement = r.TryGetProperty("standPlacement", out var sp) && sp.ValueKind == JsonValueKind.String ? ShipyardNames.Cut(sp.GetString() ?? "", 64) : "";
            s.Editing = Math.Max(0, Num(r, "editing", 0));
            s.CoachHull = Flag(r, "coachHull");
            s.CoachParts = Flag(r, "coachParts");
            s.InRow = Flag(r, "inRow");
            _lastSettingsText = SettingsText(s);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            RefuseSettings(path, e.Message, "yard-unreadable");
            s = new ShipyardSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The disk would not give it up: it stays where it is for the next start, and is not written over.
            _settingsHeldIn = folder;
            Log.Warning("Shipyard: " + path + " refused: " + e.Message + "; the yard starts with its own settings and leaves the file as it is");
            s = new ShipyardSettings();
        }

        return s;
    }

    // The refused settings go aside, as every other yard file does, before the yard's own are ever saved; when they
    // cannot be moved they are left alone and the yard saves none of its own over them.
    private void RefuseSettings(string path, string reason, string stem)
    {
        string aside = MoveAside(path, stem);
        if (aside.Length == 0)
        {
            _settingsHeldIn = Path.GetDirectoryName(path);
        }
        Log.Warning("Shipyard: " + path + " refused: " + reason + "; the yard starts with its own settings"
            + (aside.Length > 0 ? "; kept as " + Path.GetFileName(aside) : "; the file is left as it is"));
    }

    private static int Num(JsonElement r, string name, int fallback) =>
        r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : fallback;

    private static bool Flag(JsonElement r, string name) => r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>Loads the draft into the grid. A newer or unreadable draft is moved to "draft-newer-N" or
    /// "draft-unreadable-N" with a warning, and the grid keeps its ship.</summary>
    public bool LoadDraft(ShipyardGrid grid, out ShipyardSpot spot)
    {
        var state = ReadShip(DraftPath, grid, out spot, asideStem: "draft");
        return state == ShipyardLoad.Opened;
    }

    /// <summary>Reads a ship file into the grid; on failure the grid is unchanged, one warning names the file and
    /// the reason, and the file is moved aside (to "stem-newer-N" or "stem-unreadable-N") when a stem is given.
    /// With <paramref name="onlyDamaged"/> only a file that was read and found damaged is moved: a newer one stays
    /// for the version that opens it, and one the disk would not give up is left for the next try.</summary>
    public ShipyardLoad ReadShip(string path, ShipyardGrid grid, out ShipyardSpot spot, string? asideStem, bool onlyDamaged = false)
    {
        spot = default;
        bool newer = false;
        bool gotBytes = false;
        string reason;
        try
        {
            byte[]? bytes = ShipyardFiles.ReadBounded(path, ShipyardShipFile.MaxBytes);
            if (bytes is null)
            {
                return ShipyardLoad.Missing;
            }

            gotBytes = true;

            if (ShipyardShipFile.TryRead(bytes, out var read, out spot, out reason, out newer) && read!.Width == grid.Width && read.Height == grid.Height)
            {
                grid.CopyFrom(read);
                return ShipyardLoad.Opened;
            }

            reason = reason.Length > 0 ? reason : "a " + read!.Width + " x " + read.Height + " grid does not fit";
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }

        spot = default;
        bool move = asideStem is not null && (!onlyDamaged || (gotBytes && !newer));
        string aside = move ? MoveAside(path, asideStem + (newer ? "-newer" : "-unreadable")) : "";
        Log.Warning("Shipyard: refused " + Path.GetFileName(path) + ": " + reason + (aside.Length > 0 ? "; kept as " + Path.GetFileName(aside) : ""));
        return newer ? ShipyardLoad.Newer : ShipyardLoad.Unreadable;
    }

    private string MoveAside(string path, string stem)
    {
        try
        {
            string target = ShipyardFiles.FreeNumbered(Folder, stem, Path.GetExtension(path));
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Shipyard: " + Path.GetFileName(path) + " could not be moved aside (" + e.GetType().Name + ": " + e.Message + ")");
            return "";
        }
    }

    /// <summary>Writes a ship file (grid and resume spot) atomically.</summary>
    public void SaveShip(string path, ShipyardGrid grid, ShipyardSpot spot) => ShipyardFiles.WriteAtomic(path, ShipyardShipFile.Write(grid, spot));

    public void DeleteDraft()
    {
        ShipyardFiles.TryDelete(DraftPath);
        ShipyardFiles.TryDelete(ShipyardFiles.TempOf(DraftPath));
    }

    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
