using Velvora.Game.Player;

namespace Velvora.Game.Presentation;

/// <summary>The sound manager; the first one created is the instance and lives across scenes.</summary>
public partial class AudioManager
{
    public static AudioManager? Instance;

    /// <summary>1 with music on, 0 when muted.</summary>
    public float Volume { get; private set; } = 1f;

    /// <summary>Raised with (old, new) volume so the sources can follow.</summary>
    public event Action<float, float>? Muted;

    public static AudioManager Create()
    {
        var a = new AudioManager();
        if (Instance is null)
        {
            Instance = a;
            a.UpdateMuteState();
        }
        return a;
    }

    public void UpdateMuteState()
    {
        float old = Volume;
        Volume = LocalSettings.Instance.music ? 1f : 0f;
        Muted?.Invoke(old, Volume);
    }
}
