using System.Text.Json;
using Divuvo.Meta.Tolvane;
using Divuvo.Platform.Analytics;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Meta;

/// <summary>The publisher's levels in the running game: each loaded ship is an attempt; a restart after the player
/// acted completes its level (stored, so the next attempt has the next number), a restart without any action leaves
/// it and the next attempt repeats the number. The events reach the desktop SDK's record file.</summary>
[Collection("ShipDataStatics")]
public sealed class PublisherLevelTests
{
    [Fact]
    public void ARestartAfterAnActionCompletesTheLevelAndARestartWithoutOneRepeatsIt()
    {
        DivuvoLocalRecordFile? fileBefore = DivuvoTolvane.PublisherFile;
        using var harness = new HostHarness();
        string path = Path.Combine(harness.Root, "publisher-levels.jsonl");
        try
        {
            harness.RunUntilRunning();
            // The attempt is the process's: one an earlier host left running is ended by a first restart, so the
            // attempt below is this host's, numbered from this data folder's stored level.
            RestartAndWait(harness);
            DivuvoTolvane.PublisherFile = new DivuvoLocalRecordFile(path);
            DivuvoTolvaneAttempt attempt = DivuvoTolvane.Attempt;
            Assert.True(attempt.Active, "no attempt began with the ship");
            int level = attempt.Level;
            Assert.Equal(level, harness.App.Preferences.GetInt(DivuvoTolvane.CompletedAttemptsKey, 0) + 1);
            string ship = attempt.Ship;

            // The player acts, then restarts: the level is completed and stored, and the new ship plays the next one.
            DivuvoTolvane.Interact();
            RestartAndWait(harness);
            Assert.Equal(level, harness.App.Preferences.GetInt(DivuvoTolvane.CompletedAttemptsKey, 0));
            Assert.Equal(level + 1, attempt.Level);

            // A reason that ends no level leaves the attempt running; a second begin is ignored while it runs.
            DivuvoTolvane.EndRound("error_retry", 1e6);
            DivuvoTolvane.BeginRound("other-ship", 1e6);
            Assert.True(attempt.Active);
            Assert.Equal(level + 1, attempt.Level);

            // A restart without any action leaves the level: the next attempt plays it again.
            RestartAndWait(harness);
            Assert.Equal(level + 1, attempt.Level);
            Assert.Equal(level, harness.App.Preferences.GetInt(DivuvoTolvane.CompletedAttemptsKey, 0));

            DivuvoTolvane.RateUsAnswered("", 9);
            DivuvoTolvane.RateUsAnswered("settings", -1);

            string[] events = Events(path);
            string next = (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(
            [
                "level_completed level=" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " id=" + ship + " win=1",
                "level_start level=" + next + " id=" + ship,
                "screen_shown screen=game level=" + next,
                "level_leave level=" + next + " id=" + ship,
                "level_start level=" + next + " id=" + ship,
                "screen_shown screen=game level=" + next,
                "rate_us placement=restart result=5",
                "rate_us placement=settings result=0",
            ], events);
        }
        finally
        {
            DivuvoTolvane.PublisherFile = fileBefore;
        }
    }

    /// <summary>Besides the tools, a helm order and a press of the fireworks key are play: either makes the attempt a
    /// played one, which its restart completes.</summary>
    [Fact]
    public void A_helm_order_and_a_fireworks_press_make_the_attempt_a_played_one()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.True(harness.Host.SwitchWorld("antarctica"));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        var input = (Divuvo.Engine.Input.InjectedInputSource)harness.App.Input.Source;
        (string What, Action Play)[] plays =
        [
            ("a helm order", () =>
            {
                input.Press(Raylib_cs.KeyboardKey.W);
                harness.App.RunFrame();
                input.Release(Raylib_cs.KeyboardKey.W);
                harness.App.RunFrame();
            }),
            ("a fireworks press", harness.Host.HandleFireworksTap),
        ];
        foreach ((string what, Action play) in plays)
        {
            // A fresh attempt of this host, not yet played.
            RestartAndWait(harness);
            DivuvoTolvaneAttempt attempt = DivuvoTolvane.Attempt;
            Assert.True(attempt.Active && !attempt.Interacted, what + ": the attempt before");
            play();
            Assert.True(attempt.Interacted, what + " did not count as play");
        }
    }

    [HostWindowFact]
    public void OpeningTheSettingsSheetIsAScreenOfTheLevelBeingPlayed()
    {
        DivuvoLocalRecordFile? fileBefore = DivuvoTolvane.PublisherFile;
        using var harness = new HostHarness(headless: false, injectInput: true);
        string path = Path.Combine(harness.Root, "publisher-screens.jsonl");
        try
        {
            harness.RunUntil(() => harness.Settled && harness.Host.TemplateHud is not null, "the first session settled in under its HUD");
            DivuvoTolvane.PublisherFile = new DivuvoLocalRecordFile(path);
            Divuvo.Hud.DivuvoHudView hud = harness.Host.TemplateHud!;
            new Divuvo.Tests.Hud.HudPointer(harness.App).Click(hud.MainView!.ButtonOf(Divuvo.Hud.Main.DivuvoHudMainControl.Settings)!);
            harness.RunUntil(() => hud.Settings is { IsOpen: true }, "the settings sheet open");

            // The press on the settings key is the HUD's screen action; the sheet it opens is a screen of its own.
            string level = DivuvoTolvane.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(["screen_action screen=hud action=settings level=" + level, "screen_shown screen=settings level=" + level], Events(path));
        }
        finally
        {
            DivuvoTolvane.PublisherFile = fileBefore;
        }
    }

    private static void RestartAndWait(HostHarness harness)
    {
        ulong before = harness.Host.Session?.SessionId ?? 0;
        harness.Host.ReferenceRestart();
        harness.RunUntilNextSessionShip(before);
    }

    /// <summary>The standard game events of the record file, each as its name and its fields (the time left out: it
    /// depends on how long the harness took).</summary>
    private static string[] Events(string path)
    {
        DivuvoTolvane.PublisherFile!.Flush();
        var events = new List<string>();
        foreach (string line in File.ReadAllLines(path))
        {
            using JsonDocument document = JsonDocument.Parse(line);
            JsonElement root = document.RootElement;
            if (root.GetProperty("kind").GetString() != "standard")
            {
                continue;
            }

            string text = root.GetProperty("name").GetString()!;
            foreach (JsonProperty field in root.EnumerateObject())
            {
                if (field.Name is not ("kind" or "name" or "time"))
                {
                    text += " " + field.Name + "=" + field.Value.GetString();
                }
            }

            events.Add(text);
        }

        return events.ToArray();
    }
}
