using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools;

/// <summary>
/// The road the world's own strokes go by (the tide's pull, the volcano's bombs, the beasts' fields): the sky the
/// camera shows, the sea the tools meet, the tool commands and blast effects, and the player's tool input as far as
/// the world reads it. The world-tool bridge answers it.
/// </summary>
internal interface IDivuvoWorldToolRoad
{
    /// <summary>The visible world: left, bottom, width, height, m.</summary>
    Vector4 CameraViewRect();

    /// <summary>The sea surface the tools meet at a session x.</summary>
    bool SeaY(float x, out float y);

    /// <summary>The sea's height at a session x (0 without a session): one delegate for the bridge's life, so passing
    /// it allocates nothing.</summary>
    Func<float, float> SeaHeightAt { get; }

    /// <summary>Sends a tool command on the session's road.</summary>
    bool Submit(ToolCommand command);

    /// <summary>Sends a tool command the helicopter or a sea beast makes on its own (a failure is logged as theirs).</summary>
    bool SubmitOnBehalf(ToolCommand command) => Submit(command);

    /// <summary>The tool effects the world's bombs make where they land.</summary>
    bool SeaBlast(Vector2 at, float radius, float strength);

    bool Fireball(Vector2 at, float radius, bool accent);

    bool Fountain(Vector2 atSea, float height, bool sound);

    /// <summary>The native id of the ship the player's tools aim at.</summary>
    uint TargetShipId { get; }

    /// <summary>The player's tool input has a camera to aim with.</summary>
    bool HasCamera { get; }

    /// <summary>The player holds the wave tool down.</summary>
    bool PlayerHoldsWaveTool { get; }
}
