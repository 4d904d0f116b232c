/*
 * Refits the image's sliced border on enable and on each change of the rectangle's dimensions,
 * writing only the image's pixels-per-unit multiplier.
 */
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Skin;

public sealed partial class DivuvoHudSkin
{
    /// <summary>Keeps a sliced capsule round: the 63-pixel border of the disc always spans half the shorter side.</summary>
    public sealed class CapsuleShape : Behaviour, IRectDimensionsListener
    {
        private Image? _image;

        protected override void OnEnable() => Fit();

        public void OnRectDimensionsChanged() => Fit();

        private void Fit()
        {
            _image ??= GameObject.GetComponent<Image>();
            if (_image is null || Transform is not RectTransform rect)
            {
                return;
            }

            float shorter = MathF.Min(rect.Rect.Width, rect.Rect.Height);
            // A side under one unit keeps the previous multiplier, which also keeps zero out of
            // the division.
            if (shorter < 1f)
            {
                return;
            }

            // A shorter side of 42 gives 3, which shrinks the 63-pixel border to 21, half that
            // side.
            float multiplier = 126f / shorter;
            // The tolerance scales with multipliers above 1, so float rounding alone does not
            // rewrite the image.
            if (MathF.Abs(_image.PixelsPerUnitMultiplier - multiplier) > 1e-5f * MathF.Max(1f, multiplier))
            {
                _image.PixelsPerUnitMultiplier = multiplier;
            }
        }
    }
}
