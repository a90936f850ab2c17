/*
 * Checks how FilePreferenceStore saves in the background. SaveIfChanged hands a copy of the values
 * to the save thread and returns, WaitForSave blocks until that work is done, and Flush writes the
 * current values before it returns. The tests change a store, save it in one of these ways, and
 * usually open a second store on the same folder to see what the file holds rather than what
 * memory holds.
 */
using System.Diagnostics;
using Concentric.Engine;
using Concentric.Engine.Hosting;

namespace Concentric.Tests.Data;

/// <summary>
/// The end-of-frame save hands a copy of the values to the save thread. What a player relies on: the
/// values reach the disk shortly after by themselves, the file holds the values as they were at the copy,
/// the newest state wins over an older copy, and a failure there is reported as one on the frame was.
/// </summary>
public class PreferenceSaveThreadTests
{
    /// <summary>
    /// Only an upper limit: Eventually returns as soon as its condition holds, so the full time is
    /// spent only when a test fails.
    /// </summary>
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void A_frame_save_reaches_the_disk_by_itself_shortly_after()
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        store.SetInt("level", 3);
        store.SaveIfChanged();

        // WaitForSave is left out on purpose, since the write must happen with nobody waiting for
        // it.
        Assert.True(Eventually(() => !store.HasUnsavedChanges), "the save thread did not write the store");
        Assert.Equal(3, new FilePreferenceStore(host.DataFolder).GetInt("level"));
    }

    [Fact]
    public void The_file_holds_the_values_as_they_were_when_the_frame_ended()
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        store.SetInt("moves", 1);
        store.SetString("board", "first");
        store.SaveIfChanged();

        // The next frame's changes, made while the save thread may still be writing.
        store.SetInt("moves", 2);
        // After the copy was taken, one key is changed, one deleted and one added; none of this
        // may show in the first file. The expected keys are in alphabetical order, although
        // "moves" was set before "board".
        store.DeleteKey("board");
        store.SetString("later", "x");
        store.WaitForSave();

        var saved = new FilePreferenceStore(host.DataFolder);
        Assert.Equal(new[] { "board", "moves" }, saved.Entries.Select(e => e.Key));
        Assert.Equal((1, "first"), (saved.GetInt("moves"), saved.GetString("board")));
        // The finished save covered only the copy, so the later changes must still count as
        // unsaved or the next save would skip them.
        Assert.True(store.HasUnsavedChanges);

        store.SaveIfChanged();
        store.WaitForSave();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(new[] { "later", "moves" }, new FilePreferenceStore(host.DataFolder).Entries.Select(e => e.Key));
    }

    [Fact]
    public void A_flush_writes_the_newest_values_and_an_older_queued_copy_never_overwrites_them()
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        store.SetInt("score", 10);
        store.SaveIfChanged();
        store.SetInt("score", 20);

        // The copy holding 10 may still be queued or half written at this point. Flush has to
        // leave 20 on disk, and the waits below give a late copy the chance to wrongly bring 10
        // back.
        Assert.True(store.Flush());
        Assert.False(store.HasUnsavedChanges);
        store.WaitForSave();
        store.SaveIfChanged();
        store.WaitForSave();
        Assert.Equal(20, new FilePreferenceStore(host.DataFolder).GetInt("score"));
    }

    [Fact]
    public void Frames_that_change_faster_than_the_disk_writes_end_with_the_newest_state_on_disk()
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        for (var frame = 1; frame <= 300; frame++)
        {
            store.SetInt("frame", frame);
            // The text grows to 3000 characters, so writes become slower as the loop goes on.
            // Copies in between may be skipped, but the last may not: 300 % 26 is 14, which gives
            // the letter o.
            store.SetString("text", new string((char)('a' + frame % 26), frame * 10));
            store.SaveIfChanged();
        }

        Assert.True(Eventually(() => !store.HasUnsavedChanges), "the newest copy was not written");
        var saved = new FilePreferenceStore(host.DataFolder);
        Assert.Equal(300, saved.GetInt("frame"));
        Assert.Equal(new string((char)('a' + 300 % 26), 3000), saved.GetString("text"));
    }

    [Fact]
    public void A_write_that_fails_on_the_save_thread_is_reported_and_the_values_stay_in_memory()
    {
        using var host = new HeadlessHost();
        var folder = Path.Combine(host.DataFolder, "store");
        // A file at the folder's path makes the write fail. Deleting it later clears the way, and
        // the flush then succeeds with the value kept in memory.
        File.WriteAllText(folder, "a file where the folder should be");
        var store = new FilePreferenceStore(folder);
        store.SetInt("score", 42);
        store.SaveIfChanged();

        Assert.True(Eventually(() => store.FailedWrites == 1), "the failed write was not counted");
        Assert.NotNull(store.LastSaveProblem);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(42, store.GetInt("score"));
        Assert.Single(host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(store.FilePath));

        File.Delete(folder);
        Assert.True(store.Flush());
        Assert.Equal(42, new FilePreferenceStore(folder).GetInt("score"));
    }

    [Fact]
    public void Letting_go_of_the_store_finishes_the_save_handed_to_the_save_thread()
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        // A large value makes it likely that the write is still under way when Dispose is called,
        // which must then wait for it.
        store.SetString("payload", new string('p', 200_000));
        store.SaveIfChanged();
        store.Dispose();

        Assert.Equal(200_000, new FilePreferenceStore(host.DataFolder).GetString("payload").Length);
    }

    [Fact]
    public void A_save_after_a_larger_one_writes_exactly_the_smaller_file()
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        store.SetString("big", new string('b', 50_000));
        store.SetInt("small", 1);
        Assert.True(store.Flush());

        // The second file is far shorter than the first. Comparing all bytes would reveal any
        // remains of the 50,000 characters behind the new content.
        store.DeleteKey("big");
        store.SaveIfChanged();
        store.WaitForSave();

        Assert.Equal(PreferenceFile.Serialize(store.Entries), File.ReadAllBytes(store.FilePath));
    }

    /// <summary>
    /// Polls about once a millisecond. The condition is tested before the clock, so one that
    /// already holds returns true without sleeping; false means that the time ran out.
    /// </summary>
    private static bool Eventually(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > _patience)
            {
                return false;
            }

            Thread.Sleep(1);
        }

        return true;
    }
}
