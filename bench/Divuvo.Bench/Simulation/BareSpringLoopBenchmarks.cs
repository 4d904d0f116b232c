using BenchmarkDotNet.Attributes;

namespace Divuvo.Bench.Simulation;

/// <summary>The yardstick the library's tick is measured against, run in the same process: a bare scalar spring loop
/// (damped springs between 8-neighbours of a full grid, forces then explicit integration, nothing else) at 16 substeps
/// a tick. It has none of the library's systems (buoyancy, breaking, water, heat, electricity, publishing); the
/// library's target for the 16k grid is a quarter of this loop's time with everything on.</summary>
[MemoryDiagnoser]
public class BareSpringLoopBenchmarks
{
    private const int Substeps = 16;
    private const float Dt = 1f / 64 / Substeps;

    private float[] _x = [], _y = [], _vx = [], _vy = [], _fx = [], _fy = [], _invMass = [];
    private Spring[] _springs = [];

    [Params(1024, 4096, 16384, 65536)]
    public int Points { get; set; }

    public int SpringCount => _springs.Length;

    [GlobalSetup]
    public void Setup()
    {
        int height = Points switch { 1024 => 16, 4096 => 32, 16384 => 64, _ => 128 };
        int width = Points / height;
        _x = new float[Points]; _y = new float[Points]; _vx = new float[Points]; _vy = new float[Points];
        _fx = new float[Points]; _fy = new float[Points]; _invMass = new float[Points];
        var springs = new List<Spring>();
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = y * width + x;
                _x[i] = x * 0.5f;
                _y[i] = y * 0.5f;
                _invMass[i] = 1f / 25f;
                if (x + 1 < width)
                {
                    springs.Add(new Spring(i, i + 1, 0.5f));
                }

                if (y + 1 < height)
                {
                    springs.Add(new Spring(i, i + width, 0.5f));
                }

                if (x + 1 < width && y + 1 < height)
                {
                    springs.Add(new Spring(i, i + width + 1, 0.5f * MathF.Sqrt(2f)));
                }

                if (x > 0 && y + 1 < height)
                {
                    springs.Add(new Spring(i, i + width - 1, 0.5f * MathF.Sqrt(2f)));
                }
            }
        }

        _springs = [.. springs];
    }

    [Benchmark]
    public void Tick()
    {
        const float Stiffness = 4000f, Damping = 20f, Gravity = -9.81f;
        float[] x = _x, y = _y, vx = _vx, vy = _vy, fx = _fx, fy = _fy, invMass = _invMass;
        Spring[] springs = _springs;
        for (int s = 0; s < Substeps; s++)
        {
            Array.Clear(fx);
            Array.Clear(fy);
            for (int k = 0; k < springs.Length; k++)
            {
                Spring spring = springs[k];
                int a = spring.A, b = spring.B;
                float dx = x[b] - x[a], dy = y[b] - y[a];
                float length = MathF.Sqrt(dx * dx + dy * dy);
                float nx = dx / length, ny = dy / length;
                float relative = (vx[b] - vx[a]) * nx + (vy[b] - vy[a]) * ny;
                float f = Stiffness * (length - spring.Rest) + Damping * relative;
                fx[a] += f * nx; fy[a] += f * ny;
                fx[b] -= f * nx; fy[b] -= f * ny;
            }

            for (int i = 0; i < x.Length; i++)
            {
                vx[i] += fx[i] * invMass[i] * Dt;
                vy[i] += (fy[i] * invMass[i] + Gravity) * Dt;
                x[i] += vx[i] * Dt;
                y[i] += vy[i] * Dt;
            }
        }
    }

    private readonly record struct Spring(int A, int B, float Rest);
}
