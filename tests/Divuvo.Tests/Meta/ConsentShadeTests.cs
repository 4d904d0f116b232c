/*
 * Tests the shade that fills the screen outside the safe area with up to four strips. The shade
 * gets the screen size and safe area from a delegate, lays its strips out when shown, and on
 * Update follows a changed area while visible. The tests read the result back through ShadedStrips
 * and StripRect; a separate theory covers the choice of device model.
 */
using Divuvo.Engine.Scene;
using Divuvo.Meta.Consent;
using Divuvo.Tests.Screens;
using Rect = Divuvo.Meta.Consent.DivuvoConsentShade.Rect;

namespace Divuvo.Tests.Meta;

/// <summary>The cut-out shade's four strips around the safe area, and which devices want it.</summary>
public sealed class ConsentShadeTests
{
    /// <summary>
    /// The foot row leaves 60 below and 2400 - (60 + 2250) = 90 above, so two strips show. The
    /// landscape row leaves 90 on each side, as 90 + 900 = 990 of 1080. An area larger than the
    /// screen must give empty strips, not negative ones.
    /// </summary>
    public static TheoryData<string, Rect, int, Rect?> Layouts => new()
    {
        // name, safe area (lower-left origin) on a 1080 x 2400 screen, strips shown, the top strip when it is the only one
        { "no cut-out", new Rect(0, 0, 1080, 2400), 0, null },
        { "notch at the top", new Rect(0, 0, 1080, 2310), 1, new Rect(0, 2310, 1080, 90) },
        { "notch and rounded foot", new Rect(0, 60, 1080, 2250), 2, null },
        { "safe area past the screen", new Rect(-40, -40, 1200, 2600), 0, null },
        { "side cut-outs in landscape", new Rect(90, 0, 900, 2400), 2, null },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Strips_cover_what_lies_outside_the_safe_area_and_never_go_negative(string name, Rect safe, int shown, Rect? top)
    {
        // Declared first and so disposed last: the shade is taken down while the app still stands.
        using var app = new HeadlessScreenApp();
        using var shade = new DivuvoConsentShade(new GameObject("Host").Transform, () => (1080, 2400, safe));
        shade.Show();
        Assert.True(shade.Visible, name);
        Assert.Equal(shown, shade.ShadedStrips);
        for (int i = 0; i < 4; i++)
        {
            Rect strip = shade.StripRect(i);
            Assert.True(strip.Width >= 0 && strip.Height >= 0, name + " strip " + i + " " + strip);
        }

        // Index 3 is the top strip; rows without an expected rectangle check only the count and
        // the sizes.
        if (top is { } expected)
        {
            Assert.Equal(expected, shade.StripRect(3));
        }
    }

    [Fact]
    public void It_lays_out_again_only_while_shown_and_only_when_the_screen_changed_and_is_inert_once_disposed()
    {
        using var app = new HeadlessScreenApp();
        var safe = new Rect(0, 0, 1080, 2400);
        var shade = new DivuvoConsentShade(new GameObject("Host").Transform, () => (1080, 2400, safe));
        // The lambda captures this variable, so the shade sees the new area the next time it asks.
        safe = new Rect(0, 0, 1080, 2300);
        Rect unplaced = shade.StripRect(3);
        shade.Update(); // hidden: nothing is laid out
        Assert.Equal(unplaced, shade.StripRect(3));
        shade.Show();
        Assert.Equal(1, shade.ShadedStrips);
        safe = new Rect(0, 100, 1080, 2200); // the device turned: a cut-out at the foot as well
        shade.Update();
        Assert.Equal(2, shade.ShadedStrips);
        shade.Hide();
        Assert.False(shade.Visible);
        // Disposed by hand, since the calls after it are the point: Show and Hide must neither
        // throw nor make the shade visible again.
        shade.Dispose();
        shade.Show();
        shade.Hide();
        Assert.False(shade.Visible);
    }

    /// <summary>
    /// The match ignores case but holds only at the start of the model, so "Pixel HUAWEI" is
    /// refused, as are empty and null.
    /// </summary>
    [Theory]
    [InlineData("HUAWEI P40", true)]
    [InlineData("honor 90", true)]
    [InlineData("HuAwEi Mate", true)]
    [InlineData("Pixel HUAWEI", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_models_that_begin_with_the_two_names_want_the_shade(string? model, bool wanted) =>
        Assert.Equal(wanted, DivuvoConsent.DimLeavesCutout(model));
}
