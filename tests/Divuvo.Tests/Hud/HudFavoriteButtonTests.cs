using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Widgets;

namespace Divuvo.Tests.Hud;

/// <summary>The favourite star: its two pictures, presses reported only while bound to an entry and usable, and the
/// references it refuses (a picture outside its button, a negative entry).</summary>
public sealed class HudFavoriteButtonTests
{
    [Fact]
    public void TheStarShowsItsEntrysStateAndReportsPressesOnlyWhileBoundAndUsable()
    {
        (DivuvoHudFavoriteButtonView star, Button button, Image icon) = Make();
        try
        {
            var pressed = new List<int>();
            Assert.Equal((-1, 1), (star.EntryIndex, star.QaOwnedListenerCount));
            button.Press();
            Assert.Empty(pressed);

            star.Bind(4, favorite: false, interactable: true, pressed.Add);
            // By name: the skin draws its pictures again once their textures die, which another game closing its
            // window in the same test process does at any moment.
            Assert.Equal(DivuvoHudSkin.StarOutlinePicture.Name, icon.Sprite?.Name);
            Assert.True(icon.RaycastTarget && icon.Enabled && star.GameObject.ActiveSelf);
            button.Press();
            star.Bind(4, favorite: true, interactable: true, pressed.Add);
            Assert.Equal(DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Star).Name, icon.Sprite?.Name);
            Assert.Equal([4], pressed);

            // Greyed, then cleared: presses go nowhere and the star hides.
            star.Bind(4, favorite: true, interactable: false, pressed.Add);
            button.Press();
            star.ClearBinding();
            Assert.False(star.GameObject.ActiveSelf || button.Interactable);
            button.Press();
            Assert.Equal([4], pressed);
            Assert.Throws<ArgumentOutOfRangeException>(() => star.Bind(-1, false, true, pressed.Add));
        }
        finally
        {
            EngineObject.DestroyImmediate(star.GameObject);
        }
    }

    [Fact]
    public void AStarWhosePictureLiesOutsideItsButtonIsRefused()
    {
        (DivuvoHudFavoriteButtonView star, Button button, _) = Make();
        RectTransform elsewhere = RectTransform.Create("Elsewhere");
        try
        {
            Image stray = elsewhere.GameObject.AddComponent<Image>();
            var error = Assert.Throws<InvalidOperationException>(() =>
                star.ConfigureReferences(button, stray, DivuvoHudSkin.StarOutlinePicture, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Star)));
            Assert.Equal("HUD favorite button 'Star' icon must belong to its button", error.Message);
        }
        finally
        {
            EngineObject.DestroyImmediate(star.GameObject);
            EngineObject.DestroyImmediate(elsewhere.GameObject);
        }
    }

    private static (DivuvoHudFavoriteButtonView, Button, Image) Make()
    {
        RectTransform rect = RectTransform.Create("Star");
        Image hit = rect.GameObject.AddComponent<Image>();
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        Image icon = RectTransform.Create("Glyph", rect).GameObject.AddComponent<Image>();
        DivuvoHudFavoriteButtonView star = rect.GameObject.AddComponent<DivuvoHudFavoriteButtonView>();
        star.ConfigureReferences(button, icon, DivuvoHudSkin.StarOutlinePicture, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Star));
        return (star, button, icon);
    }
}
