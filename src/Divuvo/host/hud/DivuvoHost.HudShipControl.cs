using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Localisation;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The ship control panel's host side: the state record built from the session's telemetry and electrical tables,
// the telegraph order, and the lights mode, which belongs to the ship's lights controller. A lights command the
// library refuses is logged and dropped: a press on the panel never puts the game into its error state.
public sealed partial class DivuvoHost
{
    private ulong _hudShipControlSignature;
    private ulong _hudShipControlRevision;

    internal DivuvoHudShipControlActions BuildShipControlActions(DivuvoHudView hud) => new(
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
        bool controls = _acceptInput && _state == AppState.Running && _ports.Library is not null && !_suspended && !_managedEmptyWorld;
        string vessel = SelectedShipEntryOrNull?.DisplayName ?? string.Empty;
        float knots = 0f;
        bool speedUnavailable = true;
        bool telegraph = false;
        int step = 0;
        bool lights = false;
        DivuvoHudShipLightsMode mode = DivuvoHudShipLightsMode.Automatic;
        if (controls && _ports.Library is { } native && _worldToolInput is { } input)
        {
            Telemetry t = native.Telemetry;
            ResolveHelmMotion(t, running: true, native.SessionId, input.SelectedNativeShipId, submerged: false, (float)RealTime,
                out float speed, out int direction, out bool way);
            speedUnavailable = !way;
            knots = direction < 0 ? -speed : speed;
            if (input.TryGetUsableTelegraph(out int index))
            {
                telegraph = true;
                ReadOnlySpan<ElectricalControlState> states = native.ElectricalControlStates;
                float value = index < states.Length ? states[index].RequestedValue : 0f;
                step = Math.Clamp((int)MathF.Round(value * 5f), -5, 5);
            }

            lights = _shipLights.IsAvailable(input.SelectedNativeShipId);
            mode = lights ? HudShipLightsMode(input.SelectedNativeShipId) : DivuvoHudShipLightsMode.Automatic;
        }

        string reason = telegraph ? string.Empty : ReferenceControlText.T("Ход недоступен");
        ulong signature = Signature(controls, telegraph, vessel, knots, speedUnavailable, reason, step, lights, mode);
        if (signature != _hudShipControlSignature)
        {
            _hudShipControlSignature = signature;
            _hudShipControlRevision++;
        }

        return new DivuvoHudShipControlState(_hudShipControlRevision, controls, telegraph, vessel, knots, speedUnavailable, reason, step, lights,
            mode);
    }

    /// <summary>The lights key goes to the lights controller, the one owner of the lamp switches: On and Off hold
    /// every lamp of the ship, Automatic gives them back to the daylight. The controller's commands go out at once;
    /// a ship the controller has no lamps for, or a command the library refuses, changes nothing.</summary>
    internal void SetTemplateShipLightsMode(DivuvoHudShipLightsMode mode)
    {
        if (!_acceptInput || _state != AppState.Running || _suspended || _managedEmptyWorld
            || _ports.Library is not { } native || _worldToolInput is not { } input)
        {
            return;
        }

        uint ship = input.SelectedNativeShipId;
        if (!_shipLights.SetMode(ship, (Presentation.DivuvoShipLightsMode)mode))
        {
            Log.Info("DIVUVO_HUD_LIGHTS_UNAVAILABLE ship=" + ship.ToString(CultureInfo.InvariantCulture) + " mode=" + mode);
            return;
        }

        long before = _shipLights.SubmittedCommandCount;
        if (!native.HasAsyncWork)
        {
            FlushShipLightsAutomationCommands(native);
        }

        LogAndroidRuntimeEvent("LIGHT_TOGGLE", "ship_id=" + ship.ToString(CultureInfo.InvariantCulture) + ",mode=" + mode + ",switches="
            + (_shipLights.SubmittedCommandCount - before).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The mode the lights key shows: the controller's (the two enumerations share their values).</summary>
    private DivuvoHudShipLightsMode HudShipLightsMode(uint ship) => (DivuvoHudShipLightsMode)_shipLights.GetMode(ship);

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
