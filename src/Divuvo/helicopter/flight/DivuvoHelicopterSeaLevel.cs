namespace Divuvo.Helicopter;

/// <summary>The sea level the flight box is measured from: the median of 15 samples of the sea's front line, taken at
/// once in a new session and then followed with a 20 s time constant, so waves do not move the box.</summary>
public sealed class DivuvoHelicopterSeaLevel
{
    public const int Samples = 15;
    public const float FollowSeconds = 20f;

    private readonly float[] _samples = new float[Samples];

    public float Level { get; private set; }

    public bool Known { get; private set; }

    public void Forget() => Known = false;

    public void Rebase(float offsetY) => Level += offsetY;

    /// <summary>Index of the i-th of the 15 samples in a list of <paramref name="count"/> slices.</summary>
    public static int SampleIndex(int i, int count) => i * (count - 1) / (Samples - 1);

    /// <summary>Takes the median of the 15 heights <paramref name="heightAt"/> gives for the sampled indices of
    /// <paramref name="count"/> slices; nothing changes with fewer than two slices.</summary>
    public void Update(int count, Func<int, float> heightAt, float dt)
    {
        if (count < 2)
        {
            return;
        }

        for (int i = 0; i < Samples; i++)
        {
            _samples[i] = heightAt(SampleIndex(i, count));
        }

        Array.Sort(_samples);
        float median = _samples[Samples / 2];
        if (!float.IsFinite(median))
        {
            return;
        }

        if (!Known)
        {
            Level = median;
            Known = true;
        }
        else if (dt > 0f)
        {
            Level += (median - Level) * (1f - MathF.Exp(-dt / FollowSeconds));
        }
    }
}
