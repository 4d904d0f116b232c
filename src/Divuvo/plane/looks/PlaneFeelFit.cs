using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The aircraft picture laid on the simulated airframe: a least-squares affine map from the render vertices' picture
/// coordinates (U, V) to their world points, X = a U + b V + c and Y = d U + e V + f. The feel's named points (wing tip,
/// tail tip, stacks) are placed through it once a round and then ride on their nearest vertex.
/// </summary>
public readonly record struct PlaneFeelFit(double A, double B, double C, double D, double E, double F, float Rms, int Counted)
{
    /// <summary>Fewer counted vertices than this give no fit.</summary>
    public const int LeastVertices = 16;

    /// <summary>A normal system with a determinant smaller than this (in size) is singular.</summary>
    public const double SingularBelow = 1e-12;

    /// <summary>The picture's vertical axis points up in the world.</summary>
    public bool VUp => E > 0;

    /// <summary>Fits the first <paramref name="n"/> vertices (NaN ones left out); false with no fit when fewer than
    /// <see cref="LeastVertices"/> count or the points give a singular system (all on a line).</summary>
    public static bool TryFit(ReadOnlySpan<ShipRenderVertex> points, int n, out PlaneFeelFit fit)
    {
        fit = default;
        n = Math.Min(n, points.Length);
        double uu = 0, vv = 0, uv = 0, su = 0, sv = 0, count = 0, xu = 0, xv = 0, sx = 0, yu = 0, yv = 0, sy = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly ShipRenderVertex p = ref points[i];
            if (float.IsNaN(p.X) || float.IsNaN(p.Y))
            {
                continue;
            }

            double u = p.U, v = p.V;
            uu += u * u;
            vv += v * v;
            uv += u * v;
            su += u;
            sv += v;
            count++;
            xu += p.X * u;
            xv += p.X * v;
            sx += p.X;
            yu += p.Y * u;
            yv += p.Y * v;
            sy += p.Y;
        }

        if (count < LeastVertices)
        {
            return false;
        }

        if (!Solve3(uu, uv, su, uv, vv, sv, su, sv, count, xu, xv, sx, out double a, out double b, out double c)
            || !Solve3(uu, uv, su, uv, vv, sv, su, sv, count, yu, yv, sy, out double d, out double e, out double f))
        {
            return false;
        }

        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly ShipRenderVertex p = ref points[i];
            if (float.IsNaN(p.X) || float.IsNaN(p.Y))
            {
                continue;
            }

            double rx = a * p.U + b * p.V + c - p.X, ry = d * p.U + e * p.V + f - p.Y;
            sum += rx * rx + ry * ry;
        }

        fit = new PlaneFeelFit(a, b, c, d, e, f, (float)Math.Sqrt(sum / count), (int)count);
        return true;
    }

    /// <summary>The world point of a picture point (pixels, y down) of a picture of that size.</summary>
    public Vector2 Place(Vector2 picturePoint, Vector2 pictureSize)
    {
        double u = picturePoint.X / pictureSize.X, v = picturePoint.Y / pictureSize.Y;
        if (VUp)
        {
            v = 1 - v;
        }

        return new Vector2((float)(A * u + B * v + C), (float)(D * u + E * v + F));
    }

    /// <summary>Solves [[m00 m01 m02] [m10 m11 m12] [m20 m21 m22]] (x y z) = (r0 r1 r2) by Cramer's rule; false when
    /// the determinant is below <see cref="SingularBelow"/> in size.</summary>
    public static bool Solve3(double m00, double m01, double m02, double m10, double m11, double m12, double m20, double m21, double m22,
        double r0, double r1, double r2, out double x, out double y, out double z)
    {
        double det = Det3(m00, m01, m02, m10, m11, m12, m20, m21, m22);
        if (Math.Abs(det) < SingularBelow)
        {
            x = y = z = 0;
            return false;
        }

        x = Det3(r0, m01, m02, r1, m11, m12, r2, m21, m22) / det;
        y = Det3(m00, r0, m02, m10, r1, m12, m20, r2, m22) / det;
        z = Det3(m00, m01, r0, m10, m11, r1, m20, m21, r2) / det;
        return true;
    }

    public static double Det3(double a, double b, double c, double d, double e, double f, double g, double h, double i) =>
        a * (e * i - f * h) - b * (d * i - f * g) + c * (d * h - e * g);
}
