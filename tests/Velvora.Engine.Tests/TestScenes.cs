/*
 * Builds the starting point shared by the engine tests: a headless host with an empty loaded
 * scene, and buttons to place in it.
 */
using System.Numerics;
using Velvora.Engine.Headless;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Tests;

internal static class TestScenes
{
    public static (HeadlessHost Host, SceneManagement.Scene Scene) Empty()
    {
        var host = new HeadlessHost();
        // The name has to be registered before Load can find it; the builder does nothing, so the
        // scene starts without test objects.
        host.Engine.Scenes.Register("main", (_, _) => { });
        return (host, host.Engine.Scenes.Load("main")!);
    }

    /// <summary>A button of the given size at a local position under the canvas root.</summary>
    public static Button AddButton(SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var o = parent.AddChild(name);
        o.Rect.SizeDelta = size;
        o.Rect.LocalPosition = pos;
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }
}
