using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Hud.Widgets;

namespace Divuvo.Tests.Hud;

/// <summary>The edge fade over a 400 × 400 main root in a small headless app: the level each slide share gives, owners
/// folding into one level per side, which controls lie on which side, and wide containers split into their parts.</summary>
// The fade's state is static: these run apart from the HUD window tests, whose settings sheet drives it.
[Collection("ShipDataStatics")]
public sealed class HudEdgeFadeTests : IDisposable
{
    private readonly EngineApp _app;
    private readonly UiRenderer _renderer;
    private readonly Roots _roots = new();
    private readonly GameObject _panel, _other;
    private readonly RectTransform _right, _left, _middle, _tall, _bar, _barLeft, _deck, _plank, _nail;

    public HudEdgeFadeTests()
    {
        DivuvoHudRightFade.Reset();
        _app = new EngineApp(new EngineOptions { Headless = true, InputSource = new InjectedInputSource(), AudioDevice = false });
        ((InjectedInputSource)_app.Input.Source).SetScreenSize(400, 400);
        _renderer = UiRenderer.Attach(_app);
        _app.RunFrame();
        _panel = new GameObject("Panel");
        _other = new GameObject("Other Panel");
        RectTransform canvas = RectTransform.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        RectTransform main = RectTransform.Create("Main", canvas);
        main.Stretch();
        _roots.MainRoot = main;
        _right = Box("Right Key", main, 300f, 200f, 40f, 40f);
        _left = Box("Left Key", main, 100f, 200f, 40f, 40f);
        _middle = Box("Middle Key", main, 200f, 300f, 40f, 40f);
        _tall = Box("Tall Strip", main, 380f, 200f, 20f, 400f);
        _bar = Box("Bar", main, 200f, 30f, 360f, 40f);
        _barLeft = Box("Bar Left", _bar, 60f, 20f, 80f, 40f);
        _deck = Box("Deck", _bar, 180f, 20f, 340f, 40f);
        _plank = Box("Plank", _deck, 170f, 20f, 300f, 40f);
        _nail = Box("Nail", _plank, 280f, 20f, 10f, 10f);
        _app.RunFrame();
    }

    public void Dispose()
    {
        DivuvoHudRightFade.Reset();
        _renderer.Dispose();
        _app.Dispose();
    }

    [Theory]
    [InlineData(0.2f, 1f - (0.2f / 0.6f), true)]
    [InlineData(0.3f, 0.5f, false)]
    [InlineData(0.6f, 0f, false)]
    [InlineData(0.9f, 0f, false)]
    public void ARightSlideFadesTheRightHalfByItsShareAndWithdrawingRestoresIt(float p, float alpha, bool takesPresses)
    {
        DivuvoHudRightFade.Cover(_panel, _roots, p, null);
        Assert.Equal((alpha, takesPresses), (Group(_right)!.Alpha, Group(_right)!.BlocksRaycasts), new Near());
        Assert.Null(Group(_left));

        DivuvoHudRightFade.Cover(_panel, _roots, 0f, null);
        Assert.Equal((1f, true), (Group(_right)!.Alpha, Group(_right)!.BlocksRaycasts));
        Assert.Equal(0, DivuvoHudRightFade.ManagedCount);
    }

    [Fact]
    public void OwnersFoldIntoTheWidestSlideAndAnOwnerThatChangesSidesLeavesItsOldSide()
    {
        DivuvoHudRightFade.Cover(_panel, _roots, 0.2f, null);
        DivuvoHudRightFade.Cover(_other, _roots, 0.45f, null);
        Assert.Equal(0.25f, Group(_right)!.Alpha, 4);
        DivuvoHudRightFade.Cover(_other, _roots, 0f, null);
        Assert.Equal(1f - (0.2f / 0.6f), Group(_right)!.Alpha, 4);

        DivuvoHudRightFade.CoverLeft(_panel, _roots, 0.6f, null);
        Assert.Equal((1f, 0f), (Group(_right)!.Alpha, Group(_left)!.Alpha));

        // A destroyed owner's request goes with it at the next change.
        EngineObject.Destroy(_panel);
        _app.RunFrame();
        DivuvoHudRightFade.Cover(_other, _roots, 0f, null);
        Assert.Equal(1f, Group(_left)!.Alpha);
        Assert.Equal(0, DivuvoHudRightFade.ManagedCount);
    }

    [Fact]
    public void TheMiddleLineBelongsToTheLeftAndFullHeightOrLineTouchingControlsNeverFadeBelowALine()
    {
        DivuvoHudRightFade.CoverLeft(_panel, _roots, 0.6f, null);
        Assert.Equal((0f, 0f), (Group(_left)!.Alpha, Group(_middle)!.Alpha));
        Assert.Null(Group(_tall));
        DivuvoHudRightFade.CoverLeft(_panel, _roots, 0f, null);

        // Below y = 180: the bar's parts fade; the full-height strip does not; the left key's bottom is exactly 180.
        DivuvoHudRightFade.CoverBelow(_panel, _roots, 0.6f, 180f, null);
        Assert.Equal(0f, Group(_barLeft)!.Alpha);
        Assert.Equal(1f, Group(_tall)?.Alpha ?? 1f);
        Assert.Equal((1f, 1f), (Group(_left)!.Alpha, Group(_middle)!.Alpha));
    }

    [Fact]
    public void WideContainersAreSplitTwoLevelsDownAndAKeptPanelIsSkippedWithWhatHoldsIt()
    {
        DivuvoHudRightFade.CoverBelow(_panel, _roots, 0.6f, 180f, null);
        Assert.Null(Group(_bar));
        Assert.Null(Group(_deck));
        Assert.Equal(0f, Group(_plank)!.Alpha);
        Assert.Null(Group(_nail));
        DivuvoHudRightFade.CoverBelow(_panel, _roots, 0f, 180f, null);

        // Keeping the nail keeps the bar that holds it, whole: its left part stays too; the left key still fades.
        DivuvoHudRightFade.CoverLeft(_panel, _roots, 0.6f, _nail);
        Assert.Equal(0f, Group(_left)!.Alpha);
        Assert.Equal((1f, 1f), (Group(_barLeft)!.Alpha, Group(_plank)!.Alpha));
    }

    private static CanvasGroup? Group(RectTransform rect) => rect.GameObject.GetComponent<CanvasGroup>();

    /// <summary>A rectangle of the given centre (from its parent's lower-left corner) and size.</summary>
    private static RectTransform Box(string name, RectTransform parent, float x, float y, float width, float height)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height));
        return rect;
    }

    private sealed class Roots : IDivuvoHudFadeRoots
    {
        public RectTransform? MainRoot { get; set; }

        public RectTransform? PersistentRoot => null;
    }

    private sealed class Near : IEqualityComparer<(float, bool)>
    {
        public bool Equals((float, bool) a, (float, bool) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && a.Item2 == b.Item2;

        public int GetHashCode((float, bool) value) => value.Item2.GetHashCode();
    }
}
