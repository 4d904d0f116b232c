/*
 * Checks bird looks without opening a game window: plain calls are compared with worked numbers,
 * and the PNG pictures are read from the Resources folder beside the test binaries. Picture
 * decodes a sheet, and CellOf and Pixels cut single cells out of it, so a redrawn atlas that
 * breaks the grid fails here. The fading tests drive real pools by hand: add feathers or marks,
 * step the time, call Begin on a quad list, fill it, then read tint, place and picture from the
 * quads. Each test builds its own objects, so no test depends on another having run.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Birds;
using static Divuvo.Plane.Sky.Birds.DivuvoPlaneFlockBirds;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The birds' looks: which look is asked for, the atlases on disk against the cells the drawing reads, the
/// frame a bird shows for what it is doing, and how feathers, puffs and marks fade.</summary>
public sealed class PlaneFlockLookTests
{
    /// <summary>
    /// On the 512-pixel atlas this is a quarter of a pixel (512 / 2048), the amount by which each
    /// edge of a cell's texture rectangle is drawn in.
    /// </summary>
    private const float Inset = 1f / 2048f;

    /// <summary>
    /// Whole numbers 1 to 3 count as asked for. An environment value that cannot be used does not
    /// give way to the launch option: "0" with launch "1" still ends at look 3, unasked.
    /// </summary>
    [Theory]
    [InlineData(null, null, 3, false)]
    [InlineData("", "2", 2, true)]
    [InlineData("1", "3", 1, true)]
    [InlineData("4", null, 3, false)]
    [InlineData("0", "1", 3, false)]
    [InlineData("two", "2", 3, false)]
    [InlineData(null, "1.0", 3, false)]
    public void TheLookComesFromTheEnvironmentElseTheLaunchOption(string? environment, string? launch, int look, bool asked)
    {
        Assert.Equal(look, DivuvoPlaneFlockLook.Resolve(environment, launch, out bool wasAsked));
        Assert.Equal(asked, wasAsked);
    }

    [Fact]
    public void AForcedLookHoldsUntilEndedAndItsAtlasIsLookedForAgain()
    {
        using var capture = Log.Capture();
        // The two readers stand in for the environment, which gives nothing, and the launch
        // options, which give "2", so the result does not depend on the machine running the test.
        using var look = new DivuvoPlaneFlockLook(() => null, name => name == DivuvoPlaneFlockLook.LaunchKey ? "2" : null);
        Assert.Equal(2, look.Look);
        Assert.Null(look.Atlas());
        Assert.True(look.AtlasMissing);
        look.Force(1);
        Assert.Equal(1, look.Look);
        Assert.Null(look.Atlas());
        look.Force(0);
        Assert.Equal(2, look.Look);
        Assert.Null(look.Atlas());
        // Look is read several times and returns to 2 after the forcing ends, yet the line naming
        // the asked look may be written once.
        Assert.Equal(1, capture.Lines.Count(l => l.Text == "DIVUVO_MVP_PLANE_FLOCK_LOOK look=2 asked=1"));
        // The last word of each line names the look. Three entries prove that a failed search is
        // not remembered across a change of look, even on coming back to 2.
        Assert.Equal(["look=2", "look=1", "look=2"],
            capture.Lines.Where(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_FLOCK_ATLAS missing ", StringComparison.Ordinal)).Select(l => l.Text.Split(' ')[^1]));
    }

    /// <summary>
    /// Cells count along rows from the top, while V grows from the bottom. Cell 23 is column 7 (23
    /// % 8), row 2 (23 / 8), so its top is 1 − 2/8 = 6/8 and its bottom 5/8.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0f, 7f / 8f, 1f / 8f, 1f)]
    [InlineData(0, true, 1f / 8f, 7f / 8f, 0f, 1f)]
    [InlineData(57, false, 1f / 8f, 0f, 2f / 8f, 1f / 8f)]
    [InlineData(23, false, 7f / 8f, 5f / 8f, 1f, 6f / 8f)]
    public void ACellIsItsSquareOfTheGridFromTheTopKeptAHairInside(int cell, bool mirror, float left, float bottom, float right, float top)
    {
        Vector4 uv = DivuvoPlaneFlockLook.CellUv(cell, mirror);
        // Mirroring swaps left and right, so the inset must change sign in X to stay inside the
        // cell: mirrored cell 0 runs from 1/8 − Inset to 0 + Inset.
        float sign = mirror ? -1f : 1f;
        Assert.Equal(left + (sign * Inset), uv.X, 1e-6f);
        Assert.Equal(bottom + Inset, uv.Y, 1e-6f);
        Assert.Equal(right - (sign * Inset), uv.Z, 1e-6f);
        Assert.Equal(top - Inset, uv.W, 1e-6f);
    }

    private static CpuImage Picture(string resource)
    {
        string file = Path.Combine(AppContext.BaseDirectory, "Resources", resource + ".png");
        return CpuImage.DecodePng(File.ReadAllBytes(file), resource);
    }

    /// <summary>Opaque pixels of a cell (rows of the file top first) and whether its two-pixel rim is clear.</summary>
    private static (int Opaque, bool RimClear, Vector3 Mean) CellOf(CpuImage image, int cell, int grid)
    {
        // The cell's first pixel comes from its column and row: cell 23 of an 8 by 8 grid on 512
        // pixels starts at x 7 × 64 = 448, y 2 × 64 = 128.
        int size = image.Width / grid, x0 = cell % grid * size, y0 = cell / grid * size, opaque = 0;
        bool rim = true;
        Vector3 sum = Vector3.Zero;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int o = (((y0 + y) * image.Width) + x0 + x) * 4;
                byte a = image.Pixels[o + 3];
                if (a > 128)
                {
                    opaque++;
                    sum += new Vector3(image.Pixels[o], image.Pixels[o + 1], image.Pixels[o + 2]);
                }

                // One pixel with any alpha at all in the outer two rows or columns turns this
                // false for good, a stricter measure than the 128 that counts as opaque.
                rim &= a == 0 || (x >= 2 && y >= 2 && x < size - 2 && y < size - 2);
            }
        }

        return (opaque, rim, opaque > 0 ? sum / opaque : Vector3.Zero);
    }

    [Fact]
    public void EachLooksAtlasHasEveryCellTheDrawingReadsAndNothingBleedsAcrossCells()
    {
        // Four slots let the look's own number, 1 to 3, be the index; slot 0 stays zero. Each
        // holds the mean colour of cell 0.
        var gulls = new Vector3[4];
        for (int look = 1; look <= 3; look++)
        {
            CpuImage atlas = Picture(DivuvoPlaneFlockLook.AtlasResource + look);
            Assert.Equal((512, 512), (atlas.Width, atlas.Height));
            for (int cell = 0; cell < 64; cell++)
            {
                (int opaque, bool rim, Vector3 mean) = CellOf(atlas, cell, 8);
                Assert.True(rim, $"look {look} cell {cell} reaches into its neighbours");
                // Cells up to PuffCell must hold a real picture, more than 40 opaque pixels, and
                // those after it must hold none, so adding a picture there means changing this
                // bound.
                Assert.True(cell <= DivuvoPlaneFlockSky.PuffCell ? opaque > 40 : opaque == 0, $"look {look} cell {cell}: {opaque} opaque pixels");
                gulls[look] = cell == 0 ? mean : gulls[look];
            }

            // A wing beat: wings up and wings down are different pictures.
            Assert.NotEqual(Pixels(atlas, 0), Pixels(atlas, 4));
        }

        // The silhouette is dark where the painted and soft gulls are pale.
        Assert.True(gulls[2].Length() < 0.5f * gulls[1].Length() && gulls[2].Length() < 0.5f * gulls[3].Length(), $"{gulls[1]} {gulls[2]} {gulls[3]}");

        // The older picture is a 2 by 2 grid, with pictures in its first three cells and too few
        // opaque pixels in the last to count.
        CpuImage older = Picture(DivuvoPlaneFlockLook.OlderResource);
        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(c => CellOf(older, c, 2).Opaque > 40));
    }

    private static byte[] Pixels(CpuImage image, int cell)
    {
        var bytes = new List<byte>();
        int x0 = cell % 8 * 64, y0 = cell / 8 * 64;
        for (int y = 0; y < 64; y++)
        {
            bytes.AddRange(image.Pixels.AsSpan((((y0 + y) * image.Width) + x0) * 4, 64 * 4).ToArray());
        }

        return [.. bytes];
    }

    /// <summary>
    /// Flapping cuts the phase into eight frames: 0.3 × 8 = 2.4 shows frame 2, and 0.99 × 8 = 7.92
    /// shows 7. Gliding shows 8 or 9: the tern's 9 comes with sinking at 6, while the eagle sinking
    /// as fast keeps 8 and takes 9 at an Act of 0.7.
    /// </summary>
    [Theory]
    [InlineData(BirdGull, BirdFly, false, 0.3f, 0f, 0f, 2)]
    [InlineData(BirdGull, BirdFly, false, 0.99f, 0f, 0f, 7)]
    [InlineData(BirdGull, BirdFly, true, 0.3f, 0f, 0f, 8)]
    [InlineData(BirdTern, BirdFly, true, 0.3f, -6f, 0f, 9)]
    [InlineData(BirdEagle, BirdFly, true, 0.3f, -6f, 0.2f, 8)]
    [InlineData(BirdEagle, BirdFly, true, 0.3f, 0f, 0.7f, 9)]
    [InlineData(BirdGoose, BirdTumble, false, 0.3f, 0f, 0.05f, 9)]
    [InlineData(BirdGoose, BirdTumble, true, 0.3f, 0f, 0.15f, 6)]
    public void ABirdShowsTheFrameOfWhatItIsDoing(byte species, byte mode, bool gliding, float phase, float vy, float act, int frame)
    {
        var b = new Bird { Species = species, Mode = mode, Gliding = gliding, Phase = phase, Velocity = new Vector2(12f, vy), Act = act, Spin = 1.3f };
        Assert.Equal(frame, DivuvoPlaneFlockSprites.Frame(b, mirror: false, out float angle));
        // A tumbling bird turns by its own Spin, whatever its velocity; the others point along
        // their flight, so sinking at 6 while moving at 12 gives −0.4636.
        Assert.Equal(mode == BirdTumble ? 1.3f : MathF.Atan2(vy, 12f), angle, 1e-5f);
    }

    /// <summary>
    /// Flying left flips the sign, as the picture is mirrored. A steep dive of (3, −30) would be
    /// −1.47 radians but stops at −0.62, and a bird barely moving, (1, 1.5), stays level.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, false, 0.4636f)]
    [InlineData(-10f, 5f, true, -0.4636f)]
    [InlineData(3f, -30f, false, -0.62f)]
    [InlineData(1f, 1.5f, false, 0f)]
    public void TheBodyFollowsTheClimbUpToAboutThirtyFiveDegrees(float vx, float vy, bool mirror, float angle) =>
        Assert.Equal(angle, DivuvoPlaneFlockSprites.Climb(new Vector2(vx, vy), mirror), 1e-3f);

    [Fact]
    public void AFeatherFadesAtTheEndAPuffThinsAndSwellsAndAFullPoolMakesNoPuff()
    {
        var sky = new DivuvoPlaneFlockSky();
        sky.AddFeather(Vector2.Zero, Vector2.Zero, 2f, new Color32(200, 190, 180, 255), 1f);
        sky.AddPuff(new Vector2(50f, 0f), new Vector2(30f, 0f), 1f);
        var q = new PlaneQuadList(DivuvoPlaneFlockSky.FeatherPool);
        for (int i = 0; i < 10; i++)
        {
            sky.StepFeathers(0.016f);
        }

        q.Begin();
        DivuvoPlaneFlockSprites.Feathers(q, sky.Feathers, 1f);
        Assert.Equal(2, q.Count);
        PlaneQuad feather = q.Quads[0], puff = q.Quads[1];
        // At 0.16 s of its 2 s the feather has lost 0.08³ of its alpha, too little to move it from
        // 255.
        Assert.Equal(((200, 190, 180), 255), ((feather.Tint.R, feather.Tint.G, feather.Tint.B), feather.Tint.A));
        // Half its 0.32 s gone: (1 − ½)² of its 230 and 1.35 times its 3.2 m.
        Assert.InRange(puff.Tint.A, 56, 58);
        Assert.Equal(3.2f * 1.35f, Vector2.Distance(puff.A, puff.B), 0.02f);
        Assert.True(puff.A.X > 51f, "the puff is carried on");
        Assert.InRange(feather.Uv.X * 8f, 2f, 6f);

        for (int i = 0; i < 50; i++)
        {
            sky.StepFeathers(0.016f);
        }

        // At 0.96 s of 2 s: 1 − 0.48³ of full.
        q.Begin();
        DivuvoPlaneFlockSprites.Feathers(q, sky.Feathers, 1f);
        Assert.Equal(1, q.Count);
        Assert.InRange(q.Quads[0].Tint.A, 224, 227);
        Assert.True((q.Quads[0].A.Y + q.Quads[0].C.Y) / 2f < -0.4f, "the feather flutters down");

        // The long life of 5 s keeps these slots taken, and the first feather is still alive too,
        // so nothing is free when the puff asks.
        for (int i = 0; i < DivuvoPlaneFlockSky.FeatherPool; i++)
        {
            sky.AddFeather(Vector2.Zero, Vector2.Zero, 5f, new Color32(1, 2, 3, 255), 1f);
        }

        sky.AddPuff(Vector2.Zero, Vector2.Zero, 1f);
        Assert.DoesNotContain(sky.Feathers.ToArray(), f => f.Cell == DivuvoPlaneFlockSky.PuffCell);
    }

    [Fact]
    public void ADentFadesInAndStaysWhileASplatFadesOverItsLastThirtyPerCent()
    {
        var f = new DivuvoPlaneFlockBirds(new NoActs(), new DivuvoPlaneFlockSky());
        Vector2[] points = [new(0f, 200f), new(10f, 200f)];
        f.SetPlane(new DivuvoPlaneFlockPlane
        {
            Valid = true, Centre = new Vector2(5f, 200f), Axis = Vector2.UnitX, Up = Vector2.UnitY, Share = 1f, Points = points, PointCount = 2,
            Cam = new Vector2(5f, 200f), HalfW = 60f, HalfH = 34f, SeaAt = _ => null,
        });
        // The last argument is the life in seconds. The dent's 0 means no end, while the splat's
        // 6.5 sets both its fading and its removal.
        f.MarkAt(0, points[0], MarkDent, 1.2f, 0f);
        f.MarkAt(1, points[1], MarkSplat, 2f, 6.5f);
        var q = new PlaneQuadList(4);
        // Begin empties the list before each fill, so the array holds the marks of this moment, in
        // the order they were made.
        int[] Alphas()
        {
            q.Begin();
            f.FillMarks(q);
            return q.Quads.ToArray().Select(m => (int)m.Tint.A).ToArray();
        }

        Assert.Equal([0, 0], Alphas());
        f.StepMarks(0.03f);
        // After 0.03 s both stand at half of their full 190 and 240. At age zero they were already
        // listed, with alpha 0.
        Assert.Equal([95, 120], Alphas());
        for (int i = 0; i < 5; i++)
        {
            f.StepMarks(1f);
        }

        // At 5.03 s a splat of 6.5 s has (6.5 − 5.03) / 1.95 of its 240 left.
        Assert.Equal(190, Alphas()[0]);
        Assert.InRange(Alphas()[1], 180, 182);
        f.StepMarks(1.5f);
        // The clock is now at 6.53 s, past the splat's 6.5, so its quad is gone rather than
        // transparent, and the dent is what remains at index 0.
        Assert.Equal([190], Alphas());
        Assert.Equal(new Vector4(6f / 8f, 1f / 8f, 7f / 8f, 2f / 8f) + new Vector4(Inset, Inset, -Inset, -Inset), q.Quads[0].Uv);
    }

    /// <summary>
    /// Marks are placed directly in the test above, so the acts a flock would call on need do
    /// nothing here.
    /// </summary>
    private sealed class NoActs : IDivuvoPlaneFlockActs
    {
        public void IntoMotor(Vector2 at, DivuvoPlaneFlockRules.Kind kind)
        {
        }

        public int Struck(int zone, Vector2 at, bool loud, float fromX, float toX, float seconds) => 0;

        public void Puff(Vector2 at, Vector2 velocity, float size)
        {
        }
    }
}
