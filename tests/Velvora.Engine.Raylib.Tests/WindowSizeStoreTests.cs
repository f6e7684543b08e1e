/*
 * Saves and loads a window size through a JSON file in a temp folder that each test gets for
 * itself.
 */
namespace Velvora.Engine.Raylib.Tests;

public sealed class WindowSizeStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velvora-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Remembers_a_size_across_instances_and_creates_the_folder()
    {
        var path = Path.Combine(_dir, "nested", "window.json");
        new WindowSizeStore(path).Save(1600, 900);
        // A second instance does the loading, so the size has to come from the file and not from
        // memory.
        Assert.Equal((1600, 900), new WindowSizeStore(path).Load());
    }

    /// <summary>
    /// The cases fail in different ways: text that is not JSON, a width of the wrong type, sizes
    /// too small and too large, and an array in place of an object.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("""{"width":"wide","height":720}""")]
    [InlineData("""{"width":10,"height":10}""")]
    [InlineData("""{"width":99999,"height":720}""")]
    [InlineData("[]")]
    public void A_damaged_or_absurd_file_means_the_default_size(string json)
    {
        var path = Path.Combine(_dir, "window.json");
        File.WriteAllText(path, json);
        Assert.Null(new WindowSizeStore(path).Load());
    }

    [Fact]
    public void An_absurd_size_is_not_saved()
    {
        var path = Path.Combine(_dir, "window.json");
        new WindowSizeStore(path).Save(0, 0);
        Assert.False(File.Exists(path));
    }
}
