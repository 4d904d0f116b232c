using System.Numerics;
using Divuvo.Plane.Sky.Events;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>Where St Elmo's fire tufts from on the tail: the fin's top, the fin's top front and the tailplane's tip,
/// found on the flying body's drawn points whichever way the plane flies.</summary>
public sealed class PlaneSkyTailTipsTests
{
    /// <summary>A side view of a 40 m airliner flying toward +x (or its mirror): a fuselage 4 m deep, a swept fin whose
    /// top edge runs from 19 m to 16.5 m behind the middle, a tailplane sticking 2 m out behind the tail, then a loose
    /// piece farther back and a point with no place, neither on the flying body.</summary>
    private static (Vector2[] Drawn, bool[] Flying) Airliner(float sign)
    {
        var drawn = new List<Vector2>();
        var flying = new List<bool>();
        void Add(float x, float y, bool on = true)
        {
            drawn.Add(new Vector2(sign * x, y));
            flying.Add(on);
        }

        for (float x = -20f; x <= 20f; x += 0.5f)
        {
            for (float y = -2f; y <= 2f; y += 0.5f)
            {
                Add(x, y);
            }
        }

        // The fin: its leading edge sweeps back from x = -14 at the roof to -16.5 at the top (y = 8).
        for (float y = 2.5f; y <= 8f; y += 0.5f)
        {
            float front = -14f - (2.5f * (y - 2f) / 6f);
            for (float x = -20f + (y - 2f) * (1f / 6f); x <= front; x += 0.5f)
            {
                Add(x, y);
            }
        }

        for (float x = -22f; x < -20f; x += 0.5f)
        {
            Add(x, 0.2f);
        }

        Add(-30f, 0f, on: false);
        Add(-25f, 9f, on: false);
        drawn.Add(new Vector2(float.NaN, 1f));
        flying.Add(true);
        return (drawn.ToArray(), flying.ToArray());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void TheFinsTopItsFrontAndTheTailplanesTipAreFoundOnTheFlyingBodyOnly(float sign)
    {
        (Vector2[] drawn, bool[] flying) = Airliner(sign);
        var axis = new Vector2(sign, 0f);
        DivuvoPlaneSkyEvents.TailTips(drawn, flying, Vector2.Zero, axis, Vector2.UnitY, -22f, 20f, 1f, out Vector2 finTop, out Vector2 finFront,
            out Vector2 tailTip);

        Assert.Equal(8f, finTop.Y, 3);
        // The fin's top front is the foremost point within 0.6 m of the top: on the swept edge, ahead of the top's rear.
        Assert.True(finFront.Y >= 8f - DivuvoPlaneSkyEvents.FinTopBand, $"fin front {finFront}");
        Assert.True(sign * finFront.X > sign * finTop.X || finFront == finTop, $"fin front {finFront} behind the top {finTop}");
        Assert.InRange(sign * finFront.X, -16.6f, -15.9f);
        // The tailplane's tip is the tail's rearmost point under half the fin's height, not the loose piece behind it.
        Assert.Equal(-22f, sign * tailTip.X, 3);
        Assert.Equal(0.2f, tailTip.Y, 3);
    }

    [Fact]
    public void APlaneWithNoPointOnItsFlyingBodyKeepsEveryTipAtTheCentre()
    {
        (Vector2[] drawn, bool[] flying) = Airliner(1f);
        Array.Fill(flying, false);
        var centre = new Vector2(3f, 4f);
        DivuvoPlaneSkyEvents.TailTips(drawn, flying, centre, Vector2.UnitX, Vector2.UnitY, -22f, 20f, 1f, out Vector2 finTop, out Vector2 finFront,
            out Vector2 tailTip);

        Assert.Equal(centre, finTop);
        Assert.Equal(centre, finFront);
        Assert.Equal(centre, tailTip);
    }
}
