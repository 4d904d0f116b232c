using System.Numerics;

namespace Divuvo.Engine.Graphics;

/// <summary>Grows an axis-aligned box over the vertices a mesh is built from; empty until the first point.</summary>
public struct BoundsBuilder
{
    private Vector3 _minimum;
    private Vector3 _maximum;

    public bool HasValue { get; private set; }

    public void Reset() => this = default;

    public void Include(Vector3 point)
    {
        if (!HasValue)
        {
            _minimum = _maximum = point;
            HasValue = true;
            return;
        }
        _minimum = Vector3.Min(_minimum, point);
        _maximum = Vector3.Max(_maximum, point);
    }

    /// <summary>The box so far, never thinner than <paramref name="minimumSize"/> on any axis (a flat quad still culls).</summary>
    public readonly Bounds ToBounds(float minimumSize = 0.001f) =>
        Bounds.FromCenterSize((_minimum + _maximum) * 0.5f, Vector3.Max(_maximum - _minimum, new Vector3(minimumSize)));
}
