/*
 * Sets a text scale between the offered sizes, picks another by mouse and checks which choice the
 * text-size page marks each time. A change of scale makes the host build a new HUD, so views taken
 * earlier go stale and the sheet is read again from host.TemplateHud after each change. The helper
 * Shown turns the visible choices into size keys and marks for the assertions.
 */
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Settings;
using Divuvo.Localisation;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The text-size page: three sizes, the one in force marked (a stored 1.1 marks none, 1.2 marks Large); a
/// size picked by mouse is the text scale from then on and the page stays open on it, marked.</summary>
[Collection("ShipDataStatics")]
public sealed class SettingsTextSizeWindowTests
{
    [HostWindowFact]
    public void TheTextSizePageMarksTheSizeInForceAndAPickedSizeTakesHold()
    {
        using var window = new HudWindow(languagePreferences: true);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        try
        {
            ReferenceUiText.SetTextScale(1.1f);
            // A new text size builds the HUD again in it.
            harness.RunUntil(() => host.TemplateHud is { Settings: not null } rebuilt && !ReferenceEquals(rebuilt, hud), "the HUD built again at the stored text size");
            DivuvoHudSettingsView settings = host.TemplateHud!.Settings!;
            // The pattern fails for a missing row as well as for an inactive button, so either
            // counts as no row on the main page; the page is therefore opened directly below.
            Assert.False(settings.Row("text_size") is { Button.GameObject.ActiveSelf: true }, "the text-size row on the main page");
            settings.OpenImmediately(DivuvoHudSettingsView.TextSizePage);
            Assert.Equal(ReferenceUiText.T("text_size"), settings.Title!.Text);
            Assert.Equal(["normal", "large", "extra_large"], Shown(settings).Select(c => c.Label));
            Assert.DoesNotContain(Shown(settings), c => c.Marked);

            // Once the second choice is wider than half the list, the rows have their final layout
            // and the click finds it in place.
            harness.RunUntil(() => ((Divuvo.Engine.UI.RectTransform)settings.Choices[1].Button.Transform).Rect.Width
                > 0.5f * ((Divuvo.Engine.UI.RectTransform)settings.List!.Transform).Rect.Width, "the sizes laid out in rows");
            pointer.Click(settings.Choices[1].Button);
            harness.RunUntil(() => MathF.Abs(ReferenceUiText.TextScale - 1.2f) < 1e-3f, () => "the picked size in force, at " + ReferenceUiText.TextScale);
            // Polled while the HUD may be between builds, hence the null-tolerant pattern; it
            // holds only when the sheet is open on this page with exactly one mark.
            harness.RunUntil(() => host.TemplateHud?.Settings is { IsOpen: true, Page: DivuvoHudSettingsView.TextSizePage } sheet
                && Shown(sheet).Count(c => c.Marked) == 1, () => "the page open on the picked size: " + host.TemplateHud?.Settings?.Page
                + " open " + host.TemplateHud?.Settings?.IsOpen + " " + string.Join(",", Shown(host.TemplateHud!.Settings!)));
            DivuvoHudSettingsView after = host.TemplateHud!.Settings!;
            Assert.Equal(["large"], Shown(after).Where(c => c.Marked).Select(c => c.Label));
            after.Back();
            Assert.Equal(DivuvoHudSettingsView.MainPage, after.Page);
        }
        finally
        {
            // The scale is static and outlives this window, so it is put back even when an
            // assertion fails, or later tests would run with larger text.
            ReferenceUiText.SetTextScale(1f);
        }
    }

    /// <summary>The shown choices: the size key their label reads as, and whether they are marked chosen.</summary>
    private static List<(string Label, bool Marked)> Shown(DivuvoHudSettingsView settings)
    {
        var shown = new List<(string, bool)>();
        foreach (DivuvoHudSettingsRow choice in settings.Choices)
        {
            if (choice.Button.GameObject.ActiveSelf)
            {
                // Labels are matched through the translated text, so the expected keys hold in
                // whichever language is in force; a label that matches no size is kept as it reads
                // and shows up in the failed comparison.
                string key = Array.Find(DivuvoHudSettingsView.TextSizes, size => ReferenceUiText.T(size.Key) == choice.Label.Text).Key ?? choice.Label.Text;
                // A choice without a value text counts as unmarked.
                shown.Add((key, choice.Value is { } value && value.Text == ReferenceUiText.T("selected")));
            }
        }

        return shown;
    }
}
