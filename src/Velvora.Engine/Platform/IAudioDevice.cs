namespace Velvora.Engine.Platform;

/// <summary>
/// The sound output. Every member runs on the main thread and is harmless without a device (see
/// <see cref="NullAudioDevice"/>). A voice is one playing instance of a clip; a stale or unknown voice id is ignored.
/// </summary>
public interface IAudioDevice
{
    /// <summary>
    /// Loads a WAV, QOA or OGG file; null when it is missing or unreadable. Without a device, a file that exists gives a
    /// clip that plays silently.
    /// </summary>
    SoundClip? LoadClip(string path);

    /// <summary>Starts a new voice of <paramref name="clip"/>; returns its id (0 = nothing was started).</summary>
    int Play(SoundClip clip, float volume, bool loop);

    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);

    /// <summary>Volume 0..1 of one voice.</summary>
    void SetVolume(int voice, float volume);

    void SetLoop(int voice, bool loop);

    /// <summary>True while the voice is playing (not paused, not finished).</summary>
    bool IsPlaying(int voice);

    /// <summary>Called once per frame: refills streams and retires finished voices.</summary>
    void Update();
}
