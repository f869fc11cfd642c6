/*
 * Exercises the on-disk store for one pending score: the round trip, the order of overlapping
 * writes, flushing, and the refusal of bad content. Each test builds the store inside its own
 * TempFolder, writes through Store or StoreAsync and reads back through Load or LoadAsync. Null
 * means "no score" in both directions: storing it deletes the file, and loading with no file
 * returns it.
 */
using Starwake.Game.Services.Leaderboard;

namespace Starwake.Game.Tests.Services.Leaderboard;

public sealed class PendingScoreFileTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1234567)]
    [InlineData(int.MaxValue)]
    public void A_kept_score_reads_back_and_forgetting_it_removes_the_file(int score)
    {
        using var folder = new TempFolder();
        // The subfolder does not exist yet, so Load must answer null without it and the first
        // Store must create it.
        var file = PendingScoreFile.InFolder(Path.Combine(folder.Path, "not-yet-made"));

        Assert.Null(file.Load());
        file.Store(score);
        // A second instance on the same path proves the score came from disk, not from the first
        // object's memory.
        Assert.Equal(score, new PendingScoreFile(file.FilePath).Load());
        // The score file must be alone in the folder, so a leftover working file would fail here.
        Assert.Equal([PendingScoreFile.FileName], Directory.GetFiles(Path.GetDirectoryName(file.FilePath)!).Select(Path.GetFileName));

        file.Store(null);
        Assert.False(File.Exists(file.FilePath));
        Assert.Null(file.Load());
        file.Store(null); // forgetting nothing is fine
    }

    [Fact]
    public async Task Operations_land_in_the_order_they_were_asked()
    {
        using var folder = new TempFolder();
        var file = PendingScoreFile.InFolder(folder.Path);

        // Every seventh call stores null, mixing deletions with writes. 200 is not a multiple of
        // 7, so the last call leaves a score.
        var writes = Enumerable.Range(1, 200).Select(i => file.StoreAsync(i % 7 == 0 ? null : i)).ToList();
        // Asked before the writes are awaited, so it sees 200 only if it queues behind all of
        // them.
        var read = file.LoadAsync();
        await Task.WhenAll(writes);

        Assert.Equal(200, await read);
    }

    [Fact]
    public void Flushing_waits_for_the_writes_asked_so_far()
    {
        using var folder = new TempFolder();
        var file = PendingScoreFile.InFolder(folder.Path);
        // The tasks are dropped, which leaves Flush as the only thing that waits for them.
        for (int i = 1; i <= 50; i++) _ = file.StoreAsync(i);

        Assert.True(file.Flush(TimeSpan.FromSeconds(30)));

        Assert.Equal(50, file.Load());
    }

    /// <summary>
    /// The cases are empty text, cut-off JSON, an array root, a quoted number, a number beyond int,
    /// a fraction, another statistic and a missing statistic. Load must throw for them, because
    /// null would read as "no score kept".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"statistic\":\"Score\",")]
    [InlineData("[900]")]
    [InlineData("{\"statistic\":\"Score\",\"value\":\"900\"}")]
    [InlineData("{\"statistic\":\"Score\",\"value\":1e20}")]
    [InlineData("{\"statistic\":\"Score\",\"value\":9.5}")]
    [InlineData("{\"statistic\":\"Coins\",\"value\":900}")]
    [InlineData("{\"value\":900}")]
    public void Content_this_game_did_not_write_is_refused(string content)
    {
        using var folder = new TempFolder();
        var file = PendingScoreFile.InFolder(folder.Path);
        File.WriteAllText(file.FilePath, content);

        Assert.Throws<InvalidDataException>(() => file.Load());
    }
}
