/*
 * Runs a fixed pool of bubbles, droplets and sand held in parallel arrays, where one index is one
 * particle and the kind None marks a free slot. The Emit methods draw random values and pass them
 * to Spawn, which takes the next slot from a rotating cursor. UpdateParticles then ages and moves
 * the live ones by one thirtieth of a second and frees those that expire or meet the surface.
 * Nothing is allocated after construction.
 */
namespace Divuvo.World.Fish;

public sealed partial class OwnFishWorld
{
    public readonly byte[] ParticleKind = new byte[MaxParticles];
    public readonly float[] ParticleX = new float[MaxParticles];
    public readonly float[] ParticleY = new float[MaxParticles];
    public readonly float[] ParticlePrevX = new float[MaxParticles];
    public readonly float[] ParticlePrevY = new float[MaxParticles];
    public readonly float[] ParticleSize = new float[MaxParticles];
    public readonly float[] ParticleAge = new float[MaxParticles];
    public readonly float[] ParticleLife = new float[MaxParticles];
    private readonly float[] _particleVx = new float[MaxParticles];
    private readonly float[] _particleVy = new float[MaxParticles];
    private int _particleCursor;

    /// <summary>
    /// Counts by scanning the whole pool, so the cost is the same however few are live.
    /// </summary>
    public int LiveParticleCount
    {
        get
        {
            int n = 0;
            for (int p = 0; p < MaxParticles; p++)
            {
                if (ParticleKind[p] != (byte)OwnFishParticleKind.None)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>
    /// Zeroing the kinds frees the slots only as long as None is the enum's zero value. Life
    /// becomes 1 rather than 0 so that age divided by life stays defined for an empty slot.
    /// </summary>
    public void ClearParticles()
    {
        Array.Clear(ParticleKind);
        Array.Clear(ParticleAge);
        Array.Fill(ParticleLife, 1f);
        _particleCursor = 0;
    }

    public void InitializeParticles() => ClearParticles();

    /// <summary>
    /// Hands out slots in turn without looking for a free one, so when the pool is full a particle
    /// that is still live gets overwritten. The caller must set every array for the slot, as Spawn
    /// does.
    /// </summary>
    public int NextParticle()
    {
        int slot = _particleCursor;
        _particleCursor = (_particleCursor + 1) % MaxParticles;
        ParticlesEmitted++;
        return slot;
    }

    public void Spawn(OwnFishParticleKind kind, float x, float y, float vx, float vy, float size, float life)
    {
        int p = NextParticle();
        // Previous equals current at birth, so a new particle does not streak from where the
        // slot's last owner was.
        ParticleX[p] = ParticlePrevX[p] = x;
        ParticleY[p] = ParticlePrevY[p] = y;
        _particleVx[p] = vx;
        _particleVy[p] = vy;
        ParticleSize[p] = size;
        ParticleAge[p] = 0f;
        ParticleLife[p] = life;
        ParticleKind[p] = (byte)kind;
    }

    /// <summary>
    /// Scatters count bubbles in a square reaching spread to each side of the point; a count of
    /// zero or less emits none. The order of the random draws is part of the result: swapping two
    /// changes what later users of the same generator get.
    /// </summary>
    public void EmitBubbles(float x, float y, int count, float spread)
    {
        for (int k = 0; k < count; k++)
        {
            float dx = _random.Range(-spread, spread);
            float dy = _random.Range(-spread, spread);
            float vx = _random.Range(-0.3f, 0.3f);
            float vy = _random.Range(0.9f, 1.85f);
            float size = _random.Range(0.11f, 0.33f);
            float life = _random.Range(1.7f, 3.2f);
            Spawn(OwnFishParticleKind.Bubble, x + dx, y + dy, vx, vy, size, life);
        }
    }

    public void EmitSplash(float x, float surface, float vx, float strength)
    {
        // Strength 0 still gives 6 droplets, though without launch speed, and strength 1 gives 12.
        int n = (int)MathF.Floor(6f * strength) + 6;
        for (int k = 0; k < n; k++)
        {
            // About 20 to 160 degrees, where the sine is positive, so droplets are thrown upwards
            // to either side.
            float angle = _random.Range(0.35f, 2.8f);
            float speed = _random.Range(2f, 5.5f) * strength;
            float dx = _random.Range(-0.5f, 0.5f);
            float size = _random.Range(0.1f, 0.26f);
            float life = _random.Range(0.7f, 1.2f);
            // A fifth of the fish's own sideways speed carries over into the spray.
            Spawn(OwnFishParticleKind.Droplet, x + dx, surface + 0.1f, 0.2f * vx + speed * MathF.Cos(angle), speed * MathF.Sin(angle), size, life);
        }
    }

    public void EmitSand(float x, float floor, int facing)
    {
        for (int k = 0; k < 7; k++)
        {
            float dx = _random.Range(-0.8f, 0.8f);
            float dy = _random.Range(0.1f, 0.8f);
            float push = _random.Range(0.3f, 1.4f);
            float jitter = _random.Range(-0.5f, 0.5f);
            float vy = _random.Range(0.1f, 0.6f);
            float size = _random.Range(0.5f, 1.2f);
            float life = _random.Range(1.2f, 2.2f);
            // The minus sign throws sand behind the fish. Facing 1 gives a sideways speed between
            // -1.9 and 0.2, as the jitter can outweigh a weak push.
            Spawn(OwnFishParticleKind.Sand, x + dx, floor + dy, -facing * push + jitter, vy, size, life);
        }
    }

    /// <summary>
    /// Advances current positions but leaves the Prev arrays alone, so the copy from current to
    /// previous has to happen before this runs.
    /// </summary>
    private void UpdateParticles(OwnFishStimuli st)
    {
        for (int p = 0; p < MaxParticles; p++)
        {
            var kind = (OwnFishParticleKind)ParticleKind[p];
            if (kind == OwnFishParticleKind.None)
            {
                continue;
            }

            float age = ParticleAge[p] + 1f / 30f;
            // An expired particle is freed before it moves and keeps its last position.
            if (age >= ParticleLife[p])
            {
                ParticleKind[p] = (byte)OwnFishParticleKind.None;
                continue;
            }

            ParticleAge[p] = age;
            float x = ParticleX[p];
            float y = ParticleY[p];
            switch (kind)
            {
                case OwnFishParticleKind.Bubble:
                    // Adds 0.8 per second to the rise, up to 2.4, while the size grows by 0.02 per
                    // second up to 0.45.
                    _particleVy[p] = MathF.Min(_particleVy[p] + 0.026666669f, 2.4f);
                    ParticleSize[p] = MathF.Min(ParticleSize[p] + 0.00066666666f, 0.45f);
                    // The slot index shifts the sway, so bubbles born together do not swing in
                    // step.
                    x += (0.25f * MathF.Sin(7f * age + p) + _particleVx[p]) / 30f;
                    y += _particleVy[p] / 30f;
                    if (y >= st.SurfaceAt(x) - 0.1f)
                    {
                        ParticleKind[p] = (byte)OwnFishParticleKind.None;
                    }

                    break;
                case OwnFishParticleKind.Droplet:
                    _particleVy[p] -= GravityPerStep;
                    x += _particleVx[p] / 30f;
                    y += _particleVy[p] / 30f;
                    // Only a falling droplet ends at the surface; without the speed test one still
                    // on its way up through a wave would vanish.
                    if (_particleVy[p] < 0f && y < st.SurfaceAt(x))
                    {
                        ParticleKind[p] = (byte)OwnFishParticleKind.None;
                    }

                    break;
                case OwnFishParticleKind.Sand:
                    _particleVx[p] *= 0.96f;
                    // Drag and pull balance at -0.0333, so sand ends up sinking slowly whatever
                    // its first speed. It has no floor or surface test and goes only by age.
                    _particleVy[p] = 0.95f * _particleVy[p] - 0.0016666668f;
                    ParticleSize[p] += 0.02f;
                    x += _particleVx[p] / 30f;
                    y += _particleVy[p] / 30f;
                    break;
            }

            ParticleX[p] = x;
            ParticleY[p] = y;
        }
    }
}
