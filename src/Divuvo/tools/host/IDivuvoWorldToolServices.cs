using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.World.Beasts;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.Host;

/// <summary>
/// What the host-run tools share to reach the world: the world point under a screen point, the hull points of each
/// ship this frame, where a falling thing meets a hull or the sea, one-shot native taps and destroy discs, the shared
/// blast effects, the haptic, the camera shake and the frame's light. A tool gets it through its constructor.
/// </summary>
internal interface IDivuvoWorldToolServices
{
    /// <summary>The host accepts input, runs a session, has a camera and is not suspended or in the empty world.</summary>
    bool ToolWorldReady { get; }

    /// <summary>A session is running (it may still be loading its first frame).</summary>
    bool HasSession { get; }

    /// <summary>The game is held this frame: no running session, suspended or paused by the player.</summary>
    bool ToolsHeld { get; }

    /// <summary>The explosives' low-tier look.</summary>
    bool SkyLowTier { get; }

    /// <summary>The shader registry the tools' layers draw with; none without a window (they build on the CPU only).</summary>
    ShaderRegistry? ToolShaders { get; }

    /// <summary>The last tick the frame's snapshot completed.</summary>
    ulong ToolCompletedTick { get; }

    /// <summary>Whether the last <see cref="ResolveSkyTarget"/> stuck to a hull beside the tap (a look-up that is no
    /// drop puts it back).</summary>
    bool SkyLastStuck { get; set; }

    bool ToolScreenToWorld(Vector2 screen, out Vector2 world);

    /// <summary>Ship's usable hull points this frame: its positions and membership flags, the result long.</summary>
    int ToolHullPoints(int ship, out Vector2[] points, out bool[] member);

    bool ToolHullPointAlive(int ship, int vertex, out Vector2 point);

    bool ToolHullPointNear(Vector2 at, float reach, out int ship, out int vertex, out Vector2 point);

    /// <summary>The member point of the ship 1.3 to 3 m from <paramref name="hull"/> nearest to it, so a dent opens
    /// beside a bomb; the hull point itself when there is none.</summary>
    Vector2 ToolDentPointBeside(int ship, Vector2 hull);

    bool TryGetToolSeaY(float x, out float y);

    void ResolveSkyTarget(Vector2 tap, out Vector2 mark, out int anchorShip, out int anchorVertex);

    bool SkyBombLyingNear(Vector2 at);

    bool ToolPlaceBomb(ToolId bomb, Vector2 at);

    ulong NextSkyGesture();

    bool ToolSeaBlast(Vector2 at, float radius, float strength);

    bool ToolDent(Vector2 at, float radius);

    /// <summary>The shared blast effects (the sky bombs' layers) made ready; false when they cannot be.</summary>
    bool EnsureBlastEffects();

    bool ToolFireball(Vector2 at, float radius, bool accent);

    bool ToolFountain(Vector2 atSea, float height, bool sound);

    void SkyHaptic();

    void ToolCameraShake();

    Vector4 ToolLight();

    /// <summary>The host's frame number.</summary>
    int FrameCount { get; }

    /// <summary>The world rectangle the camera sees (x, y, width, height).</summary>
    Vector4 SkyView();

    /// <summary>The camera's width in pixels (0 without a camera).</summary>
    float ToolCameraPixelWidth();

    /// <summary>One hull point of a ship as the last <see cref="ToolHullPoints"/> read it.</summary>
    Vector2 ToolHullPoint(int ship, int vertex);

    /// <summary>The hull points are read again at the next <see cref="ToolHullPoints"/>, even within this frame.</summary>
    void ForgetHullPoints();

    /// <summary>The frame's daylight (0 to 1) and night tint the splash layers are lit with.</summary>
    float ToolDaylight(out Vector4 nightTint);

    /// <summary>Pixel TNT's fireball layer of the splash layers, or none where the device cannot draw one.</summary>
    DivuvoDarazodozSplash? MakeTntFireball();
}
