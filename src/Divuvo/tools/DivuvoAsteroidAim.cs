using System.Numerics;

namespace Divuvo.Tools;

/// <summary>
/// Where a falling rock goes: a 32-bit xorshift generator and a count of aims since the tool was picked. Given the
/// visible world, the bounds of the ship in view and the sea surface, it draws an outcome (hit the ship, a near miss,
/// a far miss), a target, an entry angle and a start height. The asteroid tool, the moon's meteors and the volcano's
/// lava bombs each own one. Deterministic for a seed and a call sequence; nothing but its two fields changes.
/// </summary>
internal struct DivuvoAsteroidAim
{
    /// <summary>Where an aimed rock lands.</summary>
    internal enum Outcome : byte
    {
        Ship = 0,
        Near = 1,
        Far = 2,
    }

    /// <summary>One aim: target point (world m), entry angle from the vertical (signed degrees, positive from the
    /// right), start height in steps of 2 m, the outcome and the flight time in ticks (0 = the default 96).</summary>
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

        /// <summary>Start height above the target, m.</summary>
        public readonly float Height => 2f * HeightSteps;

        public readonly Vector2 Start => new(Target.X + MathF.Tan(Degrees * MathF.PI / 180f) * Height, Target.Y + Height);
    }

    public const uint Row = 3;
    public const uint FlightTicks = 96;
    public const float StartAboveView = 25f;
    public const float ViewMargin = 0.06f;
    public const float ShipEndShare = 0.1f;
    public const float NearFrom = 3f;
    public const float NearShare = 0.4f;
    public const float FarShare = 0.75f;
    public const float SideMinimum = 15f;
    public const float KeptSeaReach = 20f;
    public const float KeptFarFrom = 40f, KeptFarReach = 80f;
    public const int AngleMin = 20, AngleMax = 40;
    public static readonly int[] Shares = [50, 30, 20];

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

    /// <summary>A draw of 0..99 against three percentage shares.</summary>
    public Outcome DrawOutcome(ReadOnlySpan<int> shares)
    {
        int n = (int)(100f * Draw());
        int a = shares.Length > 0 ? shares[0] : 0, b = shares.Length > 1 ? shares[1] : 0;
        return n < a ? Outcome.Ship : n < a + b ? Outcome.Near : Outcome.Far;
    }

    /// <summary>The tool's aim: the first after a pick always goes for the ship.</summary>
    public bool Next(Vector4 view, Vector4 ship, Func<float, float>? surface, out Aim aim)
    {
        aim = default;
        if (!(2f * ship.Z > 0f) || !(view.Z > 0f))
        {
            return false;
        }
        int k = _sincePicked;
        _sincePicked = k + 1;
        Outcome outcome = k == 0 ? Outcome.Ship : DrawOutcome(Shares);
        return Toward(view, ship, surface, outcome, k == 0, out aim, keepSea: false, float.NaN);
    }

    /// <summary>
    /// The target search. <paramref name="view"/> is (x min, y min, width, height); <paramref name="ship"/> is the
    /// ship's (centre x, centre y, half width, half height). False when either has no width.
    /// </summary>
    public bool Toward(Vector4 view, Vector4 ship, Func<float, float>? surface, Outcome outcome, bool first, out Aim aim, bool keepSea, float shipShare)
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
        bool fromRight = a < 0.5f;
        Vector2 target = default;
        bool placed = false;
        if (outcome is Outcome.Near or Outcome.Far)
        {
            float leftSpace = (cx - ex) - left, rightSpace = right - (cx + ex);
            bool rightSide = Draw() < 0.5f;
            if ((rightSide ? rightSpace : leftSpace) < SideMinimum)
            {
                rightSide = !rightSide;
            }
            float s = rightSide ? rightSpace : leftSpace;
            float distance = float.NaN;
            if (s < SideMinimum && keepSea)
            {
                float c = Draw();
                distance = outcome == Outcome.Near ? NearFrom + (KeptSeaReach - NearFrom) * c : KeptFarFrom + (KeptFarReach - KeptFarFrom) * c;
            }
            else if (s < SideMinimum)
            {
                outcome = Outcome.Ship;
            }
            else
            {
                float c = Draw();
                distance = outcome == Outcome.Near ? NearFrom + (MathF.Max(NearFrom, NearShare * s) - NearFrom) * c : NearShare * s + (FarShare * s - NearShare * s) * c;
            }
            if (outcome != Outcome.Ship)
            {
                float x = rightSide ? cx + ex + distance : cx - ex - distance;
                target = new Vector2(x, surface?.Invoke(x) ?? 0f);
                fromRight = rightSide;
                placed = true;
            }
        }
        if (!placed)
        {
            float share = float.IsNaN(shipShare) ? ShipEndShare + 0.8f * Draw() : Math.Clamp(shipShare, ShipEndShare, 1f - ShipEndShare);
            float x = Math.Clamp(cx - ex + share * 2f * ex, left, right);
            target = new Vector2(x, cy + ey);
        }
        float h = MathF.Max(view.Y + view.W + StartAboveView - target.Y, 20f) / 2f;
        aim = new Aim
        {
            Target = target,
            Degrees = fromRight ? magnitude : -magnitude,
            HeightSteps = (uint)Math.Clamp(MathF.Ceiling(h), 10f, 255f),
            Outcome = outcome,
            FirstAfterPick = first,
        };
        return true;
    }

    /// <summary>The load kind the simulation spawns the rock with: row, angle byte, height steps and ticks.</summary>
    public static uint Pack(in Aim aim) =>
        Row | ((uint)(byte)(sbyte)aim.Degrees << 8) | ((aim.HeightSteps & 0xFF) << 16) | (Math.Clamp(aim.Ticks, 1u, 255u) << 24);

    /// <summary>Flight ticks under a gravity share: 96 at normal gravity, longer when it is lower.</summary>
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
