using Divuvo.Engine.UI;

namespace Divuvo.Hud.Helm;

/// <summary>Where the speed scale stands on the left edge, between the settings key above it and the restart key
/// below it, measured as shares of the main root: its rectangle (shares of the root, from the lower left) and, in the
/// root's units, the unit the drawing is scaled by, the step between two dashes and the heights of step 0 and of the
/// two end marks relative to the rectangle's middle.</summary>
public readonly record struct DivuvoSpeedScalePlace(UiRect Rect, float Unit, float Pitch, float ZeroY, float TopBoatY, float BottomBoatY)
{
    /// <summary>The settings key's height, in canvas units, that makes one unit.</summary>
    public const float MockSettingsHeight = 119.3f;

    /// <summary>The place for a root <paramref name="width"/> × <paramref name="height"/> units with the settings key
    /// at <paramref name="settings"/> and the restart key at <paramref name="restart"/> (shares of the root): the upper
    /// end mark 49 units under the settings key and the lower one 32 above the restart key unless the dashes' step
    /// (12 to 38 units) holds them in; centred on the settings key, at least 96 units wide. Null for a root without
    /// area or a settings key without height.</summary>
    public static DivuvoSpeedScalePlace? For(UiRect settings, UiRect restart, float width, float height)
    {
        if (!(width > 0f) || !(height > 0f))
        {
            return null;
        }

        float u = height * settings.Height / MockSettingsHeight;
        if (!(u > 0f))
        {
            return null;
        }

        float upper = (height * settings.Y) - (95f * u);
        float lower = (height * (restart.Y + restart.Height)) + (72f * u);
        float pitch = Math.Clamp((upper - lower) / 20f, 12f * u, 38f * u);
        float middle = (upper + lower) / 2f;
        float bottomMark = middle - (10f * pitch) - (40f * u);
        float topMark = middle + (10f * pitch) + (46f * u);
        float spanBottom = bottomMark - (22f * u), spanTop = topMark + (30f * u);
        float half = MathF.Max(width * settings.Width / 2f, 48f * u);
        float centre = width * (settings.X + (settings.Width / 2f));
        float c = (spanBottom + spanTop) / 2f;
        var rect = new UiRect((centre - half) / width, spanBottom / height, 2f * half / width, (spanTop - spanBottom) / height);
        return new DivuvoSpeedScalePlace(rect, u, pitch, middle - c, topMark - c, bottomMark - c);
    }
}
