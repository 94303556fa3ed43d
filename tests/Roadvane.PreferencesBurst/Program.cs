using System.Globalization;
using Roadvane.Engine;

namespace Roadvane.PreferencesBurst;

/// <summary>
/// Changes three related values of the preferences file given as the argument in a tight loop, one
/// hand-over to the writer per change as a frame would, and prints the round whenever it has waited
/// for that round to reach the disk. It never stops by itself: the test kills it mid-burst.
/// </summary>
public static class Program
{
    public const int RoundsPerReport = 100;

    public static int Main(string[] args)
    {
        var prefs = new Preferences(args[0]);
        for (int round = 1; ; round++)
        {
            prefs.SetInt("#round", round);
            prefs.SetInt("#negated", -round);
            prefs.SetString("#text", "round " + round.ToString(CultureInfo.InvariantCulture));
            prefs.Save();
            if (round % RoundsPerReport != 0) continue;
            if (!prefs.WaitUntilWritten() || prefs.IsDirty) return 1;
            Console.WriteLine(round.ToString(CultureInfo.InvariantCulture));
        }
    }
}
