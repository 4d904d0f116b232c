using Divuvo.Helicopter;
using Divuvo.Meta.Ads;

namespace Divuvo.Tests.Helicopter;

/// <summary>The analytics rows of a rent: the video's outcome with its provider, and the rent's start with its length,
/// count, origin and whether a video paid for it; a video that was not watched to the end starts nothing.</summary>
public sealed class HelicopterRentRowTests
{
    public static TheoryData<bool, DivuvoRewardedAdResult, string[], bool> Cases => new()
    {
        // needs a video, how it ends, the rows sent, rented
        { false, DivuvoRewardedAdResult.Rewarded, ["rent_start"], true },
        { true, DivuvoRewardedAdResult.Rewarded, ["ad_rewarded", "rent_start"], true },
        { true, DivuvoRewardedAdResult.Skipped, ["ad_rewarded"], false },
        { true, DivuvoRewardedAdResult.Failed, ["ad_rewarded"], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARentSendsItsRowsAndOnlyAWatchedVideoStartsIt(bool video, DivuvoRewardedAdResult result, string[] rows, bool rented)
    {
        var host = new FakeHelicopterHost { RentNeedsAd = video, VideoResult = result };
        var heli = new DivuvoHelicopter(host, host, host, host);
        heli.Dock.Choose(DivuvoHelicopterKind.ById("kran"));
        Assert.Equal(rows, host.Rows.Select(r => r.Name));
        Assert.Equal(rented, heli.Rent.RentedOf("kran"));
        if (video)
        {
            Dictionary<string, object> ad = host.Rows[0].Values;
            Assert.Equal(("kran", "heli_rent", result.ToString().ToLowerInvariant(), "test"), (ad["content_id"], ad["placement"], ad["result"], ad["source"]));
        }

        if (rented)
        {
            Dictionary<string, object> start = host.Rows[^1].Values;
            Assert.Equal(("heli", "kran", 28800, 1, video ? 1 : 0), (start["content_type"], start["content_id"], start["duration_s"], start["count"], start["after_ad"]));
        }
    }
}
