using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;
using Divuvo.World.Beasts;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;

namespace Divuvo.Plane.Tools.Anchor;

/// <summary>
/// The sea's answer to the anchor: a tall column where it bites, a burst thrown back up the chain where the chain goes
/// taut, and while it ploughs along holding the plane its jets, bow splashes, spray, surge, a foam collar round it and
/// a foam furrow laid behind it. Only pictures: nothing of it goes to the simulation. The column and jets are two sea
/// splash layers made on first use (a device that cannot draw them leaves the rest running); spray and foam are kept
/// here and drawn into the anchor's own quad layer.
/// </summary>
/// <remarks>The plough's streams are paced by debts that follow the frame time, each emitting at most its cap a frame
/// (2 jets, 4 splashes, 8 spray, 1 surge, 3 collar patches) with the debt then held to 1, so a long frame never floods
/// the sea; the furrow lays a patch every 0.8 m of the anchor's way, at most 24 a frame, the rest in later frames.</remarks>
internal sealed class DivuvoPlaneAnchorWater
{
    public const int JetCap = 2, SplashCap = 4, SprayCap = 8, SurgeCap = 1, CollarCap = 3, FurrowCap = 24;
    public const float FurrowStep = 0.8f;
    public const int MaxSpray = 240, MaxFoam = 160, MaxSheets = 24;
    public const int SortingOrder = 46;
    public const string ColumnName = "Plane Anchor Water Column (Runtime)", JetsName = "Plane Anchor Water Jets (Runtime)";


    private readonly Func<string, DivuvoDarazodozSplash?> _make;
    private readonly Random _random;
    private DivuvoDarazodozSplash? _column, _jets;
    private bool _columnTried, _jetsTried;
    private float _jetDebt, _splashDebt, _sprayDebt, _surgeDebt, _collarDebt;
    private float _jetsX = float.NaN, _foamWay = float.NaN;
    private int _columns, _ploughSplashes, _ploughJets, _furrowLaid;

    private readonly AnchorWaterDrops _spray = new(MaxSpray), _sheets = new(MaxSheets);

    private readonly (Vector2 At, float Width0, float Width1, float Height, float Age, float Life, float Alpha)[] _foam =
        new (Vector2, float, float, float, float, float, float)[MaxFoam];

    private int _foamCount, _foamNext;

    /// <param name="make">Makes a sea splash layer of a name, or none where the device cannot draw one.</param>
    /// <param name="seed">The random draws' seed.</param>
    public DivuvoPlaneAnchorWater(Func<string, DivuvoDarazodozSplash?> make, int seed = 7717)
    {
        _make = make;
        _random = new Random(seed);
    }

    /// <summary>The plough's emissions grow by 1.6 and its jets and splashes by 1.2 and 1.15 (the fuller water); false
    /// keeps them at 1.</summary>
    public bool Full { get; set; } = true;

    /// <summary>The low graphics tier halves the plough's streams and the bursts' spray.</summary>
    public bool LowTier { get; set; }

    /// <summary>Bite and snap bursts made; plough splashes and jets emitted; furrow patches laid.</summary>
    public (int Columns, int PloughSplashes, int PloughJets, int Furrow) Counters => (_columns, _ploughSplashes, _ploughJets, _furrowLaid);

    public int Spray => _spray.Count;

    /// <summary>Sheets of water standing off the sea: the bursts' and the bow's splashes.</summary>
    public int Sheets => _sheets.Count;

    public int Foam => _foamCount;

    /// <summary>The middle in x of the live spray (NaN with none).</summary>
    public float SprayMiddleX() => _spray.MiddleX();

    /// <summary>The column layer, made on first use (null where it cannot be).</summary>
    public DivuvoDarazodozSplash? Column
    {
        get
        {
            if (_column is null && !_columnTried)
            {
                _columnTried = true;
                _column = _make(ColumnName);
            }

            return _column;
        }
    }

    /// <summary>The jets layer, made on first use (null where it cannot be).</summary>
    public DivuvoDarazodozSplash? Jets
    {
        get
        {
            if (_jets is null && !_jetsTried)
            {
                _jetsTried = true;
                _jets = _make(JetsName);
            }

            return _jets;
        }
    }

    private float R => (float)_random.NextDouble();

    /// <summary>The bite: three columns, spray and foam round the point where the anchor went in.</summary>
    public void Bite(float x, float sea)
    {
        _columns++;
        DivuvoDarazodozSplash? column = Column;
        column?.Add(new Vector2(x, sea), 38f, 2.1f, true);
        column?.Add(new Vector2(x - 7f, sea), 22f, 1.8f, true);
        column?.Add(new Vector2(x + 7f, sea), 22f, 1.8f, true);
        int n = LowTier ? 9 : 18;
        for (int i = 0; i < n; i++)
        {
            float e = (2f * R) - 1f;
            var at = new Vector2(x + (3f * e), sea + 0.3f + (1.7f * R));
            var v = new Vector2(e * (2f + (5f * R)), (1f - (0.35f * MathF.Abs(e))) * (9f + (13f * R)));
            AddSpray(at, v, 0.9f + (0.5f * R), 0.9f + (0.5f * R), 3f + (2f * R), new Color32(246, 250, 255, 230));
        }

        for (int i = 0; i < 4; i++)
        {
            // Sheets of water thrown up round the column, leaning a little either way.
            float foot = x + (10f * R) - 5f, h = 14f + (4f * R), to = 20f + (6f * R), tilt = ((28f * R) - 14f) * (MathF.PI / 180f);
            Sheet(new Vector2(foot, sea), 0.5f * (h + to), tilt, 0f, 0.55f + (0.25f * R));
        }

        for (int i = 0; i < 8; i++)
        {
            AddFoam(new Vector2(x + (18f * R) - 9f, sea), 6f + (2f * R), 8f + (3f * R), 2.4f + R, 2.4f + (0.8f * R), 1f);
        }
    }

    /// <summary>A sheet of water off the sea at <paramref name="foot"/>, rising about <paramref name="height"/> metres,
    /// leaning by <paramref name="tilt"/> (radians from straight up) and carried sideways at <paramref name="drift"/>.</summary>
    private void Sheet(Vector2 foot, float height, float tilt, float drift, float life)
    {
        float up = MathF.Sqrt(2f * 9.81f * height * 0.25f);
        _sheets.Add(foot + new Vector2(0f, 0.2f), new Vector2(drift + (MathF.Sin(tilt) * up), MathF.Cos(tilt) * up), life, 1.2f, 1.2f + (0.1f * height),
            new Color32(236, 244, 252, 240));
    }

    /// <summary>The chain goes taut: a column, and spray thrown back up the chain.</summary>
    public void Snap(float x, float sea, Vector2 chainDir)
    {
        _columns++;
        Column?.Add(new Vector2(x, sea), 26f, 1.8f, true);
        Vector2 b = chainDir.LengthSquared() > 1e-4f ? -Vector2.Normalize(chainDir) : new Vector2(0f, 1f);
        int n = LowTier ? 7 : 14;
        for (int i = 0; i < n; i++)
        {
            var at = new Vector2(x + (4f * R) - 2f, sea + 0.3f + (1.2f * R));
            float w = 6f + (10f * R);
            var v = new Vector2((b.X * w) + (4f * R) - 2f, (b.Y * w) + (4f * R) + 2f);
            AddSpray(at, v, 0.7f + (0.4f * R), 0.8f + (0.4f * R), 2.6f + (1.4f * R), new Color32(246, 250, 255, 225));
        }

        for (int i = 0; i < 2; i++)
        {
            // Two sheets leaning back up the chain.
            float foot = x + (6f * R) - 2f, h = 13f + (4f * R), to = 17f + (5f * R);
            float tilt = (b.X >= 0f ? 1f : -1f) * (5f + (15f * R)) * (MathF.PI / 180f);
            Sheet(new Vector2(foot, sea), 0.5f * (h + to), tilt, 0f, 0.5f + (0.2f * R));
        }
    }

    /// <summary>One frame of the water: while the anchor ploughs at <paramref name="crown"/> behind a plane flying at
    /// <paramref name="planeVx"/>, its streams and furrow; then spray, foam and the two layers move on.</summary>
    public void Step(float dt, bool ploughing, Vector2 crown, float planeVx, Func<float, float> seaAt, float daylight, Vector4 night)
    {
        if (_jets is not null)
        {
            if (!float.IsNaN(_jetsX))
            {
                _jets.Rebase(crown.X - _jetsX);
            }

            _jetsX = crown.X;
        }

        _spray.Step(dt);
        _sheets.Step(dt);

        for (int i = 0; i < MaxFoam; i++)
        {
            ref var f = ref _foam[i];
            if (f.Life <= 0f)
            {
                continue;
            }

            f.Age += dt;
            f.At.Y = seaAt(f.At.X);
            if (f.Age >= f.Life)
            {
                f.Life = 0f;
                _foamCount--;
            }
        }

        // Emitted after the old water moved on, so a long frame does not age away what it just threw.
        if (dt > 0f && ploughing)
        {
            Plough(dt, crown, planeVx, seaAt(crown.X));
        }
        else
        {
            _foamWay = float.NaN;
        }

        _column?.Step(dt, daylight, night);
        _jets?.Step(dt, daylight, night);
    }

    private void Plough(float dt, Vector2 crown, float planeVx, float sea)
    {
        float side = planeVx >= 0f ? 1f : -1f;
        float v = Full ? 1.6f : 1f, q = LowTier ? 0.5f : 1f;
        float s = Math.Clamp(MathF.Max(planeVx, 0f) / 55f, 0.4f, 1.15f);
        for (int n = Take(ref _jetDebt, dt * 4f * s * v * q, JetCap); n > 0; n--)
        {
            float x = crown.X + (side * (2f + (4f * R)));
            float size = s * (11f + (5f * R)) * (Full ? 1.2f : 1f);
            Jets?.Add(new Vector2(x, sea), size, 0.85f + (0.25f * R), true);
            _ploughJets++;
        }

        for (int n = Take(ref _splashDebt, dt * 7f * s * v * q, SplashCap); n > 0; n--)
        {
            // A bow splash thrown ahead of the anchor: a fan of drops rising off the sea, carried with the plane.
            float h = s * (15f + (6f * R)) * (Full ? 1.15f : 1f);
            float x = crown.X + (side * (2f + (4.5f * R)));
            float to = h * (1.15f + (0.2f * R));
            float tilt = side * (8f + (18f * R)) * (MathF.PI / 180f);
            float life = 0.3f + (0.16f * R);
            Sheet(new Vector2(x, sea), 0.5f * (h + to), tilt, planeVx * (0.88f + (0.12f * R)), life);
            _ploughSplashes++;
        }

        for (int n = Take(ref _sprayDebt, dt * 34f * s * v * q, SprayCap); n > 0; n--)
        {
            var at = new Vector2(crown.X + (side * (1f + (5f * R))), sea + 0.3f);
            var vel = new Vector2(planeVx * (0.9f + (0.2f * R)), (0.6f + (0.4f * s)) * (3f + (6f * R)));
            AddSpray(at, vel, 0.5f + (0.35f * R), 0.5f + (0.3f * R), s * (2f + (1.4f * R)), new Color32(240, 248, 255, 200));
        }

        for (int n = Take(ref _surgeDebt, dt * 2.8f, SurgeCap); n > 0; n--)
        {
            Jets?.Add(new Vector2(crown.X + (side * (1f + (2f * R))), sea), s * (2.6f + R), 0.7f + (0.25f * R), false);
        }

        for (int n = Take(ref _collarDebt, dt * 16f * q, CollarCap); n > 0; n--)
        {
            AddFoam(new Vector2(crown.X + (11f * R) - 5f, sea), 6f + (2f * R), 7f + (2.5f * R), 2.6f + R, 0.7f + (0.4f * R), 1f);
        }

        if (float.IsNaN(_foamWay))
        {
            _foamWay = crown.X;
        }

        for (int laid = 0; laid < FurrowCap && MathF.Abs(crown.X - _foamWay) >= FurrowStep; laid++)
        {
            _foamWay += MathF.Sign(crown.X - _foamWay) * FurrowStep;
            AddFoam(new Vector2(_foamWay + R - 0.5f, sea), 6f + (2.5f * R), 7f + (3f * R), 2.2f + R, 2.8f + (0.8f * R), 0.95f);
            _furrowLaid++;
        }
    }

    /// <summary>Adds to a debt and takes what is due, at most the cap; the debt left is held to 1.</summary>
    public static int Take(ref float debt, float added, int cap)
    {
        debt += added;
        int due = Math.Min((int)debt, cap);
        debt = MathF.Min(debt - due, 1f);
        return due;
    }

    private void AddSpray(Vector2 at, Vector2 velocity, float life, float size0, float size1, Color32 colour) =>
        _spray.Add(at, velocity, life, size0, size1, colour);

    private void AddFoam(Vector2 at, float width0, float width1, float height, float life, float alpha)
    {
        ref var f = ref _foam[_foamNext];
        if (f.Life <= 0f)
        {
            _foamCount++;
        }

        f = (at, width0, width1, height, 0f, life, alpha);
        _foamNext = (_foamNext + 1) % MaxFoam;
    }

    /// <summary>Foam flat on the sea, then the spray over it, into the anchor's layer from its plain white cell
    /// <paramref name="plain"/>; <paramref name="veil"/> (how much of a point shows, 0 to 1) hides what lies over the
    /// plane.</summary>
    public void Draw(DivuvoToolQuadLayer layer, Vector4 plain, Func<Vector2, float>? veil = null)
    {
        for (int i = 0; i < MaxFoam; i++)
        {
            var f = _foam[i];
            if (f.Life <= 0f)
            {
                continue;
            }

            float k = f.Age / f.Life;
            float w = f.Width0 + ((f.Width1 - f.Width0) * k);
            Vector2 at = f.At + new Vector2(0f, 0.1f * f.Height);
            layer.Add(plain, at, new Vector2(0.5f * w, 0.12f * f.Height), 0f,
                new Color32(244, 250, 255, (byte)(170f * f.Alpha * (1f - k) * (veil?.Invoke(at) ?? 1f))));
        }

        _sheets.Draw(layer, plain, veil);
        _spray.Draw(layer, plain, veil);
    }

    public void Rebase(float offsetX)
    {
        _spray.Rebase(offsetX);
        _sheets.Rebase(offsetX);

        for (int i = 0; i < MaxFoam; i++)
        {
            _foam[i].At.X += offsetX;
        }

        _column?.Rebase(offsetX);
        _jets?.Rebase(offsetX);
        _jetsX += offsetX;
        _foamWay += offsetX;
    }

    public void Clear()
    {
        _spray.Clear();
        _sheets.Clear();
        Array.Clear(_foam);
        _foamCount = _foamNext = 0;
        _column?.Clear();
        _jets?.Clear();
        _jetsX = _foamWay = float.NaN;
        _jetDebt = _splashDebt = _sprayDebt = _surgeDebt = _collarDebt = 0f;
    }

    public void Dispose()
    {
        _column?.Dispose();
        _jets?.Dispose();
        _column = _jets = null;
        _columnTried = _jetsTried = false;
    }
}
