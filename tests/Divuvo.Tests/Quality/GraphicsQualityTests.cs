/*
 * Covers how a graphics tier is chosen and what it brings. LoadSelection reads the stored choice,
 * Resolve turns it into a tier, either directly or, for Auto, from a snapshot of the machine, and
 * GetProfile gives that tier's settings. Snapshots are built by hand through Device, so the
 * results don't depend on the machine that runs the tests.
 */
using Divuvo.Engine.Storage;
using Divuvo.Quality;

namespace Divuvo.Tests.Quality;

/// <summary>The player's stored graphics choice, the automatic tier from a machine's facts and the tier profiles.</summary>
public sealed class GraphicsQualityTests
{
    /// <summary>
    /// Graphics memory and the renderer name are optional here and are left at 0 and empty when a
    /// case doesn't need them. Graphics memory is the second argument of the snapshot but comes
    /// later in this helper, so take care with the order of the numbers.
    /// </summary>
    private static DivuvoGraphicsDeviceSnapshot Device(int memoryMb, int cpus, int shader, int maxTexture, int graphicsMb = 0, string platform = "LinuxPlayer",
        string renderer = "") =>
        new(memoryMb, graphicsMb, cpus, shader, maxTexture, "OpenGLCore", false, platform) { GraphicsDeviceName = renderer };

    /// <summary>
    /// Many rows differ from a neighbour in one fact, which shows what that fact is worth. With 6
    /// GB, adding 2 GB of graphics memory lifts the score from 4 to 5 and the tier from Balanced to
    /// High; changing only the platform to iOS also reaches High. The llvmpipe row has the same
    /// numbers as the 32 GB desktop and drops from High to Low by its renderer name alone. The last
    /// row holds "Mesa" too and stays High, so that word by itself doesn't mark a software driver.
    /// </summary>
    public static TheoryData<string, DivuvoGraphicsDeviceSnapshot, DivuvoGraphicsTier> Machines => new()
    {
        { "memory at the 4096 MB limit", Device(4096, 8, 50, 16384), DivuvoGraphicsTier.Low },
        { "four cores", Device(16384, 4, 46, 16384), DivuvoGraphicsTier.Low },
        { "an old shader level", Device(16384, 16, 30, 16384), DivuvoGraphicsTier.Low },
        { "small textures", Device(16384, 16, 46, 2048), DivuvoGraphicsTier.Low },
        { "6 GB without graphics memory: score 4", Device(6144, 8, 50, 16384), DivuvoGraphicsTier.Balanced },
        { "6 GB with 2 GB of graphics memory: score 5", Device(6144, 8, 50, 16384, 2048), DivuvoGraphicsTier.High },
        { "a desktop with 32 GB and GL 4.5", Device(32768, 16, 45, 16384), DivuvoGraphicsTier.High },
        { "this kind of machine with unknown graphics facts", Device(32768, 15, 0, 0), DivuvoGraphicsTier.Balanced },
        { "memory unknown is not small", Device(0, 8, 50, 16384, 2048), DivuvoGraphicsTier.Balanced },
        { "iOS with 6 GB gains two points", Device(6144, 8, 50, 16384, 0, "iOS"), DivuvoGraphicsTier.High },
        { "iOS with 5 GB gains none", Device(5120, 8, 50, 16384, 2048, "iOS"), DivuvoGraphicsTier.Balanced },
        // A driver that draws on the processor reports a modern level and large textures; the big machine around it
        // does not make it fast.
        { "Mesa's llvmpipe on a 32 GB, 16-core machine", Device(32768, 16, 45, 16384, 0, renderer: "llvmpipe (LLVM 15.0.7, 256 bits)"), DivuvoGraphicsTier.Low },
        { "SwiftShader", Device(32768, 16, 45, 16384, 2048, renderer: "Google SwiftShader"), DivuvoGraphicsTier.Low },
        { "Windows' basic render driver", Device(32768, 16, 45, 16384, 2048, renderer: "Microsoft Basic Render Driver"), DivuvoGraphicsTier.Low },
        { "a graphics card whose name holds no software driver", Device(32768, 16, 45, 16384, 2048, renderer: "Mesa Intel(R) UHD Graphics 630 (CFL GT2)"), DivuvoGraphicsTier.High },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void AutoResolvesATierFromTheMachinesFacts(string name, DivuvoGraphicsDeviceSnapshot device, DivuvoGraphicsTier tier)
    {
        // The row's name is passed as the message, so a failure says which machine it was.
        Assert.True(tier == DivuvoGraphicsQuality.ResolveAutomaticTier(device), name);
        // The state keeps Auto as the selection beside the tier found, so the player's choice
        // isn't replaced by its result.
        Assert.Equal(new DivuvoGraphicsQualityState(DivuvoGraphicsSelection.Auto, tier), DivuvoGraphicsQuality.Resolve(DivuvoGraphicsSelection.Auto, device));
    }

    [Theory]
    [InlineData(DivuvoGraphicsSelection.Low, DivuvoGraphicsTier.Low, "LOW")]
    [InlineData(DivuvoGraphicsSelection.Balanced, DivuvoGraphicsTier.Balanced, "BALANCED")]
    [InlineData(DivuvoGraphicsSelection.High, DivuvoGraphicsTier.High, "HIGH")]
    [InlineData(DivuvoGraphicsSelection.BatterySaver, DivuvoGraphicsTier.BatterySaver, "BATTERY SAVER")]
    public void AnExplicitChoiceIsItsOwnTier(DivuvoGraphicsSelection selection, DivuvoGraphicsTier tier, string label)
    {
        // By its 2 GB of memory this machine would be Low under Auto, so getting High for an
        // explicit High shows that its facts are not consulted.
        DivuvoGraphicsQualityState state = DivuvoGraphicsQuality.Resolve(selection, Device(2048, 2, 20, 1024));
        Assert.Equal(tier, state.ResolvedTier);
        Assert.Equal(label, state.SelectionLabel);
        Assert.Equal(label, state.ResolvedTierLabel);
    }

    [Fact]
    public void TheStoredChoiceRoundTripsAndAnUnknownOneIsAuto()
    {
        string folder = Path.Combine(Path.GetTempPath(), "divuvo-quality-" + Guid.NewGuid().ToString("N"));
        try
        {
            var preferences = new Preferences(folder);
            // Nothing is stored yet, and the folder itself hasn't been created by the test; a
            // missing choice reads as Auto.
            Assert.Equal(DivuvoGraphicsSelection.Auto, DivuvoGraphicsQuality.LoadSelection(preferences));
            DivuvoGraphicsQuality.SaveSelection(preferences, DivuvoGraphicsSelection.BatterySaver);
            // A second Preferences on the same folder has to find the value on disk, so
            // SaveSelection must have written it out and not just kept it in memory.
            Assert.Equal(DivuvoGraphicsSelection.BatterySaver, DivuvoGraphicsQuality.LoadSelection(new Preferences(folder)));
            // 7 matches no selection. A stored number like this reads as Auto and is not cast to
            // an undefined value.
            preferences.SetInt(DivuvoGraphicsQuality.SelectionPreferenceKey, 7);
            Assert.Equal(DivuvoGraphicsSelection.Auto, DivuvoGraphicsQuality.LoadSelection(preferences));
            // The choices form a ring: Auto is followed by Low, and Battery Saver leads back to
            // Auto. An undefined value enters the ring at Auto.
            Assert.Equal(DivuvoGraphicsSelection.Auto, DivuvoGraphicsQuality.NextSelection((DivuvoGraphicsSelection)7));
            Assert.Equal(DivuvoGraphicsSelection.Auto, DivuvoGraphicsQuality.NextSelection(DivuvoGraphicsSelection.BatterySaver));
            Assert.Equal(DivuvoGraphicsSelection.Low, DivuvoGraphicsQuality.NextSelection(DivuvoGraphicsSelection.Auto));
        }
        finally
        {
            // The folder exists only if Preferences has created it, and deleting a missing one
            // would throw and hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [Theory]
    [InlineData(DivuvoGraphicsTier.Low, 60, 0, DivuvoRenderDetail.Detailed, false, 512)]
    [InlineData(DivuvoGraphicsTier.Balanced, 60, 2, DivuvoRenderDetail.Detailed, false, 2048)]
    [InlineData(DivuvoGraphicsTier.High, 60, 4, DivuvoRenderDetail.Detailed, true, 4096)]
    [InlineData(DivuvoGraphicsTier.BatterySaver, 30, 0, DivuvoRenderDetail.Basic, false, 256)]
    public void EachTierHasItsProfile(DivuvoGraphicsTier tier, int fps, int msaa, DivuvoRenderDetail ocean, bool clouds, int oceanFx)
    {
        DivuvoGraphicsProfile p = DivuvoGraphicsQuality.GetProfile(tier);
        // Compared as one tuple, so a failure shows all six values of the tier together.
        Assert.Equal((tier, fps, msaa, ocean, clouds, oceanFx), (p.Tier, p.TargetFrameRate, p.AntiAliasing, p.OceanDetail, p.DetailedClouds, p.OceanFxPresentationBudget));
    }

    /// <summary>
    /// The first major.minor pair in the text is read as two digits, so 4.5 becomes 45 and the
    /// later 23.2.1 is ignored. The pair needn't stand at the start, as the ES text shows. A text
    /// without one gives 0, the value the machine table uses for an unknown level.
    /// </summary>
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 23.2.1", 45)]
    [InlineData("3.3.0 NVIDIA 535.1", 33)]
    [InlineData("OpenGL ES 3.2 v1", 32)]
    [InlineData("", 0)]
    [InlineData("unknown", 0)]
    public void TheShaderLevelIsReadFromTheDriversVersionText(string version, int level) =>
        Assert.Equal(level, DivuvoGraphicsDeviceSnapshot.ShaderLevelFromVersion(version));
}
