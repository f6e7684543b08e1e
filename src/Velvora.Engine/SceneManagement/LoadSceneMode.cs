namespace Velvora.Engine.SceneManagement;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces every loaded scene (objects kept across loads survive).</summary>
    Single,
    /// <summary>The new scene is added beside the loaded ones and draws on top of them.</summary>
    Additive,
}
