namespace Velvora.Engine.Input;

public enum PointerMode
{
    /// <summary>
    /// Touch semantics (the default, which the game's buttons are written for): enter at the press, leave when the
    /// held pointer slides off or after the release — a tap is enter, press, release, click, leave.
    /// </summary>
    Touch,
    /// <summary>Mouse hover semantics: enter and leave follow the pointer whether or not it is pressed.</summary>
    Hover,
}
