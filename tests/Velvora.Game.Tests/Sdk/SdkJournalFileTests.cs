/*
 * Writes two journal entries into a fresh temporary folder and checks that on Unix the folder has
 * mode 700 and the file 600, with one line per entry.
 */
using Velvora.Game.Core;
using Velvora.Game.Sdk;

namespace Velvora.Game.Tests.Sdk;

public sealed class SdkJournalFileTests : GameStateTest
{
    [Fact]
    public void TheJournalFolderAndFilesAreOwnerOnly()
    {
        if (OperatingSystem.IsWindows()) return;
        // The unique parent lets the finally block remove everything with one recursive delete.
        var dir = Path.Combine(Path.GetTempPath(), "velvora-journal-" + Guid.NewGuid().ToString("N"), "data");
        try
        {
            GameDeploymentSettings.Current.DataDirectory = dir;
            SdkJournal.Write("analytics", "event", new Dictionary<string, object?> { ["name"] = "spin" });
            // The second write meets an existing file, so the line count shows that entries are
            // appended.
            SdkJournal.Write("analytics", "event", new Dictionary<string, object?> { ["name"] = "spin" });
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
            var file = Path.Combine(dir, "analytics.jsonl");
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            Assert.Equal(2, File.ReadAllLines(file).Length);
        }
        finally
        {
            // The setting is shared through Current and would otherwise point later tests at a
            // deleted folder.
            GameDeploymentSettings.Current.DataDirectory = null;
            try { Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true); } catch (IOException) { }
        }
    }
}
