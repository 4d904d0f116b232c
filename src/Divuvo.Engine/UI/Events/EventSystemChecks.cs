using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI.Events;

/// <summary>
/// The HUD's rule of exactly one usable event system, with its messages: find it, test it,
/// or make one when there is none.
/// </summary>
public static class EventSystemChecks
{
    public const string CountMessagePrefix = "Divuvo Physics HUD requires exactly one EventSystem, ";
    public const string CountMessageSuffixFormat = "but found {0}";
    public const string InactiveMessage = "Divuvo Physics HUD found an inactive EventSystem";
    public const string NoInputModuleMessage = "Divuvo Physics HUD EventSystem has no active input module";
    public const string CreatedObjectName = "Divuvo Physics HUD Event System";

    /// <summary>Every event system of the scene, inactive ones included.</summary>
    public static void FindAll(SceneGraph scene, List<EventSystem> results) => scene.FindComponents(results, includeInactive: true);

    /// <summary>The one event system, active, enabled and with an active input module; otherwise throws with the message that applies.</summary>
    public static EventSystem FindSingleActiveOrThrow(SceneGraph scene)
    {
        var all = new List<EventSystem>();
        FindAll(scene, all);
        if (all.Count != 1)
        {
            throw CountError(all.Count);
        }
        ThrowIfUnusable(all[0]);
        return all[0];
    }

    /// <summary>Some input module on the event system's object is active and enabled on an object active in the hierarchy.</summary>
    public static bool HasActiveInputModule(EventSystem? eventSystem)
    {
        if (eventSystem is null)
        {
            return false;
        }
        var modules = new List<BaseInputModule>();
        eventSystem.GameObject.GetComponents(modules);
        foreach (var module in modules)
        {
            if (module.IsActiveAndEnabled && module.GameObject.ActiveInHierarchy)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Makes an event system with a standalone input module, on an object named <paramref name="name"/> ("Divuvo
    /// Physics HUD Event System" unless said otherwise) under <paramref name="owner"/>, when the scene has none, and
    /// returns it; returns null when a usable one exists; throws when there are several or the one is unusable.
    /// </summary>
    public static EventSystem? Ensure(SceneGraph scene, Transform? owner, Input.IUiInputSource? input = null, string name = CreatedObjectName)
    {
        var all = new List<EventSystem>();
        FindAll(scene, all);
        if (all.Count > 1)
        {
            throw CountError(all.Count);
        }
        if (all.Count == 1)
        {
            ThrowIfUnusable(all[0]);
            return null;
        }
        var previous = SceneGraph.Active;
        SceneGraph.Active = scene;
        try
        {
            var go = new GameObject(name);
            if (owner is not null)
            {
                go.Transform.SetParent(owner, false);
            }
            var eventSystem = go.AddComponent<EventSystem>();
            var module = go.AddComponent<StandaloneInputModule>();
            if (input is not null)
            {
                module.Source = input;
            }
            return eventSystem;
        }
        finally
        {
            SceneGraph.Active = previous;
        }
    }

    private static InvalidOperationException CountError(int count) =>
        new(CountMessagePrefix + string.Format(System.Globalization.CultureInfo.InvariantCulture, CountMessageSuffixFormat, count));

    private static void ThrowIfUnusable(EventSystem eventSystem)
    {
        if (!eventSystem.IsActiveAndEnabled || !eventSystem.GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException(InactiveMessage);
        }
        if (!HasActiveInputModule(eventSystem))
        {
            throw new InvalidOperationException(NoInputModuleMessage);
        }
    }
}
