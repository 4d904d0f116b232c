namespace Divuvo.Engine.Graphics;

/// <summary>Runs after each camera pass has drawn, on the same camera.</summary>
public interface IAfterCameraPass
{
    void OnAfterCameraPass(Camera camera);
}
