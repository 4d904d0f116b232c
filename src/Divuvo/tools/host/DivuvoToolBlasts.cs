/*
 * Holds the shared blasts in a fixed pool of slots and turns each slot's kind, age and seed into
 * quads of the sky-bomb layers. Fireball, Thud, Mist and Fountain refuse without a session, have
 * Ensure make the layers, and then write a slot through Add. Step ages the slots and frees the
 * finished ones, and Draw paints the live ones into the layers it is handed. A slot is live
 * exactly while its Radius is above zero. The drawers store no particles: they work out each piece
 * again from age, seed and index, so drawing changes no state here. Fireballs and sea columns go
 * to the splash layers, which are stepped and cleared along with the slots.
 */
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Tools.Explosives;
using Divuvo.World.Beasts;
using Divuvo.Presentation.Effects;
using static Divuvo.Tools.Explosives.DivuvoToolAtlas;
using static Divuvo.Tools.Host.DivuvoToolColours;

namespace Divuvo.Tools.Host;

/// <summary>
/// The shared blast effects of the explosive tools, drawn by the sky bombs' layers with their voice: fire blasts that
/// rise in fireballs, mist, sea fountains, thuds and splashes, sixteen at a time (a new one takes the oldest slot).
/// Made on first need; when the layers cannot be made one <c>DIVUVO_SKY_BOMB_FAULT</c> line says so and they stay
/// off until the next session.
/// </summary>
internal sealed class DivuvoToolBlasts
{
    internal const int MaxBlasts = 16;

    private readonly IDivuvoToolWorld _world;
    private readonly DivuvoToolSplashes _splashes;
    private readonly DivuvoToolEffects<DivuvoSkyBombVfx> _effects = new("SkyBombs", line: "DIVUVO_SKY_BOMB_FAULT disabled=1 until=next_session ");
    /// <summary>
    /// A zeroed slot has Radius 0, so the pool starts out free without any setup.
    /// </summary>
    private readonly DivuvoSkyBlast[] _skyBlasts = new DivuvoSkyBlast[MaxBlasts];
    private DivuvoSkyBombVfx? _skyBombVfx;
    private DivuvoSkyBombAudio? _skyBombAudio;
    /// <summary>
    /// Each NextSeed call replaces this value, so the look of a blast depends on how many blasts
    /// and bombs drew from the sequence before it.
    /// </summary>
    private float _skyBombSeed = 0.31f;

    public DivuvoToolBlasts(IDivuvoToolWorld world, DivuvoToolSplashes splashes)
    {
        _world = world;
        _splashes = splashes;
    }

    /// <summary>The sky bombs' layers (marks, bombs, bombers and blasts), once made.</summary>
    internal DivuvoSkyBombVfx? Vfx => _skyBombVfx;

    /// <summary>The sky bombs' voice, once made (none when its bank could not be).</summary>
    internal DivuvoSkyBombAudio? Audio => _skyBombAudio;

    /// <summary>The layers faulted and stay off until the next session.</summary>
    internal bool Faulted => _effects.Faulted;

    /// <summary>The blast slots (a test reaches a slot's age).</summary>
    internal DivuvoSkyBlast[] Slots => _skyBlasts;

    /// <summary>The look seed of the last blast or bomb.</summary>
    internal float Seed => _skyBombSeed;

    /// <summary>The next look seed of the shared sequence the blasts and the sky bombs draw from.</summary>
    internal float NextSeed() => _skyBombSeed = DivuvoExplosiveRules.NextSeed(_skyBombSeed);

    /// <summary>The sky bombs' sound bank, or none when it cannot be made (the bombs then fall silently).</summary>
    private static DivuvoSkyBombAudio? CreateAudio()
    {
        // Catching here keeps the exception out of the delegate in Ensure, where it would count
        // against the pictures. The null it returns is carried by the ?. calls on the voice.
        try
        {
            return new DivuvoSkyBombAudio();
        }
        catch (Exception exception)
        {
            Log.Error("DIVUVO_MVP_AUDIO_FAULT area=sky_bombs disabled=1 " + exception.Message);
            return null;
        }
    }

    /// <summary>The layers, made now when they are not yet; null after a fault.</summary>
    internal DivuvoSkyBombVfx? Ensure()
    {
        // Once the layers exist this is a plain field read, so the entry points can call Ensure
        // for each blast.
        if (_skyBombVfx is null)
        {
            _skyBombVfx = _effects.Ensure(() =>
            {
                var vfx = new DivuvoSkyBombVfx(_world.Shaders);
                // The warm draw comes before the voice: if the constructor or this call throws, no
                // voice is made. A voice that already exists is kept by the ??= below, and a
                // failed one is tried again only when this delegate next runs.
                vfx.WarmDraw(Vector2.Zero);
                // The sound comes with the pictures: a bank that cannot be made leaves the bombs silent, not off.
                _skyBombAudio ??= CreateAudio();
                return vfx;
            });
            // This runs only in the call that has just made the layers, and outside the delegate
            // above, so a splash layer that fails does not mark the sky-bomb layers as faulted.
            if (_skyBombVfx is not null)
            {
                MakeSplashes();
            }
        }

        return _skyBombVfx;
    }

    /// <summary>A fault of the sky bombs' step: the line, the layers off until the next session.</summary>
    internal void Fault(Exception exception) => _effects.Fault(exception);

    /// <summary>Makes the fireball and water-column layers with the blast pictures, so the first blast or miss does
    /// not stall its frame loading them. A layer that cannot be made now is tried again at the first blast.</summary>
    private void MakeSplashes()
    {
        // Both calls share one try, so a failing fireball layer also skips the sea layer for now.
        // Add asks for the fireball layer again at a fire blast, and Fountain asks for the sea
        // layer.
        try
        {
            _splashes.EnsureFireball();
            _splashes.EnsureSea();
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_SKY_BOMB_SPLASH_FAULT " + exception.GetType().Name + ": " + exception.Message);
        }
    }

    /// <summary>
    /// Writes a blast into the first free slot, or over the oldest one when all are live. It checks
    /// neither session nor layers, which is the caller's part. A radius of 0 or less writes a slot
    /// that still counts as free.
    /// </summary>
    internal void Add(Vector2 at, float radius, byte kind, bool accent)
    {
        int slot = -1;
        // Starting below any real age makes the first live slot the oldest until a greater age is
        // met.
        float oldest = float.NegativeInfinity;
        int oldestSlot = 0;
        for (int i = 0; i < MaxBlasts; i++)
        {
            // The first free slot ends the search, so the oldest slot found so far matters only
            // when the loop runs to its end.
            if (_skyBlasts[i].Radius <= 0f)
            {
                slot = i;
                break;
            }

            // The comparison is strict, so the lower index wins a tie: with all slots live and the
            // greatest age, 1.1 s, in slots 5 and 9, slot 5 is replaced.
            if (_skyBlasts[i].Age > oldest)
            {
                oldest = _skyBlasts[i].Age;
                oldestSlot = i;
            }
        }

        if (slot < 0)
        {
            slot = oldestSlot;
        }

        // The seed moves on before the slot is written, so the slot and Seed hold the same value
        // afterwards. Thud relies on this for its sound.
        NextSeed();
        // The whole struct is replaced, so nothing of a displaced blast survives. Stage 0 lets a
        // fire blast raise its later fireballs, and Accent is read in this class only by the fire
        // code.
        _skyBlasts[slot] = new DivuvoSkyBlast { At = at, Age = 0f, Radius = radius, Seed = _skyBombSeed, Kind = kind, Accent = accent, Stage = 0 };
        // Only fire goes on to the splash layer. Its fireball stands at 0.45 of the radius, 4.5 m
        // up for a 10 m blast, the same height as the hot centre in DrawSkyFire.
        if (kind != 0)
        {
            return;
        }

        // A fire blast also rises as a fireball of the splash layer, a little above its centre.
        _splashes.EnsureFireball()?.AddBook(new Vector2(at.X, at.Y + 0.45f * radius), radius / DivuvoToolSplashes.FireballRadiusPerHalfSize,
            DivuvoToolSplashes.FireballLife, DivuvoDarazodozSplash.FireballStyle);
    }

    /// <summary>
    /// False means nothing was added. The session is tested first, so a call without one does not
    /// make the layers either.
    /// </summary>
    internal bool Fireball(Vector2 at, float radius, bool accent)
    {
        if (!_world.HasSession || Ensure() is null)
        {
            return false;
        }

        Add(at, radius, 0, accent);
        return true;
    }

    internal bool Thud(Vector2 at, float radius, bool sound)
    {
        if (!_world.HasSession || Ensure() is null)
        {
            return false;
        }

        // This must come before the sound, because Add draws the seed that the voice then shares
        // with the picture.
        Add(at, radius, 3, true);
        if (sound)
        {
            _skyBombAudio?.Thud(_skyBombSeed);
        }

        return true;
    }

    internal bool Mist(Vector2 at, float radius)
    {
        if (!_world.HasSession || Ensure() is null)
        {
            return false;
        }

        Add(at, radius, 1, true);
        return true;
    }

    /// <summary>A water column of a given height at the sea surface under a point, with its sound when asked.</summary>
    internal bool Fountain(Vector2 atSea, float height, bool sound)
    {
        if (!_world.HasSession || Ensure() is null)
        {
            return false;
        }

        // The height comes from the sea at this x when it can be read. Otherwise the caller's own
        // y is kept.
        var p = new Vector2(atSea.X, _world.SeaY(atSea.X, out float sea) ? sea : atSea.Y);
        // The splash column and the slot below share one point and one height, so the two pictures
        // stand on each other. The slot's Radius holds the height here, and DrawSkyFountain scales
        // everything but the bubbles and their glow by it.
        _splashes.EnsureSea()?.Add(p, height, DivuvoToolSplashes.ColumnLife, column: true);
        Add(p, height, 2, true);
        if (sound)
        {
            _skyBombAudio?.Fountain();
        }

        return true;
    }

    /// <summary>Ages the blasts (a fire blast raises its later fireballs), then the splash layers.</summary>
    internal void Step(float seconds)
    {
        for (int i = 0; i < MaxBlasts; i++)
        {
            // The ref makes the new age, stage and radius land in the array. A copy would lose
            // them.
            ref DivuvoSkyBlast blast = ref _skyBlasts[i];
            if (blast.Radius <= 0f)
            {
                continue;
            }

            blast.Age += seconds;
            // These lifetimes go with the time scales in the drawers: mist divides its age by 0.9,
            // the fountain by 2.8 and the thud by 0.7, and the splash's foam is gone at 2 s.
            // Shortening one only here cuts its picture off; lengthening it keeps a faded blast in
            // its slot.
            float life = blast.Kind switch { 0 => 3.4f, 1 => 0.9f, 2 => 2.8f, 3 => 0.7f, _ => 2f };
            if (blast.Age >= life)
            {
                // Clearing Radius alone frees the slot. The other fields stay stale until Add
                // overwrites them, so readers must test Radius first.
                blast.Radius = 0f;
                continue;
            }

            // This reads the layer without making it, so ageing a blast never loads pictures.
            // While there is no layer the stage does not advance.
            if (blast.Kind == 0 && _splashes.Fireball is { } fireball)
            {
                RaiseFireballs(ref blast, fireball);
            }
        }

        // The splash layers step even with no live slot, because their fireballs and columns have
        // lifetimes of their own.
        _splashes.Step(seconds);
    }

    /// <summary>A fire blast's two later fireballs, climbing above the first: one at 0.1 s, and for an accent a
    /// second at 0.22 s, each only while the layer holds at most 17.</summary>
    private void RaiseFireballs(ref DivuvoSkyBlast blast, DivuvoDarazodozSplash fireball)
    {
        float r = blast.Radius;
        // Stage goes from 0 to 1 to 2, so each fireball is tried once. The two tests are separate
        // ifs: a long step that takes the age from 0.05 to 0.3 s raises both in one call.
        if (blast.Stage == 0 && blast.Age >= 0.1f)
        {
            blast.Stage = 1;
            // The stage has already moved on, so a fireball refused by a full layer is dropped and
            // not put off. A count of 17 still lets one in; 18 does not.
            if (fireball.Count <= 17)
            {
                fireball.AddBook(blast.At + new Vector2(0.3f * (blast.Seed - 0.5f) * r, 1.25f * r), r * 0.86f / DivuvoToolSplashes.FireballRadiusPerHalfSize, 0.95f,
                    DivuvoDarazodozSplash.FireballStyle);
            }
        }

        if (blast.Stage == 1 && blast.Age >= 0.22f)
        {
            blast.Stage = 2;
            // The low tier goes without the second fireball. Its sideways offset mirrors the first
            // one's: a seed of 0.8 puts the first 0.09 radii to the right and the second 0.09 to
            // the left.
            if (blast.Accent && !_world.LowTier && fireball.Count <= 17)
            {
                fireball.AddBook(blast.At + new Vector2(0.3f * (0.5f - blast.Seed) * r, 2.05f * r), r * 0.74f / DivuvoToolSplashes.FireballRadiusPerHalfSize, 1.05f,
                    DivuvoDarazodozSplash.FireballStyle);
            }
        }
    }

    /// <summary>Every live blast into the layers between their begin and end.</summary>
    internal void Draw(DivuvoSkyBombVfx vfx, Vector4 lit)
    {
        // Blasts are painted in slot order, not by age, so a new blast in a low slot is added
        // before older ones in higher slots.
        for (int i = 0; i < MaxBlasts; i++)
        {
            if (_skyBlasts[i].Radius > 0f)
            {
                DrawBlast(vfx, _skyBlasts[i], lit, _world.LowTier);
            }
        }
    }

    internal void Rebase(float offsetX)
    {
        // Free slots are shifted too, which does no harm because Add sets a new position. Only the
        // slots move here, not what the splash layers hold.
        var shift = new Vector2(offsetX, 0f);
        for (int i = 0; i < MaxBlasts; i++)
        {
            _skyBlasts[i].At += shift;
        }
    }

    /// <summary>No blast left, the layers and the voice quiet.</summary>
    internal void Clear()
    {
        // Zeroing sets each Radius to 0, which frees the slots. The seed is left alone, so the
        // sequence runs on after a clear.
        Array.Clear(_skyBlasts);
        _skyBombVfx?.Clear();
        _splashes.Clear();
        _skyBombAudio?.Stop();
    }

    /// <summary>A new session: layers that faulted may be made again, the voice is on again.</summary>
    internal void BeginSession()
    {
        // Nothing is made here; the next Ensure does that.
        _effects.BeginSession();
        _skyBombAudio?.ClearFault();
    }

    /// <summary>The voice held while the game is.</summary>
    internal void Hold(bool held) => _skyBombAudio?.Hold(held);

    internal void Dispose()
    {
        // Setting the fields to null makes a second call harmless. The splash layers were handed
        // in through the constructor and are not disposed here.
        _skyBombVfx?.Dispose();
        _skyBombVfx = null;
        _skyBombAudio?.Dispose();
        _skyBombAudio = null;
    }

    /// <summary>One blast drawn from its kind, age and seed: fire, mist, a water fountain, a thud or a splash.</summary>
    private void DrawBlast(DivuvoSkyBombVfx vfx, in DivuvoSkyBlast blast, Vector4 lit, bool low)
    {
        switch (blast.Kind)
        {
            case 0:
                // The count includes the blast being drawn, so it is at least 1 here.
                DrawSkyFire(vfx, blast, lit, low, SkyFireBlasts());
                break;
            case 1:
                DrawSkyMist(vfx, blast, lit);
                break;
            case 2:
                DrawSkyFountain(vfx, blast, lit, low);
                break;
            case 3:
                DrawSkyThud(vfx, blast, lit);
                break;
            // Kind 4 and any higher value are drawn as a splash, matching the 2 s default lifetime
            // in Step.
            default:
                DrawSkySplash(vfx, blast, lit, low);
                break;
        }
    }

    /// <summary>Live fire blasts.</summary>
    internal int SkyFireBlasts()
    {
        int n = 0;
        foreach (ref readonly DivuvoSkyBlast b in _skyBlasts.AsSpan())
        {
            n += b.Radius > 0f && b.Kind == 0 ? 1 : 0;
        }

        return n;
    }

    /// <summary>A contact bomb going off (3.4 s): smoke, with an accent a mushroom cloud on its stem, the ground
    /// flash, flames, the accent's shock dome, chunks with smoke trails, shards cooling from white heat, sparks and the
    /// core flash. Fewer chunks while five fire blasts are live; the low tier has no smoke or mushroom and half the
    /// pieces. <paramref name="fires"/> is the number of live fire blasts.</summary>
    internal static void DrawSkyFire(DivuvoSkyBombVfx vfx, in DivuvoSkyBlast blast, Vector4 lit, bool low, int fires)
    {
        float r = blast.Radius, t = blast.Age, seed = blast.Seed;
        // Debris and the mushroom's cap puffs scale with the square root of the radius: s is 1 at
        // 10 m and 2 at 40 m, so a blast four times as wide throws pieces only twice as large.
        float s = MathF.Sqrt(r / 10f);
        Vector2 at = blast.At, hot = at + new Vector2(0f, 0.45f * r);
        if (!low)
        {
            int puffs = blast.Accent ? 7 : 4;
            for (int i = 0; i < puffs; i++)
            {
                // Puffs start 0.22 s apart from 0.3 s on. An accent's seventh starts at 1.62 s, so
                // the blast ends at 3.4 s with that puff 1.78 s into its 2.2 s and already faint.
                float l = t - (0.3f + 0.22f * i);
                if (!(l > 0f && l < 2.2f))
                {
                    continue;
                }

                // SkyHash gets the same seed, index and last number each frame, so a puff keeps
                // its character without being stored. The last number tells the properties apart;
                // reusing one would tie two of them together.
                float o = 0.9f + 0.3f * SkyHash(seed, i, 3f), fade = 1f - l / 2.2f;
                var centre = new Vector2(at.X + 0.8f * r * (SkyHash(seed, i, 1f) - 0.5f) - 2.2f * l, at.Y + 0.5f * r + l * (7f + 4f * SkyHash(seed, i, 2f)));
                float half = r * (0.3f + 0.26f * SkyHash(seed, i, 5f) + 0.42f * l / 2.2f);
                vfx.AddBack(SmokeCell, centre, new Vector2(half, 0.9f * half), 0.3f * l + 1.2f * (SkyHash(seed, i, 4f) - 0.5f),
                    SkyTint(lit, 58f * o, 54f * o, 52f * o, 225f * fade * fade * Math.Clamp(4f * l, 0f, 1f)));
            }

            // The window closes at 2.5 s, just when the opacity inside DrawSkyMushroom reaches
            // zero, so the cloud does not pop out.
            if (blast.Accent && t > 0.1f && t < 2.5f)
            {
                DrawSkyMushroom(vfx, blast, lit, s);
            }
        }

        // Flashes, flames and sparks take plain colours because they give their own light. Smoke
        // and chunks go through SkyTint with the scene's light.
        if (t < 0.6f)
        {
            float q = t / 0.6f;
            vfx.AddEffect(SoftCell, hot, new Vector2(r * (1.15f + 0.5f * q)), 0f, new Color32(255, 214, 120, SkyByte(205f * (1f - q) * (1f - q))));
            vfx.AddEffect(SoftCell, hot + new Vector2(0f, 0.5f * r * q), new Vector2(r * (0.62f + 0.2f * q)), 0f, new Color32(255, 250, 228, SkyByte(250f * (1f - q))));
        }

        if (t > 0.3f && t < 2.5f)
        {
            // The flames fade in from 0.3 to 0.5 s, hold until 1.8 s and are gone at 2.5 s. At
            // 2.15 s f is 0.5.
            float f = Math.Clamp((t - 0.3f) / 0.2f, 0f, 1f) * Math.Clamp((2.5f - t) / 0.7f, 0f, 1f);
            vfx.AddEffect(SoftCell, at + new Vector2(0f, 0.1f * r), new Vector2(0.62f * r, 0.36f * r), 0f, new Color32(255, 110, 24, SkyByte(150f * f)));
            int tongues = low ? 3 : 6;
            for (int i = 0; i < tongues; i++)
            {
                float k = MathF.Sin(6.28f * SkyHash(seed, i, 61f) + t * (17f + 9f * SkyHash(seed, i, 60f)));
                float x = at.X + 0.75f * r * (SkyHash(seed, i, 63f) - 0.5f);
                // The flicker k runs from -1 to 1, so the last factor stays between 0.3 and 1 and
                // a tongue never turns over.
                float l = r * (0.2f + 0.2f * SkyHash(seed, i, 62f)) * (0.65f + 0.35f * k);
                vfx.AddEffect(SoftCell, new Vector2(x, at.Y + l / 2f), new Vector2(0.14f * r, l), 0f, new Color32(255, 150, 30, SkyByte(235f * f)));
                vfx.AddEffect(SoftCell, new Vector2(x, at.Y + l / 4f), new Vector2(0.08f * r, 0.6f * l), 0f, new Color32(255, 236, 150, SkyByte(235f * f)));
            }
        }

        if (blast.Accent && t < 0.25f)
        {
            // c falls from 1 to 0 in 0.25 s, and the dome's half width grows from 1.5 to 4 radii,
            // fastest at the start. Lifting the centre by half of x as it grows keeps the dome's
            // base on the blast point.
            float c = 1f - 4f * t;
            float x = r * (1.5f + 2.5f * (1f - c * c * c));
            vfx.AddEffect(UpperHalf(ThinRingCell), at + new Vector2(0f, x / 2f), new Vector2(x, x / 2f), 0f, new Color32(240, 248, 255, SkyByte(215f * c)));
        }

        // The low tier gets 3 chunks with an accent and 1 without. Otherwise an accent gets 5
        // while fewer than five fires live, and the remaining cases get 2. The count also divides
        // u below, so it sets the directions as well as the number.
        int chunks = low ? (blast.Accent ? 3 : 1) : blast.Accent && fires < 5 ? 5 : 2;
        for (int i = 0; i < chunks; i++)
        {
            float life = 1.7f + 0.8f * SkyHash(seed, i, 70f);
            if (t >= life)
            {
                continue;
            }

            float u = (i + 0.5f) / chunks + 0.35f * (SkyHash(seed, i, 71f) - 0.5f);
            // The jitter can push u out of 0..1, and this wraps it back. With five chunks, i = 0
            // and a hash of 0, u is 0.1 - 0.175 = -0.075 and becomes 0.925. The angle then stays
            // between about 29 and 151 degrees, upwards.
            u -= MathF.Floor(u);
            float angle = MathF.PI * (0.16f + 0.68f * u);
            float speed = MathF.Sqrt(s / 1.45f) * (19f + 23f * SkyHash(seed, i, 72f));
            // Multiplying two hashes favours small values, so big chunks are rare.
            float z = s * (1.9f + 1.9f * SkyHash(seed, i, 76f) * SkyHash(seed, i, 73f)) / 1.45f;
            float spin = (i % 2 == 1 ? -1f : 1f) * (2.5f + 4f * SkyHash(seed, i, 74f));
            float a = 255f * Math.Clamp((life - t) / 0.35f, 0f, 1f);
            // The trail is the chunk's own flight 0.07 to 0.28 s ago. It is drawn from the oldest
            // puff to the newest, with opacity from 0.1 to 0.4 of the chunk's, and the chunk
            // itself comes last, on top.
            for (int n = 4; n >= 1; n--)
            {
                float tau = t - 0.07f * n;
                // Puffs from before the blast began are left out, so the trail grows behind the
                // chunk.
                if (tau > 0f)
                {
                    vfx.AddEffect(SmokeCell, Thrown(hot, speed, angle, tau, out _), new Vector2(z * (0.55f + 0.16f * n)), 1.7f * n + i,
                        SkyTint(lit, 92f, 86f, 80f, a * (0.5f - 0.1f * n)));
                }
            }

            (float cr, float cg, float cb) = (i % 3) switch { 0 => (228f, 222f, 206f), 1 => (204f, 152f, 60f), _ => (96f, 88f, 84f) };
            vfx.AddEffect(ChunkCell, Thrown(hot, speed, angle, t, out _), new Vector2(z, z * (0.4f + 0.5f * SkyHash(seed, i, 75f))), t * spin,
                SkyTint(lit, cr, cg, cb, a));
        }

        int shards = low ? 7 : 14;
        for (int j = 0; j < shards; j++)
        {
            float life = 0.85f + 0.5f * SkyHash(seed, j, 6f);
            if (t >= life)
            {
                continue;
            }

            float angle = MathF.PI * (0.12f + 0.76f * SkyHash(seed, j, 7f));
            float speed = s * (16f + 26f * SkyHash(seed, j, 8f));
            float half = s * (0.7f + 1.3f * SkyHash(seed, j, 16f) * SkyHash(seed, j, 9f));
            float spin = (j % 2 == 1 ? -1f : 1f) * t * (4f + 9f * SkyHash(seed, j, 10f));
            // e is the heat, gone after 0.45 s. One shard in three starts at 1 and the others at
            // 0.4. A heat of 1 gives the colour 255, 150, 40 and a heat of 0 the dark 40, 34, 30.
            float e = Math.Clamp(1f - t / 0.45f, 0f, 1f) * (j % 3 == 0 ? 1f : 0.4f);
            // Hot shards glow whatever the night; they darken as they cool.
            Vector4 glow = lit + (Vector4.One - lit) * e;
            vfx.AddEffect(ShardCell, Thrown(hot, speed, angle, t, out _), new Vector2(half, half * (0.35f + 0.4f * SkyHash(seed, j, 15f))), spin,
                SkyTint(glow, 40f + 215f * e, 34f + 116f * e, 30f + 10f * e, 255f * Math.Clamp((life - t) / 0.3f, 0f, 1f)));
        }

        int sparks = low ? 6 : 12;
        for (int k = 0; k < sparks; k++)
        {
            float life = 0.35f + 0.4f * SkyHash(seed, k, 11f);
            if (t >= life)
            {
                continue;
            }

            float angle = MathF.PI * (0.04f + 0.92f * SkyHash(seed, k, 12f));
            Vector2 p = Thrown(hot, s * (30f + 38f * SkyHash(seed, k, 13f)), angle, t, out Vector2 u);
            float length = s * (2.2f + 2.2f * SkyHash(seed, k, 14f));
            // The streak's centre is set back along the heading, so it trails the moving point.
            // The Atan2 arguments give a turn of 0 for a heading straight down and a quarter turn
            // for one to the right.
            vfx.AddEffect(StreakCell, p - length * u, new Vector2(2.4f * s, 1.6f * length), MathF.Atan2(u.X, -u.Y),
                new Color32(255, 214, 110, SkyByte(255f * (1f - t / life))));
        }

        if (t < 0.16f)
        {
            // The core holds full strength for 0.05 s and reaches zero at 0.16 s, while its size
            // grows by half. It is added last so that it covers the debris.
            float b = t < 0.05f ? 1f : 1f - (t - 0.05f) / 0.11f, g = 1f + 0.5f * t / 0.16f;
            vfx.AddEffect(SoftCell, hot, new Vector2(1.55f * r * g), 0f, new Color32(255, 233, 160, SkyByte(235f * b)));
            vfx.AddEffect(SoftCell, hot, new Vector2(0.95f * r * g), 0f, new Color32(255, 255, 255, SkyByte(255f * b)));
            vfx.AddEffect(SoftCell, hot, new Vector2(0.55f * r * g), 0f, new Color32(255, 255, 255, SkyByte(255f * b)));
        }
    }

    /// <summary>The accented fire's mushroom: five stem puffs cooling from orange to smoke, and a cap of 22 puffs whose
    /// near rim stands in front.</summary>
    private static void DrawSkyMushroom(DivuvoSkyBombVfx vfx, in DivuvoSkyBlast blast, Vector4 lit, float s)
    {
        float r = blast.Radius, t = blast.Age, seed = blast.Seed;
        Vector2 at = blast.At;
        // l is the mushroom's own clock, 0.1 s behind the blast's. Over its first 1.1 s the cap
        // widens from 0.75 to 1.37 radii and climbs from 1.25 to 3, with a steady 3 m/s on top.
        float l = t - 0.1f, m = Ease(l / 1.1f), e = r * (0.75f + 0.62f * m);
        var cap = new Vector2(at.X - 2f * t, at.Y + r * (1.25f + 1.75f * m) + 3f * l);
        // Opacity rises in 0.14 s, starts to fall at about 1 s on this clock and is zero at 2.4 s.
        float o = Math.Clamp(l / 0.14f, 0f, 1f) * (1f - Smooth(Math.Clamp((l / 2.4f - 0.42f) / 0.58f, 0f, 1f)));
        float k = Math.Clamp(l / 0.55f, 0f, 1f);
        for (int j = 0; j < 5; j++)
        {
            // tt places the puffs from 0.11 to 0.84 of the way up to the cap. It also puts the
            // upper ones further along in cooling, from orange at v = 0 to smoke grey at v = 1.
            float tt = (j + 0.6f) / 5.5f, v = Math.Clamp(k + 0.25f * tt, 0f, 1f);
            float x = at.X + tt * (cap.X - at.X) + 0.25f * r * (SkyHash(seed, j, 50f) - 0.5f);
            float y = at.Y + 0.4f * r + tt * (cap.Y - 0.18f * e - (at.Y + 0.4f * r));
            float half = r * (0.24f + 0.16f * SkyHash(seed, j, 51f));
            vfx.AddBack(SmokeCell, new Vector2(x, y), new Vector2(half, 1.15f * half), 1.4f * (SkyHash(seed, j, 52f) - 0.5f),
                SkyTint(lit, 235f - 177f * v, 120f - 66f * v, 40f + 12f * v, 210f * o));
        }

        for (int j = 0; j < 22; j++)
        {
            // The first 15 puffs form the rim, 24 degrees apart with some jitter. The other 7 fill
            // the middle, larger and a little higher.
            bool ring = j < 15;
            float theta = ring ? MathF.Tau * j / 15f + 0.35f * MathF.Sin(6.28f * seed + 3f * j) : 6.28f * seed + 2.1f * j;
            float rho = ring ? 0.8f + 0.25f * SkyHash(seed, j, 53f) : 0.15f + 0.4f * SkyHash(seed, j, 53f);
            float lift = ring ? 0f : 0.108f * e, factor = ring ? 1f : 1.3f;
            float sin = MathF.Sin(theta);
            // The 0.36 flattens the circle into a ring seen from the side. A positive sine is its
            // far half and a negative one its near half.
            var centre = cap + new Vector2(e * rho * MathF.Cos(theta), 0.36f * e * rho * sin + lift);
            float half = (0.75f + 0.45f * m) * s * (7f + 7f * SkyHash(seed, j, 54f)) / 1.45f * factor;
            float spin = t * (j % 2 == 1 ? -0.5f : 0.5f) + 1.6f * (SkyHash(seed, j, 55f) - 0.5f);
            float v = 0.82f + 0.36f * SkyHash(seed, j, 56f) + (sin > 0f ? 0.1f : 0f);
            // w is the heat left, gone after 0.55 s. The near and lower puffs get all of it and
            // the far ones half, so the glow seems to come from below.
            float w = Math.Clamp((1f - k) * (sin < 0.2f ? 1f : 0.5f), 0f, 1f);
            Color32 colour = SkyTint(lit, 58f * v + (230f - 58f * v) * w, 54f * v + (110f - 54f * v) * w, 52f * v + (36f - 52f * v) * w,
                o * (190f + 50f * SkyHash(seed, j, 57f)));
            var size = new Vector2(half, 0.82f * half);
            // The middle and the far rim go behind. The near rim, a sine of exactly 0 included,
            // goes to the effect layer so that it covers them.
            if (!ring || sin > 0f)
            {
                vfx.AddBack(SmokeCell, centre, size, spin, colour);
            }
            else
            {
                vfx.AddEffect(SmokeCell, centre, size, spin, colour);
            }
        }
    }

    /// <summary>A water fountain reaching <c>Radius</c> metres (2.8 s): bubbles and a glow under the surface, the foam
    /// line and the surface ring, a column of jets, body puffs, a skirt and a top spray while it stands, and droplets
    /// falling back. The low tier draws fewer of each.</summary>
    internal static void DrawSkyFountain(DivuvoSkyBombVfx vfx, in DivuvoSkyBlast blast, Vector4 lit, bool low)
    {
        float r = blast.Radius, t = blast.Age, seed = blast.Seed;
        Vector2 at = blast.At;
        float b = Math.Clamp(t / 2.8f, 0f, 1f), bb = 1f - b;
        float a = Math.Clamp((t - 0.75f) / 1.7f, 0f, 1f);
        // The column reaches its height in 0.36 s and sinks from 0.75 s towards 0.3 of it at 2.45
        // s, where fade also reaches zero. At 1.6 s a is 0.5 and hc is 0.825 of the height.
        float hc = r * Ease(t / 0.36f) * (1f - 0.7f * a * a);
        float fade = 1f - Smooth(Math.Clamp((t - 0.95f) / 1.5f, 0f, 1f));
        float e = Ease(2f * t), settle = 5f * MathF.Max(t - 0.8f, 0f);
        int bubbles = low ? 8 : 16;
        for (int i = 0; i < bubbles; i++)
        {
            // g is a bubble's depth in metres, whatever the fountain's height. Bubbles plunge for
            // half a second and drift up again from 0.8 s. Those within half a metre of the
            // surface are left out, so none shows above it.
            float g = e * (3f + 17f * SkyHash(seed, i, 40f)) - settle * SkyHash(seed, i, 41f);
            if (g <= 0.5f)
            {
                continue;
            }

            var centre = new Vector2(at.X + (SkyHash(seed, i, 42f) - 0.5f) * (6f + 0.5f * g) + 0.6f * MathF.Sin(5f * t + i), at.Y - g);
            var size = new Vector2(0.7f + 1.5f * SkyHash(seed, i, 43f));
            vfx.AddMark(RingCell, centre, size, 0f, SkyTint(lit, 225f, 248f, 255f, 200f * bb));
            vfx.AddMark(SoftCell, centre, size, 0f, SkyTint(lit, 200f, 240f, 255f, 120f * bb));
        }

        vfx.AddMark(SoftCell, at - new Vector2(0f, 6f), new Vector2(9f, 12f), 0f, SkyTint(lit, 215f, 245f, 255f, 120f * bb * bb));
        float q = Math.Clamp(t / 0.12f, 0f, 1f) * (1f - Smooth(Math.Clamp((t - 1.2f) / 1.6f, 0f, 1f)));
        float x0 = r * (0.2f + 0.23f * e);
        vfx.AddMark(DiscCell, at, new Vector2(x0, 0.032f * r), 0f, SkyTint(lit, 255f, 255f, 255f, 235f * q));
        vfx.AddMark(SoftCell, at, new Vector2(1.5f * x0, 0.07f * r), 0f, SkyTint(lit, 235f, 250f, 255f, 200f * q));
        // The surface ring widens from 0.25 to 0.85 of the height and is flattened to 0.11, as a
        // circle lying on the water.
        float ringHalf = r * (0.25f + 0.6f * (1f - bb * bb * bb));
        vfx.AddMark(RingCell, at, new Vector2(ringHalf, 0.11f * ringHalf), 0f, SkyTint(lit, 255f, 255f, 255f, 235f * bb));
        // A column that is too low or nearly faded adds no quads. The droplets below stand outside
        // this test and go on falling.
        if (hc > 0.5f && fade > 0.004f)
        {
            int jets = low ? 5 : 7;
            for (int o = 0; o < jets; o++)
            {
                // v spreads the jets from -1 to 1 with the middle one at 0: seven jets give -1 for
                // the first, 0 for the fourth and 1 for the last. The division needs at least two
                // jets.
                float v = 2f * o / (jets - 1) - 1f;
                float tilt = 0.08f * (SkyHash(seed, o, 21f) - 0.5f) + v * (0.5f + 0.1f * SkyHash(seed, o, 20f));
                float j = hc * (1f - 0.42f * v * v) * (0.86f + 0.26f * SkyHash(seed, o, 22f));
                var foot = new Vector2(at.X + 0.05f * r * v, at.Y - 0.02f * j);
                float w = (1f - 0.25f * MathF.Abs(v)) * r * (0.15f + 0.05f * SkyHash(seed, o, 23f));
                // This is the jet's unit direction. A positive tilt leans right, so the quads are
                // turned by -tilt to lie along it.
                var up = new Vector2(MathF.Sin(tilt), MathF.Cos(tilt));
                Vector2 middle = foot + j / 2f * up;
                // Each jet is three quads: a blue one shifted right as shade and a paler one
                // behind, then a narrow white one in front.
                vfx.AddBack(JetCell, middle + new Vector2(0.25f * w, 0f), new Vector2(1.12f * w, j / 2f), -tilt, SkyTint(lit, 127f, 208f, 238f, 235f * fade));
                vfx.AddBack(JetCell, middle, new Vector2(w, j / 2f), -tilt, SkyTint(lit, 191f, 233f, 247f, 245f * fade));
                vfx.AddEffect(JetCell, foot + 0.46f * j * up - new Vector2(0.12f * w, 0f), new Vector2(0.48f * w, 0.46f * j), -tilt,
                    SkyTint(lit, 255f, 255f, 255f, 250f * fade));
            }

            int body = low ? 5 : 8;
            for (int i = 0; i < body; i++)
            {
                float f = (i + 0.5f) / body;
                // The puffs get narrower towards the top, from about 0.21 to 0.09 of the height
                // before the hash varies them.
                float pr = r * (0.21f - 0.12f * f) * (0.9f + 0.25f * SkyHash(seed, i, 32f));
                float sway = 0.012f * r * MathF.Sin(6.28f * seed + 7f * t + 1.7f * i);
                float spin = 0.6f * (SkyHash(seed, i, 33f) - 0.5f);
                vfx.AddBack(PuffCell, new Vector2(at.X + sway + 0.3f * pr, at.Y + 0.78f * hc * f - 0.1f * pr), new Vector2(1.1f * pr, hc / body + 0.5f * pr), spin,
                    SkyTint(lit, 150f, 216f, 242f, 240f * fade));
                vfx.AddEffect(PuffCell, new Vector2(at.X + sway - 0.15f * pr, at.Y + 0.78f * hc * f), new Vector2(0.72f * pr, 0.8f * hc / body + 0.36f * pr), spin,
                    SkyTint(lit, 255f, 255f, 255f, 250f * fade));
            }

            int skirt = low ? 4 : 7;
            for (int i = 0; i < skirt; i++)
            {
                float v = 2f * (i + 0.5f) / skirt - 1f;
                float k = 0.08f + 0.2f * Ease(t / 0.7f);
                float y = at.Y + (1f - 0.6f * a) * r * (0.04f + 0.09f * (1f - v * v));
                float pr = r * (0.07f + 0.04f * SkyHash(seed, i, 30f));
                float x = at.X + k * r * v, spin = 6.28f * SkyHash(seed, i, 31f);
                vfx.AddBack(PuffCell, new Vector2(x, y - 0.25f * pr), new Vector2(1.1f * pr, 0.85f * pr), spin, SkyTint(lit, 150f, 216f, 242f, 235f * fade));
                vfx.AddEffect(PuffCell, new Vector2(x, y + 0.15f * pr), new Vector2(0.8f * pr, 0.6f * pr), spin, SkyTint(lit, 255f, 255f, 255f, 240f * fade));
            }

            // The spray waits until the column stands at about 94 percent of its height, so it
            // breaks from the top and not from the rising foot.
            if (t > 0.22f)
            {
                int spray = low ? 5 : 9;
                float c = Math.Clamp(t - 0.22f, 0f, 1f), sq = Math.Clamp((t - 0.22f) / 0.12f, 0f, 1f) * fade;
                for (int i = 0; i < spray; i++)
                {
                    float v = 2f * (i + 0.5f) / spray - 1f;
                    // The outer puffs sit up to 0.4 of the column lower than the middle one, which
                    // rounds the crown.
                    float y0 = at.Y + hc * (1f - 0.1f * c - 0.4f * v * v) + 0.03f * r * SkyHash(seed, i, 22f);
                    float z = (1f + 0.3f * c) * r * (0.035f + 0.03f * SkyHash(seed, i, 23f));
                    float x = at.X + (0.16f + 0.26f * c) * r * v, spin = 6.28f * SkyHash(seed, i, 24f);
                    vfx.AddEffect(PuffCell, new Vector2(x, y0 - 0.2f * z), new Vector2(1.15f * z, 1.1f * z), spin, SkyTint(lit, 170f, 222f, 244f, 235f * sq));
                    vfx.AddEffect(PuffCell, new Vector2(x, y0), new Vector2(0.8f * z), spin, SkyTint(lit, 255f, 255f, 255f, 245f * sq));
                }
            }
        }

        int drops = low ? 14 : 30;
        for (int i = 0; i < drops; i++)
        {
            // Each droplet has its own start, and before it there is nothing to draw.
            float tau = t - (0.1f + 0.3f * SkyHash(seed, i, 25f));
            if (tau <= 0f)
            {
                continue;
            }

            float rise = r * (0.06f + 0.28f * SkyHash(seed, i, 28f));
            float y = at.Y + r * (0.45f + 0.45f * SkyHash(seed, i, 26f)) + rise * tau - 15f * tau * tau;
            // A droplet that has fallen back to the surface is gone for good, since it has passed
            // its peak.
            if (y <= at.Y)
            {
                continue;
            }

            float sideways = r * (SkyHash(seed, i, 27f) - 0.5f);
            // The y part is the slope of the height above: 15 tau squared gives 30 tau. The tiny
            // addition keeps Normalize from dividing by zero when a droplet with no sideways speed
            // is at its peak.
            Vector2 u = Vector2.Normalize(new Vector2(sideways, rise - 30f * tau) + new Vector2(0f, 1e-9f));
            // Droplets fade in over 0.08 s. In the last 0.03 of the height above the sea they dim
            // to a quarter.
            float alpha = 240f * Math.Clamp(tau / 0.08f, 0f, 1f) * Math.Clamp((y - at.Y) / (0.04f * r) + 0.25f, 0f, 1f);
            float z = 0.017f * r * (0.6f + 0.9f * SkyHash(seed, i, 29f));
            var centre = new Vector2(at.X + sideways * tau, y);
            float turn = MathF.Atan2(u.X, -u.Y);
            vfx.AddEffect(DiscCell, centre, new Vector2(z, 2.6f * z), turn, SkyTint(lit, 150f, 214f, 242f, alpha));
            vfx.AddEffect(DiscCell, centre, new Vector2(0.6f * z, 2f * z), turn, SkyTint(lit, 255f, 255f, 255f, alpha));
        }
    }

    /// <summary>The upper half of a cell: the arc above its centre line.</summary>
    private static Vector4 UpperHalf(Vector4 cell) => new(cell.X, cell.Y + 0.5f * cell.W, cell.Z, 0.5f * cell.W);

    /// <summary>A mist bomb: a spreading half ring, seven mist puffs fanning out and ten droplets thrown up (0.9 s).</summary>
    internal static void DrawSkyMist(DivuvoSkyBombVfx vfx, in DivuvoSkyBlast blast, Vector4 lit)
    {
        float r = blast.Radius, t = blast.Age, p = Math.Clamp(t / 0.9f, 0f, 1f), c = 1f - p, g = 1f - c * c * c;
        float x = r * (0.9f + 3f * g);
        vfx.AddEffect(UpperHalf(ThinRingCell), blast.At + new Vector2(0f, x / 2f), new Vector2(x, x / 2f), 0f, new Color32(200, 235, 255, SkyByte(200f * c)));
        for (int i = 0; i < 7; i++)
        {
            // Each puff gets a seventh of the fan and a place within it, so the puffs cover the
            // whole arc without bunching up.
            float a = MathF.PI * (0.05f + 0.9f * (i + SkyHash(blast.Seed, i, 80f)) / 7f);
            float d = r * (0.3f + 1.3f * g) * (0.6f + 0.6f * SkyHash(blast.Seed, i, 81f));
            float half = (0.7f + 0.6f * p) * r * (0.35f + 0.45f * SkyHash(blast.Seed, i, 82f));
            vfx.AddEffect(SmokeCell, blast.At + new Vector2(d * MathF.Cos(a), 0.7f * d * MathF.Sin(a)), new Vector2(half, 0.85f * half),
                6.28f * SkyHash(blast.Seed, i, 83f), SkyTint(lit, 232f, 246f, 255f, 150f * c * c));
        }

        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * (0.1f + 0.8f * SkyHash(blast.Seed, i, 84f));
            float v = r * (2.2f + 2.4f * SkyHash(blast.Seed, i, 85f));
            float half = 0.7f + 0.6f * SkyHash(blast.Seed, i, 86f);
            // Only the speed scales with the radius here; the droplets' size is in fixed metres.
            vfx.AddEffect(DiscCell, Thrown(blast.At, v, a, t, out _), new Vector2(half), 0f, SkyTint(lit, 190f, 232f, 255f, 235f * c));
        }
    }

    /// <summary>A bomb of another kind landing: a short flash, eight dust puffs rolling out both ways and nine chips
    /// thrown at 22 to 52 m/s whatever the bomb's size (0.7 s).</summary>
    internal static void DrawSkyThud(DivuvoSkyBombVfx vfx, in DivuvoSkyBlast blast, Vector4 lit)
    {
        float r = blast.Radius, t = blast.Age;
        Vector2 raised = blast.At + new Vector2(0f, 0.3f * r);
        if (t < 0.14f)
        {
            float e = 1f - t / 0.14f;
            vfx.AddEffect(SoftCell, raised, new Vector2(2.4f * r), 0f, new Color32(255, 233, 160, SkyByte(220f * e)));
            vfx.AddEffect(SoftCell, raised, new Vector2(1.3f * r), 0f, new Color32(255, 255, 255, SkyByte(255f * e)));
        }

        float c = Math.Clamp(t / 0.7f, 0f, 1f), d = 1f - c;
        for (int i = 0; i < 8; i++)
        {
            // Even puffs roll right and odd ones left, four each way.
            float side = i % 2 == 0 ? 1f : -1f;
            // The puffs start half a radius out and slow down as they go, since d cubed falls
            // fastest at the start.
            float x = blast.At.X + side * r * (0.5f + (1f - d * d * d) * (1.6f + 1.2f * SkyHash(blast.Seed, i, 90f)));
            float y = blast.At.Y + (c + 0.4f) * r * (0.25f + 0.5f * SkyHash(blast.Seed, i, 91f));
            float half = (0.7f + 0.7f * c) * r * (0.3f + 0.3f * SkyHash(blast.Seed, i, 92f));
            vfx.AddEffect(SmokeCell, new Vector2(x, y), new Vector2(half, 0.8f * half), 6.28f * SkyHash(blast.Seed, i, 93f),
                SkyTint(lit, 214f, 206f, 192f, 170f * d * d));
        }

        for (int i = 0; i < 9; i++)
        {
            // With a hash from 0 to 1 a chip lives 0.25 to 0.55 s, within the thud's 0.7 s.
            float life = 0.25f + 0.3f * SkyHash(blast.Seed, i, 94f);
            if (t >= life)
            {
                continue;
            }

            float a = MathF.PI * (0.06f + 0.88f * SkyHash(blast.Seed, i, 95f));
            float v = 22f + 30f * SkyHash(blast.Seed, i, 96f);
            Vector2 at = Thrown(raised, v, a, t, out Vector2 u);
            vfx.AddEffect(StreakCell, at - 2.6f * u, new Vector2(2.6f, 4.2f), MathF.Atan2(u.X, -u.Y), new Color32(255, 220, 120, SkyByte(255f * (1f - t / life))));
        }
    }

    /// <summary>A sky bomb falling into the sea: a surface flash, foam both sides, a column of three jets over a
    /// mound that rises in 0.2 s and sinks from 0.5 s, and drops falling from it (2 s).</summary>
    internal static void DrawSkySplash(DivuvoSkyBombVfx vfx, in DivuvoSkyBlast blast, Vector4 lit, bool low)
    {
        float r = blast.Radius, t = blast.Age;
        // hs is the height of the column, zero again at 1.8 s. At 1.15 s k is 0.5 and hs is 0.75
        // of the radius.
        float f = Ease(t / 0.2f), k = Math.Clamp((t - 0.5f) / 1.3f, 0f, 1f), hs = r * f * (1f - k * k);
        float fade = 1f - Smooth(Math.Clamp((t - 0.8f) / 1.1f, 0f, 1f));
        vfx.AddMark(DiscCell, blast.At, new Vector2(r * (0.15f + 0.1f * Ease(t / 0.35f)), 0.075f * r), 0f,
            SkyTint(lit, 255f, 255f, 255f, 235f * Math.Clamp(t / 0.06f, 0f, 1f) * (1f - Smooth(Math.Clamp((t - 0.7f) / 1.3f, 0f, 1f)))));
        float foam = 225f * Math.Clamp(t / 0.1f, 0f, 1f) * (1f - Smooth(Math.Clamp((t - 0.4f) / 1.6f, 0f, 1f)));
        for (int side = -1; side <= 1; side += 2)
        {
            vfx.AddMark(PuffCell, new Vector2(blast.At.X + side * r * (0.14f + 0.5f * Ease(t / 1.2f)), blast.At.Y + 0.015f * r),
                new Vector2(0.1f * r, 0.045f * r), 0f, SkyTint(lit, 255f, 255f, 255f, foam));
        }

        if (hs > 0.3f && fade > 0.004f)
        {
            for (int j = 0; j < 3; j++)
            {
                // j - 1 is -1, 0 or 1, so the middle jet stands upright and the other two lean
                // outwards.
                float tilt = (j - 1) * (0.4f + 0.12f * SkyHash(blast.Seed, j, 20f));
                bool middle = j == 1;
                float jet = hs * (middle ? 1f : 0.58f + 0.12f * SkyHash(blast.Seed, j, 22f));
                float w = r * (middle ? 0.12f : 0.085f);
                var m = new Vector2(blast.At.X + 0.03f * r * (j - 1) + jet / 2f * MathF.Sin(tilt), blast.At.Y - 0.02f * jet + jet / 2f * MathF.Cos(tilt));
                // The low tier drops the blue shade of the side jets only. All three white jets
                // are still drawn.
                if (middle || !low)
                {
                    vfx.AddBack(JetCell, m + new Vector2(0.24f * w, 0f), new Vector2(1.15f * w, jet / 2f), -tilt, SkyTint(lit, 127f, 208f, 238f, 240f * fade));
                }

                vfx.AddEffect(JetCell, m - new Vector2(0.08f * w, 0f), new Vector2(0.78f * w, jet / 2f), -tilt, SkyTint(lit, 255f, 255f, 255f, 250f * fade));
            }

            // q sinks with the column to 0.3. The 0.5 added to the sizes below keeps the mound
            // from becoming a line when q is small.
            float n = r * (0.16f + 0.05f * Ease(t / 0.3f)), q = (1f - 0.7f * k) * f;
            if (!low)
            {
                vfx.AddBack(PuffCell, new Vector2(blast.At.X + 0.04f * r, blast.At.Y + 0.04f * r * q), new Vector2(1.12f * n, 0.72f * n * q + 0.5f), 0f,
                    SkyTint(lit, 150f, 216f, 242f, 235f * fade));
            }

            vfx.AddEffect(PuffCell, new Vector2(blast.At.X, blast.At.Y + 0.06f * r * q), new Vector2(n, 0.6f * n * q + 0.5f), 0f,
                SkyTint(lit, 255f, 255f, 255f, 245f * fade));
        }

        int drops = low ? 3 : 6;
        for (int i = 0; i < drops; i++)
        {
            float tau = t - (0.1f + 0.2f * SkyHash(blast.Seed, i, 25f));
            if (tau <= 0f)
            {
                continue;
            }

            float rise = r * (0.05f + 0.2f * SkyHash(blast.Seed, i, 28f));
            // The same flight as the fountain's droplets: a pull of 30 m/s², from a start of at
            // least 0.55 radii up.
            float y = blast.At.Y + r * (0.55f + 0.35f * SkyHash(blast.Seed, i, 26f)) + rise * tau - 15f * tau * tau;
            if (y <= blast.At.Y)
            {
                continue;
            }

            float sideways = 0.9f * r * (SkyHash(blast.Seed, i, 27f) - 0.5f);
            Vector2 u = Vector2.Normalize(new Vector2(sideways, rise - 30f * tau) + new Vector2(0f, 1e-9f));
            float z = 0.03f * r * (0.7f + 0.6f * SkyHash(blast.Seed, i, 29f));
            vfx.AddEffect(DiscCell, new Vector2(blast.At.X + sideways * tau, y), new Vector2(z, 1.6f * z), MathF.Atan2(u.X, -u.Y),
                SkyTint(lit, 222f, 244f, 253f, 245f * Math.Clamp(tau / 0.06f, 0f, 1f)));
        }
    }

    /// <summary>
    /// Rises fast and settles slowly: 0.5 gives 0.875. The input is clamped here, so callers pass a
    /// raw time ratio.
    /// </summary>
    private static float Ease(float x)
    {
        float c = 1f - Math.Clamp(x, 0f, 1f);
        return 1f - c * c * c;
    }

    /// <summary>
    /// A gentle S between 0 and 1, with 0.5 giving 0.5. It does not clamp, so callers must: an
    /// input of 2 would give -4.
    /// </summary>
    private static float Smooth(float x) => x * x * (3f - 2f * x);

    /// <summary>Where a particle thrown from <paramref name="from"/> at <paramref name="speed"/> and
    /// <paramref name="angle"/> is after <paramref name="seconds"/> under a pull of 28 m/s², and its heading.</summary>
    internal static Vector2 Thrown(Vector2 from, float speed, float angle, float seconds, out Vector2 heading)
    {
        (float sin, float cos) = MathF.SinCos(angle);
        // The 28 here is the slope of the 14 in the position below, and the two must change
        // together. Thrown straight up at 20 m/s, a piece is 6 m up after 1 s and falling at 8
        // m/s.
        var velocity = new Vector2(speed * cos, speed * sin - 28f * seconds);
        // A piece with no speed has no direction to normalise, so it is given a heading straight
        // down.
        heading = velocity.LengthSquared() > 0f ? Vector2.Normalize(velocity) : new Vector2(0f, -1f);
        return from + new Vector2(speed * cos * seconds, speed * sin * seconds - 14f * seconds * seconds);
    }
}
