using Velvora.Engine.Components;
using Velvora.Engine.Rendering;
using Velvora.Engine.Resources;

namespace Velvora.Game.Presentation;

/// <summary>One language's asset: a particle material or a particle shape (the effect's "mesh", a sprite).</summary>
public sealed class LanguageMapper
{
    public LanguageCode language;
    public object? obj;

    public LanguageMapper() { }

    public LanguageMapper(LanguageCode language, object? obj)
    {
        this.language = language;
        this.obj = obj;
    }
}

/// <summary>
/// Gives a particle effect the material and shape of the current language each time it is enabled (it does not
/// follow later language changes). The first mapper of the language wins when its asset is of the right kind,
/// else the default; nothing is set when neither is.
/// </summary>
public sealed class LocalizationParticleEffect : Component
{
    public object? defaultMaterial;
    public LanguageMapper[] materials = [];
    public object? defaultMesh;
    public LanguageMapper[] meshes = [];

    protected override void OnEnable() => Apply();

    internal void Apply()
    {
        var language = Localization.GetLanguageCode();
        var material = Pick<ParticleMaterial>(materials, defaultMaterial, language);
        var mesh = Pick<Sprite>(meshes, defaultMesh, language);
        if (GetComponent<ParticleEmitter>() is not { } emitter) return;
        if (material is not null) emitter.Material = material;
        if (mesh is not null) emitter.Sprite = mesh;
    }

    private static T? Pick<T>(LanguageMapper[]? mappers, object? fallback, LanguageCode language) where T : class
    {
        if (mappers is not null)
        {
            foreach (var m in mappers)
            {
                if (m is null || m.language != language) continue;
                if (m.obj is T found) return found;
                break;
            }
        }
        return fallback as T;
    }
}
