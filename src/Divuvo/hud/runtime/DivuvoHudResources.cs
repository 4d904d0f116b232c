using System.Diagnostics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Layout;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Tools;
using Divuvo.UI;
using Divuvo.Features;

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
    private static Task<string>? sCatalogTextPreload;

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
    /// <summary>Starts reading the HUD's asset description off the main thread at start-up, so that the HUD's build,
    /// later, finds it read; the pictures and fonts it names are still made on the main thread.</summary>
    public static void BeginPreload()
    {
        if (sCatalogTextPreload is null && AssetCatalogTextForTests is null)
        {
            sCatalogTextPreload = Task.Run(static () => LoadRequiredText(AssetCatalogResource + ".json"));
        }
    }

    /// <summary>A resource the HUD cannot be built without, read by <paramref name="read"/> from its file; a missing
    /// one fails with its path, so the legacy fallback's warning says which file the install lacked.</summary>
    internal static T LoadRequired<T>(string path, Func<string, T> read)
    {
        try
        {
            return read(FontAsset.FindResource(path));
        }
        catch (FileNotFoundException)
        {
            throw new InvalidOperationException("Required Divuvo Physics HUD resource is missing: " + path);
        }
    }

    /// <summary>The text of a required resource (see <see cref="LoadRequired{T}"/>).</summary>
    internal static string LoadRequiredText(string path) => LoadRequired(path, File.ReadAllText);

    /// <summary>Whether the start-up read is done: none when it was not asked for.</summary>
    public static bool? PreloadDone => sCatalogTextPreload?.IsCompleted;

    /// <summary>The description as the start-up read left it, waited for while it still runs; read afresh when it
    /// was not asked for or failed (the failure then shows where the HUD is built).</summary>
    private static string ReadAssetCatalogText()
    {
        if (sCatalogTextPreload is { } preload)
        {
            try
            {
                return preload.GetAwaiter().GetResult();
            }
            catch (IOException)
            {
                // Read again below, where the fault reaches the HUD's build.
            }
        }

        return LoadRequiredText(AssetCatalogResource + ".json");
    }

    public static DivuvoUiAssetCatalog LoadAssetCatalog()
    {
        if (sCatalog is { } cached && sCatalogGeneration == GpuContext.Generation)
        {
            return cached;
        }

        string text = AssetCatalogTextForTests is { } read ? read() : ReadAssetCatalogText();
        DivuvoUiAssetCatalog catalog = DivuvoUiAssetCatalogFile.Read(text, DivuvoUiCatalogPictures.Resolve, static path => LoadRequired(path, static file => FontAsset.Load(file)));
        DivuvoUiAssetCatalog.ToolIconOverride ??= static id => DivuvoHudSkin.ToolPicture((DivuvoToolSelection)(uint)id);
        catalog.ValidateOrThrow();
        sCatalog = catalog;
        sCatalogGeneration = GpuContext.Generation;
        return catalog;
    }

    /// <summary>The catalogue's bold face alone, for the loading screen's first frame. Reading the whole catalogue
    /// draws every interface picture on the main thread (the tool pictures most of all), which that screen does not
    /// need; the HUD reads the catalogue when it is built, behind the screen. The kept catalogue's face once it is
    /// read.</summary>
    public static FontAsset? LoadBoldFontAsset()
    {
        if (sCatalog is { } cached && sCatalogGeneration == GpuContext.Generation)
        {
            return cached.BoldFontAsset;
        }

        string text = AssetCatalogTextForTests is { } read ? read() : LoadRequiredText(AssetCatalogResource + ".json");
        return DivuvoUiAssetCatalogFile.ReadBoldFont(text, static path => LoadRequired(path, static file => FontAsset.Load(file)));
    }

    /// <summary>Forgets the kept catalogue (tests that load a broken one).</summary>
    internal static void ForgetAssetCatalog() => sCatalog = null;

    /// <summary>Builds the template under <paramref name="parent"/>, names it and initialises it with the world
    /// camera, over the screen. On any failure the instance and an event system made for it are destroyed and the
    /// error passes on.</summary>
    public static DivuvoHudView InstantiateHud(Transform parent, Camera? worldCamera, out EventSystem? createdEventSystem)
    {
        createdEventSystem = null;
        DivuvoHudView? view = null;
        try
        {
            DivuvoHudPresentationData presentation = LoadPresentation();
            createdEventSystem = EnsureEventSystem(parent);
            view = (TemplateFactoryForTests ?? DivuvoHudTemplateBuilder.Build)(parent);
            view.GameObject.Name = DivuvoHudTemplateBuilder.ViewName;
            view.Initialize(presentation, worldCamera, RenderMode.ScreenSpaceOverlay);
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

    /// <summary>A template instance being built a few pieces per frame under a hidden staging root, so that
    /// building the HUD behind the loading screen never holds one frame for long. It is initialised and moved under
    /// its parent only when it is taken over (<see cref="Adopt"/>); until then the player never sees it. Disposed
    /// exactly once: a build that was not taken over is destroyed whole.</summary>
    public sealed class PendingHudInstantiation : IDisposable
    {
        /// <summary>The most a frame spends on the build, milliseconds (a piece already begun is finished).</summary>
        public const double FrameBudgetMilliseconds = 4.0;

        public const string StagingRootName = "Pending Divuvo Physics HUD";

        private readonly Transform _parent;
        private readonly Camera? _camera;
        private readonly DivuvoHudPresentationData _presentation;
        private RectTransform? _stagingRoot;
        private IEnumerator<DivuvoHudView?>? _operation;
        private GameObject? _builtRoot;
        private DivuvoHudView? _result;
        private bool _disposed;
        private bool _adopted;

        public PendingHudInstantiation(Transform parent, Camera? camera)
        {
            ArgumentNullException.ThrowIfNull(parent);
            _parent = parent;
            _camera = camera;
            try
            {
                _presentation = LoadPresentation();
                _stagingRoot = RectTransform.Create(StagingRootName, parent);
                _stagingRoot.Stretch();
                CanvasGroup group = _stagingRoot.GameObject.AddComponent<CanvasGroup>();
                group.Alpha = 0f;
                group.Interactable = false;
                group.BlocksRaycasts = false;
                IEnumerable<DivuvoHudView?> pieces = TemplateFactoryForTests is { } factory
                    ? OnePiece(factory, _stagingRoot)
                    : DivuvoHudTemplateBuilder.BuildInPieces(_stagingRoot, root => _builtRoot = root);
                _operation = pieces.GetEnumerator();
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        /// <summary>The build has produced its view and waits to be taken over.</summary>
        public bool IsDone => !_disposed && _result is not null;

        /// <summary>Build pieces run so far.</summary>
        public int PiecesBuilt { get; private set; }

        /// <summary>The longest single piece, milliseconds.</summary>
        public double LongestPieceMilliseconds { get; private set; }

        /// <summary>The longest single call of <see cref="Advance"/>, milliseconds.</summary>
        public double LongestAdvanceMilliseconds { get; private set; }

        /// <summary>Builds pieces until the view is done or the budget of this call is spent (at least one piece).</summary>
        public void Advance(double budgetMilliseconds = FrameBudgetMilliseconds)
        {
            if (_disposed || _result is not null || _operation is null)
            {
                return;
            }

            long started = Stopwatch.GetTimestamp();
            double elapsed;
            do
            {
                long piece = Stopwatch.GetTimestamp();
                if (!_operation.MoveNext())
                {
                    throw new InvalidOperationException("HUD asynchronous instantiation produced no view");
                }

                LongestPieceMilliseconds = Math.Max(LongestPieceMilliseconds, Stopwatch.GetElapsedTime(piece).TotalMilliseconds);
                PiecesBuilt++;
                _result = _operation.Current;
                elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }
            while (_result is null && elapsed < budgetMilliseconds);

            LongestAdvanceMilliseconds = Math.Max(LongestAdvanceMilliseconds, elapsed);
        }

        /// <summary>Takes the finished view over: named, initialised while still hidden, then moved under the parent.
        /// Always disposes the build; on failure the event system made for it is destroyed too.</summary>
        public DivuvoHudView Adopt(out EventSystem? createdEventSystem)
        {
            createdEventSystem = null;
            try
            {
                if (_disposed || _adopted || _result is not { } view)
                {
                    throw new InvalidOperationException("HUD instantiation is not ready for adoption");
                }

                createdEventSystem = EnsureEventSystem(_parent);
                try
                {
                    view.GameObject.Name = DivuvoHudTemplateBuilder.ViewName;
                    view.Initialize(_presentation, _camera, RenderMode.ScreenSpaceOverlay);
                    view.Transform.SetParent(_parent, false);
                    _adopted = true;
                    return view;
                }
                catch
                {
                    DestroyFailedObject(createdEventSystem?.GameObject);
                    createdEventSystem = null;
                    throw;
                }
            }
            finally
            {
                Dispose();
            }
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _operation?.Dispose();
            _operation = null;
            if (!_adopted)
            {
                DestroyFailedObject(_result?.GameObject ?? _builtRoot);
            }

            DestroyFailedObject(_stagingRoot?.GameObject);
            _stagingRoot = null;
        }

        private static IEnumerable<DivuvoHudView?> OnePiece(Func<Transform?, DivuvoHudView> factory, Transform parent)
        {
            yield return null;
            yield return factory(parent);
        }
    }

    /// <summary>The event system made under <paramref name="owner"/> when the scene had none; null when a usable one exists.</summary>
    public static EventSystem? EnsureEventSystem(Transform? owner) => EventSystemChecks.Ensure(SceneGraph.Active, owner);

    /// <summary>The name of the event system a screen makes for itself before the HUD (and its own) exists.</summary>
    public const string ScreenEventSystemName = "MVP Event System";

    /// <summary>As <see cref="EnsureEventSystem(Transform?)"/>, naming a made one <paramref name="name"/>.</summary>
    public static EventSystem? EnsureEventSystem(Transform? owner, string name) =>
        EventSystemChecks.Ensure(SceneGraph.Active, owner, name: name);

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
