using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Draw.Sprites;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelPalette;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelWords;

namespace Divuvo.Shipyard.View.Wheels;

// The picture's drawing kit: the pooled texts and pictures a pass places, and the shape layers the
// pass draws into. A pass takes texts and pictures from the front of their pools and hides what it did not use.
// The picture's drawing kit: the pooled texts, glyphs and pictures a pass places, the four shape layers it draws
// into, the fade it draws at, and the order everything stacks in. A pass takes objects from the front of their pools
// and hides what it did not use; everything it places stacks in the order it was used, between the main shape layers
// (under all of it) and the top layers (appended once the main drawing is done), so the overlays' words lie over the
// top shapes. The ship's own pictures lie under everything, in their own node.
internal sealed partial class ShipyardWheelPicture
{
    private readonly List<TextLabel> _wTexts = [];
    private readonly List<RawImage> _wPics = [];
    private readonly List<Image> _wGlyphs = [];
    private readonly List<RawImage> _wShipPics = [];
    private readonly Dictionary<(string Id, bool Flip, uint Paint), UiTexture> _wPicTextures = new();
    private readonly Dictionary<(string Id, float Stroke), UiSprite> _wIconSprites = new();
    private readonly Dictionary<string, float> _wUnitWidths = new(StringComparer.Ordinal);
    private readonly List<Transform> _wOrder = [];
    private readonly List<Transform> _wOrderWas = [];
    private int _wTextN, _wPicN, _wGlyphN, _wShipPicN;
    private float _wAlpha = 1;

    internal IEnumerable<string> WheelTexts => _wTexts.Take(_wTextN).Select(t => t.Text);

    /// <summary>For tests: the words of the last picture that are shown (a word the frame's edge would cut is not).</summary>
    internal IEnumerable<string> WheelTextsShown => _wTexts.Take(_wTextN).Where(t => t.GameObject.ActiveSelf).Select(t => t.Text);

    /// <summary>For tests: the fade the pass draws at now.</summary>
    internal float WAlphaNow => _wAlpha;

    /// <summary>For tests: the objects of the last pass in the order they stack, from the bottom.</summary>
    internal IReadOnlyList<Transform> WOrderShown => _wOrderWas;

    /// <summary>What is drawn from here on is drawn at opacity <paramref name="a"/> (0..1): the shapes of all four
    /// layers as they are added, and the texts, glyphs and pictures as they are placed.</summary>
    internal void WFade(float a)
    {
        _wAlpha = Math.Clamp(a, 0, 1);
        S.Alpha = SPulse.Alpha = Top.Alpha = TopPulse.Alpha = _wAlpha;
    }

    private Rgba32 Faded(Rgba32 colour) => _wAlpha < 1 ? WithAlpha(colour, _wAlpha) : colour;

    /// <summary>A text of the pass: centred on (x, y) or starting at x, shrunk to fit its room down to a least size.
    /// How wide a text is per unit of size is measured once and kept, so a redraw fits its words without laying them
    /// out again.</summary>
    internal TextLabel WTxt(string text, float x, float y, float size, Rgba32 colour, TextAlignment align, float room, float min = 0)
    {
        TextLabel label;
        if (_wTextN < _wTexts.Count)
        {
            label = _wTexts[_wTextN];
        }
        else
        {
            label = _v.Elements.Label(_e.WFrameRoot!, bold: true, size, Ui(WWhite), TextAlignment.Center);
            label.Overflow = TextOverflow.Overflow;
            _wTexts.Add(label);
        }

        _wTextN++;
        _wOrder.Add(label.RectTransform);
        label.GameObject.SetActive(true);
        label.Color = Ui(Faded(colour));
        // A pooled label may have been a wrapped or bold one last pass.
        label.EnableWordWrapping = false;
        label.MaxVisibleLines = 0;
        label.Overflow = TextOverflow.Overflow;
        label.Bold = false;
        label.CharacterSpacing = 0;
        // Every editor text is shown in capitals but a wrapped body's (the stored text stays as written).
        label.UpperCase = true;
        if (!ReferenceEquals(label.Font, _v.Elements.Bold))
        {
            // A pooled label may have carried wrapped body text in the regular font last pass.
            label.Font = _v.Elements.Bold;
        }

        label.EnableAutoSizing = false;
        WFit(label, text, x, y, size, align, room, min);
        return label;
    }

    /// <summary>Sizes and places a text of the pass (again: a name that does not fit its room is laid out anew).</summary>
    private void WFit(TextLabel label, string text, float x, float y, float size, TextAlignment align, float room, float min)
    {
        label.Text = text;
        label.GameObject.SetActive(true);
        label.FontSizeMin = label.FontSizeMax = label.FontSize = WFitSize(label, text, size, room, min);
        label.Alignment = align;
        // A name broken on two lines (an entry's "CARRIER / ISLAND") takes a line's room for each, about the same middle.
        float h = size * 1.5f * (1 + text.AsSpan().Count('\n'));
        float left = align == TextAlignment.Left ? x : align == TextAlignment.Right ? x - room : x - room / 2;
        Place(label.RectTransform, left, y - h / 2, room, h);
        // A word the screen's edge would cut (an entry turned past the corner) is not shown at all.
        if (left < -1 || y - h / 2 < -1 || left + room > _sheet.SafeW + 1 || y + h / 2 > _sheet.SafeH + 1)
        {
            label.GameObject.SetActive(false);
        }
    }

    /// <summary>How wide a text is per unit of size, as last measured by a fit; 0 before.</summary>
    private float WUnitOf(string text) => _wUnitWidths.GetValueOrDefault(text);

    /// <summary>The size a text takes in its room: the given size when it fits, else shrunk in tenths down to the least
    /// size (none given: it keeps its size).</summary>
    private float WFitSize(TextLabel label, string text, float size, float room, float min)
    {
        if (!(min > 0 && min < size) || text.Length == 0)
        {
            return size;
        }

        if (!_wUnitWidths.TryGetValue(text, out float unit))
        {
            label.FontSize = size;
            // A label measures at the size it was last laid out at, once it has been: a pooled label carries the
            // size of whatever text it showed before.
            float at = label.RenderedFontSize > 0 ? label.RenderedFontSize : size;
            unit = ShipyardChrome.Measure(label, text) / at;
            if (_wUnitWidths.Count > 1024)
            {
                _wUnitWidths.Clear();
            }

            _wUnitWidths[text] = unit;
        }

        return WFitOf(unit, size, room, min);
    }

    /// <summary>The size of a text <paramref name="unit"/> wide per unit of size in <paramref name="room"/>.</summary>
    internal static float WFitOf(float unit, float size, float room, float min)
    {
        float least = min > 0 ? min : 0.6f * size;
        return room < unit * size ? MathF.Max(least, MathF.Floor(room / unit * 10) / 10) : size;
    }

    /// <summary>A picture among the pass's objects, centred on (cx, cy) and scaled to fit maxW × maxH.</summary>
    private void Pic(UiTexture texture, float cx, float cy, float maxW, float maxH, float alpha)
    {
        RawImage pic;
        if (_wPicN < _wPics.Count)
        {
            pic = _wPics[_wPicN];
        }
        else
        {
            RectTransform rt = Node("Picture", _e.WFrameRoot!);
            pic = rt.GameObject.AddComponent<RawImage>();
            pic.RaycastTarget = false;
            _wPics.Add(pic);
        }

        _wPicN++;
        _wOrder.Add(pic.RectTransform);
        pic.GameObject.SetActive(true);
        pic.Texture = texture;
        pic.Color = new UiColor(1, 1, 1, _wAlpha * alpha);
        float k = MathF.Min(maxW / texture.Width, maxH / texture.Height);
        PlaceAt(pic.RectTransform, cx, cy, k * texture.Width, k * texture.Height);
    }

    /// <summary>A sprite among the pass's objects, its aspect kept, size × size about (cx, cy).</summary>
    internal void WSprite(UiSprite? sprite, float cx, float cy, float size, Rgba32 colour)
    {
        if (sprite is null)
        {
            return;
        }

        Image glyph;
        if (_wGlyphN < _wGlyphs.Count)
        {
            glyph = _wGlyphs[_wGlyphN];
        }
        else
        {
            RectTransform rt = Node("Glyph", _e.WFrameRoot!);
            glyph = rt.GameObject.AddComponent<Image>();
            glyph.PreserveAspect = true;
            glyph.RaycastTarget = false;
            _wGlyphs.Add(glyph);
        }

        _wGlyphN++;
        _wOrder.Add(glyph.RectTransform);
        glyph.GameObject.SetActive(true);
        if (!ReferenceEquals(glyph.Sprite, sprite))
        {
            glyph.Sprite = sprite;
        }

        glyph.Color = Ui(Faded(colour));
        PlaceAt(glyph.RectTransform, cx, cy, size, size);
    }

    /// <summary>An icon of the yard's set as a glyph of the pass.</summary>
    internal void Glyph(string id, float cx, float cy, float size, Rgba32 colour, float stroke) => WSprite(WIcon(id, stroke), cx, cy, size, colour);

    /// <summary>The HUD's own glyph of that name, so a key means the same here as on the HUD; the yard's drawn icon
    /// where the HUD has none.</summary>
    internal void HudGlyph(string skinName, string iconId, float cx, float cy, float size, Rgba32 colour, float stroke) =>
        WSprite(Divuvo.Hud.Skin.DivuvoHudSkin.Glyph(skinName) ?? WIcon(iconId, stroke), cx, cy, size, colour);

    /// <summary>A 96-pixel line icon of the yard's set, made once per id and stroke.</summary>
    internal UiSprite WIcon(string id, float stroke)
    {
        if (_wIconSprites.TryGetValue((id, stroke), out UiSprite? cached) && cached.Texture.IsAlive)
        {
            return cached;
        }

        cached = ShipyardElements.Sprite(ShipyardSprites.Icon(id, 96, stroke));
        _wIconSprites[(id, stroke)] = cached;
        return cached;
    }

    /// <summary>Centres a node on (cx, cy) at w × h, touching it only where it moved.</summary>
    internal static void PlaceAt(RectTransform rt, float cx, float cy, float w, float h)
    {
        if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero)
        {
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        }

        var half = new Vector2(0.5f, 0.5f);
        if (rt.Pivot != half)
        {
            rt.Pivot = half;
        }

        var size = new Vector2(w, h);
        if (Vector2.DistanceSquared(rt.SizeDelta, size) >= 1e-10f)
        {
            rt.SizeDelta = size;
        }

        var at = new Vector2(cx, cy);
        if (Vector2.DistanceSquared(rt.AnchoredPosition, at) >= 1e-10f)
        {
            rt.AnchoredPosition = at;
        }
    }

    /// <summary>A picture of the ship itself (the hull, its parts, the hand's ghost, the name), at a box in frame
    /// units: these lie under everything else of the editor.</summary>
    private void WPic(UiTexture texture, float x, float y, float w, float h, float alpha)
    {
        RawImage pic;
        if (_wShipPicN < _wShipPics.Count)
        {
            pic = _wShipPics[_wShipPicN];
        }
        else
        {
            RectTransform rt = Node("Picture", _e.WShipRoot!);
            pic = rt.GameObject.AddComponent<RawImage>();
            pic.RaycastTarget = false;
            _wShipPics.Add(pic);
        }

        _wShipPicN++;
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
            var used = new HashSet<UiTexture>(_wShipPics.Select(p => p.Texture).OfType<UiTexture>());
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

    /// <summary>Opens a pass: the pools counted from their front again, the shapes and touch areas emptied, the main
    /// layers first in the stacking order, and at most one new wheel picture to be made.</summary>
    private void PoolsBegin()
    {
        _wTextN = _wPicN = _wGlyphN = _wShipPicN = 0;
        _wIconBudget = 1;
        _wIconsWaiting = false;
        _wOrder.Clear();
        _wOrder.Add(_e.ShapesLayer!.RectTransform);
        _wOrder.Add(_e.ShapesPulseLayer!.RectTransform);
        _e.WHits.Clear();
        S.Clear();
        SPulse.Clear();
        Top.Clear();
        TopPulse.Clear();
    }

    /// <summary>The top layers come next in the stacking order: what the pass places from here on lies over them.</summary>
    private void WTopLayersNext()
    {
        _wOrder.Add(_e.ShapesTopLayer!.RectTransform);
        _wOrder.Add(_e.ShapesTopPulseLayer!.RectTransform);
    }

    /// <summary>Closes a pass: what it did not use is hidden, the stacking is rewritten only when the order changed,
    /// and the layers upload what changed.</summary>
    private void PoolsEnd()
    {
        Hide(_wTexts, _wTextN);
        Hide(_wPics, _wPicN);
        Hide(_wGlyphs, _wGlyphN);
        Hide(_wShipPics, _wShipPicN);
        if (!_wOrder.SequenceEqual(_wOrderWas))
        {
            // The ship's node stays first, under everything.
            for (int i = 0; i < _wOrder.Count; i++)
            {
                _wOrder[i].SetSiblingIndex(i + 1);
            }

            _wOrderWas.Clear();
            _wOrderWas.AddRange(_wOrder);
        }

        _e.ShapesLayer!.Commit();
        _e.ShapesPulseLayer!.Commit();
        _e.ShapesTopLayer!.Commit();
        _e.ShapesTopPulseLayer!.Commit();
        if (_wIconsWaiting)
        {
            // A picture was left for the next pass.
            _e.RedrawWheelsNextFrame();
        }
    }

    private static void Hide<T>(List<T> pool, int used) where T : Graphic
    {
        for (int i = used; i < pool.Count; i++)
        {
            if (pool[i].GameObject.ActiveSelf)
            {
                pool[i].GameObject.SetActive(false);
            }
        }
    }

    /// <summary>A frame between two full passes: only the pulse layers are drawn again.</summary>
    internal void WPulses(double now)
    {
        SPulse.Clear();
        TopPulse.Clear();
        WFade(1);
        if (WHullShown() is { } hull)
        {
            if (_e.WheelStep == 1 && _e.WheelEnd is null)
            {
                WEndsPulse(now, hull);
            }

            if (_e.WheelStep == 3 && _w.Layout() is { } layout)
            {
                WPaintPulse(now, hull, layout);
            }

            LeadDrawn = -1;
            float under = WUnderDrawer();
            if (WLead() is var lead and >= 0 && under > 0)
            {
                WFade(under);
                WLeadPulse(now, lead);
                WFade(1);
            }

            _e.Help.WCoachPulse(now);
        }

        _e.ShapesPulseLayer!.Commit();
        _e.ShapesTopPulseLayer!.Commit();
    }

    /// <summary>For tests: what the last pulse pass outlined: the hull ends (step 1), the paint target's box.</summary>
    internal (int Ends, (float X0, float Y0, float X1, float Y1)? Paint) PulsesDrawn { get; private set; }

    /// <summary>For tests: the step tab the last pulse pass ringed, -1 none.</summary>
    internal int LeadDrawn { get; private set; } = -1;

    /// <summary>The step tab to draw the eye to: the details tab while the hull is ready to leave, the paint tab while
    /// the parts are; -1 otherwise.</summary>
    internal int WLead()
    {
        return (_e.WheelStep, _e.Offers.WHubAct()) switch
        {
            (1, "next") => 1,
            (2, "paint") => 2,
            _ => -1,
        };
    }

    /// <summary>A breathing yellow ring round the number of step tab <paramref name="i"/>.</summary>
    private void WLeadPulse(double now, int i)
    {
        float a = (float)Math.Clamp(Math.Sin(now / 0.28) * 0.45 + 0.55, 0, 1);
        SPulse.Circle(new Vector2(WSteps[i].X0 + 50, _sheet.SafeH - 90), 26.5f, 3, WithAlpha(WYellow, a));
        LeadDrawn = i;
    }

    /// <summary>The three ends of a hull, dashed and breathing, while none is open: each can be pressed.</summary>
    private void WEndsPulse(double now, ShipyardDrawn.Hull hull)
    {
        byte a = (byte)Math.Round((Math.Sin(now / 0.3) * 0.25 + 0.55) * 255, MidpointRounding.ToEven);
        var ink = new Rgba32(WDash.R, WDash.G, WDash.B, a);
        foreach (string end in ShipyardWheelTables.Ends)
        {
            (float x0, float x1, float top, float bottom) = _e.WEndBox(hull, end);
            SPulse.Dashed(new Vector2(x0, bottom), new Vector2(x1, bottom), 3, 16, 10, ink);
            SPulse.Dashed(new Vector2(x1, bottom), new Vector2(x1, top), 3, 16, 10, ink);
            SPulse.Dashed(new Vector2(x1, top), new Vector2(x0, top), 3, 16, 10, ink);
            SPulse.Dashed(new Vector2(x0, top), new Vector2(x0, bottom), 3, 16, 10, ink);
        }

        PulsesDrawn = (ShipyardWheelTables.Ends.Length, null);
    }

    /// <summary>The paint target outlined, breathing: the hull's painted zone (bottom, side or stripe) or the part's
    /// drawn box.</summary>
    private void WPaintPulse(double now, ShipyardDrawn.Hull hull, ShipyardLayout layout)
    {
        byte a = (byte)Math.Clamp((Math.Sin(now / 0.3) * 0.3 + 0.65) * 255, 0, 255);
        var ink = new Rgba32(WMark.R, WMark.G, WMark.B, a);
        float x0, y0, x1, y1, corner;
        if (_e.WheelPaintTarget < 0)
        {
            float stern = layout.Hull is { } h ? h.X + 1.5f : 0;
            float f = ShipyardDrawn.Heights[Math.Clamp(hull.H, 0, ShipyardDrawn.Heights.Length - 1)], depth = f * hull.Type.D;
            float water = depth * hull.Type.Draft, top = depth + MathF.Max(hull.Type.SF, hull.Type.SA);
            (float from, float to) = _e.WPaintOpt switch
            {
                1 => (0f, water),
                2 when ShipyardDrawn.BandOf(hull) > 0 => (depth - ShipyardDrawn.BandOf(hull) - 0.3f, top),
                _ => (water, top),
            };
            x0 = _e.EToL(stern, 0).X - 8;
            x1 = _e.EToL(stern + hull.Len, 0).X + 8;
            y0 = _e.EToL(0, 84 - from).Y - 6;
            y1 = _e.EToL(0, 84 - to).Y + 6;
            corner = 14;
        }
        else if (MarkedItem(layout, _e.WheelPaintTarget) is { } item)
        {
            (Vector2 lo, Vector2 hi) = WDrawnBox(item);
            (x0, y0, x1, y1, corner) = (lo.X - 8, lo.Y - 8, hi.X + 8, hi.Y + 8, 12);
        }
        else
        {
            PulsesDrawn = (0, null);
            return;
        }

        TopPulse.Plate(x0, Math.Min(y0, y1), x1 - x0, MathF.Abs(y1 - y0), corner, default, ink, 5);
        PulsesDrawn = (0, (x0, Math.Min(y0, y1), x1, Math.Max(y0, y1)));
    }

    /// <summary>What is really drawn of a laid item, in frame units (lower-left, upper-right): the box of its
    /// opaque pixels, or its cell box when it has none.</summary>
    internal (Vector2 Lo, Vector2 Hi) WDrawnBox(ShipyardItem item)
    {
        float left = item.X, right = item.X + item.W, upper = item.Y, lower = item.Y + item.H;
        if (item.Sprite is { Px: not null } s && ShipyardWork.OpaqueBox(s) is { X1: >= 0 } box && box.X1 >= box.X0)
        {
            float ppc = s.Ppc > 0 ? s.Ppc : 16;
            bool flip = item.Part >= 0 && _w.G.Design is { } d && item.Part < d.Parts.Count && d.Parts[item.Part].Flip;
            float a = flip ? item.X + (s.W - box.X0) / ppc : item.X + box.X0 / ppc;
            float b = flip ? item.X + (s.W - box.X1 - 1) / ppc : item.X + (box.X1 + 1) / ppc;
            (left, right) = (MathF.Min(a, b), MathF.Max(a, b));
            upper = item.Y + box.Y0 / ppc;
            lower = item.Y + (box.Y1 + 1) / ppc;
        }

        return (_e.EToL(left, lower), _e.EToL(right, upper));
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
