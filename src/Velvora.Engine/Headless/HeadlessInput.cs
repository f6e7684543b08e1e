using System.Numerics;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Headless;

/// <summary>
/// Input set by tests: pointer state persists until changed; keys, wheel and typed text are queued and delivered
/// on the next frame's poll.
/// </summary>
public sealed class HeadlessInput : IInputSource
{
    private Key _keys;
    private float _wheel;
    private readonly Queue<char> _typed = new();

    public Vector2 PointerPosition { get; set; }
    public bool PrimaryDown { get; set; }
    public bool PointerPresent { get; set; } = true;

    public void PressKey(Key key) => _keys |= key;
    public void Scroll(float delta) => _wheel += delta;

    public void Type(string text)
    {
        foreach (var c in text) _typed.Enqueue(c);
    }

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = PointerPosition;
        frame.PrimaryDown = PrimaryDown;
        frame.PointerPresent = PointerPresent;
        frame.KeysPressed = _keys;
        frame.Wheel = _wheel;
        while (_typed.Count > 0 && frame.TypedCount < InputFrame.MaxTypedChars) frame.AddTyped(_typed.Dequeue());
        _keys = Key.None;
        _wheel = 0;
    }
}
