using Raylib_cs;

namespace Velvora.Engine.Raylib;

/// <summary>A compiled shader program with its uniform locations looked up once.</summary>
internal sealed class RaylibShader : IDisposable
{
    private bool _disposed;

    public RaylibShader(Shader native, string name)
    {
        Native = native;
        Name = name;
    }

    public Shader Native { get; }
    public string Name { get; }
    public bool IsValid => Native.Id > 0 && Raylib_cs.Raylib.IsShaderValid(Native);

    public int Location(string uniform) => Raylib_cs.Raylib.GetShaderLocation(Native, uniform);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The default shader belongs to raylib; only programs we compiled are ours to free.
        if (RaylibContext.GraphicsAlive && Native.Id > 0 && Native.Id != Rlgl.GetShaderIdDefault()) Raylib_cs.Raylib.UnloadShader(Native);
    }
}
