using Divuvo.Plane.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The tools' lift field over a command road that records the fields laid and refuses what it is told to.</summary>
public sealed class PlaneToolsFieldTests
{
    private sealed class Road
    {
        /// <summary>Each field gesture taken: its begin's and end's points.</summary>
        public readonly List<(float X0, float Y0, float X1, float Y1)> Laid = [];
        public bool Refuse;
        private ToolCommand _begin;

        public DivuvoPlaneToolsField Field() => new(() => 1, c =>
        {
            if (Refuse)
            {
                return false;
            }

            if (c.Phase == (uint)ToolPhase.Begin)
            {
                _begin = c;
            }
            else if (c.Phase == (uint)ToolPhase.End)
            {
                Laid.Add((_begin.WorldX, _begin.WorldY, c.WorldX, c.WorldY));
            }

            return true;
        }, () => 3u);
    }

    [Fact]
    public void TheBeamFollowsAWantedHeightByAtMostOnePointSevenMetresEveryFifthOfASecond()
    {
        var road = new Road();
        DivuvoPlaneToolsField field = road.Field();
        ulong tick = 1;
        field.Step(1, tick);
        Assert.True(field.To(50f, 100f, 0.0, tick));
        Assert.Equal((100f - 1300f, 50f, 100f + 1300f, 50f), road.Laid[0]);

        // Wanting 60 m at once: each step of 0.2 s moves it 1.7 m, and no sooner.
        var heights = new List<float>();
        double now = 0.0;
        for (int frame = 1; frame <= 60; frame++)
        {
            now += 1.0 / 60.0;
            field.Step(1, ++tick);
            field.To(60f, 100f, now, tick);
            heights.Add(field.Height);
        }

        Assert.Equal(4, field.Counts.Moves);
        Assert.Equal([51.7f, 53.4f, 55.1f, 56.8f], heights.Distinct().Skip(1).Select(h => MathF.Round(h, 3)).ToArray());
        Assert.Equal(50f, heights[10]); // 0.183 s on: still where it was laid
        Assert.Equal(51.7f, heights[12], 3);
        // Each new beam is laid before the one it replaces is tapped away on a later tick.
        Assert.Equal((100f, 50f, 100f, 50f), road.Laid[2]);
        Assert.Equal(51.7f, road.Laid[1].Y0, 3);
        // A quarter metre off is near enough.
        Assert.True(field.To(56.9f, 100f, now + 1.0, tick + 10));
        Assert.Equal(4, field.Counts.Moves);
    }

    [Fact]
    public void AFieldFarBehindThePlaneIsTakenDownAndLaidAfreshUnderIt()
    {
        var road = new Road();
        DivuvoPlaneToolsField field = road.Field();
        Assert.True(field.To(50f, 0f, 0.0, 1));
        Assert.True(field.To(50f, 701f, 1.0, 2));
        Assert.False(field.Live);
        Assert.Equal(1, field.Counts.Dropped);
        Assert.True(field.To(50f, 701f, 2.0, 3));
        Assert.Equal(701f - 1300f, road.Laid[^1].X0);
    }

    [Fact]
    public void ARemovalTheLibraryRefusesIsOwedAndAskedAgainUntilItIsTaken()
    {
        var road = new Road();
        DivuvoPlaneToolsField field = road.Field();
        Assert.True(field.To(50f, 0f, 0.0, 1));
        road.Refuse = true;
        Assert.False(field.Off(true, 2, 1.0));
        Assert.True(field.DropPending && field.Live);
        Assert.False(field.Off(true, 3, 1.1));
        Assert.Equal(2, field.Counts.Refused);
        road.Refuse = false;
        Assert.True(field.Off(true, 4, 1.2));
        Assert.False(field.DropPending || field.Live);
        Assert.Equal((0f, 50f, 0f, 50f), road.Laid[^1]);

        // Without a world to ask it stays owed; a new session has no field of ours to take down.
        Assert.True(field.To(50f, 0f, 2.0, 5));
        Assert.False(field.Off(false, 6, 2.5));
        field.Step(2, 7);
        Assert.False(field.Live || field.DropPending);
    }
}
