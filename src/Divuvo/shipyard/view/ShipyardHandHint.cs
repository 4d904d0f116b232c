using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Sprites;
using Divuvo.Shipyard.Model;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;

namespace Divuvo.Shipyard.View;

// The hand hint: 0.9 s after the screen first shows the board to a new player, a hand presses the tray's first tile,
// carries its picture to the best free spot and presses there, three rounds of 2.4 s, seen while the Parts step of a
// design is up; it freezes while a card is open and stops for good at the player's first press on the board or the
// tray, a step change, a rail, a hull pick or the launch.
//
// The hint is a part of the shipyard screen: it owns the hand's nodes and its clock, and asks the screen for the
// tray's tiles, the best spot and the board's camera.
internal sealed class ShipyardHandHint
{
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardWork _w;
    public const float HandRound = 2.4f;
    public const float HandRounds = 3;
    public const float HandDelay = 0.9f;

    private RectTransform? _hand;
    private RawImage? _handPic, _handImg, _handShadow;
    private CanvasGroup? _handGroup;
    private double _handFrom = -1;

    internal ShipyardHandHint(DivuvoShipyardView view, ShipyardWork work)
    {
        _v = view;
        _w = work;
    }

    internal RectTransform? Hand => _hand;

    internal double HandFrom => _handFrom;

    internal bool HandShown => _hand is { } h && h.GameObject.ActiveSelf;

    internal float HandAlpha => _handGroup?.Alpha ?? 0;

    internal void BuildHandHint(RectTransform safe)
    {
        _hand = Node("Hand", safe);
        RectTransform card = Node("Card", _hand);
        _handPic = card.GameObject.AddComponent<RawImage>();
        _handPic.RaycastTarget = false;
        // The shadow is the same hand drawn with a heavier line, so it rims the white hand on any background.
        RectTransform shadow = Node("Shadow", _hand);
        Place(shadow, 0, 0, 132, 132);
        _handShadow = shadow.GameObject.AddComponent<RawImage>();
        _handShadow.RaycastTarget = false;
        _handShadow.Texture = HandPicture(5.2f);
        _handShadow.Color = new UiColor(4 / 255f, 14 / 255f, 22 / 255f, 0.8f);
        RectTransform icon = Node("Icon", _hand);
        Place(icon, 0, 0, 132, 132);
        _handImg = icon.GameObject.AddComponent<RawImage>();
        _handImg.RaycastTarget = false;
        _handImg.Texture = HandPicture(2.4f);
        _handImg.Color = UiColor.White;
        _handGroup = _hand.GameObject.AddComponent<CanvasGroup>();
        _handGroup.BlocksRaycasts = false;
        _handGroup.Interactable = false;
        _hand.GameObject.SetActive(false);
    }

    /// <summary>The hand glyph at 128 pixels drawn with a line of that width.</summary>
    private UiTexture HandPicture(float stroke)
    {
        ShipyardTexture icon = ShipyardSprites.Icon("hand", 128, stroke).Texture;
        var texture = UiTexture.FromRgba(icon.Width, icon.Height, icon.Rgba ?? new byte[icon.Width * icon.Height * 4], rowsFromTop: false, name: "shipyard_hand");
        _v.Board.OwnedTextures.Add(texture);
        return texture;
    }

    /// <summary>The hand starts 0.9 s from now.</summary>
    internal void StartHandHint() => _handFrom = Now + HandDelay;

    /// <summary>The hand stops and hides; nothing starts it again on this screen.</summary>
    internal void StopHandHint()
    {
        _handFrom = -1;
        _hand?.GameObject.SetActive(false);
    }

    /// <summary>The hand's pose at a phase u (0..1) of its round: travel share e (smooth start and stop), opacity
    /// and press scale.</summary>
    public static (float Travel, float Alpha, float Scale) HandPose(float u)
    {
        float t = Math.Clamp((u - 0.18f) / 0.54f, 0, 1);
        float e = t * t * (3 - 2 * t);
        float alpha = u < 0.08f ? u / 0.08f : u > 0.86f ? Math.Max(0, 1 - (u - 0.86f) / 0.14f) : 1;
        float scale = u < 0.18f ? 1 - 0.12f * (u / 0.18f) : u is > 0.72f and < 0.8f ? 0.88f : 1;
        return (e, alpha, scale);
    }

    /// <summary>Once a frame on the board: moves the hand from the tray's first tile to the best spot; frozen in its
    /// last pose while a card is open.</summary>
    internal void StepHandHint(double now)
    {
        if (_hand is null || _v.SafeArea is not { } safeArea || _v.Canvas is not { } canvas)
        {
            return;
        }

        if (_handFrom < 0 || now < _handFrom || _v.Cards.ModalOpen)
        {
            if (_handFrom < 0 && _hand.GameObject.ActiveSelf)
            {
                _hand.GameObject.SetActive(false);
            }

            return;
        }

        if (now - _handFrom > HandRound * HandRounds)
        {
            StopHandHint();
            return;
        }

        ShipyardTile? tile = _v.Chrome.PartTiles.FirstOrDefault(t => t.Rt.GameObject.ActiveInHierarchy && t.Pic.Texture is not null);
        if (tile is null || _v.Chrome.CurrentStep != YardStep.Parts)
        {
            _hand.GameObject.SetActive(false);
            return;
        }

        float scale = Math.Max(0.0001f, canvas.ScaleFactor);
        Span<Vector3> corners = stackalloc Vector3[4];
        safeArea.GetWorldCorners(corners);
        Vector2 safe0 = new(corners[0].X, corners[0].Y);
        tile.Rt.GetWorldCorners(corners);
        Vector2 from = (new Vector2(corners[0].X + corners[2].X, corners[0].Y + corners[2].Y) / 2 - safe0) / scale;
        _v.Root!.GetWorldCorners(corners);
        Vector2 origin = (safe0 - new Vector2(corners[0].X, corners[0].Y)) / scale;
        _v.PartSpots.ComputeSpots();
        Vector2 target = _v.PartSpots.Spots.Count > 0 ? _v.PartSpots.SpotOnCanvas(_v.PartSpots.Spots[0])
            : _w.Layout()?.Hull is { } hull ? new Vector2(_v.Board.Cam.SX((hull.X + hull.W / 2) * 0.5f), _v.Board.Cam.SY(hull.Y * 0.5f) + 60)
            : new Vector2(_v.Board.BoardView.CentreX, _v.Board.BoardView.Y + _v.Board.BoardView.H / 2);
        float u = (float)((now - _handFrom) % HandRound / HandRound);
        (float e, float alpha, float press) = HandPose(u);
        Vector2 p = from + e * (target - origin - from);
        _hand.GameObject.SetActive(true);
        _hand.SetAsLastSibling();
        Place(_hand, p.X - 59, p.Y - 114, 132, 132);
        _hand.LocalScale = new Vector3(press, press, 1);
        _handGroup!.Alpha = alpha;
        _handPic!.Texture = tile.Pic.Texture;
        _handPic.Color = new UiColor(1, 1, 1, e is > 0 and < 1 ? 0.75f : 0);
        Vector2 size = tile.Pic.RectTransform.SizeDelta;
        Place(_handPic.RectTransform, 59 - size.X / 2, 114 - size.Y / 2, size.X, size.Y);
    }
}
