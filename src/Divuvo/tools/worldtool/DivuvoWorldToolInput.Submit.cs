using System.Numerics;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

public sealed partial class DivuvoWorldToolInput
{
    /// <summary>Builds one sample and submits it; true when accepted. Under the runtime transport the port stages it
    /// for the runtime, captured against the frame on screen; otherwise the library takes it directly. Exceptions
    /// after the command is built put the host in its error state (false).</summary>
    public bool SubmitNativeToolCommand(
        in DivuvoToolDefinition definition, ToolPhase phase, ulong gestureId, ToolModifiers modifiers, Vector2 s, Vector2 sPrevious)
    {
        if (!definition.UsesNativeLifecycle || _port.SessionId == 0)
        {
            return false;
        }

        ToolId tool = definition.NativeToolId;
        ToolCommand command = default;
        if (!TryBuildToolCommand(definition, phase, gestureId, modifiers, s, sPrevious, ref command, out Vector2 world))
        {
            return false;
        }

        try
        {
            // Affine samples are read against the state on screen: a running batch finishes and the library takes
            // the exact view first.
            _host.PrepareVisibleWorldForAffineTool(tool);

            // Under the owned runtime a press, a move and an ending that carries a point are aimed at the frame on
            // screen: a press at the hull material under the pointer, a move only for the brush tools that stay on
            // the spot they paint, an ending at the world.
            bool capture = phase is ToolPhase.Begin or ToolPhase.Update
                || (phase == ToolPhase.End && DivuvoToolFamilies.RuntimeTerminalHasCoordinatePayload(tool, phase));
            bool material = DivuvoToolFamilies.UsesDisplayedShipTarget(definition) && (phase == ToolPhase.Begin
                || (phase == ToolPhase.Update && tool is not (ToolId.Smash or ToolId.Saw or ToolId.Scrub)
                    && DivuvoToolFamilies.HasPrecisionBrush(definition.Selection)));
            Result staged = _port.SubmitToolCommand(ref command, RuntimePointerSample(gestureId, phase, tool, s, sPrevious, capture, material));
            if (staged != Result.Ok)
            {
                RefusedSamples++;
                LastRefusal = staged;
                return false;
            }

            AcceptedSamples++;
            LastAcceptedSampleFrame = FrameCount;
            if (phase == ToolPhase.Update && gestureId != 0 && gestureId == _precisionAimApplyGesture && _port.RuntimeTransportEnabled)
            {
                _runtimePrecisionUpdateStagedSerial++;
            }

            _host.TutorialObserveToolSample(tool, phase, gestureId, world);
            _host.ObserveAcceptedToolSample(tool, phase, modifiers, world, command.Radius);
            _host.ObserveAcceptedToolGesture(definition, phase, modifiers, command.Radius, command.Strength, _precisionAimDispatching);
            RecordTerminal(tool, phase, gestureId, modifiers);
            bool coordinateFree = DivuvoToolFamilies.HasCoordinateFreeTerminal(tool) && phase is ToolPhase.End or ToolPhase.Cancel;
            if (!coordinateFree && _pendingWorldTool.IsActive && _pendingWorldTool.GestureId == gestureId)
            {
                _pendingWorldTool.HasSubmittedWorldPosition = true;
                _pendingWorldTool.LastSubmittedWorldPosition = world;
            }

            return true;
        }
        catch (Exception error)
        {
            _host.EnterError(error);
            return false;
        }
    }

    /// <summary>The pointer of a sample for the runtime's capture. Precision aim's apply is held on its target's
    /// triangle: its press and moves name that triangle, and an ending that carries a point names where it was drawn.</summary>
    private DivuvoRuntimePointerSample RuntimePointerSample(ulong gestureId, ToolPhase phase, ToolId tool, Vector2 s, Vector2 sPrevious,
        bool capture, bool material)
    {
        var pointer = new DivuvoRuntimePointerSample(s, sPrevious, capture, material);
        if (gestureId == 0 || gestureId != _precisionAimApplyGesture || !_precisionAimHasTarget || !_precisionAimHasTriangleAnchor)
        {
            return pointer;
        }

        bool release = phase == ToolPhase.End && DivuvoToolFamilies.RuntimeTerminalHasCoordinatePayload(tool, phase);
        return phase is ToolPhase.Begin or ToolPhase.Update || release
            ? pointer with { Held = !release, HeldRelease = release, HeldAnchor = _precisionAimTriangleAnchor, RetargetOnly = _runtimePrecisionRetargetOnly && !release }
            : pointer;
    }

    /// <summary>Fills every field of a sample from the gesture state, the projection and the definition. False
    /// when the sample cannot be placed (it is then refused, not sent).</summary>
    public bool TryBuildToolCommand(
        in DivuvoToolDefinition definition, ToolPhase phase, ulong gestureId, ToolModifiers modifiers, Vector2 s, Vector2 sPrevious,
        ref ToolCommand command, out Vector2 world)
    {
        world = default;
        ToolId tool = definition.NativeToolId;
        command = default;
        command.ToolId = (uint)tool;
        command.Phase = (uint)phase;
        command.Modifiers = (uint)modifiers;
        command.GestureId = gestureId;
        command.TargetShipId = _selectedNativeShipId;
        command.ReservedTail = 0;

        bool ownGesture = _pendingWorldTool.IsActive && _pendingWorldTool.GestureId == gestureId
            && _pendingWorldTool.Definition.NativeToolId == tool;
        float radius = ownGesture ? _pendingWorldTool.Radius : definition.RadiusDefault;
        float strength = ownGesture ? _pendingWorldTool.Strength : definition.StrengthDefault;
        if (tool == ToolId.Tornado && ownGesture)
        {
            Vector4 rect = _hasDeferredToolInputProjection ? _deferredToolInputProjection.PixelRect : CameraRect();
            if (!_hasCamera || !DivuvoToolCommandBuilder.TryGetTornadoGestureParameters(rect, _pendingWorldTool.StartPosition, s, out float spin, out float heat))
            {
                return false;
            }

            strength = _pendingWorldTool.Strength = spin;
            radius = _pendingWorldTool.Radius = heat;
        }

        bool terminal = phase is ToolPhase.End or ToolPhase.Cancel;
        bool zeroWorld = (terminal && DivuvoToolFamilies.HasCoordinateFreeTerminal(tool))
            || (phase == ToolPhase.Cancel && tool is ToolId.DragHeld or ToolId.Landform);
        bool adapter = !zeroWorld && ((DivuvoToolFamilies.IsLogicalAdapterTool(tool) && phase is ToolPhase.Begin or ToolPhase.Update)
            || (phase == ToolPhase.End && DivuvoToolFamilies.RequiresAffineEndSample(tool)));
        if (zeroWorld)
        {
            // The library retires these from its own last sample; a point here would only mislead it.
            command.Radius = 0f;
            command.Strength = 0f;
        }
        else if (adapter)
        {
            if (!TryGetSampleProjection(out ToolInputProjection projection)
                || !DivuvoToolCommandBuilder.TryPopulateLogicalAdapterCommand(ref _logicalAdapterView, projection, tool, s, _port.WorldSpan, ref command, out world))
            {
                return false;
            }

            if (tool is ToolId.WaterJet or ToolId.WaveDriver)
            {
                command.Radius = radius;
                command.Strength = strength;
            }
            else if (tool is ToolId.Scrub or ToolId.Restorer)
            {
                command.Radius = radius;
            }
        }
        else
        {
            if (!TryPlainWorld(gestureId, phase, s, out world) || !TryPlainWorld(gestureId, phase, sPrevious, out Vector2 previousWorld))
            {
                return false;
            }

            command.WorldX = world.X;
            command.WorldY = world.Y;
            command.PreviousWorldX = previousWorld.X;
            command.PreviousWorldY = previousWorld.Y;
            DivuvoToolCommandBuilder.ResolvePlainParameters(definition, radius, strength, ref command);
        }

        bool applyOffset = phase is ToolPhase.Begin or ToolPhase.Update
            || (phase == ToolPhase.End && DivuvoToolFamilies.RequiresAffineEndSample(tool));
        if (!zeroWorld && applyOffset && _pendingWorldTool.IsActive && _pendingWorldTool.GestureId == gestureId)
        {
            DivuvoToolCommandBuilder.ApplyDisplayedGestureCommandTarget(
                ref _pendingWorldTool, _presentationMappedWorldToolGestureId == gestureId, ref _logicalAdapterView, _port.WorldSpan,
                ref command, ref world);
        }

        if (!zeroWorld && phase is ToolPhase.Begin or ToolPhase.Update)
        {
            ApplyPrecisionAimCommandTarget(gestureId, ref command, ref world);
        }

        return true;
    }

    private bool TryPlainWorld(ulong gestureId, ToolPhase phase, Vector2 s, out Vector2 world)
    {
        if (TryGetSampleProjection(out ToolInputProjection projection)
            && DivuvoToolCommandBuilder.TryScreenToWorldForNativeTool(projection, s, out world))
        {
            return true;
        }

        return TryReuseLastSubmittedWorldPosition(gestureId, phase, out world);
    }

    /// <summary>Only the terminal samples of the active gesture may fall back to its last accepted point.</summary>
    public bool TryReuseLastSubmittedWorldPosition(ulong gestureId, ToolPhase phase, out Vector2 world)
    {
        if (phase is ToolPhase.End or ToolPhase.Cancel && _pendingWorldTool.IsActive && _pendingWorldTool.GestureId == gestureId
            && _pendingWorldTool.HasSubmittedWorldPosition)
        {
            world = _pendingWorldTool.LastSubmittedWorldPosition;
            return true;
        }

        world = default;
        return false;
    }

    private Vector4 CameraRect() => _hasCamera
        ? new Vector4(_camera.PixelX, _camera.PixelY, _camera.PixelWidth, _camera.PixelHeight)
        : default;
}
