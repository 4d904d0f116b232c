using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Storage;
using Divuvo.Hud;

namespace Divuvo.Tutorial;

/// <summary>What the lesson's driver reads of the game around it and asks of it: the app's pauses and screen, the
/// loaded ship, the camera and the HUD; the host answers from its own state.</summary>
internal interface IDivuvoTutorialHost
{
    /// <summary>The window is minimised: the phone's application pause.</summary>
    bool ApplicationPaused { get; }

    /// <summary>The window lost focus: the player is away, but the lesson is not given up for it.</summary>
    bool FocusLost { get; }

    /// <summary>A restart is asked for or a ship is being loaded in slices.</summary>
    bool RestartOrLoadPending { get; }

    /// <summary>A loading notice (the loading screen while it shows or fades, or the state layer's loading card while
    /// it fades) is still on screen.</summary>
    bool LoadingNoticeOnScreen { get; }

    /// <summary>The lesson holds the world still (or lets it go).</summary>
    void SetWorldHeld(bool held);

    string LoadedShipId { get; }

    /// <summary>The current world is the open sea (or there is none).</summary>
    bool SeaWorld { get; }

    bool ShipSubmerged { get; }

    /// <summary>The camera's bounds of the ship, world metres.</summary>
    bool TryGetShipBounds(out Vector2 min, out Vector2 max);

    /// <summary>Moves the camera's centre by the lesson's recomposition (metres), then holds the view on its leash over
    /// the ship; true when the leash pulled the camera.</summary>
    bool ApplyCameraLeash(Vector2 recomposeOffset, float deltaSeconds, bool pointerOnScreen);

    /// <summary>Brings the ship back into the view and follows it.</summary>
    void ReframeShip();

    /// <summary>The installed template HUD, or null.</summary>
    DivuvoHudView? Hud { get; }
}
