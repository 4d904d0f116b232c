using System.Numerics;

namespace Divuvo.Helicopter.Ufo;

/// <summary>
/// The crashed saucer's pilot: thrown up out of the wreck, it drifts down under its chute, lands on the deck (and
/// waves there) or in the sea, where for a few seconds it swims to the nearest floating half of its saucer, climbs
/// on and waves from it. It is gone after 40 s, or as soon as another kind flies.
/// </summary>
internal sealed class DivuvoUfoPilot
{
    internal enum Pose
    {
        None = 0,
        Chute = 1,
        Swim = 2,
        Wave = 3,
    }

    /// <summary>Bail-out speed up, m/s (times the root of the scale); the chute's sinking speed, m/s; seconds out; seconds
    /// of searching swim; how much larger than its scale the pilot is drawn.</summary>
    internal const float Eject = 13f, Sink = 3.2f, Life = 40f, SwimFor = 6f, Drawn = 1.6f;

    /// <summary>How many wrecks the pilot looks among for a half to climb on.</summary>
    internal const int WreckSlots = 6;

    public Pose State { get; private set; }

    public DivuvoHelicopterKind? Kind { get; private set; }

    public Vector2 At { get; private set; }

    public Vector2 Velocity { get; private set; }

    public float Age { get; private set; }

    public float Face { get; private set; } = 1f;

    public float Scale { get; private set; } = 1f;

    /// <summary>Seconds of searching swim left.</summary>
    public float SwimLeft { get; private set; }

    /// <summary>The wreck it stands on, −1 for the deck or none.</summary>
    public int Wreck { get; private set; } = -1;

    public int Outs { get; private set; }

    public bool Out => State != Pose.None;

    /// <summary>The pilot bails out of a saucer of <paramref name="kind"/> at <paramref name="at"/>.</summary>
    public void BailOut(DivuvoHelicopterKind kind, Vector2 at, Vector2 saucerVelocity, float scale)
    {
        Kind = kind;
        State = Pose.Chute;
        At = at;
        Scale = scale;
        Face = saucerVelocity.X > 0f ? -1f : 1f;
        SwimLeft = SwimFor;
        Wreck = -1;
        Age = 0f;
        Outs++;
        Velocity = new Vector2(3f * Face, Eject * MathF.Sqrt(scale)) + (0.15f * saucerVelocity);
    }

    public void Forget()
    {
        State = Pose.None;
        Wreck = -1;
    }

    public void Rebase(float offsetX) => At += new Vector2(offsetX, 0f);

    /// <summary>Wreck slot <paramref name="index"/> was taken away and the slots after it moved down one: the pilot
    /// keeps to its own half, and falls into the sea when that half was the one taken.</summary>
    public void WreckRemoved(int index)
    {
        if (Wreck > index)
        {
            Wreck--;
        }
        else if (Wreck == index)
        {
            Wreck = -1;
            if (State == Pose.Wave)
            {
                State = Pose.Swim;
                SwimLeft = 0f;
            }
        }
    }

    /// <summary>One frame: <paramref name="sea"/> the sea's height and <paramref name="deckTop"/> the deck's (minus
    /// infinity without one) under the pilot; <paramref name="wind"/> the drift the chute follows, m/s;
    /// <paramref name="half"/> tells for a wreck slot whether it is a floating half of the kind and where one stands on it.</summary>
    public void Step(float dt, DivuvoHelicopterKind current, float sea, float deckTop, float wind, Func<int, DivuvoHelicopterKind, (bool Afloat, Vector2 Stand)> half)
    {
        if (dt <= 0f || State == Pose.None)
        {
            return;
        }

        Age += dt;
        if (Age > Life || !ReferenceEquals(current, Kind))
        {
            Forget();
            return;
        }

        Vector2 at = At, v = Velocity;
        switch (State)
        {
            case Pose.Chute:
                if (Age <= 0.45f)
                {
                    v.Y -= 9.81f * dt;
                }
                else
                {
                    v.Y += Math.Clamp(1f - MathF.Exp(-3f * dt), 0f, 1f) * (-Sink - v.Y);
                    v.X += Math.Clamp(1f - MathF.Exp(-0.8f * dt), 0f, 1f) * (wind - v.X);
                }

                at += v * dt;
                if (v.Y < 0f && deckTop > sea + 0.5f && at.Y <= deckTop && at.Y > deckTop - (3f * Scale))
                {
                    State = Pose.Wave;
                    Wreck = -1;
                    at.Y = deckTop;
                }
                else if (at.Y <= sea)
                {
                    State = Pose.Swim;
                    at.Y = sea;
                    v = Vector2.Zero;
                }

                break;
            case Pose.Swim:
                at.Y = sea;
                if (SwimLeft > 0f)
                {
                    SwimLeft = MathF.Max(0f, SwimLeft - dt);
                    int best = -1;
                    Vector2 stand = default;
                    float nearest = 60f * Scale;
                    for (int i = 0; i < WreckSlots; i++)
                    {
                        (bool afloat, Vector2 p) = half(i, Kind!);
                        if (afloat && MathF.Abs(p.X - at.X) <= nearest)
                        {
                            nearest = MathF.Abs(p.X - at.X);
                            best = i;
                            stand = p;
                        }
                    }

                    if (best >= 0)
                    {
                        Face = stand.X >= at.X ? 1f : -1f;
                        at.X += MathF.Sign(stand.X - at.X) * MathF.Min(2.2f * Scale * dt, MathF.Abs(stand.X - at.X));
                        if (Vector2.Distance(new Vector2(at.X, sea), stand) <= 1.5f * Scale || MathF.Abs(stand.X - at.X) <= 1.5f * Scale)
                        {
                            State = Pose.Wave;
                            Wreck = best;
                            at = stand;
                        }
                    }
                    else
                    {
                        at.X += Face * 1.1f * Scale * dt;
                    }
                }

                break;
            case Pose.Wave:
                if (Wreck >= 0)
                {
                    (bool afloat, Vector2 p) = half(Wreck, Kind!);
                    if (afloat)
                    {
                        at = p;
                    }
                    else
                    {
                        State = Pose.Swim;
                        SwimLeft = 0f;
                        Wreck = -1;
                        at.Y = sea;
                    }
                }
                else if (!float.IsFinite(deckTop) || deckTop < sea - 0.5f)
                {
                    State = Pose.Swim;
                    SwimLeft = SwimFor;
                    at.Y = sea;
                }
                else
                {
                    at.Y = deckTop;
                }

                break;
        }

        At = at;
        Velocity = v;
    }
}
