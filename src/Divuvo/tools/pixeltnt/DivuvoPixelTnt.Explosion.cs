/*
 * Burns down crates' fuses, blows them up and moves the visible aftermath. StepTntFuse calls
 * ExplodeTntCube when a fuse runs out; that cuts the hull, records a blast, emits particles and
 * ends in ThrowTntCrates, which puts the next generation into _tntCubes or, when room is short,
 * into the particle table. StepTntBlasts and StepTntBits then age the two fixed tables, where Live
 * and Kind mark the used slots. Exploding crates also add to the _tntFinale fields, which
 * TntFinale reads to place its closing blast. Variation comes from TntHash over a seed and an
 * index, so the same seed and index are meant to give the same shape.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.PixelTnt;

// A pixel TNT crate going off: the fuse's blink and sparks, the explosion (hole square, blast record, native blast,
// debris, embers, sparks and smoke, or spray and a sea blast afloat), the throw of the next generation, the finale of a
// long chain, and the particle table with its motion.
internal sealed partial class DivuvoPixelTnt
{
    /// <summary>
    /// One slot of the blast table. Reach scales the fireballs, and Stage goes from 0 to 1 once the
    /// second fireball has had its turn.
    /// </summary>
    internal struct TntBlast
    {
        public Vector2 At;
        public float Age, Side, Seed;
        /// <summary>0, 1, 2 by generation; 3 for the finale.</summary>
        public byte Gen, Reach, Stage;
        /// <summary>
        /// Live alone decides whether the slot is in use; the other fields keep their old values
        /// after it is cleared.
        /// </summary>
        public bool Live, Sea, Cut;
    }

    /// <summary>
    /// One slot of the particle table. Sea is the height at which a falling particle ends, and
    /// negative infinity means that it has no waterline to meet.
    /// </summary>
    internal struct TntBit
    {
        /// <summary>0 free, 1 debris, 2 ember, 3 smoke, 4 droplet, 5 thrown crate without a slot, 7 dust, 8 spark, 9 mist.</summary>
        public byte Kind;
        public Vector2 At, Velocity;
        /// <summary>Seconds lived; negative delays the particle.</summary>
        public float Age, Life, Size, Sea, Gravity;
        public Color32 Colour;
    }

    internal const int MaxTntBlasts = 40, MaxTntBits = 1200, TntChildren = 10;
    internal const float TntBlastLife = 1f, TntFlashSeconds = 0.12f, TntFlashGap = 0.4f;

    private readonly TntBlast[] _tntBlasts = new TntBlast[MaxTntBlasts];
    private readonly TntBit[] _tntBits = new TntBit[MaxTntBits];
    /// <summary>
    /// Explosions by generation, so the index must be 0, 1 or 2; the finale's generation 3 is not
    /// counted here.
    /// </summary>
    private readonly int[] _tntBlown = new int[3];
    /// <summary>
    /// _tntBitNext is where the next search for a slot starts. _tntBitsUsed grows as slots are
    /// filled, and StepTntBits replaces it with its own tally.
    /// </summary>
    private int _tntBitNext, _tntBitsUsed;
    /// <summary>
    /// Negative infinity makes the time since the last flash infinite, so the first explosion
    /// passes the gap test.
    /// </summary>
    private double _tntFlashAt = double.NegativeInfinity;
    /// <summary>
    /// Sum of the blast centres, divided by _tntFinaleCount to give the finale's place.
    /// </summary>
    private Vector2 _tntFinaleSum;
    private float _tntFinaleMinX, _tntFinaleMaxX, _tntFinaleRoot;
    private int _tntFinaleCount;

    /// <summary>
    /// Returns true only in the step in which the crate explodes. By then its slot has been freed
    /// and may already hold a newly thrown crate, so the caller must not go on using it as the old
    /// one.
    /// </summary>
    internal bool StepTntFuse(ref TntCube cube, float seconds)
    {
        // A crate whose fuse has not been set does not burn. Thrown crates start this way, because
        // ThrowTntCrates leaves FuseTotal at 0; the test also keeps the division below from
        // dividing by zero.
        if (cube.FuseTotal <= 0f)
        {
            return false;
        }

        // A negative Landed means the crate has not come down yet, so its time since landing stays
        // stopped.
        if (cube.Landed >= 0f)
        {
            cube.Landed += seconds;
        }

        cube.Fuse -= seconds;
        float ratio = cube.Fuse / cube.FuseTotal;
        // Progress of the fuse from 0 to 1. An overrun fuse gives exactly 1, and a fuse longer
        // than its total gives 0.
        float p = ratio < 0f ? 1f : 1f - MathF.Min(ratio, 1f);
        // Blink is a running phase, so a change of rate never makes it jump. The rate is 3 blinks
        // a second at p = 0, 5.75 at p = 0.5 and 14 at p = 1.
        cube.Blink += (MathF.Min(p * p, 1f) * 11f + 3f) * seconds;
        bool white = DivuvoExplosiveRules.Frac(cube.Blink) >= 0.5f;
        // Beeps only on the change from dark to white, which needs the old cube.White; the field
        // must therefore be updated after this test.
        if (white && !cube.White && cube.Gen == 0)
        {
            _tntAudio?.Beep(p);
        }

        cube.White = white;
        if (cube.State == TntState.Resting && cube.Gen < 2 && !_world.LowTier)
        {
            // Trail is a debt of sparks: time lowers it and each spark pays back 1. A
            // first-generation crate runs from 6 to 50 sparks a second, the next one from 0 to 16.
            cube.Trail -= (cube.Gen == 0 ? 44f * p * p + 6f : 16f * p) * seconds;
            // At most four sparks a step. A 0.1 second step at 50 a second takes Trail from 0 to
            // -5; four sparks bring it to -1, and the rest is paid in the next step.
            for (int i = 0; i < 4 && cube.Trail <= 0f; i++)
            {
                cube.Trail += 1f;
                // Mixes the loop index with the blink phase so that sparks of one step, and of
                // later steps, draw different hashes from the same seed.
                int k = 13 * i + (int)MathF.Floor(cube.Blink * 97f);
                float t = TntHash(cube.Seed, k, 131) < 0.5f ? -1f : 1f;
                float v = TntHash(cube.Seed, k, 132) < 0.3f ? 0f : 1f;
                // t picks the left or right side and v the lower or upper edge. With hashes of 0
                // to 1 the sideways part is at least 0.7 in size, so the vector has a length to
                // normalise.
                Vector2 dir = Vector2.Normalize(new Vector2(t * (TntHash(cube.Seed, k, 133) * 0.6f + 0.7f), 0.9f * v + 0.5f * TntHash(cube.Seed, k, 134)));
                float speed = (0.6f * p + 0.6f) * cube.Size * (4.2f * TntHash(cube.Seed, k, 135) + 2.4f);
                AddTntBit(8, cube.At + new Vector2(0.48f * t * cube.Size, (0.92f * v + 0.04f) * cube.Size), dir * speed,
                    0.24f * TntHash(cube.Seed, k, 136) + 0.2f, (cube.Gen == 0 ? 0.2f : 0.3f) * cube.Size,
                    TntHash(cube.Seed, k, 137) < 0.35f ? new Color32(255, 252, 228, 255) : new Color32(255, 190, 70, 255), float.NegativeInfinity, 11f * cube.Size, 0f);
            }
        }

        if (cube.Fuse > 0f)
        {
            return false;
        }

        ExplodeTntCube(ref cube);
        return true;
    }

    /// <summary>
    /// Uses two scales: side and root follow the drawn crate and size the debris, embers, smoke and
    /// throws, while cutSide follows the fixed charge and sizes the hole, sea blasts and fireball.
    /// </summary>
    internal void ExplodeTntCube(ref TntCube cube)
    {
        int g = cube.Gen;
        float root = cube.Root;
        bool afloat = cube.State == TntState.Afloat;
        bool low = _world.LowTier;
        float side = DivuvoExplosiveRules.TntHoleSide(g, root);
        // What the charge breaks follows the charge, not the drawn crate: the hole, its dents and the hull's blast.
        float cutUnit = DivuvoExplosiveRules.TntChargeRoot * 1.25f / 8f;
        float cutSide = DivuvoExplosiveRules.TntHoleSide(g, DivuvoExplosiveRules.TntChargeRoot);
        Vector2 c = cube.At;
        if (!afloat)
        {
            // A resting crate digs its hole downwards into what it stands on; one in any other
            // state but afloat is centred above its position.
            c.Y += cube.State == TntState.Resting ? -0.3f * cutSide : 0.5f * cutSide;
            // Snaps the centre to a grid of cutUnit, so neighbouring holes share the same steps.
            // If cutUnit were 1.25, an X of 3 would become 2 units, or 2.5.
            c = new Vector2(cutUnit * MathF.Round(c.X / cutUnit, MidpointRounding.ToEven), cutUnit * MathF.Round(c.Y / cutUnit, MidpointRounding.ToEven));
        }

        // Copied before the slot is freed: cube is a reference, and ThrowTntCrates may fill that
        // same slot with a new crate while it still needs the old seed, place and size.
        TntCube thrower = cube;
        cube.State = TntState.Free;
        _tntBlown[g]++;
        // The number of this explosion in the chain, which picks the blast slot and is passed to
        // the pop sound.
        int n = _tntChain++;
        bool cut = _world.HullPointNear(c, 0.75f * cutSide + 2f, out int nearShip, out int nearVertex, out Vector2 nearPoint);
        if (cut)
        {
            CutTntSquare(c, cutSide, cutUnit, g, thrower.Seed, nearShip, nearVertex, nearPoint);
            // The charge's own blast: its push, and how far it shatters each material, follow from the charge.
            if (g < 2)
            {
                TntSeaBlast(c, 1.6f * cutSide, 1f);
            }
        }

        if (g > 0 && !afloat)
        {
            // The first crate sets both ends of the span. Without this, a chain between X 50 and
            // 60 would keep its starting 0 as the lower end.
            if (_tntFinaleCount == 0)
            {
                _tntFinaleMinX = _tntFinaleMaxX = c.X;
                _tntFinaleRoot = root;
            }

            _tntFinaleCount++;
            _tntFinaleSum += c;
            _tntFinaleMinX = MathF.Min(_tntFinaleMinX, c.X);
            _tntFinaleMaxX = MathF.Max(_tntFinaleMaxX, c.X);
            _tntFinaleRoot = MathF.Max(_tntFinaleRoot, root);
        }

        int fresh = 0;
        // Counts blasts younger than half a second. This explosion is not among them, since it is
        // recorded further down.
        foreach (TntBlast b in _tntBlasts)
        {
            fresh += b.Live && b.Age < 0.5f ? 1 : 0;
        }

        // The more fresh blasts there are, the smaller the reach. A first crate gets 4 with up to
        // one fresh blast, 3 with two to four and 2 beyond that.
        int step = g == 0 ? (fresh <= 1 ? 4 : fresh <= 4 ? 3 : 2) : g == 1 ? (fresh <= 5 ? 4 : fresh <= 13 ? 3 : 2) : (fresh <= 5 ? 3 : fresh <= 13 ? 2 : 1);
        // Low tier takes one step off, but the reach stays at least 1: a last-generation crate
        // among 14 fresh blasts has step 1, not 0.
        byte reach = (byte)Math.Max(low ? step - 1 : step, 1);
        // The blast's glow, ring and core, and its follow-up fireball, show the charge's hole, not the drawn crate.
        AddTntBlast(n, new TntBlast { At = c, Side = cutSide, Seed = thrower.Seed, Gen = (byte)g, Reach = reach, Live = true, Sea = afloat, Cut = cut });
        // Where no sea height is found, negative infinity lets the particles fall until their life
        // ends.
        float sea = _world.SeaY(c.X, out float s) ? s : float.NegativeInfinity;
        int debris = afloat ? (g == 0 ? 24 : g == 1 ? 8 : 4) : (g == 0 ? 12 : g == 1 ? 4 : 0);
        if (low)
        {
            // Halves and rounds up, so 24 becomes 12 and 0 stays 0.
            debris = (debris + 1) / 2;
        }

        float speedScale = g == 0 ? 1f : g == 1 ? 0.75f : 0.55f;
        for (int j = 0; j < debris; j++)
        {
            // Spreads the pieces over an upward fan from 0.08 to 0.92 of a half turn, so none
            // starts downwards.
            float angle = (0.84f * TntHash(thrower.Seed, j, 31) + 0.08f) * MathF.PI;
            float speed = root * (2.6f * TntHash(thrower.Seed, j, 32) + 1.4f) * speedScale;
            var v = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed * 1.25f);
            Vector2 at = c + new Vector2(side * (TntHash(thrower.Seed, j, 34) - 0.5f), side * (TntHash(thrower.Seed, j, 35) - 0.3f));
            if (afloat)
            {
                AddTntBit(4, at, v, 1.6f, 0.25f * side * (0.38f * TntHash(thrower.Seed, j, 36) + 0.3f),
                    TntHash(thrower.Seed, j, 33) < 0.5f ? new Color32(255, 255, 255, 255) : new Color32(170, 222, 250, 255), sea, 6f * root, 0f);
            }
            else
            {
                AddTntBit(1, at, v, 2.4f, 0.25f * side * (0.42f * TntHash(thrower.Seed, j, 36) + 0.4f), new Color32(255, 255, 255, 255), sea, 6f * root, 0f);
            }
        }

        if (!afloat)
        {
            int embers = g == 0 ? (low ? 8 : 22) : g == 1 ? (low ? 3 : 7) : 0;
            for (int j = 0; j < embers; j++)
            {
                float angle = (0.9f * TntHash(thrower.Seed, j, 41) + 0.05f) * MathF.PI;
                float speed = (g == 0 ? 1f : 0.6f) * root * (2.4f * TntHash(thrower.Seed, j, 42) + 2f);
                AddTntBit(2, c, new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed * 1.3f), 0.5f * TntHash(thrower.Seed, j, 43) + 1.1f,
                    0.25f * side * (0.22f * TntHash(thrower.Seed, j, 44) + 0.22f), new Color32(255, 255, 255, 255), sea, 3.6f * root, 0f);
            }

            int sparks = g == 0 ? (low ? 6 : 18) : g == 1 ? (low ? 0 : 7) : (low ? 5 : 10);
            for (int j = 0; j < sparks; j++)
            {
                float h = TntHash(thrower.Seed, j, 45);
                // Adding j to the hash gives each spark its own sector, which avoids clumps and
                // gaps. The last generation fills a full circle, the others an upward fan.
                float angle = g == 2 ? (h + j) / sparks * 2f * MathF.PI : ((h + j) / sparks * 0.92f + 0.04f) * MathF.PI;
                (float a, float b) = g == 0 ? (3.6f, 3.2f) : g == 1 ? (2.2f, 2f) : (1.5f, 1.3f);
                float speed = root * (a * TntHash(thrower.Seed, j, 46) + b);
                Color32 colour = g == 2 ? new Color32(255, 214, 96, 255) : TntHash(thrower.Seed, j, 48) < 0.35f ? new Color32(255, 252, 230, 255) : new Color32(255, 176, 60, 255);
                AddTntBit(8, c, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, 0.3f * TntHash(thrower.Seed, j, 47) + (g == 2 ? 0.42f : 0.34f),
                    side * (g == 0 ? 0.2f : g == 1 ? 0.28f : 0.5f), colour, float.NegativeInfinity, root * (g == 2 ? 1.6f : 3f), 0f);
            }

            int smoke = g == 0 ? (low ? 3 : 9) : g == 1 ? (low ? 1 : 3) : 0;
            for (int j = 0; j < smoke; j++)
            {
                float q = g == 0 ? root : 0.6f * root;
                // With hashes of 0 to 1 the grey lies between 52 and 92, so taking 3 or 2 off it
                // below cannot wrap the byte.
                byte grey = (byte)(MathF.Round(40f * TntHash(thrower.Seed, j, 51), MidpointRounding.ToEven) + 52);
                // The last argument is a negative age that holds each puff back. With nine puffs
                // the first waits 0.1 seconds and the last 0.9, which makes the smoke billow out
                // in turn.
                AddTntBit(3, c + new Vector2(0.6f * side * (TntHash(thrower.Seed, j, 52) - 0.5f), 0.5f * side * (TntHash(thrower.Seed, j, 53) - 0.1f)),
                    new Vector2(-q * (0.12f * TntHash(thrower.Seed, j, 54) + 0.06f), q * (0.5f * TntHash(thrower.Seed, j, 55) + 0.55f)),
                    (g == 0 ? 2.6f : 1.7f) + 0.8f * TntHash(thrower.Seed, j, 56), side * (g == 0 ? 0.44f : 0.52f) * (0.5f * TntHash(thrower.Seed, j, 57) + 0.8f),
                    new Color32(grey, (byte)(grey - 3), (byte)(grey - 2), 255), float.NegativeInfinity, 0f, -((g == 0 ? 0.9f : 0.35f) * j / smoke + 0.1f));
            }

            // The fireball, as big as the charge's hole: always for the first crate, for the smaller ones only while the
            // layer is not crowded.
            if (_tntFireball is { } fireball && (g == 0 || (!low && fireball.Count < (g == 1 ? TntFireballsAtOnce : 10))))
            {
                float d = g == 2 ? 3f : 4f;
                float k = g == 0 ? 0.92f : g == 1 ? 0.84f : 0.95f;
                // The radius follows reach: a first crate with reach 4 gets 4 / 4 * 0.92 of
                // cutSide, and with reach 2 half of that.
                fireball.AddBook(new Vector2(c.X, c.Y + 0.15f * cutSide), cutSide * (reach / d * k) / TntFireballRadiusPerHalfSize, g == 0 ? 0.95f : g == 1 ? 0.75f : 0.55f,
                    DivuvoDarazodozSplash.FireballStyle);
            }
        }
        else
        {
            // Passes the full count even on low tier, because AddTntSpray does the halving itself.
            AddTntSpray(c, 1.6f * side, thrower.Seed, g == 0 ? 26 : g == 1 ? 12 : 6);
            if (g < 2)
            {
                // At least 4 in radius, so a small charge still moves the water, before
                // TntSeaBlast fits it to the tool's limits.
                TntSeaBlast(c, MathF.Max(0.9f * cutSide, 4f), g == 0 ? 1f : 0.5f);
            }

            if (g == 0)
            {
                _world.Fountain(c, 2.6f * side, sound: true);
            }
        }

        if (g == 0)
        {
            _tntAudio?.Boom();
            _world.Haptic();
            if (!afloat)
            {
                _world.CameraShake();
            }

            // Starts a new flash only after the gap: explosions at 1.0, 1.2 and 1.5 seconds flash
            // at 1.0 and 1.5. A clock that has gone back also allows one, as the stored time would
            // otherwise block flashes until the clock caught up.
            if (_tntClock < _tntFlashAt || _tntClock - _tntFlashAt >= TntFlashGap)
            {
                _tntFlashAt = _tntClock;
            }
        }
        else
        {
            _tntAudio?.Pop(n, g == 2);
            if (g == 1)
            {
                _world.Haptic();
            }
        }

        ThrowTntCrates(thrower, g, root, side, sea);
    }

    /// <summary>
    /// Thrower must be a copy and not the slot itself, as the loop writes to _tntCubes while still
    /// reading from it.
    /// </summary>
    private void ThrowTntCrates(in TntCube thrower, int g, float root, float side, float sea)
    {
        int k = DivuvoExplosiveRules.TntThrows(g, thrower.Order);
        if (k > 0)
        {
            _tntAudio?.Throw();
        }

        // Read once and then counted up by hand as slots are filled, so the limit below also holds
        // within one throw.
        int live = TntLive;
        // The first k / 2 crates go left and the rest right; with an odd k the right side gets the
        // extra one.
        int left = k / 2;
        for (int j = 0; j < k; j++)
        {
            bool leftward = j < left;
            int i = leftward ? j : j - left;
            int groupSize = leftward ? left : k - left;
            // Gives each crate its own share of the range with some jitter. In a group of five,
            // the first lies between 0.04 and 0.16 and the last between 0.84 and 0.96.
            float y = (i + 0.5f + 0.6f * (TntHash(thrower.Seed, j, 71) - 0.5f)) / groupSize;
            float distance = g == 0 ? (y < 0f ? 1.3f : MathF.Min(y, 1f) * 5.3f + 1.3f) : (y < 0f ? 0.5f : MathF.Min(y, 1f) * 2f + 0.5f);
            float time = g == 0 ? 0.65f * TntHash(thrower.Seed, j, 72) + 0.95f : 0.38f * TntHash(thrower.Seed, j, 72) + 0.55f;
            // Sideways speed is distance over time, so the crate covers root * distance in time
            // seconds. A first crate throws between 1.3 and 6.6 roots far.
            var velocity = new Vector2((leftward ? -1f : 1f) * root * distance / time, 5f * root * time);
            float z = g == 0 ? TntChildScale : TntGrandScale;
            // Keeps TntRoomForTaps slots out of reach of thrown crates, so a long chain cannot
            // fill the whole table.
            int slot = live < MaxTntCubes - TntRoomForTaps ? FreeTntCube() : -1;
            if (slot < 0)
            {
                // Without a slot the crate flies on as a kind 5 particle. It looks thrown, but has
                // no fuse and starts no further explosion.
                AddTntBit(5, new Vector2(thrower.At.X, thrower.At.Y + 0.6f * thrower.Size), velocity, 4f, root * z, new Color32(255, 255, 255, 255), sea, TntGravityPerSize * root, 0f);
                continue;
            }

            live++;
            // Landed starts at -1 so that its timer stays stopped during the flight. Root is
            // handed on unchanged, and only Size shrinks with the generation.
            _tntCubes[slot] = new TntCube
            {
                State = TntState.Flying, Gen = (byte)(g + 1), Velocity = velocity, Size = root * z, Root = root, Seed = NextTntSeed(),
                Order = DivuvoExplosiveRules.TntThrownOrder(g, j), Landed = -1f, Ship = -1, Vertex = -1,
                At = new Vector2(thrower.At.X + 0.6f * side * (TntHash(thrower.Seed, j, 73) - 0.5f), thrower.At.Y + 0.6f * thrower.Size + 0.4f * side * (TntHash(thrower.Seed, j, 74) - 0.5f)),
            };
        }
    }

    /// <summary>A native sea blast held within the player's blast tool's radius and strength; none without that tool.</summary>
    internal bool TntSeaBlast(Vector2 at, float radius, float strength)
    {
        if (_world.Input is not { } input)
        {
            return false;
        }

        // Looks the tool up at each blast, so its limits come from the player's present tool list.
        int index = DivuvoToolCatalog.IndexOfNative(input.PlayerTools, ToolId.Blast);
        if (index < 0)
        {
            return false;
        }

        DivuvoToolDefinition blast = input.PlayerTools[index];
        return _world.SeaBlast(at, Within(radius, blast.RadiusMin, blast.RadiusMax), Within(strength, blast.StrengthMin, blast.StrengthMax));

        // 0 (the tool's default) when the tool states no upper limit.
        static float Within(float value, float least, float most)
        {
            least = MathF.Max(least, 0.01f);
            // Raising the upper limit to the lower one matters because Math.Clamp throws when they
            // are crossed. A value of 10 within 2 to 6 gives 6; limits of 5 and 3 give 5.
            return most > 0f ? Math.Clamp(value, least, MathF.Max(most, least)) : 0f;
        }
    }

    /// <summary>
    /// Searches the ring from slot n % 40 for a free one. When all are live, the last slot probed,
    /// (n + 39) % 40, is overwritten, so a new blast is always recorded. n must not be negative.
    /// </summary>
    private void AddTntBlast(int n, in TntBlast blast)
    {
        int slot = n % MaxTntBlasts;
        for (int probe = 0; probe < MaxTntBlasts; probe++)
        {
            int s = (n + probe) % MaxTntBlasts;
            slot = s;
            if (!_tntBlasts[s].Live)
            {
                break;
            }
        }

        _tntBlasts[slot] = blast;
    }

    internal bool TntBlastsLive()
    {
        foreach (TntBlast b in _tntBlasts)
        {
            if (b.Live)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Needs at least one counted crate, since it divides by _tntFinaleCount. It reads the gathered
    /// values but does not clear them.
    /// </summary>
    internal void TntFinale()
    {
        float root = _tntFinaleRoot;
        int count = _tntFinaleCount;
        // Keeps the width between 4 and 12 roots. With a root of 2, a span of 5 becomes 8 and a
        // span of 40 becomes 24.
        float width = Math.Clamp(_tntFinaleMaxX - _tntFinaleMinX, 4f * root, 12f * root);
        float x = _tntFinaleSum.X / count;
        float seed = NextTntSeed();
        float sea = _world.SeaY(x, out float s) ? s : float.NegativeInfinity;
        _tntAudio?.Finale();
        // Lifts the centre to half a root above the water when the average lies lower. Without sea
        // the second value is negative infinity, and the average stands.
        float y = MathF.Max(_tntFinaleSum.Y / count, 0.5f * root + sea);
        AddTntBlast(_tntChain, new TntBlast { At = new Vector2(x, y), Side = width, Seed = seed, Gen = 3, Reach = 4, Live = true });
        bool low = _world.LowTier;
        // A wall of smoke over the whole chain, tallest in its middle.
        int smoke = low ? 4 : 10;
        for (int j = 0; j < smoke; j++)
        {
            // Places the puffs evenly from -1 at the left to 1 at the right, with jitter. Before
            // jitter, the first of ten lies at -0.9.
            float e = Math.Clamp((j + 0.5f) / smoke * 2f - 1f + 0.2f * (TntHash(seed, j, 171) - 0.5f), -1f, 1f);
            // A parabola that is 1 in the middle and 0 at the ends; at -0.9 it is 0.19. It raises
            // both the starting height and the rising speed of the middle puffs.
            float middle = 1f - e * e;
            byte grey = (byte)(MathF.Round(38f * TntHash(seed, j, 172), MidpointRounding.ToEven) + 48);
            AddTntBit(3, new Vector2(x + 0.16f * width * e, y + root * (0.9f * TntHash(seed, j, 170) * middle + 0.2f)),
                new Vector2(0.3f * root * e, root * (0.85f * middle + 0.55f)), 0.9f * TntHash(seed, j, 173) + 2.9f, root * (1.3f * TntHash(seed, j, 174) + 1.9f),
                new Color32(grey, (byte)(grey - 3), (byte)(grey - 2), 255), float.NegativeInfinity, 0f, -0.28f * TntHash(seed, j, 175));
        }

        // Embers that rain down onto the scene from above the smoke.
        int embers = low ? 14 : 54;
        for (int j = 0; j < embers; j++)
        {
            // Negative ages of up to 0.85 seconds spread the start of the embers, so they rain
            // down and do not drop as one sheet.
            AddTntBit(2, new Vector2(x + 1.15f * width * (TntHash(seed, j, 176) - 0.5f), y + root * (2.4f * TntHash(seed, j, 177) + 2f)),
                new Vector2(0.5f * root * (TntHash(seed, j, 178) - 0.5f), -0.3f * root), 0.5f * TntHash(seed, j, 179) + 1f, root * (0.13f * TntHash(seed, j, 180) + 0.13f),
                new Color32(255, 255, 255, 255), sea, 1.5f * root, -0.85f * TntHash(seed, j, 181));
        }

        int sparks = low ? 8 : 28;
        for (int j = 0; j < sparks; j++)
        {
            float angle = ((TntHash(seed, j, 182) + j) * 0.76f / sparks + 0.12f) * MathF.PI;
            float speed = root * (4.5f * TntHash(seed, j, 183) + 3.5f);
            AddTntBit(8, new Vector2(x + 0.4f * width * (TntHash(seed, j, 184) - 0.5f), y), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                0.4f * TntHash(seed, j, 185) + 0.55f, 0.42f * root,
                TntHash(seed, j, 186) < 0.35f ? new Color32(255, 246, 208, 255) : new Color32(255, 196, 84, 255), float.NegativeInfinity, 2f * root, 0f);
        }
    }

    /// <summary>
    /// Takes the first free slot from _tntBitNext on. A particle that finds none is dropped without
    /// notice, so nothing may depend on its being there.
    /// </summary>
    internal void AddTntBit(byte kind, Vector2 at, Vector2 velocity, float life, float size, Color32 colour, float sea, float gravity, float age)
    {
        for (int probe = 0; probe < MaxTntBits; probe++)
        {
            int slot = (_tntBitNext + probe) % MaxTntBits;
            ref TntBit bit = ref _tntBits[slot];
            // Once half the table has been searched, dust and sparks may be replaced too, so that
            // debris, smoke and thrown crates still find room in a crowded table.
            if (bit.Kind == 0 || (probe >= MaxTntBits / 2 && bit.Kind is 7 or 8))
            {
                // A replaced particle was already counted, so only a free slot raises the number.
                if (bit.Kind == 0)
                {
                    _tntBitsUsed++;
                }

                bit = new TntBit { Kind = kind, At = at, Velocity = velocity, Age = age, Life = life, Size = size, Sea = sea, Gravity = gravity, Colour = colour };
                _tntBitNext = (slot + 1) % MaxTntBits;
                return;
            }
        }

        _tntBitNext = (_tntBitNext + 1) % MaxTntBits;
    }

    internal void AddTntSpray(Vector2 at, float size, float seed, int count)
    {
        if (_world.LowTier)
        {
            count = (count + 1) / 2;
        }

        for (int i = 0; i < count; i++)
        {
            // Runs from the left edge to the right: six droplets lie at about -0.83, -0.5, -0.17,
            // 0.17, 0.5 and 0.83. The same value sets the sideways speed, so outer droplets fly
            // wider.
            float e = (i + 0.5f) / count * 2f - 1f;
            // The start height is also the waterline. Rising at 2.6 to 5 sizes a second against a
            // gravity of 22, a droplet is back there after about 0.24 to 0.45 seconds, before its
            // 0.9 second life ends.
            AddTntBit(4, new Vector2(at.X + 0.5f * e * size, at.Y), new Vector2(e * size * (TntHash(seed, i, 22) + 1f), size * (2.4f * TntHash(seed, i, 23) + 2.6f)),
                0.9f, size * (0.12f * TntHash(seed, i, 24) + 0.13f), TntHash(seed, i, 21) > 0.6f ? new Color32(150, 214, 250, 255) : new Color32(255, 255, 255, 255),
                at.Y, 22f * size, 0f);
        }
    }

    internal void StepTntBits(float seconds)
    {
        int used = 0;
        for (int i = 0; i < MaxTntBits; i++)
        {
            ref TntBit bit = ref _tntBits[i];
            if (bit.Kind == 0)
            {
                continue;
            }

            bit.Age += seconds;
            if (bit.Age >= bit.Life)
            {
                bit.Kind = 0;
                continue;
            }

            used++;
            // A delayed particle holds its slot and counts as used, but does not move until its
            // age reaches 0.
            if (bit.Age < 0f)
            {
                continue;
            }

            switch (bit.Kind)
            {
                case 3 or 9:
                    bit.At += bit.Velocity * seconds;
                    // The lower bound of 0 in these drag factors stops a long step from turning
                    // the velocity round. For dust, at 5 a second, that begins at 0.2 seconds.
                    bit.Velocity *= MathF.Max(0f, 1f - 0.45f * seconds);
                    break;
                case 7:
                    bit.At += bit.Velocity * seconds;
                    bit.Velocity *= MathF.Max(0f, 1f - 5f * seconds);
                    break;
                case 8:
                    bit.Velocity.Y -= bit.Gravity * seconds;
                    bit.Velocity *= MathF.Max(0f, 1f - 2.4f * seconds);
                    bit.At += bit.Velocity * seconds;
                    break;
                default:
                    bit.Velocity.Y -= bit.Gravity * seconds;
                    bit.At += bit.Velocity * seconds;
                    // Only a falling particle can end at the water; otherwise a droplet that
                    // starts on the waterline would vanish before it rose.
                    if (bit.Velocity.Y < 0f && bit.At.Y <= bit.Sea)
                    {
                        // The values are copied and the slot freed before anything is added,
                        // because AddTntBit may reuse this very slot and overwrite what bit refers
                        // to.
                        byte kind = bit.Kind;
                        Vector2 at = new(bit.At.X, bit.Sea);
                        float size = bit.Size, sea = bit.Sea;
                        bit.Kind = 0;
                        used--;
                        if (kind == 1 && !_world.LowTier)
                        {
                            // One small droplet marks the splash. It rises at 4 sizes a second
                            // against a gravity of 40, so it falls back after about 0.2 of its 0.3
                            // seconds.
                            AddTntBit(4, at, new Vector2(0f, 4f * size), 0.3f, 0.6f * size, new Color32(255, 255, 255, 255), sea, 40f * size, 0f);
                        }
                        else if (kind == 5)
                        {
                            AddTntSpray(at, size, 0.013f * i, 6);
                            _tntAudio?.Plop(0.013f * i);
                        }
                    }

                    break;
            }
        }

        _tntBitsUsed = used;
        int beyond = 0;
        // Counted after the motion pass, so crates that met the water or ran out of life in this
        // step are left out.
        for (int i = 0; i < MaxTntBits; i++)
        {
            beyond += _tntBits[i].Kind == 5 ? 1 : 0;
        }

        _tntBeyondLive = beyond;
    }

    internal void StepTntBlasts(float seconds)
    {
        for (int i = 0; i < MaxTntBlasts; i++)
        {
            ref TntBlast b = ref _tntBlasts[i];
            if (!b.Live)
            {
                continue;
            }

            b.Age += seconds;
            if (b.Age >= TntBlastLife)
            {
                b.Live = false;
                continue;
            }

            // The first crate's blast rises into a second fireball a tenth of a second after the first.
            if (b.Gen == 0 && !b.Sea && b.Stage == 0 && b.Age >= 0.1f)
            {
                // Set before the checks below, so a blast that finds the layer full or runs on low
                // tier loses its second fireball and does not try again later.
                b.Stage = 1;
                if (!_world.LowTier && _tntFireball is { Count: <= 19 } fireball)
                {
                    // The seed shifts the second fireball sideways by up to 0.15 of the side for
                    // seeds of 0 to 1, so that it does not sit exactly above the first.
                    fireball.AddBook(new Vector2(b.At.X + b.Side * 0.3f * (b.Seed - 0.5f), b.At.Y + 0.85f * b.Side), b.Side * b.Reach * 0.16f / TntFireballRadiusPerHalfSize,
                        0.95f, DivuvoDarazodozSplash.FireballStyle);
                }
            }
        }
    }
}
