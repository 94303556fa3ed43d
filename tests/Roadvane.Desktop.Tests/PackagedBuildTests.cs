/*
 * Builds the release archive with the packaging script, unpacks it and tests the result as a
 * player would have it. xUnit creates the Package fixture before the first test and hands the same
 * one to each test, so the slow packing happens once. The tests share its App folder, the unpacked
 * game, and put their own files under its Folder. One test runs the game for two scenes and
 * inspects the screenshots; the other reads the files shipped beside it.
 */
using System.Diagnostics;

namespace Roadvane.Desktop.Tests;

/// <summary>
/// scripts/package.sh as a player meets its archive: unpacked into a clean folder, started from
/// elsewhere with no .NET to lean on, it finds its content beside itself and draws its scenes.
/// </summary>
public sealed class PackagedBuildTests(PackagedBuildTests.Package package) : IClassFixture<PackagedBuildTests.Package>
{
    /// <summary>Packs the game once for the class and unpacks the archive into a fresh folder.</summary>
    public sealed class Package : IDisposable
    {
        /// <summary>
        /// Root of all that the fixture and the tests write: the script's output, the unpacked
        /// archive and one folder per scene run.
        /// </summary>
        public string Folder { get; } = Directory.CreateTempSubdirectory("roadvane-package-").FullName;
        public string App { get; }

        public Package()
        {
            // The tests run from a build output folder, so the repository root is found by
            // climbing until a folder holds the solution file; past the drive's root, Parent is
            // null and the loop ends.
            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Roadvane.slnx"))) root = root.Parent;
            if (root == null) throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
            var output = Run("bash", [Path.Combine(root.FullName, "scripts", "package.sh"), "--out", Path.Combine(Folder, "out")], root.FullName, TimeSpan.FromMinutes(3));
            // The script must print the archive's path as its last non-blank line; anything
            // printed after it would be taken for the path.
            var archive = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
            Assert.EndsWith("-linux-x64.tar.gz", archive);
            var clean = Directory.CreateDirectory(Path.Combine(Folder, "unpacked")).FullName;
            Run("tar", ["-xzf", archive, "-C", clean], clean, TimeSpan.FromMinutes(1));
            // The archive must unpack to exactly one top-level folder, or the fixture fails and no
            // test in the class runs.
            App = Assert.Single(Directory.GetDirectories(clean));
        }

        public void Dispose() => Directory.Delete(Folder, recursive: true);

        private static string Run(string program, string[] args, string folder, TimeSpan limit)
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var process = Process.Start(psi)!;
            // Both streams are read while the process runs. Waiting first could hang, because a
            // child that fills a pipe nobody drains stops until it is read.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(limit))
            {
                // The script starts processes of its own, and killing only the shell would leave
                // them running.
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{program} {string.Join(' ', args)} took longer than {limit.TotalSeconds} s");
            }
            if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited {process.ExitCode}: {output.Result}{errors.Result}");
            return output.Result;
        }
    }

    [XvfbTheory]
    [InlineData("Menu")]
    [InlineData("ShipmentState")]
    public void The_unpacked_game_starts_without_dotnet_and_draws_its_scene(string scene)
    {
        // Self-contained: the runtime lies in the folder, so no .NET installation is used.
        Assert.True(File.Exists(Path.Combine(package.App, "libcoreclr.so")), "the runtime is not in the archive");
        // Each scene gets its own working folder outside the unpacked game, so content can't be
        // found through the current directory and one run's screenshot can't pass for another's.
        var elsewhere = Directory.CreateDirectory(Path.Combine(package.Folder, "player-" + scene)).FullName;
        var shot = Path.Combine(elsewhere, "shot.png");
        var run = DesktopProgram.Run(["--scene", scene, "--screenshot", shot, "--frames", "90"], elsewhere, withDisplay: true,
            executable: Path.Combine(package.App, "roadvane"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output}{run.Errors}");

        // Looks at every fourth pixel both ways, a sixteenth of the image: 1280 by 720 would give
        // 320 × 180 = 57,600 samples. At least 21 different colours are needed to pass.
        var image = PngImage.Read(shot);
        var colours = new HashSet<uint>();
        for (int y = 0; y < image.Height; y += 4)
            for (int x = 0; x < image.Width; x += 4)
                colours.Add(image.Pixel(x, y));
        Assert.True(colours.Count > 20, $"the {scene} screenshot is nearly blank: {colours.Count} colours");
    }

    [Fact]
    public void The_archive_carries_the_licences_a_desktop_entry_and_an_icon()
    {
        string Text(string file) => File.ReadAllText(Path.Combine(package.App, file));

        Assert.Contains("Copyright", Text("LICENSE.txt"));
        var notices = Text("THIRD-PARTY-NOTICES.txt");
        foreach (var shipped in new[] { "Raylib-cs", "Jitter2", "Npgsql", "Microsoft.NETCore.App.Runtime.linux-x64", "SQLitePCLRaw.lib.e_sqlite3", "content/fonts/LICENSE-DejaVu.txt" })
            Assert.Contains(shipped, notices);
        Assert.True(File.Exists(Path.Combine(package.App, "licenses", "Jitter2", "LICENSE")));
        var entry = Text("roadvane.desktop");
        Assert.Contains("[Desktop Entry]", entry);
        Assert.Contains("Exec=roadvane", entry);
        Assert.Contains("Icon=roadvane", entry);
        var icon = PngImage.Read(Path.Combine(package.App, "roadvane.png"));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        Assert.True(File.Exists(Path.Combine(package.App, "content", "levels", "levels.json")));
    }
}
