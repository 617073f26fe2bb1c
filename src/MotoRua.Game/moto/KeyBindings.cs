using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>One thing the rider does with a key, with its label on the settings page and its default keys.</summary>
/// <param name="Id">Names its stored keys ("Key" + id, "Key" + id + "Alt").</param>
public sealed record DrivingAction(string Id, string Label, Key Primary, Key Alternative);

/// <summary>
/// Which keys drive: each action has a key and an alternative key, chosen on the settings page and
/// stored by key name. A key does one thing: giving it to an action takes it from any other. Esc stays
/// the pause and the menus' back key and cannot be given away.
/// </summary>
public sealed class KeyBindings
{
    public static readonly DrivingAction Accelerate = new("Accelerate", "Acelerar", Key.W, Key.Up);
    public static readonly DrivingAction Brake = new("Brake", "Frear e dar ré", Key.S, Key.Down);
    public static readonly DrivingAction Left = new("Left", "Esquerda", Key.A, Key.Left);
    public static readonly DrivingAction Right = new("Right", "Direita", Key.D, Key.Right);
    public static readonly DrivingAction Wheelie = new("Wheelie", "Empinar", Key.LeftShift, Key.None);
    public static readonly DrivingAction RevLimiter = new("RevLimiter", "Corte", Key.Space, Key.None);
    public static readonly DrivingAction View = new("View", "Câmera", Key.C, Key.None);

    /// <summary>Every action, in the order the settings page lists them.</summary>
    public static readonly IReadOnlyList<DrivingAction> Actions = [Accelerate, Brake, Left, Right, Wheelie, RevLimiter, View];

    private readonly Dictionary<DrivingAction, Key[]> keys = new();

    private KeyBindings()
    {
        RestoreDefaults();
    }

    /// <summary>The defaults, stored nowhere.</summary>
    public static KeyBindings Defaults() => new();

    /// <summary>
    /// The stored keys. A name that is not a key (or is Esc) falls back to the default; a key stored for
    /// two slots keeps the first and clears the other. Both are logged.
    /// </summary>
    public static KeyBindings Load(PreferenceStore prefs, Log log)
    {
        var b = new KeyBindings();
        var seen = new HashSet<Key>();
        foreach (var action in Actions)
            for (int slot = 0; slot < 2; slot++)
            {
                var pref = PrefKeys.KeyBinding(action.Id, slot, b.keys[action][slot]);
                string name = pref.Read(prefs);
                var key = Parse(name);
                if (key == null)
                {
                    log.Error($"Stored \"{pref.Key}\" \"{name}\" is not a key that can drive; using {pref.Default}.");
                    key = b.keys[action][slot];
                }
                if (key != Key.None && !seen.Add(key.Value))
                {
                    log.Error($"Stored \"{pref.Key}\" {key} is already given to another action; left unset.");
                    key = Key.None;
                }
                b.keys[action][slot] = key.Value;
            }
        return b;
    }

    /// <summary>Stores every action's keys by name.</summary>
    public void Save(PreferenceStore prefs)
    {
        foreach (var action in Actions)
            for (int slot = 0; slot < 2; slot++)
                PrefKeys.KeyBinding(action.Id, slot, Key.None).Write(prefs, keys[action][slot].ToString());
    }

    /// <summary>The key of <paramref name="action"/> in slot 0 (key) or 1 (alternative); None when unset.</summary>
    public Key Get(DrivingAction action, int slot) => keys[action][slot];

    /// <summary>
    /// Gives <paramref name="key"/> to one slot of an action (None clears it), taking it from wherever it
    /// was; false, and nothing changes, for a key that cannot drive (Esc).
    /// </summary>
    public bool Set(DrivingAction action, int slot, Key key)
    {
        if (key == Key.Escape) return false;
        if (key != Key.None && Owner(key) is var (other, otherSlot)) keys[other][otherSlot] = Key.None;
        keys[action][slot] = key;
        return true;
    }

    public void RestoreDefaults()
    {
        foreach (var action in Actions) keys[action] = [action.Primary, action.Alternative];
    }

    private (DrivingAction, int)? Owner(Key key)
    {
        foreach (var (action, pair) in keys)
            for (int slot = 0; slot < 2; slot++)
                if (pair[slot] == key) return (action, slot);
        return null;
    }

    private static Key? Parse(string name) =>
        Enum.TryParse<Key>(name, ignoreCase: false, out var key) && Enum.IsDefined(key) && key != Key.Escape ? key : null;

    /// <summary>The key as the settings page names it.</summary>
    public static string Name(Key key) => key switch
    {
        Key.None => "—",
        Key.Up => "Seta cima",
        Key.Down => "Seta baixo",
        Key.Left => "Seta esquerda",
        Key.Right => "Seta direita",
        Key.Space => "Espaço",
        Key.LeftShift => "Shift esquerdo",
        Key.RightShift => "Shift direito",
        Key.LeftControl => "Ctrl esquerdo",
        Key.RightControl => "Ctrl direito",
        Key.LeftAlt => "Alt",
        Key.RightAlt => "Alt Gr",
        Key.Enter => "Enter",
        Key.KeypadEnter => "Enter (teclado num.)",
        Key.Backspace => "Backspace",
        Key.Tab => "Tab",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)key - (int)Key.Alpha0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
