using Roadvane.Desktop.Platform;
using Roadvane.Engine;

namespace Roadvane.Desktop.Tests;

/// <summary>The free drive in the real window: the rig shows behind the chase camera, also after a scripted drive.</summary>
public sealed class FreeDriveWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("roadvane-drive-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_truck_shows_in_the_middle_of_the_picture(bool driveDemo)
    {
        var shot = Path.Combine(_folder, $"drive-{driveDemo}.png");
        var args = new List<string> { "--scene", "ShipmentState", "--screenshot", shot, "--frames", driveDemo ? "240" : "60" };
        if (driveDemo) args.Add("--drive-demo");

        var result = DesktopProgram.Run(args, _folder, withDisplay: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var png = PngImage.Read(shot);
        // The first truck is red, its first trailer a white box: both stand in the middle of the lower half.
        int red = 0, white = 0;
        for (int y = png.Height / 3; y < png.Height * 19 / 20; y += 2)
            for (int x = png.Width * 3 / 8; x < png.Width * 5 / 8; x += 2)
            {
                uint p = png.Pixel(x, y);
                int r = (int)(p >> 24), g = (int)(p >> 16) & 255, b = (int)(p >> 8) & 255;
                if (r > 120 && r > 2 * g && r > 2 * b) red++;
                if (r > 200 && g > 200 && b > 200) white++;
            }
        Assert.True(red > 60, $"only {red} truck-red pixels in the middle");
        Assert.True(white > 1500, $"only {white} trailer-white pixels in the middle");
    }

    [Fact]
    public void The_drive_demo_holds_the_throttle_and_changes_lane_once()
    {
        var input = new InputState();
        DriveDemo.Apply(input, 1f);
        Assert.True(input.GetKey(Key.W));
        Assert.False(input.GetKey(Key.A) || input.GetKey(Key.D));
        DriveDemo.Apply(input, DriveDemo.LeftFrom + 0.1f);
        Assert.True(input.GetKey(Key.A) && !input.GetKey(Key.D));
        DriveDemo.Apply(input, DriveDemo.RightFrom + 0.1f);
        Assert.True(input.GetKey(Key.D) && !input.GetKey(Key.A));
        DriveDemo.Apply(input, 20f);
        Assert.True(input.GetKey(Key.W) && !input.GetKey(Key.A) && !input.GetKey(Key.D));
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
