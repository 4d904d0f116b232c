namespace Divuvo.Audio;

/// <summary>The game's mix buses: what a sound is, which decides its level and who ducks under whom.</summary>
public enum DivuvoAudioBus
{
    Ui = 0,
    Music = 1,
    Ambience = 2,
    Weather = 3,
    Hero = 4,
    Player = 5,
    Reaction = 6,
    Attrition = 7,
    Engine = 8,
    World = 9,
}
