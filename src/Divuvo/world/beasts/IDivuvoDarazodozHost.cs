using Divuvo.Engine.Scene;
using Divuvo.World.Hints;

namespace Divuvo.World.Beasts;

/// <summary>
/// What the megalodon asks of the host itself beyond the world port: the scene it waits on, the ship it hunts, the
/// hints it shows and the scene object it draws under. The host answers each member in one line
/// (<c>DivuvoHost.Darazodoz.cs</c>); what the other features answer comes through
/// <see cref="IDivuvoDarazodozNeighbours"/>.
/// </summary>
internal interface IDivuvoDarazodozHost
{
    /// <summary>The scene camera exists.</summary>
    bool HasSceneCamera { get; }

    /// <summary>The managed empty world is shown (no ships to hunt).</summary>
    bool EmptyWorld { get; }

    /// <summary>The input router exists (the field's gestures have a road).</summary>
    bool HasInputRouter { get; }

    /// <summary>The ship counts as sunk by the host's sunk rule.</summary>
    bool ShipSunk { get; }

    /// <summary>The loaded ship is wooden (its bites crunch rather than clang).</summary>
    bool ShipIsWooden { get; }

    /// <summary>The player's ship from end to end as the library bounds it this frame (the hull, not the catalogue
    /// picture); 0 when the ship is not active.</summary>
    float ShipBoundsLength { get; }

    /// <summary>The world hints are quiet enough for one more (no other hint showing, the plaque off screen).</summary>
    bool HintsQuiet(float visitSeconds);

    /// <summary>The hint was shown to this player at some time (it is in the world-hint record).</summary>
    bool HintEverShown(DivuvoWorldHint hint);

    void ShowHint(DivuvoWorldHint hint, float visitSeconds, bool rules);

    /// <summary>The scene object the megalodon's drawings hang under.</summary>
    Transform? Parent { get; }

    /// <summary>The world id analytics reports.</summary>
    string AnalyticsWorld { get; }
}
