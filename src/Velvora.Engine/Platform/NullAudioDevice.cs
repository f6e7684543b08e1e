namespace Velvora.Engine.Platform;

/// <summary>
/// An audio device that plays nothing, for CI and machines without sound. A sound file that exists loads as a
/// silent clip, so a game without a device still tells a missing file from a merely unheard one; plays start no voice.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public SoundClip? LoadClip(string path) => File.Exists(path) ? new SoundClip(0, Path.GetFileNameWithoutExtension(path)) : null;
    public int Play(SoundClip clip, float volume, bool loop) => 0;
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetLoop(int voice, bool loop) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
}
