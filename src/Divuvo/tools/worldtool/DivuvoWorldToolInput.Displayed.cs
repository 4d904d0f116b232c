/*
 * Maps a press made on the displayed ship onto the authoritative ship, which may differ while a
 * native batch runs. TryBeginGestureFromDisplayedPose installs the projection of the rendered
 * frame when there is one, lets the core method do the mapping, and restores the previous
 * projection afterwards. The core finds the world point, captures an anchor on the displayed hull,
 * completes outstanding work and only then compares hull generations. The result is an offset for
 * the gesture, with the displayed presentation either preserved or snapped.
 */
using System.Numerics;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

public sealed partial class DivuvoWorldToolInput
{
    /// <summary>
    /// May be null; presses then go ahead unmapped with a zero offset.
    /// </summary>
    private IDivuvoDisplayedShipSource? _displayed;
    /// <summary>
    /// Meaningful only while the flag below is true. The begin path here sets both when it
    /// preserves the asynchronous presentation, and resets them when a press has no anchor.
    /// </summary>
    private DivuvoDisplayedTriangleTarget.Anchor _presentationMappedWorldToolAnchor;
    private bool _presentationMappedWorldToolHasAnchor;

    /// <summary>Presses are mapped onto the hull the player sees once the presentation provides it.</summary>
    public void SetDisplayedShipSource(IDivuvoDisplayedShipSource? source) => _displayed = source;

    public IDivuvoDisplayedShipSource? DisplayedShipSource => _displayed;

    /// <summary>Precision aim is applying its target as a press.</summary>
    public bool PrecisionAimDispatching => _precisionAimDispatching;

    public bool PresentationMappedWorldToolHasAnchor => _presentationMappedWorldToolHasAnchor;

    public DivuvoDisplayedTriangleTarget.Anchor PresentationMappedWorldToolAnchor => _presentationMappedWorldToolAnchor;

    /// <summary>Maps a press from the displayed pose onto the authoritative one. The offset is what every later
    /// sample of the gesture carries; preserved tells that the displayed presentation was left as it was.
    /// False refuses the press.</summary>
    public bool TryBeginGestureFromDisplayedPose(in DivuvoToolDefinition definition, Vector2 s, out Vector2 worldTargetOffset, out bool preserved)
    {
        worldTargetOffset = Vector2.Zero;
        preserved = false;
        if (_displayed is not { } source || _port.SessionId == 0 || !_hasCamera)
        {
            return true;
        }

        // The press is read through the camera of the frame the player saw, and only for this begin.
        if (!source.TryEnterRenderedBegin(s, _camera, out ToolInputProjection frozen, out bool rendered, out double originShiftX))
        {
            return false;
        }

        bool hadProjection = _hasDeferredToolInputProjection;
        ToolInputProjection saved = _deferredToolInputProjection;
        // When the source supplies no rendered frame, the projection already in force stays in
        // use.
        if (rendered)
        {
            _deferredToolInputProjection = frozen;
            _hasDeferredToolInputProjection = true;
        }

        try
        {
            return TryBeginGestureFromDisplayedPoseCore(definition, s, source, rendered, (float)originShiftX, out worldTargetOffset, out preserved);
        }
        finally
        {
            // Restores the override even if the core threw or switched it off. The core's
            // live-hull retry also leaves the rendered begin, so ExitRenderedBegin can run twice
            // for one press.
            _deferredToolInputProjection = saved;
            _hasDeferredToolInputProjection = hadProjection;
            source.ExitRenderedBegin();
        }
    }

    private bool TryBeginGestureFromDisplayedPoseCore(in DivuvoToolDefinition definition, Vector2 s, IDivuvoDisplayedShipSource source, bool rendered,
        float originShiftX, out Vector2 worldTargetOffset, out bool preserved)
    {
        // Starting value for presses that end up without a mapping: the horizontal origin shift
        // reported by the source.
        worldTargetOffset = new Vector2(originShiftX, 0f);
        preserved = false;
        bool aiming = _precisionAimDispatching;
        bool preserveAsync = !aiming && source.PreserveAsynchronousPresentation;
        Vector2 w;
        // Precision aim already holds a world point, so the screen position is read only when no
        // such target exists.
        if (aiming && _precisionAimHasTarget)
        {
            w = _precisionAimWorld;
        }
        else if (!TryWorldPointOfPress(definition.NativeToolId, s, out w))
        {
            return false;
        }

        // Only asks for the boundary. The work is completed after the anchor has been captured, so
        // the anchor describes the hull as displayed at the press.
        if (_port.HasAsyncWork)
        {
            _port.RequestAsyncTickBoundary();
        }

        bool hasAnchor = false;
        DivuvoDisplayedTriangleTarget.Anchor anchor = default;
        if (aiming)
        {
            if (_precisionAimHasTriangleAnchor)
            {
                if (!TryRefreshPrecisionAimDisplayedTarget())
                {
                    return false;
                }

                anchor = _precisionAimTriangleAnchor;
                hasAnchor = true;
            }
        }
        else if (DivuvoToolFamilies.UsesDisplayedShipTarget(definition))
        {
            hasAnchor = TryCaptureDisplayedShipTarget(w, out anchor, out bool compatible);
            // A missing anchor alone does not refuse the press: a hidden hull, or a point that
            // hits no triangle, continues unmapped below.
            if (!compatible)
            {
                return false;
            }
        }

        if (_port.HasAsyncWork)
        {
            _port.CompleteAsyncWork();
        }

        if (!hasAnchor)
        {
            // The anchor of an earlier mapped gesture must not be re-captured for this one.
            _presentationMappedWorldToolAnchor = default;
            _presentationMappedWorldToolHasAnchor = false;
            if (preserveAsync)
            {
                preserved = true;
            }
            else
            {
                source.SnapDisplayedShipForGesture();
            }

            return true;
        }

        // Read after the work has completed, so a hull changed by that work shows up as a
        // different generation.
        DivuvoDisplayedTriangleTarget.Generation current = source.CurrentTargetGeneration(anchor.Identity.Ship);
        if (!DivuvoDisplayedTriangleTarget.IsSameGeneration(anchor.Identity, current))
        {
            if (aiming)
            {
                InvalidatePrecisionAimDisplayedTarget();
                source.SnapDisplayedShipForGesture();
                return false;
            }

            DivuvoDisplayedTriangleTarget.Generation g = anchor.Identity;
            // Same session, registry, ship and definition means the same ship with a changed hull,
            // which can be retried. If any of these differ, the press is refused.
            if (g.Session == current.Session && g.Registry == current.Registry && g.Ship == current.Ship && g.Definition == current.Definition)
            {
                // The hull changed under the finger: show the live hull and begin unmapped on it, through the live camera.
                worldTargetOffset = Vector2.Zero;
                source.SnapDisplayedShipForGesture();
                if (rendered)
                {
                    source.ExitRenderedBegin();
                    _hasDeferredToolInputProjection = false;
                }

                // The second capture only tests compatibility. Its anchor is discarded, and the
                // gesture keeps the zero offset set above.
                return TryWorldPointOfPress(definition.NativeToolId, s, out Vector2 again)
                    && (TryCaptureDisplayedShipTarget(again, out _, out bool compatible) || compatible);
            }

            return false;
        }

        if (!source.TryGetAuthoritativeTriangle(anchor, current, out Vector2 a, out Vector2 b, out Vector2 c)
            || !DivuvoDisplayedTriangleTarget.TryMap(anchor, current, a, b, c, out DivuvoDisplayedTriangleTarget.Point m))
        {
            return false;
        }

        Vector2 mapped = new((float)m.X, (float)m.Y);
        if (preserveAsync)
        {
            // Later samples carry this difference. A press at (10,4) mapped to (10.5,4) gives an
            // offset of (0.5,0), replacing the origin shift.
            worldTargetOffset = mapped - w;
            _presentationMappedWorldToolAnchor = anchor;
            _presentationMappedWorldToolHasAnchor = true;
            preserved = true;
            return true;
        }

        // The compensation call comes first so that it runs in every case; testing rendered first
        // would skip it. If it succeeds on an unrendered press, the camera absorbs the difference
        // and the offset keeps its starting value.
        if ((!source.TryApplyWorldAnchorCompensation(DivuvoDisplayedTriangleTarget.CameraCompensation(anchor, m)) && !aiming) || rendered)
        {
            worldTargetOffset = mapped - w;
        }

        // The stored aim point moves to the authoritative hull, since later steps of the aim read
        // it instead of the screen position.
        if (aiming && _precisionAimHasTarget)
        {
            _precisionAimWorld = mapped;
        }

        source.SnapDisplayedShipForGesture();
        return true;
    }

    /// <summary>The touched point on the selected ship's displayed hull. A hidden hull is compatible but gives no
    /// anchor; a hull of another session or with mismatched buffers is not compatible.</summary>
    public bool TryCaptureDisplayedShipTarget(Vector2 world, out DivuvoDisplayedTriangleTarget.Anchor anchor, out bool compatible)
    {
        anchor = default;
        compatible = false;
        // Without a source, or with a ship id of 2 or more, the target is reported as
        // incompatible, which makes a displayed-ship press fail.
        if (_displayed is not { } source || _selectedNativeShipId >= 2)
        {
            return false;
        }

        if (!source.TryGetDisplayedHull(_selectedNativeShipId, out DivuvoDisplayedTriangleTarget.Generation generation, out Vector3[] vertices,
                out int[] triangles, out int count))
        {
            compatible = true;
            return false;
        }

        // Vertices must match the generation's position count, and the index count must fit its
        // array, before either is used for the hit test.
        if (generation.Session == 0 || generation.Session != _port.SessionId || vertices.Length != generation.PositionCount
            || count < 0 || count > triangles.Length)
        {
            return false;
        }

        compatible = true;
        // Fewer than three indices cannot form a triangle, so such a hull is compatible but yields
        // no anchor.
        return count >= 3 && DivuvoDisplayedTriangleTarget.TryCaptureDepthNearest(generation, world, vertices, triangles, count, out anchor);
    }

    private bool TryWorldPointOfPress(ToolId tool, Vector2 s, out Vector2 world)
    {
        world = default;
        if (!TryGetLiveProjection(out ToolInputProjection projection))
        {
            return false;
        }

        if (DivuvoToolFamilies.IsLogicalAdapterTool(tool))
        {
            // The builder fills in a command as it resolves the point; only the world position is
            // wanted here, so the command is thrown away.
            ToolCommand scratch = default;
            return DivuvoToolCommandBuilder.TryPopulateLogicalAdapterCommand(ref _logicalAdapterView, projection, tool, s, _port.WorldSpan, ref scratch, out world);
        }

        return DivuvoToolCommandBuilder.TryScreenToWorldForNativeTool(projection, s, out world);
    }
}
