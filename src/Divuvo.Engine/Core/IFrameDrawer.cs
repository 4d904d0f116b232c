namespace Divuvo.Engine.Core;

/// <summary>
/// Draws part of every rendered frame. Registered on <see cref="EngineApp.RegisterDrawer"/>;
/// called between the clear and the present in ascending <see cref="DrawOrder"/> (ties in
/// registration order). Draw reads state made by the update phases and changes none.
/// </summary>
public interface IFrameDrawer
{
    int DrawOrder { get; }

    void Draw();
}
