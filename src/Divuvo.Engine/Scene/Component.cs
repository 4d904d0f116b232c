/*
 * Ties a component to its game object and forwards name, scene and component lookups to it.
 * GameObject calls Attach when it takes the component in; until then those members throw.
 * Destroying a single component goes through DestroyNow, while destroying the whole object calls
 * TearDown directly.
 */
namespace Divuvo.Engine.Scene;

/// <summary>A part of a <see cref="GameObject"/>, added with <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Set by Attach and not cleared on teardown, so the owner stays reachable afterwards.
    /// </summary>
    private GameObject? _gameObject;

    /// <summary>The object this component belongs to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a GameObject.");

    /// <summary>The transform of the object this component belongs to.</summary>
    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    internal bool IsAttached => _gameObject is not null;

    internal override SceneGraph OwningScene => GameObject.Scene;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";

    internal void Attach(GameObject gameObject)
    {
        _gameObject = gameObject;
    }

    /// <summary>Final teardown; the behaviour override delivers OnDestroy.</summary>
    internal virtual void TearDown()
    {
        IsDestroyed = true;
    }

    internal override void DestroyNow()
    {
        // A component queued for destruction may already have been torn down with its game object.
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyRequested = true;
        // Deactivation comes before teardown so that disable callbacks precede OnDestroy.
        if (this is Behaviour behaviour)
        {
            behaviour.DeactivateInHierarchy();
        }
        TearDown();
        // Removed last, so lookups made from the callbacks above still find this component.
        GameObject.RemoveComponent(this);
    }
}
