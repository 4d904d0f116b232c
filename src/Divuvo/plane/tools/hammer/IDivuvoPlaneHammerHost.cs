using System.Numerics;

namespace Divuvo.Plane.Tools.Hammer;

/// <summary>What the plane hammer needs of the game beyond the plane damage's roads (press, snapshot, destroy and
/// dent, sparks, which it takes from the plane damage's host): the plane's state, the real clock, and the blow's answers (its sound, the passengers' fright and the
/// tool's analytics).</summary>
internal interface IDivuvoPlaneHammerHost
{
    /// <summary>Plane mode's game runs (its HUD is on).</summary>
    bool HammerPlaneGame { get; }

    /// <summary>The plane is thrown and flying, and has not met the sea.</summary>
    bool HammerPlaneFlying { get; }

    /// <summary>The plane's velocity, m/s.</summary>
    Vector2 HammerPlaneVelocity { get; }

    /// <summary>Unscaled seconds since start-up (it runs on while the game is paused).</summary>
    double HammerClock { get; }

    /// <summary>The host is suspended (the window away): queued dents wait.</summary>
    bool HammerSuspended { get; }

    /// <summary>The smash's blow from the effects' sound bank; false when it did not play.</summary>
    bool HammerSound();

    /// <summary>The passengers feel the blow where it fell, as they feel the smash.</summary>
    void HammerAmongPeople(Vector2 at, float radius);

    /// <summary>One use of the selected tool for the analytics: its gesture begun and committed.</summary>
    void HammerGesture();
}
