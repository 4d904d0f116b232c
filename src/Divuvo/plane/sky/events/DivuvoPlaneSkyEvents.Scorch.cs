using System.Globalization;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Sky.Events;

// The sky strike's say in how the plane's wounds are painted: the points its bolt burnt char harder, and only the
// skin's torn edges glow, each a little while of its own.
internal sealed partial class DivuvoPlaneSkyEvents : IDivuvoPlaneWoundSay
{
    private readonly DivuvoPlaneSkyScorch _scorch = new();
    private int _frame;

    /// <summary>The points the strikes' bolts burnt, and the torn edges' glow.</summary>
    public DivuvoPlaneSkyScorch Scorch => _scorch;

    /// <summary>Brings the bolt-burnt points up to date (once a frame, however often asked); says what the strike
    /// burnt once its scorch is no longer followed.</summary>
    private void SyncBoltBurnt()
    {
        bool following = _scorch.Following;
        _scorch.Sync(_frame, _machine.Clock, _damage.Scorch.ScorchedList, _damage.Scorch.ScorchLength);
        if (following && !_scorch.Following)
        {
            CultureInfo c = CultureInfo.InvariantCulture;
            Log.Info("DIVUVO_MVP_PLANE_SKY_SCORCH burnt=" + _scorch.BurntPoints.ToString(c) + " glow_peak=" + _scorch.HotPeak.ToString(c)
                + " glow_last=" + (_scorch.HotLastAt < 0f ? "-1" : (_machine.Clock - _scorch.HotLastAt).ToString("0.00", c)) + "s_ago cut="
                + _scorch.HotCut.ToString(c));
        }
    }

    float IDivuvoPlaneWoundSay.ScorchPaint(int point, float scorch)
    {
        if (!_mode.Game)
        {
            return scorch;
        }

        SyncBoltBurnt();
        return _scorch.Char(point, scorch);
    }

    float IDivuvoPlaneWoundSay.HotPaint(ReadOnlySpan<ShipRenderVertex> vertices, int point, float age, float wounds) =>
        !_mode.Game || (uint)point >= (uint)vertices.Length
            ? wounds
            : _scorch.Glow(_frame, _machine.Clock, point, age, vertices[point].Temperature, TornEdge(vertices, point));

    /// <summary>The point lies on an edge the skin was torn open at: the lattice found it bare, or a neighbour of it
    /// on the picture grid is gone or broke away from the flying body.</summary>
    private bool TornEdge(ReadOnlySpan<ShipRenderVertex> vertices, int point) =>
        _damage.Lattice.LatticeKnows(point)
        || (_gridOk && _grid.OnTear(point, vertices, _drawn, _points, _flying, _mode.Pieces.MaskPoints == _points));
}
