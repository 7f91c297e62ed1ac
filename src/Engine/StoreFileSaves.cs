namespace Engine;

/// <summary>
/// The saves of one file a store writes whole, within each save or by a background writer, and what became of the
/// latest. Saves are numbered, and what is heard of a save older than one already settled changes nothing: a write
/// still under way when a later save failed cannot clear that failure when it ends.
/// </summary>
internal sealed class StoreFileSaves
{
    private readonly string _path;
    private readonly string _what;
    private readonly bool _ownerOnly;
    private readonly BackgroundFileWrites? _writes;
    private readonly object _gate = new();
    private long _saves;
    private long _settled;
    private string? _failure;
    // A save that tries a failed one again, and the failure it tries: the same failure again is not logged twice.
    private long _retry;
    private string? _retried;

    /// <param name="what">Names the store in its error lines ("settings", "secrets").</param>
    public StoreFileSaves(string path, string what, bool ownerOnly, BackgroundFileWrites? writes)
    {
        _path = path;
        _what = what;
        _ownerOnly = ownerOnly;
        _writes = writes;
    }

    /// <summary>Why the latest save did not reach the file; none while the file holds what was saved last.</summary>
    public string? Failure
    {
        get { lock (_gate) return _failure; }
    }

    /// <summary>Waits for the writes asked for; true when the latest save reached the file.</summary>
    public bool Flush()
    {
        _writes?.Flush();
        return Failure == null;
    }

    /// <summary>
    /// As <see cref="Flush()"/>, but a save that did not reach the file is tried again once, by <paramref name="again"/>
    /// (which saves anew), before the answer: a disk that takes writes again leaves no failure behind.
    /// </summary>
    public bool Flush(Action again)
    {
        ArgumentNullException.ThrowIfNull(again);
        if (Flush()) return true;
        lock (_gate)
        {
            _retry = _saves + 1;
            _retried = _failure;
        }
        again();
        return Flush();
    }

    /// <summary>Saves <paramref name="data"/> (no longer touched by the caller) as the whole file.</summary>
    public void Write(byte[] data)
    {
        var save = Next();
        if (_writes != null)
        {
            _writes.Write(_path, data, _ownerOnly, failure => Settle(save, failure));
            return;
        }
        Exception? failure = null;
        try { AtomicFile.Write(_path, data, _ownerOnly); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = e; }
        Settle(save, failure);
    }

    /// <summary>A save that fails before its write: <paramref name="why"/> is logged and the file keeps what it held.</summary>
    public void Refuse(string why) => Settle(Next(), why);

    private long Next()
    {
        lock (_gate) return ++_saves;
    }

    private void Settle(long save, Exception? failure) =>
        Settle(save, failure == null ? null : $"{_what} not saved to {_path}: {failure.Message}");

    private void Settle(long save, string? why)
    {
        bool told;
        lock (_gate)
        {
            if (save > _settled)
            {
                _settled = save;
                _failure = why;
            }
            told = save == _retry && why == _retried;
        }
        if (why != null && !told) Log.Error(why);
    }
}
