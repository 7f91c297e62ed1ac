namespace Engine;

/// <summary>
/// Writes whole files on a thread of its own, so a frame that saves does not wait for the disk: a write goes through
/// <see cref="AtomicFile.Write"/>, whose flush to the disk can take a hundred milliseconds on a busy machine. Writes
/// run in the order they were asked for, so the files on disk always hold the state of one moment, never a later
/// file beside an earlier one; a write of the same path as the last one asked for, not yet begun, takes its place, so
/// a burst of saves writes the file once. <see cref="Flush"/> waits until every write asked for is done.
/// </summary>
public sealed class BackgroundFileWrites : IDisposable
{
    private readonly object _gate = new();
    private readonly LinkedList<(string Path, Job Job)> _order = new();
    private readonly Action<string, byte[], bool> _write;
    private readonly Thread _thread;
    private int _unfinished;
    private bool _disposed;

    private sealed record Job(byte[] Data, bool OwnerOnly, Action<Exception?> Done);

    /// <param name="write">Writes one file (path, data, owner only); <see cref="AtomicFile.Write"/> unless a test sets its own.</param>
    public BackgroundFileWrites(Action<string, byte[], bool>? write = null)
    {
        _write = write ?? ((path, data, ownerOnly) => AtomicFile.Write(path, data, ownerOnly));
        // Started now, not by the first write: starting a thread takes half a millisecond of that write's frame.
        _thread = new Thread(Run) { IsBackground = true, Name = "file writes" };
        _thread.Start();
    }

    /// <summary>
    /// Writes <paramref name="data"/> (no longer touched by the caller) to <paramref name="path"/> later.
    /// <paramref name="done"/> hears on the writer's thread what the write threw, or none once the file holds the
    /// data; a write replaced before it began is never heard of.
    /// </summary>
    public void Write(string path, byte[] data, bool ownerOnly, Action<Exception?> done)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var job = new Job(data, ownerOnly, done);
            // Only the last write asked for may be replaced: one further back would jump ahead of writes of other files.
            if (_order.Last is { } last && last.Value.Path == path)
            {
                last.Value = (path, job);
                return;
            }
            _order.AddLast((path, job));
            _unfinished++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every write asked for so far has been made or has failed.</summary>
    public void Flush()
    {
        lock (_gate)
            while (_unfinished > 0) Monitor.Wait(_gate);
    }

    /// <summary>Makes the writes still asked for, then ends the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }

    private void Run()
    {
        while (true)
        {
            string path;
            Job job;
            lock (_gate)
            {
                while (_order.Count == 0)
                {
                    if (_disposed) return;
                    Monitor.Wait(_gate);
                }
                (path, job) = _order.First!.Value;
                _order.RemoveFirst();
            }
            // Whatever a write, its caller's handler or the log line about them throws (the error output on a full
            // disk), the thread goes on and the write counts as done: it must never end the process or hold a flush.
            try
            {
                Exception? failure = null;
                try { _write(path, job.Data, job.OwnerOnly); }
                catch (Exception e) { failure = e; }
                try { job.Done(failure); }
                catch (Exception e)
                {
                    try { Log.Error($"file write of {path}: its handler failed: {e.GetType().Name}: {e.Message}"); }
                    catch (Exception) { }
                }
            }
            finally
            {
                lock (_gate)
                {
                    _unfinished--;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
