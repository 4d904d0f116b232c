using System.Numerics;
using Divuvo.Plane;
using Divuvo.Plane.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>Where a press meets the flying plane: the world runs ahead of its picture, so the tools pick on the
/// points as drawn. The fixture is a 40 m fuselage (roof and belly strips, x 100..140 in the newest tick) whose
/// picture trails it by 18 m, as the airliner's does at 62 m/s.</summary>
public sealed class PlaneToolsTouchTests
{
    private const int Half = 41;
    private const float Trail = 18f, Lag = 25f;

    private static (ShipRenderVertex[] Newest, Vector3[] Drawn, PlanePieces Pieces) Fuselage(float drawnBehind)
    {
        var newest = new ShipRenderVertex[2 * Half];
        var drawn = new Vector3[2 * Half];
        for (int i = 0; i < Half; i++)
        {
            newest[i] = new ShipRenderVertex { X = 100f + i, Y = 52f };
            newest[Half + i] = new ShipRenderVertex { X = 100f + i, Y = 48f };
            drawn[i] = new Vector3(100f + i - drawnBehind, 52f, 0f);
            drawn[Half + i] = new Vector3(100f + i - drawnBehind, 48f, 0f);
        }

        var indices = new List<uint>();
        for (int i = 0; i + 1 < Half; i++)
        {
            indices.AddRange([(uint)i, (uint)(i + 1), (uint)(Half + i), (uint)(i + 1), (uint)(Half + i + 1), (uint)(Half + i)]);
        }

        var pieces = new PlanePieces();
        pieces.Build(newest.Length, indices.ToArray(), indices.Count);
        return (newest, drawn, pieces);
    }

    [Fact]
    public void APressOnTheMiddleOfThePictureMeetsTheMiddleOfThePlane()
    {
        (ShipRenderVertex[] newest, Vector3[] drawn, PlanePieces pieces) = Fuselage(Trail);

        // The middle of what the player sees is x 102; in the newest tick that is 2 m from the tail.
        Assert.True(DivuvoPlaneToolsFrame.NearestShown(newest, drawn, pieces, new Vector2(102f, 50.5f), 8f, Lag, out Vector2 point, out float along));
        Assert.Equal(0.5f, along, 2);
        Assert.Equal(102f, point.X, 3);

        // A press on the drawn nose's tip finds the nose, one just past it nothing within a short reach.
        Assert.True(DivuvoPlaneToolsFrame.NearestShown(newest, drawn, pieces, new Vector2(122f, 52f), 3.5f, Lag, out _, out along));
        Assert.Equal(1f, along, 3);
        Assert.False(DivuvoPlaneToolsFrame.NearestShown(newest, drawn, pieces, new Vector2(139f, 52f), 3.5f, Lag, out _, out _));

        Assert.True(DivuvoPlaneToolsFrame.ShownPoint(newest, drawn, pieces, 20, Lag, out Vector2 roof));
        Assert.Equal(new Vector2(102f, 52f), roof);
    }

    [Fact]
    public void OfTwoPointsAsNearThePressTheEarlierIsTaken()
    {
        (ShipRenderVertex[] newest, Vector3[] drawn, PlanePieces pieces) = Fuselage(Trail);

        // Halfway between the drawn roof (y 52) and belly (y 48) at x 102: roof point 20 comes first.
        Assert.True(DivuvoPlaneToolsFrame.NearestShown(newest, drawn, pieces, new Vector2(102f, 50f), 8f, Lag, out Vector2 point, out _, out int vertex));
        Assert.Equal(20, vertex);
        Assert.Equal(new Vector2(102f, 52f), point);

        // A body of 15 points or fewer is no plane to touch; one of 16 is, however short.
        Assert.False(DivuvoPlaneToolsFrame.NearestShown(newest.AsSpan(0, 15), drawn, pieces, new Vector2(90f, 52f), 8f, Lag, out _, out _));
        Assert.True(DivuvoPlaneToolsFrame.NearestShown(newest.AsSpan(0, 16), drawn, pieces, new Vector2(90f, 52f), 8f, Lag, out _, out float along));
        // Drawn 18 m behind, its 16 points run x 82..97: x 90 lies 8 of their 15 m along.
        Assert.Equal(8f / 15f, along, 3);
    }

    [Theory]
    [InlineData(false, 0f)] // nothing drawn yet
    [InlineData(true, 60f)] // the picture left behind by a jump of the world
    public void WithoutAPictureNearTheWorldTheNewestTickIsTaken(bool drawnAtAll, float behind)
    {
        (ShipRenderVertex[] newest, Vector3[] drawn, PlanePieces pieces) = Fuselage(behind);
        ReadOnlySpan<Vector3> picture = drawnAtAll ? drawn : default;

        Assert.True(DivuvoPlaneToolsFrame.NearestShown(newest, picture, pieces, new Vector2(120f, 50.5f), 8f, Lag, out Vector2 point, out float along));
        Assert.Equal(0.5f, along, 2);
        Assert.Equal(120f, point.X, 3);
    }

    [Fact]
    public void APointOffTheMainPieceOrNotANumberIsNeverShown()
    {
        (ShipRenderVertex[] newest, Vector3[] drawn, PlanePieces pieces) = Fuselage(Trail);
        newest[5].X = float.NaN;
        drawn[6] = new Vector3(float.NaN, 0f, 0f);

        Assert.False(DivuvoPlaneToolsFrame.ShownPoint(newest, drawn, pieces, 5, Lag, out _));
        Assert.False(DivuvoPlaneToolsFrame.ShownPoint(newest, drawn, pieces, newest.Length, Lag, out _));
        Assert.True(DivuvoPlaneToolsFrame.ShownPoint(newest, drawn, pieces, 6, Lag, out Vector2 six));
        Assert.Equal(106f, six.X);
    }
}
