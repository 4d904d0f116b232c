using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The main HUD's first-use hint in the running game: the card the HUD is built with goes with the shell's
/// first state and does not come back, and every window or page opened from the HUD (and the card's own close key)
/// dismisses it, which is remembered in the stored preferences.</summary>
[Collection("ShipDataStatics")]
public sealed class HudFirstUseHintTests
{
    [Fact]
    public void TheHintGoesWithTheFirstStateAndEveryWindowOpenedFromTheHudRemembersItSeen()
    {
        using var harness = new HostHarness(injectInput: true);
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => !host.LoadingScreenVisible, "the loading screen gone");

        harness.RunUntil(() => host.TemplateHud is not null, () => "the template HUD: " + host.HudFallbackReason);
        DivuvoHudView hud = host.TemplateHud ?? throw new Xunit.Sdk.XunitException("no template HUD: " + host.HudFallbackReason);
        DivuvoReferenceHudView shell = hud.Shell!;
        Assert.NotNull(shell.HintRoot);
        Assert.False(shell.HintRoot!.ActiveSelf, "the hint stayed up past the first state");
        Assert.Equal(0, harness.App.Preferences.GetInt(DivuvoReferenceHudView.HintSeenPreference));

        (string Name, Action Open)[] openings =
        [
            ("settings", () => hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!.Button!.Press()),
            ("ships", () => hud.MainView!.ButtonOf(DivuvoHudMainControl.Ships)!.Button!.Press()),
            ("tools", () => hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!.Button!.Press()),
            ("world panel", () => hud.WorldButton!.Button!.Press()),
            ("worlds", () => shell.WorldsButton!.Button!.Press()),
            ("quick slot", () => shell.QuickUpper!.Button!.Press()),
            ("observe", () => host.ReferenceSetObservation(true)),
            ("hint close", () => shell.HintClose!.Button!.Press()),
        ];
        foreach ((string name, Action open) in openings)
        {
            harness.App.Preferences.SetInt(DivuvoReferenceHudView.HintSeenPreference, 0);
            // The hint shows as the HUD is built with it, until the next state.
            shell.HintRoot.SetActive(true);
            open();
            Assert.False(shell.HintRoot.ActiveSelf, name);
            Assert.Equal((name, 1), (name, harness.App.Preferences.GetInt(DivuvoReferenceHudView.HintSeenPreference)));
            // The HUD's refresh with the surface open and then with it closed, in which the hint must not come back.
            harness.RunUntilHudRefreshed();
            hud.CloseAll();
            hud.Settings?.Close();
            host.ReferenceSetObservation(false);
            harness.RunUntilHudRefreshed();
            Assert.False(shell.HintRoot.ActiveSelf, name);
        }
    }
}
