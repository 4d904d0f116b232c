/*
 * Moves each bomb slot through its life. StepSkyBombs advances the clock, handles the touch and
 * the queue, then the bombs, the bombers, the simulation's explosions, the blasts and the drawing,
 * in that order. A Queued or Waiting bomb turns Falling; LandSkyBomb then makes it Arming on a
 * hull, while MissSkyBomb frees it on the sea, and ArmSkyBomb frees it once its dent is made or
 * given up. Hull landings also go into the _skyLandings ring, where GatherSkyBlasts looks for the
 * one an explosion belongs to.
 */
using System.Numerics;
using System.Text;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;
using Divuvo.Features;
using static Divuvo.Tools.Explosives.DivuvoToolAtlas;

namespace Divuvo.Tools.SkyBombs;

// Each sky step releases waiting bombs, lets them fall onto their (moving) marks, lands them with a native contact
// bomb and a fire blast, dents the hull three ticks later, turns sea misses into water columns and native sea
// blasts, ages the blasts and draws it all.
internal sealed partial class DivuvoSkyBombs
{
    /// <summary>
    /// The fire radius comes to 20.8 m, and 27.04 m for a big bomb after its scale of 1.3.
    /// </summary>
    internal const float SkyBombArmSeconds = 6f, SkyBombDentRadius = 1f, SkyFireRadius = 13f * 1.6f, SkyBigBombScale = 1.3f, SkyThudRadius = 6f;
    internal const int SkyBombDentAfterTicks = 3;

    /// <summary>How far past the edge it heads for an empty bomber flies before it leaves, metres.</summary>
    internal const float SkyPlaneGoneBeyond = 80f;

    /// <summary>How long, seconds, and how near, metres, a landing can still be dressed by a bomb the simulation set off.</summary>
    internal const float SkyBlastWatchSeconds = 20f, SkyBlastWatchReach = 14f;

    /// <summary>
    /// Says whether the seed below was really read from a stream; until then GatherSkyBlasts reads
    /// from the start.
    /// </summary>
    private bool _skyBlastHaveLast;
    /// <summary>
    /// Seed of the newest explosion already read, used as a bookmark because positions in the
    /// stream may shift between steps.
    /// </summary>
    private float _skyBlastLastSeed;

    /// <summary>
    /// With zero seconds nothing ages or falls on, but marks still follow their ships and the
    /// picture is rebuilt.
    /// </summary>
    internal void StepSkyBombs(float seconds)
    {
        // Goes first, since release times, landing times and the flash are all compared with this
        // clock below.
        _skyBombClock += seconds;
        if (_world.HasSession)
        {
            StepSkyTouch(seconds);
            if (_world.HasSession)
            {
                // Done before the bomb loop, so a bomb let out of the queue already falls in this
                // same step.
                ReleaseSkyQueue();
            }
        }

        // Every bomb in the sky or on a hull goes first, so a bomber's bombs leave it where it flew the step before.
        for (int i = 0; i < MaxSkyBombs && _world.HasSession; i++)
        {
            ref DivuvoSkyBomb b = ref _skyBombs[i];
            if (b.State == DivuvoSkyBombState.Free)
            {
                continue;
            }

            b.MarkAge += seconds;
            // The mark is refreshed before the fall is worked out, so the bomb bends towards a
            // moving ship and still ends exactly on its point.
            FollowSkyMark(ref b);
            switch (b.State)
            {
                case DivuvoSkyBombState.Arming:
                    b.ArmAge += seconds;
                    ArmSkyBomb(ref b);
                    break;
                case DivuvoSkyBombState.Falling:
                    b.Previous = b.At;
                    b.Age += seconds;
                    float t = Math.Clamp(b.Age / b.Fall, 0f, 1f);
                    // Across at a steady rate, down with the square of time: at t = 0.5 the bomb
                    // is halfway across but has dropped only a quarter of the height.
                    b.At = new Vector2(b.Start.X + (b.Mark.X - b.Start.X) * t, b.Start.Y + (b.Mark.Y - b.Start.Y) * t * t);
                    if (b.Age >= b.Fall)
                    {
                        LandSkyBomb(ref b);
                    }

                    break;
                // Before its release time a waiting bomb matches no case and only its mark is kept
                // up to date.
                case DivuvoSkyBombState.Waiting when _skyBombClock >= b.ReleaseAt:
                    if (b.Plane >= 0 && _skyPlanes[b.Plane].Live)
                    {
                        // A bomber's bomb leaves it 3 m below, whatever falls already.
                        ref DivuvoSkyPlane plane = ref _skyPlanes[b.Plane];
                        // The bomber may leave only when this count reaches zero. The bomb keeps
                        // the Fall that LaySkyCarpet gave it, as its landing time was planned with
                        // it.
                        plane.Bombs--;
                        b.Start = b.At = b.Previous = new Vector2(plane.X, plane.Y - 3f);
                        b.State = DivuvoSkyBombState.Falling;
                        b.Age = 0f;
                        _blasts.Audio?.Whistle(b.Fall, b.Seed, SkyBombWhistleSiren);
                    }
                    else if (SkyBombsFalling < MaxSkyInAir)
                    {
                        // Without a bomber the bomb falls from above the view and obeys the limit
                        // in the air; when that is full it stays Waiting and tries again next
                        // step.
                        StartSkySingleFall(ref b);
                    }

                    break;
            }
        }

        Vector4 view = _world.CameraViewRect();
        for (int i = 0; i < MaxSkyPlanes; i++)
        {
            ref DivuvoSkyPlane plane = ref _skyPlanes[i];
            if (!plane.Live)
            {
                continue;
            }

            plane.X += plane.Speed * seconds;
            // Heading right over a view from 0 to 100 m, a bomber is gone past 180 m; heading
            // left, below -80 m.
            bool gone = plane.Speed > 0f ? plane.X > view.X + view.Z + SkyPlaneGoneBeyond : plane.X < view.X - SkyPlaneGoneBeyond;
            // Both are needed: a bomber that still has bombs keeps its slot even outside the view,
            // as the bombs take their start from it.
            if (plane.Bombs <= 0 && gone)
            {
                plane.Live = false;
            }
        }

        if (_world.HasSession)
        {
            GatherSkyBlasts();
        }

        _blasts.Step(seconds);
        DrawSkyBombs(_world.Light());
    }

    /// <summary>A bomb the simulation set off near a recent landing that has no blast of its own yet dresses it with
    /// fire (a mist bomb with mist); the stream is read on from the newest explosion read last time.</summary>
    internal void GatherSkyBlasts()
    {
        if (_world.Snapshot is not { } snapshot || snapshot.ExplosionRenderSpecs is not { } stream)
        {
            return;
        }

        // Limited by the array's own length, so a larger reported count cannot read past its end.
        int count = (int)Math.Min(snapshot.VfxStreamInfo.ExplosionCount, (uint)stream.Length);
        if (count == 0)
        {
            return;
        }

        int from = 0;
        if (_skyBlastHaveLast)
        {
            // Searches back from the newest. With seeds 5, 7, 9 and 7 read last time, reading
            // starts at index 2; if the seed is gone, the whole stream counts as new.
            for (int i = count - 1; i >= 0; i--)
            {
                if (stream[i].VariantSeed == _skyBlastLastSeed)
                {
                    from = i + 1;
                    break;
                }
            }
        }

        for (int i = from; i < count; i++)
        {
            ref readonly Divuvo.Native.NativeApi.ExplosionRenderSpec e = ref stream[i];
            // Style 1 becomes fire and style 2 mist; other explosions never dress a landing.
            if (e.BlastStyle is not (1 or 2))
            {
                continue;
            }

            var centre = new Vector2(e.CenterX, e.CenterY);
            int nearest = -1;
            // Squared, to match DistanceSquared; a landing must be strictly nearer than 14 m to
            // count.
            float best = SkyBlastWatchReach * SkyBlastWatchReach;
            for (int l = 0; l < _skyLandings.Length; l++)
            {
                ref readonly DivuvoSkyLanding landing = ref _skyLandings[l];
                float d = Vector2.DistanceSquared(landing.At, centre);
                // An unused entry of the ring has Clock 0 and is passed over here.
                if (landing.Clock > 0f && _skyBombClock - landing.Clock < SkyBlastWatchSeconds && d < best)
                {
                    best = d;
                    nearest = l;
                }
            }

            // The nearest landing is chosen before asking whether it is dressed, so a second
            // explosion at the same place is dropped instead of dressing a neighbour further off.
            if (nearest < 0 || _skyLandings[nearest].Dressed)
            {
                continue;
            }

            ref DivuvoSkyLanding dressed = ref _skyLandings[nearest];
            dressed.Dressed = true;
            if (e.BlastStyle == 2)
            {
                // A QuadRadius of 10 gives mist of 6 m here, or fire of 16 m below; the fire is
                // scaled after its clamp, so a big bomb's can reach 35.1 m.
                _blasts.Add(dressed.At, Math.Clamp(0.6f * e.QuadRadius, 4f, 14f), 1, true);
            }
            else
            {
                _blasts.Add(dressed.At, Math.Clamp(1.6f * e.QuadRadius, 10f, 27f) * dressed.Scale, 0, dressed.Accent);
            }

            _skyDressed++;
        }

        // Noted even when no landing matched, so the same explosions are not tried again next
        // step.
        _skyBlastHaveLast = true;
        _skyBlastLastSeed = stream[count - 1].VariantSeed;
    }

    /// <summary>
    /// Lets queued bombs go in the order of their taps. Each pass starts the one with the lowest
    /// Order, which raises SkyBombsFalling, so the loop ends at the limit or when nothing is
    /// queued.
    /// </summary>
    private void ReleaseSkyQueue()
    {
        while (SkyBombsFalling < MaxSkyInAir)
        {
            int next = -1;
            uint least = uint.MaxValue;
            for (int i = 0; i < MaxSkyBombs; i++)
            {
                if (_skyBombs[i].State == DivuvoSkyBombState.Queued && _skyBombs[i].Order < least)
                {
                    least = _skyBombs[i].Order;
                    next = i;
                }
            }

            if (next < 0)
            {
                return;
            }

            StartSkySingleFall(ref _skyBombs[next]);
        }
    }

    internal bool SkyAnchorAlive(in DivuvoSkyBomb bomb) => bomb.AnchorShip >= 0 && _world.HullPointAlive(bomb.AnchorShip, bomb.AnchorVertex, out _);

    /// <summary>
    /// Keeps the mark on its hull point while that lives. When the point is gone the last mark is
    /// resolved anew, which may give another ship or, with AnchorShip -1, the sea.
    /// </summary>
    internal void FollowSkyMark(ref DivuvoSkyBomb bomb)
    {
        // A landed bomb keeps the mark it landed on; ArmSkyBomb reads the moving hull point
        // itself.
        if (bomb.State == DivuvoSkyBombState.Arming)
        {
            return;
        }

        if (bomb.AnchorShip >= 0)
        {
            if (_world.HullPointAlive(bomb.AnchorShip, bomb.AnchorVertex, out Vector2 point))
            {
                bomb.Mark = point;
                return;
            }

            _world.ResolveTarget(bomb.Mark, out bomb.Mark, out bomb.AnchorShip, out bomb.AnchorVertex);
        }

        // Also reached right after an anchor was lost, so a mark that turned to the sea gets the
        // sea's height in the same step. If that height is unknown, the old one stays.
        if (bomb.AnchorShip < 0 && _world.SeaY(bomb.Mark.X, out float sea))
        {
            bomb.Mark.Y = sea;
        }
    }

    /// <summary>
    /// Called when the fall is over, with the slot still Falling. A hull landing places the native
    /// bomb, adds the blast and leaves the slot Arming; a refused tap frees the slot before any
    /// blast or shake.
    /// </summary>
    internal void LandSkyBomb(ref DivuvoSkyBomb bomb)
    {
        bomb.At = bomb.Mark;
        if (bomb.AnchorShip < 0)
        {
            MissSkyBomb(ref bomb);
            return;
        }

        _skyLanded++;
        // Single bombs, a carpet's first hit and its last bomb get the accent. The order matters:
        // the hit is counted before the role is asked, so the last bomb counts too. Of four bombs
        // that all hit, the first and fourth are accented.
        bool accent = bomb.Carpet == 0 || _skyCarpetHits[bomb.Carpet]++ == 0 || bomb.Role == 3;
        float scale = bomb.Big ? SkyBigBombScale : 1f;
        Vector2 p = bomb.Mark;
        bool tripOnly = false;
        // A spot where a bomb already lies takes no second one: the landing moves to a clear point
        // close by, or else goes on without placing anything.
        if (_world.BombLyingNear(p))
        {
            if (TrySkyClearPoint(bomb, out Vector2 clear, out int found))
            {
                bomb.Mark = bomb.At = p = clear;
                bomb.AnchorVertex = found;
                _skyMovedAside++;
            }
            else
            {
                tripOnly = true;
            }
        }

        int landing = _skyLandingNext;
        _skyLandings[landing] = new DivuvoSkyLanding { At = p, Clock = _skyBombClock, Scale = scale, Accent = accent };
        // Wraps round, so the newest landing overwrites the oldest.
        _skyLandingNext = (_skyLandingNext + 1) % _skyLandings.Length;
        // Read before the tap, so the wait for the dent counts from the moment of landing; the
        // side bombs share it.
        ulong tick = _world.CompletedTick;
        if (tripOnly)
        {
            _skyTripOnly++;
        }
        else if (!_world.Tap(bomb.Tool, p))
        {
            bomb.State = DivuvoSkyBombState.Free;
            _skyPlaceRefused++;
            return;
        }
        else
        {
            _skyPlaced++;
            if (bomb.Big)
            {
                // A big bomb sets one more native bomb on its left and one on its right, where
                // there is a fitting free point.
                for (int side = -1; side <= 1; side += 2)
                {
                    if (TrySkySidePoint(bomb, side, out Vector2 q, out int found) && !_world.BombLyingNear(q) && _world.Tap(bomb.Tool, q))
                    {
                        _skyBigSideBombs++;
                        // The landing bomb is still Falling here, so its own slot cannot be handed
                        // out. With no slot free the side bomb stays placed but gets no dent.
                        int slot = FreeSkyBomb();
                        if (slot >= 0)
                        {
                            // The copy keeps the ship, tool and kind and goes straight to Arming
                            // at its own point. Quiet keeps it out of the dent counts, and Big is
                            // off.
                            DivuvoSkyBomb copy = bomb;
                            (copy.State, copy.Mark, copy.At, copy.AnchorVertex, copy.LandTick, copy.ArmAge, copy.Big, copy.Quiet) =
                                (DivuvoSkyBombState.Arming, q, q, found, tick, 0f, false, true);
                            _skyBombs[slot] = copy;
                        }
                    }
                }
            }
        }

        // The contact bomb shows its fire at once and is marked as dressed, so GatherSkyBlasts
        // adds no second fire. Other kinds only thud and wait for the simulation's explosion.
        if (bomb.Selection == DivuvoToolSelection.ContactBomb)
        {
            _blasts.Add(p, scale * SkyFireRadius, 0, accent);
            _skyLandings[landing].Dressed = true;
            _skyDressed++;
        }
        else
        {
            _blasts.Add(p, scale * SkyThudRadius, 3, accent);
            _blasts.Audio?.Thud(bomb.Seed);
            _skyThuds++;
        }

        if (accent)
        {
            _world.CameraShake();
            _skyShakes++;
            // At most one flash in 0.4 s, so a carpet does not flicker; the first test lets
            // flashes resume after the clock has started over.
            if (_skyBombClock < _skyFlashAt || _skyBombClock - _skyFlashAt >= 0.4)
            {
                _skyFlashAt = _skyBombClock;
                _skyFlashes++;
            }
        }

        _world.Haptic();
        bomb.LandTick = tick;
        bomb.ArmAge = 0f;
        bomb.State = DivuvoSkyBombState.Arming;
    }

    /// <summary>The nearest hull point 1 to 6 m from the mark with no bomb lying near it.</summary>
    internal bool TrySkyClearPoint(in DivuvoSkyBomb bomb, out Vector2 at, out int found) =>
        DivuvoHullPointSearch.TryBest(_world, Math.Max(0, bomb.AnchorShip), bomb.Mark, (World: _world, bomb.Mark), static (p, s) =>
        {
            // The distance is the cost to be kept low, and infinity rules a point out.
            float d = Vector2.Distance(p, s.Mark);
            return d >= 1f && d < 6f && !s.World.BombLyingNear(p) ? d : float.PositiveInfinity;
        }, out at, out found);

    /// <summary>A hull point 2.3 to 3.6 m from the mark on one side, within 2 m of its height, nearest to 2.8 m across.</summary>
    internal bool TrySkySidePoint(in DivuvoSkyBomb bomb, int side, out Vector2 at, out int found) =>
        DivuvoHullPointSearch.TryBest(_world, Math.Max(0, bomb.AnchorShip), bomb.Mark, (bomb.Mark, Side: side), static (p, s) =>
        {
            // Across is positive towards the wanted side. For side -1, a point 3 m to the left and
            // 0.5 m higher costs 0.5 + 0.2 = 0.7.
            float f = (p.X - s.Mark.X) * s.Side, dy = MathF.Abs(p.Y - s.Mark.Y);
            return f < 2.3f || f > 3.6f || dy > 2f ? float.PositiveInfinity : dy + MathF.Abs(f - 2.8f);
        }, out at, out found);

    /// <summary>The dent beside a landed bomb, three native ticks after it landed; given up after 6 s.</summary>
    internal void ArmSkyBomb(ref DivuvoSkyBomb bomb)
    {
        // Ends the retries below, so a bomb whose dent keeps being refused cannot hold its slot
        // for good.
        if (bomb.ArmAge > SkyBombArmSeconds)
        {
            if (!bomb.Quiet)
            {
                _skyDentsLost++;
            }

            bomb.State = DivuvoSkyBombState.Free;
            return;
        }

        // Landed at tick 100, the bomb waits until tick 103 is complete.
        if (_world.CompletedTick < bomb.LandTick + SkyBombDentAfterTicks)
        {
            return;
        }

        // The ship may have moved since the landing, so the point's present place is used while it
        // lives, and the landing mark after that.
        Vector2 c = SkyAnchorAlive(bomb) ? _world.HullPoint(bomb.AnchorShip, bomb.AnchorVertex) : bomb.Mark;
        // A refused dent leaves the bomb Arming, and it is tried again next step.
        if (_world.Dent(_world.DentPointBeside(bomb.AnchorShip, c), SkyBombDentRadius))
        {
            if (!bomb.Quiet)
            {
                _skyDents++;
            }

            bomb.State = DivuvoSkyBombState.Free;
        }
    }

    internal void MissSkyBomb(ref DivuvoSkyBomb bomb)
    {
        _skyMisses++;
        // Freed before anything can return, so a miss never holds its slot, even when the sea's
        // height is unknown.
        bomb.State = DivuvoSkyBombState.Free;
        if (!_world.SeaY(bomb.Mark.X, out float y))
        {
            return;
        }

        var p = new Vector2(bomb.Mark.X, y);
        // The fountain is 56 high for a single bomb, 40 for a carpet's big one and 30 for its
        // others.
        float h = bomb.Carpet == 0 ? 56f : bomb.Big ? 40f : 30f;
        if (bomb.Carpet == 0 || bomb.Big)
        {
            // A single bomb and a carpet's big one also throw up a water column.
            _world.Splashes.EnsureSea()?.Add(p, h, DivuvoToolSplashes.ColumnLife, column: true);
        }

        _blasts.Add(p, h, 4, bomb.Carpet == 0 || bomb.Big);
        _blasts.Audio?.Fountain();
        _world.Haptic();
        if (_world.SeaBlast(p, 0f, 0f))
        {
            _skyMissBlasts++;
        }
    }

    /// <summary>
    /// Counts queued and waiting bombs too, unlike SkyBombsFalling, which the limit in the air is
    /// checked against.
    /// </summary>
    internal int SkyBombsInSky
    {
        get
        {
            int n = 0;
            foreach (DivuvoSkyBomb b in _skyBombs)
            {
                n += b.State is DivuvoSkyBombState.Queued or DivuvoSkyBombState.Waiting or DivuvoSkyBombState.Falling ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// One line of name:value pairs for a log or test to read. The sky bombs' own counts run since
    /// the last ClearSkyBombs; haptics, quads and audio figures come from the shared objects.
    /// </summary>
    internal string DescribeSkyBombs()
    {
        var t = new StringBuilder(512);
        t.Append("on:").Append(SkyBombsOn ? 1 : 0).Append(",touches:").Append(_skyTouches).Append(",left_alone:").Append(_skyLeftByThemselves)
            .Append(",taps:").Append(_skyTaps).Append(",carpets:").Append(_skyCarpets).Append(",planes:").Append(_skyPlanesFlown)
            .Append(",queued:").Append(_skyQueued).Append(",lost:").Append(_skyTapsLost).Append(",landed:").Append(_skyLanded)
            .Append(",placed:").Append(_skyPlaced).Append(",refused:").Append(_skyPlaceRefused).Append(",trip_only:").Append(_skyTripOnly)
            .Append(",big_side:").Append(_skyBigSideBombs).Append(",dents:").Append(_skyDents).Append(",dents_lost:").Append(_skyDentsLost)
            .Append(",misses:").Append(_skyMisses).Append(",miss_blasts:").Append(_skyMissBlasts).Append(",dressed:").Append(_skyDressed)
            .Append(",shakes:").Append(_skyShakes).Append(",flashes:").Append(_skyFlashes).Append(",thuds:").Append(_skyThuds)
            .Append(",counts:0,stuck:").Append(_skyStuck).Append(",aside:").Append(_skyMovedAside).Append(",late_carpets:").Append(_skyLateCarpets)
            .Append(",haptics:").Append(_world.Haptics).Append(",in_sky:").Append(SkyBombsInSky).Append(",quads:").Append(_blasts.Vfx?.QuadsDrawn ?? 0)
            .Append(",low:").Append(_world.LowTier ? 1 : 0).Append(",audio:");
        if (_blasts.Audio is { } audio)
        {
            t.Append("clips=").Append(audio.LoadedClips).Append("/whistles=").Append(audio.Whistles).Append("/skipped=").Append(audio.WhistlesSkipped)
                .Append("/planes=").Append(audio.Planes).Append("/fountains=").Append(audio.Fountains).Append("/ticks=").Append(audio.Ticks);
        }
        else
        {
            t.Append("none");
        }

        t.Append(",faulted:").Append(_blasts.Faulted ? 1 : 0);
        return t.ToString();
    }
}
