using Divuvo.Screens.Offline;

namespace Divuvo.Meta.Connectivity;

/// <summary>What the offline block needs of the game itself: the game's own offline screen, hung under the host.</summary>
internal interface IDivuvoOfflineBlockScene
{
    /// <summary>Makes the offline screen; called once, on the first block.</summary>
    IDivuvoOfflineScreen CreateOfflineScreen();
}
