using Divuvo.Engine.UI;
using Divuvo.Hud.Helm;

namespace Divuvo.Tests.Hud;

/// <summary>The speed scale's place between the settings key above it and the restart key below it.</summary>
public sealed class SpeedScalePlaceTests
{
    private const float Width = 1844f, Height = 1037f;

    // settings key's bottom and height, restart key's top (shares of the root's height); whether the step is held at
    // its least (12 units), its most (38) or free.
    [Theory]
    [InlineData(0.85f, 0.11f, 0.12f, 0)]    // a 16:9 window: room for a free step
    [InlineData(0.85f, 0.11f, 0.75f, -1)]   // the keys close together: the step is held at its least
    [InlineData(0.98f, 0.01f, 0.01f, 1)]    // small keys far apart: the step is held at its most
    public void TheEndMarksKeepClearOfTheKeysAndTheColumnStandsOnTheSettingsKey(float settingsBottom, float settingsHeight, float restartTop, int held)
    {
        var settings = new UiRect(0.015f, settingsBottom, 0.06f, settingsHeight);
        var restart = new UiRect(0.015f, restartTop - 0.1f, 0.07f, 0.1f);
        DivuvoSpeedScalePlace place = DivuvoSpeedScalePlace.For(settings, restart, Width, Height)!.Value;
        float u = Height * settingsHeight / DivuvoSpeedScalePlace.MockSettingsHeight;
        Assert.Equal(u, place.Unit, 1e-4f);
        float middle = (place.Rect.Y + (place.Rect.Height / 2f)) * Height;
        float top = middle + place.TopBoatY, bottom = middle + place.BottomBoatY;
        switch (held)
        {
            case 0:
                // Free: the upper mark 49 units under the settings key, the lower 32 above the restart key.
                Assert.Equal((Height * settingsBottom) - (49f * u), top, 0.01f);
                Assert.Equal((Height * restartTop) + (32f * u), bottom, 0.01f);
                Assert.InRange(place.Pitch, 12f * u, 38f * u);
                break;
            case -1:
                Assert.Equal(12f * u, place.Pitch, 1e-3f);
                break;
            default:
                Assert.Equal(38f * u, place.Pitch, 1e-3f);
                break;
        }

        // The marks lie 10 steps and 46 / 40 units beyond step 0, and the rectangle holds them with room for the boats.
        Assert.Equal(place.ZeroY + (10f * place.Pitch) + (46f * u), place.TopBoatY, 0.01f);
        Assert.Equal(place.ZeroY - (10f * place.Pitch) - (40f * u), place.BottomBoatY, 0.01f);
        Assert.Equal(place.Rect.Height * Height, place.TopBoatY - place.BottomBoatY + (52f * u), 0.05f);
        // Centred on the settings key, at least 96 units wide.
        Assert.Equal(settings.X + (settings.Width / 2f), place.Rect.X + (place.Rect.Width / 2f), 1e-5f);
        Assert.Equal(MathF.Max(settings.Width * Width, 96f * u), place.Rect.Width * Width, 0.01f);
    }

    [Fact]
    public void ARootWithoutAreaOrASettingsKeyWithoutHeightGivesNoPlace()
    {
        var settings = new UiRect(0.015f, 0.85f, 0.06f, 0.11f);
        var restart = new UiRect(0.015f, 0.02f, 0.07f, 0.1f);
        Assert.Null(DivuvoSpeedScalePlace.For(settings, restart, 0f, Height));
        Assert.Null(DivuvoSpeedScalePlace.For(settings, restart, Width, 0f));
        Assert.Null(DivuvoSpeedScalePlace.For(settings with { Height = 0f }, restart, Width, Height));
    }
}
