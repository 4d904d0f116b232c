using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.World.Kraken;

/// <summary>
/// The sea's look while the kraken fights at the surface: the water in front of the ship (and, with "both", behind
/// it) is switched to its lite look with the sun's shafts put out, so the arms and the hull read clearly through the
/// water; "plain" also lays the front body strip in the plain strip's look. Each material's own shaft strength and
/// strip are kept and given back when the battle leaves the surface, when the kraken ends, and before a new list of
/// materials (a new sea) or another front look is switched. Mode bits: 1 the front water, 2 the back, 4 the front
/// plain; 0 off.
/// </summary>
internal sealed class DivuvoKrakenBattleWater
{
    public const string LiteKeyword = "PELWICK_SEA_LITE";

    private Material[]? _front, _back;
    private float[] _frontGain = [], _backGain = [];
    private bool[] _frontBodies = [];
    private bool _frontPlain;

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
        bool plain = (mode & 4) != 0;
        Material[]? wantedFront = (mode & 5) != 0 ? front : null;
        if (!ReferenceEquals(_front, wantedFront) || (wantedFront is not null && plain != _frontPlain))
        {
            PutBack(ref _front, _frontGain, _frontBodies);
            Switch(ref _front, ref _frontGain, ref _frontBodies, wantedFront, plain);
            _frontPlain = plain;
        }

        Material[]? wantedBack = (mode & 2) != 0 ? back : null;
        if (!ReferenceEquals(_back, wantedBack))
        {
            bool[] none = [];
            PutBack(ref _back, _backGain, none);
            Switch(ref _back, ref _backGain, ref none, wantedBack, plain: false);
        }
    }

    public void PutBack() => Apply(0, null, null);

    private static void PutBack(ref Material[]? held, float[] gains, bool[] bodies)
    {
        if (held is null)
        {
            return;
        }

        for (int i = 0; i < held.Length; i++)
        {
            if (held[i] is not { } material)
            {
                continue;
            }

            DivuvoSea.SetShaftGain(material, gains[i]);
            material.DisableKeyword(LiteKeyword);
            if (i < bodies.Length && bodies[i])
            {
                material.DisableKeyword(DivuvoSea.PlainKeyword);
                material.EnableKeyword(DivuvoSea.BodyKeyword);
            }
        }

        held = null;
    }

    private static void Switch(ref Material[]? held, ref float[] gains, ref bool[] bodies, Material[]? wanted, bool plain)
    {
        held = wanted;
        if (wanted is null)
        {
            return;
        }

        if (gains.Length < wanted.Length)
        {
            gains = new float[wanted.Length];
        }

        if (plain && bodies.Length < wanted.Length)
        {
            bodies = new bool[wanted.Length];
        }

        for (int i = 0; i < wanted.Length; i++)
        {
            if (i < bodies.Length)
            {
                bodies[i] = false;
            }

            if (wanted[i] is not { } material)
            {
                continue;
            }

            gains[i] = material.GetFloat(DivuvoSea.ShaftGain);
            DivuvoSea.SetShaftGain(material, 0f);
            material.EnableKeyword(LiteKeyword);
            if (plain && material.IsKeywordEnabled(DivuvoSea.BodyKeyword))
            {
                material.DisableKeyword(DivuvoSea.BodyKeyword);
                material.EnableKeyword(DivuvoSea.PlainKeyword);
                bodies[i] = true;
            }
        }
    }
}
