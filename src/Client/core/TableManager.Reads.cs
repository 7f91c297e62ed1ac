using System.Runtime.ExceptionServices;
using Engine;

namespace KelFramework;

public sealed partial class TableManager
{
    /// <summary>
    /// Reads the table texts of a bundle in order on a worker, ahead of the frames that install them. Whoever comes
    /// to a table first reads it: the frame reads one the worker has not reached, and waits only for one it is
    /// reading. A read that fails is thrown on the taking thread, as if read there; the worker stops at it.
    /// </summary>
    private sealed class TableReads(KeyValuePair<string, object>[] assets)
    {
        private static int s_primed;

        /// <summary>
        /// Once a run, on a worker: reads a one-row text of every table so that their readers are compiled while the
        /// bundle loads, not in the frame that reads the first table.
        /// </summary>
        public static void Prime()
        {
            if (Interlocked.Exchange(ref s_primed, 1) != 0) return;
            ThreadPool.UnsafeQueueUserWorkItem(_ =>
            {
                foreach (var kind in TableCatalog.All)
                    try { kind.Read("{\"data\":[{\"ID\":1}]}"u8); }
                    catch (TableLoadException) { } // cannot happen for this text; priming never fails a load
            }, null);
        }

        private const int Free = 0, Reading = 1, Done = 2;

        private readonly int[] _state = new int[assets.Length];
        private readonly IDataForm?[] _tables = new IDataForm?[assets.Length];
        private readonly Exception?[] _failures = new Exception?[assets.Length];
        private readonly object _gate = new();
        private volatile bool _stopped;

        public void Start()
        {
            if (assets.Any(a => a.Value is TextAsset)) ThreadPool.UnsafeQueueUserWorkItem(_ => Work(), null);
        }

        public void Stop() => _stopped = true;

        /// <summary>The indexed table of asset <paramref name="i"/> (null for no table); throws its read failure.</summary>
        public IDataForm? Take(int i)
        {
            if (Interlocked.CompareExchange(ref _state[i], Reading, Free) == Free) ReadOne(i);
            else
                lock (_gate)
                    while (Volatile.Read(ref _state[i]) != Done) Monitor.Wait(_gate);
            var (table, failure) = (_tables[i], _failures[i]);
            (_tables[i], _failures[i]) = (null, null);
            if (failure != null) ExceptionDispatchInfo.Throw(failure);
            return table;
        }

        private void Work()
        {
            for (var i = 0; i < assets.Length && !_stopped; i++)
            {
                // only texts: a table asset is the bundle's own object and is indexed on the main thread
                if (assets[i].Value is not TextAsset) continue;
                if (Interlocked.CompareExchange(ref _state[i], Reading, Free) != Free) continue;
                if (!ReadOne(i)) return;
            }
        }

        private bool ReadOne(int i)
        {
            var ok = true;
            try { _tables[i] = Read(assets[i].Value); }
            catch (Exception e) { _failures[i] = e; ok = false; }
            lock (_gate)
            {
                Volatile.Write(ref _state[i], Done);
                Monitor.PulseAll(_gate);
            }
            return ok;
        }
    }
}
