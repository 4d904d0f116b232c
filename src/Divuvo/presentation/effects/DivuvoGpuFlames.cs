/*
 * Keeps the flames of two ship slots on the GPU, a background and a foreground layer for each, and
 * rebuilds them from nothing every time a slot is refilled. A refill runs in a fixed order: Begin
 * chooses dense mode and empties both layers, Add writes one flame into a layer's staging texels,
 * and Commit uploads the texels and points the renderers at the result. Slot 0 has to begin first,
 * because its Begin also restarts the byte count that both slots add to. Embers have no data of
 * their own; they read the flame texels of their foreground layer through the same property block.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// Ship flames drawn from float data textures: per ship slot a set behind the hull and a set in front of it, two
/// texels per flame (base and plume vector; size, wind, seed and depth), each drawn by its own renderer. Every flame
/// in front also throws two embers. A ship with more than 120 flames burns in dense mode: half the tongues, each
/// larger, so a ship ablaze costs no more than a ship on fire.
/// </summary>
public sealed class DivuvoGpuFlames : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickFlame";
    public const string EmberShaderPath = "Shaders/Pelwick/PelwickEmbers";
    public const int TexelsPerFlame = 2;
    public const int HardCap = 4096;
    public const int FirstMeshCapacity = 256;
    /// <summary>
    /// With two quads of four vertices per flame this gives 8192 × 8 = 65536 vertices, exactly the
    /// limit DivuvoNumberedQuads accepts for 16-bit indices; a larger value makes its constructor
    /// throw.
    /// </summary>
    public const int EmberCapacity = 8192;
    public const int DenseFireFlames = 120;
    public const float DenseFireScale = 1.35f;

    private static readonly int s_data = ShaderProperty.PropertyToID("_FlameData");
    private static readonly int s_dataSize = ShaderProperty.PropertyToID("_FlameDataSize");

    /// <summary>
    /// Indexed 2 × slot + layer, with layer 0 behind the hull and 1 in front, so slot 1's
    /// foreground is entry 3.
    /// </summary>
    private readonly Set[] _sets = new Set[4];
    private readonly bool[] _dense = new bool[2];
    private readonly GameObject _root;
    private readonly Material _material;
    private readonly Material _foregroundMaterial;
    private readonly Material _emberMaterial;
    /// <summary>
    /// Remembered so that a Commit made while hidden does not enable the renderers again.
    /// </summary>
    private bool _forcedOff;
    private bool _disposed;

    /// <summary>One layer of one ship slot: its particle slot, renderer and, in front, the embers.</summary>
    public sealed class Set
    {
        public Set(string name, Transform parent, Material material, int sortingOrder, Material? embers, string emberName)
        {
            Slot = new DivuvoGpuParticleSlot(TexelsPerFlame, HardCap, "Pelwick Flame Data",
                new DivuvoNumberedQuads("Pelwick Flame Quads", [0f], fanSplit: true, FirstMeshCapacity, HardCap), s_data, s_dataSize);
            Renderer = MakeRenderer(name, parent, material, sortingOrder);
            if (embers is not null)
            {
                // The two part codes give each flame number two quads, one per ember, and the
                // shader can tell them apart by the code.
                Embers = new DivuvoNumberedQuads("Pelwick Ember Quads", [0f, 1f], fanSplit: false, FirstMeshCapacity, EmberCapacity);
                EmberRenderer = MakeRenderer(emberName, parent, embers, sortingOrder);
            }
        }

        public DivuvoGpuParticleSlot Slot { get; }

        public MeshRenderer Renderer { get; }

        public DivuvoNumberedQuads? Embers { get; }

        public MeshRenderer? EmberRenderer { get; }

        private static MeshRenderer MakeRenderer(string name, Transform parent, Material material, int sortingOrder)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, worldPositionStays: false);
            MeshRenderer renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            renderer.SortingOrder = sortingOrder;
            // Stays off until a Commit has flames to show, as there is no mesh to draw before
            // that.
            renderer.Enabled = false;
            return renderer;
        }
    }

    /// <param name="textures">The effect pictures; the caller owns them and keeps them while the layer lives.</param>
    public DivuvoGpuFlames(Transform? parent, ShaderRegistry shaders, DivuvoEffectTextureSet textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        Shader? shader = shaders.TryLoad(ShaderPath);
        if (!DivuvoSmokeParticles.IsSupported(shader))
        {
            throw new InvalidOperationException("GPU flames need RGBAFloat vertex texture fetch");
        }

        // Both shader checks come before the first material or game object is made, so a failed
        // constructor leaves none of them behind.
        Shader ember = shaders.TryLoad(EmberShaderPath) ?? throw new InvalidOperationException("Missing ember shader: " + EmberShaderPath);
        _material = new Material(shader!) { Name = "Pelwick Flame Material", Blend = BlendMode.Additive };
        _material.SetTexture("_FireBook", textures.FireFlipbook);
        _foregroundMaterial = new Material(_material) { Name = "Pelwick Foreground Flame Material", RenderQueue = 3002 };
        _emberMaterial = new Material(ember) { Name = "Pelwick Ember Material", Blend = BlendMode.Additive, RenderQueue = 3003 };
        _root = new GameObject("Pelwick GPU Flames");
        if (parent is not null)
        {
            _root.Transform.SetParent(parent, worldPositionStays: false);
        }

        for (int slot = 0; slot < 2; slot++)
        {
            _sets[2 * slot] = new Set("Pelwick Flames " + slot + " Background", _root.Transform, _material,
                DivuvoWorldRenderProfile.CalculateShipRegistrySortingOrder((uint)slot, 0), null, "");
            _sets[2 * slot + 1] = new Set("Pelwick Flames " + slot + " Foreground", _root.Transform, _foregroundMaterial,
                DivuvoWorldRenderProfile.CalculateShipRegistrySortingOrder((uint)slot, 7), _emberMaterial, "Pelwick Embers " + slot);
        }
    }

    public Material Material => _material;

    public Set GetSet(int slot, bool background) => _sets[2 * slot + (background ? 0 : 1)];

    public bool IsDense(int slot) => _dense[slot];

    /// <summary>Bytes of float data the commits uploaded since the last <see cref="Begin"/> of slot 0.</summary>
    public long LastUploadBytes { get; private set; }

    public void Begin(int slot, int sourceFlameCount)
    {
        // Decided from the source count before any flame arrives, since Add thins them one by one:
        // 120 flames burn normally, 121 are dense. The choice holds for both layers of the slot.
        _dense[slot] = sourceFlameCount > DenseFireFlames;
        _sets[2 * slot].Slot.Begin();
        _sets[2 * slot + 1].Slot.Begin();
        if (slot == 0)
        {
            LastUploadBytes = 0;
        }
    }

    public void Add(int slot, bool background, float baseX, float baseY, float vectorX, float vectorY, float wind, float size, float seed, float z)
    {
        Set set = _sets[2 * slot + (background ? 0 : 1)];
        if (set.Slot.Count >= HardCap)
        {
            // Called only to raise the slot's Dropped count; the empty span it returns must not be
            // written to. The cap is tested before the dense thinning, so a full layer also counts
            // flames that thinning would have skipped.
            set.Slot.Append();
            return;
        }

        if (_dense[slot])
        {
            // The seed picks the survivors, so a flame that keeps its seed is kept or skipped the
            // same way every frame instead of flickering. Skipped flames do not count as dropped.
            // A flame with seed 0.7 and size 2 stays and is written with size 2.7.
            if (seed < 0.5f)
            {
                return;
            }

            size *= DenseFireScale;
        }

        Span<Vector4> texels = set.Slot.Append();
        texels[0] = new Vector4(baseX, baseY, vectorX, vectorY);
        texels[1] = new Vector4(size, wind, seed, z);
    }

    public void Commit(int slot)
    {
        for (int layer = 0; layer < 2; layer++)
        {
            Set set = _sets[2 * slot + layer];
            DivuvoGpuParticleSlot data = set.Slot;
            if (data.Count == 0)
            {
                set.Renderer.Enabled = false;
                if (set.EmberRenderer is not null)
                {
                    set.EmberRenderer.Enabled = false;
                }

                // Uploads nothing, but sets the flame mesh's drawn range to zero. The ember mesh
                // keeps its old range, so only the disabled renderer hides it.
                data.Commit();
                continue;
            }

            // Must run before the mesh and properties are handed over, because it creates the mesh
            // on first use and replaces the texture when more rows are needed. For 300 flames at
            // 256 per row it uploads two rows, 16384 bytes.
            LastUploadBytes += data.Commit();
            set.Renderer.Mesh = data.Quads.Mesh;
            set.Renderer.SetPropertyBlock(data.Properties);
            set.Renderer.Enabled = !_forcedOff;
            if (set.Embers is { } embers && set.EmberRenderer is { } emberRenderer)
            {
                // Sized by flames, not embers: 300 flames grow the capacity from 256 to 512 and
                // draw 300 × 12 = 3600 indices.
                embers.Ensure(data.Count);
                embers.Draw(data.Count, always: true);
                emberRenderer.Mesh = embers.Mesh;
                emberRenderer.SetPropertyBlock(data.Properties);
                emberRenderer.Enabled = !_forcedOff;
            }
        }
    }

    public void SetForcedOff(bool hidden)
    {
        // ForceRenderingOff acts at once, while the stored flag governs later commits. After a
        // commit made while hidden, the renderers return only with the next Commit that has
        // flames.
        _forcedOff = hidden;
        foreach (Set set in _sets)
        {
            set.Renderer.ForceRenderingOff = hidden;
            if (set.EmberRenderer is not null)
            {
                set.EmberRenderer.ForceRenderingOff = hidden;
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (Set set in _sets)
        {
            set.Slot.Dispose();
            set.Embers?.Dispose();
        }

        EngineObject.Destroy(_root);
    }
}
