using System.Text;

namespace Quenby.Platform.Input;

/// <summary>
/// Which keys and gamepad buttons stand for each <see cref="InputAction"/>. The defaults are the
/// arrow keys and W, A, S, D for the four directions (a gamepad's pad and left stick too), Enter,
/// Space and the pad's A for confirm, Esc and the pad's B and Start for back. Bindings are values:
/// the <c>With</c> methods make a changed copy.
/// </summary>
/// <remarks>
/// The text form, as saved with the settings, lists each action with its keys and pad buttons:
/// <c>Up=Up,W,Pad.DpadUp;…;Confirm=Enter,Space,Pad.A;Back=Escape,Pad.B,Pad.Start</c>.
/// Actions missing from a text keep their default bindings.
/// </remarks>
public sealed class InputBindings
{
    private const string PadPrefix = "Pad.";
    private static readonly InputAction[] s_actions = Enum.GetValues<InputAction>();

    private readonly Key[][] _keys;
    private readonly GamepadButton[][] _buttons;

    private InputBindings(Key[][] keys, GamepadButton[][] buttons)
    {
        _keys = keys;
        _buttons = buttons;
    }

    /// <summary>The bindings a new player starts with.</summary>
    public static InputBindings Default { get; } = new(
        [
            [Key.Up, Key.W],
            [Key.Down, Key.S],
            [Key.Left, Key.A],
            [Key.Right, Key.D],
            [Key.Enter, Key.Space],
            [Key.Escape],
        ],
        [
            [GamepadButton.DpadUp],
            [GamepadButton.DpadDown],
            [GamepadButton.DpadLeft],
            [GamepadButton.DpadRight],
            [GamepadButton.A],
            [GamepadButton.B, GamepadButton.Start],
        ]);

    /// <summary>Every action, in the order of the text form.</summary>
    public static IReadOnlyList<InputAction> Actions => s_actions;

    /// <summary>The keys bound to the action, first the one to show a player.</summary>
    public IReadOnlyList<Key> KeysFor(InputAction action) => _keys[Index(action)];

    /// <summary>The gamepad buttons bound to the action.</summary>
    public IReadOnlyList<GamepadButton> ButtonsFor(InputAction action) => _buttons[Index(action)];

    /// <summary>A copy with the action bound to these keys instead.</summary>
    public InputBindings WithKeys(InputAction action, params Key[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys)
            if (key == Key.None || !Enum.IsDefined(key)) throw new ArgumentException($"{key} is not a key that can be bound.", nameof(keys));
        var copy = (Key[][])_keys.Clone();
        copy[Index(action)] = (Key[])keys.Clone();
        return new InputBindings(copy, _buttons);
    }

    /// <summary>A copy with the action bound to these gamepad buttons instead.</summary>
    public InputBindings WithButtons(InputAction action, params GamepadButton[] buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        var copy = (GamepadButton[][])_buttons.Clone();
        copy[Index(action)] = (GamepadButton[])buttons.Clone();
        return new InputBindings(_keys, copy);
    }

    /// <summary>Whether a key bound to the action is held.</summary>
    internal bool AnyKeyHeld(InputAction action, bool[] keys)
    {
        var bound = _keys[(int)action];
        for (int i = 0; i < bound.Length; i++)
            if (keys[(int)bound[i]]) return true;
        return false;
    }

    /// <summary>Whether a pad button bound to the action is held.</summary>
    internal bool AnyButtonHeld(InputAction action, bool[] buttons)
    {
        var bound = _buttons[(int)action];
        for (int i = 0; i < bound.Length; i++)
            if (buttons[(int)bound[i]]) return true;
        return false;
    }

    /// <summary>The keys of the action as a player reads them, such as "Up / W".</summary>
    public string Describe(InputAction action)
    {
        var keys = KeysFor(action);
        var text = new StringBuilder();
        for (int i = 0; i < keys.Count; i++)
        {
            if (i > 0) text.Append(" / ");
            text.Append(KeyName(keys[i]));
        }
        return text.ToString();
    }

    /// <summary>The short name a player knows a key by: "Esc", "Enter", "Space", "Up", "W".</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.LeftShift => "Shift",
        Key.LeftControl => "Ctrl",
        _ => key.ToString(),
    };

    /// <summary>The text form (see the remarks of the class).</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        foreach (var action in s_actions)
        {
            if (text.Length > 0) text.Append(';');
            text.Append(action).Append('=');
            bool first = true;
            foreach (var key in _keys[(int)action])
            {
                if (!first) text.Append(',');
                text.Append(key);
                first = false;
            }
            foreach (var button in _buttons[(int)action])
            {
                if (!first) text.Append(',');
                text.Append(PadPrefix).Append(button);
                first = false;
            }
        }
        return text.ToString();
    }

    /// <summary>Reads the text form; actions it leaves out keep their defaults.</summary>
    /// <exception cref="FormatException">A part names no action, or a key or pad button that does not exist; the message quotes it.</exception>
    public static InputBindings Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var keys = (Key[][])Default._keys.Clone();
        var buttons = (GamepadButton[][])Default._buttons.Clone();
        foreach (var rawPart in text.Split(';'))
        {
            var part = rawPart.Trim();
            if (part.Length == 0) continue;
            int equals = part.IndexOf('=');
            if (equals <= 0) throw new FormatException($"\"{part}\" is not of the form Action=Key,Key.");
            var actionName = part[..equals].Trim();
            if (!TryName(actionName, out InputAction action))
                throw new FormatException($"\"{actionName}\" is not an action; the actions are {string.Join(", ", s_actions)}.");
            var boundKeys = new List<Key>();
            var boundButtons = new List<GamepadButton>();
            foreach (var rawName in part[(equals + 1)..].Split(','))
            {
                var name = rawName.Trim();
                if (name.Length == 0) continue;
                if (name.StartsWith(PadPrefix, StringComparison.OrdinalIgnoreCase))
                {
                    if (!TryName(name[PadPrefix.Length..], out GamepadButton button))
                        throw new FormatException($"\"{name}\" (for {action}) is not a gamepad button.");
                    boundButtons.Add(button);
                }
                else if (TryName(name, out Key key) && key != Key.None) boundKeys.Add(key);
                else throw new FormatException($"\"{name}\" (for {action}) is not a key.");
            }
            keys[(int)action] = boundKeys.ToArray();
            buttons[(int)action] = boundButtons.ToArray();
        }
        return new InputBindings(keys, buttons);
    }

    // Names only: a number would parse as any value of the enum.
    private static bool TryName<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        return name.Length > 0 && !char.IsAsciiDigit(name[0]) && name[0] != '-'
            && Enum.TryParse(name, ignoreCase: true, out value) && Enum.IsDefined(value);
    }

    private static int Index(InputAction action) =>
        (uint)action < (uint)s_actions.Length ? (int)action : throw new ArgumentOutOfRangeException(nameof(action));
}
