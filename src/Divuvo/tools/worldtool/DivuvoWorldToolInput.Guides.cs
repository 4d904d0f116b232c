using System.Numerics;
using Divuvo.Tools;
using Divuvo.Presentation;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

public sealed partial class DivuvoWorldToolInput
{
    private DivuvoToolGuidePresentation? _toolGuidePresentation;
    private Divuvo.Tools.Vfx.DivuvoToolVfx? _toolVfx;

    /// <summary>The lamp spot while the lamp is off.</summary>
    public static readonly Vector4 LampOff = new(0f, 0f, 1f, 0f);

    // x, y in camera pixels (from the bottom left, as the shaders' fragment coordinates), radius in pixels, and 1
    // while the lamp is on.
    private Vector4 _lampSpot = LampOff;

    /// <summary>The lamp spot the sea, ship and crew materials light from.</summary>
    public Vector4 LampSpot => _lampSpot;

    public void SetToolGuidePresentation(DivuvoToolGuidePresentation? guides) => _toolGuidePresentation = guides;

    /// <summary>The effect under the finger; a new pipeline starts it clean (a gesture of the last session is gone).</summary>
    public void SetToolVfx(Divuvo.Tools.Vfx.DivuvoToolVfx? vfx)
    {
        _toolVfx = vfx;
        vfx?.Clear();
    }

    /// <summary>The active tool's effect and brush go, and the lamp is off.</summary>
    public void HideActiveToolVfx()
    {
        _toolVfx?.Hide();
        _toolGuidePresentation?.HideBrush();
        _lampSpot = LampOff;
    }

    /// <summary>The brush circle under the pointer, for tools that have one, where the tool would act.</summary>
    public void UpdatePrecisionBrushPreview(in DivuvoToolDefinition definition, Vector2 p, float radius)
    {
        if (_toolGuidePresentation is not { } guides)
        {
            return;
        }

        if (!DivuvoToolFamilies.HasPrecisionBrush(definition.Selection) || !_hasCamera || _port.SessionId == 0)
        {
            guides.HideBrush();
            return;
        }

        if (radius <= 0f)
        {
            radius = definition.RadiusDefault;
        }

        if (_precisionAimEnabled && _precisionAimHasTarget && _precisionAimDispatching)
        {
            // The apply's samples are pinned to the aim target, so the brush stands there too, not where the
            // target's screen point maps back to.
            guides.ShowBrush(_precisionAimWorld, radius);
            return;
        }

        if (!TryWorldPointOfPress(definition.NativeToolId, p, out Vector2 world))
        {
            guides.HideBrush();
            return;
        }

        if (_pendingWorldTool.IsActive && _pendingWorldTool.GestureId != _presentationMappedWorldToolGestureId)
        {
            world = DivuvoToolCommandBuilder.ClampToWorldSpan(world + _pendingWorldTool.WorldTargetOffset, _port.WorldSpan);
        }

        guides.ShowBrush(world, radius);
    }

    /// <summary>The lamp lights a spot around the finger: a sixth of the shorter side, 0.4 of it in alternate.</summary>
    public void UpdateLampToolPresentation(in DivuvoToolDefinition definition, Vector2 p, bool active, int screenWidth, int screenHeight)
    {
        if (definition.Selection != DivuvoToolSelection.Lamp || !active)
        {
            _lampSpot = LampOff;
            return;
        }

        float w = _hasCamera ? _camera.PixelWidth : screenWidth;
        float h = _hasCamera ? _camera.PixelHeight : screenHeight;
        float f = _alternateToolActive ? 0.4f : 1f / 6f;
        _lampSpot = new Vector4(p.X, p.Y, f * MathF.Min(w, h), 1f);
    }

    /// <summary>The landform line from the press to the finger; nearly level drags draw a level line.</summary>
    public void UpdateTerrainGuidePresentation(Vector2 start, Vector2 current)
    {
        if (_toolGuidePresentation is not { } guides)
        {
            return;
        }

        if (!_pendingWorldTool.IsActive || _pendingWorldTool.Definition.NativeToolId != ToolId.Landform
            || (_pendingWorldTool.Modifiers & ToolModifiers.Alternate) == 0
            || !TryGetLiveProjection(out ToolInputProjection projection)
            || !DivuvoToolCommandBuilder.TryScreenToWorldForNativeTool(projection, start, out Vector2 a)
            || !DivuvoToolCommandBuilder.TryScreenToWorldForNativeTool(projection, current, out Vector2 b))
        {
            guides.HideTerrain();
            return;
        }

        if (MathF.Abs(current.Y - start.Y) < 20f)
        {
            b.Y = a.Y;
        }

        guides.ShowTerrain(a, b);
    }

    /// <summary>The drag-held circle: centred on the press, reaching the finger.</summary>
    public void UpdateDragHeldCirclePresentation(Vector2 centre, Vector2 edge)
    {
        if (_toolGuidePresentation is not { } guides)
        {
            return;
        }

        if (!TryGetLiveProjection(out ToolInputProjection projection)
            || !DivuvoToolCommandBuilder.TryScreenToWorldForNativeTool(projection, centre, out Vector2 c)
            || !DivuvoToolCommandBuilder.TryScreenToWorldForNativeTool(projection, edge, out Vector2 e))
        {
            guides.HideDragHeldCircle();
            return;
        }

        guides.ShowDragHeldCircle(c, Vector2.Distance(c, e));
    }

    private void FollowGuides(Vector2 p, bool begin)
    {
        DivuvoToolDefinition definition = _pendingWorldTool.Definition;
        if (_toolVfx is { } vfx)
        {
            if (begin)
            {
                // Only the lamp's disc has a size in the world; the lamp's alternate spot is the wider one.
                bool alternate = (_pendingWorldTool.Modifiers & ToolModifiers.Alternate) != 0;
                float worldRadius = definition.Selection != DivuvoToolSelection.Lamp ? 0f
                    : _alternateToolActive ? _pendingWorldTool.Radius * 2.4f : _pendingWorldTool.Radius;
                vfx.Begin(definition.Selection, SampleCamera, p, worldRadius, alternate);
            }
            else
            {
                vfx.Update(SampleCamera, p);
            }
        }

        UpdatePrecisionBrushPreview(definition, p, _pendingWorldTool.Radius);
        UpdateLampToolPresentation(definition, p, active: true, _camera.PixelWidth, _camera.PixelHeight);
        if (definition.NativeToolId == ToolId.Landform && (_pendingWorldTool.Modifiers & ToolModifiers.Alternate) != 0)
        {
            UpdateTerrainGuidePresentation(begin ? p : _pendingWorldTool.StartPosition, p);
        }

        if (definition.NativeToolId == ToolId.DragHeld && !_dragHeldPrepared)
        {
            UpdateDragHeldCirclePresentation(_pendingWorldTool.StartPosition, p);
        }
    }

    private void HideGestureGuides(bool keepDragHeldCircle)
    {
        _lampSpot = LampOff;
        _toolVfx?.Hide();
        if (_toolGuidePresentation is { } guides)
        {
            guides.HideBrush();
            guides.HideTerrain();
            if (!keepDragHeldCircle)
            {
                guides.HideDragHeldCircle();
            }
        }
    }

    /// <summary>Hovering the mouse shows where the tool would act.</summary>
    private void UpdateHoverPreview(in WorldToolMouseInputFrame m)
    {
        if (_toolGuidePresentation is not { } guides)
        {
            return;
        }

        if (m.PointerOverUi || !_hasCamera)
        {
            return;
        }

        Vector4 rect = CameraRect();
        bool inside = m.Position.X >= rect.X && m.Position.X < rect.X + rect.Z && m.Position.Y >= rect.Y && m.Position.Y < rect.Y + rect.W;
        if (!inside)
        {
            guides.HideBrush();
            return;
        }

        DivuvoToolDefinition definition = _pendingWorldTool.IsActive ? _pendingWorldTool.Definition : SelectedToolDefinition;
        float radius = _pendingWorldTool.IsActive ? _pendingWorldTool.Radius : GetPlayerGestureRadius(definition);
        UpdatePrecisionBrushPreview(definition, m.Position, radius);
    }
}
