using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Ships;

/// <summary>The main HUD's look of one ship card: a dark "In scene" band on the ship at sea, a blue "Selected" band
/// and the frame on another ship picked to load, and the card's own favourite star.</summary>
public sealed class DivuvoReferenceCatalogShipCard : Behaviour
{
    /// <summary>The colour of a filled star.</summary>
    public static readonly UiColor Cyan = new(0f, 0.86f, 0.96f, 1f);

    /// <summary>The band over a ship picked to load that is not the one at sea.</summary>
    public static readonly UiColor CandidateBand = new(0f, 0.6f, 0.78f, 1f);

    /// <summary>The band over the ship at sea.</summary>
    public static readonly UiColor InSceneBand = new(0.08f, 0.17f, 0.23f, 1f);

    private DivuvoHudShipsView? _ships;
    private DivuvoHudShipCellView? _cell;
    private Button? _favorite;
    private Image? _favoriteIcon;
    private UiSprite? _outline, _filled;
    private bool _listening;
    private readonly Action _toggle;

    public DivuvoReferenceCatalogShipCard() => _toggle = ToggleFavorite;

    public Button? Favorite => _favorite;

    public Image? FavoriteIcon => _favoriteIcon;

    /// <summary>Stores the card's parts; the card's band and frame are this card's to draw from now on.</summary>
    public void Configure(DivuvoHudShipsView ships, DivuvoHudShipCellView cell, Button? favorite, Image? favoriteIcon, UiSprite? outline, UiSprite? filled)
    {
        StopListening();
        _ships = ships;
        _cell = cell;
        _favorite = favorite;
        _favoriteIcon = favoriteIcon;
        _outline = outline;
        _filled = filled;
        cell.HandOverBand();
        if (IsActiveAndEnabled)
        {
            Listen();
        }
    }

    /// <summary>The star's press: the bound ship's favourite flips, when the page takes presses and the ship can be chosen.</summary>
    public void ToggleFavorite()
    {
        if (_ships is not { } ships || _cell is null || !ships.InteractionEnabled || !ships.QaListenersBound)
        {
            return;
        }

        if (Find(ships, _cell.BoundIndex) is { Interactable: true } entry)
        {
            ships.SetFavorite(entry.StableId, !ships.IsFavorite(entry.StableId));
        }
    }

    protected override void OnEnable() => Listen();

    protected override void OnDisable() => StopListening();

    protected override void LateUpdate()
    {
        if (_ships is not { } ships || _cell is not { IsBound: true } cell)
        {
            return;
        }

        int b = cell.BoundIndex, c = ships.CommittedEntryIndex, s = ships.CandidateEntryIndex;
        bool pureCandidate = b != c && b == s;
        if (cell.SelectedBand is { } band)
        {
            SetActive(band.GameObject, b == c || b == s);
            UiColor colour = pureCandidate ? CandidateBand : InSceneBand;
            if (band.Color != colour)
            {
                band.Color = colour;
            }
        }

        if (cell.SelectedLabel is { } label)
        {
            string text = DivuvoReferenceCatalogText.T(b == c ? "in_scene" : "candidate");
            if (!string.Equals(label.Text, text, StringComparison.Ordinal))
            {
                label.Text = text;
            }
        }

        if (cell.SelectionFrame is { } frame && frame.Enabled != pureCandidate)
        {
            frame.Enabled = pureCandidate;
        }

        if (Find(ships, b) is not { } entry)
        {
            return;
        }

        if (_favoriteIcon is { } icon)
        {
            bool favorite = ships.IsFavorite(entry.StableId);
            UiSprite? sprite = favorite ? _filled : _outline;
            if (!ReferenceEquals(icon.Sprite, sprite))
            {
                icon.Sprite = sprite;
            }

            UiColor tint = favorite ? Cyan : UiColor.White;
            if (icon.Color != tint)
            {
                icon.Color = tint;
            }
        }

        bool pressable = ships.InteractionEnabled && ships.QaListenersBound && entry.Interactable;
        if (_favorite is { } star && star.Interactable != pressable)
        {
            star.Interactable = pressable;
        }
    }

    protected override void OnDestroy() => StopListening();

    private void Listen()
    {
        if (!_listening && _favorite is not null)
        {
            _favorite.OnClick.AddListener(_toggle);
            _listening = true;
        }
    }

    private void StopListening()
    {
        if (_listening)
        {
            _favorite?.OnClick.RemoveListener(_toggle);
        }

        _listening = false;
    }

    private static DivuvoHudShipEntry? Find(DivuvoHudShipsView ships, int entryIndex)
    {
        IReadOnlyList<DivuvoHudShipEntry> entries = ships.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].EntryIndex == entryIndex)
            {
                return entries[i];
            }
        }

        return null;
    }

    private static void SetActive(GameObject target, bool active)
    {
        if (target.ActiveSelf != active)
        {
            target.SetActive(active);
        }
    }
}
