namespace Velvora.Engine.Platform;

/// <summary>A decoded or streamable sound owned by the audio device. See <see cref="NativeHandle"/>.</summary>
public class SoundClip : NativeHandle
{
    public SoundClip(float lengthSeconds, string? name = null)
    {
        LengthSeconds = lengthSeconds;
        Name = name ?? string.Empty;
    }

    /// <summary>Length in seconds; 0 when unknown.</summary>
    public float LengthSeconds { get; }
    public string Name { get; }
}
