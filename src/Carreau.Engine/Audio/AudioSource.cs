namespace Carreau.Engine.Audio;

/// <summary>A sound player on an object: one main voice (<see cref="Play"/>) and any number of overlapping one-shots.</summary>
public sealed class AudioSource : Component
{
    private IVoice? _voice;
    private List<IVoice> _oneShots = [];
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Pitch { get; set; } = 1f;

    /// <summary>Starts the clip when the object comes into the scene.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); _voice?.SetVolume(_volume); }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    public void Play()
    {
        Stop();
        if (Clip is null || Backend is not { } audio)
            return;
        _voice = audio.Play(Clip, _volume, Loop, Pitch);
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    /// <summary>Plays <paramref name="clip"/> over whatever is playing, at Volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Backend is not { } audio)
            return;
        _oneShots.RemoveAll(v => !v.IsPlaying);
        _oneShots.Add(audio.Play(clip, Math.Clamp(_volume * volumeScale, 0f, 1f), false, Pitch));
    }

    internal override Component CloneFor(GameObject owner)
    {
        var copy = (AudioSource)base.CloneFor(owner);
        copy._voice = null;
        copy._oneShots = [];
        return copy;
    }

    internal override void OnAddedToWorld()
    {
        if (PlayOnAwake && GameObject.ActiveInHierarchy)
            Play();
    }

    internal override void OnRemovedFromWorld()
    {
        Stop();
        foreach (var v in _oneShots)
            v.Stop();
        _oneShots.Clear();
    }

    private static IAudioBackend? Backend => EngineHost.Current?.Backend.Audio;
}
