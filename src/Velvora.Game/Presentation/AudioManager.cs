/*
 * Volume stays 1 until UpdateMuteState sets 1 or 0 from the music switch.
 */
namespace Velvora.Game.Presentation;

public partial class AudioManager
{
    public static AudioManager? Instance;

    public float Volume { get; private set; } = 1f;

    public void UpdateMuteState() => Volume = Player.LocalSettings.Instance.music ? 1f : 0f;
}
