/*
 * Follows the shipyard switch from a piece of text to a running game. The first tests call the
 * switch's own reading and source rules; the later ones write a remote configuration file, let
 * HubOver bring a hub up on it, and ask the hub or a whole host what it made of the switch. Each
 * test works in its own temporary folder and on a clock that stands still until the test moves it.
 * The last test also changes the file mid-run, to show that the hub follows it while the host
 * keeps its first answer.
 */
using Divuvo.Engine.Logging;
using Divuvo.Hud.Main;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Platform.Tolvane;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard;

/// <summary>The remote switch "shipyard_on": how its text reads, the source it reports, and a run without a shipyard:
/// no tile on the HUD, no saved ships in the ship dock, and the switch held for the run whatever comes later.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardSwitchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the random name keeps one case from reading
    /// another's configuration file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-shipyard-switch", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The SDK and the hub read this field through their clock delegates, so setting it moves time
    /// for both without waiting.
    /// </summary>
    private double _now;

    public ShipyardSwitchTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Case and surrounding blanks do not count. Blank or missing text takes the default without a
    /// problem, while text that is neither on nor off takes it and reports one.
    /// </summary>
    public static TheoryData<string?, bool, bool> Texts => new()
    {
        // remote text, reads as, unreadable
        { " OFF ", false, false },
        { "no", false, false },
        { "0", false, false },
        { "Yes", true, false },
        { "on", true, false },
        { "2", true, true },
        { "maybe", true, true },
        { "", true, false },
        { "   ", true, false },
        { null, true, false },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void TheRemoteTextReadsAsOnOffOrTheDefaultWithItsProblem(string? text, bool on, bool unreadable)
    {
        var problems = new List<string>();
        // The default handed in is true, so only the problem list tells "maybe" from a real "on".
        Assert.Equal(on, DivuvoShipyardSwitch.Read(text, true, problems));
        Assert.Equal(unreadable ? ["shipyard_on:unreadable"] : Array.Empty<string>(), problems);
    }

    [Theory]
    [InlineData("remote", "remote")]
    [InlineData("cache", "cache")]
    [InlineData("", "code")]
    [InlineData(null, "code")]
    public void WithoutARemoteSourceTheSwitchSaysCode(string? remoteSource, string source)
    {
        // The value passes through unchanged; only an empty or null source is replaced, by "code".
        Assert.False(DivuvoShipyardSwitch.Resolve(false, remoteSource, out string said));
        Assert.Equal(source, said);
        Assert.Equal(true, DivuvoShipyardSwitch.AddRemoteDefaults(null)["shipyard_on"]);
    }

    /// <summary>
    /// Null writes no file, which stands for a player without any remote configuration. The
    /// start-up routine is run to its end on this thread, so the hub is ready after a single pump.
    /// </summary>
    private DivuvoRemoteConfigHub HubOver(string? fileText)
    {
        string path = Path.Combine(_folder, DivuvoTolvaneRemoteConfigService.FileName);
        if (fileText is not null)
        {
            File.WriteAllText(path, fileText);
        }

        var sdk = new DivuvoTolvaneSdk(() => _now, new DivuvoTolvaneRemoteConfigService(path));
        var routine = sdk.InitializeRoutine();
        while (routine.MoveNext())
        {
        }

        var hub = new DivuvoRemoteConfigHub(() => _now, () => sdk) { FetchIntervalSeconds = 1 };
        hub.StartOnThisThread(true);
        hub.Pump();
        return hub;
    }

    /// <summary>
    /// An unreadable value reports "code" although the file was there, because the value in use is
    /// then the default. A JSON false works as well as a text.
    /// </summary>
    public static TheoryData<string?, bool, string> Files => new()
    {
        // remote_config.json (none: no file), the shipyard on, its source
        { "{\"shipyard_on\": \" OFF \"}", false, "remote" },
        { "{\"shipyard_on\": false}", false, "remote" },
        { "{\"shipyard_on\": \"maybe\"}", true, "code" },
        { "{}", true, "code" },
        { null, true, "code" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void TheHubTakesTheSwitchFromTheRemoteFile(string? file, bool on, string source)
    {
        DivuvoRemoteConfigHub hub = HubOver(file);
        Assert.Equal(("ready", on, source), (hub.Status, hub.ShipyardOn, hub.ShipyardSource));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARunWithoutAShipyardShowsNoTileAndNoSavedShips(bool on)
    {
        DivuvoRemoteConfigHub hub = HubOver(on ? "{\"shipyard_on\": \"on\"}" : "{\"shipyard_on\": \"off\"}");
        using LogCapture capture = Log.Capture();
        // The log capture is already open here, so the switch line written during start-up is
        // caught.
        using var harness = new HostHarness(remoteConfig: hub);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => harness.Host.TemplateHud?.Shell is { CurrentState.Phase: ReferenceSessionPhase.Ready }, "the HUD's shell showing the game");
        DivuvoReferenceHudView shell = harness.Host.TemplateHud!.Shell!;
        Assert.Equal(on, harness.Host.ShipyardSwitchOn);
        Assert.Equal(on, harness.Host.ShipyardTileWanted);
        Assert.Equal(on, shell.ShipyardTileShown);
        // The neighbouring button shows that the row itself was built, so a missing tile is the
        // switch's doing.
        Assert.True(shell.WorldsButton!.GameObject.ActiveSelf, "the row stands");
        Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_SHIPYARD_SWITCH on=" + (on ? "1" : "0") + " source=remote remote_config=ready");

        harness.Host.OpenShipSelect(harness.Host.TemplateHud!);
        Assert.True(harness.Host.ShipSelectView is { IsOpen: true }, "the ship dock opens");
        Assert.Equal(on, harness.Host.ShipSelectView!.ShelfInstalled);

        // A later answer of the remote configuration leaves this run as it began.
        File.WriteAllText(Path.Combine(_folder, DivuvoTolvaneRemoteConfigService.FileName), on ? "{\"shipyard_on\": \"off\"}" : "{\"shipyard_on\": \"on\"}");
        // Ten seconds is past the hub's fetch interval of one, so the return to the game reads the
        // changed file.
        _now = 10;
        hub.OnReturnToGame();
        hub.Pump();
        Assert.Equal(!on, hub.ShipyardOn);
        Assert.Equal(on, harness.Host.ShipyardSwitchOn);
        // Exactly one switch line proves that the host did not decide again after the hub changed.
        Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_SHIPYARD_SWITCH ", StringComparison.Ordinal));
    }
}
