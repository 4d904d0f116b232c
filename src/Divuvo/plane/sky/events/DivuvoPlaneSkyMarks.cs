using System.Numerics;

namespace Divuvo.Plane.Sky.Events;

/// <summary>
/// What a lightning strike leaves on the plane's skin: a short flash wherever the channel dwells (at the attach, every
/// few metres of its sweep along the top of the fuselage, and at the point it struck again), and, for the player's
/// strikes, a soot mark under each flash that darkens at once, holds for three seconds and fades over the next
/// twenty-two. A mark sits in a cell of the plane's picture grid, so it stays where it was burnt while the body moves
/// and bends; it also keeps the point it was burnt on, where it is drawn when the grid cannot place it (a square torn
/// open). Flashes take ten slots and a flash with none free is not shown; soot takes a ring of 96, whose newest
/// mark overwrites the oldest. Nothing here allocates after it is made.
/// </summary>
public sealed class DivuvoPlaneSkyMarks
{
    public const int FlashMost = 10, SootMost = 96;

    /// <summary>Seconds: a flash's life; a soot mark's whole life, and how long it stays dark before it fades.</summary>
    public const float FlashLife = 0.32f, SootLife = 25f, SootHold = 3f;

    /// <summary>A flash of a channel's dwell on the skin; free once its age reaches its life.</summary>
    public struct Flash
    {
        public Vector2 Cell;
        public int Vertex;
        public float Age, Life, Size;
    }

    /// <summary>A soot mark: its cell, the point it was burnt on, its age (s) and size (m at the airliner's size).</summary>
    public struct Soot
    {
        public Vector2 Cell;
        public int Vertex;
        public float Age, Size;
    }

    private readonly Flash[] _flashes = new Flash[FlashMost];
    private readonly Soot[] _soot = new Soot[SootMost];
    private readonly Soot[] _sootLive = new Soot[SootMost];
    private int _sootCount, _sootNext;

    /// <summary>Dwell marks made since the flight began (shown or not).</summary>
    public int Dwells { get; private set; }

    public int SootCount => _sootCount;

    public ReadOnlySpan<Flash> Flashes => _flashes;

    /// <summary>The soot marks (in ring order; the drawing does not depend on it).</summary>
    public ReadOnlySpan<Soot> SootMarks => _soot.AsSpan(0, _sootCount);

    public int FlashesLive
    {
        get
        {
            int n = 0;
            foreach (Flash f in _flashes)
            {
                n += Live(f) ? 1 : 0;
            }

            return n;
        }
    }

    public bool Any => _sootCount > 0 || FlashesLive > 0;

    public static bool Live(in Flash f) => f.Life > 0f && f.Age < f.Life;

    public void Clear()
    {
        Array.Clear(_flashes);
        _sootCount = _sootNext = 0;
        Dwells = 0;
    }

    /// <summary>The channel dwelt on the skin at <paramref name="cell"/> (on point <paramref name="vertex"/>): a flash
    /// of <paramref name="size"/>, and with <paramref name="soot"/> a soot mark a little under it
    /// (<paramref name="share"/> the plane's size share, <paramref name="r"/> a draw in [0, 1) for its size).</summary>
    public void Dwell(Vector2 cell, int vertex, float size, bool soot, float share, float r)
    {
        Dwells++;
        for (int i = 0; i < _flashes.Length; i++)
        {
            if (!Live(_flashes[i]))
            {
                _flashes[i] = new Flash { Cell = cell, Vertex = vertex, Age = 0f, Life = FlashLife, Size = size };
                break;
            }
        }

        if (soot)
        {
            SootAdd(new Vector2(cell.X, cell.Y - (0.16f * share)), vertex, 0.42f + (0.16f * r));
        }
    }

    public void SootAdd(Vector2 cell, int vertex, float size)
    {
        _soot[_sootNext] = new Soot { Cell = cell, Vertex = vertex, Age = 0f, Size = size };
        _sootNext = (_sootNext + 1) % SootMost;
        _sootCount = Math.Min(_sootCount + 1, SootMost);
    }

    /// <summary>Ages every flash and mark, then drops the soot that has faded.</summary>
    public void Step(float dt)
    {
        for (int i = 0; i < _flashes.Length; i++)
        {
            if (Live(_flashes[i]))
            {
                _flashes[i].Age += dt;
            }
        }

        for (int i = 0; i < _sootCount; i++)
        {
            _soot[i].Age += dt;
        }

        DropFaded();
    }

    /// <summary>Nothing while the oldest mark is younger than its life; then every faded mark goes at once and the
    /// rest close up at the front of the ring, oldest first.</summary>
    public void DropFaded()
    {
        if (_sootCount == 0)
        {
            return;
        }

        int oldest = _sootCount == SootMost ? _sootNext : 0;
        if (_soot[oldest].Age < SootLife)
        {
            return;
        }

        int kept = 0;
        for (int k = 0; k < _sootCount; k++)
        {
            ref Soot s = ref _soot[(oldest + k) % SootMost];
            if (s.Age < SootLife)
            {
                _sootLive[kept++] = s;
            }
        }

        Array.Copy(_sootLive, _soot, kept);
        _sootCount = kept;
        _sootNext = kept % SootMost;
    }

    /// <summary>How dark a soot mark of this age is drawn, 0..1: 30 % at once, fully from 0.07 s, fading from
    /// <see cref="SootHold"/> to <see cref="SootLife"/> seconds.</summary>
    public static float SootAlpha(float age)
    {
        float fade = Math.Clamp((age - SootHold) / (SootLife - SootHold), 0f, 1f);
        return Math.Clamp((age / 0.1f) + 0.3f, 0f, 1f) * (1f - (fade * fade * (3f - (2f * fade))));
    }
}
