using System.Runtime.CompilerServices;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// The renderers and cameras of one scene that are active and enabled, kept as they enable and
/// disable (never searched per frame), in the order they enabled.
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<SceneGraph, RenderWorld> s_worlds = new();

    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Camera> _cameras = [];

    /// <summary>The render world of a scene (made on first use).</summary>
    public static RenderWorld Of(SceneGraph scene) => s_worlds.GetValue(scene, static _ => new RenderWorld());

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Enabled cameras by depth, ties in the order they enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The pipeline drawing this world, once one is made.</summary>
    public RenderPipeline? Pipeline { get; internal set; }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (Camera c in _cameras)
            {
                if (c.GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }
            return null;
        }
    }

    internal void Add(MeshRenderer renderer)
    {
        if (!_renderers.Contains(renderer))
        {
            _renderers.Add(renderer);
        }
    }

    internal void Remove(MeshRenderer renderer) => _renderers.Remove(renderer);

    internal void Add(Camera camera)
    {
        if (_cameras.Contains(camera))
        {
            return;
        }
        int i = _cameras.Count;
        while (i > 0 && _cameras[i - 1].Depth > camera.Depth)
        {
            i--;
        }
        _cameras.Insert(i, camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    /// <summary>Re-sorts a camera whose depth changed.</summary>
    internal void Reorder(Camera camera)
    {
        if (_cameras.Remove(camera))
        {
            Add(camera);
        }
    }
}
