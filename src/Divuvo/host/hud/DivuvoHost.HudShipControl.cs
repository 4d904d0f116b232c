using System.Globalization;
using Divuvo.Common;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Hud.Helm;
using Divuvo.Hud.Panels;
using Divuvo.Localisation;
using Divuvo.Native;
using Divuvo.UI;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The ship control panel's host side: the state record built from the session's telemetry and electrical tables,
// the telegraph order, and the lights mode, which belongs to the ship's lights controller. A lights command the
// library refuses is logged and dropped: a press on the panel never puts the game into its error state.
public sealed partial class DivuvoHost
{
    // The ship systems the HUD last showed, filled once the HUD is installed.
    internal int[] _hudShipSystemStates = [];
    internal ulong[] _hudShipSystemRevisions = [];
    internal uint _hudShipSystemsShipId = uint.MaxValue;
    internal int _hudShipSystemsDescriptorCount = -1;

    private ulong _hudShipControlSignature;
    private ulong _hudShipControlRevision;

    // The systems face's slots, reused between refreshes: the array grows and never shrinks, and a slot's texts are
    // built again only when the cache key (session, ship, descriptor count) changes or its control's state moved.
    private DivuvoHudShipSystemState[] _hudShipSystemSlots = [];
    private ulong[] _hudShipSystemSlotRevisions = [];
    private int _hudShipSystemSlotCount;
    private ulong _hudShipSystemCacheSessionId;
    private uint _hudShipSystemCacheShipId = uint.MaxValue;
    private int _hudShipSystemCacheDescriptorCount = -1;
    private string? _hudShipSystemCacheLanguage;

    internal DivuvoHudShipControlActions BuildShipControlActions(DivuvoHudView hud) => new(
        Close: () => CloseHudTopmost(hud),
        SetTelegraphStep: step => _worldToolInput?.SetTelegraph(step),
        FrameShip: HudFocusShipAction,
        SetLightsMode: SetTemplateShipLightsMode,
        SetSystemValue: SetTemplateShipSystemValue,
        SelectNextShip: () =>
        {
            SelectNextNativeShip();
            RefreshTemplateHudNow();
        });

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
        bool running = _state == AppState.Running && _ports.Library is not null && !_managedEmptyWorld;
        string vessel = running
            ? Hud.Panels.DivuvoHelmVesselName.Of(SelectedShipEntryOrNull?.DisplayName ?? string.Empty, _ports.Library!.HasActiveSecondaryShip,
                _worldToolInput?.SelectedNativeShipId ?? 0)
            : ReferenceUiText.Upper(ReferenceUiText.T("ship_control_title")) ?? string.Empty;
        string reasonKey = "helm_no_throttle";
        float knots = 0f;
        bool speedUnavailable = true;
        bool telegraph = false;
        int step = 0;
        bool lights = false;
        bool manual = false;
        DivuvoHudShipLightsMode mode = DivuvoHudShipLightsMode.Automatic;
        int systems = 0;
        uint ship = _worldToolInput?.SelectedNativeShipId ?? 0;
        ulong systemsHash = 0;
        // Another ship to hand the helm to: the second ship afloat.
        bool nextShip = running && _ports.Library is { HasActiveSecondaryShip: true };
        if (controls && _ports.Library is { } native && _worldToolInput is { } input)
        {
            systems = BuildTemplateShipSystemStates(native, input.SelectedNativeShipId, controls, ref systemsHash);
            // The second ship afloat has telemetry of its own.
            Telemetry t = input.SelectedNativeShipId == 1 && native.HasActiveSecondaryShip ? native.SecondaryTelemetry : native.Telemetry;
            _features.Helm.ResolveHelmMotion(t, running: true, native.SessionId, input.SelectedNativeShipId, submerged: _atmosphereShipSubmerged, (float)RealTime,
                out float speed, out int direction, out bool way);
            speedUnavailable = !way;
            knots = direction < 0 ? -speed : speed;
            step = Math.Clamp(HelmTelegraphStep(native.ElectricalControlDescriptors, native.ElectricalControlStates, input.SelectedNativeShipId,
                t.RequestedTelegraphStep, out reasonKey), -5, 5);
            telegraph = reasonKey.Length == 0;

            lights = ShipLights.IsAvailable(input.SelectedNativeShipId);
            mode = lights ? HudShipLightsMode(input.SelectedNativeShipId) : DivuvoHudShipLightsMode.Automatic;
            manual = lights && ShipLights.HasManualOverride(input.SelectedNativeShipId);
        }

        // The helm's words stand in capitals on the panel, upper-cased by the language's own rules.
        string reason = telegraph && controls ? string.Empty : ReferenceUiText.Upper(ReferenceUiText.T(controls ? reasonKey : "helm_controls_unavailable")) ?? string.Empty;
        ulong signature = Signature(controls, telegraph, vessel, knots, speedUnavailable, reason, step, lights, mode);
        Mix(ref signature, ship);
        Mix(ref signature, (ulong)systems);
        Mix(ref signature, systemsHash);
        Mix(ref signature, manual ? 1UL : 0UL);
        Mix(ref signature, nextShip ? 1UL : 0UL);
        if (signature != _hudShipControlSignature)
        {
            _hudShipControlSignature = signature;
            _hudShipControlRevision++;
        }

        return new DivuvoHudShipControlState(_hudShipControlRevision, controls, telegraph, vessel, knots, speedUnavailable, reason, step, lights,
            mode, _hudShipSystemSlots, systems, ship, manual, nextShip);
    }

    /// <summary>The order the speed scale shows: the selected ship's first visible engine telegraph (interactive, in
    /// whole steps from -5 to 5) gives its requested step, written whatever the answer; true only when the player can
    /// work it now (input taken, not suspended, the control switched on and powered).</summary>
    internal bool ResolveSpeedScaleOrder(bool running, out int order)
    {
        order = 0;
        return running && _ports.Library is { } native
            && SpeedScaleTelegraphOrder(native.ElectricalControlDescriptors, native.ElectricalControlStates, _worldToolInput?.SelectedNativeShipId ?? 0, out order)
            && _acceptInput && !_suspended;
    }

    /// <summary>The speed scale's order from the ship's first visible interactive telegraph when that one runs in whole
    /// steps from -5 to 5 (its requested value in steps, rounded half to even, within -5..5; 0 otherwise); true when
    /// it is switched on and powered.</summary>
    internal static bool SpeedScaleTelegraphOrder(ReadOnlySpan<ElectricalControlDescriptor> descriptors, ReadOnlySpan<ElectricalControlState> states,
        uint ship, out int order)
    {
        order = 0;
        if (descriptors.Length == 0 || descriptors.Length != states.Length)
        {
            return false;
        }

        for (int i = 0; i < descriptors.Length; i++)
        {
            ElectricalControlDescriptor d = descriptors[i];
            if (d.ShipId != ship || (d.Flags & ElectricalControlFlags.Interactive) == 0 || (d.Flags & ElectricalControlFlags.Telegraph) == 0
                || (d.Flags & ElectricalControlFlags.Hidden) != 0)
            {
                continue;
            }

            float step = d.StepValue;
            if (!(step > 0f) || MathF.Round(d.MinimumValue / step, MidpointRounding.ToEven) != -5f
                || MathF.Round(d.MaximumValue / step, MidpointRounding.ToEven) != 5f)
            {
                return false;
            }

            order = Math.Clamp((int)MathF.Round(states[i].RequestedValue / step, MidpointRounding.ToEven), -5, 5);
            return states[i].Enabled != 0 && states[i].Powered != 0;
        }

        return false;
    }

    /// <summary>The helm panel has something to show: a visible control of the selected ship, or its lights.</summary>
    internal bool HelmPanelHasControls()
    {
        if (_session is null || _managedEmptyWorld || _ports.Library is not { } native)
        {
            return false;
        }

        uint ship = _worldToolInput?.SelectedNativeShipId ?? 0;
        foreach (ref readonly ElectricalControlDescriptor d in native.ElectricalControlDescriptors)
        {
            if (d.ShipId == ship && (d.Flags & ElectricalControlFlags.Hidden) == 0)
            {
                return true;
            }
        }

        return ShipLights.IsAvailable(ship);
    }

    /// <summary>The step the helm shows: the ship's engine telegraph's requested value in its own steps when it is a
    /// telegraph of whole steps from -5 to 5, else <paramref name="telemetryStep"/>. <paramref name="reasonKey"/> is
    /// the text key of why the helm cannot be worked (no telegraph, one of other steps, switched off, unpowered),
    /// empty when it can.</summary>
    internal static int HelmTelegraphStep(ReadOnlySpan<ElectricalControlDescriptor> descriptors, ReadOnlySpan<ElectricalControlState> states,
        uint ship, int telemetryStep, out string reasonKey)
    {
        reasonKey = "helm_no_throttle";
        if (descriptors.Length == states.Length)
        {
            for (int i = 0; i < descriptors.Length; i++)
            {
                ElectricalControlDescriptor d = descriptors[i];
                if (d.ShipId != ship || (d.Flags & ElectricalControlFlags.Telegraph) == 0 || (d.Flags & ElectricalControlFlags.Interactive) == 0
                    || (d.Flags & ElectricalControlFlags.Hidden) != 0)
                {
                    continue;
                }

                if (d.StepValue > 0f && MathF.Round((d.MaximumValue - d.MinimumValue) / d.StepValue, MidpointRounding.ToEven) == 10f
                    && MathF.Round(d.MinimumValue / d.StepValue, MidpointRounding.ToEven) == -5f && MathF.Round(d.MaximumValue / d.StepValue, MidpointRounding.ToEven) == 5f)
                {
                    reasonKey = states[i].Enabled == 0 ? "helm_disabled" : states[i].Powered == 0 ? "helm_no_power" : string.Empty;
                    return (int)MathF.Round(states[i].RequestedValue / d.StepValue, MidpointRounding.ToEven);
                }

                reasonKey = "helm_not_supported";
                break;
            }
        }

        return telemetryStep;
    }

    /// <summary>The selected ship's systems as slots, in the library's order: every visible control but the engine
    /// telegraph (the helm works that). Mixes what a slot shows into <paramref name="hash"/>; returns the count.</summary>
    private int BuildTemplateShipSystemStates(IDivuvoSnapshotView native, uint ship, bool controls, ref ulong hash)
    {
        ReadOnlySpan<ElectricalControlDescriptor> descriptors = native.ElectricalControlDescriptors;
        ReadOnlySpan<ElectricalControlState> states = native.ElectricalControlStates;
        if (descriptors.Length != states.Length)
        {
            return 0;
        }

        // The slots' readings are in the interface language, so a new language builds them again.
        string language = ReferenceUiText.LanguageCode;
        bool reuse = native.SessionId == _hudShipSystemCacheSessionId && ship == _hudShipSystemCacheShipId
            && descriptors.Length == _hudShipSystemCacheDescriptorCount && string.Equals(language, _hudShipSystemCacheLanguage, StringComparison.Ordinal);
        if (!reuse)
        {
            _hudShipSystemCacheLanguage = language;
            _hudShipSystemCacheSessionId = native.SessionId;
            _hudShipSystemCacheShipId = ship;
            _hudShipSystemCacheDescriptorCount = descriptors.Length;
            _hudShipSystemSlotCount = 0;
        }

        int required = 0;
        for (int i = 0; i < descriptors.Length; i++)
        {
            required += IsShipSystem(descriptors[i], ship) ? 1 : 0;
        }

        if (_hudShipSystemSlots.Length < required)
        {
            int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, required));
            Array.Resize(ref _hudShipSystemSlots, size);
            Array.Resize(ref _hudShipSystemSlotRevisions, size);
        }

        int k = 0;
        for (int i = 0; i < descriptors.Length; i++)
        {
            ElectricalControlDescriptor d = descriptors[i];
            if (!IsShipSystem(d, ship))
            {
                continue;
            }

            ElectricalControlState s = states[i];
            bool interactive = (d.Flags & ElectricalControlFlags.Interactive) != 0;
            bool boolean = (d.Flags & ElectricalControlFlags.BooleanValue) != 0;
            bool momentary = IsMomentarySwitch(d);
            DivuvoHudShipSystemControlKind kind = !interactive ? DivuvoHudShipSystemControlKind.ReadOnly
                : momentary ? DivuvoHudShipSystemControlKind.Momentary
                : boolean ? DivuvoHudShipSystemControlKind.Toggle : DivuvoHudShipSystemControlKind.Continuous;
            // Non-finite bounds from the library become a usable range, so a slot's values are always finite.
            float min = float.IsFinite(d.MinimumValue) ? d.MinimumValue : 0f;
            float max = float.IsFinite(d.MaximumValue) && d.MaximumValue >= min ? d.MaximumValue : min + 1f;
            float step = float.IsFinite(d.StepValue) && d.StepValue > 0f ? d.StepValue : MathF.Max(0.01f, (max - min) / 10f);
            float raw = interactive ? s.RequestedValue : s.PrimaryValue;
            float value = float.IsFinite(raw) ? raw : min;
            bool active = boolean ? s.BooleanState != 0 : s.Powered != 0 && value > min + 0.0001f;
            if (!reuse || k >= _hudShipSystemSlotCount || _hudShipSystemSlots[k].SourceIndex != i)
            {
                string label = d.ReadLabel();
                if (string.IsNullOrWhiteSpace(label))
                {
                    label = d.Kind.ToString();
                }

                _hudShipSystemSlots[k] = new DivuvoHudShipSystemState(i, ShipSystemIcon(d, label), label.ToUpperInvariant(),
                    ShipSystemValueText(d, s, momentary), kind, true, false, false, value, min, max, step,
                    boolean ? 1f : max, boolean ? 0f : min);
                _hudShipSystemSlotRevisions[k] = s.StateRevision;
            }
            else if (_hudShipSystemSlotRevisions[k] != s.StateRevision)
            {
                _hudShipSystemSlots[k] = _hudShipSystemSlots[k] with { ValueLabel = ShipSystemValueText(d, s, momentary) };
                _hudShipSystemSlotRevisions[k] = s.StateRevision;
            }

            bool interactable = interactive && controls && s.Enabled != 0;
            _hudShipSystemSlots[k] = _hudShipSystemSlots[k] with { Interactable = interactable, IsActive = active, Value = Math.Clamp(value, min, max) };
            Mix(ref hash, (ulong)i);
            Mix(ref hash, (ulong)kind);
            Mix(ref hash, interactable ? 1UL : 0UL);
            Mix(ref hash, active ? 1UL : 0UL);
            Mix(ref hash, BitConverter.SingleToUInt32Bits(value));
            Mix(ref hash, s.StateRevision);
            k++;
        }

        _hudShipSystemSlotCount = k;
        return k;
    }

    private static bool IsShipSystem(in ElectricalControlDescriptor d, uint ship) =>
        d.ShipId == ship && (d.Flags & (ElectricalControlFlags.Hidden | ElectricalControlFlags.Telegraph)) == 0;

    /// <summary>A horn or bell: a switch held down only while the finger stays.</summary>
    private static bool IsMomentarySwitch(in ElectricalControlDescriptor d) =>
        d.Kind == ElectricalControlKind.Switch && d.Subtype == HornSwitchSubtype && (d.Flags & ElectricalControlFlags.BooleanValue) != 0;

    private const uint HornSwitchSubtype = 5;

    /// <summary>The slot's picture from the UI asset catalogue's ship-system icons: pumps, sealed doors, horns and
    /// lamps by their kind or name, any other switch or control as the generator's.</summary>
    private static UiSprite ShipSystemIcon(in ElectricalControlDescriptor d, string label)
    {
        bool Has(string word) => label.Contains(word, StringComparison.OrdinalIgnoreCase);
        DivuvoUiShipSystemIconId icon = Has("PUMP") || d.Kind == ElectricalControlKind.Pump ? DivuvoUiShipSystemIconId.Pump
            : Has("DOOR") || d.Kind == ElectricalControlKind.SealedDoor ? DivuvoUiShipSystemIconId.SealedDoor
            : IsMomentarySwitch(d) || Has("HORN") || Has("BELL") ? DivuvoUiShipSystemIconId.Horn
            : Has("LIGHT") || Has("LAMP") ? DivuvoUiShipSystemIconId.Lights
            : DivuvoUiShipSystemIconId.Generator;
        return Hud.Runtime.DivuvoHudResources.LoadAssetCatalog().GetShipSystemIcon(icon);
    }

    /// <summary>The reading a slot shows beside its name, by the kind of control.</summary>
    private static string ShipSystemValueText(in ElectricalControlDescriptor d, in ElectricalControlState s, bool momentary) => d.Kind switch
    {
        ElectricalControlKind.Switch => momentary ? (s.BooleanState != 0 ? ReferenceControlText.T("Вкл") : "—")
            : ReferenceControlText.T(s.BooleanState != 0 ? "Вкл" : "Выкл"),
        ElectricalControlKind.Probe => ReferenceControlText.T(s.Powered != 0 ? "Вкл" : "Выкл"),
        ElectricalControlKind.Controller => s.PrimaryValue.ToString("0.00", CultureInfo.CurrentCulture),
        ElectricalControlKind.Monitor => s.PrimaryValue.ToString("0.00", CultureInfo.CurrentCulture) + " / "
            + s.SecondaryValue.ToString("0.00", CultureInfo.CurrentCulture),
        ElectricalControlKind.Pump => s.PrimaryValue.ToString("0.00", CultureInfo.CurrentCulture),
        ElectricalControlKind.SealedDoor => ReferenceControlText.T(s.BooleanState != 0 ? "Вкл" : "Выкл"),
        _ => s.Enabled != 0 ? ReferenceControlText.T("Вкл") : ReferenceControlText.T("Недоступно"),
    };

    /// <summary>A slot's value goes to its control through the world input, which holds an order the library cannot
    /// take yet and retries it after the next snapshot. A lamp switch moved by hand holds the lights' automation off
    /// for that ship, so the daylight does not undo the player's choice.</summary>
    internal void SetTemplateShipSystemValue(int sourceIndex, float value)
    {
        if (!_acceptInput || _state != AppState.Running || _suspended || _managedEmptyWorld || _worldToolInput is not { } input
            || _ports.Library is not { } native || !float.IsFinite(value)
            || (uint)sourceIndex >= (uint)native.ElectricalControlDescriptors.Length)
        {
            return;
        }

        ElectricalControlDescriptor descriptor = native.ElectricalControlDescriptors[sourceIndex];
        input.SetElectricalControl(sourceIndex, value);
        ShipLights.NotifyManualElectricalControl(descriptor.ShipId, descriptor.ControlId);
        LogAndroidRuntimeEvent("SYSTEM_SET", "index=" + sourceIndex.ToString(CultureInfo.InvariantCulture) + ",value="
            + value.ToString("0.###", CultureInfo.InvariantCulture));
    }

    /// <summary>The lights key goes to the lights controller, the one owner of the lamp switches: On and Off hold
    /// every lamp of the ship, Automatic gives them back to the daylight. The controller's commands go out at once;
    /// a ship the controller has no lamps for, or a command the library refuses, changes nothing.</summary>
    internal void SetTemplateShipLightsMode(DivuvoHudShipLightsMode mode) => TryApplyShipLightsMode(mode);

    /// <summary>Sets the selected ship's lights mode and sends the switches it needs; false when nothing changed (no
    /// lights, or the world takes no command now).</summary>
    private bool TryApplyShipLightsMode(DivuvoHudShipLightsMode mode)
    {
        if (!_acceptInput || _state != AppState.Running || _suspended || _managedEmptyWorld
            || _ports.Library is not { } native || _worldToolInput is not { } input)
        {
            return false;
        }

        uint ship = input.SelectedNativeShipId;
        if (!ShipLights.SetMode(ship, (Presentation.DivuvoShipLightsMode)mode))
        {
            Log.Info("DIVUVO_HUD_LIGHTS_UNAVAILABLE ship=" + ship.ToString(CultureInfo.InvariantCulture) + " mode=" + mode);
            return false;
        }

        long before = ShipLights.SubmittedCommandCount;
        if (!native.HasAsyncWork)
        {
            _features.ShipLights.Flush(native);
        }

        LogAndroidRuntimeEvent("LIGHT_TOGGLE", "ship_id=" + ship.ToString(CultureInfo.InvariantCulture) + ",mode=" + mode + ",switches="
            + (ShipLights.SubmittedCommandCount - before).ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>The mode the lights key shows: the controller's (the two enumerations share their values).</summary>
    private DivuvoHudShipLightsMode HudShipLightsMode(uint ship) => (DivuvoHudShipLightsMode)ShipLights.GetMode(ship);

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

    private static void Mix(ref ulong hash, ulong value) => hash = DivuvoFnv1a.Fold(hash, value);

    // The speed scale on the host: once per frame the ship's speed and way, the scale's top learnt from the ship's
    // steady speeds and the order its telegraph requests; the lever's orders go to the telegraph at once. In plane
    // mode the same scale is the plane's height lever (see HudSpeedScaleOrder and its neighbours).
    private void BindHudSpeedScale(DivuvoHudView hud) =>
        hud.SpeedScale?.Bind(
            onTap: () => HudSpeedScaleTap(hud),
            onOrder: HudSpeedScaleOrder,
            onStroke: HudSpeedScaleStroke,
            wordOf: HudSpeedScaleWord);

    /// <summary>A stroke on the lever is a helm command of the ship at sea; in plane mode it flies the plane, no helm.</summary>
    private void HudSpeedScaleStroke()
    {
        if (!_features.PlaneMode.Game)
        {
            _worldToolInput?.SpeedScaleStroke();
        }
    }

    private void RefreshHudSpeedScale(DivuvoHudView hud)
    {
        // The plane's height lever stays in view over a hidden HUD; the ship's telegraph hides with it.
        hud.SpeedScale?.AboveHiddenHud(_features.PlaneMode.Game);
        hud.SpeedScale?.Apply(BuildSpeedScaleState(hud));
    }

    /// <summary>The top of the speed scale for the ship in hand: the speed it has held steadily under way, learnt per
    /// ship (the second ship and a yard-built ship of this session apart). Asked once a frame, with the state.</summary>
    private float ResolveSpeedScaleTop(float speedKnots, int motionDirection, bool wayAvailable, bool running)
    {
        bool underWay = running && motionDirection != 0 && wayAvailable && !_userPaused && !_suspended;
        string? scaleKey = running && _session is { } session
            ? Hud.Helm.DivuvoHelm.SpeedScaleShipKey(_loadedShipCatalogId, _worldToolInput?.SelectedNativeShipId ?? 0, session.SessionId)
            : null;
        return _features.Helm.ObserveTop(scaleKey, speedKnots, underWay, App.Time.UnscaledDeltaTime);
    }

    /// <summary>The lever's state for this frame, worked out once per frame.</summary>
    internal DivuvoSpeedScaleState BuildSpeedScaleState(DivuvoHudView? hud)
    {
        if (!_features.Helm.BeginFrame(FrameCount))
        {
            return _features.Helm.FrameState;
        }

        bool controls = _acceptInput && _state == AppState.Running && _ports.Library is not null && !_suspended && !_managedEmptyWorld;
        // The lever leaves while observing and while the paused card stands.
        bool shown = hud is not null && !hud.PresentationHidden && _state == AppState.Running && _session is not null
            && !(hud.Shell?.Observation ?? false) && _pauseScreen is not { Wanted: true, Mode: Screens.Pause.DivuvoStateLayerMode.Paused };
        float knots = 0f;
        int direction = 0;
        bool way = false;
        int order = 0;
        bool orderReady = false;
        if (controls && _ports.Library is { } native && _worldToolInput is { } input)
        {
            // The lever reads the ship in hand: the second ship's own speed while it is the one selected.
            Telemetry t = input.SelectedNativeShipId == 1 && native.HasActiveSecondaryShip ? native.SecondaryTelemetry : native.Telemetry;
            _features.Helm.ResolveHelmMotion(t, running: true, native.SessionId, input.SelectedNativeShipId, submerged: _atmosphereShipSubmerged, (float)RealTime,
                out knots, out direction, out way);
            orderReady = ResolveSpeedScaleOrder(running: true, out order);
        }

        float top = ResolveSpeedScaleTop(knots, direction, way, controls);
        Hud.Helm.DivuvoSpeedScaleEnds ends = _features.PlaneMode.ScaleEnds(ref order, ref orderReady);
        string? readout = null;
        if (ends != Hud.Helm.DivuvoSpeedScaleEnds.Boats)
        {
            // In plane mode the scale is the height lever: its bar and readout show the plane's altitude.
            _features.PlaneMode.ScaleAltitude(out knots, out direction, out way);
            top = Plane.DivuvoPlaneMode.ScaleTop;
            readout = _features.PlaneAirLayers.Readout;
        }

        // The height lever's panel always stands in plane mode, with or without an order to show.
        bool session = _state == AppState.Running && _session is not null && !_managedEmptyWorld;
        bool panelEmpty = ends == Hud.Helm.DivuvoSpeedScaleEnds.Boats && session && !way && !HelmPanelHasControls();
        _features.Helm.FrameState = new DivuvoSpeedScaleState(shown, SpeedUnavailable: !way, HelmPanelEmpty: panelEmpty, knots, direction, top,
            CanInteract: controls, order, orderReady, ends, readout);
        return _features.Helm.FrameState;
    }
}
