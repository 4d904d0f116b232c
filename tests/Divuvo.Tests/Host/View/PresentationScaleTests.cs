/*
 * Checks the fraction of the surface size at which the host draws the world, and how launch
 * options change it. The first three theories call DivuvoHost's resolver and parsers directly,
 * with no host built. The other two tests build a HostHarness and call
 * InitializeAndroidPresentationScale first, since the scales and the sharpness they read come from
 * what it was given. The rows of Options feed the launch-option test.
 */
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Quality;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Presentation;

/// <summary>The requested world render scale by graphics tier, governor level and surface height, and its launch overrides.</summary>
[Collection("ShipDataStatics")]
public sealed class PresentationScaleTests
{
    /// <summary>
    /// The expected scale is a target height divided by the surface height, held between 0.35 and
    /// 1, or 0.9 in the Low and BatterySaver rows. For High at 1080 it is 760 / 1080 = 0.704, and
    /// 540 / 1080 = 0.5 under water; governor level 2 then multiplies by 0.85, giving 0.598 and
    /// 0.425. An undefined tier gets High's 760, and a height of 0 returns 1 even at governor level
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(DivuvoGraphicsTier.High, 0, 1080, false, 760f / 1080f)]
    [InlineData(DivuvoGraphicsTier.High, 0, 1080, true, 0.5f)]
    [InlineData(DivuvoGraphicsTier.High, 2, 1080, false, 760f / 1080f * 0.85f)]
    [InlineData(DivuvoGraphicsTier.High, 2, 1080, true, 0.425f)]
    [InlineData(DivuvoGraphicsTier.Low, 0, 720, false, 0.9f)]
    [InlineData(DivuvoGraphicsTier.Low, 0, 720, true, 456f / 720f)]
    [InlineData(DivuvoGraphicsTier.Low, 3, 720, false, 0.9f * 0.85f)]
    [InlineData(DivuvoGraphicsTier.Balanced, 0, 600, false, 1f)]
    [InlineData(DivuvoGraphicsTier.Balanced, 0, 1440, true, 512f / 1440f)]
    [InlineData(DivuvoGraphicsTier.BatterySaver, 0, 2400, true, 0.35f)]
    [InlineData(DivuvoGraphicsTier.BatterySaver, 0, 560, false, 0.9f)]
    [InlineData((DivuvoGraphicsTier)7, 0, 1520, false, 0.5f)]
    [InlineData(DivuvoGraphicsTier.High, 2, 0, false, 1f)]
    public void TheScaleAimsAtTheTiersHeightWithinItsLimits(DivuvoGraphicsTier tier, int governor, int height, bool underwater, float expected) =>
        Assert.Equal(expected, DivuvoHost.ResolveWorldRenderScale(tier, governor, height, underwater), 4);

    /// <summary>
    /// 0 stands for no override, so a text of 0, a value above 1, NaN, a decimal comma and null end
    /// the same way.
    /// </summary>
    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("1", 1f)]
    [InlineData("1.5", 0f)]
    [InlineData("0", 0f)]
    [InlineData("0,5", 0f)]
    [InlineData("NaN", 0f)]
    [InlineData(null, 0f)]
    public void AWorldScaleOptionCountsOnlyInTheUnitInterval(string? text, float expected) =>
        Assert.Equal(expected, DivuvoHost.ParseWorldScaleExtra(text));

    /// <summary>
    /// Here 0 is a valid sharpness, so a refused text needs a value outside the range: -1.
    /// </summary>
    [Theory]
    [InlineData("0.3", 0.3f)]
    [InlineData("0", 0f)]
    [InlineData("1.2", -1f)]
    [InlineData("-0.1", -1f)]
    [InlineData("sharp", -1f)]
    public void ASharpnessOptionCountsOnlyFromZeroToOne(string text, float expected) =>
        Assert.Equal(expected, DivuvoHost.ParseSharpnessExtra(text));

    /// <summary>
    /// The columns are the case name, options, surface height, scale above water, scale under water
    /// and sharpness. At 720 High's 760 / 720 is cut to 1, while under water 540 / 720 gives 0.75.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>, int, float, float, float> Options => new()
    {
        { "tier table", new(), 1080, 760f / 1080f, 0.5f, -1f },
        { "one override for both", new() { ["world_scale"] = "0.5" }, 1080, 0.5f, 0.5f, -1f },
        { "both overrides", new() { ["world_scale"] = "0.6", ["world_scale_underwater"] = "0.4" }, 1080, 0.6f, 0.4f, -1f },
        { "underwater alone is ignored", new() { ["world_scale_underwater"] = "0.4" }, 720, 1f, 0.75f, -1f },
        { "out of range ignored", new() { ["world_scale"] = "1.5" }, 720, 1f, 0.75f, -1f },
        { "native", new() { ["presentation_scale"] = "NATIVE" }, 1080, 1f, 1f, -1f },
        { "override below the floor is lifted", new() { ["world_scale"] = "0.1" }, 1080, 0.35f, 0.35f, -1f },
        { "sharpness", new() { ["world_present_sharpness"] = "0.3" }, 720, 1f, 0.75f, 0.3f },
        { "sharpness out of range", new() { ["world_present_sharpness"] = "1.2" }, 720, 1f, 0.75f, -1f },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void LaunchOptionsOverrideTheRequestedScales(string because, Dictionary<string, string> options, int height, float surface,
        float underwater, float sharpness)
    {
        using var harness = new HostHarness();
        // An absent key yields null from the lookup. The width is whole-number 16:9, so 720 gives
        // 1280.
        harness.Host.InitializeAndroidPresentationScale(k => options.GetValueOrDefault(k), height * 16 / 9, height);
        Assert.True(Math.Abs(surface - harness.Host.ResolveRequestedWorldRenderScale(0)) < 1e-4f, because);
        Assert.True(Math.Abs(underwater - harness.Host.ResolveRequestedWorldRenderScale(1)) < 1e-4f, because);
        Assert.Equal(sharpness, harness.Host.WorldPresentSharpnessLaunchOverride);
    }

    [Fact]
    public void TheScaleIsLoggedOnlyWhenItChanges()
    {
        using var harness = new HostHarness();
        using var capture = Log.Capture();
        harness.Host.InitializeAndroidPresentationScale(_ => null, 1920, 1080);
        // Applying again with nothing changed must add no line; the tier change below is what
        // earns the second.
        harness.Host.ApplyAndroidPresentationScale();
        harness.Host.GraphicsTier = DivuvoGraphicsTier.BatterySaver;
        harness.Host.ApplyAndroidPresentationScale();
        string[] lines = capture.Lines.Select(l => l.Text).Where(t => t.StartsWith("DIVUVO_MVP_ANDROID_PRESENTATION_SCALE", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Equal("DIVUVO_MVP_ANDROID_PRESENTATION_SCALE mode=native scale=1.000 native=1920x1080 surface=1920x1080 tier=High governor_level=0 world_scale=0.704 world_scale_underwater=0.500",
            lines[0]);
        Assert.Contains("tier=BatterySaver", lines[1]);
    }
}
