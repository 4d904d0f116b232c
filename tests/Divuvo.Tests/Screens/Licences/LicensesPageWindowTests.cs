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
        harness.App.RunFrames(3);
        DivuvoHost host = harness.Host;
        DivuvoHudView hud = host.TemplateHud!;
        var pointer = new HudPointer(harness.App);
        pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!);
        DivuvoHudSettingsView settings = hud.Settings!;
        harness.App.RunFrames(30);
        DivuvoHudSettingsRow row = settings.Row("licenses")!;
        Assert.Equal(global::Divuvo.Localisation.ReferenceUiText.T("licenses"), row.Label.Text);

        pointer.Click(row.Button);
        harness.App.RunFrames(2);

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
        harness.App.RunFrames(2);
        Assert.InRange(body.Rect.Height, label.TextBounds.Height - 2f, label.TextBounds.Height + 2f);

        pointer.Click(host.LicensesPage.Close);
        harness.App.RunFrames(2);
        Assert.False(host.LicensesPageOpen);
    }
}
