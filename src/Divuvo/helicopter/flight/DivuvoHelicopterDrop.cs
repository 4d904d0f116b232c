using System.Numerics;

namespace Divuvo.Helicopter;

/// <summary>The falls a load dropped from the bay may be handed over with: the fall window, the nearest velocity in
/// it, and the load word that packs a straight fall (kind, angle, height steps, flight ticks) into 32 bits.</summary>
public static class DivuvoHelicopterDrop
{
    /// <summary>The slowest fall the hand-over takes (m/s downwards) and the slowest the word can hold (10 × 128 / 255).</summary>
    public const float SlowestFall = 5.069608f, SlowestEncodable = 5.019608f;

    /// <summary>The load's fall acceleration in m/s² by falling-load kind (1 to 4; any other kind takes the default).</summary>
    public static float FallAcceleration(uint kind) => kind switch
    {
        1 => 16.66f,
        2 => 12.25f,
        4 => 17.64f,
        _ => 15.68f,
    };

    /// <summary>The load's size in metres by kind.</summary>
    public static float Size(uint kind) => kind switch
    {
        1 => 10f,
        2 => 14f,
        4 => 13f,
        _ => 11f,
    };

    /// <summary>How far above a ship point a falling load of the kind already counts as on it, in metres.</summary>
    public static float Reach(uint kind) => kind switch
    {
        1 => 2.5f,
        2 => 6f,
        4 => 6.5f,
        _ => 4f,
    };

    /// <summary>Downwards at least 5.069608 m/s and no more than 60° off the vertical (with a 0.05 margin).</summary>
    public static bool Fits(Vector2 velocity) => velocity.Y <= -MathF.Max(SlowestFall, (MathF.Abs(velocity.X) / MathF.Sqrt(3f)) + 0.05f);

    /// <summary>The velocity of the window nearest <paramref name="velocity"/>: its sideways speed kept, the fall steepened.</summary>
    public static Vector2 Nearest(Vector2 velocity) =>
        new(velocity.X, -MathF.Max(MathF.Max(SlowestFall, -velocity.Y), (MathF.Abs(velocity.X) / MathF.Sqrt(3f)) + 0.05f));

    /// <summary>Packs the fall from <paramref name="start"/> at <paramref name="velocity"/> into the load word
    /// <paramref name="subject"/> (bits 0–7 kind, 8–15 angle in degrees as a two's-complement byte, 16–23 height steps
    /// h, 24–31 flight ticks n: 2·h metres down in n ticks of 1/64 s) and gives the point <paramref name="touch"/> the
    /// straight fall reaches after its 2·h metres. False for a kind over 255, a fall too slow to pack, or points out
    /// of the world's range.</summary>
    public static bool TryEncode(uint kind, Vector2 start, Vector2 velocity, out Vector2 touch, out uint subject)
    {
        touch = Vector2.Zero;
        subject = 0;
        if (kind > 255 || !(velocity.Y <= -SlowestEncodable) || !float.IsFinite(velocity.X))
        {
            return false;
        }

        int bestN = 0, bestH = 0;
        float bestError = float.PositiveInfinity;
        for (int n = 255; n >= 16; n--)
        {
            int h = (int)MathF.Round(-velocity.Y * n / 128f, MidpointRounding.ToEven);
            if (h < 10 || h > 255)
            {
                continue;
            }

            float error = MathF.Abs(velocity.Y + (128f * h / n));
            if (error < bestError - 1e-4f)
            {
                bestError = error;
                bestN = n;
                bestH = h;
            }
        }

        if (bestN == 0)
        {
            return false;
        }

        int angle = Math.Clamp((int)MathF.Round(MathF.Atan2(-velocity.X, -velocity.Y) * 180f / MathF.PI, MidpointRounding.ToEven), -60, 60);
        touch = start - new Vector2(2f * bestH * MathF.Tan(angle * MathF.PI / 180f), 2f * bestH);
        if (MathF.Abs(touch.X) > 5000f || MathF.Abs(touch.Y) > 11000f || MathF.Abs(start.X) > 5000f || MathF.Abs(start.Y) > 11000f)
        {
            return false;
        }

        subject = kind | ((uint)(angle & 0xFF) << 8) | ((uint)bestH << 16) | ((uint)bestN << 24);
        return true;
    }
}
