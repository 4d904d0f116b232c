/*
 * Checks the HUD bar's frame-rate label in three settings: a template HUD built headless, a slot
 * assembled by hand, and the running host. The two theories draw their cases from the static
 * tables above them, and each case carries a name for the failure messages. The headless tests
 * initialise the built HUD with its presentation before reading MainView, while the live test
 * waits for the harness to bring the HUD up. The bar's Qa members supply what the text alone
 * cannot show, such as how often it was written.
 */
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Template;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The bar's frame-rate readout: whole frames per second within 0..999, "FPS --" without a value, a write only
/// when the number changes; and the live game feeds it from the governor's two-second samples.</summary>
[Collection("ShipDataStatics")]
public sealed class HudFramesPerSecondReadoutTests
{
    /// <summary>
    /// Infinity is ignored like NaN, not capped: 59.9 writes "FPS 59", then neither value changes
    /// the text or the count, whereas the finite 1500 becomes 999. In the repeat case 59.2 cuts to
    /// the 59 already shown, so one write remains.
    /// </summary>
    public static TheoryData<string, float[], string, int> Values => new()
    {
        // name, values shown in turn → text, texts written
        { "a fraction is cut off", [59.9f], "FPS 59", 1 },
        { "the top is 999", [1500f], "FPS 999", 1 },
        { "below nothing is 0", [-3f], "FPS 0", 1 },
        { "not a number leaves the value", [59.9f, float.PositiveInfinity, float.NaN], "FPS 59", 1 },
        { "the same whole number writes nothing", [59.9f, 59.2f], "FPS 59", 1 },
        { "a new number is written", [59.9f, 30.4f], "FPS 30", 2 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void TheReadoutShowsWholeFramesAndWritesOnlyAChange(string name, float[] values, string text, int writes)
    {
        using var app = new EngineApp(new EngineOptions { Headless = true, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
        DivuvoHudView hud = DivuvoHudTemplateBuilder.Build(null);
        hud.Initialize(DivuvoHudResources.LoadPresentation());
        DivuvoHudMainView bar = hud.MainView!;
        Assert.Equal("FPS --", bar.FramesPerSecondLabel!.Text);
        // Clearing a label that already reads "FPS --" must not count as a write, so the count
        // checked after the loop belongs to the loop's values alone.
        bar.ClearVisualFramesPerSecond();
        Assert.Equal(0, bar.QaFramesPerSecondApplyCount);

        foreach (float value in values)
        {
            bar.SetVisualFramesPerSecond(value);
        }

        Assert.True(text == bar.FramesPerSecondLabel.Text, name + ": " + bar.FramesPerSecondLabel.Text);
        Assert.True(writes == bar.QaFramesPerSecondApplyCount, name + ": writes");
        bar.ClearVisualFramesPerSecond();
        // With no value the displayed number is -1, which keeps 0 free as a real reading.
        Assert.Equal(("FPS --", -1), (bar.FramesPerSecondLabel.Text, bar.QaDisplayedVisualFramesPerSecond));
    }

    /// <summary>
    /// In the first case the given "Title" wins although another text reads "FPS 00"; in the
    /// second, lower-case "fps 00" shows that the search ignores case.
    /// </summary>
    public static TheoryData<string, string[], bool, int> Slots => new()
    {
        // name, texts under the slot, label given → the text that becomes the readout (index)
        { "the label given", ["Title", "FPS 00"], true, 0 },
        { "the text reading FPS", ["Title", "fps 00"], false, 1 },
        { "else the first text", ["Title", "Other"], false, 0 },
    };

    /// <summary>The readout's slot, a key picture and texts from the template, becomes plain text: the key takes no
    /// press and draws nothing, every other text hides, and the readout reads "FPS --" until a value comes.</summary>
    [Theory]
    [MemberData(nameof(Slots))]
    public void TheSlotBecomesPlainTextAroundItsReadout(string name, string[] texts, bool given, int readout)
    {
        // Everything built here hangs under this slot, so the one destroy in the finally block
        // covers it even when an assertion fails.
        RectTransform slot = RectTransform.Create("Slot");
        try
        {
            Image picture = slot.GameObject.AddComponent<Image>();
            Button key = slot.GameObject.AddComponent<Button>();
            key.TargetGraphic = picture;
            Image glyph = RectTransform.Create("Glyph", slot).GameObject.AddComponent<Image>();
            TextLabel[] labels = texts.Select(t =>
            {
                TextLabel label = RectTransform.Create(t, slot).GameObject.AddComponent<TextLabel>();
                label.Text = t;
                label.FontSize = 12f;
                return label;
            }).ToArray();
            // The expected readout starts hidden and at size 12, so finding it active at size 26
            // proves that the configuration set both.
            labels[readout].GameObject.SetActive(false);
            DivuvoHudMainView bar = RectTransform.Create("Bar", slot).GameObject.AddComponent<DivuvoHudMainView>();
            bar.ConfigureFramesPerSecondReadout(slot, given ? labels[readout] : null);

            TextLabel shown = labels[readout];
            Assert.Same(shown, bar.FramesPerSecondLabel);
            Assert.True(bar.QaFramesPerSecondIsPlainText, name);
            Assert.Equal(("FPS --", 26f, true), (shown.Text, shown.FontSize, shown.GameObject.ActiveSelf));
            Assert.Equal((TextAlignment.Center, false, TextOverflow.Overflow), (shown.Alignment, shown.EnableWordWrapping, shown.Overflow));
            Assert.All(labels.Where(l => l != shown), l => Assert.False(l.GameObject.ActiveSelf));
            Assert.False(key.Interactable || picture.Enabled || glyph.Enabled || key.TargetGraphic is not null, name);
            Assert.Equal(NavigationMode.None, key.Navigation);
        }
        finally
        {
            EngineObject.DestroyImmediate(slot.GameObject);
        }
    }

    /// <summary>
    /// Never configures the slot itself: building and initialising the template must already have
    /// done so.
    /// </summary>
    [Fact]
    public void TheGamesReadoutIsPlainText()
    {
        using var app = new EngineApp(new EngineOptions { Headless = true, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
        DivuvoHudView hud = DivuvoHudTemplateBuilder.Build(null);
        hud.Initialize(DivuvoHudResources.LoadPresentation());
        Assert.True(hud.MainView!.QaFramesPerSecondIsPlainText);
    }

    [Fact]
    public void TheLiveGameShowsTheGovernorsSampleAndANewEpochClearsIt()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        DivuvoHudView hud = harness.RunUntilHudUp();
        host.ReferenceSetFpsEnabled(true);
        DivuvoHudMainView bar = hud.MainView!;
        // Both references must be one label, since the text is read through the shell below but
        // written by the bar.
        Assert.Same(hud.Shell!.FpsReadout, bar.FramesPerSecondLabel);

        // Any number from 0 up means a sample has arrived, because -1 stands for none.
        harness.RunUntil(() => bar.QaDisplayedVisualFramesPerSecond >= 0, "a two-second sample on the readout");
        Assert.Equal("FPS " + bar.QaDisplayedVisualFramesPerSecond, hud.Shell.FpsReadout!.Text);

        host.ResetAndroidRuntimeTelemetry();
        // No frame runs after the reset, so the reset itself must have cleared the label.
        Assert.Equal("FPS --", hud.Shell.FpsReadout.Text);
    }
}
