/*
 * Steps the yard's two sounds frame by frame against a fake host. A test sets the host's fields,
 * calls Frame, and reads back whether the sting is armed and how loud the room tone is. Time comes
 * only from the host: Now ages a waiting sting, and Delta sets how far the tone fades in one
 * frame.
 */
using Divuvo.Engine.Audio;
using Divuvo.Shipyard.Sound;

namespace Divuvo.Tests.Shipyard.Sound;

/// <summary>The launch sting waits for the launched ship and plays only for it; the room tone fades with the yard.</summary>
public sealed class ShipyardSoundsTests
{
    /// <summary>
    /// Plain fields behind the read-only interface let a test change the game's state between two
    /// frames.
    /// </summary>
    private sealed class FakeHost : IDivuvoShipyardSoundHost
    {
        public ulong Attempt = 1;
        public bool Error, OnItsWay, PlayerAtSea, YardVisible, Away;
        public double Now;
        public float Delta = 0.1f;

        public ulong SoundLoadAttempt => Attempt;
        public bool SoundErrorState => Error;
        public bool SoundShipOnItsWay => OnItsWay;
        public bool SoundPlayerShipAtSea => PlayerAtSea;
        public bool SoundYardVisible => YardVisible;
        public bool SoundAppAway => Away;
        public double SoundRealTime => Now;
        public float SoundDeltaSeconds => Delta;
    }

    /// <summary>
    /// One second of silence: 22050 samples at 22050 a second, one channel.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[22050], 22050, 1);

    // The game's mix is the process's: a host of another test fading its session in or out beside these would
    // silence the tone, so these sounds hear a mix of their own.
    private static float FullGain(Divuvo.Audio.DivuvoAudioBus bus) => 1f;

    public static TheoryData<string, int> Launches => new()
    {
        { "arrives", 1 },
        { "superseded", 0 },
        { "too_late", 0 },
        { "not_the_yard_ship", 0 },
        { "error", 0 },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void TheStingPlaysOnceTheLaunchedShipIsAtSeaAndOnlyThen(string story, int stings)
    {
        var host = new FakeHost { Attempt = 7, OnItsWay = true };
        using var sounds = new DivuvoShipyardSounds(host, Clip, FullGain);
        // Arms the sting for load attempt 7 at time 0; an arrival under attempt 8 belongs to
        // another load and drops it.
        sounds.LaunchDue();
        host.Now = 5;
        sounds.Frame();
        Assert.True(sounds.Armed, "the sting waits while the ship is on its way");
        host.OnItsWay = false;
        // Each story but "arrives" spoils one condition. Waiting 20 seconds is still in time, 61
        // is not.
        host.PlayerAtSea = story != "not_the_yard_ship";
        host.Attempt = story == "superseded" ? 8UL : 7UL;
        host.Now = story == "too_late" ? 61 : 20;
        host.Error = story == "error";
        sounds.Frame();
        // A second frame after the arrival shows that the sting is not played twice.
        sounds.Frame();
        Assert.Equal(stings, sounds.LaunchSounds);
        Assert.False(sounds.Armed);
    }

    [Fact]
    public void TheRoomToneFadesInOverASecondOutOverHalfAndPausesWhileAway()
    {
        var host = new FakeHost { YardVisible = true, Delta = 0.1f };
        using var sounds = new DivuvoShipyardSounds(host, Clip, FullGain);
        for (int i = 0; i < 5; i++)
        {
            sounds.Frame();
        }

        Assert.Equal(0.5f, sounds.RoomLevel, 3);
        Assert.True(sounds.RoomPlaying);
        Assert.Equal(1, sounds.RoomStarts);
        host.Away = true;
        sounds.Frame();
        Assert.True(sounds.RoomPaused);
        Assert.Equal(0.5f, sounds.RoomLevel, 3);
        host.Away = false;
        // Ten more frames would carry 0.5 to 1.5, so a level of 1 also shows the cap.
        for (int i = 0; i < 10; i++)
        {
            sounds.Frame();
        }

        Assert.Equal(1f, sounds.RoomLevel, 3);
        host.YardVisible = false;
        // Fading out is twice as fast, 0.2 a frame: three frames leave 0.4 and two more reach
        // silence, which stops the tone.
        for (int i = 0; i < 3; i++)
        {
            sounds.Frame();
        }

        Assert.Equal(0.4f, sounds.RoomLevel, 3);
        sounds.Frame();
        sounds.Frame();
        Assert.Equal(0f, sounds.RoomLevel, 3);
        Assert.False(sounds.RoomPlaying);
        host.YardVisible = true;
        sounds.Frame();
        // Only a start from silence counts; coming back from the pause did not add one.
        Assert.Equal(2, sounds.RoomStarts);
    }

    [Fact]
    public void WithoutTheBankBothSoundsStaySilentAndTheLoadIsNotTriedAgain()
    {
        var host = new FakeHost { YardVisible = true, PlayerAtSea = true };
        int loads = 0;
        using var sounds = new DivuvoShipyardSounds(host, _ =>
        {
            loads++;
            return null;
        });
        for (int i = 0; i < 5; i++)
        {
            sounds.LaunchDue();
            sounds.Frame();
        }

        Assert.Equal(0, sounds.LaunchSounds);
        Assert.Equal(0, sounds.RoomStarts);
        Assert.False(sounds.Faulted);
        // Five rounds ask for both sounds, yet the loader runs once for each: a null clip is
        // remembered.
        Assert.Equal(2, loads);
    }
}
