/*
 * Drives the on-screen stick by calling its pointer and step methods directly, with no real input.
 * Each test opens a headless app, then builds a stick through the shared helper, which steps it
 * once so that it has a size. Presses, drags and lifts carry a pointer number, and the tests read
 * back the value, centre, knob and shown strengths. Positions are measured from the middle of the
 * area.
 */
using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Helicopter;
using Divuvo.Tests.Screens;

namespace Divuvo.Tests.Helicopter;

/// <summary>The on-screen stick: it centres where the pointer lands, a drag past its radius pulls the ring along with
/// the knob at the ring's edge, one pointer holds it at a time, and until the first touch its knob traces a hint.</summary>
public sealed class HelicopterStickTests
{
    private static DivuvoHelicopterStick Stick()
    {
        RectTransform rect = RectTransform.Create("Helicopter Stick");
        DivuvoHelicopterStick stick = rect.GameObject.AddComponent<DivuvoHelicopterStick>();
        stick.Build(DivuvoHelicopterSprites.Ring, DivuvoHelicopterSprites.Disc);
        // The radius is this share of the shorter side: 0.16 × 625 = 100, where 640 would give
        // 102.4. The step below supplies the sides, so it must run before a radius is read.
        stick.RadiusShare = 0.16f;
        stick.Step(640f, 625f, 0f);
        return stick;
    }

    /// <summary>
    /// The values fit a dead zone of 10: a drag of 5 gives 0, and 55 gives (55 - 10) / (100 - 10) =
    /// 0.5. At 300 the value stops at 1 and the centre moves by the excess, 200.
    /// </summary>
    [Theory]
    // drag to (x, y) from a press at the origin with a radius of 100: value, centre
    [InlineData(5f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(55f, 0f, 0.5f, 0f, 0f, 0f)]
    [InlineData(0f, -100f, 0f, -1f, 0f, 0f)]
    [InlineData(300f, 0f, 1f, 0f, 200f, 0f)]
    [InlineData(0f, 250f, 0f, 1f, 0f, 150f)]
    public void ADragPastTheRadiusPullsTheRingAlong(float x, float y, float vx, float vy, float cx, float cy)
    {
        using var app = new HeadlessScreenApp();
        DivuvoHelicopterStick stick = Stick();
        Assert.Equal(100f, stick.Radius);
        stick.Press(7, Vector2.Zero);
        stick.Drag(7, new Vector2(x, y));
        Assert.Equal(vx, stick.Value.X, 4);
        Assert.Equal(vy, stick.Value.Y, 4);
        Assert.Equal(new Vector2(cx, cy), stick.Centre);
        Assert.True(stick.KnobOffset.Length() <= stick.Radius + 1e-3f, "the knob stays within the ring");
    }

    [Fact]
    public void OnePointerHoldsTheStickAndItsLiftLetsGo()
    {
        using var app = new HeadlessScreenApp();
        DivuvoHelicopterStick stick = Stick();
        stick.Press(1, new Vector2(-50f, 20f));
        stick.Press(2, new Vector2(200f, 200f));
        stick.Drag(2, new Vector2(400f, 0f));
        Assert.Equal(new Vector2(-50f, 20f), stick.Centre);
        Assert.Equal(Vector2.Zero, stick.Value);
        // Exactly one radius from the centre at -50: full value without pulling the ring.
        stick.Drag(1, new Vector2(50f, 20f));
        Assert.Equal(1f, stick.Value.X, 4);
        stick.Lift(2);
        Assert.True(stick.Held);
        stick.Lift(1);
        Assert.False(stick.Held);
        Assert.Equal(Vector2.Zero, stick.Value);
    }

    [Fact]
    public void TheHintShowsUntilTheFirstTouchAndComesBackWhenAsked()
    {
        using var app = new HeadlessScreenApp();
        DivuvoHelicopterStick stick = Stick();
        stick.HintPlace = new Vector2(0.42f, 0.35f);
        stick.Step(640f, 625f, 0.25f);
        Assert.True(stick.Shown.Ring > 0f, "the idle hint shows");
        // The place is a share of the area: 640 × -0.08 = -51.2 across and 625 × -0.15 = -93.75
        // up.
        Assert.Equal(640f * (0.42f - 0.5f), stick.Centre.X, 3);
        Assert.Equal(625f * (0.35f - 0.5f), stick.Centre.Y, 3);
        // The moving hint knob must not steer.
        Assert.Equal(Vector2.Zero, stick.Value);
        stick.Press(1, Vector2.Zero);
        stick.Step(640f, 625f, 0.016f);
        Assert.Equal((0.6f, 0.72f), stick.Shown);
        stick.Lift(1);
        stick.Step(640f, 625f, 0.016f);
        // The stick vanishes within one short step after the lift, and the hint stays away because
        // a touch has been seen.
        Assert.Equal((0f, 0f), stick.Shown);
        stick.AskForTouch();
        stick.Step(640f, 625f, 0.016f);
        Assert.True(stick.Shown.Knob > 0f);
        Assert.False(stick.Touched);
    }
}
