/*
 * Feeds the asteroid effects hand-made frames and checks what becomes of each launched rock.
 * Launch books a slot as Sent; Update matches reported rock positions to the booked path and makes
 * it Flying. When a later frame no longer lists the rock, Update decides between a strike on the
 * sea, a strike on the ship and a plain vanishing. The tests move clock, tick and positions
 * themselves, so the order of the Update calls is the rock's whole history.
 */
using System.Numerics;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Tools.Asteroid;

namespace Divuvo.Tests.Tools.Asteroid;

/// <summary>The asteroid effects' tracking: booking slots, matching reported rocks to their paths, giving up rocks
/// never seen and finding where a vanished rock struck.</summary>
public sealed class AsteroidVfxTests
{
    /// <summary>A rock falling straight down from 100 m onto x = 0 in 1.5 s.</summary>
    private static DivuvoAsteroidAim.Aim Straight => new() { Target = Vector2.Zero, Degrees = 0, HeightSteps = 50, Outcome = DivuvoAsteroidAim.Outcome.Near };

    /// <summary>
    /// The sea lies flat at height 0 and sound is off; tests that count sounds use WithClips
    /// instead.
    /// </summary>
    private static DivuvoAsteroidVfx Make() => new(null, _ => 0f, withAudio: false);

    /// <summary>
    /// No hull points are given here; a test with a ship sets Primary and PrimaryCount together
    /// afterwards.
    /// </summary>
    private static DivuvoAsteroidVfx.Frame Frame(float clock, ulong tick, params Vector2[] rocks) =>
        new() { Clock = clock, Tick = tick, Rocks = rocks, RockCount = rocks.Length };

    [Fact]
    public void ANinthLaunchFindsNoSlot()
    {
        using DivuvoAsteroidVfx vfx = Make();
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(i, vfx.Launch(Straight, 1.5f, default, default, 0f, 1));
        }

        // Slots 0 to 7 are taken, so the launch reports -1 and the eight rocks in the sky stay
        // booked.
        Assert.Equal(-1, vfx.Launch(Straight, 1.5f, default, default, 0f, 1));
        Assert.Equal(8, vfx.InSky);
    }

    [Theory]
    [InlineData(0.35f * 100f + 10f, true)]
    [InlineData(0.35f * 100f + 11f, false)]
    public void ANewRockMustAppearNearTheStartOfItsPath(float along, bool matched)
    {
        using DivuvoAsteroidVfx vfx = Make();
        // The path is 100 m long, so the limit is 35 + 10 = 45 m from its start: a rock at height
        // 55 is matched, one at height 54 is not.
        vfx.Launch(Straight, 1.5f, default, default, 0f, 1);
        vfx.Update(Frame(0.1f, 1, new Vector2(0f, 100f - along)));
        Assert.Equal(matched ? DivuvoAsteroidVfx.SlotState.Flying : DivuvoAsteroidVfx.SlotState.Sent, vfx.Slots[0].State);
        if (!matched)
        {
            // By 1.2 s the rock has still not been matched, so its slot is freed and it is counted
            // as unseen rather than as a strike.
            vfx.Update(Frame(1.2f, 2));
            Assert.Equal(DivuvoAsteroidVfx.SlotState.Free, vfx.Slots[0].State);
            Assert.Equal(1, vfx.Unseen);
        }
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    public void AFlyingRockMayNotGoBackMoreThanHalfAMetre(float back, bool matched)
    {
        using DivuvoAsteroidVfx vfx = Make();
        vfx.Launch(Straight, 1.5f, default, default, 0f, 1);
        vfx.Update(Frame(0.1f, 1, new Vector2(0f, 90f)));
        vfx.Update(Frame(0.2f, 1, new Vector2(0f, 90f + back)));
        // LastT is metres along the path. Height 90 gives 10; going back 0.4 m is accepted and
        // gives 9.6, while 0.6 m is refused and leaves 10.
        Assert.Equal(matched ? 10f - back : 10f, vfx.Slots[0].LastT, 3);
    }

    [Fact]
    public void OfTwoRocksEquallyCloseTheFirstListedIsTaken()
    {
        using DivuvoAsteroidVfx vfx = Make();
        vfx.Launch(Straight, 1.5f, default, default, 0f, 1);
        // Both rocks are 0.5 m to the side of the path, so the tie is settled by list order,
        // though one is 5 m along and the other 10 m.
        vfx.Update(Frame(0.1f, 1, new Vector2(0.5f, 95f), new Vector2(-0.5f, 90f)));
        Assert.Equal(new Vector2(0.5f, 95f), vfx.Slots[0].LastSeen);
    }

    [Fact]
    public void ARockGoneJustAboveTheSeaStrikesTheSeaAtItsFirstStep()
    {
        using DivuvoAsteroidVfx vfx = Make();
        // A height step is 2 m, so the rock starts at 64 m and falls at 64 m/s.
        var aim = new DivuvoAsteroidAim.Aim { Target = new Vector2(0f, 0f), Degrees = 0, HeightSteps = 32, Outcome = DivuvoAsteroidAim.Outcome.Near };
        vfx.Launch(aim, 1f, default, default, 0f, 1);
        vfx.Update(Frame(0.05f, 9, new Vector2(0f, 60f)));
        vfx.Update(Frame(0.1f, 10, new Vector2(0f, 1f)));
        // The rock is missing from this frame. It was last seen 1 m up, which it covers in about
        // 0.016 s, less than the 0.02 s since the previous frame.
        vfx.Update(Frame(0.12f, 11));
        Assert.Equal(1, vfx.StrikesSea);
        Assert.True(vfx.LastStrikeSea);
        Assert.Equal(new Vector2(0f, 0f), vfx.LastStrikePoint);
        Assert.Equal(DivuvoAsteroidVfx.SlotState.Struck, vfx.Slots[0].State);
    }

    [Fact]
    public void ARockGoneFarFromHullAndSeaVanishes()
    {
        using DivuvoAsteroidVfx vfx = Make();
        var aim = new DivuvoAsteroidAim.Aim { Target = new Vector2(0f, 0f), Degrees = 0, HeightSteps = 45, Outcome = DivuvoAsteroidAim.Outcome.Near };
        vfx.Launch(aim, 1.5f, default, default, 0f, 1);
        vfx.Update(Frame(0.05f, 9, new Vector2(0f, 85f)));
        vfx.Update(Frame(0.1f, 10, new Vector2(0f, 30f)));
        // The hull point is 200 m away and the rock was last seen 30 m above the sea, so neither
        // can explain its end.
        var hull = new[] { new Vector2(200f, 0f) };
        var gone = Frame(0.12f, 11);
        gone.Primary = hull;
        gone.PrimaryCount = 1;
        vfx.Update(gone);
        Assert.Equal(1, vfx.Vanished);
        Assert.Equal(0, vfx.StrikesSea + vfx.StrikesShip);
        // A vanished rock gives its slot back at once, while a strike keeps it as Struck.
        Assert.Equal(DivuvoAsteroidVfx.SlotState.Free, vfx.Slots[0].State);
    }

    [Fact]
    public void ARockGoneBesideAHullStrikesTheShip()
    {
        using DivuvoAsteroidVfx vfx = Make();
        // All three corners name hull point 0 and Wa gives it the full weight, so the anchor rests
        // on that one point at (0, 10).
        var anchor = new DivuvoAsteroidVfx.HullAnchor { Valid = true, A = 0, B = 0, C = 0, Wa = 1f };
        vfx.Launch(Straight, 1.5f, anchor, new Vector2(0f, 10f), 90f, 1);
        vfx.Update(Frame(0.05f, 9, new Vector2(0f, 95f)));
        // Last seen 4 m above the hull point, the rock is gone in the next frame and must count as
        // a ship strike, not a sea strike.
        vfx.Update(Frame(0.1f, 10, new Vector2(0f, 14f)));
        var gone = Frame(0.12f, 11);
        gone.Primary = [new Vector2(0f, 10f)];
        gone.PrimaryCount = 1;
        vfx.Update(gone);
        Assert.Equal(1, vfx.StrikesShip);
        Assert.False(vfx.LastStrikeSea);
    }

    /// <summary>A strike's sounds: the game's own asteroid clips when the banks have them, else the older bombs,
    /// thunder and splash; on a world without air the meteor's own splash and flight.</summary>
    [Theory]
    [InlineData(false, false, "asteroid_impact bomb_blast_1 bomb_blast_2 bomb_blast_3 bomb_blast_4 thunder_roll_1", 1)]
    [InlineData(false, false, "bomb_blast_1 bomb_blast_2 bomb_blast_3 bomb_blast_4 thunder_roll_1", 3)]
    [InlineData(true, false, "asteroid_splash splash_large bomb_blast_deep_1 bomb_blast_deep_2 bomb_blast_deep_3 bomb_blast_deep_4 bomb_blast_deep_5", 1)]
    [InlineData(true, false, "splash_large bomb_blast_deep_1 bomb_blast_deep_2 bomb_blast_deep_3 bomb_blast_deep_4 bomb_blast_deep_5", 2)]
    [InlineData(true, true, "moon_meteor_splash splash_large bomb_blast_deep_1 bomb_blast_deep_2 bomb_blast_deep_3 bomb_blast_deep_4 bomb_blast_deep_5", 1)]
    [InlineData(true, false, "moon_meteor_splash splash_large bomb_blast_deep_1 bomb_blast_deep_2 bomb_blast_deep_3 bomb_blast_deep_4 bomb_blast_deep_5", 2)]
    public void AStrikeSoundsFromTheClipsTheBanksHave(bool sea, bool noAir, string clips, int shots)
    {
        using DivuvoAsteroidVfx vfx = WithClips(clips);
        var anchor = new DivuvoAsteroidVfx.HullAnchor { Valid = true, A = 0, B = 0, C = 0, Wa = 1f };
        // A sea strike gets a default anchor, whose Valid is false, and an empty hull, so there is
        // no ship to hit.
        vfx.Launch(Straight, 1.5f, sea ? default : anchor, new Vector2(0f, 10f), sea ? 0f : 90f, 1);
        Vector2[] hull = sea ? [] : [new Vector2(0f, 10f)];
        DivuvoAsteroidVfx.Frame Seen(float clock, ulong tick, params Vector2[] rocks)
        {
            DivuvoAsteroidVfx.Frame f = Frame(clock, tick, rocks);
            f.Primary = hull;
            f.PrimaryCount = hull.Length;
            f.NoAir = noAir;
            return f;
        }

        vfx.Update(Seen(0.05f, 9, new Vector2(0f, 95f)));
        vfx.Update(Seen(0.1f, 10, new Vector2(0f, sea ? 1f : 14f)));
        // Taken after the flying frames, so that sounds played before the strike are left out of
        // the difference.
        int before = vfx.ShotsPlayed;
        vfx.Update(Seen(0.12f, 11));
        Assert.Equal(sea ? 1 : 0, vfx.StrikesSea);
        Assert.Equal(sea ? 0 : 1, vfx.StrikesShip);
        // The asteroid's own clip plays alone; without it the fallbacks give three shots on the
        // ship and two on the sea. The meteor's splash does not replace them where there is air,
        // hence 2 in the last case.
        Assert.Equal(shots, vfx.ShotsPlayed - before);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void OnAWorldWithoutAirTheMeteorsApproachIsTheFlightSound(bool noAir, int heard)
    {
        using DivuvoAsteroidVfx vfx = WithClips("moon_meteor_approach");
        vfx.Launch(Straight, 1.5f, default, default, 0f, 1);
        DivuvoAsteroidVfx.Frame f = Frame(0.05f, 9, new Vector2(0f, 95f));
        f.NoAir = noAir;
        vfx.Update(f);
        Assert.Equal(heard, vfx.FlightsHeard);
        // With air the clip is in the bank but stays unused, so no shot is played at all.
        Assert.Equal(heard, vfx.ShotsPlayed);
    }

    /// <summary>Effects whose banks hold two seconds of silence under each of <paramref name="names"/>.</summary>
    private static DivuvoAsteroidVfx WithClips(string names)
    {
        HashSet<string> have = [.. names.Split(' ')];
        // A null clip tells the effects that the banks lack that name, which is what sends them to
        // their fallbacks.
        return new DivuvoAsteroidVfx(null, _ => 0f, loadClip: (_, name) => have.Contains(name) ? new Divuvo.Engine.Audio.AudioClip(name, new float[44100], 22050, 1) : null);
    }

    [Fact]
    public void RebaseMovesLiveSlotsOnly()
    {
        using DivuvoAsteroidVfx vfx = Make();
        vfx.Launch(Straight, 1.5f, default, default, 0f, 1);
        vfx.Rebase(100f);
        Assert.Equal(100f, vfx.Slots[0].Target.X);
        Assert.Equal(100f, vfx.Slots[0].Start.X);
        // Slot 1 was never launched, so the shift must leave its target at 0.
        Assert.Equal(0f, vfx.Slots[1].Target.X);
    }

    [Theory]
    [InlineData(1f, 1.3f)]
    [InlineData(0.25f, 3.677f)]
    public void WeakGravitySlowsTheStrike(float gravity, float seconds)
    {
        using DivuvoAsteroidVfx vfx = Make();
        vfx.GravityShare = gravity;
        // At a quarter of gravity the strike is slowed by about 2.83, and 1.3 × 2.83 gives 3.677
        // s.
        Assert.Equal(seconds, DivuvoAsteroidVfx.StrikeSeconds * vfx.StrikeSlow, 3);
    }
}
