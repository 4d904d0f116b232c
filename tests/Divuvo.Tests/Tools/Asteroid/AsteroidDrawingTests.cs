using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Tools.Asteroid;

namespace Divuvo.Tests.Tools.Asteroid;

/// <summary>The asteroids' drawing: stale quads and uploads of an empty frame, a rock too young for its tail, the
/// hull-mark layer's limit, a column under low gravity, a spot whose anchor is gone, and the fire texture.</summary>
public sealed class AsteroidDrawingTests
{
    /// <summary>A rock falling straight down from 100 m onto x = 0 in 1.5 s (66.7 m/s).</summary>
    private static DivuvoAsteroidAim.Aim Straight => new() { Target = Vector2.Zero, Degrees = 0, HeightSteps = 50, Outcome = DivuvoAsteroidAim.Outcome.Near };

    private static DivuvoAsteroidVfx Make() => new(null, _ => 0f, withAudio: false);

    private static DivuvoAsteroidVfx.Frame Frame(float clock, ulong tick, params Vector2[] rocks) =>
        new() { Clock = clock, Tick = tick, Rocks = rocks, RockCount = rocks.Length };

    [Fact]
    public void AnEmptyFrameAfterRocksClearsTheStaleQuadsAndTheNextUploadsNothing()
    {
        using DivuvoAsteroidVfx vfx = Make();
        vfx.Launch(Straight, 1.5f, default, default, 0f, 1);
        vfx.Update(Frame(0.1f, 1, new Vector2(0f, 95f)));
        Assert.Equal((DivuvoAsteroidVfx.FireQuadsPerSlot, 2, 1, 1), (vfx.Fire.Used, vfx.Sea.Used, vfx.SpotsDrawn, vfx.TailsDrawn));
        Assert.True(vfx.Fire.Visible && vfx.Sea.Visible);

        vfx.Cancel(0);
        vfx.Reset();
        int uploads = vfx.Fire.Uploads + vfx.Sea.Uploads + vfx.Top.Uploads + vfx.Column.Uploads;
        Assert.False(vfx.Fire.Visible || vfx.Sea.Visible);
        vfx.Update(Frame(0.2f, 2));
        vfx.Update(Frame(0.3f, 3));
        Assert.Equal(uploads, vfx.Fire.Uploads + vfx.Sea.Uploads + vfx.Top.Uploads + vfx.Column.Uploads);
    }

    [Fact]
    public void ARockJustLaunchedShowsNoTailButItsCoreAndOnlyTheSparksItHasOutrun()
    {
        using DivuvoAsteroidVfx vfx = Make();
        vfx.Launch(Straight, 1.5f, default, default, 0f, 1);
        // At 0.55 s of the clock one spark has just left (age 0); every other is older than the rock's 0.4 m of travel.
        vfx.Update(Frame(DivuvoAsteroidVfx.SparkLife, 1, new Vector2(0f, 99.6f)));
        Assert.Equal(0.4f, vfx.Slots[0].LastT, 3);
        ReadOnlySpan<DivuvoAsteroidVfx.Layer.Vertex> v = vfx.Fire.Vertices;
        Assert.Equal(DivuvoAsteroidVfx.FireQuadsPerSlot, v.Length / 4);
        int shown = 0;
        for (int q = 0; q < v.Length / 4; q++)
        {
            bool visible = v[4 * q].Colour.A > 0;
            Assert.False(q < DivuvoAsteroidVfx.TailSegments && visible, $"tail segment {q} is drawn");
            shown += visible ? 1 : 0;
        }

        Assert.Equal(2 + 1, shown);
    }

    [Fact]
    public void SixRocksStrikingTheHullAtOnceOverfillTheHullMarksByFour()
    {
        using DivuvoAsteroidVfx vfx = Make();
        var anchor = new DivuvoAsteroidVfx.HullAnchor { Valid = true, A = 0, B = 0, C = 0, Wa = 1f };
        var start = new Vector2[6];
        var near = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            var aim = Straight with { Target = new Vector2(30f * i, 0f) };
            vfx.Launch(aim, 1.5f, anchor with { A = i, B = i, C = i }, new Vector2(30f * i, 10f), 90f, (uint)i);
            start[i] = new Vector2(30f * i, 95f);
            near[i] = new Vector2(30f * i, 14f);
        }

        vfx.Update(Frame(0.05f, 9, start));
        vfx.Update(Frame(0.1f, 10, near));
        DivuvoAsteroidVfx.Frame gone = Frame(0.12f, 11);
        gone.Primary = [.. Enumerable.Range(0, 6).Select(i => new Vector2(30f * i, 10f))];
        gone.PrimaryCount = 6;
        vfx.Update(gone);
        Assert.Equal(6, vfx.StrikesShip);
        // Each strike wants three spot and three flash quads: the sixth rock's spot gets two of its three, its flash none.
        Assert.Equal(8 * DivuvoAsteroidVfx.TopQuadsPerSlot, vfx.Top.Used);
        Assert.Equal(150f, (vfx.Top.Vertices[4 * 31].Position.X + vfx.Top.Vertices[4 * 31 + 2].Position.X) / 2f, 1);
    }

    [Fact]
    public void UnderAQuarterOfGravityAColumnRisesTwiceAsHighAndLastsLonger()
    {
        using DivuvoAsteroidVfx vfx = Make();
        vfx.GravityShare = 0.25f;
        Assert.Equal(2f, vfx.ColumnLift, 4);
        Assert.Equal(2.83f, vfx.StrikeSlow, 2);
        var aim = new DivuvoAsteroidAim.Aim { Target = Vector2.Zero, Degrees = 0, HeightSteps = 32, Outcome = DivuvoAsteroidAim.Outcome.Near };
        vfx.Launch(aim, 1f, default, default, 0f, 1);
        vfx.Update(Frame(0.05f, 9, new Vector2(0f, 60f)));
        vfx.Update(Frame(0.1f, 10, new Vector2(0f, 1f)));
        vfx.Update(Frame(0.12f, 11));
        Assert.True(vfx.LastStrikeSea);
        float struck = vfx.Slots[0].StruckClock;

        // The column is at its full height 0.22 of the way through its (slowed) life: 2.6 × 12 m × 2.
        vfx.Update(Frame(struck + 0.22f * vfx.StrikeSlow, 12));
        float top = vfx.Column.Vertices.ToArray().Max(c => c.Position.Y);
        Assert.Equal(2.6f * 12f * 2f, top, 1);
        vfx.Update(Frame(struck + 1.29f * vfx.StrikeSlow, 13));
        Assert.Equal(DivuvoAsteroidVfx.SlotState.Struck, vfx.Slots[0].State);
        vfx.Update(Frame(struck + 1.31f * vfx.StrikeSlow, 14));
        Assert.Equal(DivuvoAsteroidVfx.SlotState.Free, vfx.Slots[0].State);
    }

    [Fact]
    public void ASpotWhoseAnchorIsPastTheShipsVerticesFallsBackToTheSeaBelowItsTarget()
    {
        using DivuvoAsteroidVfx vfx = new(null, x => 0.1f * x, withAudio: false);
        var anchor = new DivuvoAsteroidVfx.HullAnchor { Valid = true, A = 5, B = 0, C = 0, Wa = 1f };
        vfx.Launch(Straight with { Target = new Vector2(20f, 0f) }, 1.5f, anchor, new Vector2(20f, 10f), 90f, 1);
        DivuvoAsteroidVfx.Frame frame = Frame(0.2f, 1);
        frame.Primary = [new Vector2(20f, 10f)];
        frame.PrimaryCount = 1;
        Assert.True(vfx.TrySpot(vfx.Slots[0], frame, out Vector2 at, out bool onHull));
        Assert.False(onHull);
        Assert.Equal(new Vector2(20f, 2f), at);
        vfx.Update(frame);
        Assert.Equal((0, 2), (vfx.Top.Used, vfx.Sea.Used));
    }

    [Fact]
    public void TheFireTexturesDiscIsSolidInItsMiddleAndEveryCellsOuterTwoRowsAreClear()
    {
        var pixels = new Color32[DivuvoAsteroidVfx.FireTextureSize * DivuvoAsteroidVfx.FireTextureSize];
        DivuvoAsteroidVfx.FillFirePixels(pixels);
        Assert.Equal(255, pixels[31 * 128 + 31].A);
        Assert.Equal(255, pixels[32 * 128 + 32].A);
        for (int cell = 0; cell < 4; cell++)
        {
            int x0 = (cell & 1) * 64, y0 = (cell >> 1) * 64;
            for (int k = 0; k < 64; k++)
            {
                foreach (int edge in (int[])[0, 1, 62, 63])
                {
                    Assert.Equal(0, pixels[(y0 + edge) * 128 + x0 + k].A);
                    Assert.Equal(0, pixels[(y0 + k) * 128 + x0 + edge].A);
                }
            }
        }

        Assert.True(pixels[(64 + 20) * 128 + 32].A > 100, "the water column cell is empty");
    }

    /// <summary>With the flame picture a flying rock burns with two cross-faded frames of it over the same quad, the
    /// rock at 0.93 of its length, growing as the rock comes in, its top up whichever way the rock flies; its fire
    /// layer keeps 30 quads (a glow instead of the tail and core), so eight rocks still fit.</summary>
    [Theory]
    [InlineData(30)]
    [InlineData(-30)]
    public void APaintedFlameTrailsTheRockTopUpAndCrossFadesItsFrames(int degrees)
    {
        using var vfx = new DivuvoAsteroidVfx(null, _ => 0f, withAudio: false, paintedFlame: true);
        var aim = Straight with { Degrees = degrees };
        vfx.Launch(aim, 1.5f, default, default, 0f, 1);
        Vector2 start = aim.Start, d = Vector2.Normalize(aim.Target - start);
        Vector2 rock = start + 40f * d;
        vfx.Update(Frame(0.1f, 1, start + 2f * d) with { WallTime = 0.3f });
        vfx.Update(Frame(0.2f, 2, rock) with { WallTime = 0.3f });

        Assert.Equal((2, DivuvoAsteroidVfx.FireQuadsPerSlot), (vfx.Paint!.Used, vfx.Fire.Used));
        DivuvoAsteroidVfx.Layer.Vertex[] v = vfx.Paint.Vertices.ToArray();
        Vector2 Corner(int i) => new(v[i].Position.X, v[i].Position.Y);
        Vector2 tail = 0.5f * (Corner(0) + Corner(3)), head = 0.5f * (Corner(1) + Corner(2));
        float along = Vector2.Dot(rock - tail, Vector2.Normalize(head - tail)) / Vector2.Distance(tail, head);
        Assert.Equal(DivuvoAsteroidVfx.PaintHeadU, along, 3);
        Assert.True(Vector2.Dot(head - tail, d) > 0f, "the flame points the way the rock flies");
        Assert.True(Corner(3).Y > Corner(0).Y, "the flame's top is down");
        // 40 m of its 0.6 × 7.5 × 12 m of growth: the flame is that share of the way from 0.35 to its full length.
        float grow = 40f / (0.6f * DivuvoAsteroidVfx.PaintLengths * 12f);
        Assert.Equal(DivuvoAsteroidVfx.PaintLengths * 12f * (0.35f + 0.65f * grow), Vector2.Distance(tail, head), 2);

        // The two frames follow each other and their opacities share the flame's one.
        float Frame0(int q) => v[4 * q].Uv.Y;
        int first = (int)MathF.Round((1f - Frame0(0) - 0.004f) * 3f) - 1, second = (int)MathF.Round((1f - Frame0(1) - 0.004f) * 3f) - 1;
        Assert.Equal((first + 1) % DivuvoAsteroidVfx.PaintFrames, second);
        int sum = v[0].Colour.A + v[4].Colour.A;
        Assert.InRange(sum, (int)(255 * 0.8f * grow) - 2, (int)(255 * grow) + 2);
        Assert.False(vfx.Fire.Vertices[0].Colour.A > 0, "the code tail is drawn under the painted flame");
    }

    /// <summary>The flame picture: each frame white-hot at the rock's place and clear at its tail's end and along its
    /// top and bottom rows (so frames never bleed into each other), and the three frames lick differently.</summary>
    [Fact]
    public void TheFlamePictureIsHotAtTheRockAndClearAtItsEdges()
    {
        var pixels = new Color32[DivuvoAsteroidFlameArt.PixelCount];
        DivuvoAsteroidFlameArt.FillPixels(pixels);
        const int w = DivuvoAsteroidFlameArt.Width, h = DivuvoAsteroidFlameArt.FrameHeight;
        int differ = 0;
        for (int frame = 0; frame < DivuvoAsteroidVfx.PaintFrames; frame++)
        {
            int bottom = (DivuvoAsteroidVfx.PaintFrames - 1 - frame) * h;
            Color32 rock = pixels[(bottom + h / 2) * w + (int)(DivuvoAsteroidVfx.PaintHeadU * w)];
            Assert.True(rock.A > 200 && rock.B > 180, $"frame {frame} is not white-hot at the rock: {rock}");
            Assert.Equal(0, pixels[(bottom + h / 2) * w + 1].A);
            Assert.Equal(0, pixels[(bottom + h / 2) * w + w - 2].A);
            for (int x = 0; x < w; x++)
            {
                Assert.Equal(0, pixels[bottom * w + x].A);
                Assert.Equal(0, pixels[(bottom + h - 1) * w + x].A);
                differ += frame > 0 && pixels[(bottom + h / 3) * w + x].A != pixels[(h / 3) * w + x].A ? 1 : 0;
            }
        }

        Assert.True(differ > 50, "the frames are all alike");
    }
}
