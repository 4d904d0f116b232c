using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;

namespace Divuvo.Crew;

/// <summary>What the crew dolls need of the host: the window's shaders, the light and the ship in hand; the rest they
/// read through <see cref="IDivuvoCrewNeighbours"/>.</summary>
internal interface IDivuvoCrewHost
{
    /// <summary>The window's shaders, or null where nothing is drawn.</summary>
    ShaderRegistry? CrewShaders { get; }

    /// <summary>The light the dolls are drawn in this frame.</summary>
    DivuvoCrewDollRenderer.Light CrewLight { get; }

    /// <summary>The selected ship's catalogue id, empty without one.</summary>
    string CrewDollShipId { get; }
}

/// <summary>What the crew dolls read of the features beside them, answered by whoever owns each: whether a world runs
/// and the session's road from the host's status, the screen-to-world mapping from the world tools, the clock from the
/// engine and the world's step, the lit bombs from the host-run tools, the saucer's beam, the helicopter low over a
/// deck, the plane game and its cabin, and the stored switch.</summary>
internal interface IDivuvoCrewNeighbours
{
    /// <summary>A session runs and the world is shown.</summary>
    bool CrewWorldRunning { get; }

    /// <summary>The world point under a screen point, as the player's tools map it.</summary>
    bool TryCrewScreenToWorld(Vector2 screen, out Vector2 world);

    /// <summary>The owned runtime holds the world (its presented tick is the clock).</summary>
    bool CrewOnRuntime { get; }

    bool CrewSuspended { get; }

    /// <summary>Real time, s.</summary>
    double CrewRealTime { get; }

    /// <summary>The host-driven road's step accumulator, s.</summary>
    double CrewStepAccumulator { get; }

    /// <summary>The plane game is on (its cabin form is not a ship's deck).</summary>
    bool CrewPlaneGame { get; }

    /// <summary>The app's frame number.</summary>
    int CrewFrame { get; }

    /// <summary>The HUD the crew counter stands on, while its main view is up; null before.</summary>
    Hud.DivuvoHudView? CrewHud { get; }

    /// <summary>The host-run tools add the lit bombs the crew runs from this frame.</summary>
    void AddCrewToolHazards(DivuvoCrewDollHazards hazards);

    /// <summary>The saucer's beam as drawn now (mouth, foot of the column, half width, how far on); false while
    /// off.</summary>
    bool CrewSaucerBeam(out Vector2 mouth, out Vector2 foot, out float halfWidth, out float level);

    /// <summary>A helicopter flies low over the ship: the deck point under it its rotor wash and noise reach, and how
    /// far round it they alarm the crew; false while none is low over a deck. The reach is 0 while no helicopter is
    /// about at all (none arriving, flying or parked).</summary>
    bool CrewHelicopterLow(out Vector2 under, out float reach);

    /// <summary>The plane game's aircraft dives: nose well down or falling fast.</summary>
    bool CrewPlaneDiving { get; }

    /// <summary>The aircraft's side of its passengers just before they step: the cabin's motion, its doors, the
    /// power of its windows and generator, the splash calls.</summary>
    void CrewCabinBeforeStep(DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs, IDivuvoSnapshotView snapshot, double clock, float dt);

    /// <summary>The cabin's passengers' summary written into <paramref name="destination"/>; false when it does not
    /// fit.</summary>
    bool TryWriteCrewCabinSummary(Span<char> destination, out int written);

    /// <summary>The stored switch "Oskavi.CrewDolls.Enabled" (on when nothing is stored).</summary>
    bool ReadCrewDollsEnabled();

    void StoreCrewDollsEnabled(bool enabled);
}
