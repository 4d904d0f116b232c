/*
 * Answers the tools' questions and passes on their commands by forwarding each to the host's own
 * state or helpers, and adds no fields for it. The interface is implemented explicitly, so tools
 * go through IDivuvoToolWorld, while the UFO code calls the same helpers, such as SkyView and
 * ToolLight, directly. ShipMiddleX goes the other way: it casts the host to the interface to reach
 * a member offered there.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The world as the host-run tools reach it: each member a one-line answer from the host's shared tool services.
public sealed partial class DivuvoHost : IDivuvoToolWorld
{
    bool IDivuvoToolWorld.Ready => ToolWorldReady;

    /// <summary>
    /// A session alone is not enough: a suspended or user-paused host reports false. StepUfo
    /// repeats this test to pause its hum, so change both together.
    /// </summary>
    bool IDivuvoToolWorld.Running => _state == AppState.Running && _session is not null && !_suspended && !_userPaused;

    int IDivuvoToolWorld.FrameCount => FrameCount;

    double IDivuvoToolWorld.RealTime => RealTime;

    IDivuvoSnapshotView? IDivuvoToolWorld.Snapshot => _ports.Library;

    ShaderRegistry? IDivuvoToolWorld.Shaders => ToolShaders();

    ResourceStore IDivuvoToolWorld.Resources => App.Resources;

    /// <summary>
    /// Reads 0 while there is no world tool input, the same fallback UfoCommand uses.
    /// </summary>
    uint IDivuvoToolWorld.TargetShipId => _worldToolInput?.SelectedNativeShipId ?? 0;

    bool IDivuvoToolWorld.ScreenToWorld(Vector2 screen, out Vector2 world) => ToolScreenToWorld(screen, out world);

    Vector4 IDivuvoToolWorld.View() => SkyView();

    int IDivuvoToolWorld.HullPoints(int ship, out Vector2[] points, out bool[] member) => ToolHullPoints(ship, out points, out member);

    bool IDivuvoToolWorld.HullPointAlive(int ship, int vertex, out Vector2 point) => ToolHullPointAlive(ship, vertex, out point);

    bool IDivuvoToolWorld.HullPointNear(Vector2 at, float reach, out int ship, out int vertex, out Vector2 point) =>
        ToolHullPointNear(at, reach, out ship, out vertex, out point);

    /// <summary>
    /// Ship 0 reads the session's vertices, and any other number reads the secondary ship's. The
    /// result is null without a session or library respectively.
    /// </summary>
    ShipRenderVertex[]? IDivuvoToolWorld.HullVertices(int ship) => ship == 0 ? _session?.RenderVertices : _ports.Library?.SecondaryShipRenderVertices;

    bool IDivuvoToolWorld.SeaY(float x, out float y) => TryGetToolSeaY(x, out y);

    bool IDivuvoToolWorld.Dent(Vector2 at, float radius) => ToolDent(at, radius);

    bool IDivuvoToolWorld.Submit(ToolCommand command) => TrySubmitWorldTool(command);

    ulong IDivuvoToolWorld.NextGesture() => NextSkyGesture();

    void IDivuvoToolWorld.Haptic() => SkyHaptic();

    Vector4 IDivuvoToolWorld.Light() => ToolLight();

    void IDivuvoToolWorld.EnsureSplashes() => EnsureSkyBombVfx();

    /// <summary>The middle of the ships' hull points in x (the fallback when there are none).</summary>
    internal float ShipMiddleX(float fallback) => ((IDivuvoToolWorld)this).ShipMiddleX(fallback);
}
