/*
 * Follows a world from SwitchWorld to its adoption by a new session, using a FakeHostSession in
 * place of the library. SwitchWorld records the request, and RunUntilRunning then lets the load
 * adopt the world, its toy, its tone and its scale, or turn it down. The tests read the result
 * from the host's state and from captured log lines, so where the capture opens decides which
 * lines count. Two theories at the end of their groups check static calculations that need no
 * host.
 */
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Support;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>A new session adopts the asked world with its toy preset and backdrop tone; unknown ones fall back to
/// the world's own with a warning, and the sea clears them.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldAdoptionTests
{
    /// <summary>
    /// Null asks for nothing and gets the world's own choice silently, while an unknown name gets
    /// the same choice with a warning. The toy "off" is a valid request that adopts no toy, so it
    /// gives null without a warning.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string?> Choices => new()
    {
        // toy asked; tone asked; toy adopted; backdrop adopted; warning
        { null, null, "medium", "Worlds/Bathtub/wall_tiles", null },
        { "little", "white", "little", "Worlds/Bathtub/wall_tiles_white", null },
        { "off", "blue", null, "Worlds/Bathtub/wall_tiles", null },
        { "huge", null, "medium", "Worlds/Bathtub/wall_tiles", "DIVUVO_MVP_WORLD_TOY_UNKNOWN world=bathtub toy=huge using=medium" },
        { null, "pink", "medium", "Worlds/Bathtub/wall_tiles", "DIVUVO_MVP_WORLD_TONE_UNKNOWN world=bathtub tone=pink using=blue" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheWorldsToyAndToneAreAdoptedOrFallBackToItsOwn(string? toy, string? tone, string? toyAdopted, string backdrop, string? warning)
    {
        FakeHostSession? fake = null;
        using var harness = new HostHarness(factory: data => fake = new FakeHostSession(data));
        // The requests are set before the load runs, because that is when they are resolved
        // against the world's presets.
        harness.Host._requestedWorldToy = toy;
        harness.Host._requestedWorldTone = tone;
        Assert.True(harness.Host.SwitchWorld("bathtub"));
        using var log = Log.Capture();
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.Equal("bathtub", harness.Host.CurrentWorld.Id);
        Assert.Equal(toyAdopted, harness.Host.WorldToy?.Id);
        Assert.Equal(backdrop, harness.Host.WorldBackdropPicture);
        if (warning is not null)
        {
            Assert.True(log.Contains(LogLevel.Warning, warning), warning);
        }
        // The toy's settings are the last of the list the session was given.
        DivuvoWorldToyPreset? preset = DivuvoWorlds.Bathtub.FindToyPreset(toyAdopted ?? "none");
        DivuvoWorldSetting[] sent = harness.Host.WorldSettingsSent.ToArray();
        if (toyAdopted is not null)
        {
            // The tail of the sent list, as long as the preset, must match it in order. Settings
            // added after the toy's would break this.
            Assert.Equal(preset!.Settings, sent[^preset.Settings.Length..]);
        }
        // Ties the log to the state: the line must name the adopted toy, or "off", and give the
        // exact number of settings sent, with none rejected.
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_SESSION world=bathtub ", StringComparison.Ordinal)
            && l.Text.Contains(" toy=" + (toyAdopted ?? "off") + " ", StringComparison.Ordinal)
            && l.Text.Contains(" settings=" + sent.Length + " rejected=0 ", StringComparison.Ordinal));
        Assert.NotNull(fake);
    }

    /// <summary>
    /// The same world is refused or accepted depending on how it was picked. The bathtub is hidden
    /// from the places list, so picked there it ends in the sea with a log line, while asked for
    /// directly it loads. The reef is open in the list and loads from it.
    /// </summary>
    [Theory]
    [InlineData("bathtub", true, "sea", "DIVUVO_MVP_PLACE_CLOSED world=bathtub access=Hidden")]
    [InlineData("bathtub", false, "bathtub", null)]
    [InlineData("reef", true, "reef", null)]
    public void AWorldPickedFromThePlacesListMustStillBeOpenThereWhenTheLoadTakesIt(string id, bool fromPlace, string adopted, string? refusal)
    {
        using var harness = new HostHarness(factory: data => new FakeHostSession(data));
        using var log = Log.Capture();
        // The bathtub is not offered in the places list; only a key or a launch option reaches it.
        Assert.True(harness.Host.SwitchWorld(id, fromPlace));
        // SwitchWorld accepts even the request that will be refused. The check comes during this
        // run, and the host still reaches its running state, in the sea.
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);

        Assert.Equal(adopted, harness.Host.CurrentWorld.Id);
        // The flag is spent by the load whether the world was adopted or refused, so it cannot
        // affect a later switch.
        Assert.False(harness.Host._requestedWorldFromPlace);
        if (refusal is null)
        {
            Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLACE_CLOSED", StringComparison.Ordinal));
        }
        else
        {
            Assert.True(log.Contains(LogLevel.Info, refusal), refusal);
        }
    }

    [Fact]
    public void TheSeaAfterAWorldClearsItsChoicesAndItsList()
    {
        using var harness = new HostHarness(factory: data => new FakeHostSession(data));
        harness.Host.SwitchWorld("bathtub");
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.NotNull(harness.Host.WorldToy);
        // Opened once the bathtub is running, so its own session line is not captured and the last
        // assertion speaks for the sea alone.
        using var log = Log.Capture();
        harness.Host.SwitchWorld("sea");
        // The host is already running here, so one frame passes before the wait for the running
        // state of the next session.
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.Same(DivuvoWorlds.Sea, harness.Host.CurrentWorld);
        Assert.Null(harness.Host.WorldToy);
        Assert.Null(harness.Host.WorldBackdropPicture);
        Assert.Empty(harness.Host.WorldSettingsSent);
        // A cursor of -1 goes with the empty settings list, and a scale of 1 leaves the sea at its
        // own size.
        Assert.Equal(-1, harness.Host._worldSettingsCursor);
        Assert.Equal(1f, harness.Host._worldScale);
        Assert.True(log.Contains(LogLevel.Info, "DIVUVO_MVP_WORLD world=sea previous=bathtub"));
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_SESSION", StringComparison.Ordinal));
    }

    /// <summary>A world that keeps the sea's water has no depth of its own (its table says NaN); its session still
    /// reports the water it has, never that NaN (a quick run through the worlds logged it for Cape Horn, the volcano
    /// and the moon).</summary>
    [Theory]
    [InlineData("cape_horn")]
    [InlineData("bathtub")]
    public void AWorldsSessionReportsTheWaterItHasNeverNaN(string world)
    {
        using var harness = new HostHarness(factory: data => new FakeHostSession(data));
        Assert.True(harness.Host.SwitchWorld(world));
        using var log = Log.Capture();
        Assert.True(harness.RunUntilRunning() > 0);
        // Requires exactly one session line for the world. The space after the name ends the match
        // there, so a longer id with the same beginning would not count.
        string line = Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_SESSION world=" + world + " ", StringComparison.Ordinal)).Text;
        Assert.DoesNotContain("bed_depth=NaN", line);
        float depth = harness.Host.WorldBedDepth;
        Assert.True(float.IsFinite(depth) && depth > 0f, world + " reports a bed depth of " + depth);
    }

    [Fact]
    public void AWorldIsScaledForTheShipOnItsFirstFrame()
    {
        using var harness = new HostHarness(factory: data => new FakeHostSession(data));
        harness.Host.SwitchWorld("bathtub");
        Assert.True(harness.RunUntilRunning() > 0);
        // The length is the ship's as the session measures it (the fake hull's bounds are 10 m across), not the
        // catalogue's drawing size.
        Assert.Equal(10f, harness.Host.WorldShipLength(), 3);
        Assert.Equal(DivuvoWorlds.Bathtub.ScaleFor(harness.Host.WorldShipLength()), harness.Host._worldScale);
        // The sea's scale is 1, so this proves that the bathtub's scale was really applied and not
        // left at that value.
        Assert.NotEqual(1f, harness.Host._worldScale);
    }

    /// <summary>
    /// A gap up to and including 0.02 counts as settled and needs no ticks, while 0.021 needs one.
    /// Huge gaps stop at 160 ticks, and NaN gives 0 instead of an undefined count.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.02, 0)]
    [InlineData(0.021, 1)]
    [InlineData(1.0, 38)]
    [InlineData(1e12, 160)]
    [InlineData(double.NaN, 0)]
    public void TheBedDepthSettlesInTheTicksItsGapNeeds(double gap, int ticks) =>
        Assert.Equal(ticks, DivuvoHost.WorldDepthSettleTicksFor(gap));

    [Fact]
    public void WithoutAWindowTheLookGoesOnAndOffWithTheWorldAndMakesNothingToDraw()
    {
        using var harness = new HostHarness(factory: data => new FakeHostSession(data));
        harness.Host.SwitchWorld("bermuda");
        Assert.True(harness.RunUntilRunning() > 0);
        // The look counts as applied even though the props, polar sky and seabed look stay null,
        // so WorldLookApplied must not be taken as proof that those objects exist.
        Assert.True(harness.Host.WorldLookApplied);
        Assert.Null(harness.Host.WorldProps);
        Assert.Null(harness.Host.WorldPolarSky);
        Assert.Null(harness.Host.WorldSeabedLook);
        // Rebuilding the materials without their inputs throws this exact exception type, with a
        // message naming what is needed.
        InvalidOperationException refused = Assert.Throws<InvalidOperationException>(harness.Host.RebuildOceanMaterials);
        Assert.Equal("The sea's materials need the render profile and the cloud light strip", refused.Message);

        harness.Host.SwitchWorld("sea");
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.False(harness.Host.WorldLookApplied);
        // Returning to the sea leaves the iceberg distance at NaN, which has to be tested with
        // IsNaN.
        Assert.True(float.IsNaN(harness.Host._worldIcebergNear));
    }

    /// <summary>
    /// The result is one over the repeat length times the scale, and NaN means no override. An
    /// override of 2.5 at scale 2 repeats every 5 m, giving 0.2; 60 m at scale 0.5 gives 1/30. An
    /// override of 0.0001 would give 10000 but is limited to 1000. The tolerance is relative, since
    /// the expected values run from 0.01 to 1000.
    /// </summary>
    [Theory]
    [InlineData(100f, float.NaN, 1f, 0.01f)]
    [InlineData(100f, 2.5f, 2f, 0.2f)]
    [InlineData(100f, 0.0001f, 1f, 1000f)]
    [InlineData(60f, float.NaN, 0.5f, 1f / 30f)]
    public void AFloorPictureRepeatsAtItsLengthOrTheOverrideGrownWithTheScale(float metres, float repeatOverride, float scale, float repeats) =>
        Assert.Equal(repeats, DivuvoHost.WorldFloorRepeatsPerMetre(new DivuvoWorldFloor { PictureResource = "x", RepeatMetres = metres }, repeatOverride, scale),
            repeats * 1e-5f);
}
