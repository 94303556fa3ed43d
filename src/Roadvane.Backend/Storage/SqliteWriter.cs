using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Roadvane.Backend.Storage;

/// <summary>
/// SQLite has one writer at a time, so this process's write transactions run on one dedicated thread
/// and connection, back to back, without waiting for thread-pool turns. Transactions queued together
/// share one commit (group commit): each runs inside its own savepoint, and one that fails is rolled
/// back to its savepoint alone. Other processes on the same file still meet the busy timeout.
/// Microsoft.Data.Sqlite completes its "async" calls synchronously, so running a body to completion
/// on this thread does not block on I/O of its own.
/// </summary>
public sealed class SqliteWriter : IDisposable
{
    const int MaxBatch = 64;

    sealed record Job(Func<DbConnection, DbTransaction, Task<object?>> Body, TaskCompletionSource<object?> Done);

    readonly BlockingCollection<Job> _jobs = new();
    readonly Func<SqliteConnection> _open;
    readonly Action _committed;
    readonly Thread _thread;

    /// <param name="open">Opens the writer's connection.</param>
    /// <param name="committed">Called after each commit (the checkpointer's signal).</param>
    public SqliteWriter(Func<SqliteConnection> open, Action committed)
    {
        _open = open;
        _committed = committed;
        _thread = new Thread(Run) { IsBackground = true, Name = "SQLite writer" };
        _thread.Start();
    }

    public async Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> body)
    {
        var done = new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _jobs.Add(new Job(async (c, tx) => await body(c, tx), done));
        return (T)(await done.Task)!;
    }

    void Run()
    {
        SqliteConnection? connection = null;
        var batch = new List<Job>(MaxBatch);
        var outcomes = new List<(Job Job, object? Result, Exception? Error)>(MaxBatch);
        try
        {
            foreach (var first in _jobs.GetConsumingEnumerable())
            {
                batch.Clear();
                outcomes.Clear();
                batch.Add(first);
                while (batch.Count < MaxBatch && _jobs.TryTake(out var more)) batch.Add(more);
                try
                {
                    if (connection == null)
                    {
                        connection = _open();
                        Sql.KeepPrepared(connection);
                    }
                    using var tx = connection.BeginTransaction(deferred: false);
                    foreach (var job in batch) outcomes.Add(RunOne(connection, tx, job));
                    tx.Commit();
                    foreach (var (job, result, error) in outcomes)
                        if (error == null) job.Done.TrySetResult(result);
                        else job.Done.TrySetException(error);
                    _committed();
                }
                catch (Exception e)
                {
                    // The commit itself failed: nothing of the batch is stored.
                    foreach (var job in batch) job.Done.TrySetException(e);
                    connection?.Dispose();
                    connection = null;
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    static (Job, object?, Exception?) RunOne(SqliteConnection connection, SqliteTransaction tx, Job job)
    {
        Exec(connection, tx, "SAVEPOINT job");
        try
        {
            var result = job.Body(connection, tx).GetAwaiter().GetResult();
            Exec(connection, tx, "RELEASE job");
            return (job, result, null);
        }
        catch (Exception e) when (e is not SqliteException { SqliteErrorCode: 10 or 13 }) // I/O error, disk full: fail the batch
        {
            Exec(connection, tx, "ROLLBACK TO job");
            Exec(connection, tx, "RELEASE job");
            return (job, null, e);
        }
    }

    static void Exec(SqliteConnection connection, SqliteTransaction tx, string sql) =>
        connection.ExecuteAsync(tx, sql).GetAwaiter().GetResult();

    public void Dispose()
    {
        _jobs.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
        _jobs.Dispose();
    }
}
