/*
 * Drives the annihilation effects without a graphics device, passing null, and reads back the
 * quads they collected. A frame runs from Begin through the Add calls to End; the limits and
 * corners can be read before End, while the rebuild count and visibility are read after it.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.Annihilation;
using Divuvo.Tools.BlackHole;

namespace Divuvo.Tests.Tools.Annihilation;

/// <summary>The annihilation field's flash and wave sheets: their limits, the corners and data of each, the mesh
/// rebuilt only when the number of quads changes, and a dispose that is final.</summary>
public sealed class AnnihilationVfxTests
{
    /// <summary>
    /// Left, bottom, width and height: the view spans x from -50 to 50 and y from -30 to 30.
    /// </summary>
    private static readonly Vector4 View = new(-50f, -30f, 100f, 60f);

    [Fact]
    public void AFrameTakesEightFlashesAndTwelveWavesAndNoWaveWithoutARadius()
    {
        using var vfx = new DivuvoAnnihilationVfx(null);
        vfx.Begin();
        for (int i = 0; i < 9; i++)
        {
            vfx.AddFlash(new Vector2(i, 0f), 0.5f, View);
        }

        vfx.AddWave(Vector2.Zero, 0f, 0.5f);
        vfx.AddWave(Vector2.Zero, -1f, 0.5f);
        // The ninth flash is dropped without an error, and waves of zero or negative radius take
        // no place in the sheet.
        Assert.Equal((8, 0, 8), (vfx.Flashes.Used, vfx.Waves.Used, vfx.QuadsDrawn));
        for (int i = 0; i < 13; i++)
        {
            vfx.AddWave(Vector2.Zero, 1f, 0.5f);
        }

        vfx.AddLight(DivuvoBlackHoleVfx.SoftCell, Vector2.Zero, Vector2.One, 0f, new Color32(255, 255, 255, 255));
        vfx.AddPaint(DivuvoBlackHoleVfx.SoftCell, Vector2.Zero, Vector2.One, 0f, new Color32(255, 255, 255, 255));
        // Of thirteen waves twelve fit; the light and the paint add one quad each.
        Assert.Equal(8 + 12 + 2, vfx.QuadsDrawn);
        Assert.Equal((0f, 1f), (vfx.Quads.Front.Vertices[0].Uv.Z, vfx.Quads.Back.Vertices[0].Uv.Z));
    }

    [Fact]
    public void FlashesCoverTheViewAndWavesTheirSquareWithLivesClamped()
    {
        using var vfx = new DivuvoAnnihilationVfx(null);
        vfx.Begin();
        // The life of 1.4 must be stored as 1, and the wave's -0.2 below as 0.
        vfx.AddFlash(new Vector2(3f, 4f), 1.4f, View);
        vfx.AddWave(new Vector2(3f, 4f), 2f, -0.2f);
        ReadOnlySpan<Divuvo.Presentation.Wonders.DivuvoWonders.Corner> flash = vfx.Flashes.Corners;
        Assert.Equal([new Vector3(-50f, -30f, 0f), new Vector3(-50f, 30f, 0f), new Vector3(50f, -30f, 0f), new Vector3(50f, 30f, 0f)],
            flash.ToArray().Select(c => c.Position));
        Assert.All(flash.ToArray(), c => Assert.Equal(new Vector4(3f, 4f, 1f, 0f), c.Data));
        ReadOnlySpan<Divuvo.Presentation.Wonders.DivuvoWonders.Corner> wave = vfx.Waves.Corners;
        // Radius 2 about (3, 4) gives x from 1 to 5 and y from 2 to 6.
        Assert.Equal([new Vector3(1f, 2f, 0f), new Vector3(1f, 6f, 0f), new Vector3(5f, 2f, 0f), new Vector3(5f, 6f, 0f)],
            wave.ToArray().Select(c => c.Position));
        Assert.Equal([new Vector4(-1f, -1f, 0f, 0f), new Vector4(-1f, 1f, 0f, 0f), new Vector4(1f, -1f, 0f, 0f), new Vector4(1f, 1f, 0f, 0f)],
            wave.ToArray().Select(c => c.Data));
    }

    [Fact]
    public void TheFlashMeshIsRebuiltOnlyWhenItsNumberOfQuadsChanges()
    {
        using var vfx = new DivuvoAnnihilationVfx(null);
        int Frame(int flashes)
        {
            vfx.Begin();
            for (int i = 0; i < flashes; i++)
            {
                vfx.AddFlash(Vector2.Zero, 0.5f, View);
            }

            vfx.End();
            return vfx.Flashes.Rebuilds;
        }

        // Nothing has been drawn yet, and -1 differs from any real count, so the first frame
        // counts as a change.
        Assert.Equal(-1, vfx.Flashes.Drawn);
        Assert.Equal(1, Frame(5));
        Assert.Equal(1, Frame(5));
        Assert.Equal(2, Frame(3));
        Assert.Equal(3, vfx.Flashes.Drawn);
        // An empty frame hides the sheet and leaves the mesh alone, so the rebuild count stays at
        // 2.
        Assert.Equal(2, Frame(0));
        Assert.False(vfx.Flashes.Visible);
    }

    [Fact]
    public void AfterDisposeClearDoesNothingAndASecondDisposeIsHarmless()
    {
        var vfx = new DivuvoAnnihilationVfx(null);
        vfx.WarmDraw(Vector2.Zero, View);
        Assert.Equal(2 + 1 + 1, vfx.QuadsDrawn);
        vfx.Dispose();
        vfx.Clear();
        vfx.Dispose();
        // Clear would have emptied the sheet; the flash from the warm draw still being counted
        // shows that it did nothing after Dispose.
        Assert.Equal(1, vfx.Flashes.Used);
    }
}
