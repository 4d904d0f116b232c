using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Storage;
using Divuvo.Hud;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tutorial;

/// <summary>What the lesson's driver reads of the game around it and asks of it; the host answers from its own state.</summary>
internal interface IDivuvoTutorialHost
{
    /// <summary>The stored preferences, or null in a batch run without graphics (then the lesson stores nothing).</summary>
    Preferences? Store { get; }

    bool BatchMode { get; }

    string? LaunchOption(string key);

    /// <summary>A session runs (not loading, not in the error state).</summary>
    bool Running { get; }

    bool Loading { get; }

    bool ErrorState { get; }

    bool AcceptsInput { get; }

    bool UserPaused { get; }

    /// <summary>The window is minimised: the phone's application pause.</summary>
    bool ApplicationPaused { get; }

    /// <summary>The window lost focus: the player is away, but the lesson is not given up for it.</summary>
    bool FocusLost { get; }

    /// <summary>No consent flow and no full-screen ad holds the screen.</summary>
    bool ScreenFree { get; }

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

    /// <summary>The sea surface height at x (0 without a session).</summary>
    float SeaSurfaceAt(float x);

    /// <summary>The world camera of this frame, in camera pixels (y up).</summary>
    bool TryGetCamera(out CameraView camera);

    /// <summary>Camera pixels to window pixels.</summary>
    float CameraToScreen { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>How far the player zoomed since the last reset, as a product of zoom steps (below 1 is closer).</summary>
    float PlayerZoomProduct { get; }

    void ResetPlayerZoom();

    /// <summary>Moves the camera's centre by the lesson's recomposition (metres), then holds the view on its leash over
    /// the ship; true when the leash pulled the camera.</summary>
    bool ApplyCameraLeash(Vector2 recomposeOffset, float deltaSeconds, bool pointerOnScreen);

    /// <summary>Forgets the leash: the lesson took it up or let it go.</summary>
    void ResetCameraLeash();

    /// <summary>Brings the ship back into the view and follows it.</summary>
    void ReframeShip();

    void CancelAllInputGestures();

    DivuvoToolSelection SelectedTool { get; }

    bool CanSelectTool { get; }

    /// <summary>Selects a tool for the lesson (analytics source "tutorial").</summary>
    void SelectTool(DivuvoToolSelection tool);

    /// <summary>The number of tools the player can pick.</summary>
    int PlayerToolCount { get; }

    /// <summary>A finger or the mouse is on the screen, or a world-tool gesture is held.</summary>
    bool PointerOnScreen { get; }

    bool TouchDown { get; }

    /// <summary>The primary mouse button went down this frame.</summary>
    bool MouseWentDown { get; }

    /// <summary>The mouse in camera pixels (y up).</summary>
    Vector2 MouseCameraPixels { get; }

    /// <summary>The tool in hand strikes once per press (the hammer): a stroke of it is struck along its lane.</summary>
    bool SelectedToolStrikesOnce { get; }

    /// <summary>One strike of the tool in hand at a point (camera pixels); false when the world takes none now.</summary>
    bool StrikeSelectedToolAt(Vector2 cameraPixels);

    /// <summary>Whether the world would take this many strikes now; while it is behind with the ones before, the
    /// stroke's next strikes wait for it.</summary>
    bool CanStrike(int strikes) => true;

    /// <summary>The wave tool's radius and its range; false when it has none.</summary>
    bool TryGetWaveRadius(out float radius, out float minimum, out float maximum);

    /// <summary>Sets the wave tool's radius (clamped to its range by the tool).</summary>
    void SetWaveRadius(float radius);

    /// <summary>Shows a tool in the lower quick slot without storing it, or the player's own again (null).</summary>
    void SetLowerSlotOverride(DivuvoToolSelection? tool);

    EnvironmentConfig ActiveEnvironment { get; }

    ulong EnvironmentRevision { get; }

    /// <summary>The library's own runtime drives the world: environment commands are queued and answered later.</summary>
    bool OwnedRuntime { get; }

    /// <summary>The owned runtime is paused, or an environment command already waits in its queue.</summary>
    bool EnvironmentBusy { get; }

    /// <summary>Applies a custom environment; under the owned runtime true means staged, and the answer comes later.</summary>
    bool ApplyEnvironment(EnvironmentConfig config, Action<RuntimeCommandReceipt>? answered);

    bool ReceiptStillOwned(in RuntimeCommandReceipt receipt);

    (bool Enabled, float TimeOfDay) ManualSky { get; }

    void SetManualSky(bool enabled, float timeOfDay);

    /// <summary>The installed template HUD, or null.</summary>
    DivuvoHudView? Hud { get; }
}
