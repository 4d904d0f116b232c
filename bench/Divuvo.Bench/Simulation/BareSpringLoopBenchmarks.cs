using BenchmarkDotNet.Attributes;
using Divuvo.Native;

namespace Divuvo.Bench.Simulation;

/// <summary>The yardstick the library's tick is measured against, run in the same process: a bare scalar loop doing the
/// library's own spring passes over a full grid of 8-neighbour springs, nothing else. Each substep predicts the points
/// (gravity, then a step at their speed), projects every spring once, Gauss–Seidel, in the library's order (E, N, NE,
/// NW, each in two colours), both ends at once by their shares of the spring's stiffness (worked out beforehand, as the
/// library works its out once a tick), and takes the speeds from what the points moved. There are as many substeps a
/// tick as the loaded library takes (<see cref="NativeApi.LibrarySpringPassesPerTick"/>), so each spring is projected as
/// often as in the library's tick. No damping (the library's spring pass has none), no buoyancy, breaking, water, heat,
/// electricity or publishing; the library's target for the 16k grid is a quarter of this loop's time with all of them
/// on.</summary>
[MemoryDiagnoser]
public class BareSpringLoopBenchmarks
{
    /// <summary>When the library does not say: its substeps a tick when this yardstick was written.</summary>
    private const int FallbackSpringPasses = 11;
    private const float TickSeconds = 1f / 64;
    private const float Cell = 0.5f;

    private float[] _px = [], _py = [], _qx = [], _qy = [], _vx = [], _vy = [];
    private Spring[] _springs = [];

    [Params(1024, 4096, 16384, 65536)]
    public int Points { get; set; }

    /// <summary>Times each spring is projected a tick: the library's own number, read from the loaded library.</summary>
    public int SpringPassesPerTick { get; private set; } = FallbackSpringPasses;

    public int SpringCount => _springs.Length;

    [GlobalSetup]
    public void Setup()
    {
        int passes = NativeApi.LibrarySpringPassesPerTick();
        SpringPassesPerTick = passes > 0 ? passes : FallbackSpringPasses;
        int height = Points switch { 1024 => 16, 4096 => 32, 16384 => 64, _ => 128 };
        int width = Points / height;
        _px = new float[Points]; _py = new float[Points]; _qx = new float[Points]; _qy = new float[Points];
        _vx = new float[Points]; _vy = new float[Points];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                _px[y * width + x] = x * Cell;
                _py[y * width + x] = y * Cell;
            }
        }

        // Equal masses: each end takes half of the spring's share of its error.
        const float Share = 0.45f;
        float diagonal = Cell * MathF.Sqrt(2f);
        var springs = new List<Spring>();
        // The library's passes: E springs by the parity of their first point, N, NE and NW by the parity of their row.
        for (int colour = 0; colour < 2; colour++)
        {
            for (int y = 0; y < height; y++)
            {
                for (int x = colour; x + 1 < width; x += 2)
                {
                    springs.Add(new Spring(y * width + x, y * width + x + 1, Cell, Share, Share));
                }
            }
        }

        foreach ((int across, float rest) in new[] { (0, Cell), (1, diagonal), (-1, diagonal) })
        {
            for (int colour = 0; colour < 2; colour++)
            {
                for (int y = colour; y + 1 < height; y += 2)
                {
                    for (int x = Math.Max(0, -across); x + across < width && x < width; x++)
                    {
                        springs.Add(new Spring(y * width + x, (y + 1) * width + x + across, rest, Share, Share));
                    }
                }
            }
        }

        _springs = [.. springs];
    }

    [Benchmark]
    public void Tick()
    {
        const float Gravity = -9.81f;
        float h = TickSeconds / SpringPassesPerTick, invH = 1f / h;
        float[] px = _px, py = _py, qx = _qx, qy = _qy, vx = _vx, vy = _vy;
        Spring[] springs = _springs;
        for (int s = 0; s < SpringPassesPerTick; s++)
        {
            for (int i = 0; i < px.Length; i++)
            {
                vy[i] += Gravity * h;
                qx[i] = px[i] + vx[i] * h;
                qy[i] = py[i] + vy[i] * h;
            }

            for (int k = 0; k < springs.Length; k++)
            {
                Spring spring = springs[k];
                int a = spring.A, b = spring.B;
                float dx = qx[b] - qx[a], dy = qy[b] - qy[a];
                float stretch = 1f - spring.Rest / MathF.Sqrt(dx * dx + dy * dy);
                qx[a] += stretch * spring.ShareA * dx;
                qy[a] += stretch * spring.ShareA * dy;
                qx[b] -= stretch * spring.ShareB * dx;
                qy[b] -= stretch * spring.ShareB * dy;
            }

            for (int i = 0; i < px.Length; i++)
            {
                vx[i] = (qx[i] - px[i]) * invH;
                vy[i] = (qy[i] - py[i]) * invH;
            }

            // The projected positions are the next substep's start.
            (px, qx) = (qx, px);
            (py, qy) = (qy, py);
        }

        (_px, _qx, _py, _qy) = (px, qx, py, qy);
    }

    private readonly record struct Spring(int A, int B, float Rest, float ShareA, float ShareB);
}
