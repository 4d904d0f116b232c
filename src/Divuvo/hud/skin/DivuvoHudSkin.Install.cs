using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.God;
using Divuvo.Hud.Main;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Widgets;

namespace Divuvo.Hud.Skin;

// The component side of the skin: installed once on the HUD's root when the host binds the main shell, it turns the
// template's navy keys into charcoal glass, letters the shell in bold capitals and rebuilds the tool assist strip
// (capsule keys, move and turn glyphs, the radius track and the detonate key's count badge). While it lives it
// re-glazes the keys every frame and, every half second, letters new texts and collects new keys.
public sealed partial class DivuvoHudSkin
{
    private const float PassSeconds = 0.5f;

    private static DivuvoHudSkin? _installed;

    private DivuvoHudView? _hud;
    private DivuvoReferenceHudView? _shell;
    private FontAsset? _bold;
    private readonly List<TextLabel> _texts = new(96);
    private float _nextPass;
    private float _clock;
    private readonly List<Image> _keyImages = new(96);
    private readonly List<Button> _keyButtons = new(96);
    private RectTransform? _radiusFill, _radiusKnob;
    private Image? _moveGlyph, _turnGlyph;
    private Image? _countBadge;
    private TextLabel? _countText;

    /// <summary>The skin installed last, if any.</summary>
    public static DivuvoHudSkin? Installed => _installed is { IsDestroyed: false } skin ? skin : null;

    public DivuvoReferenceHudView? Shell => _shell;

    /// <summary>The key images glazed each frame.</summary>
    public IReadOnlyList<Image> KeyImages => _keyImages;

    public RectTransform? RadiusFill => _radiusFill;

    public RectTransform? RadiusKnob => _radiusKnob;

    public Image? MoveGlyphImage => _moveGlyph;

    public Image? TurnGlyphImage => _turnGlyph;

    public Image? CountBadge => _countBadge;

    public TextLabel? CountText => _countText;

    /// <summary>Dresses a HUD for its shell, once: a HUD that already carries a skin, or a missing HUD or shell, is
    /// left as it is.</summary>
    public static void Install(DivuvoHudView? hud, DivuvoReferenceHudView? shell)
    {
        if (hud is null || shell is null || hud.GameObject.GetComponent<DivuvoHudSkin>() is not null)
        {
            return;
        }

        DivuvoHudSkin skin = hud.GameObject.AddComponent<DivuvoHudSkin>();
        skin._hud = hud;
        skin._shell = shell;
        _installed = skin;
        skin._bold = DivuvoHudResources.LoadAssetCatalog().BoldFontAsset;
        skin.Repaint();
        skin.Letter();
        skin.CollectKeys();
        skin.Glaze();
    }

    /// <summary>Forgets the installed skin (a new game loads).</summary>
    public static void ForgetInstalled() => _installed = null;

    protected override void LateUpdate() => Advance((float)(EngineApp.Current?.Time.UnscaledDeltaTime ?? 0.0));

    /// <summary>One frame of the skin: the keys glazed, and every half second of unscaled time the shell's new texts
    /// lettered and its new keys collected.</summary>
    public void Advance(float unscaledDeltaSeconds)
    {
        Glaze();
        _clock += float.IsFinite(unscaledDeltaSeconds) ? MathF.Max(0f, unscaledDeltaSeconds) : 0f;
        if (_clock >= _nextPass)
        {
            _nextPass = _clock + PassSeconds;
            Letter();
            CollectKeys();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_installed, this))
        {
            _installed = null;
        }
    }

    /// <summary>Moves the radius track's fill and knob to a share of the track (clamped to 0..1); writes nothing
    /// for the share already shown or for a shell this skin does not dress.</summary>
    public static void AssistRadius(DivuvoReferenceHudView? shell, float share)
    {
        if (For(shell) is not { _radiusFill: { } fill } skin)
        {
            return;
        }

        share = float.IsNaN(share) ? 0f : Math.Clamp(share, 0f, 1f);
        float current = fill.AnchorMax.X;
        if (MathF.Abs(share - current) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(share), MathF.Abs(current)), 8f * float.Epsilon))
        {
            return;
        }

        fill.AnchorMax = new Vector2(share, 1f);
        if (skin._radiusKnob is { } knob)
        {
            knob.AnchorMin = new Vector2(share, 0.5f);
            knob.AnchorMax = new Vector2(share, 0.5f);
        }
    }

    /// <summary>Shows or hides the move and turn glyphs beside the toggle's labels; shown, the active one is dark (it
    /// sits on the lit key) and the other white.</summary>
    public static void AssistToggleGlyphs(DivuvoReferenceHudView? shell, bool shown, bool alternate)
    {
        if (For(shell) is not { _moveGlyph: { } move } skin)
        {
            return;
        }

        if (move.GameObject.ActiveSelf != shown)
        {
            move.GameObject.SetActive(shown);
            skin._turnGlyph?.GameObject.SetActive(shown);
            float left = shown ? 0.25f : 0.04f;
            AnchorLabel(shell!.ToolTogglePrimaryLabel, left);
            AnchorLabel(shell.ToolToggleSecondaryLabel, left);
        }

        if (shown)
        {
            Tint(move, alternate ? new UiColor(1f, 1f, 1f, 0.92f) : Ink);
            if (skin._turnGlyph is { } turn)
            {
                Tint(turn, alternate ? Ink : new UiColor(1f, 1f, 1f, 0.92f));
            }
        }
    }

    /// <summary>Shows the detonate key's count badge while the charges can be fired; false when no skin dresses this
    /// shell's badge, so the shell writes the count into the key's label itself.</summary>
    public static bool AssistCount(DivuvoReferenceHudView? shell, uint count, bool available)
    {
        if (For(shell) is not { _countBadge: { } badge } skin)
        {
            return false;
        }

        if (badge.GameObject.ActiveSelf != available)
        {
            badge.GameObject.SetActive(available);
        }

        if (skin._countText is { } text)
        {
            if (!EqualsNumber(text.TextSpan, count))
            {
                text.SetText(count);
            }

            // The badge's count is lettered like the key's own label, which the layout sizes for the text scale.
            if (shell!.ToolDetonateLabel is { } label)
            {
                FollowSizes(text, label);
            }
        }

        return true;
    }

    private static void FollowSizes(TextLabel text, TextLabel label)
    {
        if (text.FontSizeMax != label.FontSizeMax)
        {
            text.FontSizeMax = label.FontSizeMax;
        }

        if (text.FontSizeMin != label.FontSizeMin)
        {
            text.FontSizeMin = label.FontSizeMin;
        }

        if (text.FontSize != label.FontSize)
        {
            text.FontSize = label.FontSize;
        }
    }

    /// <summary>The picture a button shows: its key view's icon, else the image of a child named "Icon".</summary>
    public static Image? IconOf(Button? button)
    {
        if (button is null)
        {
            return null;
        }

        if (button.GameObject.GetComponent<DivuvoHudButtonView>() is { Icon: { } icon })
        {
            return icon;
        }

        return button.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
    }

    /// <summary>Shows a named glyph, white and in proportion, on a button's icon.</summary>
    public static void SetGlyph(Button? button, string name)
    {
        if (IconOf(button) is { } icon && Glyph(name) is { } glyph)
        {
            icon.Sprite = glyph;
            icon.Color = UiColor.White;
            icon.PreserveAspect = true;
            icon.Enabled = true;
        }
    }

    /// <summary>The glyph of a name: the skin folder's picture "Glyphs/" + name when there is one, else, for a name
    /// the skin knows ("settings", "pause", "restart", "weather", "close", "grid"), the glyph drawn in code; none for
    /// any other name.</summary>
    public static UiSprite? Glyph(string name) => Picture("Glyphs/" + name) ?? DrawnGlyph(name);

    private static UiSprite? DrawnGlyph(string name) => name switch
    {
        "settings" => GlyphPicture(DivuvoHudGlyph.Settings),
        "pause" => GlyphPicture(DivuvoHudGlyph.Pause),
        "restart" => GlyphPicture(DivuvoHudGlyph.Restart),
        "weather" => GlyphPicture(DivuvoHudGlyph.Environment),
        "close" => GlyphPicture(DivuvoHudGlyph.Close),
        "grid" => GlyphPicture(DivuvoHudGlyph.Tools),
        _ => null,
    };

    /// <summary>The skin's colour for a template colour: navy base to charcoal, dark red to the skin's red, pale
    /// blue-white to the edge tone; any other colour is kept.</summary>
    public static UiColor Recolour(UiColor c)
    {
        if (c.R < 0.03f && c.G < 0.08f && c.B > 0.04f && c.B < 0.12f && c.A > 0.5f)
        {
            return Charcoal.WithAlpha(MathF.Min(c.A, 0.94f));
        }

        if (c.R > 0.3f && c.R < 0.42f && c.G < 0.03f && c.B < 0.03f)
        {
            return Red.WithAlpha(c.A);
        }

        if (MathF.Abs(c.R - 0.85f) <= 0.01f && MathF.Abs(c.G - 0.91f) <= 0.01f && MathF.Abs(c.B - 0.97f) <= 0.01f)
        {
            return Edge.WithAlpha(c.A);
        }

        return c;
    }

    /// <summary>Whether two colours' red, green and blue each differ by less than 0.03 (alpha is not compared).</summary>
    public static bool Near(UiColor a, UiColor b) =>
        MathF.Abs(a.R - b.R) < 0.03f && MathF.Abs(a.G - b.G) < 0.03f && MathF.Abs(a.B - b.B) < 0.03f;

    private static DivuvoHudSkin? For(DivuvoReferenceHudView? shell) =>
        shell is not null && Installed is { } skin && ReferenceEquals(skin._shell, shell) ? skin : null;

    private void Repaint()
    {
        var images = new List<Image>(256);
        _hud!.GameObject.GetComponentsInChildren(true, images);
        foreach (Image image in images)
        {
            UiColor recoloured = Recolour(image.Color);
            if (recoloured != image.Color)
            {
                image.Color = recoloured;
            }
        }

        // A key view puts its remembered colours back when it is lit or unlit; it remembers the skin's.
        var keys = new List<DivuvoHudButtonView>(128);
        _hud.GameObject.GetComponentsInChildren(true, keys);
        foreach (DivuvoHudButtonView key in keys)
        {
            UiColor normal = Recolour(key.NormalColour), selected = Recolour(key.SelectedColour);
            if (normal != key.NormalColour || selected != key.SelectedColour)
            {
                key.SetColours(normal, selected, own: key.HasOwnColours);
            }
        }

        _hud.MainView?.ConfigureStateColors(Charcoal, CharcoalLight, Charcoal);
        DressCataloguePages();
        DivuvoHudMainView? main = _hud.MainView;
        SetGlyph(main?.ButtonOf(DivuvoHudMainControl.Settings)?.Button, "settings");
        SetGlyph(main?.ButtonOf(DivuvoHudMainControl.Pause)?.Button, "pause");
        SetGlyph(main?.ButtonOf(DivuvoHudMainControl.Restart)?.Button, "restart");
        SetGlyph(_hud.WorldButton?.Button, "weather");
        SetGlyph(_hud.ModalCloseButton?.Button, "close");
        // The pause card is dressed by its own screen when it is made.
        DressToolAssist();
        if (_shell!.CatalogMenuIcon is { } menu && Glyph("grid") is { } grid)
        {
            menu.Sprite = grid;
            menu.Color = Yellow;
            menu.PreserveAspect = true;
        }

        // The ships key shows the skin folder's steamship when one ships with the game; else it keeps its own glyph.
        if (Picture("Hud/ship_steamship") is { } steamship && IconOf(main?.ButtonOf(DivuvoHudMainControl.Ships)?.Button) is { } shipsIcon)
        {
            shipsIcon.Sprite = steamship;
            shipsIcon.Color = UiColor.White;
            shipsIcon.PreserveAspect = true;
        }
    }

    /// <summary>The tools and ships pages: their cards stand as lit glass on the charcoal sheet with the chosen card
    /// framed in yellow, and the active filter is yellow with dark text (the pages paint their own cards and filters
    /// on every change, so they are given the skin's colours rather than repainted once).</summary>
    private void DressCataloguePages()
    {
        if (_hud!.ToolsView is { } tools)
        {
            tools.ConfigureFilterColors(CharcoalLight, Yellow);
            tools.ConfigureFilterLabelColors(UiColor.White, Ink);
            foreach (Tools.DivuvoHudToolCellView cell in tools.Cells)
            {
                cell.ConfigureStateColors(CharcoalLight, CharcoalLight with { A = 0.72f }, new UiColor(1f, 1f, 1f, 0.28f), Yellow);
                if (cell.SelectionFrame is { } frame)
                {
                    frame.Color = Yellow;
                }
            }
        }

        if (_hud.QuickSlots is { } chooser)
        {
            chooser.ConfigureColors(Yellow, Yellow, CharcoalLight, Ink, UiColor.White);
            foreach (Engine.UI.Widgets.Button card in chooser.Cards)
            {
                if (card.TargetGraphic is { } background)
                {
                    background.Color = CharcoalLight;
                }
            }

            foreach (Engine.UI.Widgets.Button? tab in new[] { chooser.UpperTab, chooser.LowerTab })
            {
                if (tab?.TargetGraphic is { } background)
                {
                    background.Color = CharcoalLight;
                }
            }
        }

        if (_hud.ShipsView is { } ships)
        {
            ships.ConfigureFilterColors(CharcoalLight, Yellow, UiColor.White, Ink);
            foreach (Ships.DivuvoHudShipCellView cell in ships.Cells)
            {
                cell.ConfigureStateColors(CharcoalLight, new UiColor(Charcoal.R, Charcoal.G, Charcoal.B, 0.6f));
                if (cell.SelectionFrame is { } frame)
                {
                    frame.Color = Yellow;
                }
            }
        }
    }

    private void Letter()
    {
        LetterUnder(_shell!.MainRoot);
        LetterUnder(_shell.PersistentRoot);
    }

    private void LetterUnder(RectTransform? root)
    {
        if (root is null)
        {
            return;
        }

        _texts.Clear();
        root.GameObject.GetComponentsInChildren(true, _texts);
        foreach (TextLabel label in _texts)
        {
            // The status line and the screenshot card's foot keep their case: they name files (where a screenshot
            // went), and a path in capitals is another path.
            Bolden(label, upperCase: !ReferenceEquals(label, _hud?.StatusText) && !ReferenceEquals(label, _hud?.Shot?.Where));
        }

        _texts.Clear();
    }

    private void Bolden(TextLabel label, bool upperCase = true)
    {
        if (_bold is not null && !ReferenceEquals(label.Font, _bold))
        {
            label.Font = _bold;
        }

        if (upperCase && !label.UpperCase)
        {
            label.UpperCase = true;
        }
    }

    private void CollectKeys()
    {
        _keyImages.Clear();
        CollectUnder(_shell!.MainRoot);
        CollectUnder(_shell.PersistentRoot);
    }

    private void CollectUnder(RectTransform? root)
    {
        if (root is null)
        {
            return;
        }

        _keyButtons.Clear();
        root.GameObject.GetComponentsInChildren(true, _keyButtons);
        foreach (Button button in _keyButtons)
        {
            if (InGodMode(button))
            {
                continue;
            }

            if (button.TargetGraphic is Image target && !_keyImages.Contains(target))
            {
                _keyImages.Add(target);
            }

            Transform t = button.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                GameObject child = t.GetChild(i).GameObject;
                string name = child.Name;
                if ((name.Contains("Outline", StringComparison.Ordinal) || name.Contains("Border", StringComparison.Ordinal)
                    || name.Contains("Rim", StringComparison.Ordinal)) && child.GetComponent<Image>() is { } rim && !_keyImages.Contains(rim))
                {
                    _keyImages.Add(rim);
                }
            }
        }

        _keyButtons.Clear();
    }

    private static bool InGodMode(Button button) =>
        button.Transform.Parent?.GameObject.Name.StartsWith("God Mode", StringComparison.Ordinal) == true
        || button.GameObject.GetComponentInParent<DivuvoGodModeBadgeView>(includeInactive: true) is not null;

    // The rules only lower alpha or swap an outline's colour, so a glazed key stays as it is, and a key the game set
    // back to an opaque colour is glazed again.
    private void Glaze()
    {
        foreach (Image image in _keyImages)
        {
            if (image.IsDestroyed || !image.IsActiveAndEnabled)
            {
                continue;
            }

            UiColor c = image.Color;
            if (Near(c, Charcoal) && c.A > 0.75f)
            {
                image.Color = c.WithAlpha(KeyAlpha);
            }
            else if (Near(c, CharcoalLight) && c.A > 0.75f)
            {
                image.Color = c.WithAlpha(KeyLitAlpha);
            }
            else if (Near(c, Edge) && c.A > 0.5f)
            {
                image.Color = KeyEdge;
            }
        }
    }

    private void DressToolAssist()
    {
        DivuvoReferenceHudView shell = _shell!;
        DressToolStrip(_hud!.ToolContextView);
        if (shell.ToolAssistRoot is not { } root)
        {
            return;
        }

        DressStrip(root);
        Anchor(shell.ToolTogglePrimaryButton, new Vector2(0.012f, 0.085f), new Vector2(0.497f, 0.915f));
        Anchor(shell.ToolToggleSecondaryButton, new Vector2(0.503f, 0.085f), new Vector2(0.988f, 0.915f));
        DressRadiusRow(shell);
        MakeModeGlyphs(shell);
        MakeCountBadge(shell);
        if (shell.ToolDetonateIcon is { } icon)
        {
            icon.GameObject.SetActive(false);
        }

        if (shell.ToolDetonateLabel is { } detonateLabel)
        {
            Anchor(detonateLabel.RectTransform, new Vector2(0.08f, 0.08f), new Vector2(0.92f, 0.92f));
            detonateLabel.Alignment = TextAlignment.Center;
        }

        Anchor(shell.ToolDetonateButton, new Vector2(0.012f, 0.085f), new Vector2(0.988f, 0.915f));
    }

    /// <summary>The open tool's card wears the assist strip's look: charcoal ringed in the key edge, its keys capsules
    /// lettered in bold capitals. The card keeps its rounded corners (a capsule of its height would cut its rows off).</summary>
    private void DressToolStrip(Panels.DivuvoHudToolContextView? view)
    {
        if (view?.Transform is not RectTransform card)
        {
            return;
        }

        if (card.GameObject.GetComponent<Image>() is { } back)
        {
            back.Color = Charcoal.WithAlpha(0.82f);
        }

        if (card.Find("Reference Outline")?.GameObject.GetComponent<Image>() is { } ring)
        {
            ring.Color = KeyEdge;
        }

        var buttons = new List<Button>(12);
        card.GameObject.GetComponentsInChildren(true, buttons);
        foreach (Button button in buttons)
        {
            if (button.TargetGraphic is Image target)
            {
                AsCapsule(target, edge: false);
            }

            if (button.Transform.Find("Reference Outline")?.GameObject.GetComponent<Image>() is { } outline)
            {
                outline.Enabled = false;
            }
        }

        var labels = new List<TextLabel>(16);
        card.GameObject.GetComponentsInChildren(true, labels);
        foreach (TextLabel label in labels)
        {
            Bolden(label);
        }
    }


    /// <summary>A strip above the bar: a charcoal capsule with a key-edge ring, capsule keys without rings of their own,
    /// and bold capitals.</summary>
    private void DressStrip(RectTransform root)
    {
        if (root.GameObject.GetComponent<Image>() is { } back)
        {
            AsCapsule(back, edge: false);
            back.Color = Charcoal.WithAlpha(0.82f);
        }

        if (root.Find("Reference Outline")?.GameObject.GetComponent<Image>() is { } ring)
        {
            AsCapsule(ring, edge: true);
            ring.Color = KeyEdge;
        }

        var buttons = new List<Button>(8);
        root.GameObject.GetComponentsInChildren(true, buttons);
        foreach (Button button in buttons)
        {
            if (button.TargetGraphic is Image target)
            {
                AsCapsule(target, edge: false);
            }

            if (button.Transform.Find("Reference Outline")?.GameObject.GetComponent<Image>() is { } outline)
            {
                outline.Enabled = false;
            }

            button.Colors = new ColorBlock(UiColor.White, UiColor.White, new UiColor(0.82f, 0.82f, 0.82f, 1f), UiColor.White,
                new UiColor(1f, 1f, 1f, 0.6f), 1f, 0.08f);
        }

        var labels = new List<TextLabel>(8);
        root.GameObject.GetComponentsInChildren(true, labels);
        foreach (TextLabel label in labels)
        {
            Bolden(label);
        }
    }

    private void DressRadiusRow(DivuvoReferenceHudView shell)
    {
        if (shell.ToolRadiusRoot is not { } row || _radiusFill is not null)
        {
            return;
        }

        RoundKey(shell.ToolRadiusDecreaseButton, 0f, 6f);
        RoundKey(shell.ToolRadiusIncreaseButton, 1f, -6f);
        if (shell.ToolRadiusLabel is { } label)
        {
            Anchor(label.RectTransform, new Vector2(0.22f, 0.44f), new Vector2(0.78f, 0.96f));
        }

        RectTransform track = Bar("Radius Track", row, new UiColor(1f, 1f, 1f, 0.2f));
        Anchor(track, new Vector2(0.24f, 0.25f), new Vector2(0.76f, 0.33f));
        _radiusFill = Bar("Radius Fill", track, Yellow);
        Anchor(_radiusFill, Vector2.Zero, new Vector2(0.5f, 1f));
        _radiusKnob = Bar("Radius Knob", track, Yellow);
        _radiusKnob.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20f, 20f));
    }

    private static void RoundKey(Button? key, float side, float inset)
    {
        if (key?.Transform is not RectTransform rect)
        {
            return;
        }

        rect.Place(new Vector2(side, 0.085f), new Vector2(side, 0.915f), new Vector2(side, 0.5f), new Vector2(inset, 0f), Vector2.Zero);
        AspectRatioFitter fitter = rect.GameObject.GetComponent<AspectRatioFitter>() ?? rect.GameObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = AspectMode.HeightControlsWidth;
        fitter.AspectRatio = 1f;
        if (key.TargetGraphic is Image target)
        {
            target.Color = new UiColor(1f, 1f, 1f, 0.14f);
        }
    }

    private void MakeModeGlyphs(DivuvoReferenceHudView shell)
    {
        if (_moveGlyph is not null)
        {
            return;
        }

        _moveGlyph = ModeGlyph(shell.ToolTogglePrimaryButton, MoveGlyph);
        _turnGlyph = ModeGlyph(shell.ToolToggleSecondaryButton, TurnGlyph);
    }

    private static Image? ModeGlyph(Button? button, UiSprite picture)
    {
        if (button?.Transform is not RectTransform parent)
        {
            return null;
        }

        RectTransform rect = RectTransform.Create("Mode Glyph", parent);
        rect.GameObject.Layer = parent.GameObject.Layer;
        Anchor(rect, new Vector2(0.06f, 0.24f), new Vector2(0.26f, 0.76f));
        Image image = rect.GameObject.AddComponent<Image>();
        image.Sprite = picture;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        rect.GameObject.SetActive(false);
        return image;
    }

    private void MakeCountBadge(DivuvoReferenceHudView shell)
    {
        if (_countBadge is not null || shell.ToolDetonateButton?.Transform is not RectTransform key || shell.ToolDetonateLabel is not { } label)
        {
            return;
        }

        RectTransform badge = Bar("Count Badge", key, UiColor.White);
        badge.Place(new Vector2(1f, 0.16f), new Vector2(1f, 0.84f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), Vector2.Zero);
        AspectRatioFitter fitter = badge.GameObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = AspectMode.HeightControlsWidth;
        fitter.AspectRatio = 1f;
        RectTransform countRect = RectTransform.Create("Count", badge);
        countRect.GameObject.Layer = badge.GameObject.Layer;
        Anchor(countRect, Vector2.Zero, Vector2.One);
        TextLabel count = countRect.GameObject.AddComponent<TextLabel>();
        count.Font = label.Font;
        count.FontSize = label.FontSize;
        count.EnableAutoSizing = label.EnableAutoSizing;
        count.FontSizeMin = label.FontSizeMin;
        count.FontSizeMax = label.FontSizeMax;
        count.Bold = label.Bold;
        count.UpperCase = label.UpperCase;
        count.Alignment = TextAlignment.Center;
        count.Color = Red;
        count.RaycastTarget = false;
        count.Text = label.Text;
        _countBadge = badge.GameObject.GetComponent<Image>();
        _countText = count;
    }

    /// <summary>A new capsule bar under a parent, on its layer, taking no touches.</summary>
    private static RectTransform Bar(string name, Transform parent, UiColor colour)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        rect.GameObject.Layer = parent.GameObject.Layer;
        Image image = rect.GameObject.AddComponent<Image>();
        AsCapsule(image, edge: false);
        image.Color = colour;
        image.RaycastTarget = false;
        return rect;
    }

    private static void Anchor(Component? target, Vector2 anchorMin, Vector2 anchorMax)
    {
        if (target?.Transform is RectTransform rect)
        {
            rect.AnchorMin = anchorMin;
            rect.AnchorMax = anchorMax;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
    }

    private static void AnchorLabel(TextLabel? label, float left)
    {
        if (label is not null)
        {
            Anchor(label.RectTransform, new Vector2(left, 0f), new Vector2(0.96f, 1f));
        }
    }

    private static void Tint(Image image, UiColor colour)
    {
        if (image.Color != colour)
        {
            image.Color = colour;
        }
    }

    private static bool EqualsNumber(ReadOnlySpan<char> text, uint value)
    {
        Span<char> digits = stackalloc char[10];
        return value.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture)
            && text.SequenceEqual(digits[..written]);
    }
}
