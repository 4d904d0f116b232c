using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Settings;
using Divuvo.Localisation;
using Divuvo.Presentation;
using Divuvo.Tests.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Hud;

/// <summary>The presentation settings in the running game, driven by the mouse on the settings sheet: the draft's
/// rows, an apply that the game takes at once, a draft it cannot run that leaves everything as it was (never the
/// error state), and the player's draft after a restart. Live and under the owned runtime.</summary>
[Collection("ShipDataStatics")]
public sealed class SafePresentationWindowTests
{
    [HostWindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSheetEditsAppliesAndKeepsThePresentationDraftAndAFailedApplyChangesNothing(bool ownedRuntime)
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-host-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var window = new HudWindow(root, ownedRuntime: ownedRuntime))
            {
                (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
                Assert.Equal(ownedRuntime, host.RuntimeToolInputEnabled);
                pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!);
                harness.App.RunFrames(30);
                DivuvoHudSettingsView sheet = hud.Settings!;
                pointer.Click(sheet.Row(DivuvoHudSettingsView.PresentationPage)!.Button);
                Assert.Equal(DivuvoHudSettingsView.PresentationPage, sheet.Page);
                harness.App.RunFrames(2);

                // Framing off, the light wake, larger sea life and the calm sea: the draft only, stored at once.
                Tap(window, sheet, "presentation_camera");
                Tap(window, sheet, "presentation_wake");
                Tap(window, sheet, "presentation_fauna");
                Tap(window, sheet, "presentation_environment");
                var wanted = new DivuvoSafePresentationSettingsValue(false, DivuvoSafeWakeMode.LowBudget, 1.3f, DivuvoOceanRenderMode.Flat, 0,
                    DivuvoSafeEnvironmentDraft.Calm);
                Assert.Equal(wanted, host.SafePresentationSettings!.Draft);
                Assert.True(host.enableReferenceCameraFraming, "an edit alone changes nothing in the game");
                Assert.Equal(ReferenceUiText.T("off"), Value(sheet, "presentation_camera"));
                Assert.Equal(ReferenceUiText.T("calm"), Value(sheet, "presentation_environment"));
                Assert.Equal(ReferenceUiText.T("presentation_changed"), Value(sheet, "presentation_apply"));

                Tap(window, sheet, "presentation_apply");
                Assert.True(RunUntil(harness, () => host.ReadEffectiveSafePresentationSettings() == wanted && host.IsSafeWakeEffective(DivuvoSafeWakeMode.LowBudget)),
                    "the game runs " + host.ReadEffectiveSafePresentationSettings());
                harness.App.RunFrames(2);
                Assert.Equal(EngineWakeMode.LowBudget, ((DivuvoPelwickHostSession)host.Session!).Native.EngineWakeInfo.Mode);
                Assert.Equal(1.3f, host.QaSafeFishPresentationScale);
                Assert.Equal((ReferenceUiText.T("presentation_no_changes"), ReferenceUiText.T("presentation_applied")),
                    (Value(sheet, "presentation_apply"), sheet.SafeStatus!.Text));
                window.ShotIfKept("presentation applied " + ownedRuntime);

                // A sea drawn as a texture cannot be run: the apply is refused and nothing of the draft reaches the game.
                Tap(window, sheet, "presentation_ocean");
                Assert.Equal(DivuvoOceanRenderMode.Texture, host.SafePresentationSettings.Draft.SeaDrawMode);
                Tap(window, sheet, "presentation_camera");
                Tap(window, sheet, "presentation_apply");
                harness.App.RunFrames(20);
                Assert.Equal(DivuvoHost.AppState.Running, host.State);
                Assert.Equal(wanted, host.ReadEffectiveSafePresentationSettings());
                Assert.Equal(DivuvoSafePresentationOutcome.Refused, host.SafePresentationOutcome);
                Assert.Equal(ReferenceUiText.T("presentation_refused"), sheet.SafeStatus!.Text);
                Assert.Equal(ReferenceUiText.T("presentation_changed"), Value(sheet, "presentation_apply"));
            }

            using (var again = new HudWindow(root, ownedRuntime: ownedRuntime))
            {
                // The player's draft survives; the game starts from its own values until it is applied again.
                DivuvoSafePresentationSettingsController controller = again.Host.EnsureSafePresentationSettings();
                Assert.Equal((true, DivuvoOceanRenderMode.Texture, DivuvoSafeEnvironmentDraft.Calm, true),
                    (controller.Draft.ReferenceCameraFraming, controller.Draft.SeaDrawMode, controller.Draft.EnvironmentDraft, controller.HasPersistedDraft));
                again.Pointer.Click(again.Hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!);
                again.Harness.App.RunFrames(30);
                DivuvoHudSettingsView sheet = again.Hud.Settings!;
                again.Pointer.Click(sheet.Row(DivuvoHudSettingsView.PresentationPage)!.Button);
                again.Harness.App.RunFrames(2);
                Assert.Equal(ReferenceUiText.T("presentation_sea_texture"), Value(sheet, "presentation_ocean"));
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static void Tap(HudWindow window, DivuvoHudSettingsView sheet, string key)
    {
        DivuvoHudSettingsRow row = Row(sheet, key);
        Assert.True(row.Button.Interactable, key + " takes no press");
        window.Pointer.Click(row.Button);
        window.Harness.App.RunFrames(2);
    }

    private static DivuvoHudSettingsRow Row(DivuvoHudSettingsView sheet, string key) =>
        sheet.SafeRows.First(r => r.Key == key);

    private static string Value(DivuvoHudSettingsView sheet, string key) => Row(sheet, key).Value!.Text;

    private static bool RunUntil(HostHarness harness, Func<bool> done, int frames = 240)
    {
        for (int i = 0; i < frames && !done(); i++)
        {
            harness.App.RunFrame();
        }

        return done();
    }
}
