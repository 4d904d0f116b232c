using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Hud.Helm;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The speed scale's knots readout beside the bar's tip: wherever the tip and the lever stand, the text
/// starts clear of the lever's pill and of the arrow at the tip.</summary>
[Collection("ShipDataStatics")]
public sealed class SpeedScaleReadoutTests
{
    [Fact]
    public void TheReadoutStandsClearOfTheLeverPillAndTheArrow()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => harness.Host.TemplateHud?.SpeedScale is { } lever && lever.GameObject.ActiveSelf, () => "the template HUD's lever: " + harness.Host.HudFallbackReason);
        DivuvoSpeedScaleView scale = harness.Host.TemplateHud!.SpeedScale!;
        Assert.True(scale.GameObject.ActiveSelf, "the galleon's lever should be up");
        UiContext ui = UiContext.For(harness.Host.GameObject.Scene);
        var rect = (RectTransform)scale.Transform;

        // speed (of a 12 kn top), way, the engine's order: the tip beside the lever, above it, astern, and the lever
        // at its end with the tip at the bottom of the bar.
        foreach ((float knots, int way, int order) in (ReadOnlySpan<(float, int, int)>)[(2.4f, 1, 1), (1.3f, 1, 0), (6f, 1, 3), (3.6f, -1, -2), (12f, -1, 5)])
        {
            scale.Apply(new DivuvoSpeedScaleState(true, false, false, knots, way, 12f, true, order, true));
            scale.Advance(0f);
            ui.UpdateCanvases();
            DivuvoSpeedScaleShape shape = scale.Graphic!.Shape;
            string name = knots + " kn way " + way + " order " + order;
            Assert.True(scale.Readout!.GameObject.ActiveSelf, name + ": no readout");
            // The pill's rim and the arrow's far end, in the scale's own units.
            float pillRight = shape.CenterX + ((DivuvoSpeedScaleGraphic.LeverHalfWidth + 2.5f) * shape.Unit);
            float arrowRight = DivuvoSpeedScaleGraphic.ArrowRight(shape);
            UiRect text = scale.Readout.TextBounds;
            Vector2 left = rect.WorldToLocal(scale.Readout.RectTransform.LocalToWorld(new Vector2(text.XMin, text.Center.Y)));
            Assert.True(left.X >= pillRight + (4f * shape.Unit), name + ": the text starts at " + left.X + ", the pill ends at " + pillRight);
            Assert.True(left.X >= arrowRight + (4f * shape.Unit), name + ": the text starts at " + left.X + ", the arrow ends at " + arrowRight);
            Assert.True(MathF.Abs(left.Y - shape.DashY(shape.Lit * shape.Direction)) < 2f * shape.Unit, name + ": the text is not beside the tip");
        }
    }
}
