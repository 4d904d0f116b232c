using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Hud.Panels;
using Divuvo.Plane;
using Divuvo.Tools;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What the plane's looks and its weather pad ask of the host, answered here: where their layers live, the world's
// remote bombs and the storm key's ask; the rest they read from the plane's neighbours.
public sealed partial class DivuvoHost : IDivuvoPlaneLooksHost, IDivuvoPlanePadHost
{
    internal DivuvoPlaneLooks PlaneLooks => _features.PlaneLooks;

    internal DivuvoPlaneSound PlaneSound => _features.PlaneSound;

    internal DivuvoPlanePad PlanePad => _features.PlanePad;

    internal DivuvoPlaneContrails PlaneContrails => _features.PlaneContrails;

    void IDivuvoPlanePadHost.AskStorm() => DeferReferenceWorldEvent(DivuvoHudEnvironmentEvent.Storm);

    ShaderRegistry? IDivuvoPlaneLooksHost.LooksShaders => App is { IsHeadless: false } app ? HostShaders(app) : null;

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
}
