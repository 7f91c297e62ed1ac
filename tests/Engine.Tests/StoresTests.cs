/*
 * Tests the settings store and the encrypted credential store on real files, together with the
 * background writer, the atomic file write and the StoreFileSaves both stores save through. A
 * typical test writes or damages a file, opens a store on it, and checks the values, the log lines
 * and the files left behind. Opening a second store on the same path shows what reached the disk.
 * A store given a BackgroundFileWrites has to be flushed before its files are read. Waits on a
 * writer are bounded, so that a hang ends as a failure.
 */
using Engine;
using TestKit;

namespace Tests;

/// <summary>The stores on disk meet damaged and blocked files: they start, keep what they cannot read, and say so once.</summary>
[Collection(Collections.World)]
public class StoresTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private string Dir => _t.DataFolder;
    private string SettingsPath => Path.Combine(Dir, "settings.json");
    private string DataPath => Path.Combine(Dir, "credentials.bin");
    private string KeyPath => Path.Combine(Dir, "keys", "credentials.key");

    /// <summary>
    /// Opens a new store on the same two files at each call, so a Get on it answers from the disk
    /// and not from an earlier store's memory. Set saves by itself; there is no separate Save as
    /// with the settings.
    /// </summary>
    private EncryptedCredentialStore Secrets() => new(DataPath, KeyPath);

    private LogLine[] Lines(LogLevel level) => _t.Log.Lines.Where(l => l.Level == level).ToArray();

    /// <summary>Far longer than any write takes under load: a wait that passes it is a writer that hangs.</summary>
    private static readonly TimeSpan WaitBound = TimeSpan.FromSeconds(30);

    /// <summary>Runs a wait on the writer's thread so that a regression fails the test instead of hanging the run.</summary>
    private static T Bounded<T>(Func<T> wait, string what)
    {
        var task = Task.Run(wait, TestContext.Current.CancellationToken);
        // Only running out of time gives false and this message. A wait that throws comes out of
        // task.Wait wrapped in an AggregateException.
        Assert.True(task.Wait(WaitBound, TestContext.Current.CancellationToken), $"{what} did not return within {WaitBound.TotalSeconds:0} s");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Gives the action a dummy result so that both forms share one bound.
    /// </summary>
    private static void Bounded(Action wait, string what) => Bounded(() => { wait(); return true; }, what);

    /// <summary>
    /// A background writer for one test. It may hold the first write of one path until the test releases it; it is
    /// closed within the bound, so that a writer that hangs fails its test and not the run.
    /// </summary>
    private sealed class Writer : IDisposable
    {
        private readonly ManualResetEventSlim _begun = new();
        private readonly ManualResetEventSlim _release = new();

        /// <summary>
        /// The paths in the order the writer took them up, noted before any hold or failure. It is
        /// filled on the writer's thread and read on the test's, hence the concurrent queue.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<string> Asked { get; } = new();
        public BackgroundFileWrites Writes { get; }

        /// <param name="failure">What the held write throws once released; none makes it.</param>
        public Writer(string? held = null, Exception? failure = null)
        {
            Writes = new BackgroundFileWrites((path, data, ownerOnly) =>
            {
                Asked.Enqueue(path);
                // Once _begun is set, later writes of the same path go straight through, so the
                // hold happens once.
                if (path == held && !_begun.IsSet)
                {
                    // Signalled before blocking, so WaitBegun returns while the write is still
                    // under way.
                    _begun.Set();
                    _release.Wait();
                    // Thrown in place of the write, so the target file is left untouched.
                    if (failure != null) throw failure;
                }
                AtomicFile.Write(path, data, ownerOnly);
            });
        }

        /// <summary>
        /// Once this returns, the writer is stuck until Release, and whatever the test asks for in
        /// between queues up behind the held write.
        /// </summary>
        public void WaitBegun() => Assert.True(_begun.Wait(WaitBound, TestContext.Current.CancellationToken), "the held write never began");
        public void Release() => _release.Set();

        // Released first, so that a test that failed while a write was held does not hold the writer's thread.
        public void Dispose()
        {
            _release.Set();
            // A thread stuck in a write is left behind (a background one): its test has failed already.
            if (!Task.Run(Writes.Dispose).Wait(WaitBound)) return;
            // Reached only when the writer has ended, because its thread may still be using both
            // events until then.
            _begun.Dispose();
            _release.Dispose();
        }
    }

    /// <summary>
    /// The cases are a root that is no object, broken syntax, an unknown type tag, a tag that is no
    /// text, a fraction marked as an integer, 1e39 where a float ends near 3.4e38, and a good entry
    /// beside a bad one.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("1")]
    [InlineData("null")]
    [InlineData("{ not json")]
    [InlineData("{\"a\":{\"t\":\"x\",\"v\":1}}")]
    [InlineData("{\"a\":{\"t\":5,\"v\":1}}")]
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":1.5}}")]
    [InlineData("{\"a\":{\"t\":\"f\",\"v\":1e39}}")]
    [InlineData("{\"ok\":{\"t\":\"i\",\"v\":1},\"a\":7}")]
    public void A_damaged_settings_file_starts_empty_and_is_kept_aside(string text)
    {
        File.WriteAllText(SettingsPath, text);
        var store = new FileSettingsStore(SettingsPath);

        // Matters for the last case: its good entry goes as well, since a file with one bad entry
        // is refused whole.
        Assert.False(store.Has("ok"));
        var warn = Assert.Single(Lines(LogLevel.Warning));
        Assert.Contains("kept as " + SettingsPath + ".damaged", warn.Text, StringComparison.Ordinal);
        store.SetInt("vol", 3);
        store.Save();
        // Checked after a new save, which must write to the settings path and leave the kept copy
        // alone.
        Assert.Equal(text, File.ReadAllText(SettingsPath + ".damaged"));
        Assert.Equal(3, new FileSettingsStore(SettingsPath).GetInt("vol"));
    }

    /// <summary>Puts what is no regular file in the place of <paramref name="path"/>; nothing ever writes to a pipe.</summary>
    private void PutInPlace(string path, string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Delete(path);
        // Makes a named pipe with the mkfifo program. Opening a pipe for reading normally blocks
        // until something opens it for writing, which is the hang these cases look for.
        void Pipe(string at)
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", at);
            Assert.True(mkfifo.WaitForExit(WaitBound), "mkfifo did not end");
            Assert.Equal(0, mkfifo.ExitCode);
        }
        switch (kind)
        {
            case "pipe": Pipe(path); break;
            case "link to a pipe":
                Pipe(Path.Combine(Dir, "pipe"));
                File.CreateSymbolicLink(path, Path.Combine(Dir, "pipe"));
                break;
            case "socket":
                // Bound under a short name and moved: a closed socket removes the name it was bound to.
                var bound = Path.Combine(Dir, "s");
                using (var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified))
                {
                    socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(bound));
                    File.Move(bound, path);
                }
                break;
            // Reading /dev/zero never reaches an end, so a store that read the whole file would
            // not finish.
            case "link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
        // On Unix File.Exists is true for whatever is there and is no folder, so this holds for
        // pipes, sockets and devices too.
        Assert.True(File.Exists(path), $"no {kind} at {path}");
    }

    /// <summary>
    /// Each file is combined with each kind, which makes 3 * 4 = 12 cases.
    /// </summary>
    public static readonly MatrixTheoryData<string, string> NotRegularFiles = new(
        ["settings file", "credential file", "credential key"],
        ["pipe", "link to a pipe", "socket", "link to a device"]);

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void What_is_no_regular_file_in_a_store_file_s_place_is_kept_aside_as_damaged_without_waiting(string file, string kind)
    {
        // The special files made here are Unix ones, so on Windows the test ends without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var path = file switch { "settings file" => SettingsPath, "credential file" => DataPath, _ => KeyPath };
        var settings = file == "settings file";
        // Gives the key and the data real content first, so that the end of the test can tell
        // which of them survived.
        Secrets().Set("pwd", "pw-Alpha-1");
        // Read now, because PutInPlace deletes the file whose place it takes.
        var (data, key) = (File.ReadAllBytes(DataPath), File.ReadAllBytes(KeyPath));
        PutInPlace(path, kind);

        // Run apart and bounded: a start that waits on the pipe fails the test.
        var store = Bounded<object>(() => settings ? new FileSettingsStore(SettingsPath) : Secrets(), "the store's start");

        // Exactly one line in the two levels together, whichever of them the store in question
        // uses.
        var line = Assert.Single(_t.Log.Lines, l => l.Level is LogLevel.Warning or LogLevel.Error);
        Assert.StartsWith(file + " " + path, line.Text, StringComparison.Ordinal);
        Assert.Contains("kept as " + path + ".damaged", line.Text, StringComparison.Ordinal);
        // A pipe is known by what it is, never read as an empty file (the key's line names no reason).
        if (kind.EndsWith("pipe", StringComparison.Ordinal) && file != "credential key")
            Assert.Contains("not a regular file", line.Text, StringComparison.Ordinal);
        // The link itself is moved aside, not what it points to, so it must still name the same
        // target.
        if (kind.StartsWith("link", StringComparison.Ordinal))
            Assert.Equal(kind == "link to a device" ? "/dev/zero" : Path.Combine(Dir, "pipe"), new FileInfo(path + ".damaged").LinkTarget);
        Assert.True(File.Exists(path + ".damaged"));
        // Nothing else is lost: the secrets sealed with a key that went are kept aside with it, a good key stays.
        if (file == "credential key") Assert.Equal(data, File.ReadAllBytes(DataPath + ".damaged"));
        if (file == "credential file") Assert.Equal(key, File.ReadAllBytes(KeyPath));

        // Whichever store was opened has to work again: it saves, and a new one reads the value
        // back.
        if (store is FileSettingsStore s)
        {
            s.SetInt("vol", 3);
            s.Save();
            Assert.Equal(3, new FileSettingsStore(SettingsPath).GetInt("vol"));
            // Damage to the settings file must not cost the secrets, which were stored before it.
            Assert.Equal("pw-Alpha-1", Secrets().Get("pwd"));
        }
        else
        {
            ((EncryptedCredentialStore)store).Set("pwd", "pw-Bravo-2");
            Assert.Equal("pw-Bravo-2", Secrets().Get("pwd"));
        }
    }

    [Fact]
    public void A_second_damaged_settings_file_never_replaces_the_first_kept_one()
    {
        File.WriteAllText(SettingsPath, "[]");
        _ = new FileSettingsStore(SettingsPath);
        File.WriteAllText(SettingsPath, "1");
        _ = new FileSettingsStore(SettingsPath);
        // The first kept copy takes the plain suffix and the next one counts from 2, so both
        // contents survive.
        Assert.Equal("[]", File.ReadAllText(SettingsPath + ".damaged"));
        Assert.Equal("1", File.ReadAllText(SettingsPath + ".damaged-2"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_finite_is_refused_and_saves_go_on(float bad)
    {
        var store = new FileSettingsStore(SettingsPath);
        store.SetFloat("music_volume", 0.5f);
        // JSON has no number for NaN or infinity, so the value is turned away as it is set. The
        // earlier 0.5 stays, and the save below still succeeds.
        store.SetFloat("music_volume", bad);
        store.Save();

        Assert.Equal(0.5f, store.GetFloat("music_volume"));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Text.Contains("music_volume refused", StringComparison.Ordinal));
        Assert.Empty(Lines(LogLevel.Error));
        Assert.Equal(0.5f, new FileSettingsStore(SettingsPath).GetFloat("music_volume"));
    }

    [Fact]
    public void A_value_that_would_take_the_file_past_its_limit_is_refused_and_one_that_just_fits_is_kept()
    {
        var store = new FileSettingsStore(SettingsPath);
        store.SetString("un", "hero");
        store.SetString("big", "");
        store.Save();
        // The file was saved with "big" empty, so its length is everything but that text. Each "a"
        // adds one byte, which makes this the longest text that still fits.
        var room = FileSettingsStore.MaxFileBytes - (int)new FileInfo(SettingsPath).Length;

        store.SetString("big", new string('a', room));
        store.Save();
        Assert.Equal(FileSettingsStore.MaxFileBytes, new FileInfo(SettingsPath).Length);
        Assert.Empty(Lines(LogLevel.Error));

        // The file is exactly full now, so one more character, one more entry and one very long
        // name are each refused when set, before any save.
        store.SetString("big", new string('a', room + 1));
        store.SetString("new", "x");
        store.SetInt(new string('中', 1_000_000), 1); // six bytes a character once escaped
        store.Save();
        // A refused replacement leaves the earlier value in place.
        Assert.Equal(room, store.GetString("big").Length);
        Assert.False(store.Has("new"));
        Assert.Equal(3, Lines(LogLevel.Error).Count(l => l.Text.Contains("refused: the settings file would pass", StringComparison.Ordinal)));
        // The log line cuts the refused name to 64 characters, so a name of a million does not
        // flood the log.
        Assert.Contains(Lines(LogLevel.Error), l => l.Text.StartsWith("setting " + new string('中', 64) + "… refused", StringComparison.Ordinal));

        var next = new FileSettingsStore(SettingsPath);
        Assert.Equal(("hero", room), (next.GetString("un"), next.GetString("big").Length));
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_file_that_would_be_written_back_past_the_limit_is_left_as_it_is()
    {
        // within the limit as read, but every ideograph takes six bytes once the store escapes it
        var text = "{\"un\":{\"t\":\"s\",\"v\":\"hero\"},\"big\":{\"t\":\"s\",\"v\":\"" + new string('中', 1_000_000) + "\"}}";
        // UTF-8 takes three bytes for each ideograph, so the text is about 3,000,000 bytes as read
        // and would be about 6,000,000 as written; the limit lies between the two.
        File.WriteAllText(SettingsPath, text);
        var store = new FileSettingsStore(SettingsPath);
        Assert.Equal("hero", store.GetString("un"));

        // Nothing was set, yet Save still tries to write the file and finds it too large. The old
        // file must stay, being the only copy on the disk.
        store.Save();
        Assert.Contains(Lines(LogLevel.Error), l => l.Text.StartsWith("settings not saved to " + SettingsPath, StringComparison.Ordinal) && l.Text.EndsWith("-byte limit", StringComparison.Ordinal));
        Assert.Equal(text, File.ReadAllText(SettingsPath));
        Assert.Equal(1_000_000, new FileSettingsStore(SettingsPath).GetString("big").Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_that_cannot_be_written_logs_one_line_and_keeps_the_values(bool inBackground)
    {
        using var writer = new Writer();
        // Null makes the stores save without the background writer, so both ways of saving must
        // give the same results below.
        var through = inBackground ? writer.Writes : null;
        var folder = Path.Combine(Dir, "data");
        var settings = new FileSettingsStore(Path.Combine(folder, "settings.json"), through);
        var secrets = new EncryptedCredentialStore(Path.Combine(folder, "credentials.bin"), KeyPath, through);
        // The data folder is replaced by a file: neither store can write any more.
        Directory.CreateDirectory(folder);
        // The folder is created just before, so there is one to delete whether or not a store has
        // made it.
        Directory.Delete(folder, true);
        File.WriteAllText(folder, "");

        settings.SetInt("vol", 3);
        settings.Save();
        secrets.Set("pwd", "pw-Alpha-1");
        // A flush tells that what was saved did not reach storage.
        Assert.Equal((false, false), (Bounded(settings.Flush, "the settings' flush"), Bounded(secrets.Flush, "the secrets' flush")));

        var errors = Lines(LogLevel.Error);
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("settings not saved to ", errors[0].Text, StringComparison.Ordinal);
        Assert.StartsWith("secrets not saved to ", errors[1].Text, StringComparison.Ordinal);
        Assert.All(errors, e => Assert.DoesNotContain('\n', e.Text));
        // The error may name the file but must not carry the secret that could not be saved.
        Assert.DoesNotContain("pw-Alpha-1", errors[1].Text, StringComparison.Ordinal);
        // The values stay in memory after the failed save, and that is what the later flush
        // writes.
        Assert.Equal((3, "pw-Alpha-1"), (settings.GetInt("vol"), secrets.Get("pwd")));
        Assert.Equal((errors[0].Text, errors[1].Text), (settings.SaveFailure, secrets.SaveFailure));

        // The disk back, a flush tries the failed save again before it answers, though nothing was saved since (a
        // secret deleted that was never there saves nothing): no stale failure stays, nothing is left unsaved.
        File.Delete(folder);
        secrets.Delete("absent");
        Assert.Equal((true, true), (Bounded(settings.Flush, "the settings' flush"), Bounded(secrets.Flush, "the secrets' flush")));
        Assert.Equal((null, null), (settings.SaveFailure, secrets.SaveFailure));
        // New stores read from the disk, where the old ones would answer from memory whether or
        // not the file was written.
        var (settingsRead, secretsRead) = (new FileSettingsStore(Path.Combine(folder, "settings.json")),
            new EncryptedCredentialStore(Path.Combine(folder, "credentials.bin"), KeyPath));
        Assert.Equal((3, "pw-Alpha-1"), (settingsRead.GetInt("vol"), secretsRead.Get("pwd")));
        // The tries at the first flush, on the disk that still refused, said nothing new.
        Assert.Equal(2, Lines(LogLevel.Error).Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_that_ends_after_a_later_save_failed_leaves_the_flush_false_until_a_later_save_is_written(bool heldWriteFails)
    {
        // What both file stores save through: an earlier write of the file is under way when the next save fails.
        using var held = new Writer(SettingsPath, heldWriteFails ? new IOException("disk full") : null);
        var file = new StoreFileSaves(SettingsPath, "settings", ownerOnly: false, held.Writes);
        // The writer takes this up and is held in it, so it is still unfinished when the refusal
        // below comes.
        file.Write([1]);
        held.WaitBegun();
        // Records a save that failed before any write was asked for. It is the later of the two,
        // so its outcome has to stand.
        file.Refuse("settings not saved: refused before its write");
        held.Release();

        // The held write ends after the refusal but is older than it: its success must not clear
        // the failure, and its own error must not replace the message.
        Assert.False(Bounded(file.Flush, "the flush"), "a flush answered true for a save that never reached the file");
        Assert.Equal("settings not saved: refused before its write", file.Failure);
        // The refusal logs one line, and the held write adds a second when it fails.
        Assert.Equal(heldWriteFails ? 2 : 1, Lines(LogLevel.Error).Length);
        // A held write that succeeds does leave a file, but one that lacks the refused save; that
        // is why the flush still answers false.
        Assert.Equal(heldWriteFails, !File.Exists(SettingsPath));

        // A write asked for after the refusal holds the newest state, so its success clears the
        // failure.
        file.Write([2]);
        Assert.True(Bounded(file.Flush, "the flush"));
        Assert.Null(file.Failure);
        Assert.Equal([2], File.ReadAllBytes(SettingsPath));
    }

    [Fact]
    public void A_writer_whose_handler_and_error_line_both_throw_goes_on_and_its_flush_returns()
    {
        // The error output of a full disk: the line about a failed handler throws too.
        _t.Log.AddSink(l => { if (l.Level == LogLevel.Error) throw new IOException("No space left on device"); });
        using var writer = new Writer();
        var writes = writer.Writes;
        var path = Path.Combine(Dir, "first.bin");
        var heard = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The handler runs on the writer's thread once the write is done, with null for success or
        // else the exception. If it ended that thread, the flush below would wait for ever.
        writes.Write(path, [1], ownerOnly: false, _ => throw new InvalidOperationException("handler failed"));
        Bounded(writes.Flush, "the flush after a handler that threw");

        // The thread lives: the next write is made and heard.
        writes.Write(path, [2], ownerOnly: false, e => heard.Enqueue(e == null ? "written" : e.Message));
        Bounded(writes.Flush, "the next flush");
        Assert.Equal(["written"], heard);
        Assert.Equal([2], File.ReadAllBytes(path));
    }

    [Fact]
    public void Saves_in_the_background_leave_the_caller_at_once_keep_their_order_and_a_burst_writes_its_latest_values_once()
    {
        // Belongs to neither store; its held write only keeps the writer busy while the saves
        // below queue up.
        var blocker = Path.Combine(Dir, "blocker.bin");
        using var held = new Writer(blocker, new InvalidOperationException("not an I/O failure"));
        var writes = held.Writes;
        Exception? blockerFailure = null;
        writes.Write(blocker, [1], ownerOnly: false, e => blockerFailure = e);
        var settings = new FileSettingsStore(SettingsPath, writes);
        var secrets = new EncryptedCredentialStore(DataPath, KeyPath, writes);
        held.WaitBegun();

        // The writer is held: a login's saves return with nothing written yet.
        settings.SetString("un", "hero");
        settings.Save();
        secrets.Set("pwd", "pw-Alpha-1");
        // These five saves are merged into one write that carries the last value, 4. The settings
        // save made before the secret stays a write of its own, because merging across the secret
        // would change the order.
        for (var i = 0; i < 5; i++)
        {
            settings.SetInt("loginType", i);
            settings.Save();
        }
        // The writer cannot move now, so a file here would mean that a save had written on the
        // calling thread.
        Assert.False(File.Exists(SettingsPath) || File.Exists(DataPath));

        held.Release();
        // A store's flush waits for every write asked for, the other store's too.
        Bounded(settings.Flush, "the settings' flush");
        // The handler has run by the time the flush returns, and it hears failures that are no I/O
        // errors as well.
        Assert.IsType<InvalidOperationException>(blockerFailure);
        // In the order asked for: the settings saved after the secret are written after it, the burst once.
        Assert.Equal([blocker, SettingsPath, DataPath, SettingsPath], held.Asked);
        Assert.Equal((null, null), (settings.SaveFailure, secrets.SaveFailure));
        var again = new FileSettingsStore(SettingsPath);
        Assert.Equal(("hero", 4), (again.GetString("un"), again.GetInt("loginType")));
        Assert.Equal("pw-Alpha-1", Secrets().Get("pwd"));
    }

    [Fact]
    public void Writers_of_one_file_at_once_each_write_through_their_own_temporary_file()
    {
        var path = Path.Combine(Dir, "shared.bin");
        // Sixteen contents of 64 KiB, each made of a single byte value, so a file mixed from two
        // writers would match none of them.
        var contents = Enumerable.Range(0, 16).Select(i => Enumerable.Repeat((byte)i, 64 * 1024).ToArray()).ToArray();
        // Lets the threads begin writing together, so that their writes really overlap.
        using var start = new Barrier(contents.Length);
        // An exception that escaped a thread would end the whole test process, so they are
        // collected and checked after the joins.
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var writers = contents.Select(c => new Thread(() =>
        {
            try
            {
                if (!start.SignalAndWait(WaitBound)) throw new TimeoutException("the writers did not all start");
                for (var n = 0; n < 20; n++) AtomicFile.Write(path, c);
            }
            catch (Exception e) { failures.Enqueue(e); }
        })).ToArray();
        foreach (var w in writers)
        {
            // A background thread does not keep the process alive if it hangs.
            w.IsBackground = true;
            w.Start();
        }
        Assert.All(writers, w => Assert.True(w.Join(WaitBound), "a writer did not finish"));

        Assert.Empty(failures);
        var written = File.ReadAllBytes(path);
        Assert.Contains(contents, c => c.AsSpan().SequenceEqual(written));
        // The pattern also matches names that go on after the target's, so a temporary file left
        // behind would show up here.
        Assert.Equal([path], Directory.GetFiles(Dir, "shared.bin*"));
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("credentials")]
    public void A_store_that_opens_removes_the_temporary_files_of_killed_writes_and_only_those(string store)
    {
        // The credential store has two files in two folders, and opening it has to clear up beside
        // both.
        var targets = store == "settings" ? new[] { SettingsPath } : new[] { DataPath, KeyPath };
        // Makes a file named after the target, a middle part and ".tmp", and sets its last write
        // back by the given age.
        string Leftover(string target, string middle, TimeSpan age)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var tmp = target + "." + middle + ".tmp";
            File.WriteAllBytes(tmp, [1, 2]);
            File.SetLastWriteTimeUtc(tmp, DateTime.UtcNow - age);
            return tmp;
        }
        var old = TimeSpan.FromMinutes(5);
        // Sixteen lower-case hexadecimal digits are a form the store takes for its own. Only that
        // form together with sufficient age leads to removal, and each file kept below misses one
        // condition or belongs to another target.
        var killed = targets.Select(t => Leftover(t, "0f1e2d3c4b5a6978", old)).ToList();
        var kept = targets.SelectMany(t => new[]
        {
            Leftover(t, "00112233445566ff", TimeSpan.Zero),   // a write that may still be at work
            Leftover(t, "00112233445566FF", old),             // not a name this store writes
            Leftover(t, "backup", old),
            Leftover(t + "x", "0f1e2d3c4b5a6978", old),       // another file's
        }).ToList();

        // Opening is enough, with no save needed: the clearing happens in the constructor.
        if (store == "settings") _ = new FileSettingsStore(SettingsPath);
        else _ = Secrets();

        Assert.All(killed, t => Assert.False(File.Exists(t), t));
        Assert.All(kept, t => Assert.True(File.Exists(t), t));
    }

    [Fact]
    public void A_secret_that_would_take_the_credential_file_past_its_bound_is_refused_and_the_others_stay_readable()
    {
        var secrets = Secrets();
        secrets.Set("kept", "old");
        secrets.Set("kept", new string('<', EncryptedCredentialStore.MaxDataBytes / 6));
        secrets.Set("new", new string('a', EncryptedCredentialStore.MaxDataBytes));

        // A refused replacement keeps the old value, and a refused new secret is not stored at
        // all.
        Assert.Equal(("old", ""), (secrets.Get("kept"), secrets.Get("new")));
        Assert.Equal(2, Lines(LogLevel.Error).Count(l => l.Text.Contains("refused: the credential file would pass", StringComparison.Ordinal)));
        Assert.Equal("old", Secrets().Get("kept"));
        Assert.DoesNotContain(Lines(LogLevel.Error), l => l.Text.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_key_keeps_key_and_data_aside_and_the_store_starts_empty()
    {
        Secrets().Set("pwd", "pw-Alpha-1");
        var data = File.ReadAllBytes(DataPath);
        // Without its key the data cannot be opened any more, so the store moves both files aside,
        // not just the damaged one.
        File.WriteAllBytes(KeyPath, new byte[] { 1, 2, 3, 4, 5 });

        var again = Secrets();

        Assert.Equal("", again.Get("pwd"));
        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.Contains("credential key " + KeyPath + " damaged", error.Text, StringComparison.Ordinal);
        // Writes a key and a data file at the old paths again, and the kept copies must not change
        // with them.
        again.Set("pwd", "pw-Bravo-2");
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, File.ReadAllBytes(KeyPath + ".damaged"));
        Assert.Equal(data, File.ReadAllBytes(DataPath + ".damaged"));
        Assert.Equal("pw-Bravo-2", Secrets().Get("pwd"));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("empty")]
    [InlineData("flipped")]
    [InlineData("other key")]
    public void A_damaged_data_file_is_logged_kept_aside_and_the_store_starts_empty(string damage)
    {
        Secrets().Set("pwd", "pw-Alpha-1");
        var blob = File.ReadAllBytes(DataPath);
        switch (damage)
        {
            case "short": blob = blob[..27]; break;
            case "empty": blob = Array.Empty<byte>(); break;
            // Inverts only the last byte. The length stays right, so the damage is found only by
            // checking the content.
            case "flipped": blob[^1] ^= 0xFF; break;
            // Leaves the data intact but takes away the key it was sealed with, which must end the
            // same way as damaged data.
            case "other key": File.Delete(KeyPath); break;
        }
        File.WriteAllBytes(DataPath, blob);

        var again = Secrets();

        Assert.Equal("", again.Get("pwd"));
        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.Contains("kept as " + DataPath + ".damaged", error.Text, StringComparison.Ordinal);
        Assert.Equal(blob, File.ReadAllBytes(DataPath + ".damaged"));
        // The damaged file was moved, not copied, and no new one is written until a secret is set.
        Assert.False(File.Exists(DataPath));
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("data")]
    [InlineData("key")]
    public void A_folder_where_a_store_file_belongs_is_a_clear_error(string which)
    {
        var path = which switch { "settings" => SettingsPath, "data" => DataPath, _ => KeyPath };
        // Creates missing parent folders too, which the key path needs.
        Directory.CreateDirectory(path);
        // The constructor throws here, where a pipe or a socket in the same place would be moved
        // aside and the store would start empty.
        var e = Assert.Throws<StoreException>(() => { if (which == "settings") _ = new FileSettingsStore(path); else _ = Secrets(); });
        Assert.EndsWith(path + " is a folder, not a file", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_key_readable_by_others_is_made_owner_only_with_a_warning()
    {
        // .NET's Unix file mode calls throw on Windows, so there is nothing to check there.
        if (OperatingSystem.IsWindows()) return;
        Secrets().Set("pwd", "pw-Alpha-1");
        // Mode 644: the owner may write, and the group and all others may read.
        File.SetUnixFileMode(KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // Opening the store narrows the mode and goes on with the same key, so the secret is still
        // readable; a damaged key would be replaced.
        Assert.Equal("pw-Alpha-1", Secrets().Get("pwd"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
        var warn = Assert.Single(Lines(LogLevel.Warning));
        Assert.Contains("readable by others; made owner-only", warn.Text, StringComparison.Ordinal);
    }
}
