/*
 * Builds the helm's speed scale once, as a hidden object tree under the gameplay host. The root
 * takes the pointer hits, a stretched child draws, and two labels made by the shared text helper
 * show the values. The view gets its references last, when every part exists, and is returned
 * inactive.
 */
using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Helm;
using Divuvo.Hud.Widgets;

namespace Divuvo.Hud.Template;

public static partial class DivuvoHudTemplateBuilder
{
    public const float SpeedScaleWidth = 150f;

    /// <summary>The speed scale along the left edge, between the top keys and the bar: a transparent hit surface with
    /// the drawing stretched over it and the readout and order word beside the column.</summary>
    private static DivuvoSpeedScaleView BuildSpeedScale(RectTransform gameplayHost)
    {
        RectTransform rect = DivuvoHudUi.Rect("Speed Scale", gameplayHost);
        // With vertically stretched anchors the height is a negative inset: the space kept free at
        // the bottom plus that at the top.
        rect.Place(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(Margin, 3f),
            new Vector2(SpeedScaleWidth, -((BarHeight + (Margin * 2) + 8f) + (BarHeight + Margin + 16f))));
        // Replaces the Y of 3 given above. Half of bottom inset minus top inset, (Margin - 8) / 2,
        // centres the column between its unequal gaps.
        rect.AnchoredPosition = new Vector2(Margin, ((BarHeight + (Margin * 2) + 8f) - (BarHeight + Margin + 16f)) / 2f);
        DivuvoHudUi.Fill(rect, UiColor.Clear, raycast: true);
        Button button = rect.GameObject.AddComponent<Button>();
        button.Transition = Transition.None;
        CanvasGroup group = rect.GameObject.AddComponent<CanvasGroup>();
        RectTransform dashes = DivuvoHudUi.Stretch("Dashes", rect);
        DivuvoSpeedScaleGraphic graphic = dashes.GameObject.AddComponent<DivuvoSpeedScaleGraphic>();
        TextLabel knots = SpeedScaleText(rect, "Knots", 34f);
        TextLabel order = SpeedScaleText(rect, "Order", 32f);
        DivuvoSpeedScaleView view = rect.GameObject.AddComponent<DivuvoSpeedScaleView>();
        view.ConfigureReferences(rect, button, group, graphic, knots, order);
        rect.GameObject.SetActive(false);
        return view;
    }

    private static TextLabel SpeedScaleText(RectTransform parent, string name, float size)
    {
        RectTransform rect = DivuvoHudUi.Rect(name, parent);
        // Both anchors sit at the parent's lower left corner and the pivot at the label's left
        // middle, so a position's Y sets the text's centre line. At 420 units the label reaches
        // well past the 150-unit column.
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(420f, 56f));
        TextLabel label = DivuvoHudUi.Label(rect, string.Empty, size, UiColor.White, TextAlignment.Left);
        label.Bold = true;
        label.Overflow = TextOverflow.Overflow;
        DivuvoTextOutline.Apply(label, new Engine.Graphics.Color32(0, 20, 40, 210), 0.25f);
        rect.GameObject.SetActive(false);
        return label;
    }
}
