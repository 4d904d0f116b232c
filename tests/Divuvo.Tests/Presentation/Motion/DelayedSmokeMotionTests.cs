using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The delayed smoke buffer: puffs of two kept ticks are paired (gliding when matched, fading in when new,
/// as they are when both ticks are one), a tick no longer kept gives no evaluation, and a new generation or a
/// recentring of the world is followed.
/// </summary>
public sealed class DelayedSmokeMotionTests
{
    [Fact]
    public void PuffsOfTwoKeptTicksArePaired()
    {
        var delayed = new DivuvoDelayedSmokeMotion();
        Assert.True(delayed.Capture(10, [Puff(1, 0f), Puff(2, 5f), Splash()], sameGeneration: true));
        Assert.False(delayed.Capture(10, [Puff(1, 9f)], sameGeneration: true));
        delayed.Capture(11, [Puff(1, 1f), Puff(3, 7f), Puff(2, 6f) with { SourceOrdinal = 99 }], sameGeneration: true);

        Assert.True(delayed.TryEvaluate(10, 11, 0.25f));
        Assert.Equal(3, delayed.EvaluatedCount);
        DivuvoDelayedSmokeMotion.Record matched = delayed.EvaluatedRecord(0);
        Assert.Equal((DivuvoDelayedSmokeKind.Matched, 0f, 1f), (matched.Kind, matched.Previous.PositionX, matched.Current.PositionX));
        DivuvoDelayedSmokeMotion.Record born = delayed.EvaluatedRecord(1);
        Assert.Equal((DivuvoDelayedSmokeKind.Born, 0.25f, 7f), (born.Kind, born.BirthPhase, born.Previous.PositionX));
        Assert.Equal(DivuvoDelayedSmokeKind.Born, delayed.EvaluatedRecord(2).Kind); // another source is another puff
        Assert.Equal([1f, 7f, 6f], delayed.EvaluatedCurrent.ToArray().Select(s => s.PositionX));

        Assert.Equal(0, delayed.AmbiguousCount);

        Assert.True(delayed.TryEvaluate(11, 11, 0.5f));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(DivuvoDelayedSmokeKind.Snapped, delayed.EvaluatedRecord(i).Kind));

        // Two puffs of the earlier tick under one key: only the first can be paired, the second is counted ambiguous.
        delayed.Capture(12, [Puff(4, 0f), Puff(4, 2f), Puff(5, 3f)], sameGeneration: true);
        delayed.Capture(13, [Puff(4, 1f)], sameGeneration: true);
        Assert.True(delayed.TryEvaluate(12, 13, 0.5f));
        Assert.Equal(1, delayed.AmbiguousCount);
        Assert.Equal((DivuvoDelayedSmokeKind.Matched, 0f), (delayed.EvaluatedRecord(0).Kind, delayed.EvaluatedRecord(0).Previous.PositionX));
        Assert.True(delayed.TryEvaluate(13, 13, 0.5f));
        Assert.Equal(0, delayed.AmbiguousCount);
    }

    [Fact]
    public void OnlyKeptTicksOfTheSameGenerationCanBeEvaluated()
    {
        var delayed = new DivuvoDelayedSmokeMotion();
        for (ulong t = 1; t <= 20; t++)
        {
            delayed.Capture(t, [Puff(1, t)], sameGeneration: true);
        }
        Assert.False(delayed.TryEvaluate(4, 5, 0.5f)); // fell out of the 16 kept ticks
        Assert.Equal(0, delayed.EvaluatedCount);
        Assert.True(delayed.TryEvaluate(5, 20, 0.5f));

        delayed.RebaseHorizontally(-100f);
        Assert.Equal(-80f, delayed.EvaluatedRecord(0).Current.PositionX);
        Assert.True(delayed.TryEvaluate(19, 20, 0.5f));
        Assert.Equal(-81f, delayed.EvaluatedRecord(0).Previous.PositionX);

        delayed.Capture(21, [Puff(1, 0f)], sameGeneration: false);
        Assert.False(delayed.TryEvaluate(20, 21, 0.5f));
    }

    [Fact]
    public void SmokeThatBuildsUpForMinutesGrowsTheRingOnceAndTheKeptTicksKeepTheirPuffs()
    {
        var delayed = new DivuvoDelayedSmokeMotion();
        var motion = new DivuvoSmokeMotion();
        var specs = new GenericTextureRenderSpec[4000];
        for (int i = 0; i < specs.Length; i++)
        {
            specs[i] = Puff((uint)i, i);
        }
        // A volcano's smoke: a few puffs more every tick, from 20 to 4000.
        long afterFirstGrowth = 0;
        for (ulong t = 1; t <= 200; t++)
        {
            int n = 20 * (int)t;
            delayed.Capture(t, specs.AsSpan(0, n), sameGeneration: true);
            motion.Capture(specs, n, blend: t > 1, 1f, [], [], [], []);
            Assert.True(delayed.TryEvaluate(t - 1 > 0 ? t - 1 : t, t, 0.5f));
            // Past 1024 sprites the motion's tables have made room for the whole pool too.
            if (t == 60)
            {
                afterFirstGrowth = GC.GetAllocatedBytesForCurrentThread();
            }
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - afterFirstGrowth);
        // The tick kept before the ring grew still pairs with the newest: its puffs were moved along, not dropped.
        Assert.True(delayed.TryEvaluate(190, 200, 0.5f));
        Assert.Equal(4000, delayed.EvaluatedCount);
        Assert.Equal(20 * 190, Enumerable.Range(0, 4000).Count(i => delayed.EvaluatedRecord(i).Kind == DivuvoDelayedSmokeKind.Matched));
        Assert.Equal(3799f, motion.Previous(Puff(3799, 0f)).PositionX);
    }

    private static GenericTextureRenderSpec Puff(uint ordinal, float x) => new()
    {
        TextureGroup = 14, SourceMode = 2, Flags = 1, VariantSeed = ordinal * 0.01f, SourceOrdinal = ordinal, PositionX = x, Scale = 1f, Alpha = 1f,
    };

    private static GenericTextureRenderSpec Splash() => new() { TextureGroup = 4, SourceMode = 1, Flags = 1, PositionX = 3f };
}
