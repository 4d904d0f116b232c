using Divuvo.Engine.Scene;
using Divuvo.World.Hints;

namespace Divuvo.World.Beasts;

/// <summary>
/// What the megalodon asks of the host itself beyond the world port: whether the ship it hunts sank, the hints it
/// shows and the scene object it draws under (the scene camera, the empty world, the ship's length and kind come from
/// the world port and the host's status). The host answers each member in one line
/// (<c>DivuvoHost.Darazodoz.cs</c>); what the other features answer comes through
/// <see cref="IDivuvoDarazodozNeighbours"/>.
/// </summary>
internal interface IDivuvoDarazodozHost
{
    /// <summary>The input router exists (the field's gestures have a road).</summary>
    bool HasInputRouter { get; }

    /// <summary>The ship counts as sunk by the host's sunk rule.</summary>
    bool ShipSunk { get; }

    /// <summary>The world hints are quiet enough for one more (no other hint showing, the plaque off screen).</summary>
    bool HintsQuiet(float visitSeconds);

    void ShowHint(DivuvoWorldHint hint, float visitSeconds, bool rules);

    /// <summary>The scene object the megalodon's drawings hang under.</summary>
    Transform? Parent { get; }
}
