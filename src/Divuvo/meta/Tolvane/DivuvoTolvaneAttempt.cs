/*
 * Tracks one play attempt through a fixed cycle: Begin opens it and clears the interaction mark,
 * Interact sets that mark, and Finish closes it with outcome and duration, but only for a reason
 * that EndsLevel accepts.
 */
namespace Divuvo.Meta.Tolvane;

/// <summary>The publisher's current attempt: one per loaded ship, completed when the player did something in it.</summary>
public sealed class DivuvoTolvaneAttempt
{
    private double _started;

    public bool Active { get; private set; }

    public bool Interacted { get; private set; }

    public int Level { get; set; }

    public string Ship { get; private set; } = "";

    public bool Begin(string ship, int level, double gameTime)
    {
        if (Active)
        {
            return false;
        }

        Ship = ship;
        Active = true;
        Interacted = false;
        Level = Math.Max(1, level);
        _started = gameTime;
        return true;
    }

    public void Interact()
    {
        if (Active)
        {
            Interacted = true;
        }
    }

    public bool Finish(string? reason, double gameTime, out bool success, out int seconds)
    {
        success = false;
        seconds = 0;
        if (!Active || !EndsLevel(reason))
        {
            return false;
        }

        Active = false;
        success = Interacted;
        // Clamped before the cast, so a clock that went back gives 0, and the fraction is dropped:
        // begun at 12.0 and finished at 75.9 gives 63.
        seconds = (int)Math.Min(int.MaxValue, Math.Max(0, gameTime - _started));
        return true;
    }

    public static bool EndsLevel(string? reason) =>
        reason is "restart" or "ship_select" or "world_select" or "world" or "plane" or "plane_round";
}
