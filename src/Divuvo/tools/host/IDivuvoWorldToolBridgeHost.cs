using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Presentation.Effects;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.Host;

/// <summary>What the world-tool bridge reads of the host itself: the tool input with its camera, the sea, the owned
/// runtime's road and the looks of the frame (the game's state and the session come from the host's status, the
/// snapshot, the world's gravity and shaders from the world port, the drawn hull from the world's picture and a
/// destroy's staging from the runtime stager). The host answers it, each member one line.</summary>
internal interface IDivuvoWorldToolBridgeHost
{
    /// <summary>The player's tool input: the camera, the screen-to-world mapping, the player's tools and aim.</summary>
    DivuvoWorldToolInput? Input { get; }

    /// <summary>The commands of the direct road.</summary>
    IDivuvoCommandPort Commands { get; }

    /// <summary>The owned runtime carries the world's commands.</summary>
    bool RuntimeRoad { get; }

    /// <summary>The ocean surface height at x in the last snapshot.</summary>
    float SeaSurface(float x);

    /// <summary>The sea surface the splash layers stand on.</summary>
    float AtmosphereSurface(float x);

    bool EnqueueRuntimeTool(ToolCommand command);

    /// <summary>A tool command the session took.</summary>
    void ToolAccepted(ToolId tool, ToolPhase phase, Vector2 at);

    /// <summary>The sky the objects are lit by this frame; false without the library's session.</summary>
    bool TryPresentedSky(out SkyRenderState sky);

    /// <summary>The graphics tier in force is low or the battery saver.</summary>
    bool LowGraphicsTier { get; }

    /// <summary>The object the splash layers hang under.</summary>
    Transform SplashParent { get; }

    /// <summary>The explosion pictures the splash layers draw with, loaded once for the world view too.</summary>
    DivuvoEffectTextureSet SplashTextures();
}
