/*
 * Turns a scene description, live explosions and live bolts into seven shader vectors and an
 * on/off flag. Update drives each frame: it resolves the look weights, measures the flash, blends
 * the look rows into a reused buffer, brightens that buffer in place, then publishes it. The order
 * matters, since blending overwrites the rows and the flash must act on the blended result.
 * Disabling or clearing switches only the flag off and leaves the last vectors standing, so the
 * next active frame sends everything again.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// The last colour treatment of the world's picture: an affine colour transform (three rows) blended from four looks
/// (dusk, night, storm, under water), a short brightening flash from explosions and lightning, a depth tint below the
/// sea line and a vignette, published as global shader values that the world's present pass reads. Values are sent
/// only when they change. Main thread only; nothing is allocated per frame.
/// </summary>
public sealed class DivuvoFinalFrame
{
    /// <summary>One look: saturation, how much of the desaturated red and blue feed each channel, the channels'
    /// balance, contrast about mid grey and the lift of each channel.</summary>
    public readonly record struct Look(float Saturation, Vector3 RedLight, Vector3 BlueLight, Vector3 Balance, float Contrast, Vector3 Lift)
    {
        /// <summary>The look's three rows, written into <paramref name="rows"/>.</summary>
        public void ToRows(Vector4[] rows)
        {
            // Longer arrays are accepted; only the first three entries are written.
            if (rows is null || rows.Length < 3)
            {
                throw new ArgumentException("Three rows are needed", nameof(rows));
            }

            // Each row starts as a mix of grey and the channel itself. At saturation 0.62 every
            // row takes 0.38 of the luma weights, and its own channel gets 0.62 on top.
            float a = 1f - Saturation;
            Span<Vector3> m = stackalloc Vector3[3];
            for (int i = 0; i < 3; i++)
            {
                m[i] = new Vector3(a * Luma.X, a * Luma.Y, a * Luma.Z);
                m[i] = i switch
                {
                    0 => m[i] with { X = m[i].X + Saturation },
                    1 => m[i] with { Y = m[i].Y + Saturation },
                    _ => m[i] with { Z = m[i].Z + Saturation },
                };
            }

            // A second loop is needed because every row may borrow from m[0] and m[2], so all
            // three desaturated rows must be finished first.
            for (int i = 0; i < 3; i++)
            {
                Vector3 row = Contrast * Component(Balance, i) * (m[i] + Component(RedLight, i) * m[0] + Component(BlueLight, i) * m[2]);
                // The offset (1 - contrast) / 2 keeps mid grey in place: at contrast 1.07, 0.5
                // becomes 0.535 and the offset of -0.035 brings it back to 0.5. Balance and lift
                // then shift it on purpose.
                rows[i] = new Vector4(row, (1f - Contrast) / 2f + Component(Lift, i));
            }
        }
    }

    /// <summary>The share of each look, 0..1.</summary>
    public record struct Weights(float Dusk, float Night, float Storm, float Underwater);

    /// <summary>What the host tells the grade each frame.</summary>
    public struct Scene
    {
        /// <summary>The light of the time of day before any storm darkening, 0..1.</summary>
        public float DayLight;
        /// <summary>The world's sky has no dusk grade.</summary>
        public bool NoDusk;
        /// <summary>Storm strength, 0 without a storm.</summary>
        public float Storm;
        /// <summary>The sky's live light, 0..1.</summary>
        public float EffectiveAmbient;
        /// <summary>The sea surface's height in the view as a share of its height from the bottom (not clamped).</summary>
        public float SeaLine;
        /// <summary>Camera centre x, y and the view's half width and half height, m.</summary>
        public Vector4 View;
    }

    /// <summary>
    /// Start and fade height are shares of the view's height, the unit of Scene.SeaLine; the
    /// strength is reached only at a full underwater share.
    /// </summary>
    public const float DepthStart = 0.2f, DepthFadeHeight = 0.9f, DepthStrength = 0.35f;
    /// <summary>
    /// The extras add to the base strength, each scaled by its look's share, so with underwater,
    /// night and storm all at 1 the strength is 0.22 + 0.2 + 0.1 + 0.1 = 0.62.
    /// </summary>
    public const float VignetteInner = 0.12f, VignetteStrength = 0.22f, VignetteUnderwaterExtra = 0.2f, VignetteNightExtra = 0.1f, VignetteStormExtra = 0.1f;
    public const float FlashExposure = 1.5f, FlashLift = 0.25f, FlashMaximum = 0.45f, FlashDayScale = 0.45f;
    public const float LightningFlash = 0.3f, BackgroundLightningFlash = 0.06f, ExplosionFlash = 0.16f, SodiumExplosionFlash = 0.14f, ExtinguishingExplosionFlash = 0.06f;

    public static readonly Look Dusk = new(1.06f, new(0f, -0.03f, -0.18f), Vector3.Zero, new(1.15f, 1f, 1f), 1.03f, new(0.008f, 0.002f, 0f));
    public static readonly Look Night = new(0.86f, Vector3.Zero, new(-0.12f, -0.04f, 0f), new(0.97f, 0.99f, 1.04f), 1.02f, new(0f, 0.004f, 0.016f));
    public static readonly Look Storm = new(0.62f, Vector3.Zero, new(-0.03f, -0.01f, 0f), new(0.84f, 0.88f, 0.93f), 1.07f, new(0f, 0.006f, 0.014f));
    public static readonly Look Underwater = new(1.08f, Vector3.Zero, Vector3.Zero, new(0.96f, 1.02f, 1.03f), 1f, new(0f, 0.01f, 0.01f));

    /// <summary>
    /// Static fields initialise in textual order, and building the look rows reads this one, so it
    /// must stay above s_dusk and its neighbours; below them they would be computed with zero luma
    /// weights.
    /// </summary>
    public static readonly Vector3 Luma = new(0.2126f, 0.7152f, 0.0722f);
    public static readonly Vector3 DepthGain = new(0.72f, 0.86f, 0.94f);
    public static readonly Vector3 DepthLift = new(0f, 0.012f, 0.03f);
    public static readonly Vector3 LightningColour = new(0.78f, 0.86f, 1f);
    private static readonly Vector4[] s_identity = [new(1f, 0f, 0f, 0f), new(0f, 1f, 0f, 0f), new(0f, 0f, 1f, 0f)];
    /// <summary>
    /// Built once from the looks, so blending each frame only adds up ready rows.
    /// </summary>
    private static readonly Vector4[] s_dusk = Rows(Dusk), s_night = Rows(Night), s_storm = Rows(Storm), s_underwater = Rows(Underwater);

    /// <summary>
    /// The order matches the slots of _published: three colour rows, depth, depth gain, depth lift,
    /// vignette. Publish pairs the two arrays by index, so change both together.
    /// </summary>
    private static readonly int[] s_ids =
    [
        ShaderProperty.PropertyToID("_PelwickGradeRed"), ShaderProperty.PropertyToID("_PelwickGradeGreen"), ShaderProperty.PropertyToID("_PelwickGradeBlue"),
        ShaderProperty.PropertyToID("_PelwickGradeDepth"), ShaderProperty.PropertyToID("_PelwickGradeDepthGain"),
        ShaderProperty.PropertyToID("_PelwickGradeDepthLift"), ShaderProperty.PropertyToID("_PelwickGradeVignette"),
    ];

    private static readonly int s_active = ShaderProperty.PropertyToID("_PelwickGradeActive");

    private readonly Vector4[] _rows = new Vector4[3];
    private readonly Vector4[] _published = new Vector4[7];
    /// <summary>
    /// Starts at a value that is neither off nor on, so the first publish goes out whichever state
    /// it asks for.
    /// </summary>
    private float _publishedActive = -1f;
    private float _flash;
    private Vector3 _flashColour = Vector3.One;
    private Weights _weights;

    /// <summary>
    /// Takes effect at the next Update; setting it sends nothing by itself.
    /// </summary>
    public bool Enabled { get; set; } = true;

    public bool VignetteEnabled { get; set; } = true;

    public Weights CurrentWeights => _weights;

    public float Flash => _flash;

    public Vector3 FlashColour => _flashColour;

    /// <summary>
    /// A live view of the working buffer, with the flash already applied after Update. Clearing or
    /// disabling does not reset it.
    /// </summary>
    public ReadOnlySpan<Vector4> CurrentRows => _rows;

    public ReadOnlySpan<Vector4> Published => _published;

    /// <summary>-1 before anything was sent, then 0 (off) or 1 (on).</summary>
    public float PublishedActive => _publishedActive;

    /// <summary>Times the global values were sent.</summary>
    public int Publishes { get; private set; }

    /// <summary>Whether the picture differs from the plain one enough to be worth its own pass: some look has a
    /// share, or the flash or the depth tint is on.</summary>
    public bool WantsPass => _publishedActive == 1f && (_weights.Dusk > 0.02f || _weights.Night > 0.02f || _weights.Storm > 0.02f || _weights.Underwater > 0.02f);

    public static Vector4[] Rows(in Look look)
    {
        var rows = new Vector4[3];
        look.ToRows(rows);
        return rows;
    }

    /// <summary>
    /// Dusk peaks at daylight 0.5 and is gone at 0.1 and 0.9; night starts below 0.45 and is full
    /// at 0.1; underwater runs from a share of 0.55 to 0.9. Daylight 0.3 gives dusk 0.5 and night
    /// about 0.39, so the shares overlap and need not sum to 1.
    /// </summary>
    public static Weights ResolveWeights(float dayLight, float storm, float underwaterShare)
    {
        float d = Clamp01(dayLight);
        return new Weights(
            Smooth(1f - MathF.Abs(d - 0.5f) / 0.4f),
            Smooth((0.45f - d) / 0.35f),
            Clamp01(storm),
            Smooth((underwaterShare - 0.55f) / 0.35f));
    }

    public static void BlendRows(in Weights weights, Vector4[] rows)
    {
        if (rows is null || rows.Length < 3)
        {
            throw new ArgumentException("Three rows are needed", nameof(rows));
        }

        for (int i = 0; i < 3; i++)
        {
            Vector4 id = s_identity[i];
            // Each look adds its weighted difference from the identity, so zero weights leave the
            // picture unchanged and a single full weight gives exactly that look.
            rows[i] = id + weights.Dusk * (s_dusk[i] - id) + weights.Night * (s_night[i] - id) + weights.Storm * (s_storm[i] - id)
                + weights.Underwater * (s_underwater[i] - id);
        }
    }

    /// <summary>
    /// Changes the rows in place, so call it once after each blend or the gain compounds.
    /// </summary>
    public static void ApplyFlash(Vector4[] rows, float flash, Vector3 colour)
    {
        float f = Clamp01(flash);
        if (f <= 0f)
        {
            return;
        }

        for (int i = 0; i < 3; i++)
        {
            float c = f * Clamp01(Component(colour, i));
            float g = 1f + FlashExposure * c;
            Vector4 r = rows[i];
            // The offset is scaled along with the row, so the gain acts on the graded colour
            // before the lift is added. A white flash of 0.45 gives a gain of 1.675 and a lift of
            // 0.1125.
            rows[i] = new Vector4(r.X * g, r.Y * g, r.Z * g, r.W * g + FlashLift * c);
        }
    }

    /// <summary>1 inside the view, falling to 0 one half height outside it.</summary>
    public static float Visibility(Vector4 view, float x, float y)
    {
        // Without a usable view size nothing can be judged as outside, so the source counts in
        // full.
        if (view.Z <= 0f || view.W <= 0f)
        {
            return 1f;
        }

        // Distance is measured from the nearest edge of the view and is zero inside. With a half
        // height of 10, a point 5 beyond the side edge yields 0.5.
        float dx = MathF.Max(MathF.Abs(x - view.X) - view.Z, 0f), dy = MathF.Max(MathF.Abs(y - view.Y) - view.W, 0f);
        return Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy) / view.W);
    }

    public void Update(in Scene scene, float underwaterShare, ExplosionRenderSpec[]? explosions, int explosionCount, LightningRenderSpec[]? bolts, int boltCount)
    {
        if (!Enabled)
        {
            _weights = default;
            _flash = 0f;
            PublishOff();
            return;
        }

        _weights = ResolveWeights(scene.DayLight, scene.Storm, underwaterShare);
        // Only the dusk share is dropped; night keeps its weight at the same daylight.
        if (scene.NoDusk)
        {
            _weights.Dusk = 0f;
        }

        MeasureFlash(scene, explosions, explosionCount, bolts, boltCount);
        BlendRows(_weights, _rows);
        ApplyFlash(_rows, _flash, _flashColour);
        float u = _weights.Underwater;
        // Stays zero while the underwater share is zero, so a moving sea line does not force a
        // resend then. The fade height goes out as a reciprocal.
        Vector4 depth = u > 0f ? new Vector4(scene.SeaLine - DepthStart, 1f / DepthFadeHeight, u * DepthStrength, 0f) : Vector4.Zero;
        Vector4 vignette = VignetteEnabled
            ? new Vector4(VignetteStrength + VignetteUnderwaterExtra * u + VignetteNightExtra * _weights.Night + VignetteStormExtra * _weights.Storm, VignetteInner, 0f, 0f)
            : Vector4.Zero;
        Publish(depth, vignette);
    }

    public void Clear()
    {
        _weights = default;
        _flash = 0f;
        PublishOff();
    }

    public void MeasureFlash(in Scene scene, ExplosionRenderSpec[]? explosions, int explosionCount, LightningRenderSpec[]? bolts, int boltCount)
    {
        // Flashes weigh fully in darkness and fall to 0.45 of that at full ambient light.
        float dayScale = 1f + (FlashDayScale - 1f) * Clamp01(scene.EffectiveAmbient);
        float remaining = 1f, weight = 0f;
        Vector3 mixed = Vector3.Zero;
        // The count is held between zero and the array's length, because the array may be larger
        // than its filled part.
        int n = explosions is null ? 0 : Math.Min(Math.Max(explosionCount, 0), explosions.Length);
        for (int i = 0; i < n; i++)
        {
            ref readonly ExplosionRenderSpec e = ref explosions![i];
            float p = Clamp01(e.Progress);
            // The fourth power makes the flash die early: halfway through it is 0.0625, and from a
            // progress of about 0.68 the blast is skipped.
            float k = (1f - p) * (1f - p) * (1f - p) * (1f - p);
            if (k <= 0.01f)
            {
                continue;
            }

            (Vector3 colour, float strength) = e.BlastStyle switch
            {
                2 => (new Vector3(0.8f, 0.9f, 1f), ExtinguishingExplosionFlash),
                3 => (new Vector3(1f, 0.82f, 0.3f), SodiumExplosionFlash),
                _ => (new Vector3(1f, 0.7f - 0.22f * p, 0.38f - 0.22f * p), ExplosionFlash),
            };
            Accumulate(dayScale * strength * k * Visibility(scene.View, e.CenterX, e.CenterY), colour, ref remaining, ref mixed, ref weight);
        }

        int m = bolts is null ? 0 : Math.Min(Math.Max(boltCount, 0), bolts.Length);
        for (int i = 0; i < m; i++)
        {
            ref readonly LightningRenderSpec b = ref bolts![i];
            if (b.RenderProgress < 1f)
            {
                continue;
            }

            // A bolt holds full flash up to progress 0.3125, then fades by a cube to nothing at 1;
            // at 0.65625, e is 0.5 and the flash 0.125.
            float e = (b.Progress - 0.3125f) / 0.6875f;
            float flash = e < 0f ? 1f : 1f - MathF.Min(e, 1f);
            flash = flash * flash * flash;
            if (flash <= 0.01f)
            {
                continue;
            }

            // Only type 2 is dimmed by its distance from the view; other bolts use a flat, weaker
            // strength wherever they are.
            float strength = b.Type == 2 ? LightningFlash * Visibility(scene.View, b.PositionX, b.PositionY) : BackgroundLightningFlash;
            Accumulate(dayScale * flash * strength, LightningColour, ref remaining, ref mixed, ref weight);
        }

        // Flashes combine as one minus the product of what each leaves over, so two of 0.16 give
        // about 0.29 rather than 0.32, and the sum is capped at 0.45.
        _flash = MathF.Min(1f - remaining, FlashMaximum);
        // The colour is the average weighted by strength; white stands in when nothing flashed,
        // which avoids dividing by zero.
        _flashColour = weight > 0f ? mixed / weight : Vector3.One;
    }

    private static void Accumulate(float amount, Vector3 colour, ref float remaining, ref Vector3 mixed, ref float weight)
    {
        if (amount <= 0f)
        {
            return;
        }

        amount = MathF.Min(amount, 1f);
        remaining *= 1f - amount;
        mixed += colour * amount;
        weight += amount;
    }

    private void Publish(Vector4 depth, Vector4 vignette)
    {
        // Slots 4 and 5 are left out of the comparison because they hold constants. If one of the
        // others differs, all seven are sent.
        if (_publishedActive == 1f && Same(_published[0], _rows[0]) && Same(_published[1], _rows[1]) && Same(_published[2], _rows[2])
            && Same(_published[3], depth) && Same(_published[6], vignette))
        {
            return;
        }

        _published[0] = _rows[0];
        _published[1] = _rows[1];
        _published[2] = _rows[2];
        _published[3] = depth;
        _published[4] = new Vector4(DepthGain, 0f);
        _published[5] = new Vector4(DepthLift, 0f);
        _published[6] = vignette;
        for (int i = 0; i < 7; i++)
        {
            Shader.SetGlobalVector(s_ids[i], _published[i]);
        }

        Shader.SetGlobalFloat(s_active, 1f);
        _publishedActive = 1f;
        Publishes++;
    }

    private void PublishOff()
    {
        // Sends the flag once per change and does not count towards Publishes.
        if (_publishedActive != 0f)
        {
            Shader.SetGlobalFloat(s_active, 0f);
            _publishedActive = 0f;
        }
    }

    /// <summary>
    /// Compares with the last values sent, not the last frame's, so slow drift still gets through
    /// once it exceeds a distance of about 0.00001.
    /// </summary>
    private static bool Same(Vector4 a, Vector4 b) => Vector4.DistanceSquared(a, b) < 1e-10f;

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// Infinities and NaN become 0, since Math.Clamp would let NaN through into the rows.
    /// </summary>
    private static float Clamp01(float x) => float.IsFinite(x) ? Math.Clamp(x, 0f, 1f) : 0f;

    private static float Smooth(float x)
    {
        x = Clamp01(x);
        return x * x * (3f - 2f * x);
    }
}
