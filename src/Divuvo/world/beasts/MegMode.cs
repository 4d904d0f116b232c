namespace Divuvo.World.Beasts;

/// <summary>What the megalodon is doing: at home in its den, away between acts, one of its acts, or off.</summary>
public enum MegMode : byte
{
    /// <summary>No megalodon (the feature is off, or the visit ended).</summary>
    Off = 0,

    /// <summary>Resting inside its den, unseen, waiting for its next act.</summary>
    Home = 1,

    /// <summary>Swimming off or waiting out of sight between acts.</summary>
    Away = 2,

    /// <summary>Opening: a slow pass under the ship.</summary>
    Teaser = 3,

    /// <summary>Opening: it leaps out of the water beside the ship.</summary>
    Breach = 4,

    /// <summary>Opening: it rams the bow from below and pushes it up.</summary>
    Nudge = 5,

    /// <summary>A pass with the dorsal fin cutting the surface (also an opening).</summary>
    FinPass = 6,

    /// <summary>A deep pass below the keel.</summary>
    DeepPass = 7,

    /// <summary>An attack begins: it closes on the bite side while the warning plays.</summary>
    Warn = 8,

    /// <summary>Fin at the surface, closing in on the bite side.</summary>
    Fin = 9,

    /// <summary>Dives under the hull.</summary>
    Dive = 10,

    /// <summary>Turns towards the bite point.</summary>
    WindUp = 11,

    /// <summary>Rushes up at the hull.</summary>
    Rush = 12,

    /// <summary>Bites and shakes its head.</summary>
    Bite = 13,

    /// <summary>Backs off after a bite.</summary>
    Retreat = 14,

    /// <summary>The ship lies in shallow water: it circles at the edge of the shallows.</summary>
    Circle = 15,

    /// <summary>Scared off.</summary>
    Flee = 16,

    /// <summary>Swims home when the fight is over.</summary>
    GoHome = 17,

    /// <summary>The ship sank: it goes down to the wreck and tears a piece off.</summary>
    Wreck = 18,

    /// <summary>Carries the trophy home.</summary>
    Carry = 19,

    /// <summary>Leaps at a helicopter flying low over the water.</summary>
    Leap = 20,
}
