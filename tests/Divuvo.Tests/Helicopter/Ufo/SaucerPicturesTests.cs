using System.Numerics;
using Divuvo.Helicopter;

using static Divuvo.Tests.Helicopter.HelicopterFrames;

namespace Divuvo.Tests.Helicopter.Ufo;

/// <summary>The saucer's drawing asks the saucer tool for its own pictures at their places in the frame: the arrival
/// light and the beam before the body, from the bobbing hatch; the laser and the burp ring after it.</summary>
public sealed class SaucerPicturesTests
{
    private sealed class Pictures : IDivuvoSaucerPictures
    {
        public readonly List<(string Name, Vector2 At, float Width, int BodyQuads)> Calls = [];

        public void DrawUfoArrival(DivuvoHelicopterView view, Vector2 hatch, float bodyWidth) => Calls.Add(("arrival", hatch, bodyWidth, view.Main.Used));

        public void DrawUfoBeam(DivuvoHelicopterView view, Vector2 bob) => Calls.Add(("beam", bob, 0f, view.Main.Used));

        public void DrawUfoLaser(DivuvoHelicopterView view, Vector2 bob) => Calls.Add(("laser", bob, 0f, view.Main.Used));

        public void DrawUfoBurp(DivuvoHelicopterView view, Vector2 centre, float bodyWidth) => Calls.Add(("burp", centre, bodyWidth, view.Main.Used));

        public void DrawUfoCount(DivuvoHelicopterView view, Vector2 bodyTopMiddle, float bodyHalfWidth, float bodyHeight) =>
            Calls.Add(("count", bodyTopMiddle, bodyHalfWidth, view.Main.Used));

        public void HideUfoCount() => Calls.Add(("hide count", Vector2.Zero, 0f, 0));
    }

    [Fact]
    public void TheSaucerToolsPicturesAreDrawnAroundTheBodyFromTheBobbingHatch()
    {
        var host = new FakeHelicopterHost();
        var snapshot = new FakeHelicopterSnapshot(16);
        snapshot.Fill(-2f, 2f, -40f, -39f);
        var heli = new DivuvoHelicopter(host, host, host, host);
        var pictures = new Pictures();
        host.SaucerPictures = pictures;
        heli.QaFlySaucer();
        Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Flying, 20 * 60) > 0, "state " + heli.State);

        // Two frames apart the bob differs, so each frame's places are checked against its own bob.
        for (int frame = 0; frame < 2; frame++)
        {
            pictures.Calls.Clear();
            Run(heli, host, snapshot, 7);
            var calls = pictures.Calls.TakeLast(5).ToArray();
            Assert.Equal(["arrival", "beam", "laser", "burp", "count"], calls.Select(c => c.Name));
            DivuvoHelicopterKind k = DivuvoHelicopterKind.Ufo;
            float s = heli.Scale, w = (k.Body.Max.X - k.Body.Min.X) * s, h = (k.Body.Max.Y - k.Body.Min.Y) * s;
            float bob = calls[1].At.Y;
            Assert.Equal(0f, calls[1].At.X);
            Assert.InRange(MathF.Abs(bob), 0f, 0.22f * s * MathF.Max((k.Body.Max.X - k.Body.Min.X) / 22f, 1f) + 1e-4f);
            Assert.Equal(calls[1].At, calls[2].At);
            Assert.True(heli.Beam.SaucerFlown(out Vector2 body, out Vector2 hatch));
            AssertNear(hatch + new Vector2(0f, bob), calls[0].At);
            Assert.Equal(w, calls[0].Width, 4);
            AssertNear(new Vector2(body.X, body.Y + bob + (0.15f * h)), calls[3].At);
            Assert.Equal(w, calls[3].Width, 4);
            AssertNear(new Vector2(body.X, body.Y + bob + (s * k.Body.Max.Y)), calls[4].At);
            Assert.Equal(w / 2f, calls[4].Width, 4);
            // The body is the one picture quad drawn between them: the arrival and beam lie under it, the laser over it.
            Assert.Equal(calls[0].BodyQuads + 1, calls[2].BodyQuads);
            Assert.Equal(calls[2].BodyQuads, calls[3].BodyQuads);
        }
    }

    [Theory]
    // What the saucer did to the ship for one frame, and how long after it the saucer counts as at work on it.
    [InlineData("laser", 4.1)]
    [InlineData("eating", 3.0)]
    public void TheSaucerStaysAtWorkAWhileAfterItsLaserBurntTheShipOrItAteOne(string work, double seconds)
    {
        var host = new FakeHelicopterHost();
        var snapshot = new FakeHelicopterSnapshot(16);
        snapshot.Fill(-2f, 2f, -40f, -39f);
        var heli = new DivuvoHelicopter(host, host, host, host);
        heli.QaFlySaucer();
        Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Flying, 20 * 60) > 0, "state " + heli.State);
        Assert.False(heli.Tools.ToolAtWork);

        host.SaucerLaserOnShip = work == "laser";
        host.SaucerEating = work == "eating";
        Run(heli, host, snapshot, 1);
        double began = heli.Clock.Seconds;
        host.SaucerLaserOnShip = host.SaucerEating = false;
        Assert.True(heli.Tools.ToolAtWork, "the saucer is not at work while it " + work);
        Assert.True(RunUntil(heli, host, snapshot, () => !heli.Tools.ToolAtWork, 10 * 60) > 0, "the saucer stayed at work");
        Assert.InRange(heli.Clock.Seconds - began, seconds - 0.001, seconds + (2.0 * FrameSeconds));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
