namespace Roadvane.TestKit;

/// <summary>A test game's log held error lines the test did not expect, or lacked ones it did.</summary>
public sealed class UnexpectedLogException(string report) : Exception(report);
