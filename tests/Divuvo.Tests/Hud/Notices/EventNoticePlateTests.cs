/*
 * Checks the static text, bar and icon helpers of the event notice plate without building a view.
 * The text cases set the language first, build a notice, and compare the title and value that come
 * back. The bar cases pass a notice together with its starting value and compare the filled share.
 * The icon case loads the HUD's asset catalogue and compares object identity, so a second copy of
 * an icon would fail.
 */
using Divuvo.Hud.Notices;
using Divuvo.Tests.Localisation;
using Divuvo.World.Events;

namespace Divuvo.Tests.Hud.Notices;

/// <summary>What the event notice plate writes and how full its bar is, for the notices the host builds.</summary>
[Collection(LocalisationCollection.Name)]
public sealed class EventNoticePlateTests
{
    [Theory]
    [InlineData("en", DivuvoEventNoticeKind.Tsunami, 300, "Tsunami", "300 m")]
    [InlineData("en", DivuvoEventNoticeKind.Tsunami, 10, "Tsunami", "10 m")]
    [InlineData("en", DivuvoEventNoticeKind.Storm, 18, "Storm", "18 s")]
    [InlineData("en", DivuvoEventNoticeKind.Storm, 1, "Storm", "1 s")]
    [InlineData("ru", DivuvoEventNoticeKind.Tsunami, 1250, "Цунами", "1250 м")]
    [InlineData("de", DivuvoEventNoticeKind.Storm, 5, "Sturm", "5 s")]
    public void ThePlateNamesTheEventAndWritesItsValueWithoutGrouping(string language, DivuvoEventNoticeKind kind, int value, string title, string number)
    {
        // The language is shared state that outlives the test, so it is set before the texts are
        // read and put back in the finally block even when an assertion fails.
        TextState.Reset(language);
        try
        {
            (string t, string n) = DivuvoEventNoticeView.TextsOf(new DivuvoEventNotice(kind, value, kind == DivuvoEventNoticeKind.Tsunami ? -1 : 0, false));
            Assert.Equal(title, t);
            Assert.Equal(number, n);
        }
        finally
        {
            TextState.Reset();
        }
    }

    /// <summary>
    /// Storm 11 with start 18 gives 11/22 = 0.5, so the start is ignored for storms, and 30 is
    /// capped at 1. Tsunami 10 with start 0 gives a full bar instead of a division by zero.
    /// </summary>
    [Theory]
    // A tsunami's bar is measured against the largest value of its notice; a storm's against 22 s.
    [InlineData(DivuvoEventNoticeKind.Tsunami, 300, 300, 1f)]
    [InlineData(DivuvoEventNoticeKind.Tsunami, 150, 300, 0.5f)]
    [InlineData(DivuvoEventNoticeKind.Tsunami, 320, 320, 1f)]
    [InlineData(DivuvoEventNoticeKind.Tsunami, 10, 0, 1f)]
    [InlineData(DivuvoEventNoticeKind.Storm, 11, 18, 0.5f)]
    [InlineData(DivuvoEventNoticeKind.Storm, 30, 30, 1f)]
    [InlineData(DivuvoEventNoticeKind.Storm, 0, 18, 0f)]
    public void TheBarEmptiesAsTheEventComesCloser(DivuvoEventNoticeKind kind, int value, int startValue, float share) =>
        Assert.Equal(share, DivuvoEventNoticeView.BarShareOf(new DivuvoEventNotice(kind, value, 0, false), startValue), 4);

    [Fact]
    public void TheTwoEventIconsAreTheHudsOwnAndAnyOtherNameIsMissing()
    {
        Divuvo.UI.DivuvoUiAssetCatalog catalog = Divuvo.Hud.Runtime.DivuvoHudResources.LoadAssetCatalog();
        Assert.Same(catalog.GetEnvironmentIcon(Divuvo.UI.DivuvoUiEnvironmentIconId.Tsunami), DivuvoEventNoticeView.LoadIcon(catalog, "notice_tsunami"));
        Assert.Same(catalog.GetEnvironmentIcon(Divuvo.UI.DivuvoUiEnvironmentIconId.Storm), DivuvoEventNoticeView.LoadIcon(catalog, "notice_storm"));
        // An unknown name must throw, and the message must carry the resource path that was looked
        // for.
        var e = Assert.Throws<InvalidOperationException>(() => DivuvoEventNoticeView.LoadIcon(catalog, "notice_hail"));
        Assert.Equal("The notice icon is missing: Resources/Notices/notice_hail", e.Message);
    }
}
