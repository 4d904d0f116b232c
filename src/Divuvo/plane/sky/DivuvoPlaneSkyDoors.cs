namespace Divuvo.Plane;

/// <summary>
/// The cloud decks' doors: a deck's door opens while the plane climbs deep inside its mist, and the plane bursts out
/// of it when the mist clears above the deck with the door still open. Sinking back shuts the door without a burst,
/// so a plane that dips into the cloud and falls out below, or cruises inside it, makes none.
/// </summary>
internal struct DivuvoPlaneSkyDoors
{
    /// <summary>Tops of the low and the icy deck's cloud, world metres.</summary>
    public const float LowTop = 141f, IcyTop = 259f;

    /// <summary>How deep in a deck's mist the plane must be for its door to open, and how thin the mist is once the
    /// plane is out.</summary>
    public const float OpenMist = 0.5f, ClearMist = 0.05f;

    /// <summary>Climb rate above which a door opens, m/s.</summary>
    public const float OpenClimb = 0.2f;

    /// <summary>A door opens only this far under its deck's top, so a plane holding a height near the top makes no
    /// bursts.</summary>
    public const float OpenBelowTop = 8f;

    private bool _low, _icy;

    /// <summary>A door is open: the plane is climbing through a deck.</summary>
    public readonly bool Open => _low || _icy;

    public void Reset() => _low = _icy = false;

    /// <summary>One frame at height <paramref name="y"/> (<paramref name="lastY"/> the last frame's, NaN at a round's
    /// start), climbing at <paramref name="vy"/>, with the two decks' mist shares at the plane. Returns 1 when the plane
    /// burst out of the low deck, 2 out of the icy deck, else 0.</summary>
    public int Step(float y, float lastY, float vy, float dt, float lowMist, float icyMist)
    {
        _ = dt;
        if (!float.IsFinite(y) || !float.IsFinite(lastY))
        {
            // A round's first reading, or a bad one: nothing was climbed through.
            Reset();
            return 0;
        }

        bool lowOut = Door(ref _low, lowMist, vy, y, LowTop);
        bool icyOut = Door(ref _icy, icyMist, vy, y, IcyTop);
        return lowOut ? 1 : icyOut ? 2 : 0;
    }

    /// <summary>Steps one deck's door; true when the plane burst out of its top.</summary>
    private static bool Door(ref bool open, float mist, float vy, float y, float top)
    {
        if (open)
        {
            if (vy < 0f)
            {
                open = false;
            }
            else if (mist < ClearMist)
            {
                open = false;
                return y >= top;
            }

            return false;
        }

        open = mist >= OpenMist && vy > OpenClimb && y < top - OpenBelowTop;
        return false;
    }
}
