using Microsoft.Extensions.Logging;
using System.Text;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Services;
using UtilityScripts;
using Slot = Roadvane.Engine.Vehicles.DriveBinding.Slot;

namespace Roadvane.Menu;

/// <summary>
/// The settings' table of driving keys and gamepad inputs, over the settings list: a row per
/// <see cref="DriveAction"/> with its key, its second key and its gamepad input. Pressing a box listens:
/// the next key (or, in the gamepad column, button or stick push) becomes that binding, taken off any
/// other action that had it; Esc stops listening, Backspace clears the box. Reset brings back the
/// defaults. Every change is stored at once (<see cref="StoredSettings.KeyBindings"/>) and drives at once.
/// </summary>
public sealed class KeyBindingsPanel : Component
{
    private static readonly ILogger s_log = Log.For(typeof(KeyBindingsPanel));
    public const string PanelName = "Prnt KeyBindings";
    public const string ListPath = "Scroll View/Viewport/Content";
    /// <summary>Rows are low enough that all twelve actions fit on the page without scrolling (the list still scrolls if they ever do not).</summary>
    public const float RowHeight = 29, RowGap = 2;
    private const float KeyWidth = 190, PadWidth = 250, CellGap = 12;

    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Escape or Key.Backspace)).ToArray();
    private static readonly Slot[] s_slots = Enum.GetValues<Slot>();

    public GameServices services = null!;
    private readonly UiText[,] _cells = new UiText[DriveBindings.Actions.Count, 3];
    private readonly UiImage[,] _boxes = new UiImage[DriveBindings.Actions.Count, 3];
    private UiText _hint = null!;

    /// <summary>The box waiting for a key or gamepad input; null while none is.</summary>
    public (DriveAction Action, Slot Slot)? Listening { get; private set; }

    private DriveBindingsSetting Setting => services.Settings.KeyBindings;

    /// <summary>Builds the panel, hidden, filling <paramref name="parent"/>.</summary>
    public static KeyBindingsPanel Build(UiParent parent, GameServices services)
    {
        var card = MenuTheme.Card(parent, PanelName, UiLayout.Fill);
        card.RaycastTarget = true;
        var panel = card.GameObject.AddComponent(new KeyBindingsPanel { services = services });

        MenuTheme.Label(card, "Tx Title", "key_bindings", UiLayout.TopStrip(44, 10, 28, 420), MenuTheme.HeadingSize, bold: true);
        MenuTheme.Button(card, "Btn Done", "binding_done", UiLayout.At(UiAnchor.TopRight, -24, -12, 170, 40), panel.Close, primary: true, fontSize: MenuTheme.SmallSize);
        MenuTheme.Button(card, "Btn Reset", "binding_reset", UiLayout.At(UiAnchor.TopRight, -206, -12, 170, 40), panel.Reset, fontSize: MenuTheme.SmallSize);

        var heads = Ui.Rect(card, "Prnt Heads", UiLayout.TopStrip(22, 60, 36, 44));
        MenuTheme.Label(heads, "Tx Action", "binding_action", UiLayout.Stretch(0, CellsWidth + CellGap), MenuTheme.SmallSize, color: MenuTheme.TextMuted, bold: true);
        for (int s = 0; s < 3; s++)
            MenuTheme.Label(heads, "Tx " + s_slots[s], HeadId(s_slots[s]), CellLayout(s_slots[s], 22), MenuTheme.SmallSize - 2, TextAlign.MiddleCenter, MenuTheme.TextMuted, bold: true);

        var scroll = Ui.ScrollView(card, "Scroll View", UiLayout.Stretch(24, 24, 86, 38), spacing: RowGap, color: Color.Clear);
        foreach (var action in DriveBindings.Actions) panel.BuildRow(scroll.Content!, action);

        panel._hint = MenuTheme.Plain(card, "Tx Hint", UiLayout.BottomStrip(30, 6, 36, 36), MenuTheme.SmallSize - 2, TextAlign.MiddleLeft, MenuTheme.TextMuted);
        card.GameObject.SetActive(false);
        return panel;
    }

    private static float CellsWidth => KeyWidth * 2 + PadWidth + CellGap * 2;

    private static string HeadId(Slot slot) => slot switch { Slot.Key => "binding_key", Slot.AltKey => "binding_alt_key", _ => "binding_pad" };

    /// <summary>A cell's place at the right of its row: key, second key, gamepad from left to right.</summary>
    private static UiLayout CellLayout(Slot slot, float height) => slot switch
    {
        Slot.Key => UiLayout.At(UiAnchor.Right, -(PadWidth + KeyWidth + CellGap * 2), 0, KeyWidth, height),
        Slot.AltKey => UiLayout.At(UiAnchor.Right, -(PadWidth + CellGap), 0, KeyWidth, height),
        _ => UiLayout.At(UiAnchor.Right, 0, 0, PadWidth, height),
    };

    private void BuildRow(UiRect list, DriveAction action)
    {
        var row = MenuTheme.Card(list, "Prnt " + action, new UiLayout(new(0, 1), new(1, 1), new(0.5f, 1), System.Numerics.Vector2.Zero, new(0, RowHeight)), MenuTheme.SurfaceRaised);
        row.CornerRadius = 8;
        row.RaycastTarget = false;
        MenuTheme.Label(row, "Tx Action", ActionTextId(action), UiLayout.Stretch(12, CellsWidth + CellGap + 8), MenuTheme.SmallSize);
        foreach (var slot in s_slots)
        {
            var button = MenuTheme.Button(row, "Btn " + slot, null, CellLayout(slot, RowHeight - 4), () => Listen(action, slot));
            var box = (UiImage)button.TargetGraphic!;
            box.CornerRadius = 6;
            var text = MenuTheme.Plain(box, "Tx Binding", UiLayout.Stretch(8, 8), MenuTheme.SmallSize - 2, TextAlign.MiddleCenter, MenuTheme.Text, bold: true);
            text.RaycastTarget = false;
            _cells[(int)action, (int)slot] = text;
            _boxes[(int)action, (int)slot] = box;
        }
    }

    public void Open()
    {
        Listening = null;
        GameObject.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        Listening = null;
        GameObject.SetActive(false);
    }

    /// <summary>Starts listening for <paramref name="slot"/> of <paramref name="action"/>; the box already listening stops instead.</summary>
    public void Listen(DriveAction action, Slot slot)
    {
        Listening = Listening == (action, slot) ? null : (action, slot);
        Refresh();
    }

    public void Reset()
    {
        s_log.LogInformation("Key bindings reset to the defaults");
        Listening = null;
        Setting.Delete();
        Refresh();
    }

    protected override void Update()
    {
        if (Listening is not var (action, slot)) return;
        var input = Input;
        if (input.GetKeyDown(Key.Escape))
        {
            Listening = null;
            Refresh();
            return;
        }
        bool clear = input.GetKeyDown(Key.Backspace);
        if (slot == Slot.Pad)
        {
            var pad = clear ? PadInput.None : DriveBindings.Pressed(input);
            if (clear || pad != PadInput.None) Bind(action, Setting.Value.With(action, pad), pad.ToString());
            return;
        }
        var key = clear ? Key.None : Array.Find(s_keys, input.GetKeyDown);
        if (clear || key != Key.None) Bind(action, Setting.Value.With(action, slot, key), key.ToString());
    }

    private void Bind(DriveAction action, DriveBindings table, string what)
    {
        s_log.LogInformation("Key binding of {Action} ({Slot}) set to {Binding}", action, Listening!.Value.Slot, what);
        Setting.Value = table;
        Listening = null;
        Refresh();
    }

    /// <summary>Shows every box in the current language, the listening one marked, and the line below the table.</summary>
    public void Refresh()
    {
        var table = Setting.Value;
        var shell = services.Shell;
        foreach (var action in DriveBindings.Actions)
        {
            var b = table[action];
            foreach (var slot in s_slots)
            {
                bool listening = Listening == (action, slot);
                var text = _cells[(int)action, (int)slot];
                text.Text = listening ? "..." : slot switch
                {
                    Slot.Key => KeyName(shell, b.Key),
                    Slot.AltKey => KeyName(shell, b.AltKey),
                    _ => b.Pad == PadInput.None ? shell.Text(NoneId) : shell.Text(PadTextId(b.Pad)),
                };
                text.Color = listening ? MenuTheme.TextOnAccent : MenuTheme.Text;
                _boxes[(int)action, (int)slot].Color = listening ? MenuTheme.Accent : MenuTheme.Backdrop;
            }
        }
        _hint.Text = Listening is var (a, s)
            ? string.Format(System.Globalization.CultureInfo.CurrentCulture, shell.Text(s == Slot.Pad ? "binding_listen_pad" : "binding_listen_key"), shell.Text(ActionTextId(a)))
            : shell.Text("binding_hint");
    }

    public const string NoneId = "binding_none";

    /// <summary>What a key box shows: letters, digits and F-keys as they are printed on the key, the others by their localised name.</summary>
    public static string KeyName(IGameShell shell, Key key) =>
        key == Key.None ? shell.Text(NoneId) : KeyTextId(key) is { } id ? shell.Text(id) : PrintedName(key);

    /// <summary>The text id of a key's name ("key_page_up"), or null for a key shown as printed on it (A, 7, F5).</summary>
    public static string? KeyTextId(Key key) =>
        key is (>= Key.A and <= Key.Z) or (>= Key.Alpha0 and <= Key.Alpha9) or (>= Key.F1 and <= Key.F12) or Key.None ? null : "key_" + Snake(key.ToString());

    private static string PrintedName(Key key) =>
        key is >= Key.Alpha0 and <= Key.Alpha9 ? ((char)('0' + (key - Key.Alpha0))).ToString() : key.ToString();

    public static string ActionTextId(DriveAction action) => "action_" + Snake(action.ToString());

    public static string PadTextId(PadInput pad) => "pad_" + Snake(pad.ToString());

    /// <summary>"PageUp" → "page_up".</summary>
    private static string Snake(string name)
    {
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) sb.Append('_');
            sb.Append(char.ToLowerInvariant(name[i]));
        }
        return sb.ToString();
    }
}
