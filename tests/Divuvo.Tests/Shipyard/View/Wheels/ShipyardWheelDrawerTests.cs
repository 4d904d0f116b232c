using Divuvo.Shipyard.View.Wheels;

namespace Divuvo.Tests.Shipyard.View.Wheels;

/// <summary>The settings drawer let go: past half open it stays and finishes opening from there, at half or less it
/// closes, and a quick flick wins over either; opening and closing ease over their own times.</summary>
public sealed class ShipyardWheelDrawerTests
{
    [Theory]
    [InlineData(0.6f, 0, false)]
    [InlineData(0.4f, 0, true)]
    [InlineData(0.5f, 0, true)]
    [InlineData(0.9f, 400, true)] // flung shut while still mostly open
    [InlineData(0.3f, -400, false)] // flung open while mostly shut
    public void ALetGoDrawerStaysOrCloses(float openness, float speed, bool closes)
    {
        var drawer = new ShipyardWheelDrawer();
        drawer.HoldAt(openness, speed);
        Assert.Equal(closes, drawer.LetGo());
        Assert.Equal(!closes, drawer.Open);
        Assert.Equal(openness, drawer.P, 4);
        drawer.Step(0.02f);
        if (closes)
        {
            Assert.True(drawer.P < openness, $"closing from {openness}: {drawer.P}");
        }
        else
        {
            Assert.InRange(drawer.P, openness, 1);
        }

        for (int i = 0; i < 40; i++)
        {
            drawer.Step(0.02f);
        }

        Assert.Equal(closes ? 0 : 1, drawer.P, 4);
    }

    [Fact]
    public void OpeningTakesAThirdOfASecondAndAFingerDragsTheDrawerShut()
    {
        var drawer = new ShipyardWheelDrawer();
        drawer.SetOpen(true);
        int frames = 0;
        while (drawer.Step(0.01f))
        {
            frames++;
        }

        Assert.InRange(frames, 32, 34);
        drawer.Take();
        drawer.Drag(300, 0.5f, 1000, 1);
        drawer.Step(0.01f);
        Assert.Equal(0.7f, drawer.P, 4);
        drawer.Step(0.01f);
        Assert.Equal(0.7f, drawer.P, 4);
        drawer.Drag(-600, 0.5f, 1000, 1);
        drawer.Step(0.01f);
        Assert.True(drawer.P <= 1.04f && drawer.P > 1, $"pulled past open it gives a little: {drawer.P}");
    }
}
