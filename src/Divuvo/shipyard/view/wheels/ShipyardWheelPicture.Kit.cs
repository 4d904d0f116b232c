using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelPalette;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelWords;

namespace Divuvo.Shipyard.View.Wheels;

// The picture's drawing kit: the pooled texts and pictures a pass places, and the shape layers the
// pass draws into. A pass takes texts and pictures from the front of their pools and hides what it did not use.
internal sealed partial class ShipyardWheelPicture
{

    private readonly List<TextLabel> _wTexts = [];
    private readonly List<TextLabel> _wTopTexts = [];
    private int _wTopTextsUsed;
    internal bool WOnTop { get; set; }
    private readonly List<RawImage> _wPics = [];
    private readonly Dictionary<(string Id, bool Flip, uint Paint), UiTexture> _wPicTextures = new();
    private int _wTextsUsed, _wPicsUsed;

    internal IEnumerable<string> WheelTexts => _wTexts.Take(_wTextsUsed).Select(t => t.Text);

    /// <summary>For tests: the words of the last picture that are shown (a word the frame's edge would cut is not).</summary>
    internal IEnumerable<string> WheelTextsShown => _wTexts.Take(_wTextsUsed).Where(t => t.GameObject.ActiveSelf).Select(t => t.Text);


    /// <summary>A text of the pass: centred on (x, y) or starting at x, shrunk to fit its room down to a least size.</summary>
    internal TextLabel WTxt(string text, float x, float y, float size, Rgba32 colour, TextAlignment align, float room, float min = 0)
    {
        TextLabel label;
        List<TextLabel> pool = WOnTop ? _wTopTexts : _wTexts;
        int used = WOnTop ? _wTopTextsUsed++ : _wTextsUsed++;
        if (used < pool.Count)
        {
            label = pool[used];
        }
        else
        {
            label = _v.Elements.Label(WOnTop ? _e.WTopTextRoot! : _e.WTextRoot!, bold: true, size, Ui(WWhite), TextAlignment.Center);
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
            RectTransform rt = Node("Picture", _e.WShipRoot!);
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

        byte[] bytes = ShipyardBoard.SpriteBytes(sprite, flip);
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
        WOnTop = false;
        _wPicsUsed = 0;
        _e.WHits.Clear();
        _e.ShapesLayer!.Shapes.Clear();
        _e.ShapesTopLayer!.Shapes.Clear();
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

        _e.ShapesLayer!.Commit();
        _e.ShapesTopLayer!.Commit();
        if (_wIconsWaiting)
        {
            // A picture was left for the next pass.
            _e.RedrawWheelsNextFrame();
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
