using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Shot;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;
using Divuvo.Tools;
using Divuvo.UI;
using Divuvo.Docks;
using Divuvo.Features;

namespace Divuvo.Helicopter;

/// <summary>
/// The helicopter's buttons on the HUD: the call button in the row of mode keys at the top left, right of the worlds
/// key and the plane's keys (it opens the picker dock; it shows the helicopter's name, or its rent clock while the
/// rent runs, with a gold ring while the helicopter is the tool in hand), and while the helicopter flies the on-screen
/// stick over the left half of the screen, the action button (Space) in the slot the action column at the right edge
/// keeps free for it above the Tools button (the quick slots move up over it), the second ability's button with its
/// key on it (E) to its left with a caption plate under each of the two, and the leave button beside them. The
/// presses are counted and taken by the helicopter's frame. Built once per HUD.
/// </summary>
internal sealed class DivuvoHelicopterControls
{
    public const string SecondKeyName = "E";

    public const string NoToolsMessage = "HUD has no Tools button to put the helicopter's controls by";

    public static readonly UiColor Orange = new(1f, 0.52f, 0.1f, 0.96f), BeamLime = new(0.36f, 0.78f, 0.16f, 0.97f),
        LaserRed = new(0.86f, 0.16f, 0.14f, 0.96f), Navy = new(0.169f, 0.176f, 0.2f, 0.96f),
        Light = new(0.95f, 0.97f, 1f, 0.95f);

    private readonly RectTransform _root;
    private readonly DivuvoHudView _hud;
    private readonly DivuvoHelicopterStick _stick;
    private readonly DivuvoHudButtonView _action, _second, _leave, _again;
    private Image? _againMachine;
    private RectTransform? _againDisc;
    private UiRect _againSlot;
    private string _againKey = "heli_again";
    private Vector2 _againArea;
    private Image? _leaveGlyph;
    private readonly Image _plate1, _plate2;
    private readonly TextLabel _caption1, _caption2;
    private readonly RectTransform _hint;
    private readonly Image _hintRing;
    private readonly Image? _hintHand;
    private UiRect _actionPlaced, _secondPlaced, _leavePlaced, _againPlaced, _plate1Placed, _plate2Placed;
    private float _hintWait, _hintClock, _againClock;
    private bool _steered, _hintOnSecond;
    private float _reservedHeight = -1f;
    private bool _flying, _secondShown, _actionShown = true;
    private string _actionText = "", _secondText = "", _captionText1 = "", _captionText2 = "";
    private DivuvoHelicopterKind? _labelKind;
    private string? _labelLanguage;
    private bool _labelPair;

    private DivuvoHelicopterControls(DivuvoHudView hud, RectTransform root, DivuvoHelicopterStick stick,
        DivuvoHudButtonView action, DivuvoHudButtonView second, DivuvoHudButtonView leave, DivuvoHudButtonView again, (RectTransform Root, Image Ring, Image? Hand) hint,
        (Image Plate, TextLabel Caption) first, (Image Plate, TextLabel Caption) other)
    {
        _again = again;
        (_hint, _hintRing, _hintHand) = hint;
        _hud = hud;
        _root = root;
        _stick = stick;
        _action = action;
        _second = second;
        _leave = leave;
        (_plate1, _caption1) = first;
        (_plate2, _caption2) = other;
    }

    public DivuvoHudButtonView ActionButton => _action;

    public DivuvoHudButtonView SecondButton => _second;

    public DivuvoHudButtonView LeaveButton => _leave;

    /// <summary>"New helicopter" after a crash.</summary>
    public DivuvoHudButtonView AgainButton => _again;

    public DivuvoHelicopterStick Stick => _stick;

    /// <summary>The caption plates under the action disc and the second disc, with their words.</summary>
    public (Image Plate, TextLabel Caption) FirstCaption => (_plate1, _caption1);

    public (Image Plate, TextLabel Caption) SecondCaption => (_plate2, _caption2);

    /// <summary>The on-screen stick's value while the helicopter flies (the keys win when they ask for more).</summary>
    public Vector2 StickValue => _flying && _stick.GameObject.ActiveSelf ? _stick.Value : Vector2.Zero;

    /// <summary>Where the action, second and leave buttons were last put, as shares of the HUD's root.</summary>
    public (UiRect Action, UiRect Second, UiRect Leave) Placed => (_actionPlaced, _secondPlaced, _leavePlaced);

    public static DivuvoHelicopterControls Create(DivuvoHudView hud, Action action, Action second, Action leave, Action again)
    {
        ArgumentNullException.ThrowIfNull(hud);
        RectTransform parent = hud.DynamicRoot ?? hud.Router?.PopupHost ?? throw new InvalidOperationException(NoToolsMessage);
        if (hud.MainView?.ButtonOf(DivuvoHudMainControl.Tools) is null)
        {
            throw new InvalidOperationException(NoToolsMessage);
        }

        RectTransform root = DivuvoHudUi.Stretch("Helicopter Controls", parent);
        // First of its siblings, so every other HUD control lies over the stick's area and keeps its clicks.
        root.SetAsFirstSibling();
        RectTransform stickRect = DivuvoHudUi.Anchored("Helicopter Stick", root, Vector2.Zero, new Vector2(0.5f, 1f));
        DivuvoHelicopterStick stick = stickRect.GameObject.AddComponent<DivuvoHelicopterStick>();
        stick.Build(DivuvoHelicopterSprites.Ring, DivuvoHelicopterSprites.Disc);
        DivuvoHudButtonView Key(string name, Vector2 size, UiSprite? glyph, string text, Action press, float textSize = 22f)
        {
            RectTransform rect = DivuvoHudUi.Fixed(name, root, new Vector2(1f, 0.3f), new Vector2(1f, 0.5f), Vector2.Zero, size);
            DivuvoHudButtonView key = DivuvoHudUi.Key(rect, glyph, text, textSize, 20f);
            key.Bind(null, null, press);
            return key;
        }

        DivuvoHudButtonView actionKey = AsDisc(Key("Helicopter Drop", new Vector2(150f, 96f), ToolIcon(DivuvoUiToolIconId.Furniture), "", action));
        actionKey.SetColours(Orange, Orange);
        DivuvoHudButtonView secondKey = AsDisc(Key("Helicopter Second", new Vector2(130f, 80f), ToolIcon(DivuvoUiToolIconId.BeamCutter), "", second));
        secondKey.SetColours(LaserRed, LaserRed);
        // The saucer's beam and laser act while their buttons are held, not per press.
        foreach (DivuvoHudButtonView held in (ReadOnlySpan<DivuvoHudButtonView>)[actionKey, secondKey])
        {
            held.GameObject.AddComponent<DivuvoHoldButton>().Configure(held.Button!, static () => { }, static _ => { });
        }
        DivuvoHudButtonView leaveKey = Key("Helicopter Leave", new Vector2(150f, 60f), DivuvoHudSkin.ToolPicture(DivuvoToolSelection.Helicopter),
            ReferenceUiText.T("heli_leave"), leave);
        Image leaveGlyph = LeaveGlyph(leaveKey);
        (DivuvoHudButtonView againKey, Image againMachine, RectTransform againDisc) = AgainCapsule(Key("Helicopter Again", new Vector2(190f, 80f), null, ReferenceUiText.T("heli_again"), again));
        // Built after the skin dressed the HUD, this takes its glass itself.
        leaveKey.SetColours(DivuvoHudSkin.KeyGlass, DivuvoHudSkin.KeyGlass);
        (Image, TextLabel) Plate(string name)
        {
            RectTransform rect = DivuvoHudUi.Fixed(name, root, new Vector2(1f, 0.3f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(120f, 30f));
            Image plate = DivuvoHudUi.Panel(rect, Navy, 40f, raycast: false);
            TextLabel caption = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Label", rect, new Vector2(0.08f, 0.06f), new Vector2(0.92f, 0.94f)), "", 40f, UiColor.White);
            caption.FontSizeMin = 10f;
            rect.GameObject.SetActive(false);
            return (plate, caption);
        }

        (Image, TextLabel) plate1 = Plate("Helicopter Caption 1"), plate2 = Plate("Helicopter Caption 2");
        var controls = new DivuvoHelicopterControls(hud, root, stick, actionKey, secondKey, leaveKey, againKey, ActionHint(actionKey), plate1, plate2);
        controls._leaveGlyph = leaveGlyph;
        controls._againMachine = againMachine;
        controls._againDisc = againDisc;
        controls.Show(false, false, false);
        return controls;
    }

    /// <summary>The action hint over the action disc: a ring that fills as the hand holds the disc down, and the
    /// lesson's hand, tilted, pressing and lifting. Without the hand's picture the hint runs with the ring alone.</summary>
    private static (RectTransform, Image, Image?) ActionHint(DivuvoHudButtonView action)
    {
        RectTransform root = DivuvoHudUi.Stretch("Helicopter Action Hint", (RectTransform)action.Transform);
        Image ring = DivuvoHudUi.Picture(DivuvoHudUi.Stretch("Ring", root), DivuvoHelicopterSprites.HintRing, UiColor.White);
        ring.PreserveAspect = false;
        ring.RaycastTarget = false;
        Image? hand = null;
        UiSprite? picture = null;
        try
        {
            picture = Divuvo.Tutorial.DivuvoTutorialSprites.Load().HandDown;
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            picture = null;
        }

        if (picture is null)
        {
            Divuvo.Engine.Logging.Log.Error("DIVUVO_HELI missing the tutorial's hand Resources/Tutorial/hand_down");
        }
        else
        {
            RectTransform handRect = DivuvoHudUi.Rect("Hand", root);
            handRect.AnchorMin = handRect.AnchorMax = new Vector2(0.5f, 0.45f);
            handRect.Pivot = new Vector2(0.585f, 0.09f);
            handRect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, HandTilt * MathF.PI / 180f);
            hand = DivuvoHudUi.Picture(handRect, picture, UiColor.White);
            hand.PreserveAspect = true;
            hand.RaycastTarget = false;
        }

        root.GameObject.SetActive(false);
        return (root, ring, hand);
    }

    /// <summary>The leave button's glyph: the helicopter (the saucer while the UFO is the kind) with an arrow pointing
    /// up and away at its top right, drawn in the key's icon box (which itself shows nothing).</summary>
    private static Image LeaveGlyph(DivuvoHudButtonView key)
    {
        Image box = key.Icon ?? throw new InvalidOperationException("The leave button has no icon box");
        box.Color = UiColor.Clear;
        RectTransform icon = box.RectTransform;
        Image Part(string name, float x, float y, float w, float h, UiSprite? sprite)
        {
            RectTransform rect = DivuvoHudUi.Anchored(name, icon, new Vector2(x, y), new Vector2(x + w, y + h));
            Image image = sprite is null ? DivuvoHudUi.Fill(rect, UiColor.White, raycast: false) : DivuvoHudUi.Picture(rect, sprite, UiColor.White);
            image.RaycastTarget = false;
            return image;
        }

        Image glyph = Part("Helicopter", -0.04f, -0.06f, 0.74f, 0.74f, box.Sprite);
        glyph.PreserveAspect = true;
        box.Sprite = null;
        Part("Arrow Shaft", 0.5f, 0.7225f, 0.48f, 0.06f, null).RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        Part("Arrow Head Across", 0.62f, 0.9f, 0.355f, 0.06f, null);
        Part("Arrow Head Down", 0.915f, 0.605f, 0.06f, 0.355f, null);
        return glyph;
    }

    /// <summary>A round button: the key's fill is a disc (kept round in whatever box it is given) inside a light ring.</summary>
    private static DivuvoHudButtonView AsDisc(DivuvoHudButtonView key)
    {
        if (key.Background is { } fill)
        {
            fill.Sprite = DivuvoHelicopterSprites.Disc;
            fill.Type = ImageType.Simple;
            fill.PreserveAspect = true;
        }

        // The ability's icon fills the disc's upper middle, over its key's words, at any size the disc is placed at.
        if (key.Icon is { } icon)
        {
            icon.RectTransform.Place(new Vector2(0.27f, 0.36f), new Vector2(0.73f, 0.86f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
        }

        Image ring = DivuvoHudUi.Picture(DivuvoHudUi.Stretch("Ring", (RectTransform)key.Transform), DivuvoHelicopterSprites.Ring, Light);
        ring.PreserveAspect = true;
        ring.RaycastTarget = false;
        // Under the key's words.
        ring.RectTransform.SetAsFirstSibling();
        return key;
    }

    /// <summary>The capsule that brings a new helicopter after a crash: a white-rimmed yellow capsule with the helicopter's picture
    /// at its left, its words in ink and the restart arrow at its right end, over a clear disc where the action disc
    /// stood (a press on either brings the new one). Laid out by <see cref="PlaceAgain"/>.</summary>
    private static (DivuvoHudButtonView, Image, RectTransform) AgainCapsule(DivuvoHudButtonView key)
    {
        key.SetColours(DivuvoHudSkin.Yellow, DivuvoHudSkin.Yellow);
        DivuvoHudSkin.AsCapsule(key.Background, edge: false);
        RectTransform rect = (RectTransform)key.Transform;
        if (key.Label is { } label)
        {
            label.Color = DivuvoHudSkin.Ink;
            // Its size is set by the layout, which makes room for the words at one size on one line.
            label.EnableAutoSizing = false;
            label.EnableWordWrapping = false;
            label.Alignment = TextAlignment.Left;
        }

        // A thin white rim round the yellow, under the picture and the words.
        Image outline = DivuvoHudUi.Fill(DivuvoHudUi.Stretch("Outline", rect), UiColor.White, raycast: false);
        DivuvoHudSkin.AsCapsule(outline, edge: true);
        outline.RectTransform.SetAsFirstSibling();
        Image picture = DivuvoHudUi.Picture(DivuvoHudUi.Rect("Machine", rect), DivuvoHelicopterSprites.Matte, DivuvoHudSkin.Ink);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        RectTransform disc = DivuvoHudUi.Rect("Disc", rect);
        DivuvoHudUi.Fill(disc, UiColor.Clear, raycast: true);
        Image arrow = DivuvoHudUi.Picture(DivuvoHudUi.Rect("Icon", rect), DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Restart), DivuvoHudSkin.Ink);
        arrow.PreserveAspect = true;
        arrow.RaycastTarget = false;
        DivuvoTouchTarget target = rect.GameObject.AddComponent<DivuvoTouchTarget>();
        target.Initialize(key.Button!, DivuvoTouchTarget.SmallestDp);
        return (key, picture, disc);
    }

    /// <summary>Lays the again capsule out for the slot <paramref name="slot"/> (the action disc's place, shares of the
    /// root) in a root of <paramref name="width"/> × <paramref name="height"/> units: a capsule 0.56 of the slot high,
    /// its right end on the slot's, as long as its words at 0.36 of its height need (shrunk to no less than half that
    /// size when they would take more than 0.3 of the root's width), the helicopter's picture before them for
    /// "heli_again" only.</summary>
    private void PlaceAgain(UiRect slot, float width, float height)
    {
        float p = slot.Height * height * 0.56f;
        bool picture = _againMachine is { Sprite: not null } && string.Equals(_againKey, "heli_again", StringComparison.Ordinal);
        float words = 0f;
        if (_again.Label is { } label)
        {
            label.FontSize = 0.36f * p;
            words = label.PreferredWidth;
            float limit = 0.3f * width;
            if (words > limit && words > 0f)
            {
                label.FontSize *= MathF.Max(0.5f, limit / words);
                words = MathF.Min(limit, label.PreferredWidth);
            }

            ((RectTransform)label.Transform).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f),
                new Vector2(picture ? 1.17f * p : 0.3f * p, 0f), new Vector2(words + 2f, 0.9f * p));
        }

        float plate = (1.43f * p) + words + (picture ? 0.99f * p : 0f);
        var capsule = new UiRect(slot.X + slot.Width - (plate / width), slot.Y + (slot.Height / 2f) - (p / height / 2f), plate / width, p / height);
        _againPlaced = default;
        Put(_again, capsule, ref _againPlaced);
        if (_againMachine is { } machine)
        {
            machine.Enabled = picture;
            machine.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.18f * p, 0f), new Vector2(0.86f * p));
        }

        _againDisc?.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero,
            new Vector2(slot.Width * width, slot.Height * height));
        if (_again.Transform.Find("Icon") is RectTransform arrow)
        {
            arrow.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-0.33f * p, 0f), new Vector2(0.54f * p));
        }

        _again.GameObject.GetComponent<DivuvoTouchTarget>()?.RefreshForLayout();
    }

    /// <summary>The action and second buttons are held down now.</summary>
    public (bool Action, bool Second) Held => (Holding(_action), Holding(_second));

    private static bool Holding(DivuvoHudButtonView key) =>
        key.GameObject.ActiveInHierarchy && key.GameObject.GetComponent<DivuvoHoldButton>() is { Pressed: true };

    public static bool ActionShownFor(DivuvoHelicopterAbility ability) => ability is not (DivuvoHelicopterAbility.Ball or DivuvoHelicopterAbility.Drill);

    /// <summary>What shows this frame: the flight's stick and buttons, the second ability's with its caption plates,
    /// and the again key after a crash.</summary>
    public void Show(bool flying, bool second, bool again, bool action = true, bool stick = true)
    {
        // The saucer is steered by presses on the world: it shows its buttons without the stick.
        bool stickShown = flying && stick;
        SetShown(_again, again);
        if (flying != _flying)
        {
            _flying = flying;
        }

        if (_stick.GameObject.ActiveSelf != stickShown)
        {
            if (stickShown)
            {
                _steered = false;
                _stick.AskForTouch();
            }
            else
            {
                _stick.Release();
            }

            _stick.GameObject.SetActive(stickShown);
        }

        _secondShown = flying && second;
        _actionShown = action;
        SetShown(_action, flying && action);
        SetShown(_leave, flying);
        SetShown(_second, _secondShown);
        Show(_plate1.GameObject, _secondShown);
        Show(_plate2.GameObject, _secondShown);
        if (flying || again)
        {
            PlaceButtons();
        }
        else
        {
            Reserve(false, 0f);
        }
    }

    /// <summary>The again capsule breathes while it waits, swelling up to 5 % and back about every 1.6 s (real
    /// seconds, so a paused world does not stop it).</summary>
    public void StepAgain(float dt)
    {
        if (!_again.GameObject.ActiveSelf)
        {
            return;
        }

        _againClock += dt;
        float scale = AgainScale(_againClock);
        if (MathF.Abs(_again.Transform.LocalScale.X - scale) > 1e-4f)
        {
            _again.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    public static float AgainScale(float clock) => 1f + (0.05f * (0.5f + (0.5f * MathF.Sin(4f * clock))));

    private static void Show(Engine.Scene.GameObject item, bool shown)
    {
        if (item.ActiveSelf != shown)
        {
            item.SetActive(shown);
        }
    }

    /// <summary>The rightmost of the plane's keys that shows in the row, or null (the host says which).</summary>
    public Func<RectTransform?>? CallNeighbour { get; set; }

    /// <summary>The speed lever's column along the left edge while it shows, as a share of the HUD's root.</summary>
    public bool Lever(out UiRect lever)
    {
        lever = default;
        return _hud.SpeedScale is { GameObject.ActiveInHierarchy: true } scale && DivuvoShotView.TryMeasure(_root, scale.Transform as RectTransform, out lever);
    }

    /// <summary>The keys along the top left as one share of the screen (0..1 from its lower left): the screenshot key
    /// and the plane's keys beside it; false while none of them can be measured.</summary>
    public bool TopLeftKeys(out UiRect keys)
    {
        keys = default;
        bool any = false;
        if (_hud.Shell is { } shell)
        {
            Add(shell.ShotButton, ref keys, ref any);
        }

        if (CallNeighbour?.Invoke() is { } next && DivuvoShotView.TryMeasure(_root, next, out UiRect neighbour))
        {
            keys = any ? Union(keys, neighbour) : neighbour;
            any = true;
        }

        return any;
    }

    private void Add(DivuvoHudButtonView? key, ref UiRect keys, ref bool any)
    {
        if (key is not null && key.GameObject.ActiveInHierarchy && DivuvoShotView.TryMeasure(_root, key.Transform as RectTransform, out UiRect rect))
        {
            keys = any ? Union(keys, rect) : rect;
            any = true;
        }
    }

    private static UiRect Union(UiRect a, UiRect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new UiRect(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    /// <summary>Puts the buttons in the action column's slot above the Tools button (each only when its place
    /// changed); nothing while the Tools button cannot be measured.</summary>
    private void PlaceButtons()
    {
        RectTransform? tools = _hud.MainView?.ButtonOf(DivuvoHudMainControl.Tools)?.Transform as RectTransform;
        UiRect root = _root.Rect;
        if (!DivuvoShotView.TryMeasure(_root, tools, out UiRect share) || root.Width <= 0f || root.Height <= 0f)
        {
            return;
        }

        // The desktop HUD keeps the speed lever along the left edge, where the hint's ring would lie over it on a
        // narrow window: the hint stands clear of it.
        float lever = Lever(out UiRect leverShare) ? leverShare.X + leverShare.Width : 0f;
        _stick.HintPlace = new Vector2(DivuvoHelicopterPlacement.HintAcross(lever, _stick.RadiusShare, root.Width, root.Height),
            Math.Clamp(share.Y + share.Height + 0.22f, 0.3f, 0.5f));
        UiRect disc = DivuvoHelicopterPlacement.Disc(share, root.Width, root.Height);
        if (_flying && !_actionShown)
        {
            // Without an action button the column gives its slot back; the leave button stands where the disc would.
            Reserve(false, 0f);
            Put(_leave, DivuvoHelicopterPlacement.Leave(disc, disc, DivuvoHelicopterPlacement.LeaveSize(share, root.Width, root.Height)), ref _leavePlaced);
            return;
        }

        UiRect slot = Reserve(true, DivuvoHelicopterPlacement.Reserve(disc.Height, _flying && _secondShown));
        disc = DivuvoHelicopterPlacement.Disc(share, root.Width, root.Height, slot);
        if (!_flying)
        {
            // After a crash the again capsule takes the action disc's place, grown to the left for its words; laid
            // out again only when the place, the root's size or the words changed.
            Vector2 area = new(root.Width, root.Height);
            if (!DivuvoShotView.Same(disc, _againSlot) || Vector2.DistanceSquared(area, _againArea) >= 1e-10f)
            {
                _againSlot = disc;
                _againArea = area;
                PlaceAgain(disc, root.Width, root.Height);
            }

            return;
        }

        UiRect first = _secondShown ? DivuvoHelicopterPlacement.PairFirst(disc) : disc;
        if (Holding(_action) && _actionPlaced.Width > 0f)
        {
            // A held disc never moves from under the finger; the rest is laid out round it.
            first = _actionPlaced;
        }

        UiRect second = _secondShown ? DivuvoHelicopterPlacement.Second(first) : default;
        UiRect leave = DivuvoHelicopterPlacement.Leave(_secondShown ? second : first, first, DivuvoHelicopterPlacement.LeaveSize(share, root.Width, root.Height));
        Put(_action, first, ref _actionPlaced);
        Put(_leave, leave, ref _leavePlaced);
        if (_secondShown)
        {
            Put(_second, second, ref _secondPlaced);
            Put(_plate1.GameObject.Transform as RectTransform, DivuvoHelicopterPlacement.Caption(first, first.Height), ref _plate1Placed);
            Put(_plate2.GameObject.Transform as RectTransform, DivuvoHelicopterPlacement.Caption(second, first.Height), ref _plate2Placed);
        }

    }

    /// <summary>Asks the action column for a slot of a height (a share of the root) or gives it back, writing the
    /// layout only when the ask changed; the slot granted, in root shares (zero width without one).</summary>
    private UiRect Reserve(bool reserve, float height)
    {
        if (_hud.Shell?.Layout is not { IsDestroyed: false } layout || _hud.MainView?.GameObject.Transform.Parent is not RectTransform layer
            || !DivuvoShotView.TryMeasure(_root, layer, out UiRect layerShare))
        {
            return default;
        }

        float stored = reserve ? height : 0f;
        if (layout.ReserveActionSlot != reserve || MathF.Abs(_reservedHeight - stored) > 1e-4f)
        {
            _reservedHeight = stored;
            layout.ReserveActionSlot = reserve;
            // The layout counts the height in shares of its own layer.
            layout.ReserveActionHeight = stored / layerShare.Height;
            layout.ApplyBombActivationLayout();
        }

        return layout.ReservedActionSlot.Width > 0f ? DivuvoHelicopterPlacement.InRoot(layout.ReservedActionSlot, layerShare) : default;
    }

    private static void Put(DivuvoHudButtonView key, UiRect place, ref UiRect placed) => Put(key.Transform as RectTransform, place, ref placed);

    private static void Put(RectTransform? rect, UiRect place, ref UiRect placed)
    {
        if (DivuvoShotView.Same(place, placed) || rect is null)
        {
            return;
        }

        placed = place;
        rect.Place(new Vector2(place.X, place.Y), new Vector2(place.X + place.Width, place.Y + place.Height), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The action hint: once the player has steered, a kind whose action was never used shows after 2.5 s a
    /// hand that presses the action disc, holds it while a ring fills round it, and lifts off again, every 2.6 s.</summary>
    public bool HintShown => _hint.GameObject.ActiveInHierarchy;

    /// <summary>The hint sits on the second ability's disc (the saucer's laser) rather than the first's.</summary>
    public bool HintOnSecond => _hintOnSecond;

    /// <summary>The hint's root, a child of the disc it sits on.</summary>
    public RectTransform ActionHintRoot => _hint;

    public const float HintAfter = 2.5f, HintCycle = 2.6f, HandTilt = 34f, HandAway = 0.32f, RingAtEdge = 1.25f;

    /// <summary>One frame of the action hint: <paramref name="wanted"/> while the helicopter flies, its action was
    /// never used and not yet pressed in this flight; <paramref name="keysSteer"/> while the keys steer it (the
    /// desktop's stick: the hint waits for either stick to be used once in the flight).</summary>
    public void StepHint(bool wanted, bool keysSteer, float dt, bool secondWanted = false)
    {
        _steered |= keysSteer || _stick.Touched || !_stick.GameObject.ActiveSelf;
        // The first ability's disc is shown its hint first; once that one needs none, the second's disc is.
        bool first = wanted && _flying && _actionShown && _steered;
        bool second = !first && secondWanted && _flying && _secondShown && _steered;
        // Moving to the other disc starts the wait over: the hint comes to the new disc only after its own wait.
        if (second != _hintOnSecond)
        {
            DivuvoHudButtonView left = _hintOnSecond ? _second : _action;
            if (!Holding(left))
            {
                left.Transform.LocalScale = Vector3.One;
            }

            _hintOnSecond = second;
            _hintWait = 0f;
            _hint.SetParent(second ? _second.Transform : _action.Transform, worldPositionStays: false);
            _hint.GameObject.SetActive(false);
        }

        _hintWait = first || second ? _hintWait + dt : 0f;
        bool shown = _hintWait >= HintAfter;

        if (_hint.GameObject.ActiveSelf != shown)
        {
            _hint.GameObject.SetActive(shown);
            _hintClock = 0f;
        }

        if (!shown)
        {
            return;
        }

        _hintClock += dt;
        HintPose pose = HoldPose(_hintClock % HintCycle, _hintClock);
        _hintRing.Transform.LocalScale = new Vector3(RingAtEdge * pose.Ring, RingAtEdge * pose.Ring, 1f);
        _hintRing.Color = new UiColor(1f, 1f, 1f, pose.RingAlpha);
        _hintRing.Enabled = pose.RingAlpha > 0.01f;
        if (_hintHand is { } hand)
        {
            float h = MathF.Max(1f, _hint.Rect.Height);
            UiSprite? sprite = hand.Sprite;
            float aspect = sprite is { Rect.Height: > 0f } ? sprite.Rect.Width / sprite.Rect.Height : 0.65f;
            RectTransform rect = hand.RectTransform;
            rect.SizeDelta = new Vector2(h * aspect, h);
            // Lifted along the tilted hand, a share of the hint's height.
            rect.AnchoredPosition = new Vector2(-0.5591929f, 0.8290376f) * (HandAway * h * pose.Lift);
            hand.Color = new UiColor(1f, 1f, 1f, pose.HandAlpha);
        }

        // With the hand on it the disc looks pressed.
        float scale = pose.Lift < 0.05f ? 0.93f : 1f;
        DivuvoHudButtonView disc = _hintOnSecond ? _second : _action;
        if (!Holding(disc) && MathF.Abs(disc.Transform.LocalScale.X - scale) > 1e-4f)
        {
            disc.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>The hold hint <paramref name="t"/> seconds into its cycle, <paramref name="age"/> seconds after it
    /// came: how far the hand is lifted (0 on the disc, 1 off it), the hand's alpha, the ring's fill as its scale share
    /// and its alpha.</summary>
    public readonly record struct HintPose(float Lift, float HandAlpha, float Ring, float RingAlpha);

    public static HintPose HoldPose(float t, float age)
    {
        static float Smooth(float x) => x * x * (3f - (2f * x));
        float alpha = Math.Clamp(age / 0.3f, 0f, 1f);
        float lift = t < 0.3f ? 1f - Smooth(t / 0.3f) : t < 1.7f ? 0f : t < 2f ? Smooth((t - 1.7f) / 0.3f) : 1f;
        float fill = Math.Clamp((t - 0.3f) / 1.2f, 0f, 1f);
        float fade = t < 1.7f ? 1f : Math.Clamp(1f - ((t - 1.7f) / 0.4f), 0f, 1f);
        float ringAlpha = fill > 0f && fade > 0f ? (t is >= 1.5f and < 1.7f ? 1f : 0.85f) * alpha * fade : 0f;
        return new HintPose(lift, alpha, fill, ringAlpha);
    }

    private static void SetShown(DivuvoHudButtonView key, bool shown)
    {
        if (key.GameObject.ActiveSelf != shown)
        {
            key.GameObject.SetActive(shown);
        }
    }

    /// <summary>The words: the abilities with their keys (with the pair, the names stand on the caption plates and the
    /// discs carry their keys). Texts are made only when the kind, the pair, the shown second or the language
    /// changes, so a steady frame makes none.</summary>
    public void Label(DivuvoHelicopterKind kind)
    {
        string language = ReferenceUiText.LanguageCode;
        bool languageChanged = !string.Equals(language, _labelLanguage, StringComparison.Ordinal);
        if (!ReferenceEquals(kind, _labelKind) || _labelPair != _secondShown || languageChanged)
        {
            _labelKind = kind;
            _labelLanguage = language;
            _labelPair = _secondShown;
            string first = AbilityText(kind.Ability), other = kind.HasSecondAbility ? AbilityText(kind.SecondAbility) : "";
            // The disc shows its ability's tool icon over the key that fires it; the UFO's names stand on the plates.
            _action.SetIcon(ToolIcon(ActionIcon(kind.Ability)));
            _actionText = "[Space]";
            _action.SetLabel(_actionText);
            _second.SetIcon(ToolIcon(DivuvoUiToolIconId.BeamCutter));
            _secondText = kind.HasSecondAbility ? "[" + SecondKeyName + "]" : "";
            _second.SetLabel(_secondText);
            Caption(_caption1, ref _captionText1, kind.HasSecondAbility ? first : "");
            Caption(_caption2, ref _captionText2, other);
            // The UFO's beam is lime beside its red laser; a single ability keeps the orange disc.
            UiColor fill = kind.HasSecondAbility ? BeamLime : Orange;
            _action.SetColours(fill, fill);
            if (_leaveGlyph is { } leaveGlyph)
            {
                leaveGlyph.Sprite = kind.Rotorless ? DivuvoHelicopterSprites.UfoLeave ?? DivuvoHelicopterSprites.Saucer : DivuvoHudSkin.ToolPicture(DivuvoToolSelection.Helicopter);
            }

            // After a crash: a new helicopter, or a new saucer (without the helicopter's picture).
            bool saucer = kind.Ability == DivuvoHelicopterAbility.Beam;
            _againKey = saucer ? "ufo_again" : "heli_again";
            string again = ReferenceUiText.T(_againKey);
            if (!string.Equals(again, _again.Label?.Text, StringComparison.Ordinal))
            {
                _again.SetLabel(again);
                _againSlot = default;
            }
        }
    }

    private static void Caption(TextLabel label, ref string shown, string text)
    {
        if (!string.Equals(shown, text, StringComparison.Ordinal))
        {
            shown = text;
            label.Text = text;
        }
    }

    /// <summary>The tool icon the action disc shows for an ability (the wrecking ball and the drill show no disc).</summary>
    public static DivuvoUiToolIconId ActionIcon(DivuvoHelicopterAbility ability) => ability switch
    {
        DivuvoHelicopterAbility.Claw => DivuvoUiToolIconId.DragHeld,
        DivuvoHelicopterAbility.Saw => DivuvoUiToolIconId.Saw,
        DivuvoHelicopterAbility.Hollow => DivuvoUiToolIconId.WaveDriver,
        DivuvoHelicopterAbility.Hook => DivuvoUiToolIconId.Hauler,
        DivuvoHelicopterAbility.Twister => DivuvoUiToolIconId.Tornado,
        DivuvoHelicopterAbility.Beam => DivuvoUiToolIconId.LiftField,
        _ => DivuvoUiToolIconId.Furniture,
    };

    /// <summary>A tool icon of the HUD's catalogue, or none when the catalogue lacks it (the disc then keeps its key
    /// words alone).</summary>
    private static UiSprite? ToolIcon(DivuvoUiToolIconId id) =>
        Hud.Runtime.DivuvoHudResources.LoadAssetCatalog().TryGetToolIcon(id, out UiSprite? sprite) ? sprite : null;

    /// <summary>The caption of an ability: the kind's own words where the text table has them.</summary>
    public static string AbilityText(DivuvoHelicopterAbility ability) => ability switch
    {
        DivuvoHelicopterAbility.Beam => ReferenceUiText.T("heli_ufo_beam"),
        DivuvoHelicopterAbility.Laser => ReferenceUiText.T("heli_ufo_laser"),
        _ => ability.ToString(),
    };

    public void Destroy()
    {
        if (!_hud.IsDestroyed)
        {
            Reserve(false, 0f);
        }

        Divuvo.Engine.Scene.EngineObject.Destroy(_root.GameObject);
    }
}
