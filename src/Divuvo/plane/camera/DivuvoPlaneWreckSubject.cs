using System.Numerics;

namespace Divuvo.Plane;

/// <summary>
/// Where the camera looks once the plane is in the sea: over the part of the wreck still at the surface (the median of
/// its surface points), leading the way its pieces skid, keeping every surface piece in view while they fit, on the
/// passengers afloat once the wreck is under or everyone is out (on both while they fit), never with the view's middle
/// in the sea. The aim is followed by a critically damped ease whose speed may at first be the plane's own and falls to
/// 25 m/s over two seconds.
/// </summary>
public sealed class DivuvoPlaneWreckSubject
{
    /// <summary>Samples of surface points kept a frame.</summary>
    public const int SampleRoom = 96;

    /// <summary>The surface band: a point from 3 m under the sea to 12 m over it is at the surface.</summary>
    public const float BandUnder = 3f, BandOver = 12f;

    /// <summary>Seconds with too few surface points before the wreck counts as under.</summary>
    public const float UnderAfter = 0.5f;

    /// <summary>The pan's speed cap after the first seconds, m/s, and how long the plane's own speed fades into it.</summary>
    public const float PanCap = 25f, PanFade = 2f;

    /// <summary>The ease's smooth time, s.</summary>
    public const float SmoothTime = 0.6f;

    /// <summary>The skid speed's ease, s, and its bound, m/s.</summary>
    public const float SkidEase = 0.3f, SkidMost = 90f;

    /// <summary>Sea heights by x; false where the sea cannot be read.</summary>
    public delegate bool SeaAt(float x, out float y);

    private readonly float[] _xs = new float[SampleRoom], _ys = new float[SampleRoom];
    private float[] _lastX = [];
    private Vector2 _at, _aim, _velocity;
    private float _underFor, _clock, _speed0, _skidX;
    private bool _rebased;

    /// <summary>The framing runs (from the first framed frame after the impact until a new round).</summary>
    public bool Framed { get; private set; }

    /// <summary>The wreck has been mostly under water for half a second; stays so for the round.</summary>
    public bool Under { get; private set; }

    /// <summary>The view holds the wreck and the passengers afloat together.</summary>
    public bool Both { get; private set; }

    /// <summary>The view follows the passengers afloat (with or without the wreck).</summary>
    public bool OnPeople { get; private set; }

    /// <summary>The highest pan speed after the first two seconds, less the allowance for pieces skidding apart, and
    /// without it, m/s.</summary>
    public float PanMax { get; private set; }

    public float PanRaw { get; private set; }

    /// <summary>The eased skid speed of the surface points, m/s.</summary>
    public float SkidX => _skidX;

    /// <summary>Seconds since the framing began.</summary>
    public float At => _clock;

    /// <summary>The framing in one line: under, both, the pan speeds, the skid and the seconds framed.</summary>
    public string Report()
    {
        System.Globalization.CultureInfo c = System.Globalization.CultureInfo.InvariantCulture;
        return "under=" + (Under ? "1" : "0") + " both=" + (Both ? "1" : "0") + " pan_max=" + PanMax.ToString("0.0", c)
            + " pan_raw=" + PanRaw.ToString("0.0", c) + " skid=" + _skidX.ToString("0.0", c) + " at=" + _clock.ToString("0.0", c);
    }

    /// <summary>Of the points with finite places lying in the sea's band (from <see cref="BandUnder"/> under the sea to
    /// <see cref="BandOver"/> over it, at their x), how many the view (centre and size) holds.</summary>
    public static (int Inside, int Band) InView(ReadOnlySpan<Vector3> points, SeaAt sea, float centreX, float centreY, float width, float height)
    {
        float x0 = centreX - (0.5f * width), x1 = centreX + (0.5f * width), y0 = centreY - (0.5f * height), y1 = centreY + (0.5f * height);
        int inside = 0, band = 0;
        for (int i = 0; i < points.Length; i++)
        {
            float x = points[i].X, y = points[i].Y;
            if (!float.IsFinite(x) || !float.IsFinite(y) || !sea(x, out float s) || !float.IsFinite(s) || y < s - BandUnder || y > s + BandOver)
            {
                continue;
            }

            band++;
            if (x >= x0 && x <= x1 && y >= y0 && y <= y1)
            {
                inside++;
            }
        }

        return (inside, band);
    }

    /// <summary>The framing ends (a new round).</summary>
    public void Reset() => Framed = false;

    /// <summary>The first framed frame: from where the camera last looked, at the plane's velocity.</summary>
    public void Start(Vector2 lastCentre, Vector2 planeVelocity, int vertices)
    {
        Framed = true;
        _aim = _at = lastCentre;
        _velocity = planeVelocity;
        _speed0 = planeVelocity.Length();
        Under = Both = OnPeople = _rebased = false;
        PanMax = PanRaw = 0f;
        _skidX = planeVelocity.X;
        _underFor = _clock = 0f;
        if (_lastX.Length != vertices)
        {
            _lastX = new float[vertices];
        }

        Array.Fill(_lastX, float.NaN);
    }

    /// <summary>The world moved under the camera by <paramref name="offset"/> along x.</summary>
    public void Rebase(float offset)
    {
        _at.X += offset;
        _aim.X += offset;
        _rebased = true;
    }

    /// <summary>One frame: the subject's middle, or false without a finite point. <paramref name="half"/> is the
    /// view's plain half height, <paramref name="dip"/> how far the gold's frame dips at a view half height.</summary>
    public bool Step(ReadOnlySpan<Vector3> points, SeaAt sea, float half, float aspect, float dt,
        DivuvoPlaneCamera.PeopleAfloatAt? afloat, bool allOut, Func<float, float>? dip, out Vector2 centre)
    {
        centre = _at;
        dt = Math.Clamp(dt, 0.001f, 0.1f);
        aspect = MathF.Max(aspect, 0.5f);
        _clock += dt;
        float f = sea(_at.X, out float here) && float.IsFinite(here) ? here : 0f;
        if (_lastX.Length != points.Length)
        {
            // Pieces came and went: every point's last place is unknown again.
            _lastX = new float[points.Length];
            Array.Fill(_lastX, float.NaN);
        }

        int k = Math.Max(1, points.Length / 64), finite = 0, surface = 0, samples = 0, skids = 0;
        double skidSum = 0;
        for (int i = 0; i < points.Length; i++)
        {
            float x = points[i].X, y = points[i].Y, last = _lastX[i];
            _lastX[i] = x;
            if (!float.IsFinite(x) || !float.IsFinite(y))
            {
                continue;
            }

            finite++;
            float m = sea(x, out float s) && float.IsFinite(s) ? s : f;
            if (y < m - BandUnder || y > m + BandOver)
            {
                continue;
            }

            if (float.IsFinite(last) && !_rebased)
            {
                skidSum += x - last;
                skids++;
            }

            if (surface % k == 0 && samples < SampleRoom)
            {
                _xs[samples] = x;
                _ys[samples] = y;
                samples++;
            }

            surface++;
        }

        if (finite == 0)
        {
            return false;
        }

        if (surface < Math.Max(20, finite / 4))
        {
            _underFor += dt;
            Under |= _underFor >= UnderAfter;
        }
        else
        {
            _underFor = 0f;
        }

        Vector2 aim = _aim;
        float lead = 0f, smallest = float.NaN, largest = float.NaN;
        bool spread = false, lowest = false;
        OnPeople = false;
        if ((Under || allOut) && afloat is not null && afloat(out float p, out _, out _))
        {
            OnPeople = true;
            aim.X = p;
            if (Under || samples == 0)
            {
                Both = false;
            }
            else
            {
                float w = PlaneMedian(_xs, samples), t = 1.6f * half * aspect * 0.8f, apart = MathF.Abs(w - p);
                Both = Both ? apart <= 1.15f * t : apart < 0.9f * t;
                if (Both)
                {
                    aim.X = (p + w) / 2f;
                }
            }

            lowest = true;
        }
        else if (!Under && samples > 0)
        {
            Both = false;
            (smallest, largest) = Span(_xs, samples);
            spread = true;
            aim.X = PlaneMedian(_xs, samples);
            aim.Y = PlaneMedian(_ys, samples);
            if (skids > 0)
            {
                float skid = Math.Clamp((float)(skidSum / skids / dt), -SkidMost, SkidMost);
                _skidX += (skid - _skidX) * (1f - MathF.Exp(-dt / SkidEase));
            }

            lead = 0.6f * _skidX;
        }

        _aim = aim;
        _rebased = false;
        float h = 0.8f * half;
        float sAim = sea(aim.X, out float atAim) && float.IsFinite(atAim) ? atAim : f;
        float low = sAim + (0.4f * h), high = sAim + (0.65f * h);
        float targetY = (lowest ? low : Math.Clamp(aim.Y + (0.15f * h), low, high)) - (dip?.Invoke(h) ?? 0f);
        float targetX = aim.X + lead;
        if (spread)
        {
            float hw = 0.88f * h * aspect;
            if (largest - smallest < 2f * hw)
            {
                targetX = Math.Clamp(targetX, largest - hw, smallest + hw);
            }
            else if (_skidX > 5f)
            {
                targetX = MathF.Max(targetX, largest - hw);
            }
            else if (_skidX < -5f)
            {
                targetX = MathF.Min(targetX, smallest + hw);
            }
        }

        float v = MathF.Max(PanCap, _speed0);
        v += (PanCap - v) * Math.Clamp(_clock / PanFade, 0f, 1f);
        if (spread)
        {
            v = MathF.Max(v, 1.25f * MathF.Abs(_skidX));
        }

        Vector2 was = _at;
        _at = SmoothDamp(_at, new Vector2(targetX, targetY), ref _velocity, SmoothTime, v, dt);
        Vector2 step = _at - was;
        if (step.Length() > v * dt)
        {
            Vector2 way = Vector2.Normalize(step);
            _at = was + (way * (v * dt));
            _velocity = way * v;
            step = _at - was;
        }

        if (_clock > PanFade)
        {
            float pan = step.Length() / dt;
            PanRaw = MathF.Max(PanRaw, pan);
            PanMax = MathF.Max(PanMax, pan - (spread ? MathF.Max(0f, (1.25f * MathF.Abs(_skidX)) - PanCap) : 0f));
        }

        centre = _at;
        return true;
    }

    /// <summary>The median of the first <paramref name="count"/> values, sorting them in place.</summary>
    public static float PlaneMedian(float[] values, int count)
    {
        Array.Sort(values, 0, count);
        return values[count / 2];
    }

    private static (float Smallest, float Largest) Span(float[] values, int count)
    {
        float a = float.PositiveInfinity, b = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            a = MathF.Min(a, values[i]);
            b = MathF.Max(b, values[i]);
        }

        return (a, b);
    }

    /// <summary>A critically damped ease toward a target, its speed held to <paramref name="most"/>.</summary>
    private static Vector2 SmoothDamp(Vector2 from, Vector2 to, ref Vector2 velocity, float smoothTime, float most, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float e = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        Vector2 change = from - to;
        float maxChange = most * smoothTime;
        if (change.LengthSquared() > maxChange * maxChange)
        {
            change = Vector2.Normalize(change) * maxChange;
        }

        Vector2 target = from - change;
        Vector2 temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * e;
        Vector2 result = target + ((change + temp) * e);
        if (Vector2.Dot(to - from, result - to) > 0f)
        {
            result = to;
            velocity = (result - to) / dt;
        }

        return result;
    }
}
