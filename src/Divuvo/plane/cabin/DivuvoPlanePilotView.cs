using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Plane;

/// <summary>
/// The pilots out of the cockpit, drawn as figures of the pilot atlas in one layer above the sea: each figure stands
/// on its foot, turned by its angle and mirrored when the plane flew to the left. The layer and its atlas (one for
/// the war-time fighters, one for the jets) are made on first need; one that cannot be made is not tried again.
/// </summary>
internal sealed class DivuvoPlanePilotView : IDisposable
{
    public enum Pose
    {
        Leap = 0,
        Fall = 1,
        Afloat = 2,
    }

    private const int Figures = 4, Order = 50;
    private readonly DivuvoPlaneQuadView?[] _layers = new DivuvoPlaneQuadView?[2];
    private readonly bool[] _failed = new bool[2];
    private DivuvoPlaneQuadView? _now;

    /// <summary>Figures drawn in the last frame.</summary>
    public int Drawn => (_layers[0]?.QuadCount ?? 0) + (_layers[1]?.QuadCount ?? 0);

    /// <summary>Begins a frame of figures in the jets' look or the war-time one; false when the layer cannot be had.</summary>
    public bool Begin(DivuvoPlaneLooks looks, bool jet)
    {
        int k = jet ? 1 : 0;
        _layers[1 - k]?.Hide();
        if (!_failed[k])
        {
            _layers[k] ??= looks.MakePictureLayer(jet ? "Plane Pilot Jet" : "Plane Pilot", Figures, Order, DivuvoPlanePilotArt.AtlasSize,
                DivuvoPlanePilotArt.Atlas(jet), ref _failed[k], "DIVUVO_MVP_PLANE_PILOT_VIEW_FAULT ");
        }

        _now = _layers[k];
        _now?.Begin();
        return _now is not null;
    }

    /// <summary>One figure: its foot, its height (m), its turn (degrees, counter-clockwise) and whether it faces left.</summary>
    public void Figure(Pose pose, Vector2 foot, float height, float angleDegrees, bool mirrored)
    {
        if (_now is not { } view)
        {
            return;
        }

        Place(view.Quads, pose, foot, height, angleDegrees, mirrored);
    }

    /// <summary>The figure's quad: a cell of the atlas as wide as its share of the height, standing on the foot.</summary>
    internal static void Place(PlaneQuadList quads, Pose pose, Vector2 foot, float height, float angleDegrees, bool mirrored)
    {
        float a = angleDegrees * (MathF.PI / 180f);
        var up = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (mirrored ? -1f : 1f);
        float width = height * DivuvoPlanePilotArt.CellWidth / DivuvoPlanePilotArt.AtlasSize;
        quads.Quad(foot + (up * (0.5f * height)), along, up, 0.5f * width, 0.5f * height, DivuvoPlanePilotArt.CellUv((int)pose), new Color32(255, 255, 255, 255));
    }

    public void End(Material? light) => _now?.End(light);

    public void Hide()
    {
        _layers[0]?.Hide();
        _layers[1]?.Hide();
        _now = null;
    }

    public void Dispose()
    {
        _layers[0]?.Dispose();
        _layers[1]?.Dispose();
        _layers[0] = _layers[1] = null;
    }
}
