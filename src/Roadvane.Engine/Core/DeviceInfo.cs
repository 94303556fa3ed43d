using System.Globalization;

namespace Roadvane.Engine;

/// <summary>
/// What the game knows of the machine it runs on, for choosing a first quality level. Every value reads
/// as unknown (0 or null) until the front end fills it in (<see cref="ReadThisMachine"/>, and the graphics
/// device once the window is open); headless hosts and tests leave it unknown.
/// </summary>
public sealed class DeviceInfo
{
    /// <summary>The graphics device's own name (the OpenGL renderer string); null when unknown.</summary>
    public string? GraphicsDeviceName { get; set; }
    /// <summary>Graphics memory in megabytes; 0 when unknown.</summary>
    public int GraphicsMemorySize { get; set; }
    /// <summary>Memory the process may use, in megabytes; 0 when unknown.</summary>
    public int SystemMemorySize { get; set; }
    /// <summary>The processor's highest frequency in megahertz; 0 when unknown.</summary>
    public int ProcessorFrequency { get; set; }
    /// <summary>Logical processors; 0 when unknown.</summary>
    public int ProcessorCount { get; set; }

    /// <summary>Fills in the processor and memory of this machine (the graphics device is the front end's to fill).</summary>
    public void ReadThisMachine()
    {
        ProcessorCount = Environment.ProcessorCount;
        SystemMemorySize = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        ProcessorFrequency = ReadProcessorFrequency();
    }

    /// <summary>On Linux the highest frequency the kernel reports for the first processor; elsewhere unknown.</summary>
    private static int ReadProcessorFrequency()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            const string MaxFreq = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";   // kHz
            if (File.Exists(MaxFreq) && long.TryParse(File.ReadAllText(MaxFreq).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var khz))
                return (int)(khz / 1000);
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("cpu MHz", StringComparison.Ordinal)
                    && double.TryParse(line[(line.IndexOf(':') + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz))
                    return (int)mhz;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }
}
