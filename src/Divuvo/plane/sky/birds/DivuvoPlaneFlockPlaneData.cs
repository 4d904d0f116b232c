using System.Numerics;
using Divuvo.Framing;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>Builds <see cref="DivuvoPlaneFlockPlane"/> each frame from the plane's drawn points. Owns the array of
/// drawn places the flocks read (grown, never shrunk, so a steady flight allocates nothing).</summary>
internal sealed class DivuvoPlaneFlockPlaneData
{
    private Vector2[] _points = [];

    public DivuvoPlaneFlockPlane Plane;

    /// <summary>The plane for this frame. <paramref name="heading"/> is the airframe's line (either way along it);
    /// the axis is turned to point where the plane flies.</summary>
    public void Build(ReadOnlySpan<ShipRenderVertex> points, Func<int, bool> main, DrawnAt drawn, Vector2 heading, Vector2 velocity,
        bool hasMotor, Vector2 motor, float share, DivuvoCameraFraming view, Func<float, float?> sea, bool flying)
    {
        int n = points.Length;
        if (_points.Length < n)
        {
            _points = new Vector2[Math.Max(n, 2 * _points.Length)];
        }

        var p = new DivuvoPlaneFlockPlane
        {
            Points = _points, PointCount = n, Velocity = velocity, Share = share, HasMotor = hasMotor, Motor = motor,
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

        if (count < 16 || !flying || heading.LengthSquared() < 0.5f)
        {
            p.Centre = count > 0 ? sum / count : p.Cam;
            Plane = p;
            return;
        }

        Vector2 axis = Vector2.Normalize(heading);
        if ((MathF.Abs(velocity.X) > 1f && MathF.Sign(axis.X) != MathF.Sign(velocity.X)) || (MathF.Abs(velocity.X) <= 1f && axis.X < 0f))
        {
            axis = -axis;
        }

        p.Centre = sum / count;
        p.Axis = axis;
        p.Up = new Vector2(-axis.Y, axis.X);
        p.Back = p.Low = float.MaxValue;
        p.Front = p.Top = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            if (float.IsNaN(_points[i].X))
            {
                continue;
            }

            Vector2 l = p.Local(_points[i]);
            if (l.X > p.Front)
            {
                p.Front = l.X;
                p.Nose = _points[i];
                p.AxisRow = l.Y;
            }

            p.Back = MathF.Min(p.Back, l.X);
            p.Low = MathF.Min(p.Low, l.Y);
            p.Top = MathF.Max(p.Top, l.Y);
        }

        p.Valid = p.Front - p.Back > 4f * share;
        Plane = p;
    }

    public delegate Vector2 DrawnAt(ReadOnlySpan<ShipRenderVertex> points, int i);
}
