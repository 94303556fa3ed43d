using Roadvane.Engine;

/// <summary>Something the menu shows one at a time and can go back to: a page or a panel.</summary>
public interface IMenuScreen
{
    void Show();
    void Hide();
}

/// <summary>
/// The short histories of pages and panels: a bounded stack whose most recent entry is replaced once it
/// holds more than its buffer, so the oldest entries stay.
/// </summary>
public static class MenuHistory
{
    /// <summary>Records <paramref name="left"/> (the screen just left, none at the start) on <paramref name="history"/>.</summary>
    public static void Record<T>(Stack<T> history, T? left, int bufferSize) where T : class
    {
        if (history.Count > bufferSize) history.Pop();
        if (left != null) history.Push(left);
    }

    /// <summary>Shows the screen recorded last instead of <paramref name="current"/>; false, changing nothing, when the history is empty.</summary>
    public static bool Back<T>(Stack<T> history, ref T? current) where T : class, IMenuScreen
    {
        if (!history.TryPop(out var back)) return false;
        current?.Hide();
        back.Show();
        current = back;
        return true;
    }
}
