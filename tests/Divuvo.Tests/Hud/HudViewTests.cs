/*
 * Exercises the HUD's root view in a headless engine, on views made from the template under one
 * owner object. Some tests use a view as it is built; others call ConfigureReferences again to
 * swap in broken references or a small hand-made stack of images. The stack tests first ask the
 * view for a layer set, which decides whether the fills can merge, and then let that set draw. The
 * viewport tests move real keys onto the root canvas and run a frame before measuring. The last
 * tests call static helpers for button rows and colours directly.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Template;
using Divuvo.UI;

namespace Divuvo.Tests.Hud;

/// <summary>The HUD's root view: the references it checks and the order it names what is missing, its
/// initialisation (nested canvas orders, the pages' close key), and the tools page's stacked fills drawn as one
/// when one can stand for three.</summary>
[Collection("ShipDataStatics")]
public sealed class HudViewTests : IDisposable
{
    /// <summary>
    /// Must stay above _owner: field initialisers run in the order they are written, so the engine
    /// exists before the first scene object is made. xUnit creates the class anew for each test
    /// case, so no case sees another's scene.
    /// </summary>
    private readonly EngineApp _app = new(new EngineOptions { Headless = true, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
    private readonly GameObject _owner = new("Owner");

    public HudViewTests() => DivuvoHudResources.EnsureEventSystem(_owner.Transform);

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// The four canvases take consecutive sorting orders from the presentation's root order, with
    /// dynamic lowest, then static, modal and critical. The expected values are built from the
    /// loaded root order, so changing that setting does not break the test, but swapping two
    /// canvases does.
    /// </summary>
    [Fact]
    public void TheBuiltTemplateInitialisesItsCanvasesInOrderAndItsCloseKeyHidesThePage()
    {
        DivuvoHudView view = DivuvoHudResources.InstantiateHud(_owner.Transform, null, out _);
        int r = DivuvoHudResources.LoadPresentation().RootSortingOrder;
        Assert.Equal((r, r + 1, r + 2, r + 3),
            (view.DynamicCanvas!.SortingOrder, view.StaticCanvas!.SortingOrder, view.ModalCanvas!.SortingOrder, view.CriticalCanvas!.SortingOrder));

        view.ShowModal(DivuvoHudModalPage.Ships);
        Assert.True(view.IsModalVisible);
        // The listener is invoked directly, with no pointer or raycast, so this covers the wiring
        // from close key to page and not whether the key can be hit.
        view.ModalCloseButton!.Button!.OnClick.Invoke();
        Assert.False(view.IsModalVisible);

        // The first page opened finds the layer set; the game's own pages stand on no merged fills.
        view.ShowModal(DivuvoHudModalPage.Tools);
        Assert.NotNull(view.ModalLayers);
        Assert.NotNull(view.ModalLayers!.Rejected);
    }

    /// <summary>
    /// The first string picks the damage done in the test below, the second is the whole exception
    /// message. Both missing references must be named in one message, in the order shown, so
    /// reordering the view's checks changes these texts.
    /// </summary>
    public static TheoryData<string, string> BrokenTemplates => new()
    {
        { "status and router", "HUD shell 'HUD' has incomplete template references: _statusText, _router" },
        { "raycaster and page", "HUD shell 'HUD' has incomplete template references: _modalRaycaster, _shipPageRoot" },
        { "shared canvas", "HUD static, dynamic, modal, and critical canvases must be distinct" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void ABrokenTemplateIsNamedInTheOrderOfItsReferences(string broken, string message)
    {
        // The template starts out complete, and its references are then passed back in with only
        // the case's damage. Null is let through by the null-forgiving operators. The shared
        // canvas case leaves nothing missing, so validation gets as far as comparing the canvases.
        DivuvoHudView built = DivuvoHudTemplateBuilder.Build(_owner.Transform);
        DivuvoHudView view = built;
        TextLabel? status = broken == "status and router" ? null : view.StatusText;
        DivuvoHudRouter? router = broken == "status and router" ? null : view.Router;
        GraphicRaycaster? modalRaycaster = broken == "raycaster and page" ? null : view.ModalCanvas!.GameObject.GetComponent<GraphicRaycaster>();
        GameObject? shipPage = broken == "raycaster and page" ? null : new GameObject("Ship Page");
        Canvas modal = broken == "shared canvas" ? view.StaticCanvas! : view.ModalCanvas!;
        view.ConfigureReferences(view.RootCanvas!, view.RootCanvas!.GameObject.GetComponent<CanvasScaler>()!,
            view.LayoutController!.GameObject.GetComponentInChildren<Divuvo.Hud.Layout.DivuvoHudSafeArea>(true)!, view.StaticCanvas!,
            view.DynamicCanvas!, modal, view.CriticalCanvas!, view.StaticCanvas!.GameObject.GetComponent<GraphicRaycaster>()!, modalRaycaster!,
            view.StaticRoot!, view.DynamicRoot!, view.ModalRoot!, view.ModalCloseButton!.Icon!, status!, view.MainView!, view.ModalCloseButton!,
            new GameObject("Tool Page"), shipPage!, new GameObject("Electrical Page"), view.ToolPool!, view.ShipPool!, view.ElectricalPool!,
            view.ToolsView!, view.ShipsView!, view.ShipControlView!, view.ToolContextView!, view.EnvironmentView!, router!, view.LayoutController!);
        // The message quotes the object's name, so it is set to the one the expected texts
        // contain.
        view.GameObject.Name = "HUD";
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(view.ValidateReferencesOrThrow).Message);
    }

    /// <summary>
    /// One layer set is drawn three times in a row, so it must keep the page's own colour and be
    /// able to undo its own merge. The merge needs both flags: leaving the tools page restores the
    /// fills, and unclean layers restore the outline's centre as well.
    /// </summary>
    [Fact]
    public void UntintedFullSizeFillsMergeOnTheToolsPageAndComeBackOnAnother()
    {
        DivuvoUiAssetCatalog catalog = DivuvoHudResources.LoadAssetCatalog();
        Stack stack = NewStack(catalog);
        DivuvoHudView.ModalLayerSet set = stack.Find(catalog);
        Assert.Null(set.Rejected);
        // Only the sliced rim is listed. The key glass in the stack has the same sprite but is
        // drawn as a simple image, so it must not be taken for an outline.
        Assert.Equal([stack.Outline], set.Outlines);

        set.Draw(clean: true, tools: true);
        Assert.Equal((false, false), (stack.Surface.FillCenter, stack.Panel.FillCenter));
        // Arguments run from the top layer down: page, panel, surface. Panel over surface gives
        // (0.5, 0, 0.5, 1), and the half-clear page over that gives (0.35, 0.15, 0.45, 1) before
        // rounding to 8 bits. The page alone then shows what the three fills showed together.
        UiColor composite = DivuvoHudView.Composite(new UiColor(0.2f, 0.3f, 0.4f, 0.5f), new UiColor(0f, 0f, 1f, 0.5f), new UiColor(1f, 0f, 0f, 1f));
        Assert.Equal(composite, stack.Page.Color);
        Assert.False(stack.Outline.FillCenter);

        set.Draw(clean: true, tools: false);
        Assert.Equal((true, true), (stack.Surface.FillCenter, stack.Panel.FillCenter));
        Assert.Equal(new UiColor(0.2f, 0.3f, 0.4f, 0.5f), stack.Page.Color);
        // Outline images draw their rim only whenever the layers are clean; without clean layers their centres come back.
        Assert.False(stack.Outline.FillCenter);
        set.Draw(clean: false, tools: true);
        Assert.Equal((true, true, true), (stack.Surface.FillCenter, stack.Panel.FillCenter, stack.Outline.FillCenter));
    }

    /// <summary>
    /// Each row makes one change to a stack that would otherwise merge, and names the reason the
    /// set must give. Different changes may share a reason, as a wrong sprite and a wrong image
    /// type do.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "no panel", "missing_fill" },
        { "plain sprite", "not_panel_fill" },
        { "simple", "not_panel_fill" },
        { "disabled", "fill_state" },
        { "thin rim", "rim_width" },
        { "tinted", "tinted" },
        { "faded group", "group_alpha" },
        { "inset page", "rect" },
        { "turned content", "rect" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AFillThatCannotStandForTheOthersKeepsAllThreeAndStillDrawsOutlinesAsRims(string change, string reason)
    {
        DivuvoUiAssetCatalog catalog = DivuvoHudResources.LoadAssetCatalog();
        Stack stack = NewStack(catalog);
        switch (change)
        {
            case "no panel":
                // Detached from the surface, the panel still exists but is no longer found among
                // the stack's layers.
                stack.Panel.GameObject.Transform.SetParent(null, false);
                break;
            case "plain sprite":
                stack.Panel.Sprite = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonOutline);
                break;
            case "simple":
                stack.Surface.Type = ImageType.Simple;
                break;
            case "disabled":
                stack.Page.Enabled = false;
                break;
            case "thin rim":
                // Changed on the panel alone, this makes its sliced rim differ in width from the
                // other two, so one fill could not cover the same shape.
                stack.Panel.PixelsPerUnitMultiplier = 2f;
                break;
            case "tinted":
                stack.Surface.TintColor = new UiColor(1f, 1f, 1f, 0.5f);
                break;
            case "faded group":
                // The group sits on the content, which holds the page but not the panel, so only
                // the page would fade. The value 0.99 shows that nearly opaque is not accepted.
                stack.Content.GameObject.AddComponent<CanvasGroup>().Alpha = 0.99f;
                break;
            case "inset page":
                // Moves the page's left edge in by 4 units, so it no longer covers the surface and
                // panel beneath it.
                stack.Page.RectTransform.OffsetMin = new Vector2(4f, 0f);
                break;
            case "turned content":
                // Turns the page through its parent by 0.1 radian while the page's own offsets
                // stay untouched, so comparing local values alone would miss it.
                stack.Content.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
                break;
        }

        // The search has to come after the change, because the refusal is settled here, before
        // anything is drawn. A refused set still handles outlines: Draw leaves the fills and the
        // page colour alone but cuts the rim's centre.
        DivuvoHudView.ModalLayerSet set = stack.Find(catalog);
        Assert.Equal(reason, set.Rejected);
        set.Draw(clean: true, tools: true);
        Assert.True(stack.Surface.FillCenter);
        Assert.Equal(new UiColor(0.2f, 0.3f, 0.4f, 0.5f), stack.Page.Color);
        Assert.False(stack.Outline.FillCenter);
    }

    /// <summary>
    /// A control's reach is counted from the nearer edge: a strip from 0.9 to 1 gives a top of 1 -
    /// 0.9 = 0.1. The panel reaching 0.6 is cut to the cap of 0.4, and the key between 0.05 and
    /// 0.15 of the width lies too far left to count.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> Obstructions => new()
    {
        // key anchors (x min, y min, x max, y max) as shares of the canvas, then the bottom and top measured
        { "a key at a tenth of the width", 0.05f, 0f, 0.15f, 0.2f, 0f, 0f },
        { "a bar across the bottom", 0f, 0f, 1f, 0.18f, 0.18f, 0f },
        { "a panel up to 60 % of the height", 0.3f, 0f, 0.7f, 0.6f, 0.4f, 0f },
        { "a strip along the top", 0.2f, 0.9f, 0.6f, 1f, 0f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Obstructions))]
    public void TheCameraIsToldOnlyOfControlsInTheCentralBandCappedAtTwoFifths(string control, float x0, float y0, float x1, float y1, float bottom, float top)
    {
        DivuvoHudView view = DivuvoHudResources.InstantiateHud(_owner.Transform, null, out _);
        _app.RunFrame();
        // One key of the bar moved onto the canvas where the case puts it; the bar itself (and its tool card) hidden.
        var key = (RectTransform)view.MainView!.ButtonOf(Divuvo.Hud.Main.DivuvoHudMainControl.Restart)!.Transform;
        // The key leaves the bar before the bar is hidden, or it would be hidden with it. With
        // zero offsets its rectangle is exactly the anchor shares of the canvas.
        key.SetParent(view.RootCanvas!.Transform, false);
        key.AnchorMin = new Vector2(x0, y0);
        key.AnchorMax = new Vector2(x1, y1);
        key.OffsetMin = key.OffsetMax = Vector2.Zero;
        view.MainView.GameObject.SetActive(false);
        _app.RunFrame();

        Divuvo.Hud.Layout.DivuvoHudObstructedViewport measured = view.LayoutController!.MeasureObstructedViewport();
        Assert.True(MathF.Abs(measured.BottomFraction - bottom) < 1e-3f && MathF.Abs(measured.TopFraction - top) < 1e-3f, control + ": " + measured);
    }

    [Fact]
    public void TheShellsQuickSlotCountsWhenItReachesTheCentreAndTheBigWaveKeyDoesNot()
    {
        DivuvoHudView view = DivuvoHudResources.InstantiateHud(_owner.Transform, null, out _);
        view.MainView!.GameObject.SetActive(false);
        _app.RunFrame();
        // With the main view hidden the rest of the shell must measure as open, so whatever is
        // measured later comes from the two controls moved below.
        Assert.Equal(Divuvo.Hud.Layout.DivuvoHudObstructedViewport.Open, view.LayoutController!.MeasureObstructedViewport());

        var slot = (RectTransform)view.Shell!.QuickUpper!.Transform;
        slot.SetParent(view.RootCanvas!.Transform, false);
        (slot.AnchorMin, slot.AnchorMax) = (new Vector2(0.45f, 0.75f), new Vector2(0.55f, 1f));
        slot.OffsetMin = slot.OffsetMax = Vector2.Zero;
        // Placed across the centre and up to 0.3 of the height, where a counted control would give
        // a bottom of 0.3. The expected zero therefore shows that this key is left out by what it
        // is, not by where it stands. The slot from 0.75 to 1 gives the top of 0.25.
        var wave = (RectTransform)view.MainView.ButtonOf(Divuvo.Hud.Main.DivuvoHudMainControl.BigWave)!.Transform;
        wave.SetParent(view.RootCanvas!.Transform, false);
        (wave.AnchorMin, wave.AnchorMax) = (new Vector2(0.4f, 0f), new Vector2(0.6f, 0.3f));
        wave.OffsetMin = wave.OffsetMax = Vector2.Zero;
        _app.RunFrame();

        Divuvo.Hud.Layout.DivuvoHudObstructedViewport measured = view.LayoutController.MeasureObstructedViewport();
        Assert.True(measured.BottomFraction == 0f && MathF.Abs(measured.TopFraction - 0.25f) < 1e-3f, measured.ToString());
    }

    [Fact]
    public void AButtonFamilyNamesItsMissingOrReusedKeyAndItsListenersComeOffByIndex()
    {
        Button a = RectTransform.Create("A").GameObject.AddComponent<Button>();
        Button b = RectTransform.Create("B").GameObject.AddComponent<Button>();
        Assert.Equal("The preset button at 2 is reused from 0",
            Assert.Throws<InvalidOperationException>(() => Divuvo.Hud.Widgets.DivuvoHudViewUtility.ValidateButtons([a, b, a], "preset")).Message);
        Assert.Equal("Missing event button at index 1",
            Assert.Throws<InvalidOperationException>(() => Divuvo.Hud.Widgets.DivuvoHudViewUtility.ValidateButtons([a, null, b], "event")).Message);

        int presses = 0;
        // Held in variables because a listener is taken off by passing the same delegate again.
        // The steps of 1 and 10 let the total tell which listener ran.
        Action first = () => presses += 1, second = () => presses += 10;
        a.OnClick.AddListener(first);
        b.OnClick.AddListener(second);
        // Only the indices both rows have are taken off; a missing entry is passed over.
        Divuvo.Hud.Widgets.DivuvoHudViewUtility.RemoveIndexedListeners([a, null, b], [first, second]);
        a.OnClick.Invoke();
        b.OnClick.Invoke();
        Assert.Equal(10, presses);
        Divuvo.Hud.Widgets.DivuvoHudViewUtility.RemoveIndexedListeners(null, [second]);
        b.OnClick.Invoke();
        Assert.Equal(20, presses);
    }

    /// <summary>
    /// Channels are clamped before rounding: 0.5 × 255 = 127.5 becomes 128, while -1 and 2 become 0
    /// and 1. Three clear layers must give plain zeros, so a total alpha of zero may not end in
    /// NaN.
    /// </summary>
    [Fact]
    public void TheCompositeIsPageOverPanelOverSurfaceInEightBitColours()
    {
        Assert.Equal(new UiColor(0f, 0f, 0f, 0f), DivuvoHudView.Composite(default, default, default));
        // An opaque page hides what lies under it, in its own colour rounded to 8 bits a channel.
        Assert.Equal(new UiColor(128f / 255f, 0f, 1f, 1f), DivuvoHudView.Composite(new UiColor(0.5f, -1f, 2f, 1f), new UiColor(0f, 1f, 0f, 1f), default));
        // Over by itself does not round to 8 bits: red is 1 × 0.5 and blue 1 × (1 - 0.5), both
        // exactly 0.5.
        UiColor half = DivuvoHudView.Over(new UiColor(1f, 0f, 0f, 0.5f), new UiColor(0f, 0f, 1f, 1f));
        Assert.Equal((0.5f, 0f, 0.5f, 1f), (half.R, half.G, half.B, half.A));
    }

    /// <summary>
    /// Keeps the images at hand so a test can alter one and then look at the result. The view knows
    /// the stack only through the page object, which it was given as its tool page.
    /// </summary>
    private sealed record Stack(DivuvoHudView View, Image Surface, Image Panel, Image Page, Image Outline, RectTransform Content)
    {
        public DivuvoHudView.ModalLayerSet Find(DivuvoUiAssetCatalog catalog) => View.FindModalLayers(catalog);
    }

    /// <summary>Surface ⊃ (panel, content ⊃ page ⊃ an outlined key): the three fills full-size, sliced, untinted.</summary>
    private Stack NewStack(DivuvoUiAssetCatalog catalog)
    {
        UiSprite fill = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.PanelFill);
        RectTransform surface = Full("Surface", null);
        RectTransform panel = Full("Panel", surface);
        RectTransform content = Full("Content", surface);
        RectTransform page = Full("Tool Page", content);
        Image surfaceImage = Fill(surface, fill, new UiColor(1f, 0f, 0f, 1f));
        Image panelImage = Fill(panel, fill, new UiColor(0f, 0f, 1f, 0.5f));
        Image pageImage = Fill(page, fill, new UiColor(0.2f, 0.3f, 0.4f, 0.5f));
        Image outline = Fill(RectTransform.Create("Key Rim", page), catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonOutline), UiColor.White);
        // A decoy with the outline's sprite but a simple image type, which the layer search must
        // pass over.
        Fill(RectTransform.Create("Key Glass", page), catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonOutline), UiColor.White).Type = ImageType.Simple;

        DivuvoHudView built = DivuvoHudTemplateBuilder.Build(_owner.Transform);
        built.ConfigureReferences(built.RootCanvas!, built.RootCanvas!.GameObject.GetComponent<CanvasScaler>()!,
            built.LayoutController!.GameObject.GetComponentInChildren<Divuvo.Hud.Layout.DivuvoHudSafeArea>(true)!, built.StaticCanvas!,
            built.DynamicCanvas!, built.ModalCanvas!, built.CriticalCanvas!, built.StaticCanvas!.GameObject.GetComponent<GraphicRaycaster>()!,
            built.ModalCanvas!.GameObject.GetComponent<GraphicRaycaster>()!, built.StaticRoot!, built.DynamicRoot!, built.ModalRoot!,
            built.ModalCloseButton!.Icon!, built.StatusText!, built.MainView!, built.ModalCloseButton!, page.GameObject, new GameObject("Ships"),
            new GameObject("Electrical"), built.ToolPool!, built.ShipPool!, built.ElectricalPool!, built.ToolsView!, built.ShipsView!,
            built.ShipControlView!, built.ToolContextView!, built.EnvironmentView!, built.Router!, built.LayoutController!);
        return new Stack(built, surfaceImage, panelImage, pageImage, outline, content);

        static RectTransform Full(string name, RectTransform? parent)
        {
            RectTransform rect = RectTransform.Create(name, parent);
            // Filling the parent at every level gives the three fills the same rectangle, which
            // merging requires.
            rect.Stretch();
            return rect;
        }

        static Image Fill(RectTransform rect, UiSprite sprite, UiColor colour)
        {
            Image image = rect.GameObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.Type = ImageType.Sliced;
            image.Color = colour;
            return image;
        }
    }
}
