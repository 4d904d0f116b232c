using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tools.WorldTool;

/// <summary>The host services the input pipeline calls back into. Features that are not built yet answer with the
/// defaults, which refuse nothing and start nothing.</summary>
public interface IDivuvoInputHost
{
    /// <summary>Input is accepted, the host runs and is not suspended.</summary>
    bool AcceptsWorldInput { get; }

    /// <summary>A HUD panel or card holds the world's input (precision aim cannot be used behind it).</summary>
    bool HudBlocksWorldInput => false;

    /// <summary>The world is the managed empty world (no ship to act on).</summary>
    bool IsEmptyManagedWorld => false;

    bool RestartRequested => false;

    /// <summary>The first-run lesson's say as a single-finger world-tool touch begins: false swallows it; it may move
    /// the touch onto its lane.</summary>
    bool TutorialAcceptPointerBegin(ulong gestureId, ref System.Numerics.Vector2 position) => true;

    /// <summary>Each move of a touch the lesson accepted: the tool works along the lane, not under the finger.</summary>
    void TutorialSnapPointer(ulong gestureId, ref System.Numerics.Vector2 position)
    {
    }

    /// <summary>The end (or cancel) of a touch the lesson accepted.</summary>
    void TutorialFinishPointer(ulong gestureId, ref System.Numerics.Vector2 position, bool cancelled)
    {
    }

    /// <summary>Plane mode is on: a world gesture begins only with a tool the plane's tool order shows.</summary>
    bool PlaneModeOn => false;

    /// <summary>A world gesture of <paramref name="tool"/> may act in plane mode: plane mode is on and the tool is on the
    /// plane's tool order (one picked at sea stays idle).</summary>
    bool PlaneWorldToolAllowed(DivuvoToolSelection tool) => PlaneModeOn && DivuvoToolCatalog.IsPlayerCatalogVisible(tool);

    /// <summary>A press on the flying plane that its own tools take before the world tool (the thunderbolt's
    /// lightning onto the plane); true swallows the press.</summary>
    bool PlaneTakesPress(ulong gesture, System.Numerics.Vector2 screen) => false;

    /// <summary>Before a world-tool gesture starts: true refuses the press (a sea beast holds the ship against the
    /// player's drag tools).</summary>
    bool WorldToolGestureBeginning(Divuvo.Native.NativeApi.ToolId tool) => false;

    /// <summary>Puts the host into its error state with the exception's message.</summary>
    void EnterError(Exception error);

    /// <summary>One line of the host's runtime event log (event type, then its key=value detail).</summary>
    void RuntimeEvent(string eventType, string detail) { }

    void RequestRestart(string reason) { }

    void StartStorm() { }

    /// <summary>Every gesture in flight has just been let go: the gestures the game opened on its own let go too.</summary>
    void AllGesturesCancelled() { }

    void FitCamera() { }

    /// <summary>A helm order reached the ship's telegraph (a key, the wheel or the speed lever).</summary>
    void HelmCommand() { }

    /// <summary>Device selection is on: a press on the main view picks a device stuck on the ship instead of using the tool.</summary>
    bool AttachmentSelectionOn => false;

    /// <summary>Picks the device nearest the screen point (the camera's pixels); false when none is within reach.</summary>
    bool SelectAttachmentAtScreen(System.Numerics.Vector2 screen) => false;

    /// <summary>Turns device selection off (every gesture is being cancelled).</summary>
    void CancelAttachmentSelection() { }

    /// <summary>Tells the host a different tool is selected (controls refresh, analytics).</summary>
    void ToolSelected(DivuvoToolSelection selection) { }

    /// <summary>The four pointer events of a world gesture with a tool the host runs itself (screen points are the
    /// camera's pixels).</summary>
    void NewToolPointerDown(in DivuvoToolDefinition definition, ulong gesture, System.Numerics.Vector2 screen) { }

    void NewToolPointerMove(in DivuvoToolDefinition definition, System.Numerics.Vector2 screen) { }

    void NewToolPointerUp(in DivuvoToolDefinition definition, System.Numerics.Vector2 startScreen, System.Numerics.Vector2 endScreen) { }

    void NewToolPointerCancel(in DivuvoToolDefinition definition) { }

    /// <summary>A wave-driver gesture let its wave go (the wave-release sound).</summary>
    void WaveReleased() { }

    /// <summary>When the helicopter's claw owns the drag-held grip, the claw lets go of it and the answer is true;
    /// the input then leaves its own drag-held state to the claw.</summary>
    bool ReleaseClawGrip() => false;

    /// <summary>Under the owned runtime, takes over letting go of a drag-held grip (the Cancel of
    /// <paramref name="gesture"/>); false on the direct road, where the input sends that Cancel itself.</summary>
    bool LetGoOfRuntimeGrip(ulong gesture, Divuvo.Native.NativeApi.ToolModifiers modifiers) => false;

    /// <summary>Before a sample of <paramref name="tool"/> goes to the library: a tool that maps the gesture through the
    /// logical-screen affine needs the running batch finished and the exact view on screen sent first.</summary>
    void PrepareVisibleWorldForAffineTool(Divuvo.Native.NativeApi.ToolId tool) { }

    /// <summary>Whether a one-shot tap of this tool may be taken by the annihilation field.</summary>
    bool AnnihilationTakes(in DivuvoToolDefinition definition) => false;

    /// <summary>The annihilation field's tap at a screen point; true when it took the tap.</summary>
    bool AnnihilationTap(System.Numerics.Vector2 screen) => false;

    /// <summary>A tool sample the library accepted, seen by the lesson first (it credits strokes where they land).</summary>
    void TutorialObserveToolSample(Divuvo.Native.NativeApi.ToolId tool, Divuvo.Native.NativeApi.ToolPhase phase, ulong gestureId,
        System.Numerics.Vector2 world)
    {
    }

    /// <summary>A tool sample the library accepted, with the world point and radius it was sent with; the world's
    /// creatures react to it.</summary>
    void ObserveAcceptedToolSample(
        Divuvo.Native.NativeApi.ToolId tool, Divuvo.Native.NativeApi.ToolPhase phase, Divuvo.Native.NativeApi.ToolModifiers modifiers,
        System.Numerics.Vector2 world, float radius) { }

    /// <summary>The same accepted sample as the gesture of a tool: its definition, the radius and strength it was sent
    /// with, and whether precision aim was dispatching it (the play analytics count the tool's episode from it).</summary>
    void ObserveAcceptedToolGesture(
        in DivuvoToolDefinition definition, Divuvo.Native.NativeApi.ToolPhase phase, Divuvo.Native.NativeApi.ToolModifiers modifiers,
        float radius, float strength, bool aim) { }
}
