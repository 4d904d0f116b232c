using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation.Floor;
using Divuvo.Presentation.Wonders;

namespace Divuvo.Tests.Presentation.Floor;

/// <summary>
/// The sea floor's pictures and the arithmetic of its origin: the shipped pictures are what the painter writes and
/// tile without a seam, only the sea's two paths count as its own pictures, and the origin handed to the shader stays
/// within one repeat however far the world has been recentred.
/// </summary>
public sealed class SeaFloorLookTests
{
    [Fact]
    public void TheShippedFloorPicturesAreWhatThePainterWritesAndTileWithoutASeam()
    {
        foreach (string path in DivuvoFloorPictureArt.Paths)
        {
            byte[] png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", path + ".png"));
            CpuImage image = CpuImage.DecodePng(png, path);
            image.FlipVertical();
            byte[] painted = DivuvoFloorPictureArt.Paint(path);
            Assert.True(painted.AsSpan().SequenceEqual(image.Pixels), path + ": run tools/EffectTextures to write the floor pictures again");

            // Across each edge the picture runs on as it does inside it, so its repeats show no line.
            const int n = DivuvoFloorPictureArt.Size;
            double seam = 0, inside = 0;
            for (int i = 0; i < n; i++)
            {
                seam += Step(painted, n - 1, i, 0, i) + Step(painted, i, n - 1, i, 0);
                inside += Step(painted, n / 2 - 1, i, n / 2, i) + Step(painted, i, n / 2 - 1, i, n / 2);
            }
            Assert.True(seam < inside * 1.6 + n, $"{path}: the steps across the edges ({seam:0}) are far above those inside ({inside:0})");
        }
        Assert.Throws<ArgumentException>(() => DivuvoFloorPictureArt.Paint("FloorTextures/floor_mud"));
    }

    [Theory]
    [InlineData("FloorTextures/floor_sand", true)]
    [InlineData("FloorTextures/floor_rock", true)]
    [InlineData("FloorTextures/Floor_sand", false)]
    [InlineData("FloorTextures/floor_sand ", false)]
    [InlineData("Worlds/CapeHorn/rock", false)]
    [InlineData(null, false)]
    public void OnlyTheSeasOwnTwoPathsAreSeaPictures(string? path, bool sea) => Assert.Equal(sea, DivuvoFloorDetailedCatalog.IsSeaPicture(path));

    // (world origin, picture repeats a metre, expected x, expected z with the mottle's 10 km repeat)
    [Theory]
    [InlineData(0.0, 0.01f, 0f, 0f)]
    [InlineData(250.0, 0.01f, 50f, 250f)]
    [InlineData(-30.0, 0.01f, 70f, 9970f)]
    [InlineData(1_000_037.5, 1f / 108f, 37.5f + 1_000_000 - 9259 * 108, 37.5f)]
    [InlineData(512.0, 0f, 0f, 512f)]
    public void TheOriginGoesToTheShaderWithinOneRepeat(double origin, float repeats, float x, float z)
    {
        Vector4 at = DivuvoSeaFloorLook.OriginWithin(origin, repeats, DivuvoFloorDetailedCatalog.MottleRepeats);
        Assert.Equal(x, at.X, 1);
        Assert.Equal(z, at.Z, 1);
    }

    private static int Step(byte[] rgba, int x0, int y0, int x1, int y1)
    {
        int a = 4 * (y0 * DivuvoFloorPictureArt.Size + x0), b = 4 * (y1 * DivuvoFloorPictureArt.Size + x1);
        return Math.Abs(rgba[a] - rgba[b]) + Math.Abs(rgba[a + 1] - rgba[b + 1]) + Math.Abs(rgba[a + 2] - rgba[b + 2]);
    }
}
