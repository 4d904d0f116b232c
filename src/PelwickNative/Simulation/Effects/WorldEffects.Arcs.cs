using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Effects;

// The zapper's arcs: each jagged line from the tool to a point of the hull it jumps to lives a few ticks, so a held
// zapper flickers between new arcs. Each arc is eight segments that share their joints, thickest at the tool.
public sealed partial class WorldEffects
{
    public const int ArcSegmentCapacity = 8192;
    public const int SegmentsPerArc = 8;
    public const float ArcSeconds = 0.08f;
    private const int ArcCapacity = ArcSegmentCapacity / SegmentsPerArc;

    private readonly Arc[] _arcs = new Arc[ArcCapacity];
    private int _arcCount;
    // Arcs draw their own random numbers, so zapping leaves the other effects' streams as they were.
    private DeterministicRandom _arcRandom = new(0xA2C5_0F_2A99EUL);

    private struct Arc
    {
        public uint Ship;
        public float Age;
        // The nine joints of the eight segments.
        public ArcJoints Joints;
    }

    [System.Runtime.CompilerServices.InlineArray(SegmentsPerArc + 1)]
    private struct ArcJoints
    {
        private (float X, float Y) _first;
    }

    public int ArcCount => _arcCount;

    public long DroppedArcs { get; private set; }

    /// <summary>An arc from the tool at (x0, y0) to the hull at (x1, y1), jagged across its line.</summary>
    public void AddArc(uint ship, float x0, float y0, float x1, float y1)
    {
        if (ship > 1 || !float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
        {
            return;
        }

        if (_arcCount == ArcCapacity)
        {
            DroppedArcs++;
            return;
        }

        float dx = x1 - x0, dy = y1 - y0;
        float length = MathF.Sqrt(dx * dx + dy * dy);
        float nx = length > 1e-4f ? -dy / length : 0f, ny = length > 1e-4f ? dx / length : 1f;
        ref Arc arc = ref _arcs[_arcCount++];
        arc = new Arc { Ship = ship, Age = 0f };
        for (int k = 0; k <= SegmentsPerArc; k++)
        {
            float t = (float)k / SegmentsPerArc;
            // The ends stay on the tool and the hull; the middle strays farthest.
            float stray = k == 0 || k == SegmentsPerArc ? 0f : _arcRandom.Range(-1f, 1f) * 0.18f * length * MathF.Sin(MathF.PI * t);
            arc.Joints[k] = (x0 + dx * t + nx * stray, y0 + dy * t + ny * stray);
        }
    }

    private void StepArcs(bool secondary)
    {
        int kept = 0;
        for (int i = 0; i < _arcCount; i++)
        {
            Arc a = _arcs[i];
            a.Age += Dt;
            if (a.Age >= ArcSeconds || (a.Ship == 1 && !secondary))
            {
                continue;
            }

            _arcs[kept++] = a;
        }

        _arcCount = kept;
    }

    private int PublishArcs(EffectFrame frame, uint ship, int n)
    {
        uint ordinal = 0;
        for (int i = 0; i < _arcCount; i++)
        {
            ref readonly Arc a = ref _arcs[i];
            if (a.Ship != ship)
            {
                continue;
            }

            for (int k = 0; k < SegmentsPerArc && n < ArcSegmentCapacity; k++)
            {
                (float sx, float sy) = a.Joints[k];
                (float ex, float ey) = a.Joints[k + 1];
                (float dx, float dy) = Unit(ex - sx, ey - sy);
                (float px, float py) = k > 0 ? Unit(sx - a.Joints[k - 1].X, sy - a.Joints[k - 1].Y) : (dx, dy);
                (float qx, float qy) = k < SegmentsPerArc - 1 ? Unit(a.Joints[k + 2].X - ex, a.Joints[k + 2].Y - ey) : (dx, dy);
                frame.Zappers[n++] = new ZapperRenderSpec
                {
                    SourceOrdinal = ordinal++,
                    ShipId = ship,
                    PlaneId = 0f,
                    StartX = sx,
                    StartY = sy,
                    StartSize = ArcWidth(k),
                    EndX = ex,
                    EndY = ey,
                    EndSize = ArcWidth(k + 1),
                    DirectionX = dx,
                    DirectionY = dy,
                    PreviousDirectionX = px,
                    PreviousDirectionY = py,
                    NextDirectionX = qx,
                    NextDirectionY = qy,
                };
            }
        }

        return n;
    }

    // Half the width of the arc at joint k: 0.16 m at the tool down to 0.06 m at the hull.
    private static float ArcWidth(int k) => 0.16f - 0.10f * k / SegmentsPerArc;

    private static (float X, float Y) Unit(float x, float y)
    {
        float l = MathF.Sqrt(x * x + y * y);
        return l > 1e-6f ? (x / l, y / l) : (1f, 0f);
    }
}
