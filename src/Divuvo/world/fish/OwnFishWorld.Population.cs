/*
 * Keeps the fish population grouped in shoals around the camera, using parallel arrays indexed by
 * shoal, site or fish. Compose splits a budget into shoals with CreateShoal and sets them out with
 * PlaceComposition. Later, UpdatePopulation runs once per period: it refreshes the reef sites
 * first, because ShoalSite holds indexes into them, and then moves, wakes or puts to sleep shoals
 * that the camera has left. UpdateShoalGoals chooses where awake shoals swim next. PlaceShoal is
 * the shared way to set a shoal down, and a change to _shoalDormant needs ApplyDormancy after it
 * so that the fish agree with their shoal.
 */
namespace Divuvo.World.Fish;

public sealed partial class OwnFishWorld
{
    /// <summary>
    /// The shoal arrays run in parallel: an index below ShoalCount names the same shoal in them,
    /// and entries from ShoalCount upwards hold no live data.
    /// </summary>
    public readonly int[] ShoalSpecies = new int[MaxShoals];
    /// <summary>
    /// The members of shoal s are the fish from ShoalFirst[s] up to, but not including,
    /// ShoalFirst[s] + ShoalSize[s]. Loops over members rely on this unbroken run.
    /// </summary>
    public readonly int[] ShoalFirst = new int[MaxShoals];
    public readonly int[] ShoalSize = new int[MaxShoals];
    public readonly int[] ShoalLeader = new int[MaxShoals];
    public readonly float[] ShoalCenterX = new float[MaxShoals];
    public readonly float[] ShoalCenterY = new float[MaxShoals];
    public readonly float[] ShoalVelX = new float[MaxShoals];
    public readonly float[] ShoalVelY = new float[MaxShoals];
    /// <summary>
    /// Index of the reef site the shoal keeps to, or -1 for none. RemoveSite rewrites these values
    /// when site slots move.
    /// </summary>
    public readonly int[] ShoalSite = new int[MaxShoals];
    /// <summary>
    /// The anchor is the middle of a shoal's roaming range: a free-roaming goal that would lie too
    /// far from it makes the shoal turn back.
    /// </summary>
    private readonly float[] _shoalAnchorX = new float[MaxShoals];
    private readonly float[] _shoalAnchorY = new float[MaxShoals];
    private readonly float[] _shoalGoalX = new float[MaxShoals];
    private readonly float[] _shoalGoalY = new float[MaxShoals];
    private readonly float[] _shoalGoalUntil = new float[MaxShoals];
    /// <summary>
    /// Shared timer: for predators it spaces out the searches for prey, for leaping species the
    /// leaps.
    /// </summary>
    private readonly float[] _shoalNextEvent = new float[MaxShoals];
    /// <summary>
    /// For predators this delays the next circling of a swimmer; for other shoals it paces visits
    /// to young sites, hulls and the camera.
    /// </summary>
    private readonly float[] _shoalNextVisit = new float[MaxShoals];
    /// <summary>
    /// Time of the last surface sample; a negative value means none has been taken yet, so no rate
    /// of rise can be worked out.
    /// </summary>
    private readonly float[] _shoalSurfaceTime = new float[MaxShoals];
    private readonly float[] _shoalSurfaceHeight = new float[MaxShoals];
    private readonly float[] _shoalRoughness = new float[MaxShoals];
    private readonly float[] _shoalDiveCooldown = new float[MaxShoals];
    /// <summary>
    /// Nonzero while the shoal sleeps. FishAwake repeats this per fish, and ApplyDormancy carries
    /// the change across.
    /// </summary>
    private readonly byte[] _shoalDormant = new byte[MaxShoals];
    /// <summary>
    /// Holds the index of a hunted shoal, or 100 plus a hull index while circling a hull, or -1.
    /// The leader's state tells which reading applies: a value of 102 under Circle means hull 2.
    /// </summary>
    private readonly int[] _shoalTarget = new int[MaxShoals];
    private readonly float[] _shoalNextRare = new float[MaxShoals];
    private readonly byte[] _shoalHome = new byte[MaxShoals];

    public readonly float[] SiteX = new float[MaxSites];
    public readonly float[] SiteY = new float[MaxSites];
    public readonly float[] SiteHalfWidth = new float[MaxSites];
    public readonly float[] SiteTop = new float[MaxSites];
    public readonly float[] SiteMaturity = new float[MaxSites];
    /// <summary>
    /// Time at which obstacle cells last confirmed the site; UpdateSites drops a site that goes
    /// unconfirmed for more than 5.
    /// </summary>
    private readonly float[] _siteSeen = new float[MaxSites];
    private int _siteCount;

    /// <summary>
    /// Scratch space for UpdateSites, filled anew on each pass. Having MaxShoals entries also
    /// limits how many columns one pass can gather.
    /// </summary>
    private readonly int[] _columnKey = new int[MaxShoals];
    private readonly int[] _columnCount = new int[MaxShoals];
    private readonly float[] _columnSumX = new float[MaxShoals];
    private readonly float[] _columnTop = new float[MaxShoals];
    private readonly float[] _columnLeft = new float[MaxShoals];
    private readonly float[] _columnRight = new float[MaxShoals];

    /// <summary>
    /// Work arrays for Compose, which indexes them by species, so they need at least one entry per
    /// species.
    /// </summary>
    private readonly int[] _composeCounts;
    private readonly float[] _composeFractions;
    private float _nextPopulation;

    public int ShoalCount { get; private set; }
    public int SiteCount => _siteCount;
    public int HomeResidentsOut { get; private set; }
    public int HomeResidentsIn { get; private set; }

    public bool IsShoalDormant(int shoal) => _shoalDormant[shoal] != 0;
    public bool IsShoalHome(int shoal) => _shoalHome[shoal] != 0;
    public float ShoalGoalX(int shoal) => _shoalGoalX[shoal];
    public float ShoalGoalY(int shoal) => _shoalGoalY[shoal];

    /// <summary>
    /// Splits Budget by largest remainder: each species gets the whole part of its share, then the
    /// fish left over go to the largest fractions. With a budget of 10 and shares of 0.25 and 0.75,
    /// the parts 2.5 and 7.5 give 2 and 7; the tied fractions favour the earlier species, so the
    /// result is 3 and 7.
    /// </summary>
    private void Compose(OwnFishStimuli st)
    {
        ShoalCount = 0;
        int kinds = _species.Length;
        int sum = 0;
        for (int k = 0; k < kinds; k++)
        {
            float c = _species[k].Share * Budget;
            _composeCounts[k] = (int)MathF.Floor(c);
            _composeFractions[k] = c - _composeCounts[k];
            sum += _composeCounts[k];
        }

        while (sum < Budget && kinds > 0)
        {
            int best = -1;
            for (int k = 0; k < kinds; k++)
            {
                // A fraction of -1 marks a species that has already received its extra fish, so
                // the others get a turn before the fallback below.
                if (_composeFractions[k] >= 0f && (best < 0 || _composeFractions[k] > _composeFractions[best]))
                {
                    best = k;
                }
            }

            // Reached when every species has had its extra fish and the budget is still not used
            // up, as with shares that add up to well under 1. The first species takes the rest,
            // which also ends the loop.
            if (best < 0)
            {
                _composeCounts[0] += Budget - sum;
                sum = Budget;
                break;
            }

            _composeCounts[best]++;
            _composeFractions[best] = -1f;
            sum++;
        }

        // The most numerous species absorbs remainders in the next step; on a tie the lower index
        // wins.
        int main = 0;
        for (int k = 1; k < kinds; k++)
        {
            if (_composeCounts[k] > _composeCounts[main])
            {
                main = k;
            }
        }

        for (int k = 0; k < kinds; k++)
        {
            OwnFishSpeciesInfo s = _species[k];
            // Species with one fixed school size can only fill whole schools. With a size of 4 and
            // 11 fish, 8 stay and 3 move to the main species, so the total does not change.
            if (k != main && s.SchoolMin > 1 && s.SchoolMin == s.SchoolMax)
            {
                int rest = _composeCounts[k] % s.SchoolMin;
                _composeCounts[k] -= rest;
                _composeCounts[main] += rest;
            }
        }

        int next = 0;
        for (int k = 0; k < kinds && ShoalCount < MaxShoals; k++)
        {
            int n = _composeCounts[k];
            if (n < 1)
            {
                continue;
            }

            OwnFishSpeciesInfo s = _species[k];
            // Aims for schools of middling size, then adjusts their number until the mean size
            // fits the limits. For 23 fish and limits of 5 to 10, 23 / 7.5 rounds to 3 schools
            // with a mean of 7.67, which needs no adjustment.
            float avg = (s.SchoolMin + s.SchoolMax) / 2f;
            int m = Math.Max((int)Math.Round(n / avg, MidpointRounding.ToEven), 1);
            while (m < n && (float)n / m > s.SchoolMax)
            {
                m++;
            }

            // Runs after the upper limit has been dealt with, so where both limits cannot be met
            // the minimum size wins, and a single school may fall outside them.
            while (m > 1 && (float)n / m < s.SchoolMin)
            {
                m--;
            }

            for (int j = 0; j < m && ShoalCount < MaxShoals; j++)
            {
                // The remainder goes one fish at a time to the first schools, so 23 fish in 3
                // schools become 8, 8 and 7.
                int size = n / m + (j < n % m ? 1 : 0);
                CreateShoal(k, next, size);
                next += size;
            }
        }

        // Counts only fish that were given a shoal: if MaxShoals is reached first, the rest of the
        // budget stays out of the world.
        Count = next;
        PlaceComposition(st);
        // Makes the next call of UpdatePopulation run at once instead of waiting for a period.
        _nextPopulation = _now;
    }

    /// <summary>
    /// Fills the next shoal slot and its run of fish with starting values. Looks and temper come
    /// from hashes of Seed and the index, so the same seed and layout give the same fish, while the
    /// timers come from _random. Positions are left to PlaceShoal, and the species needs at least
    /// one frame because its frame count is used as a divisor.
    /// </summary>
    private void CreateShoal(int species, int first, int size)
    {
        int s = ShoalCount++;
        OwnFishSpeciesInfo sp = _species[species];
        ShoalSpecies[s] = species;
        ShoalFirst[s] = first;
        ShoalSize[s] = size;
        ShoalSite[s] = -1;
        _shoalDormant[s] = 0;
        _shoalHome[s] = 0;
        // Random first delays keep shoals created at the same moment from acting in step.
        _shoalNextEvent[s] = _now + _random.Range(12f, 40f);
        _shoalNextVisit[s] = _now + _random.Range(4f, 12f);
        _shoalSurfaceTime[s] = -1f;
        _shoalDiveCooldown[s] = 0f;
        _shoalTarget[s] = -1;
        _shoalNextRare[s] = _now + _random.Range(25f, 60f);
        _shoalRoughness[s] = 0f;

        uint h = OwnFishRandom.Hash(unchecked(Seed + (uint)s * 7919u));
        int schoolFrame = sp.Frames[(int)(h % (uint)sp.Frames.Length)];
        int leader = first;
        for (int m = first; m < first + size; m++)
        {
            uint seedM = unchecked(Seed ^ ((uint)m * 0x9E3779B1u));
            SpeciesIndex[m] = (byte)species;
            ShoalIndex[m] = (short)s;
            Frame[m] = (byte)(sp.FramePerSchool ? schoolFrame : sp.Frames[(int)(OwnFishRandom.Hash(seedM ^ 0x9E37u) % (uint)sp.Frames.Length)]);
            // A hash of 0.5 gives a scale of 1 and a hash of 1 gives 1.12, the same factor the
            // width checks use to allow for large fish.
            SizeScale[m] = 0.88f + 0.24f * OwnFishRandom.Hash01(seedM ^ 0x1234u);
            Bold[m] = Math.Clamp(sp.Boldness + (OwnFishRandom.Hash01(seedM ^ 0x5BD1u) - 0.5f) * 0.45f, 0f, 1f);
            Curious[m] = Math.Clamp(sp.Curiosity + (OwnFishRandom.Hash01(seedM ^ 0xC2B2u) - 0.5f) * 0.5f, 0f, 1f);
            Seeds[m] = OwnFishRandom.Hash01(seedM ^ 0x27D4u);
            State[m] = (byte)OwnFishState.Cruise;
            Until[m] = 0f;
            // Infinity stands for no pending alarm, so the comparison with the current time in
            // ProcessAlarm fails without a separate flag.
            AlarmAt[m] = float.PositiveInfinity;
            AlarmLevel[m] = 0f;
            FledAt[m] = -100f;
            Level[m] = 0f;
            Roll[m] = 0f;
            Bend[m] = 0f;
            Pitch[m] = 0f;
            Amp[m] = 0.5f;
            Beat[m] = sp.TailHz;
            Phase[m] = 4f * Seeds[m];
            FishAwake[m] = 1;
            Timer[m] = 0f;
            _facingSince[m] = 0f;
            _strandRetry[m] = 0f;
            // The boldest fish leads; a strict comparison keeps the earliest one on a tie.
            if (Bold[m] > Bold[leader])
            {
                leader = m;
            }
        }

        ShoalLeader[s] = leader;
        for (int m = first; m < first + size; m++)
        {
            // Roles can only be given once the leader is known, hence the second loop: 2 for a
            // lone fish, 1 for the leader, 0 for a follower.
            Role[m] = (byte)(size == 1 ? 2 : m == leader ? 1 : 0);
        }
    }

    /// <summary>
    /// Distance past the view edge at which a shoal is moved to the other side. A half width of 20
    /// gives 48, since 30 is under the minimum. RecycleMargin must be at least 48, because
    /// Math.Clamp throws when its limits are reversed.
    /// </summary>
    private float RecycleReach(OwnFishStimuli st) => Math.Clamp(1.5f * st.CameraHalfWidth, 48f, RecycleMargin);

    private void PlaceComposition(OwnFishStimuli st)
    {
        float hw = st.CameraHalfWidth;
        int free = 0;
        for (int s = 0; s < ShoalCount; s++)
        {
            // Only shoals that do not live by the floor share out the view's width, so they are
            // counted first to learn the number of slots.
            if (!_species[ShoalSpecies[s]].LivesByTheFloor)
            {
                free++;
            }
        }

        int k = 0;
        for (int s = 0; s < ShoalCount; s++)
        {
            OwnFishSpeciesInfo sp = _species[ShoalSpecies[s]];
            if (sp.LivesByTheFloor)
            {
                float x = st.CameraX + _random.Range(-0.8f, 0.8f) * hw;
                int facing = _random.NextFloat() < 0.5f ? 1 : -1;
                PlaceShoal(s, st, x, 0f, facing, false);
                // Floor dwellers sleep from the start if the floor lies 45 or more below the lower
                // edge of the view. This comes after PlaceShoal so that they already have valid
                // positions when they wake.
                _shoalDormant[s] = (byte)(st.FloorAt(x) <= st.CameraY - st.CameraHalfHeight - 45f ? 1 : 0);
                ApplyDormancy(s);
            }
            else
            {
                // Each free shoal gets the middle of its own slot. Four shoals give f = 0.125,
                // 0.375, 0.625 and 0.875, which become -0.75, -0.25, 0.25 and 0.75 of the half
                // width before the spread factor and a small random shift.
                float f = free < 2 ? 0.5f : (k + 0.5f) / free;
                // Predators may start beyond the view edge, because 1.65 stretches the outer slots
                // past one half width.
                float spread = sp.Role == OwnFishRole.Predator ? 1.65f : 0.95f;
                float x = st.CameraX + hw * (_random.Range(-0.075f, 0.075f) + (2f * f - 1f) * spread);
                int facing = _random.NextFloat() < 0.5f ? 1 : -1;
                PlaceShoal(s, st, x, 0f, facing, false);
                k++;
            }
        }
    }

    /// <summary>Places shoal s around x in its band (or at forcedY when not 0).</summary>
    public void PlaceShoal(int s, OwnFishStimuli st, float x, float forcedY, int facing, bool offscreen)
    {
        // Moves the anchor, goal and members together and returns the fish to Cruise with no
        // pending alarm. For species that keep to deep water it also settles dormancy; other
        // shoals keep their dormancy flag, so callers must wake them first.
        OwnFishSpeciesInfo sp = _species[ShoalSpecies[s]];
        int size = ShoalSize[s];
        bool deep = KeepsDeep(st, sp.Index);
        if (deep)
        {
            // Half the width the shoal may take up: half a large fish plus the scatter radius used
            // below. The deep spot must hold the whole shoal, not just its middle.
            float half = sp.QuadLength * 0.5f * st.BodyScale * 1.12f + sp.Spacing * sp.QuadLength * MathF.Sqrt(size) * 1.25f;
            if (!NearestDeepX(st, x, half, st.CameraHalfWidth + RecycleReach(st), out float deepX))
            {
                // With no deep water in range the shoal sleeps and keeps its old positions;
                // UpdatePopulation or UpdateBottomShoal can try again later.
                _shoalDormant[s] = 1;
                ApplyDormancy(s);
                return;
            }

            x = deepX;
            if (_shoalDormant[s] != 0)
            {
                _shoalDormant[s] = 0;
                ApplyDormancy(s);
            }
        }

        (float bottom, float top) = Band(sp, st, x);
        // Zero means that no height was forced, so a height in the middle half of the band is
        // drawn. A caller therefore cannot force a height of exactly 0.
        float y = forcedY == 0f ? bottom + (top - bottom) * Math.Clamp(_random.Range(0.25f, 0.75f), 0f, 1f) : forcedY;
        y = KeepOutOfHulls(st, x, y, sp.QuadHeight + 3f);
        _shoalAnchorX[s] = x;
        _shoalAnchorY[s] = y;
        _shoalGoalX[s] = x + _random.Range(14f, 31f) * facing;
        _shoalGoalY[s] = y;
        _shoalGoalUntil[s] = _now + _random.Range(8f, 16f);

        // The radius grows with the square root of the size, so the area per fish stays about
        // even: four times the fish need twice the radius.
        float spread = MathF.Sqrt(size) * sp.Spacing * sp.QuadLength * 1.25f;
        float lift = MathF.Min(0.45f * spread, MathF.Max((top - bottom) / 2f, 1f));
        int first = ShoalFirst[s];
        for (int m = first; m < first + size; m++)
        {
            // Scatter is hashed from shoal and fish index, so a shoal keeps the same formation
            // each time it is placed.
            float hx = OwnFishRandom.Hash01(unchecked((uint)s + (uint)m * 747796405u));
            float hy = OwnFishRandom.Hash01(unchecked((uint)s - (uint)m * 1403630843u));
            float px = x + spread * (hx - 0.5f) * 2f;
            float py = Math.Clamp(y + lift * (hy - 0.5f) * 2f, bottom, top);
            py = KeepOutOfHulls(st, px, py, sp.QuadHeight + 1.5f);
            if (WaterRules(st))
            {
                PlaceInWater(m, sp, st, x, ref px, ref py, deep);
            }

            // Current and previous values are set together so that no step from the old place to
            // the new one remains.
            X[m] = PrevX[m] = px;
            Y[m] = PrevY[m] = py;
            Vx[m] = 0.6f * sp.CruiseSpeed * facing;
            Vy[m] = 0f;
            Facing[m] = (sbyte)facing;
            Yaw[m] = PrevYaw[m] = facing < 0 ? MathF.PI : 0f;
            GoalX[m] = _shoalGoalX[s];
            GoalY[m] = _shoalGoalY[s];
            State[m] = (byte)OwnFishState.Cruise;
            AlarmAt[m] = float.PositiveInfinity;
            // Shoals placed out of view start at zero fade, the others fully visible.
            Fade[m] = PrevFade[m] = offscreen ? 0f : 1f;
        }
    }

    /// <summary>
    /// Searches outwards in steps of 6, right before left at equal distance: x, x + 6, x - 6, x +
    /// 12 and so on up to the given range. On failure, found is just x and must not be taken as
    /// deep.
    /// </summary>
    private static bool NearestDeepX(OwnFishStimuli st, float x, float half, float within, out float found)
    {
        for (float d = 0f; d <= within; d += 6f)
        {
            if (FloorUnder(st, x + d, half) <= st.DeepFloorY)
            {
                found = x + d;
                return true;
            }

            if (d > 0f && FloorUnder(st, x - d, half) <= st.DeepFloorY)
            {
                found = x - d;
                return true;
            }
        }

        found = x;
        return false;
    }

    private static bool DeepAcross(OwnFishStimuli st, float x, float half) => FloorUnder(st, x, half) <= st.DeepFloorY;

    /// <summary>The depth band of a species at x: the heights between which its shoals keep.</summary>
    public (float Bottom, float Top) Band(OwnFishSpeciesInfo sp, OwnFishStimuli st, float x)
    {
        // Builds the band from the floor or from the surface, then squeezes it to where a fish's
        // height fits between the two. Storm and night push surface-based bands down by the
        // species' own shifts.
        float s = st.SurfaceAt(x);
        float f = st.FloorAt(x);
        float bottom, top;
        if (sp.LivesByTheFloor)
        {
            bottom = f + sp.FloorMin;
            top = f + sp.FloorMax;
        }
        else
        {
            float shift = sp.StormShift * _storm + sp.NightShift * _night;
            bottom = s - sp.DepthMax - shift;
            top = s - sp.DepthMin - shift;
        }

        float low, high;
        if (st.BodyInWater)
        {
            float half = st.BodyScale * sp.QuadLength * 0.5f * 1.12f;
            float e = sp.QuadHeight * st.BodyScale * 1.12f;
            low = FloorUnder(st, x, half) + 1.5f + e;
            high = SurfaceOver(st, x, half) - 1.2f - e;
        }
        else
        {
            low = f + 1.5f + sp.QuadHeight;
            high = s - 1.2f - sp.QuadHeight;
        }

        // In water too shallow for the fish, low exceeds high and the band shrinks to the single
        // height low. With floor -3, surface 0 and a height of 1, low is -0.5 and high -2.2, so
        // both ends become -0.5. Without this step Math.Clamp would throw.
        float upper = MathF.Max(low, high);
        bottom = Math.Clamp(bottom, low, upper);
        top = Math.Clamp(top, low, upper);
        top = MathF.Max(top, bottom);
        return (bottom, top);
    }

    /// <summary>
    /// Moves a point that falls inside a hull's widened box to just below that hull; x never
    /// changes. The floor limit is applied last, so it wins where the gap under a hull is too
    /// small.
    /// </summary>
    private static float KeepOutOfHulls(OwnFishStimuli st, float x, float y, float clearance)
    {
        for (int h = 0; h < st.HullCount; h++)
        {
            OwnFishHull hull = st.Hulls[h];
            if (hull.MinX - clearance < x && x < hull.MaxX + clearance && hull.MinY - clearance < y && y < hull.MaxY + clearance)
            {
                y = hull.MinY - clearance;
            }
        }

        return MathF.Max(y, st.FloorAt(x) + clearance);
    }

    private void PlaceInWater(int m, OwnFishSpeciesInfo sp, OwnFishStimuli st, float middle, ref float px, ref float py, bool deep)
    {
        // Scatter may carry a fish out of the deep stretch; the shoal's middle was checked by
        // PlaceShoal, so the fish goes there.
        if (deep && !st.IsDeepAt(px))
        {
            px = middle;
        }

        if (!st.BodyInWater)
        {
            return;
        }

        float half = DrawnLength(m, sp, st) * 0.5f;
        float hh = DrawnHeight(m, sp, st) * 0.6f;
        float low = hh + FloorUnder(st, px, half) + 0.3f;
        float high = SurfaceOver(st, px, half) - hh - 0.25f;
        // The water at this spot is too thin for the fish, so it moves to the shoal's middle and
        // the limits are worked out again for that place. If it still does not fit, the lower
        // limit wins.
        if (low > high && px != middle)
        {
            px = middle;
            low = hh + FloorUnder(st, px, half) + 0.3f;
            high = SurfaceOver(st, px, half) - hh - 0.25f;
        }

        py = high < low ? low : Math.Clamp(py, low, high);
    }

    /// <summary>
    /// Gives a shoal a new goal once its leader arrives or the time for the old one runs out. A
    /// home comes before a reef site, and a reef site before free roaming.
    /// </summary>
    private void UpdateShoalGoals(OwnFishStimuli st)
    {
        for (int s = 0; s < ShoalCount; s++)
        {
            if (_shoalDormant[s] != 0)
            {
                continue;
            }

            OwnFishSpeciesInfo sp = _species[ShoalSpecies[s]];
            int l = ShoalLeader[s];
            // Arrival distance grows with body length and never falls below 3; a length of 4 gives
            // 5.
            float reachGoal = MathF.Sqrt(sp.QuadLength * sp.QuadLength + 9f);
            bool reached = Distance(X[l], Y[l], _shoalGoalX[s], _shoalGoalY[s]) <= reachGoal;
            if (_shoalHome[s] != 0 && st.HomeActive)
            {
                HomeGoal(s, st, reached);
                continue;
            }

            if (!reached && _now < _shoalGoalUntil[s])
            {
                continue;
            }

            int site = ShoalSite[s];
            if (site >= 0 && site < _siteCount)
            {
                // The goal lies on the far side of the site from the leader, so the shoal keeps
                // crossing the reef instead of stopping at its edge.
                float sign = X[l] < SiteX[site] ? 1f : -1f;
                _shoalGoalX[s] = SiteX[site] + sign * _random.Range(0.2f, 1.1f) * (SiteHalfWidth[site] + 4f);
                // Lower affinity allows more height above the reef: up to 7 at an affinity of 1,
                // and up to 8.6 at 0.6.
                _shoalGoalY[s] = SiteTop[site] + _random.Range(1.5f, 7f + 4f * (1f - sp.ReefAffinity));
                _shoalGoalUntil[s] = _now + _random.Range(5f, 11f);
                continue;
            }

            float b = sp.Role == OwnFishRole.Predator ? 60f : sp.Role == OwnFishRole.Cruiser ? 70f : sp.LivesByTheFloor ? 14f : 34f;
            float d = Facing[l] < 0 ? -b : b;
            float c = X[l] + d * _random.Range(0.45f, 0.9f);
            // Turns the shoal back when the goal leaves its range, and now and then at random. A
            // predator (range 60) anchored at 0, at 50 and facing right would aim for 77 to 104,
            // so it turns to somewhere between -4 and 23.
            if (MathF.Abs(c - _shoalAnchorX[s]) > b || _random.NextFloat() < 0.15f)
            {
                c = X[l] - d * _random.Range(0.45f, 0.9f);
            }

            // Deep-water species try the spot behind the leader if the chosen one is too shallow,
            // and otherwise stay at the leader's x.
            if (KeepsDeep(st, sp.Index))
            {
                float half = sp.QuadLength * 0.5f * st.BodyScale * 1.12f;
                if (!DeepAcross(st, c, half))
                {
                    c = X[l] - d * _random.Range(0.45f, 0.9f);
                    if (!DeepAcross(st, c, half))
                    {
                        c = X[l];
                    }
                }
            }

            (float bottom, float top) = Band(sp, st, c);
            float lo = MathF.Max(bottom, st.CameraY - 0.8f * st.CameraHalfHeight);
            float hi = MathF.Min(top, st.CameraY + 0.8f * st.CameraHalfHeight);
            // In 60% of cases the height is drawn from the part of the band that overlaps the
            // middle 80% of the view, provided more than 3 units overlap. This keeps shoals in
            // sight without tying them to the camera.
            if (hi - lo > 3f && _random.NextFloat() < 0.6f)
            {
                bottom = lo;
                top = hi;
            }

            float h = Math.Clamp(_random.Range(0.15f, 0.85f), 0f, 1f);
            if (_night > 0.5f && sp.NightMode == OwnFishNightMode.Rest)
            {
                // Resting species sink to near the bottom of their band at night.
                h = 0.07f;
            }

            _shoalGoalX[s] = c;
            _shoalGoalY[s] = KeepOutOfHulls(st, c, bottom + (top - bottom) * h, sp.QuadHeight + 3f);
            _shoalGoalUntil[s] = _now + _random.Range(12f, 24f) * (sp.Role == OwnFishRole.Cruiser ? 1.4f : 1f);
        }
    }

    private void HomeGoal(int s, OwnFishStimuli st, bool reached)
    {
        // While hiding is asked for, the goal is set to the hiding place on each call, even if the
        // old goal has time left.
        if (st.HomeHide)
        {
            _shoalGoalX[s] = st.HideX;
            _shoalGoalY[s] = st.HideY;
            _shoalGoalUntil[s] = _now + 1f;
            return;
        }

        if (!reached && _now < _shoalGoalUntil[s])
        {
            return;
        }

        float gx = st.HomeX + _random.Range(-1f, 1f) * st.HomeRadius;
        float gy = MathF.Max(st.HomeY + _random.Range(-0.5f, 0.5f) * st.HomeRadius, st.FloorAt(gx) + 2.5f);
        _shoalGoalX[s] = gx;
        _shoalGoalY[s] = gy;
        _shoalGoalUntil[s] = _now + _random.Range(4f, 9f);
    }

    /// <summary>
    /// Does nothing until the period has passed. Floor and reef shoals go to UpdateBottomShoal; the
    /// rest are handled here, and residents are counted last, when the home and dormancy flags are
    /// settled.
    /// </summary>
    private void UpdatePopulation(OwnFishStimuli st)
    {
        if (_now < _nextPopulation)
        {
            return;
        }

        _nextPopulation = _now + PopulationPeriod;
        UpdateSites(st);
        float hw = st.CameraHalfWidth;
        float recycle = RecycleReach(st);
        for (int s = 0; s < ShoalCount; s++)
        {
            OwnFishSpeciesInfo sp = _species[ShoalSpecies[s]];
            if (sp.LivesByTheFloor || sp.Role == OwnFishRole.Reef)
            {
                UpdateBottomShoal(s, sp, st, hw, recycle);
                continue;
            }

            // A deep-water shoal that found no room earlier tries again from a random side just
            // out of view. PlaceShoal wakes it on success and otherwise leaves it asleep.
            if (_shoalDormant[s] != 0 && KeepsDeep(st, sp.Index))
            {
                float r = _random.NextFloat();
                bool left = r < 0.5f;
                float x = left ? st.CameraX - (hw + _random.Range(20f, 55f)) : st.CameraX + (hw + _random.Range(20f, 55f));
                PlaceShoal(s, st, x, 0f, left ? 1 : -1, true);
                ShoalSite[s] = -1;
                continue;
            }

            // A shoal with a member in the middle of an action is left alone, since placing it
            // would cut that action short.
            if (ShoalEngaged(s))
            {
                continue;
            }

            float c = st.CameraX - _shoalAnchorX[s];
            if (MathF.Abs(c) < hw + 20f && ShoalSite[s] < 0)
            {
                // While the anchor is near the view it creeps towards the camera by at most 0.175
                // per pass, so the roaming range follows a slow camera without a visible jump.
                _shoalAnchorX[s] += Math.Clamp(c, -0.175f, 0.175f);
            }

            // Beyond a set part of the view the anchor may instead jump back into it. Only the
            // anchor moves; the fish swim there through their later goals.
            if (ShoalSite[s] < 0 && MathF.Abs(c) > ViewHomeFraction * hw && _random.NextFloat() < ViewHomeChance)
            {
                float x = st.CameraX + _random.Range(-0.6f, 0.6f) * hw;
                if (!(KeepsDeep(st, sp.Index) && !st.IsDeepAt(x)))
                {
                    _shoalAnchorX[s] = x;
                }
            }

            float e = ShoalCenterX[s] - st.CameraX;
            // Moves a shoal left far behind to the opposite side, facing the camera. With a half
            // width of 40 and a recycle reach of 60, a shoal 101 to the right is set down 60 to 95
            // to the left, out of view.
            if (MathF.Abs(e) > hw + recycle)
            {
                float r = _random.Range(20f, 55f);
                if (e > 0f)
                {
                    PlaceShoal(s, st, st.CameraX - (hw + r), 0f, 1, true);
                }
                else
                {
                    PlaceShoal(s, st, st.CameraX + (hw + r), 0f, -1, true);
                }

                ShoalSite[s] = -1;
                Recycles++;
            }

            AssignReef(s, sp);
        }

        CountHomeResidents();
    }

    private bool ShoalEngaged(int s)
    {
        int first = ShoalFirst[s];
        for (int m = first; m < first + ShoalSize[s]; m++)
        {
            var state = (OwnFishState)State[m];
            // Only cruising, recovering and resting count as idle; one member in another state
            // makes the whole shoal engaged.
            if (state is not (OwnFishState.Cruise or OwnFishState.Recover or OwnFishState.Rest))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Groups settled obstacle cells near the floor into columns by x and turns columns with 8 or
    /// more cells into reef sites, refreshing known sites where they match. Sites that go
    /// unconfirmed for a while are removed, which also clears them out when the field is empty.
    /// </summary>
    private void UpdateSites(OwnFishStimuli st)
    {
        OwnFishObstacleField field = st.Obstacles;
        if (!field.IsEmpty)
        {
            int columns = 0;
            for (int slot = 0; slot < field.SlotCount; slot++)
            {
                // Cells must be at least 6 old and no more than 16 above the floor, which leaves
                // out fresh or floating pieces.
                if (!field.TryGetCell(slot, out float x, out float y, out float age) || age < 6f || y > st.FloorAt(x) + 16f)
                {
                    continue;
                }

                int key = (int)MathF.Floor(x / SiteColumn);
                int col = -1;
                for (int k = 0; k < columns; k++)
                {
                    if (_columnKey[k] == key)
                    {
                        col = k;
                        break;
                    }
                }

                if (col < 0)
                {
                    if (columns >= MaxShoals)
                    {
                        continue;
                    }

                    col = columns++;
                    _columnKey[col] = key;
                    _columnCount[col] = 0;
                    _columnSumX[col] = 0f;
                    _columnTop[col] = float.NegativeInfinity;
                    _columnLeft[col] = float.PositiveInfinity;
                    _columnRight[col] = float.NegativeInfinity;
                }

                _columnCount[col]++;
                _columnSumX[col] += x;
                _columnTop[col] = MathF.Max(_columnTop[col], y);
                _columnLeft[col] = MathF.Min(_columnLeft[col], x);
                _columnRight[col] = MathF.Max(_columnRight[col], x);
            }

            for (int col = 0; col < columns; col++)
            {
                if (_columnCount[col] < 8)
                {
                    continue;
                }

                float cx = _columnSumX[col] / _columnCount[col];
                int site = -1;
                for (int k = 0; k < _siteCount; k++)
                {
                    // A column within 36 of a known site counts as that site, so small shifts do
                    // not create a second one.
                    if (MathF.Abs(SiteX[k] - cx) < 36f)
                    {
                        site = k;
                        break;
                    }
                }

                if (site < 0)
                {
                    if (_siteCount >= MaxSites)
                    {
                        continue;
                    }

                    site = _siteCount++;
                    SitesFound++;
                    SiteMaturity[site] = 0f;
                    SiteX[site] = cx;
                }

                SiteX[site] += (cx - SiteX[site]) * 0.5f;
                // Width grows at once but shrinks by at most a tenth per update: a span of 8 asks
                // for 6, yet a site that had 10 only drops to 9.
                SiteHalfWidth[site] = MathF.Max(0.9f * SiteHalfWidth[site], (_columnRight[col] - _columnLeft[col]) / 2f + 2f);
                SiteTop[site] = _columnTop[col] + 2f;
                SiteY[site] = st.FloorAt(SiteX[site]);
                _siteSeen[site] = _now;
            }
        }

        for (int k = 0; k < _siteCount; k++)
        {
            if (_now - _siteSeen[k] > 5f)
            {
                RemoveSite(k);
                // RemoveSite fills slot k with the last site, so the same index has to be looked
                // at again.
                k--;
                continue;
            }

            // Adds 1/150 per pass: about 53 passes reach the 0.35 that AssignReef asks for, and
            // 150 reach full maturity.
            SiteMaturity[k] = MathF.Min(SiteMaturity[k] + 0.006666667f, 1f);
        }
    }

    /// <summary>
    /// Removes a site by moving the last one into its slot. Shoals on the removed site are released
    /// and shoals on the last site are pointed to k; skipping that would leave them on a wrong or
    /// dead index.
    /// </summary>
    private void RemoveSite(int k)
    {
        int last = _siteCount - 1;
        for (int s = 0; s < ShoalCount; s++)
        {
            if (ShoalSite[s] == k)
            {
                ShoalSite[s] = -1;
            }
            else if (ShoalSite[s] == last)
            {
                ShoalSite[s] = k;
            }
        }

        SiteX[k] = SiteX[last];
        SiteY[k] = SiteY[last];
        SiteHalfWidth[k] = SiteHalfWidth[last];
        SiteTop[k] = SiteTop[last];
        SiteMaturity[k] = SiteMaturity[last];
        _siteSeen[k] = _siteSeen[last];
        _siteCount--;
    }

    /// <summary>
    /// Compares x only and returns -1 if no site is strictly closer than the given distance; a tie
    /// goes to the lower index.
    /// </summary>
    public int NearestSite(float x, float within)
    {
        int best = -1;
        float bestD = within;
        for (int k = 0; k < _siteCount; k++)
        {
            float d = MathF.Abs(SiteX[k] - x);
            if (d < bestD)
            {
                best = k;
                bestD = d;
            }
        }

        return best;
    }

    /// <summary>
    /// Ties a reef-loving shoal to the nearest mature site by chance, or releases it when that site
    /// is no longer the nearest. Species with an affinity below 0.6 never keep a site here.
    /// </summary>
    private void AssignReef(int s, OwnFishSpeciesInfo sp)
    {
        if (sp.ReefAffinity < 0.6f)
        {
            ShoalSite[s] = -1;
            return;
        }

        int a = NearestSite(ShoalCenterX[s], 160f);
        if (a >= 0 && SiteMaturity[a] >= 0.35f)
        {
            if (ShoalSite[s] == a)
            {
                return;
            }

            int users = 0;
            for (int o = 0; o < ShoalCount; o++)
            {
                OwnFishSpeciesInfo os = _species[ShoalSpecies[o]];
                if (ShoalSite[o] == a && !os.LivesByTheFloor && os.Role != OwnFishRole.Reef)
                {
                    users++;
                }
            }

            // Three swimming shoals fill a site; floor and reef species do not count towards this
            // limit.
            if (users > 2)
            {
                return;
            }

            // The chance grows with affinity and maturity: 0.8 at full maturity gives 0.28 per
            // pass.
            if (_random.NextFloat() <= sp.ReefAffinity * SiteMaturity[a] * 0.35f)
            {
                ShoalSite[s] = a;
                _shoalAnchorX[s] = SiteX[a];
            }

            return;
        }

        if (ShoalSite[s] >= 0 && ShoalSite[s] != a)
        {
            ShoalSite[s] = -1;
        }
    }

    /// <summary>
    /// Handles floor and reef shoals, which are awake only while there is a bottom worth showing: a
    /// site within 220 of the camera, or a floor less than 45 below the view. The home gets first
    /// claim on the shoal.
    /// </summary>
    private void UpdateBottomShoal(int s, OwnFishSpeciesInfo sp, OwnFishStimuli st, float hw, float recycle)
    {
        if (UpdateHomeShoal(s, sp, st, hw))
        {
            return;
        }

        int a = NearestSite(st.CameraX, 220f);
        bool reach = a >= 0 || st.FloorAt(st.CameraX) > st.CameraY - st.CameraHalfHeight - 45f;
        if (_shoalDormant[s] == 0)
        {
            if (ShoalEngaged(s))
            {
                return;
            }

            float e = ShoalCenterX[s] - st.CameraX;
            // Sleep begins only once the shoal is more than 30 past the view edge, so it does not
            // vanish in sight.
            if (!reach && MathF.Abs(e) > hw + 30f)
            {
                _shoalDormant[s] = 1;
                ApplyDormancy(s);
                return;
            }

            if (a < 0)
            {
                ShoalSite[s] = -1;
            }
            else if (a != ShoalSite[s] && (sp.Role == OwnFishRole.Reef || sp.ReefAffinity >= 0.6f))
            {
                ShoalSite[s] = a;
                _shoalAnchorX[s] = SiteX[a];
            }

            if (MathF.Abs(e) > hw + recycle)
            {
                float r = _random.Range(16f, 40f);
                if (e > 0f)
                {
                    PlaceShoal(s, st, st.CameraX - (hw + r), 0f, 1, true);
                }
                else
                {
                    PlaceShoal(s, st, st.CameraX + (hw + r), 0f, -1, true);
                }

                Recycles++;
            }

            return;
        }

        if (!reach)
        {
            return;
        }

        // Waking comes before placing because PlaceShoal does not wake ordinary shoals, and
        // because it may put a deep-water shoal back to sleep.
        _shoalDormant[s] = 0;
        ApplyDormancy(s);
        float rr = _random.NextFloat();
        float baseX = a < 0 ? st.CameraX : SiteX[a];
        // Without a site the shoal enters from outside the view; with one it starts at the reef's
        // edge. Either way it faces inwards.
        float offset = a < 0 ? hw + 16f : SiteHalfWidth[a] + 6f;
        if (rr < 0.5f)
        {
            PlaceShoal(s, st, baseX - offset, 0f, 1, true);
        }
        else
        {
            PlaceShoal(s, st, baseX + offset, 0f, -1, true);
        }

        ShoalSite[s] = a;
    }

    /// <summary>
    /// Returns true when the home controls this shoal, in which case the caller must leave it
    /// alone. Shoals with enough reef affinity move in when the home is near the view, sleep while
    /// hidden inside, and are let go when the camera moves away.
    /// </summary>
    private bool UpdateHomeShoal(int s, OwnFishSpeciesInfo sp, OwnFishStimuli st, float hw)
    {
        if (!st.HomeActive)
        {
            _shoalHome[s] = 0;
            return false;
        }

        if (MathF.Abs(st.HomeX - st.CameraX) > hw + HomeReach || sp.ReefAffinity < 0.6f)
        {
            if (_shoalHome[s] != 0)
            {
                _shoalHome[s] = 0;
                // A shoal hidden inside is woken on release, since the home branch that would
                // bring it out no longer runs for it.
                if (_shoalDormant[s] != 0)
                {
                    _shoalDormant[s] = 0;
                    ApplyDormancy(s);
                }
            }

            return false;
        }

        // Facing points from the hiding place towards the home's centre, so the fish come out in
        // that direction.
        int facing = st.HideX <= st.HomeX ? 1 : -1;
        if (_shoalHome[s] != 0)
        {
            if (st.HomeHide)
            {
                if (_shoalDormant[s] == 0)
                {
                    int l = ShoalLeader[s];
                    // The shoal goes to sleep only when its leader reaches the hiding place, so
                    // the fish are seen swimming there first.
                    if (Distance(X[l], Y[l], st.HideX, st.HideY) <= HomeMouthReach)
                    {
                        _shoalDormant[s] = 1;
                        ApplyDormancy(s);
                        HomeHides++;
                    }
                }
            }
            else if (_shoalDormant[s] != 0)
            {
                _shoalDormant[s] = 0;
                ApplyDormancy(s);
                PlaceShoal(s, st, st.HideX, st.HideY, facing, true);
                HomeReturns++;
            }

            return true;
        }

        for (int o = 0; o < ShoalCount; o++)
        {
            // One shoal per species may live in the home, so a second one of the same kind is
            // turned away.
            if (o != s && _shoalHome[o] != 0 && ShoalSpecies[o] == ShoalSpecies[s])
            {
                return false;
            }
        }

        _shoalHome[s] = 1;
        if (_shoalDormant[s] != 0)
        {
            _shoalDormant[s] = 0;
            ApplyDormancy(s);
        }

        PlaceShoal(s, st, st.HideX, st.HideY, facing, true);
        ShoalSite[s] = -1;
        return true;
    }

    /// <summary>
    /// Copies the shoal's flag to its fish. Those going to sleep lose their fade at once, while
    /// waking leaves fade untouched, so they do not pop into view by waking alone.
    /// </summary>
    private void ApplyDormancy(int s)
    {
        bool dormant = _shoalDormant[s] != 0;
        int first = ShoalFirst[s];
        for (int m = first; m < first + ShoalSize[s]; m++)
        {
            byte awake = (byte)(dormant ? 0 : 1);
            if (dormant && FishAwake[m] != 0)
            {
                Fade[m] = 0f;
                PrevFade[m] = 0f;
            }

            FishAwake[m] = awake;
        }
    }

    /// <summary>
    /// Adds up fish, not shoals: awake home shoals count as outside and dormant ones as inside.
    /// </summary>
    private void CountHomeResidents()
    {
        int outside = 0;
        int inside = 0;
        for (int s = 0; s < ShoalCount; s++)
        {
            if (_shoalHome[s] == 0)
            {
                continue;
            }

            if (_shoalDormant[s] == 0)
            {
                outside += ShoalSize[s];
            }
            else
            {
                inside += ShoalSize[s];
            }
        }

        HomeResidentsOut = outside;
        HomeResidentsIn = inside;
    }
}
