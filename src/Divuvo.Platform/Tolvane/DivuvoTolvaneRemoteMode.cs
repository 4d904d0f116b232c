namespace Divuvo.Platform.Tolvane;

/// <summary>How the desktop remote-configuration service answers: from the local file (the default), never (to test
/// the 10 s settle), or by throwing from its value read (to test the hub's failure path).</summary>
public enum DivuvoTolvaneRemoteMode
{
    LocalFile = 0,
    Silent = 1,
    Throws = 2,
}
