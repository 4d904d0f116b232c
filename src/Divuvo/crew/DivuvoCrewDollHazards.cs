using System.Numerics;

namespace Divuvo.Crew;

/// <summary>
/// The bombs the dolls flee from this frame: at most 40, gathered afresh each frame. A bomb within half a metre of
/// one already noted is the same bomb (two tools reporting it, or one reporting it twice) and merges into it; an
/// anti-matter bomb outranks any other kind there.
/// </summary>
public sealed class DivuvoCrewDollHazards
{
    public const int Capacity = 40;
    public const float MergeDistance = 0.5f;

    private readonly DivuvoCrewDollBomb[] _bombs = new DivuvoCrewDollBomb[Capacity];

    public int Count { get; private set; }

    public DivuvoCrewDollBomb this[int index] => _bombs[index];

    public ReadOnlySpan<DivuvoCrewDollBomb> Bombs => _bombs.AsSpan(0, Count);

    /// <summary>Adds one bomb; a point that is not finite or one past the cap is ignored.</summary>
    public void AddBomb(float x, float y, DivuvoCrewDollBombKind kind)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            return;
        }

        var at = new Vector2(x, y);
        for (int i = 0; i < Count; i++)
        {
            if (Vector2.DistanceSquared(_bombs[i].At, at) <= MergeDistance * MergeDistance)
            {
                if (kind == DivuvoCrewDollBombKind.AntiMatter)
                {
                    _bombs[i] = _bombs[i] with { Kind = kind };
                }

                return;
            }
        }

        if (Count < Capacity)
        {
            _bombs[Count++] = new DivuvoCrewDollBomb(at, kind);
        }
    }

    public void Clear() => Count = 0;
}
