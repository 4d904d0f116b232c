using System.Text;
using System.Text.Json;
using Divuvo.Catalogue;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Storage;
using Divuvo.Engine.UI.Text;
using Divuvo.Platform.Tolvane;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using PelwickNative.Definition;
using PelwickNative.Materials;
using PelwickNative.Simulation;
using SharpFuzz;

namespace Divuvo.Fuzz;

/// <summary>
/// One reader of a file the game or a player can hold, fed one input per run by AFL++ (stdin), as the game calls it:
/// what the reader refuses as damaged is a pass; any other exception, a crash of the process or a run that does
/// not come back is a finding. The font is loaded through the native rasteriser, in a child process, so that a read
/// out of bounds there is a finding too rather than the fuzzer's end.
///   Divuvo.Fuzz READER          run under afl-fuzz
///   Divuvo.Fuzz --seeds FOLDER  write each reader's starting inputs into FOLDER/READER/
///   Divuvo.Fuzz --replay READER FILE...  run inputs once each (a finding's file), printing what each did
/// </summary>
public static class Program
{
    private static readonly int[] s_fontCharacters = [.. Enumerable.Range(0x20, 0x5F), 0xE9, 0x416, 0x3A9, 0x1EA0, 0x2212, 0x1F600];

    private static readonly Dictionary<string, Action<byte[]>> s_readers = new(StringComparer.Ordinal)
    {
        ["preferences"] = Preferences,
        ["font"] = Font,
        ["wav"] = Wav,
        ["remote_config"] = RemoteConfig,
        ["yard_settings"] = YardSettings,
        ["ship_file"] = ShipFile,
        ["shelf_index"] = ShelfIndex,
        ["ship_definition"] = bytes => Refused<ShipDefinitionException>(() => ShipDefinitionReader.Read(bytes)),
        ["structural_materials"] = bytes => Refused<StartupDataException>(() => MaterialTableReader.ReadStructural(bytes)),
        ["sea_floor"] = bytes => Refused<StartupDataException>(() => OceanFloor.FromHeightMap(bytes)),
        ["ship_catalogue"] = ShipCatalogue,
    };

    // Readers whose input reaches native code: run out of process, so a crash is seen.
    private static readonly HashSet<string> s_outOfProcess = new(StringComparer.Ordinal) { "font" };

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--seeds")
        {
            Seeds(args[1]);
            return 0;
        }
        if (args.Length >= 3 && args[0] == "--replay" && s_readers.TryGetValue(args[1], out var replay))
        {
            int failed = 0;
            foreach (string file in args[2..])
            {
                try
                {
                    replay(File.ReadAllBytes(file));
                    Console.WriteLine("held " + file);
                }
                catch (Exception e)
                {
                    failed++;
                    Console.WriteLine("FAILED " + file + ": " + e.GetType().Name + ": " + e.Message);
                }
            }
            return failed == 0 ? 0 : 1;
        }
        if (args.Length != 1 || !s_readers.TryGetValue(args[0], out var read))
        {
            Console.Error.WriteLine("usage: Divuvo.Fuzz READER | --seeds FOLDER | --replay READER FILE...; readers: " + string.Join(", ", s_readers.Keys));
            return 2;
        }
        Action<Stream> run = stream =>
        {
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            read(buffer.ToArray());
        };
        if (s_outOfProcess.Contains(args[0]))
        {
            Fuzzer.OutOfProcess.Run(run);
        }
        else
        {
            Fuzzer.Run(run);
        }
        return 0;
    }

    private static readonly string s_scratch = Path.Combine(Path.GetTempPath(), "divuvo-fuzz-" + Environment.ProcessId);

    // A fresh data folder of its own for one input.
    private static string Scratch()
    {
        if (Directory.Exists(s_scratch))
        {
            Directory.Delete(s_scratch, true);
        }
        Directory.CreateDirectory(s_scratch);
        return s_scratch;
    }

    // Whatever the file holds, the load never throws, and a file the game then saves reads back whole.
    private static void Preferences(byte[] content)
    {
        string folder = Scratch();
        File.WriteAllBytes(Path.Combine(folder, Engine.Storage.Preferences.FileName), content);
        var prefs = new Engine.Storage.Preferences(folder);
        prefs.SetInt("fuzz.touched", 1);
        if (!prefs.Save())
        {
            return;
        }
        var again = new Engine.Storage.Preferences(folder);
        if (again.ReadProblem != PreferencesReadProblem.None || again.GetInt("fuzz.touched") != 1 || again.Count != prefs.Count)
        {
            throw new InvalidOperationException("a file the game saved did not read back whole: " + again.ReadProblem);
        }
    }

    // As the game builds a face: the file's check, the walk of what the native loader reads, then the loader.
    private static void Font(byte[] ttf)
    {
        try
        {
            FontAsset.FromBytes("fuzz", ttf, s_fontCharacters, FontAsset.DefaultBaseSize, FontAsset.DefaultSpread);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidOperationException)
        {
        }
    }

    private static void Wav(byte[] bytes) => Refused<InvalidDataException>(() => WavFile.Decode("fuzz", bytes));

    private static void RemoteConfig(byte[] bytes)
    {
        var values = DivuvoTolvaneRemoteConfigService.ReadValues(bytes, out string? damage, out _);
        if ((values is null) != (damage is not null))
        {
            throw new InvalidOperationException("values and damage disagree");
        }
    }

    // The yard's settings from its folder: always in range, and a refused file is kept aside, never lost.
    private static void YardSettings(byte[] bytes)
    {
        string data = Scratch();
        var store = new ShipyardStore(() => data);
        Directory.CreateDirectory(store.Folder);
        string path = Path.Combine(store.Folder, ShipyardStore.SettingsFile);
        File.WriteAllBytes(path, bytes);
        ShipyardSettings s = store.Settings;
        if ((int)s.Stage is < 1 or > 3 || s.Launches < 0 || s.Editing < 0 || s.StandPlacement.Length > 64)
        {
            throw new InvalidOperationException("settings out of range");
        }
        store.SaveSettings();
        bool kept = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)
            || Directory.EnumerateFiles(store.Folder, "yard-*.json").Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes))
            || new ShipyardStore(() => data).Settings.Stage == s.Stage;
        if (!kept)
        {
            throw new InvalidOperationException("the file the yard read is neither kept nor read back");
        }
    }

    private static void ShipFile(byte[] bytes)
    {
        if (!ShipyardShipFile.TryRead(bytes, out var grid, out var spot, out string reason, out _))
        {
            if (string.IsNullOrWhiteSpace(reason))
            {
                throw new InvalidOperationException("a refusal says no reason");
            }
            return;
        }
        if (!ShipyardShipFile.TryRead(ShipyardShipFile.Write(grid!, spot), out var again, out _, out string why, out _) || !again!.SameAs(grid!))
        {
            throw new InvalidOperationException("a ship read does not read back after its save: " + why);
        }
    }

    private static void ShelfIndex(byte[] bytes)
    {
        ShipyardShelfIndex.Content content = ShipyardShelfIndex.Read(bytes);
        ShipyardShelfIndex.Read(ShipyardShelfIndex.Write(content.Items, ShipyardShelf.IndexVersion));
    }

    private static void ShipCatalogue(byte[] bytes)
    {
        DivuvoShipCatalogDocument? document;
        try
        {
            document = JsonSerializer.Deserialize(Encoding.UTF8.GetString(bytes), DivuvoShipDataJson.Default.DivuvoShipCatalogDocument);
        }
        catch (JsonException)
        {
            return;
        }
        Refused<InvalidOperationException>(() => DivuvoShipCatalog.ValidateDocument(document));
    }

    private static void Refused<TError>(Action read)
        where TError : Exception
    {
        try
        {
            read();
        }
        catch (TError)
        {
        }
    }

    private static void Seeds(string folder)
    {
        string repo = Environment.CurrentDirectory;
        while (!Directory.Exists(Path.Combine(repo, "assets", "Resources")))
        {
            repo = Path.GetDirectoryName(repo.TrimEnd('/')) ?? throw new DirectoryNotFoundException("the repository's assets");
        }
        string Asset(params string[] parts) => Path.Combine([repo, "assets", "Resources", .. parts]);
        void Put(string reader, string name, byte[] bytes)
        {
            Directory.CreateDirectory(Path.Combine(folder, reader));
            File.WriteAllBytes(Path.Combine(folder, reader, name), bytes);
        }
        Put("preferences", "a", """{"version": 1, "strings": {"DivuvoMvp.UI.Language.v2": "ru", "name": "caf\u00e9 \"q\""}, "ints": {"a": 7, "b": -3}, "floats": {"v": 0.25, "n": "NaN"}}"""u8.ToArray());
        Put("preferences", "b", """{"version": 2, "strings": {}, "ints": {"x": 1}, "future": {"list": [1, 2, {"k": null}], "deep": {"a": {"b": true}}}}"""u8.ToArray());
        // A small face: a few hundred glyphs keep each run short while every table the loader reads is there.
        Put("font", "dejavu", File.ReadAllBytes(Asset("Fonts", "DejaVuSans.ttf")));
        Put("wav", "mono16", WavFile.EncodePcm16(new float[64], 22050, 1));
        Put("wav", "stereo16", WavFile.EncodePcm16(Enumerable.Range(0, 64).Select(i => MathF.Sin(i)).ToArray(), 48000, 2));
        Put("remote_config", "a", """{"int_cooldown_s": 30, "ads_enabled": "off", "newcomer_k_restarts": 9, "ratio": 0.5, "flag": true, "none": null}"""u8.ToArray());
        Put("yard_settings", "a", "{\"version\":1,\"stage\":2,\"lefty\":true,\"feet\":false,\"tutorialSeen\":true,\"launches\":4,\"standPlacement\":\"top\",\"editing\":3,\"coachHull\":true,\"coachParts\":false,\"inRow\":true}"u8.ToArray());
        var grid = new ShipyardGrid(84, 44);
        grid.Name = "Seed";
        Put("ship_file", "a", ShipyardShipFile.Write(grid, new ShipyardSpot(1, 0)));
        var liner = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedLiner(liner, "Liner \U0001F6A2");
        Put("ship_file", "liner", ShipyardShipFile.Write(liner, new ShipyardSpot(3, 5)));
        Put("shelf_index", "a", ShipyardShelfIndex.Write([new ShipyardShelf.Item { Number = 1, Custom = "Mary Rose", Created = 1_700_000_000, Launches = 3 }], ShipyardShelf.IndexVersion));
        Put("ship_definition", "a", File.ReadAllBytes(Asset("Ships", "shrimp-boat-41fc89f2b1", "definition.bytes")));
        Put("structural_materials", "a", File.ReadAllBytes(Asset("NativeData", "materials_structural.json")));
        Put("sea_floor", "a", File.ReadAllBytes(Asset("NativeData", "default_ocean_floor_height_map.bytes")));
        Put("ship_catalogue", "a", File.ReadAllBytes(Asset("NativeData", "ship_catalog.json")));
    }
}
