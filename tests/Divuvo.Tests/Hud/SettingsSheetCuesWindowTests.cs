/*
 * Clicks through the settings sheet of a live windowed HUD and reads DivuvoUiFeedbackOutput's
 * playback count of the expected cue before and after each press. The presses run in table order
 * on one sheet, so each starts from the page and switch states the one before it left. The close
 * key ends the table, and the sheet is then opened once more to be closed by its backdrop.
 */
using Divuvo.Audio;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Settings;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The settings sheet's cues by mouse: the readout's switch says on and off, sound says on only when it comes
/// on, a row that opens a page taps, a choice selects, the back key steps back, the close key and the
/// backdrop close.</summary>
[Collection("ShipDataStatics")]
public sealed class SettingsSheetCuesWindowTests
{
    [HostWindowFact]
    public void EveryPressOfTheSheetSoundsItsCue()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoHudSettingsView settings = hud.Settings!;
        pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!);
        harness.RunUntil(() => settings.Shown == 1f, "the settings sheet open");
        // Read once, before any press: if the readout starts on, the first click must sound
        // ToggleOff and the second ToggleOn, which also leaves the setting as it was.
        bool fps = host.ReferenceFpsEnabled;

        (string Press, Action Act, DivuvoUiCue Cue)[] presses =
        [
            ("the readout's switch", () => pointer.Click(settings.Row("show_fps")!.Button), fps ? DivuvoUiCue.ToggleOff : DivuvoUiCue.ToggleOn),
            ("the readout's switch again", () => pointer.Click(settings.Row("show_fps")!.Button), fps ? DivuvoUiCue.ToggleOn : DivuvoUiCue.ToggleOff),
            ("sound off", () => pointer.Click(settings.Row("sound")!.Button), DivuvoUiCue.ToggleOn),
            ("the language row", () => pointer.Click(settings.Row("language")!.Button), DivuvoUiCue.Tap),
            ("back on the language page", () => pointer.Click(settings.BackButton!), DivuvoUiCue.Back),
            // The graphics choice in force again (a language, even the same, builds the HUD anew).
            ("a graphics choice", () =>
            {
                settings.Open(DivuvoHudSettingsView.QualityPage);
                // A choice wider than half the list stands in a single-column row, so the click
                // waits until the page has its final layout.
                harness.RunUntil(() => ((Divuvo.Engine.UI.RectTransform)settings.Choices[0].Button.Transform).Rect.Width
                    > 0.5f * ((Divuvo.Engine.UI.RectTransform)settings.List!.Transform).Rect.Width, "the graphics page laid out");
                pointer.Click(settings.Choices[host.ReferenceGraphicsSelection].Button);
            }, DivuvoUiCue.Select),
            ("the close key", () => pointer.Click(settings.CloseButton!), DivuvoUiCue.PanelClose),
        ];
        foreach ((string press, Action act, DivuvoUiCue cue) in presses)
        {
            // The counts run on through the whole test and ToggleOn is expected more than once, so
            // only a rise from this reading proves the press.
            long before = DivuvoUiFeedbackOutput.PlaybackCount(cue);
            bool soundWas = host.ReferenceSoundEnabled;
            act();
            // Needs sound on beforehand: the first click silences it and must leave the ToggleOn
            // count alone, then the second raises it for the wait below.
            if (press == "sound off")
            {
                // Off, the sheet says nothing; back on, it says so.
                Assert.False(host.ReferenceSoundEnabled == soundWas, "the sound switch did not switch");
                Assert.Equal(before, DivuvoUiFeedbackOutput.PlaybackCount(cue));
                pointer.Click(settings.Row("sound")!.Button);
            }

            harness.RunUntil(() => DivuvoUiFeedbackOutput.PlaybackCount(cue) > before, press + ": no " + cue);
        }

        Assert.False(settings.IsOpen, "the close key left the sheet open");
        // IsOpen is already false while the object is still active, so the sheet must be fully
        // away before it is opened again.
        harness.RunUntil(() => !settings.GameObject.ActiveSelf, "the sheet slid away");
        pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!);
        harness.RunUntil(() => settings.Shown == 1f, "the settings sheet open again");
        // Read after the close key's own PanelClose was counted, so only the backdrop's can raise
        // it.
        long closes = DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.PanelClose);
        pointer.Click(settings.Backdrop!.GetComponent<Divuvo.Engine.UI.Widgets.Button>()!);
        harness.RunUntil(() => DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.PanelClose) > closes, "the backdrop: no PanelClose");
        Assert.False(settings.IsOpen);
    }
}
