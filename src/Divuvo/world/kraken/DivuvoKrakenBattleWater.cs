using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.World.Kraken;

/// <summary>
/// The sea's light while the kraken fights at the surface: the sun's shafts in the water in front of the ship (and,
/// with "both", behind it) are put out, so the arms and the hull read clearly through the water. Each material's own
/// shaft strength is kept and given back when the battle leaves the surface, when the kraken ends, and before a new
/// list of materials (a new sea) is switched. Modes: 0 off, 1 the front water, 2 the back, 3 both.
/// </summary>
internal sealed class DivuvoKrakenBattleWater
{
    private Material[]? _front, _back;
    private float[] _frontGain = [], _backGain = [];

    /// <summary>Materials switched now, front and back.</summary>
    public int Switched => (_front?.Length ?? 0) + (_back?.Length ?? 0);

    /// <summary>The battle water of "lite", "lite2", "both" and "plain" (the last as "lite"); 0 for another text, 3 for none.</summary>
    public static int Parse(string? value) => value switch
    {
        null => 3,
        "lite" => 1,
        "lite2" => 2,
        "both" => 3,
        "plain" => 6,
        _ => 0,
    };

    public static string Name(int mode) => mode switch
    {
        1 => "lite",
        2 => "lite2",
        3 => "both",
        6 => "plain",
        _ => "full",
    };

    public void Apply(int mode, Material[]? front, Material[]? back)
    {
        Switch(ref _front, ref _frontGain, (mode & 5) != 0 ? front : null);
        Switch(ref _back, ref _backGain, (mode & 2) != 0 ? back : null);
    }

    public void PutBack() => Apply(0, null, null);

    private static void Switch(ref Material[]? held, ref float[] gains, Material[]? wanted)
    {
        if (ReferenceEquals(held, wanted))
        {
            return;
        }

        if (held is not null)
        {
            for (int i = 0; i < held.Length; i++)
            {
                if (held[i] is { } material)
                {
                    DivuvoSea.SetShaftGain(material, gains[i]);
                }
            }
        }

        held = wanted;
        if (wanted is null)
        {
            return;
        }

        if (gains.Length < wanted.Length)
        {
            gains = new float[wanted.Length];
        }

        for (int i = 0; i < wanted.Length; i++)
        {
            if (wanted[i] is { } material)
            {
                gains[i] = material.GetFloat(DivuvoSea.ShaftGain);
                DivuvoSea.SetShaftGain(material, 0f);
            }
        }
    }
}
