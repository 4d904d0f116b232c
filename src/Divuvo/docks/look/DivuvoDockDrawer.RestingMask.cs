using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Docks;

public sealed partial class DivuvoDockDrawer
{
    /// <summary>
    /// The clip of a dock's card row that clips again only when something changed: when touched (the picker refreshed
    /// its cards), when the row's rectangle on the canvas moved, when the card strip in it moved or changed size (a
    /// scroll, a layout), and at least every 12 frames. A clipping pass culls the cards' graphics that lie wholly
    /// outside the row and lets back those inside it. Quiet (the sheet put away), it does not clip at all.
    /// </summary>
    public sealed class RestingMask : RectMask
    {
        public const int ClipAgainFrames = 12;

        private readonly List<Graphic> _graphics = new(256);
        private readonly Vector3[] _corners = new Vector3[4];
        private bool _touched = true;
        private UiRect _clippedRect;
        private Vector2 _clippedAt;
        private Vector2 _clippedSize;
        private int _clippedFrame = -1000;

        /// <summary>Do not clip again (the sheet is put away).</summary>
        public bool Quiet { get; set; }

        /// <summary>How many clipping passes ran.</summary>
        public int ClipCount { get; private set; }

        /// <summary>The next clipping pass clips again.</summary>
        public void Touch() => _touched = true;

        /// <summary>Awake again after being put away: not quiet, and touched.</summary>
        public void Wake()
        {
            Quiet = false;
            _touched = true;
        }

        protected override UiRect ClipScreenRect()
        {
            if (Quiet)
            {
                return _clippedRect;
            }

            UiRect rect = MeasureScreenRect();
            Vector2 at = Vector2.Zero, size = Vector2.Zero;
            if (Transform.ChildCount > 0 && Transform.GetChild(0) is RectTransform first)
            {
                at = first.AnchoredPosition;
                size = first.Rect.Size;
            }

            int frame = UiContext.For(GameObject.Scene).FrameCount;
            if (!_touched && rect == _clippedRect && Vector2.DistanceSquared(at, _clippedAt) < 1e-10f
                && Vector2.DistanceSquared(size, _clippedSize) < 1e-10f && frame - _clippedFrame < ClipAgainFrames)
            {
                return _clippedRect;
            }

            _clippedRect = rect;
            _clippedAt = at;
            _clippedSize = size;
            _clippedFrame = frame;
            _touched = false;
            ClipCount++;
            Cull(rect);
            return rect;
        }

        /// <summary>The row's graphics wholly outside <paramref name="rect"/> are culled, the others let back.</summary>
        private void Cull(UiRect rect)
        {
            GameObject.GetComponentsInChildren(false, _graphics);
            foreach (Graphic graphic in _graphics)
            {
                if (graphic.GameObject == GameObject || !graphic.Maskable || !graphic.IsActiveAndEnabled)
                {
                    continue;
                }

                bool outside = Outside(graphic.RectTransform, rect);
                if (graphic.Culled != outside)
                {
                    graphic.Culled = outside;
                    if (!outside)
                    {
                        graphic.SetVerticesDirty();
                    }
                }
            }

            _graphics.Clear();
        }

        private bool Outside(RectTransform rt, UiRect rect)
        {
            rt.GetWorldCorners(_corners);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (Vector3 c in _corners)
            {
                x0 = MathF.Min(x0, c.X);
                y0 = MathF.Min(y0, c.Y);
                x1 = MathF.Max(x1, c.X);
                y1 = MathF.Max(y1, c.Y);
            }

            return x1 < rect.XMin || x0 > rect.XMax || y1 < rect.YMin || y0 > rect.YMax;
        }
    }
}
