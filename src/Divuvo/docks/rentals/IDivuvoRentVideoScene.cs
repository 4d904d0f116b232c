using Divuvo.Meta.Ads;

namespace Divuvo.Docks;

/// <summary>What a rental's video needs of the game besides the rent window: the video, its analytics row, and
/// whether the host is going away while it plays.</summary>
internal interface IDivuvoRentVideoScene : IDivuvoRentWindowScene
{
    /// <summary>Shows one rewarded video; <paramref name="onClosed"/> hears exactly one result.</summary>
    void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed);

    /// <summary>The rewarded-video provider's name, "none" without one.</summary>
    string RewardedProviderName { get; }

    /// <summary>One analytics row of named values.</summary>
    void Row(string name, string[] keys, object[] values);

    /// <summary>The host is going away (its teardown hears the video's answer).</summary>
    bool Leaving { get; }
}
