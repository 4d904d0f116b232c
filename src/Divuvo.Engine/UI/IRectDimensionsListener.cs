namespace Divuvo.Engine.UI;

/// <summary>A component told when its object's resolved rectangle changes size or pivot.</summary>
public interface IRectDimensionsListener
{
    void OnRectDimensionsChanged();
}
