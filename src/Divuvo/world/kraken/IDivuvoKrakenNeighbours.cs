using System.Numerics;

namespace Divuvo.World.Kraken;

/// <summary>What the kraken asks of the features beside it, each answered by its owner: the host's status for the
/// loading screen and the ship, the asteroid's strikes, the helicopter it strikes at, the saucer's beam, the tsunami
/// watch, the world tools' shake and destroy discs, and the analytics.</summary>
internal interface IDivuvoKrakenNeighbours
{
    /// <summary>The hint's stored record says it was shown once already.</summary>
    bool HintShownBefore(Hints.DivuvoWorldHint hint);

    /// <summary>A fresh id from the input router's space for a gesture the kraken makes; 0 when none can be had.</summary>
    ulong NextGesture();

    /// <summary>The loading screen covers the world.</summary>
    bool LoadingVisible { get; }

    /// <summary>The light fish and beasts are drawn in this frame, and the daylight the fish's stimuli last saw; null
    /// without the fish's stimuli.</summary>
    (Fish.OwnFishRenderContext Light, float Daylight)? FishLight => null;

    /// <summary>The fish swim in this world now.</summary>
    bool FishLive => false;

    /// <summary>One stimulus for the fish at the fish clock.</summary>
    void FrightenFish(Fish.OwnFishEventKind kind, Vector2 at, float radius, float strength)
    {
    }

    /// <summary>Asteroid strikes so far (on the sea and on the ship) and where the last one struck; null without the
    /// asteroid tool's effects.</summary>
    (int Strikes, Vector2 Last)? Asteroids => null;

    /// <summary>The helicopter as the sea beasts see it this frame: where it flies, its saw and its wrecking ball (none
    /// by default).</summary>
    Divuvo.World.Beasts.DivuvoDarazodozHelicopter Helicopter => default;

    /// <summary>Brings the flying helicopter down, struck at <paramref name="at"/> (the kraken's tail).</summary>
    void CrashHelicopter(string cause, Vector2 at)
    {
    }

    /// <summary>The sea's splash layer (water columns), null while the sea draws none.</summary>
    Divuvo.Presentation.Effects.DivuvoDarazodozSplash? Splash => null;

    /// <summary>The tsunami watch: whether a tsunami runs and how many times one has struck the ship.</summary>
    (bool Active, int Impacts) Tsunami => (false, 0);

    /// <summary>Shakes the camera for a quarter second, unless a shake began less than a second ago (the blasts' own
    /// shake).</summary>
    void CameraShake();

    /// <summary>The selected ship's catalogue id ("?" when none).</summary>
    string ShipId { get; }

    /// <summary>One destroy disc at a world point; false when the library (or its queue) did not take it.</summary>
    bool Dent(Vector2 at, float radius);

    /// <summary>Counts a kraken result in the open world stay (fights, won, lost).</summary>
    void CountWorldStay(string result);

    /// <summary>Starts analytics now when nothing has started it yet, so the kraken's event is not the one lost.</summary>
    void AnalyticsReady()
    {
    }

    /// <summary>A standing lift field is the helicopter saucer's beam: it lifts the ship, but it is no player's pull.</summary>
    bool BeamOwnsField(in Native.NativeApi.LiftFieldRenderSpec spec);

    /// <summary>The loaded ship counts as sunk in its analytics record (the kraken has halved it).</summary>
    void CountShipSank();
}
