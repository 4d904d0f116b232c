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
    private readonly DivuvoSkyBlast[] _skyBlasts = new DivuvoSkyBlast[MaxBlasts];
    private DivuvoSkyBombVfx? _skyBombVfx;
    private DivuvoSkyBombAudio? _skyBombAudio;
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
        if (_skyBombVfx is null)
        {
            _skyBombVfx = _effects.Ensure(() =>
            {
                var vfx = new DivuvoSkyBombVfx(_world.Shaders);
                vfx.WarmDraw(Vector2.Zero);
                // The sound comes with the pictures: a bank that cannot be made leaves the bombs silent, not off.
                _skyBombAudio ??= CreateAudio();
                return vfx;
            });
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

    internal void Add(Vector2 at, float radius, byte kind, bool accent)
    {
        int slot = -1;
        float oldest = float.NegativeInfinity;
        int oldestSlot = 0;
        for (int i = 0; i < MaxBlasts; i++)
        {
            if (_skyBlasts[i].Radius <= 0f)
            {
                slot = i;
                break;
            }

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

        NextSeed();
        _skyBlasts[slot] = new DivuvoSkyBlast { At = at, Age = 0f, Radius = radius, Seed = _skyBombSeed, Kind = kind, Accent = accent, Stage = 0 };
        if (kind != 0)
        {
            return;
        }

        // A fire blast also rises as a fireball of the splash layer, a little above its centre.
        _splashes.EnsureFireball()?.AddBook(new Vector2(at.X, at.Y + 0.45f * radius), radius / DivuvoToolSplashes.FireballRadiusPerHalfSize,
            DivuvoToolSplashes.FireballLife, DivuvoDarazodozSplash.FireballStyle);
    }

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

        var p = new Vector2(atSea.X, _world.SeaY(atSea.X, out float sea) ? sea : atSea.Y);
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
            ref DivuvoSkyBlast blast = ref _skyBlasts[i];
            if (blast.Radius <= 0f)
            {
                continue;
            }

            blast.Age += seconds;
            float life = blast.Kind switch { 0 => 3.4f, 1 => 0.9f, 2 => 2.8f, 3 => 0.7f, _ => 2f };
            if (blast.Age >= life)
            {
                blast.Radius = 0f;
                continue;
            }

            if (blast.Kind == 0 && _splashes.Fireball is { } fireball)
            {
                RaiseFireballs(ref blast, fireball);
            }
        }

        _splashes.Step(seconds);
    }

    /// <summary>A fire blast's two later fireballs, climbing above the first: one at 0.1 s, and for an accent a
    /// second at 0.22 s, each only while the layer holds at most 17.</summary>
    private void RaiseFireballs(ref DivuvoSkyBlast blast, DivuvoDarazodozSplash fireball)
    {
        float r = blast.Radius;
        if (blast.Stage == 0 && blast.Age >= 0.1f)
        {
            blast.Stage = 1;
            if (fireball.Count <= 17)
            {
                fireball.AddBook(blast.At + new Vector2(0.3f * (blast.Seed - 0.5f) * r, 1.25f * r), r * 0.86f / DivuvoToolSplashes.FireballRadiusPerHalfSize, 0.95f,
                    DivuvoDarazodozSplash.FireballStyle);
            }
        }

        if (blast.Stage == 1 && blast.Age >= 0.22f)
        {
            blast.Stage = 2;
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
        var shift = new Vector2(offsetX, 0f);
        for (int i = 0; i < MaxBlasts; i++)
        {
            _skyBlasts[i].At += shift;
        }
    }

    /// <summary>No blast left, the layers and the voice quiet.</summary>
    internal void Clear()
    {
        Array.Clear(_skyBlasts);
        _skyBombVfx?.Clear();
        _splashes.Clear();
        _skyBombAudio?.Stop();
    }

    /// <summary>A new session: layers that faulted may be made again, the voice is on again.</summary>
    internal void BeginSession()
    {
        _effects.BeginSession();
        _skyBombAudio?.ClearFault();
    }

    /// <summary>The voice held while the game is.</summary>
    internal void Hold(bool held) => _skyBombAudio?.Hold(held);

    internal void Dispose()
    {
        _skyBombVfx?.Dispose();
        _skyBombVfx = null;
        _skyBombAudio?.Dispose();
        _skyBombAudio = null;
    }

    /// <summary>One blast drawn from its kind, age and seed: fire (flash, fireballs, smoke, chunks and sparks), mist,
    /// a water fountain, a thud or a splash.</summary>
    private static void DrawBlast(DivuvoSkyBombVfx vfx, in DivuvoSkyBlast blast, Vector4 lit, bool low)
    {
        float r = blast.Radius, age = blast.Age, seed = blast.Seed;
        switch (blast.Kind)
        {
            case 0:
            {
                float t = Math.Clamp(age / 3.4f, 0f, 1f);
                if (age < 0.35f)
                {
                    float f = 1f - age / 0.35f;
                    vfx.AddEffect(SoftCell, blast.At, new Vector2(r * (0.5f + 0.6f * age / 0.35f)), 0f, new Color32(255, 246, 210, Byte(f)));
                }

                int puffs = blast.Accent ? 7 : 4;
                for (int i = 0; i < puffs; i++)
                {
                    float h1 = DivuvoExplosiveRules.Rnd(seed, i, 11.3f), h2 = DivuvoExplosiveRules.Rnd(seed, i, 47.9f);
                    float rise = age * r * (0.12f + 0.1f * h2);
                    var at = blast.At + new Vector2((h1 - 0.5f) * r * 0.6f, 0.2f * r + rise);
                    float size = r * (0.22f + 0.18f * h2) * (0.6f + 0.8f * t);
                    vfx.AddBack(SmokeCell, at, new Vector2(size), h1 * 6.28f, DivuvoToolColours.SkyTint(lit, 70, 66, 64, 200f * (1f - t)));
                }

                if (age < 1.2f)
                {
                    float f = 1f - age / 1.2f;
                    for (int i = 0; i < 5; i++)
                    {
                        float h = DivuvoExplosiveRules.Rnd(seed, i, 83.1f);
                        var at = blast.At + new Vector2((h - 0.5f) * r * 0.5f, r * (0.1f + 0.25f * age));
                        vfx.AddEffect(PuffCell, at, new Vector2(r * (0.2f + 0.15f * h) * (0.7f + age)), 0f, new Color32(255, Byte((140f + 90f * f) / 255f), 40, Byte(f)));
                    }
                }

                for (int i = 0; i < 10; i++)
                {
                    float h1 = DivuvoExplosiveRules.Rnd(seed, i, 211.7f), h2 = DivuvoExplosiveRules.Rnd(seed, i, 301.1f);
                    float a = (0.1f + 0.8f * h1) * MathF.PI, v = r * (0.8f + 1.2f * h2);
                    var at = blast.At + new Vector2(MathF.Cos(a) * v * age, MathF.Sin(a) * v * age - 9.81f * age * age);
                    if (age < 1.6f)
                    {
                        vfx.AddEffect(ChunkCell, at, new Vector2(0.05f * r), h1 * 12f + age * 6f, DivuvoToolColours.SkyTint(lit, 255, 255, 255, 255f * (1f - age / 1.6f)));
                    }
                }

                break;
            }

            case 1:
                DrawSkyMist(vfx, blast, lit);
                break;

            case 2:
            {
                float t = Math.Clamp(age / 2.8f, 0f, 1f);
                float rise = r * MathF.Min(1f, age / 0.6f) * (1f - 0.5f * t * t);
                vfx.AddBack(JetCell, blast.At + new Vector2(0f, rise * 0.5f), new Vector2(rise * 0.16f, rise * 0.5f), 0f, DivuvoToolColours.SkyTint(lit, 220, 240, 255, 230f * (1f - t)));
                break;
            }

            case 3:
                DrawSkyThud(vfx, blast, lit);
                break;

            default:
                DrawSkySplash(vfx, blast, lit, low);
                break;
        }
    }
    /// <summary>A mist bomb: a spreading half ring, seven mist puffs fanning out and ten droplets thrown up (0.9 s).</summary>
    internal static void DrawSkyMist(DivuvoSkyBombVfx vfx, in DivuvoSkyBlast blast, Vector4 lit)
    {
        float r = blast.Radius, t = blast.Age, p = Math.Clamp(t / 0.9f, 0f, 1f), c = 1f - p, g = 1f - c * c * c;
        float x = r * (0.9f + 3f * g);
        var upperHalf = new Vector4(ThinRingCell.X, ThinRingCell.Y + 0.5f * ThinRingCell.W, ThinRingCell.Z, 0.5f * ThinRingCell.W);
        vfx.AddEffect(upperHalf, blast.At + new Vector2(0f, x / 2f), new Vector2(x, x / 2f), 0f, new Color32(200, 235, 255, SkyByte(200f * c)));
        for (int i = 0; i < 7; i++)
        {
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
            float side = i % 2 == 0 ? 1f : -1f;
            float x = blast.At.X + side * r * (0.5f + (1f - d * d * d) * (1.6f + 1.2f * SkyHash(blast.Seed, i, 90f)));
            float y = blast.At.Y + (c + 0.4f) * r * (0.25f + 0.5f * SkyHash(blast.Seed, i, 91f));
            float half = (0.7f + 0.7f * c) * r * (0.3f + 0.3f * SkyHash(blast.Seed, i, 92f));
            vfx.AddEffect(SmokeCell, new Vector2(x, y), new Vector2(half, 0.8f * half), 6.28f * SkyHash(blast.Seed, i, 93f),
                SkyTint(lit, 214f, 206f, 192f, 170f * d * d));
        }

        for (int i = 0; i < 9; i++)
        {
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
                float tilt = (j - 1) * (0.4f + 0.12f * SkyHash(blast.Seed, j, 20f));
                bool middle = j == 1;
                float jet = hs * (middle ? 1f : 0.58f + 0.12f * SkyHash(blast.Seed, j, 22f));
                float w = r * (middle ? 0.12f : 0.085f);
                var m = new Vector2(blast.At.X + 0.03f * r * (j - 1) + jet / 2f * MathF.Sin(tilt), blast.At.Y - 0.02f * jet + jet / 2f * MathF.Cos(tilt));
                if (middle || !low)
                {
                    vfx.AddBack(JetCell, m + new Vector2(0.24f * w, 0f), new Vector2(1.15f * w, jet / 2f), -tilt, SkyTint(lit, 127f, 208f, 238f, 240f * fade));
                }

                vfx.AddEffect(JetCell, m - new Vector2(0.08f * w, 0f), new Vector2(0.78f * w, jet / 2f), -tilt, SkyTint(lit, 255f, 255f, 255f, 250f * fade));
            }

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

    private static float Ease(float x)
    {
        float c = 1f - Math.Clamp(x, 0f, 1f);
        return 1f - c * c * c;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    /// <summary>Where a particle thrown from <paramref name="from"/> at <paramref name="speed"/> and
    /// <paramref name="angle"/> is after <paramref name="seconds"/> under a pull of 28 m/s², and its heading.</summary>
    internal static Vector2 Thrown(Vector2 from, float speed, float angle, float seconds, out Vector2 heading)
    {
        (float sin, float cos) = MathF.SinCos(angle);
        var velocity = new Vector2(speed * cos, speed * sin - 28f * seconds);
        heading = velocity.LengthSquared() > 0f ? Vector2.Normalize(velocity) : new Vector2(0f, -1f);
        return from + new Vector2(speed * cos * seconds, speed * sin * seconds - 14f * seconds * seconds);
    }
}
