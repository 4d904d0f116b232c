/*
 * Checks the camera shake as plain calculations and the launch options through a started host. The
 * shake is tested in two halves: finding a strong blast among the render specs, then stepping its
 * strength over time with two times that the caller keeps and passes by reference. The option
 * tests parse text directly or start a host and read what it logged, so capturing has to begin
 * before the host exists.
 */
using Divuvo.Engine.Logging;
using Divuvo.Framing;
using Divuvo.Host;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>Which explosions shake the camera and for how long, the camera's launch-option lines and the final
/// frame's switch.</summary>
[Collection("ShipDataStatics")]
public sealed class CameraShakeAndOptionsTests
{
    /// <summary>
    /// Progress stays at 0 in the cases below, so only style and size decide.
    /// </summary>
    private static ExplosionRenderSpec Blast(uint style, float halfSize, float progress = 0f) =>
        new() { BlastStyle = style, QuadRadius = halfSize, Progress = progress };

    /// <summary>
    /// The cases sit in pairs around each limit: three plain blasts of 5 count as strong but two do
    /// not, and a bomb counts from 12 but not at 11. Style 2 is refused even at 50.
    /// </summary>
    public static TheoryData<string, ExplosionRenderSpec[], bool> Blasts => new()
    {
        { "three plain blasts of half size 5 at once", [Blast(0, 5), Blast(0, 5), Blast(0, 5)], true },
        { "two plain blasts of half size 5", [Blast(0, 5), Blast(0, 5)], false },
        { "a lone plain blast of half size 10", [Blast(0, 10)], true },
        { "a bomb of half size 11", [Blast(1, 11)], false },
        { "a bomb of half size 12", [Blast(1, 12)], true },
        { "another style never", [Blast(2, 50)], false },
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void StrongBlastsShakeTheCamera(string name, ExplosionRenderSpec[] specs, bool strong) =>
        Assert.True(strong == DivuvoCameraShake.TryFindFreshestStrongBlast(specs, specs.Length, out _), name);

    [Fact]
    public void AShakeFadesOverAQuarterSecondAndARunOfBlastsShakesOnce()
    {
        // Negative infinity stands for no blast so far, which lets the first one start a shake
        // whatever the clock reads.
        double start = double.NegativeInfinity, last = double.NegativeInfinity;
        Assert.Equal(1f, DivuvoCameraShake.Step(10.0, true, 0f, ref start, ref last));
        // Half of the quarter second has passed, and the strength is the square of what remains:
        // 0.5 times 0.5 is 0.25.
        Assert.Equal(0.25f, DivuvoCameraShake.Step(10.125, false, 0f, ref start, ref last), 4);
        Assert.Equal(0f, DivuvoCameraShake.Step(10.25, false, 0f, ref start, ref last));
        // A second strong blast 0.8 s after the first does not restart the shake; one 1.2 s after that does.
        Assert.Equal(0f, DivuvoCameraShake.Step(10.8, true, 0f, ref start, ref last));
        Assert.Equal(1f, DivuvoCameraShake.Step(12.0, true, 0f, ref start, ref last));
        // A new session's clock starts again: the old times are forgotten.
        Assert.Equal(1f, DivuvoCameraShake.Step(0.5, true, 0f, ref start, ref last));
    }

    /// <summary>
    /// Missing and empty text are valid and mean on. Unknown text such as "yes" is reported as
    /// invalid, yet the out value is still true, so a bad option does not switch the feature off.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData("", true, true)]
    [InlineData("1", true, true)]
    [InlineData("0", true, false)]
    [InlineData("yes", false, true)]
    public void TheCameraSwitchesReadOnOffOrRefuse(string? option, bool valid, bool enabled)
    {
        Assert.Equal(valid, DivuvoCameraLaunchOptions.TryParseFocusCacheOption(option, out bool on));
        Assert.Equal(enabled, on);
    }

    [Theory]
    [InlineData("divuvo_final_frame=0", true)]
    [InlineData("divuvo_final_frame=1", false)]
    [InlineData(null, false)]
    public void TheFinalFrameOptionLeavesThePictureUngradedOnlyAtZero(string? option, bool off)
    {
        using var capture = Log.Capture();
        using IDisposable? launch = option is null ? null : Divuvo.Features.DivuvoLaunchOptions.LaunchWith(option);
        // Created after the launch option so that the host starts with it in force, and disposed
        // before it, since using declarations end in reverse order.
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.Equal(off, harness.Host.FinalFrameLaunchOff);
        // The grade switched off says so once at start-up.
        Assert.Equal(off ? 1 : 0, capture.Lines.Count(l => l.Text == "DIVUVO_MVP_FINAL_FRAME enabled=0"));
    }

    [Fact]
    public void WithoutLaunchOptionsTheCameraLinesNameTheirDefaultsInOrder()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        string[] order = ["DIVUVO_CAMERA_COVERAGE_CONFIG", "DIVUVO_CAMERA_DIRECT_PUBLISHED_X_CONFIG", "DIVUVO_CAMERA_Y_FOLLOW_CONFIG",
            "DIVUVO_CAMERA_AIRBORNE_CAP_CONFIG", "DIVUVO_CAMERA_FOCUS_CACHE_CONFIG"];
        // FindIndex gives the first line with each tag, or -1 when there is none.
        int[] at = order.Select(tag => capture.Lines.ToList().FindIndex(l => l.Text.StartsWith(tag, StringComparison.Ordinal))).ToArray();
        // Has to come before the order check: five missing lines would give five times -1, which
        // counts as sorted.
        Assert.All(at, i => Assert.True(i >= 0));
        Assert.Equal(at.Order(), at);
        // Compared as whole lines, so a changed default, key or number format fails here. The
        // subpixel line below must be present, but its place in the order is left open.
        Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_CAMERA_Y_FOLLOW_CONFIG policy=pinned source=default compressed_ndc_band=0.04..0.40 compressed_tau_s=0.30 bottom_guard_vp=0.135 fast_vertical_mps=10..20 mast_guard_vp=0.98");
        Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_CAMERA_AIRBORNE_CAP_CONFIG cap=0.00 source=default unit=rest_ortho_multiple zero=unlimited");
        Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_CAMERA_SUBPIXEL_CONFIG enabled=1 source=default threshold_px=0.125 virtual_trajectory=1");
        // These two tags must stay out of the log when no option is given.
        Assert.DoesNotContain(capture.Lines, l => l.Text.StartsWith("DIVUVO_CAMERA_FOCUS_VALIDATION", StringComparison.Ordinal));
        Assert.DoesNotContain(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_CAMERA_SHAKE", StringComparison.Ordinal));
    }
}
