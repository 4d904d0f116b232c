/*
 * Holds fixed colours as read-only vectors, with X, Y, Z and W as red, green, blue and alpha, so a
 * caller varies a copy.
 */
using System.Numerics;

namespace Divuvo.Shipyard.Model;

/// <summary>Colours shared by the shipyard screens, RGBA in 0..1.</summary>
public static class ShipyardColors
{
    public static readonly Vector4 Primary = new(1f, 0.77f, 0.17f, 1f);
    public static readonly Vector4 PrimaryInk = new(0.16f, 0.09f, 0f, 1f);
    public static readonly Vector4 PrimaryEdge = new(0.69f, 0.44f, 0.04f, 1f);
    /// <summary>
    /// The f suffix matters: 219f / 255f gives about 0.859, while integer division would give 0.
    /// </summary>
    public static readonly Vector4 Select = new(0f, 219f / 255f, 240f / 255f, 1f);
    public static readonly Vector4 Good = new(60f / 255f, 207f / 255f, 122f / 255f, 1f);
    public static readonly Vector4 Bad = new(1f, 90f / 255f, 70f / 255f, 1f);
    public static readonly Vector4 Warn = new(1f, 176f / 255f, 32f / 255f, 1f);
    public static readonly Vector4 Video = new(1f, 0.66f, 0.12f, 1f);
    /// <summary>
    /// Only this colour has alpha below 1, so blending lets about 6% of the background through.
    /// </summary>
    public static readonly Vector4 Card = new(13f / 255f, 36f / 255f, 54f / 255f, 0.94f);
}
