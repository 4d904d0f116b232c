using Divuvo.World.Hints;

namespace Divuvo.World.Kraken;

/// <summary>What the kraken asks of the host beyond the world's own port: gesture ids for the commands it makes, the
/// loading screen, the HUD's notice line and hint plaque, and the camera's shake.</summary>
internal interface IDivuvoKrakenHost
{
    /// <summary>A fresh id from the input router's space for a gesture the kraken makes; 0 when none can be had.</summary>
    ulong NextGesture();

    /// <summary>The loading screen covers the world.</summary>
    bool LoadingVisible { get; }

    /// <summary>A window or pause covers the game, so the kraken takes its pull away.</summary>
    bool WindowOpen { get; }

    /// <summary>The world's hint plaque may show something now.</summary>
    bool HintsQuiet(float sessionSeconds);

    /// <summary>Shows a hint on the world's plaque (with the rules: remembered as shown).</summary>
    void ShowHint(DivuvoWorldHint hint, float sessionSeconds, bool rules);

    /// <summary>Asteroid strikes so far (on the sea and on the ship) and where the last one struck; null without the
    /// asteroid tool's effects.</summary>
    (int Strikes, System.Numerics.Vector2 Last)? Asteroids => null;

    /// <summary>The helicopter as the sea beasts see it this frame: where it flies, its saw and its wrecking ball (none
    /// by default).</summary>
    Divuvo.World.Beasts.DivuvoDarazodozHelicopter Helicopter => default;

    /// <summary>Brings the flying helicopter down where it is (the kraken's tail struck it).</summary>
    void CrashHelicopter(string cause)
    {
    }

    /// <summary>Where the saucer's beam holds and lifts what lies in it (the ship not swallowed); null while it holds
    /// nothing.</summary>
    System.Numerics.Vector2? UfoBeam => null;

    /// <summary>The tsunami watch: whether a tsunami runs and how many times one has struck the ship.</summary>
    (bool Active, int Impacts) Tsunami => (false, 0);

    /// <summary>The id of the hint the plaque holds now, or null.</summary>
    string? PlaqueHintId => null;

    /// <summary>The plaque is on screen (it may still be fading out after its hint went).</summary>
    bool PlaqueOnScreen => false;

    /// <summary>The hint's stored record says it was shown once already.</summary>
    bool HintShownBefore(DivuvoWorldHint hint);

    /// <summary>The camera controller holds a scene interest (another feature's, or the stir's own).</summary>
    bool SceneInterestHeld => false;

    /// <summary>Widens the camera to take in a rectangle (x, y, width, height), at most <paramref name="maxScale"/> times.</summary>
    void SetSceneInterest(System.Numerics.Vector4 rectangle, float maxScale, float maxHalfHeight)
    {
    }

    /// <summary>Lets the camera's scene interest go.</summary>
    void ClearSceneInterest()
    {
    }

    /// <summary>Shakes the camera for a quarter second, unless a shake began less than a second ago (the blasts' own
    /// shake, so the kraken's strength only says how hard it meant it).</summary>
    void Shake(float strength);

    /// <summary>The selected ship's catalogue id ("?" when none).</summary>
    string ShipId { get; }

    /// <summary>The hull-point analysis for the first <paramref name="pointCount"/> shown points, refreshed when the
    /// structure changed; empty when it cannot be had.</summary>
    DivuvoKrakenHull Hull(int pointCount);

    /// <summary>One destroy disc at a world point; false when the library (or its queue) did not take it.</summary>
    bool Dent(System.Numerics.Vector2 at, float radius);

    /// <summary>The world id the analytics events name.</summary>
    string AnalyticsWorld { get; }

    /// <summary>Counts a kraken result in the open world stay (fights, won, lost).</summary>
    void CountWorldStay(string result);

    /// <summary>The ship counts as sunk.</summary>
    bool ShipSunk { get; }

    /// <summary>A destroy disc still waits in the owned runtime's queue (the tear blows one at a time).</summary>
    bool DestroyStaged { get; }
}
