using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using static Divuvo.Plane.Sky.Birds.DivuvoPlaneFlockRules;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>The strikes: which birds of a harmful flock are chosen to hit (at most one for the engine, a few for the
/// glass or nose), what a touch does by zone (the engine, glass, nose, fin or skin), the feathers it sheds and the
/// marks (dents, splats, smudges) it leaves riding on the skin.</summary>
internal sealed partial class DivuvoPlaneFlockBirds
{
    public const byte MarkDent = 54, MarkSplat = 55, MarkSmudge = 56;

    /// <summary>Feather colours by species (gull, goose, starling, tern, eagle).</summary>
    public static readonly Color32[] FeatherTint =
        [new(250, 250, 250, 255), new(150, 132, 112, 255), new(70, 78, 100, 255), new(244, 246, 250, 255), new(110, 78, 52, 255)];

    public struct Mark
    {
        public int Vertex;
        public Vector2 Offset;
        public float Age, Life, Size, Angle;
        public byte Cell;
    }

    private readonly List<Mark> _marks = new(MarksMost);

    public ReadOnlySpan<Mark> Marks => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_marks);

    /// <summary>Strikes in all, and by zone: engine, glass, nose, skin, fin.</summary>
    public int Strikes { get; private set; }

    public int StrikesMotor { get; private set; }

    public int StrikesGlass { get; private set; }

    public int StrikesNose { get; private set; }

    public int StrikesBody { get; private set; }

    public int StrikesFin { get; private set; }

    public int Startled { get; set; }

    public string StrikesBy => string.Join(',', StrikesMotor, StrikesGlass, StrikesNose, StrikesBody, StrikesFin);

    /// <summary>Strikes a flock of a kind may make before its other touches are near misses.</summary>
    public static int StrikeBudget(Kind kind) => kind switch { Kind.Geese => 3, Kind.Gulls => 2, Kind.Murmur => 4, Kind.Raptors => 1, _ => 2 };

    /// <summary>The chance of an engine bird and of glass birds for a kind.</summary>
    public static (float Motor, float Glass) PlanChances(Kind kind) => kind switch
    {
        Kind.Geese => (0.65f, 0.6f),
        Kind.Gulls => (0.3f, 0.6f),
        Kind.Murmur => (0.15f, 1f),
        Kind.Raptors => (0.2f, 0.55f),
        _ => (0.05f, 0.5f),
    };

    /// <summary>Chooses the new flock's strikers: only a flock that crosses the plane's path (through or across).</summary>
    private void PlanStrikes(Kind kind, Meet meet)
    {
        if (meet is not (Meet.Through or Meet.Across))
        {
            return;
        }

        (float motorChance, float glassChance) = PlanChances(kind);
        bool motor = _plane.HasMotor && U(0f, 1f) < motorChance;
        int glass = U(0f, 1f) < glassChance
            ? kind switch { Kind.Geese => _random.Next(1, 3), Kind.Murmur => _random.Next(1, 5), Kind.Gulls or Kind.Raptors => 1, _ => _random.Next(1, 3) }
            : 0;
        byte id = IdOf(Serial);
        Span<int> order = stackalloc int[BirdPool];
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            if (_birds[i].Flock == id && !_birds[i].Far)
            {
                order[n++] = i;
            }
        }

        // The first the plane meets are those nearest it: smallest x first.
        Span<int> c = order[..n];
        for (int i = 1; i < c.Length; i++)
        {
            int k = c[i], j = i - 1;
            while (j >= 0 && _birds[c[j]].Position.X > _birds[k].Position.X)
            {
                c[j + 1] = c[j];
                j--;
            }

            c[j + 1] = k;
        }

        bool hunter = false;
        int start = 0;
        if (motor && n > 0)
        {
            int k = Math.Min(n - 1, _random.Next(0, Math.Max(1, n / 3)));
            ref Bird b = ref _birds[c[k]];
            b.Hunter = true;
            b.React = 99f;
            hunter = true;
            // The hunter leaves the candidates; the rest keep their order for the glass picks.
            int chosen = c[k];
            for (int j = k; j > 0; j--)
            {
                c[j] = c[j - 1];
            }

            c[0] = chosen;
            start = 1;
        }

        var inv = CultureInfo.InvariantCulture;
        Log.Info("DIVUVO_MVP_PLANE_FLOCK_PLAN motor=" + (hunter ? "1" : "0") + " glass=" + glass.ToString(inv) + " chance="
            + motorChance.ToString("0.00", inv) + "/" + glassChance.ToString("0.00", inv));
        for (int i = start; i < n && i - start < glass; i++)
        {
            ref Bird b = ref _birds[c[i]];
            b.Glass = true;
            b.React = 99f;
            b.Nose = U(0f, 1f) < 0.35f;
        }
    }

    /// <summary>One strike by a bird touching the plane.</summary>
    private void Strike(ref Bird b, Vector2 cell, bool motor, int vertex, Vector2 at, int slot)
    {
        DivuvoPlaneFlockPlane p = _plane;
        float s = p.Share;
        byte sp = Math.Min(b.Species, (byte)4);
        int n = sp switch { BirdStarling => 7, BirdTern => 9, BirdGull => 14, _ => 20 };
        bool big = sp is BirdGull or BirdGoose or BirdEagle;
        Strikes++;
        ref Slot f = ref _slots[slot];
        if (motor && b.Hunter && f.MotorHits == 0 && p.HasMotor)
        {
            f.MotorHits = 1;
            StrikesMotor++;
            b.Mode = BirdGone;
            FeatherBurst(at, 0.55f * p.Velocity, n + 6, sp, 1.2f);
            _acts.Puff(at, new Vector2(0.6f * p.Velocity.X, 0f), 1.4f);
            _acts.IntoMotor(at, f.Kind);
            return;
        }

        int zone = p.Zone(cell, motor);
        FeatherBurst(at, 0.7f * p.Velocity, n, sp, 1f);
        _acts.Puff(at, new Vector2(0.6f * p.Velocity.X, 0f), sp == BirdStarling ? 0.6f : 1f);
        // The seats behind the nose lie back along the plane's own axis, whichever way it flies.
        float ahead = (p.Nose + (2f * p.Axis)).X;
        switch (zone)
        {
            case 3:
                StrikesFin++;
                Startled += _acts.Struck(zone, at, false, 0f, 0f, 0f);
                break;
            case 2:
                StrikesNose++;
                if (big)
                {
                    MarkAt(vertex, at, MarkDent, sp == BirdGull ? 1.1f : 1.45f, 0f);
                    MarkAt(vertex, at, MarkSmudge, 1.5f, 9f);
                }
                else
                {
                    MarkAt(vertex, at, MarkSmudge, 0.9f, 9f);
                }

                Startled += _acts.Struck(zone, at, big, (p.Nose - (12f * p.Scale * p.Axis)).X, ahead, 1.3f);
                break;
            case 1:
                StrikesGlass++;
                MarkAt(vertex, at, MarkSplat, big ? 2.1f : 1.4f, 6.5f);
                Startled += _acts.Struck(zone, at, true, (p.Nose - (16f * p.Scale * p.Axis)).X, ahead, 1.6f);
                break;
            default:
                StrikesBody++;
                if (sp != BirdStarling)
                {
                    MarkAt(vertex, at, MarkSmudge, big ? 1.3f : 0.8f, 8f);
                }

                Startled += big ? _acts.Struck(zone, at, false, at.X - 6f, at.X + 6f, 1.2f) : _acts.Struck(zone, at, false, 0f, 0f, 0f);
                break;
        }

        b.Hunter = false;
        b.Scared = true;
        b.Mode = BirdTumble;
        b.Act = 0f;
        b.Struck = true;
        b.Glass = false;
        Vector2 side = cell.Y < p.Frame!.AxisY ? -p.Up : p.Up;
        b.Position = at + (side * 1.1f * s);
        b.Velocity = (p.Velocity * U(0.25f, 0.4f)) + (side * s * U(6f, 11f));
        var inv = CultureInfo.InvariantCulture;
        Log.Info("DIVUVO_MVP_PLANE_FLOCK_STRIKE zone=" + DivuvoPlaneFlockPlane.ZoneName(zone) + " bird=" + sp.ToString(inv) + " at="
            + at.X.ToString("0.0", inv) + "," + at.Y.ToString("0.0", inv) + " cell=" + cell.X.ToString("0.0", inv) + ","
            + cell.Y.ToString("0.0", inv) + " strikes=" + Strikes.ToString(inv));
    }

    /// <summary>A burst of a species' feathers, carried on with part of the plane's speed.</summary>
    public void FeatherBurst(Vector2 at, Vector2 carried, int count, byte species, float spread)
    {
        float s = _plane.Share;
        for (int i = 0; i < count; i++)
        {
            float a = U(0f, 6.283f), speed = U(3f, 13f);
            Vector2 u = Disc();
            FeatherAdd(at + (0.6f * s * u), carried + (s * new Vector2(MathF.Cos(a) * speed * spread, ((0.8f * MathF.Sin(a)) + 0.3f) * speed * spread)), species, 1f);
        }
    }

    public void FeatherAdd(Vector2 at, Vector2 velocity, byte species, float size)
    {
        Color32 t = FeatherTint[Math.Min(species, (byte)4)];
        int shade = _random.Next(205, 256);
        var tint = new Color32((byte)(t.R * shade / 255), (byte)(t.G * shade / 255), (byte)(t.B * shade / 255), 255);
        float big = species == BirdStarling ? 0.7f : species is BirdGoose or BirdEagle ? 1.15f : 1f;
        _sky.AddFeather(at, velocity, U(1.6f, 3.2f), tint, U(0.55f, 0.95f) * size * big);
    }

    /// <summary>A mark on the skin riding on a point; a full list gives up its first fading mark, and when every
    /// mark lasts (dents) the new one is not made.</summary>
    public void MarkAt(int vertex, Vector2 at, byte cell, float size, float life)
    {
        if (vertex < 0 || _plane.Points is not { } points || vertex >= _plane.PointCount || float.IsNaN(points[vertex].X))
        {
            return;
        }

        if (_marks.Count >= MarksMost)
        {
            int fading = _marks.FindIndex(m => m.Life > 0f);
            if (fading < 0)
            {
                return;
            }

            _marks.RemoveAt(fading);
        }

        Vector2 d = at - points[vertex];
        _marks.Add(new Mark
        {
            Vertex = vertex, Offset = 0.5f * new Vector2(Vector2.Dot(d, _plane.Axis), Vector2.Dot(d, _plane.Up)), Life = life, Size = size,
            Angle = cell == MarkDent ? 0f : U(-0.6f, 0.6f), Cell = cell,
        });
    }

    /// <summary>Marks age; a fading one ends, a splat blowing off as five feathers.</summary>
    public void StepMarks(float dt)
    {
        for (int i = _marks.Count - 1; i >= 0; i--)
        {
            Mark m = _marks[i];
            if (m.Life > 0f && m.Life <= m.Age + dt)
            {
                if (m.Cell == MarkSplat && _plane.Valid && _plane.Points is { } points && m.Vertex < _plane.PointCount && float.IsFinite(points[m.Vertex].X))
                {
                    for (int k = 0; k < 5; k++)
                    {
                        FeatherAdd(points[m.Vertex] + (0.5f * _plane.Share * Disc()),
                            new Vector2(_plane.Velocity.X * U(0.6f, 0.85f), _plane.Share * U(-1f, 3f)), BirdGull, 0.8f);
                    }
                }

                _marks.RemoveAt(i);
                continue;
            }

            m.Age += dt;
            _marks[i] = m;
        }
    }
}
