namespace Divuvo.Engine.Scene;

/// <summary>
/// Base of everything that lives in the scene: game objects and their components.
/// Carries the instance id and the two ways of destroying.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    protected EngineObject()
    {
        // Negative like the phone engine's scene ids, unique for the process.
        InstanceId = -Interlocked.Increment(ref s_nextInstanceId);
    }

    /// <summary>Process-unique id; never reused.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object has been torn down (after the end of the frame of a
    /// <see cref="Destroy"/>, or at once after <see cref="DestroyImmediate"/>).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to <see cref="Destroy"/> until it takes effect.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>
    /// Destroys a game object (with its children) or a component at the end of the current
    /// frame. Until then it still exists and is still found by lookups, so code running later
    /// in the same frame never meets a half-removed object.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyRequested)
        {
            return;
        }
        if (obj is Transform)
        {
            throw new InvalidOperationException("A Transform cannot be destroyed on its own; destroy its GameObject.");
        }
        obj.IsDestroyRequested = true;
        obj.OwningScene.EnqueueDestroy(obj);
    }

    /// <summary>Destroys at once: disable and destroy callbacks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        if (obj is Transform)
        {
            throw new InvalidOperationException("A Transform cannot be destroyed on its own; destroy its GameObject.");
        }
        obj.DestroyNow();
    }

    internal abstract SceneGraph OwningScene { get; }

    internal abstract void DestroyNow();
}
