using Raylib_cs;
using Velvora.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Velvora.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each voice is a sound alias (shares the clip's samples, has its own volume
/// and position), so one clip can play several times at once. Looping voices are restarted when they end.
/// Use <see cref="TryOpen"/>: on a machine with no sound device the backend takes <see cref="NullAudioDevice"/> instead.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class Voice
    {
        public int Id;
        public RaylibSound Clip = null!;
        public Sound Alias;
        public bool Loop;
        public bool Paused;
    }

    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _spare = new();
    private readonly List<RaylibSound> _clips = new();
    private int _nextId;
    private bool _disposed;

    private RaylibAudioDevice() { }

    /// <summary>Opens the default output; null (and one log line saying sound is off) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        AlsaQuiet.Apply();
        RaylibLog.WithoutWarnings(RL.InitAudioDevice);
        if (!RL.IsAudioDeviceReady())
        {
            Log.Info("audio", "no sound device found; sound is off");
            return null;
        }
        RaylibContext.AudioAlive = true;
        return new RaylibAudioDevice();
    }

    public int ActiveVoices => _voices.Count;

    public SoundClip? LoadClip(string path)
    {
        if (_disposed || !File.Exists(path)) return null;
        var s = RL.LoadSound(path);
        if (!RL.IsSoundValid(s))
        {
            Log.Warn("audio", $"sound '{path}' could not be read");
            return null;
        }
        float length = s.Stream.SampleRate > 0 ? s.FrameCount / (float)s.Stream.SampleRate : 0;
        var clip = new RaylibSound(this, s, length, Path.GetFileNameWithoutExtension(path));
        _clips.Add(clip);
        return clip;
    }

    public int Play(SoundClip clip, float volume, bool loop)
    {
        if (_disposed || clip.IsDisposed || clip is not RaylibSound rs) return 0;
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Id = ++_nextId;
        v.Clip = rs;
        v.Alias = RL.LoadSoundAlias(rs.Native);
        v.Loop = loop;
        v.Paused = false;
        RL.SetSoundVolume(v.Alias, Math.Clamp(volume, 0, 1));
        RL.PlaySound(v.Alias);
        _voices.Add(v);
        return v.Id;
    }

    public void Pause(int voice)
    {
        if (Find(voice) is { } v && !v.Paused) { v.Paused = true; RL.PauseSound(v.Alias); }
    }

    public void Resume(int voice)
    {
        if (Find(voice) is { } v && v.Paused) { v.Paused = false; RL.ResumeSound(v.Alias); }
    }

    public void Stop(int voice)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voice) { Retire(i); return; }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } v) RL.SetSoundVolume(v.Alias, Math.Clamp(volume, 0, 1));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Find(voice) is { } v) v.Loop = loop;
    }

    public bool IsPlaying(int voice) => Find(voice) is { Paused: false } v && RL.IsSoundPlaying(v.Alias);

    public void Update()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Paused || RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) RL.PlaySound(v.Alias);
            else Retire(i);
        }
    }

    internal void StopVoicesOf(RaylibSound clip)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Clip, clip)) Retire(i);
        _clips.Remove(clip);
    }

    private Voice? Find(int id)
    {
        foreach (var v in _voices)
            if (v.Id == id) return v;
        return null;
    }

    private void Retire(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        if (RaylibContext.AudioAlive)
        {
            RL.StopSound(v.Alias);
            RL.UnloadSoundAlias(v.Alias);
        }
        v.Clip = null!;
        _spare.Push(v);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = _voices.Count - 1; i >= 0; i--) Retire(i);
        foreach (var c in _clips.ToArray()) c.Dispose();
        if (RaylibContext.AudioAlive) RL.CloseAudioDevice();
        RaylibContext.AudioAlive = false;
    }
}
