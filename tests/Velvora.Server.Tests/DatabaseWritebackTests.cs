using Microsoft.Data.Sqlite;
using Velvora.Server.Storage;

namespace Velvora.Server.Tests;

/// <summary>Which parts of the database file a checkpoint's writeback hands to the disk, and in what pieces.</summary>
public sealed class DatabaseWritebackTests
{
    public static TheoryData<string, long[], (long, long)[]> Cases => new()
    {
        { "nothing", [], [] },
        { "one page", [3], [(4096, 2048)] },
        { "repeats and any order join into one run", [5, 3, 4, 4, 3], [(4096, 3 * 2048)] },
        { "gaps split runs", [1, 2, 10, 40, 41], [(0, 4096), (9 * 2048, 2048), (39 * 2048, 4096)] },
        { "a long run is cut at the slice size", [1, 2, 3, 4, 5, 6, 7], [(0, 3 * 2048), (3 * 2048, 3 * 2048), (6 * 2048, 2048)] },
        { "page 0 is no page", [0, 2], [(2048, 2048)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PagesBecomeFileRangesNoLongerThanASlice(string name, long[] pages, (long, long)[] expected)
    {
        Assert.True(expected.SequenceEqual(DatabaseWriteback.Slices(pages, 2048, 3 * 2048)), name);
    }

    [Fact]
    public void ThePageNumbersAreReadFromTheLogsOwnFrames()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velvora-writeback-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "t.db");
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            // A table, then rows that spill onto a second page of it: page 1 (the schema), 2 (the table's
            // root, which becomes an interior page) and the two leaves 3 and 4.
            cmd.CommandText = """
                PRAGMA page_size = 2048; PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0;
                CREATE TABLE t (x TEXT);
                WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 12)
                INSERT INTO t SELECT printf('%0200d', i) FROM n;
                """;
            cmd.ExecuteNonQuery();
            cmd.CommandText = "PRAGMA page_count";
            var pageCount = (long)cmd.ExecuteScalar()!;
            using var log = File.OpenHandle(path + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var frames = (RandomAccess.GetLength(log) - 32) / (24 + 2048);
            var pages = DatabaseWriteback.PagesOfFrames(log, 0, frames, 2048);
            Assert.Equal(frames, pages.Count);
            Assert.Equal(Enumerable.Range(1, (int)pageCount).Select(i => (long)i), pages.Distinct().Order());
            // Asked for a later part only, it reads only that part.
            Assert.Equal(pages.Skip(1), DatabaseWriteback.PagesOfFrames(log, 1, frames, 2048));

            // A checkpoint that could not run reports -1 frames; the next round still writes back from the start.
            if (DatabaseWriteback.TryOpen(path) is { } writeback)
            {
                using (writeback)
                {
                    Assert.True(writeback.WriteBackCopied(-1, 2048));
                    Assert.True(writeback.WriteBackCopied(frames, 2048));
                    Assert.True(writeback.WriteBackCopied(-1, 2048));
                    Assert.True(writeback.WriteBackCopied(frames, 2048));
                }
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
