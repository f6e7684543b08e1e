namespace Velvora.Engine.Rendering;

/// <summary>
/// How a particle effect's particles are coloured over their life: a named asset, so one effect can carry a look
/// per language (or per theme) and swap it whole.
/// </summary>
public sealed class ParticleMaterial
{
    public ParticleMaterial(string name, Color4 startColor, Color4 endColor)
    {
        Name = name;
        StartColor = startColor;
        EndColor = endColor;
    }

    public string Name { get; }
    public Color4 StartColor { get; }
    public Color4 EndColor { get; }

    public override string ToString() => Name;
}
