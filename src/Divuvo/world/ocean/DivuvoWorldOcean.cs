namespace Divuvo.World;

/// <summary>The worked numbers of a world's sea: the swell's rise in steps at the start of a session and the size and
/// side of the giant wave raised ahead of the ship.</summary>
public static class DivuvoWorldOcean
{
    /// <summary>The step the rise has reached after <paramref name="elapsed"/> seconds: 0 at the start, every step
    /// after an equal share of the rise time, the last one at its end.</summary>
    public static int SwellStepAt(DivuvoWorldSwell swell, double elapsed)
    {
        int steps = Math.Max(swell.RiseSteps, 1);
        if (!(elapsed > 0))
        {
            return 0;
        }
        double step = Math.Floor(elapsed / Math.Max(0.1, swell.RiseSeconds) * steps);
        return (int)Math.Clamp(step, 0, steps);
    }

    /// <summary>The swell height asked for at a step: the start height at step 0, the world's wave height at the last.</summary>
    public static double SwellHeightAt(DivuvoWorldSwell swell, float waveHeight, int step)
    {
        int steps = Math.Max(swell.RiseSteps, 1);
        double share = Math.Clamp(step / (double)steps, 0, 1);
        return swell.StartHeight + share * (waveHeight - swell.StartHeight);
    }

    /// <summary>How far ahead of the ship's end and how high the giant wave rises, from the ship's length.</summary>
    public static (float Ahead, float Height) GiantWaveSize(DivuvoWorldGiantWave wave, float shipLength)
    {
        float length = float.IsFinite(shipLength) ? MathF.Abs(shipLength) : 0f;
        float ahead = Math.Clamp(length * wave.AheadShare, wave.AheadMin, MathF.Max(wave.AheadMin, wave.AheadMax));
        float height = Math.Clamp(length * wave.HeightShare, wave.HeightMin, MathF.Max(wave.HeightMin, wave.HeightMax));
        return (ahead, height);
    }

    /// <summary>The side of the ship the giant wave rises on: the record's own sign, or against the wind (a wind toward
    /// −x raises it off the +x end, so it runs down the wind onto the ship).</summary>
    public static int GiantWaveSide(DivuvoWorldGiantWave wave, float wind) =>
        wave.Side != 0 ? Math.Sign(wave.Side) : wind < 0 ? 1 : -1;

    /// <summary>The gesture id of the n-th giant wave of a session.</summary>
    public static ulong GiantWaveGesture(ulong sessionId, int wave) =>
        0x4E494E5448000000UL | ((sessionId & 0xFFFF) << 16) | ((ulong)wave & 0xFFFF);
}
