using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Template;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Helicopter;

/// <summary>
/// The helicopter picker: a dock over the bottom of the HUD with one card per kind (its picture cut from the kind's
/// painted atlas, its name, what it does, a key that says "Select", "Take" or "Rent", and while a rent runs its
/// clock). A tap on a card hands its kind to the helicopter; the cross or a tap beside the dock closes it. It is
/// built once per HUD and filled again whenever its cards' facts change.
/// </summary>
internal sealed class DivuvoHelicopterSelectView
{
    public const float CardSpacing = 14f;

    private readonly RectTransform _dock;
    private readonly RectTransform _backdrop;
    private readonly TextLabel _notice;
    private readonly List<Card> _cards = [];
    private float _noticeUntil = -1f;

    /// <summary>One card of the dock.</summary>
    internal sealed class Card
    {
        public required DivuvoHelicopterKind Kind { get; init; }
        public required RectTransform Root { get; init; }
        public required Button Button { get; init; }
        public required RawImage Picture { get; init; }
        public required TextLabel Status { get; init; }
        public required TextLabel Clock { get; init; }
        public required Image Band { get; init; }
    }

    private DivuvoHelicopterSelectView(RectTransform dock, RectTransform backdrop, TextLabel notice)
    {
        _dock = dock;
        _backdrop = backdrop;
        _notice = notice;
    }

    public bool IsOpen => _dock.GameObject.ActiveSelf;

    public IReadOnlyList<Card> Cards => _cards;

    public string Notice => _noticeUntil > 0f ? _notice.Text : string.Empty;

    /// <summary>Builds the dock inside the HUD's popup host, closed; a tap on a card calls <paramref name="choose"/>.</summary>
    public static DivuvoHelicopterSelectView Create(DivuvoHudView hud, Action<DivuvoHelicopterKind> choose)
    {
        RectTransform host = hud.Router?.PopupHost ?? throw new InvalidOperationException("HUD has no popup host for the helicopter dock");
        RectTransform backdrop = DivuvoHudUi.Stretch("Helicopter Select Backdrop", host);
        Image catcher = DivuvoHudUi.Fill(backdrop, UiColor.Clear, raycast: true);
        Button dismiss = backdrop.GameObject.AddComponent<Button>();
        dismiss.TargetGraphic = catcher;
        dismiss.Transition = Transition.None;

        RectTransform dock = DivuvoHudUi.Anchored("Helicopter Select Dock", host, Vector2.Zero, new Vector2(1f, 0.56f));
        DivuvoHudUi.Panel(dock, DivuvoHudSkin.GlassSheet, 26f, raycast: true);
        DivuvoHudUi.Fill(DivuvoHudUi.Anchored("Skin Accent", dock, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector4(26f, -6f, 26f, 0f)),
            DivuvoHudSkin.Yellow, raycast: false);
        RectTransform titleRect = DivuvoHudUi.TopBand("Title", dock, 0f, 0.6f, 22f, 64f, 0f);
        titleRect.OffsetMin = new Vector2(40f, titleRect.OffsetMin.Y);
        TextLabel title = DivuvoHudUi.Label(titleRect, ReferenceUiText.T("heli_select_title"), 38f, UiColor.White, TextAlignment.Left);
        title.Bold = true;
        RectTransform noticeRect = DivuvoHudUi.TopBand("Notice", dock, 0.3f, 0.85f, 30f, 44f, 0f);
        TextLabel notice = DivuvoHudUi.Label(noticeRect, "", 24f, DivuvoHudSkin.Yellow, TextAlignment.Center);
        RectTransform closeRect = DivuvoHudUi.Fixed("Close", dock, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -20f), new Vector2(68f, 68f));
        DivuvoHudButtonView close = DivuvoHudUi.Key(closeRect, DivuvoHudResources.LoadAssetCatalog().GetCoreIcon(Divuvo.UI.DivuvoUiCoreIconId.Close), null, corner: 34f);

        var view = new DivuvoHelicopterSelectView(dock, backdrop, notice);
        RectTransform row = DivuvoHudUi.Anchored("Cards", dock, Vector2.Zero, Vector2.One, new Vector4(30f, 18f, 30f, 104f));
        int n = DivuvoHelicopterKind.All.Count;
        for (int i = 0; i < n; i++)
        {
            DivuvoHelicopterKind kind = DivuvoHelicopterKind.All[i];
            RectTransform card = DivuvoHudUi.Anchored("Card " + kind.Id, row, new Vector2(i / (float)n, 0f), new Vector2((i + 1) / (float)n, 1f),
                new Vector4(CardSpacing / 2f, 0f, CardSpacing / 2f, 0f));
            Image fill = DivuvoHudUi.Panel(card, new UiColor(0.11f, 0.16f, 0.24f, 0.98f), 18f, raycast: true);
            Button button = card.GameObject.AddComponent<Button>();
            button.TargetGraphic = fill;
            RectTransform pictureRect = DivuvoHudUi.Anchored("Picture", card, new Vector2(0f, 0.44f), new Vector2(1f, 0.98f), new Vector4(6f, 0f, 6f, 0f));
            RawImage picture = pictureRect.GameObject.AddComponent<RawImage>();
            picture.RaycastTarget = false;
            picture.Enabled = false;
            TextLabel name = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Name", card, new Vector2(0f, 0.33f), new Vector2(1f, 0.45f), new Vector4(6f, 0f, 6f, 0f)),
                ReferenceUiText.T(kind.NameKey), 22f, UiColor.White);
            name.Bold = true;
            TextLabel does = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Does", card, new Vector2(0f, 0.2f), new Vector2(1f, 0.33f), new Vector4(6f, 0f, 6f, 0f)),
                ReferenceUiText.T(kind.DoesKey), 15f, new UiColor(0.8f, 0.85f, 0.9f, 1f));
            does.EnableWordWrapping = true;
            RectTransform bandRect = DivuvoHudUi.Anchored("Status", card, new Vector2(0f, 0f), new Vector2(1f, 0.19f), new Vector4(8f, 8f, 8f, 0f));
            Image band = DivuvoHudUi.Panel(bandRect, DivuvoHudSkin.Yellow, 12f, raycast: false);
            TextLabel status = DivuvoHudUi.Label(DivuvoHudUi.Stretch("Text", bandRect), "", 20f, new UiColor(0.05f, 0.06f, 0.08f, 1f));
            status.Bold = true;
            TextLabel clock = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Clock", card, new Vector2(0f, 0.88f), new Vector2(1f, 1f), new Vector4(6f, 0f, 10f, 4f)),
                "", 16f, UiColor.White, TextAlignment.Right);
            button.OnClick.AddListener(() => choose(kind));
            view._cards.Add(new Card { Kind = kind, Root = card, Button = button, Picture = picture, Status = status, Clock = clock, Band = band });
        }

        close.Bind(null, null, view.Close);
        dismiss.OnClick.AddListener(view.Close);
        dock.GameObject.SetActive(false);
        backdrop.GameObject.SetActive(false);
        return view;
    }

    public void Open()
    {
        _backdrop.GameObject.SetActive(true);
        _backdrop.SetAsLastSibling();
        _dock.GameObject.SetActive(true);
        _dock.SetAsLastSibling();
        _noticeUntil = -1f;
        _notice.Text = "";
    }

    public void Close()
    {
        _dock.GameObject.SetActive(false);
        _backdrop.GameObject.SetActive(false);
    }

    /// <summary>A short line over the cards (a video that was not watched, no video to show).</summary>
    public void ShowNotice(string text, float now)
    {
        _notice.Text = text;
        _noticeUntil = now + 3f;
    }

    /// <summary>Fills one card: its picture, its key and its rent clock.</summary>
    public void Fill(Card card, UiTexture? picture, UiRect uv, bool current, long secondsLeft, float now)
    {
        if (picture is not null && !ReferenceEquals(card.Picture.Texture, picture))
        {
            card.Picture.Texture = picture;
            card.Picture.UvRect = uv;
            card.Picture.Enabled = true;
        }

        string status = current && secondsLeft > 0 ? ReferenceUiText.T("select") : secondsLeft > 0 ? ReferenceUiText.T("heli_take") : "\u25B6 " + ReferenceUiText.T("ship_rent");
        if (card.Status.Text != status)
        {
            card.Status.Text = status;
        }

        string clock = secondsLeft > 0 ? Docks.DivuvoShipSelect.FormatClock(secondsLeft) : "";
        if (card.Clock.Text != clock)
        {
            card.Clock.Text = clock;
        }

        UiColor band = current ? DivuvoHudSkin.Yellow : secondsLeft > 0 ? new UiColor(0.55f, 0.85f, 0.55f, 1f) : new UiColor(0.95f, 0.95f, 0.95f, 1f);
        card.Band.Color = band;
        if (_noticeUntil > 0f && now > _noticeUntil)
        {
            _noticeUntil = -1f;
            _notice.Text = "";
        }
    }
}
