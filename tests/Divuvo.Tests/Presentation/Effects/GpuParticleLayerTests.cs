/*
 * Drives the smoke, explosion and flame particle layers against a test window and checks what they
 * hold on the CPU side: texels, counts, bounds and mesh sizes. Each test follows the layers' frame
 * order, where Begin empties a set, Add writes one particle or counts it as dropped, and Commit
 * sizes the data rows and mesh and settles which renderers draw. Texels, counts and bounds are
 * therefore read straight after Add, but rows, capacity and index counts only after Commit.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation.Effects;

/// <summary>The GPU particle layers' rules: how their data textures and meshes grow, what an explosion writes and
/// where it reads the sea, and how a ship ablaze thins its flames.</summary>
[Collection(WindowCollection.Name)]
public sealed class GpuParticleLayerTests
{
    /// <summary>
    /// One smoke layer serves all four frames, so their order matters. 300 puffs need three rows of
    /// 128 and get four, giving a capacity of 512, and the following frame of 10 must still report
    /// 4 and 512. With a fresh layer per frame, the keeping of the size would go untested.
    /// </summary>
    [WindowFact]
    public void SlotsGrowByPowersOfTwoAndKeepTheirSizeWhenFewerCome()
    {
        using var rig = new EffectWindowRig();
        using var smoke = new DivuvoSmokeParticles(rig.Shaders, rig.App.Resources);
        var frame = new DivuvoGenericTextureFrame("puff", 2f, 2f, 1f, 1f, false, Vector4.One);
        var puff = new GenericTextureRenderSpec { TextureGroup = 14, Scale = 1f, Alpha = 0.5f };
        (int Puffs, int Rows, int Capacity)[] frames = [(129, 2, 256), (300, 4, 512), (10, 4, 512), (4097, 32, 4096)];
        foreach ((int puffs, int rows, int capacity) in frames)
        {
            smoke.Begin();
            for (int i = 0; i < puffs; i++)
            {
                smoke.Add(0, puff, puff, frame, 1.1f, 1.14f, newborn: false, 0f, 1f);
            }

            smoke.Commit();
            Assert.Equal((rows, capacity), (smoke.DataRows(0), smoke.MeshCapacity(0)));
            Assert.Equal(Math.Min(puffs, DivuvoSmokeParticles.HardCap), smoke.Count(0));
            Assert.Equal(Math.Max(0, puffs - DivuvoSmokeParticles.HardCap), smoke.Dropped(0));
            // Six indices make the two triangles of one puff's quad. The submesh must follow the
            // live count, not the capacity, or leftover quads would be drawn after a large frame.
            Assert.Equal(6 * smoke.Count(0), (int)smoke.GetMesh(0)!.GetSubMesh(0).IndexCount);
        }
    }

    [WindowFact]
    public void AnExplosionWritesItsTexelsAndReadsTheSeaOnlyWhenItIsBigOrASplash()
    {
        using var rig = new EffectWindowRig();
        using var gpu = new DivuvoGpuExplosions(rig.Shaders, rig.Textures);
        var read = new List<float>();
        float growth = gpu.FireballGrowth;

        // Style, quad radius, whether the sea is read, and the expected reach of the fireball.
        (uint Style, float Radius, bool Sampled, float Reach)[] cases =
        [
            (1, 4f, false, 4f * 1.25f * (growth + 1f) * 1.1f),
            (1, 10f, true, 10f * 1.25f * (growth + 1f) * 1.1f),
            (2, 10f, false, 10f),
            (4, 2f, true, 0f),
            (0, 0f, false, 0.1f * 1.25f * (growth + 1f) * 1.1f),
        ];
        foreach ((uint style, float radius, bool sampled, float reach) in cases)
        {
            read.Clear();
            // The callback records each x it is asked for, so the test can check both how many
            // samples are taken and their order from left to right.
            gpu.SeaLevelAt = x =>
            {
                read.Add(x);
                return x * 0.01f; // a sloping sea, so the median is the middle sample
            };
            gpu.Begin(0);
            // A progress of 1.5 lies past the end on purpose: the first texel must hold it clamped
            // to 1, and the bounds use the fully grown fireball.
            gpu.Add(0, new ExplosionRenderSpec { BlastStyle = style, CenterX = 100f, CenterY = 5f, QuadRadius = radius, Progress = 1.5f, VariantSeed = 0.25f });
            Vector4 a = gpu.Texels(0)[0], b = gpu.Texels(0)[1];
            float h = MathF.Max(radius, 0.1f);
            Assert.Equal(new Vector4(100f, 5f, h, 1f), a);
            Assert.Equal(new Vector2(style, 0.25f), new Vector2(b.X, b.Y));
            Assert.Equal(sampled ? 5 : 0, read.Count);
            Vector4 bounds = gpu.GetBounds(0);
            if (sampled)
            {
                // For a radius of 10, r is 10.5 and the samples fall at 68.5, 84.25, 100, 115.75
                // and 131.5. Their median level is 1, which goes into the second texel beside a 1
                // marking it as valid.
                float r = 1.05f * h;
                Assert.Equal([100f - 3f * r, 100f - 1.5f * r, 100f, 100f + 1.5f * r, 100f + 3f * r], read, new FloatNear(0.001f));
                Assert.Equal(new Vector2(1f, 1f), new Vector2(b.Z, b.W));
                Assert.Equal(100f - 4.5f * r, bounds.X, 3);
                // The top is the higher of the splash and the fireball. For the splash of radius
                // 2, r is 2.1, so 1 + 2.45 * 2.1 = 6.145 beats 5 + 0 + 1 = 6.
                Assert.Equal(MathF.Max(1f + 2.45f * r, 5f + reach + 1f), bounds.W, 3);
            }
            else
            {
                Assert.Equal(new Vector2(-1000000f, 0f), new Vector2(b.Z, b.W));
                Assert.Equal([100f - reach - 1f, 5f - reach - 1f, 100f + reach + 1f, 5f + reach + 1f], [bounds.X, bounds.Y, bounds.Z, bounds.W],
                    new FloatNear(0.001f));
            }
        }

        // A sea level that is not a number must leave the valid mark at 0, even for a splash. This
        // splash also takes the first place in slot 1, so the HardCap blasts added next overrun it
        // by exactly one.
        gpu.SeaLevelAt = _ => float.NaN;
        gpu.Begin(1);
        gpu.Add(1, new ExplosionRenderSpec { BlastStyle = 4, QuadRadius = 3f });
        Assert.Equal(0f, gpu.Texels(1)[1].W);
        for (int i = 0; i < DivuvoGpuExplosions.HardCap; i++)
        {
            gpu.Add(1, new ExplosionRenderSpec { BlastStyle = 1, QuadRadius = 1f });
        }

        Assert.Equal(DivuvoGpuExplosions.HardCap, gpu.Count(1));
        Assert.Equal(1, gpu.Dropped(1));
        gpu.Commit(1);
        Assert.Equal((2, 512), (gpu.DataRows(1), gpu.MeshCapacity(1)));
        Assert.Equal(18 * DivuvoGpuExplosions.HardCap, (int)gpu.GetMesh(1)!.GetSubMesh(0).IndexCount);
    }

    [WindowFact]
    public void AShipAblazeBurnsHalfItsTonguesLargerAndAFullSetDropsTheRest()
    {
        using var rig = new EffectWindowRig();
        using var gpu = new DivuvoGpuFlames(null, rig.Shaders, rig.Textures);
        // The limit lies between the two counts: 120 source flames keep every tongue, 121 make the
        // set dense. A dense set skips the seed of 0.49, keeps 0.5 and widens the kept tongue by
        // 1.35.
        foreach ((int source, bool dense) in new[] { (120, false), (121, true) })
        {
            gpu.Begin(0, source);
            Assert.Equal(dense, gpu.IsDense(0));
            gpu.Add(0, false, 1f, 2f, 0f, 1f, 0.2f, 0.1f, 0.49f, 0.3f);
            gpu.Add(0, false, 1f, 2f, 0f, 1f, 0.2f, 0.1f, 0.5f, 0.3f);
            DivuvoGpuFlames.Set front = gpu.GetSet(0, background: false);
            Assert.Equal(dense ? 1 : 2, front.Slot.Count);
            // Each flame takes two texels and its size is in the second, so the tongue with seed
            // 0.5 is at index 1 when it is alone and at index 3 when it comes second.
            Vector4 size = front.Slot.Staging[dense ? 1 : 3];
            Assert.Equal(new Vector4(dense ? 0.1f * 1.35f : 0.1f, 0.2f, 0.5f, 0.3f), size);
            gpu.Commit(0);
            Assert.True(front.Renderer.Enabled && front.EmberRenderer!.Enabled);
            Assert.False(gpu.GetSet(0, background: true).Renderer.Enabled, "an empty set must not draw");
            Assert.Equal(12 * front.Slot.Count, (int)front.Embers!.Mesh!.GetSubMesh(0).IndexCount);
        }

        gpu.Begin(1, 0);
        for (int i = 0; i <= DivuvoGpuFlames.HardCap; i++)
        {
            gpu.Add(1, true, 0f, 0f, 0f, 1f, 0f, 0.1f, 0.7f, 0f);
        }

        DivuvoGpuFlames.Set behind = gpu.GetSet(1, background: true);
        Assert.Equal((DivuvoGpuFlames.HardCap, 1), (behind.Slot.Count, behind.Slot.Dropped));
        // Forcing off comes before Commit, so a full set shows that Commit respects the switch and
        // does not enable the renderer just because there are flames.
        gpu.SetForcedOff(true);
        gpu.Commit(1);
        Assert.False(behind.Renderer.Enabled);
        Assert.Null(behind.EmberRenderer);
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Nearness within a tolerance cannot be matched by a hash of the value, so one constant
        /// keeps the rule that equal items have equal hashes.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

}
