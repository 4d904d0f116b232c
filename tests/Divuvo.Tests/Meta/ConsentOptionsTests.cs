/*
 * Drives the consent options through DivuvoAdsFacade with a scripted privacy policy, and tests the
 * dialog's text wrapping and panel layout as plain functions. In the flow tests ShowConsentOptions
 * opens the form, IsConsentFlowBlocking is then polled until the flow ends by a close or a time
 * limit, and TryTakeConsentAnswer hands over the answer. The facade reads clock, focus and status
 * through delegates, so a test steers it by changing the variables those delegates capture.
 */
using Divuvo.Meta.Ads;
using Divuvo.Meta.Consent;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Tests.Meta;

/// <summary>The settings row's consent options through the SDK's privacy-policy service, which needs no advertising
/// module: the form opens, its close is the answer taken once, a stray close is ignored, a form that never shows is
/// given up after 10 s; and the dialog's line breaking honours the popup texts' markup.</summary>
public sealed class ConsentOptionsTests
{
    /// <summary>
    /// The facades read both fields through lambdas, so an assignment reaches a facade that is
    /// already built. xUnit makes a new instance for each test, so the clock begins at 0 with the
    /// focus held.
    /// </summary>
    private double _now;
    private bool _focus = true;

    private (DivuvoAdsFacade Ads, DivuvoTolvanePrivacyPolicy Privacy) Facade(bool reportsShown = true)
    {
        var privacy = new DivuvoTolvanePrivacyPolicy();
        int stored = 2;
        privacy.StatusSource = () => stored;
        // With reportsShown the form reports itself shown from inside the callback, so the flow
        // must accept that before ShowConsentOptions has returned. The status turns from 2 to 3 on
        // opening, yet the flow goes on blocking until the close is reported.
        privacy.Form = () =>
        {
            stored = 3;
            if (reportsShown)
            {
                privacy.ReportFormShown();
            }
        };
        var ads = new DivuvoAdsFacade(() => _now, () => 0, () => _focus, () => true, () => null, supported: false, () => privacy);
        return (ads, privacy);
    }

    [Fact]
    public void The_options_open_without_an_ad_module_and_their_close_is_taken_once()
    {
        var (ads, privacy) = Facade();
        Assert.True(ads.ConsentOptionsAvailable);
        Assert.Equal(2, ads.VerifiedConsentStatus);
        Assert.False(ads.TryTakeConsentAnswer(out _));

        Assert.True(ads.ShowConsentOptions());
        Assert.True(ads.IsConsentFlowBlocking);
        Assert.False(ads.ShowConsentOptions()); // one form at a time
        privacy.ReportFormClosed();
        Assert.False(ads.IsConsentFlowBlocking);
        Assert.True(ads.TryTakeConsentAnswer(out string status));
        // The status source now returns 3, which comes out as "Obtained". Taking the answer uses
        // it up, so the next call returns false.
        Assert.Equal("Obtained", status);
        Assert.False(ads.TryTakeConsentAnswer(out _));

        privacy.ReportFormClosed(); // a late close of no running flow
        Assert.False(ads.TryTakeConsentAnswer(out _));
    }

    [Fact]
    public void A_form_that_never_shows_is_given_up_after_ten_seconds_and_one_that_took_the_focus_five_seconds_after_it_came_back()
    {
        var (silent, _) = Facade(reportsShown: false);
        Assert.True(silent.ShowConsentOptions());
        _now = 9.9;
        Assert.True(silent.IsConsentFlowBlocking);
        _now = 10;
        Assert.False(silent.IsConsentFlowBlocking);
        // Giving up also leaves an answer to take, so a caller waiting for one is not left
        // hanging.
        Assert.True(silent.TryTakeConsentAnswer(out _));

        var (shown, _) = Facade();
        Assert.True(shown.ShowConsentOptions());
        // This form opened at 10, so 30 is already 20 s in and past the limit that ended the
        // silent one.
        _now = 30; // shown: no time limit while the game keeps the focus
        Assert.True(shown.IsConsentFlowBlocking);
        _focus = false;
        Assert.True(shown.IsConsentFlowBlocking);
        _focus = true;
        // The first poll with the focus back happens at 31, and the five seconds run from there:
        // 35.9 is 4.9 s later and still blocks, 36 ends the flow.
        _now = 31;
        Assert.True(shown.IsConsentFlowBlocking);
        _now = 35.9;
        Assert.True(shown.IsConsentFlowBlocking);
        _now = 36;
        Assert.False(shown.IsConsentFlowBlocking);
    }

    [Fact]
    public void Without_a_form_there_is_no_settings_row_and_a_throwing_form_starts_no_flow()
    {
        var privacy = new DivuvoTolvanePrivacyPolicy();
        var ads = new DivuvoAdsFacade(() => 0, () => 0, () => true, () => true, () => null, supported: false, () => privacy);
        Assert.False(ads.ConsentOptionsAvailable);
        Assert.False(ads.ShowConsentOptions());
        privacy.Form = () => throw new InvalidOperationException("the form broke");
        Assert.False(ads.ShowConsentOptions());
        Assert.False(ads.IsConsentFlowBlocking);
        // The form is set by now, so a missing form cannot explain the false availability; the
        // fourth delegate returning false does.
        var notReady = new DivuvoAdsFacade(() => 0, () => 0, () => true, () => false, () => null, supported: false, () => privacy);
        Assert.Equal((false, 0), (notReady.ConsentOptionsAvailable, notReady.VerifiedConsentStatus));
    }

    /// <summary>
    /// In the first row "a bb" has 4 characters and adding " ccc" would make 8, over the 6 allowed,
    /// so the line breaks there. A word too long for any line stands alone uncut, and a double line
    /// break keeps its empty line.
    /// </summary>
    public static TheoryData<string, int, string[]> Wraps => new()
    {
        // text, characters a line holds, lines
        { "a bb ccc dddd", 6, ["a bb", "ccc", "dddd"] },
        { "w <nobr>z tej</nobr> gry", 5, ["w", "z tej", "gry"] },
        { "tap <nobr>«\u00A0Go\u00A0»</nobr> now", 7, ["tap", "« Go »", "now"] },
        { "one\n\ntwo", 10, ["one", "", "two"] },
        { "averyveryverylongword x", 4, ["averyveryverylongword", "x"] },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Lines_break_at_blanks_only_never_inside_kept_spans_and_drop_the_markup(string text, int fits, string[] lines)
    {
        var wrapped = new List<string>();
        // Counting characters stands in for measuring a font, so the expected lines can be worked
        // out by hand.
        DivuvoConsentDialog.Wrap(text, wrapped, line => line.Length <= fits);
        Assert.Equal(lines, wrapped);
    }

    /// <summary>
    /// The panel keeps its bottom edge, so a shorter body brings its top down. With 2 lines, title
    /// and body need 50 + 2 * 15 * 1.3 = 89 units times the scale above the links; that room is
    /// checked only for the shorter panels.
    /// </summary>
    [Theory]
    // body lines, the panel's top comes down (false: it is the full panel's)
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(40, false)]
    public void The_question_panel_fits_its_body_and_keeps_the_links_and_buttons_inside(int lines, bool shorter)
    {
        const int width = 1280, height = 720;
        float s = DivuvoStubRewardedAdProvider.ScaleFor(height);
        DivuvoConsentDialog.Areas areas = DivuvoConsentDialog.Layout(width, height);
        Raylib_cs.Rectangle panel = DivuvoConsentDialog.QuestionPanel(areas, lines, s);

        Assert.Equal(areas.Panel.Y + areas.Panel.Height, panel.Y + panel.Height, 3);
        Assert.Equal(areas.Panel.X, panel.X);
        Assert.Equal(areas.Panel.Width, panel.Width);
        Assert.Equal(shorter, panel.Y > areas.Panel.Y + 1);
        Assert.True(panel.Y >= areas.Panel.Y, "never taller than the full panel");
        // The title and the body's lines stand above the links.
        Assert.True(panel.Y + (50 + Math.Min(lines, 8) * 15 * 1.3f) * s <= areas.Privacy.Y + 0.01f || !shorter,
            "the body's lines fit between the title and the links");
    }
}
