using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Shot;

/// <summary>The screenshot's side of the HUD: the white flash over the whole screen when the picture is taken, and the
/// card that hangs under the world button with the picture's preview (stamped with the wordmark), a title, a send key
/// and a close key. It owns its own layer above the HUD so the card is never drawn under a panel; the camera key
/// itself sits in the shell's top row. The host decides when to flash, open and close; the view only shows.</summary>
public sealed class DivuvoShotView : Behaviour
{
    public const float FlashAlpha = 0.85f;
    public const float FlashOverscan = 400f;
    public static readonly UiColor Navy = new(0.169f, 0.176f, 0.2f, 0.98f);
    public static readonly UiColor Outline = new(0.36f, 0.38f, 0.43f, 1f);
    public static readonly UiColor PanelOutline = new(0.8f, 0.87f, 0.93f, 1f);
    public static readonly UiColor SendFill = new(0.11f, 0.6f, 0.26f, 1f);
    public static readonly UiColor WhereColour = new(0.72f, 0.76f, 0.82f, 1f);

    /// <summary>The band along the card's foot that says where the picture is, as a share of the card's height above it.</summary>
    public const float WhereShare = 0.26f;

    private RectTransform? _layer, _card, _previewFrame, _previewRect, _markRect, _titleRect, _worldButton;
    private RawImage? _preview;
    private Image? _mark, _flash;
    private TextLabel? _title, _where;
    private DivuvoHudButtonView? _send, _close;
    private Action? _onSend, _onClose;
    private Action<DivuvoShotView>? _onDestroyed;
    private float _previewAspect = 2f;
    private bool _failed;
    private Vector2 _lastLayerSize;
    private UiRect _lastWorld;
    private float _lastTextScale = -1f;
    private bool _laidOut;
    private double _flashStartedAt = -1;
    private float _flashSeconds;

    public RectTransform? Card => _card;

    public RawImage? Preview => _preview;

    public TextLabel? Title => _title;

    /// <summary>The line along the card's foot that says where the picture was saved.</summary>
    public TextLabel? Where => _where;

    public DivuvoHudButtonView? SendButton => _send;

    public DivuvoHudButtonView? CloseButton => _close;

    public Image? FlashImage => _flash;

    /// <summary>The card is shown.</summary>
    public bool CardOpen => _card is not null && _card.GameObject.ActiveSelf;

    /// <summary>The flash is running.</summary>
    public bool Flashing => _flashStartedAt >= 0;

    /// <summary>The wordmark on the card's preview (none until the host gives one).</summary>
    public UiSprite? Wordmark => _mark?.Sprite;

    public void ConfigureReferences(RectTransform layer, RectTransform card, RectTransform previewFrame, RawImage preview, Image mark,
        TextLabel title, TextLabel where, DivuvoHudButtonView send, DivuvoHudButtonView close, Image flash, RectTransform worldButton)
    {
        _where = where;
        _layer = layer;
        _card = card;
        _previewFrame = previewFrame;
        _preview = preview;
        _previewRect = preview.RectTransform;
        _mark = mark;
        _markRect = mark.RectTransform;
        _title = title;
        _titleRect = title.RectTransform;
        _send = send;
        _close = close;
        _flash = flash;
        _worldButton = worldButton;
    }

    /// <summary>The host's handlers (again on every call; the keys' listeners are added once) and the wordmark.</summary>
    public void Bind(Action? onSend, Action? onClose, Action<DivuvoShotView>? onDestroyed, UiSprite? wordmark)
    {
        _onSend = onSend;
        _onClose = onClose;
        _onDestroyed = onDestroyed;
        _send?.Bind(null, null, () => _onSend?.Invoke());
        _close?.Bind(null, null, () => _onClose?.Invoke());
        if (_mark is not null && !ReferenceEquals(_mark.Sprite, wordmark))
        {
            _mark.Sprite = wordmark;
            _mark.Enabled = wordmark is not null;
        }
    }

    /// <summary>A white flash at <see cref="FlashAlpha"/> that fades to nothing over <paramref name="seconds"/> of real time.</summary>
    public void Flash(float seconds)
    {
        if (seconds <= 0f || _flash is null)
        {
            return;
        }

        _flashSeconds = seconds;
        _flashStartedAt = App.Time.RealtimeSinceStartup;
        _flash.Color = UiColor.White.WithAlpha(FlashAlpha);
        _flash.GameObject.SetActive(true);
    }

    /// <summary>Shows the card with the picture's preview and, along its foot, where the picture was saved (none
    /// leaves the foot out); an aspect that is not positive counts as 2.</summary>
    public void OpenCard(UiTexture? preview, float aspect, string? where = null)
    {
        if (_card is null || _preview is null)
        {
            return;
        }

        Show(preview, aspect, failed: false, where);
    }

    /// <summary>Shows the card saying the picture could not be saved: no send key, and the preview of the picture that
    /// was lost when there is one.</summary>
    public void OpenErrorCard(UiTexture? preview, float aspect)
    {
        if (_card is null || _preview is null)
        {
            return;
        }

        Show(preview, aspect, failed: true);
    }

    /// <summary>The open card tells of a picture that could not be saved.</summary>
    public bool CardFailed => CardOpen && _failed;

    private void Show(UiTexture? preview, float aspect, bool failed, string? where = null)
    {
        _failed = failed;
        if (_where is not null)
        {
            _where.Text = where ?? string.Empty;
            _where.GameObject.SetActive(!string.IsNullOrEmpty(where));
        }

        _preview!.Texture = preview;
        _previewAspect = aspect > 0f ? aspect : 2f;
        _previewFrame!.GameObject.SetActive(preview is not null);
        _title!.Text = ReferenceUiText.T(failed ? "screenshot_failed" : "screenshot_ready");
        _send!.SetLabel(ReferenceUiText.T("screenshot_send"));
        _send.SetVisible(!failed);
        _card!.GameObject.SetActive(true);
        LayoutCard(force: true);
    }

    /// <summary>Hides the card and lets go of the preview.</summary>
    public void CloseCard()
    {
        if (!CardOpen)
        {
            return;
        }

        _card!.GameObject.SetActive(false);
        _preview!.Texture = null;
        _failed = false;
    }

    protected override void LateUpdate()
    {
        if (CardOpen)
        {
            LayoutCard(force: false);
        }

        AdvanceFlash(App.Time.RealtimeSinceStartup);
    }

    protected override void OnDestroy() => _onDestroyed?.Invoke(this);

    /// <summary>The flash's opacity <paramref name="elapsed"/> seconds into a flash of <paramref name="seconds"/>.</summary>
    public static float FlashAlphaAt(float elapsed, float seconds) => seconds <= 0f ? 0f : FlashAlpha * (1f - (elapsed / seconds));

    private void AdvanceFlash(double now)
    {
        if (_flashStartedAt < 0 || _flash is null)
        {
            return;
        }

        float alpha = FlashAlphaAt((float)(now - _flashStartedAt), _flashSeconds);
        if (alpha <= 0f)
        {
            _flash.GameObject.SetActive(false);
            _flashStartedAt = -1;
            return;
        }

        _flash.Color = UiColor.White.WithAlpha(alpha);
    }

    /// <summary>Lays the card out under the world button; without <paramref name="force"/> only when the layer or the
    /// world button moved, so an open card costs a measure a frame and writes nothing.</summary>
    private void LayoutCard(bool force)
    {
        UiRect layerRect = _layer!.Rect;
        if (layerRect.Width <= 0f || layerRect.Height <= 0f || !TryMeasure(_layer, _worldButton, out UiRect world))
        {
            return;
        }

        var size = new Vector2(layerRect.Width, layerRect.Height);
        float textScale = ReferenceUiText.TextScale;
        if (!force && _laidOut && Vector2.DistanceSquared(size, _lastLayerSize) < 1e-10f && Same(world, _lastWorld)
            && MathF.Abs(textScale - _lastTextScale) < 1e-4f)
        {
            return;
        }

        _laidOut = true;
        _lastLayerSize = size;
        _lastWorld = world;
        _lastTextScale = textScale;
        float closeHit = 0f;
        if (_close!.GameObject.GetComponent<Divuvo.Audio.DivuvoTouchTarget>() is { HitRect: { } hit })
        {
            closeHit = hit.Rect.Width;
        }

        DivuvoShotCardLayout layout = DivuvoShotCardLayout.Compute(layerRect.Width, layerRect.Height, _previewAspect, closeHit, textScale);
        // The foot that says where the picture went lies under everything else, which rises by its height.
        bool where = _where is { GameObject.ActiveSelf: true };
        float foot = where ? WhereShare * layout.Height : 0f;
        _card!.Place(new Vector2(world.XMax, world.YMin - DivuvoShotCardLayout.CardGapShare), new Vector2(world.XMax, world.YMin - DivuvoShotCardLayout.CardGapShare),
            new Vector2(1f, 1f), Vector2.Zero, new Vector2(layout.Width, layout.Height + foot));
        if (where)
        {
            float pad = layout.PreviewFrame.X;
            Box(_where!.RectTransform, new UiRect(1.6f * pad, 0.5f * pad, layout.Width - (3.2f * pad), foot - (0.5f * pad)));
            SetFont(_where, 0.7f * layout.SendFontSize);
        }

        layout = layout.Raised(foot);
        Box(_previewFrame!, layout.PreviewFrame);
        float i = layout.PreviewInset;
        _previewRect!.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2f * i, -2f * i));
        _preview!.UvRect = layout.PreviewUv;
        (float markWidth, float margin) = layout.Wordmark();
        UiSprite? sprite = _mark!.Sprite;
        float markHeight = sprite is { Texture.Width: > 0 } s ? markWidth * s.Texture.Height / s.Texture.Width : markWidth * 0.2f;
        _markRect!.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-margin, margin), new Vector2(markWidth, markHeight));
        Box(_send!.GameObject.GetComponent<RectTransform>()!, layout.Send);
        // A card without its send key gives the title the whole column.
        UiRect title = _failed ? new UiRect(layout.Send.X, layout.Send.Y, layout.Title.Width, layout.Title.YMax - layout.Send.Y) : layout.Title;
        Box(_titleRect!, title);
        Box(_close.GameObject.GetComponent<RectTransform>()!, layout.Close);
        SetFont(_title!, layout.TitleFontSize);
        // Marks stacked over capitals (Vietnamese above all) rise above the font's line, which the auto size counts
        // on, so a two-line title drew them over the card's edge: such a title keeps a band of its box free for them,
        // and any other a thinner one, so its capitals do not touch the edge either.
        float headroom = (HasMarksOverLetters(_title!.Text) ? MarkHeadroom : PlainHeadroom) * layout.TitleFontSize;
        _title.Margins = new Vector4(0f, headroom, 0f, 0f);
        if (_send.Label is { } sendLabel)
        {
            SetFont(sendLabel, layout.SendFontSize);
        }
    }

    /// <summary>A control's rectangle as shares of <paramref name="root"/>'s (x and y from its lower-left corner); false
    /// when anything is missing or has no size.</summary>
    public static bool TryMeasure(RectTransform? root, RectTransform? control, out UiRect share)
    {
        share = default;
        if (root is null || control is null)
        {
            return false;
        }

        UiRect rootRect = root.Rect;
        UiRect rect = control.Rect;
        if (rootRect.Width <= 0f || rootRect.Height <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return false;
        }

        Vector2 lowerLeft = root.WorldToLocal(control.LocalToWorld(rect.Min));
        Vector2 upperRight = root.WorldToLocal(control.LocalToWorld(rect.Max));
        share = new UiRect((lowerLeft.X - rootRect.XMin) / rootRect.Width, (lowerLeft.Y - rootRect.YMin) / rootRect.Height,
            (upperRight.X - lowerLeft.X) / rootRect.Width, (upperRight.Y - lowerLeft.Y) / rootRect.Height);
        return share.Width > 0f && share.Height > 0f;
    }

    /// <summary>Two rectangles within 1e-5 on every side.</summary>
    public static bool Same(UiRect a, UiRect b) =>
        MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Y - b.Y) < 1e-5f && MathF.Abs(a.Width - b.Width) < 1e-5f && MathF.Abs(a.Height - b.Height) < 1e-5f;

    /// <summary>Places a rectangle at a position and size from its parent's lower-left corner.</summary>
    public static void Box(RectTransform rect, UiRect box) =>
        rect.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(box.X, box.Y), new Vector2(box.Width, box.Height));

    /// <summary>A text that sizes itself between 60 % of <paramref name="size"/> and the size.</summary>
    /// <summary>The share of the title's size kept free over its lines when its letters carry marks (on two lines the
    /// title then letters at about 0.65 of its largest size, above the smallest the card allows).</summary>
    public const float MarkHeadroom = 0.45f;

    /// <summary>The share kept free over a title without marks.</summary>
    public const float PlainHeadroom = 0.2f;

    /// <summary>Whether any letter of <paramref name="text"/> carries a combining mark (é, Ả, Ñ...).</summary>
    public static bool HasMarksOverLetters(string? text)
    {
        if (string.IsNullOrEmpty(text) || System.Text.Ascii.IsValid(text))
        {
            return false;
        }

        foreach (char c in text.Normalize(System.Text.NormalizationForm.FormD))
        {
            if (System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.NonSpacingMark)
            {
                return true;
            }
        }

        return false;
    }

    public static void SetFont(TextLabel text, float size)
    {
        text.EnableAutoSizing = true;
        text.FontSizeMax = size;
        text.FontSizeMin = size * 0.6f;
        text.FontSize = size;
    }
}
