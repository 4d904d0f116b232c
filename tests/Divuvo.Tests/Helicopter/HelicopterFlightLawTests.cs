/*
 * Steps the flight law directly at 120 substeps a second, with no host or snapshot around it. A
 * test usually places a flight, sets a stick, steps it by hand or through FlyFor, and then reads
 * the speed, position or pose that results. The flight keeps its state between steps, so values to
 * compare against must be read before the step that changes them.
 */
using System.Numerics;
using Divuvo.Helicopter;

namespace Divuvo.Tests.Helicopter;

/// <summary>The flight law: flare, turn-over, wall braking, load share, carry cap, and the reach formula.</summary>
public sealed class HelicopterFlightLawTests
{
    /// <summary>
    /// Walls and floor this far off do not shape a flight of a few seconds.
    /// </summary>
    private static readonly DivuvoHelicopterFlight.Limits WideBox = new(-1000f, 1000f, -1000f, 1000f);
    private const float Substep = 1f / 120f;

    /// <summary>
    /// Steps the flight it is given and returns that same object, so a call can be chained.
    /// Rounding keeps a quotient just under a whole number from losing a substep; one second is 120
    /// steps.
    /// </summary>
    private static DivuvoHelicopterFlight FlyFor(DivuvoHelicopterFlight flight, Vector2 stick, float seconds, DivuvoHelicopterFlight.Limits limits,
        float load = 0f)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Substep); i++)
        {
            flight.Step(Substep, stick, 1f, limits, 0f, 0f, 0f, load);
        }

        return flight;
    }

    [Fact]
    public void ReleasingTheStickAtFullSpeed_RisesAtOnceTiltsNoseUpAndBrakes()
    {
        var flight = new DivuvoHelicopterFlight();
        flight.Place(Vector2.Zero, new Vector2(44f, 0f), 1f);
        FlyFor(flight, new Vector2(1f, 0f), 1f, WideBox);
        float vyBefore = flight.Velocity.Y;
        float vxBefore = flight.Velocity.X;
        flight.Step(Substep, Vector2.Zero, 1f, WideBox, 0f, 0f, 0f, 0f);
        // The flare starts within the very step that sees the stick released, so one substep is
        // already spent.
        Assert.Equal(DivuvoHelicopterFlight.FlareSeconds - Substep, flight.Flare, 4);
        // More than 1 gained in 1/120 s is a kick, not a gradual climb.
        Assert.True(flight.Velocity.Y > vyBefore + 1.0f, "the flare lifts at once");
        Assert.True(flight.Velocity.X < vxBefore, "it brakes");
        float maxNoseUp = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            flight.Step(Substep, Vector2.Zero, 1f, WideBox, 0f, 0f, 0f, 0f);
            maxNoseUp = MathF.Max(maxNoseUp, flight.Angle);
        }

        Assert.True(maxNoseUp > 0f, "nose up (counter-clockwise) against the motion");
        Assert.True(maxNoseUp <= 22f * MathF.PI / 180f + 1e-3f);
        FlyFor(flight, Vector2.Zero, 1f, WideBox);
        // By now 1 + 60 + 120 substeps, about 1.5 s, have passed since the release.
        Assert.True(MathF.Abs(flight.Velocity.X) < 1f, "braked at the capped deceleration");
    }

    [Fact]
    public void ReversingTheStick_TurnsOverAfterTheHoldSqueezingToEightPercent()
    {
        var flight = new DivuvoHelicopterFlight();
        flight.Place(Vector2.Zero, Vector2.Zero, 1f);
        int steps = 0;
        // FlipProgress rests at 1 while no turn runs, so this waits for the turn to begin; the cap
        // of 60 ends the loop if it never does.
        while (flight.FlipProgress >= 1f && steps < 60)
        {
            flight.Step(Substep, new Vector2(-1f, 0f), 1f, WideBox, 0f, 0f, 0f, 0f);
            steps++;
        }

        Assert.InRange(steps * Substep, DivuvoHelicopterFlight.TurnHoldSeconds, DivuvoHelicopterFlight.TurnHoldSeconds + 2f * Substep);
        // Face changes as the turn starts, while DrawnFace keeps the old side until the halfway
        // point.
        Assert.Equal(-1, flight.Face);
        Assert.Equal(1, flight.DrawnFace);
        float thinnest = 1f;
        while (flight.FlipProgress < 1f)
        {
            flight.Step(Substep, new Vector2(-1f, 0f), 1f, WideBox, 0f, 0f, 0f, 0f);
            thinnest = MathF.Min(thinnest, flight.FlipScale);
            if (flight.FlipProgress >= 0.5f)
            {
                Assert.Equal(-1, flight.DrawnFace);
            }
        }

        // The squeeze is seen only once per substep, so the thinnest reading may sit a little
        // above 0.08.
        Assert.InRange(thinnest, 0.08f, 0.1f);
        Assert.Equal(1f, flight.FlipScale);
    }

    [Fact]
    public void FlyingAtTheRightWall_ComesToRestAtTheWallWithinTheSpringLimit()
    {
        var box = new DivuvoHelicopterFlight.Limits(-100f, 100f, -50f, 50f);
        var flight = new DivuvoHelicopterFlight();
        flight.Place(new Vector2(0f, 0f), new Vector2(44f, 0f), 1f);
        float furthest = 0f;
        // Ten seconds of full stick, long enough to overshoot, be pushed back and settle.
        for (int i = 0; i < 1200; i++)
        {
            flight.Step(Substep, new Vector2(1f, 0f), 1f, box, 0f, 0f, 0f, 0f);
            furthest = MathF.Max(furthest, flight.Position.X);
        }

        Assert.True(furthest <= box.MaxX + 4f, "never past the hard limit");
        // Zero decimals accept a rest within about half a unit of the wall.
        Assert.Equal(box.MaxX, flight.Position.X, 0);
        Assert.True(MathF.Abs(flight.Velocity.X) < 0.5f);
    }

    /// <summary>
    /// The figures fit two straight lines: 9 lost up to a load of 1, then 11/3 per unit, so 11 -
    /// 1.5 * 11/3 = 5.5. The second line reaches zero at a load of 4, the load of the next test.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(1f, 11f)]
    [InlineData(2.5f, 5.5f)]
    public void ClimbSpeed_FallsWithTheLoadShare(float load, float climb)
    {
        DivuvoHelicopterFlight flight = FlyFor(new DivuvoHelicopterFlight(), new Vector2(0f, 1f), 3f, WideBox, load);
        Assert.Equal(climb, flight.Velocity.Y, 1);
    }

    [Fact]
    public void TooMuchLoad_CannotClimbAndSinksWithTheStickCentred()
    {
        Assert.True(FlyFor(new DivuvoHelicopterFlight(), new Vector2(0f, 1f), 3f, WideBox, 4f).Velocity.Y <= 0.001f);
        // A centred stick does not hold height under this load: the speed settles at -3.6.
        Assert.Equal(-0.15f * 24f, FlyFor(new DivuvoHelicopterFlight(), Vector2.Zero, 3f, WideBox, 4f).Velocity.Y, 1);
    }

    [Fact]
    public void CarryCap_HoldsEverySpeed()
    {
        var flight = new DivuvoHelicopterFlight { CarryCap = 9f };
        FlyFor(flight, new Vector2(1f, 1f), 3f, WideBox);
        Assert.Equal(9f, flight.Velocity.X, 1);
        // The cap works on each axis: 9 sideways and 0.85 * 9 = 7.65 upwards, together about 11.8,
        // so it does not limit the combined speed.
        Assert.Equal(7.65f, flight.Velocity.Y, 2);
    }

    [Fact]
    public void AStall_FallsThroughTheFloorAndRecovers()
    {
        var box = new DivuvoHelicopterFlight.Limits(-100f, 100f, 0f, 50f);
        var flight = new DivuvoHelicopterFlight();
        flight.Place(new Vector2(0f, 0.5f), Vector2.Zero, 1f);
        flight.Stall = 1f;
        FlyFor(flight, Vector2.Zero, 1f, box);
        // The floor does not hold a stalled helicopter, though the stall itself runs out within
        // the second.
        Assert.True(flight.Position.Y < box.Floor - 2.5f);
        Assert.True(flight.Stall < 1e-4f);
        Assert.Equal(0.8f, flight.RotorRate, 2);
    }

    /// <summary>
    /// 26.8328 is the root of 2 * 10 * 36, so only six tenths of the acceleration of 60 is counted;
    /// the full value would give 34.64. A distance of zero or less gives 0, not the root of a
    /// negative number.
    /// </summary>
    [Theory]
    [InlineData(10f, 60f, 26.8328f)]
    [InlineData(0f, 60f, 0f)]
    [InlineData(-3f, 60f, 0f)]
    public void Reach_IsTheSpeedThatStopsWithinTheDistance(float distance, float acceleration, float speed) =>
        Assert.Equal(speed, DivuvoHelicopterFlight.Reach(distance, acceleration), 3);

    [Fact]
    public void LocalToWorld_MirrorsWithTheFaceAndTurnsWithTheAngle()
    {
        var flight = new DivuvoHelicopterFlight();
        flight.Place(new Vector2(10f, 5f), Vector2.Zero, -1f);
        Assert.Equal(new Vector2(8f, 6f), flight.LocalToWorld(new Vector2(2f, 1f)));
        flight.Angle = MathF.PI / 2f;
        // The mirror comes before the turn: (2, 0) becomes (-2, 0), and a quarter turn
        // counter-clockwise makes it (0, -2), hence (10, 3). Turning first would give (10, 7).
        Vector2 turned = flight.LocalToWorld(new Vector2(2f, 0f));
        Assert.Equal(10f, turned.X, 4);
        Assert.Equal(3f, turned.Y, 4);
    }
}
