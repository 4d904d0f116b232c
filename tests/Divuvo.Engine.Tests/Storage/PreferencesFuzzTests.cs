/*
 * Feeds mutated preference files to the reader and checks a full round trip for each. FuzzRun
 * derives inputs from the seeds and hands them to LoadAndSave, which writes the bytes, loads them,
 * sets one key, saves and loads again. An exception from LoadAndSave marks a failure, so it must
 * throw only for a broken promise.
 */
using Divuvo.Engine.Storage;
using Divuvo.Fuzzing;
using Xunit.Abstractions;

namespace Divuvo.Engine.Tests.Fuzz;

/// <summary>The stored preferences' reader under a fuzzer: whatever the file holds, loading never throws, and a file
/// the game then saves reads back whole.</summary>
public sealed class PreferencesFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "divuvo-prefs-fuzz", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }

    /// <summary>
    /// The seeds cover escapes, a NaN stored as text, unknown nested sections, a byte-order mark
    /// and a value of the wrong kind.
    /// </summary>
    private static readonly byte[][] s_seeds =
    [
        """{"version": 1, "strings": {"DivuvoMvp.UI.Language.v2": "ru", "name": "caf\u00e9 \"q\""}, "ints": {"a": 7, "b": -3}, "floats": {"v": 0.25, "n": "NaN"}}"""u8.ToArray(),
        """{"version": 2, "strings": {}, "ints": {"x": 1}, "future": {"list": [1, 2, {"k": null}], "deep": {"a": {"b": true}}}}"""u8.ToArray(),
        [0xEF, 0xBB, 0xBF, .. """{"ints": {"good": 7, "bad": "seven"}, "strings": {"s": "\uD83D\uDE00"}}"""u8],
    ];

    [Fact]
    public void AnyFileLoadsWithoutThrowingAndASavedFileReadsBackWhole()
    {
        long executions = FuzzRun.Run(FuzzRun.MutationsOf(s_seeds), LoadAndSave, output.WriteLine);
        Assert.True(executions > 0);
    }

    private void LoadAndSave(byte[] content)
    {
        // One folder per thread keeps runs on different threads apart; clearing it first removes
        // files left by the previous input.
        string folder = Path.Combine(_root, Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, Preferences.FileName), content);

        var prefs = new Preferences(folder);
        prefs.SetInt("fuzz.touched", 1);
        // A refused save promises nothing about the file, so there is nothing to read back.
        if (!prefs.Save())
        {
            return;
        }
        var again = new Preferences(folder);
        if (again.ReadProblem != PreferencesReadProblem.None || again.GetInt("fuzz.touched") != 1 || again.Count != prefs.Count)
        {
            throw new InvalidOperationException("a file the game saved did not read back whole: " + again.ReadProblem + ", " + again.Count + " of " + prefs.Count + " keys");
        }
    }
}
