/*
 * Restyles the settings sheet's main page by moving its existing rows into new containers rather
 * than making new rows. BuildSkin runs once, from the first Bind: it adds the key strip, the two
 * headed plates and their rows, then sends the version line to the end. RefreshSkin runs inside
 * every Refresh, after the rows have been switched on or off, because it derives which plates,
 * headings, separators and strip to show from the rows' own active flags. Both work on fields the
 * rest of the class owns, such as the rows, the version label, the close key and the sheet.
 */
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Tools;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Settings;

/// <summary>The main page's glass look: the share key in a strip of keys at the top, then the game's rows and the
/// help rows, each group a glass plate under a ruled heading, and the version line last.</summary>
public sealed partial class DivuvoHudSettingsView
{
    /// <summary>Rows the sheet carries but never shows on its main page (their pages stay reachable by key).</summary>
    public static readonly string[] HiddenMainRowKeys = ["quality", "text_size", "help", "tools"];

    /// <summary>The game group's rows, in order; the game's own physical and presentation settings close it.</summary>
    public static readonly string[] GameGroupKeys = ["sound", CrewDollsRow, "show_fps", "quality", "language", "text_size", "physics", PresentationPage];

    /// <summary>The help group's rows, in order.</summary>
    public static readonly string[] HelpGroupKeys = [SupportRow, PrivacyRow, "ad_consent", "terms", "licenses", "help"];

    /// <summary>
    /// All in canvas units. The row and strip heights are set once at build, while the heading
    /// height is multiplied by the player's text scale at each refresh; the softness value serves
    /// here as the column's top and bottom padding.
    /// </summary>
    public const float SkinRowHeight = 82f, SkinKeysHeight = 136f, SkinHeadingHeight = 60f, SkinGap = 16f, SkinListSoftness = 44f;

    /// <summary>
    /// Shared by the value text and the chevron, so the right side of a row reads as one tone.
    /// </summary>
    private static readonly UiColor ValueColour = new(0.86f, 0.87f, 0.89f, 1f);

    /// <summary>
    /// Set once by BuildSkin and not cleared afterwards; while it is false RefreshSkin does nothing
    /// and the sheet keeps its plain look.
    /// </summary>
    private bool _skinned;
    private RectTransform? _skinKeys, _skinGame, _skinHelp;
    private TextLabel? _skinGameHead, _skinHelpHead;
    private readonly List<DivuvoHudSettingsRow> _skinListRows = [];
    /// <summary>
    /// The list rows that carry a switch, collected while the groups are filled so that each
    /// refresh can keep their value words hidden.
    /// </summary>
    private readonly List<DivuvoHudSettingsRow> _skinToggles = [];

    /// <summary>Whether a row of the main page shows: never for the hidden rows, nor for the terms of use, which this
    /// build has no link for.</summary>
    public static bool IsSettingsRowVisible(string key) => Array.IndexOf(HiddenMainRowKeys, key) < 0 && key != "terms";

    /// <summary>The key strip, the two groups and their headings (null before the look is built).</summary>
    public RectTransform? SkinKeys => _skinKeys;

    public RectTransform? SkinGame => _skinGame;

    public RectTransform? SkinHelp => _skinHelp;

    public TextLabel? SkinGameHeading => _skinGameHead;

    public TextLabel? SkinHelpHeading => _skinHelpHead;

    /// <summary>The row's separator line, or null for a row not in a group.</summary>
    public static GameObject? SeparatorOf(DivuvoHudSettingsRow row) => row.Button.Transform.Find("Row Separator")?.GameObject;

    /// <summary>
    /// Called by Bind after the click listeners are attached and before its Refresh. Rows are
    /// moved, not rebuilt, so those listeners and the references held in the row records stay
    /// valid. With no main content to build in, it returns without setting the flag, so the look
    /// counts as not built.
    /// </summary>
    private void BuildSkin()
    {
        if (_skinned || _mainContent?.Transform is not RectTransform main)
        {
            return;
        }

        _skinned = true;
        if (main.GameObject.GetComponent<VerticalLayoutGroup>() is { } column)
        {
            column.Spacing = SkinGap;
            column.Padding = new RectPadding(column.Padding.Left, column.Padding.Right, (int)SkinListSoftness, (int)SkinListSoftness);
            // The column now takes its children's heights from the layout elements that Height
            // fills in; without this the fixed heights set below would not drive the layout.
            column.ChildControlHeight = true;
        }

        _skinKeys = Template.DivuvoHudUi.Rect("Skin Keys", main);
        // Indices 0 to 4 put the strip, game heading, game plate, help heading and help plate
        // ahead of whatever the column already held. A row named in neither group and not moved to
        // the strip stays in the column after them.
        _skinKeys.SetSiblingIndex(0);
        HorizontalLayoutGroup strip = _skinKeys.GameObject.AddComponent<HorizontalLayoutGroup>();
        strip.Spacing = SkinGap;
        strip.ChildControlWidth = true;
        strip.ChildControlHeight = true;
        strip.ChildForceExpandWidth = true;
        strip.ChildForceExpandHeight = true;
        Height(_skinKeys, SkinKeysHeight);
        _skinGameHead = Heading("Skin Game Heading", main, 1);
        _skinGame = Group("Skin Game", main, 2);
        _skinHelpHead = Heading("Skin Help Heading", main, 3);
        _skinHelp = Group("Skin Help", main, 4);

        // A sheet without a share row leaves the strip empty, and RefreshSkin then hides it.
        if (Row(ShareRow) is { } share)
        {
            share.Button.Transform.SetParent(_skinKeys, false);
            StyleKey(share);
        }

        FillGroup(_skinGame, GameGroupKeys);
        FillGroup(_skinHelp, HelpGroupKeys);
        if (_version is not null)
        {
            // The version line closes the list.
            var versionRect = _version.RectTransform;
            versionRect.SetParent(main, false);
            versionRect.SetAsLastSibling();
            Height(versionRect, 76f);
            _version.Color = DivuvoHudSkin.Muted;
            _version.Bold = true;
            _version.UpperCase = true;
            _version.CharacterSpacing = 4f;
            _version.Alignment = TextAlignment.Center;
            _version.EnableWordWrapping = false;
            // Refresh rewrites its short version line only when the translated word differs from
            // this cache. Clearing it makes the next Refresh write that line once more, after
            // which RefreshSkin puts the longer line over it.
            _versionWord = null;
        }
    }

    /// <summary>
    /// Fixes a height for the layout. Minimum and preferred are equal, so a crowded column cannot
    /// squeeze the element below it. An existing layout element is reused, which lets RefreshGroup
    /// call this repeatedly without piling up components.
    /// </summary>
    private static void Height(RectTransform rect, float height)
    {
        LayoutElement element = rect.GameObject.GetComponent<LayoutElement>() ?? rect.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.MinHeight = height;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
    }

    /// <summary>
    /// Makes the heading with no text and a starting font size; RefreshGroup later writes the
    /// translated words and the size that suits the sheet's width.
    /// </summary>
    private static TextLabel Heading(string name, RectTransform main, int index)
    {
        RectTransform rect = Template.DivuvoHudUi.Rect(name, main);
        rect.SetSiblingIndex(index);
        Height(rect, SkinHeadingHeight);
        TextLabel heading = Template.DivuvoHudUi.Label(rect, string.Empty, DivuvoReferenceWorldView.HeadingFont, DivuvoHudSkin.Muted, TextAlignment.Left);
        heading.Bold = true;
        heading.UpperCase = true;
        heading.CharacterSpacing = 14f;
        heading.EnableWordWrapping = false;
        heading.Overflow = TextOverflow.Overflow;
        DivuvoReferenceWorldView.SectionRule(heading).Color = DivuvoHudSkin.GlassEdge;
        return heading;
    }

    private static RectTransform Group(string name, RectTransform main, int index)
    {
        RectTransform rect = Template.DivuvoHudUi.Rect(name, main);
        rect.SetSiblingIndex(index);
        // No mask of its own: the list's viewport clips the plate's rows, so a row scrolled out of sight is cut there.
        Template.DivuvoHudUi.Panel(rect, DivuvoHudSkin.Glass, 20f, raycast: true);
        VerticalLayoutGroup column = rect.GameObject.AddComponent<VerticalLayoutGroup>();
        // Rows touch each other and are told apart by their separator lines. Heights come from
        // each row's layout element, and no spare height is shared out, so the plate is as tall as
        // its shown rows.
        column.Spacing = 0f;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        DivuvoReferenceWorldView.PlateEdgeOn(rect);
        return rect;
    }

    /// <summary>
    /// Moves the named rows into the plate in the order of the keys, skipping any the sheet lacks.
    /// The plate must come from Group, since the edge child looked up first is expected to exist.
    /// Rows that the main page hides are moved too; they stay inactive and so do not count as
    /// shown.
    /// </summary>
    private void FillGroup(RectTransform group, string[] keys)
    {
        Transform edge = group.Find("Skin Edge")!;
        foreach (string key in keys)
        {
            if (Row(key) is not { } row)
            {
                continue;
            }

            row.Button.Transform.SetParent(group, false);
            // The plate's edge stays drawn over its rows.
            edge.SetAsLastSibling();
            StyleListRow(row);
            _skinListRows.Add(row);
            if (row.ToggleTrack is not null)
            {
                _skinToggles.Add(row);
            }
        }
    }

    /// <summary>A row of a group: clear until pressed, its name on the left in bold capitals, its value or switch
    /// or chevron on the right, a thin line under it.</summary>
    private static void StyleListRow(DivuvoHudSettingsRow row)
    {
        var rect = (RectTransform)row.Button.Transform;
        Height(rect, SkinRowHeight);
        row.Button.GameObject.GetComponent<DivuvoHudButtonView>()?.SetColours(UiColor.White, UiColor.White);
        if (row.Button.TargetGraphic is Image face)
        {
            // The face becomes a plain white rectangle so that the button's tint alone decides
            // what is seen: alpha 0 at rest, 0.07 while pressed.
            face.Sprite = null;
            face.Type = ImageType.Simple;
            face.Color = UiColor.White;
        }

        UiColor clear = UiColor.White.WithAlpha(0f);
        row.Button.Colors = row.Button.Colors with
        {
            NormalColor = clear,
            HighlightedColor = clear,
            PressedColor = UiColor.White.WithAlpha(0.07f),
            SelectedColor = clear,
            DisabledColor = clear,
            FadeDuration = 0.08f,
        };
        bool toggle = row.ToggleTrack is not null;
        TextLabel label = row.Label;
        label.Bold = true;
        label.UpperCase = true;
        label.Color = UiColor.White;
        label.EnableWordWrapping = false;
        label.Overflow = TextOverflow.Ellipsis;
        label.Alignment = TextAlignment.Left;
        bool picture = row.Key == CrewDollsRow;
        // The crew row's picture starts at 24 and is 60 wide, so it ends at 84; a name starting at
        // 96 leaves a gap of 12.
        float left = picture ? 96f : 30f;
        bool language = row.Key == "language";
        // The right margin depends on what stands there. In a row 800 wide, a switch row's name
        // runs from 30 to 650 and its track from 680 to 770. The language name stops at 58
        // percent, 464, because that row also shows the chosen language in words; other rows keep
        // 76 clear for the chevron.
        Span(label.RectTransform, language ? new Vector2(0.58f, 1f) : Vector2.One, left, language ? 0f : toggle ? 150f : 76f);

        if (row.Value is { } value)
        {
            value.Bold = true;
            value.UpperCase = true;
            value.Color = ValueColour;
            value.Alignment = TextAlignment.Right;
            value.EnableWordWrapping = false;
            value.Overflow = TextOverflow.Ellipsis;
            value.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
            value.RectTransform.AnchorMax = Vector2.One;
            value.RectTransform.OffsetMin = Vector2.Zero;
            value.RectTransform.OffsetMax = new Vector2(-76f, 0f);
            value.GameObject.SetActive(!toggle);
        }

        if (row.Button.Transform.Find("Row Chevron")?.GetComponent<TextLabel>() is { } chevron)
        {
            chevron.Color = ValueColour;
        }

        if (row.ToggleTrack is { } track)
        {
            track.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(90f, 48f));
        }

        // Looked up by name here, in SeparatorOf and in RefreshGroup, so the name must stay the
        // same in all three. The line is 2 units high on the row's bottom edge, starts at 30 like
        // most names, and ignores the pointer so taps reach the row.
        if (row.Button.Transform.Find("Row Separator") is null)
        {
            RectTransform line = Template.DivuvoHudUi.Anchored("Row Separator", rect, Vector2.Zero, new Vector2(1f, 0f));
            line.OffsetMin = new Vector2(30f, 0f);
            line.OffsetMax = new Vector2(0f, 2f);
            Template.DivuvoHudUi.Fill(line, DivuvoHudSkin.GlassLine, raycast: false);
        }
    }

    /// <summary>The key strip's key: a yellow plate with its name in dark bold capitals, centred.</summary>
    private static void StyleKey(DivuvoHudSettingsRow row)
    {
        row.Button.GameObject.GetComponent<DivuvoHudButtonView>()?.SetColours(DivuvoHudSkin.Yellow, DivuvoHudSkin.Yellow);
        if (row.Button.TargetGraphic is Image face)
        {
            face.Color = DivuvoHudSkin.Yellow;
        }

        // Here the plate's own colour is the yellow and the tint only dims it: white leaves it as
        // it is, 0.8 darkens it while pressed. The fade time is left unchanged.
        row.Button.Colors = row.Button.Colors with
        {
            NormalColor = UiColor.White,
            HighlightedColor = UiColor.White,
            SelectedColor = UiColor.White,
            PressedColor = new UiColor(0.8f, 0.8f, 0.8f, 1f),
            DisabledColor = new UiColor(0.62f, 0.62f, 0.62f, 0.9f),
        };
        // A key has room for its name alone. Parts that this row does not have are skipped.
        foreach (string part in (ReadOnlySpan<string>)["Row Icon", "Row Chevron", "Row Separator", "Row Value", "Reference Outline"])
        {
            row.Button.Transform.Find(part)?.GameObject.SetActive(false);
        }

        if (row.Button.GameObject.GetComponent<LayoutElement>() is { } element)
        {
            // With no minimum width and an equal flexible share, keys in the strip divide its
            // width evenly.
            element.FlexibleWidth = 1f;
            element.MinWidth = 0f;
        }

        TextLabel label = row.Label;
        label.Bold = true;
        label.UpperCase = true;
        label.Color = DivuvoHudSkin.Ink;
        label.Alignment = TextAlignment.Center;
        // Unlike a list row, a key may wrap its name: at 136 high with 10 kept clear above and
        // below, 116 units are left for text.
        label.EnableWordWrapping = true;
        label.Overflow = TextOverflow.Ellipsis;
        label.RectTransform.AnchorMin = Vector2.Zero;
        label.RectTransform.AnchorMax = Vector2.One;
        label.RectTransform.OffsetMin = new Vector2(18f, 10f);
        label.RectTransform.OffsetMax = new Vector2(-18f, -10f);
    }

    /// <summary>Stretches <paramref name="rect"/> from the row's left edge to <paramref name="anchorMax"/>, with
    /// <paramref name="left"/> and <paramref name="right"/> units kept clear.</summary>
    private static void Span(RectTransform rect, Vector2 anchorMax, float left, float right)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = new Vector2(left, 0f);
        rect.OffsetMax = new Vector2(-right, 0f);
    }

    /// <summary>The look's part of a refresh: headings, which groups and separators show, the version line and the
    /// headings' size for the sheet's width.</summary>
    private void RefreshSkin()
    {
        if (!_skinned)
        {
            return;
        }

        if (_version is not null)
        {
            Write(_version, Prompts.DivuvoPromptLinks.Product + "  ·  " + ReferenceUiText.T("version") + " "
                + typeof(DivuvoHudSettingsView).Assembly.GetName().Version?.ToString(3));
        }

        if (_close?.Transform.Find("Icon") is RectTransform cross)
        {
            // The close cross has the tools drawer's size for the HUD's screen.
            UiRect screen = (GetComponentInParent<DivuvoHudView>(true)?.Transform as RectTransform)?.Rect ?? default;
            // A screen width of 1 or less means there is no HUD parent or it has not been laid
            // out, so a fixed 54 by 54 cross is used until a real size is known.
            Vector2 box = screen.Width > 1f ? DivuvoToolsDrawerView.CrossBox(screen.Width, screen.Height) : new Vector2(54f, 54f);
            if (cross.SizeDelta != box)
            {
                cross.SizeDelta = box;
            }
        }

        float scale = ReferenceUiText.TextScale;
        float width = _sheet?.Rect.Width ?? 0f;
        RefreshGroup(_skinGame, _skinGameHead, "settings_game", width, scale);
        RefreshGroup(_skinHelp, _skinHelpHead, "settings_help", width, scale);
        bool keys = false;
        if (_skinKeys is not null)
        {
            for (int i = 0; i < _skinKeys.ChildCount; i++)
            {
                // Reads the key's own flag, not whether it is visible on screen. A key inside a
                // hidden strip would count as invisible, and the strip could then not come back.
                keys |= _skinKeys.GetChild(i).GameObject.ActiveSelf;
            }

            SetActive(_skinKeys.GameObject, keys);
        }

        // The track already shows the state, yet RefreshSwitch goes on writing the on or off word
        // into this label, so the label is held hidden.
        foreach (DivuvoHudSettingsRow row in _skinToggles)
        {
            SetActive(row.Value?.GameObject, false);
        }
    }

    /// <summary>
    /// Brings one plate and its heading in line with the rows shown at the moment; the caller must
    /// have set the rows' active flags first. Does nothing for a group that was not built.
    /// </summary>
    private static void RefreshGroup(RectTransform? group, TextLabel? heading, string key, float width, float scale)
    {
        if (group is null || heading is null)
        {
            return;
        }

        GameObject? last = null;
        for (int i = 0; i < group.ChildCount; i++)
        {
            GameObject child = group.GetChild(i).GameObject;
            // The plate's edge is also a child but has no separator, so it is passed over and
            // cannot count as a row.
            if (child.Transform.Find("Row Separator") is { } line)
            {
                SetActive(line.GameObject, child.ActiveSelf);
                if (child.ActiveSelf)
                {
                    // Remembers the line of the latest shown row. With sound and show_fps shown,
                    // quality hidden and language shown, it ends on language's line, which is then
                    // switched off while the first two stay.
                    last = line.GameObject;
                }
            }
        }

        // Every shown row but the last has its line.
        SetActive(last, false);
        // No remembered line means no row is shown, so the plate and its heading disappear
        // together.
        bool any = last is not null;
        SetActive(group.GameObject, any);
        SetActive(heading.GameObject, any);
        Write(heading, ReferenceUiText.T(key));
        // Until the sheet is laid out its width is near zero, and a font derived from that would
        // be useless; the earlier sizes stay until a later refresh.
        if (width > 1f)
        {
            float font = DivuvoToolsDrawerView.HeadingFont(width) * scale;
            // The tolerance keeps rounding noise from rewriting the font. The smallest size moves
            // with it, so a 40 unit heading may shrink to 24.
            if (MathF.Abs(heading.FontSize - font) > 0.01f)
            {
                heading.FontSize = font;
                heading.FontSizeMin = 0.6f * font;
            }

            // The box grows with the text: at a scale of 1.4 the 60 unit heading becomes 84 high.
            Height(heading.RectTransform, SkinHeadingHeight * scale);
            DivuvoReferenceWorldView.PlaceSectionRule(heading, width);
        }
    }
}
