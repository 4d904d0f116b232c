using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Widgets;

namespace Divuvo.Hud.Main;

/// <summary>
/// Keeps each key of the main bar wide enough that the longest word of its caption stands on one line at the
/// caption's smallest size. A caption may still go on two lines at a space; a long word of another language
/// ("EINSTELLUNGEN") widens its key instead of shrinking out of reading or breaking in the middle. The row's layout
/// takes the room from the keys that have it to spare. A key is measured again only when its caption's words, font,
/// case or smallest size change.
/// </summary>
public sealed class DivuvoBarKeyFit : Behaviour
{
    /// <summary>Room left beside the longest word, in canvas units, so the fit's rounding never tips it over.</summary>
    public const float Slack = 4f;

    private Entry[] _entries = [];

    /// <summary>Fits these keys; each keeps the widths it was designed with as its least.</summary>
    public void Configure(ReadOnlySpan<DivuvoHudButtonView?> keys)
    {
        var entries = new List<Entry>(keys.Length);
        foreach (DivuvoHudButtonView? key in keys)
        {
            if (key?.Label is { } label && key.GameObject.GetComponent<LayoutElement>() is { } element)
            {
                entries.Add(new Entry(label, element, element.MinWidth, element.PreferredWidth));
            }
        }

        _entries = [.. entries];
        Fit();
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        for (int i = 0; i < _entries.Length; i++)
        {
            ref Entry entry = ref _entries[i];
            TextLabel label = entry.Label;
            if (label.IsDestroyed || entry.Element.IsDestroyed)
            {
                continue;
            }

            float smallest = label.EnableAutoSizing ? label.FontSizeMin : label.FontSize;
            string text = label.Text;
            if (entry.Measured && ReferenceEquals(text, entry.Text) && smallest == entry.Smallest && ReferenceEquals(label.Font, entry.Font)
                && label.UpperCase == entry.UpperCase && label.Bold == entry.Bold)
            {
                continue;
            }

            entry.Measured = true;
            entry.Text = text;
            entry.Smallest = smallest;
            entry.Font = label.Font;
            entry.UpperCase = label.UpperCase;
            entry.Bold = label.Bold;
            float needed = label.WidestWordWidth(smallest) + Inset(label) + Slack;
            float min = MathF.Max(entry.DesignMin, needed);
            float preferred = MathF.Max(entry.DesignPreferred, needed);
            if (entry.Element.MinWidth != min)
            {
                entry.Element.MinWidth = min;
            }

            if (entry.Element.PreferredWidth != preferred)
            {
                entry.Element.PreferredWidth = preferred;
            }
        }
    }

    // The caption stretches across its key less its side offsets; its own margins come off that too.
    private static float Inset(TextLabel label)
    {
        RectTransform rect = label.RectTransform;
        float sides = rect.AnchorMin.X == 0f && rect.AnchorMax.X == 1f ? rect.OffsetMin.X - rect.OffsetMax.X : 0f;
        return sides + label.Margins.X + label.Margins.Z;
    }

    private struct Entry(TextLabel label, LayoutElement element, float designMin, float designPreferred)
    {
        public readonly TextLabel Label = label;
        public readonly LayoutElement Element = element;
        public readonly float DesignMin = designMin;
        public readonly float DesignPreferred = designPreferred;
        public bool Measured;
        public string? Text;
        public float Smallest;
        public FontAsset? Font;
        public bool UpperCase;
        public bool Bold;
    }
}
