/*
 * Checks the shipped sprite catalogue and atlas, and the corner maths that places a sprite in the
 * world. One static catalogue, read from the JSON file beside the test binary, serves the lookup
 * tests, which only read it. The tests of broken input start from the painter's document instead,
 * break one rule, and send it the way the file goes: text, then Parse, then FromDocument. The
 * corner tests build their own frames and specs and need neither file.
 */
using System.Buffers.Binary;
using System.Numerics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The sprite atlas and the sprite corners: the bubble frame's size and anchor, frames picked by seed or index,
/// clear errors for sprites the atlas does not hold, smoke drawn a little wider than its frame and turned by its
/// angle, and the matcher that pairs a puff with itself one publication earlier.
/// </summary>
public sealed class GenericTextureCatalogTests
{
    /// <summary>
    /// Must stand above Catalog: static fields are initialised in the order they are written, and
    /// Catalog's initialiser reads this path.
    /// </summary>
    private static readonly string CatalogFile =
        Path.Combine(AppContext.BaseDirectory, "Resources", DivuvoGenericTextureCatalog.CatalogResourcePath + ".json");

    private static readonly DivuvoGenericTextureCatalog Catalog =
        DivuvoGenericTextureCatalog.FromDocument(DivuvoGenericTextureCatalog.Parse(File.ReadAllText(CatalogFile)));

    [Fact]
    public void TheFirstBubbleFrameIsTheThirtyTwoPixelBubble()
    {
        DivuvoGenericTextureFrame bubble = Catalog.ResolveFrame(0, 0);
        Assert.Equal("bubble_0.png", bubble.FrameFile);
        Assert.Equal(2.1333f, bubble.WorldWidth);
        Assert.Equal(2.1333f, bubble.WorldHeight);
        Assert.Equal(1.0667f, bubble.AnchorCenterWorldX);
        Assert.Equal(1.0667f, bubble.AnchorCenterWorldY);
        Assert.False(bubble.HasOwnAmbientLight);

        // A PNG opens with an 8-byte signature and the header chunk's 8 bytes of length and type,
        // so the width stands at byte 16 and the height at byte 20, both big-endian.
        byte[] png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Bubbles", "bubble.png"));
        Assert.Equal((32, 32), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
    }

    /// <summary>
    /// The rows fit eight equal shares, cut down to a whole index and held at 7: 0.124 * 8 = 0.992
    /// gives frame 0, 0.125 * 8 = 1 gives frame 1, and seeds of 1 and above stay on the last frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 0u)]
    [InlineData(0.124f, 0u)]
    [InlineData(0.125f, 1u)]
    [InlineData(0.999f, 7u)]
    [InlineData(1f, 7u)]
    [InlineData(5f, 7u)]
    public void ASeededSpritePicksItsShareOfTheGroup(float seed, uint frame)
    {
        var spec = new GenericTextureRenderSpec { TextureGroup = 14, SourceMode = 2, VariantSeed = seed };
        Assert.Equal(Catalog.ResolveFrame(14, frame), Catalog.Resolve(spec));
    }

    /// <summary>
    /// Each row has one bad field. The last shows that group 4 and mode 1 are sound in themselves,
    /// since it is refused only for its frame.
    /// </summary>
    [Theory]
    [InlineData(21u, 1u, 0u, "Native generic-texture group exceeds the source atlas")]
    [InlineData(4u, 3u, 0u, "Native generic-texture source mode is invalid")]
    [InlineData(4u, 1u, 4u, "Native generic-texture frame is absent from the source atlas: group=4 frame=4")]
    public void SpritesTheAtlasDoesNotHoldAreRefused(uint group, uint mode, uint frame, string message)
    {
        var spec = new GenericTextureRenderSpec { TextureGroup = group, SourceMode = mode, TextureFrameIndex = frame };
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => Catalog.Resolve(spec)).Message);
    }

    [Fact]
    public void EveryFrameHasItsOwnCellOfTheAtlas()
    {
        // Add returns false for a rectangle already seen, so two frames with the same cell fail. Z
        // and W are the cell's width and height, which is why the bounds check adds them to X and
        // Y.
        var cells = new HashSet<Vector4>();
        for (uint g = 0; g < DivuvoGenericTextureCatalog.GroupCount; g++)
        {
            for (uint f = 0; f < Catalog.FrameCountOf((int)g); f++)
            {
                Vector4 uv = Catalog.ResolveFrame(g, f).UvRect;
                Assert.True(uv.X >= 0f && uv.Y >= 0f && uv.X + uv.Z <= 1f && uv.Y + uv.W <= 1f);
                Assert.True(cells.Add(uv));
            }
        }
        Assert.DoesNotContain(Catalog.WhiteUv, cells);
    }

    [Fact]
    public void TheShippedCatalogueAndAtlasAreWhatThePainterWrites()
    {
        // The whole text is compared, so field order, number format and the final newline count as
        // well as the values.
        string written = System.Text.Json.JsonSerializer.Serialize(DivuvoGenericTextureAtlas.Document(),
            DivuvoGenericTextureJson.Default.DivuvoGenericTextureDocument) + "\n";
        Assert.Equal(written, File.ReadAllText(CatalogFile));
        byte[] png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", DivuvoGenericTextureAtlas.AtlasResourcePath + ".png"));
        Divuvo.Engine.Graphics.CpuImage image = Divuvo.Engine.Graphics.CpuImage.DecodePng(png, "atlas");
        // The decoded rows run the other way up from those Paint returns, so they are flipped
        // before the pixels are compared.
        image.FlipVertical();
        Assert.Equal((DivuvoGenericTextureAtlas.AtlasWidth, DivuvoGenericTextureAtlas.AtlasHeight), (image.Width, image.Height));
        Assert.True(DivuvoGenericTextureAtlas.Paint().AsSpan().SequenceEqual(image.Pixels), "run tools/EffectTextures to write the atlas again");
    }

    // Each case breaks one rule of a sound document and names the message the check gives.
    public static TheoryData<string, string> BrokenDocuments => new()
    {
        { "59 frames", "Source generic-texture catalog contract is invalid" },
        { "61 frames", "Source generic-texture catalog contract is invalid" },
        { "schema 1", "Source generic-texture catalog contract is invalid" },
        { "no atlas path", "Source generic-texture catalog contract is invalid" },
        { "not json", "Source generic-texture catalog contract is invalid" },
        { "white outside", "Source generic-texture UV contract is invalid for white texel" },
        { "group 21", "Source generic-texture frame contract is invalid at 5" },
        { "uv past the edge", "Source generic-texture UV contract is invalid for frame 5" },
        { "no width", "Source generic-texture frame contract is invalid at 5" },
        { "duplicate", "Duplicate source generic-texture frame in catalog" },
        { "gap", "Source generic-texture frame indices are not contiguous" },
        { "empty group", "Source generic-texture group has no frames: 1" },
        { "anchor left of the quad", "" },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void ACatalogueThatBreaksARuleIsRefusedWithItsMessage(string change, string message)
    {
        // The cases below edit this document in place, so Document() must hand out a new one on
        // each call, or one case's damage would reach the next.
        DivuvoGenericTextureDocument d = DivuvoGenericTextureAtlas.Document();
        List<DivuvoGenericTextureFrameEntry?> frames = d.Frames!;
        string? text = null;
        switch (change)
        {
            case "59 frames": frames.RemoveAt(59); break;
            // The added frame is also a duplicate; the expected message shows that the count is
            // checked first.
            case "61 frames": frames.Add(frames[0]); break;
            case "schema 1": d.SchemaVersion = 1; break;
            case "no atlas path": d.AtlasResourcePath = ""; break;
            // A document can't serialise to cut-off JSON, so this case brings its own text and the
            // serialising below is skipped.
            case "not json": text = "{ \"schemaVersion\": 2, "; break;
            case "white outside": d.WhiteUv!.UvMinY = -0.1f; break;
            case "group 21": frames[5]!.TextureGroup = 21; break;
            case "uv past the edge": frames[5]!.UvMaxX = 1.0001f; break;
            case "no width": frames[5]!.WorldWidth = 0f; break;
            case "duplicate": frames[5]!.FrameIndex = frames[4]!.FrameIndex; break;
            case "gap": frames[3]!.FrameIndex = 7; break; // the bubble's frames 0, 1, 2 and 7
            case "empty group": // group 1's two frames become the bubble's frames 4 and 5
                frames[4]!.TextureGroup = 0; frames[4]!.FrameIndex = 4;
                frames[5]!.TextureGroup = 0; frames[5]!.FrameIndex = 5;
                break;
            case "anchor left of the quad": frames[5]!.AnchorCenterWorldX = -3f; break;
        }

        text ??= System.Text.Json.JsonSerializer.Serialize(d, DivuvoGenericTextureJson.Default.DivuvoGenericTextureDocument);
        // An empty message marks the change that must be accepted: an anchor may lie outside its
        // frame. Entry 5 is group 1's second frame, hence ResolveFrame(1, 1), and -3 must come
        // through unclamped.
        if (message.Length == 0)
        {
            Assert.Equal(-3f, DivuvoGenericTextureCatalog.FromDocument(DivuvoGenericTextureCatalog.Parse(text)).ResolveFrame(1, 1).AnchorCenterWorldX);
            return;
        }

        var error = Assert.Throws<InvalidOperationException>(() => DivuvoGenericTextureCatalog.FromDocument(DivuvoGenericTextureCatalog.Parse(text)));
        Assert.Equal(message, error.Message);
    }

    [Theory]
    [InlineData(14u, 2.2f, 2.28f)]
    [InlineData(15u, 2.12f, 2.18f)]
    [InlineData(4u, 2f, 2f)]
    public void SmokeIsDrawnALittleWiderThanItsFrame(uint group, float width, float height)
    {
        // A 2 by 2 frame anchored at its middle shows the factors: group 14 grows by 1.10 across
        // and 1.14 up, group 15 by 1.06 and 1.09, group 4 not at all.
        var frame = new DivuvoGenericTextureFrame("f.png", 2f, 2f, 1f, 1f, false, default);
        var spec = new GenericTextureRenderSpec { TextureGroup = group, Scale = 1f, PositionX = 10f, PositionY = -3f };
        DivuvoSourceGenericTexturePresentation.SourceSmokeCorners(spec, frame, 0.07f, out Vector3 tl, out Vector3 bl, out Vector3 tr, out Vector3 br);
        Assert.Equal(width, tr.X - tl.X, 4);
        Assert.Equal(height, tl.Y - bl.Y, 4);
        // The growth is shared equally about the anchor: for group 14 this corner is (10 + 1.1, -3
        // - 1.14) = (11.1, -4.14). The depth passes through as given.
        Assert.Equal(new Vector3(10f + width / 2f, -3f - height / 2f, 0.07f), br);
    }

    [Fact]
    public void ATurnedSpriteTurnsAboutItsAnchor()
    {
        // Anchor (0, 0) is the frame's bottom left corner and the position is left at the origin,
        // so that corner must stay put while the others turn.
        var frame = new DivuvoGenericTextureFrame("f.png", 2f, 1f, 0f, 0f, false, default);
        var spec = new GenericTextureRenderSpec { TextureGroup = 4, Scale = 1f, TurnRad = MathF.PI / 2f };
        DivuvoSourceGenericTexturePresentation.SourceSmokeCorners(spec, frame, 0f, out Vector3 tl, out Vector3 bl, out Vector3 tr, out _);
        Assert.Equal(0f, bl.X, 5);
        Assert.Equal(0f, bl.Y, 5);
        Assert.Equal(0f, tr.X - 1f, 5); // (2, 1) turned clockwise by a quarter: (1, -2)
        Assert.Equal(-2f, tr.Y, 5);
        Assert.Equal(1f, tl.X, 5);
    }
}
