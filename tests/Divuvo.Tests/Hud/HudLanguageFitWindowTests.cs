using Divuvo.Features;
using Divuvo.Hud.Settings;
using Divuvo.Localisation;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>Every language the settings offer, chosen in the running game at 1280 × 720 and in the smallest window the
/// game allows: each surface of the HUD a player opens is laid out in it and no text is cut off or pushed off the
/// window.</summary>
[Collection("ShipDataStatics")]
public sealed class HudLanguageFitWindowTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 },
        { Program.MinimumWindowWidth, Program.MinimumWindowHeight },
    };

    [HostWindowTheory]
    [MemberData(nameof(Windows))]
    public void NoTextOfTheHudIsCutOffInAnyLanguage(int width, int height)
    {
        // The small tug keeps the simulation's share of the 46 languages' frames down.
        using var window = new HudWindow(languagePreferences: true, ship: "harbour-tug-66adf13b9d");
        var problems = new List<string>();
        try
        {
            if (width != 1280 || height != 720)
            {
                window.Resize(width, height);
            }

            IReadOnlyList<string> choices = ReferenceUiText.LanguageChoices;
            for (int index = 1; index < choices.Count; index++)
            {
                // The settings sheet's language page, as a player picks it: the HUD is built again in the language.
                Divuvo.Hud.DivuvoHudView before = window.Hud;
                DivuvoHudSettingsView settings = before.Settings!;
                settings.OpenImmediately(DivuvoHudSettingsView.LanguagePage);
                settings.Choose(index);
                if (!HudWindow.KeepsShots)
                {
                    // Nothing here reads pixels: the event system brings the layout up to date every frame, so frames
                    // are drawn only for screenshots kept to look at (drawing is nine tenths of a frame's time here).
                    window.Harness.App.RenderFrameInterval = int.MaxValue;
                }

                window.Harness.RunUntil(() => window.Host.TemplateHud is { } built && !ReferenceEquals(built, before), "the HUD built again in " + choices[index]);
                Assert.Equal(choices[index], ReferenceUiText.LanguageCode);
                HudFit.CollectEverySurface(window, choices[index] + " " + width + "x" + height, problems);
                Assert.Equal(AppState.Running, window.Host.State);
            }
        }
        finally
        {
            ReferenceUiText.SetLanguage(ReferenceUiText.SystemChoice);
            Raylib_cs.Raylib.SetWindowSize(1280, 720);
            window.Mouse.SetScreenSize(1280, 720);
        }

        Assert.True(problems.Count == 0, problems.Count + " cut off:\n" + string.Join("\n", problems.Take(200)));
    }
}
