using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Layout;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Tools;
using Divuvo.UI;

namespace Divuvo.Hud.Runtime;

/// <summary>The HUD's static side: the presentation tokens and the UI asset catalogue, each loaded and checked once
/// per process, the making of one template instance and the rule of exactly one UI event system. The template is built in code by
/// <see cref="DivuvoHudTemplateBuilder"/>; "instantiating" it builds a fresh graph.</summary>
public static class DivuvoHudResources
{
    /// <summary>Where the UI asset catalogue's file lies among the resources.</summary>
    public const string AssetCatalogResource = "UI/DivuvoUiAssetCatalog";

    private static DivuvoHudPresentationData? sPresentation;
    private static DivuvoUiAssetCatalog? sCatalog;
    private static int sCatalogGeneration;

    /// <summary>Set by tests to load the catalogue from another text; null reads the resource file.</summary>
    internal static Func<string>? AssetCatalogTextForTests { get; set; }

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

    /// <summary>The UI asset catalogue, read from the resources and validated on the first call, then kept. Its
    /// pictures are drawn in code and go to the graphics card of the window they are first drawn in, so once that
    /// window has closed (only tests open a second one) the catalogue is read again, as a reloaded asset would be.
    /// The HUD skin's tool pictures are installed as the tool-icon override. A broken file throws, every time.</summary>
    public static DivuvoUiAssetCatalog LoadAssetCatalog()
    {
        if (sCatalog is { } cached && sCatalogGeneration == GpuContext.Generation)
        {
            return cached;
        }

        string text = AssetCatalogTextForTests is { } read ? read() : File.ReadAllText(FontAsset.FindResource(AssetCatalogResource + ".json"));
        DivuvoUiAssetCatalog catalog = DivuvoUiAssetCatalogFile.Read(text, DivuvoUiCatalogPictures.Resolve, static path => FontAsset.Load(FontAsset.FindResource(path)));
        DivuvoUiAssetCatalog.ToolIconOverride ??= static id => DivuvoHudSkin.ToolPicture((DivuvoToolSelection)(uint)id);
        catalog.ValidateOrThrow();
        sCatalog = catalog;
        sCatalogGeneration = GpuContext.Generation;
        return catalog;
    }

    /// <summary>Forgets the kept catalogue (tests that load a broken one).</summary>
    internal static void ForgetAssetCatalog() => sCatalog = null;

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
