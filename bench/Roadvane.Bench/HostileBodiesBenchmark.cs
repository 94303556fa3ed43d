using System.Diagnostics;

namespace Roadvane.Bench;

/// <summary>
/// 40 parallel uploads of 28 MB each (one long JSON text) to a money route, without a ticket and then with one, against a
/// loopback server (SQLite): how fast they are refused, and what they cost the process in memory.
/// The uploads come from a stream that makes its bytes as it goes, so the client holds none of them.
/// </summary>
public sealed class HostileBodiesBenchmark : IBenchmark
{
    public string Name => "hostile-bodies";
    public string Description => "40 parallel 28 MB bodies (one long JSON text) without and with a ticket: answers, time and the process's peak memory [--parallel N --mb N]";

    public async Task RunAsync(string[] args)
    {
        var parallel = BenchBackends.IntArg(args, "--parallel", 40);
        // Just under Kestrel's own default limit of 30,000,000 bytes, which a server without limits of its own would accept.
        var megabytes = BenchBackends.IntArg(args, "--mb", 28);
        var folder = BenchBackends.TempFolder();
        await using var server = await BenchBackends.StartAsync(folder, await BenchBackends.StoreSettingsAsync("sqlite", null, folder));
        using var http = BenchBackends.Client(server.BaseAddress);
        var ticket = await BenchBackends.SignInAsync(http, "hostile-bench");
        // A client that asks first (Expect: 100-continue) gets the refusal without sending the body; one
        // that just sends has its connection closed once the server has answered and will read no more.
        foreach (var (label, withTicket, expect) in new[]
        {
            ("without a ticket", false, false), ("without a ticket, Expect: 100-continue", false, true),
            ("with a ticket", true, false), ("with a ticket, Expect: 100-continue", true, true),
        })
        {
            GC.Collect();
            var before = Process.GetCurrentProcess().WorkingSet64;
            long peak = before;
            using var sampling = new CancellationTokenSource();
            var sampler = Task.Run(async () =>
            {
                while (!sampling.IsCancellationRequested)
                {
                    peak = Math.Max(peak, Process.GetCurrentProcess().WorkingSet64);
                    await Task.Delay(20);
                }
            });
            var wall = Stopwatch.StartNew();
            var statuses = await Task.WhenAll(Enumerable.Range(0, parallel).Select(async _ =>
            {
                using var message = new HttpRequestMessage(HttpMethod.Post, "api/currency/add")
                {
                    Content = new StreamContent(new EndlessJson(megabytes * 1024L * 1024L)),
                };
                message.Content.Headers.ContentLength = megabytes * 1024L * 1024L;
                message.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
                if (withTicket) message.Headers.Authorization = new("Bearer", ticket);
                message.Headers.ExpectContinue = expect;
                try
                {
                    using var response = await http.SendAsync(message);
                    return ((int)response.StatusCode).ToString();
                }
                catch (HttpRequestException)
                {
                    return "closed";
                }
            }));
            wall.Stop();
            await sampling.CancelAsync();
            await sampler;
            Console.WriteLine($"{parallel} x {megabytes} MB {label}: answers {string.Join(", ", statuses.GroupBy(s => s).Select(g => $"{g.Key} x{g.Count()}"))} " +
                $"in {wall.Elapsed.TotalMilliseconds:0} ms; process memory {before / 1048576} MB before, peak {peak / 1048576} MB");
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>{"virtualCurrency":"aaaa…"} of the given length, made as it is read: one text a reader must hold whole.</summary>
    sealed class EndlessJson(long length) : Stream
    {
        static readonly byte[] Head = "{\"virtualCurrency\":\""u8.ToArray(), Tail = "\"}"u8.ToArray();
        long _position;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get => _position; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            var n = (int)Math.Min(count, length - _position);
            for (var i = 0; i < n; i++)
            {
                var at = _position + i;
                buffer[offset + i] = at < Head.Length ? Head[at] : at >= length - Tail.Length ? Tail[at - (length - Tail.Length)] : (byte)'a';
            }
            _position += n;
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
