using System.Globalization;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Presentation.Effects;
using Divuvo.World.Lights;

namespace Divuvo.Warmup;

/// <summary>
/// The first-draw warm-up: once the loading screen is gone, the scene camera makes ahead, one piece a frame, what the
/// world's materials would make at their first draw (the first explosion, fire or flood, the first graded night): the
/// programs for the keywords on now and with the world's switchable keywords on, the folded ones while the grade is on
/// or warming, and the effect pictures read at their first use, whose decoding starts on pool threads as the warm
/// begins. The materials are those of every renderer of the scene, shown or not, and those the half-size effects pass
/// draws with; a new session gathers them again.
/// </summary>
internal sealed class DivuvoFirstDrawWarmup : IDivuvoFeature
{
    /// <summary>Global keywords the world turns on as it happens (an explosion's lights, the heat look).</summary>
    public static readonly string[] WorldKeywords = [DivuvoEventLights.LitKeyword, DivuvoHeatLook.Keyword];

    private readonly Func<Camera?> _camera;
    private readonly Func<bool> _seen;
    private readonly Func<SceneGraph?> _scene;
    private readonly Func<IEnumerable<Material>> _extraMaterials;
    private readonly Func<ResourceStore?> _resources;
    private readonly Func<double> _clock;
    private readonly List<MeshRenderer> _renderers = [];
    private MaterialWarm? _warm;
    private Camera? _holder;
    private double _begunAt;
    private bool _reported;

    /// <param name="camera">The scene camera, or null while there is none.</param>
    /// <param name="seen">The game runs and the loading screen is gone.</param>
    /// <param name="scene">The scene whose renderers' materials are warmed.</param>
    /// <param name="extraMaterials">Materials drawn without a renderer (the half-size effects).</param>
    /// <param name="resources">Where the pictures are decoded ahead (null in a window-less run).</param>
    public DivuvoFirstDrawWarmup(Func<Camera?> camera, Func<bool> seen, Func<SceneGraph?> scene, Func<IEnumerable<Material>> extraMaterials,
        Func<ResourceStore?> resources, Func<double> clock)
    {
        _camera = camera;
        _seen = seen;
        _scene = scene;
        _extraMaterials = extraMaterials;
        _resources = resources;
        _clock = clock;
    }

    /// <summary>The warm of this session, once begun.</summary>
    public MaterialWarm? Warm => _warm;

    void IDivuvoFeature.BeginSession(ulong sessionId) => Clear();

    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    /// <summary>Hands the camera its warm while the player sees the world, and takes it back under the loading screen.</summary>
    public void Update()
    {
        Camera? camera = _seen() ? _camera() : null;
        if (!ReferenceEquals(camera, _holder))
        {
            Detach();
            if (camera is not null)
            {
                _warm ??= Begin();
                camera.MaterialWarm = _warm;
                _holder = camera;
            }
        }

        if (_warm is { Done: true } warm && !_reported)
        {
            _reported = true;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_FIRST_DRAW_WARM done programs={0} pictures={1} seconds={2:0.00}",
                warm.ProgramsMade, warm.PicturesMade, _clock() - _begunAt));
        }
    }

    private MaterialWarm Begin()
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
        var warm = new MaterialWarm(materials, WorldKeywords);
        if (_resources() is { } resources)
        {
            // PERF: the pictures read at their first use are decoded on pool threads now; the warm makes each once its
            // decoding is done, so the frame that makes it only uploads it.
            resources.PrefetchImages(warm.PicturesWaiting().Select(picture => picture.Name).Distinct(StringComparer.Ordinal));
            warm.PictureReady = picture => !resources.IsDecodingAhead(picture.Name);
        }

        _begunAt = _clock();
        _reported = false;
        return warm;
    }

    private void Detach()
    {
        if (_holder is not null && ReferenceEquals(_holder.MaterialWarm, _warm))
        {
            _holder.MaterialWarm = null;
        }

        _holder = null;
    }

    public void Clear()
    {
        Detach();
        _warm = null;
    }

    public void Dispose() => Clear();
}
