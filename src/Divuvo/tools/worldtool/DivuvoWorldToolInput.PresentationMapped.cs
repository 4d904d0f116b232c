using System.Numerics;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;
using Target = Divuvo.Tools.WorldTool.DivuvoDisplayedTriangleTarget;

namespace Divuvo.Tools.WorldTool;

// A held gesture that began on the displayed pose keeps aiming at the hull point the player sees. The displayed
// pose lags the library's, and both move while the gesture is held, so the offset between them is measured again
// before every batch rather than once at the press.
public sealed partial class DivuvoWorldToolInput
{
    /// <summary>Before an asynchronous batch: re-aims the presentation-mapped gesture at the hull point under the
    /// pointer in the displayed pose. False holds the batch for this frame.</summary>
    public bool PreparePresentationMappedWorldToolForAsyncBatch()
    {
        ref WorldToolGestureState g = ref _pendingWorldTool;
        if (!g.IsActive || g.GestureId != _presentationMappedWorldToolGestureId || _precisionAimDispatching)
        {
            return true;
        }

        DivuvoToolDefinition definition = g.Definition;
        ToolId tool = definition.NativeToolId;
        // Saw and Scrub strokes and the move family carry their own per-segment mapping.
        if (!definition.UsesNativeLifecycle || !definition.UsesContinuousNativeLifecycle
            || tool is ToolId.Saw or ToolId.Scrub or ToolId.Move or ToolId.DragAll or ToolId.DragHeld)
        {
            return true;
        }

        // Neither hull can be read while the library steps, and a replay's projection is not this frame's view.
        if (_port.HasAsyncWork || _hasDeferredToolInputProjection)
        {
            return false;
        }

        if (_displayed is { } source && DivuvoToolFamilies.UsesDisplayedShipTarget(definition)
            && !TryRemapPresentationMappedTarget(source, definition, ref g))
        {
            return CancelInvalidPresentationMappedWorldTool();
        }

        if (DivuvoToolFamilies.IsPerTickTool(tool) || !g.NativeArmed)
        {
            return true;
        }

        // The library keeps the last point it was given: an unmoved pointer on a moving hull still needs the new one.
        if (!SubmitNativeToolCommand(definition, ToolPhase.Update, g.GestureId, g.Modifiers, g.CurrentPosition, g.CurrentPosition))
        {
            CancelInvalidPresentationMappedWorldTool();
            return false;
        }

        return true;
    }

    private bool TryRemapPresentationMappedTarget(IDivuvoDisplayedShipSource source, in DivuvoToolDefinition definition, ref WorldToolGestureState g)
    {
        ToolId tool = definition.NativeToolId;
        bool hasAnchor = _presentationMappedWorldToolHasAnchor;
        Target.Anchor anchor = _presentationMappedWorldToolAnchor;
        if (DivuvoToolFamilies.HasPrecisionBrush(definition.Selection) || tool is ToolId.Smash or ToolId.BeamCutter)
        {
            // The brush follows the pointer: take the hull point under it now.
            if (!TryDisplayedPointOfPointer(tool, g.CurrentPosition, out Vector2 world))
            {
                return false;
            }

            if (hasAnchor && TryGetPresentationMappedDisplayedTriangle(anchor, out Target.Generation shown, out Vector3 a, out Vector3 b, out Vector3 c)
                && Target.TryCapture(shown, world, anchor.A, anchor.B, anchor.C, Xy(a), Xy(b), Xy(c), out Target.Anchor again))
            {
                anchor = again;
            }
            else
            {
                hasAnchor = TryCaptureDisplayedShipTarget(world, out anchor, out bool compatible);
                if (!compatible)
                {
                    return false;
                }
            }
        }
        else if (hasAnchor)
        {
            if (RetainsDragTranslationAcrossTopology(anchor))
            {
                return true;
            }

            if (!TryGetPresentationMappedDisplayedTriangle(anchor, out Target.Generation shown, out Vector3 a, out Vector3 b, out Vector3 c)
                || !Target.TryMap(anchor, shown, Xy(a), Xy(b), Xy(c), out Target.Point moved))
            {
                return false;
            }

            anchor = anchor with { Identity = shown, DisplayedPoint = moved };
        }

        Vector2 offset = Vector2.Zero;
        if (hasAnchor)
        {
            Target.Generation current = source.CurrentTargetGeneration(anchor.Identity.Ship);
            if (!TryMapAuthoritativeDisplayedGestureTarget(source, anchor, current, out Target.Point mapped))
            {
                return false;
            }

            offset = new Vector2((float)(mapped.X - anchor.DisplayedPoint.X), (float)(mapped.Y - anchor.DisplayedPoint.Y));
        }

        if (g.WorldTargetOffset != offset)
        {
            g.WorldTargetOffset = offset;
            g.HasWorldTargetAffineRevision = false;
        }

        _presentationMappedWorldToolAnchor = anchor;
        _presentationMappedWorldToolHasAnchor = hasAnchor;
        return true;
    }

    /// <summary>The world point under a camera pixel in this frame's view, without spending the adapter view's
    /// revision: re-aiming is not a sample.</summary>
    private bool TryDisplayedPointOfPointer(ToolId tool, Vector2 s, out Vector2 world)
    {
        world = default;
        if (!TryGetLiveProjection(out ToolInputProjection projection))
        {
            return false;
        }

        if (DivuvoToolFamilies.IsLogicalAdapterTool(tool))
        {
            LogicalAdapterView view = _logicalAdapterView;
            ToolCommand scratch = default;
            return DivuvoToolCommandBuilder.TryPopulateLogicalAdapterCommand(ref view, projection, tool, s, _port.WorldSpan, ref scratch, out world);
        }

        return DivuvoToolCommandBuilder.TryScreenToWorldForNativeTool(projection, s, out world);
    }

    /// <summary>The displayed vertices of an anchor's triangle while its hull state is the one shown.</summary>
    private bool TryGetPresentationMappedDisplayedTriangle(in Target.Anchor anchor, out Target.Generation generation, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = b = c = default;
        generation = default;
        if (_displayed is not { } source || _port.SessionId == 0
            || !source.TryGetDisplayedHull(anchor.Identity.Ship, out generation, out Vector3[] vertices, out _, out _)
            || generation.Session != _port.SessionId || vertices.Length != generation.PositionCount
            || !Target.IsSameGeneration(anchor.Identity, generation)
            || (uint)anchor.A >= (uint)vertices.Length || (uint)anchor.B >= (uint)vertices.Length || (uint)anchor.C >= (uint)vertices.Length)
        {
            return false;
        }

        a = vertices[anchor.A];
        b = vertices[anchor.B];
        c = vertices[anchor.C];
        return true;
    }

    private static bool TryMapAuthoritativeDisplayedGestureTarget(IDivuvoDisplayedShipSource source, in Target.Anchor anchor, in Target.Generation current,
        out Target.Point mapped)
    {
        mapped = default;
        return Target.IsSameGeneration(anchor.Identity, current)
            && source.TryGetAuthoritativeTriangle(anchor, current, out Vector2 a, out Vector2 b, out Vector2 c)
            && Target.TryMap(anchor, current, a, b, c, out mapped);
    }

    /// <summary>A drag keeps its translation through a topology change when the anchor's points are still the same
    /// material in the shown hull and in the library's.</summary>
    private bool RetainsDragTranslationAcrossTopology(in Target.Anchor anchor)
    {
        if (_displayed is not { } source
            || !source.TryGetDisplayedHull(anchor.Identity.Ship, out Target.Generation shown, out _, out _, out _))
        {
            return false;
        }

        Target.Generation current = source.CurrentTargetGeneration(anchor.Identity.Ship);
        return shown.Topology != anchor.Identity.Topology
            && Target.IsSameMaterial(anchor.Identity, shown) && Target.IsSameMaterial(anchor.Identity, current);
    }

    /// <summary>The gesture lost the hull point it aimed at: it ends as a cancel. False when the cancel itself
    /// failed and the host went into its error state.</summary>
    private bool CancelInvalidPresentationMappedWorldTool()
    {
        WorldToolGestureState g = _pendingWorldTool;
        _presentationMappedWorldToolGestureId = 0;
        _presentationMappedWorldToolHasAnchor = false;
        DropMouseGestureIf(g.GestureId);
        if (g.NativeArmed && !SubmitNativeToolCommand(g.Definition, ToolPhase.Cancel, g.GestureId, g.Modifiers, g.CurrentPosition, g.PreviousPosition))
        {
            FailGesture(new InvalidOperationException("Native tool gesture could not retire on Cancel"));
            return false;
        }

        HideGestureGuides(keepDragHeldCircle: false);
        _pendingWorldTool.Reset();
        _router.CancelActiveGesture();
        return true;
    }
}
