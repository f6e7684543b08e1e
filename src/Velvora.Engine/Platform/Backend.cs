namespace Velvora.Engine.Platform;

/// <summary>The four parts a backend provides, handed to the engine at start-up.</summary>
public sealed class Backend
{
    public Backend(IHostWindow window, IGraphicsDevice graphics, IInputSource input, IAudioDevice audio)
    {
        Window = window;
        Graphics = graphics;
        Input = input;
        Audio = audio;
    }

    public IHostWindow Window { get; }
    public IGraphicsDevice Graphics { get; }
    public IInputSource Input { get; }
    public IAudioDevice Audio { get; }
}
