using Divuvo.Engine.UI;
using Divuvo.Tests.Screens;
using Divuvo.Tutorial;

namespace Divuvo.Tests.Tutorial;

/// <summary>The lesson hides the HUD and gives every control back as it found it: a control without a fade group
/// loses the one it was lent, a group of its own gets its alpha, presses and parent rule back, the beat's key stays
/// shown through the hiding and the find-ship key is spared all along.</summary>
public sealed class TutorialHudHiderTests
{
    public static TheoryData<string, bool, float, bool, bool> Controls => new()
    {
        // control, has a group of its own, its alpha, interactable, takes presses
        { "plain", false, 1f, true, true },
        { "dimmed", true, 0.6f, true, true },
        { "asleep", true, 1f, false, false },
        { "invisible", true, 0f, false, true },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void AHiddenControlComesBackAsItWas(string name, bool ownGroup, float alpha, bool interactable, bool blocks)
    {
        using var app = new HeadlessScreenApp();
        (RectTransform root, RectTransform overlay) = Scene();
        RectTransform control = RectTransform.Create(name, root);
        if (ownGroup)
        {
            CanvasGroup own = control.GameObject.AddComponent<CanvasGroup>();
            (own.Alpha, own.Interactable, own.BlocksRaycasts) = (alpha, interactable, blocks);
        }

        var hider = new DivuvoTutorialHudHider(overlay);
        for (int trip = 0; trip < 2; trip++)
        {
            hider.HideExcept([root], [], spare: null, target: null);
            CanvasGroup hidden = control.GameObject.GetComponent<CanvasGroup>()!;
            Assert.Equal((0f, false, false), (hidden.Alpha, hidden.Interactable, hidden.BlocksRaycasts));
            Assert.True(hider.HudHidden);
            // Hiding again while hidden keeps the values first captured.
            hider.HideExcept([root], [], spare: null, target: null);
            hider.Restore();
            app.App.RunFrame();
            Assert.False(hider.HudHidden);
            CanvasGroup? back = control.GameObject.GetComponent<CanvasGroup>();
            if (!ownGroup)
            {
                Assert.True(back is null || back.IsDestroyed, "the lent group goes with the restore");
                continue;
            }

            Assert.Equal((alpha, interactable, blocks, false), (back!.Alpha, back.Interactable, back.BlocksRaycasts, back.IgnoreParentGroups));
        }
    }

    [Fact]
    public void TheBeatsKeyShowsThroughTheHidingTheFindShipKeyIsSparedAndTheOverlayStays()
    {
        using var app = new HeadlessScreenApp();
        (RectTransform root, RectTransform overlay) = Scene();
        RectTransform tools = RectTransform.Create("Tools", root);
        RectTransform slot = RectTransform.Create("LowerSlot", root);
        RectTransform find = RectTransform.Create("FindShip", root);
        var hider = new DivuvoTutorialHudHider(overlay);

        hider.HideExcept([root], [], find, slot);
        Assert.Equal(0f, tools.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        CanvasGroup lit = slot.GameObject.GetComponent<CanvasGroup>()!;
        Assert.Equal((1f, true, true, true), (lit.Alpha, lit.Interactable, lit.BlocksRaycasts, lit.IgnoreParentGroups));
        Assert.Equal(1f, find.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Same(slot, hider.SparedTarget);
        Assert.Null(overlay.GameObject.GetComponent<CanvasGroup>());

        // The next beat points elsewhere: the old key hides with the rest, the new one shows.
        hider.HideExcept([root], [], find, tools);
        Assert.Equal(0f, lit.Alpha);
        Assert.Equal(1f, tools.GameObject.GetComponent<CanvasGroup>()!.Alpha);

        hider.Restore();
        app.App.RunFrame();
        foreach (RectTransform control in new[] { tools, slot, find })
        {
            Assert.True(control.GameObject.GetComponent<CanvasGroup>() is null or { IsDestroyed: true }, control.GameObject.Name);
        }

        Assert.Null(hider.SparedTarget);
    }

    [Fact]
    public void ARootThatHoldsTheOverlayIsNotFadedAndACanvasRootFadesChildByChild()
    {
        using var app = new HeadlessScreenApp();
        RectTransform plain = RectTransform.Create("Gameplay Safe Area");
        RectTransform overlay = RectTransform.Create("Tutorial", plain);
        RectTransform bar = RectTransform.Create("Bar", plain);
        (RectTransform critical, _) = Scene();
        RectTransform readout = RectTransform.Create("Readout", critical);
        var hider = new DivuvoTutorialHudHider(overlay);

        hider.HideExcept([plain, critical], [], spare: null, target: null);
        Assert.Null(plain.GameObject.GetComponent<CanvasGroup>());
        Assert.Null(bar.GameObject.GetComponent<CanvasGroup>());
        Assert.Null(critical.GameObject.GetComponent<CanvasGroup>());
        Assert.Equal(0f, readout.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        hider.Restore();
    }

    /// <summary>The HUD's canvas with the lesson's overlay inside it.</summary>
    private static (RectTransform Root, RectTransform Overlay) Scene()
    {
        RectTransform root = RectTransform.Create("Hud");
        root.GameObject.AddComponent<Canvas>();
        RectTransform overlay = RectTransform.Create("Tutorial", root);
        return (root, overlay);
    }
}
