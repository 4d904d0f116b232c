/*
 * Times restore requests and their attempts on the same clock, RealTime, so the coordinator's
 * deadlines compare correctly.
 */
namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    private readonly DivuvoAndroidSystemUiRestoreCoordinator _androidSystemUiRestore = new();

    internal DivuvoAndroidSystemUiRestoreCoordinator AndroidSystemUiRestore => _androidSystemUiRestore;

    /// <summary>
    /// Makes at most one attempt per call, so a request needs repeated calls to finish.
    /// </summary>
    private void UpdateAndroidSystemUiRestore() => _androidSystemUiRestore.Update((float)RealTime);

    private void RequestAndroidSystemUiRestore() => _androidSystemUiRestore.Request((float)RealTime);
}
