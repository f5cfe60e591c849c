using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace QuilloFarm.Server.Storage;

/// <summary>
/// The one writer of a SQLite file: a bounded queue of write jobs and one thread that commits whatever has queued up
/// in one transaction, each job inside its own savepoint. Callers await their job instead of holding a thread on the
/// database lock; a full queue is refused at once (<see cref="StoreBusyException"/>); a job that throws is rolled
/// back to its savepoint and fails alone.
/// </summary>
sealed class SqliteWriter : IDisposable
{
    const int MaxBatch = 256;

    abstract class Job
    {
        public Exception? Error;
        public abstract void Run(SqliteConnection c, SqliteTransaction tx);
        public abstract void Finish();
    }

    sealed class Job<T>(Func<SqliteConnection, SqliteTransaction, T> work, bool inline) : Job
    {
        readonly TaskCompletionSource<T> _done = new(inline ? TaskCreationOptions.None : TaskCreationOptions.RunContinuationsAsynchronously);
        T _result = default!;
        public Task<T> Task => _done.Task;
        public override void Run(SqliteConnection c, SqliteTransaction tx) => _result = work(c, tx);

        public override void Finish()
        {
            if (Error is null) _done.TrySetResult(_result);
            else _done.TrySetException(Error);
        }
    }

    readonly SqliteConnection _connection;
    // Prepared once: a savepoint per job, parsed each time, would cost as much as a small job.
    readonly SqliteCommand _save, _release, _rollback;
    readonly Channel<Job> _queue;
    readonly Thread _thread;
    readonly TimeSpan _retryAfter;
    volatile bool _alive = true;

    public SqliteWriter(SqliteConnection connection, int capacity, TimeSpan retryAfter)
    {
        _connection = connection;
        _save = Prepared("SAVEPOINT j");
        _release = Prepared("RELEASE j");
        _rollback = Prepared("ROLLBACK TO j");
        _retryAfter = retryAfter;
        // Synchronous continuations: the caller that queues a job wakes the writer thread itself, instead of through
        // the thread pool, which under load is a queue of its own.
        var options = new BoundedChannelOptions(capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait, AllowSynchronousContinuations = true };
        _queue = Channel.CreateBounded<Job>(options);
        _thread = new Thread(Loop) { IsBackground = true, Name = "sqlite-writer" };
        _thread.Start();
    }

    SqliteCommand Prepared(string sql)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    static void Run(SqliteCommand cmd, SqliteTransaction tx)
    {
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    public bool Alive => _alive;

    public int Queued => _queue.Reader.Count;

    /// <param name="inline">
    /// the awaiter continues on the writer thread: only for a short continuation that never waits, where a trip
    /// through the busy thread pool would cost more than it
    /// </param>
    public Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, bool inline = false)
    {
        var job = new Job<T>(work, inline);
        if (!_queue.Writer.TryWrite(job))
        {
            ObjectDisposedException.ThrowIf(!_alive, this);
            throw new StoreBusyException(_retryAfter);
        }
        return job.Task;
    }

    void Loop()
    {
        var batch = new List<Job>(MaxBatch);
        try
        {
            while (_queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var job)) batch.Add(job);
                Commit(batch);
                foreach (var job in batch) job.Finish();
            }
        }
        finally
        {
            _alive = false;
        }
    }

    void Commit(List<Job> batch)
    {
        try
        {
            using var tx = _connection.BeginTransaction();
            for (var i = 0; i < batch.Count; i++)
            {
                Run(_save, tx);
                try
                {
                    batch[i].Run(_connection, tx);
                    Run(_release, tx);
                }
                catch (Exception e)
                {
                    batch[i].Error = e;
                    Run(_rollback, tx);
                    Run(_release, tx);
                }
            }
            tx.Commit();
        }
        catch (Exception e)
        {
            // The transaction itself failed (disk full, I/O error): nothing of the batch was committed.
            foreach (var job in batch) job.Error ??= e;
        }
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _thread.Join();
        _save.Dispose();
        _release.Dispose();
        _rollback.Dispose();
        _connection.Dispose();
    }
}
