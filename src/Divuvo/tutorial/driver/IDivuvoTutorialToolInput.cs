using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;

namespace Divuvo.Tutorial;

/// <summary>The player's tool input as the lesson guides it: the world camera it aims with, the tool in hand and its
/// gestures, the strikes of a one-press tool and the wave's radius. The world-tool input of the running session answers
/// it (through the world tools' bridge).</summary>
internal interface IDivuvoTutorialToolInput
{
    /// <summary>The world camera of this frame, in camera pixels (y up).</summary>
    bool TryGetCamera(out CameraView camera);

    void CancelAllInputGestures();

    DivuvoToolSelection SelectedTool { get; }

    /// <summary>The tool in hand strikes once per press (the hammer): a stroke of it is struck along its lane.</summary>
    bool SelectedToolStrikesOnce { get; }

    /// <summary>One strike of the tool in hand at a point (camera pixels); false when the world takes none now.</summary>
    bool StrikeSelectedToolAt(Vector2 cameraPixels);

    /// <summary>The wave tool's radius and its range; false when it has none.</summary>
    bool TryGetWaveRadius(out float radius, out float minimum, out float maximum);

    /// <summary>Sets the wave tool's radius (clamped to its range by the tool).</summary>
    void SetWaveRadius(float radius);
}
