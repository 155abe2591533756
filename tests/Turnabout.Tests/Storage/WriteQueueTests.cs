using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;

namespace Turnabout.Tests.Storage;

public class WriteQueueTests
{
    // holds the worker inside its first write until let go, so the next posts all wait in the queue
    private static ManualResetEventSlim Hold(WriteQueue queue, List<string> done)
    {
        var gate = new ManualResetEventSlim();
        var started = new ManualResetEventSlim();
        queue.Post(new object(), () =>
        {
            started.Set();
            gate.Wait();
            lock (done) done.Add("held");
        });
        started.Wait();
        return gate;
    }

    [Fact]
    public void Writes_land_in_the_order_asked_and_only_a_write_at_the_tail_is_taken_over_by_the_same_files_next()
    {
        using var queue = new WriteQueue();
        var done = new List<string>();
        var (records, prefs, save) = (new object(), new object(), new object());
        void Post(object owner, string what) => queue.Post(owner, () => { lock (done) done.Add(what); });

        var gate = Hold(queue, done);
        Post(prefs, "prefs 1");
        Post(records, "records 1");
        // prefs 1 is not at the tail: taking its place would put the statistics before the records
        Post(prefs, "prefs 2");
        Post(save, "save 1");
        Post(save, "save 2");
        Post(save, "save removed");
        Assert.Equal(5, queue.Pending);
        gate.Set();

        Assert.True(queue.Flush(TimeSpan.FromMinutes(1)));
        Assert.Equal(["held", "prefs 1", "records 1", "prefs 2", "save removed"], done);
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void A_flush_waits_for_the_disk_within_its_limit_and_a_failing_write_never_stops_the_next()
    {
        var faults = new List<Exception>();
        using var queue = new WriteQueue { Faulted = ex => { lock (faults) faults.Add(ex); } };
        var done = new List<string>();
        var gate = Hold(queue, done);
        queue.Post(new object(), () => throw new InvalidOperationException("broken"));
        queue.Post(new object(), () => { lock (done) done.Add("after"); });

        Assert.False(queue.Flush(TimeSpan.FromMilliseconds(20)));
        gate.Set();
        Assert.True(queue.Flush(TimeSpan.FromMinutes(1)));
        Assert.Equal(["held", "after"], done);
        Assert.Equal("broken", Assert.Single(faults).Message);

        // closed as the program ends: a late write is made at once rather than dropped
        Assert.True(queue.Close(TimeSpan.FromMinutes(1)));
        queue.Post(new object(), () => done.Add("late"));
        Assert.Equal("late", done[^1]);
    }

    [Fact]
    public void A_queued_file_reads_back_what_was_last_written_and_kept_files_share_one_order()
    {
        using var dir = new TempFolder();
        using var queue = new WriteQueue();
        var prefs = new FilePreferences(dir.File(DataFolder.PreferencesFileName), new MemoryLog(), queue: queue);
        var done = new List<string>();
        var gate = Hold(queue, done);
        var records = new OwnFile(dir.File("records.json"), new MemoryLog()) { Queue = queue };
        records.Write("""{"won":1}""");
        prefs.SetInt("Coins", 120);
        // nothing is on the disk while the queue is held, and the frame never waited for it
        Assert.Empty(dir.Names());
        gate.Set();

        // a read waits for the writes before it
        Assert.Equal("""{"won":1}""", records.Read());
        Assert.Equal(120, new FilePreferences(dir.File(DataFolder.PreferencesFileName), new MemoryLog()).GetInt("Coins"));
        records.Delete();
        Assert.Null(records.Read());
        Assert.Equal([DataFolder.PreferencesFileName], dir.Names());
    }
}
