namespace Divuvo.Engine.UI.Layout;

/// <summary>
/// Sizes a component offers to layout groups, in canvas units. Negative means "no opinion".
/// Among the components of one object the highest <see cref="LayoutPriority"/> with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float MinHeight { get; }

    float PreferredWidth { get; }

    float PreferredHeight { get; }

    float FlexibleWidth { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }
}
