using System.Numerics;
using Divuvo.Tools.AcidCloud;

namespace Divuvo.Tests.Tools.AcidCloud;

/// <summary>The acid cloud's puffs: the table's records keep their fields where the layout puts them, and each puff
/// stands and grows from the cloud's centre and half width, mirrored ones drawn the other way round.</summary>
public sealed class AcidPieceTests
{
    [Fact]
    public void ARecordMadeInTheTablesColumnOrderKeepsEachField()
    {
        // The table's columns run frame, x, y, width, flip, tone, row, extra; the record keeps frame and row first.
        var piece = new DivuvoAcidCloudPiece(10, -0.64f, 0.02f, 0.6f, true, 1.02f, 3, true);
        Assert.Equal(new DivuvoAcidCloudPiece(10, 3, -0.64f, 0.02f, 0.6f, 1.02f, true, true), piece);
        Assert.Equal(piece, DivuvoAcidCloudPieces.All[11]);
        Assert.Equal(13, DivuvoAcidCloudPieces.All.Length);
    }

    // (piece, grow, expected centre, expected half size) for a cloud at (10, 20) of half width 6
    [Theory]
    [InlineData(8, 1f, 10f, 20.96f, 5.7f, 4.275f)]
    [InlineData(4, 1f, 10.12f, 18.8f, -6.15f, 4.6125f)]
    [InlineData(4, 0.5f, 10.12f, 18.8f, -3.075f, 2.30625f)]
    public void APuffStandsAndGrowsFromTheCloudsCentreAndHalfWidth(int index, float grow, float x, float y, float w, float h)
    {
        DivuvoAcidCloudPieces.PieceAt(new Vector2(10f, 20f), 6f, grow, DivuvoAcidCloudPieces.All[index], out Vector2 at, out Vector2 size, out float angle);
        Near(x, at.X);
        Near(y, at.Y);
        Near(w, size.X);
        Near(h, size.Y);
        Assert.InRange(angle, -0.25f, 0.25f);
    }

    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"{actual} is not {expected}");
}
