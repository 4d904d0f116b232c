namespace Divuvo.Engine.Audio;

/// <summary>A measured level of a stretch of stereo sound: per-channel root mean square and the peak, all in 0..1
/// of full scale, over <see cref="Frames"/> frames (0 when nothing was there to measure).</summary>
public readonly record struct AudioLevel(float RmsLeft, float RmsRight, float Peak, int Frames)
{
    /// <summary>Root mean square of both channels together.</summary>
    public float Rms => MathF.Sqrt((RmsLeft * RmsLeft + RmsRight * RmsRight) / 2f);

    /// <summary>The level in decibels of full scale; -120 for silence.</summary>
    public float Dbfs => Rms > 1e-6f ? 20f * MathF.Log10(Rms) : -120f;
}
