using Divuvo.Engine.Graphics;
using Divuvo.Features;

namespace Divuvo.Audio;

/// <summary>What the game's sound reads of the host: the app's clock, input and mixer, the session and its ships,
/// the camera, the sunk rule and whether a menu covers the game.</summary>
internal interface IDivuvoAudioScene
{
    /// <summary>The session's ship streams, none without a session.</summary>
    IDivuvoHostShipSession? Ships { get; }

    /// <summary>The scene's camera, none before the world view exists.</summary>
    Camera? SceneCamera { get; }

    /// <summary>The outcome presentation that hands the banks their events.</summary>
    IDivuvoOutcomeVoices OutcomePresentation { get; }

    bool ShipSunk { get; }

    bool ShipSubmerged { get; }

    /// <summary>A modal page of the HUD is open.</summary>
    bool MenuOpen { get; }

    /// <summary>Plane mode runs: the aircraft's engines have voices of their own, not the ship's.</summary>
    bool PlaneGame { get; }
}
