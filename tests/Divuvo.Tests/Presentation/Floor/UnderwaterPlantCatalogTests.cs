/*
 * Checks the plant catalogue from both sides: the shipped files must pass its rules, and a small
 * made-up catalogue from Row is spoiled one value at a time to see each rule refuse it. The
 * remaining tests call the functions that append a plant's quad to the caller's vertex lists and
 * that set the motion on a material. GetSpecies and AppendPlant take a species number but no
 * catalogue, so tests that use them call Load first. Refusals are compared by their exact message,
 * so rewording one in the catalogue code breaks tests here.
 */
using System.Numerics;
using System.Security.Cryptography;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The sea plants' catalogue and quads without a window: the packing rules a catalogue must keep, the shipped one with
/// its atlas, and the room a plant's quad gives the picture to bend in.
/// </summary>
public sealed class UnderwaterPlantCatalogTests
{
    /// <summary>
    /// Reads the resources copied beside the test program, so these tests see the built output and
    /// not the source tree.
    /// </summary>
    private static readonly ResourceStore Shipped = new(Path.Combine(AppContext.BaseDirectory, "Resources"), new MainThreadQueue());

    [Fact]
    public void TheShippedCatalogueKeepsEveryRuleAndNamesTheAtlasItShips()
    {
        DivuvoUnderwaterPlantCatalogDocument catalog = DivuvoUnderwaterPlantCatalog.Load(Shipped);
        byte[] png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", catalog.AtlasResourcePath + ".png"));
        // ToHexString writes capitals while the catalogue must hold lowercase digits, as the
        // refusal of an uppercase digest below shows; hence the lowering before the comparison.
        Assert.Equal(catalog.AtlasPngSha256, Convert.ToHexString(SHA256.HashData(png)).ToLowerInvariant());
        CpuImage atlas = CpuImage.DecodePng(png, "atlas");
        Assert.Equal((512, 512), (atlas.Width, atlas.Height));
        using var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(Shipped));
        shaders.Load(DivuvoUnderwaterPlantCatalog.ShaderResourcePath);
        // The shader is looked up by the name the catalogue gives, after loading it from the path
        // the code uses, so the two have to lead to the same shader.
        Assert.NotNull(shaders.Find(catalog.ShaderName!));
        // Every picture is painted where its cell says: opaque somewhere on its bottom row, where the plant is rooted.
        foreach (DivuvoUnderwaterPlantSpecies s in catalog.Species!.Select(s => s!))
        {
            // The atlas counts rows from the bottom and the decoded image from the top, so bottom
            // row 0 is image row 511 of 512.
            int fileRow = 511 - s.AtlasBottom;
            Assert.Contains(Enumerable.Range(s.AtlasLeft, s.Width), x => atlas.GetPixel(x, fileRow).A > 200);
        }
    }

    /// <summary>
    /// Each entry pairs the expected message with one change to a valid catalogue. A few sit close
    /// to the limit: a left edge of 460 plus a width of 64 ends at 524, past 512; moving plant 1 to
    /// 63, 127 makes it share a single texel with plant 0; a width of 1.01 to a height of 2 no
    /// longer matches 64 to 128. Plant 6 keeps its old cell when it is moved, so the atlas bounds
    /// have to be checked before the cells for this message to appear.
    /// </summary>
    public static TheoryData<string, Action<DivuvoUnderwaterPlantCatalogDocument>> Refusals => new()
    {
        { "The sea plants' catalog has another schema than this build reads", d => d.SchemaVersion = 1 },
        { "The sea plants' atlas was laid out by another rule", d => d.PackingContract = "own-plant-atlas-places-from-layout-v1" },
        { "The sea plants' catalog does not say which script made it", d => d.GeneratorSha256 = d.GeneratorSha256![..63] },
        { "The sea plants' catalog does not identify its atlas", d => d.AtlasPngSha256 = d.AtlasPngSha256!.ToUpperInvariant() },
        { "The sea plants' atlas must be 512x512", d => d.AtlasHeight = 256 },
        { "The sea plants' catalog must hold exactly seven kinds", d => d.Species!.RemoveAt(6) },
        { "The sea plants' catalog names another shader", d => d.ShaderName = "Pelwick/PelwickSeaPlant" },
        { "The kinds of sea plant must be numbered 0..6 in order", d => d.Species![3]!.SpeciesIndex = 4 },
        { "Sea plant 2 has another picture name", d => d.Species![2]!.FrameName = "sea_plant_02" },
        { "Sea plant 5 has no size", d => d.Species![5]!.WorldHeight = 0f },
        { "Sea plant 6 lies outside the atlas", d => d.Species![6]!.AtlasLeft = 460 },
        { "Sea plants 0 and 1 overlap in the atlas", d => Move(d.Species![1]!, 63, 127) },
        { "Sea plant 4 is stretched", d => d.Species![4]!.WorldWidth = 1.01f },
        { "Sea plant 3's cell is not its picture drawn in by half a texel", d => d.Species![3]!.UvTop += 0.00001f },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ACatalogueThatBreaksAPackingRuleIsRefusedWithThatRule(string message, Action<DivuvoUnderwaterPlantCatalogDocument> spoil)
    {
        DivuvoUnderwaterPlantCatalogDocument document = Row();
        // The catalogue must pass before it is spoiled, which proves that the refusal comes from
        // the one change and not from Row.
        DivuvoUnderwaterPlantCatalog.Validate(document);
        spoil(document);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => DivuvoUnderwaterPlantCatalog.Validate(document)).Message);
        // A null document is what the rules treat as unreadable JSON, so it gets a message of its
        // own rather than a null reference error.
        Assert.Equal("The sea plants' catalog is not valid JSON", Assert.Throws<InvalidOperationException>(() => DivuvoUnderwaterPlantCatalog.Validate(null)).Message);
    }

    [Fact]
    public void PicturesTouchingEdgeToEdgeDoNotOverlapAndAHalfTexelCellIsExact()
    {
        DivuvoUnderwaterPlantCatalogDocument document = Row();
        // Entry 0 ends at x 64 where entry 1 starts: touching, not overlapping.
        Assert.Equal(64, document.Species![1]!.AtlasLeft);
        DivuvoUnderwaterPlantCatalog.Validate(document);
        DivuvoUnderwaterPlantSpecies first = document.Species[0]!;
        // The cell runs from the centre of the first texel to the centre of the last: 0.5, 63.5
        // and 127.5 divided by 512. Dividing by a power of two is exact in a float, so no
        // tolerance is needed.
        Assert.Equal((0.0009765625f, 0.0009765625f, 0.1240234375f, 0.2490234375f), (first.UvLeft, first.UvBottom, first.UvRight, first.UvTop));
        // The vector is left, bottom, right, top. Mirroring swaps left and right and leaves the
        // heights alone.
        Assert.Equal(new Vector4(0.1240234375f, 0.0009765625f, 0.0009765625f, 0.2490234375f), first.Cell(mirrored: true));
    }

    [Fact]
    public void APlantsQuadGivesItsPictureRoomToBendAboutItsRoot()
    {
        var positions = new List<Vector3>();
        var places = new List<Vector4>();
        var triangles = new List<int>();
        DivuvoUnderwaterPlantCatalog.AppendPlantQuad(positions, places, triangles, 10f, -5f, 2f, 4f, 0.5f);
        // The reach is the distance from the root to a top corner, half the width of 2 across and
        // 4 up, plus a margin of 0.12. The picture can then bend about its root to either side
        // without leaving the quad.
        float r = 0.12f + MathF.Sqrt(17f);
        Assert.Equal(4.2431f, r, 4);
        // Below the root the quad needs only half the width plus the margin, 1 + 0.12, because no
        // part of the picture starts lower than the root.
        Assert.Equal(new Vector3(10f - r, -5f - 1.12f, 0.5f), positions[0]);
        Assert.Equal(new Vector3(10f + r, -5f + r, 0.5f), positions[3]);
        // The place holds the corner's offset from the root, then one over the width and one over
        // the height (1/2 and 1/4), which turn that offset into a position within the picture.
        Assert.Equal(new Vector4(-r, -1.12f, 0.5f, 0.25f), places[0]);
        Assert.Equal(new[] { 0, 2, 1, 1, 2, 3 }, triangles);
        Assert.Equal("A sea plant's picture must have a size", Assert.Throws<InvalidOperationException>(() =>
            DivuvoUnderwaterPlantCatalog.AppendPlantQuad(positions, places, triangles, 0f, 0f, 0f, 4f, 0f)).Message);
    }

    /// <summary>
    /// Both ends of 0..1 are allowed for the plant's own number, and a size of 0 is allowed too;
    /// the last three rows each go just past one rule.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, null)]
    [InlineData(0f, 0f, 0f, null)]
    [InlineData(1f, 1.0001f, 0f, "A sea plant's own number must lie in 0..1")]
    [InlineData(-0.1f, 0.5f, 0f, "A sea plant's size must be 0 or more")]
    [InlineData(1f, 0.5f, float.NaN, "The sea above a plant is not a number")]
    public void APlantOwnsFourVerticesWhateverItsSize(float scale, float own, float sea, string? refusal)
    {
        // The returned catalogue is not needed; the call is made so that AppendPlant and
        // GetSpecies can find species 2.
        DivuvoUnderwaterPlantCatalog.Load(Shipped);
        var lists = (P: new List<Vector3>(), Pl: new List<Vector4>(), C: new List<Vector4>(), O: new List<Vector2>(), T: new List<int>());
        void Append() => DivuvoUnderwaterPlantCatalog.AppendPlant(lists.P, lists.Pl, lists.C, lists.O, lists.T, 3f, -20f, 2, scale, own, true, sea, 0f);
        if (refusal is not null)
        {
            Assert.Equal(refusal, Assert.Throws<InvalidOperationException>(Append).Message);
            // The values are checked before anything is appended, so a refused plant leaves no
            // half-written vertices behind.
            Assert.Empty(lists.P);
            return;
        }
        Append();
        Assert.Equal((4, 4, 4, 4, 6), (lists.P.Count, lists.Pl.Count, lists.C.Count, lists.O.Count, lists.T.Count));
        Assert.All(lists.O, o => Assert.Equal(new Vector2(own, sea), o));
        Assert.All(lists.C, c => Assert.Equal(DivuvoUnderwaterPlantCatalog.GetSpecies(2).Cell(mirrored: true), c));
        if (scale == 0f)
        {
            // At size 0 the four vertices fall together on the root. The plant is invisible but
            // keeps its vertices, so the place of later plants in the lists does not depend on its
            // size.
            Assert.All(lists.P, p => Assert.Equal(new Vector3(3f, -20f, 0f), p));
        }
        else
        {
            DivuvoUnderwaterPlantSpecies kind = DivuvoUnderwaterPlantCatalog.GetSpecies(2);
            // The scale is 1 here, so the species' own width and height give the reach directly;
            // vertex 3 is the top right corner.
            DivuvoUnderwaterPlantCatalog.PlantQuadReach(kind.WorldWidth, kind.WorldHeight, out float reach, out _);
            Assert.Equal(3f + reach, lists.P[3].X, 5);
        }
    }

    [Fact]
    public void AKindOutsideTheCatalogueOrAMissingListOrMotionIsRefused()
    {
        DivuvoUnderwaterPlantCatalog.Load(Shipped);
        // The seven species are numbered 0 to 6, which makes 7 the first number outside.
        Assert.Equal("speciesIndex", Assert.Throws<ArgumentOutOfRangeException>(() => DivuvoUnderwaterPlantCatalog.GetSpecies(7)).ParamName);
        Assert.Equal("cells", Assert.Throws<ArgumentNullException>(() =>
            DivuvoUnderwaterPlantCatalog.AppendPlant([], [], null!, [], [], 0f, 0f, 0, 1f, 0f, false, 0f, 0f)).ParamName);
        // One position against four empty lists: the lists are parallel, one entry per vertex, and
        // appending to uneven ones would give later vertices another plant's data.
        Assert.Equal("The sea plants' vertex lists have different lengths", Assert.Throws<InvalidOperationException>(() =>
            DivuvoUnderwaterPlantCatalog.AppendPlant([Vector3.Zero], [], [], [], [], 0f, 0f, 0, 1f, 0f, false, 0f, 0f)).Message);
        using var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(Shipped));
        var material = new Material(shaders.Load(DivuvoUnderwaterPlantCatalog.ShaderResourcePath));
        // The values are read back from the material by their property ids, which shows that
        // clock, sway and wind side reach the right ones. A wind side of -1 is kept with its sign.
        DivuvoUnderwaterPlantCatalog.ApplyMotion(material, 2f, 0.3f, 0.05f, 0.4f, -1f);
        Assert.Equal((2f, 0.3f, -1f), (material.GetFloat(DivuvoUnderwaterPlantCatalog.Clock), material.GetFloat(DivuvoUnderwaterPlantCatalog.Sway),
            material.GetFloat(DivuvoUnderwaterPlantCatalog.WindSide)));
        Assert.Equal("The sea plants were given a motion that is not a number",
            Assert.Throws<InvalidOperationException>(() => DivuvoUnderwaterPlantCatalog.ApplyMotion(material, 2f, float.NaN, 0f, 0f, 1f)).Message);
    }

    // Seven 64 x 128 pictures side by side along the bottom of the atlas.
    private static DivuvoUnderwaterPlantCatalogDocument Row()
    {
        // Any 64 lowercase hex digits pass as a digest here, because Validate checks the form and
        // does not open the files named.
        string digest = new('a', 64);
        var document = new DivuvoUnderwaterPlantCatalogDocument
        {
            SchemaVersion = 2, GeneratorPath = "tools/x.cs", GeneratorSha256 = digest, LayoutPath = "tools/layout.json", LayoutSha256 = digest,
            PackingContract = DivuvoUnderwaterPlantCatalog.PackingContract, AtlasResourcePath = "Plants/atlas", AtlasWidth = 512, AtlasHeight = 512,
            AtlasPngSha256 = digest, AtlasRgbaSha256 = new string('0', 64), ShaderName = DivuvoUnderwaterPlantCatalog.ShaderName, Species = [],
        };
        // Seven pictures of 64 take 448 of the 512 columns, so the row fits. A world size of 1 by
        // 2 has the same proportions as 64 by 128, which the stretching rule demands.
        for (int i = 0; i < 7; i++)
        {
            var s = new DivuvoUnderwaterPlantSpecies
            {
                SpeciesIndex = i, FrameName = "sea_plant_" + i, ArtPath = "art/" + i + ".png", ArtPngSha256 = digest, ArtRgbaSha256 = digest,
                Width = 64, Height = 128, WorldWidth = 1f, WorldHeight = 2f,
            };
            // Move works out the cell from Width and Height, so it has to come after both are set.
            Move(s, 64 * i, 0);
            document.Species.Add(s);
        }
        return document;
    }

    /// <summary>
    /// Changes the place and the cell together, so that a moved plant still obeys the cell rule and
    /// can only be refused for where it lies. Drawing the cell in by half a texel keeps filtered
    /// sampling at its edge from mixing in the neighbouring picture.
    /// </summary>
    private static void Move(DivuvoUnderwaterPlantSpecies s, int left, int bottom)
    {
        s.AtlasLeft = left;
        s.AtlasBottom = bottom;
        s.UvLeft = (left + 0.5f) / 512f;
        s.UvBottom = (bottom + 0.5f) / 512f;
        s.UvRight = (left + s.Width - 0.5f) / 512f;
        s.UvTop = (bottom + s.Height - 0.5f) / 512f;
    }
}
