using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Divuvo.Presentation;

/// <summary>The guides drawn under the finger, in world space: the brush circle, the terrain line, the dashed
/// drag-held circle and the ring round a picked device. Update sets them; drawing only reads them, through the view
/// of the frame.</summary>
public sealed class DivuvoToolGuidePresentation : IFrameDrawer
{
    private const int CircleSegments = 48;
    private const float LeastPickPixels = 18f;

    private bool _brushVisible;
    private Vector2 _brushCentre;
    private float _brushRadius;
    private bool _terrainVisible;
    private Vector2 _terrainStart;
    private Vector2 _terrainEnd;
    private bool _dragHeldVisible;
    private Vector2 _dragHeldCentre;
    private float _dragHeldRadius;
    private bool _pickVisible;
    private Vector2 _pickCentre;
    private float _pickRadius;
    private bool _hasView;
    private CameraView _view;
    private bool _disposed;

    /// <summary>Over the ship and the sea.</summary>
    public int DrawOrder => 50;

    public bool BrushVisible => _brushVisible;

    public Vector2 BrushCentre => _brushCentre;

    public float BrushRadius => _brushRadius;

    public bool TerrainVisible => _terrainVisible;

    public Vector2 TerrainStart => _terrainStart;

    public Vector2 TerrainEnd => _terrainEnd;

    public bool DragHeldCircleVisible => _dragHeldVisible;

    public Vector2 DragHeldCentre => _dragHeldCentre;

    public float DragHeldRadius => _dragHeldRadius;

    public bool PickVisible => _pickVisible;

    public Vector2 PickCentre => _pickCentre;

    public float PickRadius => _pickRadius;

    /// <summary>The view the guides are drawn through this frame.</summary>
    public void SetView(in CameraView view)
    {
        _view = view;
        _hasView = true;
    }

    public void ShowBrush(Vector2 centre, float radius)
    {
        if (_disposed || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || !float.IsFinite(radius) || radius <= 0f)
        {
            HideBrush();
            return;
        }

        _brushVisible = true;
        _brushCentre = centre;
        _brushRadius = radius;
    }

    public void HideBrush() => _brushVisible = false;

    public void ShowTerrain(Vector2 start, Vector2 end)
    {
        _terrainVisible = !_disposed;
        _terrainStart = start;
        _terrainEnd = end;
    }

    public void HideTerrain() => _terrainVisible = false;

    public void ShowDragHeldCircle(Vector2 centre, float radius)
    {
        _dragHeldVisible = !_disposed && float.IsFinite(radius) && radius > 0f;
        _dragHeldCentre = centre;
        _dragHeldRadius = radius;
    }

    public void HideDragHeldCircle() => _dragHeldVisible = false;

    /// <summary>The ring round the device picked on the ship, moved with it each frame.</summary>
    public void ShowPick(Vector2 centre, float radius)
    {
        _pickVisible = !_disposed && float.IsFinite(centre.X) && float.IsFinite(centre.Y) && float.IsFinite(radius) && radius > 0f;
        _pickCentre = centre;
        _pickRadius = radius;
    }

    public void HidePick() => _pickVisible = false;

    /// <summary>Guides follow a world-origin rebase so they stay over the same material.</summary>
    public void RebaseHorizontally(float offsetX)
    {
        var shift = new Vector2(offsetX, 0f);
        _brushCentre += shift;
        _terrainStart += shift;
        _terrainEnd += shift;
        _dragHeldCentre += shift;
        _pickCentre += shift;
    }

    public void Dispose()
    {
        _disposed = true;
        HideBrush();
        HideTerrain();
        HideDragHeldCircle();
        HidePick();
    }

    public void Draw()
    {
        if (!_hasView || _disposed)
        {
            return;
        }

        if (_brushVisible)
        {
            DrawCircle(_brushCentre, _brushRadius, dashed: false, new Color(255, 255, 255, 255));
        }

        if (_dragHeldVisible)
        {
            DrawCircle(_dragHeldCentre, _dragHeldRadius, dashed: true, new Color(255, 230, 120, 220));
        }

        if (_pickVisible)
        {
            // A dark ring under a bright one, so the pick shows on the sky, the hull and the sea alike.
            // However far out the camera is, the ring stays clear of the device's own picture.
            float metre = Vector2.Distance(ToWindow(_pickCentre), ToWindow(_pickCentre + Vector2.UnitX));
            float radius = metre > 0f ? MathF.Max(_pickRadius, LeastPickPixels / metre) : _pickRadius;
            DrawCircle(_pickCentre, radius, dashed: false, new Color(30, 20, 0, 200), 5f);
            DrawCircle(_pickCentre, radius, dashed: false, new Color(255, 200, 60, 255), 2.5f);
        }

        if (_terrainVisible)
        {
            Raylib.DrawLineEx(ToWindow(_terrainStart), ToWindow(_terrainEnd), 3f, new Color(240, 200, 90, 230));
        }
    }

    private void DrawCircle(Vector2 centre, float radius, bool dashed, Color colour, float width = 2f)
    {
        Vector2 previous = ToWindow(centre + new Vector2(radius, 0f));
        for (int i = 1; i <= CircleSegments; i++)
        {
            float a = i * MathF.Tau / CircleSegments;
            Vector2 next = ToWindow(centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius));
            if (!dashed || (i & 1) == 0)
            {
                Raylib.DrawLineEx(previous, next, width, colour);
            }

            previous = next;
        }
    }

    // Raylib draws from the top-left; the view's screen points count from the bottom-left of a view that fills
    // the window.
    private Vector2 ToWindow(Vector2 world)
    {
        Vector3 s = _view.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, _view.PixelY + _view.PixelHeight - s.Y);
    }
}
