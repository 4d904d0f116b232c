using Divuvo.Tools.WorldTool;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Features;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools;

/// <summary>
/// The world as a host-run tool reaches it: whether the world takes tools now, the sky point of a screen point, the
/// hull points of each ship this frame, where a falling thing meets a hull or the sea, destroy discs, the library's
/// tool commands with their own gesture ids, the shared blast effects, the haptic, the camera shake and the frame's
/// light. The world-tool bridge answers it; a tool gets it through its constructor and keeps nothing of it past the
/// call.
/// </summary>
internal interface IDivuvoToolWorld
{
    /// <summary>The host accepts input, runs a session, has a camera and is not suspended or in the empty world.</summary>
    bool Ready { get; }

    /// <summary>The game runs: a session, not suspended, not paused by the player (held otherwise).</summary>
    bool Running { get; }

    /// <summary>A session is running (it may still be loading its first frame).</summary>
    bool HasSession { get; }

    /// <summary>The explosives' low-tier look.</summary>
    bool LowTier { get; }

    /// <summary>The last tick the frame's snapshot completed.</summary>
    ulong CompletedTick { get; }

    /// <summary>The session runs on the owned runtime: commands go on its world queue, which paces them itself.</summary>
    bool RuntimeRoad { get; }

    /// <summary>The ticks the player sees this frame: the pair the delayed pose of the ship is drawn between and how far
    /// it has gone from the earlier to the later (0..1); the completed tick twice, at 1, when the ship is drawn
    /// undelayed.</summary>
    (ulong Previous, ulong Current, float Alpha) PresentedTicks => (CompletedTick, CompletedTick, 1f);

    /// <summary>Whether the last <see cref="ResolveTarget"/> stuck to a hull beside the tap (a look-up that is no
    /// drop puts it back).</summary>
    bool LastStuck { get; set; }

    int FrameCount { get; }

    /// <summary>Real time since start-up, s.</summary>
    double RealTime { get; }

    /// <summary>The frame's snapshot, or null before a session has one.</summary>
    IDivuvoSnapshotView? Snapshot { get; }

    /// <summary>The commands of the direct road.</summary>
    IDivuvoCommandPort Commands { get; }

    /// <summary>The player's tool input of the running session (its camera, tools, gestures and router), or null
    /// between sessions.</summary>
    DivuvoWorldToolInput? Input { get; }

    /// <summary>The world shaders the tools' layers draw with; null without a window.</summary>
    ShaderRegistry? Shaders { get; }

    /// <summary>Where the tools' picture files are read from.</summary>
    ResourceStore Resources { get; }

    /// <summary>The native id of the ship the player's tools aim at (0 for the library's choice).</summary>
    uint TargetShipId { get; }

    /// <summary>The world point under a screen point (false outside the frame or without a session).</summary>
    bool ScreenToWorld(Vector2 screen, out Vector2 world);

    /// <summary>The world rectangle the camera sees (x, y, width, height).</summary>
    Vector4 CameraViewRect();

    /// <summary>A ship's usable hull points this frame: positions and membership flags, the count long.</summary>
    int HullPoints(int ship, out Vector2[] points, out bool[] member);

    bool HullPointAlive(int ship, int vertex, out Vector2 point);

    /// <summary>The nearest usable hull point of either ship within <paramref name="reach"/> of <paramref name="at"/>.</summary>
    bool HullPointNear(Vector2 at, float reach, out int ship, out int vertex, out Vector2 point);

    /// <summary>One hull point of a ship as the last <see cref="HullPoints"/> read it.</summary>
    Vector2 HullPoint(int ship, int vertex);

    /// <summary>The hull points are read again at the next <see cref="HullPoints"/>, even within this frame.</summary>
    void ForgetHullPoints();

    /// <summary>The member point of the ship 1.3 to 3 m from <paramref name="hull"/> nearest to it, so a dent opens
    /// beside a bomb; the hull point itself when there is none.</summary>
    Vector2 DentPointBeside(int ship, Vector2 hull);

    /// <summary>Where a thing falling onto <paramref name="tap"/> meets a hull or the sea: the mark, and the hull
    /// point it anchors to (ship and vertex -1 on the sea).</summary>
    void ResolveTarget(Vector2 tap, out Vector2 mark, out int anchorShip, out int anchorVertex);

    /// <summary>Whether a native bomb already lies within 2.3 m of a point.</summary>
    bool BombLyingNear(Vector2 at);

    /// <summary>One tap of a native bomb tool at a world point.</summary>
    bool PlaceBomb(ToolId bomb, Vector2 at);

    /// <summary>The camera's width in pixels (0 without a camera).</summary>
    float CameraPixelWidth();

    /// <summary>The presented points of a ship (0 the player's, 1 the second), or null.</summary>
    ShipRenderVertex[]? HullVertices(int ship);

    /// <summary>The player's ship's points where the picture shows them this frame (the world runs ahead of the
    /// picture); empty before anything was drawn.</summary>
    ReadOnlySpan<Vector3> DrawnHull => default;

    /// <summary>The player's ship's triangles this frame (three vertex indices each); empty without a session.</summary>
    ReadOnlySpan<uint> HullTriangles => default;

    /// <summary>The sea surface height at x in the last snapshot.</summary>
    bool SeaY(float x, out float y);

    /// <summary>One destroy disc at a world point; false when refused.</summary>
    bool Dent(Vector2 at, float radius);

    /// <summary>Submits one command of a host-run tool; a refusal is logged and counted, never thrown.</summary>
    bool Submit(ToolCommand command);

    /// <summary>A fresh gesture id of the host-run tools.</summary>
    ulong NextGesture();

    /// <summary>The world haptic, at most once per short gap.</summary>
    void Haptic();

    /// <summary>One tap of the native blast at a world point (0 takes the player's blast tool's radius or strength).</summary>
    bool SeaBlast(Vector2 at, float radius, float strength);

    /// <summary>A fireball of the shared blast effects.</summary>
    bool Fireball(Vector2 at, float radius, bool accent);

    /// <summary>The thud of something heavy landing, with its sound when asked.</summary>
    bool Thud(Vector2 at, float radius, bool sound);

    /// <summary>A water column at the sea surface under a point, with its sound when asked.</summary>
    bool Fountain(Vector2 atSea, float height, bool sound);

    /// <summary>Starts a camera shake unless one began less than a second ago.</summary>
    void CameraShake();

    /// <summary>The world's gravity as a share of the sea's.</summary>
    float GravityShare { get; }

    /// <summary>The frame's light on the tools' looks.</summary>
    Vector4 Light();

    /// <summary>The frame's daylight (0 to 1) and night tint the splash layers are lit with.</summary>
    float Daylight(out Vector4 nightTint);

    /// <summary>The shared blast and splash effects made ready (a tool in hand may throw them); false when they
    /// cannot be.</summary>
    bool EnsureBlastEffects();

    /// <summary>Pixel TNT's fireball layer of the splash layers, or none where the device cannot draw one.</summary>
    DivuvoDarazodozSplash? MakeTntFireball();

    /// <summary>A splash layer of its own on the sea level, of a name and sorting order, or none where the device
    /// cannot draw one (none where the world has no splash layers).</summary>
    DivuvoDarazodozSplash? MakeSeaSplash(string name, int sortingOrder) => null;

    /// <summary>The middle of the ships' hull points in x (<paramref name="fallback"/> when there are none).</summary>
    float ShipMiddleX(float fallback)
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        for (int ship = 0; ship < 2; ship++)
        {
            int count = HullPoints(ship, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                if (member[i])
                {
                    min = MathF.Min(min, points[i].X);
                    max = MathF.Max(max, points[i].X);
                }
            }
        }

        return min <= max ? 0.5f * (min + max) : fallback;
    }
}
