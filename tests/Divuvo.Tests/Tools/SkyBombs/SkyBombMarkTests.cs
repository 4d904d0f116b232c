using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Tests;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.SkyBombs;

namespace Divuvo.Tests.Tools.SkyBombs;

/// <summary>A sky bomb's target mark as drawn: it pops in from 1.3 times its size, on the sea two rings spread from
/// it, under a falling bomb its shadow grows, and in the fall's last 0.3 s it blinks on for 0.04 s of every 0.08 s.</summary>
[Collection("ShipDataStatics")]
public sealed class SkyBombMarkTests
{
    public static TheoryData<string, float, bool, float, float, int, bool> Marks => new()
    {
        // name, age, on the sea, fallen, left, quads, bright
        { "a mark on the hull of a bomb still waiting", 0.5f, false, -1f, float.MaxValue, 2, false },
        { "on the sea, under a falling bomb: rings, glow, mark, shadow", 0.5f, true, 0.4f, 0.5f, 5, false },
        { "0.05 s before landing the blink is on", 0.5f, false, 0.9f, 0.05f, 5, true },
        { "0.02 s before landing the blink is off", 0.5f, false, 0.95f, 0.02f, 3, false },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void AMarkShowsWhatItsBombIsAbout(string _, float age, bool onSea, float fallen, float left, int quads, bool bright)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoSkyBombs bombs = harness.Host.SkyBombs;
        DivuvoSkyBombVfx vfx = bombs.EnsureVfx()!;
        vfx.Begin();
        bombs.DrawSkyMark(vfx, new Vector2(10f, 2f), age, 1f, fallen, left, 0.3f, onSea);
        DivuvoToolQuadLayer marks = vfx.Marks;
        Assert.Equal(quads, marks.Used);
        // The quad after the glow (and the rings) is the mark itself, white at full size once it has popped in.
        int mark = onSea ? 3 : 1;
        ReadOnlySpan<DivuvoToolQuadLayer.Vertex> corners = marks.Vertices.Slice(4 * mark, 4);
        Assert.Equal(2f * DivuvoSkyBombs.SkyMarkHalfWidth, MathF.Abs(corners[1].Position.X - corners[0].Position.X), 3);
        Assert.Equal(bright, marks.Used > mark + 1 && marks.Vertices[4 * (mark + 1)].Colour.Equals(new Color32(255, 255, 255, 225)));
    }

    [Fact]
    public void AMarkPopsInFromATimesAndAThirdAndAnUnknownKindIsDottedRed()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoSkyBombs bombs = harness.Host.SkyBombs;
        DivuvoSkyBombVfx vfx = bombs.EnsureVfx()!;
        vfx.Begin();
        bombs.DrawSkyMark(vfx, Vector2.Zero, 0f, 0.56f, -1f, float.MaxValue, 0f, onSea: false);
        ReadOnlySpan<DivuvoToolQuadLayer.Vertex> corners = vfx.Marks.Vertices.Slice(4, 4);
        Assert.Equal(2f * 1.3f * 0.56f * DivuvoSkyBombs.SkyMarkHalfWidth, MathF.Abs(corners[1].Position.X - corners[0].Position.X), 3);
        Assert.Equal(DivuvoSkyBombs.SkyKindColour(DivuvoToolSelection.ContactBomb), DivuvoSkyBombs.SkyKindColour(DivuvoToolSelection.SkyBombs));
        Assert.Equal(new Color32(60, 210, 90, 255), DivuvoSkyBombs.SkyKindColour(DivuvoToolSelection.TriggerBomb));
    }
}
