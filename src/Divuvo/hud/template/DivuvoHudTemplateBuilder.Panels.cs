using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Layout;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Ships;
using Divuvo.Hud.Skin;
using Divuvo.Localisation;

namespace Divuvo.Hud.Template;

public static partial class DivuvoHudTemplateBuilder
{
    private static GameObject BuildElectricalPage(RectTransform host)
    {
        Page(host, "Electrical Page", ReferenceUiText.T("systems"), out GameObject root);
        return root;
    }

    private static DivuvoHudToolContextView BuildToolContext(RectTransform contextHost, out GameObject root)
    {
        RectTransform strip = DivuvoHudUi.Fixed("Tool Action", contextHost, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, BarHeight + Margin * 2), new Vector2(900, 96));
        strip.Pivot = new Vector2(0.5f, 0f);
        DivuvoHudUi.Panel(strip, DivuvoHudSkin.GlassSheet, 22f);
        root = strip.GameObject;
        root.SetActive(false);
        return strip.GameObject.AddComponent<DivuvoHudToolContextView>();
    }

    private static DivuvoHudShipControlView BuildShipControl(RectTransform popupHost, out GameObject root)
    {
        RectTransform panel = DivuvoHudUi.Fixed("Ship Control", popupHost, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-Margin, BarHeight + Margin * 2), new Vector2(620, 600));
        panel.Pivot = new Vector2(1f, 0f);
        DivuvoHudUi.Panel(panel, PageColour, 22f);
        root = panel.GameObject;
        root.SetActive(false);
        return panel.GameObject.AddComponent<DivuvoHudShipControlView>();
    }

    private static DivuvoHudEnvironmentView BuildEnvironment(RectTransform popupHost, out GameObject root)
    {
        RectTransform panel = DivuvoHudUi.Fixed("Environment", popupHost, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-Margin, BarHeight + Margin * 2), new Vector2(620, 760));
        panel.Pivot = new Vector2(1f, 0f);
        DivuvoHudUi.Panel(panel, PageColour, 22f);
        root = panel.GameObject;
        root.SetActive(false);
        return panel.GameObject.AddComponent<DivuvoHudEnvironmentView>();
    }
}
