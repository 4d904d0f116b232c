using System.Numerics;
using Divuvo.Helicopter;

namespace Divuvo.Tests.Helicopter;

/// <summary>The body a kind's picture is painted with (the atlas flown and the picker's card): the drill carries a
/// steel bur on its nose, where its tunnelling is measured from, instead of a cabin rounded over it.</summary>
public sealed class HelicopterBodyPictureTests
{
    private static float Grey(Vector4 c) => MathF.Max(c.X, MathF.Max(c.Y, c.Z)) - MathF.Min(c.X, MathF.Min(c.Y, c.Z));

    [Theory]
    // x along the nose's axis (body units), painted, steel (no livery colour)
    [InlineData(5.0f, true, true)]
    [InlineData(6.5f, true, true)]
    [InlineData(8.2f, true, true)]
    [InlineData(9.0f, false, false)]
    public void TheDrillsNoseIsASteelBurToItsTip(float x, bool painted, bool steel)
    {
        Vector4 texel = DivuvoHelicopterArt.BodyAt(DivuvoHelicopterKind.Bur, new Vector2(x, DivuvoHelicopterParkTools.BurConeAxisY));
        Assert.True(painted == texel.W > 0.9f, $"x {x}: alpha {texel.W:0.00}");
        if (painted)
        {
            Assert.True(steel == Grey(texel) < 0.05f, $"x {x}: colour {texel}");
        }
    }

    [Fact]
    public void TheBurNarrowsToItsTipAndTheCabinStaysInLivery()
    {
        DivuvoHelicopterKind bur = DivuvoHelicopterKind.Bur;
        float axis = DivuvoHelicopterParkTools.BurConeAxisY;
        // Near its base the cone is about as high as the cabin's front; near the tip it is a point, with sky above it.
        Assert.True(DivuvoHelicopterArt.BodyAt(bur, new Vector2(5.6f, axis + 1.0f)).W > 0.9f, "the bur's base is not its full height");
        Assert.True(DivuvoHelicopterArt.BodyAt(bur, new Vector2(8.0f, axis + 1.0f)).W < 0.1f, "the bur does not narrow to a point");
        Vector4 cabin = DivuvoHelicopterArt.BodyAt(bur, new Vector2(0f, 1.5f));
        Assert.True(cabin.W > 0.9f && Grey(cabin) > 0.1f, $"the cabin behind the bur lost its livery: {cabin}");
    }

    [Theory]
    [InlineData("bur", true)]
    [InlineData("dostavka", false)]
    [InlineData("kran", false)]
    [InlineData("pila", false)]
    [InlineData("shar", false)]
    [InlineData("uragan", false)]
    [InlineData("buksir", false)]
    [InlineData("vihr", false)]
    public void OnlyTheDrillWearsABur(string id, bool bur)
    {
        // A point over the axis ahead of the cabins: the drill's bur there, the others' livery, glass or sky.
        Vector4 texel = DivuvoHelicopterArt.BodyAt(DivuvoHelicopterKind.ById(id), new Vector2(5.6f, DivuvoHelicopterParkTools.BurConeAxisY + 1f));
        Assert.True(bur == (texel.W > 0.9f && Grey(texel) < 0.05f), $"{id}: {texel}");
    }

    [Fact]
    public void TheWreckingBallsCardHangsTheBallOnItsChain()
    {
        // Between the skids and the ball's top the chain it hangs from is seen, not sky.
        DivuvoHelicopterKind kind = DivuvoHelicopterKind.Ball;
        (Vector3 body, Vector3 stripe) = DivuvoHelicopterArt.Livery(kind.Id);
        float skids = -kind.SkidDepth, ballTop = kind.ToolCentre.Y + MathF.Min(kind.Tool.Max.X - kind.Tool.Min.X, kind.Tool.Max.Y - kind.Tool.Min.Y) / 2f;
        Vector2 between = new(kind.ToolTop.X, (skids + ballTop) / 2f);
        Assert.True(DivuvoHelicopterArt.CardTexel(kind, between, body, stripe).W > 0.9f, $"nothing at {between}");
        Assert.True(DivuvoHelicopterArt.CardTexel(kind, between + new Vector2(1f, 0f), body, stripe).W < 0.1f, "the chain is not a thin line");
    }
}
