using System.Numerics;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tutorial;

/// <summary>The player's hand as the lesson guides it: the tool picked, the pointer, the strikes and the wave's radius;
/// the host answers from its world-tool input and its quick dock.</summary>
internal interface IDivuvoTutorialHand
{
    bool CanSelectTool { get; }

    /// <summary>Selects a tool for the lesson (analytics source "tutorial").</summary>
    void SelectTool(DivuvoToolSelection tool);

    /// <summary>A finger or the mouse is on the screen, or a world-tool gesture is held.</summary>
    bool TutorialPointerOnScreen { get; }

    /// <summary>The primary mouse button went down this frame.</summary>
    bool MouseWentDown { get; }

    /// <summary>The mouse in camera pixels (y up).</summary>
    Vector2 MouseCameraPixels { get; }

    /// <summary>Whether the world would take this many strikes now; while it is behind with the ones before, the
    /// stroke's next strikes wait for it.</summary>
    bool CanStrike(int strikes) => true;

    /// <summary>Shows a tool in the lower quick slot without storing it, or the player's own again (null).</summary>
    void SetLowerSlotOverride(DivuvoToolSelection? tool);
}
