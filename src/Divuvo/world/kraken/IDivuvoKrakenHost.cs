using Divuvo.World.Hints;

namespace Divuvo.World.Kraken;

/// <summary>What the kraken asks of the host itself beyond the world's own port: the windows over the game, the hint
/// plaque, the ship's hull analysis and sinking, and the destroy discs still staged; what the other features answer
/// (its gestures' ids, the hints' record) comes through <see cref="IDivuvoKrakenNeighbours"/>.</summary>
internal interface IDivuvoKrakenHost
{
    /// <summary>A window or pause covers the game, so the kraken takes its pull away.</summary>
    bool WindowOpen { get; }

    /// <summary>The world's hint plaque may show something now.</summary>
    bool HintsQuiet(float sessionSeconds);

    /// <summary>Shows a hint on the world's plaque (with the rules: remembered as shown).</summary>
    void ShowHint(DivuvoWorldHint hint, float sessionSeconds, bool rules);

    /// <summary>The id of the hint the plaque holds now, or null.</summary>
    string? PlaqueHintId => null;

    /// <summary>The plaque is on screen (it may still be fading out after its hint went).</summary>
    bool PlaqueOnScreen => false;

    /// <summary>The hull-point analysis for the first <paramref name="pointCount"/> shown points, refreshed when the
    /// structure changed; empty when it cannot be had.</summary>
    DivuvoKrakenHull Hull(int pointCount);

    /// <summary>The ship counts as sunk.</summary>
    bool ShipSunk { get; }

    /// <summary>A destroy disc still waits in the owned runtime's queue (the tear blows one at a time).</summary>
    bool DestroyStaged { get; }

    /// <summary>The rise's clip begins: the automatic focus goes to the ship (its key shows it) and the ship follow is
    /// switched on with the player's nudge cleared, so the picture the clip cuts back to is the ship's.</summary>
    void FollowShipForClip()
    {
    }

    /// <summary>The kraken gives the view back: the ship follow as the automatic focus has it (nudge cleared), the ship
    /// framed as when its follow starts.</summary>
    void CameraBackToShip()
    {
    }
}
