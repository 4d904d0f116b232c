using System.Runtime.CompilerServices;

namespace Divuvo.Engine.UI.Text;

/// <summary>
/// Turns an anti-aliased coverage bitmap into a signed distance field: 0.5 on the outline,
/// rising inside, falling outside, reaching 0 and 1 at <c>spread</c> pixels from it.
/// Exact Euclidean distances (two passes of the lower-envelope transform), with edge pixels
/// placed by their coverage.
/// </summary>
internal static class DistanceField
{
    private const float Far = 1e10f;

    /// <summary>
    /// Writes into <paramref name="output"/> (width × height bytes) the field of a
    /// <paramref name="srcWidth"/> × <paramref name="srcHeight"/> coverage bitmap centred with
    /// <paramref name="pad"/> pixels of margin on every side.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Build(ReadOnlySpan<byte> coverage, int srcWidth, int srcHeight, int pad, float spread, Span<byte> output, int width, int height)
    {
        var n = width * height;
        var cov = new float[n];
        for (var y = 0; y < srcHeight; y++)
        {
            for (var x = 0; x < srcWidth; x++)
            {
                cov[(y + pad) * width + x + pad] = coverage[y * srcWidth + x] / 255f;
            }
        }
        var toInside = new float[n];
        var toOutside = new float[n];
        for (var i = 0; i < n; i++)
        {
            var inside = cov[i] >= 0.5f;
            toInside[i] = inside ? 0 : Far;
            toOutside[i] = inside ? Far : 0;
        }
        Transform2D(toInside, width, height);
        Transform2D(toOutside, width, height);
        for (var i = 0; i < n; i++)
        {
            float d;
            var c = cov[i];
            if (c > 0 && c < 1)
            {
                d = c - 0.5f;
            }
            else if (c >= 0.5f)
            {
                d = MathF.Sqrt(toOutside[i]) - 0.5f;
            }
            else
            {
                d = 0.5f - MathF.Sqrt(toInside[i]);
            }
            var v = 0.5f + d / (2 * spread);
            output[i] = (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Transform2D(float[] grid, int width, int height)
    {
        var size = Math.Max(width, height);
        var f = new float[size];
        var d = new float[size];
        var v = new int[size];
        var z = new float[size + 1];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                f[y] = grid[y * width + x];
            }
            Transform1D(f, height, d, v, z);
            for (var y = 0; y < height; y++)
            {
                grid[y * width + x] = d[y];
            }
        }
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                f[x] = grid[y * width + x];
            }
            Transform1D(f, width, d, v, z);
            for (var x = 0; x < width; x++)
            {
                grid[y * width + x] = d[x];
            }
        }
    }

    // Squared distance transform of a sampled function (lower envelope of parabolas).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Transform1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = -Far;
        z[1] = Far;
        for (var q = 1; q < n; q++)
        {
            float s;
            while (true)
            {
                var p = v[k];
                s = (f[q] + q * q - (f[p] + p * p)) / (2f * q - 2f * p);
                if (s <= z[k] && k > 0)
                {
                    k--;
                    continue;
                }
                break;
            }
            if (s <= z[k])
            {
                // k == 0 and the new parabola wins everywhere.
                v[0] = q;
                z[0] = -Far;
                z[1] = Far;
                continue;
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Far;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }
            var p = v[k];
            d[q] = (q - p) * (q - p) + f[p];
        }
    }
}
