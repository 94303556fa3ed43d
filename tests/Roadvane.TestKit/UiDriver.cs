using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.TestKit;

/// <summary>
/// Drives the UI of a <see cref="TestGame"/> the way a player would: the pointer goes to the middle of
/// a widget's rectangle and presses there, so a covered, disabled or hidden control does not react.
/// Paths start at a root of the active scene (then of the persistent scene), e.g. "Canvas/Dialog/Btn OK".
/// </summary>
public sealed class UiDriver
{
    private readonly TestGame _game;

    public UiDriver(TestGame game) => _game = game;

    private GameHost Host => _game.Host;

    /// <summary>The object at a path; fails the test when there is none.</summary>
    public GameObject Find(string path) =>
        Host.Scenes.Active.Find(path) ?? Host.Scenes.Persistent.Find(path)
        ?? throw new InvalidOperationException($"no UI object at '{path}'");

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>Centre of the object's rectangle in window pixels.</summary>
    public Vector2 CenterOf(string path)
    {
        var go = Find(path);
        var rect = go.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{path}' has no UiRect");
        Host.Ui.CollectDrawList(); // lay out first, as a frame would
        return rect.ScreenRect.Center;
    }

    /// <summary>True when a press at the centre of the object would land on it (or on a graphic below it in the hierarchy).</summary>
    public bool IsReachable(string path)
    {
        var go = Find(path);
        var hit = Host.Ui.Raycast(CenterOf(path));
        for (var o = hit?.GameObject; o != null; o = o.Parent)
            if (o == go) return true;
        return false;
    }

    /// <summary>
    /// Presses and releases at the centre of the widget over two frames, with real hit testing.
    /// Returns whether the press landed on the widget (a blocked or hidden one is not reached).
    /// </summary>
    public bool Click(string path)
    {
        bool reachable = IsReachable(path);
        ClickAt(CenterOf(path));
        return reachable;
    }

    /// <summary>Presses and releases at a window point over two frames.</summary>
    public void ClickAt(Vector2 screenPoint)
    {
        var input = Host.Input;
        input.SetPointerPosition(screenPoint);
        input.SetPointerButton(0, true);
        _game.Step();
        input.SetPointerButton(0, false);
        _game.Step();
    }

    /// <summary>Presses at one point, moves to another over some frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 5)
    {
        var input = Host.Input;
        input.SetPointerPosition(from);
        input.SetPointerButton(0, true);
        _game.Step();
        for (int i = 1; i <= frames; i++)
        {
            input.SetPointerPosition(Vector2.Lerp(from, to, i / (float)frames));
            _game.Step();
        }
        input.SetPointerButton(0, false);
        _game.Step();
    }

    /// <summary>Turns the mouse wheel over a widget for one frame.</summary>
    public void Scroll(string path, float wheel)
    {
        Host.Input.SetPointerPosition(CenterOf(path));
        Host.Input.AddWheel(wheel);
        _game.Step();
    }

    /// <summary>The text shown by the object: its own text, an input field's text, or the first text below it.</summary>
    public string TextOf(string path)
    {
        var go = Find(path);
        if (go.GetComponent<UiInputField>() is { } field) return field.Text;
        var tx = go.GetComponent<UiText>() ?? go.GetComponentInChildren<UiText>(includeInactive: true)
            ?? throw new InvalidOperationException($"'{path}' shows no text");
        return tx.Text;
    }

    /// <summary>Clicks a text field to focus it and types <paramref name="text"/>; with <paramref name="submit"/> presses Enter.</summary>
    public void Type(string path, string text, bool submit = false)
    {
        Click(path);
        foreach (var c in text) Host.Input.TypeCharacter(c);
        _game.Step();
        if (submit) PressKey(Key.Enter);
    }

    /// <summary>Holds a key for one frame, then releases it.</summary>
    public void PressKey(Key key)
    {
        Host.Input.SetKey(key, true);
        _game.Step();
        Host.Input.SetKey(key, false);
        _game.Step();
    }

    /// <summary>Resizes the window as the front end would.</summary>
    public void SetScreenSize(int width, int height)
    {
        Host.ScreenWidth = width;
        Host.ScreenHeight = height;
    }
}
