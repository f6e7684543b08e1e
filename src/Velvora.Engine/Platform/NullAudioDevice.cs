namespace Velvora.Engine.Platform;

/// <summary>An audio device that plays nothing: loads give no clip, plays start no voice. For CI and machines without sound.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public SoundClip? LoadClip(string path) => null;
    public int Play(SoundClip clip, float volume, bool loop) => 0;
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetLoop(int voice, bool loop) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
}
