using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;
using static Divuvo.Shipyard.View.DivuvoShipyardView;

namespace Divuvo.Shipyard.View.Wheels;

// The wheel editor's drawing kit: its palette, the pooled texts and pictures a pass places, and the shape layers the
// pass draws into. A pass takes texts and pictures from the front of their pools and hides what it did not use.
internal sealed partial class ShipyardWheelEditor
{
    private static readonly Rgba32 WNavy = new(43, 45, 51, 178);
    private static readonly Rgba32 WEdge = new(255, 255, 255, 33);
    private static readonly Rgba32 WMark = new(255, 209, 31, 255);
    private static readonly Rgba32 WWhite = new(240, 243, 246, 255);
    private static readonly Rgba32 WOff = new(138, 143, 153, 255);
    private static readonly Rgba32 WSector = new(255, 255, 255, 17);
    private static readonly Rgba32 WGreen = new(46, 204, 113, 255);
    private static readonly Rgba32 WYellow = new(255, 209, 31, 255);
    private static readonly Rgba32 WInk = new(28, 29, 33, 255);
    private static readonly Rgba32 WRed = new(219, 41, 38, 255);
    private static readonly Rgba32 WAmber = new(245, 184, 46, 255);
    private static readonly Rgba32 WBarFill = new(43, 45, 51, 153);
    private static readonly Rgba32 WBarEdge = new(255, 255, 255, 51);
    private static readonly Rgba32 WPick = new(255, 209, 31, 107);
    private static readonly Rgba32 WPickEdge = new(255, 209, 31, 255);
    private static readonly Rgba32 WPickInk = new(240, 243, 246, 255);
    private static readonly Rgba32 WAction = new(255, 209, 31, 153);
    private static readonly Rgba32 WStepDim = new(190, 195, 204, 255);
    private static readonly Rgba32 WStepVeil = new(255, 255, 255, 30);
    private static readonly Rgba32 WLine = new(255, 255, 255, 20);
    private static readonly Rgba32 WChevron = new(163, 168, 178, 255);
    private static readonly Rgba32 WWell = new(0, 0, 0, 46);
    private static readonly Rgba32 WDash = new(213, 220, 228, 255);
    private static readonly Rgba32 WCoachFill = new(43, 45, 51, 214);
    private static readonly Rgba32 WWater = new(64, 156, 230, 60);
    private static readonly Rgba32 WWaterLine = new(92, 190, 255, 230);

    private readonly List<TextLabel> _wTexts = [];
    private readonly List<TextLabel> _wTopTexts = [];
    private int _wTopTextsUsed;
    private bool _wOnTop;
    private readonly List<RawImage> _wPics = [];
    private readonly Dictionary<(string Id, bool Flip, uint Paint), UiTexture> _wPicTextures = new();
    private int _wTextsUsed, _wPicsUsed;

    internal IEnumerable<string> WheelTexts => _wTexts.Take(_wTextsUsed).Select(t => t.Text);

    /// <summary>For tests: the words of the last picture that are shown (a word the frame's edge would cut is not).</summary>
    internal IEnumerable<string> WheelTextsShown => _wTexts.Take(_wTextsUsed).Where(t => t.GameObject.ActiveSelf).Select(t => t.Text);

    private static UiColor Ui(Rgba32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>A text of the pass: centred on (x, y) or starting at x, shrunk to fit its room down to a least size.</summary>
    private TextLabel WTxt(string text, float x, float y, float size, Rgba32 colour, TextAlignment align, float room, float min = 0)
    {
        TextLabel label;
        List<TextLabel> pool = _wOnTop ? _wTopTexts : _wTexts;
        int used = _wOnTop ? _wTopTextsUsed++ : _wTextsUsed++;
        if (used < pool.Count)
        {
            label = pool[used];
        }
        else
        {
            label = _v.Label("Text", _wOnTop ? _wTopTextRoot! : _wTextRoot!, Ui(WWhite), size);
            label.Overflow = TextOverflow.Overflow;
            pool.Add(label);
        }

        label.GameObject.SetActive(true);
        label.Text = text;
        label.Color = Ui(colour);
        // A pooled label may have been a wrapped or bold one last pass.
        label.EnableWordWrapping = false;
        label.MaxVisibleLines = 0;
        label.Overflow = TextOverflow.Overflow;
        label.Bold = false;
        label.FontSize = size;
        label.FontSizeMax = size;
        label.FontSizeMin = min > 0 ? min : size;
        label.EnableAutoSizing = min > 0 && min < size;
        label.Alignment = align;
        float h = size * 1.5f;
        float left = align == TextAlignment.Left ? x : align == TextAlignment.Right ? x - room : x - room / 2;
        Place(label.RectTransform, left, y - h / 2, room, h);
        // A word the screen's edge would cut (an entry turned past the corner) is not shown at all.
        if (left < -1 || y - h / 2 < -1 || left + room > _sheet.SafeW + 1 || y + h / 2 > _sheet.SafeH + 1)
        {
            label.GameObject.SetActive(false);
        }

        return label;
    }

    /// <summary>A picture of the pass, drawn at a box in frame units.</summary>
    private void WPic(UiTexture texture, float x, float y, float w, float h, float alpha)
    {
        RawImage pic;
        if (_wPicsUsed < _wPics.Count)
        {
            pic = _wPics[_wPicsUsed];
        }
        else
        {
            RectTransform rt = Node("Picture", _wShipRoot!);
            pic = rt.GameObject.AddComponent<RawImage>();
            pic.RaycastTarget = false;
            _wPics.Add(pic);
        }

        _wPicsUsed++;
        pic.GameObject.SetActive(true);
        pic.Texture = texture;
        pic.Color = new UiColor(1, 1, 1, alpha);
        Place(pic.RectTransform, x, y, w, h);
    }

    /// <summary>The picture of a drawn id (flipped, or painted over its own colours), made once and kept.</summary>
    private UiTexture? WPicture(string id, bool flip, uint paint)
    {
        (string, bool, uint) key = (id, flip, paint);
        if (_wPicTextures.TryGetValue(key, out UiTexture? cached))
        {
            return cached;
        }

        if (ShipyardArt.Sprite(id) is not { Px: not null } sprite)
        {
            return null;
        }

        byte[] bytes = SpriteBytes(sprite, flip);
        ShipyardSpritePixels.Tint(bytes, paint);

        if (_wPicTextures.Count > 160)
        {
            var used = new HashSet<UiTexture>(_wPics.Select(p => p.Texture).OfType<UiTexture>());
            foreach ((string, bool, uint) k in _wPicTextures.Where(kv => !used.Contains(kv.Value)).Select(kv => kv.Key).ToList())
            {
                _wPicTextures[k].Dispose();
                _wPicTextures.Remove(k);
            }
        }

        UiTexture texture = UiTexture.FromRgba(sprite.W, sprite.H, bytes, rowsFromTop: true, name: "shipyard_wheel_picture");
        _wPicTextures[key] = texture;
        return texture;
    }

    private void WBeginPass()
    {
        _wIconBudget = 1;
        _wIconsWaiting = false;
        _wTextsUsed = 0;
        _wTopTextsUsed = 0;
        _wOnTop = false;
        _wPicsUsed = 0;
        _wHits.Clear();
        _ws!.Shapes.Clear();
        _wsTop!.Shapes.Clear();
    }

    private void WEndPass()
    {
        for (int i = _wTextsUsed; i < _wTexts.Count; i++)
        {
            if (_wTexts[i].GameObject.ActiveSelf)
            {
                _wTexts[i].GameObject.SetActive(false);
            }
        }

        for (int i = _wTopTextsUsed; i < _wTopTexts.Count; i++)
        {
            if (_wTopTexts[i].GameObject.ActiveSelf)
            {
                _wTopTexts[i].GameObject.SetActive(false);
            }
        }

        for (int i = _wPicsUsed; i < _wPics.Count; i++)
        {
            if (_wPics[i].GameObject.ActiveSelf)
            {
                _wPics[i].GameObject.SetActive(false);
            }
        }

        _ws!.Commit();
        _wsTop!.Commit();
        if (_wIconsWaiting)
        {
            // A picture was left for the next pass.
            _wWhole = true;
        }
    }

    internal void WDisposePictures()
    {
        foreach (UiTexture t in _wPicTextures.Values)
        {
            t.Dispose();
        }

        _wPicTextures.Clear();
        WDisposeIcons();
        _wNameTex?.Dispose();
        _wNameTex = null;
        _wNameSprite = null;
    }
}
