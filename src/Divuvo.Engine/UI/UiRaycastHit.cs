using System.Numerics;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Engine.UI;

/// <summary>A graphic under a screen point, with the point in the graphic's local space.</summary>
public readonly record struct UiRaycastHit(Graphic Graphic, Vector2 LocalPoint, int Depth);
