using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Hud.Fireworks;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Template;
using Divuvo.Localisation;
using Divuvo.UI;

namespace Divuvo.Plane;

/// <summary>
/// The plane list: a panel over the middle of the HUD with a card for every plane of the hangar (its name and its
/// class), the one flying marked "In flight"; a tap on a card chooses that plane, the cross or a tap beside the panel
/// closes it. Built in code on the template HUD's gameplay root the way the HUD's keys look.
/// </summary>
public sealed class DivuvoPlaneSelectView : Behaviour
{
    public const float CardWidth = 250f, CardHeight = 112f, Gap = 14f, Columns = 4;

    private static readonly UiColor Flying = new(0.98f, 0.8f, 0.18f, 1f);

    private readonly List<(string Id, Button Button, Image Fill, TextLabel Class)> _cards = [];
    private Func<IReadOnlyList<DivuvoPlaneSelectEntry>>? _entries;
    private Func<string>? _currentId;
    private Func<bool>? _available;
    private Action<DivuvoPlaneSelectEntry>? _onChoose;
    private Action? _onClosed;
    private RectTransform? _panel;

    public bool IsOpen => !IsDestroyed && GameObject.ActiveSelf;

    /// <summary>The plane of this round is down (in the sea or broken up): its card says its flight is over rather than
    /// that it flies.</summary>
    public Func<bool>? CurrentDown { get; set; }

    /// <summary>The cards' plane ids, in the list's order.</summary>
    public IEnumerable<string> CardIds => _cards.Select(c => c.Id);

    /// <summary>Makes the (closed) list on the HUD; throws when the HUD has no gameplay root to hold it.</summary>
    public static DivuvoPlaneSelectView Create(DivuvoHudView? hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        if (hud.MainView is not { IsDestroyed: false } main || main.GameObject.Transform.Parent is not RectTransform root)
        {
            throw new InvalidOperationException("HUD has no gameplay root to put the plane list into");
        }

        RectTransform shade = DivuvoHudUi.Stretch("Plane List", root);
        DivuvoPlaneSelectView view = shade.GameObject.AddComponent<DivuvoPlaneSelectView>();
        // A tap beside the panel closes the list; the panel lies over this and a tap on it goes no further.
        RectTransform beside = DivuvoHudUi.Stretch("Beside", shade);
        Image dim = beside.GameObject.AddComponent<Image>();
        dim.Color = new UiColor(0f, 0f, 0f, 0.35f);
        dim.RaycastTarget = true;
        Button outside = beside.GameObject.AddComponent<Button>();
        outside.TargetGraphic = dim;
        outside.OnClick.AddListener(view.Close);
        shade.GameObject.SetActive(false);
        return view;
    }

    /// <summary>Binds the list to its cards, the plane flying, whether a choice can be taken now, and the answers to a
    /// choice and to closing.</summary>
    public void Bind(Func<IReadOnlyList<DivuvoPlaneSelectEntry>> entries, Func<string> currentId, Func<bool> available,
        Action<DivuvoPlaneSelectEntry> onChoose, Action onClosed)
    {
        _entries = entries;
        _currentId = currentId;
        _available = available;
        _onChoose = onChoose;
        _onClosed = onClosed;
    }

    public void Open()
    {
        if (IsDestroyed)
        {
            return;
        }

        GameObject.SetActive(true);
        Refresh();
    }

    /// <summary>Closes the list (when open) and tells the closed callback.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        GameObject.SetActive(false);
        _onClosed?.Invoke();
    }

    /// <summary>The closed list's warm-up: its cards are built ahead of its first opening; true once they are.</summary>
    public bool WarmStep()
    {
        if (!IsOpen)
        {
            Refresh();
        }

        return true;
    }

    /// <summary>Builds the cards again from the entries and marks the plane flying.</summary>
    public void Refresh()
    {
        if (IsDestroyed || _entries is null)
        {
            return;
        }

        IReadOnlyList<DivuvoPlaneSelectEntry> entries = _entries();
        if (_panel is null || _cards.Count != entries.Count || !_cards.Select(c => c.Id).SequenceEqual(entries.Select(e => e.Id)))
        {
            Build(entries);
        }

        string current = _currentId?.Invoke() ?? string.Empty;
        bool available = _available?.Invoke() ?? false;
        bool down = CurrentDown?.Invoke() ?? false;
        foreach ((string id, Button button, Image fill, TextLabel cls) in _cards)
        {
            bool flying = id == current;
            fill.Color = flying ? new UiColor(0.23f, 0.3f, 0.42f, 0.98f) : DivuvoFireworksButton.Navy;
            button.Interactable = available;
            cls.Text = !flying ? ReferenceUiText.T(DivuvoPlaneSelectEntry.ClassKey(id)) : ReferenceUiText.T(down ? "plane_done" : "plane_in_flight");
            cls.Color = flying ? Flying : new UiColor(0.72f, 0.76f, 0.82f, 1f);
        }
    }

    /// <summary>The button of a plane's card (null when the list has no card for it).</summary>
    public Button? CardButton(string id) => _cards.FirstOrDefault(c => c.Id == id).Button;

    /// <summary>The line under a card's name: the plane's class, or how the plane of this round fares.</summary>
    public string? CardLine(string id) => _cards.FirstOrDefault(c => c.Id == id).Class?.Text;

    /// <summary>A tap on a card, as the card's button reports it.</summary>
    internal void Choose(string id)
    {
        if (!IsOpen || _entries is null)
        {
            return;
        }

        foreach (DivuvoPlaneSelectEntry entry in _entries())
        {
            if (entry.Id == id)
            {
                _onChoose?.Invoke(entry);
                return;
            }
        }
    }

    private void Build(IReadOnlyList<DivuvoPlaneSelectEntry> entries)
    {
        if (_panel is not null)
        {
            EngineObject.Destroy(_panel.GameObject);
        }

        _cards.Clear();
        var rect = (RectTransform)GameObject.Transform;
        DivuvoUiAssetCatalog catalog = DivuvoHudResources.LoadAssetCatalog();
        int rows = (int)Math.Ceiling(entries.Count / Columns);
        float width = Columns * CardWidth + (Columns + 1) * Gap, height = 70f + rows * (CardHeight + Gap) + Gap;
        RectTransform panel = RectTransform.Create("Panel", rect);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(width, height));
        Image plate = panel.GameObject.AddComponent<Image>();
        plate.Sprite = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.PanelFill);
        plate.Type = ImageType.Sliced;
        plate.PixelsPerUnitMultiplier = DivuvoFireworksButton.SliceMultiplier;
        plate.Color = new UiColor(0.12f, 0.13f, 0.16f, 0.97f);
        plate.RaycastTarget = true;
        _panel = panel;
        RectTransform title = DivuvoHudUi.TopBand("Title", panel, 0f, 1f, 12f, 46f, Gap + 6f);
        DivuvoHudUi.Label(title, ReferenceUiText.T("planes"), 30f, UiColor.White, TextAlignment.Left);
        RectTransform close = RectTransform.Create("Close", panel);
        close.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-Gap, -10f), new Vector2(50f, 50f));
        Image closeFill = close.GameObject.AddComponent<Image>();
        closeFill.Color = new UiColor(1f, 1f, 1f, 0f);
        closeFill.RaycastTarget = true;
        Button closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = closeFill;
        closeButton.OnClick.AddListener(Close);
        DivuvoHudUi.Label(DivuvoHudUi.Stretch("X", close), "×", 40f, UiColor.White);
        for (int i = 0; i < entries.Count; i++)
        {
            string id = entries[i].Id;
            int column = i % (int)Columns, row = i / (int)Columns;
            RectTransform card = RectTransform.Create("Card " + id, panel);
            card.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f),
                new Vector2(Gap + column * (CardWidth + Gap), -70f - row * (CardHeight + Gap)), new Vector2(CardWidth, CardHeight));
            Image fill = card.GameObject.AddComponent<Image>();
            fill.Sprite = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonFill);
            fill.Type = ImageType.Sliced;
            fill.PixelsPerUnitMultiplier = DivuvoFireworksButton.SliceMultiplier;
            fill.RaycastTarget = true;
            Button button = card.GameObject.AddComponent<Button>();
            button.TargetGraphic = fill;
            button.Colors = DivuvoFireworksButton.Colours;
            button.OnClick.AddListener(() => Choose(id));
            Image outline = DivuvoHudUi.Stretch("Outline", card).GameObject.AddComponent<Image>();
            outline.Sprite = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonOutline);
            outline.Type = ImageType.Sliced;
            outline.PixelsPerUnitMultiplier = DivuvoFireworksButton.SliceMultiplier;
            outline.Color = DivuvoFireworksButton.Outline;
            outline.RaycastTarget = false;
            RectTransform name = DivuvoHudUi.Anchored("Name", card, new Vector2(0f, 0.45f), new Vector2(1f, 1f), new Vector4(12, 0, 12, 8));
            DivuvoHudUi.Label(name, ReferenceUiText.T(DivuvoPlaneSelectEntry.NameKey(id)), 28f, UiColor.White);
            RectTransform line = DivuvoHudUi.Anchored("Class", card, new Vector2(0f, 0f), new Vector2(1f, 0.45f), new Vector4(12, 10, 12, 0));
            TextLabel cls = DivuvoHudUi.Label(line, string.Empty, 19f, UiColor.White);
            _cards.Add((id, button, fill, cls));
        }
    }
}
