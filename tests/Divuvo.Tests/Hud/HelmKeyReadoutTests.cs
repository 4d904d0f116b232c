using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Main;
using Divuvo.Tests.Host;
using Divuvo.Tests.Screens;

namespace Divuvo.Tests.Hud;

/// <summary>The helm key's speed readout: tenths rounded half to even, a dash without a reading, the travel arrow
/// green ahead and red turned over astern, nothing written for a reading already shown; and the live HUD, where the
/// speed lever stands in for the key, so the key leaves the bar.</summary>
[Collection(Divuvo.Tests.Localisation.LocalisationCollection.Name)]
public sealed class HelmKeyReadoutTests
{
    [Theory]
    [InlineData(0.25f, 1, false, "  0.2 kn")]
    [InlineData(0.75f, 1, false, "  0.8 kn")]
    [InlineData(-3f, 0, false, "0.0 kn")]
    [InlineData(12.34f, -1, false, "  12.3 kn")]
    [InlineData(5f, 1, true, "—")]
    public void TheReadoutShowsTenthsOfAKnotOrADash(float knots, int direction, bool unavailable, string text)
    {
        using var app = new HeadlessScreenApp();
        RectTransform rect = RectTransform.Create("Label", RectTransform.Create("Key"));
        TextLabel label = rect.GameObject.AddComponent<TextLabel>();
        using var readout = new DivuvoHelmReadout(label);
        readout.Refresh(knots, direction, unavailable);
        Assert.Equal(text, label.Text);
        bool moving = direction != 0 && !unavailable;
        Assert.Equal(moving, readout.Arrow.GameObject.ActiveSelf);
        if (moving)
        {
            Assert.Equal(direction > 0 ? DivuvoHelmReadout.AheadColor : DivuvoHelmReadout.AsternColor, readout.Arrow.Color);
        }

        int writes = readout.Writes;
        readout.Refresh(knots, direction, unavailable);
        Assert.Equal(writes, readout.Writes);
    }

    [Fact]
    public void AWaveringReadingShowsTheTextItMadeBeforeAndAllocatesNothing()
    {
        using var app = new HeadlessScreenApp();
        RectTransform rect = RectTransform.Create("Label", RectTransform.Create("Key"));
        TextLabel label = rect.GameObject.AddComponent<TextLabel>();
        using var readout = new DivuvoHelmReadout(label);
        readout.Refresh(1.2f, 1, false);
        string first = label.Text;
        readout.Refresh(1.3f, 1, false);
        readout.Refresh(1.2f, 0, false);
        Assert.Equal("1.2 kn", label.Text);
        readout.Refresh(1.2f, 1, false);
        Assert.Same(first, label.Text);
        // Once each reading was shown, wavering among them costs no bytes.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 40; i++)
            {
                readout.Refresh(1.2f + 0.1f * (i % 2), 1, false);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void TheArrowIsAnUpwardTriangleWithSoftEdges()
    {
        byte[] pixels = DivuvoHelmReadout.TrianglePixels(32);
        byte Alpha(int row, int column) => pixels[(((row * 32) + column) * 4) + 3];
        // Rows from the bottom: the base fades in, the middle is solid, the sides and the tip are thin.
        Assert.Equal(42, Alpha(0, 15));
        Assert.Equal(255, Alpha(4, 15));
        Assert.Equal(0, Alpha(4, 1));
        Assert.Equal(58, Alpha(31, 15));
        Assert.Equal(0, Alpha(31, 2));
    }

    [Fact]
    public void TheHelmPanelWritesTheSpeedInTheLanguagesNumbers()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Divuvo.Hud.DivuvoHudView? english = harness.Host.TemplateHud;
        Divuvo.Localisation.ReferenceUiText.SetLanguage("de");
        harness.RunUntil(() => harness.Host.TemplateHud is { } built && !ReferenceEquals(built, english), "the HUD built again in German");
        Divuvo.Hud.DivuvoHudView hud = harness.Host.TemplateHud!;
        hud.ShowContext(Divuvo.Hud.DivuvoHudContextPanel.ShipControl);
        harness.RunUntil(() => hud.ContextPanel == Divuvo.Hud.DivuvoHudContextPanel.ShipControl && hud.ShipControlView?.SpeedLabel is { Text.Length: > 0 },
            "the helm's speed readout");
        // German writes a decimal comma, as the lever's own readout does, and the language's unit.
        Assert.Matches(@"^\d+,\d" + System.Text.RegularExpressions.Regex.Escape(Divuvo.Localisation.ReferenceControlText.T(" уз")) + "$",
            hud.ShipControlView!.SpeedLabel!.Text);
    }

    [Fact]
    public void WithASpeedLeverTheHelmKeyLeavesTheBar()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => harness.Host.TemplateHud is not null, () => "the template HUD: " + harness.Host.HudFallbackReason);
        Divuvo.Hud.DivuvoHudView hud = harness.Host.TemplateHud!;
        Assert.NotNull(hud.SpeedScale);
        Assert.False(hud.Shell!.HelmKeyInRow);
        Assert.False(hud.MainView!.ButtonOf(DivuvoHudMainControl.Control)!.GameObject.ActiveSelf);
        Assert.True(hud.MainView.ButtonOf(DivuvoHudMainControl.Ships)!.GameObject.ActiveSelf);
        // Its readout follows the ship all the same.
        Assert.Equal(DivuvoHelmReadout.Text(DivuvoHelmReadout.Tenths(hud.Shell.CurrentState.SpeedKnots, hud.Shell.CurrentState.SpeedUnavailable),
            hud.Shell.CurrentState.SpeedUnavailable ? 0 : hud.Shell.CurrentState.MotionDirection), hud.Shell.HelmReadout!.Label.Text);
    }
}
