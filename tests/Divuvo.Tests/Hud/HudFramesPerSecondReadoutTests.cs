using Divuvo.Engine.Core;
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
        bar.ClearVisualFramesPerSecond();
        Assert.Equal(0, bar.QaFramesPerSecondApplyCount);

        foreach (float value in values)
        {
            bar.SetVisualFramesPerSecond(value);
        }

        Assert.True(text == bar.FramesPerSecondLabel.Text, name + ": " + bar.FramesPerSecondLabel.Text);
        Assert.True(writes == bar.QaFramesPerSecondApplyCount, name + ": writes");
        bar.ClearVisualFramesPerSecond();
        Assert.Equal(("FPS --", -1), (bar.FramesPerSecondLabel.Text, bar.QaDisplayedVisualFramesPerSecond));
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
        Assert.Same(hud.Shell!.FpsReadout, bar.FramesPerSecondLabel);

        harness.RunUntil(() => bar.QaDisplayedVisualFramesPerSecond >= 0, "a two-second sample on the readout");
        Assert.Equal("FPS " + bar.QaDisplayedVisualFramesPerSecond, hud.Shell.FpsReadout!.Text);

        host.ResetAndroidRuntimeTelemetry();
        Assert.Equal("FPS --", hud.Shell.FpsReadout.Text);
    }
}
