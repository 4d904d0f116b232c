using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Plane.Entry;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.World.Kraken;

namespace Divuvo.Tests.World.Kraken;

/// <summary>The kraken counts every window over the fight as open (its pull field waits, its sounds pause): the plane's
/// entry window, the HUD's settings, a page or a panel, whether or not it takes the pointer from the world; closed
/// again, the fight goes on.</summary>
[Collection("ShipDataStatics")]
public sealed class KrakenWindowOpenWindowTests
{
    [HostWindowFact]
    public void EveryWindowOverTheFightCountsAsOpenUntilItCloses()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, _) = window;
        var kraken = (IDivuvoKrakenHost)host;
        DivuvoPlaneEntry entry = host.Features.PlaneEntry;
        entry.Config = () => new Divuvo.Meta.RemoteConfig.DivuvoPlaneConfig(true, true, 2, "test", Divuvo.UI.DivuvoUiToolIconId.Anchor);
        harness.RunUntil(() => host.PlaneMode.EntryKey is { Shown: true } && !kraken.WindowOpen, "the game at sea with no window open");

        (string Name, Action Open, Action Close, Func<bool> Shown)[] windows =
        [
            ("plane entry", entry.PlaneEntryPressed, () => entry.Window!.Dismiss(), () => entry.PlaneEntryWindowOpen),
            ("settings", () => hud.Settings!.Open(), () => hud.Settings!.Close(), () => hud.SettingsOpen),
            ("helm panel", () => hud.ShowContext(DivuvoHudContextPanel.ShipControl), () => hud.ShowContext(DivuvoHudContextPanel.None),
                () => hud.ContextPanel == DivuvoHudContextPanel.ShipControl),
        ];
        foreach ((string name, Action open, Action close, Func<bool> shown) in windows)
        {
            open();
            harness.RunUntil(shown, "the " + name + " window up");
            Assert.True(kraken.WindowOpen, "the kraken fights on under the " + name + " window");
            close();
            harness.RunUntil(() => !shown() && !kraken.WindowOpen, () => "the " + name + " window gone and the fight free again");
        }
    }
}
