using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Audio;
using Carreau.Engine.Physics;
using Carreau.Game.Match;
using Carreau.Game.Menu;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Match;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Throws;

/// <summary>Impact and rolling sounds of real balls in the game scene, heard through the silent audio's log.</summary>
public class BallSoundTests : GameTest
{
    private SilentAudio Audio => (SilentAudio)Game.Backend.Audio;

    private (GameObject Ball, Rigidbody Body) Ball(string name, Vector3 at, Vector3 velocity)
    {
        var template = Game.Host.Scene!.Find("Launcherjoueur")!.GetComponent<PlayerThrow>()!.BallTemplates[0]!;
        var ball = GameObject.Instantiate(template, at, Quaternion.Identity);
        ball.Name = name;
        var body = ball.GetComponent<Rigidbody>()!;
        body.Velocity = velocity;
        return (ball, body);
    }

    private List<(string Clip, float Volume, double At)> PlayedSince(int from) => Audio.Played.Skip(from).ToList();

    [Theory]
    [InlineData(15f, 0.5f)]
    [InlineData(60f, 1f)]
    public void ABallHittingABall_KnocksOnTheBallHitSource_AtSpeedOverThirty(float speed, float volume)
    {
        Start();
        Game.Host.RunFrame();
        MenuChoices.Current.SoundEffects = true;
        Ball("boule_joueur1", new Vector3(0, 4, 40), new Vector3(0, 0, speed));
        Ball("boule_computer1", new Vector3(0, 4, 40 + 0.75f + speed * 0.03f), Vector3.Zero);
        int before = Audio.Played.Count;
        Game.Host.RunFor(0.1f);
        var knocks = PlayedSince(before).Where(p => p.Clip == BallSound.BallHit).ToList();
        Assert.Equal(2, knocks.Count);
        Assert.All(knocks, k => Assert.Equal(volume, k.Volume, 1));
    }

    [Fact]
    public void WithTheSwitchOff_NothingPlays()
    {
        Start();
        Game.Host.RunFrame();
        MenuChoices.Current.SoundEffects = false;
        int before = Audio.Played.Count;
        Ball("boule_joueur1", new Vector3(0, 2, 40), new Vector3(0, 0, 20));
        Game.Host.RunFor(3f);
        Assert.Empty(PlayedSince(before));
    }

    [Fact]
    public void ABallRollingOnThePitch_LandsOnce_ThenKnocksAtMostEverySevenTenths()
    {
        Start();
        Game.Host.RunFrame();
        MenuChoices.Current.SoundEffects = true;
        int before = Audio.Played.Count;
        var (_, body) = Ball("boule_joueur1", new Vector3(0, 0.5f, 0), new Vector3(0, 0, 30));
        body.Drag = 0;
        Game.Host.RunFor(3f);
        var played = PlayedSince(before);
        Assert.Single(played, p => p.Clip == BallSound.BallLanding);
        var rolls = played.Where(p => p.Clip == BallSound.BallRolling).Select(p => p.At).ToList();
        Assert.True(rolls.Count >= 2, $"{rolls.Count} rolling knocks");
        Assert.All(rolls.Zip(rolls.Skip(1)), pair => Assert.True(pair.Second - pair.First >= BallSound.RollingInterval - 1e-4));
    }

    [Fact]
    public void ALandingWhileARollingKnockSounds_IsSilent()
    {
        Start();
        Game.Host.RunFrame();
        MenuChoices.Current.SoundEffects = true;
        Ball("boule_joueur1", new Vector3(0, 0.5f, 0), new Vector3(0, 0, 30)).Body.Drag = 0;
        Game.Host.RunUntil(() => Running.Match.Sounds.BallRolling is { IsPlaying: true }, 3f);
        int before = Audio.Played.Count;
        Ball("boule_joueur2", new Vector3(8, 0.9f, 20), Vector3.Zero);
        Game.Host.RunFor(0.3f);
        Assert.DoesNotContain(PlayedSince(before), p => p.Clip == BallSound.BallLanding);
    }
}
