using Divuvo.Helicopter;
using Divuvo.Meta.Ads;

namespace Divuvo.Tests.Helicopter;

/// <summary>The analytics rows of a rent from the rent window a dock card opens: the offer shown, the video's outcome
/// with its provider, the offer accepted and the rent's start with its length, count, origin and whether a video paid
/// for it; a video that was not watched to the end starts nothing.</summary>
public sealed class HelicopterRentRowTests
{
    public static TheoryData<bool, DivuvoRewardedAdResult, string[], bool> Cases => new()
    {
        // needs a video, how it ends, the rows sent, rented
        { false, DivuvoRewardedAdResult.Rewarded, ["rent_offer", "rent_offer", "rent_start"], true },
        { true, DivuvoRewardedAdResult.Rewarded, ["rent_offer", "ad_rewarded", "rent_offer", "rent_start"], true },
        { true, DivuvoRewardedAdResult.Skipped, ["rent_offer", "ad_rewarded"], false },
        { true, DivuvoRewardedAdResult.Failed, ["rent_offer", "ad_rewarded"], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARentSendsItsRowsAndOnlyAWatchedVideoStartsIt(bool video, DivuvoRewardedAdResult result, string[] rows, bool rented)
    {
        var host = new FakeHelicopterHost { RentNeedsAd = video, VideoResult = result, Provider = new FakeRewardedProvider { IsReady = true } };
        var heli = new DivuvoHelicopter(host, host, host, host);
        heli.Dock.Choose(DivuvoHelicopterKind.ById("kran"));
        Assert.True(host.RentWindowShown, "the crane's card opens the rent window");
        host.PressRent!();
        Assert.Equal(rows, host.Rows.Select(r => r.Name));
        Assert.Equal(("shown", "kran"), (host.Rows[0].Values["action"], host.Rows[0].Values["content_id"]));
        Assert.Equal(rented, heli.Rent.RentedOf("kran"));
        Assert.Equal(!rented, host.RentWindowShown);
        if (video)
        {
            Dictionary<string, object> ad = host.Rows.First(r => r.Name == "ad_rewarded").Values;
            Assert.Equal(("kran", "heli_rent", result.ToString().ToLowerInvariant(), "test"), (ad["content_id"], ad["placement"], ad["result"], ad["source"]));
        }

        if (rented)
        {
            Dictionary<string, object> start = host.Rows[^1].Values;
            Assert.Equal(("heli", "kran", 28800, 1, video), (start["content_type"], start["content_id"], start["duration_s"], start["count"], start["after_ad"]));
            Assert.Same(DivuvoHelicopterKind.ById("kran"), heli.Kind);
        }
    }

    [Fact]
    public void AnOfferOfTheKindInHandNamesThatKindInEveryRow()
    {
        var host = new FakeHelicopterHost { RentNeedsAd = true, VideoResult = DivuvoRewardedAdResult.Skipped, Provider = new FakeRewardedProvider { IsReady = true } };
        var heli = new DivuvoHelicopter(host, host, host, host);
        string current = heli.Kind.Id;
        Assert.True(heli.Dock.RentAsk("heli_button"), "the call button's ask opens the window");
        host.PressRent!();
        host.PressLater!();
        string[] named = host.Rows.Where(r => r.Name is "rent_offer" or "ad_rewarded").Select(r => (string)r.Values["content_id"]).ToArray();
        Assert.Equal(["shown", "declined"], host.Rows.Where(r => r.Name == "rent_offer").Select(r => (string)r.Values["action"]));
        Assert.All(named, id => Assert.Equal(current, id));
        Assert.Equal(3, named.Length);
    }
}
