using System.Numerics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.AttachedBombs;

/// <summary>What picking a device on the ship needs of the host: the tool in hand, the session's attachment table and
/// its snapshot, the commands of the direct road, the owned runtime's world queue, the pick ring and the error state.
/// The host answers each member in one line.</summary>
internal interface IDivuvoAttachmentSelectionHost
{
    /// <summary>The running session's attachment table, or null without the library's session.</summary>
    IDivuvoAttachedBombSession? Session { get; }

    /// <summary>A power of the picked device is on its way through the owned runtime's world queue.</summary>
    bool RuntimePowerInFlight { get; }

    /// <summary>Stages one world command for the owned runtime; false when nothing was staged.</summary>
    bool StageRuntimeWorld<T>(RuntimeWorldIntent intent, RuntimeCommandKind kind, in T value, uint shipId, Action<RuntimeCommandReceipt> completion)
        where T : unmanaged;

    /// <summary>The ring round the picked device.</summary>
    void ShowPick(Vector2 at, float reach);

    void HidePick();

    /// <summary>A fault of the selection's frame sends the game to its error state.</summary>
    void EnterError(Exception exception);
}
