using Carreau.Engine;
using Carreau.Engine.Audio;
using Carreau.Engine.Physics;
using Carreau.Game.Match;

namespace Carreau.Game.Throws;

/// <summary>
/// On every ball and the jack: knocks on impacts, louder with the impact speed, and a rolling knock at most
/// every 0.7 s while it rolls on the pitch. The six sources are shared by all balls: those of the object
/// that started last.
/// </summary>
public sealed class BallSound : Behaviour
{
    public const string BallRolling = "sounds/Roulage_Boule_2";
    public const string BallHit = "sounds/Choc_Boule_1_1";
    public const string JackHit = "sounds/Choc_Cochonnet_1_1";
    public const string BallLanding = "sounds/Choc_Boule_Terre_1";
    public const string JackLanding = "sounds/Choc_Cochonnet_Terre_3";
    public const string JackRolling = "sounds/Roulage_Cochonnet_2";

    /// <summary>Seconds between two rolling knocks of one object.</summary>
    public const float RollingInterval = 0.7f;

    /// <summary>The sources shared with the match's other balls (set by the template).</summary>
    public SoundSources Shared = new();

    public AudioClip? BallRollingClip, BallHitClip, JackHitClip, BallLandingClip, JackLandingClip, JackRollingClip;
    public GameObject? BallRollingObject, BallHitObject, JackHitObject, BallLandingObject, JackLandingObject, JackRollingObject;
    public float BallRollingAt, JackRollingAt;

    private Rigidbody? _body;

    private bool IsBall => GameObject.Name.StartsWith("boule", StringComparison.Ordinal);
    private bool IsJack => GameObject.Name.StartsWith("cocho", StringComparison.Ordinal);

    public override void Start()
    {
        _body = GameObject.GetComponent<Rigidbody>();
        (JackRollingObject, Shared.JackRolling, JackRollingClip) = MakeSource(JackRolling, 0.6f);
        (BallRollingObject, Shared.BallRolling, BallRollingClip) = MakeSource(BallRolling, 0.6f);
        (BallHitObject, Shared.BallHit, BallHitClip) = MakeSource(BallHit, 0.7f);
        (JackHitObject, Shared.JackHit, JackHitClip) = MakeSource(JackHit, 0.6f);
        (BallLandingObject, Shared.BallLanding, BallLandingClip) = MakeSource(BallLanding, 0.6f);
        (JackLandingObject, Shared.JackLanding, JackLandingClip) = MakeSource(JackLanding, 0.6f);
    }

    /// <summary>Cuts a rolling knock still sounding on the shared ball-rolling source.</summary>
    public void Stop()
    {
        if (MenuChoices.Current.SoundEffects && Shared.BallRolling is { IsPlaying: true })
            Shared.BallRolling.Stop();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!MenuChoices.Current.SoundEffects)
            return;
        var other = collision.GameObject.Name;
        float volume = collision.RelativeVelocity.Length() / 30f;
        if (other.StartsWith("boule", StringComparison.Ordinal))
            Knock(Shared.BallHit, volume);
        if (other.StartsWith("cocho", StringComparison.Ordinal))
            Knock(Shared.JackHit, volume);
        if (other.StartsWith(ObjectNames.Pitch, StringComparison.Ordinal) && Shared.BallRolling is not { IsPlaying: true })
        {
            if (IsBall)
            {
                Knock(Shared.BallLanding, volume);
                BallRollingAt = Time.Now;
            }
            else if (IsJack)
            {
                Knock(Shared.JackLanding, volume);
                JackRollingAt = Time.Now;
            }
        }
        if (other.StartsWith("bord", StringComparison.Ordinal))
            Knock(Shared.BallLanding, volume);
    }

    public override void OnCollisionStay(Collision collision)
    {
        if (!MenuChoices.Current.SoundEffects || !collision.GameObject.Name.StartsWith(ObjectNames.Pitch, StringComparison.Ordinal) || _body is null)
            return;
        float volume = _body.Velocity.Length() / 20f;
        if (IsBall && Time.Now > BallRollingAt + RollingInterval)
        {
            Knock(Shared.BallRolling, volume);
            BallRollingAt = Time.Now;
        }
        else if (IsJack && Time.Now > JackRollingAt + RollingInterval)
        {
            Knock(Shared.JackRolling, volume);
            JackRollingAt = Time.Now;
        }
    }

    /// <summary>Plays the source's own clip once at <paramref name="volume"/> (above 1 acts as 1).</summary>
    private static void Knock(AudioSource? source, float volume)
    {
        if (source is null)
            return;
        source.Volume = Math.Min(volume, 1f);
        source.PlayOneShot(source.Clip);
    }

    private static (GameObject?, AudioSource?, AudioClip?) MakeSource(string clipPath, float volume)
    {
        var clip = Resources.Load<AudioClip>(clipPath);
        var scene = Scene.Current;
        if (scene is null)
            return (null, null, clip);
        var obj = scene.Create(clipPath);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        return (obj, source, clip);
    }
}
