namespace Velvora.Engine.Platform;

/// <summary>The desktop keys the game reacts to, as a set of flags so a frame's presses fit in one value.</summary>
[Flags]
public enum Key
{
    None = 0,
    Space = 1 << 0,
    Enter = 1 << 1,
    Escape = 1 << 2,
    F11 = 1 << 3,
    Backspace = 1 << 4,
    Delete = 1 << 5,
    Left = 1 << 6,
    Right = 1 << 7,
    Home = 1 << 8,
    End = 1 << 9,
    Tab = 1 << 10,
    Minus = 1 << 24,
    Plus = 1 << 25,
    R = 1 << 26,
    H = 1 << 11,
    I = 1 << 12,
}
