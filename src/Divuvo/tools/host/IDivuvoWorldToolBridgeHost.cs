using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.Host;

/// <summary>What the world-tool bridge reads of the host and of its session: the game's state, the tool input with
/// its camera, the primary ship's points, the sea, the owned runtime's road and the looks of the frame. The host
/// answers it, each member one line.</summary>
internal interface IDivuvoWorldToolBridgeHost
{
    /// <summary>The host accepts input, runs a session, is not suspended and not in the empty world (the camera is
    /// the bridge's own question).</summary>
    bool TakesTools { get; }

    /// <summary>The game runs: a session, not suspended, not paused by the player.</summary>
    bool Running { get; }

    bool HasSession { get; }

    /// <summary>The running session's id (0 without one).</summary>
    ulong SessionId { get; }

    int FrameCount { get; }

    /// <summary>The last tick the frame's snapshot completed (0 without a session).</summary>
    ulong CompletedTick { get; }

    double RealTime { get; }

    /// <summary>The player's tool input: the camera, the screen-to-world mapping, the player's tools and aim.</summary>
    DivuvoWorldToolInput? Input { get; }

    /// <summary>The frame's snapshot of the library's session, or null without one.</summary>
    IDivuvoSnapshotView? Snapshot { get; }

    /// <summary>The commands of the direct road.</summary>
    IDivuvoCommandPort Commands { get; }

    /// <summary>The owned runtime carries the world's commands.</summary>
    bool RuntimeRoad { get; }

    /// <summary>The running session's primary ship: its points and triangles (false without a session).</summary>
    bool PrimaryHull(out ShipRenderVertex[] vertices, out int count, out uint[] triangles, out int indexCount);

    /// <summary>The primary ship's points as its picture drew them this frame (empty before a picture).</summary>
    ReadOnlySpan<Vector3> DrawnPrimaryHull { get; }

    /// <summary>The last snapshot carries ocean samples.</summary>
    bool HasSeaSamples { get; }

    /// <summary>The ocean surface height at x in the last snapshot.</summary>
    float SeaSurface(float x);

    /// <summary>The sea surface the splash layers stand on.</summary>
    float AtmosphereSurface(float x);

    bool EnqueueRuntimeTool(ToolCommand command);

    bool StageRuntimeDestroy(float x, float y, float radius);

    /// <summary>The session refused a tool command outright: it will not take the drain's pull either.</summary>
    void DrainRefused();

    /// <summary>A tool command the session took.</summary>
    void ToolAccepted(ToolId tool, ToolPhase phase, Vector2 at);

    /// <summary>Starts a camera shake at the sky's clock unless one began less than a second before.</summary>
    void StartCameraShakeUnlessRecent(double clock);

    /// <summary>The sky the objects are lit by this frame; false without the library's session.</summary>
    bool TryPresentedSky(out SkyRenderState sky);

    /// <summary>The world shaders (null before the world view made them).</summary>
    ShaderRegistry? WorldShaders { get; }

    /// <summary>The graphics tier in force is low or the battery saver.</summary>
    bool LowGraphicsTier { get; }

    float GravityShare { get; }

    ResourceStore Resources { get; }

    /// <summary>The object the splash layers hang under.</summary>
    Transform SplashParent { get; }

    /// <summary>The explosion pictures the splash layers draw with, loaded once for the world view too.</summary>
    DivuvoEffectTextureSet SplashTextures();
}
