/*
 * Simulates the show on fixed pools in which Live = false marks a free slot. Launch, called
 * directly or through LaunchFromHorizon, fills rocket slots with flights that start slightly
 * apart. Step sets _clock, then moves rockets, bursts, sparks and glints in that order and ends
 * with Draw. A rocket whose flight is over becomes a burst through Explode, and StepBurst sheds
 * glints from it through AddGlint. Positions and phases are worked out from start times and the
 * clock, while spark motion, wind drift and the spark and glint debts build up from step to step.
 */
using System.Numerics;

namespace Divuvo.Presentation.World;

// The show itself: volleys, rockets, bursts, trail sparks and glints. The order of the draws from the two generators
// is part of the show: a change here changes every replay.
public sealed partial class DivuvoWorldFireworks
{
    /// <summary>
    /// One volley from the first <paramref name="count"/> points of <paramref name="from"/> (reused in turn when the volley
    /// has more rockets). False, changing nothing, without a point, after disposal or while <see cref="CanLaunch"/> is false.
    /// </summary>
    public bool Launch(double clock, Vector2[] from, int count, Frame frame)
    {
        ArgumentNullException.ThrowIfNull(from);
        count = Math.Min(count, from.Length);
        if (count < 1 || _disposed || !CanLaunch(clock))
        {
            return false;
        }
        // Set before slots are sought, so the gap tested by CanLaunch runs from this volley even
        // if the rocket pool is full.
        _lastVolley = clock;
        // The upper limit is also the length of _heightSlots, _apexes and _horizonPoints, which
        // are indexed up to n below.
        int n = Math.Clamp(_show.RocketsPerVolley, 1, MostRocketsPerVolley);
        Vector4 view = frame.View;
        float h = MathF.Max(1f, view.W);
        float s = MathF.Max(4f, h * _show.BurstSize);

        // The heights are the middles of n equal bands, for four rockets 0.125, 0.375, 0.625 and
        // 0.875. The shuffle after this deals them out, so the rockets burst at different heights
        // in no fixed order from left to right.
        for (int i = 0; i < n; i++)
        {
            _heightSlots[i] = (i + 0.5f) / n;
        }
        for (int i = n - 1; i >= 1; i--)
        {
            int j = (int)(Next() * (i + 1));
            (_heightSlots[i], _heightSlots[j]) = (_heightSlots[j], _heightSlots[i]);
        }

        float shift = Next();
        float sky = MathF.Max(10f, view.Y + view.W - frame.HorizonY);
        for (int i = 0; i < n; i++)
        {
            Vector2 p = from[i % count];
            // With fewer points than rockets, the ones sharing a point are fanned out around it:
            // three rockets from one point get -0.9 s, 0 and 0.9 s.
            float spread = n > count ? s * 0.9f * (i - (n - 1) / 2f) : 0f;
            // The jitter is at most an eighth of a band either way, so a height stays inside its
            // own band.
            float height = Clamp01(_heightSlots[i] + (Next() - 0.5f) * 0.25f / n);
            float r = Next();
            // The draw in shift moves the whole volley together by up to 6 % of the view's width,
            // and r moves this rocket alone by up to 4 %.
            _apexes[i] = new Vector2(
                p.X + spread + view.Z * 0.06f * (2f * shift - 1f) + view.Z * 0.04f * (2f * r - 1f) + frame.WindX * 0.15f,
                frame.HorizonY + sky * (_show.BurstHeightMin + (_show.BurstHeightMax - _show.BurstHeightMin) * height));
        }
        SpreadApexes(_apexes.AsSpan(0, n), 0.8f * s, view.X + 0.35f * s, view.X + view.Z - 0.35f * s);

        // The origin is told by array identity: LaunchFromHorizon passes _horizonPoints itself. A
        // copy of that array would lose the flag that Sound receives.
        bool fromHorizon = ReferenceEquals(from, _horizonPoints);
        // If no slot is free, end stays at clock, and VolleysAt doesn't count a volley whose end
        // equals the clock.
        double end = clock;
        for (int i = 0; i < n; i++)
        {
            int slot = FreeRocket();
            if (slot < 0)
            {
                // A full pool drops the rest of the volley; it still counts as launched.
                break;
            }
            Vector2 p = from[i % count];
            ref Rocket rocket = ref _rockets[slot];
            rocket.Size = s * (1f + _show.BurstSizeSpread * (2f * Next() - 1f));
            // The ceiling leaves room for half the burst picture and a little more under the top
            // of the view. The minimum climb of a quarter of the sky is applied after it and wins
            // when the two conflict.
            float ceiling = view.Y + view.W - 0.52f * rocket.Size - 0.02f * h;
            float toY = MathF.Max(MathF.Min(_apexes[i].Y, ceiling), p.Y + 0.25f * sky);
            float rise = MathF.Max(1f, toY - p.Y);
            // Sideways travel is held to 0.4 of the climb, so a rocket rising 50 m ends at most 20
            // m to either side.
            float toX = MathF.Max(MathF.Min(_apexes[i].X, p.X + 0.4f * rise), p.X - 0.4f * rise);
            rocket.To = new Vector2(toX, toY);
            // A climb of 0.2 view heights or less gets FlightMin and one of 1.2 or more FlightMax,
            // with 0.7 halfway between; the jitter of 0.15 s is then clamped back into that range.
            float flight = _show.FlightMin + Clamp01(rise / h - 0.2f) * (_show.FlightMax - _show.FlightMin) + 0.15f * (2f * Next() - 1f);
            rocket.Flight = Between(flight, _show.FlightMin, _show.FlightMax);
            float a = Next(), b = Next(), c = Next(), d = Next();
            // The random part is shorter than the 0.12 s spacing, so rockets leave in the order of
            // i.
            rocket.Start = clock + 0.12 * i + 0.08 * a;
            rocket.Wobble = h * (0.004f + 0.004f * b);
            rocket.WobbleRate = MathF.Tau * (2.2f + 1.6f * c);
            rocket.WobblePhase = MathF.Tau * d;
            rocket.Width = 0.015f * h;
            rocket.From = p;
            // A reused slot still holds its last rocket. A left-over Burst = true would make Step
            // skip the flight and the explosion.
            rocket.SparkDebt = 0f;
            rocket.Burst = false;
            rocket.Heard = false;
            rocket.FromHorizon = fromHorizon;
            rocket.Live = true;
            // This is the latest the burst can end: Explode adds the kind's Longer to the fade,
            // and LongestLonger must be no smaller than the largest Longer in Looks (0.8).
            end = Math.Max(end, rocket.Start + rocket.Flight + _show.OpenMax + _show.Hold + _show.FadeMax + LongestLonger);
        }
        RecordVolleyEnd(end);
        Volleys++;
        return true;
    }

    /// <summary>One volley from points on the horizon beside the ship's span (<paramref name="shipMinX"/> above
    /// <paramref name="shipMaxX"/> means no ship), across the middle 80 % of the view.</summary>
    public bool LaunchFromHorizon(double clock, Frame frame, float shipMinX, float shipMaxX)
    {
        // Launch tests this again, but it has to be tested before the draws below: a refused call
        // would otherwise use up random numbers and change the replay.
        if (_disposed || !CanLaunch(clock))
        {
            return false;
        }
        int n = Math.Clamp(_show.RocketsPerVolley, 1, MostRocketsPerVolley);
        float w = frame.View.Z;
        float left = frame.View.X + 0.1f * w, right = frame.View.X + 0.9f * w;
        float leftEnd = right, rightStart = right;
        if (shipMinX <= shipMaxX)
        {
            // The ship's span is widened by 3 % of the view on both sides. With a view from 0 to
            // 100 and a ship from 40 to 60, the free stretches are 10 to 37 and 63 to 90.
            leftEnd = MathF.Min(right, shipMinX - 0.03f * w);
            rightStart = MathF.Max(left, shipMaxX + 0.03f * w);
        }
        float leftLength = MathF.Max(0f, leftEnd - left), rightLength = MathF.Max(0f, right - rightStart);
        if (leftLength + rightLength < 0.1f * w)
        {
            // The ship fills the band: the rockets take all of it.
            leftLength = right - left;
            rightLength = 0f;
        }
        float total = leftLength + rightLength;
        for (int i = 0; i < n; i++)
        {
            // The free length is cut into n equal parts with one point in the middle 40 % of each,
            // and t skips the ship when mapped to x. In the example above with two rockets, i = 1
            // and a draw of 0.5 give t = 40.5, so x = 63 + 13.5 = 76.5.
            float t = total * (i + 0.3f + 0.4f * Next()) / n;
            float x = t < leftLength ? left + t : rightStart + (t - leftLength);
            _horizonPoints[i] = new Vector2(x, frame.HorizonY);
        }
        return Launch(clock, _horizonPoints, n, frame);
    }

    /// <summary>Pushes apexes closer than <paramref name="gap"/> apart, in four passes, keeping them between the limits.</summary>
    internal static void SpreadApexes(Span<Vector2> apexes, float gap, float lo, float hi)
    {
        // Pushing one pair apart can bring another together, so the pass is repeated. The limits
        // are applied last in each pass and win over the gap.
        for (int pass = 0; pass < 4; pass++)
        {
            for (int j = 0; j < apexes.Length; j++)
            {
                for (int k = j + 1; k < apexes.Length; k++)
                {
                    float dx = apexes[k].X - apexes[j].X;
                    if (MathF.Abs(dx) < gap && MathF.Abs(apexes[k].Y - apexes[j].Y) < 1.2f * gap)
                    {
                        // Each apex takes half of the missing distance, away from the other: with
                        // a gap of 10 and dx = 4, push is 3 and they end 10 apart. Equal x has no
                        // direction, so the parity of j picks one.
                        float push = dx == 0f ? (j % 2 == 0 ? gap / 2f : -gap / 2f) : MathF.CopySign((gap - MathF.Abs(dx)) / 2f, dx);
                        apexes[j].X -= push;
                        apexes[k].X += push;
                    }
                }
            }
            // Math.Clamp throws when its limits are reversed, which happens in a view too narrow
            // for the two margins; the apexes are then left unclamped.
            if (lo < hi)
            {
                for (int i = 0; i < apexes.Length; i++)
                {
                    apexes[i].X = Math.Clamp(apexes[i].X, lo, hi);
                }
            }
        }
    }

    /// <summary>Advances everything to the frame's clock and draws it anew (nothing after disposal).</summary>
    public void Step(Frame frame)
    {
        if (_disposed)
        {
            return;
        }
        double previous = _clock;
        _clock = frame.Clock;
        float dt = (float)(_clock - previous);
        // The first step after construction or Reset (previous is NaN) and a clock that stands
        // still or runs back give 0. A long pause counts as 0.1 s, so debts and spark motion don't
        // jump, while ages still follow the true clock.
        dt = double.IsNaN(previous) || !(dt > 0f) ? 0f : MathF.Min(dt, 0.1f);
        double clock = _clock;
        float h = frame.View.W;

        for (int i = 0; i < MaxRockets; i++)
        {
            ref Rocket rocket = ref _rockets[i];
            if (!rocket.Live || rocket.Start > clock)
            {
                continue;
            }
            if (!rocket.Heard)
            {
                rocket.Heard = true;
                Sound?.Invoke(0, rocket.FromHorizon, i + (float)rocket.Start);
            }
            float age = (float)(clock - rocket.Start);
            if (!rocket.Burst && age >= rocket.Flight)
            {
                rocket.Burst = true;
                Explode(ref rocket);
            }
            // A burst rocket keeps its slot for another 0.85 s, until its trail has run out, and
            // sheds no more sparks.
            if (rocket.Burst)
            {
                if (age >= rocket.Flight + TrailFadeSeconds + TrailSeconds)
                {
                    rocket.Live = false;
                }
                continue;
            }
            // The debt carries fractions of a spark between steps, which keeps the rate at 12 a
            // second at any step length up to the 0.1 s cap.
            rocket.SparkDebt += 12f * dt;
            while (rocket.SparkDebt >= 1f)
            {
                rocket.SparkDebt -= 1f;
                Vector2 at = RocketAt(rocket, age);
                Vector2 ahead = RocketAt(rocket, age + 0.02f);
                // The four draws come before the search for a slot, so a full pool doesn't alter
                // the random numbers later sparks get. The debt is already paid, so a dropped
                // spark isn't retried.
                float s1 = Sparkle(), s2 = Sparkle(), s3 = Sparkle(), s4 = Sparkle();
                int slot = FreeSpark();
                if (slot < 0)
                {
                    continue;
                }
                ref Spark spark = ref _sparks[slot];
                spark.Live = true;
                spark.Position = at;
                // The spark inherits 12 % of the rocket's velocity, measured over the next 0.02 s
                // of its path, plus a sideways scatter and a small push downwards.
                spark.Velocity = 0.12f * (ahead - at) / 0.02f + new Vector2(h * 0.03f * (2f * s1 - 1f), -0.02f * h * s2);
                spark.Born = clock;
                spark.Life = 0.4f + 0.4f * s3;
                spark.Size = h * (0.006f + 0.006f * s4);
            }
        }

        for (int i = 0; i < MaxBursts; i++)
        {
            if (_bursts[i].Live)
            {
                StepBurst(i, frame, dt);
            }
        }

        // An exponential makes the drag independent of the step length: after one second about 20
        // % of the velocity is left, however many steps it took.
        float decay = MathF.Exp(-1.6f * dt);
        int live = 0;
        for (int i = 0; i < MaxSparks; i++)
        {
            ref Spark spark = ref _sparks[i];
            if (!spark.Live)
            {
                continue;
            }
            if (clock - spark.Born >= spark.Life)
            {
                spark.Live = false;
                continue;
            }
            spark.Velocity *= decay;
            spark.Velocity.Y += -0.22f * h * dt;
            spark.Position += spark.Velocity * dt;
            live++;
        }
        for (int i = 0; i < MaxGlints; i++)
        {
            ref Glint glint = ref _glints[i];
            if (!glint.Live)
            {
                continue;
            }
            ref readonly Burst burst = ref _bursts[glint.Burst];
            // This runs after the burst loop, so a burst that ended in this step takes its glints
            // with it.
            if (clock - glint.Born >= glint.Life || !burst.Live || burst.Start != glint.BurstStart)
            {
                glint.Live = false;
                continue;
            }
            live++;
        }
        LiveSparks = live;
        VolleysInSky = VolleysAt(clock);
        Draw(frame);
    }

    /// <summary>Where a rocket is <paramref name="t"/> seconds after it left: easing out to its burst point, wobbling less
    /// as it goes; exactly at <c>To</c> at the end of its flight.</summary>
    public static Vector2 RocketAt(in Rocket rocket, float t)
    {
        float u = rocket.Flight > 0f ? Clamp01(t / rocket.Flight) : 1f;
        float b = 1f - u;
        // The path covers 1 - (1 - u)² of the way, so at half the flight time the rocket is three
        // quarters there. The wobble grows in over the first quarter and shrinks with b, which
        // makes it zero at both ends.
        float e = Clamp01(1f - b * b);
        float x = rocket.From.X + (rocket.To.X - rocket.From.X) * e
            + b * rocket.Wobble * MathF.Sin(rocket.WobbleRate * t + rocket.WobblePhase) * MathF.Min(1f, 4f * u);
        float y = rocket.From.Y + (rocket.To.Y - rocket.From.Y) * e;
        return new Vector2(x, y);
    }

    /// <summary>The burst's phase in this show (its hold comes from the show).</summary>
    public Phase PhaseOf(int slot) => PhaseOf(_bursts[slot], _clock, _show.Hold);

    /// <summary>A burst's phase at <paramref name="clock"/>, with the show's <paramref name="hold"/> seconds fully open.</summary>
    internal static Phase PhaseOf(in Burst burst, double clock, float hold)
    {
        // f is the share burnt out and o the share still to open. With Open = 0.4 and an age of
        // 0.2, o is 0.5, so the scale is 0.9125 and the opening 1.0125. A Fade or Open of zero
        // gives a jump instead of a division by zero.
        float a = (float)(clock - burst.Start);
        float f = burst.Fade > 0f ? Clamp01((a - burst.Open - hold) / burst.Fade) : (a > burst.Open + hold ? 1f : 0f);
        float o = a < 0f ? 1f : burst.Open > 0f ? 1f - Clamp01(a / burst.Open) : 0f;
        float o3 = o * o * o;
        // The burn-out front runs from -0.9 to 1.7 as f goes from 0 to 1; -2 keeps it well below
        // that range while the burst is still opening or held.
        float burning = f > 0f ? 2.6f * MathF.Pow(f, 1.5f) - 0.9f : -2f;
        return new Phase(
            0.3f + 0.7f * (1f - o3),
            1.35f * (1f - o * o),
            burning,
            (1f + 0.25f * o3) * MathF.Pow(1f - f, 0.7f),
            Looks[(int)burst.Kind].Droop * MathF.Pow(f, 1.2f),
            0.06f * MathF.Pow(f, 1.3f));
    }

    /// <summary>The next burst kind: by weight among the kinds other than the last one, so no kind comes twice in a row.</summary>
    internal int NextKind()
    {
        float total = 0f;
        for (int k = 0; k < KindCount; k++)
        {
            if (k != _lastKind)
            {
                total += Looks[k].Weight;
            }
        }
        // The pick walks down the weights until it falls below zero. After a Peony the total is
        // 5.85, and a draw of 0.5 gives 2.925, which passes Chrysanthemum, Willow and Ring and
        // ends on Palm.
        float pick = total * Next();
        int chosen = -1;
        for (int k = 0; k < KindCount; k++)
        {
            if (k == _lastKind)
            {
                continue;
            }
            pick -= Looks[k].Weight;
            if (pick < 0f)
            {
                chosen = k;
                break;
            }
        }
        // Rounding can leave pick at zero or just above after the last kind; the fallback also
        // avoids the last one.
        if (chosen < 0)
        {
            chosen = _lastKind == (int)Kind.MultiPeony ? (int)Kind.Peony : (int)Kind.MultiPeony;
        }
        _lastKind = chosen;
        return chosen;
    }

    /// <summary>
    /// Turns a finished rocket into a burst. With no free slot the burst is lost without a sound or
    /// a random draw, since Step has already marked the rocket as burst.
    /// </summary>
    private void Explode(ref Rocket rocket)
    {
        int slot = FreeBurst();
        if (slot < 0)
        {
            return;
        }
        // NextKind overwrites _lastKind, so the old value is kept for the repeat check.
        int previous = _lastKind;
        int kind = NextKind();
        Bursts++;
        _kindCounts[kind]++;
        if (kind == previous)
        {
            RepeatsInARow++;
        }
        Look look = Looks[kind];
        float seed = slot + (float)rocket.Start;
        Sound?.Invoke(1, rocket.FromHorizon, seed);
        if (look.Crackle || kind == (int)Kind.Willow)
        {
            Sound?.Invoke(2, rocket.FromHorizon, seed);
        }
        ref Burst burst = ref _bursts[slot];
        burst.Kind = (Kind)kind;
        burst.Fade = look.Longer + _show.FadeMin + (_show.FadeMax - _show.FadeMin) * Clamp01(Next());
        burst.Centre = RocketAt(rocket, rocket.Flight);
        burst.Size = rocket.Size;
        // The burst starts at the exact end of the flight, not at the step that noticed it, so its
        // timing doesn't depend on the frame rate.
        burst.Start = rocket.Start + rocket.Flight;
        burst.Angle = look.Spin * (2f * Next() - 1f) * (MathF.PI / 180f);
        burst.Open = _show.OpenMin + (_show.OpenMax - _show.OpenMin) * Clamp01(Next());
        // Needs Fade set above: the full-rate glints last 0.7 to 1 s, but at most 60 % of the
        // burn-out.
        burst.Twinkle = MathF.Min(0.6f * burst.Fade, 0.7f + 0.3f * Next());
        burst.GlintDebt = 0f;
        burst.Drift = 0f;
        burst.Live = true;
    }

    private void StepBurst(int slot, in Frame frame, float dt)
    {
        ref Burst burst = ref _bursts[slot];
        float end = burst.Open + _show.Hold + burst.Fade;
        float a = (float)(_clock - burst.Start);
        if (a >= end)
        {
            burst.Live = false;
            return;
        }
        burst.Drift += frame.WindX / 3.6f * 0.3f * dt;
        Look look = Looks[(int)burst.Kind];
        float start, rate;
        // Crackling kinds glint at full rate from 0.15 s after opening. The others wait for the
        // burn-out, run at a fifth of their rate and reach the full rate in the last Twinkle
        // seconds: for a Peony 7.2, then 36 a second.
        if (look.Crackle)
        {
            start = burst.Open + 0.15f;
            rate = 1f;
        }
        else
        {
            start = burst.Open + _show.Hold;
            rate = a >= end - burst.Twinkle ? 1f : 0.2f;
        }
        if (a < start || a > end - 0.08f)
        {
            return;
        }
        burst.GlintDebt += rate * look.GlintRate * dt;
        while (burst.GlintDebt >= 1f)
        {
            burst.GlintDebt -= 1f;
            AddGlint(slot);
        }
    }

    private void AddGlint(int slot)
    {
        ref readonly Burst burst = ref _bursts[slot];
        DivuvoWorldFireworkArt.BurstPicture picture = DivuvoWorldFireworkArt.Bursts[(int)burst.Kind];
        Phase phase = PhaseOf(burst, _clock, _show.Hold);
        int count = picture.Glints.Length, first = -1;
        for (int i = 0; i < count; i++)
        {
            // Finds the first place the burn-out front hasn't passed, with 0.1 to spare. Taking
            // later places as unburnt too relies on GlintReach being in ascending order and
            // matching Glints in length.
            if (picture.GlintReach[i] >= phase.BurningOut - 0.1f)
            {
                first = i;
                break;
            }
        }
        if (first < 0)
        {
            return;
        }
        float s = Sparkle();
        // The square favours later places: with 40 places, first = 20 and s = 0.5, the index is
        // 35. A draw of exactly 0 would give count, hence the minimum.
        int index = Math.Min(count - 1, first + (int)((1f - s * s) * (count - first)));
        int free = FreeGlint();
        if (free < 0)
        {
            return;
        }
        bool crackle = Looks[(int)burst.Kind].Crackle;
        ref Glint glint = ref _glints[free];
        glint.Burst = slot;
        glint.BurstStart = burst.Start;
        // The place is relative to the picture, so a glint needs no shift of its own in Rebase.
        glint.Place = picture.Glints[index];
        glint.Born = _clock;
        float first4 = Sparkle(), second = Sparkle(), third = Sparkle(), fourth = Sparkle();
        glint.Life = crackle ? 0.08f + 0.14f * first4 : 0.14f + 0.18f * first4;
        glint.Size = 0.12f + 0.1f * second;
        glint.Turn = 25f * (MathF.PI / 180f) * (2f * third - 1f);
        glint.Cell = (int)(16f * fourth) & 15;
        glint.Tint = Mix(picture.Light, crackle ? 0.85f : 0.75f);
        glint.Live = true;
    }

    /// <summary>
    /// Overwrites the earliest end, which is a finished or unused entry if there is one. With all
    /// 16 volleys still in the sky the one ending soonest is forgotten, so VolleysAt can't exceed
    /// VolleyBook.
    /// </summary>
    private void RecordVolleyEnd(double end)
    {
        int smallest = 0;
        for (int i = 1; i < VolleyBook; i++)
        {
            if (_volleyEnds[i] < _volleyEnds[smallest])
            {
                smallest = i;
            }
        }
        _volleyEnds[smallest] = end;
    }

    /// <summary>
    /// Returns the lowest free slot or -1. It reserves nothing: until the caller sets Live, the
    /// next call returns the same slot.
    /// </summary>
    private int FreeRocket()
    {
        for (int i = 0; i < MaxRockets; i++)
        {
            if (!_rockets[i].Live)
            {
                return i;
            }
        }
        return -1;
    }

    private int FreeBurst()
    {
        for (int i = 0; i < MaxBursts; i++)
        {
            if (!_bursts[i].Live)
            {
                return i;
            }
        }
        return -1;
    }

    private int FreeSpark()
    {
        for (int i = 0; i < MaxSparks; i++)
        {
            if (!_sparks[i].Live)
            {
                return i;
            }
        }
        return -1;
    }

    private int FreeGlint()
    {
        for (int i = 0; i < MaxGlints; i++)
        {
            if (!_glints[i].Live)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The show's generator: xorshift32 (13, 17, 5), the low 24 bits as a share of 1.</summary>
    internal float Next() => XorShift(ref _random);

    /// <summary>The decoration's generator, the same kind on its own state.</summary>
    internal float Sparkle() => XorShift(ref _sparkle);

    /// <summary>
    /// The state must not be zero, because zero maps to itself; Reset sees to that for both
    /// generators. Twenty-four bits fit a float exactly, so the result stays below 1 and
    /// (int)(Next() * k) below k for the small k used here. State 1 becomes 270369 and returns
    /// about 0.016.
    /// </summary>
    internal static float XorShift(ref uint state)
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x & 0xFFFFFFu) / 16777216f;
    }
}
