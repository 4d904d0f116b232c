/*
 * Checks the cloud catalogue from its stored files to the vertices written for one cloud. The
 * shipped JSON, noise and atlas are compared with what DivuvoCloudArt computes, then edited copies
 * go through Parse and ReadExactDetailedNoise to pin the refusal messages, and the placing,
 * culling and lighting methods are held to worked numbers. DivuvoCloudCatalog keeps its resource
 * store and its loaded catalogue in static state, so a test that calls Load must first see that
 * Resources is set. The cache tests swap that store and put it back when they end.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Divuvo.Common;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The drawing side of the clouds: the shipped catalogue, atlas and noise are the ones their code paints; a drifted
/// catalogue or noise is refused with its message (and not kept); the depth laws, parallax, placement, culling and
/// the quad written for a cloud follow their worked values; lighting inputs are checked.
/// </summary>
public class CloudCatalogTests
{
    private static string ResourcesFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    internal static string ShippedCatalog => File.ReadAllText(Path.Combine(ResourcesFolder, "Clouds", "cloud_catalog.json"));

    [Fact]
    public void TheShippedCloudPicturesAreTheOnesTheirCodePaints()
    {
        DivuvoCloudCatalogDocument catalog = DivuvoCloudCatalog.Parse(ShippedCatalog);
        // The rectangles stand both in the JSON and in the painting code. If they parted, the
        // quads would cut the atlas in other places than the clouds were painted.
        for (int i = 0; i < DivuvoCloudCatalog.FrameCount; i++)
        {
            (int left, int bottom, int width, int height) = DivuvoCloudArt.FrameRectangle(i);
            DivuvoCloudFrame frame = catalog.Frames![i]!;
            Assert.Equal((left, bottom, width, height), (frame.Left, frame.Bottom, frame.Width, frame.Height));
        }
        Assert.Equal(DivuvoCloudArt.SkyUnitsPerPixel, catalog.SkyUnitsPerPixel);
        byte[] noise = File.ReadAllBytes(Path.Combine(ResourcesFolder, "CloudBillow", "cloud_detail_noise.bytes"));
        Assert.True(DivuvoCloudArt.PaintDetailNoise().AsSpan().SequenceEqual(noise), "run tools/CloudArt to write the noise again");
        // The digest is a constant in the catalogue code, so a change to the noise painter means
        // writing the file again and updating that constant as well.
        Assert.Equal(DivuvoCloudCatalog.DetailNoiseDigest, DivuvoFnv1a.Hash(noise));
        // Four bytes make one float: 262144 bytes give 65536 values.
        Assert.Equal(65536, DivuvoCloudCatalog.ReadExactDetailedNoise(noise).Length);
        CpuImage atlas = CpuImage.DecodePng(File.ReadAllBytes(Path.Combine(ResourcesFolder, "Clouds", "cloud_atlas.png")), "cloud atlas");
        Assert.Equal((2048, 2048), (atlas.Width, atlas.Height));
        Assert.True(DivuvoCloudArt.PaintAtlas().AsSpan().SequenceEqual(atlas.Pixels), "run tools/CloudArt to write the atlas again");
    }

    // A frame's edge texels are clear, so the half-texel inset never samples a neighbour, and its middle is cloud.
    [Fact]
    public void EveryFrameIsACloudWithClearEdges()
    {
        byte[] atlas = DivuvoCloudArt.PaintAtlas();
        for (int i = 0; i < DivuvoCloudCatalog.FrameCount; i++)
        {
            (int left, int bottom, int width, int height) = DivuvoCloudArt.FrameRectangle(i);
            int covered = 0;
            for (int y = bottom; y < bottom + height; y++)
            {
                for (int x = left; x < left + width; x++)
                {
                    // Frame coordinates count y upwards from the bottom, while the pixel rows run
                    // from the top, hence 2047 - y. The pixel at x 0, y 0 is in row 2047, and its
                    // alpha is the fourth of its four bytes, at 4 * (2047 * 2048) + 3 = 16769027.
                    byte alpha = atlas[4 * ((2047 - y) * 2048 + x) + 3];
                    bool edge = x == left || y == bottom || x == left + width - 1 || y == bottom + height - 1;
                    // Reads as a rule for edge pixels alone: a pixel inside the frame passes
                    // whatever its alpha is.
                    Assert.True(!edge || alpha == 0, $"frame {i} has cover {alpha} on its edge at {x},{y}");
                    covered += alpha > 128 ? 1 : 0;
                }
            }
            // Pixels with alpha above 128 must fill between a sixth and three quarters of the
            // rectangle, so a frame left nearly empty fails, and so does one painted as a solid
            // block.
            Assert.InRange(covered, width * height / 6, width * height * 3 / 4);
        }
    }

    /// <summary>
    /// The value column is JSON text, so a string carries its own quotes inside the C# ones and a
    /// number does not. A row changes one key and leaves the rest as shipped, which ties the
    /// message to that key.
    /// </summary>
    [Theory]
    [InlineData("frameCount", "12", "Cloud catalog must contain exactly 13 frames")]
    [InlineData("schemaVersion", "3", "Cloud catalog schema is unsupported")]
    [InlineData("atlasContract", "\"own-cloud-atlas-v1\"", "Cloud atlas contract drifted")]
    [InlineData("clipDepthContract", "\"clip-space\"", "Cloud clip-depth contract drifted")]
    [InlineData("atlasWidth", "1024", "Cloud atlas must be 2048x2048")]
    [InlineData("atlasResourcePath", "\"Clouds/other\"", "Cloud atlas resource path drifted")]
    [InlineData("detailedShaderName", "\"Pelwick/Clouds\"", "Cloud shader identity drifted")]
    [InlineData("skyUnitsPerPixel", "0", "Cloud size on the screen is invalid")]
    public void ADriftedCatalogIsRefusedWithItsMessage(string key, string value, string message)
    {
        string text = Edit(ShippedCatalog, root => root[key] = System.Text.Json.Nodes.JsonNode.Parse(value));
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => DivuvoCloudCatalog.Parse(text)).Message);
    }

    /// <summary>
    /// A zero width and a negative bottom get the same message as a frame that runs over the side.
    /// Left 1600 is itself inside the atlas, but leaves frame 12 just 448 pixels before the right
    /// edge at 2048.
    /// </summary>
    [Theory]
    [InlineData(4, "name", "\"sky_cloud_4\"", "Cloud frame name or order drifted: 4")]
    [InlineData(7, "width", "0", "Cloud frame leaves the atlas: 7")]
    [InlineData(12, "left", "1600", "Cloud frame leaves the atlas: 12")]
    [InlineData(0, "bottom", "-1", "Cloud frame leaves the atlas: 0")]
    public void AFrameOutOfOrderOrOutsideTheAtlasIsRefused(int frame, string key, string value, string message)
    {
        string text = Edit(ShippedCatalog, root => root["frames"]![frame]![key] = System.Text.Json.Nodes.JsonNode.Parse(value));
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => DivuvoCloudCatalog.Parse(text)).Message);
        // Text that is not JSON at all surfaces as InvalidOperationException with the catalogue's
        // own message, so a caller of Parse need not catch a JSON exception too.
        Assert.Equal("Cloud catalog JSON is invalid", Assert.Throws<InvalidOperationException>(() => DivuvoCloudCatalog.Parse("{ not json")).Message);
    }

    [Fact]
    public void AFrameCoveringTheAtlasSitsHalfATexelInsideIt()
    {
        // Frame 0 now lies over the other twelve and Parse still takes it: a frame is held to the
        // bounds of the atlas, and overlap is no ground for refusal.
        string text = Edit(ShippedCatalog, root =>
        {
            root["frames"]![0]!["left"] = 0;
            root["frames"]![0]!["bottom"] = 0;
            root["frames"]![0]!["width"] = 2048;
            root["frames"]![0]!["height"] = 2048;
            root["frames"]![0]!["uvLeft"] = 0.9; // written values are replaced
        });
        DivuvoCloudFrame frame = DivuvoCloudCatalog.Parse(text).Frames![0]!;
        // The inset is half of 1/2048 on each side, so the bounds run from 0.5/2048 to 2047.5/2048
        // and the 0.9 written into the JSON is gone.
        Assert.Equal(new Vector4(0.5f / 2048, 0.5f / 2048, 2047.5f / 2048, 2047.5f / 2048), frame.UvBounds);
        Assert.Equal(2048 * DivuvoCloudArt.SkyUnitsPerPixel, frame.SkyWidth, 5);
    }

    /// <summary>
    /// The remainder has to be taken on the unsigned id. The largest id, 4294967295, gives frame 8;
    /// read as a signed int it would be -1, whose remainder is -1 and no frame index.
    /// </summary>
    [Theory]
    [InlineData(0u, 0)]
    [InlineData(13u, 0)]
    [InlineData(25u, 12)]
    [InlineData(uint.MaxValue, (int)(uint.MaxValue % 13))]
    public void ACloudIdPicksItsFrameModuloThirteen(uint id, int frame) => Assert.Equal(frame, DivuvoCloudCatalog.GetFrameForCloudId(id));

    /// <summary>
    /// The at column is an index to overwrite when it is zero or more, and otherwise a code: -1
    /// changes no value, -2 caps the values at 0.999 and -3 turns zeros into negative zeros. The
    /// value 1.0000001f is stored as the next float above 1, so the upper limit has no tolerance.
    /// </summary>
    [Theory]
    [InlineData(262143, -1, 1f, "Detailed cloud noise content size drifted")]
    [InlineData(262144, 9, 1.0000001f, "Detailed cloud noise content contains an invalid float")]
    [InlineData(262144, 9, float.NaN, "Detailed cloud noise content contains an invalid float")]
    [InlineData(262144, -2, 0.999f, "Detailed cloud noise content identity/range drifted")]
    [InlineData(262144, -3, -0f, "Detailed cloud noise content identity/range drifted")]
    public void DriftedDetailNoiseIsRefused(int length, int at, float value, string message)
    {
        byte[] noise = DivuvoCloudArt.PaintDetailNoise();
        float[] values = new float[noise.Length / 4];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = BinaryPrimitives.ReadSingleLittleEndian(noise.AsSpan(4 * i));
        }
        if (at >= 0)
        {
            values[at] = value;
        }
        else if (at == -2)
        {
            // Every 1 becomes 0.999: the largest is no longer exactly 1.
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = Math.Min(values[i], value);
            }
        }
        else if (at == -3)
        {
            // Negative zero equals zero in a comparison, so that this row is refused shows that
            // the check on the smallest value also tells the sign of a zero.
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = values[i] == 0f ? value : values[i];
            }
        }
        var bytes = new byte[length];
        // For the length 262143 this division gives 65535, so the last three bytes stay zero and
        // no write runs past the array.
        for (int i = 0; i < length / 4; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 * i), values[i]);
        }
        // The digest is the bytes' own, so only the value checks speak.
        var failure = Assert.Throws<InvalidOperationException>(() => DivuvoCloudCatalog.ReadExactDetailedNoise(bytes, DivuvoFnv1a.Hash(bytes)));
        Assert.Equal(message, failure.Message);
        // Untouched noise with one bit of the expected digest flipped is refused too, which shows
        // that the digest is compared and not just the range.
        Assert.Equal("Detailed cloud noise content identity/range drifted",
            Assert.Throws<InvalidOperationException>(() => DivuvoCloudCatalog.ReadExactDetailedNoise(noise, DivuvoCloudCatalog.DetailNoiseDigest ^ 1)).Message);
        // A missing array counts as a wrong size, not as an ArgumentNullException.
        Assert.Equal("Detailed cloud noise content size drifted", Assert.Throws<InvalidOperationException>(() => DivuvoCloudCatalog.ReadExactDetailedNoise(null)).Message);
    }

    /// <summary>
    /// Nearness fits distance to the power -0.75: 16 gives 1/8 and 4 gives 0.35355. Spread runs in
    /// a straight line with nearness, from 1.05 at 0.125 to 2 at 1, so 0.35355 gives 1.05 + 0.95 *
    /// 0.22855 / 0.875 = 1.29814. Depth 3 gives the same as depth 1, as depth is clamped.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 2f)]
    [InlineData(1f, 16f, 0.125f, 1.05f)]
    [InlineData(0.25f, 4f, 0.35355339f, 1.2981437f)]
    [InlineData(3f, 16f, 0.125f, 1.05f)]
    public void DepthLawsRunFromTheNearestToTheFarthestCloud(float depth, float distance, float nearness, float spread)
    {
        Assert.Equal(distance, DivuvoCloudCatalog.Distance(depth), 4);
        Assert.Equal(nearness, DivuvoCloudCatalog.Nearness(depth), 5);
        Assert.Equal(spread, DivuvoCloudCatalog.Spread(depth), 5);
    }

    /// <summary>
    /// At depth 0 the shift is the camera's travel divided by nearTravel, taken from across, and
    /// the result wraps with a period of 3. In the last row 0.4 + 1176 / 980 = 1.6, which becomes
    /// -1.4. A nearTravel of 0 turns the shift off instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0f, 5000.0, 0f, 0.7f)]
    [InlineData(0.5f, 0f, 490.0, 980f, 0f)] // the nearest cloud: half the near travel is one sky unit
    [InlineData(-1.2f, 0f, 980.0, 980f, 0.8f)] // -2.2 wraps to 0.8
    [InlineData(0.4f, 0f, -1176.0, 980f, 1.6f - 3f)] // 1.6 wraps to -1.4
    public void TravelParallaxMovesNearCloudsAgainstTheCameraAndWraps(float across, float depth, double camera, float nearTravel, float expected) =>
        Assert.Equal(expected, DivuvoCloudCatalog.ApplyTravelParallax(across, depth, camera, nearTravel, 0.7f), 4);

    /// <summary>
    /// Sideways, across is multiplied by the spread and half of nearness times the view is taken
    /// off: 0.5 * 2 - 0.5 * 1 * 0.4 = 0.8 for the near cloud, and 1 * 1.05 + 0.5 * 0.125 * 1 =
    /// 1.1125 for the far one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0f, 0.4f, 0.4f, 0.8f, 0.15f)]
    [InlineData(1f, 1f, 1f, -1f, -1f, 1.1125f, 0.1725f)]
    public void PlacingACloudShiftsNearCloudsMoreAgainstTheView(float across, float height, float depth, float viewX, float viewY, float x, float y)
    {
        Vector2 at = DivuvoCloudCatalog.PlaceOnScreen(across, height, depth, new Vector2(viewX, viewY));
        Assert.Equal(x, at.X, 4);
        Assert.Equal(y, at.Y, 4);
    }

    [Theory]
    [InlineData(1.0000005f, true)]
    [InlineData(1.00001f, false)]
    [InlineData(float.NaN, false)]
    public void TheViewMayPassOneByAHair(float view, bool accepted)
    {
        // Catching the exception, or its absence, lets one body serve both the accepted and the
        // refused rows. The narrow margin above 1 leaves room for rounding in a computed view.
        Exception? failure = Record.Exception(() => DivuvoCloudCatalog.PlaceOnScreen(0f, 0.5f, 0.5f, new Vector2(view, 0f)));
        Assert.Equal(accepted, failure is null);
        if (!accepted)
        {
            Assert.Equal("Cloud view is invalid", failure!.Message);
        }
    }

    /// <summary>
    /// The two axes follow different laws. Sideways the view is x over half the world's width, 2500
    /// / 5000 = 0.5, and reaches 1 at the edge. Upwards it is y / (y + 400), so 100 gives 0.2 and
    /// 100000 gives 0.996, and it nears 1 without a hard stop.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(2500f, 100f, 0.5f, 0.2f)]
    [InlineData(5000f, 100000f, 1f, 0.99601597f)]
    public void TheViewOverTheWorldIsSoftlyLimited(float x, float y, float viewX, float viewY)
    {
        Vector2 v = DivuvoCloudCatalog.ViewOver(new Vector2(x, y), new Vector2(10000f, 200000f));
        Assert.Equal(viewX, v.X, 5);
        Assert.Equal(viewY, v.Y, 5);
        // The world is centred on zero: a width of 10000 ends at 5000, so 5001 is refused rather
        // than clamped.
        Assert.Equal("Cloud camera position is outside the world",
            Assert.Throws<InvalidOperationException>(() => DivuvoCloudCatalog.ViewOver(new Vector2(5001f, 0f), new Vector2(10000f, 400f))).Message);
        Assert.Equal("Cloud world size must be finite and positive",
            Assert.Throws<InvalidOperationException>(() => DivuvoCloudCatalog.ViewOver(Vector2.Zero, new Vector2(0f, 400f))).Message);
    }

    // A cloud whose centre is at screen x 1.5 is drawn only when its half width reaches back within 1.02 of the middle.
    [Theory]
    [InlineData(0.47f, false)]
    [InlineData(0.49f, true)]
    public void AQuadWhollyOffScreenIsCulled(float halfWidth, bool drawn)
    {
        UseShippedCatalog();
        DivuvoCloudFrame frame = DivuvoCloudCatalog.Load().Frames![0]!;
        // Works back from the wanted half width to the size argument, since the quad's half width
        // is size * 0.5 * SkyWidth. With 0.47 the left edge is at 1.03, beyond 1.02, and with 0.49
        // it is at 1.01.
        float size = halfWidth / (0.5f * frame.SkyWidth);
        List<Vector3> positions = [];
        List<Vector2> uvs = [], corners = [];
        List<Vector4> looks = [];
        List<int> triangles = [];
        // Depth 0 spreads across twice: across 0.75 puts the centre at 1.5.
        Assert.Equal(drawn, DivuvoCloudCatalog.AppendCloud(positions, uvs, looks, corners, triangles, 0, 0.75f, 0f, 0f, size, 1f, 0f, Vector2.Zero, 1f,
            Vector2.Zero, 0f));
        // A culled cloud returns false and must leave the lists without a stray vertex, or the
        // next cloud's indices would point at the wrong corners.
        Assert.Equal(drawn ? 4 : 0, positions.Count);
    }

    [Fact]
    public void ACloudQuadCarriesItsFrameLookAndCorners()
    {
        UseShippedCatalog();
        DivuvoCloudFrame frame = DivuvoCloudCatalog.Load().Frames![27 % 13]!;
        // The lists start with one entry, as if something had been appended before. The new
        // vertices are therefore 1 to 4, and the triangle indices must be offset by that 1.
        List<Vector3> positions = [Vector3.One];
        List<Vector2> uvs = [Vector2.One], corners = [Vector2.One];
        List<Vector4> looks = [Vector4.One];
        List<int> triangles = [];
        Assert.True(DivuvoCloudCatalog.AppendCloud(positions, uvs, looks, corners, triangles, 27, 0.1f, 0.2f, 0.5f, 1.5f, 0.6f, 3f, new Vector2(0.1f, 0.2f),
            1.6f, new Vector2(0f, 0.05f), 0.3f));
        Vector2 centre = DivuvoCloudCatalog.PlaceOnScreen(0.1f, 0.2f, 0.5f, new Vector2(0.1f, 0.2f)) + new Vector2(0f, 0.05f);
        // The 1.6 stretches the height alone. Vertex 1 is the bottom left corner and vertex 4 the
        // top right, so these two fix the whole rectangle.
        float hw = 1.5f * 0.5f * frame.SkyWidth, hh = 1.5f * 0.5f * frame.SkyHeight * 1.6f;
        Assert.Equal(new Vector3(centre.X - hw, centre.Y - hh, 0f), positions[1]);
        Assert.Equal(new Vector3(centre.X + hw, centre.Y + hh, 0f), positions[4]);
        Assert.Equal((new Vector2(frame.UvLeft, frame.UvBottom), new Vector2(frame.UvRight, frame.UvTop)), (uvs[1], uvs[4]));
        Assert.Equal(new Vector4(0.6f, 0.3f, 3f, DivuvoCloudFlight.Hash01(27, 6)), looks[2]);
        // A corner holds the distance from the middle of the frame in uv, half the frame's uv size
        // on each axis. Vertex 2 is the bottom right, hence plus across and minus up.
        Assert.Equal(new Vector2((frame.UvRight - frame.UvLeft) * 0.5f, -(frame.UvTop - frame.UvBottom) * 0.5f), corners[2]);
        Assert.Equal([1, 2, 3, 2, 3, 4], triangles);

        // The four vertex lists must be equally long on entry, because one index reads from all of
        // them; here the corners list is empty while the others hold five.
        Assert.Equal("Cloud vertex attribute lists are misaligned", Assert.Throws<InvalidOperationException>(() =>
            DivuvoCloudCatalog.AppendCloud(positions, uvs, looks, [], triangles, 1, 0f, 0f, 0f, 1f, 1f, 0f, Vector2.Zero, 1f, Vector2.Zero, 0f)).Message);
        Assert.Equal("Cloud shade must be normalized", Assert.Throws<InvalidOperationException>(() =>
            DivuvoCloudCatalog.AppendCloud(positions, uvs, looks, corners, triangles, 1, 0f, 0f, 0f, 1f, 1.5f, 0f, Vector2.Zero, 1f, Vector2.Zero, 0f)).Message);
        Assert.Equal("looks", Assert.Throws<ArgumentNullException>(() =>
            DivuvoCloudCatalog.AppendCloud(positions, uvs, null, corners, triangles, 1, 0f, 0f, 0f, 1f, 1f, 0f, Vector2.Zero, 1f, Vector2.Zero, 0f)).ParamName);
    }

    /// <summary>
    /// A toggle within a hair of one counts as on, and a radius of 0 is allowed while the lamp is
    /// off. A null message marks a row that must be accepted. The fixed blue of 2 shows that the
    /// night tint may go above one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 0f, 0.9999995f, 10f, null)]
    [InlineData(0.5f, 0f, 0f, 0f, 0f, 0f, null)]
    [InlineData(1.5f, 0f, 0f, 0f, 0f, 0f, "Cloud daylight must be normalized")]
    [InlineData(0.5f, -0.1f, 0f, 0f, 0f, 0f, "Cloud night tint is invalid")]
    [InlineData(0.5f, 0f, float.NaN, 0f, 0f, 0f, "Cloud lamp spot is not finite")]
    [InlineData(0.5f, 0f, 0f, 0f, 0.5f, 10f, "Cloud lamp toggle must be zero or one")]
    [InlineData(0.5f, 0f, 0f, 0f, 1f, 0f, "Enabled cloud lamp radius must be positive")]
    public void TheLightOfACloudMaterialIsChecked(float daylight, float tint, float lampX, float lampY, float toggle, float radius, string? message)
    {
        string path = Path.Combine(ResourcesFolder, "Shaders", "Pelwick", "PelwickClouds.glsl");
        // The material is built from the shipped shader text with its includes resolved from the
        // resource folder, so the property is set and read back without a window being opened.
        var material = new Material(new Shader(ShaderSource.Parse(File.ReadAllText(path), path, ShaderRegistry.FolderSource(ResourcesFolder))));
        Exception? failure = Record.Exception(() =>
            DivuvoCloudCatalog.ApplyLightingState(material, daylight, new Vector3(tint, 0.5f, 2f), new Vector4(lampX, lampY, radius, toggle)));
        Assert.Equal(message, failure?.Message);
        if (message is null)
        {
            Assert.Equal(daylight, material.GetFloat(DivuvoSceneLight.DaylightId));
        }
    }

    /// <summary>
    /// Sets the store if none is there yet and leaves an existing one alone, so it can be called
    /// from any test that needs Load.
    /// </summary>
    internal static void UseShippedCatalog() => DivuvoCloudCatalog.Resources ??= new ResourceStore(ResourcesFolder, new Divuvo.Engine.Core.MainThreadQueue());

    /// <summary>
    /// Edits the parsed tree instead of the text, so the result is still well-formed JSON and a
    /// refusal comes from the changed value.
    /// </summary>
    internal static string Edit(string json, Action<System.Text.Json.Nodes.JsonObject> edit)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        edit(root);
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }
}

/// <summary>The catalogue is kept once checked and a refused one is not; swaps the catalogue's resources, so it runs alone.</summary>
[Collection(Divuvo.Tests.Support.WindowCollection.Name)]
public class CloudCatalogCacheTests
{
    [Fact]
    public void ARefusedCatalogIsNotKeptAndTheShippedOneIs()
    {
        string folder = Path.Combine(Path.GetTempPath(), "divuvo-cloud-catalog-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Clouds"));
        ResourceStore? before = DivuvoCloudCatalog.Resources;
        try
        {
            File.WriteAllText(Path.Combine(folder, "Clouds", "cloud_catalog.json"), CloudCatalogTests.Edit(CloudCatalogTests.ShippedCatalog, root => root["frameCount"] = 12));
            // Must come before the first Load: a catalogue kept from an earlier test would be
            // returned without reading the bad file, and nothing would throw.
            DivuvoCloudCatalog.ForgetCachedCatalog();
            DivuvoCloudCatalog.Resources = new ResourceStore(folder, new Divuvo.Engine.Core.MainThreadQueue());
            Assert.Throws<InvalidOperationException>(DivuvoCloudCatalog.Load);
            // The good text goes to the same path under the same store, so the Load that follows
            // succeeds only if the refusal left nothing behind.
            File.WriteAllText(Path.Combine(folder, "Clouds", "cloud_catalog.json"), CloudCatalogTests.ShippedCatalog);
            DivuvoCloudCatalogDocument loaded = DivuvoCloudCatalog.Load();
            Assert.Same(loaded, DivuvoCloudCatalog.Load());
            // With the folder gone and a new store on the empty path, Load can answer from memory
            // alone. Changing Resources therefore does not drop a kept catalogue;
            // ForgetCachedCatalog does.
            Directory.Delete(folder, recursive: true);
            DivuvoCloudCatalog.Resources = new ResourceStore(folder, new Divuvo.Engine.Core.MainThreadQueue());
            Assert.Same(loaded, DivuvoCloudCatalog.Load());
        }
        finally
        {
            // Restores the shared store even when an assertion fails. The kept catalogue is left
            // as it is, and after a passing run that is the shipped one, which other tests expect.
            DivuvoCloudCatalog.Resources = before;
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

}
