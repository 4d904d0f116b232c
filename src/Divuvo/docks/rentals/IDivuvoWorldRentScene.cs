using Divuvo.Engine.Storage;
using Divuvo.Meta.Ads;

namespace Divuvo.Docks;

/// <summary>What the world rental flow needs of the game: the stored preferences, the world picker, the rewarded
/// video, the rent window, the analytics rows and the move to another world.</summary>
internal interface IDivuvoWorldRentScene : IDivuvoRentWindowScene
{
    Preferences Preferences { get; }

    /// <summary>The world picker, when open, shows the rentals as they are now.</summary>
    void RefreshOpenWorldPicker();

    /// <summary>The world picker shows the rentals as they are now (when it exists).</summary>
    void RefreshWorldPicker();

    /// <summary>The world picker tells a short notice (when it exists).</summary>
    void ShowWorldPickerNotice(string text);

    /// <summary>Shows one rewarded video; <paramref name="onClosed"/> hears exactly one result.</summary>
    void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed);

    /// <summary>The rewarded-video provider's name, "none" without one.</summary>
    string RewardedProviderName { get; }

    /// <summary>One analytics row of named values.</summary>
    void Row(string name, string[] keys, object[] values);

    /// <summary>The host is going away (its teardown hears the video's answer).</summary>
    bool Leaving { get; }

    /// <summary>The current world's id.</summary>
    string WorldId { get; }

    /// <summary>Sails to the chosen world.</summary>
    void SwitchToChosenWorld(string id);

    /// <summary>Opens the rent window for the world over the veiled world picker.</summary>
    void OpenWorldRentWindow(DivuvoWorldSelectEntry entry, long seconds, bool withAd, Action onRent, Action onLater);
}
