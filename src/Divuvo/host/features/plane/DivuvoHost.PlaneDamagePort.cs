using System.Numerics;
using Divuvo.Audio;
using Divuvo.Plane;
using Divuvo.Presentation;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What the plane's damage asks of the host, answered here.
public sealed partial class DivuvoHost : IDivuvoPlaneDamageHost
{
    internal DivuvoPlanePilot PlanePilot => _features.PlanePilot;

    /// <summary>A press on the plane: the thunderbolt calls lightning onto it; false leaves the press to the tool.</summary>
    internal bool PlaneTakesPress(Vector2 screen) => _features.PlaneDamage.TakesBolt(screen);

    bool IDivuvoPlaneDamageHost.DamageAcceptsInput => _acceptInput && _state == AppState.Running && !_suspended && _session is not null;

    DivuvoToolSelection IDivuvoPlaneDamageHost.DamageSelectedTool => _worldToolInput?.SelectedTool ?? DivuvoToolSelection.Camera;

    bool IDivuvoPlaneDamageHost.TryDamageScreenToWorld(Vector2 screen, out Vector2 world)
    {
        world = default;
        return _worldToolInput is { } input && input.TryScreenToWorld(screen, out world);
    }

    IDivuvoSnapshotView? IDivuvoPlaneDamageHost.DamageSnapshot => FrameSnapshot;

    ReadOnlySpan<Vector3> IDivuvoPlaneDamageHost.DrawnPlanePoints => _worldPresentation is { } world ? world.Ship.ShipVertices : default;

    bool IDivuvoPlaneDamageHost.TryGetSeaSurfaceY(float x, out float y) => TryGetOceanSurfaceY(x, out y);

    bool IDivuvoPlaneDamageHost.RuntimeTransport => _session is { RuntimeTransportEnabled: true };

    bool IDivuvoPlaneDamageHost.QueueDestroyAt(float x, float y, float radius) => ((IDivuvoPlaneLooksHost)this).QueueDestroyAt(x, y, radius);

    uint IDivuvoPlaneDamageHost.SelectedShipId => SelectedNativeShipId;

    ulong IDivuvoPlaneDamageHost.AllocateGestureId() => ((IDivuvoPlaneLooksHost)this).AllocateGestureId();

    bool IDivuvoPlaneDamageHost.SubmitTool(ToolCommand command) => ((IDivuvoPlaneLooksHost)this).SubmitTool(command);

    void IDivuvoPlaneDamageHost.PaintPlaneWounds(ShipAttributePainter? painter)
    {
        if (_worldPresentation is { } world)
        {
            world.Ship.AttributePainter = painter;
        }
    }

    void IDivuvoPlaneDamageHost.CueUnavailable() => DivuvoUiFeedbackOutput.EmitUnavailable();

    void IDivuvoPlaneDamageHost.DamageSparks(Vector2 at, Vector2 carrier, int count) => _worldPresentation?.Outcome?.EmitBlastSparks(at, carrier, count);

    void IDivuvoPlaneDamageHost.DamageShake() => ToolWorld.CameraShake();
}
