/*
 * Builds sound clips by mixing synthesised layers. A recipe receives a Voice that already has its
 * length, makes layers from oscillators, noise and crackle, filters and shapes them, and mixes
 * them in with Add; the sum then goes through Normalise to become the returned samples. Pitch,
 * filter and envelope functions take t as a fraction of the clip from 0 to 1, so code that needs
 * seconds multiplies by v.Seconds. Calls to v.Random consume one sequence, so adding or reordering
 * draws changes the later ones.
 */
namespace Divuvo.SoundBank;

/// <summary>The voices the clip table is made of: each a recipe of oscillators, noise and envelopes.</summary>
public static partial class Recipes
{
    /// <summary>
    /// Layers a falling boom and a rumble, then adds a crack and debris only for a near blast in
    /// air, or bubbles for one under water. The far variant favours the rumble, with a slower
    /// attack and longer decay.
    /// </summary>
    private static float[] Explosion(Voice v, float boomHz, float bright, bool underwater, bool far)
    {
        float len = v.Seconds;
        // The pitch drops from 1.6 to 0.9 times boomHz in the first quarter of the clip and then
        // holds: with 50 Hz, 80 down to 45.
        float[] boom = Voice.Shape(v.Sine(t => boomHz * (1.6f - 0.7f * Math.Min(1f, t * 4f))), v.Hit(0.004f, far ? 0.9f : 0.45f));
        float[] rumble = Voice.Shape(Voice.LowPass(v.Brown(), t => (far ? 260f : 500f) * (1f - 0.7f * t) + 60f),
            v.Hit(far ? 0.12f : 0.01f, far ? 1.1f : 0.7f));
        v.Add(boom, far ? 0.7f : 1f);
        v.Add(rumble, far ? 1f : 0.9f);
        if (!far && !underwater)
        {
            float[] crack = Voice.Shape(Voice.HighPass(v.White(), 900f), v.Hit(0.001f, 0.03f + 0.03f * bright));
            v.Add(crack, 0.5f + 0.5f * bright);
            float[] debris = Voice.BandPass(v.Crackle(40f * bright, 0.01f, t => MathF.Exp(-3f * t) * (t > 0.05f ? 1f : 0f)), 2500f, 0.8f);
            v.Add(debris, 0.6f);
        }
        if (underwater)
        {
            float[] bubbles = BubbleTrain(v, 25f, 180f, 700f, t => MathF.Exp(-2f * t));
            v.Add(bubbles, 0.35f);
        }
        float[] s = v.Samples;
        if (underwater)
        {
            // Filters the whole mix, so it has to come after the last Add. A blast both under
            // water and far passes this filter and the next one.
            s = Voice.LowPass(s, 380f);
        }
        if (far)
        {
            s = Voice.LowPass(s, 240f);
        }
        _ = len;
        return Voice.Normalise(s, 0.95f);
    }

    /// <summary>
    /// Returns the bubbles in a new buffer without adding them to v, so the caller chooses the
    /// gain. density scales perSecond over the clip; lowHz and highHz bound the starting pitch.
    /// </summary>
    private static float[] BubbleTrain(Voice v, float perSecond, float lowHz, float highHz, Func<float, float> density)
    {
        var b = new float[v.Length];
        for (int i = 0; i < b.Length; i++)
        {
            // Each sample starts a bubble with this chance: 25 a second at density 0.5 makes 12.5
            // on average. Bubbles may overlap, which is why samples are summed below.
            if (v.Random() < perSecond * density(i / (float)b.Length) / Voice.Rate)
            {
                float f = lowHz + (highHz - lowHz) * v.Random();
                int n = (int)(0.05f * Voice.Rate);
                double p = 0;
                // The second test cuts off a bubble that starts within 50 ms of the clip's end.
                for (int k = 0; k < n && i + k < b.Length; k++)
                {
                    // A bubble rings at a pitch that rises as it shrinks.
                    float t = k / (float)n;
                    b[i + k] += (float)Math.Sin(p) * MathF.Exp(-4f * t) * 0.6f;
                    // Adding up the phase step by step keeps the wave unbroken while its pitch
                    // climbs from f to nearly 1.8 times f.
                    p += 2 * Math.PI * f * (1f + 0.8f * t) / Voice.Rate;
                }
            }
        }
        return b;
    }

    /// <summary>Two low bowed notes taking turns, their beat quickening and swelling to the end.</summary>
    private static float[] Throb(Voice v, float low, float high)
    {
        float at = 0f;
        int n = 0;
        // No note starts in the last 0.2 s. The gap stays above 0.13 s because u is below 1, so
        // the loop ends.
        while (at < v.Seconds - 0.2f)
        {
            float u = at / v.Seconds;
            float gap = 0.55f - 0.42f * u;
            float hz = n % 2 == 0 ? low : high;
            // A note lasts longer than its gap, so it overlaps the next: at the start a gap of
            // 0.55 s gets a note of 0.765 s.
            var note = new Voice(gap * 1.3f + 0.05f, (uint)(n + 7));
            float[] tone = Voice.Shape(note.Harmonics(_ => hz, 6, 1.6f), note.Hit(0.02f, gap * 0.6f));
            v.Add(tone, 0.35f + 0.65f * u, at);
            at += gap;
            n++;
        }

        v.Add(Voice.Shape(Voice.LowPass(v.Brown(), 120f), t => 0.2f + 0.5f * t), 0.4f);
        return Voice.Normalise(v.Samples, 0.75f);
    }

    /// <summary>
    /// The overtone at 2.76 times hz is no whole multiple, which gives a struck-metal ring; its
    /// shorter decay leaves the pure tone behind.
    /// </summary>
    private static float[] Ping(Voice v, float hz, float decay)
    {
        v.Add(Voice.Shape(v.Sine(_ => hz), v.Hit(0.002f, decay)));
        v.Add(Voice.Shape(v.Sine(_ => hz * 2.76f), v.Hit(0.002f, decay * 0.4f)), 0.3f);
        return Voice.Normalise(v.Samples, 0.7f);
    }

    /// <summary>
    /// When loop is set the envelope is flat, decay has no effect and Loop joins the ends;
    /// otherwise hiss and crackle die away under one shared envelope.
    /// </summary>
    private static float[] Hiss(Voice v, float hz, float decay, float crackles, bool loop)
    {
        float[] hiss = Voice.BandPass(v.White(), hz, 0.7f);
        float[] crack = Voice.HighPass(v.Crackle(crackles, 0.004f, _ => 1f), 1500f);
        Func<float, float> env = loop ? _ => 1f : v.Hit(0.02f, decay);
        v.Add(Voice.Shape(hiss, env), 0.7f);
        v.Add(Voice.Shape(crack, env), 0.5f);
        return Voice.Normalise(loop ? Loop(v, 0.3f) : v.Samples, 0.6f, !loop);
    }

    /// <summary>
    /// Call it after the last Add, since it works on what the voice holds at that point. Callers
    /// then pass false as the last argument of Normalise.
    /// </summary>
    private static float[] Loop(Voice v, float cross) => v.Looped(cross);

    /// <summary>
    /// A tone sliding from 1.3 times hz down to hz, with a shorter noise burst on its front. The
    /// noise filter follows hz, so a higher knock is also brighter.
    /// </summary>
    private static float[] Knock(Voice v, float hz, float decay, float noise)
    {
        v.Add(Voice.Shape(v.Sine(t => hz * (1.3f - 0.3f * t)), v.Hit(0.001f, decay)));
        v.Add(Voice.Shape(Voice.LowPass(v.White(), hz * 6f), v.Hit(0.0005f, decay * 0.3f)), noise);
        return Voice.Normalise(v.Samples, 0.8f);
    }

    /// <summary>A relay's contacts snapping open (a bright click), its armature's heavy thunk a moment later, and the
    /// mains hum running down under them.</summary>
    private static float[] RelayClunk(Voice v)
    {
        v.Add(Voice.Shape(Voice.HighPass(v.White(), 2500f), v.Hit(0.0003f, 0.006f)), 0.8f);
        // The thunk has its own voice so that its pitch and envelopes start from zero, then lands
        // 35 ms after the click.
        var thunk = new Voice(0.3f, 7u);
        thunk.Add(Voice.Shape(thunk.Sine(t => 95f * (1.25f - 0.25f * t)), thunk.Hit(0.001f, 0.07f)));
        thunk.Add(Voice.Shape(Voice.LowPass(thunk.White(), 700f), thunk.Hit(0.0005f, 0.025f)), 0.5f);
        v.Add(thunk.Samples, 1f, 0.035f);
        float[] hum = Voice.Shape(v.Harmonics(t => 120f * (1f - 0.45f * t), 6, 1.1f), v.Hit(0.002f, 0.16f));
        v.Add(Voice.BandPass(hum, 360f, 0.9f), 0.35f);
        return Voice.Normalise(v.Samples, 0.8f);
    }

    /// <summary>
    /// Notes start every 0.8 of noteSeconds but last 1.6 of it, so each overlaps the next: with 0.1
    /// s they start 0.08 s apart and run 0.16 s.
    /// </summary>
    private static float[] Blips(Voice v, float[] notes, float noteSeconds, int harmonics)
    {
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = notes[i];
            var note = new Voice(noteSeconds * 1.6f, (uint)(i + 1));
            float[] tone = Voice.Shape(note.Harmonics(_ => hz, harmonics, 2f), note.Hit(0.003f, noteSeconds * 0.35f));
            v.Add(tone, 1f, i * noteSeconds * 0.8f);
        }
        return Voice.Normalise(v.Samples, 0.6f);
    }

    /// <summary>
    /// The wobble bends the pitch by up to 2 percent times wobble and swings the tone's level
    /// between 0.4 and 1. A 3 s clip gives 1.5, rounded to 2 cycles, so 0.667 Hz; at 1 s or less
    /// the count rounds to 0 and the swing is gone.
    /// </summary>
    private static float[] Hum(Voice v, float hz, float wobble)
    {
        float len = v.Seconds;
        // Whole cycles of the wobble over the loop, so the loop is seamless without a cross-fade.
        float wob = MathF.Round(0.5f * len) / len;
        float[] tone = v.Harmonics(t => hz * (1f + 0.02f * wobble * MathF.Sin(2 * MathF.PI * wob * t * len)), 5, 1.3f);
        float[] noise = Voice.LowPass(v.Brown(), 180f);
        v.Add(Voice.Shape(tone, t => 0.7f + 0.3f * MathF.Sin(2 * MathF.PI * wob * t * len)), 0.6f);
        v.Add(noise, 0.5f * wobble);
        return Voice.Normalise(Loop(v, 0.5f), 0.6f, false);
    }

    /// <summary>
    /// The rush of noise swells until 0.7 of the clip and is then cut off, just after the thump
    /// enters at 0.68 at full level. The small overlap leaves no hole between them.
    /// </summary>
    private static float[] Implode(Voice v)
    {
        float[] suck = Voice.Shape(Voice.BandPass(v.White(), t => 3000f - 2700f * t, 2f), t => t < 0.7f ? t / 0.7f : MathF.Exp(-(t - 0.7f) * 30f));
        v.Add(suck, 0.7f);
        float[] thump = Voice.Shape(v.Sine(t => 40f + 30f * (1 - t)), t => t < 0.68f ? 0f : MathF.Exp(-(t - 0.68f) * 8f));
        v.Add(thump, 1f);
        return Voice.Normalise(v.Samples, 0.9f);
    }

    /// <summary>
    /// Rising bubbles thicken from 0.4 of the full rate to all of it; otherwise they thin out from
    /// full to 0.2.
    /// </summary>
    private static float[] Bubbling(Voice v, float seconds, bool rising)
    {
        float[] b = BubbleTrain(v, 45f, 300f, 1200f, t => rising ? 0.4f + 0.6f * t : 1f - 0.8f * t);
        v.Add(b);
        v.Add(Voice.Shape(Voice.LowPass(v.White(), 900f), v.Swell(0.1f, 0.3f)), 0.15f);
        _ = seconds;
        return Voice.Normalise(v.Samples, 0.6f);
    }

    /// <summary>
    /// heavy sets the number of drops and the hiss's gain, while the drops' gain stays fixed: 0.5
    /// means 200 drops a second and a hiss at 0.175.
    /// </summary>
    private static float[] Rain(Voice v, float heavy)
    {
        float[] hiss = Voice.HighPass(Voice.LowPass(v.White(), 7000f), 900f);
        float[] drops = Voice.BandPass(v.Crackle(400f * heavy, 0.003f, _ => 1f), 3500f, 0.7f);
        v.Add(hiss, 0.35f * heavy);
        v.Add(drops, 0.8f);
        return Voice.Normalise(Loop(v, 0.4f), 0.55f, false);
    }

    /// <summary>
    /// The noise filter follows the same straight glide as the tone, so breath and note move
    /// together.
    /// </summary>
    private static float[] Whistle(Voice v, float fromHz, float toHz, float seconds)
    {
        float[] tone = v.Sine(t => fromHz + (toHz - fromHz) * t);
        float[] air = Voice.BandPass(v.White(), t => fromHz + (toHz - fromHz) * t, 8f);
        v.Add(Voice.Shape(tone, v.Swell(0.3f * seconds, 0.08f)), 0.55f);
        v.Add(Voice.Shape(air, v.Swell(0.2f * seconds, 0.08f)), 0.6f);
        return Voice.Normalise(v.Samples, 0.6f);
    }

    /// <summary>
    /// Falls from 900 to 550 Hz with a warble of 120 Hz either way. The warble makes three cycles
    /// per clip, not per second, so a longer clip warbles more slowly.
    /// </summary>
    private static float[] Siren(Voice v)
    {
        float[] tone = v.Harmonics(t => 900f - 350f * t + 120f * MathF.Sin(2 * MathF.PI * 3f * t), 4, 1.6f);
        v.Add(Voice.Shape(tone, v.Swell(0.5f, 0.08f)));
        return Voice.Normalise(v.Samples, 0.55f);
    }

    private static float[] Drop(Voice v, float hz)
    {
        v.Add(Voice.Shape(v.Sine(t => hz * (1f + 1.5f * t)), v.Hit(0.002f, 0.04f)));
        return Voice.Normalise(v.Samples, 0.6f);
    }

    /// <summary>
    /// rise and fall are in seconds, and anything after their sum is silent. The band moves by
    /// equal ratios: from 200 to 3200 Hz it is at 800 halfway. fromHz must not be 0, as it divides.
    /// </summary>
    private static float[] Whoosh(Voice v, float fromHz, float toHz, float rise, float fall)
    {
        float[] n = Voice.BandPass(v.White(), t => fromHz * MathF.Pow(toHz / fromHz, t), 1.4f);
        float len = v.Seconds;
        v.Add(Voice.Shape(n, t =>
        {
            float s = t * len;
            // A rise of 0 skips the first branch and starts at full level; the floor on fall
            // avoids dividing by 0. With rise 0.2 and fall 0.5, 0.45 s gives 0.5.
            return s < rise ? s / rise : Math.Max(0f, 1f - (s - rise) / Math.Max(fall, 1e-3f));
        }));
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Gulp(Voice v, float hz)
    {
        v.Add(Voice.Shape(v.Sine(t => hz * (0.7f + 0.8f * t)), v.Hit(0.02f, 0.15f)));
        v.Add(Voice.Shape(Voice.LowPass(v.Brown(), 300f), v.Hit(0.01f, 0.2f)), 0.4f);
        return Voice.Normalise(v.Samples, 0.8f);
    }

    private static float[] Fire(Voice v)
    {
        float len = v.Seconds;
        float[] roar = Voice.LowPass(v.Brown(), 700f);
        // Whole flickers per clip: 2.5 s gives 7.5, rounded to 8, so 3.2 Hz. The roar then swings
        // between half and full level.
        float flicker = MathF.Round(3f * len) / len;
        v.Add(Voice.Shape(roar, t => 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * flicker * t * len)), 0.8f);
        v.Add(Voice.HighPass(v.Crackle(30f, 0.006f, _ => 1f), 1200f), 0.6f);
        v.Add(Voice.BandPass(v.White(), 2200f, 0.5f), 0.05f);
        return Voice.Normalise(Loop(v, 0.5f), 0.6f, false);
    }

    /// <summary>
    /// Debris waits until 0.15 of the clip so the bang stands alone at first; its rate then starts
    /// near 0.69 of 80 a second and falls.
    /// </summary>
    private static float[] Burst(Voice v, float boomHz)
    {
        v.Add(Voice.Shape(Voice.HighPass(v.White(), 400f), v.Hit(0.001f, 0.05f)), 0.9f);
        v.Add(Voice.Shape(v.Sine(t => boomHz * (1.5f - t)), v.Hit(0.002f, 0.2f)), 0.8f);
        v.Add(Voice.HighPass(v.Crackle(80f, 0.005f, t => t > 0.15f ? MathF.Exp(-2.5f * t) : 0f), 1800f), 0.5f);
        return Voice.Normalise(v.Samples, 0.85f);
    }

    private static float[] Crackles(Voice v, float perSecond)
    {
        v.Add(Voice.HighPass(v.Crackle(perSecond, 0.005f, t => 1f - 0.6f * t), 1500f));
        return Voice.Normalise(v.Samples, 0.6f);
    }

    /// <summary>
    /// A larger size lengthens the decays, adds bubbles and deepens the body. The floor of 0.6
    /// limits how bright small splashes get: size 0.3 starts the body at 2500 Hz, size 2 at 750.
    /// The thump's gain stops growing at size 1.
    /// </summary>
    private static float[] Splash(Voice v, float size)
    {
        float[] body = Voice.Shape(Voice.BandPass(v.White(), t => (1500f - 900f * t) / Math.Max(0.6f, size), 0.8f), v.Hit(0.01f, 0.18f * size + 0.08f));
        float[] spray = Voice.Shape(Voice.HighPass(v.White(), 3000f), v.Hit(0.02f, 0.3f * size + 0.1f));
        float[] thump = Voice.Shape(v.Sine(t => 70f + 40f * (1 - t)), v.Hit(0.003f, 0.08f * size + 0.03f));
        v.Add(body, 0.9f);
        v.Add(spray, 0.35f);
        v.Add(thump, 0.6f * Math.Min(1f, size));
        v.Add(BubbleTrain(v, 30f * size, 250f, 900f, t => MathF.Exp(-3f * t)), 0.25f);
        return Voice.Normalise(v.Samples, 0.8f);
    }

    /// <summary>
    /// The grit's band wanders between 400 and 1400 Hz and the ring's pitch between 160 and 200 Hz,
    /// at different paces so that they do not move in step.
    /// </summary>
    private static float[] Scrape(Voice v, float seconds)
    {
        float[] grit = Voice.BandPass(v.Crackle(900f, 0.002f, _ => 1f), t => 900f + 500f * MathF.Sin(7f * t), 3f);
        float[] ring = v.Harmonics(t => 180f + 20f * MathF.Sin(13f * t), 6, 0.9f);
        v.Add(Voice.Shape(grit, v.Swell(0.1f, 0.3f)), 0.8f);
        v.Add(Voice.Shape(Voice.BandPass(ring, 900f, 2f), v.Swell(0.2f, 0.3f)), 0.4f);
        _ = seconds;
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Fountain(Voice v)
    {
        v.Add(Voice.Shape(Voice.BandPass(v.White(), t => 800f + 1200f * t, 0.6f), v.Swell(0.05f, 1.2f)), 0.8f);
        v.Add(Voice.Shape(Voice.HighPass(v.Crackle(300f, 0.003f, _ => 1f), 2000f), v.Swell(0.2f, 1f)), 0.4f);
        return Voice.Normalise(v.Samples, 0.7f);
    }

    /// <summary>
    /// Pitch and level together tell the passing: the drone falls from about 134 to 106 Hz,
    /// crossing 120 at the midpoint, where the envelope peaks. At both ends the level is about
    /// 0.02.
    /// </summary>
    private static float[] Flyby(Voice v)
    {
        float[] drone = v.Harmonics(t => 120f * (1.12f - 0.24f * t), 8, 1.1f);
        float[] air = Voice.LowPass(v.White(), 1500f);
        Func<float, float> near = t => MathF.Exp(-MathF.Pow((t - 0.5f) * 4f, 2f));
        v.Add(Voice.Shape(drone, near), 0.7f);
        v.Add(Voice.Shape(air, near), 0.4f);
        return Voice.Normalise(v.Samples, 0.7f);
    }

    /// <summary>
    /// With beat rounded to whole cycles, the cosine peaks at both ends of the clip; the sixth
    /// power narrows each peak into a separate chop. A 1.5 s clip gives 25.5, rounded to 26.
    /// </summary>
    private static float[] Rotor(Voice v)
    {
        float len = v.Seconds;
        float beat = MathF.Round(17f * len) / len;
        float[] chop = Voice.LowPass(v.White(), 900f);
        v.Add(Voice.Shape(chop, t => MathF.Pow(0.5f + 0.5f * MathF.Cos(2 * MathF.PI * beat * t * len), 6f)));
        v.Add(v.Harmonics(_ => 34f, 4, 1f), 0.25f);
        return Voice.Normalise(v.Samples, 0.65f, false);
    }

    /// <summary>
    /// Three layers hit together: a noise burst, a heavy tone sinking from 154 Hz and a quiet 640
    /// Hz ring with the longest decay.
    /// </summary>
    private static float[] Smash(Voice v)
    {
        v.Add(Voice.Shape(Voice.LowPass(v.White(), 2500f), v.Hit(0.001f, 0.05f)), 0.8f);
        v.Add(Voice.Shape(v.Sine(t => 110f * (1.4f - 0.4f * t)), v.Hit(0.001f, 0.1f)), 0.9f);
        v.Add(Voice.Shape(v.Harmonics(_ => 640f, 3, 0.8f), v.Hit(0.001f, 0.12f)), 0.2f);
        return Voice.Normalise(v.Samples, 0.9f);
    }

    private static float[] Crack(Voice v)
    {
        v.Add(Voice.Shape(Voice.HighPass(v.White(), 1200f), v.Hit(0.0005f, 0.04f)), 1f);
        v.Add(Voice.Shape(Voice.HighPass(v.Crackle(300f, 0.003f, t => MathF.Exp(-6f * t)), 2000f), _ => 1f), 0.7f);
        v.Add(Voice.Shape(Voice.LowPass(v.Brown(), 400f), v.Hit(0.01f, 0.3f)), 0.6f);
        return Voice.Normalise(v.Samples, 0.9f);
    }

    private static float[] IceCrack(Voice v)
    {
        // Brittle ice under strain: a dry snap and a few glassy ticks running along the wing.
        v.Add(Voice.Shape(Voice.HighPass(v.White(), 2500f), v.Hit(0.0003f, 0.012f)), 1f);
        for (int k = 0; k < 5; k++)
        {
            // Ticks sound at 3200 to 5800 Hz and start between 0.02 and 0.2 s.
            float hz = 3200f + 2600f * v.Random();
            float at = 0.02f + 0.18f * v.Random();
            var tick = new Voice(0.12f, (uint)(31 * k + 5));
            v.Add(Voice.Shape(tick.Sine(_ => hz), tick.Hit(0.0003f, 0.02f)), 0.35f, at);
            v.Add(Voice.Shape(Voice.HighPass(tick.White(), 4000f), tick.Hit(0.0003f, 0.006f)), 0.4f, at);
        }
        return Voice.Normalise(v.Samples, 0.8f);
    }

    private static float[] IceBreak(Voice v)
    {
        // A slab of ice letting go: a crunching crack, a low knock of the slab and the tinkle of its shards.
        v.Add(Voice.Shape(Voice.BandPass(v.White(), 1800f, 0.8f), v.Hit(0.001f, 0.06f)), 1f);
        v.Add(Voice.Shape(v.Sine(t => 260f * (1.2f - 0.4f * t)), v.Hit(0.002f, 0.05f)), 0.5f);
        v.Add(Voice.HighPass(v.Crackle(120f, 0.002f, t => MathF.Exp(-9f * t)), 3000f), 0.5f);
        for (int k = 0; k < 8; k++)
        {
            float hz = 2800f + 3500f * v.Random();
            // Multiplying two draws crowds the shards towards the start: the mean is 0.25 instead
            // of 0.5, so the average shard begins near 0.14 s.
            float at = 0.05f + 0.35f * v.Random() * v.Random();
            var shard = new Voice(0.2f, (uint)(53 * k + 11));
            v.Add(Voice.Shape(shard.Sine(_ => hz), shard.Hit(0.0005f, 0.04f)), 0.25f, at);
        }
        return Voice.Normalise(v.Samples, 0.75f);
    }

    private static float[] Relight(Voice v)
    {
        // The engine catching: the igniters' ticking, a soft whump as the fuel lights, and the roar gathering.
        for (int k = 0; k < 4; k++)
        {
            var tick = new Voice(0.05f, (uint)(17 * k + 3));
            v.Add(Voice.Shape(Voice.HighPass(tick.White(), 3500f), tick.Hit(0.0005f, 0.008f)), 0.5f, 0.09f * k);
        }
        var whump = new Voice(0.6f, 99u);
        v.Add(Voice.Shape(Voice.LowPass(whump.White(), 500f), whump.Hit(0.01f, 0.25f)), 1f, 0.4f);
        v.Add(Voice.Shape(whump.Sine(t => 70f * (0.8f + 0.6f * t)), whump.Hit(0.01f, 0.2f)), 0.6f, 0.4f);
        float len = v.Seconds;
        // Silent until the whump at 0.4 s, then grows over 0.8 s to full at 1.2 s; a shorter clip
        // ends before the roar gets there.
        v.Add(Voice.Shape(Voice.LowPass(v.Brown(), t => 300f + 900f * t), t => t * len < 0.4f ? 0f : MathF.Min(1f, (t * len - 0.4f) / 0.8f)), 0.5f);
        return Voice.Normalise(v.Samples, 0.7f);
    }

    private static float[] Canopy(Voice v)
    {
        // The canopy's latch bangs open and the glass is torn away in a rush of air.
        v.Add(Voice.Shape(Voice.LowPass(v.White(), 1400f), v.Hit(0.001f, 0.03f)), 1f);
        v.Add(Voice.Shape(v.Sine(t => 180f * (1.3f - 0.5f * t)), v.Hit(0.002f, 0.04f)), 0.5f);
        float len = v.Seconds;
        // The rush waits 30 ms for the bang, a time in seconds, while its fade follows the clip's
        // fraction and so stretches with its length.
        v.Add(Voice.Shape(Voice.BandPass(v.White(), t => 700f + 1800f * t, 1.2f), t => t * len < 0.03f ? 0f : MathF.Exp(-4f * t)), 0.5f);
        return Voice.Normalise(v.Samples, 0.7f);
    }

    /// <summary>
    /// The square root makes the tone climb fast at first: 60 Hz, 130 at a quarter, 200 at the end.
    /// Both envelopes end at 0.4 instead of silence, ready for a running sound to take over.
    /// </summary>
    private static float[] SpoolUp(Voice v)
    {
        // An engine spooling up: its tone climbing under a swelling rush, fading into the running loop.
        v.Add(Voice.Shape(v.Harmonics(t => 60f + 140f * MathF.Sqrt(t), 5, 1.1f), t => MathF.Min(1f, 3f * t) * (1f - (0.6f * t))), 0.6f);
        v.Add(Voice.Shape(Voice.LowPass(v.White(), t => 500f + 2500f * t), t => t * (1.4f - t)), 0.5f);
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Thunder(Voice v)
    {
        float[] roll = Voice.LowPass(v.Brown(), t => 500f - 380f * t);
        // Irregular swells: the sound of the bolt arriving from its many parts at different distances.
        float[] swells = new float[v.Length];
        float a = 0f;
        for (int i = 0; i < swells.Length; i++)
        {
            // Gives about three new swells a second. Max keeps a weak one from cutting down a
            // stronger one still sounding.
            if (v.Random() < 3f / Voice.Rate)
            {
                a = Math.Max(a, 0.4f + 0.6f * v.Random());
            }
            // A very slow fade per sample: at 22,050 samples a second, a third of the swell is
            // left after one second.
            a *= 0.99995f;
            swells[i] = a;
        }
        // Rounds off the sudden jumps of a, which could be heard as clicks if they multiplied the
        // roll directly.
        float[] smooth = Voice.LowPass(swells, 6f);
        for (int i = 0; i < roll.Length; i++)
        {
            // The 0.3 keeps the roll audible before the first swell comes.
            roll[i] *= 0.3f + smooth[i];
        }
        v.Add(Voice.Shape(roll, v.Hit(0.15f, 1.6f)));
        return Voice.Normalise(v.Samples, 0.9f);
    }

    private static float[] Inflate(Voice v)
    {
        // Breath through a balloon's neck and the rubber's squeak, both rising as it fills.
        v.Add(Voice.Shape(Voice.BandPass(v.White(), t => 600f + 900f * t, 1.2f), v.Swell(0.04f, 0.08f)), 0.7f);
        v.Add(Voice.Shape(v.Harmonics(t => 340f + 260f * t + 25f * MathF.Sin(60f * t), 4, 1.4f), v.Swell(0.08f, 0.06f)), 0.35f);
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] BalloonPop(Voice v)
    {
        // A sharp crack of torn rubber with a short hollow thump behind it.
        v.Add(Voice.Shape(Voice.HighPass(v.White(), 1200f), v.Hit(0.0005f, 0.012f)), 1f);
        v.Add(Voice.Shape(Voice.BandPass(v.White(), 2600f, 0.9f), v.Hit(0.001f, 0.035f)), 0.6f);
        v.Add(Voice.Shape(v.Sine(t => 180f * (1.2f - t)), v.Hit(0.001f, 0.04f)), 0.5f);
        return Voice.Normalise(v.Samples, 0.85f);
    }

    /// <summary>
    /// Light and heavy contacts are separate streams: 55 a second around 2300 Hz, and 22 longer
    /// ones around 700. Both keep a constant rate, which suits a loop.
    /// </summary>
    private static float[] ChainRun(Voice v)
    {
        // Links knocking over the hatch's lip in a quick rattle, with the iron's ring.
        float[] clinks = Voice.BandPass(v.Crackle(55f, 0.006f, _ => 1f), 2300f, 2.5f);
        float[] knocks = Voice.BandPass(v.Crackle(22f, 0.012f, _ => 1f), 700f, 1.5f);
        v.Add(clinks, 1f);
        v.Add(knocks, 0.7f);
        return Voice.Normalise(Loop(v, 0.3f), 0.6f, false);
    }

    private static float[] Creak(Voice v, float hz)
    {
        // Stick-slip: a train of small impulses whose rate wanders, through the resonance of a beam.
        var b = new float[v.Length];
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)b.Length;
            // Runs at about 1.04 times hz at first, 1.3 a third of the way in and 0.58 at the end,
            // with a little noise so the pulses are uneven.
            double rate = hz * (0.8 + 0.5 * Math.Sin(3.1 * t + 0.5) + 0.1 * v.Noise());
            phase += rate / Voice.Rate;
            if (phase >= 1)
            {
                // Subtracting 1 instead of resetting keeps the remainder, so the pulse timing does
                // not drift from the rate.
                phase -= 1;
                b[i] = 1f;
            }
        }
        float[] body = Voice.BandPass(Voice.BandPass(b, hz * 6f, 3f), hz * 11f, 2f);
        v.Add(Voice.Shape(body, v.Swell(0.12f, 0.25f)));
        return Voice.Normalise(v.Samples, 0.6f);
    }

    /// <summary>
    /// The partials are not whole multiples of hz, so it sounds like strained metal and not a
    /// musical note. Collapse layers this recipe into its own clip.
    /// </summary>
    private static float[] Groan(Voice v, float hz)
    {
        float[] partials = new float[v.Length];
        float[] ratios = [1f, 2.31f, 3.87f, 5.1f];
        for (int k = 0; k < ratios.Length; k++)
        {
            float r = ratios[k];
            // k shifts each partial's wobble so they do not bend together. Sine returns a filled
            // array, so the lambda has read k before the loop changes it.
            float[] p = v.Sine(t => hz * r * (1f - 0.12f * t + 0.03f * MathF.Sin(9f * t + k)));
            for (int i = 0; i < p.Length; i++)
            {
                partials[i] += p[i] / (k + 1);
            }
        }
        float[] grind = Voice.BandPass(v.Crackle(200f, 0.003f, _ => 1f), hz * 8f, 2f);
        v.Add(Voice.Shape(partials, v.Swell(0.35f, 0.6f)), 0.8f);
        v.Add(Voice.Shape(grind, v.Swell(0.3f, 0.6f)), 0.4f);
        return Voice.Normalise(v.Samples, 0.65f);
    }

    private static float[] WoodBreak(Voice v)
    {
        v.Add(Voice.Shape(Voice.BandPass(v.White(), 1800f, 0.9f), v.Hit(0.0005f, 0.025f)), 1f);
        v.Add(Voice.BandPass(v.Crackle(120f, 0.006f, t => MathF.Exp(-5f * t)), 1300f, 1.2f), 0.8f);
        v.Add(Voice.Shape(v.Sine(t => 160f * (1.2f - 0.3f * t)), v.Hit(0.001f, 0.06f)), 0.5f);
        return Voice.Normalise(v.Samples, 0.85f);
    }

    private static float[] Clang(Voice v, float hz)
    {
        float[] ratios = [1f, 1.58f, 2.24f, 2.92f, 3.87f];
        for (int k = 0; k < ratios.Length; k++)
        {
            float r = ratios[k];
            // Higher partials are quieter and die sooner, as in struck metal: the first has gain 1
            // and decay 0.45, the last 0.2 and about 0.13.
            v.Add(Voice.Shape(v.Sine(_ => hz * r), v.Hit(0.001f, 0.45f / (1 + 0.6f * k))), 1f / (k + 1));
        }
        v.Add(Voice.Shape(Voice.HighPass(v.White(), 2000f), v.Hit(0.0005f, 0.02f)), 0.6f);
        return Voice.Normalise(v.Samples, 0.75f);
    }

    private static float[] Glass(Voice v)
    {
        for (int k = 0; k < 14; k++)
        {
            float hz = 2500f + 4000f * v.Random();
            // Two draws multiplied bunch the shards near the impact, none later than 0.25 s.
            float at = 0.25f * v.Random() * v.Random();
            var shard = new Voice(0.3f, (uint)(k + 7));
            v.Add(Voice.Shape(shard.Sine(_ => hz), shard.Hit(0.0005f, 0.05f + 0.05f * v.Random())), 0.4f, at);
        }
        v.Add(Voice.Shape(Voice.HighPass(v.White(), 3000f), v.Hit(0.0005f, 0.05f)), 0.8f);
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Tear(Voice v)
    {
        v.Add(Voice.Shape(Voice.BandPass(v.Crackle(2000f, 0.001f, _ => 1f), t => 1500f + 2500f * t, 1f), v.Swell(0.03f, 0.15f)));
        return Voice.Normalise(v.Samples, 0.55f);
    }

    private static float[] Saw(Voice v)
    {
        float[] teeth = v.Harmonics(_ => 95f, 12, 0.7f);
        float[] grit = v.White(0.4f);
        for (int i = 0; i < teeth.Length; i++)
        {
            // Swings the level between 0.2 and 1 nine times a second. It counts samples against
            // Rate, so its pace does not depend on the clip's length, unlike functions of t.
            teeth[i] = (teeth[i] + grit[i]) * (0.6f + 0.4f * MathF.Sin(i * 2 * MathF.PI * 9f / Voice.Rate));
        }
        v.Add(Voice.Shape(Voice.BandPass(teeth, 2400f, 0.9f), v.Swell(0.02f, 0.15f)));
        return Voice.Normalise(v.Samples, 0.55f);
    }

    private static float[] Collapse(Voice v)
    {
        v.Add(Voice.Shape(Voice.LowPass(v.Brown(), 350f), v.Hit(0.02f, 0.8f)), 1f);
        v.Add(Voice.BandPass(v.Crackle(90f, 0.008f, t => MathF.Exp(-1.8f * t)), 1200f, 0.8f), 0.9f);
        var groan = new Voice(1.6f, 77);
        // The groan starts at 0.2 s and lasts 1.6 s on its own voice, so its swell keeps its shape
        // whatever the clip's length.
        v.Add(Groan(groan, 52f), 0.5f, 0.2f);
        return Voice.Normalise(v.Samples, 0.9f);
    }

    private static float[] Gush(Voice v)
    {
        v.Add(Voice.BandPass(v.White(), 700f, 0.6f), 0.6f);
        v.Add(BubbleTrain(v, 35f, 200f, 800f, _ => 1f), 0.5f);
        return Voice.Normalise(Loop(v, 0.5f), 0.6f, false);
    }

    private static float[] Steam(Voice v)
    {
        v.Add(Voice.HighPass(Voice.BandPass(v.White(), 4500f, 0.5f), 1500f));
        return Voice.Normalise(Loop(v, 0.4f), 0.5f, false);
    }

    /// <summary>
    /// grain is a frequency: it centres the debris band and raises the final cut-off, so 800 puts
    /// that at 2800 Hz. The last filter must follow the mixing of both layers.
    /// </summary>
    private static float[] GroundHit(Voice v, float grain)
    {
        v.Add(Voice.Shape(v.Sine(t => 60f + 30f * (1 - t)), v.Hit(0.005f, 0.12f)), 1f);
        v.Add(Voice.Shape(Voice.BandPass(v.Crackle(600f, 0.003f, _ => 1f), grain, 1.2f), v.Hit(0.01f, 0.2f)), 0.8f);
        return Voice.Normalise(Voice.LowPass(v.Samples, 2000f + grain), 0.8f);
    }

    /// <summary>
    /// The filter opens from 300 to 1800 Hz over the clip, so the horn starts dull and brightens.
    /// rising lifts the pitch by a quarter over the same time.
    /// </summary>
    private static float[] Horn(Voice v, float hz, bool rising)
    {
        float[] tone = v.Harmonics(t => hz * (rising ? 1f + 0.25f * t : 1f), 10, 1.1f);
        v.Add(Voice.Shape(Voice.LowPass(tone, t => 300f + 1500f * t), v.Swell(1.5f, 0.2f)));
        return Voice.Normalise(v.Samples, 0.7f);
    }

    private static float[] Sea(Voice v, bool storm)
    {
        float len = v.Seconds;
        // Wave swells: whole cycles over the loop, so the loop joins where the swell does.
        float swellA = MathF.Round((storm ? 0.3f : 0.18f) * len) / len;
        // A 10 s storm gets 3 cycles of one swell and 6 of the other, as 5.5 rounds to even;
        // mixing two makes the waves less regular.
        float swellB = MathF.Round((storm ? 0.55f : 0.35f) * len) / len;
        float[] wash = Voice.LowPass(v.White(), storm ? 1600f : 900f);
        float[] rumble = Voice.LowPass(v.Brown(), storm ? 220f : 140f);
        // The weights 0.6 and 0.4 add to 1, so the squared value stays between 0 and 1 and the
        // swell between 0.35 and 1.
        Func<float, float> swell = t => 0.35f + 0.65f * MathF.Pow(0.5f + 0.5f * (0.6f * MathF.Sin(2 * MathF.PI * swellA * t * len)
            + 0.4f * MathF.Sin(2 * MathF.PI * swellB * t * len + 1.3f)), 2f);
        v.Add(Voice.Shape(wash, swell), storm ? 0.8f : 0.6f);
        v.Add(rumble, storm ? 0.8f : 0.5f);
        if (storm)
        {
            // Cubing the swell leaves just 0.04 of the spray in the deepest troughs, so it is
            // heard mainly on the crests.
            v.Add(Voice.Shape(Voice.HighPass(v.White(), 2500f), t => MathF.Pow(swell(t), 3f)), 0.2f);
        }
        return Voice.Normalise(Loop(v, 1f), 0.6f, false);
    }

    private static float[] Wind(Voice v, bool storm)
    {
        float len = v.Seconds;
        float gust = MathF.Round((storm ? 0.45f : 0.2f) * len) / len;
        // In a storm the band moves between 385 and 1015 Hz. The howl's level follows the same
        // gust, shifted by 0.5 so that loudness peaks slightly before pitch.
        Func<float, float> centre = t => (storm ? 700f : 450f) * (1f + 0.45f * MathF.Sin(2 * MathF.PI * gust * t * len));
        float[] howl = Voice.BandPass(v.White(), centre, storm ? 6f : 3f);
        float[] body = Voice.LowPass(v.White(), storm ? 900f : 500f);
        v.Add(Voice.Shape(howl, t => 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * gust * t * len + 0.5f)), storm ? 1.2f : 0.8f);
        v.Add(body, storm ? 0.35f : 0.25f);
        return Voice.Normalise(Loop(v, 1f), 0.55f, false);
    }

    private static float[] PistonRoar(Voice v)
    {
        // A twelve-cylinder's firing beat: harmonics of the crank under chopped exhaust noise, looped whole.
        float len = v.Seconds;
        float beat = MathF.Round(48f * len) / len;
        float[] tone = v.Harmonics(_ => 96f, 10, 1.1f);
        float[] bark = Voice.LowPass(v.White(), 1400f);
        // The level never falls below 0.35, so the noise beats without breaking into separate
        // shots.
        Func<float, float> pulse = t => 0.35f + 0.65f * MathF.Pow(0.5f + 0.5f * MathF.Cos(2 * MathF.PI * beat * t * len), 3f);
        v.Add(Voice.Shape(Voice.LowPass(tone, 1200f), pulse), 0.55f);
        v.Add(Voice.Shape(bark, pulse), 0.6f);
        v.Add(Voice.LowPass(v.Brown(), 200f), 0.3f);
        return Voice.Normalise(Loop(v, 0.4f), 0.6f, false);
    }

    private static float[] Turbine(Voice v, float whineHz, float whine)
    {
        // A jet: a broad low roar of the exhaust and the compressor's whine above it.
        float len = v.Seconds;
        float wobble = MathF.Round(0.5f * len) / len;
        v.Add(Voice.LowPass(v.Brown(), 700f), 0.8f);
        v.Add(Voice.BandPass(v.White(), 2400f, 0.4f), 0.18f);
        // The whine drifts by 0.4 percent either way so that it is not a dead steady tone. The
        // whine argument scales both sines, so 0 leaves just the two noise layers.
        v.Add(v.Sine(t => whineHz * (1f + 0.004f * MathF.Sin(2 * MathF.PI * wobble * t * len))), 0.12f * whine);
        v.Add(v.Sine(_ => whineHz * 1.5f), 0.05f * whine);
        return Voice.Normalise(Loop(v, 0.6f), 0.6f, false);
    }

    private static float[] Buffet(Voice v)
    {
        // The shaking of a stalling wing: low thumps at an uneven pace.
        float len = v.Seconds;
        float beat = MathF.Round(9f * len) / len;
        float[] thump = Voice.LowPass(v.Brown(), 160f);
        // The inner sine moves each thump early or late, which makes the pace uneven, and the
        // fourth power leaves near silence between thumps.
        v.Add(Voice.Shape(thump, t => MathF.Pow(0.5f + 0.5f * MathF.Sin(2 * MathF.PI * beat * t * len + 0.7f * MathF.Sin(13f * t)), 4f)));
        v.Add(Voice.BandPass(v.White(), 500f, 1f), 0.12f);
        return Voice.Normalise(Loop(v, 0.3f), 0.6f, false);
    }

    private static float[] Whine(Voice v, float hz)
    {
        // Thin air streaming past: a faint whistling hiss.
        float len = v.Seconds;
        // A 10 s clip gets 3 sweeps of the band, 20 percent either side of hz; below about 1.6 s
        // the count rounds to 0 and the band stays put.
        float wave = MathF.Round(0.3f * len) / len;
        v.Add(Voice.BandPass(v.White(), t => hz * (1f + 0.2f * MathF.Sin(2 * MathF.PI * wave * t * len)), 5f), 0.9f);
        v.Add(Voice.HighPass(v.White(), 5000f), 0.08f);
        return Voice.Normalise(Loop(v, 0.8f), 0.5f, false);
    }

    private static float[] GullCries(Voice v)
    {
        // Three gulls calling: each a bright cry that slides down, the later ones fainter and farther off.
        for (int i = 0; i < 3; i++)
        {
            var cry = new Voice(0.42f, (uint)(389 * (i + 1)));
            float top = 1900f - (220f * i);
            float[] call = Voice.Shape(cry.Harmonics(t => top * (1f - (0.38f * t / 0.42f)), 4, 1.6f), cry.Hit(0.03f, 0.22f));
            // The cries start at 0.12, 0.56 and 1 s with gains 1, 0.72 and 0.44; each lasts 0.42
            // s, so they nearly touch but do not overlap.
            v.Add(call, 1f - (0.28f * i), 0.12f + (0.44f * i));
        }
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Flutter(Voice v)
    {
        // Many wings going by: soft beats of air, each bird a little off the others' time, swelling and fading.
        float at = 0f;
        for (int i = 0; i < 22; i++)
        {
            var beat = new Voice(0.09f, (uint)(613 * (i + 1)));
            float[] air = Voice.Shape(Voice.BandPass(beat.White(), 900f + (500f * beat.Random()), 0.8f), beat.Hit(0.01f, 0.035f));
            // Half a sine over the clip, loudest in the middle; the 0.3 in the gain below keeps
            // the first and last beats audible.
            float swell = MathF.Sin(MathF.PI * Math.Min(1f, at / (v.Seconds - 0.1f)));
            v.Add(air, 0.3f + (0.7f * swell), at);
            at += 0.035f + (0.03f * v.Random());
            // Stops early enough for a beat of 0.09 s to fit before the clip's end.
            if (at > v.Seconds - 0.1f)
            {
                break;
            }
        }
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Sputter(Voice v, int coughs, float hz)
    {
        // A hurt engine coughing: a few uneven bangs that die away.
        float at = 0f;
        for (int i = 0; i < coughs; i++)
        {
            var cough = new Voice(0.12f, (uint)(977 * (i + 1) + (int)hz));
            float[] bang = Voice.Shape(Voice.LowPass(cough.White(), 900f), cough.Hit(0.002f, 0.04f));
            // The bangs lose 0.15 each time, so the gain is 0.1 at the seventh cough and would
            // turn negative at the eighth; the tone below stays at 0.6.
            v.Add(bang, 1f - 0.15f * i, at);
            v.Add(Voice.Shape(cough.Sine(t => hz * (1.3f - 0.5f * t)), cough.Hit(0.002f, 0.05f)), 0.6f, at);
            at += 0.08f + 0.1f * v.Random();
        }
        return Voice.Normalise(v.Samples, 0.7f);
    }

    /// <summary>
    /// Equal ratios make the tone sink evenly to the ear: 180 Hz, 90 halfway and 45 at the end.
    /// Both levels fall to 0 there, so the clip needs no cut.
    /// </summary>
    private static float[] Rundown(Voice v)
    {
        // A cut engine winding down: its tone falling away under a fading rush.
        float len = v.Seconds;
        v.Add(Voice.Shape(v.Harmonics(t => 180f * MathF.Pow(0.25f, t), 6, 1.2f), t => MathF.Pow(1f - t, 1.5f)), 0.6f);
        v.Add(Voice.Shape(Voice.LowPass(v.White(), t => 2000f * MathF.Pow(0.2f, t)), t => MathF.Pow(1f - t, 2f)), 0.5f);
        _ = len;
        return Voice.Normalise(v.Samples, 0.6f);
    }

    /// <summary>
    /// Splash runs on a second voice of the same length and comes back normalised, so the 0.9
    /// applies to a known level.
    /// </summary>
    private static float[] SeaImpact(Voice v)
    {
        // An airframe meeting the sea at speed: a slam, a wall of spray and metal giving.
        v.Add(Splash(new Voice(v.Seconds, 7331u), 2f), 0.9f);
        v.Add(Voice.Shape(v.Sine(t => 48f * (1.3f - 0.4f * t)), v.Hit(0.002f, 0.35f)), 0.9f);
        v.Add(Voice.Shape(Voice.BandPass(v.White(), 900f, 3f), v.Hit(0.01f, 0.5f)), 0.3f);
        return Voice.Normalise(v.Samples, 0.85f);
    }

    private static float[] Underwater(Voice v)
    {
        v.Add(Voice.LowPass(v.Brown(), 200f), 0.8f);
        v.Add(BubbleTrain(v, 4f, 150f, 500f, _ => 1f), 0.25f);
        return Voice.Normalise(Loop(v, 0.5f), 0.5f, false);
    }

    /// <summary>
    /// beatsPerSecond is rounded to whole beats in the clip, so the pulse peaks at both ends: 5.3
    /// over 2 s gives 10.6, rounded to 11, so 5.5.
    /// </summary>
    private static float[] Engine(Voice v, float beatsPerSecond, float hz)
    {
        float len = v.Seconds;
        float beat = MathF.Round(beatsPerSecond * len) / len;
        float[] tone = v.Harmonics(_ => hz, 8, 1.2f);
        float[] chug = Voice.LowPass(v.White(), 600f);
        Func<float, float> pulse = t => 0.4f + 0.6f * MathF.Pow(0.5f + 0.5f * MathF.Cos(2 * MathF.PI * beat * t * len), 4f);
        v.Add(Voice.Shape(Voice.LowPass(tone, 900f), pulse), 0.6f);
        v.Add(Voice.Shape(chug, pulse), 0.5f);
        return Voice.Normalise(v.Samples, 0.6f, false);
    }

    private static float[] Music(Voice v)
    {
        // A calm sea shanty loop: four bars of pad chords with a plucked tune on top, 100 beats a minute,
        // 8 bars of 4 beats = 19.2 s, so it loops on the beat.
        const float Beat = 0.6f;
        float[][] chords =
        [
            [146.8f, 220f, 293.7f], [130.8f, 196f, 261.6f], [116.5f, 174.6f, 233.1f], [110f, 164.8f, 220f],
            [146.8f, 220f, 293.7f], [130.8f, 196f, 261.6f], [116.5f, 174.6f, 233.1f], [110f, 164.8f, 277.2f],
        ];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            foreach (float hz in chords[bar])
            {
                // Each pad lasts one bar, 2.4 s, and starts with it, so one chord hands over to
                // the next.
                var pad = new Voice(Beat * 4f, (uint)(bar * 31 + (int)hz));
                float h = hz;
                float[] tone = Voice.LowPass(pad.Harmonics(t => h * (1f + 0.002f * MathF.Sin(12f * t)), 6, 1.4f), 1200f);
                v.Add(Voice.Shape(tone, pad.Swell(0.4f, 0.5f)), 0.22f, bar * Beat * 4f);
            }
        }
        float[] tune = [587.3f, 659.3f, 698.5f, 659.3f, 587.3f, 523.3f, 587.3f, 440f,
            466.2f, 523.3f, 587.3f, 523.3f, 466.2f, 440f, 392f, 440f];
        for (int i = 0; i < 32; i++)
        {
            float hz = tune[i % tune.Length] * (i >= 16 ? 1f : 1f);
            // The last step of each eight is a rest.
            if (i % 8 == 7)
            {
                continue;
            }
            var pluck = new Voice(Beat * 1.5f, (uint)(i + 101));
            float[] note = Voice.Shape(pluck.Harmonics(_ => hz, 5, 1.8f), pluck.Hit(0.004f, 0.25f));
            v.Add(note, 0.3f, i * Beat * 2f);
        }
        // A soft low drum on each bar's first beat.
        for (int bar = 0; bar < 8; bar++)
        {
            var drum = new Voice(0.4f, (uint)(bar + 500));
            v.Add(Voice.Shape(drum.Sine(t => 70f - 20f * t), drum.Hit(0.003f, 0.12f)), 0.35f, bar * Beat * 4f);
        }
        // The pads' tails of the last bar carry over into the first bar, as they do when it loops.
        float[] s = v.Samples;
        return Voice.Normalise(s, 0.5f, false);
    }

    private static float[] Sting(Voice v, float[] notes, float step)
    {
        for (int i = 0; i < notes.Length; i++)
        {
            // Each note's voice runs from its start to the clip's end: the third in a 1.5 s clip
            // with step 0.2 gets 1.1 s. The last start must therefore fall before v.Seconds.
            var n = new Voice(v.Seconds - i * step, (uint)(i + 11));
            float hz = notes[i];
            v.Add(Voice.Shape(n.Harmonics(_ => hz, 5, 1.5f), n.Hit(0.01f, 0.5f)), 0.4f, i * step);
        }
        return Voice.Normalise(v.Samples, 0.7f);
    }

    /// <summary>
    /// Normalise gets 0.3, the lowest level among these recipes, which keeps the tone in the
    /// background; the 60 Hz hum is only a trace at 0.05.
    /// </summary>
    private static float[] RoomTone(Voice v)
    {
        v.Add(Voice.LowPass(v.White(), 400f), 0.5f);
        v.Add(v.Harmonics(_ => 60f, 3, 2f), 0.05f);
        return Voice.Normalise(Loop(v, 0.6f), 0.3f, false);
    }
}
