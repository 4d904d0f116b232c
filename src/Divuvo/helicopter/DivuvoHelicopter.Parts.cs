using Divuvo.Features;

namespace Divuvo.Helicopter;

// What the parts read of the whole: the shared state of the flight, and the few things they may change in it,
// each through a method that says what it does.
internal sealed partial class DivuvoHelicopter
{
    /// <summary>The helicopter's own clock on the simulation's ticks (s).</summary>
    internal DivuvoHelicopterClock Clock => _clock;

    /// <summary>When the arrival handed the helicopter to the player (helicopter clock, s).</summary>
    internal double HandedOverAt => _heliHandedOverAt;

    /// <summary>The game the helicopter flies in; null in a test without one.</summary>
    internal IDivuvoHelicopterHost? Host => _host;

    /// <summary>The features beside the helicopter; null in a test without them.</summary>
    internal IDivuvoHelicopterWorld? Neighbours => _neighbours;

    /// <summary>The rentals' roads: store, clock, videos, rows and the guide; null in a test without them.</summary>
    internal IDivuvoHelicopterRentRoads? RentRoads => _rentRoads;

    /// <summary>The camera's scene interest; null in a test without a camera.</summary>
    internal Framing.IDivuvoSceneInterest? SceneCamera => _sceneCamera;

    /// <summary>The sea level the helicopter measures under the view.</summary>
    internal DivuvoHelicopterSeaLevel Sea => _sea;

    /// <summary>The wind of the last frame (m/s, positive to the right).</summary>
    internal float LastWind => _heliLastWind;

    /// <summary>Action presses since this helicopter flew in.</summary>
    internal int ActionsThisFlight => _heliActionsThisFlight;

    /// <summary>The frame's clock (s).</summary>
    internal double RealTime => _realTime;

    /// <summary>The saucer's buttons took this frame's action and second-ability presses.</summary>
    internal void DropActionPresses() => _actionPresses = _secondPresses = 0;

    /// <summary>The leave presses of this frame, taken.</summary>
    internal int TakeLeavePresses()
    {
        int presses = _leavePresses;
        _leavePresses = 0;
        return presses;
    }

    /// <summary>The helicopter's voices, made on first need.</summary>
    internal DivuvoHelicopterAudio EnsureAudio() => _heliAudio ??= new DivuvoHelicopterAudio();

    /// <summary>A kind was just taken: the helicopter flies in a spawn delay from now.</summary>
    internal void RestartSpawnDelay() => _heliShownSince = _realTime;

    /// <summary>The half width of the measured frame the helicopter's sizes count in (m).</summary>
    internal float BaseHalfWidth => _heliBaseHalfWidth;

    /// <summary>The camera's view this frame.</summary>
    internal DivuvoCameraView CameraView => _view;

    /// <summary>The half height of the measured frame the helicopter's sizes count in.</summary>
    internal float BaseHalfHeight => _heliBaseHalfHeight;

    /// <summary>Test seam: the helicopter frame showed something, or not.</summary>
    internal void QaShown(bool shown) => _heliShown = shown;
}
