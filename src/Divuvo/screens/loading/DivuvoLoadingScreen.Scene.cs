/*
 * Lays out the loading screen's animated sea from the clock, the shown progress and the stage
 * size. Layout derives the frame once, poses the sea, ship and containers, gathers the x positions
 * where they cut the waves in a shared list, and turns that list into foam before placing the
 * texts. StepBubbles is separate: it spawns and moves bubbles using the ship pose that LayoutShip
 * last stored. Foam and bubble images are reused rather than destroyed. Stage coordinates run y
 * down, and wave heights come from DivuvoLoadingSeaGraphic.Wave, so every part meets the same
 * moving waterline.
 */
using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Screens.Loading;

// The sea scene: sky, water and waterline, clouds, the ship's pose and outline, the containers, foam where hulls cut
// the waterline and bubbles rising from the submerged hull. Recomputed every frame from the clock and the progress.
public sealed partial class DivuvoLoadingScreen
{
    /// <summary>
    /// Resting surface as a share of the stage height. On a stage 887 units high it falls at 619,
    /// equal to ConceptSurface, so the concept top t is 0; taller stages give a positive t.
    /// </summary>
    public const float SurfaceShare = 0.697858f;
    public const float ConceptSurface = 619f;
    public const float ShipWidth = 1190f;
    public const float ShipHeight = 415.36395f;
    public const float ShipWaterline = 0.8f;
    public const float PoseAtFull = 0.6f;
    public const float ShipLeftOfCentre = 75f;
    /// <summary>
    /// Counts the leading ShipOutline points, ending at (0.4749, 0.0462), that LayoutShip searches
    /// for the ship's highest point. Adding or removing deck points must change this number too.
    /// </summary>
    public const int ShipOutlineTops = 39;
    public const float ContainerWidth = 205f;
    public const float ContainerHalf = 102.5f;
    public const float CloudAWidth = 500f;
    public const float CloudBWidth = 430f;
    public const int MostBubbles = 90;
    public const int MostFoam = 48;

    /// <summary>The bubble source area in outline units: x, y, width, height.</summary>
    public static readonly Vector4 ShipHull = new(-0.47f, 0.05f, 0.93f, 0.44f);

    public static readonly UiColor Foam = UiColor.FromBytes(225, 248, 250);
    public static readonly UiColor Bubble = UiColor.FromBytes(232, 252, 255);
    public static readonly UiColor UnderwaterTint = new(0.44f, 0.72f, 0.80f, 1f);
    /// <summary>
    /// Spawn picks an entry uniformly, so the repeated 3 and 4 each come up twice as often as the
    /// other radii.
    /// </summary>
    public static readonly float[] BubbleRadii = [3, 3, 4, 4, 5, 6, 7, 8];

    /// <summary>The ship's outline about its centre, x from −0.5 (stern) to +0.5 (bow), y down from −0.5 (top): the
    /// deck line and superstructure from stern to bow, then down the bow, along the keel and up the stern.</summary>
    public static readonly Vector2[] ShipOutline =
    [
        new(-0.4755f, -0.0223f), new(-0.4504f, -0.0736f), new(-0.4254f, -0.0736f), new(-0.4003f, -0.1524f),
        new(-0.3752f, -0.0702f), new(-0.3501f, -0.4024f), new(-0.3251f, -0.4041f), new(-0.3000f, -0.4007f),
        new(-0.2755f, -0.1798f), new(-0.2504f, -0.2158f), new(-0.2254f, -0.1798f), new(-0.2003f, -0.4846f),
        new(-0.1752f, -0.2757f), new(-0.1501f, -0.2671f), new(-0.1251f, -0.0565f), new(-0.1000f, -0.0599f),
        new(-0.0755f, -0.0616f), new(-0.0504f, -0.1062f), new(-0.0254f, -0.0634f), new(-0.0003f, -0.0634f),
        new(0.0248f, -0.2740f), new(0.0499f, -0.0034f), new(0.0749f, -0.0205f), new(0.1000f, -0.0205f),
        new(0.1245f, -0.0325f), new(0.1496f, 0.0462f), new(0.1746f, -0.0325f), new(0.1997f, -0.0205f),
        new(0.2248f, -0.0205f), new(0.2499f, 0.0051f), new(0.2749f, -0.2568f), new(0.3000f, -0.0634f),
        new(0.3245f, -0.1216f), new(0.3496f, -0.0805f), new(0.3746f, -0.0616f), new(0.3997f, -0.0599f),
        new(0.4248f, -0.0582f), new(0.4499f, 0.0462f), new(0.4749f, 0.0462f), new(0.4749f, 0.2055f),
        new(0.4499f, 0.3682f), new(0.4248f, 0.4914f), new(0.3997f, 0.4966f), new(-0.4504f, 0.4983f),
        new(-0.4755f, 0.2688f),
    ];

    private const float TwoPi = 6.2831855f;

    private readonly List<BubbleState> _bubbles = new(MostBubbles);
    private readonly Stack<Image> _bubblePool = new(MostBubbles);
    private readonly List<Image> _foam = new(MostFoam);
    /// <summary>
    /// Rebuilt on each layout: LayoutContainers clears it and adds first, ShipCrossings appends,
    /// LayoutFoam reads.
    /// </summary>
    private readonly List<float> _crossings = new(64);
    /// <summary>
    /// The ship's outline in stage units for the current pose, in ShipOutline's order. LayoutShip
    /// fills it by the same index, so it must not be longer than ShipOutline.
    /// </summary>
    private readonly Vector2[] _outlineNow;
    /// <summary>
    /// A fixed seed: the same run of steps draws the same bubbles.
    /// </summary>
    private readonly Random _random = new(7);
    private float _shipX, _shipY, _shipTilt;

    /// <summary>One rising bubble: stage units, y down; age in seconds.</summary>
    private struct BubbleState
    {
        public Image Image;
        public float X, Y, Radius, Phase, Wobble, Age;
    }

    /// <summary>Live bubbles now.</summary>
    public int BubbleCount => _bubbles.Count;

    /// <summary>Foam blobs shown now.</summary>
    public int FoamShown { get; private set; }

    /// <summary>Where something cuts the waterline this frame, stage x.</summary>
    public IReadOnlyList<float> Crossings => _crossings;

    /// <summary>The ship's centre (stage units, y down) and tilt (degrees, bow down).</summary>
    public Vector3 ShipPose => new(_shipX, _shipY, _shipTilt);

    /// <summary>The underwater copies' fade: 0.66 at and above the surface, 0.40 from 260 units below.</summary>
    public static float UnderwaterAlpha(float depth) => 0.66f - 0.26f * Math.Clamp(depth / 260f, 0f, 1f);

    /// <summary>The stage frame: width, height, centre line, resting surface, concept top and the safe right edge.</summary>
    private bool Frame(out float w, out float h, out float cx, out float s, out float t, out float r)
    {
        // Without a stage the rectangle is empty, so the outputs are still assigned, but the
        // result is false and callers must not use them.
        UiRect rect = _stage?.Rect ?? default;
        w = rect.Width;
        h = rect.Height;
        cx = w / 2f;
        s = h * SurfaceShare;
        t = s - ConceptSurface;
        r = w - RightInset(w);
        return _stage is not null && w > 1f && h > 1f;
    }

    /// <summary>
    /// Converts the screen pixels right of the safe area into stage units. With a 2000 px screen, a
    /// safe area ending at 1900 and a stage 1600 wide, the inset is 1600 * 100 / 2000 = 80.
    /// </summary>
    private float RightInset(float w)
    {
        if (_root is null || QaSafeArea is not { } safe)
        {
            return 0f;
        }

        int wpx = UiContext.For(_root.Scene).ScreenWidth;
        return wpx < 1 ? 0f : w * MathF.Max(0f, wpx - (safe.X + safe.Width)) / wpx;
    }

    private void Layout()
    {
        if (!Frame(out float w, out float h, out float cx, out float s, out float t, out float r))
        {
            return;
        }

        // The order matters from here: LayoutShip fills the outline that ShipCrossings cuts,
        // LayoutContainers empties the crossing list before the ship adds to it, and LayoutFoam
        // needs the finished list. The gauge comes before the texts because the percentage follows
        // its marker line.
        LayoutSea(w, h, s);
        PlaceTopLeft(_cloudA, cx - 879f + 7f * _clock, t + 96f, CloudAWidth);
        PlaceTopLeft(_cloudB, cx + 441f + 5f * _clock, t + 150f, CloudBWidth);
        LayoutShip(cx, s);
        float markerY = LayoutGauge(s, r);
        LayoutContainers(w, cx, s, t, r);
        ShipCrossings(s);
        LayoutFoam(s);
        LayoutLogoAndTexts(cx, t, markerY, r);
    }

    private void LayoutSea(float w, float h, float s)
    {
        foreach (DivuvoLoadingSeaGraphic? sea in (ReadOnlySpan<DivuvoLoadingSeaGraphic?>)[_sky, _water, _line])
        {
            if (sea is not null)
            {
                sea.SurfaceY = s;
            }
        }

        var size = new Vector2(w, h);
        // The sky is rebuilt only when the stage size changes, while the water and the waterline
        // below depend on the clock and are rebuilt on every layout.
        if (_sky is not null && Vector2.DistanceSquared(size, _laidOutSize) >= 1e-10f)
        {
            _laidOutSize = size;
            _sky.SetVerticesDirty();
        }

        if (_water is not null)
        {
            _water.Clock = _clock;
            _water.SetVerticesDirty();
        }

        if (_line is not null)
        {
            _line.Clock = _clock;
            _line.SetVerticesDirty();
        }
    }

    private void LayoutShip(float cx, float s)
    {
        // Progress must not be negative, as the fractional powers below would give NaN. At full
        // progress p is 0.6 and the tilt about 12.9 + 1.5 = 14.4 degrees, with a sway of 0.55
        // either way.
        float p = PoseAtFull * _displayed;
        float theta = 20.5f * MathF.Pow(p, 0.9f) + 1.5f + 0.55f * MathF.Sin(TwoPi * _clock / 3.3f + 1f);
        float rad = theta * (MathF.PI / 180f);
        float sin = MathF.Sin(rad), cos = MathF.Cos(rad);
        float highest = float.MaxValue;
        for (int i = 0; i < ShipOutlineTops; i++)
        {
            // Only the vertical part of the rotation is needed: this is the top point's offset
            // from the ship's centre, normally negative because y runs down.
            highest = MathF.Min(highest, ShipWidth * ShipOutline[i].X * sin + ShipHeight * ShipOutline[i].Y * cos);
        }

        float xs = cx - ShipLeftOfCentre + 46f * p;
        float rest = s - ShipHeight * (ShipWaterline - 0.5f);
        // The centre height at which even the highest point would lie 46 units under the resting
        // surface. The ship goes only part of the way: at full progress 0.6^1.6 is about 0.44 of
        // the distance from rest.
        float sunk = s + 46f - highest;
        float ys = rest + MathF.Pow(p, 1.6f) * (sunk - rest) + 3f * MathF.Sin(TwoPi * _clock / 2.4f);
        _shipX = xs;
        _shipY = ys;
        _shipTilt = theta;
        Place(_ship, xs, ys, ShipWidth, ShipHeight, -theta);
        if (_shipUnder is not null)
        {
            _shipUnder.Place(_ship?.Sprite?.Texture, new Vector2(xs, ys), new Vector2(ShipWidth, ShipHeight), -theta, _clock, s);
            SetAlpha(_shipUnder, UnderwaterAlpha(ys - s));
        }

        // The outline turns by +theta in y-down coordinates while the images above are given
        // -theta; both signs must change together or the foam leaves the hull.
        for (int i = 0; i < _outlineNow.Length; i++)
        {
            float u = ShipWidth * ShipOutline[i].X, v = ShipHeight * ShipOutline[i].Y;
            _outlineNow[i] = new Vector2(xs + u * cos - v * sin, ys + u * sin + v * cos);
        }
    }

    private void LayoutContainers(float w, float cx, float s, float t, float r)
    {
        _crossings.Clear();
        // Stops the third container after 12 seconds, when it has sunk 144 units and turned from
        // -14 to 22 degrees.
        float c = MathF.Min(_clock, 12f);
        for (int k = 0; k < 2; k++)
        {
            float x = k == 0 ? MathF.Min(cx - 795f, 150f) : MathF.Min(w - 366f, cx + 645f);
            // Hides a container that lacks room. The left one needs a stage at least 1590 wide.
            // The right one must stay 480 units clear of the centre line and left of the gauge: at
            // width 1920 with no inset x is 1554 and its edges 1451.5 and 1656.5 pass the limits
            // 1440 and 1669.
            bool shown = k == 0 ? x >= 0f : x - ContainerHalf >= cx + 480f && x + ContainerHalf <= r - 251f;
            float y = DivuvoLoadingSeaGraphic.Wave(x, _clock, s) - 3f + 2.2f * MathF.Sin(TwoPi * _clock / (1.9f + 0.4f * k) + k);
            float angle = 3.5f * MathF.Sin(2f * k + TwoPi * _clock / (2.6f + 0.5f * k));
            if (shown)
            {
                // The tilted container's half width as projected on the horizontal, so the foam
                // sits at its sides.
                float half = ContainerHalf * MathF.Cos(angle * (MathF.PI / 180f));
                _crossings.Add(x - half);
                _crossings.Add(x + half);
            }

            PlaceContainer(k, shown, x, y, angle, s);
        }

        // This one starts 123 units below the resting surface and sinks, so it adds no crossings.
        PlaceContainer(2, true, cx - 357f, t + 742f + 12f * c, -14f + 3f * c, s);
    }

    private void PlaceContainer(int k, bool shown, float x, float y, float angle, float s)
    {
        Image? crate = _crates[k];
        DivuvoLoadingUnderwaterGraphic? under = _cratesUnder[k];
        Show(crate?.GameObject, shown);
        Show(under?.GameObject, shown);
        if (!shown || crate is null)
        {
            return;
        }

        float height = ContainerWidth * Aspect(crate);
        Place(crate, x, y, ContainerWidth, height, angle);
        if (under is not null)
        {
            under.Place(crate.Sprite?.Texture, new Vector2(x, y), new Vector2(ContainerWidth, height), angle, _clock, s);
            SetAlpha(under, UnderwaterAlpha(y - s));
        }
    }

    private void ShipCrossings(float s)
    {
        int n = _outlineNow.Length;
        // Walks the closed outline, the modulo joining the last point to the first.
        for (int i = 0; i < n; i++)
        {
            Vector2 p = _outlineNow[i], q = _outlineNow[(i + 1) % n];
            float a = p.Y - DivuvoLoadingSeaGraphic.Wave(p.X, _clock, s);
            float b = q.Y - DivuvoLoadingSeaGraphic.Wave(q.X, _clock, s);
            // Opposite signs mean the edge's ends lie on either side of the wave, which also keeps
            // a - b from being zero. With a = -2 at x 100 and b = 4 at x 130, the crossing is 100
            // + (-60 / -6) = 110.
            if (a * b < 0f)
            {
                _crossings.Add(p.X + a * (q.X - p.X) / (a - b));
            }
        }
    }

    private void LayoutFoam(float s)
    {
        int n = 0;
        foreach (float d in _crossings)
        {
            // Three blobs per crossing use up the 48 after 16 crossings; later ones get no foam,
            // and the containers, listed first, keep theirs.
            if (n >= MostFoam)
            {
                continue;
            }

            float w = DivuvoLoadingSeaGraphic.Wave(d, _clock, s);
            int blobs = Math.Min(3, MostFoam - n);
            for (int i = 0; i < blobs; i++)
            {
                Image blob = FoamImage(n + i);
                float r = MathF.Sin(7f * _clock + 0.13f * d + 2.1f * i);
                Show(blob.GameObject, true);
                Place(blob, d + 9f * (i - 1) + 3f * r, w, 2f * (11f + 3f * i + 2f * r), 6f, 0f);
                SetAlpha(blob, (120f + 60f * r) / 255f);
            }

            n += blobs;
        }

        // Blobs left over from a layout with more crossings are hidden and kept for reuse.
        for (int i = n; i < _foam.Count; i++)
        {
            Show(_foam[i].GameObject, false);
        }

        FoamShown = n;
    }

    private Image FoamImage(int index)
    {
        while (_foam.Count <= index)
        {
            _foam.Add(CreateImage("Foam", _foamLayer!, _blobSprite, Foam));
        }

        return _foam[index];
    }

    private void StepBubbles(float seconds)
    {
        if (_bubbleLayer is null || !Frame(out _, out _, out _, out float s, out _, out _))
        {
            return;
        }

        float r0 = (float)_random.NextDouble();
        float rad = _shipTilt * (MathF.PI / 180f);
        float sin = MathF.Sin(rad), cos = MathF.Cos(rad);
        // The random fraction keeps the average rate right when a step is worth less than one
        // bubble: at full progress 33 per second over 1/60 s is 0.55, so about 55 % of steps make
        // one attempt.
        int attempts = (int)((26f * _displayed + 7f) * seconds + r0);
        for (int a = 0; a < attempts && _bubbles.Count < MostBubbles; a++)
        {
            // Up to six random hull points are tried; an attempt that finds none deep enough
            // spawns nothing. The depth of 14 exceeds the largest radius plus the 2 units at which
            // a bubble is removed below.
            for (int tryIndex = 0; tryIndex < 6; tryIndex++)
            {
                float u = (float)_random.NextDouble(), v = (float)_random.NextDouble();
                float px = ShipWidth * (ShipHull.X + ShipHull.Z * u), py = ShipHeight * (ShipHull.Y + ShipHull.W * v);
                float x = _shipX + px * cos - py * sin, y = _shipY + px * sin + py * cos;
                if (y > DivuvoLoadingSeaGraphic.Wave(x, _clock, s) + 14f)
                {
                    Spawn(x, y);
                    break;
                }
            }
        }

        // Runs backwards so that RemoveAt does not shift bubbles still to be visited.
        for (int i = _bubbles.Count - 1; i >= 0; i--)
        {
            BubbleState b = _bubbles[i];
            b.Age += seconds;
            b.Y -= (46f + 9f * b.Radius) * seconds;
            if (b.Y <= DivuvoLoadingSeaGraphic.Wave(b.X, _clock, s) + b.Radius + 2f)
            {
                Show(b.Image.GameObject, false);
                _bubblePool.Push(b.Image);
                _bubbles.RemoveAt(i);
                continue;
            }

            // BubbleState is a struct, so the moved copy must be stored back. The sideways sway is
            // added only when drawing and never builds up in X.
            _bubbles[i] = b;
            Place(b.Image, b.X + 3f * MathF.Sin(b.Phase + 6f * b.Age * b.Wobble), b.Y, 2f * b.Radius, 2f * b.Radius, 0f);
            SetAlpha(b.Image, 0.78f * Math.Clamp(4f * b.Age, 0f, 1f));
        }
    }

    private void Spawn(float x, float y)
    {
        Image image = _bubblePool.Count > 0 ? _bubblePool.Pop() : CreateImage("Bubble", _bubbleLayer!, _ringSprite, Bubble);
        Show(image.GameObject, true);
        // A pooled image keeps the alpha it had when it surfaced; clearing it lets the bubble fade
        // in over its first quarter second.
        image.Color = image.Color.WithAlpha(0f);
        _bubbles.Add(new BubbleState
        {
            Image = image,
            X = x,
            Y = y,
            Radius = BubbleRadii[_random.Next(0, BubbleRadii.Length)],
            Phase = 6.28f * (float)_random.NextDouble(),
            Wobble = 0.8f + 0.8f * (float)_random.NextDouble(),
        });
    }
}
