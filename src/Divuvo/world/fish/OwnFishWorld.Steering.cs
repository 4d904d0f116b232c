/*
 * Moves one fish through a 30-steps-per-second simulation: it turns the fish's state and
 * surroundings into an acceleration, then into a new velocity and position. UpdateFish drives the
 * step, and Behave picks a steering rule by state or, while cruising, by species role. Those rules
 * add into the shared fields _ax and _ay and set _maxSpeed, _accelLimit and _pitchLimit, which
 * UpdateFish then applies, so Behave must run before the environment forces and the integration.
 * Per-fish data lives in parallel arrays indexed by i, and Timer, Level and GoalX/GoalY change
 * meaning with the state that owns them.
 */
namespace Divuvo.World.Fish;

public sealed partial class OwnFishWorld
{
    /// <summary>The full update of one awake fish: alarm, state expiry, behaviour, surroundings,
    /// integration, floor and surface, debris, leaping, then the body.</summary>
    private void UpdateFish(int i, OwnFishStimuli st)
    {
        OwnFishSpeciesInfo s = _species[SpeciesIndex[i]];
        float length = s.QuadLength * SizeScale[i];
        float surface = st.SurfaceAt(X[i]);
        float floor = st.FloorAt(X[i]);
        // Depth, surface and floor are taken at the position before this step's move, and the same
        // two heights serve the clamps further down.
        Depth[i] = surface - Y[i];

        ProcessAlarm(i);
        ExpireState(i);
        WatchFallingHull(i, length, st);

        Behave(i, s, st, length, surface, floor);
        // Read again because Behave may have switched state. Stunned and airborne fish skip
        // surroundings and the acceleration cap, so drag and gravity act on them unscaled.
        var state = (OwnFishState)State[i];
        if (state != OwnFishState.Stunned && state != OwnFishState.Airborne)
        {
            AddEnvironmentForces(i, s, st, length, surface, floor);
            // The cap scales the whole vector, so steering and environment forces share one budget
            // and the direction is kept. A strong push from an obstacle therefore crowds out
            // ordinary steering.
            float a = MathF.Sqrt(_ax * _ax + _ay * _ay);
            if (a > _accelLimit && a > 0f)
            {
                float k = _accelLimit / a;
                _ax *= k;
                _ay *= k;
            }
        }

        // AvoidShallows, reached through AddEnvironmentForces, can move the fish to Recover, so
        // the state is read once more before the rules for motion are chosen.
        state = (OwnFishState)State[i];
        float vx = Vx[i] + _ax / 30f;
        float vy = Vy[i] + _ay / 30f;
        if (state == OwnFishState.Airborne)
        {
            vy -= GravityPerStep;
        }
        else
        {
            float speed = MathF.Sqrt(vx * vx + vy * vy);
            if (speed > _maxSpeed && speed > 0f)
            {
                float k = _maxSpeed / speed;
                vx *= k;
                vy *= k;
            }

            if (state != OwnFishState.Stunned && state != OwnFishState.Leap)
            {
                // Vertical speed is tied to horizontal speed so the fish swims within its pitch
                // angle. The cruise term leaves some climb at a standstill: with vx 2, a pitch
                // tangent of 0.5 and CruiseSpeed 3, the limit is 1.33. Leaping and stunned fish
                // are exempt.
                float limit = MathF.Abs(vx) * MathF.Tan(_pitchLimit) + 0.11f * s.CruiseSpeed;
                vy = Math.Clamp(vy, -limit, limit);
            }
        }

        float h = s.QuadHeight * 0.5f * SizeScale[i];
        float y2 = Y[i] + vy / 30f;
        // The centre stays half a body height plus 0.3 above the floor. A downward speed bounces
        // back at a fifth, so -2 becomes 0.4.
        if (y2 < floor + h + 0.3f)
        {
            y2 = floor + h + 0.3f;
            if (vy < 0f)
            {
                vy = -0.2f * vy;
            }
        }

        float x2 = X[i] + vx / 30f;
        // Runs after the floor clamp, so the surface wins where the water is too thin for both
        // margins. Leap and Airborne are exempt, or a fish could not break through.
        if (state != OwnFishState.Leap && state != OwnFishState.Airborne && y2 > surface - h - 0.25f)
        {
            y2 = surface - h - 0.25f;
            if (vy > 0f)
            {
                vy = 0f;
            }
        }

        // A landing skips the debris and leap tests below for this step, because the local state
        // still reads Airborne although Recover has been entered.
        bool splashedDown = false;
        if (state == OwnFishState.Airborne && y2 < surface)
        {
            EmitSplash(x2, surface, vx, 1f);
            EmitBubbles(x2, surface - 0.8f, 4, 0.6f);
            EnterState(i, OwnFishState.Recover, Seeds[i] + 1.65f);
            splashedDown = true;
        }

        if (!splashedDown)
        {
            OwnFishObstacleField field = st.Obstacles;
            if (!field.IsEmpty && field.IsOccupied(x2, y2))
            {
                // An obstacle moving faster than 0.5 shoves the fish aside and raises an alarm; a
                // slower one only pushes it back out and damps it.
                if (field.TryOccupyingVelocity(x2, y2, out float ovx, out float ovy) && MathF.Sqrt(ovx * ovx + ovy * ovy) > 0.5f)
                {
                    float ov = MathF.Sqrt(ovx * ovx + ovy * ovy);
                    // The escape direction is perpendicular to the obstacle's velocity. For one
                    // falling at (0, -4) it is (1, 0), flipped to (-1, 0) if the fish faces left.
                    // When the sideways part is under 0.2 there is no meaningful left or right, so
                    // no flip is made.
                    float nx = -ovy / ov;
                    float ny = ovx / ov;
                    if (MathF.Abs(nx) >= 0.2f && MathF.Sign(nx) != Facing[i] && Facing[i] != 0)
                    {
                        nx = -nx;
                        ny = -ny;
                    }

                    if (field.TryEscape(x2, y2, 3f * nx, 3f * ny, out float ex, out float ey))
                    {
                        x2 = ex;
                        y2 = ey;
                        HullEscapes++;
                    }

                    // The fish leaves at least 0.6 faster than the obstacle moves and also takes
                    // on the obstacle's velocity, so it clears the path instead of being caught
                    // again. This comes after the speed cap, so the result may exceed _maxSpeed
                    // for this step.
                    float speed = MathF.Max(MathF.Sqrt(vx * vx + vy * vy), ov + 0.6f);
                    vx = speed * nx + ovx;
                    vy = speed * ny + ovy;
                    // The alarm point lies 4 units behind the escape direction, so the line from
                    // it to the fish runs the same way as the escape.
                    RaiseHullAlarm(i, x2 - 4f * nx, y2 - 4f * ny, 0.7f);
                }
                else
                {
                    // The escape is sought back towards the position the fish held before this
                    // step.
                    if (field.TryEscape(x2, y2, X[i] - x2, Y[i] - y2, out float ex, out float ey))
                    {
                        x2 = ex;
                        y2 = ey;
                        HullEscapes++;
                    }

                    vx *= 0.3f;
                    vy *= 0.3f;
                }
            }

            if (state == OwnFishState.Leap && y2 > surface + 0.2f)
            {
                EnterState(i, OwnFishState.Airborne, 3f);
                EmitSplash(x2, surface, vx, 0.9f);
                Leaps++;
            }
        }

        // The arrays are written before AnimateBody and KeepInWater, which receive only the index
        // and so must find the new position and velocity there.
        X[i] = x2;
        Y[i] = y2;
        Vx[i] = vx;
        Vy[i] = vy;
        AnimateBody(i, s, length);
        if (WaterRules(st))
        {
            KeepInWater(i, s, st);
        }
    }

    /// <summary>
    /// Moves a fish on once its time reaches Until, equality included. Stunned leads to Flee, Flee
    /// and Dive to Recover, and Recover to Cruise, which has no expiry.
    /// </summary>
    private void ExpireState(int i)
    {
        var state = (OwnFishState)State[i];
        if (state == OwnFishState.Cruise || _now < Until[i])
        {
            return;
        }

        switch (state)
        {
            case OwnFishState.Flee:
            case OwnFishState.Dive:
                EnterState(i, OwnFishState.Recover, 1.4f + 1.2f * Seeds[i]);
                break;
            case OwnFishState.Stunned:
                // Boldness shortens the flight after a stun: Bold 1 gives 0.7 and Bold 0 gives
                // 1.1. Level 0.5 makes FlightLaw use 0.775 of burst speed.
                EnterState(i, OwnFishState.Flee, 0.7f + 0.4f * (1f - Bold[i]));
                FledAt[i] = _now;
                Level[i] = 0.5f;
                break;
            case OwnFishState.Leap:
                EnterState(i, OwnFishState.Recover, 1.2f);
                break;
            case OwnFishState.Airborne:
                // Time alone doesn't end a flight through the air; the deadline is pushed on by a
                // second until UpdateFish sees the fish back below the surface.
                Until[i] = _now + 1f;
                break;
            default:
                EnterState(i, OwnFishState.Cruise, 0f);
                break;
        }
    }

    /// <summary>
    /// Clears the shared acceleration and sets default limits first, since they still hold the
    /// values of the fish handled before. Each state then overrides only what it needs.
    /// </summary>
    private void Behave(int i, OwnFishSpeciesInfo s, OwnFishStimuli st, float length, float surface, float floor)
    {
        _ax = 0f;
        _ay = 0f;
        float cruise = s.CruiseSpeed * SpeedScale(s);
        _maxSpeed = 1.35f * cruise;
        _accelLimit = s.Acceleration;
        _pitchLimit = s.PitchCruise;
        float acc = s.Acceleration;

        var state = (OwnFishState)State[i];
        // Only these three calm states can be drawn to food or the lamp. The state is read again
        // afterwards, so a fish that has just switched steers by its new state in the same step.
        if (state is OwnFishState.Cruise or OwnFishState.Recover or OwnFishState.Rest)
        {
            ConsiderAttractions(i, s, st);
            state = (OwnFishState)State[i];
        }

        switch (state)
        {
            case OwnFishState.Flee:
                FlightLaw(i, s);
                _maxSpeed = s.BurstSpeed;
                _accelLimit = 2.6f * acc;
                _pitchLimit = s.PitchFlee;
                AddSeparation(i, s, length, 0.8f);
                break;
            case OwnFishState.Stunned:
                // Drag plus a steady downward pull: the sinking speed settles at 0.45 / 2.5 =
                // 0.18.
                _ax = -2.5f * Vx[i];
                _ay = -2.5f * Vy[i] - 0.45f;
                _maxSpeed = 1.5f;
                break;
            case OwnFishState.Recover:
                if (s.Role == OwnFishRole.Ambusher)
                {
                    // The high speed ceiling with a low acceleration limit lets speed left from a
                    // dash fade out gradually; a cruise ceiling would cut it off at once.
                    SteerTo(i, 0.15f * Facing[i], 0f, 1.1f);
                    _maxSpeed = s.BurstSpeed;
                    _accelLimit = 0.35f * acc;
                }
                else
                {
                    SchoolCruise(i, s, length, 1.2f * cruise, 2f);
                    _maxSpeed = 2f * cruise;
                }

                break;
            case OwnFishState.Feed:
                Feeding(i, s, st, length, cruise);
                break;
            case OwnFishState.Lamp:
                LampOrbit(i, s, st, length, cruise);
                break;
            case OwnFishState.Explore:
                SiteOrbit(i, cruise);
                AddSeparation(i, s, length, 1f);
                break;
            case OwnFishState.Hunt:
                Seek(i, GoalX[i], GoalY[i], s.BurstSpeed, 2f, 0.5f);
                _maxSpeed = s.BurstSpeed;
                _accelLimit = 1.4f * acc;
                _pitchLimit = s.PitchFlee;
                break;
            case OwnFishState.Circle:
            {
                // Level holds the circle's radius, at least 6, and Timer its angle in radians. The
                // angle advances by speed over radius: cruise 3 at radius 6 gives about 0.017 per
                // step. The seed picks the direction, and the path is flattened to 0.35 of its
                // height.
                float r = MathF.Max(Level[i], 6f);
                Timer[i] += (Seeds[i] < 0.5f ? cruise : -cruise) / r / 30f;
                Seek(i, GoalX[i] + r * MathF.Cos(Timer[i]), GoalY[i] + 0.35f * r * MathF.Sin(Timer[i]), cruise, 2f, 0.8f);
                break;
            }
            case OwnFishState.Leap:
            {
                (float ux, float uy) = UnitToGoal(i);
                SteerTo(i, ux * s.BurstSpeed, uy * s.BurstSpeed, 0.22f);
                _maxSpeed = s.BurstSpeed;
                _accelLimit = 2.2f * acc;
                break;
            }
            case OwnFishState.Airborne:
                // No steering is added here, so gravity in UpdateFish is what changes the
                // velocity.
                _maxSpeed = float.PositiveInfinity;
                break;
            case OwnFishState.Dash:
            {
                (float ux, float uy) = UnitToGoal(i);
                SteerTo(i, ux * s.BurstSpeed, uy * s.BurstSpeed, 0.1f);
                _maxSpeed = s.BurstSpeed;
                _pitchLimit = s.PitchFlee;
                break;
            }
            case OwnFishState.Rest:
                Seek(i, GoalX[i], GoalY[i], 0.25f * cruise, 3f, 1.5f);
                _maxSpeed = 0.35f * cruise;
                AddSeparation(i, s, length, 1f);
                break;
            case OwnFishState.Curious:
                Seek(i, GoalX[i], GoalY[i], 0.9f * cruise, 1.2f + 0.3f * length, 0.9f);
                _maxSpeed = cruise;
                AddSeparation(i, s, length, 1f);
                break;
            case OwnFishState.Dive:
                Seek(i, GoalX[i], GoalY[i], 1.45f * cruise, 1.5f, 0.35f);
                _maxSpeed = 1.65f * cruise;
                _accelLimit = 1.7f * acc;
                _pitchLimit = s.PitchFlee;
                AddSeparation(i, s, length, 1f);
                break;
            case OwnFishState.Pass:
                Seek(i, GoalX[i], GoalY[i], 1.1f * cruise, 4f, 1.2f);
                // Only horizontal distance counts, so a fish passing well above or below the goal
                // has also arrived.
                if (MathF.Abs(GoalX[i] - X[i]) < 5f)
                {
                    EnterState(i, OwnFishState.Cruise, 0f);
                }

                break;
            default:
                CruiseByRole(i, s, length, cruise);
                break;
        }
    }

    /// <summary>
    /// The distance is floored at 0.1, which avoids dividing by zero. Closer than that the result
    /// is shorter than a unit vector, so an offset of 0.05 gives length 0.5 and the steering fades
    /// out at the goal.
    /// </summary>
    private (float, float) UnitToGoal(int i)
    {
        float dx = GoalX[i] - X[i];
        float dy = GoalY[i] - Y[i];
        float d = MathF.Max(MathF.Sqrt(dx * dx + dy * dy), 0.1f);
        return (dx / d, dy / d);
    }

    /// <summary>
    /// Steers the states that have no case of their own in Behave, by species role. A role not
    /// listed here adds no acceleration.
    /// </summary>
    private void CruiseByRole(int i, OwnFishSpeciesInfo s, float length, float cruise)
    {
        switch (s.Role)
        {
            case OwnFishRole.School:
            case OwnFishRole.Cruiser:
                SchoolCruise(i, s, length, cruise * Gait(i, s), 1f);
                _maxSpeed = 1.85f * cruise;
                break;
            case OwnFishRole.Ambusher:
                Ambush(i, s, cruise);
                break;
            case OwnFishRole.Predator:
            {
                int t = ShoalIndex[i];
                // The seed shifts the phase of the vertical weave and the speed, so predators
                // sharing a goal don't move in step.
                Seek(i, _shoalGoalX[t], _shoalGoalY[t] + 3.5f * MathF.Sin(0.21f * _now + 6f * Seeds[i]), (0.9f + 0.2f * Seeds[i]) * cruise, 6f, 1.7f);
                break;
            }
            case OwnFishRole.Bottom:
                BottomDrift(i, s, cruise);
                break;
            case OwnFishRole.Reef:
                Flutter(i, s, length, cruise);
                break;
        }
    }

    /// <summary>
    /// Storm and night multiply: a full storm gives 0.85, and with full night and the Rest mode the
    /// result is 0.85 * 0.3 = 0.255. Partial night blends in proportionally.
    /// </summary>
    private float SpeedScale(OwnFishSpeciesInfo s)
    {
        float r = 1f - 0.15f * _storm;
        if (_night > 0f)
        {
            float k = s.NightMode switch
            {
                OwnFishNightMode.Rest => -0.7f,
                OwnFishNightMode.Hover => -0.2f,
                OwnFishNightMode.Slow => -0.3f,
                OwnFishNightMode.Active => 0.5f,
                _ => 0f,
            };
            r *= 1f + _night * k;
        }

        return r;
    }

    /// <summary>
    /// A speed pulse between 0.58 and 1.10 with a period of about 3.4 seconds, its phase set by the
    /// seed so that shoal members don't surge together. Cruisers hold a constant pace.
    /// </summary>
    private float Gait(int i, OwnFishSpeciesInfo s) =>
        s.Role == OwnFishRole.Cruiser ? 1f : 0.84f + 0.26f * MathF.Sin(2f * MathF.PI * (0.29f * _now + Seeds[i]));

    /// <summary>
    /// Adds the acceleration that would close the velocity gap in the given time: going from 1 to 3
    /// over 0.5 seconds adds 4. It accumulates, so several calls in one step blend. The 0.05 floor
    /// bounds the gain.
    /// </summary>
    private void SteerTo(int i, float desiredX, float desiredY, float seconds)
    {
        float k = 1f / MathF.Max(seconds, 0.05f);
        _ax += (desiredX - Vx[i]) * k;
        _ay += (desiredY - Vy[i]) * k;
    }

    private void Seek(int i, float goalX, float goalY, float speed, float arrival, float seconds)
    {
        float dx = goalX - X[i];
        float dy = goalY - Y[i];
        float d = MathF.Sqrt(dx * dx + dy * dy);
        // Inside the arrival radius the fish glides on at 30 % speed the way it faces, with a
        // limited climb, instead of stopping or jittering around the goal.
        if (d < arrival)
        {
            float climb = d <= 0.001f ? 0f : Math.Clamp(dy / d, -0.3f, 0.3f);
            SteerTo(i, 0.3f * speed * Facing[i], 0.3f * speed * climb, 1.5f * seconds);
            return;
        }

        // Slows the approach: with arrival 2 the factor is 0.6 at distance 2 and reaches 1 at 3.6.
        // Division by d is sound because d is at least arrival here, so callers must pass a
        // positive arrival.
        float f = Math.Clamp((d - 0.5f * arrival) / (2f * arrival) + 0.35f, 0f, 1f);
        SteerTo(i, dx * f * speed / d, dy * f * speed / d, seconds);
    }

    /// <summary>
    /// Pushes away from neighbours closer than r, with a weight falling linearly from 1 at contact
    /// to 0 at r. Pairs closer than 0.001 are skipped, having no usable direction. Pushes add up
    /// without averaging, so a crowd pushes harder, up to the cap in UpdateFish.
    /// </summary>
    private void AddSeparation(int i, OwnFishSpeciesInfo s, float length, float scale)
    {
        float r = s.Spacing * length * 0.8f;
        // The query leaves its result in the shared _neighbors buffer, so the loop has to finish
        // before another query is made.
        int n = QueryNeighbors(i, MathF.Min(1.5f * r, 6f), false);
        float sx = 0f, sy = 0f;
        for (int k = 0; k < n; k++)
        {
            int j = _neighbors[k];
            float dx = X[i] - X[j];
            float dy = Y[i] - Y[j];
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d >= 0.001f && d < r)
            {
                float w = 1f - d / r;
                sx += dx / d * w;
                sy += dy / d * w;
            }
        }

        _ax += sx * 2f * s.Acceleration * scale;
        _ay += sy * 2f * s.Acceleration * scale;
    }

    private void ConsiderAttractions(int i, OwnFishSpeciesInfo s, OwnFishStimuli st)
    {
        if (!s.IsPrey)
        {
            return;
        }

        // Food is tested first and returns, so it takes precedence over the lamp.
        if (st.FoodActive && s.Role != OwnFishRole.Ambusher && Distance(X[i], Y[i], st.FoodX, st.FoodY) <= st.FoodRadius + 45f)
        {
            EnterState(i, OwnFishState.Feed, 3f);
            // In Feed, Timer starts as a reaction delay: 0.1 seconds for Bold 1, up to 1.2 for
            // Bold 0 with seed 1.
            Timer[i] = _now + 0.1f + 1.1f * (1f - Bold[i]) * Seeds[i];
            GoalX[i] = st.FoodX;
            GoalY[i] = st.FoodY;
            Feeds++;
            return;
        }

        if (st.LampActive && s.LightAttracted && _night > 0.5f)
        {
            // The reach shrinks as the lamp fills: with LampRadius 20 it is 31 when empty and 15.5
            // at half the crowd limit.
            float reach = MathF.Max(1.55f * st.LampRadius, 24f) * (1f - MathF.Min(_lampCrowd / (float)LampCrowdLimit, 1f));
            // Strictly within: a full crowd shrinks the reach to nothing, so even a fish on the lamp stays away.
            if (Distance(X[i], Y[i], st.LampX, st.LampY) < reach)
            {
                EnterState(i, OwnFishState.Lamp, 1f);
                // In Lamp, Timer is the orbit angle and Level the time at which the fish begins to
                // respond, which LampOrbit relies on.
                Timer[i] = MathF.Atan2(Y[i] - st.LampY, X[i] - st.LampX);
                Level[i] = _now + 0.1f + 0.9f * Seeds[i];
                LampVisits++;
            }
        }
    }

    private void Feeding(int i, OwnFishSpeciesInfo s, OwnFishStimuli st, float length, float cruise)
    {
        if (!st.FoodActive)
        {
            EnterState(i, OwnFishState.Recover, Seeds[i] + 1f);
            return;
        }

        // Renewed each step, so feeding ends when the food goes inactive and not by expiry.
        Until[i] = _now + 0.6f;
        float d = Distance(X[i], Y[i], st.FoodX, st.FoodY);
        if (d > 6f && _now < Timer[i])
        {
            // Steering towards its own velocity adds nothing, so a distant fish coasts until its
            // reaction delay has passed.
            SteerTo(i, Vx[i], Vy[i], 1f);
            return;
        }

        if (d > 3.5f)
        {
            Seek(i, st.FoodX, st.FoodY, 1.5f * cruise, 2.5f, 0.5f);
            _maxSpeed = 1.7f * cruise;
        }
        else
        {
            if (Timer[i] <= _now)
            {
                // Hashing fish and step gives each feeder its own darting point without drawing
                // from _random. The products may wrap, hence unchecked. Points fall within 2.2
                // sideways and 1.4 vertically of the food and are renewed after 0.35 to 0.7
                // seconds.
                uint key = unchecked((uint)i * 977u + (uint)Steps * 131u);
                GoalX[i] = st.FoodX + (OwnFishRandom.Hash01(key) - 0.5f) * 4.4f;
                GoalY[i] = st.FoodY + (OwnFishRandom.Hash01(key ^ 119u) - 0.5f) * 2.8f;
                Timer[i] = _now + 0.35f + 0.35f * OwnFishRandom.Hash01(key ^ 153u);
            }

            Seek(i, GoalX[i], GoalY[i], 0.55f * s.BurstSpeed, 0.4f, 0.18f);
            _maxSpeed = 0.6f * s.BurstSpeed;
            _accelLimit = 1.75f * s.Acceleration;
        }

        AddSeparation(i, s, length, 0.7f);
    }

    private void LampOrbit(int i, OwnFishSpeciesInfo s, OwnFishStimuli st, float length, float cruise)
    {
        // Leaving at 0.35 while entry needs more than 0.5 keeps fish from flickering in and out of
        // the state around dusk and dawn.
        if (!st.LampActive || _night <= 0.35f)
        {
            EnterState(i, OwnFishState.Recover, Seeds[i] + 1.2f);
            return;
        }

        Until[i] = _now + 0.6f;
        if (_now < Level[i])
        {
            SteerTo(i, Vx[i], Vy[i], 1f);
            return;
        }

        // The orbit widens with the crowd to make room: seed 0.5 and a crowd of 10 give 1.75 + 1.5
        // + 0.85 = 4.1.
        float b = 1.75f + 3f * Seeds[i] + 0.085f * _lampCrowd;
        bool far = Distance(X[i], Y[i], st.LampX, st.LampY) > b + 4f;
        // A distant fish aims at the orbit point on its own side of the lamp. A near one advances
        // 0.55 radians a second, about 11 seconds a turn, with Curious choosing the direction.
        float angle = far
            ? MathF.Atan2(Y[i] - st.LampY, X[i] - st.LampX)
            : Timer[i] + (Curious[i] < 0.5f ? 0.018333334f : -0.018333334f);
        Timer[i] = angle;
        float tx = st.LampX + b * MathF.Cos(angle);
        float ty = st.LampY + 0.55f * b * MathF.Sin(angle);
        Seek(i, tx, ty, far ? 1.65f * cruise : 0.7f * cruise, 0.8f, far ? 0.45f : 0.7f);
        _maxSpeed = far ? 1.85f * cruise : cruise;
        AddSeparation(i, s, length, 0.8f);
    }

    private void SiteOrbit(int i, float cruise)
    {
        int site = (int)Level[i];
        // Level carries the site index as a float. The last test rejects values that aren't whole,
        // such as 2.5, which would otherwise be cut to 2.
        if (site < 0 || site >= _siteCount || site != Level[i])
        {
            EnterState(i, OwnFishState.Recover, 1f);
            return;
        }

        float r = SiteHalfWidth[site] + 3f;
        if (Distance(X[i], Y[i], SiteX[site], SiteTop[site]) > r + 4f)
        {
            Seek(i, GoalX[i], GoalY[i], 1.1f * cruise, 2f, 0.8f);
            return;
        }

        Timer[i] += Seeds[i] < 0.5f ? 0.011666667f : -0.011666667f;
        // The absolute sine keeps the path between 1 and 6 above the site's top, so the fish
        // swings over it and never aims below.
        Seek(i, SiteX[site] + r * MathF.Cos(Timer[i]), SiteTop[site] + 5f * MathF.Abs(MathF.Sin(Timer[i])) + 1f, 0.8f * cruise, 1f, 0.8f);
    }

    private void FlightLaw(int i, OwnFishSpeciesInfo s)
    {
        float dx = X[i] - AlarmX[i];
        float dy = Y[i] - AlarmY[i];
        float d = MathF.Sqrt(dx * dx + dy * dy);
        // On top of the alarm there is no direction away from it, so the fish bolts forwards and
        // slightly down.
        if (d < 0.001f)
        {
            dx = Facing[i];
            dy = -0.3f;
            d = MathF.Sqrt(Facing[i] * Facing[i] + 0.09f);
        }

        // Turns the escape line by up to 0.45 radians either way according to the seed, so fish
        // fleeing one source fan out.
        float theta = 0.9f * (Seeds[i] - 0.5f);
        float c = MathF.Cos(theta);
        float sn = MathF.Sin(theta);
        float rx = (dx * c - dy * sn) / d;
        float ry = (dx * sn + dy * c) / d;
        if (AlarmY[i] > Y[i])
        {
            ry -= 0.35f;
        }

        // Level is the strength of the alarm here: 0 gives 55 % of burst speed, 1 gives all of it.
        float speed = s.BurstSpeed * (0.55f + 0.45f * Math.Clamp(Level[i], 0f, 1f));
        SteerTo(i, rx * speed, ry * speed, 0.16f);
    }

    private void SchoolCruise(int i, OwnFishSpeciesInfo s, float length, float speed, float cohesionScale)
    {
        int t = ShoalIndex[i];
        int leader = ShoalLeader[t];
        // The preferred gap tightens to 78 % in a full storm, and by a further 20 points on a full
        // night for the Reef mode.
        float p = (1f - 0.22f * _storm - (s.NightMode == OwnFishNightMode.Reef ? 0.2f * _night : 0f)) * s.Spacing * length;
        int n = QueryNeighbors(i, MathF.Min(MathF.Max(2.8f * p, 3f * length), 7.5f), false);
        float sx = 0f, sy = 0f;
        int same = 0;
        float mx = 0f, my = 0f, mvx = 0f, mvy = 0f;
        for (int k = 0; k < n; k++)
        {
            int j = _neighbors[k];
            bool sameShoal = ShoalIndex[j] == t;
            float radius = sameShoal ? p : 0.6f * (_species[SpeciesIndex[j]].QuadLength + length);
            float dx = X[i] - X[j];
            float dy = Y[i] - Y[j];
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d < radius)
            {
                if (d < 0.001f)
                {
                    // Two fish on the same spot are parted by index: the lower goes left, the
                    // higher right. The same sign for both would keep them together.
                    sx += j > i ? -1f : 1f;
                }
                else
                {
                    float w = 1f - d / radius;
                    w *= w;
                    sx += dx / d * w;
                    sy += dy / d * w;
                }
            }

            // Dormant shoal members still take up room above, but don't count in the averages of
            // position and velocity.
            if (sameShoal && FishAwake[j] != 0)
            {
                same++;
                mx += X[j];
                my += Y[j];
                mvx += Vx[j];
                mvy += Vy[j];
            }
        }

        _ax += sx * 2.4f * s.Acceleration;
        _ay += sy * 2.4f * s.Acceleration * 0.45f;

        // The leader and fish with Role 2 follow the shoal goal and skip the cohesion below,
        // slowing when they outrun the shoal. With p 1 and 8 units from the centre, e is 0.5 and
        // the speed factor 0.775.
        if (i == leader || Role[i] == 2)
        {
            float e = (Distance(X[i], Y[i], ShoalCenterX[t], ShoalCenterY[t]) - 3f * p) / (10f * p);
            float factor = e < 0f ? 1f : 1f - 0.45f * MathF.Min(e, 1f);
            Seek(i, _shoalGoalX[t], _shoalGoalY[t], speed * factor, length + 3f, 0.9f);
            return;
        }

        if (same >= 1)
        {
            _ax += 1.1f * s.Alignment * (mvx / same - Vx[i]);
            _ay += 1.1f * s.Alignment * (mvy / same - Vy[i]);
            _ax += 0.32f * s.Cohesion * cohesionScale * (mx / same - X[i]);
            _ay += 0.32f * s.Cohesion * cohesionScale * (my / same - Y[i]) * 0.8f;
        }

        _ax += 0.1f * s.Cohesion * cohesionScale * (ShoalCenterX[t] - X[i]);
        _ay += 0.1f * s.Cohesion * cohesionScale * (ShoalCenterY[t] - Y[i]) * 2.2f;

        bool leaderAwake = FishAwake[leader] != 0;
        float lv = MathF.Sqrt(Vx[leader] * Vx[leader] + Vy[leader] * Vy[leader]);
        // Follows the leader's heading at this fish's own target speed. The threshold ignores a
        // nearly still leader, whose heading means little, and keeps the division by lv defined.
        if (lv > 0.2f * speed && leaderAwake)
        {
            _ax += 0.8f * s.Alignment * (Vx[leader] / lv * speed - Vx[i]);
            _ay += 0.8f * s.Alignment * (Vy[leader] / lv * speed - Vy[i]) * 0.5f;
        }

        float g = Distance(X[i], Y[i], X[leader], Y[leader]);
        if (g > 2.2f * p && leaderAwake)
        {
            // Stragglers are pulled in and sped up: with p 1 and a gap of 9.4 the pull is 1.08
            // times speed, and the target speed rises by 35 %. This must come before the speed
            // correction below, which uses the raised value.
            float pull = MathF.Min((g - 2.2f * p) / (6f * p), 1.4f) * speed * 0.9f;
            _ax += (X[leader] - X[i]) / g * pull;
            _ay += (Y[leader] - Y[i]) / g * pull * 0.8f;
            float lag = (g - 4.4f * p) / (10f * p);
            speed *= lag < 0f ? 1f : 1f + 0.7f * MathF.Min(lag, 1f);
        }

        float own = MathF.Sqrt(Vx[i] * Vx[i] + Vy[i] * Vy[i]);
        if (own > 0.05f)
        {
            // Corrects pace along the current heading only: at 2 with a target of 3 it adds 0.9. A
            // nearly still fish has no heading, so Facing is used instead.
            float k = 0.9f * (speed - own) / own;
            _ax += Vx[i] * k;
            _ay += Vy[i] * k;
        }
        else
        {
            _ax += speed * Facing[i];
        }
    }

    private void Ambush(int i, OwnFishSpeciesInfo s, float cruise)
    {
        int t = ShoalIndex[i];
        // Timer is the time of the next dash. An unset value, or one more than 60 seconds old,
        // gets a fresh wait of 2 to 8 seconds, so the fish doesn't strike at once.
        if (Timer[i] <= 0f || Timer[i] < _now - 60f)
        {
            Timer[i] = _now + 2f + 6f * Seeds[i];
        }

        SteerTo(i,
            Math.Clamp(0.05f * (_shoalGoalX[t] + 8f * (Seeds[i] - 0.5f) - X[i]), -0.35f, 0.35f) + 0.07f * Facing[i],
            Math.Clamp(0.075f * (_shoalGoalY[t] + 4f * (Curious[i] - 0.5f) - Y[i]), -0.25f, 0.25f),
            1.2f);
        _maxSpeed = cruise;
        if (_now < Timer[i])
        {
            return;
        }

        // The default target is open water 14 to 24 units ahead. A prey shoal replaces it only if
        // its centre is within 26 and not behind; the nearest wins.
        float px = X[i] + (14f + 10f * Seeds[i]) * Facing[i];
        float py = Y[i] + 4f * (Curious[i] - 0.5f);
        float best = 26f;
        for (int o = 0; o < ShoalCount; o++)
        {
            if (o == t || _shoalDormant[o] != 0)
            {
                continue;
            }

            OwnFishSpeciesInfo os = _species[ShoalSpecies[o]];
            if (!os.IsPrey || os.Role == OwnFishRole.Ambusher)
            {
                continue;
            }

            float ahead = ShoalCenterX[o] - X[i];
            if (ahead != 0f && MathF.Sign(ahead) != Facing[i])
            {
                continue;
            }

            float d = Distance(X[i], Y[i], ShoalCenterX[o], ShoalCenterY[o]);
            if (d <= best)
            {
                best = d;
                px = ShoalCenterX[o];
                py = ShoalCenterY[o];
            }
        }

        // A species that keeps to deep water doesn't dash at a shallow target; it tries again in 2
        // seconds.
        if (KeepsDeep(s.Index) && _stimuli != null && !_stimuli.IsDeepAt(px))
        {
            Timer[i] = _now + 2f;
            return;
        }

        GoalX[i] = px;
        GoalY[i] = py;
        EnterState(i, OwnFishState.Dash, 0.9f + 0.5f * Seeds[i]);
        Dashes++;
        // The next strike comes 7 to 18 seconds later, stretched by 1.65 at night.
        Timer[i] = _now + (7f + 11f * OwnFishRandom.Hash01(unchecked((uint)Steps + (uint)i))) * (_night > 0.5f ? 1.65f : 1f);
    }

    /// <summary>
    /// The sign of Timer holds the phase: positive means resting until that time, negative gliding
    /// until its absolute value, and zero not yet started. At time 10, -12.5 means gliding for 2.5
    /// more seconds. Code that sets Timer must keep this sign.
    /// </summary>
    private void BottomDrift(int i, OwnFishSpeciesInfo s, float cruise)
    {
        int t = ShoalIndex[i];
        if (Timer[i] == 0f)
        {
            Timer[i] = _now + 1f + 3f * Seeds[i];
        }

        if (_now >= MathF.Abs(Timer[i]))
        {
            if (Timer[i] > 0f)
            {
                Timer[i] = -(_now + 1.9f + 2.5f * OwnFishRandom.Hash01(unchecked((uint)Steps * 17u + (uint)i)));
                if (s.SandPuff && _stimuli != null)
                {
                    float floor = _stimuli.FloorAt(X[i]);
                    // Sand is raised only at the change from rest to glide, and only if the fish
                    // is near the floor.
                    if (Y[i] - floor <= 3.5f)
                    {
                        EmitSand(X[i], floor, Facing[i]);
                    }
                }
            }
            else
            {
                Timer[i] = _now + 2.5f + 4f * OwnFishRandom.Hash01(unchecked((uint)i + (uint)Steps * 31u));
            }
        }

        if (Timer[i] < 0f)
        {
            Seek(i, _shoalGoalX[t] + 10f * (Seeds[i] - 0.5f), _shoalGoalY[t], cruise, 1.5f, 1.2f);
            _maxSpeed = 1.2f * cruise;
        }
        else
        {
            SteerTo(i, 0f, 0f, 0.9f);
            _maxSpeed = 0.4f * cruise;
        }
    }

    private void Flutter(int i, OwnFishSpeciesInfo s, float length, float cruise)
    {
        int t = ShoalIndex[i];
        if (_now >= Timer[i])
        {
            uint key = unchecked((uint)i * 104729u + (uint)Steps * 7919u);
            float gx = X[i] + 7f * (OwnFishRandom.Hash01(key) - 0.5f);
            float gy = Y[i] + 4f * (OwnFishRandom.Hash01(key ^ 0xA5A5u) - 0.5f);
            // The random hop is drawn 30 % towards the shoal goal, so wandering doesn't carry the
            // fish off: gx 10 with a goal at 20 becomes 13.
            GoalX[i] = gx + 0.3f * (_shoalGoalX[t] - gx);
            GoalY[i] = gy + 0.3f * (_shoalGoalY[t] - gy);
            Timer[i] = _now + 0.7f + 1.1f * OwnFishRandom.Hash01(key ^ 0x3C3Cu);
        }

        Seek(i, GoalX[i], GoalY[i], 1.32f * cruise, 0.6f, 0.35f);
        if (ShoalSize[t] == 2)
        {
            // Finding the partner relies on the members of a shoal having consecutive indices. The
            // pull starts at 1.5 times the spacing and is full at 4.5 times.
            int partner = ShoalFirst[t] == i ? i + 1 : ShoalFirst[t];
            float c = s.Spacing * length;
            float g = Distance(X[i], Y[i], X[partner], Y[partner]);
            if (g > 1.5f * c)
            {
                float k = MathF.Min((g - 1.5f * c) / (3f * c), 1f) * s.Acceleration;
                _ax += (X[partner] - X[i]) / g * k;
                _ay += (Y[partner] - Y[i]) / g * k;
            }
        }

        AddSeparation(i, s, length, 0.8f);
    }

    private void AddEnvironmentForces(int i, OwnFishSpeciesInfo s, OwnFishStimuli st, float length, float surface, float floor)
    {
        float a = 2.2f * s.Acceleration;
        if (st.BodyInWater)
        {
            // With a body in the water, floor and surface are narrowed by the drawn size, so the
            // pushes below act on the fish's edges and not its centre.
            float half = DrawnLength(i, s, st) * 0.5f;
            float dh = DrawnHeight(i, s, st) / 2f;
            floor = FloorUnder(st, X[i], half) + dh;
            surface = SurfaceOver(st, X[i], half) - dh;
        }

        float c = 1.5f * s.QuadHeight + 1.5f;
        // The push grows linearly from 0 at distance c to a at the floor. With QuadHeight 1, c is
        // 3, so 1.5 above the floor gives half of a.
        if (Y[i] - floor < c)
        {
            _ay += a * (1f - (Y[i] - floor) / c);
        }

        if (State[i] != (byte)OwnFishState.Leap)
        {
            c = 1.2f * s.QuadHeight + 1.9f;
            if (surface - Y[i] < c)
            {
                _ay -= a * (1f - (surface - Y[i]) / c);
            }
        }

        OwnFishObstacleField field = st.Obstacles;
        if (!field.IsEmpty)
        {
            // Repulsion is sampled where the fish will be in 0.35 seconds, so it turns before
            // contact.
            float r = MathF.Max(0.55f * length + 2f, 3f);
            (float rx, float ry) = field.Repulsion(X[i] + 0.35f * Vx[i], Y[i] + 0.35f * Vy[i], 1.2f * r, 0.35f, out float nearest);
            float rep = MathF.Sqrt(rx * rx + ry * ry);
            if (rep > 0.0001f)
            {
                float nx = rx / rep;
                float ny = ry / rep;
                float d = 2.4f * a * MathF.Min(rep, 1.5f);
                _ax += nx * d;
                _ay += ny * d;
                // Adds a sideways push along the obstacle, on the side the fish already moves to,
                // so it slides round instead of stalling head-on. With normal (1, 0) and upward
                // motion the push is up.
                float cross = nx * Vy[i] - ny * Vx[i];
                float tx = cross < 0f ? ny : -ny;
                float ty = cross < 0f ? -nx : nx;
                _ax += tx * d * 0.65f;
                _ay += ty * d * 0.65f;
            }

            if (nearest < 0.5f * r)
            {
                HullContacts++;
            }
        }

        if (s.IsPrey)
        {
            for (int k = 0; k < st.SwimmerCount && k < OwnFishStimuli.MaxSwimmers; k++)
            {
                float dx = X[i] - st.Swimmers[k].X;
                float dy = Y[i] - st.Swimmers[k].Y;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < 7.5f && d >= 0.01f)
                {
                    float push = a * (1f - d / 7.5f) * 1.5f;
                    _ax += dx / d * push;
                    _ay += dy / d * push;
                }
            }
        }

        // Comes last because AvoidShallows scales down the total gathered so far; forces added
        // later would escape that.
        if (WaterRules(st))
        {
            AvoidShallows(i, s, st);
        }
    }

    private void AvoidShallows(int i, OwnFishSpeciesInfo s, OwnFishStimuli st)
    {
        var state = (OwnFishState)State[i];
        if (state is OwnFishState.Stunned or OwnFishState.Leap or OwnFishState.Airborne)
        {
            return;
        }

        bool deep = KeepsDeep(st, s.Index);
        if (!deep && !st.BodyInWater)
        {
            return;
        }

        float half = DrawnLength(i, s, st) / 2f;
        float height = DrawnHeight(i, s, st);
        // Movement decides which way to look, then Facing, then right, so dir is never 0 and the
        // probe always advances.
        int dir = MathF.Abs(Vx[i]) > 0.05f ? MathF.Sign(Vx[i]) : (Facing[i] != 0 ? Facing[i] : 1);
        float speed = MathF.Max(MathF.Abs(Vx[i]), 0.3f);
        float pitch = state is OwnFishState.Flee or OwnFishState.Hunt or OwnFishState.Dash or OwnFishState.Dive ? s.PitchFlee : s.PitchCruise;
        // Faster fish look further: half length 1 and speed 2 give 5.1, sampled at 0.5, 2, 3.5 and
        // 5.
        float look = half + 1.5f + 1.3f * speed;
        bool turn = false;
        float climb = 0f;
        for (float g = half / 2f; g <= look; g += 1.5f)
        {
            float xp = X[i] + dir * g;
            if (deep && !st.IsDeepAt(xp))
            {
                turn = true;
                ShallowTurns++;
                break;
            }

            if (st.BodyInWater)
            {
                float floor = st.FloorAt(xp);
                float ceiling = CeilingAt(st, xp, Y[i]);
                float clearance = 0.6f * height + 0.5f;
                // The gap must fit clearance on both sides plus 0.3: a drawn height of 1 needs
                // 2.5, or the fish turns.
                if (ceiling - floor < 2f * clearance + 0.3f)
                {
                    turn = true;
                    WallTurns++;
                    break;
                }

                if (Y[i] < floor + clearance)
                {
                    float dist = MathF.Max(g - half, 0.2f);
                    float need = floor + clearance - Y[i];
                    // Compares the rise needed with 80 % of what the pitch rule in UpdateFish
                    // allows over the distance from the nose, plus 0.2. A rise it can't manage
                    // means turning; otherwise the steepest climb among the samples is kept.
                    if (need > 0.8f * (MathF.Tan(pitch) * dist + dist * 0.11f * s.CruiseSpeed / speed) + 0.2f)
                    {
                        turn = true;
                        WallTurns++;
                        break;
                    }

                    climb = MathF.Max(climb, speed * need / dist);
                }
            }
        }

        if (!turn)
        {
            if (climb > 0f)
            {
                _ay += 4f * (climb - Vy[i]);
                Climbs++;
            }

            return;
        }

        // The backward push far outweighs what is left of the forward drive, so after the cap in
        // UpdateFish mostly the turn remains.
        _ax = 0.2f * _ax - 6.6f * s.Acceleration * dir;
        _ay = 0.5f * _ay;
        int t = ShoalIndex[i];
        // Only a leader or a Role 2 fish moves the shared goal, and only when it lies in the
        // blocked direction. Otherwise the shoal would be steered back to the same barrier.
        if ((ShoalLeader[t] == i || Role[i] == 2) && MathF.Sign(_shoalGoalX[t] - X[i]) == dir)
        {
            float nx = X[i] - dir * _random.Range(14f, 31f);
            // A new goal that is too shallow for the species is dropped and the old one stays.
            if (!(deep && !st.IsDeepAt(nx)))
            {
                (float bottom, float top) = Band(s, st, nx);
                _shoalGoalX[t] = nx;
                _shoalGoalY[t] = (bottom + top) * 0.5f;
                _shoalGoalUntil[t] = _now + _random.Range(8f, 16f);
            }
        }

        // These states steer to a target of their own that may lie beyond the barrier, so they are
        // given up. Flee, Feed and Lamp carry on.
        if (state is OwnFishState.Explore or OwnFishState.Hunt or OwnFishState.Circle or OwnFishState.Dash
            or OwnFishState.Curious or OwnFishState.Dive or OwnFishState.Pass)
        {
            EnterState(i, OwnFishState.Recover, 1f + 0.5f * Seeds[i]);
        }
    }

    private static float Distance(float ax, float ay, float bx, float by)
    {
        float dx = ax - bx;
        float dy = ay - by;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
