using System.Numerics;
using Divuvo.Tools;

namespace Divuvo.World;

/// <summary>
/// Keeps a meteor's flight where the player can watch it: a path that runs more than a fifth of its visible length
/// behind a HUD key turns to another entry angle, on its own side first, never through a hull. Only the angle changes;
/// the meteor still lands where it was aimed.
/// </summary>
internal static class DivuvoMeteorSight
{
    public const int AngleMin = 15, AngleMax = 55, AngleStep = 5;
    public const float HiddenAllowed = 0.2f;
    public const int Samples = 40;
    public const float FireRadius = 6f;
    public const float TurnCost = 0.002f;
    public const float OtherSideCost = 0.05f;

    /// <summary>How many of the path's 41 sample points lie in the view, and how many of those behind a HUD block.
    /// View: left, bottom, width, height; blocks: left, bottom, right, top, all in the world's metres.</summary>
    public static void Sight(in DivuvoAsteroidAim.Aim aim, Vector4 view, IReadOnlyList<Vector4> blocks, out int seen, out int hidden)
    {
        seen = 0;
        hidden = 0;
        Vector2 start = aim.Start;
        for (int i = 0; i <= Samples; i++)
        {
            Vector2 p = Vector2.Lerp(start, aim.Target, i / (float)Samples);
            if (p.X < view.X || p.X >= view.X + view.Z || p.Y < view.Y || p.Y >= view.Y + view.W)
            {
                continue;
            }

            seen++;
            for (int b = 0; b < blocks.Count; b++)
            {
                Vector4 r = blocks[b];
                if (p.X >= r.X && p.X < r.Z && p.Y >= r.Y && p.Y < r.W)
                {
                    hidden++;
                    break;
                }
            }
        }
    }

    /// <summary>A HUD key's box on the screen (0..1 across and up) as a block of the world view, widened by the
    /// meteor's fire so a flight that grazes the key counts as behind it.</summary>
    public static Vector4 Block(Vector4 view, Vector4 screenBox) => new(
        view.X + (view.Z * screenBox.X) - FireRadius,
        view.Y + (view.W * screenBox.Y) - FireRadius,
        view.X + (view.Z * screenBox.Z) + FireRadius,
        view.Y + (view.W * screenBox.W) + FireRadius);

    /// <summary>Turns the aim to the best entry angle in sight; true when it changed. Without blocks, or when the drawn
    /// path is seen and no more than a fifth of it hidden, it stays as drawn.</summary>
    public static bool KeepInSight(ref DivuvoAsteroidAim.Aim aim, Vector4 view, IReadOnlyList<Vector4> blocks, Func<Vector2, Vector2, bool> crossesHull)
    {
        if (blocks.Count == 0)
        {
            return false;
        }

        Sight(aim, view, blocks, out int seen, out int hidden);
        if (seen == 0 || hidden <= HiddenAllowed * seen)
        {
            return false;
        }

        int drawn = aim.Degrees;
        int side = drawn >= 0 ? 1 : -1;
        float drawnShare = hidden / (float)seen;
        int drawnClear = seen - hidden;
        int best = 0, fallback = 0;
        float bestScore = float.NegativeInfinity, fallbackScore = float.NegativeInfinity;
        DivuvoAsteroidAim.Aim candidate = aim;
        for (int pass = 0; pass < 2; pass++)
        {
            int sign = pass == 0 ? side : -side;
            for (int a = AngleMin; a <= AngleMax; a += AngleStep)
            {
                int degrees = sign * a;
                if (degrees == drawn)
                {
                    continue;
                }

                candidate.Degrees = degrees;
                Sight(candidate, view, blocks, out int t, out int u);
                if (t == 0 || crossesHull(candidate.Start, candidate.Target))
                {
                    continue;
                }

                float score = ((t - u) / (float)(Samples + 1)) - (TurnCost * Math.Abs(degrees - drawn)) - (pass == 1 ? OtherSideCost : 0f);
                if (u <= HiddenAllowed * t)
                {
                    if (score > bestScore)
                    {
                        bestScore = score;
                        best = degrees;
                    }
                }
                else if (u / (float)t < drawnShare && t - u > drawnClear && score > fallbackScore)
                {
                    fallbackScore = score;
                    fallback = degrees;
                }
            }
        }

        int chosen = bestScore > float.NegativeInfinity ? best : fallbackScore > float.NegativeInfinity ? fallback : drawn;
        if (chosen == drawn)
        {
            return false;
        }

        aim.Degrees = chosen;
        return true;
    }
}
