/*
 * Keeps only a centre and half-size, and computes the corners, full size and containment test from
 * them on each call.
 */
using System.Numerics;

namespace Divuvo.Engine.Graphics;

/// <summary>An axis-aligned box in metres, by centre and half-size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center, size * 0.5f);

    /// <summary>
    /// Points on a face count as inside; a NaN coordinate fails its comparisons and gives false.
    /// </summary>
    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;
}
