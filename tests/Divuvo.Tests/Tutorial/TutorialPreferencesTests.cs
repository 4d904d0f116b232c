/*
 * Checks when the lesson is offered, using real preference stores in a temporary folder. Each test
 * wraps a store, sets its state through the lesson's own methods or by writing raw keys, and then
 * asks whether to offer. Several open a second store on the same folder, which shows that a value
 * reached the disk and not just memory. The current scheme version is 2, and a store with any
 * other version used here loses its old answers.
 */
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Tutorial;

namespace Divuvo.Tests.Tutorial;

/// <summary>The stored state that offers the lesson: its scheme version, the three starts, and values broken by hand.</summary>
public sealed class TutorialPreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh Guid gives each case an empty
    /// folder and no state leaks between them.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-tutorial-prefs", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test without a store creates no folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void AFreshStoreOffersTheLessonThreeTimesAndNotTheFourth()
    {
        var store = new Preferences(_folder);
        var prefs = new DivuvoTutorialPreferences(store);
        for (int start = 1; start <= 3; start++)
        {
            // The offer is asked before each start is recorded, so the third is still allowed and
            // only the count of 3 closes it.
            Assert.True(prefs.ShouldOffer());
            Assert.Equal(start, prefs.RecordStart());
        }

        Assert.False(prefs.ShouldOffer());
        Assert.Equal(2, store.GetInt(DivuvoTutorialPreferences.VersionKey));
        Assert.Equal(3, new DivuvoTutorialPreferences(new Preferences(_folder)).Starts);
    }

    [Theory]
    [InlineData("done")]
    [InlineData("skipped")]
    public void ADoneOrSkippedLessonIsNotOfferedUntilReplayed(string how)
    {
        var prefs = new DivuvoTutorialPreferences(new Preferences(_folder));
        if (how == "done")
        {
            prefs.MarkFinished();
        }
        else
        {
            prefs.MarkSkipped();
        }

        Assert.False(prefs.ShouldOffer());
        // Skipping also stops the offer but must not set the done key, so the two outcomes stay
        // distinct on disk.
        Assert.Equal(how == "done", new Preferences(_folder).GetInt(DivuvoTutorialPreferences.DoneKey) == 1);
        prefs.ResetForReplay();
        Assert.True(prefs.ShouldOffer());
        Assert.Equal(0, prefs.Starts);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(null)]
    public void AnOlderSchemeForgetsDoneSkippedAndStarts(int? version)
    {
        var store = new Preferences(_folder);
        if (version is { } v)
        {
            store.SetInt(DivuvoTutorialPreferences.VersionKey, v);
        }

        // Either value alone would block the offer under the current scheme, so being offered
        // shows that both were dropped.
        store.SetInt(DivuvoTutorialPreferences.DoneKey, 1);
        store.SetInt(DivuvoTutorialPreferences.StartsKey, 3);
        var prefs = new DivuvoTutorialPreferences(store);
        Assert.True(prefs.ShouldOffer());
        Assert.Equal(2, prefs.Version);
        Assert.False(store.HasKey(DivuvoTutorialPreferences.DoneKey));
        Assert.False(store.HasKey(DivuvoTutorialPreferences.StartsKey));
    }

    public static TheoryData<string, object, bool> Broken => new()
    {
        { DivuvoTutorialPreferences.DoneKey, "yes", true },
        { DivuvoTutorialPreferences.DoneKey, 7, true },
        { DivuvoTutorialPreferences.SkippedKey, 2.5f, true },
        { DivuvoTutorialPreferences.StartsKey, -4, true },
        { DivuvoTutorialPreferences.StartsKey, "many", true },
        { DivuvoTutorialPreferences.VersionKey, "two", true },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenStoredValueIsLoggedOnceAndReadAsItsDefault(string key, object value, bool offered)
    {
        var store = new Preferences(_folder);
        // The current version must be in place first; otherwise the store would count as an older
        // scheme and the broken value would be forgotten before it was read.
        if (key != DivuvoTutorialPreferences.VersionKey)
        {
            store.SetInt(DivuvoTutorialPreferences.VersionKey, 2);
        }

        // The value is stored under its own type, so that a text or a fraction sits where a whole
        // number is expected.
        switch (value)
        {
            case string text: store.SetString(key, text); break;
            case int number: store.SetInt(key, number); break;
            case float real: store.SetFloat(key, real); break;
        }

        var prefs = new DivuvoTutorialPreferences(store);
        using LogCapture capture = Log.Capture();
        Assert.Equal(offered, prefs.ShouldOffer());
        Assert.Equal(offered, prefs.ShouldOffer());
        if (key == DivuvoTutorialPreferences.VersionKey)
        {
            // A broken version is an unknown scheme: it is rewritten, and the next read is whole again.
            Assert.Equal(2, store.GetInt(key));
        }

        // Two reads ran under the capture, yet one line is allowed: a broken value must not fill
        // the log each time it is asked for.
        Assert.Single(capture.Lines, l => l.Text.Contains("stored_value_broken key=" + key, StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAStoreNothingIsReadOrWrittenAndTheLessonIsOffered()
    {
        var prefs = new DivuvoTutorialPreferences(null);
        Assert.True(prefs.ShouldOffer());
        // The start is still counted for the caller, but finishing leaves no mark, so the lesson
        // remains on offer.
        Assert.Equal(1, prefs.RecordStart());
        prefs.MarkFinished();
        Assert.True(prefs.ShouldOffer());
        Assert.False(prefs.Persisted);
    }
}
