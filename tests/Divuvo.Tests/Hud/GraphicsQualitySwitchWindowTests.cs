using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Settings;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tests.Host;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Divuvo.Tests.Hud;

/// <summary>The graphics quality chosen on the settings sheet with the mouse changes what the running game draws:
/// the ship's hull loses its wear picture and the frames their anti-aliasing on Low, High puts both back, and the
/// choice is kept.</summary>
[Collection("ShipDataStatics")]
public sealed class GraphicsQualitySwitchWindowTests
{
    [HostWindowFact]
    public void LowThenHighFromTheSettingsSheetTakesTheHullsWearAndAntiAliasingOffAndPutsThemBack()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        Material hull = host.WorldPresentation!.ShipMaterial;
        Assert.True(hull.IsKeywordEnabled(DivuvoShipSurfaceHqV1.WearKeyword), "the window tests start on High, with the worn hull");

        foreach ((DivuvoGraphicsSelection choice, DivuvoGraphicsTier tier, bool worn) in new[]
        {
            (DivuvoGraphicsSelection.Low, DivuvoGraphicsTier.Low, false),
            (DivuvoGraphicsSelection.High, DivuvoGraphicsTier.High, true),
        })
        {
            // The settings key fades out under the sheet and takes presses again only once the sheet has slid away
            // (the last round closed it): it is pressed once it is back.
            Divuvo.Hud.Widgets.DivuvoHudButtonView settingsKey = hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!;
            harness.RunUntil(() => hud.Settings is not { Shown: > 0f } && settingsKey.GameObject.GetComponent<Divuvo.Engine.UI.CanvasGroup>() is null or { BlocksRaycasts: true },
                "the settings key back from under the sheet");
            pointer.Click(settingsKey);
            harness.RunUntil(() => hud.Settings is { IsOpen: true, Shown: 1f }, () => "the settings sheet open (open " + hud.Settings?.IsOpen + ", shown " + hud.Settings?.Shown + ")");
            DivuvoHudSettingsView settings = hud.Settings!;
            // The quality page stays off the main page; it opens by key.
            settings.Open(DivuvoHudSettingsView.QualityPage);
            Assert.Equal(DivuvoHudSettingsView.QualityPage, settings.Page);
            harness.RunUntil(() => ((Divuvo.Engine.UI.RectTransform)settings.Choices[3].Button.Transform).Rect.Width > 0.5f * ((Divuvo.Engine.UI.RectTransform)settings.List!.Transform).Rect.Width,
                "the quality page laid out in rows");
            pointer.Click(settings.Choices[(int)choice].Button);
            harness.App.RunFrame();
            // The five choices are rows one under another, each as wide as the list, and the chosen one says so;
            // under each name a line of its own says what the tier does.
            var root = (Divuvo.Engine.UI.RectTransform)settings.Transform;
            var notes = new HashSet<string>();
            for (int i = 0; i < DivuvoHudSettingsView.QualityChoiceCount; i++)
            {
                DivuvoHudSettingsRow row = settings.Choices[i];
                Assert.True(Divuvo.Hud.Shot.DivuvoShotView.TryMeasure(root, (Divuvo.Engine.UI.RectTransform)row.Button.Transform, out Divuvo.Engine.UI.UiRect at), "choice " + i + " not drawn");
                Assert.True(Divuvo.Hud.Shot.DivuvoShotView.TryMeasure(root, (Divuvo.Engine.UI.RectTransform)settings.Choices[0].Button.Transform, out Divuvo.Engine.UI.UiRect top));
                Assert.True(MathF.Abs(at.X - top.X) < 1e-3f && MathF.Abs(at.Width - top.Width) < 1e-3f && at.Width > 0.8f, "choice " + i + " at " + at + ", the first at " + top);
                Assert.True(i == 0 || at.YMax <= top.Y + 1e-3f, "choice " + i + " beside the first: " + at);
                bool chosen = i == (int)choice;
                Assert.Equal(chosen, row.Value!.GameObject.ActiveSelf);
                Assert.Equal(chosen ? Divuvo.Localisation.ReferenceUiText.T("selected") : string.Empty, row.Value.Text);
                Assert.True(row.Note is { GameObject.ActiveSelf: true } && !string.IsNullOrWhiteSpace(row.Note.Text), "choice " + i + " says nothing of what it does");
                Assert.True(notes.Add(row.Note.Text), "choice " + i + " says what another says: " + row.Note.Text);
                Assert.True(Divuvo.Hud.Shot.DivuvoShotView.TryMeasure(root, row.Note.RectTransform, out Divuvo.Engine.UI.UiRect note), "choice " + i + "'s line not drawn");
                Assert.True(note.Y >= at.Y - 1e-3f && note.YMax <= at.Y + (at.Height / 2f) + 1e-3f && note.X >= at.X && note.XMax <= at.XMax + 1e-3f,
                    "choice " + i + "'s line at " + note + " is not under its name in the row at " + at);
            }

            Assert.Equal((choice, tier), (host.GraphicsQualityState.Selection, host.GraphicsQualityState.ResolvedTier));
            Assert.Equal((int)choice, harness.App.Preferences.GetInt(DivuvoGraphicsQuality.SelectionPreferenceKey, -1));
            Assert.True(worn == hull.IsKeywordEnabled(DivuvoShipSurfaceHqV1.WearKeyword), tier + ": the hull's wear is " + (worn ? "off" : "on"));
            Assert.Equal(worn, DivuvoShipSurfaceHqV1.IsWearTextureLoaded);

            // Escape walks back to the sheet's main page and closes it; the world is drawn on the new tier.
            pointer.PressKey(KeyboardKey.Escape);
            pointer.PressKey(KeyboardKey.Escape);
            Assert.False(settings.IsOpen);
            harness.RunUntil(() => host.GraphicsProfile.AntiAliasing == (tier == DivuvoGraphicsTier.High ? 4 : 0)
                && harness.App.AntiAliasing == DivuvoAdaptiveVisualBudget.AntiAliasing(host.GraphicsProfile.AntiAliasing, host.AdaptiveVisualBudget.Level),
                "the world drawn on the new tier");
            // The adaptive budget may have trimmed the samples under a loaded machine; below its leanest level some stay.
            int allowed = DivuvoAdaptiveVisualBudget.AntiAliasing(host.GraphicsProfile.AntiAliasing, host.AdaptiveVisualBudget.Level);
            Assert.Equal((tier == DivuvoGraphicsTier.High ? 4 : 0, allowed), (host.GraphicsProfile.AntiAliasing, harness.App.AntiAliasing));
            Assert.True(worn == harness.App.AntiAliasingInEffect > 1 || host.AdaptiveVisualBudget.Level == 2,
                $"{tier}: {harness.App.AntiAliasingInEffect} samples drawn at budget level {host.AdaptiveVisualBudget.Level}");
            window.Shot("graphics-" + tier.ToString().ToLowerInvariant() + ".png");
        }

        // The choice already in force, on the same tier: saved and logged again, but no look is made anew.
        int rebuilds = host.OceanMaterialRebuilds;
        harness.App.Preferences.DeleteKey(DivuvoGraphicsQuality.SelectionPreferenceKey);
        host.ReferenceSetGraphicsSelection((int)DivuvoGraphicsSelection.High);
        Assert.Equal(rebuilds, host.OceanMaterialRebuilds);
        Assert.Equal((int)DivuvoGraphicsSelection.High, harness.App.Preferences.GetInt(DivuvoGraphicsQuality.SelectionPreferenceKey, -1));
        Assert.True(hull.IsKeywordEnabled(DivuvoShipSurfaceHqV1.WearKeyword), "High again keeps the worn hull");

        Assert.Equal(AppState.Running, host.State);
    }

    [HostWindowFact]
    public void AtTheLeanestVisualBudgetTheCloudsStandStillAndFewerBubblesAreDrawnUntilTheBudgetRecovers()
    {
        using var harness = new HostHarness(headless: false, frameSliced: false);
        DivuvoGraphicsQuality.SaveSelection(harness.App.Preferences, DivuvoGraphicsSelection.High);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => host.WorldPresentation?.Scene.Clouds.Detailed == true, "the billowing clouds");
        Divuvo.Presentation.Effects.DivuvoOutcomeDrawing bubbles = host.WorldPresentation!.OutcomeDrawing!;
        int full = Math.Min(host.GraphicsProfile.AirBubblePresentationBudget, Divuvo.Presentation.Effects.DivuvoOutcomeDrawing.AirBubblePresentationBudget);
        Assert.True(full > 384, "High draws more bubbles than the leanest budget allows");
        float Billow() => host.WorldPresentation!.Scene.Clouds.Material.GetFloat(DivuvoCloudCatalog.CloudBillowOnProperty);
        harness.RunUntil(() => Billow() == 1f && bubbles.EffectiveAirBubblePresentationBudget == full, "the full budget's clouds and bubbles");

        // The low-memory answer: the leanest level held for a minute.
        Assert.True(host.AdaptiveVisualBudget.HoldAtLeast(2, 60f));
        harness.RunUntil(() => Billow() == 0f && bubbles.EffectiveAirBubblePresentationBudget == 384
                && host.WorldPresentation!.GenericTextureBudgetLevel == 2,
            () => $"still clouds, 384 bubbles and the leanest smoke (billow {Billow()}, bubbles {bubbles.EffectiveAirBubblePresentationBudget}, "
                + $"smoke level {host.WorldPresentation!.GenericTextureBudgetLevel})");

        host.AdaptiveVisualBudget.Reset();
        harness.RunUntil(() => Billow() == 1f && bubbles.EffectiveAirBubblePresentationBudget == full
            && host.WorldPresentation!.GenericTextureBudgetLevel == 0, "the clouds billow again and every bubble and puff is drawn");
        Assert.Equal(AppState.Running, host.State);
    }
}
