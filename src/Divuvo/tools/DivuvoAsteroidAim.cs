using System.Numerics;

namespace Divuvo.Tools;

/// <summary>
/// Where a falling rock goes: a 32-bit generator and the count of aims since the tool was picked. From the visible
/// world, the bounds of the ship in view and the sea surface it draws an outcome (the ship, a near miss, a far miss),
/// a target, an entry angle and a start height, and packs them into the load kind the simulation spawns the rock
/// with. Deterministic for a seed and a call sequence.
/// </summary>
internal struct DivuvoAsteroidAim
{
    public const byte Row = 3;
    public const uint FlightTicks = 96;
    public const float StartAboveView = 25f, ViewMargin = 0.06f, ShipEndShare = 0.1f;
    public const float NearFrom = 3f, NearShare = 0.4f, FarShare = 0.75f, SideMinimum = 15f;
    public const float KeptSeaReach = 20f, KeptFarFrom = 40f, KeptFarReach = 80f;
    public const int AngleMin = 20, AngleMax = 40;

    /// <summary>Percentage shares of the outcomes ship, near and far.</summary>
    public static ReadOnlySpan<int> Shares => [50, 30, 20];

    /// <summary>The outcome of one aimed asteroid or meteor.</summary>
    internal enum Outcome
    {
        Ship = 0,
        Near = 1,
        Far = 2,
    }

    /// <summary>One aim: the target, the entry angle from the vertical (positive comes from the right), the start
    /// height in steps of 2 m and the flight time in ticks (0: the default).</summary>
    internal struct Aim
    {
        public Vector2 Target;
        public int Degrees;
        public uint HeightSteps;
        public Outcome Outcome;
        public bool FirstAfterPick;
        public uint OwnFlightTicks;

        public readonly uint Ticks => OwnFlightTicks == 0 ? FlightTicks : OwnFlightTicks;

        public readonly float FlightSeconds => Ticks / 64f;

        public readonly float Height => 2f * HeightSteps;

        public readonly Vector2 Start => new(Target.X + MathF.Tan(Degrees * MathF.PI / 180f) * Height, Target.Y + Height);
    }

    private uint _state;
    private int _sincePicked;

    public readonly uint State => _state;

    public readonly int SincePicked => _sincePicked;

    public void Reset(uint seed)
    {
        _state = seed == 0x85EBCA6Bu ? 0x2545F491u : unchecked((seed ^ 0x85EBCA6Bu) * 0x9E3779B9u);
        _sincePicked = 0;
    }

    public void ToolPicked() => _sincePicked = 0;

    public float NextValue() => Draw();

    public Outcome DrawOutcome(ReadOnlySpan<int> shares)
    {
        int n = (int)(100f * Draw());
        return n < shares[0] ? Outcome.Ship : n < shares[0] + shares[1] ? Outcome.Near : Outcome.Far;
    }

    /// <summary>The tool's next aim: the first after a pick always goes for the ship.</summary>
    public bool Next(Vector4 view, Vector4 ship, Func<float, float> surface, out Aim aim)
    {
        aim = default;
        if (!(2f * ship.Z > 0f) || !(view.Z > 0f))
        {
            return false;
        }

        int k = _sincePicked;
        _sincePicked = k + 1;
        Outcome outcome = k == 0 ? Outcome.Ship : DrawOutcome(Shares);
        return Toward(view, ship, surface, outcome, k == 0, out aim, false, float.NaN);
    }

    /// <summary>The target search. <paramref name="view"/> is (x min, y min, width, height); <paramref name="ship"/>
    /// is (centre x, centre y, half width, half height).</summary>
    public bool Toward(Vector4 view, Vector4 ship, Func<float, float> surface, Outcome outcome, bool first, out Aim aim, bool keepSea, float shipShare)
    {
        aim = default;
        float cx = ship.X, cy = ship.Y, ex = ship.Z, ey = ship.W;
        if (!(2f * ex > 0f) || !(view.Z > 0f))
        {
            return false;
        }

        float left = view.X + ViewMargin * view.Z, right = view.X + view.Z - ViewMargin * view.Z;
        float a = Draw();
        int magnitude = Math.Min(AngleMin + (int)MathF.Floor(21f * Draw()), AngleMax);
        float x = 0f, y = 0f;
        int degrees = 0;
        bool shipTarget = outcome == Outcome.Ship;
        if (!shipTarget)
        {
            float leftSpace = cx - ex - left, rightSpace = right - (cx + ex);
            bool rightSide = Draw() < 0.5f;
            if ((rightSide ? rightSpace : leftSpace) < SideMinimum)
            {
                rightSide = !rightSide;
            }

            float s = rightSide ? rightSpace : leftSpace;
            float distance = 0f;
            if (s < SideMinimum && keepSea)
            {
                float c = Draw();
                distance = outcome == Outcome.Near ? NearFrom + (KeptSeaReach - NearFrom) * c : KeptFarFrom + (KeptFarReach - KeptFarFrom) * c;
            }
            else if (s < SideMinimum)
            {
                outcome = Outcome.Ship;
                shipTarget = true;
            }
            else
            {
                float c = Draw();
                distance = outcome == Outcome.Near
                    ? NearFrom + (MathF.Max(NearFrom, NearShare * s) - NearFrom) * c
                    : 0.4f * s + (FarShare * s - 0.4f * s) * c;
            }

            if (!shipTarget)
            {
                x = rightSide ? cx + ex + distance : cx - ex - distance;
                y = surface(x);
                degrees = rightSide ? magnitude : -magnitude;
            }
        }

        if (shipTarget)
        {
            float share = float.IsNaN(shipShare) ? ShipEndShare + 0.8f * Draw() : Math.Clamp(shipShare, ShipEndShare, 1f - ShipEndShare);
            x = Math.Clamp(cx - ex + share * 2f * ex, left, right);
            y = cy + ey;
            degrees = a < 0.5f ? magnitude : -magnitude;
        }

        float h = MathF.Max(view.Y + view.W + StartAboveView - y, 20f) / 2f;
        uint steps = (uint)Math.Clamp(MathF.Ceiling(h), 10f, 255f);
        aim = new Aim { Target = new Vector2(x, y), Degrees = degrees, HeightSteps = steps, Outcome = outcome, FirstAfterPick = first, OwnFlightTicks = 0 };
        return true;
    }

    /// <summary>The 32-bit load kind: the rock row, the angle's low byte, the height steps and the flight ticks.</summary>
    public static uint Pack(in Aim aim) =>
        Row | ((uint)(byte)(sbyte)aim.Degrees << 8) | ((aim.HeightSteps & 0xFF) << 16) | (Math.Clamp(aim.Ticks, 1u, 255u) << 24);

    /// <summary>Flight ticks for a gravity share: 96 at normal gravity, longer where it is weaker.</summary>
    public static uint FlightTicksFor(float gravityShare)
    {
        if (gravityShare == 1f || !(gravityShare > 0f))
        {
            return FlightTicks;
        }

        double t = Math.Round(FlightTicks / Math.Sqrt(gravityShare), MidpointRounding.ToEven);
        return (uint)Math.Clamp(t, 1.0, 255.0);
    }

    private float Draw()
    {
        if (_state == 0)
        {
            _state = 0xC10EDA53u;
            _sincePicked = 0;
        }

        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) / 16777216f;
    }
}
