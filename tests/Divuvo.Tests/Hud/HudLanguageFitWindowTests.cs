using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Settings;
using Divuvo.Localisation;
using Divuvo.Tests.Host;
using Raylib_cs;

namespace Divuvo.Tests.Hud;

/// <summary>Every language the settings offer, chosen in the running game at 1280 × 720: each surface of the HUD a
/// player opens is laid out in it and no text is cut off or pushed off the window.</summary>
[Collection("ShipDataStatics")]
public sealed class HudLanguageFitWindowTests
{
    [HostWindowFact]
    public void NoTextOfTheHudIsCutOffInAnyLanguage()
    {
        using var window = new HudWindow(languagePreferences: true);
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        var problems = new List<string>();
        try
        {
            IReadOnlyList<string> choices = ReferenceUiText.LanguageChoices;
            for (int index = 1; index < choices.Count; index++)
            {
                string code = choices[index];
                // The settings sheet's language page, as a player picks it: the HUD is built again in the language.
                host.TemplateHud!.Settings!.OpenImmediately(DivuvoHudSettingsView.LanguagePage);
                host.TemplateHud.Settings.Choose(index);
                harness.App.RunFrames(2);
                Assert.Equal(code, ReferenceUiText.LanguageCode);
                DivuvoHudView hud = host.TemplateHud!;
                Check(harness, hud, code + " language page", problems);
                hud.Settings!.Back();
                harness.App.RunFrame();
                Check(harness, hud, code + " settings", problems);
                hud.Settings.Activate("quality");
                harness.App.RunFrame();
                Check(harness, hud, code + " quality page", problems);
                hud.Settings.Close();
                harness.App.RunFrames(12);
                Check(harness, hud, code + " bar", problems);
                Shot(window, code, "bar");

                Surface(window, hud, code, "tools", hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!, problems);
                Surface(window, hud, code, "ships", hud.MainView.ButtonOf(DivuvoHudMainControl.Ships)!, problems);
                Surface(window, hud, code, "ship control", hud.MainView.ButtonOf(DivuvoHudMainControl.Control)!, problems);
                pointer.Click(hud.WorldButton!);
                harness.App.RunFrames(2);
                Check(harness, hud, code + " environment", problems);
                pointer.Click(hud.EnvironmentView!.PhysicalSettingsButton!);
                harness.App.RunFrames(2);
                Check(harness, hud, code + " physical settings", problems);
                Shot(window, code, "physical");
                pointer.PressKey(KeyboardKey.Escape);
                pointer.PressKey(KeyboardKey.Escape);
                Surface(window, hud, code, "tool strip", hud.Shell!.QuickLower!.Button!, problems);
                pointer.Click(hud.Shell.WorldsButton!.Button!);
                harness.App.RunFrames(16);
                Check(harness, hud, code + " worlds", problems);
                Shot(window, code, "worlds");
                pointer.PressKey(KeyboardKey.Escape);
                pointer.Click(hud.Shell.ShipyardTile!.Button!);
                harness.App.RunFrame();
                Check(harness, hud, code + " notice", problems);
                Assert.Equal(DivuvoHost.AppState.Running, host.State);
            }
        }
        finally
        {
            ReferenceUiText.SetLanguage(ReferenceUiText.SystemChoice);
        }

        Assert.True(problems.Count == 0, problems.Count + " cut off:\n" + string.Join("\n", problems.Take(80)));
    }

    private static void Surface(HostHarness harness, HudPointer pointer, DivuvoHudView hud, string code, string name,
        Engine.Scene.Component opener, List<string> problems)
    {
        pointer.Click(opener);
        harness.App.RunFrames(3);
        Check(harness, hud, code + " " + name, problems);
        Shot(window, code, name);
        pointer.PressKey(KeyboardKey.Escape);
        harness.App.RunFrame();
    }

    private static void Check(HostHarness harness, DivuvoHudView hud, string where, List<string> problems) =>
        HudFit.Collect(hud.GameObject, harness.App.Input.ScreenWidth, harness.App.Input.ScreenHeight, where, problems);

    /// <summary>Only a run that keeps its screenshots takes them: 46 languages of pictures are for looking at.</summary>
    private static void Shot(HudWindow window, string code, string surface)
    {
        if (HudWindow.KeepsShots)
        {
            window.Shot(code + "-" + surface.Replace(' ', '-') + ".png");
        }
    }
}
