using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation.World;

namespace Divuvo.World.Kraken;

/// <summary>
/// The kraken drawn in code from its brain's numbers: a mantle of soft discs hanging below its amber eye, up to six
/// arms drawn as bending, tapering bands from its sockets up through the sea to the hull point each holds, and the
/// bubbles it sends up when it wakes. Two layers: the body behind the hull, the arms over it.
/// </summary>
internal sealed class DivuvoKrakenView : IDisposable
{
    public const int BodySortingOrder = 11, ArmSortingOrder = 13;
    private const int ArmSegments = 18, MaxBubbles = 48;

    private static readonly Vector4 s_skin = new(0.42f, 0.12f, 0.16f, 1f);
    private static readonly Vector4 s_skinDark = new(0.24f, 0.06f, 0.1f, 1f);
    private static readonly Vector4 s_sucker = new(0.86f, 0.62f, 0.55f, 1f);
    private static readonly Vector4 s_eye = new(1f, 0.7f, 0.15f, 1f);

    private readonly DivuvoWorldQuadBatch _body;
    private readonly DivuvoWorldQuadBatch _arms;
    private readonly Vector4[] _bubbles = new Vector4[MaxBubbles];
    private int _bubbleNext;
    private readonly Vector2[] _armPoints = new Vector2[DivuvoKraken.MaxArms * (ArmSegments + 1)];
    private readonly bool[] _armDrawn = new bool[DivuvoKraken.MaxArms];
    private Bounds _drawn;
    private bool _drawnKnown;
    private Vector4 _lamp;

    public DivuvoKrakenView(ShaderRegistry shaders)
    {
        _body = new DivuvoWorldQuadBatch(shaders, "Kraken body", 96, BodySortingOrder, 0.06f);
        _arms = new DivuvoWorldQuadBatch(shaders, "Kraken arms", DivuvoKraken.MaxArms * (ArmSegments + 10) + MaxBubbles + 16, ArmSortingOrder, 0.04f);
    }

    /// <summary>The look of one frame.</summary>
    internal struct Look
    {
        public bool Shown;
        /// <summary>Swimming (the mantle trails as the lean says), resting (lying back along its grotto's floor) or
        /// attacking (hanging below the eye).</summary>
        public DivuvoKrakenPose Pose;
        public Vector2 Eye;
        /// <summary>How fast the eye moves: the mantle sways back against the way the body is drawn along.</summary>
        public Vector2 Velocity;
        public float BodyLength, ArmLength, Visibility, EyeOpen, EyeGlow, Time, Lean;
        /// <summary>Length and height of the grotto the kraken sleeps in (zero for none): a resting body is drawn
        /// small enough to lie inside it.</summary>
        public Vector2 RestRoom;
        /// <summary>The arms' thickness at their roots.</summary>
        public float ArmBaseThickness;
        /// <summary>How long an arm's strike takes from the breach to the hit (its rise, apex and slam share it 45 : 20
        /// : 35) and how long its release takes.</summary>
        public float StrikeSeconds, ReleaseSeconds;
        /// <summary>A hull is held, its bottom at <see cref="HullBottom"/>: the arms' low bend stays under it.</summary>
        public bool HasHull;
        public float HullBottom;
        public bool FacingRight, Attacking;
        /// <summary>Only the arms show (a stir in the kraken's sleep).</summary>
        public bool BodyHidden;
        /// <summary>When the ink was let out (NaN for none) and where.</summary>
        public float InkStartedAt;
        public Vector2 InkAt;
    }

    /// <summary>The wreck pile at the grotto: taken ships heaped on the floor, the newest falling onto it.</summary>
    internal struct Pile
    {
        public bool Shown;
        public Vector2 Floor;
        public int Count;
        /// <summary>0 while the newest wreck has yet to fall, 1 once it lies on the heap.</summary>
        public float Falling;
    }

    /// <summary>Bubbles rising from a span of x at a depth.</summary>
    public void EmitBubbles(float fromX, float toX, float bottomY, int count, float seed)
    {
        for (int i = 0; i < count; i++)
        {
            float k = Hash(seed + i * 7.13f);
            _bubbles[_bubbleNext] = new Vector4(fromX + (toX - fromX) * k, bottomY, 0.6f + 1.4f * Hash(seed * 1.7f + i), 0f);
            _bubbleNext = (_bubbleNext + 1) % MaxBubbles;
        }
    }

    private static float Hash(float x)
    {
        float s = MathF.Sin(x * 12.9898f) * 43758.547f;
        return s - MathF.Floor(s);
    }

    public bool TryGetBodyBounds(out Bounds body)
    {
        body = _drawn;
        return _drawnKnown;
    }

    /// <summary>The box of every arm as last drawn (z zero); false when no arm was drawn.</summary>
    public bool TryGetArmsBounds(out Bounds arms)
    {
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int arm = 0; arm < _armDrawn.Length; arm++)
        {
            if (!_armDrawn[arm])
            {
                continue;
            }

            for (int i = arm * (ArmSegments + 1), end = i + ArmSegments + 1; i < end; i++)
            {
                min = Vector2.Min(min, _armPoints[i]);
                max = Vector2.Max(max, _armPoints[i]);
            }
        }

        bool any = min.X <= max.X;
        arms = any ? new Bounds(new Vector3((min + max) * 0.5f, 0f), new Vector3((max - min) * 0.5f, 0f)) : default;
        return any;
    }

    /// <summary>The tip of arm <paramref name="arm"/> as last drawn; false when it was not drawn.</summary>
    public bool TryGetArmTip(int arm, out Vector2 tip)
    {
        bool drawn = (uint)arm < (uint)_armDrawn.Length && _armDrawn[arm];
        tip = drawn ? _armPoints[arm * (ArmSegments + 1) + ArmSegments] : default;
        return drawn;
    }

    /// <summary>Distance from a point to arm <paramref name="arm"/>'s centre line as last drawn; infinity when it was not.</summary>
    public float ArmDistance(int arm, Vector2 p)
    {
        if ((uint)arm >= (uint)_armDrawn.Length || !_armDrawn[arm])
        {
            return float.PositiveInfinity;
        }

        float best = float.PositiveInfinity;
        int first = arm * (ArmSegments + 1);
        for (int i = 0; i < ArmSegments; i++)
        {
            Vector2 a = _armPoints[first + i], b = _armPoints[first + i + 1];
            Vector2 ab = b - a;
            float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + t * ab));
        }

        return best;
    }

    /// <summary>What the last frame drew of the body, arms, ink, pile and bubbles, in square metres.</summary>
    public float DrawnArea() => _body.Area() + _arms.Area();

    public void Hide()
    {
        Array.Clear(_armDrawn);
        _body.Begin();
        _body.End(1f, Vector4.One);
        _arms.Begin();
        _arms.End(1f, Vector4.One);
        _drawnKnown = false;
    }

    /// <summary>The lamp that lights the kraken this frame: x, y, reach (m) and strength; zero for none.</summary>
    public void ApplyLamp(Vector4 lamp) => _lamp = lamp;

    /// <summary>A draw while the kraken is hidden: its body drawn once, unseen, at <paramref name="at"/>, so the batches
    /// are built and drawn before the first rise needs them.</summary>
    public void WarmUp(in Look look, Vector2 at)
    {
        _body.Begin();
        _arms.Begin();
        Look unseen = look;
        unseen.Eye = at;
        unseen.Visibility = 0f;
        DrawBody(unseen);
        _drawnKnown = false;
        Array.Clear(_armDrawn);
        _body.End(1f, Vector4.One, _lamp);
        _arms.End(1f, Vector4.One, _lamp);
    }

    /// <summary>Draws the kraken and its arms; the arms' anchors are the held hull points (or their grip x at the sea).</summary>
    public void Present(in Look look, ReadOnlySpan<DivuvoKrakenPresentation.Arm> arms, Func<float, float> seaAt, float dt, float daylight,
        in Pile pile, Vector4 view, float darkness)
    {
        _body.Begin();
        _arms.Begin();
        StepBubbles(dt, seaAt);
        DrawPile(pile);
        _drawnKnown = false;
        Array.Clear(_armDrawn);
        DrawInk(look);
        if (look.Shown && look.Visibility > 0.01f)
        {
            if (!look.BodyHidden)
            {
                DrawBody(look);
            }

            for (int i = 0; i < arms.Length; i++)
            {
                DrawArm(look, arms[i], i, seaAt);
            }
        }

        if (darkness > 0.005f)
        {
            // The camera's cuts flash dark, and the take darkens the deep as the ship goes down.
            _arms.Box(new Vector2(view.X + view.Z / 2f, view.Y + view.W / 2f), new Vector2(view.Z, view.W) * 0.55f, 0f,
                new Vector4(0.01f, 0.02f, 0.04f, Math.Clamp(darkness, 0f, 1f)), DivuvoWorldQuadShape.Solid, 0f);
        }

        Vector4 night = new(0.22f, 0.26f, 0.38f, 1f);
        _body.End(daylight, night, _lamp);
        _arms.End(daylight, night, _lamp);
    }

    private void StepBubbles(float dt, Func<float, float> seaAt)
    {
        for (int i = 0; i < MaxBubbles; i++)
        {
            ref Vector4 b = ref _bubbles[i];
            if (b.Z <= 0f)
            {
                continue;
            }

            b.Y += (6f + 5f * b.Z) * dt;
            b.W += dt;
            if (b.Y > seaAt(b.X) - 0.3f || b.W > 14f)
            {
                b.Z = 0f;
                continue;
            }

            _arms.Disc(new Vector2(b.X + 0.8f * MathF.Sin(3f * b.W + i), b.Y), b.Z, new Vector4(0.75f, 0.92f, 1f, 0.55f), DivuvoWorldQuadShape.SoftDisc, 0.5f);
        }
    }

    /// <summary>The ink: a dark cloud that swells and thins over four seconds where the kraken let it out.</summary>
    private void DrawInk(in Look look)
    {
        float t = look.Time - look.InkStartedAt;
        if (!(t >= 0f && t < InkSeconds))
        {
            return;
        }

        float k = t / InkSeconds;
        float l = MathF.Max(20f, look.BodyLength);
        for (int i = 0; i < 9; i++)
        {
            float a = i * 2.399f;
            float reach = l * (0.15f + 0.55f * MathF.Sqrt(k)) * (0.4f + 0.6f * Hash(i * 3.7f));
            Vector2 c = look.InkAt + reach * new Vector2(MathF.Cos(a), 0.6f * MathF.Sin(a)) + new Vector2(0f, 3f * t);
            float r = l * (0.18f + 0.35f * k) * (0.7f + 0.3f * Hash(i * 5.1f));
            _arms.Disc(c, r, new Vector4(0.03f, 0.02f, 0.05f, 0.85f * (1f - k) * (1f - k)), DivuvoWorldQuadShape.SoftDisc, 0f);
        }
    }

    public const float InkSeconds = 4f;

    /// <summary>The heap of taken ships: dark hulls tilted on the floor, up to twelve, the newest dropping from above.</summary>
    private void DrawPile(in Pile pile)
    {
        if (!pile.Shown || pile.Count <= 0)
        {
            return;
        }

        int n = Math.Min(pile.Count, 12);
        for (int i = 0; i < n; i++)
        {
            bool newest = i == n - 1;
            float h = Hash(i * 1.93f + 0.5f);
            float width = 14f + 10f * h, height = 3.2f + 1.6f * Hash(i * 2.7f);
            float x = pile.Floor.X + (i % 2 == 0 ? 1f : -1f) * (3f + 6f * Hash(i * 4.1f)) * MathF.Min(1f, i);
            float y = pile.Floor.Y + 1.6f + 2.2f * i * 0.7f;
            if (newest)
            {
                y += (1f - Math.Clamp(pile.Falling, 0f, 1f)) * 60f;
            }

            float tilt = (h - 0.5f) * 0.7f;
            var wood = new Vector4(0.2f + 0.1f * h, 0.13f + 0.05f * h, 0.08f, 1f);
            _body.Box(new Vector2(x, y), new Vector2(width * 0.5f, height * 0.5f), tilt, wood, DivuvoWorldQuadShape.Solid, 0f);
            // A broken mast stump on every other wreck.
            if (i % 2 == 1)
            {
                Vector2 up = new(-MathF.Sin(tilt + 0.4f), MathF.Cos(tilt + 0.4f));
                _body.Box(new Vector2(x, y) + up * 5f, new Vector2(0.5f, 4.5f), tilt + 0.4f, wood * 0.8f, DivuvoWorldQuadShape.Solid, 0f);
            }
        }
    }

    private void DrawBody(in Look look)
    {
        float a = Math.Clamp(look.Visibility, 0f, 1f);
        float l = RestingLength(look);
        var down = MantleDown(look);
        var side = new Vector2(-down.Y, down.X);
        float breathe = 1f + 0.04f * MathF.Sin(look.Time * 1.7f);
        Vector2 min = look.Eye, max = look.Eye;
        for (int i = 0; i < 9; i++)
        {
            float t = i / 8f;
            float r = l * (0.22f + 0.16f * MathF.Sin(MathF.PI * (0.15f + 0.8f * t))) * breathe;
            Vector2 c = look.Eye + down * (l * (0.95f * t - 0.18f)) + side * (0.02f * l * MathF.Sin(look.Time + 3f * t));
            _body.Disc(c, r, new Vector4(Vector3.Lerp(new Vector3(s_skin.X, s_skin.Y, s_skin.Z), new Vector3(s_skinDark.X, s_skinDark.Y, s_skinDark.Z), t), a),
                DivuvoWorldQuadShape.SoftDisc);
            min = Vector2.Min(min, c - new Vector2(r));
            max = Vector2.Max(max, c + new Vector2(r));
        }

        // The eye: a pale ring, then its amber that opens and glows.
        float eye = 0.1f * l;
        _body.Disc(look.Eye, eye * 1.25f, new Vector4(0.9f, 0.82f, 0.7f, a), DivuvoWorldQuadShape.SoftDisc);
        float open = Math.Clamp(look.EyeOpen, 0.05f, 1f);
        _body.Box(look.Eye, new Vector2(eye, eye * open), 0f, new Vector4(s_eye.X, s_eye.Y, s_eye.Z, a), DivuvoWorldQuadShape.SoftDisc, 0f);
        _body.Box(look.Eye, new Vector2(eye * 0.18f, eye * 0.8f * open), 0f, new Vector4(0.05f, 0.02f, 0.02f, a), DivuvoWorldQuadShape.SoftDisc, 0f);
        if (look.EyeGlow > 0.01f)
        {
            _body.Disc(look.Eye, eye * 3f, new Vector4(1f, 0.6f, 0.1f, 0.6f * look.EyeGlow * a), DivuvoWorldQuadShape.Glow, 0f);
        }

        _drawn = new Bounds(new Vector3((min + max) / 2f, 0f), new Vector3((max - min) / 2f, 0.5f));
        _drawnKnown = true;
    }

    public const float RestLean = 1.1f, SwayPerSpeed = 1f / 25f, MaxSway = 0.6f;

    /// <summary>The way the mantle runs from the eye. A fight hangs it below the eye; a swim trails it behind as
    /// the lean says; a sleeper lies back along its grotto's floor, away from the mouth it faces. Whatever the pose,
    /// the body drawn sideways along sways the mantle back against the motion.</summary>
    internal static Vector2 MantleDown(in Look look)
    {
        float behind = look.FacingRight ? -1f : 1f;
        float lean = look.Pose switch
        {
            DivuvoKrakenPose.Rest => RestLean * behind,
            DivuvoKrakenPose.Attack => 0f,
            _ => float.IsNaN(look.Lean) ? 0f : look.Lean * behind,
        };
        if (look.Pose != DivuvoKrakenPose.Rest && float.IsFinite(look.Velocity.X))
        {
            lean -= Math.Clamp(look.Velocity.X * SwayPerSpeed, -MaxSway, MaxSway);
        }

        return new Vector2(MathF.Sin(lean), -MathF.Cos(lean));
    }

    /// <summary>The body's drawn length: its own, or, resting in a grotto, what fits inside the grotto lying back
    /// (its height holds the mantle's depth, its length the mantle's run).</summary>
    internal static float RestingLength(in Look look)
    {
        float l = look.BodyLength;
        if (look.Pose != DivuvoKrakenPose.Rest || !(look.RestRoom.X > 0f) || !(look.RestRoom.Y > 0f))
        {
            return l;
        }

        return MathF.Min(l, MathF.Min(0.7f * look.RestRoom.Y, 0.56f * look.RestRoom.X));
    }

    /// <summary>One arm: a curve from its socket under the eye, up through its breach point, over its arc's apex, to its
    /// tip; the tip's place follows the strike's phase. Thick at the socket, thin at the tip, with suckers along it.</summary>
    private void DrawArm(in Look look, in DivuvoKrakenPresentation.Arm arm, int index, Func<float, float> seaAt)
    {
        if (arm.Phase == DivuvoKrakenArmPhase.Hidden)
        {
            return;
        }

        float sea = seaAt(arm.BreachX);
        Vector2 grip = arm.HasAnchor ? arm.Anchor : new Vector2(arm.GripX, sea + 1f);
        // Where the arm turns over to strike: the sea's surface, or just over the hull once the ship is under.
        float top = MathF.Min(sea, grip.Y + arm.ApexHeight);
        var breach = new Vector2(arm.BreachX, top - 2f);
        var apex = new Vector2(0.5f * (arm.BreachX + grip.X), MathF.Max(top, grip.Y) + arm.ApexHeight);
        Vector2 tip = ArmTip(look, arm, breach, apex, grip);
        var socket = look.Eye + new Vector2((index - 2.5f) * 0.06f * look.BodyLength, -0.12f * look.BodyLength);
        float a = Math.Clamp(look.Visibility, 0.35f, 1f);
        float baseHalf = 0.5f * look.ArmBaseThickness * 0.55f;
        // A cubic from the socket to the tip, bent through the breach point; it sways while it grips. Under a held
        // hull the low bend stays below its bottom, so the arm reaches up around the hull rather than out of it.
        float sway = arm.Phase == DivuvoKrakenArmPhase.Grip ? 2.5f * MathF.Sin(look.Time * 2.1f + index) : 0f;
        float bend = 0.5f * (socket.Y + breach.Y);
        if (look.HasHull && float.IsFinite(look.HullBottom) && look.HullBottom - 2f > socket.Y)
        {
            bend = MathF.Min(bend, look.HullBottom - 2f);
        }

        Vector2 c1 = new Vector2(socket.X, bend);
        Vector2 c2 = breach + new Vector2(sway, 0f) - (tip - breach) * 0.25f;
        Vector2 previous = socket;
        Vector2 previousSide = default;
        int first = index * (ArmSegments + 1);
        if ((uint)index < (uint)_armDrawn.Length)
        {
            _armDrawn[index] = true;
            for (int s = 0; s <= ArmSegments; s++)
            {
                _armPoints[first + s] = Cubic(socket, c1, c2, tip, s / (float)ArmSegments);
            }
        }
        for (int s = 1; s <= ArmSegments; s++)
        {
            float u = s / (float)ArmSegments;
            Vector2 p = Cubic(socket, c1, c2, tip, u);
            Vector2 along = p - previous;
            float length = along.Length();
            if (length < 1e-4f)
            {
                continue;
            }

            Vector2 side = new Vector2(-along.Y, along.X) / length;
            float h0 = Taper(baseHalf, u - 1f / ArmSegments), h1 = Taper(baseHalf, u);
            Vector2 s0 = s == 1 ? side : Vector2.Normalize(previousSide + side);
            Vector4 colour = new(Vector3.Lerp(new Vector3(s_skinDark.X, s_skinDark.Y, s_skinDark.Z), new Vector3(s_skin.X, s_skin.Y, s_skin.Z), u), a);
            _arms.Quad(previous - s0 * h0, previous + s0 * h0, p + side * h1, p - side * h1, colour, DivuvoWorldQuadShape.Solid);
            if (s % 3 == 0 && u < 0.95f)
            {
                _arms.Disc(p - side * h1 * 0.55f, h1 * 0.35f, new Vector4(s_sucker.X, s_sucker.Y, s_sucker.Z, a), DivuvoWorldQuadShape.SoftDisc);
            }

            previous = p;
            previousSide = side;
        }

        _arms.Disc(tip, baseHalf * 0.2f, new Vector4(s_skin.X, s_skin.Y, s_skin.Z, a), DivuvoWorldQuadShape.SoftDisc);
        // The arm's root sinks into the mantle.
        _arms.Disc(socket, baseHalf * 1.6f, new Vector4(s_skinDark.X, s_skinDark.Y, s_skinDark.Z, a), DivuvoWorldQuadShape.SoftDisc);
    }

    /// <summary>Where an arm's tip is in its phase: rising from the breach to the apex over 45 % of the strike,
    /// poised there, slamming onto its hold over the last 35 %, holding, or drawn back down over the release.</summary>
    internal static Vector2 ArmTip(in Look look, in DivuvoKrakenPresentation.Arm arm, Vector2 breach, Vector2 apex, Vector2 grip)
    {
        float strike = look.StrikeSeconds > 0f ? look.StrikeSeconds : DivuvoKrakenHelicopters.StrikeSeconds;
        float release = look.ReleaseSeconds > 0f ? look.ReleaseSeconds : DivuvoKraken.ReleaseSeconds;
        float t = MathF.Max(0f, look.Time - arm.PhaseStartTime);
        return arm.Phase switch
        {
            DivuvoKrakenArmPhase.Rising => Vector2.Lerp(breach, apex, Ease(t / (0.45f * strike))),
            DivuvoKrakenArmPhase.Apex => apex + new Vector2(0f, 0.6f * MathF.Sin(t * 20f)),
            DivuvoKrakenArmPhase.Slam => Vector2.Lerp(apex, grip, Ease(t / (0.35f * strike))),
            DivuvoKrakenArmPhase.Grip => grip,
            _ => Vector2.Lerp(grip, breach - new Vector2(0f, 14f), Ease(t / release)),
        };
    }

    /// <summary>The arm's half width at <paramref name="u"/> along it: full at the root, an eighth at the tip.</summary>
    private static float Taper(float root, float u) => root * (0.12f + 0.88f * MathF.Pow(Math.Clamp(1f - u, 0f, 1f), 1.3f));

    private static float Ease(float k)
    {
        k = Math.Clamp(k, 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    private static Vector2 Cubic(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float t)
    {
        float u = 1f - t;
        return u * u * u * a + 3f * u * u * t * b + 3f * u * t * t * c + t * t * t * d;
    }

    public void Dispose()
    {
        _body.Dispose();
        _arms.Dispose();
    }
}
