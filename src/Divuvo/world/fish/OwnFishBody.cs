/*
 * Shapes a swimming fish into a closed outline and finds how high or low its centre may sit with
 * that shape. Outline writes the points relative to the centre; Room takes that span, sets it at
 * an x and tests it against the floor and surface profiles held in the stimuli. Room walks the
 * points in the order Outline writes them, so the two must change together.
 */
namespace Divuvo.World.Fish;

/// <summary>The fish's body outline (18 points: lower edge tail to head, then upper edge back) and
/// the room it has between floor and surface. Used only to keep big fish inside the water.</summary>
public static class OwnFishBody
{
    public const int OutlinePoints = 18;

    /// <summary>Fills <paramref name="outline"/> (x, y pairs relative to the fish's centre).</summary>
    public static void Outline(float length, float height, float pitch, float yaw, float phase, float amp, float bend,
        float roll, float tailStart, float flap, float bodyWave, float turnSign, Span<float> outline)
    {
        float kappa = 1.1f * turnSign * MathF.Sin(yaw);
        float theta = amp * flap * MathF.Sin(phase - 1.1f);
        float w = 0.11f * amp * bodyWave * height;
        float b = 0.8f * height * bend;
        // Half the height, narrowed by up to 18% as the fish turns and by up to 76% as it rolls:
        // at yaw 0 and roll 1 it is 0.12 of the height.
        float hh = 0.5f * height * (1f - 0.18f * MathF.Sin(yaw)) * (1f - 0.76f * Math.Clamp(roll, 0f, 1f));
        float cq = MathF.Cos(pitch);
        float sq = MathF.Sin(pitch);
        for (int k = 0; k <= 8; k++)
        {
            float r = k / 8f;
            float t = MathF.Max(r, tailStart) - 0.5f;
            float alpha = yaw + kappa * t;
            // Integral of cos(yaw + kappa * t), the foreshortened length of a body curved by its
            // turn; near zero curvature the division breaks down, so the straight form is used.
            float u = MathF.Abs(kappa) > 0.001f ? (MathF.Sin(alpha) - MathF.Sin(yaw)) / kappa : t * MathF.Cos(yaw);
            float clamped = Math.Clamp(alpha, 0f, MathF.PI);
            float v;
            if (r < tailStart)
            {
                v = MathF.Cos(theta + clamped);
                u += (r - tailStart) * v;
            }
            else
            {
                v = MathF.Cos(clamped);
            }

            float tail = 1f - r;
            float omega = MathF.Sin(phase - 5.5f * tail) * w * (0.93f * tail * tail + 0.07f);
            float c = MathF.Min(r, 1f) - 0.5f;
            float e = b * (2f * c) * (2f * c);
            float g1 = e + omega - hh;
            float g2 = e + omega + hh;
            outline[2 * k] = length * u * cq - g1 * v * sq;
            outline[2 * k + 1] = length * c * sq + g1 * cq;
            // Counting back from 17 makes the upper edge run head to tail, so point 17 joins point
            // 0.
            int top = 17 - k;
            outline[2 * top] = length * u * cq - g2 * v * sq;
            outline[2 * top + 1] = length * c * sq + g2 * cq;
        }
    }

    /// <summary>The range of centre heights at x for which the outline stays between floor and
    /// surface, with the margins applied; false when there is none.</summary>
    public static bool Room(OwnFishStimuli st, float x, ReadOnlySpan<float> outline, float floorMargin, float surfaceMargin,
        out float lowest, out float highest)
    {
        lowest = float.NegativeInfinity;
        highest = float.PositiveInfinity;
        for (int k = 0; k < OutlinePoints; k++)
        {
            int next = (k + 1) % OutlinePoints;
            float pxk = outline[2 * k];
            float pyk = outline[2 * k + 1];
            float xa = x + pxk;
            float xb = x + outline[2 * next];
            // A floor at -20 under a point 1 below the centre lets the centre go no lower than
            // -19.
            lowest = MathF.Max(lowest, st.FloorAt(xa) - pyk);
            highest = MathF.Min(highest, st.SurfaceAt(xa) - pyk);
            if (MathF.Abs(xb - xa) > 0.0001f)
            {
                float lo = MathF.Min(xa, xb);
                float hi = MathF.Max(xa, xb);
                int from = st.SampleIndexAt(lo) + 1;
                int to = st.SampleIndexAt(hi);
                float pyn = outline[2 * next + 1];
                // A floor peak can stand between two outline points, so the profile samples
                // strictly inside the edge are tested against the edge's interpolated height.
                for (int sIndex = from; sIndex <= to; sIndex++)
                {
                    float sx = st.SampleX(sIndex);
                    if (!(sx > lo && sx < hi))
                    {
                        continue;
                    }

                    float yk = pyk + (pyn - pyk) * (sx - xa) / (xb - xa);
                    lowest = MathF.Max(lowest, st.Floor[sIndex] - yk);
                    highest = MathF.Min(highest, st.Surface[sIndex] - yk);
                }
            }
        }

        lowest += floorMargin;
        highest -= surfaceMargin;
        return highest >= lowest;
    }
}
