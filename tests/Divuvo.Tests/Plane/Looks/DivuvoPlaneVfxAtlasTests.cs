using Divuvo.Engine.Graphics;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Looks;

/// <summary>The plane effect atlas: what the painter paints, the rect table it writes and how the view reads one.</summary>
public sealed class DivuvoPlaneVfxAtlasTests
{
    /// <summary>Every kind has eight frames inside the atlas, and each frame has something drawn in it.</summary>
    [Fact]
    public void EveryKindHasEightPaintedFramesInItsTable()
    {
        byte[] atlas = DivuvoPlaneVfxArt.Paint();
        System.Numerics.Vector4[][] frames = DivuvoPlaneVfxView.ReadRects(DivuvoPlaneVfxArt.Rects(), DivuvoPlaneVfxArt.Width, DivuvoPlaneVfxArt.Height);
        Assert.Equal(7, frames.Length);
        foreach (PlaneVfxKind kind in Enum.GetValues<PlaneVfxKind>())
        {
            Assert.Equal(DivuvoPlaneVfxArt.FramesPerKind, frames[(int)kind].Length);
            for (int f = 0; f < DivuvoPlaneVfxArt.FramesPerKind; f++)
            {
                System.Numerics.Vector4 r = DivuvoPlaneVfxArt.Rect(kind, f);
                int drawn = 0;
                for (int y = (int)r.Y; y < r.Y + r.W; y++)
                {
                    for (int x = (int)r.X; x < r.X + r.Z; x++)
                    {
                        drawn += atlas[(y * DivuvoPlaneVfxArt.Width + x) * 4 + 3] > 64 ? 1 : 0;
                    }
                }

                Assert.True(drawn > r.Z * r.W / 20f, $"{kind} frame {f} has {drawn} drawn pixels");
            }
        }
    }

    /// <summary>A table line that does not read, names no kind or leaves the atlas is skipped; the rest still count.</summary>
    [Theory]
    [InlineData("Pop 0 0 0 64 64\n", 1)]
    [InlineData("Pop 0 0 0 64 64\nPop 1 64 0 64 64", 2)]
    [InlineData("Pop 0 0 0 64\n", 0)]
    [InlineData("Smoke 0 0 0 64 64\n", 0)]
    [InlineData("9 0 0 0 64 64\n", 0)]
    [InlineData("Pop 0 480 0 64 64\n", 0)]
    [InlineData("Pop 0 0 0 0 64\n", 0)]
    [InlineData("Pop 0 a 0 64 64\nPop 1 64 0 64 64\n", 1)]
    [InlineData("", 0)]
    public void ABadRectTableLineIsSkipped(string table, int pops)
    {
        System.Numerics.Vector4[][] frames = DivuvoPlaneVfxView.ReadRects(table, 512, 512);
        Assert.Equal(pops, frames[(int)PlaneVfxKind.Pop].Length);
        Assert.Empty(frames[(int)PlaneVfxKind.Heat]);
    }

    /// <summary>The committed atlas and table are what the painter makes now (tools/EffectTextures writes them).</summary>
    [Fact]
    public void TheCommittedAtlasIsThePaintersOwn()
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        byte[] png = File.ReadAllBytes(Path.Combine(resources, DivuvoPlaneVfxArt.AtlasPath + ".png"));
        CpuImage image = CpuImage.DecodePng(png, DivuvoPlaneVfxArt.AtlasPath);
        image.FlipVertical();
        Assert.Equal(DivuvoPlaneVfxArt.Paint(), image.Pixels);
        Assert.Equal(DivuvoPlaneVfxArt.Rects(), File.ReadAllText(Path.Combine(resources, DivuvoPlaneVfxArt.RectsPath + ".txt")));
    }
}
