using Divuvo.Engine.Storage;

namespace Divuvo.Docks;

/// <summary>What the world rental flow needs of the host: the move to another world.</summary>
internal interface IDivuvoWorldRentScene
{
    /// <summary>Sails to the chosen world.</summary>
    void SwitchToChosenWorld(string id);
}

/// <summary>What the world rental flow needs of the docks beside it: the stored preferences, the world picker, the
/// current world and the rent window over the picker, besides the video's and the window's roads.</summary>
internal interface IDivuvoWorldRentRoads : IDivuvoRentVideoScene
{
    /// <summary>The stored preferences the rentals live in.</summary>
    Preferences Preferences { get; }

    /// <summary>The world picker, when open, shows the rentals as they are now.</summary>
    void RefreshOpenWorldPicker();

    /// <summary>The world picker shows the rentals as they are now (when it exists).</summary>
    void RefreshWorldPicker();

    /// <summary>The world picker tells a short notice (when it exists).</summary>
    void ShowWorldPickerNotice(string text);

    /// <summary>The current world's id.</summary>
    string WorldId { get; }

    /// <summary>Opens the rent window for the world over the veiled world picker.</summary>
    void OpenWorldRentWindow(DivuvoWorldSelectEntry entry, string? title, long seconds, bool withAd, Action onRent, Action onLater);

    /// <summary>The rent window stands over a world picker that has gone (closed under it), with no video waiting and
    /// the game not suspended.</summary>
    bool WorldRentDockGone { get; }
}
