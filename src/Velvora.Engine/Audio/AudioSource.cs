using Velvora.Engine.Components;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Audio;

/// <summary>
/// Plays one clip through the backend's audio device (silent where there is none). Volume 0..1; <see cref="Mute"/>
/// silences without stopping. Stops when disabled or destroyed. Main thread.
/// </summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private float _volume = 1;
    private bool _mute, _loop;

    public SoundClip? Clip { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0, 1); Device?.SetVolume(_voice, Effective); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; Device?.SetVolume(_voice, Effective); }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; Device?.SetLoop(_voice, value); }
    }

    public bool IsPlaying => _voice != 0 && Device?.IsPlaying(_voice) == true;

    private IAudioDevice? Device => Engine?.Backend.Audio;
    private float Effective => _mute ? 0 : _volume;

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning (stopping what this source played).</summary>
    public void Play()
    {
        var d = Device;
        if (d == null || Clip == null || Clip.IsDisposed) return;
        if (_voice != 0) d.Stop(_voice);
        _voice = d.Play(Clip, Effective, _loop);
    }

    /// <summary>Plays a clip once beside whatever this source plays (effects).</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1)
    {
        var d = Device;
        if (d == null || clip == null || clip.IsDisposed) return;
        d.Play(clip, _mute ? 0 : Math.Clamp(_volume * volumeScale, 0, 1), false);
    }

    public void Pause() => Device?.Pause(_voice);
    public void UnPause() => Device?.Resume(_voice);

    public void Stop()
    {
        if (_voice == 0) return;
        Device?.Stop(_voice);
        _voice = 0;
    }

    protected override void OnDisable() => Stop();
}
