using Microsoft.Data.Sqlite;

namespace Roadvane.Backend.Storage;

/// <summary>
/// Copies the WAL back into the database file on a thread of its own, so the writer does not stall
/// for it: left to SQLite, every commit that finds the WAL past 1000 pages runs the checkpoint (and its
/// fsyncs) inline, and every transaction queued behind that commit waits for it. The writer signals
/// after each commit; the checkpoint runs at most once per <see cref="Pause"/>. A passive checkpoint
/// never blocks the writer or the readers and changes nothing about what a commit guarantees; the
/// writer keeps a large automatic threshold as a backstop should this thread fall behind.
/// </summary>
public sealed class SqliteCheckpointer : IDisposable
{
    /// <summary>The writer connection's own automatic checkpoint threshold, in pages (about 40 MB of WAL).</summary>
    public const int WriterBackstopPages = 10_000;

    static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    readonly Func<SqliteConnection> _open;
    readonly AutoResetEvent _committed = new(false);
    readonly CancellationTokenSource _stop = new();
    readonly Thread _thread;

    public SqliteCheckpointer(Func<SqliteConnection> open)
    {
        _open = open;
        _thread = new Thread(Run) { IsBackground = true, Name = "SQLite checkpointer" };
        _thread.Start();
    }

    /// <summary>Called by the writer after a commit: there are new pages in the WAL.</summary>
    public void Committed()
    {
        try { _committed.Set(); }
        catch (ObjectDisposedException) { } // stopping: the last connection to close checkpoints anyway
    }

    void Run()
    {
        SqliteConnection? connection = null;
        var handles = new[] { _committed, _stop.Token.WaitHandle };
        try
        {
            while (WaitHandle.WaitAny(handles) == 0)
            {
                try
                {
                    connection ??= _open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                    command.ExecuteNonQuery();
                }
                catch (SqliteException)
                {
                    // Busy or failed this time: the next commit asks again, and the writer's own threshold stays as a backstop.
                    connection?.Dispose();
                    connection = null;
                }
                if (_stop.Token.WaitHandle.WaitOne(Pause)) break;
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join(TimeSpan.FromSeconds(10));
        _stop.Dispose();
        _committed.Dispose();
    }
}
