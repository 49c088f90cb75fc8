namespace Carreau.Engine.Audio;

/// <summary>One playing sound.</summary>
public interface IVoice
{
    bool IsPlaying { get; }
    void Stop();
    void SetVolume(float volume);
}

/// <summary>The sound device. A machine without one gets a backend that plays nothing but keeps time.</summary>
public interface IAudioBackend : IDisposable
{
    IVoice Play(AudioClip clip, float volume, bool loop, float pitch);

    /// <summary>Called once a frame (streams, finished voices).</summary>
    void Update();
}

/// <summary>
/// Plays nothing but knows how long each sound lasts, by the engine clock, so that game rules that ask
/// "is this source still playing" behave as with a sound card. Tests read <see cref="Played"/>.
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly Func<double> _now;

    public List<(string Clip, float Volume, double At)> Played { get; } = [];

    public SilentAudio(Func<double> now) => _now = now;

    public IVoice Play(AudioClip clip, float volume, bool loop, float pitch)
    {
        Played.Add((clip.Name, volume, _now()));
        return new Voice(this, _now() + clip.Length / Math.Max(pitch, 0.01f), loop);
    }

    public void Update() { }

    public void Dispose() { }

    private sealed class Voice(SilentAudio owner, double endsAt, bool loop) : IVoice
    {
        private bool _stopped;
        public bool IsPlaying => !_stopped && (loop || owner._now() < endsAt);
        public void Stop() => _stopped = true;
        public void SetVolume(float volume) { }
    }
}
