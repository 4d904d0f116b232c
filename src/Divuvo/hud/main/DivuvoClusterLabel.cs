using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.UI;

namespace Divuvo.Hud.Main;

/// <summary>
/// The caption under the picture of a bottom-row key. The keys of the row are made by different features, and their
/// captions must look alike: each owner makes its caption here and matches it, with its picture, to the upper quick
/// slot's every frame (its font, style, size range and place). Nothing is written that already matches.
/// </summary>
public static class DivuvoClusterLabel
{
    /// <summary>The caption's strip along the key's foot and the picture's square above it, as shares of the key
    /// (x from the left, y from the bottom).</summary>
    public static readonly UiRect LabelPlace = new(0.02f, 0.03f, 0.96f, 0.31f), IconPlace = new(0.22f, 0.34f, 0.56f, 0.56f);

    /// <summary>The caption's object's name under its key.</summary>
    public const string ObjectName = "Cluster Label";

    /// <summary>Makes the caption on a key: the catalogue's regular font (when there is a catalogue), 24 shrinking to
    /// 12, centred on one line with an ellipsis, white, taking no presses, along the key's foot.</summary>
    public static TextLabel Create(RectTransform button, DivuvoUiAssetCatalog? catalog)
    {
        ArgumentNullException.ThrowIfNull(button);
        RectTransform rect = RectTransform.Create(ObjectName, button);
        rect.GameObject.Layer = button.GameObject.Layer;
        TextLabel label = rect.GameObject.AddComponent<TextLabel>();
        if (catalog?.RegularFontAsset is { } font)
        {
            label.Font = font;
        }

        label.EnableAutoSizing = true;
        label.FontSizeMin = 12f;
        label.FontSizeMax = 24f;
        label.FontSize = 24f;
        label.Alignment = TextAlignment.Center;
        label.EnableWordWrapping = false;
        label.Overflow = TextOverflow.Ellipsis;
        label.Color = UiColor.White;
        label.RaycastTarget = false;
        Place(rect, LabelPlace);
        return label;
    }

    /// <summary>Matches a caption and a picture to the upper quick slot's: font, style, spacing and size range, then
    /// the caption's and the picture's places. Without that slot the caption keeps its own looks and the picture
    /// stands at <see cref="IconPlace"/>.</summary>
    public static void Match(TextLabel? label, RectTransform? icon, DivuvoReferenceHudView? shell)
    {
        if (label is null || label.IsDestroyed)
        {
            return;
        }

        Widgets.DivuvoHudButtonView? reference = shell is { IsDestroyed: false } ? shell.QuickUpper : null;
        if (reference is { IsDestroyed: true })
        {
            reference = null;
        }

        if (reference?.Label is { IsDestroyed: false } text)
        {
            if (text.Font is { } font && !ReferenceEquals(label.Font, font))
            {
                label.Font = font;
            }

            if (label.Bold != text.Bold)
            {
                label.Bold = text.Bold;
            }

            if (label.UpperCase != text.UpperCase)
            {
                label.UpperCase = text.UpperCase;
            }

            if (label.CharacterSpacing != text.CharacterSpacing)
            {
                label.CharacterSpacing = text.CharacterSpacing;
            }

            float max = text.EnableAutoSizing ? text.FontSizeMax : text.FontSize;
            float min = MathF.Min(text.EnableAutoSizing ? text.FontSizeMin : text.FontSize, max * 0.5f);
            if (!label.EnableAutoSizing || !Near(label.FontSizeMax, max) || !Near(label.FontSizeMin, min))
            {
                label.EnableAutoSizing = true;
                label.FontSizeMax = max;
                label.FontSizeMin = min;
                label.FontSize = max;
            }

            Copy(text.RectTransform, label.RectTransform);
        }

        if (icon is null || icon.IsDestroyed)
        {
            return;
        }

        if (reference?.Icon?.Transform is RectTransform referenceIcon && !referenceIcon.IsDestroyed)
        {
            Copy(referenceIcon, icon);
        }
        else if (!Same(icon.AnchorMin, new Vector2(IconPlace.X, IconPlace.Y))
                 || !Same(icon.AnchorMax, new Vector2(IconPlace.X + IconPlace.Width, IconPlace.Y + IconPlace.Height)))
        {
            Place(icon, IconPlace);
        }
    }

    /// <summary>Copies one rectangle's anchors, offsets and pivot onto another, each only where it differs.</summary>
    public static void Copy(RectTransform? from, RectTransform? to)
    {
        if (from is null || to is null || ReferenceEquals(from, to))
        {
            return;
        }

        if (!Same(to.AnchorMin, from.AnchorMin))
        {
            to.AnchorMin = from.AnchorMin;
        }

        if (!Same(to.AnchorMax, from.AnchorMax))
        {
            to.AnchorMax = from.AnchorMax;
        }

        if (!Same(to.OffsetMin, from.OffsetMin))
        {
            to.OffsetMin = from.OffsetMin;
        }

        if (!Same(to.OffsetMax, from.OffsetMax))
        {
            to.OffsetMax = from.OffsetMax;
        }

        if (!Same(to.Pivot, from.Pivot))
        {
            to.Pivot = from.Pivot;
        }
    }

    /// <summary>Stretches a rectangle over a share rectangle of its parent, with no offsets.</summary>
    public static void Place(RectTransform rect, UiRect share)
    {
        rect.Place(new Vector2(share.X, share.Y), new Vector2(share.X + share.Width, share.Y + share.Height), new Vector2(0.5f, 0.5f), Vector2.Zero,
            Vector2.Zero);
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-4f * MathF.Max(1f, MathF.Abs(b));
}
