/*
 * Turns events and nearby dangers into fish reactions, and lets shoals act on their own.
 * ConsumeEvents feeds ApplyEvent, which stuns fish at once or leaves a pending alarm in AlarmAt,
 * AlarmLevel, AlarmX and AlarmY; ProcessAlarm later turns a due alarm into flight, and
 * PropagateAlarms hands it on to neighbours. UpdatePredatorPressure lets predators choose an
 * action, runs the shoals' quieter moments and then frightens prey near moving hunters. Goal,
 * Level and Timer are shared by the states and change meaning with them, so they are set along
 * with EnterState.
 */
namespace Divuvo.World.Fish;

public sealed partial class OwnFishWorld
{
    /// <summary>
    /// Takes events until none is left for the current time, so several can land in one call. Kinds
    /// that ApplyEvent ignores are counted too.
    /// </summary>
    private void ConsumeEvents(OwnFishStimuli st)
    {
        while (st.TryTakeEvent(Time, out OwnFishEvent e))
        {
            ApplyEvent(e, st);
            EventsApplied++;
        }
    }

    /// <summary>
    /// Gives each kind a reach, an inner flash radius for near-instant fright, a stun radius and a
    /// depth limit, then applies them to the fish. An underwater Blast with radius 20 reaches 37,
    /// flashes within 20 and stuns within 6.6.
    /// </summary>
    private void ApplyEvent(in OwnFishEvent e, OwnFishStimuli st)
    {
        float r = e.Radius;
        float p = e.Strength;
        float reach, flash, stun, depthLimit = float.PositiveInfinity;
        bool fullStrength = false;
        // The source must be more than 0.5 below the surface to count as under water; a blast at
        // the surface stuns nothing and reaches only fish down to a depth of 12.
        bool underWater = e.Y < st.SurfaceAt(e.X) - 0.5f;
        switch (e.Kind)
        {
            case OwnFishEventKind.Blast:
                reach = 1.85f * r;
                flash = r;
                if (underWater)
                {
                    stun = 0.33f * r;
                    EmitBubbles(e.X, e.Y, 14, 0.25f * r);
                }
                else
                {
                    stun = 0f;
                    depthLimit = 12f;
                    EmitBubbles(e.X, st.SurfaceAt(e.X) - 1f, 6, 0.25f * r);
                }

                break;
            case OwnFishEventKind.Strike: reach = 1.7f * r; flash = 0.5f * r; stun = 0f; break;
            // The stun radius is fixed at 5 here and does not grow with the event's radius.
            case OwnFishEventKind.Lightning: reach = 2f * r; flash = r; stun = 5f; depthLimit = 16f; break;
            case OwnFishEventKind.Thanos: reach = 1.5f * r; flash = 0.6f * r; stun = 0f; break;
            // Pull and wave have their own handling and return, because the rings below do not
            // describe them.
            case OwnFishEventKind.AntimatterPull:
                PullTowards(e.X, e.Y, r, p);
                return;
            case OwnFishEventKind.AntimatterFlash: reach = 2.5f * r; flash = r; stun = 0.5f * r; break;
            case OwnFishEventKind.Horn: reach = r; flash = 0f; stun = 0f; break;
            case OwnFishEventKind.Scare: reach = 1.4f * r; flash = 0.6f * r; stun = 0f; break;
            case OwnFishEventKind.Wave:
                WaveDive(e.X, r);
                return;
            case OwnFishEventKind.Laser:
                reach = 1.75f * r;
                flash = r;
                stun = 0f;
                depthLimit = underWater ? float.PositiveInfinity : 8f;
                break;
            case OwnFishEventKind.Darazodoz: reach = 1.6f * r; flash = 0.45f * r; stun = 0f; fullStrength = true; break;
            case OwnFishEventKind.Kraken: reach = 1.5f * r; flash = 0.3f * r; stun = 0f; fullStrength = true; break;
            default:
                return;
        }

        for (int i = 0; i < Count; i++)
        {
            if (FishAwake[i] == 0 || Depth[i] > depthLimit || State[i] == (byte)OwnFishState.Airborne)
            {
                continue;
            }

            float d = Distance(X[i], Y[i], e.X, e.Y);
            if (d >= reach)
            {
                continue;
            }

            if (d < stun)
            {
                EnterState(i, OwnFishState.Stunned, 0.8f + 0.6f * (1f - Bold[i]));
                Level[i] = p;
                AlarmX[i] = e.X;
                AlarmY[i] = e.Y;
                // Drops a pending alarm, so the fish does not react to an older scare on top of
                // the stun.
                AlarmAt[i] = float.PositiveInfinity;
                Stuns++;
                if (Seeds[i] < 0.5f)
                {
                    EmitBubbles(X[i], Y[i], 1, 0.3f);
                }

                continue;
            }

            // Species that are not prey feel 35% of the strength, unless the event kind affects
            // them in full.
            float level = _species[SpeciesIndex[i]].IsPrey || fullStrength ? p : 0.35f * p;
            float t;
            if (d < flash)
            {
                t = _now + 0.03f * Seeds[i];
                Flashes++;
            }
            else
            {
                // Fright arrives later with distance and fades towards a quarter at the rim. With
                // strength 0.8 and reach 37, prey at 27.75 gets 0.8 * (0.25 + 0.75 * 0.25) = 0.35.
                t = _now + d / FrightTravel + Reaction(i);
                level *= 0.25f + 0.75f * (1f - d / reach);
            }

            // Merges with a pending alarm by keeping the earlier time and the higher level. An
            // alarm due at 10.4 with level 0.3 and a new one for 10.6 with 0.5 become 10.4 and
            // 0.5, with the new source.
            if (t < AlarmAt[i] || level > AlarmLevel[i])
            {
                AlarmAt[i] = MathF.Min(AlarmAt[i], t);
                AlarmLevel[i] = MathF.Max(AlarmLevel[i], level);
                AlarmX[i] = e.X;
                AlarmY[i] = e.Y;
            }
        }
    }

    private void PullTowards(float ex, float ey, float radius, float strength)
    {
        float reach = 1.65f * radius;
        for (int i = 0; i < Count; i++)
        {
            if (FishAwake[i] == 0)
            {
                continue;
            }

            float dx = ex - X[i];
            float dy = ey - Y[i];
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // Fish right at the centre are skipped because the direction is found by dividing by
            // d.
            if (d < 0.01f || d > reach)
            {
                continue;
            }

            // The division by d turns dx and dy into a direction, so the push depends only on
            // closeness and strength: halfway out at strength 1 it adds about 0.072 to the speed.
            float k = (1f - d / reach) * 4.3f * strength / 30f / d;
            Vx[i] += dx * k;
            Vy[i] += dy * k;
            // A pending alarm is left alone, as setting its time again on a repeated pull would
            // keep putting the reaction off.
            if (float.IsPositiveInfinity(AlarmAt[i]) && State[i] != (byte)OwnFishState.Flee)
            {
                AlarmAt[i] = _now + Reaction(i);
                AlarmLevel[i] = 0.7f;
                AlarmX[i] = ex;
                AlarmY[i] = ey;
            }
        }
    }

    private void WaveDive(float ex, float radius)
    {
        for (int i = 0; i < Count; i++)
        {
            // Only shallow fish near the wave that are not already reacting dive; distance is
            // measured along x alone.
            if (FishAwake[i] != 0 && !IsReacting(i) && Depth[i] <= 14f && MathF.Abs(X[i] - ex) <= radius + 8f)
            {
                StartDive(i, 8f + 5f * Seeds[i]);
            }
        }
    }

    /// <summary>
    /// Aims a little ahead and down by the given depth, but keeps the goal 3 above the floor when
    /// the surroundings are known. From -20 with depth 10 over a floor at -25, the goal is -22 and
    /// not -30.
    /// </summary>
    private void StartDive(int i, float depth)
    {
        GoalX[i] = X[i] + 2f * Facing[i];
        GoalY[i] = _stimuli != null ? MathF.Max(Y[i] - depth, _stimuli.FloorAt(X[i]) + 3f) : Y[i] - depth;
        EnterState(i, OwnFishState.Dive, 2.2f + 0.8f * Seeds[i]);
        Dives++;
    }

    /// <summary>
    /// Turns an alarm that has come due into flight. The alarm is cleared before the checks, so one
    /// that is ignored is used up and does not return on the next call.
    /// </summary>
    private void ProcessAlarm(int i)
    {
        if (_now < AlarmAt[i])
        {
            return;
        }

        float x = AlarmLevel[i];
        AlarmAt[i] = float.PositiveInfinity;
        AlarmLevel[i] = 0f;
        var state = (OwnFishState)State[i];
        // A fish that cannot respond ignores the alarm, as does one already fleeing at least as
        // strongly; a stronger alarm restarts the flight.
        if (state is OwnFishState.Stunned or OwnFishState.Leap or OwnFishState.Airborne || x < 0.05f
            || (state == OwnFishState.Flee && Level[i] >= x))
        {
            return;
        }

        // Stronger alarms mean longer flight and boldness shortens it: level 0.8 and boldness 0.5
        // give 1.21.
        EnterState(i, OwnFishState.Flee, 0.45f + x * (1.2f - 0.5f * Bold[i]));
        Level[i] = x;
        FledAt[i] = _now;
        Flees++;
        if (x > 0.45f && Seeds[i] < 0.35f)
        {
            EmitBubbles(X[i], Y[i], (int)MathF.Floor(2f * x) + 1, 0.2f);
        }
    }

    /// <summary>
    /// Spreads fright from fish that have only just begun to flee. Each hop keeps 86% of the level,
    /// so 1 becomes 0.86 and then 0.74, and the wave ends when the level falls below
    /// PropagationMinimum.
    /// </summary>
    private void PropagateAlarms()
    {
        for (int i = 0; i < Count; i++)
        {
            if (FishAwake[i] == 0 || State[i] != (byte)OwnFishState.Flee
                || _now - FledAt[i] > PropagationWindow || Level[i] < PropagationMinimum)
            {
                continue;
            }

            float reach = MathF.Max(3f * _species[SpeciesIndex[i]].QuadLength * SizeScale[i], 4.6f);
            int n = QueryNeighbors(i, reach, false);
            for (int k = 0; k < n; k++)
            {
                // QueryNeighbors leaves its result in the shared _neighbors buffer, which must be
                // read before the next query.
                int j = _neighbors[k];
                var sj = (OwnFishState)State[j];
                // Neighbours that already have an alarm waiting are passed over, so the first
                // fright to arrive sets their timing.
                if (!float.IsPositiveInfinity(AlarmAt[j])
                    || sj is OwnFishState.Flee or OwnFishState.Stunned or OwnFishState.Leap or OwnFishState.Airborne)
                {
                    continue;
                }

                // Species that are not prey join only a strong panic.
                if (!_species[SpeciesIndex[j]].IsPrey && Level[i] < 0.8f)
                {
                    continue;
                }

                AlarmAt[j] = _now + 0.11f + 0.125f * (1f - Bold[j]) + 0.04f * Seeds[j];
                AlarmLevel[j] = 0.86f * Level[i];
                // Passes on the original source and not the neighbour's position, so the whole
                // group reacts to the same danger.
                AlarmX[j] = AlarmX[i];
                AlarmY[j] = AlarmY[i];
                Propagations++;
            }
        }
    }

    /// <summary>
    /// Leaves a pending alarm alone if it is at least as strong; otherwise it keeps the earlier
    /// time and higher level and takes the new source.
    /// </summary>
    private void RaiseHullAlarm(int i, float fromX, float fromY, float level)
    {
        if (!float.IsPositiveInfinity(AlarmAt[i]) && AlarmLevel[i] >= level)
        {
            return;
        }

        AlarmAt[i] = MathF.Min(AlarmAt[i], _now + Reaction(i));
        AlarmLevel[i] = MathF.Max(AlarmLevel[i], level);
        AlarmX[i] = fromX;
        AlarmY[i] = fromY;
    }

    /// <summary>
    /// Compares the distance to obstacles now with the one for a look ahead of 1.2, and raises an
    /// alarm only if something is coming closer. The early exit spares calm fields and busy fish
    /// both queries.
    /// </summary>
    private void WatchFallingHull(int i, float length, OwnFishStimuli st)
    {
        OwnFishObstacleField field = st.Obstacles;
        var state = (OwnFishState)State[i];
        if (field.IsEmpty || field.FastestSpeed < 0.8f
            || state is OwnFishState.Flee or OwnFishState.Stunned or OwnFishState.Leap or OwnFishState.Airborne
            || !float.IsPositiveInfinity(AlarmAt[i]))
        {
            return;
        }

        // Warning distance grows with body length: a length of 4 gives 4.2, and short fish get at
        // least 3.
        float r = MathF.Max(0.55f * length + 2f, 3f);
        (float repX, _) = field.Repulsion(X[i], Y[i], 1.6f * r, 1.2f, out float dAhead);
        field.Repulsion(X[i], Y[i], 1.6f * r, 0f, out float dNow);
        if (dAhead <= r && dAhead < dNow - 0.4f)
        {
            // Escapes the way the repulsion pushes sideways; when that is too weak to decide, the
            // fish's own facing is used, or right if it has none. The source is then put on the
            // opposite side.
            int dir = MathF.Abs(repX) > 0.15f ? MathF.Sign(repX) : (Facing[i] != 0 ? Facing[i] : 1);
            RaiseHullAlarm(i, X[i] - 4f * dir, Y[i], 0.6f);
        }
    }

    /// <summary>
    /// Gives each curious fish a mild alarm with the camera as its source, replacing an alarm that
    /// was already pending.
    /// </summary>
    private void StartleCurious(OwnFishStimuli st)
    {
        for (int i = 0; i < Count; i++)
        {
            if (State[i] == (byte)OwnFishState.Curious)
            {
                AlarmAt[i] = _now + Reaction(i);
                AlarmLevel[i] = 0.35f;
                AlarmX[i] = st.CameraX;
                AlarmY[i] = st.CameraY;
            }
        }
    }

    private void UpdatePredatorPressure(OwnFishStimuli st)
    {
        for (int s = 0; s < ShoalCount; s++)
        {
            if (_shoalDormant[s] != 0)
            {
                continue;
            }

            if (_species[ShoalSpecies[s]].Role == OwnFishRole.Predator)
            {
                DecidePredator(s, st);
            }

            ShoalMoments(s, st);
        }

        for (int i = 0; i < Count; i++)
        {
            if (FishAwake[i] == 0)
            {
                continue;
            }

            OwnFishSpeciesInfo si = _species[SpeciesIndex[i]];
            var state = (OwnFishState)State[i];
            bool hunting = state is OwnFishState.Hunt or OwnFishState.Dash;
            // Predators press on prey whenever they move fast enough, ambushers only while hunting
            // or dashing.
            if (!(si.Role == OwnFishRole.Predator || (si.Role == OwnFishRole.Ambusher && hunting)))
            {
                continue;
            }

            float c = MathF.Sqrt(Vx[i] * Vx[i] + Vy[i] * Vy[i]);
            // Slow hunters frighten nobody, and the limit also keeps the speed used as a divisor
            // below away from zero.
            if (c < 1.2f)
            {
                continue;
            }

            float radius = MathF.Min(0.9f * si.QuadLength * SizeScale[i] + 4f, 12f);
            int n = QueryNeighbors(i, radius, false);
            for (int k = 0; k < n; k++)
            {
                int j = _neighbors[k];
                OwnFishSpeciesInfo sj = _species[SpeciesIndex[j]];
                var stj = (OwnFishState)State[j];
                if (!sj.IsPrey || sj.Role == OwnFishRole.Ambusher || stj is OwnFishState.Stunned or OwnFishState.Airborne)
                {
                    continue;
                }

                float relX = X[j] - X[i];
                float relY = Y[j] - Y[i];
                // How far along the hunter's heading the prey lies; negative means behind. Prey
                // well behind is ignored, since the danger has passed it.
                float m = (relX * Vx[i] + relY * Vy[i]) / c;
                if (m < -0.3f * radius)
                {
                    continue;
                }

                // Close prey of an active hunter gets a strong alarm due at once, unless it is
                // already fleeing that hard. Other prey drifts aside through the milder branch
                // below.
                if (hunting && MathF.Sqrt(relX * relX + relY * relY) < radius / 2f)
                {
                    if (!(stj == OwnFishState.Flee && Level[j] >= 0.8f))
                    {
                        AlarmAt[j] = _now;
                        AlarmLevel[j] = 0.85f;
                        AlarmX[j] = X[i];
                        AlarmY[j] = Y[i];
                        Flashes++;
                    }
                }
                else if (stj != OwnFishState.Flee)
                {
                    EnterState(j, OwnFishState.Flee, 0.45f + 0.35f * Seeds[j]);
                    Level[j] = 0.45f;
                    // Dates the flight a full window back, so on a later tick PropagateAlarms
                    // regards it as too old to spread.
                    FledAt[j] = _now - PropagationWindow;
                    // The source is the point on the hunter's path nearest the prey, so the group
                    // parts sideways. For a hunter at (0, 0) heading right and prey at (5, 2), the
                    // source is (5, 0).
                    AlarmX[j] = X[i] + Vx[i] / c * m;
                    AlarmY[j] = Y[i] + Vy[i] / c * m;
                    Fountains++;
                }
            }
        }
    }

    /// <summary>
    /// Steers the leader of a predator shoal. A running circle or hunt is kept up to date; only a
    /// cruising leader picks something new, trying a sinking hull first, then a swimmer, prey and a
    /// passing swim under a hull.
    /// </summary>
    private void DecidePredator(int s, OwnFishStimuli st)
    {
        int l = ShoalLeader[s];
        var state = (OwnFishState)State[l];
        int target = _shoalTarget[s];
        OwnFishSpeciesInfo sp = _species[ShoalSpecies[s]];
        bool deep = KeepsDeep(st, sp.Index);

        if (state == OwnFishState.Circle)
        {
            // Only circles around hulls store a target of 100 or more, so a circle around a
            // swimmer keeps its first centre. The centre follows the hull by at most 0.2 per axis
            // and call, which avoids jumps.
            if (target >= 100 && target - 100 < st.HullCount)
            {
                OwnFishHull hull = st.Hulls[target - 100];
                float cx = (hull.MinX + hull.MaxX) * 0.5f;
                float cy = (hull.MinY + hull.MaxY) * 0.5f;
                GoalX[l] = MoveTowards(GoalX[l], cx, 0.2f);
                GoalY[l] = MoveTowards(GoalY[l], MathF.Min(cy, hull.MinY + 4f), 0.2f);
            }

            return;
        }

        if (state == OwnFishState.Hunt)
        {
            if (target >= 0 && target < ShoalCount && _shoalDormant[target] == 0)
            {
                if (Distance(X[l], Y[l], ShoalCenterX[target], ShoalCenterY[target]) > 4f)
                {
                    // Aims ahead of the prey by 0.8 of its velocity. Once within 4, the leader
                    // carries straight on through the shoal, gives up the target and ends the hunt
                    // soon after.
                    GoalX[l] = ShoalCenterX[target] + 0.8f * ShoalVelX[target];
                    GoalY[l] = ShoalCenterY[target] + 0.8f * ShoalVelY[target];
                }
                else
                {
                    GoalX[l] = X[l] + 2f * Vx[l];
                    GoalY[l] = Y[l] + 2f * Vy[l];
                    _shoalTarget[s] = -1;
                    Until[l] = MathF.Min(Until[l], _now + 1.7f);
                }
            }

            return;
        }

        if (state != OwnFishState.Cruise)
        {
            return;
        }

        for (int h = 0; h < st.HullCount; h++)
        {
            OwnFishHull hull = st.Hulls[h];
            float cx = (hull.MinX + hull.MaxX) * 0.5f;
            if (!hull.Sinking || MathF.Abs(cx - X[l]) > 170f || (deep && !st.IsDeepAt(cx)))
            {
                continue;
            }

            EnterState(l, OwnFishState.Circle, 26f + 10f * Seeds[l]);
            _shoalTarget[s] = 100 + h;
            GoalX[l] = cx;
            GoalY[l] = hull.MinY + 4f;
            // Under Circle, Level holds a size and not an alarm strength: half the hull's width
            // plus 10, so 25 for a hull 30 wide.
            Level[l] = (hull.MaxX - hull.MinX) / 2f + 10f;
            // The starting angle is the leader's present direction from the centre, so the circle
            // begins where the fish already is.
            Timer[l] = MathF.Atan2(Y[l] - GoalY[l], X[l] - GoalX[l]);
            Circles++;
            return;
        }

        if (st.SwimmerCount > 0 && _now > _shoalNextVisit[s])
        {
            int best = -1;
            float bestD = 115f;
            for (int k = 0; k < st.SwimmerCount && k < OwnFishStimuli.MaxSwimmers; k++)
            {
                if (deep && !st.IsDeepAt(st.Swimmers[k].X))
                {
                    continue;
                }

                float d = Distance(X[l], Y[l], st.Swimmers[k].X, st.Swimmers[k].Y);
                if (d <= bestD && (best < 0 || d < bestD))
                {
                    best = k;
                    bestD = d;
                }
            }

            if (best >= 0)
            {
                EnterState(l, OwnFishState.Circle, 16f + 6f * Seeds[l]);
                _shoalTarget[s] = -1;
                GoalX[l] = st.Swimmers[best].X;
                GoalY[l] = st.Swimmers[best].Y - 3f;
                Level[l] = 9f;
                Timer[l] = MathF.Atan2(Y[l] - GoalY[l], X[l] - GoalX[l]);
                Circles++;
                // The long wait is set only after a swimmer was found; without one, the next call
                // looks again.
                _shoalNextVisit[s] = _now + 45f;
                return;
            }
        }

        if (_now > _shoalNextEvent[s])
        {
            // Set before the search, so a search that finds no prey also waits its full turn.
            _shoalNextEvent[s] = _now + _random.Range(26f, 52f);
            int best = -1;
            float bestD = 80f;
            for (int o = 0; o < ShoalCount; o++)
            {
                // Prey shoals must be awake and have at least three fish.
                if (o == s || _shoalDormant[o] != 0 || ShoalSize[o] <= 2 || !_species[ShoalSpecies[o]].IsPrey)
                {
                    continue;
                }

                if (deep && !st.IsDeepAt(ShoalCenterX[o]))
                {
                    continue;
                }

                float d = Distance(X[l], Y[l], ShoalCenterX[o], ShoalCenterY[o]);
                if (d <= bestD && (best < 0 || d < bestD))
                {
                    best = o;
                    bestD = d;
                }
            }

            if (best >= 0)
            {
                _shoalTarget[s] = best;
                GoalX[l] = ShoalCenterX[best];
                GoalY[l] = ShoalCenterY[best];
                EnterState(l, OwnFishState.Hunt, 6f);
                Hunts++;
                return;
            }
        }

        if (_now > _shoalNextRare[s])
        {
            _shoalNextRare[s] = _now + _random.Range(90f, 160f);
            for (int h = 0; h < st.HullCount; h++)
            {
                OwnFishHull hull = st.Hulls[h];
                float width = hull.MaxX - hull.MinX;
                float cx = (hull.MinX + hull.MaxX) * 0.5f;
                if (hull.Sinking || width < 20f || MathF.Abs(cx - X[l]) > 180f)
                {
                    continue;
                }

                // The whole route must be deep, including the 14 beyond each end of the hull where
                // the goal lies.
                if (deep && !(FloorUnder(st, cx, width / 2f + 14f) <= st.DeepFloorY))
                {
                    continue;
                }

                // Aims past the far end so that the predator swims the full length below the hull:
                // at 10 under a hull from 0 to 40, the goal is 54.
                GoalX[l] = X[l] < cx ? hull.MaxX + 14f : hull.MinX - 14f;
                GoalY[l] = hull.MinY - 7f - sp.QuadHeight / 2f;
                EnterState(l, OwnFishState.Pass, 45f);
                Passes++;
                return;
            }
        }
    }

    /// <summary>
    /// Runs a shoal's own behaviour in turn: diving from a surge, leaping, resting at night, and
    /// visits out of interest. Most steps take only cruising fish, so a step that changes a fish's
    /// state hides it from later ones.
    /// </summary>
    private void ShoalMoments(int s, OwnFishStimuli st)
    {
        int l = ShoalLeader[s];
        OwnFishSpeciesInfo sp = _species[ShoalSpecies[s]];
        int first = ShoalFirst[s];
        int end = first + ShoalSize[s];

        // Samples the surface above the leader at most every 0.25; the first sample is only
        // stored, as a rate of rise needs two.
        if (_shoalSurfaceTime[s] < 0f || _now - _shoalSurfaceTime[s] >= 0.25f)
        {
            float b = st.SurfaceAt(X[l]);
            if (_shoalSurfaceTime[s] >= 0f)
            {
                float rate = (b - _shoalSurfaceHeight[s]) / MathF.Max(_now - _shoalSurfaceTime[s], 0.05f);
                // The threshold rises with the usual roughness, so a stormy sea does not set off
                // constant dives: roughness 2 gives 8.5, while calm water stays at 7.
                float thr = MathF.Max(3f * _shoalRoughness[s] + 2.5f, 7f);
                if (((b > thr && rate > 2.5f) || b > 2f * thr) && _now > _shoalDiveCooldown[s])
                {
                    _shoalDiveCooldown[s] = _now + 9f;
                    for (int m = first; m < end; m++)
                    {
                        if (FishAwake[m] != 0 && !IsReacting(m) && Depth[m] < 26f)
                        {
                            StartDive(m, 9f + 5f * Seeds[m]);
                        }
                    }
                }
            }

            float ab = MathF.Abs(b);
            // Roughness climbs faster than it fades and is updated after the test, so a surge is
            // judged against the sea before it.
            _shoalRoughness[s] += (ab - _shoalRoughness[s]) * (ab > _shoalRoughness[s] ? 0.1f : 0.03f);
            _shoalSurfaceHeight[s] = b;
            _shoalSurfaceTime[s] = _now;
        }

        if (sp.Leaps && _now > _shoalNextEvent[s] && _night < 0.5f)
        {
            float b = st.SurfaceAt(X[l]);
            float c = X[l] + 12f * Facing[l];
            bool near = !HullOver(MathF.Min(X[l], c) - 3f, MathF.Max(X[l], c) + 3f) && b - Y[l] < 10f;
            // When a hull is in the way or the leader is too deep, the next try comes soon; after
            // a suitable moment the shoal waits much longer.
            _shoalNextEvent[s] = _now + (near ? _random.Range(35f, 80f) : _random.Range(5f, 10f));
            if (near)
            {
                int n = _random.NextFloat() < 0.4f ? 2 : 1;
                bool deep = KeepsDeep(st, sp.Index);
                for (int m = first; m < end && n > 0; m++)
                {
                    if (State[m] != (byte)OwnFishState.Cruise)
                    {
                        continue;
                    }

                    float gx = X[m] + (7f + 4f * Seeds[m]) * Facing[m];
                    if (deep && !st.IsDeepAt(gx))
                    {
                        continue;
                    }

                    GoalX[m] = gx;
                    GoalY[m] = st.SurfaceAt(gx) + 5f;
                    EnterState(m, OwnFishState.Leap, 3f);
                    n--;
                }
            }
        }

        // Needs a darker night than the 0.5 at which UpdateShoalGoals lowers the goal, so as night
        // falls the shoal can sink before its fish come to rest.
        if (sp.NightMode == OwnFishNightMode.Rest && _night > 0.7f)
        {
            for (int m = first; m < end; m++)
            {
                if (State[m] == (byte)OwnFishState.Cruise)
                {
                    GoalX[m] = X[m] + 3f * (Seeds[m] - 0.5f);
                    GoalY[m] = _shoalGoalY[s];
                    EnterState(m, OwnFishState.Rest, 8f + 6f * Seeds[m]);
                }
            }
        }

        // Predators stop here because DecidePredator uses the same timer for swimmers.
        if (sp.Role == OwnFishRole.Predator || _now < _shoalNextVisit[s])
        {
            return;
        }

        _shoalNextVisit[s] = _now + _random.Range(4f, 9f);
        int a = NearestSite(ShoalCenterX[s], 90f);
        // A young reef that is not the shoal's own attracts a single scout. The leader is never
        // sent, and the step ends here even if the fish drawn cannot go.
        if (a >= 0 && SiteMaturity[a] < 0.8f && ShoalSite[s] != a && sp.Role == OwnFishRole.School)
        {
            int m = first + (int)(_random.NextUInt() % (uint)ShoalSize[s]);
            if (m != l && State[m] == (byte)OwnFishState.Cruise)
            {
                int dir = X[m] < SiteX[a] ? -1 : 1;
                GoalX[m] = SiteX[a] + dir * (SiteHalfWidth[a] + 3f);
                GoalY[m] = SiteTop[a] + 2f;
                EnterState(m, OwnFishState.Explore, 6f + 4f * Seeds[m]);
                // Under Explore, Level carries the site's index, and Timer the angle of the side
                // on which the fish arrives.
                Level[m] = a;
                Timer[m] = dir > 0 ? 0f : MathF.PI;
                Explores++;
            }

            return;
        }

        if (sp.Curiosity < 0.3f || _random.NextFloat() > 0.35f)
        {
            return;
        }

        int chosen = -1;
        for (int m = first; m < end; m++)
        {
            // Picks the most curious cruising fish; below 0.35 even that one stays with the shoal.
            if (State[m] == (byte)OwnFishState.Cruise && (chosen < 0 || Curious[m] > Curious[chosen]))
            {
                chosen = m;
            }
        }

        if (chosen < 0 || Curious[chosen] < 0.35f)
        {
            return;
        }

        float x = X[chosen];
        float y = Y[chosen];
        for (int h = 0; h < st.HullCount; h++)
        {
            OwnFishHull hull = st.Hulls[h];
            // Interest needs a hull that is not sinking, with the fish below its bottom by no more
            // than 30 and within 24 of its sides.
            if (hull.Sinking || x < hull.MinX - 24f || x > hull.MaxX + 24f || y < hull.MinY - 30f || y > hull.MinY)
            {
                continue;
            }

            // A hull piece narrower than the 2 m margins on both sides (a broken-off piece) is visited at its middle.
            float gx = hull.MaxX - hull.MinX > 4f
                ? Math.Clamp(x + 6f * Facing[chosen], hull.MinX + 2f, hull.MaxX - 2f)
                : (hull.MinX + hull.MaxX) / 2f;
            float half = sp.QuadLength * SizeScale[chosen] / 2f;
            float gy = hull.MinY - 2.5f - half;
            // Gives up the visit when the body would not fit between hull and floor, without
            // trying another hull or the camera.
            if (st.BodyInWater && gy - half < FloorUnder(st, gx, half) + 1f)
            {
                return;
            }

            GoalX[chosen] = gx;
            GoalY[chosen] = gy;
            EnterState(chosen, OwnFishState.Curious, 3f + 2f * Seeds[chosen]);
            CuriousVisits++;
            return;
        }

        // The camera draws a fish only when zoomed in, clearly under water and within 35 of it.
        if (st.CameraHalfHeight < 14f && st.CameraY < st.SurfaceAt(st.CameraX) - 3f
            && Distance(x, y, st.CameraX, st.CameraY) <= 35f)
        {
            GoalX[chosen] = st.CameraX + 4f * (Seeds[chosen] - 0.5f);
            GoalY[chosen] = st.CameraY + 2f * (Curious[chosen] - 0.5f);
            EnterState(chosen, OwnFishState.Curious, 2.5f + 2f * Seeds[chosen]);
            CuriousVisits++;
        }
    }
}
