/*
 * Checks how DBusNotifier builds its gdbus call and how it behaves when no notification service
 * can be reached. The first two tests only compare the quoted texts and the argument list; the
 * others call ShowAsync twice or read IsPresent around it, and count the log lines. The last one
 * runs against a real dbus-daemon, which PrivateBus starts and ends and DBusFact requires to be
 * installed.
 */
using System.Diagnostics;
using Roadvane.Platform;
using Roadvane.TestKit;

namespace Roadvane.Tests;

public sealed class DBusNotifierTests
{
    /// <summary>
    /// A backslash or an apostrophe gains a backslash, and control characters become escapes: the
    /// verbatim strings expect a backslash and an n for the newline, and six characters for the
    /// bell. Double quotes and letters such as ö pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("Roadvane", "'Roadvane'")]
    [InlineData("", "''")]
    [InlineData("It's 100% free", @"'It\'s 100% free'")]
    [InlineData(@"C:\trucks", @"'C:\\trucks'")]
    [InlineData("two\nlines\tand a tab", @"'two\nlines\tand a tab'")]
    [InlineData("\"quoted\" @as [] {}", "'\"quoted\" @as [] {}'")]
    [InlineData("Größe üben çà", "'Größe üben çà'")]
    [InlineData("bell\u0007", @"'bell\u0007'")]
    public void Texts_are_written_as_gvariant_string_literals_that_read_back_as_they_were(string text, string literal) =>
        Assert.Equal(literal, DBusNotifier.Quoted(text));

    [Fact]
    public void The_notify_call_passes_title_and_text_as_their_own_typed_arguments()
    {
        var args = DBusNotifier.NotifyArguments("Your daily gift is ready", "--help; rm -rf ~");

        // The "--" ends the options, so values after it, such as "int32 -1", are not read as
        // options. The text "--help; rm -rf ~" stays one quoted argument.
        Assert.Equal(["call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
            "--method", "org.freedesktop.Notifications.Notify", "--",
            "'Roadvane'", "uint32 0", "''", "'Your daily gift is ready'", "'--help; rm -rf ~'", "@as []", "@a{sv} {}", "int32 -1"], args);
    }

    [Fact]
    public async Task Without_a_session_bus_nothing_is_started_and_it_says_so_once()
    {
        using var game = new TestGame();
        // With a null address the notifier reports itself absent from the start, before any call.
        var notifier = new DBusNotifier(busAddress: null, gdbus: "/nonexistent/gdbus-never-run");

        Assert.False(notifier.IsPresent);
        Assert.False(await notifier.ShowAsync("Roadvane", "a"));
        Assert.False(await notifier.ShowAsync("Roadvane", "b"));
        Assert.Equal(1, game.LogLines.Count("No desktop notification service"));
    }

    [Fact]
    public async Task A_missing_gdbus_counts_as_no_service_without_a_crash()
    {
        using var game = new TestGame();
        // An address alone is enough for IsPresent to be true; only the failed start of gdbus
        // turns it false.
        var notifier = new DBusNotifier("unix:path=/nonexistent/bus", gdbus: "/nonexistent/gdbus-never-run");

        Assert.True(notifier.IsPresent);
        Assert.False(await notifier.ShowAsync("Roadvane", "a"));
        Assert.False(notifier.IsPresent);
        Assert.Equal(1, game.LogLines.Count("No desktop notification service"));
    }

    [DBusFact]
    public async Task A_bus_without_a_notification_service_is_tried_once_then_left_alone()
    {
        using var game = new TestGame();
        using var bus = PrivateBus.Start();
        var notifier = new DBusNotifier(bus.Address);

        Assert.False(await notifier.ShowAsync("Roadvane", "Your trucks are waiting!"));
        Assert.False(notifier.IsPresent);
        // IsPresent is already false here, so this call returns false and adds no second log line.
        Assert.False(await notifier.ShowAsync("Roadvane", "again"));
        Assert.Equal(1, game.LogLines.Count("No desktop notification service"));
        Assert.True(game.LogLines.Contains("org.freedesktop.Notifications"));
    }

    /// <summary>A test that needs dbus-daemon and gdbus; skipped where they are not installed.</summary>
    private sealed class DBusFactAttribute : FactAttribute
    {
        public DBusFactAttribute()
        {
            // xUnit skips a test whose Skip is not null, so the reason is set only where a
            // requirement is missing.
            if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/dbus-daemon") || !File.Exists("/usr/bin/gdbus"))
                Skip = "needs dbus-daemon and gdbus";
        }
    }

    /// <summary>A session bus of the test's own, with no services on it, ended with the test.</summary>
    private sealed class PrivateBus : IDisposable
    {
        private readonly Process _daemon;

        private PrivateBus(Process daemon, string address)
        {
            _daemon = daemon;
            Address = address;
        }

        public string Address { get; }

        public static PrivateBus Start()
        {
            var start = new ProcessStartInfo("dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The daemon stays in the foreground, so the started process is the one Dispose kills,
            // and it prints its address on descriptor 1, the redirected standard output.
            foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1" }) start.ArgumentList.Add(a);
            var daemon = Process.Start(start)!;
            // The lines are dropped, but they must be read: a full error pipe would block the
            // daemon.
            daemon.ErrorDataReceived += (_, _) => { };
            daemon.BeginErrorReadLine();
            // Blocks until the daemon has printed its address; null means its output closed first.
            var address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon gave no address");
            return new PrivateBus(daemon, address.Trim());
        }

        public void Dispose()
        {
            // Kill only asks for the end, so the wait follows before the handle is released.
            if (!_daemon.HasExited) _daemon.Kill();
            _daemon.WaitForExit();
            _daemon.Dispose();
        }
    }
}
