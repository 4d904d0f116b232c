using System.Numerics;
using Divuvo.Tools;
using Divuvo.World;

namespace Divuvo.Tests.World;

public sealed class MeteorSightTests
{
    // A 40 m fall onto the origin at 30° from the right, in a 100 m × 60 m view; the block hides the right of the sky.
    private static readonly Vector4 View = new(-50f, -10f, 100f, 60f);
    private static readonly Vector4[] RightSky = [new(10f, 25f, 60f, 45f)];

    private static DivuvoAsteroidAim.Aim Aim(int degrees) => new() { Target = Vector2.Zero, Degrees = degrees, HeightSteps = 20 };

    [Fact]
    public void AFlightHiddenBehindAKeyTurnsToTheBestAngleInSightAndNeverThroughAHull()
    {
        DivuvoAsteroidAim.Aim drawn = Aim(30);
        DivuvoMeteorSight.Sight(drawn, View, RightSky, out int seen, out int hidden);
        Assert.True(hidden > 0.2f * seen, $"{hidden} of {seen} hidden");

        // On its own side 15° is all but clear, and beats the other side's clear angles by their 0.05.
        DivuvoAsteroidAim.Aim aim = drawn;
        Assert.True(DivuvoMeteorSight.KeepInSight(ref aim, View, RightSky, (_, _) => false));
        Assert.Equal(15, aim.Degrees);
        Assert.Equal((drawn.Target, drawn.HeightSteps, drawn.Outcome), (aim.Target, aim.HeightSteps, aim.Outcome));

        // When 15° would pass through a hull, the other side's nearest clear angle is taken.
        aim = drawn;
        Assert.True(DivuvoMeteorSight.KeepInSight(ref aim, View, RightSky, (start, _) => start.X > 0f && start.X < 12f));
        Assert.Equal(-15, aim.Degrees);
    }

    [Theory]
    [InlineData(-30)] // the path stays clear of the block
    [InlineData(30)] // no block measured (HUD hidden): tested with an empty list below
    public void AFlightInSightKeepsItsDrawnAngle(int degrees)
    {
        DivuvoAsteroidAim.Aim aim = Aim(degrees);
        Vector4[] blocks = degrees < 0 ? RightSky : [];
        Assert.False(DivuvoMeteorSight.KeepInSight(ref aim, View, blocks, (_, _) => false));
        Assert.Equal(degrees, aim.Degrees);
    }

    [Fact]
    public void AKeysScreenBoxBecomesAWorldBlockWidenedByTheFire()
    {
        // The top-left tenth of the screen in the view above, 6 m wider each way.
        Vector4 block = DivuvoMeteorSight.Block(View, new Vector4(0f, 0.9f, 0.1f, 1f));
        Assert.Equal(new Vector4(-56f, 38f, -34f, 56f), block);
    }
}
