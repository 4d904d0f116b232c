using Divuvo.Engine.Graphics;
using Divuvo.Features;

namespace Divuvo.Audio;

/// <summary>What the game's sound reads of the host itself: the session's ship streams and the scene's camera. The
/// sunk rule and the HUD it reads of the host's status, the outcomes and the plane of their owners.</summary>
internal interface IDivuvoAudioScene
{
    /// <summary>The session's ship streams, none without a session.</summary>
    IDivuvoHostShipSession? Ships { get; }

    /// <summary>The scene's camera, none before the world view exists.</summary>
    Camera? SceneCamera { get; }
}
