namespace Divuvo.Engine.Graphics;

/// <summary>
/// Runs before each camera pass, before the pass takes the camera's matrices (so moving the
/// camera here, as camera shake does, moves that pass only if the after-hook moves it back).
/// </summary>
public interface IBeforeCameraPass
{
    void OnBeforeCameraPass(Camera camera);
}
