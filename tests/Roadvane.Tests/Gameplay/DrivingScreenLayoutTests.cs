/*
 * Lays out the driving screen at a given window size and compares the screen rectangles of its
 * pieces. For each kind of steering it switches the input mapper, forces the parking panels on,
 * then tests each rectangle against the window and against the others. The pieces are found by
 * their scene paths, and these paths also decide which overlaps are allowed. All problems are
 * collected before the test fails.
 */
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Tests.Gameplay;

/// <summary>
/// The driving screen's pieces keep clear of each other and of the banner at every shape of window a
/// player may have, from 4:3 to 21:9, in each kind of steering, with the parking panel and guide showing.
/// </summary>
public sealed class DrivingScreenLayoutTests
{
    public static TheoryData<int, int> Windows() => new() { { 800, 600 }, { 640, 480 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 3440, 1440 } };

    /// <summary>
    /// Pieces expected in each steering mode. A parent must come before its children here, because
    /// the overlap check looks for the earlier name as a prefix of the later one.
    /// </summary>
    private static readonly string[] Always =
    [
        "Driving Controls/Top Buttons/Btn Camera", "Driving Controls/Top Buttons/Btn Mirror", "Driving Controls/Top Buttons/Btn Truck",
        "Driving Controls/Top Buttons/Btn Trailer", "Driving Controls/Top Buttons/Btn Lights", "Driving Controls/Top Buttons/Img Mirror",
        "Driving Controls/Dashboard/Img Timer", "Driving Controls/Dashboard/Img Timer/Btn Pause", "Driving Controls/Dashboard/Img Timer/Img Destination",
        "Driving Controls/Dashboard/Img Parking", "Driving Controls/Dashboard/Img Park Guide", "Driving Controls/Dashboard/Gauges",
        "Driving Controls/Btn Brake", "Driving Controls/Btn Throttle",
    ];

    /// <summary>
    /// What each mode adds to the screen; only the current mode's paths are measured, since Screen
    /// fails on a piece that is not shown.
    /// </summary>
    private static readonly (MobileControlMode Mode, string[] Paths)[] Steering =
    [
        (MobileControlMode.TouchButtons, ["Driving Controls/Buttons/Btn Left", "Driving Controls/Buttons/Btn Right"]),
        (MobileControlMode.Tilt, ["Driving Controls/Gyro/Tx Hint"]),
        (MobileControlMode.SteeringWheel, ["Driving Controls/Steering Wheel/Img Wheel"]),
    ];

    [Theory]
    [MemberData(nameof(Windows))]
    public void Nothing_on_the_driving_screen_covers_anything_else_or_leaves_the_window(int width, int height)
    {
        using var m = new MissionScene(language: 10, houseAds: true);
        var scene = m.Host.Scenes.Active;
        m.Game.Ui.SetScreenSize(width, height);
        m.Game.StepSeconds(1f);
        // The banner lives in the persistent scene, outside the mission's own, so it is looked up
        // there and added to the rectangles by hand.
        var banner = m.Host.Scenes.Persistent.Find("House Ads/" + Roadvane.Ads.HouseAdNetwork.BannerPath);
        Assert.True(banner is { ActiveInHierarchy: true }, "the banner shows over the drive");

        var problems = new List<string>();
        var mapper = VehicleSceneManager.Instance!.GetComponent<VehicleInputMapper>()!;
        foreach (var (mode, paths) in Steering)
        {
            mapper.SetMode((int)mode);
            m.Game.Step();
            // What shows while parking (the sensors hide it away from a box), given a frame to settle under the banner.
            for (int k = 0; k < 2; k++)
            {
                // Done twice: the first pass lets a frame lay the panels out, but that frame may
                // also hide them again, so the second pass turns them back on without stepping.
                scene.Find("Driving Controls/Dashboard/Img Parking")!.SetActive(true);
                scene.Find("Driving Controls/Dashboard/Img Park Guide")!.SetActive(true);
                if (k == 0) m.Game.Step();
            }
            var rects = Always.Concat(paths).Select(p => (Name: p, Rect: Screen(scene.Find(p), p))).ToList();
            rects.Add(("Banner", Screen(banner, "Banner")));
            var window = new Rect(0, 0, width, height);
            // Half a pixel of rounding is tolerated: in a window 800 wide a right edge at 800.4
            // passes and one at 800.6 is reported.
            foreach (var (name, r) in rects)
                if (r.X < window.X - 0.5f || r.Y < window.Y - 0.5f || r.XMax > window.XMax + 0.5f || r.YMax > window.YMax + 0.5f)
                    problems.Add($"{mode}: {name} {r} leaves the window {width}x{height}");
            // Starting j after i takes each pair once and never compares a piece with itself.
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var (a, b) = (rects[i], rects[j]);
                    // A child sits on its parent's panel; the timer's pause and destination hang outside it.
                    bool nested = b.Name.StartsWith(a.Name + "/", StringComparison.Ordinal) && !b.Name.Contains("Img Timer/", StringComparison.Ordinal);
                    // For "Img Timer" and "Img Timer/Btn Pause" the prefix matches, but the "Img
                    // Timer/" exception makes nested false, so the button is reported if it covers
                    // the timer.
                    if (!nested && Overlap(a.Rect, b.Rect))
                        problems.Add($"{mode} at {width}x{height}: {a.Name} {a.Rect} covers {b.Name} {b.Rect}");
                }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Fails at once on a missing or hidden piece, as its rectangle would say nothing about what
    /// the player sees.
    /// </summary>
    private static Rect Screen(GameObject? go, string path)
    {
        Assert.True(go is { ActiveInHierarchy: true }, $"{path} is not shown");
        return go!.GetComponent<UiRect>()!.ScreenRect;
    }

    /// <summary>
    /// Pieces must share more than half a pixel on both axes. If a ends at 100, a b starting at
    /// 99.6 only touches it, while one starting at 99 overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
}
