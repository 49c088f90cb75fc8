using Carreau.Engine.Audio;

namespace Carreau.Game.Throws;

/// <summary>The six sources the balls and the jack of one match share: those of the object that started last.</summary>
public sealed class SoundSources
{
    public AudioSource? BallRolling, BallHit, JackHit, BallLanding, JackLanding, JackRolling;
}
