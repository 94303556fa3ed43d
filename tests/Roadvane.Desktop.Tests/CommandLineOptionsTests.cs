/*
 * Pins down what CommandLineOptions.Parse accepts and the exact words it refuses with. Parse
 * returns a pair: options with a null error, or null options with a reason. The tests of good
 * input therefore check the error first and then read the options, while the last table checks
 * that nothing but the reason comes back. Defaults are covered too, by parsing an empty list or
 * creating a plain CommandLineOptions.
 */
using Roadvane.Gameplay;

namespace Roadvane.Desktop.Tests;

public class CommandLineOptionsTests
{
    [Fact]
    public void Screenshot_run_reads_file_frames_and_scene()
    {
        var (o, error) = CommandLineOptions.Parse(["--screenshot", "out/x.png", "--frames", "12", "--scene", "Menu"]);

        Assert.Null(error);
        // The path is stored in absolute form, resolved against the current folder, so the
        // expected value is built the same way.
        Assert.Equal(Path.GetFullPath("out/x.png"), o!.ScreenshotPath);
        Assert.Equal(12, o.Frames);
        Assert.Equal("Menu", o.Scene);
        // Null means that no measuring run was asked for.
        Assert.Null(o.MeasureFpsSeconds);
    }

    [Fact]
    public void No_arguments_open_the_game_normally()
    {
        var (o, error) = CommandLineOptions.Parse([]);

        Assert.Null(error);
        // The two are separate objects, so this relies on equality by value. It also guards
        // options added later: parsing nothing must leave them at their defaults.
        Assert.Equal(new CommandLineOptions(), o);
        Assert.Equal((1280, 720, true), (o!.Width, o.Height, o.VSync));
    }

    [Theory]
    [InlineData(new[] { "--measure-fps", "2.5" }, 2.5f)]
    [InlineData(new[] { "--measure-fps", "10", "--scene", "ShipmentState" }, 10f)]
    public void Measure_fps_takes_seconds(string[] args, float seconds)
    {
        var (o, error) = CommandLineOptions.Parse(args);

        Assert.Null(error);
        Assert.Equal(seconds, o!.MeasureFpsSeconds);
    }

    [Fact]
    public void Size_and_vsync_switches()
    {
        var (o, _) = CommandLineOptions.Parse(["--size", "800x600", "--no-vsync"]);

        Assert.Equal((800, 600, false), (o!.Width, o.Height, o.VSync));
    }

    [Fact]
    public void Autopilot_switch_hands_the_wheel_to_the_autopilot()
    {
        var (o, error) = CommandLineOptions.Parse(["--scene", "ShipmentState", "--autopilot"]);

        Assert.Null(error);
        Assert.True(o!.Autopilot);
        Assert.False(new CommandLineOptions().Autopilot);
        Assert.Contains("--autopilot", CommandLineOptions.Usage);
    }

    [Theory]
    [InlineData("overview", CityView.Overview)]
    [InlineData("street", CityView.Street)]
    public void View_picks_a_fixed_camera_for_the_city(string name, CityView view)
    {
        var (o, error) = CommandLineOptions.Parse(["--scene", "ShipmentState", "--view", name]);

        Assert.Null(error);
        Assert.Equal(view, o!.View);
        // Without the switch the view is Rig, a value that the refusal text for --view does not
        // offer.
        Assert.Equal(CityView.Rig, CommandLineOptions.Parse([]).Options!.View);
    }

    [Fact]
    public void Page_names_the_menu_page_to_open_on()
    {
        var (o, error) = CommandLineOptions.Parse(["--scene", "Menu", "--page", "Garage", "--screenshot", "garage.png", "--frames", "240"]);

        Assert.Null(error);
        Assert.Equal(("Menu", "Garage", 240), (o!.Scene, o.Page, o.Frames));
        Assert.Null(CommandLineOptions.Parse([]).Options!.Page);
    }

    /// <summary>
    /// The second row mixes both spellings in one command line, so the form is decided per option
    /// and not once for the whole line.
    /// </summary>
    [Theory]
    [InlineData("--screenshot=out/x.png", "--frames=12", "--scene=Menu", "--size=800x600")]
    [InlineData("--screenshot", "out/x.png", "--frames=12", "--scene", "Menu", "--size=800x600")]
    public void An_option_takes_its_value_after_an_equals_sign_as_well(params string[] args)
    {
        var (o, error) = CommandLineOptions.Parse(args);

        Assert.Null(error);
        Assert.Equal((Path.GetFullPath("out/x.png"), 12, "Menu", 800, 600), (o!.ScreenshotPath, o.Frames, o.Scene, o.Width, o.Height));
        // An equals sign inside the value stays part of it.
        Assert.Equal("http://h/?a=b", CommandLineOptions.Parse(["--backend=http://h/?a=b"]).Options!.BackendUrl);
    }

    [Fact]
    public void Version_is_the_programs_informational_version()
    {
        var (o, _) = CommandLineOptions.Parse(["--version"]);

        Assert.True(o!.ShowVersion);
        // Read from the assembly instead of being written out here, so the test keeps working when
        // the version changes.
        var stamped = typeof(CommandLineOptions).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        Assert.Equal("Roadvane " + stamped, CommandLineOptions.VersionText);
    }

    /// <summary>
    /// The last row shows that help is also recognised after other valid options.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--scene", "Menu", "--help")]
    public void Help_is_asked_for(params string[] args) => Assert.True(CommandLineOptions.Parse(args).Options!.ShowHelp);

    /// <summary>
    /// Some rows guard less obvious rules. In "--scene --frames" the next option is not swallowed
    /// as the scene's value. "NaN" parses as a number but fails every comparison, so a check for "0
    /// or less" alone would let it through. "--frames 5" has a good value and is refused only for
    /// lacking --screenshot. "Overview" fails because view names are case-sensitive. An empty
    /// value, as in "--scene=", counts as missing, and "--bogus=1" is reported by its name without
    /// the value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--scene" }, "--scene needs a scene name")]
    [InlineData(new[] { "--scene", "--frames" }, "--scene needs a scene name")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "0" }, "--frames needs a whole number of at least 1")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "-3" }, "--frames needs a whole number of at least 1")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "ten" }, "--frames needs a whole number of at least 1")]
    [InlineData(new[] { "--frames", "5" }, "--frames only goes with --screenshot")]
    [InlineData(new[] { "--measure-fps", "0" }, "--measure-fps needs a number of seconds above 0")]
    [InlineData(new[] { "--measure-fps", "NaN" }, "--measure-fps needs a number of seconds above 0")]
    [InlineData(new[] { "--measure-fps" }, "--measure-fps needs a number of seconds above 0")]
    [InlineData(new[] { "--size", "100x100" }, "--size needs WIDTHxHEIGHT, at least 320x200")]
    [InlineData(new[] { "--size", "1280" }, "--size needs WIDTHxHEIGHT, at least 320x200")]
    [InlineData(new[] { "--screenshot", "a.png", "--measure-fps", "3" }, "--screenshot and --measure-fps cannot be combined")]
    [InlineData(new[] { "--page" }, "--page needs a page name")]
    [InlineData(new[] { "--page", "--scene", "Menu" }, "--page needs a page name")]
    [InlineData(new[] { "--view" }, "--view needs overview or street")]
    [InlineData(new[] { "--view", "cab" }, "--view needs overview or street")]
    [InlineData(new[] { "--autopilot", "--drive-demo" }, "--autopilot and --drive-demo cannot be combined")]
    [InlineData(new[] { "--view", "Overview" }, "--view needs overview or street")]
    [InlineData(new[] { "--scene=" }, "--scene needs a scene name")]
    [InlineData(new[] { "--frames=5" }, "--frames only goes with --screenshot")]
    [InlineData(new[] { "--size=1280" }, "--size needs WIDTHxHEIGHT, at least 320x200")]
    [InlineData(new[] { "--no-vsync=yes" }, "--no-vsync takes no value")]
    [InlineData(new[] { "--version=2" }, "--version takes no value")]
    [InlineData(new[] { "--bogus=1" }, "unknown option '--bogus'")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string reason)
    {
        var (o, error) = CommandLineOptions.Parse(args);

        // A refused command line yields no half-filled options, so a caller cannot go on with them
        // by mistake.
        Assert.Null(o);
        Assert.Equal(reason, error);
    }
}
