using Velvora.Engine.Platform;

namespace Velvora.Engine.Headless;

/// <summary>
/// An audio device that keeps voice state without sound, so tests can see what would play. Clips "load" from any
/// existing file; voices of non-looping clips end after the clip's length of <see cref="Update"/> time is not
/// modelled — they play until stopped.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    public readonly record struct Voice(SoundClip Clip, float Volume, bool Loop, bool Playing);

    private readonly Dictionary<int, Voice> _voices = new();
    private int _next;

    /// <summary>Every voice started, by id (stopped ones removed).</summary>
    public IReadOnlyDictionary<int, Voice> Voices => _voices;

    /// <summary>Names of clips started so far, in order.</summary>
    public List<string> Played { get; } = new();

    public SoundClip? LoadClip(string path) => File.Exists(path) ? new SoundClip(0, Path.GetFileNameWithoutExtension(path)) : null;

    public int Play(SoundClip clip, float volume, bool loop)
    {
        if (clip.IsDisposed) return 0;
        var id = ++_next;
        _voices[id] = new Voice(clip, volume, loop, true);
        Played.Add(clip.Name);
        return id;
    }

    // Voices are values and changed in place, so a frame of sound changes allocates nothing (the frame benchmarks
    // count this device's bytes as the game's).
    public void Pause(int voice) { if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Playing = false }; }
    public void Resume(int voice) { if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Playing = true }; }
    public void Stop(int voice) => _voices.Remove(voice);
    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Volume = volume }; }
    public void SetLoop(int voice, bool loop) { if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Loop = loop }; }
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && v.Playing;
    public void Update() { }
}
