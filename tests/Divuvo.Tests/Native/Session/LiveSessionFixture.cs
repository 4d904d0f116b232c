using Divuvo.Native;

namespace Divuvo.Tests.Native.Sessions;

/// <summary>One real session whose held snapshot gives the validators a valid baseline to change one field of.</summary>
public sealed class LiveSessionFixture : IDisposable
{
    public LiveSessionFixture()
    {
        Session = NativeSessionFactory.Create(NativeTestData.SmallestShipId);
        Session.StepTicks(8);
        Session.ReadCoherentSnapshot();
    }

    public NativeSession Session { get; }

    public void Dispose() => Session.Dispose();
}
