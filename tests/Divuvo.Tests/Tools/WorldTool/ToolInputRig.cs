using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>A recording session port and host around one input pipeline, with the library's own tool catalogue
/// and a 200 × 100 pixel camera showing 40 × 20 m centred on the origin (0.2 m per pixel).</summary>
internal sealed class ToolInputRig : IDivuvoToolCommandPort, IDivuvoInputHost
{
    private static readonly Lazy<ToolCapability[]> s_capabilities = new(LoadCapabilities);

    public readonly List<ToolCommand> Commands = new();
    public readonly List<Exception> Errors = new();
    public readonly Queue<Result> Answers = new();
    public int BoundaryRequests;
    public int Completions;
    public bool AsyncWork;

    public ToolInputRig(DivuvoToolSelection selection = DivuvoToolSelection.Smash)
    {
        Router = new DivuvoInputRouter();
        Input = new DivuvoWorldToolInput(this, this, Router);
        Input.SetPlayerTools(DivuvoToolCatalog.CreateAvailablePlayerTools(Capabilities));
        Input.SelectTool(selection);
        Input.SetCamera(Camera(Vector2.Zero));
    }

    public static ToolCapability[] Capabilities => s_capabilities.Value;

    public DivuvoInputRouter Router { get; }

    public DivuvoWorldToolInput Input { get; }

    public ulong SessionId { get; set; } = 77;

    public bool HasAsyncWork => AsyncWork;

    public Vector2 WorldSpan { get; set; } = new(20000f, 4000f);

    public bool AcceptsWorldInput { get; set; } = true;

    public Result SubmitToolCommand(ref ToolCommand command)
    {
        command.StructSize = 96;
        Commands.Add(command);
        return Answers.Count > 0 ? Answers.Dequeue() : Result.Ok;
    }

    /// <summary>The pointer of each sample, as the owned runtime's capture would get it (kept on both roads).</summary>
    public readonly List<DivuvoRuntimePointerSample> Pointers = new();

    /// <summary>Plays the owned runtime's road: samples are staged, and precision aim's held target is checked.</summary>
    public bool RuntimeTransportEnabled { get; set; }

    public bool AttachmentSelectionOn { get; set; }

    public bool PlaneModeOn { get; set; }

    public bool HudBlocksWorldInput { get; set; }

    /// <summary>Helm commands the play analytics were told of.</summary>
    public int HelmCommands { get; private set; }

    public void HelmCommand() => HelmCommands++;

    /// <summary>Whether the runtime still holds the hull precision aim's target names.</summary>
    public bool HoldsPrecisionTarget { get; set; } = true;

    public bool CanHoldPrecisionTarget(uint ship, in DivuvoDisplayedTriangleTarget.Anchor anchor) => HoldsPrecisionTarget;

    /// <summary>The frame the runtime's capture places precision aim's target in: this hull, seen through the rig's
    /// camera. Null: no frame was drawn, and the capture refuses.</summary>
    public IDivuvoDisplayedShipSource? RuntimeFrame { get; set; }

    /// <summary>Precision aim's captures the runtime was asked for.</summary>
    public int PrecisionCaptures { get; private set; }

    public bool TryCapturePrecisionTarget(uint ship, Vector2 screen, out DivuvoDisplayedTriangleTarget.Anchor anchor, out bool onHull, out Vector2 world)
    {
        PrecisionCaptures++;
        anchor = default;
        onHull = false;
        world = default;
        if (RuntimeFrame is not { } frame || !frame.TryGetDisplayedHull(ship, out DivuvoDisplayedTriangleTarget.Generation shown, out Vector3[] vertices,
                out int[] triangles, out int count))
        {
            return false;
        }

        world = ToolInputProjection.FromCamera(Camera(Vector2.Zero), screen, screen, captureSegment: false).ScreenToWorldPos(screen);
        onHull = DivuvoDisplayedTriangleTarget.TryCaptureDepthNearest(shown, world, vertices, triangles, count, out anchor);
        return true;
    }

    public Result SubmitToolCommand(ref ToolCommand command, in DivuvoRuntimePointerSample pointer)
    {
        Pointers.Add(pointer);
        return SubmitToolCommand(ref command);
    }

    public void RequestAsyncTickBoundary() => BoundaryRequests++;

    public void CompleteAsyncWork()
    {
        Completions++;
        AsyncWork = false;
    }

    public void EnterError(Exception error) => Errors.Add(error);

    public readonly List<string> RuntimeEvents = new();

    public void RuntimeEvent(string eventType, string detail) => RuntimeEvents.Add(eventType + " " + detail);

    /// <summary>Wave-driver gestures that let their wave go.</summary>
    public int WaveReleases { get; private set; }

    public void WaveReleased() => WaveReleases++;

    /// <summary>An orthographic camera at z −10 centred on a world point.</summary>
    public static CameraView Camera(Vector2 centre, int width = 200, int height = 100, float size = 10f) =>
        new(Matrix4x4.CreateTranslation(centre.X, centre.Y, -10f), size, width / (float)height, 0.3f, 1000f, 0, 0, width, height);

    public static DivuvoToolDefinition Tool(DivuvoToolSelection selection) =>
        DivuvoToolCatalog.Get(DivuvoToolCatalog.CreateAvailablePlayerTools(Capabilities), selection);

    public static WorldToolMouseInputFrame Press(float x, float y) => new(new Vector2(x, y), true, true, false, false, false);

    public static WorldToolMouseInputFrame Hold(float x, float y) => new(new Vector2(x, y), false, true, false, false, false);

    public static WorldToolMouseInputFrame Release(float x, float y) => new(new Vector2(x, y), false, false, true, false, false);

    private static ToolCapability[] LoadCapabilities()
    {
        var session = new NativeSession(0xC0FFEE);
        session.AdoptBuildInfo(NativeSession.LoadBuildInfo());
        session.LoadToolCapabilities();
        var all = new ToolCapability[NativeSession.ToolCapabilityCount];
        for (uint i = 0; i < all.Length; i++)
        {
            session.TryGetToolCapability(i, out all[i]);
        }

        return all;
    }
}
