namespace Velvora.Engine.SceneManagement;

/// <summary>
/// Builds one scene in code. <see cref="Build"/> fills the empty scene; it may yield fractions 0..1 of its work so a
/// background load spreads over several frames and reports progress (a builder that yields nothing builds in one
/// frame). The scene is not live while it is built: components awake only when it is activated.
/// </summary>
public interface ISceneBuilder
{
    IEnumerable<float> Build(Scene scene, GameEngine engine);
}
