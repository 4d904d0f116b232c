using Divuvo.Features;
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
                DivuvoHudSettingsView sheet = OpenPresentationPage(window);
                Assert.Equal(DivuvoHudSettingsView.PresentationPage, sheet.Page);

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
                harness.RunUntilHudShows(() => host.ReadEffectiveSafePresentationSettings() == wanted && host.IsSafeWakeEffective(DivuvoSafeWakeMode.LowBudget),
                    "the game running the draft applied (it runs " + host.ReadEffectiveSafePresentationSettings() + " at the start)");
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
                harness.RunUntilHudShows(() => host.SafePresentationOutcome == DivuvoSafePresentationOutcome.Refused, "the apply refused");
                Assert.Equal(AppState.Running, host.State);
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
                DivuvoHudSettingsView sheet = OpenPresentationPage(again);
                Assert.Equal(ReferenceUiText.T("presentation_sea_texture"), Value(sheet, "presentation_ocean"));
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>Opens the settings sheet by its key and its presentation page by its row; returns the sheet once the
    /// page's rows are painted and hold still.</summary>
    private static DivuvoHudSettingsView OpenPresentationPage(HudWindow window)
    {
        window.Pointer.Click(window.Hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!);
        DivuvoHudSettingsView sheet = window.Hud.Settings!;
        window.Harness.RunUntil(() => sheet is { IsOpen: true, Shown: 1f }, "the settings sheet open");
        window.Pointer.Click(sheet.Row(DivuvoHudSettingsView.PresentationPage)!.Button);
        window.Harness.RunUntilHudShows(() => sheet.Page == DivuvoHudSettingsView.PresentationPage, "the presentation page");
        window.Pointer.RunUntilStill(Row(sheet, "presentation_apply").Button, "the presentation page's last row");
        return sheet;
    }

    /// <summary>Clicks a row of the presentation page; the sheet paints what the click changed at the HUD's next refresh.</summary>
    private static void Tap(HudWindow window, DivuvoHudSettingsView sheet, string key)
    {
        DivuvoHudSettingsRow row = Row(sheet, key);
        Assert.True(row.Button.Interactable, key + " takes no press");
        window.Pointer.Click(row.Button);
        window.Harness.RunUntilHudRefreshed();
    }

    private static DivuvoHudSettingsRow Row(DivuvoHudSettingsView sheet, string key) =>
        sheet.SafeRows.First(r => r.Key == key);

    private static string Value(DivuvoHudSettingsView sheet, string key) => Row(sheet, key).Value!.Text;
}
