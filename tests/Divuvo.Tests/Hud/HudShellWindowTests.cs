using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Settings;
using Divuvo.Hud.Tools;
using Divuvo.Docks;
using Divuvo.Localisation;
using Divuvo.Tests.Host;
using Divuvo.Tools;
using Divuvo.World;
using Raylib_cs;

namespace Divuvo.Tests.Hud;

/// <summary>The main HUD's own controls in the running game, driven by the mouse only: the settings sheet and its
/// switches, the language that redraws every text, what survives a restart of the game, the screenshot key, and the
/// helm's arc and lever ordering the engine ahead and astern.</summary>
[Collection("ShipDataStatics")]
public sealed class HudShellWindowTests
{
    [HostWindowFact]
    public void TheSettingsSheetSwitchesSoundFpsQualityAndLanguageAndEveryTextRedraws()
    {
        using var window = new HudWindow(languagePreferences: true);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        try
        {
            pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!);
            DivuvoHudSettingsView settings = hud.Settings!;
            Assert.True(settings.IsOpen);
            harness.RunUntil(() => settings.Shown == 1f, "the settings sheet open");
            Assert.Equal(1f, settings.Shown);
            Assert.True(host.IsHudBlockingWorldInput, "the open sheet keeps the world from the pointer");
            // The keys of the left half fade out under the sheet and stop taking presses; the right half stays.
            CanvasGroup? under = hud.Shell!.ShotButton!.GameObject.GetComponent<CanvasGroup>();
            Assert.True(under is { Alpha: 0f, BlocksRaycasts: false }, "the screenshot key under the sheet: " + under?.Alpha);
            Assert.Equal(1f, hud.Shell.QuickUpper!.GameObject.GetComponent<CanvasGroup>()?.Alpha ?? 1f);
            Assert.True(settings.Scroller is { } scroller && scroller.Viewport == settings.List!.Transform && !settings.List.Vertical,
                "the sheet's list scrolls through the list scroller alone");

            bool sound = host.ReferenceSoundEnabled;
            pointer.Click(settings.Row("sound")!.Button);
            Assert.Equal(!sound, host.ReferenceSoundEnabled);
            Assert.Equal(sound ? 0 : 1, harness.App.Preferences.GetInt(DivuvoHost.SoundPreferenceKey, -1));

            Assert.False(hud.Shell!.FpsVisible);
            pointer.Click(settings.Row("show_fps")!.Button);
            harness.RunUntil(() => host.ReferenceFpsEnabled, "the frame rate switch on");
            // Frames in which the readout must stay under the sheet: the stimulus.
            harness.App.RunFrames(40);
            // The switch is on, but the readout stands under the sheet, never over its title.
            Assert.True(host.ReferenceFpsEnabled);
            Assert.False(hud.Shell.FpsVisible, "the readout draws over the open sheet");

            // People on ships: in the game group between sound and the readout, with a doll for its picture; it turns
            // the crew off and on.
            DivuvoHudSettingsRow crew = settings.Row(DivuvoHudSettingsView.CrewDollsRow)!;
            Assert.Equal(settings.Row("show_fps")!.Button.Transform.GetSiblingIndex() - 1, crew.Button.Transform.GetSiblingIndex());
            Assert.NotNull(crew.Button.Transform.Parent!.Find("Crew Dolls Row/Crew Dolls Icon")?.GetComponent<Engine.UI.Graphics.Image>()?.Sprite);
            bool people = host.CrewDollsEnabled;
            Assert.Equal(ReferenceUiText.T(people ? "on" : "off"), crew.Value!.Text);
            foreach (bool wanted in new[] { !people, people })
            {
                pointer.Click(crew.Button);
                harness.RunUntil(() => host.CrewDollsEnabled == wanted, "people on ships " + wanted);
                Assert.Equal(ReferenceUiText.T(wanted ? "on" : "off"), crew.Value!.Text);
                Assert.Equal(wanted ? 1 : 0, harness.App.Preferences.GetInt(Divuvo.Crew.DivuvoCrewDollsFeature.EnabledKey, -1));
            }

            // Support and the privacy policy open the help group. Support writes a mail to the support
            // address in the desktop's mail program and shows the address; the privacy policy says this build has no
            // copy of it. Back comes to the main page where it was left.
            var links = new List<string>();
            host.RateUs.LinkOpener = (link, _) => { links.Add(link); return true; };
            Assert.Equal((0, 1), (settings.Row(DivuvoHudSettingsView.SupportRow)!.Button.Transform.GetSiblingIndex(),
                settings.Row(DivuvoHudSettingsView.PrivacyRow)!.Button.Transform.GetSiblingIndex()));
            foreach ((string row, string text, int mails) in new[]
            {
                (DivuvoHudSettingsView.SupportRow, Divuvo.Prompts.DivuvoPromptLinks.SupportAddress, 1),
                (DivuvoHudSettingsView.PrivacyRow, ReferenceUiText.T("document_unavailable"), 0),
            })
            {
                settings.List!.VerticalNormalizedPosition = 0.4f;
                links.Clear();
                settings.Row(row)!.Button.Press();
                Assert.Equal((row, ReferenceUiText.T(row), text), (settings.Page, settings.Title!.Text, settings.DetailText));
                Assert.Equal(mails, links.Count(l => l.StartsWith("mailto:" + Divuvo.Prompts.DivuvoPromptLinks.SupportAddress + "?subject=", StringComparison.Ordinal)));
                Assert.Equal(mails, links.Count);
                settings.BackButton!.Press();
                Assert.Equal((DivuvoHudSettingsView.MainPage, string.Empty), (settings.Page, settings.DetailText));
                Assert.Equal(0.4f, settings.List.VerticalNormalizedPosition, 3);
            }

            host.RateUs.LinkOpener = null;

            // The main page in groups: the share key alone in the strip at the top, the game's rows and the help rows
            // each on a plate under its heading, a line under every shown row but a group's last, and no graphics
            // quality row (its page opens by key only).
            Assert.Same(settings.SkinKeys, settings.Row(DivuvoHudSettingsView.ShareRow)!.Button.Transform.Parent);
            Assert.Equal((ReferenceUiText.T("settings_game"), ReferenceUiText.T("settings_help")), (settings.SkinGameHeading!.Text, settings.SkinHelpHeading!.Text));
            Assert.False(settings.Row("quality")!.Button.GameObject.ActiveSelf, "the graphics quality row on the main page");
            string[] game = ShownRowsOf(settings, settings.SkinGame!);
            Assert.Equal(["sound", DivuvoHudSettingsView.CrewDollsRow, "show_fps", "language", "physics", DivuvoHudSettingsView.PresentationPage], game);
            string[] help = ShownRowsOf(settings, settings.SkinHelp!);
            Assert.Equal([DivuvoHudSettingsView.SupportRow, DivuvoHudSettingsView.PrivacyRow], help[..2]);
            Assert.Equal("licenses", help[^1]);
            Assert.Equal(ReferenceUiText.T("version"), settings.Row("licenses")!.Button.Transform.Parent!.Parent!.GetChild(settings.Row("licenses")!.Button.Transform.Parent!.Parent!.ChildCount - 1)
                .GetComponent<Divuvo.Engine.UI.Text.TextLabel>()!.Text.Split("  ·  ")[1].Split(' ')[0]);
            settings.Open(DivuvoHudSettingsView.QualityPage);
            Assert.Equal(DivuvoHudSettingsView.QualityPage, settings.Page);
            harness.RunUntil(() => ((Divuvo.Engine.UI.RectTransform)settings.Choices[3].Button.Transform).Rect.Width > 0.5f * ((Divuvo.Engine.UI.RectTransform)settings.List!.Transform).Rect.Width,
                "the quality page laid out in rows");
            pointer.Click(settings.Choices[3].Button);
            Assert.Equal(3, host.ReferenceGraphicsSelection);
            pointer.Click(settings.BackButton!);
            Assert.Equal(DivuvoHudSettingsView.MainPage, settings.Page);

            // German: the HUD is built again in it, with the sheet still open on the language page.
            pointer.Click(settings.Row("language")!.Button);
            int german = IndexOfChoice("de");
            pointer.Click(settings.Choices[german].Button);
            harness.RunUntil(() => host.TemplateHud is { } rebuilt && !ReferenceEquals(rebuilt, hud) && rebuilt.Settings is { IsOpen: true }, "the HUD built again in German");
            DivuvoHudView relabelled = host.TemplateHud!;
            Assert.NotSame(hud, relabelled);
            Assert.Equal("de", ReferenceUiText.LanguageCode);
            Assert.Equal(ReferenceUiText.T("settings"), relabelled.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!.Label!.Text);
            Assert.Equal(ReferenceUiText.T("tools"), relabelled.MainView.ButtonOf(DivuvoHudMainControl.Tools)!.Label!.Text);
            Assert.Equal((true, DivuvoHudSettingsView.LanguagePage), (relabelled.Settings!.IsOpen, relabelled.Settings.Page));
            Assert.Equal(ReferenceUiText.T("language"), relabelled.Settings.Title!.Text);
            Assert.NotEqual("settings", ReferenceUiText.T("settings"));
            harness.RunUntil(() => host.TemplateHud!.Shell!.ShotButton!.GameObject.GetComponent<CanvasGroup>() is { Alpha: 0f, BlocksRaycasts: false },
                "the rebuilt HUD's screenshot key under the sheet");
            under = relabelled.Shell!.ShotButton!.GameObject.GetComponent<CanvasGroup>();
            Assert.True(under is { Alpha: 0f, BlocksRaycasts: false }, "the rebuilt HUD's screenshot key under the sheet: " + under?.Alpha);

            // Escape walks back: the language page, then the sheet.
            pointer.PressKey(KeyboardKey.Escape);
            Assert.Equal(DivuvoHudSettingsView.MainPage, relabelled.Settings.Page);
            pointer.PressKey(KeyboardKey.Escape);
            Assert.False(relabelled.Settings.IsOpen);
            Assert.Equal(AppState.Running, host.State);
            harness.RunUntil(() => relabelled.Shell!.ShotButton!.GameObject.GetComponent<CanvasGroup>() is null or { Alpha: 1f, BlocksRaycasts: true }
                && relabelled.Shell.FpsVisible && relabelled.MainView!.QaDisplayedVisualFramesPerSecond >= 0,
            "the left half and the readout back once the sheet has gone");
            Assert.True(relabelled.Shell!.ShotButton!.GameObject.GetComponent<CanvasGroup>() is null or { Alpha: 1f, BlocksRaycasts: true },
                "the left half comes back once the sheet has gone");
            Assert.True(relabelled.Shell.FpsVisible, "the readout comes back once the sheet has gone");
            Assert.Equal("FPS " + relabelled.MainView!.QaDisplayedVisualFramesPerSecond, relabelled.Shell.FpsReadout!.Text);

            // The views the game builds over the HUD come back over the new one: god mode's key in the world panel,
            // its badge and the event plate.
            harness.RunUntil(() => host.GodModePage is { IsDestroyed: false } page && page.Transform.IsChildOf(relabelled.Transform)
                && host.GodModeBadge is { IsDestroyed: false } badge && badge.Transform.IsChildOf(relabelled.Transform)
                && host.Features.EventNoticeBoard.View is { IsDestroyed: false } notice && notice.Transform.IsChildOf(relabelled.Transform), "the game's views over the rebuilt HUD");
            foreach ((string name, Behaviour? view) in new (string, Behaviour?)[]
                { ("god mode page", host.GodModePage), ("god mode badge", host.GodModeBadge), ("event notice", host.Features.EventNoticeBoard.View) })
            {
                Assert.True(view is { IsDestroyed: false } && view.Transform.IsChildOf(relabelled.Transform), name + " does not stand on the rebuilt HUD");
            }

            Assert.True(host.GodModePage!.Transform.IsChildOf(relabelled.EnvironmentView!.Transform), "god mode's key sits in the new world panel");
        }
        finally
        {
            ReferenceUiText.SetLanguage(ReferenceUiText.SystemChoice);
        }
    }

    [HostWindowFact]
    public void QuickSlotsAPhysicalSettingsDraftTheFpsAndSoundSwitchesAndTheLanguageSurviveARestart()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-host-tests", Guid.NewGuid().ToString("N"));
        try
        {
            float draft;
            bool sound;
            using (var firstWindow = new HudWindow(root, languagePreferences: true))
            {
                HostHarness first = firstWindow.Harness;
                DivuvoHost host = firstWindow.Host;
                DivuvoHudView hud = firstWindow.Hud;
                HudPointer pointer = firstWindow.Pointer;

                // A tool picked from the drawer goes into the lower quick slot.
                pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!);
                pointer.Click(hud.ToolsView!.SearchInput!);
                pointer.Type("thunder");
                pointer.Click(hud.ToolsView.Cells[0].CardButton!);
                first.RunUntil(() => hud.Shell!.LowerToolId == (int)DivuvoToolSelection.Thunderbolt, "the thunderbolt in the lower slot");
                Assert.Equal((int)DivuvoToolSelection.Thunderbolt, hud.Shell!.LowerToolId);
                Assert.Equal(DivuvoQuickDock.ShipNearDefault, hud.Shell.UpperToolId);

                // A physical setting's slider, then the panel closes: the draft is stored.
                pointer.Click(hud.WorldButton!);
                pointer.Click(hud.EnvironmentView!.PhysicalSettingsButton!);
                first.RunUntil(() => hud.EnvironmentView!.PhysicalSettingsView is { } opened && opened.RowSliders.Length > 0, "the physical settings open");
                pointer.RunUntilStill(hud.EnvironmentView!.PhysicalSettingsView!.RowSliders[0], "the first physical setting's slider");
                Engine.UI.Widgets.Slider slider = hud.EnvironmentView.PhysicalSettingsView!.RowSliders[0];
                float was = slider.Value;
                ClickAlong(pointer, slider, slider.Value > 0.5f ? 0.2f : 0.8f);
                first.RunUntil(() => slider.Value != was, "the slider moved");
                draft = slider.Value;
                pointer.PressKey(KeyboardKey.Escape);
                pointer.PressKey(KeyboardKey.Escape);
                first.RunUntil(() => first.App.Preferences.HasKey(DivuvoPhysicalSettingsController.PreferencesKey), "the draft stored on closing the panel");
                Assert.True(first.App.Preferences.HasKey(DivuvoPhysicalSettingsController.PreferencesKey), "closing the panel stores the draft");

                pointer.Click(hud.MainView.ButtonOf(DivuvoHudMainControl.Settings)!);
                first.RunUntil(() => hud.Settings is { Shown: 1f }, "the settings sheet open");
                pointer.Click(hud.Settings!.Row("show_fps")!.Button);
                sound = !host.ReferenceSoundEnabled;
                pointer.Click(hud.Settings.Row("sound")!.Button);
                Assert.Equal(sound, host.ReferenceSoundEnabled);
                pointer.Click(hud.Settings.Row("language")!.Button);
                pointer.Click(hud.Settings.Choices[IndexOfChoice("pl")].Button);
                first.RunUntil(() => ReferenceUiText.LanguageCode == "pl", "the HUD in Polish");
            }

            ReferenceUiText.SetLanguage(ReferenceUiText.SystemChoice);
            using (var againWindow = new HudWindow(root, languagePreferences: true))
            {
                HostHarness again = againWindow.Harness;
                DivuvoHost host = againWindow.Host;
                DivuvoHudView hud = againWindow.Hud;
                Assert.Equal("pl", ReferenceUiText.LanguageCode);
                Assert.Equal((int)DivuvoToolSelection.Thunderbolt, hud.Shell!.LowerToolId);
                Assert.True(hud.Shell.FpsVisible);
                Assert.Equal(sound, host.ReferenceSoundEnabled);
                Assert.Equal(1, host.PhysicalSettings!.CountTouched());
                Assert.Equal("PERSISTED TOUCHED DRAFT LOADED · NOT APPLIED", host.PhysicalSettings.Status);

                // The slot still picks its tool.
                var pointer = new HudPointer(again.App);
                pointer.Click(hud.Shell.QuickLower!.Button!);
                Assert.Equal(DivuvoToolSelection.Thunderbolt, host.WorldToolInput!.SelectedTool);
                pointer.Click(hud.WorldButton!);
                pointer.Click(hud.EnvironmentView!.PhysicalSettingsButton!);
                again.RunUntil(() => hud.EnvironmentView!.PhysicalSettingsView is not null, "the physical settings open");
                Assert.Equal(draft, hud.EnvironmentView.PhysicalSettingsView!.RowSliders[0].Value, 3);
            }
        }
        finally
        {
            ReferenceUiText.SetLanguage(ReferenceUiText.SystemChoice);
            Directory.Delete(root, true);
        }
    }

    [HostWindowFact]
    public void TheScreenshotKeyFlashesShowsTheCardSayingWhereThePictureIsAndItsSendKeyOpensThatFolder()
    {
        var shotSteps = new ShotSteps();
        using var window = new HudWindow();
        // The harness gives the run its own analytics hub: the steps are heard there.
        Divuvo.Meta.Analytics.DivuvoAnalytics.Shared.AddSink(shotSteps);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        // The test's own folder is never shown in a file manager: the share notes which folder it would have opened.
        var opened = new List<string>();
        host.Features.DesktopShare.Reveal = folder =>
        {
            opened.Add(folder);
            return opened.Count > 1;
        };
        host.Features.DesktopShare.Clipboard = _ => { };
        Divuvo.Hud.Shot.DivuvoShotView shot = hud.Shot!;
        string shots = Path.Combine(harness.App.DataFolder, DivuvoShotPicture.FolderName);

        pointer.Click(hud.Shell!.ShotButton!);
        harness.RunUntil(() => shot.Flashing, "the flash following the picture");
        harness.RunUntil(() => shot.CardOpen, "the card open once the picture is written");
        string saved = host.ShotFile!;
        Assert.StartsWith(shots, saved, StringComparison.Ordinal);
        CpuImage picture = CpuImage.DecodeJpeg(File.ReadAllBytes(saved), saved);
        Assert.Equal((harness.App.ScreenWidth, harness.App.ScreenHeight), (picture.Width, picture.Height));
        // The HUD is not in the picture: where the settings key is drawn, the picture shows the world behind it.
        Vector2 key = HudPointer.Centre(hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!);
        Color32 under = picture.GetPixel((int)key.X, picture.Height - 1 - (int)key.Y);
        Assert.False(under.R < 30 && under.G < 30 && under.B < 40, "the settings key's dark fill is in the picture: " + under);
        Assert.NotNull(shot.Preview!.Texture);
        Assert.Equal(ReferenceUiText.T("screenshot_ready"), shot.Title!.Text);
        // The card says where the picture is, as it is written on the disk.
        Assert.True(shot.Where!.GameObject.ActiveInHierarchy, "the card does not say where the picture went");
        Assert.EndsWith(Path.Combine(DivuvoShotPicture.FolderName, Path.GetFileName(saved)), shot.Where.Text, StringComparison.Ordinal);
        Assert.False(shot.Where.UpperCase, "the card draws the picture's path in capitals");
        window.ShotIfKept("screenshot card");

        // The card hangs under the world button, right-aligned with it, inside the screen.
        Span<Vector3> card = stackalloc Vector3[4];
        Span<Vector3> world = stackalloc Vector3[4];
        shot.Card!.GetWorldCorners(card);
        ((RectTransform)hud.WorldButton!.Transform).GetWorldCorners(world);
        Assert.True(card[1].Y < world[0].Y && MathF.Abs(card[2].X - world[2].X) < 1f && card[0].X > 0f && card[0].Y > 0f,
            "card " + card[0] + ".." + card[2] + " under the world button " + world[0] + ".." + world[2]);

        pointer.Click(shot.SendButton!);
        Assert.False(shot.CardOpen, "sending closes the card");
        // No second copy anywhere: the shared picture is the one the card named, and its folder is the one opened.
        Assert.Equal(saved, host.LastScreenshotPath);
        Assert.Equal([shots], opened);
        Assert.Single(Directory.GetFiles(shots, "*.jpg"));
        // The first opening failed, as on a desktop without a file manager: the notice says where to look instead.
        Assert.Contains(shots.Replace(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "~", StringComparison.Ordinal),
            hud.StatusText!.Text, StringComparison.Ordinal);
        Assert.NotEqual(ReferenceUiText.T("screenshot_shown"), hud.StatusText.Text);
        // The path is shown as it is: in capitals it would name another file.
        Assert.False(hud.StatusText.UpperCase, "the status line draws the picture's path in capitals");

        // A second picture after the cooldown; Escape closes its card and leaves the game running.
        harness.RunUntilWithinGameSeconds(DivuvoHost.ShotCooldownSeconds + 1, () => harness.App.Time.RealtimeSinceStartup - host._shotPressedAt > DivuvoHost.ShotCooldownSeconds,
            "the shot's cooldown over");
        pointer.Click(hud.Shell.ShotButton!);
        harness.RunUntil(() => shot.CardOpen, "a second card");
        pointer.PressKey(KeyboardKey.Escape);
        Assert.False(shot.CardOpen);
        Assert.Equal(AppState.Running, host.State);
        Assert.Equal(2, Directory.GetFiles(shots, "*.jpg").Length);
        Assert.Equal(0, host.RoutedWorldPointer.BeganGestures);

        // Every step of both pictures is counted; the desktop's pictures folder is no app, so its target is "other".
        string[] steps = [.. shotSteps.Steps];
        Assert.Equal(["tap", "card", "sheet", "target=other", "tap", "card"], steps);
    }

    [HostWindowFact]
    public void APictureTakenWhileObservingSaysSoAndTheRateUsWindowTakesTheCardAwayAndTheKey()
    {
        var shotSteps = new ShotSteps();
        using var window = new HudWindow();
        Divuvo.Meta.Analytics.DivuvoAnalytics.Shared.AddSink(shotSteps);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        Divuvo.Hud.Shot.DivuvoShotView shot = hud.Shot!;

        // The screenshot key stays while the HUD is put away for observing; a picture then says where it came from.
        host.ReferenceSetObservation(true);
        harness.RunUntil(() => host.ReferenceObservation && hud.Shell!.ShotButton!.GameObject.ActiveInHierarchy, "the screenshot key while observing");
        pointer.Click(hud.Shell!.ShotButton!);
        harness.RunUntil(() => shot.CardOpen, "the card of a picture taken while observing");
        Assert.Equal(["tap=observe", "card"], shotSteps.Steps);

        // The rate-us window coming up takes the card away, and the key takes no picture under it.
        Divuvo.Prompts.RateUs.DivuvoRateUsView rateUs = host.RateUs.View!;
        rateUs.Open();
        harness.RunUntil(() => !shot.CardOpen, "the card gone under the rate-us window");
        harness.RunUntilWithinGameSeconds(DivuvoHost.ShotCooldownSeconds + 1, () => harness.App.Time.RealtimeSinceStartup - host._shotPressedAt > DivuvoHost.ShotCooldownSeconds,
            "the shot's cooldown over");
        host.HandleShotPressed();
        Assert.False(host.ShotBusy, "a picture was started under the rate-us window");
        rateUs.Close();
        Assert.Equal(["tap=observe", "card"], shotSteps.Steps);
    }

    private const double DivuvoFindShipGateDelay = Divuvo.Presentation.Effects.DivuvoFindShipGate.DefaultDelaySeconds;

    /// <summary>The screenshot events' actions as they are sent, with the target word of a "target".</summary>
    private sealed class ShotSteps : Divuvo.Meta.Analytics.IDivuvoAnalyticsSink
    {
        public readonly List<string> Steps = [];

        public void LogEvent(string name, Divuvo.Meta.Analytics.DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            if (name != "screenshot")
            {
                return;
            }

            string action = string.Empty, to = string.Empty;
            for (int i = 0; i < parameterCount; i++)
            {
                action = parameters[i].Key == "action" ? parameters[i].StringValue ?? string.Empty : action;
                to = parameters[i].Key == "to" ? "=" + parameters[i].StringValue : to;
                // A picture taken from the HUD says nothing more; one taken while observing says so.
                to = parameters[i] is { Key: "source", StringValue: "observe" } ? "=observe" : to;
            }

            Steps.Add(action + to);
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    [HostWindowFact]
    public void TheFindShipKeyShowsOnceTheShipIsOutOfViewAndItsPressFramesTheShipAgain()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        harness.RunUntilShipInStillView();
        Assert.False(host.ShipOutsideCameraView(), "the ship is in view: " + host.QaFindShipGeometry());
        Assert.False(hud.Shell!.FindShipShown, "the ship is in view");

        // Three screens to the side: the ship is out of view, and the key follows after the gate's half second.
        host.CameraController.PanByScreenDelta(new Vector2(3f * harness.App.ScreenWidth, 0f));
        double outAt = harness.App.Time.RealtimeSinceStartup;
        harness.App.RunFrame();
        Assert.True(host.ShipOutsideCameraView());
        harness.RunUntil(() => hud.Shell.FindShipShown, "the find-ship key");
        Assert.True(harness.App.Time.RealtimeSinceStartup - outAt >= DivuvoFindShipGateDelay - 1e-3, "the key showed before the ship was out of view for the delay");
        window.ShotIfKept("find ship key");

        pointer.Click(hud.Shell.FindShipButton!);
        harness.RunUntil(() => !host.ShipOutsideCameraView() && !hud.Shell.FindShipShown, "the ship framed again");
        Assert.Equal(1, host.Features.FindShipKey.UsedSession);
        Assert.Equal(0, host.RoutedWorldPointer.BeganGestures);
    }

    [HostWindowFact]
    public void TheHelmArcAndTheSpeedScaleOrderTheEngineAheadAndAstern()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        var mouse = (InjectedInputSource)harness.App.Input.Source;

        // The lever: a drag up orders ahead, one order per two dashes.
        Divuvo.Hud.Helm.DivuvoSpeedScaleView scale = hud.SpeedScale!;
        harness.RunUntil(() => scale.GameObject.ActiveSelf && scale.Steerable, "the galleon's lever steerable");
        Assert.True(scale.GameObject.ActiveSelf && scale.Steerable, "the galleon's lever should be steerable");
        float pitch = scale.Graphic!.Shape.Pitch;
        var rect = (RectTransform)scale.Transform;
        Vector2 lever = rect.LocalToWorld(new Vector2(scale.Graphic.Shape.CenterX, scale.Graphic.Shape.LeverY));
        long ticks = Divuvo.Audio.DivuvoUiFeedbackOutput.PlaybackCount(Divuvo.Audio.DivuvoUiCue.Tap);
        Drag(pointer, mouse, lever, lever + new Vector2(0f, 2f * pitch * 3f * ScreenPerCanvas(rect)));
        harness.RunUntil(() => host.BuildSpeedScaleState(hud).HelmOrder == 3, "the lever's order ahead");
        Assert.Equal(3, host.BuildSpeedScaleState(hud).HelmOrder);
        // Each detent the lever clicks into is heard as it is reached.
        Assert.True(Divuvo.Audio.DivuvoUiFeedbackOutput.PlaybackCount(Divuvo.Audio.DivuvoUiCue.Tap) > ticks, "the lever's detents should tick");
        Assert.Equal(DivuvoHudContextPanel.None, hud.ContextPanel);
        // The helm key's badge shows the order the telegraph holds and takes no press of its own.
        DivuvoReferenceHelmArc badge = Assert.IsType<DivuvoReferenceHelmArc>(hud.Shell!.TelegraphBadge);
        harness.RunUntil(() => badge.QaSelectedStep == 3, "the helm key's badge at ahead 3");
        Assert.True(badge.QaCompactPreview && !badge.RaycastTarget, "the badge should only show the order");

        // A tap opens the helm panel; a drag on the arc to its astern end orders full astern.
        pointer.Click(rect.LocalToWorld(new Vector2(scale.Graphic.Shape.CenterX, scale.Graphic.Shape.LeverY)) + new Vector2(0f, 0f));
        harness.RunUntil(() => hud.ContextPanel == DivuvoHudContextPanel.ShipControl && hud.ShipControlView?.HelmArc is not null, "the helm panel open");
        pointer.RunUntilStill(hud.ShipControlView!.HelmArc!, "the helm panel's arc");
        Assert.Equal(DivuvoHudContextPanel.ShipControl, hud.ContextPanel);
        DivuvoReferenceHelmArc arc = hud.ShipControlView!.HelmArc!;
        Assert.Equal(3, arc.QaSelectedStep);
        var arcRect = (RectTransform)arc.Transform;
        UiRect r = arcRect.Rect;
        float radius = MathF.Min(r.Width, r.Height) * 0.48f;
        Vector2 Ring(float degrees) => arcRect.LocalToWorld(r.Center + (new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f)) * radius * 0.85f));
        mouse.MoveMouseTopLeft(Ring(90f).X, harness.App.Input.ScreenHeight - Ring(90f).Y);
        harness.App.RunFrame();
        mouse.PressMouse();
        harness.App.RunFrame();
        long arcTicks = Divuvo.Audio.DivuvoUiFeedbackOutput.PlaybackCount(Divuvo.Audio.DivuvoUiCue.Tap);
        for (float a = 100f; a <= 208f; a += 12f)
        {
            pointer.MoveTo(Ring(a));
        }

        // The needle ticks as it passes into each new detent.
        Assert.True(Divuvo.Audio.DivuvoUiFeedbackOutput.PlaybackCount(Divuvo.Audio.DivuvoUiCue.Tap) > arcTicks, "the arc's detents should tick");

        mouse.ReleaseMouse();
        harness.RunUntil(() => hud.ShipControlView!.HelmArc!.QaSelectedStep == -5 && host.BuildSpeedScaleState(hud).HelmOrder == -5, "full astern ordered");
        Assert.Equal(-5, arc.QaSelectedStep);
        Assert.Equal(-5, host.BuildSpeedScaleState(hud).HelmOrder);
        Assert.Equal(0, host.RoutedWorldPointer.BeganGestures);
        harness.RunUntil(() => badge.QaSelectedStep == -5, "the helm key's badge at full astern");

        // The engine answers: the ship makes way astern. Read while it does, not at one frame chosen in advance: in the
        // swell the galleon surges a metre a second to and fro about its way, and its mean speed passes through zero.
        harness.RunUntilWithinGameSeconds(10, () => host.BuildSpeedScaleState(hud).MotionDirection < 0, "full astern should move the ship astern");
        Assert.Equal(AppState.Running, host.State);
    }

    [HostWindowFact]
    public void TheWorldsKeyOpensThePickerAndACardMovesTheGameToThatWorld()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        Button worldsKey = hud.Shell!.WorldsButton!.Button!;

        pointer.ClickRowKey(worldsKey);
        DivuvoWorldSelectView picker = hud.WorldSelect!;
        harness.RunUntil(() => picker.IsOpen && MathF.Abs(picker.Shown - 1f) < 0.0005f, "the world picker open");
        Assert.True(picker.IsOpen);
        Assert.Equal(1f, picker.Shown, 3);
        Assert.True(host.IsHudBlockingWorldInput, "the open picker keeps the world from the pointer");
        // Every world of the table but the bath, which is not offered in the picker.
        Assert.Equal(DivuvoWorlds.All.Length - 1, picker.QaCardCount);
        Assert.Equal(["sea", "antarctica", "cape_horn", "reef", "volcano", "moon", "bermuda"],
            picker.Cards.Select(c => c.Entry!.Id).ToArray());
        // Every card is named in the player's words, never by a text key, and only the world played says so; the
        // other worlds are for rent.
        Assert.All(picker.Cards, c => Assert.DoesNotMatch("[._]", c.Name.Text));
        Assert.Equal([ReferenceUiText.T("world_here"), .. Enumerable.Repeat(ReferenceUiText.T("ship_rent"), 6)], picker.Cards.Select(c => c.Status.Text).ToArray());
        Assert.True(picker.Scrolls, "seven cards do not fit side by side at 16:9");

        // Escape closes it; so does a tap beside the dock.
        pointer.PressKey(KeyboardKey.Escape);
        Assert.False(picker.IsOpen);
        harness.RunUntil(() => picker.Away, "the closed dock put away");
        Assert.True(picker.Away, "the closed dock slides away and is put away");
        pointer.Click(worldsKey);
        harness.RunUntil(() => picker.IsOpen && MathF.Abs(picker.Shown - 1f) < 0.0005f, "the world picker open");
        pointer.Click(new Vector2(harness.App.Input.ScreenWidth / 2f, harness.App.Input.ScreenHeight - 40f));
        Assert.False(picker.IsOpen);
        Assert.Equal(0, host.RoutedWorldPointer.BeganGestures);

        // The row shows no page arrows: dragging it with the mouse pages along to the moon, and its card moves the game there.
        // The worlds key stands in the bottom row, where the closing dock slides down over it until it is put away.
        harness.RunUntil(() => picker.Away, "the closed dock put away");
        pointer.Click(worldsKey);
        harness.RunUntil(() => picker.IsOpen && MathF.Abs(picker.Shown - 1f) < 0.0005f, "the world picker open");
        Assert.False(picker.PreviousButton!.GameObject.ActiveInHierarchy || picker.NextButton!.GameObject.ActiveInHierarchy, "the world picker shows page arrows");
        DivuvoWorldSelectView.Card moon = picker.Cards.Single(c => c.Entry?.Id == "moon");
        var viewport = (RectTransform)picker.Scroll!.Transform;
        for (int page = 0; page < 6 && !viewport.ContainsScreenPoint(HudPointer.Centre(moon.Root)); page++)
        {
            Divuvo.Tests.Docks.DockRowDrag.PageOn(harness, pointer, picker.Sheet!);
        }

        Assert.True(viewport.ContainsScreenPoint(HudPointer.Centre(moon.Root)), "dragging the row never brought the moon's card into view");
        ulong seaSession = host.Session!.SessionId;
        // The row glides to its page: the card is pressed once it stands, as a player aims.
        pointer.RunUntilStill(moon.Button, "the moon's card");
        pointer.Click(moon.Button);
        harness.RunUntil(() => host.RentWindow.View is { IsOpen: true }, "the moon's card opening the rent window");
        pointer.RunUntilStill(host.RentWindow.View!.RentButton, "the rent window's Rent key");
        pointer.Click(host.RentWindow.View!.RentButton);
        // The rental's video plays to its end and the game sails to the moon.
        harness.RunUntilNextSessionShip(seaSession);
        Assert.False(picker.IsOpen);
        Assert.Equal("moon", host.CurrentWorld.Id);
        Assert.Equal(0, host.RoutedWorldPointer.BeganGestures);

        // The picker closed by the choice slides away over the bottom row first.
        harness.RunUntil(() => host.TemplateHud?.WorldSelect is not { } closing || closing.Away, "the closed dock put away");
        pointer.ClickRowKey(host.TemplateHud!.Shell!.WorldsButton!.Button!);
        harness.RunUntil(() => host.TemplateHud!.WorldSelect is { IsOpen: true } opened && MathF.Abs(opened.Shown - 1f) < 0.0005f, "the world picker open");
        picker = host.TemplateHud.WorldSelect!;
        Assert.Equal(ReferenceUiText.T("world_here"), picker.Cards[5].Status.Text);
        Assert.Equal(ReferenceUiText.T("select"), picker.Cards[0].Status.Text);
        Assert.Equal(AppState.Running, host.State);
    }

    private static int IndexOfChoice(string code)
    {
        for (int i = 0; i < ReferenceUiText.LanguageChoices.Count; i++)
        {
            if (ReferenceUiText.LanguageChoices[i] == code)
            {
                return i;
            }
        }

        throw new Xunit.Sdk.XunitException("no language choice " + code);
    }

    private static float ScreenPerCanvas(RectTransform rect) => rect.LocalToWorld(Vector2.UnitY).Y - rect.LocalToWorld(Vector2.Zero).Y;

    private static void Drag(HudPointer pointer, InjectedInputSource mouse, Vector2 from, Vector2 to)
    {
        pointer.MoveTo(from);
        mouse.PressMouse();
        for (int i = 1; i <= 12; i++)
        {
            pointer.MoveTo(Vector2.Lerp(from, to, i / 12f));
        }

        mouse.ReleaseMouse();
        pointer.MoveTo(to);
    }

    private static void ClickAlong(HudPointer pointer, Engine.Scene.Component control, float fraction)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)control.Transform).GetWorldCorners(corners);
        pointer.Click(new Vector2(corners[0].X + ((corners[2].X - corners[0].X) * fraction), (corners[0].Y + corners[2].Y) / 2f));
    }

    /// <summary>The keys of the group's shown rows, top to bottom; each but the last has its line under it.</summary>
    private static string[] ShownRowsOf(DivuvoHudSettingsView settings, RectTransform group)
    {
        var keys = new List<string>();
        var lines = new List<bool>();
        for (int i = 0; i < group.ChildCount; i++)
        {
            if (group.GetChild(i).GameObject is { ActiveSelf: true } child && settings.Rows.FirstOrDefault(r => r.Button.GameObject == child) is { } row)
            {
                keys.Add(row.Key);
                lines.Add(DivuvoHudSettingsView.SeparatorOf(row) is { ActiveSelf: true });
            }
        }

        Assert.Equal([.. Enumerable.Repeat(true, Math.Max(0, keys.Count - 1)), false], lines);
        return [.. keys];
    }
}
