/*
 * Points the window at a missing icon file and then at the generated sprite, in one call on the
 * Raylib thread, and compares HasIcon after each.
 */
using Velvora.Engine.Raylib.Tests.Support;
using Velvora.Engine.Resources;

namespace Velvora.Engine.Raylib.Tests;

[Collection(RaylibCollection.Name)]
public sealed class WindowIconTests(RaylibFixture raylib)
{
    [DisplayFact]
    public void The_generated_icon_becomes_the_window_icon_and_a_missing_file_changes_nothing()
    {
        var icon = Path.Combine(AssetRoot.Find()!, "sprites", "icon.png");
        Assert.True(File.Exists(icon), "the asset generator's icon is missing");
        var (missing, given) = raylib.Run(b =>
        {
            // The missing file must go first, since HasIcon could already be true after a good
            // one.
            b.Window.SetIcon(Path.Combine(Path.GetTempPath(), "no-such-icon.png"));
            bool before = b.Window.HasIcon;
            b.Window.SetIcon(icon);
            return (before, b.Window.HasIcon);
        });
        Assert.False(missing);
        Assert.True(given);
    }
}
