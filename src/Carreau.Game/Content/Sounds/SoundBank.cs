using Carreau.Engine.Audio;

namespace Carreau.Game.Content.Sounds;

/// <summary>Every sound and the menu music, by resource path, each made on demand from a fixed seed.</summary>
public static class SoundBank
{
    public const string BallRoll = "sounds/Roulage_Boule_2";
    public const string BallHit = "sounds/Choc_Boule_1_1";
    public const string JackHit = "sounds/Choc_Cochonnet_1_1";
    public const string BallLanding = "sounds/Choc_Boule_Terre_1";
    public const string JackLanding = "sounds/Choc_Cochonnet_Terre_3";
    public const string JackRoll = "sounds/Roulage_Cochonnet_2";
    public const string ApplauseLow = "sounds/Amb Crowd_08";
    public const string ApplauseMid = "sounds/Amb Crowd_09";
    public const string ApplauseHigh = "sounds/Amb Crowd_10";
    public const string Groan = "sounds/Amb_Crowd_13";
    public const string DialTick = "sounds/Tic_Chrono";
    public const string ShotCall = "sounds/Annonce_Carreau";
    public const string Music = "musique";

    /// <summary>The maker of each path. Makers are pure: each call builds the same clip afresh.</summary>
    public static IReadOnlyDictionary<string, Func<AudioClip>> Makers { get; } = new Dictionary<string, Func<AudioClip>>
    {
        [BallRoll] = () => GravelRollSound.Make(BallRoll, GravelRollSound.Ball, 0x5201),
        [BallHit] = () => SteelKnockSound.Make(BallHit, 0x5111),
        [JackHit] = () => WoodKnockSound.Make(JackHit, 0x5C11),
        [BallLanding] = () => GravelImpactSound.Make(BallLanding, GravelImpactSound.Ball, 0x5B71),
        [JackLanding] = () => GravelImpactSound.Make(JackLanding, GravelImpactSound.Jack, 0x5C73),
        [JackRoll] = () => GravelRollSound.Make(JackRoll, GravelRollSound.Jack, 0x5C02),
        [ApplauseLow] = () => ApplauseSound.Make(ApplauseLow, ApplauseSound.Low, 0xC508),
        [ApplauseMid] = () => ApplauseSound.Make(ApplauseMid, ApplauseSound.Mid, 0xC509),
        [ApplauseHigh] = () => ApplauseSound.Make(ApplauseHigh, ApplauseSound.High, 0xC510),
        [Groan] = () => CrowdGroanSound.Make(Groan, 0xC513),
        [DialTick] = () => DialTickSound.Make(DialTick, 0x71C4),
        [ShotCall] = () => ShotCallSound.Make(ShotCall, 0xCA55),
        [Music] = () => MusetteWaltz.Make(Music, 0x3A17),
    };

    /// <summary>The resource paths, in a fixed order.</summary>
    public static IReadOnlyList<string> Paths { get; } = [.. Makers.Keys];

    /// <summary>True for the clips meant to be looped; they join up seamlessly.</summary>
    public static bool IsLoop(string path) => path is BallRoll or JackRoll or Music;
}
