using Divuvo.Engine.Logging;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Shot;
using Divuvo.Localisation;
using Divuvo.Tests.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Hud;

/// <summary>The line over the main bar that answers a world event: its words, when a wave counts as at the ship, and
/// in the running game the big wave asked by the mouse, answered at once and until the wave runs.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldEventLineTests
{
    [Theory]
    [InlineData("big_wave", "starting", "BIG WAVE STARTING…")]
    [InlineData("big_wave", "active", "BIG WAVE ACTIVE")]
    [InlineData("storm", "active", "STORM ACTIVE")]
    [InlineData("tsunami", "unavailable", "TSUNAMI UNAVAILABLE")]
    public void TheLineIsTheEventAndItsStateUpperCased(string eventKey, string stateKey, string expected)
    {
        string before = ReferenceUiText.LanguageCode;
        try
        {
            ReferenceUiText.SetLanguage("en");
            Assert.Equal(expected, DivuvoWorldEventStatusText.Of(eventKey, stateKey));
            // Asked again it is the same text, not a new one.
            Assert.Same(DivuvoWorldEventStatusText.Of(eventKey, stateKey), DivuvoWorldEventStatusText.Of(eventKey, stateKey));
            ReferenceUiText.SetLanguage("de");
            Assert.Equal(DivuvoWorldEventStatusText.Compose(eventKey, stateKey), DivuvoWorldEventStatusText.Of(eventKey, stateKey));
            Assert.NotEqual(expected, DivuvoWorldEventStatusText.Of(eventKey, stateKey));
        }
        finally
        {
            ReferenceUiText.SetLanguage(before);
        }
    }

    [Theory]
    // A slice over the hull, or within 10 m of its ends, with a front or middle line 5 m off the sea.
    [InlineData(0f, 5f, 0f, true)]
    [InlineData(-29.5f, 0f, -6f, true)]
    [InlineData(30f, 5f, 0f, true)]
    [InlineData(30.5f, 9f, 9f, false)]
    [InlineData(0f, 4.9f, -4.9f, false)]
    public void AWaveIsAtTheShipWhenASliceNearTheHullStandsFiveMetresOff(float x, float front, float mid, bool at)
    {
        OceanDetailedSlice[] slices = [new() { X = -200f, FrontLine = 20f }, new() { X = x, FrontLine = front, MidLine = mid }];
        Assert.Equal(at, DivuvoWorldEventStatusText.WaveAtShip(slices, 2, -19.5f, 20f));
        // Only the slices the snapshot holds count.
        Assert.False(DivuvoWorldEventStatusText.WaveAtShip(slices, 1, -19.5f, 20f));
    }

    [HostWindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBigWaveCardIsAnsweredUnderTheTopRowUntilTheWaveHasRun(bool ownedRuntime)
    {
        using var capture = Log.Capture();
        using var window = new HudWindow(ownedRuntime: ownedRuntime);
        var (harness, host, hud, pointer) = window;
        TextLabel line = hud.MainView!.WorldEventLabel!;
        // Frames before any event, in which the line must not show: the stimulus.
        harness.App.RunFrames(5);
        Assert.False(line.Enabled, "the line shows before any event");

        // The big wave asked from the world panel's card.
        pointer.Click(hud.WorldButton!);
        DivuvoHudEnvironmentView environment = hud.EnvironmentView!;
        harness.RunUntil(() => environment.Slide!.ShownAt >= 1f && environment.EventButtons[1].Interactable, "the world panel in, its big wave card taking presses");
        pointer.Click(environment.EventButtons[1]);
        harness.App.RunFrame();
        Assert.True(line.Enabled, "the press is not answered");
        // By the next frame the wave is on its way, or already running where the library took it at once.
        Assert.Contains(line.Text, new[] { "starting", "active" }.Select(state => host.FormatReferenceWorldEventStatus(DivuvoHudEnvironmentEvent.RogueWave, state)));

        // Each frame after the press, the line stands until it says the wave runs (on the runtime's road in its time).
        bool ran = false;
        harness.RunUntil(() =>
        {
            if (!ran)
            {
                ran = true;
                return false;
            }

            Assert.True(line.Enabled, "the line went away before the wave ran");
            return line.Text == host.FormatReferenceWorldEventStatus(DivuvoHudEnvironmentEvent.RogueWave, "active");
        }, () => "the line saying the wave runs: " + line.Text);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_REFERENCE_WORLD_EVENT_SUBMITTED event=RogueWave accepted=True", StringComparison.Ordinal));

        // It hangs in the sky under the top row, clear of the notice line's pill, not down by the sea where the hull
        // sits.
        var layer = (RectTransform)hud.MainView.Transform.Parent!;
        Assert.True(DivuvoShotView.TryMeasure(layer, line.RectTransform, out UiRect text));
        hud.SetStatus("-1350 m");
        Assert.True(DivuvoShotView.TryMeasure(layer, (RectTransform)hud.StatusText!.Transform.Parent!, out UiRect pill));
        hud.SetStatus(null);
        Assert.True(text.Y >= 2f / 3f, "the line hangs low over the sea: " + text);
        Assert.True(text.YMax <= pill.Y, "the line runs into the notice line's pill: " + text + " under " + pill);
        window.Shot("world-event-line-big-wave-" + (ownedRuntime ? "owned" : "direct") + ".png");
    }
}
