using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;
using Divuvo.Hud.Layout;
using Divuvo.Hud.Template;

namespace Divuvo.Hud.Runtime;

/// <summary>The HUD's static side: the presentation tokens, loaded and checked once per process, the making of one
/// template instance and the rule of exactly one UI event system. The template is built in code by
/// <see cref="DivuvoHudTemplateBuilder"/>; "instantiating" it builds a fresh graph.</summary>
public static class DivuvoHudResources
{
    private static DivuvoHudPresentationData? sPresentation;

    /// <summary>Set by tests to make the template fail the way a broken asset would; null builds the real one.</summary>
    internal static Func<Transform?, DivuvoHudView>? TemplateFactoryForTests { get; set; }

    public static DivuvoHudPresentationData LoadPresentation()
    {
        if (sPresentation is null)
        {
            var presentation = new DivuvoHudPresentationData();
            presentation.ValidateOrThrow();
            sPresentation = presentation;
        }

        return sPresentation;
    }

    /// <summary>Builds the template under <paramref name="parent"/>, names it and initialises it. On any failure the
    /// instance and an event system made for it are destroyed and the error passes on.</summary>
    public static DivuvoHudView InstantiateHud(Transform parent, out EventSystem? createdEventSystem)
    {
        createdEventSystem = null;
        DivuvoHudView? view = null;
        try
        {
            DivuvoHudPresentationData presentation = LoadPresentation();
            createdEventSystem = EnsureEventSystem(parent);
            view = (TemplateFactoryForTests ?? DivuvoHudTemplateBuilder.Build)(parent);
            view.GameObject.Name = DivuvoHudTemplateBuilder.ViewName;
            view.Initialize(presentation);
            return view;
        }
        catch
        {
            DestroyFailedObject(view?.GameObject);
            DestroyFailedObject(createdEventSystem?.GameObject);
            createdEventSystem = null;
            throw;
        }
    }

    /// <summary>The event system made under <paramref name="owner"/> when the scene had none; null when a usable one exists.</summary>
    public static EventSystem? EnsureEventSystem(Transform? owner) => EventSystemChecks.Ensure(SceneGraph.Active, owner);

    /// <summary>Deactivated and detached at once (so no later search in this frame finds it), destroyed at the frame's end.</summary>
    public static void DestroyFailedObject(GameObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        target.SetActive(false);
        target.Transform.SetParent(null, true);
        EngineObject.Destroy(target);
    }
}
