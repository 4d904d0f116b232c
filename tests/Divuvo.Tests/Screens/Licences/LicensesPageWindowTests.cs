using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Settings;
using Divuvo.Screens.Licences;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Screens.Licences;

/// <summary>The licences page in the running game, reached with the mouse from the settings sheet; its text scrolls to its last line and no further.</summary>
[Collection("ShipDataStatics")]
public sealed class LicensesPageWindowTests
{
    [HostWindowFact]
    public void TheSettingsSheetsLicencesRowOpensThePageWithEveryShippedComponentAndItsCrossClosesIt()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => harness.Host.TemplateHud is not null, "the HUD up");
        DivuvoHost host = harness.Host;
        DivuvoHudView hud = host.TemplateHud!;
        var pointer = new HudPointer(harness.App);
        pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!);
        DivuvoHudSettingsView settings = hud.Settings!;
        harness.RunUntil(() => settings.IsOpen && settings.Row("licenses") is { Button.GameObject.ActiveInHierarchy: true }, "the settings sheet open with its licences row");
        harness.RunUntilStill(() => settings.Row("licenses")!.Button.Transform.Position.ToString(), "the licences row on the sliding sheet");
        DivuvoHudSettingsRow row = settings.Row("licenses")!;
        Assert.Equal(global::Divuvo.Localisation.ReferenceUiText.T("licenses"), row.Label.Text);

        // The row stands below the sheet's fold: the player scrolls the sheet to it first.
        pointer.ScrollIntoView(settings.Scroller!.Viewport!, row.Button);
        pointer.Click(row.Button);
        harness.RunUntil(() => host.LicensesPageOpen, "the licences row opening its page");

        Assert.True(host.LicensesPageOpen, "the licences row opened no page");
        Assert.False(settings.IsOpen, "the sheet stays over the page");
        string text = host.LicensesPage!.Text;
        foreach (DivuvoLicenses.Notice notice in DivuvoLicenses.Notices)
        {
            Assert.Contains(notice.Component, text);
        }

        // The scrolling text is as tall as its lines at the card's width: scrolled to the end, the last lines show
        // at the bottom of the card rather than a long stretch of empty card.
        RectTransform body = host.LicensesPage.Scroll.Content!;
        TextLabel label = body.GameObject.GetComponent<TextLabel>()!;
        host.LicensesPage.Scroll.VerticalNormalizedPosition = 0f;
        harness.RunUntilStill(() => body.Rect.ToString() + label.TextBounds.ToString(), "the scrolled text's layout");
        Assert.InRange(body.Rect.Height, label.TextBounds.Height - 2f, label.TextBounds.Height + 2f);

        pointer.Click(host.LicensesPage.Close);
        harness.RunUntil(() => !host.LicensesPageOpen, "the cross closing the page");
        Assert.False(host.LicensesPageOpen);
    }
}
