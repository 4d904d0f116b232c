using System.Numerics;
using Divuvo.Docks;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Rendering;

namespace Divuvo.Tests.Docks;

/// <summary>A dock's sheet put away and shown again: culled graphics, its touch receiver, and the card row's clip that
/// clips again only when something changed.</summary>
public sealed class DockRestingTests : IDisposable
{
    private readonly InjectedInputSource _mouse = new();
    private readonly EngineApp _app;
    private readonly UiRenderer _renderer;
    private readonly UiContext _context;
    private readonly List<UiRaycastHit> _hits = new();
    private readonly RectTransform _sheet;
    private readonly RectTransform _cards;
    private readonly Image _fill, _inside, _edge, _outside;
    private readonly DivuvoDockDrawer.RestingMask _mask;
    private readonly DivuvoDockDrawer _drawer;

    public DockRestingTests()
    {
        _app = new EngineApp(new EngineOptions { Headless = true, InputSource = _mouse, AudioDevice = false, Clock = new ManualClock { AutoStep = 1f / 60f } });
        _mouse.SetScreenSize(1000, 1000);
        _renderer = UiRenderer.Attach(_app);
        _app.RunFrame();
        _context = UiContext.For(SceneGraph.Active);
        RectTransform root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        root.GameObject.AddComponent<GraphicRaycaster>();
        // The sheet over the whole screen: fully open, the drawer poses it at no offset.
        _sheet = RectTransform.Create("Sheet", root);
        _sheet.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        _fill = _sheet.GameObject.AddComponent<Image>();
        // The row: 400 wide round the middle of the screen (300..700), its strip of cards the first child.
        RectTransform row = Rect("Row", _sheet, new Vector2(500, 500), new Vector2(400, 200));
        _mask = row.GameObject.AddComponent<DivuvoDockDrawer.RestingMask>();
        _cards = Rect("Cards", row, new Vector2(200, 100), new Vector2(400, 200));
        _inside = Card("inside", 120f);
        _edge = Card("edge", 400f);
        _outside = Card("outside", 600f);
        _drawer = new DivuvoDockDrawer(null, _sheet, null, null) { Mask = _mask };
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _app.Dispose();
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 at, Vector2 size)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        rt.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), at, size);
        return rt;
    }

    // A 100-wide card whose centre lies <paramref name="x"/> from the strip's left edge (the row's left edge at rest).
    private Image Card(string name, float x) => Rect(name, _cards, new Vector2(x, 100), new Vector2(100, 100)).GameObject.AddComponent<Image>();

    // Shown again and slid fully open, as a picker opens its dock.
    private void ShowOpen()
    {
        _drawer.Show();
        _drawer.Open();
        for (int step = 0; step < 100 && _drawer.Shown < 1f; step++)
        {
            _drawer.Step(0.05f);
        }

        Assert.Equal(1f, _drawer.Shown);
    }

    private string? TopAt(float x, float y) => UiRaycaster.RaycastTop(_context, new Vector2(x, y), _hits)?.Graphic.Name;

    private void NextFrame() => _app.RunFrame();

    [Fact]
    public void A_put_away_sheet_is_neither_drawn_nor_hit_and_shown_again_its_row_decides_the_cards()
    {
        _drawer.Show();
        _drawer.PutAway();
        Assert.All(new[] { _fill, _inside, _edge, _outside }, g => Assert.True(g.Culled, g.Name));
        Assert.True(_mask.Quiet);
        Assert.False(_sheet.GameObject.GetComponent<GraphicRaycaster>()!.Enabled);
        int clips = _mask.ClipCount;
        Assert.Null(TopAt(100, 900));
        Assert.Null(TopAt(420, 500));
        Assert.Equal(clips, _mask.ClipCount);

        ShowOpen();
        // The sheet's own graphic is let back at once; the cards wait for the row's next pass.
        Assert.False(_fill.Culled);
        Assert.True(_inside.Culled);
        Assert.Equal("inside", TopAt(420, 500));
        Assert.False(_inside.Culled);
        Assert.False(_edge.Culled);
        Assert.True(_outside.Culled);
        Assert.Equal("Sheet", TopAt(100, 900));
    }

    [Fact]
    public void The_row_clips_again_only_when_touched_moved_or_after_twelve_frames()
    {
        ShowOpen();
        _ = TopAt(100, 900);
        int clips = _mask.ClipCount;

        var cases = new (string What, Action Change, bool Clips)[]
        {
            ("nothing changed", () => { }, false),
            ("a frame later", NextFrame, false),
            ("touched", _mask.Touch, true),
            ("the strip scrolled", () => _cards.AnchoredPosition -= new Vector2(300f, 0f), true),
            ("the strip grew", () => _cards.SizeDelta += new Vector2(100f, 0f), true),
            ("eleven frames on", () => { for (int i = 0; i < 11; i++) { NextFrame(); } }, false),
            ("twelve frames on", NextFrame, true),
        };
        foreach ((string what, Action change, bool clipsAgain) in cases)
        {
            change();
            _ = TopAt(100, 900);
            Assert.True(clipsAgain == (_mask.ClipCount > clips), what);
            clips = _mask.ClipCount;
        }

        // Scrolled 300 to the left: the first card has left the row and the last one has come in.
        Assert.True(_inside.Culled);
        Assert.False(_outside.Culled);
        Assert.Equal("outside", TopAt(600, 500));
    }
}
