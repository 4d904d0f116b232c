/*
 * Compares the commands built by ToolCommands and DivuvoTideFeature.WaveHold with commands spelled
 * out here as literals. A finger sample is checked against HandWrittenFinger, which repeats the
 * rounding and clamping step by step, while the other commands are compared with plain
 * initializers. Equality is exact, with no tolerance for floats, and fields missing from a literal
 * are expected to be zero, so a builder that fills one more field fails too.
 */
using System.Numerics;
using Divuvo.Native;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

/// <summary>The tool commands the game writes itself carry the fields its features wrote by hand, field for field: a
/// drift here would move every claw, kraken drag, wave, strike, tap and cancel at once.</summary>
public sealed class ToolCommandsTests
{
    /// <summary>A finger's sample as the claw and the kraken's drag wrote it before they shared one.</summary>
    private static ToolCommand HandWrittenFinger(ToolPhase phase, ulong gesture, Vector2 world, float radius, uint revision, BuildInfo build,
        uint ship)
    {
        // This must equal the 0.05f handed to ToolCommands.Finger in the test, or the two sides
        // would round to different grids.
        const float Unit = 0.05f;
        // Grid steps are counted from the world position, with y negated so that the count grows
        // downwards. Ties go to the even number: 0.025 is 0.5 steps and becomes 0, and -0.075 is
        // 1.5 steps and becomes 2.
        double lx = Math.Round(world.X / Unit, MidpointRounding.ToEven), ly = Math.Round(world.Y / -Unit, MidpointRounding.ToEven);
        var q = new Vector2((float)(Unit * lx), (float)(-Unit * ly));
        // The world is centred on 0, so the limit is half the span on either side; a span of 0
        // turns into float.MaxValue, which clamps nothing.
        float spanX = build.WorldSpanX > 0f ? 0.5f * build.WorldSpanX : float.MaxValue, spanY = build.WorldSpanY > 0f ? 0.5f * build.WorldSpanY : float.MaxValue;
        // Clamping comes after rounding and yields a separate point. For x = 1500.01 in a span of
        // 2000 the grid point is about 1500 and the clamped one 1000.
        var w = new Vector2(Math.Clamp(q.X, -spanX, spanX), Math.Clamp(q.Y, -spanY, spanY));
        // The world and previous positions take the clamped point, whereas the anchor keeps the
        // unclamped grid point and the screen fields keep the step counts. Outside the world these
        // therefore differ on purpose.
        return new ToolCommand
        {
            StructSize = 96, ToolId = (uint)ToolId.DragHeld, Phase = (uint)phase, GestureId = gesture, WorldX = w.X, WorldY = w.Y,
            PreviousWorldX = w.X, PreviousWorldY = w.Y, Radius = radius, AdapterFlags = 1, AdapterViewRevision = revision,
            ScreenX = (float)lx, ScreenY = (float)ly, LogicalToWorldXx = Unit, LogicalToWorldYy = -Unit, AnchorWorldX = q.X,
            AnchorWorldY = q.Y, TargetShipId = ship,
        };
    }

    public static TheoryData<string, float, float, float, float> FingerCases => new()
    {
        // name, world x, world y (metres), world span x, span y (metres; 0 is no limit)
        { "on the grid inside the world", 12.35f, -3.4f, 2000f, 400f },
        { "between grid points, rounding to even", 0.025f, -0.075f, 2000f, 400f },
        { "beyond the world's right and lower edge", 1500.01f, -260.33f, 2000f, 400f },
        { "a world of no span", -7777.77f, 999.99f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(FingerCases))]
    public void AFingersSampleIsTheOneTheClawAndTheDragWroteByHand(string name, float x, float y, float spanX, float spanY)
    {
        var build = new BuildInfo { WorldSpanX = spanX, WorldSpanY = spanY };
        // Begin, update and end must give the same fields apart from the phase. Cancel is left out
        // because it is built by Closing, which carries no position.
        foreach (ToolPhase phase in new[] { ToolPhase.Begin, ToolPhase.Update, ToolPhase.End })
        {
            ToolCommand made = ToolCommands.Finger(ToolId.DragHeld, phase, 41UL, new Vector2(x, y), 2.5f, 0.05f, 7u, build, 1u);
            Assert.True(HandWrittenFinger(phase, 41UL, new Vector2(x, y), 2.5f, 7u, build, 1u).Equals(made), name + " " + phase);
        }
    }

    [Fact]
    public void APointAStepAndAClosingCarryOnlyTheirFields()
    {
        // The two points differ in both coordinates, so a step that mixed up current and previous,
        // or x and y, would not compare equal.
        var at = new Vector2(3.5f, -1.25f);
        var previous = new Vector2(2f, 0.5f);
        (string Name, ToolCommand Made, ToolCommand HandWritten)[] cases =
        [
            ("a heat ray at a point", ToolCommands.At(ToolId.HeatRay, ToolPhase.Begin, 9UL, at, 1u, 3f, 0.8f), new ToolCommand
            {
                StructSize = 96, ToolId = (uint)ToolId.HeatRay, Phase = (uint)ToolPhase.Begin, GestureId = 9UL, WorldX = at.X, WorldY = at.Y,
                PreviousWorldX = at.X, PreviousWorldY = at.Y, Radius = 3f, Strength = 0.8f, TargetShipId = 1u,
            }),
            ("a fling from one point to the next", ToolCommands.Step(ToolId.DragAll, ToolPhase.Update, 10UL, previous, at, 0u), new ToolCommand
            {
                StructSize = 96, ToolId = (uint)ToolId.DragAll, Phase = (uint)ToolPhase.Update, GestureId = 10UL, WorldX = at.X, WorldY = at.Y,
                PreviousWorldX = previous.X, PreviousWorldY = previous.Y,
            }),
            ("a wave let go", ToolCommands.Closing(ToolId.WaveDriver, ToolPhase.End, 11UL), new ToolCommand
            {
                StructSize = 96, ToolId = (uint)ToolId.WaveDriver, Phase = (uint)ToolPhase.End, GestureId = 11UL,
            }),
            ("a grip cancelled with its modifiers", ToolCommands.Closing(ToolId.DragHeld, ToolPhase.Cancel, 12UL, 1u, 5u), new ToolCommand
            {
                StructSize = 96, ToolId = (uint)ToolId.DragHeld, Phase = (uint)ToolPhase.Cancel, Modifiers = 5u, GestureId = 12UL, TargetShipId = 1u,
            }),
        ];
        // The adapter, screen and anchor fields appear in none of these literals, so they must
        // stay zero for commands that do not come from a finger.
        foreach ((string name, ToolCommand made, ToolCommand handWritten) in cases)
        {
            Assert.True(handWritten.Equals(made), name);
        }
    }

    /// <summary>
    /// The flag after the gesture decides the phase. When it is false the command begins and the
    /// last sent point is ignored, which the 9, 9 in the first case would expose if it leaked into
    /// the previous position. When it is true the command is an update whose previous position is
    /// that last point, 3, -1.5.
    /// </summary>
    [Fact]
    public void TheWaveTheWorldHoldsBeginsAtItsPointAndThenMovesOnFromWhereItWasLastSent()
    {
        (string Name, ToolCommand Made, ToolCommand HandWritten)[] cases =
        [
            ("the first sample", DivuvoTideFeature.WaveHold(21UL, false, 4f, -2f, 9f, 9f, 6f, 2u), new ToolCommand
            {
                StructSize = 96, ToolId = (uint)ToolId.WaveDriver, Phase = (uint)ToolPhase.Begin, GestureId = 21UL, WorldX = 4f, WorldY = -2f,
                PreviousWorldX = 4f, PreviousWorldY = -2f, Radius = 6f, Strength = 1f, TargetShipId = 2u,
            }),
            ("a later sample", DivuvoTideFeature.WaveHold(21UL, true, 4f, -2f, 3f, -1.5f, 6f, 2u), new ToolCommand
            {
                StructSize = 96, ToolId = (uint)ToolId.WaveDriver, Phase = (uint)ToolPhase.Update, GestureId = 21UL, WorldX = 4f, WorldY = -2f,
                PreviousWorldX = 3f, PreviousWorldY = -1.5f, Radius = 6f, Strength = 1f, TargetShipId = 2u,
            }),
        ];
        foreach ((string name, ToolCommand made, ToolCommand handWritten) in cases)
        {
            Assert.True(handWritten.Equals(made), name);
        }
    }
}
