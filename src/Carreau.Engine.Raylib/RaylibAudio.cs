/*
 * Plays clips by turning each Play call into a Voice, held in a list until Update finds it
 * finished or stopped. The sound loaded for a clip is cached on the clip itself and listed here,
 * so that Dispose can unload it and clear the handle. Update has to be called regularly, since
 * that is where loops restart and aliases are freed. The audio device must be open before the
 * first Play, and Dispose closes it.
 */
using Carreau.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Carreau.Engine.Raylib;

/// <summary>
/// Sound through raylib: each clip is loaded once as a sound, and every play gets its own alias of it so that
/// one-shots of the same clip overlap. Loops are restarted when they run out; finished aliases are freed.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend
{
    private readonly List<Voice> _voices = [];
    private readonly List<(AudioClip Clip, Sound Sound)> _sounds = [];

    public IVoice Play(AudioClip clip, float volume, bool loop, float pitch)
    {
        var alias = LoadSoundAlias(SoundOf(clip));
        SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        // The floor keeps a zero or negative pitch from reaching raylib.
        SetSoundPitch(alias, Math.Max(pitch, 0.01f));
        PlaySound(alias);
        var voice = new Voice(alias, loop);
        _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        // Walking backwards lets RemoveAt drop an entry without skipping the one that slides into
        // its place.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Stopped && IsSoundPlaying(v.Sound))
                continue;
            if (!v.Stopped && v.Loop)
            {
                PlaySound(v.Sound);
                continue;
            }
            v.Release();
            _voices.RemoveAt(i);
        }
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is Sound cached)
            return cached;
        Sound sound;
        fixed (short* samples = clip.Pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // The sound keeps its own converted copy of the samples.
            sound = LoadSoundFromWave(wave);
        }
        clip.BackendHandle = sound;
        _sounds.Add((clip, sound));
        return sound;
    }

    public void Dispose()
    {
        // Aliases share the sample data of the sound they came from, so they go before the sounds
        // are unloaded.
        foreach (var v in _voices)
            v.Release();
        _voices.Clear();
        foreach (var (clip, sound) in _sounds)
        {
            UnloadSound(sound);
            clip.BackendHandle = null;
        }
        _sounds.Clear();
        CloseAudioDevice();
    }

    private sealed class Voice(Sound sound, bool loop) : IVoice
    {
        private bool _released;

        public Sound Sound { get; } = sound;
        public bool Loop { get; } = loop;
        public bool Stopped { get; private set; }

        /// <summary>
        /// A loop counts as playing even in the gap between running out and the next Update, which
        /// restarts it.
        /// </summary>
        public bool IsPlaying => !Stopped && !_released && (Loop || IsSoundPlaying(Sound));

        public void Stop()
        {
            if (!_released)
                StopSound(Sound);
            // Stopping only marks the voice; the next Update frees its alias and drops it from the
            // list.
            Stopped = true;
        }

        public void SetVolume(float volume)
        {
            if (!_released)
                SetSoundVolume(Sound, Math.Clamp(volume, 0f, 1f));
        }

        /// <summary>
        /// Runs its body once; the flag then keeps Stop and SetVolume away from the freed alias.
        /// </summary>
        public void Release()
        {
            if (_released)
                return;
            _released = true;
            StopSound(Sound);
            UnloadSoundAlias(Sound);
        }
    }
}
