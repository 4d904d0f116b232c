using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Tools;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.World.Features;

/// <summary>The End of a hold the world made is never lost to a refusing road: it is sent again at doubling gaps until
/// taken, dropped with the session that held the gesture, and given up after eight refusals.</summary>
public sealed class OwedEndTests
{
    private const ulong Gesture = 0x574F524C44070001UL;

    public static TheoryData<string, string, ulong, ulong[], bool> Cases => new()
    {
        // case, the road's answers in turn (t taken, r refused, the last repeats), tick the session changes (0 never),
        // ticks the End went out at, whether it was given up
        { "taken at once", "t", 0, [100], false },
        { "refused once, taken a tick later", "rt", 0, [100, 101], false },
        { "refused three times, at doubling gaps", "rrrt", 0, [100, 101, 103, 107], false },
        { "refused for good", "r", 0, [100, 101, 103, 107, 115, 131, 163, 227], true },
        { "the session ends while owed", "r", 102, [100, 101], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARefusedEndIsSentAgainUntilTakenOrItsSessionEnds(string name, string answers, ulong sessionEnds, ulong[] sentAt, bool givenUp)
    {
        using LogCapture log = Log.Capture();
        var road = new Road(answers);
        var end = new DivuvoOwedEnd();
        end.Send(road, 7, Gesture, road.Tick = 100);
        for (ulong tick = 100; tick <= 400; tick++)
        {
            road.Tick = tick;
            ulong session = sessionEnds != 0 && tick >= sessionEnds ? 8UL : 7UL;
            bool settled = end.Settle(road, session, tick);
            Assert.Equal(!end.Owed, settled);
        }

        Assert.False(end.Owed, name);
        Assert.Equal(sentAt, road.Sent.Select(s => s.Tick));
        Assert.All(road.Sent, s => Assert.Equal((Gesture, ToolPhase.End, ToolId.WaveDriver), (s.Command.GestureId, (ToolPhase)s.Command.Phase, (ToolId)s.Command.ToolId)));
        Assert.Equal(givenUp ? 1 : 0, log.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_WORLD_TOOL_END_GIVEN_UP tool=WaveDriver gesture=0x574F524C44070001 refusals=8", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnOwedEndHoldsBackUntilItsGapIsOver()
    {
        var road = new Road("rt");
        var end = new DivuvoOwedEnd();
        end.Send(road, 7, Gesture, 100);
        // Within the same tick the End is not sent again: a frame that runs twice on one tick asks the road once.
        Assert.False(end.Settle(road, 7, 100));
        Assert.True(end.Owed);
        Assert.Single(road.Sent);
        Assert.True(end.Settle(road, 7, 101));
        Assert.Equal(2, road.Sent.Count);
    }

    private sealed class Road(string answers) : IDivuvoWorldToolRoad
    {
        public ulong Tick;
        public readonly List<(ulong Tick, ToolCommand Command)> Sent = [];

        public bool Submit(ToolCommand command)
        {
            char answer = answers[Math.Min(Sent.Count, answers.Length - 1)];
            Sent.Add((Tick, command));
            return answer == 't';
        }

        public Vector4 CameraViewRect() => default;
        public bool SeaY(float x, out float y) { y = 0f; return true; }
        public Func<float, float> SeaHeightAt { get; } = _ => 0f;
        public bool SeaBlast(Vector2 at, float radius, float strength) => false;
        public bool Fireball(Vector2 at, float radius, bool accent) => false;
        public bool Fountain(Vector2 atSea, float height, bool sound) => false;
        public uint TargetShipId => 0;
        public bool HasCamera => false;
        public bool PlayerHoldsWaveTool => false;
    }
}
