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

    /// <summary>The session's ship registry revision, 0 without a session.</summary>
    private ulong ShipRegistryRevisionOrZero => _session is not null && _ports.Library is { } native ? native.SnapshotInfo.ShipRegistryRevision : 0;

    private void RefreshHudShipControl(DivuvoHudView hud)
    {
        if (hud.ContextPanel == DivuvoHudContextPanel.ShipControl)
        {
            RefreshTemplateShipControl(hud, Hud.Runtime.DivuvoHudResources.LoadAssetCatalog(), running: _state == AppState.Running && _session is not null);
        }
    }

    /// <summary>Builds the helm's state and hands it to the panel, every time: the panel skips a revision it has.</summary>
    internal void RefreshTemplateShipControl(DivuvoHudView hud, DivuvoUiAssetCatalog catalog, bool running) =>
        hud.ShipControlView!.Refresh(BuildTemplateShipControlState(catalog, running));

    /// <summary>The helm as the player sees it now; its revision moves only when a shown value changed.</summary>
    internal DivuvoHudShipControlState BuildTemplateShipControlState() =>
        BuildTemplateShipControlState(Hud.Runtime.DivuvoHudResources.LoadAssetCatalog(), _state == AppState.Running && _session is not null);

    private DivuvoHudShipControlState BuildTemplateShipControlState(DivuvoUiAssetCatalog catalog, bool running)
    {
        running &= _ports.Library is not null;
        bool empty = _managedEmptyWorld;
        string reason = "NO THROTTLE";
        bool controls = running && _acceptInput && !_suspended && !empty;
        uint ship = _worldToolInput?.SelectedNativeShipId ?? 0;
        IDivuvoSnapshotView? native = running ? _ports.Library : null;
        bool secondary = native is { HasActiveSecondaryShip: true };
        Telemetry t = native is null ? default : ship == 1 && secondary ? native.SecondaryTelemetry : native.Telemetry;
        float speed = !running || empty ? 0f : t.ShipMeanVelocityX;
        DivuvoHudShipSystemState[] systems = [];
        int count = 0;
        bool telegraph = false;
        int step = 0;
        bool lights = false;
        if (native is not null && !empty)
        {
            ReadOnlySpan<ElectricalControlDescriptor> descriptors = native.ElectricalControlDescriptors;
            ReadOnlySpan<ElectricalControlState> states = native.ElectricalControlStates;
            bool usable = false;
            if (descriptors.Length == states.Length)
            {
                (systems, count) = BuildTemplateShipSystemStates(catalog, descriptors, states, controls);
                usable = TemplateTelegraph(descriptors, states, BoundElectricalDescriptors, ship, out step, out telegraph, ref reason);
            }

            if (!usable)
            {
                step = t.RequestedTelegraphStep;
                telegraph = false;
            }

            step = Math.Clamp(step, -5, 5);
            lights = ShipLights.IsAvailable(ship);
        }

        string vessel = !running || empty ? "SHIP CONTROL"
            : (SelectedShipEntryOrNull?.DisplayName ?? string.Empty) + (secondary ? "  /  SHIP " + (ship + 1UL).ToString(CultureInfo.InvariantCulture) : string.Empty);
        bool lightsManual = lights && ShipLights.HasManualOverride(ship);
        var state = new DivuvoHudShipControlState(0, controls, telegraph, vessel, ship,
            MathF.Round(speed * 1.9438446f * 10f, MidpointRounding.ToEven) / 10f,
            SpeedUnavailable: running && !_features.Helm.WayAvailable,
            controls ? reason : "CONTROLS UNAVAILABLE",
            HasNextShip: running && !empty && secondary,
            step, lights, lightsManual,
            lights ? ToTemplateShipLightsMode(ShipLights.GetMode(ship)) : DivuvoHudShipLightsMode.Automatic,
            systems, count);
        ulong signature = CalculateTemplateShipControlSignature(state, _session is not null ? native?.SessionId ?? 0 : 0, ShipRegistryRevisionOrZero,
            native is not null && !empty ? native.ElectricalControlStates : default, native is not null && !empty);
        return state with { Revision = _features.Helm.ShipControl.Advance(signature) };
    }

    /// <summary>The selected ship's engine telegraph, the first visible interactive one in the library's order: true
    /// when it runs in whole steps from -5 to 5 (its requested step in <paramref name="step"/>, usable when it is still
    /// the control the helm was bound to, switched on and powered; <paramref name="reason"/> says why not, empty when
    /// it is usable); false when there is none or it is of other steps ("ENGINE CONTROL NOT SUPPORTED").</summary>
    internal static bool TemplateTelegraph(ReadOnlySpan<ElectricalControlDescriptor> descriptors, ReadOnlySpan<ElectricalControlState> states,
        ReadOnlySpan<ElectricalControlDescriptor> bound, uint ship, out int step, out bool available, ref string reason)
    {
        step = 0;
        available = false;
        for (int i = 0; i < descriptors.Length; i++)
        {
            ElectricalControlDescriptor d = descriptors[i];
            if (d.ShipId != ship || (d.Flags & ElectricalControlFlags.Telegraph) == 0 || (d.Flags & ElectricalControlFlags.Interactive) == 0
                || (d.Flags & ElectricalControlFlags.Hidden) != 0)
            {
                continue;
            }

            if (!IsWholeStepTelegraph(d))
            {
                reason = "ENGINE CONTROL NOT SUPPORTED";
                return false;
            }

            bool enabled = states[i].Enabled != 0;
            bool powered = states[i].Powered != 0;
            bool matches = IsBoundElectricalDescriptor(bound, i, d);
            available = matches && enabled && powered;
            reason = !matches ? "CONNECTING ENGINE CONTROL" : !enabled ? "ENGINE CONTROL DISABLED" : !powered ? "ENGINE HAS NO POWER" : string.Empty;
            step = (int)MathF.Round(states[i].RequestedValue / d.StepValue, MidpointRounding.ToEven);
            return true;
        }

        return false;
    }

    /// <summary>A telegraph of whole steps from -5 to 5: ten steps from its minimum to its maximum.</summary>
    private static bool IsWholeStepTelegraph(in ElectricalControlDescriptor d) =>
        d.StepValue > 0f && MathF.Round((d.MaximumValue - d.MinimumValue) / d.StepValue, MidpointRounding.ToEven) == 10f
        && MathF.Round(d.MinimumValue / d.StepValue, MidpointRounding.ToEven) == -5f && MathF.Round(d.MaximumValue / d.StepValue, MidpointRounding.ToEven) == 5f;

    /// <summary>The descriptor at <paramref name="index"/> is still the one the host last bound its electrical
    /// authority to (the same ship and control); a control that moved or changed since is not.</summary>
    internal bool IsTemplateBoundElectricalDescriptor(int index, in ElectricalControlDescriptor descriptor) =>
        IsBoundElectricalDescriptor(BoundElectricalDescriptors, index, descriptor);

    private static bool IsBoundElectricalDescriptor(ReadOnlySpan<ElectricalControlDescriptor> bound, int index, in ElectricalControlDescriptor descriptor) =>
        index >= 0 && index < bound.Length && bound[index].ShipId == descriptor.ShipId && bound[index].ControlId == descriptor.ControlId;

    /// <summary>Once a frame on the template HUD: the host's electrical authority follows the session and the ship
    /// in hand, as the legacy controls' rebind does, so the helm's slots and telegraph resolve against the controls
    /// the player sees.</summary>
    private void UpdateTemplateElectricalBinding()
    {
        if (!ShouldRefreshLegacyHudControls && _state == AppState.Running && _session is not null && !_managedEmptyWorld && ElectricalBindingStale())
        {
            BindElectricalAuthorityForCurrentShip();
        }
    }

    /// <summary>The lights key's mode for the controller's: On, Off, anything else Automatic.</summary>
    internal static DivuvoHudShipLightsMode ToTemplateShipLightsMode(Presentation.DivuvoShipLightsMode mode) => mode switch
    {
        Presentation.DivuvoShipLightsMode.On => DivuvoHudShipLightsMode.On,
        Presentation.DivuvoShipLightsMode.Off => DivuvoHudShipLightsMode.Off,
        _ => DivuvoHudShipLightsMode.Automatic,
    };

    /// <summary>The change stamp of what the helm shows (see the fields mixed in, in order); the slots' bounds, steps
    /// and pressed and released values are not in it.</summary>
    internal static ulong CalculateTemplateShipControlSignature(in DivuvoHudShipControlState state, ulong sessionId, ulong registryRevision,
        ReadOnlySpan<ElectricalControlState> controlStates, bool hasControlStates)
    {
        ulong hash = 0x14650FB0739D0383UL;
        Mix(ref hash, sessionId);
        Mix(ref hash, registryRevision);
        Mix(ref hash, state.ControlsAvailable ? 1UL : 0UL);
        Mix(ref hash, state.TelegraphAvailable ? 1UL : 0UL);
        Mix(ref hash, state.SelectedShipId);
        Mix(ref hash, TextHash(state.VesselName));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(state.HorizontalSpeedKnots));
        Mix(ref hash, state.SpeedUnavailable ? 1UL : 0UL);
        Mix(ref hash, TextHash(state.TelegraphUnavailableReason));
        Mix(ref hash, state.HasNextShip ? 1UL : 0UL);
        Mix(ref hash, (ulong)(long)state.TelegraphStep);
        Mix(ref hash, state.LightsAvailable ? 1UL : 0UL);
        Mix(ref hash, state.LightsManualOverride ? 1UL : 0UL);
        Mix(ref hash, (ulong)(long)state.LightsMode);
        Mix(ref hash, (ulong)Math.Max(0, state.SystemCount));
        if (state.Systems is { } systems)
        {
            for (int k = 0; k < state.SystemCount && k < systems.Length; k++)
            {
                DivuvoHudShipSystemState slot = systems[k];
                Mix(ref hash, (ulong)(long)slot.SourceIndex);
                Mix(ref hash, (ulong)slot.ControlKind);
                Mix(ref hash, slot.Interactable ? 1UL : 0UL);
                Mix(ref hash, slot.IsActive ? 1UL : 0UL);
                Mix(ref hash, BitConverter.SingleToUInt32Bits(slot.Value));
                Mix(ref hash, TextHash(slot.Label));
                Mix(ref hash, TextHash(slot.ValueLabel));
                Mix(ref hash, slot.Icon is null ? 0UL : (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(slot.Icon));
                if (hasControlStates && slot.SourceIndex >= 0 && slot.SourceIndex < controlStates.Length)
                {
                    Mix(ref hash, controlStates[slot.SourceIndex].StateRevision);
                }
            }
        }

        return hash;
    }

    private static ulong TextHash(string? text) => text is null ? 0UL : (uint)StringComparer.Ordinal.GetHashCode(text);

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

    /// <summary>The selected ship's systems as slots, in the library's order: every visible control but the engine
    /// telegraph (the helm works that). Slots, their texts and icons are kept under the cache key; within it only a
    /// slot whose control's state moved has its value text built again. Returns the slot array and the valid count.</summary>
    private (DivuvoHudShipSystemState[] Slots, int Count) BuildTemplateShipSystemStates(DivuvoUiAssetCatalog catalog,
        ReadOnlySpan<ElectricalControlDescriptor> descriptors, ReadOnlySpan<ElectricalControlState> states, bool controls)
    {
        DivuvoShipControlSlots cache = _features.Helm.ShipControl;
        uint ship = _worldToolInput?.SelectedNativeShipId ?? 0;
        bool reuse = cache.Keep(_session is not null ? _ports.Library?.SessionId ?? 0 : 0, ShipRegistryRevisionOrZero, ship, descriptors.Length);
        int required = 0;
        for (int i = 0; i < descriptors.Length; i++)
        {
            required += IsShipSystem(descriptors[i], ship) ? 1 : 0;
        }

        EnsureTemplateShipSystemCapacity(required);
        DivuvoHudShipSystemState[] slots = cache.States;
        ulong[] revisions = cache.StateRevisions;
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
            bool momentary = IsTemplateMomentarySwitch(d);
            DivuvoHudShipSystemControlKind kind = !interactive ? DivuvoHudShipSystemControlKind.ReadOnly
                : momentary ? DivuvoHudShipSystemControlKind.Momentary
                : boolean ? DivuvoHudShipSystemControlKind.Toggle : DivuvoHudShipSystemControlKind.Continuous;
            // Non-finite bounds from the library become a usable range, so a slot's values are always finite.
            float min = float.IsFinite(d.MinimumValue) ? d.MinimumValue : 0f;
            float max = float.IsFinite(d.MaximumValue) && d.MaximumValue >= min ? d.MaximumValue : min + 1f;
            float step = float.IsFinite(d.StepValue) && d.StepValue > 0f ? d.StepValue : MathF.Max(0.01f, (max - min) / 10f);
            float raw = interactive ? (float.IsFinite(s.RequestedValue) ? s.RequestedValue : min) : s.PrimaryValue;
            float value = float.IsFinite(raw) ? raw : min;
            bool active = boolean ? s.BooleanState != 0 : s.Powered != 0 && value > min + 0.0001f;
            if (reuse && k < cache.Count && slots[k].SourceIndex == i)
            {
                if (revisions[k] != s.StateRevision)
                {
                    slots[k] = slots[k] with { ValueLabel = ResolveTemplateShipSystemValueLabel(d, s, momentary) };
                    revisions[k] = s.StateRevision;
                }
            }
            else
            {
                string label = d.ReadLabel();
                if (string.IsNullOrWhiteSpace(label))
                {
                    label = d.Kind.ToString();
                }

                slots[k] = new DivuvoHudShipSystemState(i, ResolveTemplateShipSystemIcon(catalog, d, label), label.ToUpperInvariant(),
                    ResolveTemplateShipSystemValueLabel(d, s, momentary), kind, true, false, false, value, min, max, step,
                    boolean ? 1f : max, boolean ? 0f : min);
                revisions[k] = s.StateRevision;
            }

            bool interactable = interactive && controls && s.Enabled != 0 && IsTemplateBoundElectricalDescriptor(i, d);
            slots[k] = slots[k] with { Interactable = interactable, IsActive = active, Value = Math.Clamp(value, min, max) };
            k++;
        }

        cache.Count = k;
        return (slots, k);
    }

    /// <summary>Grows both slot arrays to hold <paramref name="required"/> slots (a power of two, at least 1).</summary>
    internal void EnsureTemplateShipSystemCapacity(int required) => _features.Helm.ShipControl.EnsureCapacity(required);

    private static bool IsShipSystem(in ElectricalControlDescriptor d, uint ship) =>
        d.ShipId == ship && (d.Flags & (ElectricalControlFlags.Hidden | ElectricalControlFlags.Telegraph)) == 0;

    /// <summary>A horn, bell or push switch: held down only while the player holds it.</summary>
    internal static bool IsTemplateMomentarySwitch(in ElectricalControlDescriptor d) =>
        d.Kind == ElectricalControlKind.Switch && d.Subtype is 2 or HornSwitchSubtype && (d.Flags & ElectricalControlFlags.BooleanValue) != 0;

    private const uint HornSwitchSubtype = 5;

    /// <summary>The slot's picture from the UI asset catalogue's ship-system icons: pumps, sealed doors, horns and
    /// lamps by their kind or name, any other switch or control as the generator's.</summary>
    internal static UiSprite ResolveTemplateShipSystemIcon(DivuvoUiAssetCatalog catalog, in ElectricalControlDescriptor d, string label)
    {
        bool Has(string word) => label.Contains(word, StringComparison.OrdinalIgnoreCase);
        DivuvoUiShipSystemIconId icon = Has("PUMP") || d.Kind == ElectricalControlKind.Pump ? DivuvoUiShipSystemIconId.Pump
            : Has("DOOR") || d.Kind == ElectricalControlKind.SealedDoor ? DivuvoUiShipSystemIconId.SealedDoor
            : Has("HORN") || Has("BELL") || (d.Kind == ElectricalControlKind.Switch && d.Subtype == HornSwitchSubtype) ? DivuvoUiShipSystemIconId.Horn
            : Has("LIGHT") || Has("LAMP") ? DivuvoUiShipSystemIconId.Lights
            : DivuvoUiShipSystemIconId.Generator;
        return catalog.GetShipSystemIcon(icon);
    }

    /// <summary>The reading a slot shows beside its name, by the kind of control (numbers in the player's culture).</summary>
    internal static string ResolveTemplateShipSystemValueLabel(in ElectricalControlDescriptor d, in ElectricalControlState s, bool momentary) => d.Kind switch
    {
        ElectricalControlKind.Switch => momentary ? (s.BooleanState != 0 ? "SOUNDING" : "HOLD") : s.BooleanState != 0 ? "ON" : "OFF",
        ElectricalControlKind.Probe => s.Powered != 0 ? "POWER" : "NO POWER",
        ElectricalControlKind.Controller => s.PrimaryValue.ToString("0.00", CultureInfo.CurrentCulture),
        ElectricalControlKind.Monitor => string.Format(CultureInfo.CurrentCulture, "{0:0.00} / ", s.PrimaryValue)
            + string.Format(CultureInfo.CurrentCulture, "{0:0.00}", s.SecondaryValue),
        ElectricalControlKind.Pump => string.Format(CultureInfo.CurrentCulture, "FLOW {0:0.00}", s.PrimaryValue),
        ElectricalControlKind.SealedDoor => s.BooleanState != 0 ? "OPEN" : "CLOSED",
        _ => s.Enabled != 0 ? "ACTIVE" : "UNAVAILABLE",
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
    /// every lamp of the ship, Automatic gives them back to the daylight. The controller's commands go out at once.
    /// A command the library refuses for a reason other than a moved table or one still pending is a fault of the
    /// game, and puts it into its error state.</summary>
    internal void SetTemplateShipLightsMode(DivuvoHudShipLightsMode mode)
    {
        uint ship = _worldToolInput?.SelectedNativeShipId ?? 0;
        if (!_acceptInput || _state != AppState.Running || _session is null || _suspended || _managedEmptyWorld || !ShipLights.IsAvailable(ship))
        {
            return;
        }

        var target = mode switch
        {
            DivuvoHudShipLightsMode.On => Presentation.DivuvoShipLightsMode.On,
            DivuvoHudShipLightsMode.Off => Presentation.DivuvoShipLightsMode.Off,
            _ => Presentation.DivuvoShipLightsMode.Automatic,
        };
        if (!ShipLights.HasManualOverride(ship) && target == ShipLights.GetMode(ship))
        {
            return;
        }

        try
        {
            if (!ShipLights.SetMode(ship, target))
            {
                return;
            }

            FlushShipLightsAutomationCommands();
            LogAndroidRuntimeEvent("LIGHT_TOGGLE", "ship_id=" + ship.ToString(CultureInfo.InvariantCulture) + ",mode=" + target);
            RefreshControls();
        }
        catch (Exception exception)
        {
            EnterError(exception);
        }
    }

    /// <summary>Sends every pending command of the lights controller to the session as an electrical control value
    /// (1 on, 0 off) and reports each result back; a moved table or a command still pending stops the round, the rest
    /// go with the next. A command the library refuses outright is a broken contract and throws.</summary>
    internal void FlushShipLightsAutomationCommands()
    {
        // While the library steps the world on its own thread it takes no command (it would throw); the frame's own
        // round of the lights sends them once the step is in.
        if (_session is null || _state != AppState.Running || _suspended || _managedEmptyWorld || _ports.Library is not { } native || native.HasAsyncWork)
        {
            return;
        }

        _features.ShipLights.Flush(native);
    }

    /// <summary>The legacy controls' lights key: sets the selected ship's lights mode and sends the switches it needs;
    /// false when nothing changed (no lights, or the world takes no command now).</summary>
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

        if (!native.HasAsyncWork)
        {
            _features.ShipLights.Flush(native);
        }

        LogAndroidRuntimeEvent("LIGHT_TOGGLE", "ship_id=" + ship.ToString(CultureInfo.InvariantCulture) + ",mode=" + mode);
        return true;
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

        float top = ResolveSpeedScaleTop(knots, direction, way, running: controls);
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

    /// <summary>The top of the helm's speed scale in knots, as the ship in hand has shown it can go: learned while it
    /// is under way (moving with way on, the game neither paused nor away), kept per ship.</summary>
    internal float ResolveSpeedScaleTop(float speedKnots, int motionDirection, bool wayAvailable, bool running)
    {
        bool underWay = running && motionDirection != 0 && wayAvailable && !_userPaused && !_suspended;
        string? key = running && _session is { } session
            ? Hud.Helm.DivuvoHelm.SpeedScaleShipKey(_loadedShipCatalogId, _worldToolInput?.SelectedNativeShipId ?? 0, session.SessionId)
            : null;
        return _features.Helm.ObserveTop(key, speedKnots, underWay, App.Time.UnscaledDeltaTime, FrameCount);
    }
}
