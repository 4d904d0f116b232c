/*
 * Checks how a sky pick is judged, stored, asked for and restored. A table drives the rule that
 * decides whether a sky shows a pick; the storing and asking tests then drive the time keeper
 * directly, with a hand-made sky, a hand-kept clock and a callback in place of the game. The last
 * test runs two whole games one after the other over the same root folder, so that only what the
 * first one saved can bring its night to the second.
 */
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Time;
using Divuvo.Tests.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The sky time a plane flies under: the player's day, night or cycle pick is stored, asked of every plane
/// session until its sky shows it, and still there when the game starts again.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneSkyTimeTests : IDisposable
{
    /// <summary>
    /// The test runner builds a new instance for each case, so the fresh Guid gives every case its
    /// own folder and no stored pick leaks into the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-plane-sky-time", Guid.NewGuid().ToString("N"));

    public PlaneSkyTimeTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    private static EnvironmentState Sky(bool cycle, float timeOfDay) =>
        new() { ActiveFlags = cycle ? (uint)EnvironmentFlags.DaylightCycle : 0u, TimeOfDay = timeOfDay };

    /// <summary>
    /// The cycle pick goes by the flag alone, while day and night also need the flag off. Noon
    /// belongs to day: with the cycle off, 0.5 shows day and 0.49 shows night.
    /// </summary>
    public static TheoryData<string, int, bool, float, bool> ShownCases => new()
    {
        // case, pick, daylight cycle on, time of day, shown
        { "the cycle while it runs", DivuvoPlaneSkyTimePreferences.Auto, true, 0.2f, true },
        { "the cycle while the clock stands", DivuvoPlaneSkyTimePreferences.Auto, false, 0.7f, false },
        { "day at noon under the cycle", DivuvoPlaneSkyTimePreferences.Day, true, 0.5f, false },
        { "day from noon on", DivuvoPlaneSkyTimePreferences.Day, false, 0.5f, true },
        { "day before noon", DivuvoPlaneSkyTimePreferences.Day, false, 0.49f, false },
        { "night before noon", DivuvoPlaneSkyTimePreferences.Night, false, 0.49f, true },
        { "night under the cycle", DivuvoPlaneSkyTimePreferences.Night, true, 0.1f, false },
        { "no pick", DivuvoPlaneSkyTimePreferences.None, false, 0.1f, false },
    };

    [Theory]
    [MemberData(nameof(ShownCases))]
    public void TheSkyShowsAPickByItsCycleAndClock(string name, int pick, bool cycle, float time, bool shown) =>
        Assert.True(shown == DivuvoPlaneSkyTime.Shows(pick, Sky(cycle, time)), name);

    [Fact]
    public void APickIsStoredOnceAndOnlyWhileAPlaneFlies()
    {
        var preferences = new Preferences(_folder);
        var time = new DivuvoPlaneSkyTime(() => preferences, _ => { });
        using LogCapture capture = Log.Capture();
        // With no plane HUD the pick is turned down: it returns false, leaves the pick at none
        // and, as the exact log list below proves, writes no line.
        Assert.False(time.Picked(DivuvoPlaneSkyTimePreferences.Night, planeHudOn: false));
        Assert.Equal(DivuvoPlaneSkyTimePreferences.None, time.Pick);

        Assert.True(time.Picked(DivuvoPlaneSkyTimePreferences.Night, planeHudOn: true));
        Assert.True(time.Held);
        // A second Preferences over the same folder reads what reached the disk, not the first
        // one's memory; the fallback of -9 would give away a missing key.
        Assert.Equal(DivuvoPlaneSkyTimePreferences.Night, new Preferences(_folder).GetInt(DivuvoPlaneSkyTimePreferences.Key, -9));

        // The same pick again is logged but not stored: what someone else wrote stays.
        preferences.SetInt(DivuvoPlaneSkyTimePreferences.Key, DivuvoPlaneSkyTimePreferences.Day);
        Assert.True(time.Picked(DivuvoPlaneSkyTimePreferences.Night, planeHudOn: true));
        Assert.Equal(DivuvoPlaneSkyTimePreferences.Day, preferences.GetInt(DivuvoPlaneSkyTimePreferences.Key, -9));
        Assert.Equal(["DIVUVO_PLANE_SKY_TIME pick=night was=none", "DIVUVO_PLANE_SKY_TIME pick=night was=night"],
            capture.Lines.Select(l => l.Text).Where(t => t.StartsWith("DIVUVO_PLANE_SKY_TIME", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void ANumberThatIsNoPickReadsAsNone(int stored)
    {
        var preferences = new Preferences(_folder);
        // Written straight to the key, so the bad number is there for the reading side to turn
        // into none.
        preferences.SetInt(DivuvoPlaneSkyTimePreferences.Key, stored);
        Assert.Equal(DivuvoPlaneSkyTimePreferences.None, DivuvoPlaneSkyTimePreferences.ReadSaved(preferences));
    }

    [Fact]
    public void ASkyThatNeverComesIsAskedTwentyTimesHalfASecondApartThenGivenUp()
    {
        var preferences = new Preferences(_folder);
        DivuvoPlaneSkyTimePreferences.Save(preferences, DivuvoPlaneSkyTimePreferences.Night);
        var asked = new List<double>();
        double now = 0;
        // The lambda captures the variable now itself, so each request notes the time of the frame
        // that made it.
        var time = new DivuvoPlaneSkyTime(() => preferences, pick => asked.Add(now));
        using LogCapture capture = Log.Capture();
        // Frames of a tenth of a second against a noon that never turns: the stimulus.
        for (int frame = 0; frame < 200; frame++, now += 0.1)
        {
            // With the cycle off, 0.5 counts as day, so the night pick is never shown. The 200
            // frames span 20 s, while 20 requests at most 0.6 s apart end within about 12 s, which
            // leaves time for a 21st to show up.
            time.Step(planeHudOn: true, session: 4, Sky(false, 0.5f), now);
        }

        Assert.Equal(20, asked.Count);
        // Requests can only fall on a frame, and summed tenths may land just short of 0.5, which
        // puts the request one frame later, at 0.6.
        Assert.All(asked.Zip(asked.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.5 - 1e-9, 0.6 + 1e-9));
        // Held means the asking is settled, whether the sky came or was given up.
        Assert.True(time.Held);
        Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_PLANE_SKY_TIME refused=night tries=20");

        // The next plane session asks again, and one whose sky shows the pick keeps it at once.
        time.Step(planeHudOn: true, session: 5, Sky(false, 0.1f), now);
        // The new session number restarts the asking, but 0.1 already shows night, so the count of
        // requests stays at 20.
        Assert.Equal((true, 1, 20), (time.Held, time.Kept, asked.Count));
        Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_PLANE_SKY_TIME kept=night tries=0");
    }

    [Fact]
    public void ThePickedSkyIsKeptWhenTheGameStartsAgain()
    {
        string root = Path.Combine(_folder, "game");
        using (var first = new HostHarness(root: root))
        {
            DivuvoPlaneMode plane = EnterPlane(first);
            // Without this check the wait for night below could pass with no key pressed.
            Assert.False(first.Host.PlaneSkyTimeShows(DivuvoPlaneSkyTimePreferences.Night), "the sea's flights start in daylight");
            // The world panel's night key, as the player presses it in flight.
            first.Host.BuildEnvironmentActions(first.Host.TemplateHud!).SetDayOrNight!(false);
            first.RunUntil(() => first.Host.PlaneSkyTimeShows(DivuvoPlaneSkyTimePreferences.Night), "the night sky asked for");
            Assert.Equal(DivuvoPlaneSkyTimePreferences.Night, first.Host.PlaneSkyTimePick);
            Assert.True(plane.Game);
        }

        // The first harness is disposed by now, so the two games never share the folder at the
        // same time.
        using var second = new HostHarness(root: root);
        DivuvoPlaneMode again = EnterPlane(second);
        Assert.Equal(DivuvoPlaneSkyTimePreferences.Night, second.Host.PlaneSkyTimePick);
        second.RunUntil(() => second.Host.QaPlaneSkyTime.Held, "the new run's plane sky settled");
        Assert.True(second.Host.PlaneSkyTimeShows(DivuvoPlaneSkyTimePreferences.Night), "the new run flies at night");
        // Held alone would also be true after giving up; the kept count proves the sky really
        // came.
        Assert.Equal(1, second.Host.QaPlaneSkyTime.Kept);
        Assert.True(again.Game);
    }

    private static DivuvoPlaneMode EnterPlane(HostHarness harness)
    {
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => harness.Host.TemplateHud is not null, "the HUD");
        DivuvoPlaneMode plane = harness.Host.PlaneMode;
        Assert.True(plane.Enter("test"));
        // Enter only starts the change; the session is ready once the plane's game is on, the host
        // runs and no load is pending, all in the same frame.
        harness.RunUntil(() => plane.Game && harness.Host.State == AppState.Running && !plane.LoadPending,
            "the plane's session");
        return plane;
    }
}
