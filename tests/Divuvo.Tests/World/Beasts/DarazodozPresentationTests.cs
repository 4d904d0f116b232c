using System.Numerics;
using Divuvo.World.Beasts;

namespace Divuvo.Tests.World.Beasts;

/// <summary>The megalodon's drawing, wake and warning on the CPU (no window): what the view draws of a frame, the
/// wake's foam, and the warning's wait until it may end as the shark arrives.</summary>
public sealed class DarazodozPresentationTests
{
    [Fact]
    public void TheViewDrawsTheSharkOnlyWhenShownAndItsBodyReachesFromTailToSnout()
    {
        using var view = new DivuvoDarazodozView(null, null);
        var frame = new DivuvoDarazodozView.Frame { Shark = true, Position = new Vector2(10f, -20f), Size = 2f, Alpha = 1f, Facing = 1f, Light = 1f };
        view.Present(frame);
        Vector4 box = view.DrawnBox;
        Assert.True(view.QuadCount > 30, "quads " + view.QuadCount);
        // From the tail's top lobe behind to the snout ahead, per unit of size.
        Assert.Equal(10f - 10.116518f * 2f, box.X, 2);
        Assert.Equal(10f + 7.192597f * 2f, box.X + box.Z, 2);

        view.Present(frame with { Facing = -1f, TurnHead = MathF.PI, TurnTail = MathF.PI });
        Assert.Equal(10f - 7.192597f * 2f, view.DrawnBox.X, 2);

        view.Present(frame with { Shark = false });
        Assert.Equal((0, Vector4.Zero), (view.QuadCount, view.DrawnBox));
    }

    [Fact]
    public void TheWakeDropsFoamAsTheFinMovesAndLetsItFade()
    {
        using DivuvoDarazodozWake wake = DivuvoDarazodozWake.TryCreate(null, null)!;
        for (int i = 0; i < 10; i++)
        {
            wake.Feed(i * 0.5f, 1f, 2f);
        }

        // One blob each 1.2 m of travel.
        Assert.Equal(4, wake.Count);
        wake.Step(1f, _ => 0f, 1f, Vector4.One);
        Assert.Equal(4, wake.Drawn);
        wake.Step(1.1f, _ => 0f, 1f, Vector4.One);
        Assert.Equal(0, wake.Count);
    }

    [Fact]
    public void TheWarningWaitsUntilItCanEndAsTheSharkArrives()
    {
        using var audio = new DivuvoDarazodozAudio();
        Assert.False(audio.TryWarn(DivuvoDarazodozAudio.DefaultWarnSeconds + 0.5f));
        // Without its clip it cannot play, and says so by answering that the warning is done.
        Assert.True(audio.TryWarn(1f));
        Assert.Equal((0, -1f), (audio.WarnCount, audio.LastWarnOffset));
    }
}
