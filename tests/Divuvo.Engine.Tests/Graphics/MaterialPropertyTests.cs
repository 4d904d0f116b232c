/*
 * Checks how shader property values and keywords are stored, copied and looked up, without drawing
 * a frame. Values go in through a material, a property block or the static shader globals, and
 * come back through typed getters, the underlying bag, or MaterialBinder.Resolve, which chooses
 * between the sources. Because the globals are static, the constructor and Dispose both reset
 * them; xUnit builds a new instance for each test case, so every theory row starts without values
 * from the one before.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Graphics;

// Shares the process-wide shader globals with the window tests, so it runs in their collection.
[Collection(WindowCollection.Name)]
public sealed class MaterialPropertyTests : IDisposable
{
    private readonly Shader _shader = new(ShaderSource.Parse(TestShaders.Properties, "test"));

    public MaterialPropertyTests() => Shader.ResetGlobals();

    public void Dispose() => Shader.ResetGlobals();

    [Fact]
    public void ReadBackGivesSetValueElseShaderDefaultElseZero()
    {
        var m = new Material(_shader);

        Assert.Equal(0.75f, m.GetFloat("_PelwickDaylight"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), m.GetColor("_PelwickNightTint"));
        // With neither a set value nor a default in the shader, the getter falls back to zero
        // instead of throwing.
        Assert.Equal(0f, m.GetFloat("_NoDefault"));
        Assert.Equal(3, m.GetInt(Shader.PropertyToID("_Mode")));

        m.SetFloat("_PelwickDaylight", 0.2f);
        m.SetColor("_PelwickNightTint", new Color(1f, 0.5f, 0.25f, 1f));
        var zones = new[] { new Vector4(1, 2, 3, 4), new Vector4(5, 6, 7, 8) };
        m.SetVectorArray("_Zones", zones);
        var pose = Matrix4x4.CreateTranslation(1, 2, 3);
        m.SetMatrix("_Pose", pose);
        Assert.Equal(0.2f, m.GetFloat("_PelwickDaylight"));
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), m.GetColor("_PelwickNightTint"));
        Assert.Equal(pose, m.GetMatrix(Shader.PropertyToID("_Pose")));
        // The array is read through the bag as a span, so it is copied out with ToArray before
        // being compared element by element.
        Assert.True(m.Bag.TryGetVectorArray(Shader.PropertyToID("_Zones"), out ReadOnlySpan<Vector4> back));
        Assert.Equal(zones, back.ToArray());
    }

    [Theory]
    [InlineData("_PelwickDaylight", true)]
    [InlineData("_Zones", true)]
    [InlineData("_MainTex", true)]
    [InlineData("_PelwickLampSpot", false)]
    [InlineData("_Commented", false)]
    public void HasPropertyFollowsTheShaderNotTheValuesSet(string name, bool expected)
    {
        var m = new Material(_shader);
        // Stores a value under a name the shader does not declare. The row for that name still
        // expects false, which shows that stored values do not count.
        m.SetFloat("_PelwickLampSpot", 1f);

        Assert.Equal(expected, m.HasProperty(name));
    }

    [Fact]
    public void CopiedMaterialAndPropertyBlockKeepTheirOwnValues()
    {
        var a = new Material(_shader);
        a.SetFloat("_PelwickDaylight", 0.5f);
        a.SetVectorArray("_Zones", [Vector4.One]);
        a.EnableKeyword("PELWICK_SEA_CREST");
        var b = new Material(a);
        // These changes come after the copy on purpose: if the two materials shared storage, they
        // would show up in a as well.
        b.SetFloat("_PelwickDaylight", 0.9f);
        b.SetVectorArray("_Zones", [Vector4.Zero]);
        b.DisableKeyword("PELWICK_SEA_CREST");
        var block = new MaterialPropertyBlock();
        block.SetFloat("_PelwickDaylight", 0.1f);

        Assert.Equal(0.5f, a.GetFloat("_PelwickDaylight"));
        Assert.Equal(0.9f, b.GetFloat("_PelwickDaylight"));
        a.Bag.TryGetVectorArray(Shader.PropertyToID("_Zones"), out ReadOnlySpan<Vector4> za);
        // Arrays are where a shallow copy would show: with shared storage this element would now
        // be zero.
        Assert.Equal(Vector4.One, za[0]);
        Assert.True(a.IsKeywordEnabled("PELWICK_SEA_CREST"));
        Assert.False(b.IsKeywordEnabled("PELWICK_SEA_CREST"));
        Assert.Equal(0.1f, block.GetFloat(Shader.PropertyToID("_PelwickDaylight")));
    }

    // Each row: which of block, material and globals hold the value → which one the draw uses.
    [Theory]
    [InlineData(true, true, true, "block")]
    [InlineData(false, true, true, "material")]
    [InlineData(false, false, true, "global")]
    [InlineData(true, false, false, "block")]
    [InlineData(false, false, false, "default")]
    public void DrawTakesBlockThenMaterialThenGlobalThenDefault(bool inBlock, bool inMaterial, bool inGlobal, string expected)
    {
        int id = Shader.PropertyToID("_PelwickDaylight");
        var block = new MaterialPropertyBlock();
        var material = new Material(_shader);
        if (inBlock)
        {
            // Each source holds its own number (1, 2 or 3), so the value found tells which source
            // won.
            block.SetFloat(id, 1f);
        }
        if (inMaterial)
        {
            material.SetFloat(id, 2f);
        }
        if (inGlobal)
        {
            Shader.SetGlobalFloat(id, 3f);
        }

        ShaderPropertyBag? bag = MaterialBinder.Resolve(id, ShaderPropertyBag.Kind.Vector, block.Bag, material.Bag, ShaderGlobals.Values, out int slot);

        // A float is kept in the X part of the slot's vector, so it can be looked up as
        // Kind.Vector. With the block empty and the other two set, the slot holds 2 and the row
        // gives "material"; a null bag means that no source had the value.
        string source = bag is null ? "default" : bag.SlotAt(slot).Vector.X switch { 1f => "block", 2f => "material", _ => "global" };
        Assert.Equal(expected, source);
    }

    [Fact]
    public void ValueOfTheWrongKindFallsThroughToTheNextSource()
    {
        int id = Shader.PropertyToID("_MainTex");
        var block = new MaterialPropertyBlock();
        block.SetFloat(id, 1f);
        var material = new Material(_shader);

        // The block has an entry under this id, but as a float, so a texture lookup must pass it
        // by. The material and globals hold no texture either, which leaves null.
        Assert.Null(MaterialBinder.Resolve(id, ShaderPropertyBag.Kind.Texture, block.Bag, material.Bag, ShaderGlobals.Values, out _));
    }

    [Fact]
    public void VariantMaskJoinsMaterialAndGlobalKeywordsTheShaderKnows()
    {
        var m = new Material(_shader);
        // A keyword's index in the shader source is its bit in the mask: index 1 would give the
        // value 2.
        ulong crest = 1UL << _shader.Source.KeywordIndex("PELWICK_SEA_CREST");
        ulong heat = 1UL << _shader.Source.KeywordIndex("PELWICK_HEAT_LOOK");

        Assert.Equal(0UL, m.VariantMask());
        m.EnableKeyword("PELWICK_SEA_CREST");
        // Has no index in this shader, so it must leave the mask as it was.
        m.EnableKeyword("NOT_IN_THIS_SHADER");
        Assert.Equal(crest, m.VariantMask());
        // Set globally, not on the material, yet its bit must join the material's own in the same
        // mask.
        Shader.EnableKeyword("PELWICK_HEAT_LOOK");
        Assert.Equal(crest | heat, m.VariantMask());
        Shader.DisableKeyword("PELWICK_HEAT_LOOK");
        // The mask returns to zero only when both the global and the material keyword are off.
        m.DisableKeyword("PELWICK_SEA_CREST");
        Assert.Equal(0UL, m.VariantMask());
    }

    [Fact]
    public void MainTextureScaleAndColourHaveUsableDefaults()
    {
        using var registry = new ShaderRegistry(_ => null);
        var m = new Material(registry.Find("Sprites/Default")!);

        Assert.Equal(Vector2.One, m.MainTextureScale);
        Assert.Equal(Color.White, m.Color);
        m.MainTextureScale = new Vector2(2f, 0.5f);
        m.MainTextureOffset = new Vector2(0.25f, 0f);
        // Scale and offset share one vector, with scale in X and Y and offset in Z and W, so
        // setting one must leave the other alone.
        Assert.Equal(new Vector4(2f, 0.5f, 0.25f, 0f), m.GetVector("_MainTex_ST"));
    }

    [Fact]
    public void GlobalValuesReadBackAndResetClearsThem()
    {
        int id = Shader.PropertyToID("_PelwickSeaSurfaceRect");
        Shader.SetGlobalVector(id, new Vector4(1, 2, 3, 4));
        Assert.Equal(new Vector4(1, 2, 3, 4), Shader.GetGlobalVector(id));

        // Called inside the test, because the resets before and after it could not show that a
        // value just read back is really gone.
        Shader.ResetGlobals();
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector(id));
    }
}
