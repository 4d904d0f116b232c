using Divuvo.Screens.Offline;

namespace Divuvo.Meta.Connectivity;

/// <summary>What the offline block needs of the game: the clock, whether its rule is on, whether a ship load is
/// waiting, the screen it shows and the analytics rows.</summary>
internal interface IDivuvoOfflineBlockScene
{
    /// <summary>Ads are supported here and the remote rule asks for the block on this machine.</summary>
    bool OfflineBlockEnabled { get; }

    /// <summary>Makes the offline screen; called once, on the first block.</summary>
    IDivuvoOfflineScreen CreateOfflineScreen();

    /// <summary>One analytics row of named values.</summary>
    void Row(string name, string[] keys, object[] values);
}
