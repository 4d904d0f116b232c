namespace Divuvo.World;

/// <summary>The reef's tide: the water goes out around the ship, holds, floods back, and after the flood a high tide
/// may rise above the normal level, hold and fall. Ticks are the session's (64 a second); the state only moves on.</summary>
public sealed class DivuvoWorldTide
{
    public enum State : byte
    {
        In = 0,
        GoingOut = 1,
        Out = 2,
        ComingIn = 3,
        HighRising = 4,
        High = 5,
        HighFalling = 6,
    }

    /// <summary>The depth follows the high tide in steps of this many metres, and exactly at its ends.</summary>
    public const float HighStepMetres = 0.25f;

    public State Now { get; private set; }
    /// <summary>Share of the ebb depth drawn out, 0..1.</summary>
    public float Level { get; private set; }
    public ulong Tick { get; private set; }
    public ulong OutTick { get; private set; }
    /// <summary>Depth the current ebb draws the sea down (m), the time it takes (s) and the x it centres on.</summary>
    public float Metres { get; private set; }
    public float Seconds { get; private set; }
    public float X { get; private set; }
    public int Ebbs { get; private set; }
    public int Highs { get; private set; }
    public int Releases { get; private set; }
    /// <summary>Height the high tide adds now (m), the height it aims for, and the height the depth was last given.</summary>
    public float High { get; private set; }
    public float HighMetres { get; private set; }
    public ulong HighTick { get; private set; }
    public float HighSent { get; private set; }
    /// <summary>The depth must follow a new high-tide height (taken by <see cref="TakeDepthDue"/>).</summary>
    public bool DepthDue { get; private set; }

    public bool HighUp => Now is State.HighRising or State.High or State.HighFalling;

    /// <summary>Starts again at the normal level, for a new session.</summary>
    public void Reset(ulong tick)
    {
        Now = State.In;
        Level = 0f;
        Tick = OutTick = HighTick = tick;
        Metres = Seconds = X = 0f;
        Ebbs = Highs = Releases = 0;
        High = HighMetres = HighSent = 0f;
        DepthDue = false;
    }

    public bool TakeDepthDue()
    {
        bool due = DepthDue;
        DepthDue = false;
        return due;
    }

    /// <summary>The ebb's depth and time for a ship: its clearance over the floor plus a share of its draught.</summary>
    public static (float Metres, float Seconds) Measure(DivuvoWorldEbb ebb, float draught, float clearance)
    {
        float metres = Math.Clamp(MathF.Max(clearance, 0f) + ebb.KeelShare * MathF.Max(draught, 0.5f), ebb.MinimumMetres, MathF.Max(ebb.MinimumMetres, ebb.MaximumMetres));
        float seconds = Math.Clamp(metres / MathF.Max(ebb.MetresPerSecond, 0.05f), ebb.MinimumSeconds, MathF.Max(ebb.MinimumSeconds, ebb.MaximumSeconds));
        return (metres, seconds);
    }

    /// <summary>The water starts going out: refused (false) during a high tide. A turn back while it comes in keeps
    /// the last ebb's depth, time and place; otherwise they are the given ones.</summary>
    public bool StartEbb(ulong tick, float metres, float seconds, float x)
    {
        if (HighUp)
        {
            return false;
        }
        if (!(Now == State.ComingIn && Level > 0f))
        {
            Metres = metres;
            Seconds = seconds;
            X = x;
            Level = 0f;
        }
        Now = State.GoingOut;
        Tick = tick;
        Ebbs++;
        return true;
    }

    /// <summary>The water comes back while it goes out or is out.</summary>
    public bool StartFlood(ulong tick)
    {
        if (Now is not (State.GoingOut or State.Out))
        {
            return false;
        }
        Now = State.ComingIn;
        Tick = tick;
        return true;
    }

    /// <summary>A rising or standing high tide starts to fall.</summary>
    public bool EndHigh(ulong tick)
    {
        if (Now is not (State.HighRising or State.High))
        {
            return false;
        }
        Now = State.HighFalling;
        Tick = tick;
        return true;
    }

    /// <summary>The player took the wave tool: an ebb drops back to the normal level at once, a high tide runs its course.</summary>
    public void Release(ulong tick)
    {
        if (!HighUp)
        {
            Now = State.In;
        }
        Level = 0f;
        Tick = tick;
        Releases++;
    }

    /// <summary>One step to <paramref name="tick"/>; returns the word for the log when the state changed (else null).
    /// <paramref name="highTideMetres"/> is the rise a flood that has come in all the way leads to (0 for none).</summary>
    public string? Advance(ulong tick, DivuvoWorldEbb ebb, float highTideMetres)
    {
        ulong dt = tick > Tick ? tick - Tick : 0;
        Tick = Math.Max(Tick, tick);
        float share = dt / (MathF.Max(0.1f, Seconds) * 64f);
        float highStep = dt / 64f * MathF.Max(0.05f, ebb.HighTideMetresPerSecond);
        string? word = null;
        switch (Now)
        {
            case State.GoingOut:
                Level = MathF.Min(1f, Level + share);
                if (Level >= 1f)
                {
                    Now = State.Out;
                    OutTick = tick;
                    word = "out";
                }
                break;
            case State.Out:
                if (tick >= OutTick + DivuvoWorldEruptionPlan.WorldTicks(ebb.HoldSeconds))
                {
                    Now = State.ComingIn;
                    word = "coming_in";
                }
                break;
            case State.ComingIn:
                Level = MathF.Max(0f, Level - share);
                if (Level <= 0f)
                {
                    HighMetres = float.IsFinite(highTideMetres) ? MathF.Max(highTideMetres, 0f) : 0f;
                    if (HighMetres > 0f)
                    {
                        Now = State.HighRising;
                        Highs++;
                        word = "high_rising";
                    }
                    else
                    {
                        Now = State.In;
                        word = "in";
                    }
                }
                break;
            case State.HighRising:
                High = MathF.Min(HighMetres, High + highStep);
                if (High >= HighMetres)
                {
                    Now = State.High;
                    HighTick = tick;
                    word = "high";
                }
                break;
            case State.High:
                if (tick >= HighTick + DivuvoWorldEruptionPlan.WorldTicks(ebb.HighTideSeconds))
                {
                    Now = State.HighFalling;
                    word = "high_falling";
                }
                break;
            case State.HighFalling:
                High = MathF.Max(0f, High - highStep);
                if (High <= 0f)
                {
                    Now = State.In;
                    word = "in";
                }
                break;
        }
        if (MathF.Abs(High - HighSent) >= HighStepMetres || (High != HighSent && (High <= 0f || High >= HighMetres)))
        {
            HighSent = High;
            DepthDue = true;
        }
        return word;
    }
}
