/*
 * Turns one mine's detonation into effects, hull damage and new fuses, and finds the deck points
 * that the alarm is drawn over. BlastSeaMine frees the mine's record, queues hull work in the
 * fixed array _mineJobs and marks neighbours as chained with a fuse of their own instead of
 * blasting them itself. StepSeaMineJobs then moves each job through its stages, so it has to be
 * called repeatedly with the elapsed seconds. RefreshSeaMineDecks stores deck points in the mine
 * records at a limited rate. Nearly every outcome also raises a counter, and DescribeSeaMines
 * prints them.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.SeaMines;

// A sea mine going off: a water column and a native sea blast; with a hull in reach a fireball on it and hull jobs
// (a contact bomb at the hit point, a dent beside it three ticks later and a breach twelve ticks after that), side
// bombs for the first mine of a chain, and the chain itself through the mines around it.
internal sealed partial class DivuvoSeaMines
{
    /// <summary>
    /// The chain reach is measured along x only; the keel limit is the largest x distance between a
    /// sunken mine and the hull point above it for the mine to join a chain.
    /// </summary>
    internal const float SeaMineChainReach = 26f, SeaMineKeelOver = 9f, SeaMineDentRadius = 1f;
    /// <summary>
    /// Both are counted in completed world ticks from the job's last change of stage, not from the
    /// blast.
    /// </summary>
    internal const int SeaMineDentAfterTicks = 3, SeaMineBreachAfterTicks = 12;
    /// <summary>
    /// Both are in seconds of job age: how long a refused bomb is tried again, and how long a dent
    /// or breach may keep failing before the job is dropped.
    /// </summary>
    internal const float SeaMinePlaceWait = 1f, SeaMineDentWait = 8f;

    /// <summary>
    /// Works through a ref into _mines, so changes to the record take effect at once. The mine's
    /// link is 0 for the first of a chain and one more for each step, and a blast with link 2
    /// therefore records a chain of 3.
    /// </summary>
    internal void BlastSeaMine(int index)
    {
        ref SeaMine m = ref _mines[index];
        int link = m.Link;
        _mineBlasts++;
        _mineChainLongest = Math.Max(_mineChainLongest, link + 1);
        float reach = DivuvoExplosiveRules.SeaMineReach(m.Sink);
        bool hit = false;
        int hitShip = -1, hitVertex = -1;
        Vector2 p = default;
        // The hull point stored on the mine comes first, as long as it still exists and is within
        // reach; otherwise the hull is searched afresh around the mine. With neither, the blast
        // counts as water only.
        if (m.Ship >= 0 && _world.HullPointAlive(m.Ship, m.Vertex, out Vector2 stored) && Vector2.Distance(stored, m.At) <= reach)
        {
            hit = true;
            (hitShip, hitVertex, p) = (m.Ship, m.Vertex, stored);
        }
        else if (_world.HullPointNear(m.At, reach, out int ship, out int vertex, out Vector2 near))
        {
            hit = true;
            (hitShip, hitVertex, p) = (ship, vertex, near);
        }

        // Must come before the SeaMineFuseBurning call below, which would otherwise count this
        // mine's own touched or chained state as a burning fuse and hold back the closing shake.
        m.State = SeaMineState.Free;
        Vector2 at = m.At;
        float seed = m.Seed;
        // Without a sea height at this x, the surface is worked out from the mine's own height and
        // the level that belongs to its sink.
        float sea = _world.SeaY(at.X, out float s) ? s : at.Y - DivuvoExplosiveRules.SeaMineLevel(m.Sink);
        var surface = new Vector2(at.X, sea);
        // Only the first mine of a chain asks for the column's sound; later ones raise theirs
        // without it.
        if (_world.Fountain(surface, DivuvoExplosiveRules.SeaMineColumn(seed, link), sound: link == 0))
        {
            _mineColumns++;
        }

        if (_world.SeaBlast(surface, 0f, 0f))
        {
            _mineSeaBlasts++;
        }

        _mineAudio?.Blast(seed, link == 0 ? 1f : 0.78f);
        AddSeaMineFx(4, surface, 0.12f, 14f);
        AddSeaMineFx(3, surface, 1.5f, 8f);
        _world.Haptic();
        if (hit)
        {
            _mineHullHits++;
            // Keeps the fireball at least 1 above the water when the hull was hit lower down: with
            // the sea at 0 and a hit at -3 it burns at 1. The job below still gets the true hit
            // point.
            float y = MathF.Max(p.Y, sea + 1f);
            float radius = link == 0 ? 16f : 13f;
            _world.Fireball(new Vector2(p.X, y), radius, true);
            AddSeaMineFx(5, new Vector2(p.X, y), 0.55f, radius);
            AddSeaMineJob(hitShip, hitVertex, p, link == 0 ? 3.2f : 2.6f);
            if (link == 0)
            {
                // Takes the two values -1 and 1, one for each side of the hit. A side without a
                // suitable hull point simply gets no bomb.
                for (int side = -1; side <= 1; side += 2)
                {
                    if (SeaMineSidePoint(hitShip, p, side, out Vector2 sideAt, out int found))
                    {
                        // A breach of 0 makes the job end after its dent, so side bombs never open
                        // a breach of their own.
                        AddSeaMineJob(hitShip, found, sideAt, 0f);
                        _mineSideBombs++;
                    }
                }
            }
        }
        else
        {
            _mineWaterOnly++;
        }

        bool chained = false;
        for (int i = 0; i < SeaMineSlots; i++)
        {
            ref SeaMine n = ref _mines[i];
            // Touched and chained mines are passed over because their fuse already runs;
            // restarting it here would delay them and overwrite their link.
            if (i == index || n.State is not (SeaMineState.Afloat or SeaMineState.Armed))
            {
                continue;
            }

            float o = MathF.Abs(n.X - at.X);
            // Beyond three chain reaches, 78 along x, a mine is not even rocked.
            if (o > 3f * SeaMineChainReach)
            {
                continue;
            }

            if (o <= SeaMineChainReach)
            {
                // A chained mine needs a hull within its own reach. One at the surface needs
                // nothing more, while a sunken one must also lie within 9 along x of the hull
                // point found.
                if (_world.HullPointNear(n.At, DivuvoExplosiveRules.SeaMineReach(n.Sink), out int ship, out int vertex, out Vector2 point)
                    && (n.Sink <= 0f || MathF.Abs(point.X - n.X) <= SeaMineKeelOver))
                {
                    n.State = SeaMineState.Chained;
                    n.Age = 0f;
                    // The fuse is derived from this blast's link, before the neighbour gets the
                    // next higher one.
                    n.Fuse = DivuvoExplosiveRules.SeaMineChainFuse(n.Seed, link);
                    n.Link = link + 1;
                    (n.Ship, n.Vertex, n.Hull) = (ship, vertex, point);
                    _mineChained++;
                    chained = true;
                    continue;
                }

                // In chain reach but with no hull to hit: the mine stays where it is and falls
                // through to the kick, like those between 26 and 78 away.
                _mineStayed++;
            }

            // The larger kick wins, so a distant blast cannot calm a mine that a nearer one has
            // just rocked.
            n.Kick = MathF.Max(n.Kick, DivuvoExplosiveRules.SeaMineKick(o));
        }

        // Shakes for the first blast and again for the one that ends the chain, which has lit no
        // neighbour and leaves no fuse burning. Blasts in between stay still.
        if (link == 0 || (!chained && !SeaMineFuseBurning()))
        {
            _world.CameraShake();
            _mineShakes++;
        }

        // Gives the new jobs their first try at placing a bomb in this same call; zero seconds
        // means that no waiting job ages by it.
        StepSeaMineJobs(0f);
    }

    /// <summary>
    /// Looks at all mines, not just those of one chain, so a separate touched mine also counts as
    /// burning.
    /// </summary>
    internal bool SeaMineFuseBurning()
    {
        foreach (SeaMine m in _mines)
        {
            if (m.State is SeaMineState.Touched or SeaMineState.Chained)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Counts the slots in use; a Kind of 0 marks a free one.
    /// </summary>
    internal int SeaMineJobsWaiting
    {
        get
        {
            int n = 0;
            foreach (SeaMineJob j in _mineJobs)
            {
                n += j.Kind != 0 ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// Takes the first free slot and starts at stage 1, with age and tick at zero. When all slots
    /// are taken the job is dropped, counted and logged, and no running job is pushed out for it.
    /// </summary>
    internal void AddSeaMineJob(int ship, int vertex, Vector2 hull, float breach)
    {
        for (int i = 0; i < MaxSeaMineJobs; i++)
        {
            if (_mineJobs[i].Kind == 0)
            {
                _mineJobs[i] = new SeaMineJob { Kind = 1, Ship = ship, Vertex = vertex, Hull = hull, Breach = breach };
                return;
            }
        }

        _mineJobsLost++;
        Log.Warning("DIVUVO_SEA_MINE_JOB_LOST waiting=" + MaxSeaMineJobs + " lost_total=" + _mineJobsLost);
    }

    /// <summary>A hull point 2.5 to 3.6 m from the hit on one side of it, nearest to 2.8 m.</summary>
    internal bool SeaMineSidePoint(int ship, Vector2 hit, int side, out Vector2 at, out int found) =>
        DivuvoHullPointSearch.TryBest(_world, ship, hit, (Hit: hit, Side: side), static (p, s) =>
        {
            // The side is the sign of the larger component, so it means up or down on a steep hull
            // and left or right on a flat one. An offset of (0.5, -2.8) is 2.84 long and lies on
            // side -1 with a score of 0.04; points out of range or on the other side score
            // infinity.
            Vector2 d = p - s.Hit;
            float length = d.Length();
            float along = MathF.Abs(d.Y) > MathF.Abs(d.X) ? d.Y : d.X;
            return length < 2.5f || length > 3.6f || MathF.Sign(along) != s.Side ? float.PositiveInfinity : MathF.Abs(length - 2.8f);
        }, out at, out found);

    /// <summary>
    /// Stage 1 places the bomb, stage 2 dents, stage 3 breaches, and 0 frees the slot. A job moves
    /// at most one stage per call, and each move restarts both its age and its tick. Without a
    /// session nothing moves or ages.
    /// </summary>
    internal void StepSeaMineJobs(float seconds)
    {
        if (!_world.HasSession)
        {
            return;
        }

        ulong now = _world.CompletedTick;
        for (int i = 0; i < MaxSeaMineJobs; i++)
        {
            ref SeaMineJob job = ref _mineJobs[i];
            if (job.Kind == 0)
            {
                continue;
            }

            job.Age += seconds;
            // Follows the hull point as the ship moves; once that point is gone, the job goes on
            // with the last position it had.
            if (_world.HullPointAlive(job.Ship, job.Vertex, out Vector2 point))
            {
                job.Hull = point;
            }

            switch (job.Kind)
            {
                case 1:
                    // A bomb already lying there serves in place of a new one, and the job goes on
                    // to its dent just as if it had placed it.
                    if (_world.BombLyingNear(job.Hull))
                    {
                        _mineTripOnly++;
                        (job.Kind, job.Age, job.Tick) = (2, 0f, now);
                    }
                    else if (_world.PlaceBomb(ToolId.ContactBomb, job.Hull))
                    {
                        _minePlaced++;
                        (job.Kind, job.Age, job.Tick) = (2, 0f, now);
                    }
                    else if (job.Age <= SeaMinePlaceWait)
                    {
                        _minePlaceRetries++;
                    }
                    else
                    {
                        _minePlaceRefused++;
                        Log.Warning("DIVUVO_SEA_MINE_BOMB_REFUSED after_s=" + job.Age.ToString(CultureInfo.InvariantCulture) + " refused_total=" + _minePlaceRefused);
                        // Even without a bomb the main hit still gets its breach, skipping the
                        // dent; a side job has no breach and ends here.
                        if (job.Breach > 0f)
                        {
                            (job.Kind, job.Age, job.Tick) = (3, 0f, now);
                        }
                        else
                        {
                            job.Kind = 0;
                        }
                    }

                    break;
                // Stands before the two tick cases so that an overdue job is given up rather than
                // tried once more. A job that times out in stage 2 loses its breach along with the
                // dent.
                case 2 or 3 when job.Age > SeaMineDentWait:
                    if (job.Kind == 2)
                    {
                        _mineDentsLost++;
                    }
                    else
                    {
                        _mineBreachesLost++;
                    }

                    Log.Warning("DIVUVO_SEA_MINE_DENT_LOST kind=" + job.Kind + " waited_s=" + job.Age.ToString(CultureInfo.InvariantCulture));
                    job.Kind = 0;
                    break;
                // With the bomb placed at tick 100 the dent is due from tick 103. If it fails, the
                // stage is kept and the next call tries again; if it succeeds at 103, the breach
                // is due from 115.
                case 2 when now >= job.Tick + SeaMineDentAfterTicks:
                    if (_world.Dent(_world.DentPointBeside(job.Ship, job.Hull), SeaMineDentRadius))
                    {
                        _mineDents++;
                        if (job.Breach > 0f)
                        {
                            (job.Kind, job.Age, job.Tick) = (3, 0f, now);
                        }
                        else
                        {
                            job.Kind = 0;
                        }
                    }

                    break;
                // The breach goes to the hull point itself, with the radius that the job was
                // given, and is repeated on later calls until it succeeds or times out.
                case 3 when now >= job.Tick + SeaMineBreachAfterTicks:
                    if (_world.Dent(job.Hull, job.Breach))
                    {
                        _mineBreaches++;
                        job.Kind = 0;
                    }

                    break;
            }
        }
    }

    /// <summary>The sea mines' counters in one line for QA.</summary>
    internal string DescribeSeaMines()
    {
        // Pairs are written as name:value with commas between them; the audio part nests its own
        // as name=value with slashes. Missing effects print as 0 and missing audio as none, so the
        // line can be asked for at any time.
        var t = new System.Text.StringBuilder(512);
        t.Append("on:").Append(SeaMinesOn ? 1 : 0).Append(",touches:").Append(_mineTouches).Append(",laid:").Append(_mineLaid)
            .Append(",lost:").Append(_mineLost).Append(",snapped:").Append(_mineSnapped).Append(",replaced:").Append(_mineReplaced)
            .Append(",undone:").Append(_mineUndone).Append(",afloat:").Append(SeaMinesAfloat).Append(",armed:").Append(_mineArmed)
            .Append(",touched:").Append(_mineTouchedByHull).Append(",blasts:").Append(_mineBlasts).Append(",chained:").Append(_mineChained)
            .Append(",chain_longest:").Append(_mineChainLongest).Append(",hull_hits:").Append(_mineHullHits).Append(",water_only:").Append(_mineWaterOnly)
            .Append(",placed:").Append(_minePlaced).Append(",refused:").Append(_minePlaceRefused).Append(",trip_only:").Append(_mineTripOnly)
            .Append(",side_bombs:").Append(_mineSideBombs).Append(",place_retries:").Append(_minePlaceRetries).Append(",dents:").Append(_mineDents)
            .Append(",dents_lost:").Append(_mineDentsLost).Append(",breaches:").Append(_mineBreaches).Append(",breaches_lost:").Append(_mineBreachesLost)
            .Append(",jobs:").Append(SeaMineJobsWaiting).Append(",jobs_lost:").Append(_mineJobsLost).Append(",stayed:").Append(_mineStayed)
            .Append(",columns:").Append(_mineColumns).Append(",sea_blasts:").Append(_mineSeaBlasts).Append(",shakes:").Append(_mineShakes)
            .Append(",quads:").Append(_mineVfx?.QuadsDrawn ?? 0).Append(",art:").Append(_mineVfx is { HasArt: true } ? 1 : 0)
            .Append(",low:").Append(_world.LowTier ? 1 : 0).Append(",audio:");
        if (_mineAudio is { } audio)
        {
            t.Append("clips=").Append(audio.LoadedClips).Append("/own=").Append(audio.OwnClips).Append("/ticks=").Append(audio.Ticks)
                .Append("/plops=").Append(audio.Plops).Append("/arms=").Append(audio.Arms).Append("/scrapes=").Append(audio.Scrapes)
                .Append("/blasts=").Append(audio.Blasts);
        }
        else
        {
            t.Append("none");
        }

        return t.ToString();
    }

    /// <summary>
    /// The reach is a distance along x; the interval is in seconds of the mine clock.
    /// </summary>
    internal const float SeaMineAlarmReach = 40f, SeaMineDeckEvery = 0.25f;
    internal const int SeaMineDeckMines = 6;

    /// <summary>Clock time of the last refresh of the threatened deck points.</summary>
    private float _mineDeckAt = float.NegativeInfinity;

    /// <summary>The deck point over a mine at <paramref name="at"/>: where something dropped from 5 m over the box of
    /// the nearest ship within 45 m, straight above the mine but at least 3 m inside the box, would land.</summary>
    internal bool TrySeaMineDeck(Vector2 at, out Vector2 deck)
    {
        deck = Vector2.Zero;
        int ship = -1;
        float nearest = float.PositiveInfinity;
        for (int s = 0; s < 2; s++)
        {
            if (!SeaMineInBox(s, at, SeaMineSeenReach))
            {
                continue;
            }

            // Distance along x to the ship's box, 0 when the mine is under or over it. The strict
            // comparison below lets ship 0 win a tie.
            float d = at.X < _mineBoxMin[s].X ? _mineBoxMin[s].X - at.X : at.X > _mineBoxMax[s].X ? at.X - _mineBoxMax[s].X : 0f;
            if (d < nearest)
            {
                nearest = d;
                ship = s;
            }
        }

        if (ship < 0)
        {
            return false;
        }

        // For a box from -10 to 10, a mine at 14 gives 7 and a mine at 2 stays at 2. Unlike
        // Math.Clamp, this form does not throw on a box narrower than 6.
        float x = at.X < _mineBoxMin[ship].X + 3f ? _mineBoxMin[ship].X + 3f : at.X > _mineBoxMax[ship].X - 3f ? _mineBoxMax[ship].X - 3f : at.X;
        // The lookup shares LastStuck with other users of the world, so its value is put back
        // afterwards and this probe leaves no trace in it.
        bool stuck = _world.LastStuck;
        _world.ResolveTarget(new Vector2(x, _mineBoxMax[ship].Y + 5f), out deck, out int anchorShip, out _);
        _world.LastStuck = stuck;
        // The point is only good when the drop landed on a ship; callers must go by the result,
        // since deck is written either way.
        return anchorShip >= 0;
    }

    /// <summary>Whether a mine threatens a deck in the pass that looks at it: touched or chained mines first, then
    /// armed ones near a hull.</summary>
    private static bool ThreatensDeck(in SeaMine m, int pass) =>
        pass == 0 ? m.State is SeaMineState.Touched or SeaMineState.Chained : m.State == SeaMineState.Armed && m.Near;

    /// <summary>The deck points of the mines that threaten a deck (touched or chained first, then armed ones near a
    /// hull; six at most), found again four times a second and kept in between.</summary>
    internal void RefreshSeaMineDecks()
    {
        if (!_world.HasSession)
        {
            return;
        }

        // The second test catches a clock that has been set back, which would otherwise hold off
        // refreshes until it had caught up again.
        bool again = _mineClock - _mineDeckAt >= SeaMineDeckEvery || _mineClock < _mineDeckAt;
        if (again)
        {
            _mineDeckAt = _mineClock;
        }

        int taken = 0;
        for (int pass = 0; pass < 2 && taken < SeaMineDeckMines; pass++)
        {
            for (int i = 0; i < SeaMineSlots && taken < SeaMineDeckMines; i++)
            {
                ref SeaMine m = ref _mines[i];
                if (!ThreatensDeck(m, pass))
                {
                    continue;
                }

                // Counts the mine before its lookup, so one without a deck still uses up a place.
                // As touched and chained mines go first, they can fill all six.
                taken++;
                // Between refreshes only mines without a known deck are looked up, so a new threat
                // need not wait for the next quarter second.
                if (again || !m.DeckKnown)
                {
                    m.DeckKnown = TrySeaMineDeck(m.At, out m.Deck);
                }
            }
        }
    }
}
