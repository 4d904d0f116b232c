using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Localisation;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The ship control panel's host side: the state record built from the session's telemetry and electrical tables,
// the telegraph order, and the lights mode. A lights command the library refuses is logged and dropped: a press on
// the panel never puts the game into its error state.
public sealed partial class DivuvoHost
{
    private DivuvoHudShipLightsMode _hudShipLightsMode = DivuvoHudShipLightsMode.Automatic;
    private ulong _hudShipLightsSession;
    private ulong _hudShipControlSignature;
    private ulong _hudShipControlRevision;

    private DivuvoHudShipControlActions BuildShipControlActions(DivuvoHudView hud) => new(
        Close: () => CloseHudTopmost(hud),
        SetTelegraphStep: step => _worldToolInput?.SetTelegraph(step),
        FrameShip: HudFocusShipAction,
        SetLightsMode: SetTemplateShipLightsMode);

    private void RefreshHudShipControl(DivuvoHudView hud)
    {
        if (hud.ContextPanel == DivuvoHudContextPanel.ShipControl)
        {
            hud.ShipControlView!.Refresh(BuildTemplateShipControlState());
        }
    }

    /// <summary>The helm as the player sees it now; its revision moves only when a shown value changed.</summary>
    internal DivuvoHudShipControlState BuildTemplateShipControlState()
    {
        bool controls = _acceptInput && _state == AppState.Running && _session is DivuvoPelwickHostSession && !_suspended && !_managedEmptyWorld;
        string vessel = SelectedShipEntryOrNull?.DisplayName ?? string.Empty;
        float knots = 0f;
        bool speedUnavailable = true;
        bool telegraph = false;
        int step = 0;
        bool lights = false;
        if (controls && _session is DivuvoPelwickHostSession live && _worldToolInput is { } input)
        {
            Telemetry t = live.Native.Telemetry;
            ResolveHelmMotion(t, running: true, live.SessionId, input.SelectedNativeShipId, submerged: false, (float)RealTime,
                out float speed, out int direction, out bool way);
            speedUnavailable = !way;
            knots = direction < 0 ? -speed : speed;
            if (input.TryGetUsableTelegraph(out int index))
            {
                telegraph = true;
                ReadOnlySpan<ElectricalControlState> states = live.Native.ElectricalControlStates;
                float value = index < states.Length ? states[index].RequestedValue : 0f;
                step = Math.Clamp((int)MathF.Round(value * 5f), -5, 5);
            }

            lights = HasShipLamps(live.Native, input.SelectedNativeShipId);
        }

        string reason = telegraph ? string.Empty : ReferenceControlText.T("Ход недоступен");
        ulong signature = Signature(controls, telegraph, vessel, knots, speedUnavailable, reason, step, lights, _hudShipLightsMode);
        if (signature != _hudShipControlSignature)
        {
            _hudShipControlSignature = signature;
            _hudShipControlRevision++;
        }

        return new DivuvoHudShipControlState(_hudShipControlRevision, controls, telegraph, vessel, knots, speedUnavailable, reason, step, lights,
            _hudShipLightsMode);
    }

    /// <summary>The lights key: On and Off switch every lamp switch of the ship; Automatic follows the time of day
    /// (lamps on between dusk and dawn).</summary>
    internal void SetTemplateShipLightsMode(DivuvoHudShipLightsMode mode)
    {
        if (!_acceptInput || _state != AppState.Running || _suspended || _managedEmptyWorld
            || _session is not DivuvoPelwickHostSession live || _worldToolInput is not { } input)
        {
            return;
        }

        uint ship = input.SelectedNativeShipId;
        if (!HasShipLamps(live.Native, ship))
        {
            return;
        }

        _hudShipLightsMode = mode;
        _hudShipLightsSession = live.SessionId;
        float time = live.EnvironmentState.TimeOfDay;
        bool on = mode switch
        {
            DivuvoHudShipLightsMode.On => true,
            DivuvoHudShipLightsMode.Off => false,
            _ => time < 0.27f || time > 0.77f,
        };
        int switched = 0;
        try
        {
            ReadOnlySpan<ShipLightControlDescriptor> lamps = live.Native.ShipLightControlDescriptors;
            ReadOnlySpan<ElectricalControlDescriptor> controls = live.Native.ElectricalControlDescriptors;
            foreach (ShipLightControlDescriptor lamp in lamps)
            {
                if (lamp.ShipId != ship)
                {
                    continue;
                }

                int index = Presentation.DivuvoShipLightsController.FindElectricalDescriptor(controls, lamp.ShipId, lamp.ControlId);
                if (index >= 0)
                {
                    input.SetElectricalControl(index, on ? 1f : 0f);
                    switched++;
                }
            }
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_HUD_LIGHTS_REFUSED ship=" + ship.ToString(CultureInfo.InvariantCulture) + " mode=" + mode + " error=" + exception.GetType().Name);
            return;
        }

        LogAndroidRuntimeEvent("LIGHT_TOGGLE", "ship_id=" + ship.ToString(CultureInfo.InvariantCulture) + ",mode=" + mode + ",switches=" + switched.ToString(CultureInfo.InvariantCulture));
    }

    private bool HasShipLamps(NativeSession native, uint ship)
    {
        if (_hudShipLightsSession != native.SessionId)
        {
            _hudShipLightsSession = native.SessionId;
            _hudShipLightsMode = DivuvoHudShipLightsMode.Automatic;
        }

        foreach (ShipLightControlDescriptor lamp in native.ShipLightControlDescriptors)
        {
            if (lamp.ShipId == ship && lamp.AffectedLampCount > 0)
            {
                return true;
            }
        }

        return false;
    }

    private static ulong Signature(bool controls, bool telegraph, string vessel, float knots, bool speedUnavailable, string reason, int step,
        bool lights, DivuvoHudShipLightsMode mode)
    {
        ulong hash = 0x14650FB0739D0383UL;
        Mix(ref hash, controls ? 1UL : 0UL);
        Mix(ref hash, telegraph ? 1UL : 0UL);
        Mix(ref hash, (ulong)StringComparer.Ordinal.GetHashCode(vessel));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(MathF.Round(knots, 1)));
        Mix(ref hash, speedUnavailable ? 1UL : 0UL);
        Mix(ref hash, (ulong)StringComparer.Ordinal.GetHashCode(reason));
        Mix(ref hash, (ulong)(long)step);
        Mix(ref hash, lights ? 1UL : 0UL);
        Mix(ref hash, (ulong)mode);
        return hash;
    }

    private static void Mix(ref ulong hash, ulong value) => hash = (hash ^ value) * 0x100000001B3UL;
}
