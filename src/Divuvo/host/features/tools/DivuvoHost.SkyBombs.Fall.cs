/*
 * Advances the sky bombs by one frame and draws them, using fixed pools of bombs, bombers and
 * blasts in which a slot's own fields say whether it is in use. StepSkyBombs runs the touch,
 * bombers, bombs, blasts and splashes in that order and draws last, so a frame shows the state
 * just computed. A bomb goes from Queued or Waiting to Falling; LandSkyBomb then frees it after a
 * miss or a refused tap, or leaves it Arming until ArmSkyBomb gets its dent or gives up. Without a
 * session the bombs stand still while bombers and blasts go on.
 */
using System.Numerics;
using System.Text;
using Divuvo.Engine.Graphics;
using Divuvo.Tools;
using Divuvo.Tools.Explosives;
using Divuvo.World.Beasts;
using static Divuvo.Tools.Explosives.DivuvoToolAtlas;

namespace Divuvo.Host;

// Each sky step releases waiting bombs, lets them fall onto their (moving) marks, lands them with a native contact
// bomb and a fire blast, dents the hull three ticks later, turns sea misses into water columns and native sea
// blasts, ages the blasts and draws it all.
public sealed partial class DivuvoHost
{
    /// <summary>
    /// Lengths are in metres: a normal hit's fire blast gets 13 * 1.6 = 20.8 m, and a carpet's big
    /// bomb 1.3 times that, 27.04 m.
    /// </summary>
    internal const float SkyBombArmSeconds = 6f, SkyBombDentRadius = 1f, SkyFireRadius = 13f * 1.6f, SkyBigBombScale = 1.3f, SkyThudRadius = 6f;
    /// <summary>
    /// Counted in completed native ticks rather than host frames, so the wait does not change with
    /// the frame rate.
    /// </summary>
    internal const int SkyBombDentAfterTicks = 3;

    internal void StepSkyBombs(float seconds)
    {
        // ReleaseAt and the flash time are measured on this clock, so it moves before any bomb is
        // tested for release.
        _skyBombClock += seconds;
        // Runs ahead of the bomb loops, so a bomb dropped here because the finger stayed still
        // already falls in this same step.
        StepSkyTouch(seconds);
        Vector4 view = SkyView();
        for (int i = 0; i < MaxSkyPlanes; i++)
        {
            ref SkyPlane plane = ref _skyPlanes[i];
            if (!plane.Live)
            {
                continue;
            }

            plane.X += plane.Speed * seconds;
            bool gone = plane.Speed > 0f ? plane.X > view.X + view.Z + 60f : plane.X < view.X - 60f;
            // A bomber with bombs left stays live even outside the view, because its waiting bombs
            // still read its height and count themselves off when released.
            if (plane.Bombs <= 0 && gone)
            {
                plane.Live = false;
            }
        }

        if (_session is not null)
        {
            for (int i = 0; i < MaxSkyBombs; i++)
            {
                ref SkyBomb b = ref _skyBombs[i];
                // Bombs tied to a bomber ignore the limit in the air, which keeps the carpet's
                // rhythm; a carpet laid without a bomber waits here until there is room.
                if (b.State == SkyBombState.Waiting && _skyBombClock >= b.ReleaseAt && (b.Plane >= 0 || SkyBombsFalling < MaxSkyInAir))
                {
                    if (b.Plane >= 0 && _skyPlanes[b.Plane].Live)
                    {
                        ref SkyPlane plane = ref _skyPlanes[b.Plane];
                        plane.Bombs--;
                        // The bomb starts 3 m under the bomber but at its mark's X, not the
                        // bomber's, so it falls straight down unless the mark moves. LaySkyCarpet
                        // times the release so that the bomber is near that X.
                        b.Start = b.At = b.Previous = new Vector2(b.Mark.X, plane.Y - 3f);
                        b.State = SkyBombState.Falling;
                        b.Age = 0f;
                        _skyBombAudio?.Whistle(b.Fall, b.Seed, SkyBombWhistleSiren);
                    }
                    else
                    {
                        StartSkySingleFall(ref b);
                    }
                }
            }

            ReleaseSkyQueue();
            for (int i = 0; i < MaxSkyBombs; i++)
            {
                ref SkyBomb b = ref _skyBombs[i];
                b.MarkAge += seconds;
                switch (b.State)
                {
                    case SkyBombState.Falling:
                        // The mark moves before the position is worked out, so the bomb bends
                        // towards where its target is now and LandSkyBomb sees a fresh anchor.
                        FollowSkyMark(ref b);
                        b.Age += seconds;
                        b.Previous = b.At;
                        float t = Math.Clamp(b.Age / b.Fall, 0f, 1f);
                        // X runs evenly with time and height with its square, like a fall from
                        // rest. From 68 m to a mark at 4 m, the bomb is at 68 - 64 * 0.25 = 52 m
                        // after half the time.
                        b.At = new Vector2(b.Start.X + (b.Mark.X - b.Start.X) * t, b.Start.Y + (b.Mark.Y - b.Start.Y) * t * t);
                        if (b.Age >= b.Fall)
                        {
                            LandSkyBomb(ref b);
                        }

                        break;
                    case SkyBombState.Arming:
                        b.ArmAge += seconds;
                        ArmSkyBomb(ref b);
                        break;
                }
            }

            // Bombs that landed in the loop have made room in the air, so the queue is served
            // again now instead of one step later.
            ReleaseSkyQueue();
        }

        for (int i = 0; i < MaxSkyBlasts; i++)
        {
            ref SkyBlast blast = ref _skyBlasts[i];
            // A radius of zero marks an empty slot; ending a blast is just setting it back to
            // zero.
            if (blast.Radius <= 0f)
            {
                continue;
            }

            blast.Age += seconds;
            // These lifetimes equal the fade times in DrawSkyBlast and must change with them: a
            // shorter one cuts the picture off, a longer one holds the slot after it has faded
            // out.
            float life = blast.Kind switch { 0 => 3.4f, 1 => 0.9f, 2 => 2.8f, 3 => 0.7f, _ => 2f };
            if (blast.Age >= life)
            {
                blast.Radius = 0f;
                continue;
            }

            if (blast.Kind == 0 && _skyBombFireball is { } fireball)
            {
                RaiseSkyFireballs(ref blast, fireball);
            }
        }

        StepSkySplashes(seconds);
        DrawSkyBombs(ToolLight());
    }

    /// <summary>A fire blast's two later fireballs, climbing above the first: one at 0.1 s, and for an accent a
    /// second at 0.22 s, each only while the layer holds at most 17.</summary>
    private void RaiseSkyFireballs(ref SkyBlast blast, DivuvoDarazodozSplash fireball)
    {
        float r = blast.Radius;
        if (blast.Stage == 0 && blast.Age >= 0.1f)
        {
            // The stage moves on whether or not there is room, so a fireball that meets a full
            // layer is skipped, not delayed.
            blast.Stage = 1;
            if (fireball.Count <= 17)
            {
                fireball.AddBook(blast.At + new Vector2(0.3f * (blast.Seed - 0.5f) * r, 1.25f * r), r * 0.86f / SkyFireballRadiusPerHalfSize, 0.95f,
                    DivuvoDarazodozSplash.FireballStyle);
            }
        }

        // Tested after the first stage and not as its alternative, so one long step past 0.22 s
        // raises both. The seed term has the opposite sign here, which makes this fireball lean
        // the other way.
        if (blast.Stage == 1 && blast.Age >= 0.22f)
        {
            blast.Stage = 2;
            if (blast.Accent && !SkyLowTier && fireball.Count <= 17)
            {
                fireball.AddBook(blast.At + new Vector2(0.3f * (0.5f - blast.Seed) * r, 2.05f * r), r * 0.74f / SkyFireballRadiusPerHalfSize, 1.05f,
                    DivuvoDarazodozSplash.FireballStyle);
            }
        }
    }

    /// <summary>
    /// Starts queued single bombs, lowest Order first, until the air is full or none is queued. The
    /// loop ends because each pass turns one Queued bomb into a Falling one, which SkyBombsFalling
    /// counts.
    /// </summary>
    private void ReleaseSkyQueue()
    {
        while (SkyBombsFalling < MaxSkyInAir)
        {
            int next = -1;
            uint least = uint.MaxValue;
            for (int i = 0; i < MaxSkyBombs; i++)
            {
                if (_skyBombs[i].State == SkyBombState.Queued && _skyBombs[i].Order < least)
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

    internal bool SkyAnchorAlive(in SkyBomb bomb) => bomb.AnchorShip >= 0 && ToolHullPointAlive(bomb.AnchorShip, bomb.AnchorVertex, out _);

    /// <summary>
    /// Keeps a falling bomb's mark on its target. While its hull point lives, the mark copies that
    /// point; once the point is gone, the last mark is resolved again and may find another hull
    /// point or the sea.
    /// </summary>
    internal void FollowSkyMark(ref SkyBomb bomb)
    {
        if (bomb.AnchorShip >= 0)
        {
            if (ToolHullPointAlive(bomb.AnchorShip, bomb.AnchorVertex, out Vector2 point))
            {
                bomb.Mark = point;
                return;
            }

            ResolveSkyTarget(bomb.Mark, out bomb.Mark, out bomb.AnchorShip, out bomb.AnchorVertex);
        }

        // Also reached when the lookup above has just turned a hull mark into a sea mark. Where no
        // sea height is known, the old height stays.
        if (bomb.AnchorShip < 0 && TryGetToolSeaY(bomb.Mark.X, out float sea))
        {
            bomb.Mark.Y = sea;
        }
    }

    /// <summary>
    /// Settles a bomb that has reached its mark. A hull hit must get its native tap through, or be
    /// allowed to go without one, before it gets a blast and waits for its dent; a refused tap ends
    /// it at once.
    /// </summary>
    internal void LandSkyBomb(ref SkyBomb bomb)
    {
        bomb.At = bomb.Mark;
        if (bomb.AnchorShip < 0)
        {
            MissSkyBomb(ref bomb);
            return;
        }

        _skyLanded++;
        // An accent is a single bomb, the first hull hit of a carpet or its big last bomb. The
        // counter is raised by each carpet hit because the test comes before the role. It starts
        // at 1 when the touch had already dropped its first bomb, so no later middle bomb counts
        // as first.
        bool accent = bomb.Carpet == 0 || _skyCarpetHits[bomb.Carpet]++ == 0 || bomb.Role == 3;
        float scale = bomb.Big ? SkyBigBombScale : 1f;
        Vector2 p = bomb.Mark;
        bool tripOnly = false;
        // Where a bomb already lies near the mark, the hit moves to the nearest clear hull point,
        // and mark and vertex change together so that the later dent follows the new place.
        if (SkyBombLyingNear(p))
        {
            if (TrySkyClearPoint(bomb, out Vector2 clear, out int found))
            {
                bomb.Mark = bomb.At = p = clear;
                bomb.AnchorVertex = found;
                _skyMovedAside++;
            }
            else
            {
                // No clear point was found, so no further native bomb is submitted; blast, shake
                // and dent still follow.
                tripOnly = true;
            }
        }

        // The index is kept because the ring moves on at once, while Dressed is set in this same
        // record further down. After the last record the oldest is overwritten.
        int landing = _skyLandingNext;
        _skyLandings[landing] = new SkyLanding { At = p, Clock = _skyBombClock, Scale = scale, Accent = accent };
        _skyLandingNext = (_skyLandingNext + 1) % _skyLandings.Length;
        ulong tick = ToolCompletedTick();
        if (tripOnly)
        {
            _skyTripOnly++;
        }
        else if (!SubmitSkyBombTap(bomb.Tool, p))
        {
            // A refused tap leaves no blast, shake or dent, though _skyLanded has already counted
            // the hit.
            bomb.State = SkyBombState.Free;
            _skyPlaceRefused++;
            return;
        }
        else
        {
            _skyPlaced++;
            if (bomb.Big)
            {
                // A big bomb also tries one extra native bomb on each side. Either is left out
                // when no hull point fits, a bomb lies near it or the tap is refused.
                for (int side = -1; side <= 1; side += 2)
                {
                    if (TrySkySidePoint(bomb, side, out Vector2 q, out int found) && !SkyBombLyingNear(q) && SubmitSkyBombTap(bomb.Tool, q))
                    {
                        _skyBigSideBombs++;
                        // The landing bomb is still Falling here, so its own slot cannot be handed
                        // out. Without a free slot the side bomb has been submitted but gets no
                        // dent from here.
                        int slot = FreeSkyBomb();
                        if (slot >= 0)
                        {
                            // The copy starts out as already landed and is Quiet, so its dent is
                            // made but not counted as a hit's dent.
                            SkyBomb copy = bomb;
                            (copy.State, copy.Mark, copy.At, copy.AnchorVertex, copy.LandTick, copy.ArmAge, copy.Big, copy.Quiet) =
                                (SkyBombState.Arming, q, q, found, tick, 0f, false, true);
                            _skyBombs[slot] = copy;
                        }
                    }
                }
            }
        }

        if (bomb.Selection == DivuvoToolSelection.ContactBomb)
        {
            AddSkyBlast(p, scale * SkyFireRadius, 0, accent);
            _skyLandings[landing].Dressed = true;
            _skyDressed++;
        }
        else
        {
            AddSkyBlast(p, scale * SkyThudRadius, 3, accent);
            _skyBombAudio?.Thud(bomb.Seed);
            _skyThuds++;
        }

        if (accent)
        {
            ToolCameraShake();
            _skyShakes++;
            // Flashes come at most once in 0.4 s, so a carpet does not flicker. Negative infinity
            // lets the first one through, and so does a clock that stands behind the stored time.
            if (_skyBombClock < _skyFlashAt || _skyBombClock - _skyFlashAt >= 0.4)
            {
                _skyFlashAt = _skyBombClock;
                _skyFlashes++;
            }
        }

        SkyHaptic();
        // The state is set last, with the tick and age that ArmSkyBomb measures from.
        bomb.LandTick = tick;
        bomb.ArmAge = 0f;
        bomb.State = SkyBombState.Arming;
    }

    /// <summary>
    /// Finds the nearest member point of the hull from 1 m up to, but not including, 6 m from the
    /// mark with no bomb lying near it. On failure the point is the mark itself and the index -1,
    /// so callers must check the result.
    /// </summary>
    internal bool TrySkyClearPoint(in SkyBomb bomb, out Vector2 at, out int found)
    {
        at = bomb.Mark;
        found = -1;
        float best = float.PositiveInfinity;
        int count = ToolHullPoints(Math.Max(0, bomb.AnchorShip), out Vector2[] points, out bool[] member);
        for (int i = 0; i < count; i++)
        {
            float d = Vector2.Distance(points[i], bomb.Mark);
            if (member[i] && d >= 1f && d < 6f && d < best && !SkyBombLyingNear(points[i]))
            {
                best = d;
                at = points[i];
                found = i;
            }
        }

        return found >= 0;
    }

    /// <summary>
    /// Finds the hull point for a big bomb's side bomb, where side is -1 for left and 1 for right.
    /// </summary>
    internal bool TrySkySidePoint(in SkyBomb bomb, int side, out Vector2 at, out int found)
    {
        at = bomb.Mark;
        found = -1;
        float best = float.PositiveInfinity;
        int count = ToolHullPoints(Math.Max(0, bomb.AnchorShip), out Vector2[] points, out bool[] member);
        for (int i = 0; i < count; i++)
        {
            // Multiplying by the side makes the distance positive on the wanted side, so one test
            // from 2.3 to 3.6 m serves both and drops points on the other.
            float f = (points[i].X - bomb.Mark.X) * side, dy = MathF.Abs(points[i].Y - bomb.Mark.Y);
            if (!member[i] || f < 2.3f || f > 3.6f || dy > 2f)
            {
                continue;
            }

            // The lowest score wins, and 2.8 m out at the same height would score 0. A point 3.0 m
            // out and 0.5 m higher scores 0.7 and loses to one 2.6 m out and 0.1 m higher, which
            // scores 0.3.
            float score = dy + MathF.Abs(f - 2.8f);
            if (score < best)
            {
                best = score;
                at = points[i];
                found = i;
            }
        }

        return found >= 0;
    }

    /// <summary>The dent beside a landed bomb, three native ticks after it landed; given up after 6 s.</summary>
    internal void ArmSkyBomb(ref SkyBomb bomb)
    {
        if (bomb.ArmAge > SkyBombArmSeconds)
        {
            if (!bomb.Quiet)
            {
                _skyDentsLost++;
            }

            bomb.State = SkyBombState.Free;
            return;
        }

        // A bomb that landed at tick 100 waits until tick 103 is complete.
        if (ToolCompletedTick() < bomb.LandTick + SkyBombDentAfterTicks)
        {
            return;
        }

        // The mark no longer follows the hull once the bomb has landed, so the anchor's present
        // position is read from the hull; the mark serves when that point is gone.
        Vector2 c = SkyAnchorAlive(bomb) ? _skyHull[bomb.AnchorShip][bomb.AnchorVertex] : bomb.Mark;
        // When the dent is not accepted the bomb stays Arming and tries again each step until its
        // time runs out.
        if (ToolDent(ToolDentPointBeside(bomb.AnchorShip, c), SkyBombDentRadius))
        {
            if (!bomb.Quiet)
            {
                _skyDents++;
            }

            bomb.State = SkyBombState.Free;
        }
    }

    internal void MissSkyBomb(ref SkyBomb bomb)
    {
        _skyMisses++;
        // Freed before anything else, so the slot is returned even where no sea height is known
        // and the miss ends without a picture or blast.
        bomb.State = SkyBombState.Free;
        if (!TryGetToolSeaY(bomb.Mark.X, out float y))
        {
            return;
        }

        var p = new Vector2(bomb.Mark.X, y);
        // This is the size handed to the blasts and the water column: 56 for a single bomb, 40 for
        // a carpet's big one and 30 for the others.
        float h = bomb.Carpet == 0 ? 56f : bomb.Big ? 40f : 30f;
        if (bomb.Carpet == 0 || bomb.Big)
        {
            AddSkyBlast(p, h, 2, true);
            // A single bomb and a carpet's big one also throw up a water column.
            _skyBombSplash ??= MakeSkySeaSplash();
            _skyBombSplash?.Add(p, h, SkyColumnLife, column: true);
        }

        AddSkyBlast(p, h, 4, bomb.Carpet == 0 || bomb.Big);
        _skyBombAudio?.Fountain();
        SkyHaptic();
        if (ToolSeaBlast(p, 0f, 0f))
        {
            _skyMissBlasts++;
        }
    }

    /// <summary>
    /// Counts bombs that have yet to land; Arming ones are already down and are left out.
    /// </summary>
    internal int SkyBombsInSky
    {
        get
        {
            int n = 0;
            foreach (SkyBomb b in _skyBombs)
            {
                n += b.State is SkyBombState.Queued or SkyBombState.Waiting or SkyBombState.Falling ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// Builds one line of name:value pairs split by commas, with switches written as 1 or 0. The
    /// audio part uses = and / inside its value, so it still reads as a single pair.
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
            .Append(",haptics:").Append(_skyHaptics).Append(",in_sky:").Append(SkyBombsInSky).Append(",quads:").Append(_skyBombVfx?.QuadsDrawn ?? 0)
            .Append(",low:").Append(SkyLowTier ? 1 : 0).Append(",audio:");
        if (_skyBombAudio is { } audio)
        {
            t.Append("clips=").Append(audio.LoadedClips).Append("/whistles=").Append(audio.Whistles).Append("/skipped=").Append(audio.WhistlesSkipped)
                .Append("/planes=").Append(audio.Planes).Append("/fountains=").Append(audio.Fountains).Append("/ticks=").Append(audio.Ticks);
        }
        else
        {
            t.Append("none");
        }

        t.Append(",faulted:").Append(_skyBombVfxFaulted ? 1 : 0);
        return t.ToString();
    }

    /// <summary>Marks, bombs, bombers and the blasts of every host-run tool.</summary>
    internal void DrawSkyBombs(Vector4 lit)
    {
        if (_skyBombVfx is not { } vfx)
        {
            return;
        }

        vfx.Begin();
        // Metres covered by one screen pixel, used to keep marks readable at any zoom. A view 192
        // m wide on 1920 pixels gives 0.1, so a 24-pixel mark is 2.4 m; zoomed in further, the 2.2
        // m minimum takes over.
        float pixel = MathF.Max(0.05f, SkyView().Z / MathF.Max(1f, ToolCameraPixelWidth()));
        for (int i = _skyLiveFirst; i < _skyLiveCount; i++)
        {
            // The last mark of a carpet stays full size because its bomb is the big one; a lone
            // mark is full size too.
            float r = MathF.Max(2.2f, 24f * pixel) * (i < _skyLiveCount - 1 && _skyLiveCount > 1 ? SkyCarpetMarkScale : 1f);
            vfx.AddMark(MarkCell, _skyLiveMarks[i], new Vector2(r), 0f, new Color32(255, 255, 255, _skyLiveOnShip[i] ? (byte)255 : (byte)200));
        }

        for (int i = 0; i < MaxSkyBombs; i++)
        {
            SkyBomb b = _skyBombs[i];
            if (b.State is SkyBombState.Free or SkyBombState.Queued)
            {
                continue;
            }

            // The mark disappears as soon as the bomb has landed.
            if (b.State != SkyBombState.Arming)
            {
                // The mark grows from 60 % to full size in its first 0.09 s. MarkAge carries on
                // from the touch, so a mark already shown under the finger does not pop again.
                float pop = Math.Clamp(b.MarkAge / 0.09f, 0f, 1f);
                float r = MathF.Max(2.2f, 24f * pixel) * b.MarkScale * (0.6f + 0.4f * pop);
                vfx.AddMark(MarkCell, b.Mark, new Vector2(r), 0f, new Color32(255, 255, 255, 235));
            }

            if (b.State == SkyBombState.Falling)
            {
                Vector2 d = b.At - b.Previous;
                // The picture points along the last step's movement. A bomb that has not moved has
                // no direction and points straight down.
                float angle = d.LengthSquared() > 1e-8f ? MathF.Atan2(d.Y, d.X) : -MathF.PI / 2f;
                float len = b.Big ? 2.6f : 2f;
                vfx.AddBomb(b.Big ? DivuvoSkyBombArt.BigBombArt : DivuvoSkyBombArt.BombArt, b.At,
                    new Vector2(len, len * (b.Big ? DivuvoSkyBombArt.BigBombAspect : DivuvoSkyBombArt.BombAspect)), angle, SkyTint(lit, 255, 255, 255, 255));
                vfx.AddBack(StreakCell, b.At + new Vector2(0f, 3f), new Vector2(0.4f, 3f), 0f, SkyTint(lit, 255, 255, 255, 90));
            }
        }

        for (int i = 0; i < MaxSkyPlanes; i++)
        {
            if (_skyPlanes[i].Live)
            {
                SkyPlane p = _skyPlanes[i];
                // Heading left the bomber's picture is mirrored, not turned over.
                vfx.AddBomb(DivuvoSkyBombArt.BomberArt, new Vector2(p.X, p.Y), new Vector2(p.Speed < 0f ? -9f : 9f, 9f * DivuvoSkyBombArt.BomberAspect), 0f,
                    SkyTint(lit, 255, 255, 255, 255));
            }
        }

        for (int i = 0; i < MaxSkyBlasts; i++)
        {
            if (_skyBlasts[i].Radius > 0f)
            {
                DrawSkyBlast(vfx, _skyBlasts[i], lit);
            }
        }

        vfx.End();
    }

    /// <summary>One blast drawn from its kind, age and seed: fire (flash, fireballs, smoke, chunks and sparks), mist,
    /// a water fountain, a thud or a splash.</summary>
    internal static void DrawSkyBlast(DivuvoSkyBombVfx vfx, in SkyBlast blast, Vector4 lit)
    {
        // Nothing is stored per particle: each position follows from age and seed, so the same
        // blast repeats its puffs and chunks from frame to frame.
        float r = blast.Radius, age = blast.Age, seed = blast.Seed;
        switch (blast.Kind)
        {
            case 0:
            {
                float t = Math.Clamp(age / 3.4f, 0f, 1f);
                if (age < 0.35f)
                {
                    float f = 1f - age / 0.35f;
                    // Byte is given a share from 0 to 1 here, while SkyTint is given its alpha on
                    // the 0 to 255 scale; the two must not be mixed up.
                    vfx.AddEffect(SoftCell, blast.At, new Vector2(r * (0.5f + 0.6f * age / 0.35f)), 0f, new Color32(255, 246, 210, Byte(f)));
                }

                int puffs = blast.Accent ? 7 : 4;
                for (int i = 0; i < puffs; i++)
                {
                    float h1 = DivuvoExplosiveRules.Rnd(seed, i, 11.3f), h2 = DivuvoExplosiveRules.Rnd(seed, i, 47.9f);
                    float rise = age * r * (0.12f + 0.1f * h2);
                    var at = blast.At + new Vector2((h1 - 0.5f) * r * 0.6f, 0.2f * r + rise);
                    float size = r * (0.22f + 0.18f * h2) * (0.6f + 0.8f * t);
                    vfx.AddBack(SmokeCell, at, new Vector2(size), h1 * 6.28f, SkyTint(lit, 70, 66, 64, 200f * (1f - t)));
                }

                if (age < 1.2f)
                {
                    float f = 1f - age / 1.2f;
                    for (int i = 0; i < 5; i++)
                    {
                        float h = DivuvoExplosiveRules.Rnd(seed, i, 83.1f);
                        var at = blast.At + new Vector2((h - 0.5f) * r * 0.5f, r * (0.1f + 0.25f * age));
                        // Green falls from 230 to 140 as the fire ages, turning it from yellow to
                        // orange while it fades.
                        vfx.AddEffect(PuffCell, at, new Vector2(r * (0.2f + 0.15f * h) * (0.7f + age)), 0f, new Color32(255, Byte((140f + 90f * f) / 255f), 40, Byte(f)));
                    }
                }

                for (int i = 0; i < 10; i++)
                {
                    float h1 = DivuvoExplosiveRules.Rnd(seed, i, 211.7f), h2 = DivuvoExplosiveRules.Rnd(seed, i, 301.1f);
                    // Angles run from 18 to 162 degrees, so each chunk starts upwards; its speed
                    // grows with the blast's radius.
                    float a = (0.1f + 0.8f * h1) * MathF.PI, v = r * (0.8f + 1.2f * h2);
                    var at = blast.At + new Vector2(MathF.Cos(a) * v * age, MathF.Sin(a) * v * age - 9.81f * age * age);
                    if (age < 1.6f)
                    {
                        vfx.AddEffect(ChunkCell, at, new Vector2(0.05f * r), h1 * 12f + age * 6f, SkyTint(lit, 255, 255, 255, 255f * (1f - age / 1.6f)));
                    }
                }

                break;
            }

            case 1:
            {
                float t = Math.Clamp(age / 0.9f, 0f, 1f);
                vfx.AddEffect(PuffCell, blast.At, new Vector2(r * (0.5f + 0.7f * t)), 0f, SkyTint(lit, 236, 244, 250, 200f * (1f - t)));
                break;
            }

            case 2:
            {
                float t = Math.Clamp(age / 2.8f, 0f, 1f);
                // The column reaches its height within 0.6 s and then sinks, down to half by the
                // end of its life. The picture is centred at half the height, so its foot stays on
                // the water.
                float rise = r * MathF.Min(1f, age / 0.6f) * (1f - 0.5f * t * t);
                vfx.AddBack(JetCell, blast.At + new Vector2(0f, rise * 0.5f), new Vector2(rise * 0.16f, rise * 0.5f), 0f, SkyTint(lit, 220, 240, 255, 230f * (1f - t)));
                break;
            }

            case 3:
            {
                float t = Math.Clamp(age / 0.7f, 0f, 1f);
                vfx.AddEffect(RingCell, blast.At, new Vector2(r * (0.4f + 0.8f * t)), 0f, SkyTint(lit, 255, 240, 200, 230f * (1f - t)));
                break;
            }

            default:
            {
                float t = Math.Clamp(age / 2f, 0f, 1f);
                // The ring's height is a fifth of its width, so it looks like a ripple lying on
                // the sea.
                vfx.AddEffect(RingCell, blast.At, new Vector2(r * 0.3f * (0.4f + t), r * 0.06f * (0.4f + t)), 0f, SkyTint(lit, 255, 255, 255, 230f * (1f - t)));
                vfx.AddBack(PuffCell, blast.At + new Vector2(0f, r * 0.15f * t), new Vector2(r * 0.2f), 0f, SkyTint(lit, 230, 244, 255, 200f * (1f - t)));
                break;
            }
        }
    }
}
