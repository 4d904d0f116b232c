using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.Hud.Panels;
using Divuvo.Plane;
using Divuvo.Tools;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What the plane's looks and its weather pad ask of the host, answered here.
public sealed partial class DivuvoHost : IDivuvoPlaneLooksHost, IDivuvoPlanePadHost
{
    internal DivuvoPlaneLooks PlaneLooks => _features.PlaneLooks;

    internal DivuvoPlaneSound PlaneSound => _features.PlaneSound;

    internal DivuvoPlanePad PlanePad => _features.PlanePad;

    internal DivuvoPlaneContrails PlaneContrails => _features.PlaneContrails;

    bool IDivuvoPlanePadHost.PadHeld => _suspended || _userPaused;

    void IDivuvoPlanePadHost.AskStorm() => DeferReferenceWorldEvent(DivuvoHudEnvironmentEvent.Storm);

    bool IDivuvoPlanePadHost.StormActive => _session is { } session && (session.EnvironmentState.StormActive != 0 || session.SnapshotInfo.StormActive != 0);

    Transform? IDivuvoPlaneLooksHost.LooksParent => App is { IsHeadless: false } && !IsDestroyed ? Transform : null;

    ShaderRegistry? IDivuvoPlaneLooksHost.LooksShaders => App is { IsHeadless: false } app ? HostShaders(app) : null;

    ResourceStore? IDivuvoPlaneLooksHost.LooksResources => App?.Resources;

    Material? IDivuvoPlaneLooksHost.ShipMaterial => _worldPresentation?.ShipMaterial;

    bool IDivuvoPlaneLooksHost.TryGetSeaSurfaceY(float x, out float y) => TryGetOceanSurfaceY(x, out y);

    bool IDivuvoPlaneLooksHost.SkyDrawsClouds => _features.PlaneCloudDecks.DrawsClouds;

    bool IDivuvoPlaneLooksHost.RuntimeTransport => _session is { RuntimeTransportEnabled: true };

    bool IDivuvoPlaneLooksHost.QueueDestroyAt(float x, float y, float radius) => _session is { RuntimeTransportEnabled: true }
        ? StageRuntimeDestroy(x, y, radius)
        : _ports.Commands is { } commands && commands.TryQueueDestroyAt(x, y, radius);

    uint IDivuvoPlaneLooksHost.SelectedShipId => SelectedNativeShipId;

    ulong IDivuvoPlaneLooksHost.AllocateGestureId() => _worldToolInput?.Router.AllocateExternalGestureId() ?? 0;

    bool IDivuvoPlaneLooksHost.SubmitTool(ToolCommand command)
    {
        command.StructSize = 96;
        return TrySubmitWorldTool(command);
    }

    bool IDivuvoPlaneLooksHost.TriggerBombDefaults(out float radius, out float strength)
    {
        radius = strength = 0f;
        foreach (DivuvoToolDefinition tool in _playerTools)
        {
            if (tool.Selection == DivuvoToolSelection.TriggerBomb && tool.HasCapability)
            {
                radius = (tool.ParameterFlags & ToolParameterFlags.Radius) != 0 ? tool.RadiusDefault : 0f;
                strength = (tool.ParameterFlags & ToolParameterFlags.Strength) != 0 ? tool.StrengthDefault : 0f;
                return true;
            }
        }

        return false;
    }

    uint IDivuvoPlaneLooksHost.TriggerBombCount => _outcomePresentation.ActiveTriggerBombCount;

    void IDivuvoPlaneLooksHost.DetonateRemoteBombs() => DetonateRemoteFromAttachmentContext();

    Divuvo.Hud.DivuvoHudView? IDivuvoPlaneLooksHost.TemplateHud => TemplateHud;

    void IDivuvoPlaneLooksHost.CueUnavailable() => DivuvoUiFeedbackOutput.EmitUnavailable();

    void IDivuvoPlaneLooksHost.CueConfirm() => DivuvoUiFeedbackOutput.EmitConfirm();
}
