using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Helicopter;

/// <summary>What the helicopter needs of the host itself beyond the frame it is handed: the tool in hand and the way
/// back to another, the world-tool input its own gestures go through, the camera's follow of the ship, the hint
/// plaque, the world's clock and the sea. What the other features answer comes through
/// <see cref="IDivuvoHelicopterWorld"/> and <see cref="IDivuvoHelicopterRentRoads"/>.</summary>
internal interface IDivuvoHelicopterHost
{
    /// <summary>A session runs in the running state with a camera.</summary>
    bool Running { get; }

    DivuvoToolSelection SelectedTool { get; }

    /// <summary>Selects a tool as the player would (the helicopter's leave sends the player back).</summary>
    void SelectTool(DivuvoToolSelection tool);

    /// <summary>The empty world, or the first-run lesson: no helicopter is wanted.</summary>
    bool HelicopterBarred { get; }

    /// <summary>A warning on the plaque of the world hints, shown now over any hint but not over a menu, a notice or
    /// the lesson; it is not stored as a hint the player has seen.</summary>
    void Warn(World.Hints.DivuvoWorldHint hint)
    {
    }

    /// <summary>The helicopter clock's source, s: the simulation's ticks plus the unspent step.</summary>
    double SimulationSeconds { get; }

    /// <summary>The camera follows the ship (the auto-focus is on the ship, not off or on a person).</summary>
    bool CameraFollowsShip { get; }

    /// <summary>The bounds the camera frames the ship by (its main piece, not the wreckage it left behind); false
    /// while there are none.</summary>
    bool ShipFocusBounds(out Divuvo.Engine.Graphics.Bounds box)
    {
        box = default;
        return false;
    }

    /// <summary>The sea surface height at x in the last snapshot.</summary>
    bool SeaY(float x, out float y);

    /// <summary>A fresh gesture id from the input router's space for a gesture the helicopter makes itself; 0 when none
    /// can be had.</summary>
    ulong NextGesture() => 0;

    /// <summary>Submits a world tool command the helicopter made itself, on either road (false when refused).</summary>
    bool SubmitTool(Divuvo.Native.NativeApi.ToolCommand command) => false;

    /// <summary>The player's own drag-held grip is set up or still ending, or a world-tool gesture is under way: the
    /// claw may not lay a circle of its own.</summary>
    bool DragHeldBusy => false;
}
