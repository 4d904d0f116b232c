using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Screens.Pause;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelPalette;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelWords;

namespace Divuvo.Shipyard.View.Wheels;

// The vessel name card: a one-line field over a veil, shown and hidden by the app screens' motion. A new ship asks
// for its name before its first launch; Enter (or Ok) keeps the name, Escape (or Cancel) keeps the old one. A name
// that cleans away to nothing gives the ship its hull type's default name, or, before a launch, keeps its name.
internal sealed class ShipyardWheelNameCard
{
    private readonly ShipyardWheelEditor _e;
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardWork _w;

    internal ShipyardWheelNameCard(ShipyardWheelEditor editor, DivuvoShipyardView view, ShipyardWork work)
    {
        _e = editor;
        _v = view;
        _w = work;
    }

    public const float NameCardW = 1460, NameCardH = 560, NameCardTop = 43;

    // The card hangs from the screen's root, not the wheels' layer: a new kit ship on the board asks for its name too.
    internal RectTransform? WName { get; private set; }
    private RectTransform? _wNameFit;
    private RectTransform? _wNameCard;
    internal RectTransform? WNameParent { get; set; }
    private DivuvoPauseMotion? _wNameMotion;
    private InputField? _wNameField;
    private TextLabel? _wNameTitle, _wNameHint, _wNameOk, _wNameCancel, _wNamePlaceholder;
    private Button? _wNameOkKey, _wNameCancelKey;
    private bool _wNameLaunch;

    internal bool WNameIsOpen => WName is { } n && n.GameObject.ActiveSelf && _wNameMotion is { Wanted: true };

    internal InputField? NameField => _wNameField;

    internal Button? NameOkKey => _wNameOkKey;

    internal Button? NameCancelKey => _wNameCancelKey;

    internal string NameHint => _wNameHint?.Text ?? "";

    internal void WNameBuild()
    {
        if (WName is not null)
        {
            return;
        }

        WName = Node("Vessel Name", WNameParent!);
        Stretch(WName);
        DivuvoHudUi.Fill(WName, new UiColor(0, 0, 0, 0.45f), true);
        _wNameFit = Node("Fit", WName);
        _wNameCard = Node("Card", _wNameFit);
        _wNameCard.Pivot = new Vector2(0.5f, 0.5f);
        RectTransform plate = Node("Plate", _wNameCard);
        Stretch(plate);
        DivuvoHudUi.Panel(plate, Ui(WWindowFill), ShipyardWheelSheet.KeyCornerHud * 1.0414658f, raycast: true);
        _wNameTitle = WNameText(true, 60, Ui(WWhite), 52, 422, 1356, 84);
        RectTransform field = Node("Field", _wNameCard);
        Place(field, 44, 264, 1372, 128);
        Image back = DivuvoHudUi.Panel(field, new UiColor(1, 1, 1, 0.086f), 36f, raycast: true);
        _v.Elements.LineImage(field, Ui(WMark), 36);
        _wNameField = field.GameObject.AddComponent<InputField>();
        _wNameField.TargetGraphic = back;
        _wNameField.CharacterLimit = ShipyardWheelNames.FieldLength;
        _wNameField.CaretColor = Ui(WMark);
        _wNameField.CaretWidth = 4;
        _wNameField.SelectionColor = Ui(WithAlpha(WYellow, 0.38f));
        RectTransform area = Node("Text Area", field);
        Place(area, 36, 10, 1300, 108);
        _wNamePlaceholder = DivuvoHudUi.Label(area, "", 56, Ui(WithAlpha(WDim, 0.6f)), TextAlignment.Left);
        _wNameField.Placeholder = _wNamePlaceholder;
        RectTransform textArea = Node("Text", field);
        Place(textArea, 36, 10, 1300, 108);
        TextLabel text = DivuvoHudUi.Label(textArea, "", 60, Ui(WWhite), TextAlignment.Left);
        text.Bold = true;
        _wNameField.TextComponent = text;
        _wNameField.OnSubmitted.AddListener(_ => WNameDone());
        _wNameHint = WNameText(false, 38, Ui(WDim), 52, 190, 1356, 52);
        (_wNameCancelKey, _wNameCancel) = WNameButton("Cancel", 748, 300, DivuvoHudSkin.Glass, DivuvoHudSkin.GlassEdge, Ui(WWhite), WNameCancel);
        (_wNameOkKey, _wNameOk) = WNameButton("Ok", 1076, 340, Ui(WYellow), Ui(WYellow), Ui(WInk), WNameDone);
        _wNameMotion = WName.GameObject.AddComponent<DivuvoPauseMotion>();
        _wNameMotion.Panel = _wNameCard;
        WName.GameObject.SetActive(false);
    }

    private TextLabel WNameText(bool bold, float size, UiColor colour, float x, float y, float w, float h)
    {
        RectTransform rt = Node("Text", _wNameCard!);
        Place(rt, x, y, w, h);
        TextLabel label = DivuvoHudUi.Label(rt, "", size, colour, TextAlignment.Left);
        label.Bold = bold;
        label.EnableAutoSizing = false;
        label.Overflow = TextOverflow.Overflow;
        return label;
    }

    private (Button, TextLabel) WNameButton(string name, float x, float w, UiColor fill, UiColor edge, UiColor ink, Action press)
    {
        RectTransform rt = Node(name, _wNameCard!);
        Place(rt, x, 44, w, 116);
        Image plate = DivuvoHudUi.Panel(rt, fill, 28f, raycast: true);
        _v.Elements.LineImage(rt, edge, 28f);
        Button button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = plate;
        button.OnClick.AddListener(() => press());
        RectTransform lr = Node("Label", rt);
        Place(lr, 12, 0, w - 24, 116);
        TextLabel label = DivuvoHudUi.Label(lr, "", 50, ink);
        label.Bold = true;
        return (button, label);
    }

    /// <summary>Opens the card on the ship's present name; with <paramref name="launch"/> confirming launches.</summary>
    internal void WNameOpen(bool launch)
    {
        WNameBuild();
        _e.WDropPointer();
        _e.RedrawWheelsNextFrame();
        _wNameLaunch = launch;
        _wNameTitle!.Text = W(launch ? "shipyard_v2_name_ask" : "shipyard_v2_name_title");
        _wNameHint!.Text = W("shipyard_v2_name_hint");
        _wNameHint.Color = Ui(WDim);
        _wNameOk!.Text = W(launch ? "shipyard_launch" : "shipyard_v2_done");
        _wNameCancel!.Text = T("shipyard_cancel");
        _wNamePlaceholder!.Text = WNameDefault();
        _wNameField!.Text = WNameNow();
        _wNameMotion!.Show(true);
        WName!.Transform.SetAsLastSibling();
        WNameFit();
        _wNameField.ActivateInputField();
        Cue(DivuvoUiCue.PanelOpen);
    }

    /// <summary>The default name of the present hull: a drawn hull is named after its type; a kit ship keeps the
    /// name the yard gave it.</summary>
    private string WNameDefault() =>
        _w.DrawnLive ? _e.WAutoName(_e.Offers.WHullNow()?.T ?? 0) : ShipyardWheelNames.Typed(_w.G.Name) ?? T("shipyard_my_ship");

    /// <summary>The ship's present name, cleaned, or its default one when it has none.</summary>
    private string WNameNow() => ShipyardWheelNames.Typed(_w.G.Name) ?? WNameDefault();

    private void WNameFit()
    {
        if (_wNameCard is null || _wNameFit is null)
        {
            return;
        }

        // Fitted as the wheels' sheet is, from the root itself: on the board the sheet may never have been fitted.
        UiRect area = WNameParent!.Rect;
        if (area.Width <= 1 || area.Height <= 1)
        {
            return;
        }

        float k = MathF.Min(area.Width / ShipyardWheelSheet.PW, area.Height / ShipyardWheelSheet.PH);
        float safeW = area.Width / k, safeH = area.Height / k;
        _wNameFit.LocalScale = new Vector3(k, k, 1);
        Place(_wNameFit, 0, 0, safeW, safeH);
        _wNameCard.AnchorMin = _wNameCard.AnchorMax = Vector2.Zero;
        _wNameCard.Pivot = new Vector2(0.5f, 0.5f);
        _wNameCard.SizeDelta = new Vector2(NameCardW, NameCardH);
        _wNameCard.AnchoredPosition = new Vector2((safeW - ShipyardWheelSheet.PW) / 2 + 1156, safeH - NameCardTop - NameCardH / 2);
    }

    /// <summary>Keeps the typed name (cleaned). A name that cleans to nothing keeps the present name when the card
    /// asked before a launch, and otherwise gives the ship its hull type's default name.</summary>
    internal void WNameDone()
    {
        if (!WNameIsOpen)
        {
            return;
        }

        string? typed = ShipyardWheelNames.Typed(_wNameField!.Text);
        WNameClose();
        string name = typed ?? (_wNameLaunch ? WNameNow() : WNameDefault());
        if (name != _w.G.Name)
        {
            _w.PushUndo();
            _w.G.Name = name;
            _w.Changed();
            _v.Edited();
            if (!_wNameLaunch)
            {
                _e.WToastSay(WFormat(typed is null ? "shipyard_v2_name_default_set" : "shipyard_v2_name_set", ShipyardNames.Unquoted(name)));
            }
        }

        Cue(DivuvoUiCue.Confirm);
        if (_wNameLaunch)
        {
            _v.Saving.Launch();
        }
    }

    internal void WNameCancel()
    {
        if (!WNameIsOpen)
        {
            return;
        }

        WNameClose();
        Cue(DivuvoUiCue.Back);
    }

    private void WNameClose()
    {
        _e.RedrawWheelsNextFrame();
        _wNameField?.DeactivateInputField();
        _wNameMotion?.Show(false);
    }

    /// <summary>Each frame while the card exists: its motion runs and it follows the sheet's fit.</summary>
    internal void WNameStep()
    {
        if (WName is null || !WName.GameObject.ActiveSelf)
        {
            return;
        }

        _wNameMotion!.Step(EngineApp.Current?.Time.UnscaledDeltaTime ?? 0);
        WNameFit();
    }
}
