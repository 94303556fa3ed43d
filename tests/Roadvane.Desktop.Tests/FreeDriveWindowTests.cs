/*
 * Runs the desktop program on the free drive scene under Xvfb and judges its screenshot by
 * counting pixels, and checks the scripted drive directly without a window. The picture tests
 * write a prefs file into a temporary folder, pass that folder to DesktopProgram.Run as the user
 * data folder, and read the PNG once the exit code is 0. The drive demo test instead hands
 * DriveDemo.Apply a time and a rig and looks at the keys it holds down in an InputState.
 */
using Roadvane.Desktop.Platform;
using Roadvane.Engine;

namespace Roadvane.Desktop.Tests;

/// <summary>The free drive in the real window: the rig shows behind the chase camera, also after a scripted drive.</summary>
public sealed class FreeDriveWindowTests : IDisposable
{
    /// <summary>
    /// Holds the prefs, the logs and the screenshot of one test. xUnit makes a new instance per
    /// test case, so no run sees another's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("roadvane-drive-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_truck_shows_in_the_middle_of_the_picture(bool driveDemo)
    {
        var shot = Path.Combine(_folder, $"drive-{driveDemo}.png");
        // A player who has had the first mission's tutorial: its darkening overlay is not what this looks at.
        Directory.CreateDirectory(Path.Combine(_folder, "Roadvane"));
        // The program finds this file because Run points XDG_DATA_HOME at the folder, so it has to
        // be written before the start.
        File.WriteAllText(Path.Combine(_folder, "Roadvane", "prefs.json"), """{"ints":{"#game_tut":1},"floats":{},"strings":{}}""");
        // The driven run gets four times the frames, so the picture is taken after the truck has
        // been under way for a while.
        var args = new List<string> { "--scene", "ShipmentState", "--screenshot", shot, "--frames", driveDemo ? "240" : "60" };
        if (driveDemo) args.Add("--drive-demo");

        var result = DesktopProgram.Run(args, _folder, withDisplay: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var png = PngImage.Read(shot);
        // The first truck is red, its first trailer a white box: both stand in the middle of the lower half.
        int red = 0, white = 0;
        // At 1280x720 this samples x 480 to 798 and y 240 to 682 in steps of 2, about 35,500
        // pixels, against which the thresholds below are to be read.
        for (int y = png.Height / 3; y < png.Height * 19 / 20; y += 2)
            for (int x = png.Width * 3 / 8; x < png.Width * 5 / 8; x += 2)
            {
                uint p = png.Pixel(x, y);
                int r = (int)(p >> 24), g = (int)(p >> 16) & 255, b = (int)(p >> 8) & 255;
                // Red must be more than twice each other channel: 130, 60, 60 counts, while an
                // orange such as 200, 110, 60 does not.
                if (r > 120 && r > 2 * g && r > 2 * b) red++;
                if (r > 200 && g > 200 && b > 200) white++;
            }
        Assert.True(red > 60, $"only {red} truck-red pixels in the middle");
        Assert.True(white > 1500, $"only {white} trailer-white pixels in the middle");
    }

    [XvfbTheory]
    [InlineData("1280x720")]
    public void The_mirror_shows_the_street_behind_in_the_chase_view(string screen)
    {
        var shot = Path.Combine(_folder, "mirror.png");
        Directory.CreateDirectory(Path.Combine(_folder, "Roadvane"));
        // Without this the tutorial's overlay would darken the picture and upset the shade counts
        // below.
        File.WriteAllText(Path.Combine(_folder, "Roadvane", "prefs.json"), """{"ints":{"#game_tut":1},"floats":{},"strings":{}}""");

        var result = DesktopProgram.Run(["--scene", "ShipmentState", "--screenshot", shot, "--frames", "90"], _folder, withDisplay: true, screen: screen);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var png = PngImage.Read(shot);
        // The mirror's picture sits top centre below the buttons (330 × 130 at 1280×720, lower by the
        // banner's 64 while one shows): this band lies inside it either way.
        var colours = new HashSet<int>();
        int frame = 0, samples = 0;
        // Takes 20 rows of 97 pixels, 1,940 samples, so fewer than 485 may be frame-dark.
        for (int y = 166; y < 206; y += 2)
            for (int x = 495; x < 785; x += 3)
            {
                uint p = png.Pixel(x, y);
                int r = (int)(p >> 24), g = (int)(p >> 16) & 255, b = (int)(p >> 8) & 255;
                // Keeps the top four bits of each channel, so small differences count as one
                // shade: 97 and 110 both become 6.
                colours.Add((r >> 4) << 8 | (g >> 4) << 4 | b >> 4);
                if (r < 30 && g < 30 && b < 35) frame++;
                samples++;
            }
        Assert.True(colours.Count >= 12, $"the mirror shows only {colours.Count} shades: it is blank");
        Assert.True(frame < samples / 4, $"{frame} of {samples} pixels are the mirror's empty frame");
    }

    [Fact]
    public void The_drive_demo_holds_the_throttle_changes_lane_and_back_and_keeps_its_heading()
    {
        var input = new InputState();
        var demo = new DriveDemo();
        using var game = new Roadvane.TestKit.TestGame();
        var rig = game.Scene.CreateRoot("Rig").Transform;
        // Each helper also demands that the opposite key is up, so a key left down from an earlier
        // phase fails the next check.
        bool Left() => input.GetKey(Key.A) && !input.GetKey(Key.D);
        bool Right() => input.GetKey(Key.D) && !input.GetKey(Key.A);
        bool Straight() => !input.GetKey(Key.A) && !input.GetKey(Key.D);

        // The rig is still unturned at this first call, which makes 0 degrees the heading that the
        // later corrections return to.
        demo.Apply(input, 1f, rig);
        Assert.True(input.GetKey(Key.W) && Straight());
        demo.Apply(input, DriveDemo.LeftFrom + 0.1f, rig);
        Assert.True(Left());
        demo.Apply(input, DriveDemo.RightFrom + 0.1f, rig);
        Assert.True(Right());
        demo.Apply(input, DriveDemo.BackRightFrom + 0.1f, rig);
        Assert.True(Right());
        demo.Apply(input, DriveDemo.BackLeftFrom + 0.1f, rig);
        Assert.True(Left());

        // Between the lane changes it steers back to the heading it started with.
        rig.Rotation = MathUtil.FromEulerDegrees(new System.Numerics.Vector3(0, 5, 0));
        demo.Apply(input, 8f, rig);
        Assert.True(input.GetKey(Key.W) && Left());
        rig.Rotation = MathUtil.FromEulerDegrees(new System.Numerics.Vector3(0, -5, 0));
        demo.Apply(input, 8f, rig);
        Assert.True(Right());
        // Half a degree off is close enough that no steering key is pressed, which keeps the demo
        // from swinging between left and right.
        rig.Rotation = MathUtil.FromEulerDegrees(new System.Numerics.Vector3(0, 0.5f, 0));
        demo.Apply(input, 8f, rig);
        Assert.True(Straight());

        // Before the street ends it stops on the handbrake.
        demo.Apply(input, 20f, rig);
        Assert.True(!input.GetKey(Key.W) && input.GetKey(Key.Space));
    }

    [Fact]
    public void The_drive_demo_switch_is_read_from_the_command_line()
    {
        var (o, error) = CommandLineOptions.Parse(["--scene", "ShipmentState", "--drive-demo"]);
        Assert.Null(error);
        Assert.True(o!.DriveDemo);
        Assert.False(new CommandLineOptions().DriveDemo);
    }
}
