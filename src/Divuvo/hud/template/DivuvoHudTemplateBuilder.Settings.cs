using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Settings;
using Divuvo.Hud.Skin;
using Divuvo.Localisation;

namespace Divuvo.Hud.Template;

public static partial class DivuvoHudTemplateBuilder
{
    /// <summary>Sheet width as a share of the canvas width.</summary>
    public const float SettingsShare = 0.4f;
    public const float SettingsRowHeight = 82f;
    public const int SettingsChoiceColumns = 4;

    /// <summary>A language's cell on the choice page; the graphics page's rows are as wide as four of them.</summary>
    public static readonly Vector2 SettingsChoiceCell = new(166f, 50f);

    /// <summary>The list's faded top and bottom edges, canvas units; the choices keep that much room above and below.</summary>
    public const float SettingsListSoftness = 44f;

    private static readonly string[] SettingsRowKeys = ["sound", "show_fps", "language", DivuvoHudSettingsView.ShareRow, "quality", "physics", DivuvoHudSettingsView.PresentationPage, "licenses", "ad_consent"];

    /// <summary>The settings sheet at the left edge with its dismiss backdrop behind it: a header (back, title,
    /// close), the main rows and a grid of choices that takes every language.</summary>
    private static DivuvoHudSettingsView BuildSettingsSheet(RectTransform host)
    {
        RectTransform backdropRect = DivuvoHudUi.Stretch("Settings Backdrop", host);
        DivuvoHudUi.Fill(backdropRect, new UiColor(0f, 0.01f, 0.02f, 0.35f), raycast: true);
        Button backdropButton = backdropRect.GameObject.AddComponent<Button>();
        backdropButton.Transition = Transition.None;
        backdropRect.GameObject.SetActive(false);

        RectTransform sheet = DivuvoHudUi.Rect("Settings", host);
        sheet.Place(new Vector2(0f, 0f), new Vector2(SettingsShare, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        DivuvoHudUi.Fill(sheet, DivuvoHudSkin.Charcoal.WithAlpha(0.96f), raycast: true);
        DivuvoHudUi.Fill(DivuvoHudUi.TopBand("Accent", sheet, 0f, 1f, 0f, 12f), DivuvoHudSkin.Yellow, raycast: false);

        RectTransform backRect = DivuvoHudUi.Fixed("Back", sheet, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(60f, -72f), new Vector2(88f, 88f));
        var back = DivuvoHudUi.Key(backRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Previous), null, corner: 44f);
        RectTransform closeRect = DivuvoHudUi.Fixed("Close", sheet, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-66f, -72f), new Vector2(88f, 88f));
        var close = DivuvoHudUi.Key(closeRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Close), null, corner: 44f);
        TextLabel title = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Title", sheet, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector4(118f, 0f, 120f, 0f)),
            ReferenceUiText.T("settings"), 56f, UiColor.White, TextAlignment.Left);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(-1f, -18f), new Vector2(-238f, 108f));
        title.Bold = true;
        title.UpperCase = true;
        FitText(title, 56f);

        // One scroll view holds the page shown: the main rows or the choices. Both fit the sheet's 1037-unit height
        // today; larger text or more languages scroll instead of running off the sheet.
        RectTransform list = DivuvoHudUi.Anchored("Scroll View", sheet, Vector2.Zero, Vector2.One, new Vector4(24f, 80f, 24f, 112f));
        list.GameObject.AddComponent<RectMask>().Softness = new Vector2(0f, SettingsListSoftness);
        ScrollRect scroll = list.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = list;

        RectTransform main = ListContent("Main Rows", list);
        VerticalLayoutGroup column = main.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectPadding(10, 10, 28, 28);
        column.Spacing = 12f;
        column.ChildControlWidth = true;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        var rows = new DivuvoHudSettingsRow[SettingsRowKeys.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = SettingsRow(main, SettingsRowKeys[i], toggle: i < 2, chevron: i >= 2);
        }

        TextLabel version = DivuvoHudUi.Label(DivuvoHudUi.BottomBand("Version", sheet, 0f, 1f, 24f, 40f, 34f), string.Empty, 24f, DivuvoHudSkin.Muted, TextAlignment.Left);

        RectTransform choices = ListContent("Choices", list);
        GridLayoutGroup grid = choices.GameObject.AddComponent<GridLayoutGroup>();
        grid.Padding = new RectPadding(0, 0, (int)SettingsListSoftness, (int)SettingsListSoftness);
        grid.ChildAlignment = TextAnchor.UpperLeft;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = SettingsChoiceColumns;
        grid.Spacing = new Vector2(6f, 6f);
        grid.CellSize = SettingsChoiceCell;
        int choiceCount = Math.Max(ReferenceUiText.LanguageChoices.Count, DivuvoHudSettingsView.QualityChoiceCount);
        var choiceRows = new DivuvoHudSettingsRow[choiceCount];
        for (int i = 0; i < choiceRows.Length; i++)
        {
            RectTransform rect = DivuvoHudUi.Rect("Choice " + i, choices);
            var key = DivuvoHudUi.Key(rect, null, string.Empty, 23f, 12f);
            key.Label!.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-12f, 0f));
            FitText(key.Label, 23f);
            // The chosen row's word on the right; only rows as wide as the list show it (the graphics page's).
            TextLabel value = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Value", rect, new Vector2(0.55f, 0f), Vector2.One, new Vector4(0, 0, 24, 0)),
                string.Empty, 23f, DivuvoHudSkin.Muted, TextAlignment.Right);
            value.GameObject.SetActive(false);
            // What the choice does, in small type under its name (the graphics page's tiers).
            TextLabel note = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Note", rect, Vector2.Zero, new Vector2(1f, 0.5f), new Vector4(28, 4, 24, 0)),
                string.Empty, 19f, DivuvoHudSkin.Muted, TextAlignment.Left);
            FitText(note, 19f);
            note.GameObject.SetActive(false);
            choiceRows[i] = new DivuvoHudSettingsRow("Choice " + i, key.Button!, key.Label!, value, null, null, note);
        }

        choices.GameObject.SetActive(false);
        (GameObject presentation, DivuvoHudSettingsRow[] safeRows, TextLabel safeStatus) = BuildPresentationPage(list);
        DivuvoHudSettingsView view = sheet.GameObject.AddComponent<DivuvoHudSettingsView>();
        scroll.Content = main;
        view.ConfigureReferences(sheet, backdropRect.GameObject, title, version, close.Button!, back.Button!, main.GameObject, choices.GameObject, rows, choiceRows);
        view.ConfigurePresentation(presentation, safeRows, safeStatus);
        view.ConfigureList(scroll);
        sheet.GameObject.SetActive(false);
        return view;
    }

    /// <summary>The presentation page: a status line that says how the last apply went, a row per setting of the draft,
    /// and the apply and reset rows.</summary>
    private static (GameObject Content, DivuvoHudSettingsRow[] Rows, TextLabel Status) BuildPresentationPage(RectTransform list)
    {
        RectTransform content = ListContent("Presentation Rows", list);
        VerticalLayoutGroup column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectPadding(10, 10, 28, 28);
        // Tighter than the main page, so the status line, the six settings, apply and reset fit the sheet at 16:9.
        column.Spacing = 6f;
        column.ChildControlWidth = true;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        // The line comes first, so the outcome of an apply shows without scrolling.
        RectTransform statusRect = DivuvoHudUi.Rect("Presentation Status", content);
        statusRect.SizeDelta = new Vector2(0f, 64f);
        LayoutElement element = statusRect.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 64f;
        element.MinHeight = 64f;
        TextLabel status = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Text", statusRect, Vector2.Zero, Vector2.One, new Vector4(24f, 0f, 24f, 0f)),
            string.Empty, 26f, DivuvoHudSkin.Muted, TextAlignment.Left);
        status.EnableWordWrapping = true;
        FitText(status, 26f);
        var rows = new DivuvoHudSettingsRow[DivuvoHudSettingsView.SafeRowKeys.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = SettingsRow(content, DivuvoHudSettingsView.SafeRowKeys[i], toggle: false, chevron: false);
        }

        content.GameObject.SetActive(false);
        return (content.GameObject, rows, status);
    }

    /// <summary>A page of the sheet's list: pinned to the top of the view, as wide as it and as tall as its rows.</summary>
    private static RectTransform ListContent(string name, RectTransform list)
    {
        RectTransform content = DivuvoHudUi.Rect(name, list);
        content.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return content;
    }

    private static DivuvoHudSettingsRow SettingsRow(RectTransform parent, string key, bool toggle, bool chevron)
    {
        RectTransform rect = DivuvoHudUi.Rect(key + " Row", parent);
        rect.SizeDelta = new Vector2(0f, SettingsRowHeight);
        LayoutElement element = rect.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = SettingsRowHeight;
        element.MinHeight = SettingsRowHeight;
        var row = DivuvoHudUi.Key(rect, null, string.Empty, 34f, 18f);
        TextLabel label = row.Label!;
        label.Alignment = TextAlignment.Left;
        label.RectTransform.Place(Vector2.Zero, new Vector2(0.62f, 1f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(-24f, 0f));
        FitText(label, 34f);
        TextLabel value = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Row Value", rect, new Vector2(0.5f, 0f), Vector2.One, new Vector4(0, 0, chevron ? 56 : 120, 0)),
            string.Empty, 30f, DivuvoHudSkin.Muted, TextAlignment.Right);
        FitText(value, 30f);
        if (chevron)
        {
            DivuvoHudUi.Label(DivuvoHudUi.Anchored("Row Chevron", rect, new Vector2(1f, 0f), Vector2.One, new Vector4(-48, 0, 16, 0)), "›", 40f, DivuvoHudSkin.Muted);
        }

        Image? track = null;
        RectTransform? thumb = null;
        if (toggle)
        {
            RectTransform trackRect = DivuvoHudUi.Fixed("Toggle", rect, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(86f, 44f));
            track = DivuvoHudUi.Panel(trackRect, UiColor.White, 22f, raycast: false);
            thumb = DivuvoHudUi.Fixed("Thumb", trackRect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 36f));
            DivuvoHudUi.Panel(thumb, UiColor.White, 18f, raycast: false);
        }

        return new DivuvoHudSettingsRow(key, row.Button!, label, value, track, thumb);
    }

    /// <summary>A label that shrinks to fit its box instead of cutting its text (down to 55 % of its size).</summary>
    internal static void FitText(TextLabel label, float size)
    {
        label.EnableAutoSizing = true;
        label.FontSizeMax = size;
        label.FontSizeMin = size * 0.55f;
        label.FontSize = size;
    }
}
