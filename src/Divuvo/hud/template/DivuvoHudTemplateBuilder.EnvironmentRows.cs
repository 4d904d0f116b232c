using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Widgets;

namespace Divuvo.Hud.Template;

// The environment panel's own rows under the world panel's cards, in the same scrolling list: the line that names
// the preset in force, the five presets, the clock slider with its line, and the presentation-only settings with
// their apply and reset keys and the lines that sum them up. Their words are the panel's own, in capitals.
public static partial class DivuvoHudTemplateBuilder
{
    /// <summary>The list's fade at its top and bottom edge, canvas units: narrow, so the rows stay readable up to
    /// the title's band.</summary>
    public const float EnvironmentListSoftness = 16f;

    /// <summary>The bare glass under the list, canvas units.</summary>
    public const float EnvironmentListFoot = 56f;

    /// <summary>Heights of the panel's own rows, canvas units: its heading lines, the preset row, the clock slider, a
    /// presentation key and the lines that sum up the presentation settings.</summary>
    public const float EnvironmentLineHeight = 48f, PresetRowHeight = 104f, ClockSliderHeight = 60f, SafeKeyHeight = 84f, SafeSummaryHeight = 150f;

    private const float EnvironmentRowGap = 18f, SafeKeyGap = 12f;

    /// <summary>The controls of the panel's own rows, as the panel takes them.</summary>
    private readonly record struct EnvironmentRows(TextLabel Status, Button[] Presets, TextLabel TimeLabel, Slider Time, Button[] SafeKeys,
        TextLabel[] SafeLabels, TextLabel SafeSummary, TextLabel SafeWarning, float Bottom);

    /// <summary>Builds the panel's own rows in <paramref name="list"/> from <paramref name="top"/> canvas units down; the
    /// result says where they end.</summary>
    private static EnvironmentRows BuildEnvironmentRows(RectTransform list, float top)
    {
        TextLabel status = EnvironmentLine(list, "Status", top, DivuvoReferenceWorldView.HeadingFont);
        top += EnvironmentLineHeight;

        RectTransform presetRow = DivuvoHudUi.TopBand("Presets", list, 0f, 1f, top, PresetRowHeight, 18f);
        DivuvoHudUi.Row(presetRow, 8f, new RectPadding(0, 0, 0, 0));
        var presets = new Button[DivuvoHudEnvironmentView.PresetCount];
        for (int i = 0; i < presets.Length; i++)
        {
            string name = ((DivuvoHudEnvironmentPreset)i).ToString();
            presets[i] = Chip(presetRow, "Preset " + name, name.ToUpperInvariant(), 60f);
            TextLabel label = LabelOf(presets[i]);
            // Its name, and under it in a smaller size whether it is in force or on its way.
            label.RichText = true;
            label.FontSizeMax = 24f;
            label.FontSizeMin = 14f;
        }

        top += PresetRowHeight + EnvironmentRowGap;
        TextLabel timeLabel = EnvironmentLine(list, "Time Label", top, DivuvoReferenceWorldView.HeadingFont);
        top += EnvironmentLineHeight;
        Slider time = BuildSlider(DivuvoHudUi.TopBand("Time", list, 0f, 1f, top, ClockSliderHeight, 34f));
        top += ClockSliderHeight + EnvironmentRowGap;

        TextLabel warning = EnvironmentLine(list, "Safe Warning", top, 22f);
        warning.EnableWordWrapping = true;
        warning.MaxVisibleLines = 2;
        ((RectTransform)warning.Transform).SizeDelta += new Vector2(0f, EnvironmentLineHeight * 0.5f);
        top += EnvironmentLineHeight * 1.5f;

        // Two columns: camera and wake, fauna and ocean, water texture and apply, then reset.
        string[] names = ["Reference Camera", "Wake", "Fauna", "Ocean Mode", "Ocean Texture", "Apply", "Reset"];
        var keys = new Button[names.Length];
        var labels = new TextLabel[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            int column = i % 2;
            float keyTop = top + ((i / 2) * (SafeKeyHeight + SafeKeyGap));
            RectTransform rect = DivuvoHudUi.TopBand("Safe " + names[i], list, column * 0.5f, (column + 1) * 0.5f, keyTop, SafeKeyHeight);
            rect.OffsetMin = new Vector2(column == 0 ? 18f : SafeKeyGap * 0.5f, rect.OffsetMin.Y);
            rect.OffsetMax = new Vector2(column == 0 ? -SafeKeyGap * 0.5f : -18f, rect.OffsetMax.Y);
            DivuvoHudButtonView key = DivuvoHudUi.Key(rect, null, string.Empty, 22f, 18f);
            keys[i] = key.Button!;
            labels[i] = key.Label!;
        }

        top += (((names.Length + 1) / 2) * (SafeKeyHeight + SafeKeyGap)) + (EnvironmentRowGap - SafeKeyGap);
        // The draft, what was applied and what is in force, one line each; a long line wraps rather than lose its end.
        TextLabel summary = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Safe Status", list, 0f, 1f, top, SafeSummaryHeight, 24f), string.Empty, 18f,
            Secondary, TextAlignment.Left);
        summary.EnableWordWrapping = true;
        summary.MaxVisibleLines = 6;
        summary.FontSizeMin = 13f;
        top += SafeSummaryHeight + EnvironmentRowGap;
        return new EnvironmentRows(status, presets, timeLabel, time, keys, labels, summary, warning, top);
    }

    /// <summary>A line of the panel's own rows, in the look of the world panel's section headings: muted, bold,
    /// spaced capitals at the left.</summary>
    private static TextLabel EnvironmentLine(RectTransform list, string name, float top, float size)
    {
        TextLabel line = DivuvoHudUi.Label(DivuvoHudUi.TopBand(name, list, 0f, 1f, top, EnvironmentLineHeight, 24f), string.Empty, size,
            DivuvoHudSkin.Muted, TextAlignment.Left);
        line.Bold = true;
        line.CharacterSpacing = 6f;
        return line;
    }

    /// <summary>The world panel's face as a list that scrolls under the title: the mask fades its rows out at the edges,
    /// a vertical drag or the wheel scrolls it, and a sideways drag still carries the panel. The rows are built into
    /// <c>Rows</c>, which starts 96 units under the panel's top, under the title's band;
    /// <see cref="FitEnvironmentList"/> then sizes the list to them.</summary>
    private static (RectTransform Face, RectTransform Rows, ScrollRect Scroll) EnvironmentList(RectTransform panel)
    {
        const float soft = EnvironmentListSoftness;
        // The list ends a little above the screen's foot, so the rows fade out on the glass rather than at the edge.
        RectTransform face = DivuvoHudUi.Anchored("Reference World Scroll", panel, Vector2.Zero, Vector2.One, new Vector4(0, EnvironmentListFoot, 0, 80f));
        face.GameObject.AddComponent<RectMask>().Softness = new Vector2(0f, soft);
        ScrollRect scroll = face.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = face;
        scroll.Horizontal = false;
        // The glass between the rows takes hits too, so a drag or the wheel there scrolls the list; it leaves the
        // fade above the rows free, where the close key reaches down.
        DivuvoHudUi.Fill(DivuvoHudUi.Anchored("Hits", face, Vector2.Zero, Vector2.One, new Vector4(0, 0, 0, soft)), new UiColor(1f, 1f, 1f, 0f), raycast: true);
        RectTransform list = DivuvoHudUi.TopBand("List", face, 0f, 1f, 0f, 0f);
        scroll.Content = list;
        RectTransform rows = DivuvoHudUi.Anchored("Rows", list, Vector2.Zero, Vector2.One, new Vector4(0, soft, 0, soft));
        return (face, rows, scroll);
    }

    /// <summary>Sizes the scrolling list to its rows, which end <paramref name="bottom"/> units under its top.</summary>
    private static void FitEnvironmentList(RectTransform rows, float bottom)
    {
        var list = (RectTransform)rows.Parent!;
        list.SizeDelta = new Vector2(list.SizeDelta.X, bottom + (2f * EnvironmentListSoftness));
    }
}
