using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Tests.Host;
using Divuvo.Tests.Native.Sessions;

namespace Divuvo.Tests.Audio;

/// <summary>The game's sound over a session change: an area that faulted stays off for the rest of its session and
/// plays again in the next one, which the feature list tells it of.</summary>
[Collection("ShipDataStatics")]
public sealed class GameAudioSessionTests
{
    /// <summary>The host's scene, whose ship streams can be made to throw.</summary>
    private sealed class BreakableScene(IDivuvoAudioScene host) : IDivuvoAudioScene
    {
        public bool Broken { get; set; }

        public IDivuvoHostShipSession? Ships => Broken ? throw new InvalidOperationException("the ship streams went away") : host.Ships;

        public Camera? SceneCamera => host.SceneCamera;
    }

    /// <summary>An outcome presentation that only takes the banks (the host's own keeps its banks).</summary>
    private sealed class BankHolder : IDivuvoOutcomeVoices
    {
        public DivuvoBombAudio? BombAudio { get; set; }

        public DivuvoDestructionAudio? DestructionAudio { get; set; }

        public DivuvoEffectsAudio? EffectsAudio { get; set; }

        public string AudioContentStatus => "missing";

        public ulong ThunderboltPlaybackCount => 0;

        public ulong ThunderPlaybackCount => 0;

        public bool EnsureLightningAudio() => false;
    }

    [Fact]
    public void AnAtmosphereFaultKeepsTheShipsSoundsUnplacedUntilTheNextSession()
    {
        using var harness = new HostHarness();
        harness.Host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0);
        var scene = new BreakableScene(harness.Host) { Broken = true };
        using var log = Log.Capture();
        var audio = new DivuvoGameAudio(scene, harness.Host, new Divuvo.Common.DivuvoEngineServices(() => harness.App), new BankHolder(),
            () => false, () => false);
        try
        {
            audio.UpdateFrames();
            Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_AUDIO_FAULT area=atmosphere disabled=1 until=next_session", StringComparison.Ordinal));

            // The streams are back, but the area stays off for the rest of the session: the breaking ship is heard nowhere in particular.
            scene.Broken = false;
            audio.UpdateFrames();
            Assert.True(float.IsNaN(audio.DestructionAudio!.FallbackX), "a faulted atmosphere still ran in its session");

            ((IDivuvoFeature)audio).BeginSession(harness.Host.Session!.SessionId + 1);
            audio.UpdateFrames();
            Assert.True(float.IsFinite(audio.DestructionAudio.FallbackX), "the atmosphere stayed off in the next session");
            Assert.Equal(audio.DestructionAudio.FallbackX, audio.BombAudio!.FallbackX);
            Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_AUDIO_FAULT area=atmosphere ", StringComparison.Ordinal));
        }
        finally
        {
            audio.Dispose();
        }
    }
}
