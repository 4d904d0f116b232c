using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.Features;

namespace Divuvo.Warmup;

/// <summary>
/// The first-draw warm-up: once the loading screen is gone, the pictures the world's materials read at their first
/// draw (the explosion's atlas and flipbooks, the fire's, the smoke's) are got ready on a pool thread
/// (<see cref="ResourceStore.PrepareAhead"/>): those kept in blocks have their blocks made into the block cache if it
/// lacks them, the others' files are read through. PERF: decoded and encoded at its first draw (a new build, a new
/// data folder), the explosion atlas alone held the frame of the first explosion some 275 ms. The pictures themselves
/// are still made at their first draw: made ahead, the effects' pictures held some 100 MB more through every session
/// (the Titanic 408 -> 531 MB at 60 s), most of which never burn or blow anything up. The materials are those
/// of every renderer of the scene, shown or not, and those the half-size effects pass draws with; a new session looks
/// again.
/// </summary>
internal sealed class DivuvoFirstDrawWarmup : IDivuvoFeature
{
    private readonly Func<bool> _seen;
    private readonly Func<SceneGraph?> _scene;
    private readonly Func<IEnumerable<Material>> _extraMaterials;
    private readonly Func<ResourceStore?> _resources;
    private readonly List<MeshRenderer> _renderers = [];
    private bool _done;

    /// <param name="seen">The game runs and the loading screen is gone.</param>
    /// <param name="scene">The scene whose renderers' materials are looked through.</param>
    /// <param name="extraMaterials">Materials drawn without a renderer (the half-size effects).</param>
    /// <param name="resources">Where the pictures are got ready (null in a window-less run).</param>
    public DivuvoFirstDrawWarmup(Func<bool> seen, Func<SceneGraph?> scene, Func<IEnumerable<Material>> extraMaterials,
        Func<ResourceStore?> resources)
    {
        _seen = seen;
        _scene = scene;
        _extraMaterials = extraMaterials;
        _resources = resources;
    }

    void IDivuvoFeature.BeginSession(ulong sessionId) => _done = false;

    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    public void Update()
    {
        if (_done || !_seen() || _resources() is not { } resources)
        {
            return;
        }

        _done = true;
        resources.PrepareAhead(PicturesWaiting().Distinct(StringComparer.Ordinal));
    }

    /// <summary>The names of the pictures the scene's and the half-size pass's materials sample that still wait for
    /// their first use.</summary>
    private IEnumerable<string> PicturesWaiting()
    {
        var materials = new List<Material>();
        if (_scene() is { } scene)
        {
            scene.FindComponents(_renderers, includeInactive: true);
            foreach (MeshRenderer renderer in _renderers)
            {
                foreach (Material? material in renderer.SharedMaterials)
                {
                    if (material is not null)
                    {
                        materials.Add(material);
                    }
                }
            }

            _renderers.Clear();
        }

        materials.AddRange(_extraMaterials());
        foreach (Material material in materials)
        {
            foreach (Texture2D picture in material.PicturesWaitingForFirstUse())
            {
                yield return picture.Name;
            }
        }
    }
}
