namespace Divuvo.Engine.Scene;

/// <summary>
/// A named scene object: one <see cref="Transform"/> plus components added at run time.
/// </summary>
/// <remarks>
/// A game object always has exactly one transform, made with it. To give it a subclass of
/// <see cref="Transform"/> (the canvas UI's <c>RectTransform</c>, for example) pass one to
/// <see cref="GameObject(string, Transform)"/> or use <see cref="Create{TTransform}(string)"/>;
/// <see cref="AddComponent{T}"/> refuses transforms.
/// New objects join <see cref="SceneGraph.Active"/> as roots, active, on layer 0 with tag "Untagged".
/// </remarks>
public sealed class GameObject : EngineObject
{
    /// <summary>Tag of objects nobody tagged.</summary>
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> _components = new(4);
    private readonly SceneGraph _scene;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _destroying;
    private int _layer;

    /// <summary>Makes an active root object with a plain <see cref="Transform"/>.</summary>
    public GameObject(string name = "GameObject")
        : this(name, new Transform())
    {
    }

    /// <summary>
    /// Makes an active root object whose transform is <paramref name="transform"/>, which must be
    /// new (never attached to another object). This is how a subclass of <see cref="Transform"/>
    /// becomes an object's transform.
    /// </summary>
    public GameObject(string name, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.IsAttached)
        {
            throw new InvalidOperationException($"Transform of '{transform.GameObject.Name}' is already attached; a GameObject needs a new one.");
        }
        Name = name ?? string.Empty;
        _scene = SceneGraph.Active;
        Transform = transform;
        transform.Attach(this);
        _components.Add(transform);
        _activeInHierarchy = true;
        _scene.AddRoot(transform);
    }

    /// <summary>Makes an active root object whose transform is a new <typeparamref name="TTransform"/>.</summary>
    public static GameObject Create<TTransform>(string name)
        where TTransform : Transform, new()
    {
        return new GameObject(name, new TTransform());
    }

    public string Name { get; set; }

    /// <summary>The object's transform (possibly a subclass such as a rect transform).</summary>
    public Transform Transform { get; }

    /// <summary>Scene the object belongs to.</summary>
    public SceneGraph Scene => _scene;

    /// <summary>Layer index, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layer must be 0 to 31.");
            }
            _layer = value;
        }
    }

    public string Tag { get; set; } = UntaggedTag;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Number of components, the transform included.</summary>
    public int ComponentCount => _components.Count;

    internal override SceneGraph OwningScene => _scene;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Sets the own active flag. Enable callbacks (with Awake for behaviours that never woke)
    /// or disable callbacks run at once through the subtree whose activity changes.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Adds a new component. For a behaviour on an active object Awake and OnEnable run before
    /// this returns; Start runs before its first Update, in the next frame's update phase.
    /// </summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T)))
        {
            throw new InvalidOperationException($"'{Name}' already has a Transform; pass a Transform subclass to the GameObject constructor instead.");
        }
        ThrowIfDestroyed();
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        if (component is Behaviour behaviour)
        {
            _scene.RegisterBehaviour(behaviour);
            if (_activeInHierarchy)
            {
                behaviour.ActivateInHierarchy();
            }
        }
        return component;
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        var components = _components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>Component of type <typeparamref name="T"/>, added when there is none.</summary>
    public T GetOrAddComponent<T>()
        where T : Component, new()
    {
        return GetComponent<T>() ?? AddComponent<T>();
    }

    public bool TryGetComponent<T>(out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="results"/> (cleared first).</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AppendComponents(results);
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object, in a new list.</summary>
    public List<T> GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        AppendComponents(results);
        return results;
    }

    /// <summary>
    /// First component of type <typeparamref name="T"/> on this object or its descendants,
    /// depth first in sibling order. Inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var found = transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the components of type
    /// <typeparamref name="T"/> on this object and its descendants, depth first in sibling order.
    /// </summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AppendComponentsInChildren(includeInactive, results);
    }

    /// <summary>
    /// First component of type <typeparamref name="T"/> on this object or its ancestors, nearest first.
    /// Inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go._activeInHierarchy)
            {
                continue;
            }
            var found = go.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public override string ToString() => Name;

    /// <summary>Component at <paramref name="index"/> in the order added (0 is the transform).</summary>
    public Component GetComponentAt(int index) => _components[index];

    internal Component ComponentAt(int index) => _components[index];

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var shouldBeActive = _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        if (shouldBeActive == _activeInHierarchy || _destroying)
        {
            return;
        }
        _activeInHierarchy = shouldBeActive;
        // Components may add components or children from their callbacks: index loops re-read Count.
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour behaviour)
            {
                if (shouldBeActive)
                {
                    behaviour.ActivateInHierarchy();
                }
                else
                {
                    behaviour.DeactivateInHierarchy();
                }
            }
        }
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
        }
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
    }

    internal override void DestroyNow()
    {
        if (_destroying || IsDestroyed)
        {
            return;
        }
        _destroying = true;
        IsDestroyRequested = true;
        DisableSubtree();
        DestroySubtree();
        Transform.DetachFromParentForDestroy();
    }

    private void DisableSubtree()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour behaviour)
            {
                behaviour.DeactivateInHierarchy();
            }
        }
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            child._destroying = true;
            child.IsDestroyRequested = true;
            child.DisableSubtree();
        }
        _activeInHierarchy = false;
    }

    private void DestroySubtree()
    {
        var transform = Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            transform.GetChild(i).GameObject.DestroySubtree();
        }
        for (var i = _components.Count - 1; i >= 0; i--)
        {
            _components[i].TearDown();
        }
        IsDestroyed = true;
    }

    private void AppendComponents<T>(List<T> results)
        where T : class
    {
        var components = _components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match)
            {
                results.Add(match);
            }
        }
    }

    private void AppendComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }
        AppendComponents(results);
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).GameObject.AppendComponentsInChildren(includeInactive, results);
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"GameObject '{Name}' has been destroyed.");
        }
    }
}
