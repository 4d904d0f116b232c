using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Support;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud;
using Divuvo.Hud.Runtime;
using Divuvo.Screens.Kit;
using Divuvo.Screens.Licences;

namespace Divuvo.Bench.Screens;

/// <summary>The code-built screens once they have settled: a frame of the open licences window (the shell's layout
/// check and its entrance animation, long finished) with the canvas pass, and a frame of a picture whose eye is open
/// between blinks. The UI writes, layouts and eyelid redraws those frames made are printed at the end (all should be
/// 0). Also reading and checking the UI asset catalogue file, as the first screen does once.</summary>
[MemoryDiagnoser]
public class CodeBuiltScreenBenchmarks
{
    private BenchApp? _bench;
    private DivuvoLicensesPage? _page;
    private DivuvoPictureBlink? _blink;
    private UiContext? _context;
    private long _writesAtStart;
    private int _layoutsAtStart;
    private int _passesAtStart;
    private int _redrawsAtStart;
    private long _frames;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchApp(gameResources: true);
        _bench.App.RunFrame();
        var hud = new GameObject("HUD").AddComponent<DivuvoHudView>();
        _page = DivuvoLicensesPage.Create(hud, new GameObject("Host").Transform);
        _context = UiContext.For(_page.GameObject.Scene);
        _page.Show();
        RectTransform canvas = RectTransform.Create("Cards");
        canvas.GameObject.AddComponent<Canvas>();
        RectTransform card = RectTransform.Create("Card Picture", canvas);
        card.SizeDelta = new System.Numerics.Vector2(480f, 320f);
        Image picture = card.GameObject.AddComponent<Image>();
        picture.Sprite = UiSprite.Create(UiTexture.FromRgba(96, 64, new byte[96 * 64 * 4], rowsFromTop: false));
        DivuvoPictureBlink.Follow(picture, "Worlds/Bermuda/card_bermuda");
        _blink = picture.GameObject.GetComponent<DivuvoPictureBlink>();
        for (int i = 0; i < 60; i++)
        {
            _bench.App.RunFrame();
        }

        _blink!.Step(0f);
        _writesAtStart = DivuvoOfferUi.Writes;
        _layoutsAtStart = _page.LayoutCount;
        _passesAtStart = _context.LayoutPassCount;
        _redrawsAtStart = _blink.RedrawCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// settled frames={_frames} kit writes={DivuvoOfferUi.Writes - _writesAtStart} window layouts={_page!.LayoutCount - _layoutsAtStart} "
            + $"canvas passes={_context!.LayoutPassCount - _passesAtStart} eyelid redraws={_blink!.RedrawCount - _redrawsAtStart}");
        _page.Dispose();
        _bench?.Dispose();
    }

    [Benchmark]
    public void SettledWindowFrame()
    {
        _page!.LateFrame();
        _context!.UpdateCanvases();
        _frames++;
    }

    /// <summary>A frame of an open eye: the blinker's step and its visibility check (it waits 4 to 7 s between blinks,
    /// far longer than a benchmark's frames, so the lid stays open).</summary>
    [Benchmark]
    public void OpenEyeFrame() => _blink!.Step(0f);

    [Benchmark]
    public int ReadAndCheckCatalogue()
    {
        DivuvoHudResources.ForgetAssetCatalog();
        return DivuvoHudResources.LoadAssetCatalog().ValidationCount;
    }
}
