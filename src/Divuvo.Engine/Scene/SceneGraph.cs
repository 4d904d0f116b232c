using Divuvo.Engine.Core;

namespace Divuvo.Engine.Scene;

/// <summary>
/// The set of live game objects: root transforms in sibling order, the behaviours that get
/// frame callbacks, the routines, and the destroys waiting for the end of the frame.
/// </summary>
/// <remarks>
/// New game objects join <see cref="Active"/>: the scene of the running <see cref="EngineApp"/>
/// on this thread, or else a default scene made on first use (handy for tests that build a
/// hierarchy without an app). Per thread, so tests on different threads never share objects.
/// </remarks>
public sealed class SceneGraph
{
    [ThreadStatic]
    private static SceneGraph? s_active;

    private readonly List<Transform> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<EngineObject> _pendingDestroys = new();
    private readonly List<EngineObject> _destroyBatch = new();
    private bool _behavioursHaveGaps;

    public SceneGraph()
    {
        Routines = new RoutineRunner();
    }

    /// <summary>The scene new game objects join on this thread.</summary>
    public static SceneGraph Active
    {
        get => s_active ??= new SceneGraph();
        internal set => s_active = value;
    }

    /// <summary>The app running this scene, or null for a scene used on its own.</summary>
    public EngineApp? App { get; internal set; }

    /// <summary>Routines started by this scene's behaviours.</summary>
    public RoutineRunner Routines { get; }

    public int RootCount => _roots.Count;

    /// <summary>Destroys requested and not yet carried out.</summary>
    public int PendingDestroyCount => _pendingDestroys.Count;

    internal List<Transform> RootList => _roots;

    public GameObject GetRoot(int index) => _roots[index].GameObject;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the root objects in order.</summary>
    public void GetRoots(List<GameObject> results)
    {
        results.Clear();
        for (var i = 0; i < _roots.Count; i++)
        {
            results.Add(_roots[i].GameObject);
        }
    }

    /// <summary>First object with this name, depth first through every root (active only unless asked).</summary>
    public GameObject? Find(string name, bool includeInactive = false)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = FindIn(_roots[i], name, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>First active object carrying <paramref name="tag"/>.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = FindTagIn(_roots[i], tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>First component of type <typeparamref name="T"/> anywhere in the scene.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every component of type <typeparamref name="T"/>.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        var scratch = new List<T>();
        for (var i = 0; i < _roots.Count; i++)
        {
            _roots[i].GameObject.GetComponentsInChildren(includeInactive, scratch);
            results.AddRange(scratch);
        }
    }

    /// <summary>Runs pending Start callbacks, then Update, for active and enabled behaviours.</summary>
    internal void RunUpdatePhase()
    {
        // Behaviours added from here on wait for the next frame: count fixed before the loops.
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (!b.HasStarted && b.IsActiveAndEnabled)
            {
                b.RunStart();
            }
        }
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.HasStarted && b.IsActiveAndEnabled)
            {
                b.RunUpdate();
            }
        }
    }

    internal void RunLateUpdatePhase()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.HasStarted && b.IsActiveAndEnabled)
            {
                b.RunLateUpdate();
            }
        }
    }

    internal void BroadcastApplicationFocus(bool hasFocus)
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.IsActiveAndEnabled)
            {
                b.RunApplicationFocus(hasFocus);
            }
        }
    }

    internal void BroadcastApplicationPause(bool paused)
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.IsActiveAndEnabled)
            {
                b.RunApplicationPause(paused);
            }
        }
    }

    /// <summary>
    /// Carries out the destroys requested during the frame, including those requested by
    /// OnDestroy callbacks of this pass, then compacts the behaviour list.
    /// </summary>
    internal void ProcessDestroys()
    {
        while (_pendingDestroys.Count > 0)
        {
            _destroyBatch.AddRange(_pendingDestroys);
            _pendingDestroys.Clear();
            for (var i = 0; i < _destroyBatch.Count; i++)
            {
                _destroyBatch[i].DestroyNow();
            }
            _destroyBatch.Clear();
        }
        CompactBehaviours();
    }

    /// <summary>Destroys every object at once (application shutdown).</summary>
    internal void DestroyAll()
    {
        ProcessDestroys();
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count)
            {
                _roots[i].GameObject.DestroyNow();
            }
        }
        Routines.StopAll();
        CompactBehaviours();
    }

    internal void EnqueueDestroy(EngineObject obj) => _pendingDestroys.Add(obj);

    internal void AddRoot(Transform root) => _roots.Add(root);

    internal void RemoveRoot(Transform root) => _roots.Remove(root);

    internal void RegisterBehaviour(Behaviour behaviour) => _behaviours.Add(behaviour);

    internal void UnregisterBehaviour(Behaviour behaviour)
    {
        // PERF: no search or shift here (a frame phase may be iterating the list, and mass
        // destroys would cost n²); a destroyed behaviour gets no callbacks and is swept at the
        // end of the frame.
        _behavioursHaveGaps = true;
    }

    private void CompactBehaviours()
    {
        if (_behavioursHaveGaps)
        {
            _behaviours.RemoveAll(static b => b.IsDestroyed);
            _behavioursHaveGaps = false;
        }
    }

    private static GameObject? FindIn(Transform t, string name, bool includeInactive)
    {
        var go = t.GameObject;
        if (!includeInactive && !go.ActiveInHierarchy)
        {
            return null;
        }
        if (go.Name == name)
        {
            return go;
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i), name, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static GameObject? FindTagIn(Transform t, string tag)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return null;
        }
        if (go.CompareTag(tag))
        {
            return go;
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindTagIn(t.GetChild(i), tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
