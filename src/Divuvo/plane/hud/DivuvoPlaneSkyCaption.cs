using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Screens.Kit;

namespace Divuvo.Plane;

/// <summary>
/// The caption that names the air layer a plane has climbed or dived into: a glass capsule with centred white text at
/// the top of the HUD, fading in over a quarter second and out from 1.95 s to 2.4 s.
/// </summary>
public sealed class DivuvoPlaneSkyCaption
{
    /// <summary>How long a caption stands, fade-out included.</summary>
    public const float Seconds = 2.4f;

    public const float FontSize = 30f;

    private readonly RectTransform _rect;
    private readonly Image _pill;
    private readonly TextLabel _words;
    private float _age = -1f;

    private DivuvoPlaneSkyCaption(RectTransform rect, Image pill, TextLabel words)
    {
        _rect = rect;
        _pill = pill;
        _words = words;
    }

    /// <summary>Seconds since the caption was shown; −1 while hidden.</summary>
    public float Age => _age;

    public string Text => _words.Text;

    public bool Shown => _age >= 0f && _pill.Enabled;

    public bool IsDestroyed => _rect.IsDestroyed;

    /// <summary>The capsule on the HUD's gameplay root, hidden; throws when the HUD has no main view.</summary>
    public static DivuvoPlaneSkyCaption Create(DivuvoHudView? hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        if (hud.MainView is not { IsDestroyed: false } main || main.GameObject.Transform.Parent is not RectTransform root)
        {
            throw new InvalidOperationException("HUD has no gameplay root to put the sky caption into");
        }

        RectTransform rect = DivuvoHudUi.Rect("Plane Sky Caption", root);
        rect.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -132f), new Vector2(520f, 54f));
        Image pill = rect.GameObject.AddComponent<Image>();
        pill.Color = DivuvoHudSkin.KeyGlass;
        pill.RaycastTarget = false;
        DivuvoHudSkin.AsCapsule(pill, edge: false);
        TextLabel words = DivuvoHudUi.Label(DivuvoHudUi.Stretch("Plane Sky Caption Words", rect), string.Empty, FontSize, UiColor.White);
        words.Bold = true;
        var caption = new DivuvoPlaneSkyCaption(rect, pill, words);
        caption.Hide();
        return caption;
    }

    /// <summary>Shows a caption from the start of its fade-in, sized to its text.</summary>
    public void Show(string text)
    {
        _words.Text = text;
        _age = 0f;
        float width = Math.Clamp((text.Length * FontSize * 0.56f) + (1.1f * FontSize), 6f * FontSize, 1100f);
        _rect.SizeDelta = new Vector2(width, 1.6f * FontSize);
        Apply(0f);
    }

    /// <summary>Hides it at once.</summary>
    public void Hide()
    {
        _age = -1f;
        _pill.Enabled = false;
        _words.Enabled = false;
    }

    /// <summary>Ages and fades a shown caption by the frame's unscaled time.</summary>
    public void Step(float dt)
    {
        if (_age < 0f)
        {
            return;
        }

        _age += Math.Clamp(dt, 0f, 0.1f);
        if (_age > Seconds)
        {
            Hide();
            return;
        }

        Apply(Fade(_age));
    }

    /// <summary>In over a quarter second, out from 1.95 s to 2.4 s.</summary>
    public static float Fade(float age) => DivuvoOfferUi.Smooth(MathF.Min(1f, 4f * age)) * (1f - DivuvoOfferUi.Smooth((age - 1.95f) / 0.45f));

    private void Apply(float fade)
    {
        bool on = fade > 0.01f;
        _pill.Enabled = on;
        _words.Enabled = on;
        if (!on)
        {
            return;
        }

        UiColor glass = DivuvoHudSkin.KeyGlass;
        _pill.Color = glass.WithAlpha(glass.A * fade);
        _words.Color = new UiColor(1f, 1f, 1f, fade);
    }
}
