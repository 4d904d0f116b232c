using System.Numerics;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tutorial;

/// <summary>The player's hand as the lesson guides it: the tool picked, the pointer, the strikes and the wave's radius;
/// the host answers from its world-tool input and its quick dock.</summary>
internal interface IDivuvoTutorialHand
{
    void CancelAllInputGestures();

    DivuvoToolSelection SelectedTool { get; }

    bool CanSelectTool { get; }

    /// <summary>Selects a tool for the lesson (analytics source "tutorial").</summary>
    void SelectTool(DivuvoToolSelection tool);

    /// <summary>A finger or the mouse is on the screen, or a world-tool gesture is held.</summary>
    bool PointerOnScreen { get; }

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
}
