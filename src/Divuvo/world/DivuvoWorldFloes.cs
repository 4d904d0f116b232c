using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.World;

/// <summary>
/// A field of ice floes riding the sea around the camera in a polar world. Ships shove floes aside or crack them with
/// their bows, blasts shatter them, and the pieces drift, spin, sink and melt. It never touches the simulation: the
/// host hands it the ships' boxes and the fresh blasts each frame, and a function for the sea's height. One fixed
/// pool of 96 slots holds whole floes, chunks (small whole floes of their own cells) and pieces. Deterministic for a
/// seed and the same inputs; no allocation per step.
/// </summary>
public sealed class DivuvoWorldFloes
{
    public const int Capacity = 96;

    /// <summary>One slot: a whole floe, a chunk or a piece of a broken one.</summary>
    public struct Floe
    {
        public bool Live;
        public bool Whole;
        public bool Chunk;
        /// <summary>Picture height over width; 0 or less takes the field's.</summary>
        public float Aspect;
        /// <summary>World x of the centre, m.</summary>
        public float X;
        /// <summary>Width, m (for a piece, the width of the floe it came from).</summary>
        public float Width;
        public int Cell;
        /// <summary>Share of the floe this slot shows, left and right edge in 0..1.</summary>
        public float U0, U1;
        /// <summary>Own speed, m/s.</summary>
        public float Vx;
        /// <summary>Turn (degrees) and spin (degrees a second).</summary>
        public float Turn, Spin;
        /// <summary>Clock the melting began (NaN while not melting) and how long it takes, s.</summary>
        public double MeltFrom;
        public float MeltSeconds;
        public bool Front;
    }

    /// <summary>A ship's world box and its speed along x (m/s).</summary>
    public struct Hull
    {
        public float MinX, MaxX, MinY, MaxY, VelocityX;
    }

    /// <summary>A blast at a world point with its reach, m.</summary>
    public struct Blast
    {
        public float X, Y, Radius;
    }

    public enum BreakKind
    {
        Blast = 0,
        Bow = 1,
    }

    /// <summary>What one step sees: the clock (s), the visible world (left, bottom, width, height), the wind along x
    /// (m/s) and the reference ship length (m) the widths are shares of.</summary>
    public struct Frame
    {
        public double Clock;
        public Vector4 View;
        public float WindX;
        public float Length;
    }

    private readonly DivuvoWorldFloeField _field;
    private readonly Func<float, float> _surfaceY;
    private readonly Floe[] _floes = new Floe[Capacity];
    private uint _random;
    private double _clock = double.NaN;
    private bool _seeded;

    public DivuvoWorldFloes(DivuvoWorldFloeField field, Func<float, float> surfaceY)
    {
        _field = field ?? throw new ArgumentNullException(nameof(field));
        _surfaceY = surfaceY ?? throw new ArgumentNullException(nameof(surfaceY));
    }

    public DivuvoWorldFloeField Field => _field;

    public ReadOnlySpan<Floe> Floes => _floes;

    public int WholeCount { get; private set; }

    public int ChunkCount { get; private set; }

    public int PieceCount { get; private set; }

    public int BowCracks { get; private set; }

    public int BlastBreaks { get; private set; }

    public int BowPushes { get; private set; }

    public int LastQuadCount { get; private set; }

    /// <summary>The generator's state, for tests of the seed rules.</summary>
    public uint RandomState => _random;

    private int Cells => Math.Max(_field.Columns * _field.Rows, 1);

    private int FloeCells => Math.Clamp(_field.FloeCells, 1, Cells);

    /// <summary>Starts the field afresh for a session; it is laid out again on the next step.</summary>
    public void Reset(uint seed)
    {
        _clock = double.NaN;
        _random = seed == 0 ? 0x9E3779B9u : seed;
        _seeded = false;
        Array.Clear(_floes);
        BowPushes = BowCracks = BlastBreaks = 0;
    }

    /// <summary>Shifts every floe with a move of the world's origin.</summary>
    public void Rebase(float offset)
    {
        for (int i = 0; i < _floes.Length; i++)
        {
            if (_floes[i].Live)
            {
                _floes[i].X += offset;
            }
        }
    }

    /// <summary>One update: blasts break floes, hulls push or crack them, everything drifts, melts and wraps, and the
    /// field is topped up to its counts.</summary>
    public void Step(in Frame frame, ReadOnlySpan<Hull> hulls, ReadOnlySpan<Blast> blasts)
    {
        float dt = double.IsNaN(_clock) ? 0f : Math.Clamp((float)(frame.Clock - _clock), 0f, 0.25f);
        _clock = frame.Clock;
        float halfView = frame.View.Z / 2f;
        float centre = frame.View.X + halfView;
        float fieldHalf = halfView * MathF.Max(_field.FieldViews, 1.2f);
        float length = MathF.Max(frame.Length, 1f);
        float margin = MathF.Max(fieldHalf - halfView, 0f);
        if (!_seeded)
        {
            Seed(centre, fieldHalf, length, hulls);
            _seeded = true;
        }
        foreach (Blast blast in blasts)
        {
            BreakAround(blast);
        }
        foreach (Hull hull in hulls)
        {
            MeetHull(hull);
        }
        float settle = MathF.Exp(-dt / MathF.Max(_field.SettleSeconds, 0.1f));
        int whole = 0, chunks = 0, pieces = 0;
        for (int i = 0; i < _floes.Length; i++)
        {
            ref Floe f = ref _floes[i];
            if (!f.Live)
            {
                continue;
            }
            f.Vx *= settle;
            f.Spin *= settle;
            f.Turn += dt * f.Spin;
            f.X += dt * (frame.WindX * _field.DriftPerWind + f.Vx);
            if (!double.IsNaN(f.MeltFrom) && frame.Clock - f.MeltFrom >= f.MeltSeconds)
            {
                f = default;
                continue;
            }
            if (f.Whole)
            {
                if (f.X < centre - fieldHalf)
                {
                    f.X = centre + halfView + Spare(margin) + f.Width / 2f;
                }
                else if (f.X > centre + fieldHalf)
                {
                    f.X = centre - halfView - Spare(margin) - f.Width / 2f;
                }
                if (f.Chunk)
                {
                    chunks++;
                }
                else
                {
                    whole++;
                }
            }
            else if (MathF.Abs(f.X - centre) > fieldHalf + f.Width)
            {
                f = default;
            }
            else
            {
                pieces++;
            }
        }
        while (whole < _field.Count)
        {
            bool left = Next() < 0.5f;
            float offset = halfView + margin * (Next() * 0.85f + 0.15f);
            if (!Spawn(left ? centre - offset : centre + offset, length))
            {
                break;
            }
            whole++;
        }
        while (chunks < _field.ChunkCount)
        {
            bool left = Next() < 0.5f;
            float offset = halfView + margin * (Next() * 0.85f + 0.15f);
            float share = Next();
            float width = length * (_field.ChunkWidthMin + (_field.ChunkWidthMax - _field.ChunkWidthMin) * Math.Clamp(share, 0f, 1f));
            if (!SpawnChunk(left ? centre - offset : centre + offset, width))
            {
                break;
            }
            chunks++;
        }
        WholeCount = whole;
        ChunkCount = chunks;
        PieceCount = pieces;
    }

    private void Seed(float centre, float fieldHalf, float length, ReadOnlySpan<Hull> hulls)
    {
        for (int k = 0; k < _field.Count; k++)
        {
            float r1 = Next(), r2 = Next();
            float width = (_field.WidthMin + (_field.WidthMax - _field.WidthMin) * Math.Clamp(r1, 0f, 1f)) * length;
            bool front = r2 < _field.FrontShare;
            float clear = front ? width * _field.FrontScale : width;
            if (TryPlace(centre, fieldHalf, length * 0.1f + clear / 2f, hulls, out float x))
            {
                Spawn(x, width, front);
            }
        }
        for (int k = 0; k < _field.ChunkCount; k++)
        {
            float r = Next();
            float width = (_field.ChunkWidthMin + (_field.ChunkWidthMax - _field.ChunkWidthMin) * Math.Clamp(r, 0f, 1f)) * length;
            if (TryPlace(centre, fieldHalf, length * 0.1f + width / 2f, hulls, out float x))
            {
                SpawnChunk(x, width);
            }
        }
    }

    // Up to eight tries at a place clear of every hull.
    private bool TryPlace(float centre, float fieldHalf, float clearance, ReadOnlySpan<Hull> hulls, out float x)
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            x = (Next() * 2f - 1f) * fieldHalf + centre;
            bool good = true;
            foreach (Hull hull in hulls)
            {
                if (!(x < hull.MinX - clearance || x > hull.MaxX + clearance))
                {
                    good = false;
                    break;
                }
            }
            if (good)
            {
                return true;
            }
        }
        x = 0f;
        return false;
    }

    private bool Spawn(float x, float length)
    {
        float r1 = Next(), r2 = Next();
        return Spawn(x, (_field.WidthMin + (_field.WidthMax - _field.WidthMin) * Math.Clamp(r1, 0f, 1f)) * length, r2 < _field.FrontShare);
    }

    private bool Spawn(float x, float width, bool front)
    {
        int slot = FreeSlot();
        if (slot < 0)
        {
            return false;
        }
        if (front)
        {
            width *= _field.FrontScale;
        }
        float r = Next();
        _floes[slot] = new Floe
        {
            Live = true, Whole = true, Aspect = _field.Aspect, X = x, Width = width, Cell = Math.Min(FloeCells - 1, (int)(r * FloeCells)),
            U0 = 0f, U1 = 1f, MeltFrom = double.NaN, Front = front,
        };
        return true;
    }

    private bool SpawnChunk(float x, float width)
    {
        int first = Math.Clamp(_field.ChunkCellFirst, 0, Math.Max(Cells - 1, 0));
        int count = Math.Clamp(_field.ChunkCellCount, 1, Cells - first);
        int slot = FreeSlot();
        if (slot < 0)
        {
            return false;
        }
        float r1 = Next(), r2 = Next();
        _floes[slot] = new Floe
        {
            Live = true, Whole = true, Chunk = true, Aspect = _field.ChunkAspect, X = x, Width = width, Cell = first + Math.Min(count - 1, (int)(r2 * count)),
            U0 = 0f, U1 = 1f, MeltFrom = double.NaN, Front = r1 < _field.FrontShare,
        };
        return true;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < _floes.Length; i++)
        {
            if (!_floes[i].Live)
            {
                return i;
            }
        }
        return -1;
    }

    private void BreakAround(Blast blast)
    {
        for (int i = 0; i < _floes.Length; i++)
        {
            Floe f = _floes[i];
            if (!f.Live || !f.Whole)
            {
                continue;
            }
            float reach = f.Width / 2f + blast.Radius;
            if (MathF.Abs(f.X - blast.X) <= reach && MathF.Abs(_surfaceY(f.X) - blast.Y) <= reach)
            {
                float r = Next();
                int n = _field.PiecesMin + (int)(r * (_field.PiecesMax - _field.PiecesMin + 1));
                Break(i, Math.Max(n, 2), BreakKind.Blast, blast.X, 0f);
                BlastBreaks++;
            }
        }
    }

    private void MeetHull(Hull hull)
    {
        if (MathF.Abs(hull.VelocityX) <= 0.05f)
        {
            return;
        }
        bool right = hull.VelocityX > 0f;
        float bow = right ? hull.MaxX : hull.MinX;
        float reach = (hull.MaxX - hull.MinX) * 0.15f;
        for (int i = 0; i < _floes.Length; i++)
        {
            ref Floe f = ref _floes[i];
            if (!f.Live || !f.Whole)
            {
                continue;
            }
            float half = f.Width / 2f;
            bool across = right ? f.X - half <= bow && f.X + half >= bow - reach : f.X + half >= bow && f.X - half <= bow + reach;
            float y = _surfaceY(f.X);
            if (!across || hull.MinY > y + 0.5f || hull.MaxY < y - 0.5f)
            {
                continue;
            }
            if (MathF.Abs(hull.VelocityX) >= _field.CrackSpeed)
            {
                Break(i, 2, BreakKind.Bow, bow, hull.VelocityX);
                BowCracks++;
                continue;
            }
            if (f.Vx == 0f || MathF.Sign(f.Vx) != MathF.Sign(hull.VelocityX))
            {
                BowPushes++;
            }
            f.Vx = hull.VelocityX;
            f.X = right ? bow + half : bow - half;
        }
    }

    private void Break(int slot, int n, BreakKind kind, float sourceX, float speed)
    {
        Floe floe = _floes[slot];
        _floes[slot] = default;
        float h = 0f;
        for (int k = 0; k < n && h < 1f; k++)
        {
            float f = k == n - 1 ? 1f : MathF.Min(h + 1f / n * (Math.Clamp(Next(), 0f, 1f) * 0.59999996f + 0.7f), 1f);
            float cx = floe.X + floe.Width * ((h + f) / 2f - 0.5f);
            int cell = floe.Cell;
            float vx, spin, melt;
            if (kind == BreakKind.Bow)
            {
                float r1 = Next(), r2 = Next(), r3 = Next(), r4 = Next();
                vx = (Math.Clamp(r1, 0f, 1f) * 0.3f + 0.3f) * speed + (2f * r2 - 1f) * 0.3f;
                spin = (2f * r3 - 1f) * 12f;
                melt = _field.AsideMin + Math.Clamp(r4, 0f, 1f) * (_field.AsideMax - _field.AsideMin);
            }
            else
            {
                if (Cells > FloeCells)
                {
                    float r = Next();
                    cell = FloeCells + Math.Min(Cells - FloeCells - 1, (int)(r * (Cells - FloeCells)));
                }
                float r1 = Next(), r2 = Next(), r3 = Next();
                vx = Math.Clamp(r1, 0f, 1f) * 2f + 1f;
                if (cx < sourceX)
                {
                    vx = -vx;
                }
                spin = (2f * r2 - 1f) * 30f;
                melt = _field.MeltMin + Math.Clamp(r3, 0f, 1f) * (_field.MeltMax - _field.MeltMin);
            }
            int free = FreeSlot();
            if (free >= 0)
            {
                _floes[free] = new Floe
                {
                    Live = true, Aspect = floe.Aspect, Width = floe.Width, X = cx, Cell = cell, U0 = h, U1 = f, Vx = vx, Turn = floe.Turn, Spin = spin,
                    MeltFrom = _clock, MeltSeconds = melt, Front = floe.Front,
                };
            }
            h = f;
        }
    }

    /// <summary>Draws the floes in view into the back and front layers, each cut from its cell of the field's picture:
    /// rocking with the sea about its waterline, the part under the water in the field's under tint, a melting piece
    /// fading and sinking.</summary>
    public void Draw(in Frame frame, Presentation.World.DivuvoWorldPictureBatch back, Presentation.World.DivuvoWorldPictureBatch front)
    {
        int rows = Math.Max(_field.Rows, 1), cols = Math.Max(_field.Columns, 1);
        float bandLeft = frame.View.X - 0.1f * frame.View.Z, bandRight = frame.View.X + 1.1f * frame.View.Z;
        int drawn = 0;
        Color32 tint = _field.UnderTint;
        var tintColour = new Vector3(tint.R / 255f, tint.G / 255f, tint.B / 255f);
        bool oneQuad = tint.R == 255 && tint.G == 255 && tint.B == 255 && tint.A == 255 && _field.UnderFootAlpha >= 1f;
        for (int i = 0; i < _floes.Length; i++)
        {
            Floe f = _floes[i];
            if (!f.Live)
            {
                continue;
            }
            float m = f.Width * (f.U1 - f.U0);
            if (f.X + m < bandLeft || f.X - m > bandRight)
            {
                continue;
            }
            Presentation.World.DivuvoWorldPictureBatch plane = f.Front ? front : back;
            float aspect = f.Aspect > 0f ? f.Aspect : _field.Aspect;
            float height = f.Width * aspect;
            float u = double.IsNaN(f.MeltFrom) ? 0f : (float)Math.Clamp((frame.Clock - f.MeltFrom) / MathF.Max(f.MeltSeconds, 0.1f), 0.0, 1.0);
            float alpha = MathF.Round((1f - u * u) * 255f, MidpointRounding.ToEven);
            float hw = MathF.Max(m, 0.5f) / 2f;
            float slope = MathF.Atan((_surfaceY(f.X + hw) - _surfaceY(f.X - hw)) / (2f * hw)) * 180f / MathF.PI;
            float angle = (f.Turn + Math.Clamp(slope, -_field.RockDegrees, _field.RockDegrees)) * MathF.PI / 180f;
            var pivot = new Vector2(f.X, _surfaceY(f.X) - height * u * _field.Waterline);
            float bottom = -_field.Waterline * height, top = height - _field.Waterline * height;
            int row = f.Cell / cols, column = f.Cell % cols;
            float vBottom = 1f - (row + 1f) / rows, vTop = 1f - (float)row / rows;
            float uLeft = (f.U0 + column) / cols, uRight = (f.U1 + column) / cols;
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            Vector2 P(float x, float y) => pivot + new Vector2(c * x - s * y, s * x + c * y);
            var white = new Vector4(1f, 1f, 1f, alpha / 255f);
            if (oneQuad)
            {
                plane.Quad(P(-hw, bottom), P(hw, bottom), P(hw, top), P(-hw, top), uLeft, uRight, vBottom, vTop, white, white);
            }
            else
            {
                float vWater = vBottom + Math.Clamp(_field.Waterline, 0f, 1f) * (vTop - vBottom);
                var foot = new Vector4(tintColour, MathF.Round(Math.Clamp(_field.UnderFootAlpha, 0f, 1f) * alpha, MidpointRounding.ToEven) / 255f);
                var waterline = new Vector4(tintColour, MathF.Round(tint.A * alpha / 255f, MidpointRounding.ToEven) / 255f);
                plane.Quad(P(-hw, bottom), P(hw, bottom), P(hw, 0f), P(-hw, 0f), uLeft, uRight, vBottom, vWater, foot, waterline);
                plane.Quad(P(-hw, 0f), P(hw, 0f), P(hw, top), P(-hw, top), uLeft, uRight, vWater, vTop, white, white);
            }
            drawn++;
        }
        LastQuadCount = drawn;
    }

    private float Spare(float span) => MathF.Max(span, 0f) * (Next() * 0.85f + 0.15f);

    private float Next()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x & 0xFFFFFF) / 16777216f;
    }
}
