using System.Numerics;
using Divuvo.Hud.Helm;
using Divuvo.Hud.Panels;
using Divuvo.Prompts.Share;

namespace Divuvo.Tests.Hud;

/// <summary>The helm's arithmetic: where the arc's steps lie and what it takes to move between them, and when the
/// speed scale's drawing counts as changed; plus where a screenshot goes.</summary>
[Collection(Divuvo.Tests.Localisation.LocalisationCollection.Name)]
public sealed class HelmGeometryTests
{
    [Theory]
    [InlineData(-33f, 0.9f, true, 5f)]     // 3° past the ahead end still takes +5
    [InlineData(-37f, 0.9f, false, 0f)]    // 7° past it does not resolve
    [InlineData(213f, 0.9f, true, -5f)]
    [InlineData(90f, 0.9f, true, 0f)]
    [InlineData(42f, 0.9f, true, 2f)]
    [InlineData(270f, 0.9f, false, 0f)]    // the gap below the wheel
    [InlineData(270f, 0.3f, true, 0f)]     // the hub is stop
    public void APointOnTheArcResolvesToItsStep(float degrees, float fraction, bool resolves, float step)
    {
        float a = degrees * MathF.PI / 180f;
        bool ok = DivuvoReferenceHelmArc.TryResolveContinuousStep(new Vector2(MathF.Cos(a), MathF.Sin(a)) * fraction, out float c);
        Assert.Equal((resolves, step), (ok, MathF.Round(c, 3)));
    }

    [Theory]
    [InlineData(2, 3, 2.61f, false)]
    [InlineData(2, 3, 2.62f, true)]
    [InlineData(3, 2, 2.39f, false)]
    [InlineData(3, 2, 2.38f, true)]
    public void TheArcMovesBetweenStepsOnlyPastTheHysteresis(int selected, int step, float continuous, bool moves) =>
        Assert.Equal(moves, DivuvoReferenceHelmArc.PassesHysteresis(selected, step, continuous));

    [Fact]
    public void TheSpeedScaleRedrawsOnlyForARealChange()
    {
        var shape = new DivuvoSpeedScaleShape(1f, 0f, 0f, 20f, 246f, -240f, 3, 1, false, true, 2, false, false);
        Assert.True(shape.Same(shape with { ZeroY = 0.005f, Unit = 1.0005f }));
        Assert.False(shape.Same(shape with { ZeroY = 0.02f }));
        Assert.False(shape.Same(shape with { Lever = 3 }));
        Assert.Equal(80f, shape.LeverY);
        Assert.Equal("Stop", WithEnglish(() => DivuvoSpeedScaleView.OrderWord(0)));
        Assert.Equal("Max astern", WithEnglish(() => DivuvoSpeedScaleView.OrderWord(-5)));
    }

    private static string WithEnglish(Func<string> text)
    {
        string before = Divuvo.Localisation.ReferenceUiText.SelectedLanguage;
        Divuvo.Localisation.ReferenceUiText.SetLanguage("en");
        try
        {
            return text();
        }
        finally
        {
            Divuvo.Localisation.ReferenceUiText.SetLanguage(before);
        }
    }
}
