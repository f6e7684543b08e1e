namespace Velvora.Engine.Scene;

/// <summary>
/// A prototype object tree kept outside every scene (so it never awakes or draws) and copied on demand.
/// </summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(SceneObject prototype)
    {
        if (prototype.Scene != null) throw new ArgumentException("A template's prototype must be detached from every scene.", nameof(prototype));
        Prototype = prototype;
    }

    public SceneObject Prototype { get; }
    public string Name => Prototype.Name;

    /// <summary>A new copy under <paramref name="parent"/>; it awakes if the parent is live and active.</summary>
    public SceneObject Instantiate(SceneObject? parent = null) => ObjectCopier.Instantiate(Prototype, parent);
}
