namespace Divuvo.Presentation.Wonders;

/// <summary>
/// Paints the detail noise the mottled sea floor and the wonders share: eight octaves of gradient noise over a
/// 1024 × 1024 field that tiles in both directions, stretched to cover 0 to 65535 exactly, stored as 16-bit
/// little-endian values, rows from the first.
/// </summary>
public static class DivuvoDetailNoise
{
    public const int Size = 1024;
    public const int Octaves = 8;
    public const int Seed = 73;

    public static byte[] Paint()
    {
        var field = new double[Size * Size];
        double amplitude = 1.0;
        for (int octave = 0; octave < Octaves; octave++)
        {
            int period = 4 << octave;
            double cell = (double)Size / period;
            for (int y = 0; y < Size; y++)
            {
                for (int x = 0; x < Size; x++)
                {
                    field[y * Size + x] += amplitude * Gradient(x / cell, y / cell, period, Seed + octave);
                }
            }
            amplitude *= 0.55;
        }
        double low = double.PositiveInfinity, high = double.NegativeInfinity;
        foreach (double v in field)
        {
            low = Math.Min(low, v);
            high = Math.Max(high, v);
        }
        var bytes = new byte[Size * Size * 2];
        for (int i = 0; i < field.Length; i++)
        {
            ushort value = (ushort)Math.Round((field[i] - low) / (high - low) * 65535.0, MidpointRounding.ToEven);
            bytes[2 * i] = (byte)value;
            bytes[2 * i + 1] = (byte)(value >> 8);
        }
        return bytes;
    }

    // Gradient noise over a lattice that wraps every `period` cells.
    private static double Gradient(double x, double y, int period, int seed)
    {
        int x0 = (int)Math.Floor(x), y0 = (int)Math.Floor(y);
        double fx = x - x0, fy = y - y0;
        double sx = fx * fx * fx * (fx * (fx * 6 - 15) + 10), sy = fy * fy * fy * (fy * (fy * 6 - 15) + 10);
        double a = Dot(x0, y0, fx, fy, period, seed), b = Dot(x0 + 1, y0, fx - 1, fy, period, seed);
        double c = Dot(x0, y0 + 1, fx, fy - 1, period, seed), d = Dot(x0 + 1, y0 + 1, fx - 1, fy - 1, period, seed);
        double top = a + (b - a) * sx, bottom = c + (d - c) * sx;
        return top + (bottom - top) * sy;
    }

    private static double Dot(int ix, int iy, double dx, double dy, int period, int seed)
    {
        uint h = (uint)((ix % period + period) % period) * 374761393u + (uint)((iy % period + period) % period) * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        double angle = (h & 0xFFFF) / 65536.0 * Math.Tau;
        return Math.Cos(angle) * dx + Math.Sin(angle) * dy;
    }
}
