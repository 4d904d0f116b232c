namespace Divuvo.World.Events;

/// <summary>
/// The seconds until a storm the automatic director started breaks (reaches <see cref="BreakProgress"/> of its
/// length), for the notice plate. A storm the player started gets no countdown; only the first frames of a storm
/// decide, so a countdown never starts half-way.
/// </summary>
public sealed class DivuvoStormCountdown
{
    /// <summary>Share of the storm's length at which it breaks.</summary>
    public const float BreakProgress = 0.18f;
    public const float NearSeconds = 5f;
    /// <summary>No countdown when the time up to the break would be shorter, s.</summary>
    public const float ShortestLeadSeconds = 5f;
    public const int Unset = int.MaxValue;

    private ulong _session;
    private ulong _beginCount;
    private bool _gathering;

    /// <summary>This storm came from the automatic director.</summary>
    public bool Automatic { get; private set; }
    public bool Active { get; private set; }
    public float SecondsLeft { get; private set; } = float.NaN;
    /// <summary>Whole seconds shown, never rising while active.</summary>
    public int ShownSeconds { get; private set; } = Unset;
    public ulong BeganTick { get; private set; }
    public int Announced { get; private set; }
    public int Broke { get; private set; }
    public ulong BreakTick { get; private set; }
    /// <summary>Storms without countdown (the player's) that broke.</summary>
    public int Pressed { get; private set; }

    public bool Near => Active && SecondsLeft <= NearSeconds;

    public void Reset()
    {
        _gathering = false;
        Automatic = false;
        End();
    }

    public void End()
    {
        Active = false;
        SecondsLeft = float.NaN;
        ShownSeconds = Unset;
    }

    public void Update(ulong session, ulong tick, bool stormActive, ulong beginCount, float progress, uint durationSeconds, bool directorStorm)
    {
        // Compared, not told: the host's event notices step the countdown early in the frame, before the list hears of a
        // new session, and a new session's storm count starts over: it is the baseline, not a storm beginning.
        if (session != _session)
        {
            _session = session;
            _beginCount = beginCount;
            _gathering = false;
            Automatic = false;
            End();
        }
        else if (beginCount != _beginCount)
        {
            _beginCount = beginCount;
            End();
            _gathering = true;
            Automatic = false;
            BeganTick = tick;
        }

        if (!stormActive)
        {
            _gathering = false;
            End();
            return;
        }

        if (!_gathering)
        {
            return;
        }

        if (progress >= BreakProgress || durationSeconds * BreakProgress < ShortestLeadSeconds || float.IsNaN(progress))
        {
            if (Active)
            {
                BreakTick = tick;
                Broke++;
            }
            else if (progress >= BreakProgress && !Automatic)
            {
                Pressed++;
            }

            _gathering = false;
            End();
            return;
        }

        if (!Automatic)
        {
            if (!directorStorm)
            {
                return;
            }

            Automatic = true;
            Announced++;
        }

        Active = true;
        SecondsLeft = MathF.Max(0f, (BreakProgress - progress) * durationSeconds);
        int shown = Math.Max(1, (int)MathF.Ceiling(SecondsLeft));
        ShownSeconds = Math.Min(ShownSeconds, shown);
    }
}
