using Velvora.Engine.Platform;

namespace Velvora.Game.Presentation;

/// <summary>One clip's player: at most one voice of the clip at a time. Main thread only.</summary>
internal sealed class SoundSource
{
    private readonly IAudioDevice _device;
    private readonly SoundClip _clip;
    private int _voice;

    public SoundSource(IAudioDevice device, SoundClip clip)
    {
        _device = device;
        _clip = clip;
    }

    public float Volume { get; private set; } = 1;
    public bool Loop { get; private set; }

    public bool IsPlaying => _voice != 0 && _device.IsPlaying(_voice);

    /// <summary>Applies loop and volume; starts the clip from its beginning unless it is playing now.</summary>
    public void Play(bool loop, float volume)
    {
        Loop = loop;
        Volume = volume;
        if (IsPlaying)
        {
            _device.SetLoop(_voice, loop);
            _device.SetVolume(_voice, volume);
            return;
        }
        // A paused or finished voice is replaced: the next play starts the clip again.
        if (_voice != 0) _device.Stop(_voice);
        _voice = _device.Play(_clip, volume, loop);
    }

    public void Pause()
    {
        if (IsPlaying) _device.Pause(_voice);
    }

    public void SetVolume(float volume)
    {
        Volume = volume;
        if (_voice != 0) _device.SetVolume(_voice, volume);
    }
}
