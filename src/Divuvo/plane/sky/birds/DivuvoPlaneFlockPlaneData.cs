using System.Numerics;
using Divuvo.Framing;
using Divuvo.Plane.Sky.Events;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>Builds <see cref="DivuvoPlaneFlockPlane"/> each frame from the plane's drawn points and its picture grid. Owns the array of
/// drawn places the flocks read (grown, never shrunk, so a steady flight allocates nothing).</summary>
internal sealed class DivuvoPlaneFlockPlaneData
{
    private Vector2[] _points = [];

    /// <summary>The plane's frame, read when the grid was last laid.</summary>
    private DivuvoPlaneFrame? _frame;

    private int _frameBuilds = -1;

    public DivuvoPlaneFlockPlane Plane;

    /// <summary>The picture grid the frame is laid through (rebuilt only for a new session or plane).</summary>
    public DivuvoPlaneSkyGrid Grid { get; } = new();

    /// <summary>The plane for this frame: its drawn points, and when it flies its frame laid on the body from the
    /// axis's two ends on the picture grid (no frame for a plane that met the sea, one folded shorter than the
    /// frame's least axis, or one whose axis ends are torn away).</summary>
    public void Build(ulong session, string planeId, ReadOnlySpan<ShipRenderVertex> points, Func<int, bool> main, DrawnAt drawn,
        Vector2 velocity, bool hasMotor, Vector2 motor, float share, DivuvoCameraFraming view, Func<float, float?> sea, bool flying)
    {
        int n = points.Length;
        if (_points.Length < n)
        {
            _points = new Vector2[Math.Max(n, 2 * _points.Length)];
        }

        var p = new DivuvoPlaneFlockPlane
        {
            Points = _points, PointCount = n, Velocity = velocity, Share = share, HasMotor = hasMotor, Motor = motor, Grid = Grid,
            Cam = new Vector2(view.CentreX, view.CentreY), HalfW = view.Width / 2f, HalfH = view.Height / 2f, SeaAt = sea,
        };
        Vector2 sum = Vector2.Zero;
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 at = main(i) ? drawn(points, i) : new Vector2(float.NaN);
            if (!float.IsFinite(at.X) || !float.IsFinite(at.Y))
            {
                at = new Vector2(float.NaN);
            }
            else
            {
                sum += at;
                count++;
            }

            _points[i] = at;
        }

        p.Centre = count > 0 ? sum / count : p.Cam;
        if (flying && Grid.Fit(session, planeId, points, n, DivuvoPlaneSkyGrid.DefaultColumns, DivuvoPlaneSkyGrid.DefaultRows))
        {
            if (Grid.Builds != _frameBuilds)
            {
                _frameBuilds = Grid.Builds;
                _frame = DivuvoPlaneFrame.For(Grid, points);
            }
        }
        else
        {
            _frame = null;
            _frameBuilds = -1;
        }

        if (_frame is { } frame)
        {
            p.Frame = frame;
            Lay(ref p, frame);
        }

        Plane = p;
    }

    private void Lay(ref DivuvoPlaneFlockPlane p, DivuvoPlaneFrame f)
    {
        ReadOnlySpan<Vector2> at = _points.AsSpan(0, p.PointCount);
        if (!Grid.At(at, f.AxisFrom, out Vector2 a) || !Grid.At(at, f.AxisTo, out Vector2 b))
        {
            return;
        }

        Vector2 d = b - a;
        float length = d.Length();
        if (length < f.AxisLeast || length <= 0f)
        {
            return;
        }

        p.A = a;
        p.Axis = d / length;
        p.Up = new Vector2(-p.Axis.Y, p.Axis.X);
        p.Scale = length / (f.AxisTo.X - f.AxisFrom.X);
        p.Nose = Grid.At(at, f.NoseTip, out Vector2 nose) ? nose : b + (p.Axis * (f.NoseAhead * p.Scale));
        p.Valid = true;
    }

    public delegate Vector2 DrawnAt(ReadOnlySpan<ShipRenderVertex> points, int i);
}
