using System.Globalization;
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Host;

/// <summary>
/// The testers' ship menu: the catalogue ship and every debug fleet ship in columns of slots, and a close slot, over
/// a dark box in the middle of the screen. It is laid out in units of a 540-pixel-high screen and scaled up on taller
/// ones. Drawn with the canvas (the desktop has no immediate-mode GUI): the menu is rebuilt each time it opens, so it
/// always shows the current choice and the last refusal.
/// </summary>
public sealed class DivuvoDebugFleetMenu : Behaviour
{
    public const float SlotWidth = 360f, SlotHeight = 50f, TitleBand = 64f, StatusBand = 30f;

    private RectTransform? _root;

    public DivuvoHost? Host { get; set; }

    public bool IsOpen { get; private set; }

    public DivuvoShipCatalogEntry[]? Entries { get; private set; }

    public string Status { get; set; } = string.Empty;

    /// <summary>The slot buttons of the open menu, in drawing order: the catalogue ship, each entry, close.</summary>
    public IReadOnlyList<Button> Slots => _slots;

    private readonly List<Button> _slots = [];

    /// <summary>The menu's geometry in GUI units for a screen: the scale, the columns, the slots a column and the box.</summary>
    public readonly record struct Layout(float Scale, int Columns, int PerColumn, float BoxWidth, float BoxHeight, float X, float Y);

    public static Layout Measure(int screenWidth, int screenHeight, int entryCount)
    {
        float k = MathF.Max(1f, screenHeight / 540f);
        float w = screenWidth / k, h = screenHeight / k;
        int n = entryCount + 2;
        int rows = Math.Max(1, (int)MathF.Floor((h - TitleBand - StatusBand - 12f) / SlotHeight));
        int columns = Math.Max(1, (n + rows - 1) / rows);
        int perColumn = (n + columns - 1) / columns;
        float boxWidth = SlotWidth * columns, boxHeight = SlotHeight * perColumn + TitleBand + StatusBand;
        return new Layout(k, columns, perColumn, boxWidth, boxHeight, (w - boxWidth) / 2f, (h - boxHeight) / 2f);
    }

    public void Open()
    {
        Entries ??= DivuvoDebugFleet.LoadEntries();
        IsOpen = true;
        Rebuild();
    }

    public void Close()
    {
        IsOpen = false;
        if (_root is not null)
        {
            EngineObject.Destroy(_root.GameObject);
            _root = null;
        }

        _slots.Clear();
    }

    private void Rebuild()
    {
        if (_root is not null)
        {
            EngineObject.Destroy(_root.GameObject);
        }

        _slots.Clear();
        DivuvoShipCatalogEntry[] entries = Entries ?? [];
        Layout layout = Measure(App.Input.ScreenWidth, App.Input.ScreenHeight, entries.Length);
        _root = RectTransform.Create("Debug Fleet Menu");
        _root.SetParent(Transform, false);
        _root.GameObject.AddComponent<Canvas>().SortingOrder = 32000;
        _root.GameObject.AddComponent<GraphicRaycaster>();
        RectTransform box = RectTransform.Create("Box", _root);
        // GUI units run down from the top left; the canvas runs up from the bottom left, in pixels.
        float k = layout.Scale, screenH = App.Input.ScreenHeight;
        Place(box, layout.X * k, screenH - (layout.Y + layout.BoxHeight) * k, layout.BoxWidth * k, layout.BoxHeight * k);
        box.GameObject.AddComponent<Image>().Color = new UiColor(0.05f, 0.08f, 0.12f, 0.94f);
        Text(box, "DEBUG · КОРАБЛЬ", 22 * k, TextAlignment.Top, UiColor.White, 0, layout.BoxHeight - 12 - 36, layout.BoxWidth, 36, k, bold: true);
        string? selected = Host?.DebugFleetSelectedId;
        int slot = 0;
        AddSlot(box, layout, slot++, (selected is null ? "● " : "○ ") + (Host?.DebugFleetDefaultShipName ?? string.Empty), () =>
        {
            Host?.SelectDebugFleetShip(null);
            Close();
        });
        foreach (DivuvoShipCatalogEntry entry in entries)
        {
            DivuvoShipCatalogEntry chosen = entry;
            string label = (string.Equals(entry.Id, selected, StringComparison.Ordinal) ? "● " : "○ ") + entry.DisplayName + "  ("
                + entry.ShipSizeWidth.ToString(CultureInfo.InvariantCulture) + "×" + entry.ShipSizeHeight.ToString(CultureInfo.InvariantCulture) + ")";
            AddSlot(box, layout, slot++, label, () =>
            {
                Host?.SelectDebugFleetShip(chosen);
                Close();
            });
        }

        AddSlot(box, layout, slot, "Закрыть", Close);
        Text(box, Status.Length > 0 ? Status : "Resources/DebugFleet: " + entries.Length.ToString(CultureInfo.InvariantCulture), 12 * k,
            TextAlignment.Center, new UiColor(0.8f, 0.85f, 0.9f, 1f), 0, 4, layout.BoxWidth, 24, k, bold: false);
    }

    private void AddSlot(RectTransform box, Layout layout, int i, string label, Action onClick)
    {
        float k = layout.Scale;
        float x = 12 + SlotWidth * (i / layout.PerColumn), top = 60 + SlotHeight * (i % layout.PerColumn);
        RectTransform rect = RectTransform.Create("Debug Fleet Slot " + (i + 1).ToString(CultureInfo.InvariantCulture), box);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(336 * k, 44 * k);
        rect.AnchoredPosition = new Vector2(x * k, (layout.BoxHeight - top - 44) * k);
        Image face = rect.GameObject.AddComponent<Image>();
        face.Color = new UiColor(0.18f, 0.25f, 0.31f, 1f);
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        Text(rect, label, 18 * k, TextAlignment.Left, UiColor.White, 8, 0, 328, 44, k, bold: false);
        _slots.Add(button);
    }

    private static void Place(RectTransform rect, float x, float y, float width, float height)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
    }

    private static void Text(RectTransform parent, string value, float size, TextAlignment alignment, UiColor colour, float x, float y, float width,
        float height, float k, bool bold)
    {
        RectTransform rect = RectTransform.Create("Text", parent);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width * k, height * k);
        rect.AnchoredPosition = new Vector2(x * k, y * k);
        TextLabel label = rect.GameObject.AddComponent<TextLabel>();
        label.RaycastTarget = false;
        label.RichText = false;
        label.FontSize = size;
        label.Bold = bold;
        label.Alignment = alignment;
        label.Color = colour;
        label.Text = value;
    }
}
