using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Template;
using Divuvo.Localisation;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Divuvo.Hud.Skin;

namespace Divuvo.Docks.Shelf;

// The rename window: a modal panel over the dock, built on first use, with one field of at most 24 characters whose
// placeholder is the ship's numbered default name. Enter or Done renames (a blank name goes back to the default),
// Escape or Cancel keeps the old name.
public sealed partial class DivuvoShipyardShelfCards
{
    private static readonly UiColor Backdrop = new(0.01f, 0.03f, 0.06f, 0.72f);

    private RectTransform? _rename;
    private InputField? _renameField;
    private TextLabel? _renameTitle, _renamePlaceholder, _renameDone, _renameCancel;
    private int _renaming;

    /// <summary>The number of the ship the rename window is open for, 0 when it is shut.</summary>
    public int Renaming => _rename is { GameObject.ActiveSelf: true } ? _renaming : 0;

    /// <summary>The rename window's field (for tests).</summary>
    internal InputField? RenameField => _renameField;

    /// <summary>Opens the window for shelf ship <paramref name="n"/>; nothing when the shelf has no such ship.</summary>
    public void OpenRename(int n)
    {
        if (_disposed || _shelf.Find(n) is not { } item || !EnsureRename())
        {
            return;
        }

        _renaming = n;
        _renameTitle!.Text = ReferenceUiText.T("shipyard_rename");
        _renameDone!.Text = ReferenceUiText.T("shipyard_done");
        _renameCancel!.Text = ReferenceUiText.T("shipyard_cancel");
        _renamePlaceholder!.Text = string.Format(CultureInfo.InvariantCulture, ReferenceUiText.T("shipyard_my_ship_n"), n);
        _renameField!.Text = item.Custom ?? string.Empty;
        _rename!.GameObject.SetActive(true);
        _rename.Transform.SetAsLastSibling();
        _renameField.ActivateInputField();
    }

    /// <summary>Shuts the window; with <paramref name="keep"/> the typed name, trimmed and cut to 24 characters, is
    /// given to the ship, on its card and in its file. A blank one clears the ship's own name: the card shows its
    /// numbered default, or a drawn hull's name for its type.</summary>
    public void CloseRename(bool keep)
    {
        if (_rename is not { GameObject.ActiveSelf: true } window)
        {
            return;
        }

        int n = _renaming;
        _renaming = 0;
        string typed = _renameField?.Text ?? string.Empty;
        _renameField?.DeactivateInputField();
        window.GameObject.SetActive(false);
        if (keep && n > 0)
        {
            _shelf.Rename(n, typed);
            ShipyardNames.ToShipFile(_shelf, n);
        }
    }

    private bool EnsureRename()
    {
        if (_rename is not null)
        {
            return true;
        }

        RectTransform root = DivuvoHudUi.Stretch("Shipyard Rename", _windowParent);
        DivuvoHudUi.Fill(root, Backdrop, raycast: true);
        RectTransform panel = DivuvoDockCard.Share("Panel", root, 0.28f, 0.52f, 0.44f, 0.36f);
        DivuvoHudUi.Panel(panel, DivuvoDockCard.Navy, 26f, raycast: true);
        DivuvoHudUi.Panel(DivuvoHudUi.Stretch("Outline", panel), OutlineColor, 26f, raycast: false).Sprite = Hud.Skin.DivuvoHudSkin.CapsuleEdge;
        _renameTitle = DivuvoHudUi.Label(DivuvoDockCard.Share("Title", panel, 0.06f, 0.74f, 0.88f, 0.18f), string.Empty, 36f, UiColor.White, TextAlignment.Left);
        _renameTitle.Bold = true;

        RectTransform field = DivuvoDockCard.Share("Field", panel, 0.06f, 0.42f, 0.88f, 0.26f);
        Image back = DivuvoHudUi.Panel(field, UiColor.White.WithAlpha(0.1f), 20f, raycast: true);
        RectTransform area = DivuvoDockCard.Share("Text Area", field, 0.04f, 0.08f, 0.92f, 0.84f);
        area.GameObject.AddComponent<RectMask>();
        _renamePlaceholder = DivuvoHudUi.Label(DivuvoHudUi.Stretch("Placeholder", area), string.Empty, 36f, UiColor.White.WithAlpha(0.35f), TextAlignment.Left);
        _renamePlaceholder.EnableAutoSizing = false;
        TextLabel text = DivuvoHudUi.Label(DivuvoHudUi.Stretch("Text", area), string.Empty, 36f, UiColor.White, TextAlignment.Left);
        text.Bold = true;
        text.EnableAutoSizing = false;
        _renameField = field.GameObject.AddComponent<InputField>();
        _renameField.TargetGraphic = back;
        _renameField.TextComponent = text;
        _renameField.Placeholder = _renamePlaceholder;
        _renameField.CharacterLimit = ShipyardNames.MaxLength;
        _renameField.CaretColor = UiColor.White;
        _renameField.OnSubmitted.AddListener(_ => CloseRename(keep: true));
        // The field takes Escape for itself (it restores the text and stops editing): here it cancels the window.
        _renameField.OnEndEdit.AddListener(_ =>
        {
            if (EngineApp.Current?.Input.BackPressed == true)
            {
                DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Back);
                CloseRename(keep: false);
            }
        });

        _renameDone = WindowButton(panel, "Done", 0.52f, Ui(ShipyardColors.Primary), Ui(ShipyardColors.PrimaryInk), () =>
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Confirm);
            CloseRename(keep: true);
        });
        _renameCancel = WindowButton(panel, "Cancel", 0.06f, Steel, UiColor.White, () =>
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Back);
            CloseRename(keep: false);
        });
        root.GameObject.SetActive(false);
        _rename = root;
        return true;
    }

    private static TextLabel WindowButton(RectTransform panel, string name, float x, UiColor fill, UiColor ink, Action press)
    {
        RectTransform rect = DivuvoDockCard.Share(name, panel, x, 0.08f, 0.42f, 0.24f);
        Image plate = DivuvoHudUi.Panel(rect, fill, 30f, raycast: true);
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = plate;
        button.OnClick.AddListener(() => press());
        TextLabel label = DivuvoHudUi.Label(DivuvoDockCard.Share("Label", rect, 0.06f, 0.04f, 0.88f, 0.92f), string.Empty, 30f, ink);
        label.Bold = true;
        rect.GameObject.AddComponent<DivuvoTouchTarget>().Initialize(button, DivuvoTouchTarget.SmallestDp);
        return label;
    }

    private static UiColor Ui(System.Numerics.Vector4 c) => new(c.X, c.Y, c.Z, c.W);

    private void DisposeRename()
    {
        if (_rename is not null)
        {
            EngineObject.Destroy(_rename.GameObject);
        }

        _rename = null;
        _renameField = null;
        _renaming = 0;
    }
}
