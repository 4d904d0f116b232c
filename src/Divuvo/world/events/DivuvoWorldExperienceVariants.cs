namespace Divuvo.World.Events;

/// <summary>
/// Which of the three living-ocean openings a new world gets, and its seed. A new variant always differs from the
/// two worlds before it (both start as variant 0); the seed mixes the system tick count with a running counter, so
/// two worlds begun in the same tick still differ.
/// </summary>
public sealed class DivuvoWorldExperienceVariants
{
    private const uint GoldenRatio = 2654435769u;
    private int _last;
    private int _before;
    private uint _seeds;

    /// <summary>A history whose last two worlds had <paramref name="last"/> and <paramref name="before"/>.</summary>
    public DivuvoWorldExperienceVariants(int last = 0, int before = 0)
    {
        _last = last;
        _before = before;
    }

    /// <summary>The variant of the last world and of the one before it.</summary>
    public (int Last, int Before) History => (_last, _before);

    /// <summary>The first of b, b + 1, b + 2 (mod 3), with b = <paramref name="ticks"/> mod 3, that neither of the two
    /// worlds before had; it becomes the last world's variant.</summary>
    public int Choose(uint ticks)
    {
        int b = (int)(ticks % 3u);
        int variant = b;
        for (int k = 0; k < 3; k++)
        {
            variant = (b + k) % 3;
            if (variant != _last && variant != _before)
            {
                break;
            }
        }

        _before = _last;
        _last = variant;
        return variant;
    }

    /// <summary>A fresh seed: the tick count XOR the next count times the golden-ratio constant, in 32 bits.</summary>
    public uint Seed(uint ticks) => ticks ^ unchecked(++_seeds * GoldenRatio);
}
