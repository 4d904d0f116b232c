using Divuvo.Presentation.Effects;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Presentation.Effects;

/// <summary>The camera shake before any blast: on, and no shake or strong blast yet (so the first one shakes).</summary>
public sealed class CameraShakeStartingValueTests
{
    [Fact]
    public void TheShakeStartsOnWithNoBlastSeen()
    {
        var shake = new DivuvoCameraShake();
        Expect.All(
        [
            ("enabled", shake.Enabled, Expect.Number(1)),
            ("start", shake.Start, Expect.NegativeInfinity),
            ("last strong blast birth", shake.LastStrongBlastBirth, Expect.NegativeInfinity),
        ]);
    }
}
