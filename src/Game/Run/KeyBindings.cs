using System.Globalization;
using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>What the player does with the keyboard and mouse; each has two slots of <see cref="KeyBindings"/>.</summary>
public enum GameAction { MoveUp, MoveDown, MoveLeft, MoveRight, Fire, Roll, Skill, Grenade, Pause, SlowMotion, Count }

/// <summary>The device the player used last: the hints on screen name its buttons.</summary>
public enum InputDevice { KeyboardMouse, Pad }

/// <summary>A key or a mouse button (or nothing: an empty slot).</summary>
public readonly record struct InputBinding(Key Key, int Mouse)
{
    public static readonly InputBinding None = new(Key.None, -1);
    public static InputBinding Of(Key key) => new(key, -1);
    public static InputBinding Of(MouseButton button) => new(Key.None, (int)button);

    public bool IsNone => Key == Key.None && Mouse < 0;
    public bool IsMouse => Mouse >= 0;

    static readonly string[] MouseNames = ["MouseLeft", "MouseRight", "MouseMiddle"];
    static readonly string[] MouseLabels = ["LMB", "RMB", "MMB"];

    /// <summary>The stored name: a key as replays name it ("Space", "W"), "MouseLeft", "MouseRight", "MouseMiddle", or "-".</summary>
    public string Name => IsMouse ? MouseNames[Mouse] : Key == Key.None ? "-" : Replay.KeyName(Key);

    /// <summary>What a hint shows: "SPACE", "W", "LMB", "ESC".</summary>
    public string Label => IsMouse ? MouseLabels[Mouse] : Key switch
    {
        Key.None => "-",
        Key.Escape => "ESC",
        Key.LeftShift => "L-SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftControl => "L-CTRL",
        Key.Backspace => "BKSP",
        _ => Replay.KeyName(Key).ToUpperInvariant(),
    };

    public static bool TryParse(string name, out InputBinding binding)
    {
        binding = None;
        if (name == "-") return true;
        int m = Array.IndexOf(MouseNames, name);
        if (m >= 0)
        {
            binding = new InputBinding(Key.None, m);
            return true;
        }
        if (!Replay.TryParseKey(name, out var key)) return false;
        binding = Of(key);
        return true;
    }

    public override string ToString() => Name;
}

/// <summary>
/// The keyboard and mouse bindings of every action, two slots each, stored under "Binding." + the action's
/// name ("Binding.Roll" = "Space", "Binding.Grenade" = "Q MouseRight"). A binding another action (or the
/// other slot) already holds is refused, and so are the keys the game keeps for itself (F1 to F12, E for
/// use). A stored binding that does not read, or that clashes, falls back to its action's default with one
/// warning (the whole table goes back to the defaults when even that would clash). The pad's mapping is
/// fixed; <see cref="PadDeadZone"/> is stored under "PadDeadZone". Also follows the device used last
/// (<see cref="LastDevice"/>) for the hints.
/// </summary>
public sealed class KeyBindings : WorldSystem
{
    public const int Slots = 2;
    public const string SettingPrefix = "Binding.";
    public const string DeadZoneKey = "PadDeadZone";
    public const float DefaultDeadZone = 0.15f;
    public const float MinDeadZone = 0.05f, MaxDeadZone = 0.5f;
    /// <summary>A stick deflected this far counts as the pad being used.</summary>
    public const float PadUseDeflection = 0.3f;

    const int ActionCount = (int)GameAction.Count;
    readonly InputBinding[] table = new InputBinding[ActionCount * Slots];
    bool loaded;

    /// <summary>Rises with every change, so hints rebuild their text only then.</summary>
    public int Version { get; private set; }
    public InputDevice LastDevice { get; private set; }

    public static KeyBindings Of(World world) => world.GetSystem<KeyBindings>();

    /// <summary>The action's name as players read it ("Move up", "Slow motion").</summary>
    public static string Title(GameAction action) => action switch
    {
        GameAction.MoveUp => "Move up",
        GameAction.MoveDown => "Move down",
        GameAction.MoveLeft => "Move left",
        GameAction.MoveRight => "Move right",
        GameAction.SlowMotion => "Slow motion",
        _ => action.ToString(),
    };

    /// <summary>The defaults: WASD and the arrows move, the left button fires, Space rolls, G casts the skill, Q or the right button throws, Escape pauses, K slows time.</summary>
    public static InputBinding Default(GameAction action, int slot) => (action, slot) switch
    {
        (GameAction.MoveUp, 0) => InputBinding.Of(Key.W),
        (GameAction.MoveUp, 1) => InputBinding.Of(Key.Up),
        (GameAction.MoveDown, 0) => InputBinding.Of(Key.S),
        (GameAction.MoveDown, 1) => InputBinding.Of(Key.Down),
        (GameAction.MoveLeft, 0) => InputBinding.Of(Key.A),
        (GameAction.MoveLeft, 1) => InputBinding.Of(Key.Left),
        (GameAction.MoveRight, 0) => InputBinding.Of(Key.D),
        (GameAction.MoveRight, 1) => InputBinding.Of(Key.Right),
        (GameAction.Fire, 0) => InputBinding.Of(MouseButton.Left),
        (GameAction.Roll, 0) => InputBinding.Of(Key.Space),
        (GameAction.Skill, 0) => InputBinding.Of(Key.G),
        (GameAction.Grenade, 0) => InputBinding.Of(Key.Q),
        (GameAction.Grenade, 1) => InputBinding.Of(MouseButton.Right),
        (GameAction.Pause, 0) => InputBinding.Of(Key.Escape),
        (GameAction.SlowMotion, 0) => InputBinding.Of(Key.K),
        _ => InputBinding.None,
    };

    /// <summary>What the pad does for an action (fixed), as a hint shows it; "" when the pad has no button for it.</summary>
    public static string PadLabel(GameAction action) => action switch
    {
        GameAction.MoveUp or GameAction.MoveDown or GameAction.MoveLeft or GameAction.MoveRight => "L-STICK",
        GameAction.Fire => "R-STICK",
        GameAction.Roll => "A / RB",
        GameAction.Skill => "B / LB",
        GameAction.Grenade => "X",
        GameAction.Pause => "START",
        _ => "",
    };

    /// <summary>Keys the game keeps for itself, and what they do; null for a key free to bind.</summary>
    public static string? Reserved(InputBinding b) => b.Key switch
    {
        Key.E => "use",
        Key.F2 => "the control scheme switch",
        Key.F11 => "full screen",
        Key.F12 => "screenshots",
        >= Key.F1 and <= Key.F12 => "the developer views",
        _ => null,
    };

    public InputBinding Get(GameAction action, int slot)
    {
        EnsureLoaded();
        return (uint)slot < Slots && (uint)action < ActionCount ? table[(int)action * Slots + slot] : InputBinding.None;
    }

    /// <summary>"Q / RMB": the action's bound slots as a hint shows them; "-" with none.</summary>
    public string Label(GameAction action)
    {
        var a = Get(action, 0);
        var b = Get(action, 1);
        if (a.IsNone) return b.Label;
        return b.IsNone ? a.Label : a.Label + " / " + b.Label;
    }

    /// <summary>The action (and slot) holding a binding; false when it is free.</summary>
    public bool TryFindOwner(InputBinding binding, out GameAction action, out int slot)
    {
        EnsureLoaded();
        action = GameAction.Count;
        slot = -1;
        if (binding.IsNone) return false;
        for (int i = 0; i < table.Length; i++)
            if (table[i] == binding)
            {
                action = (GameAction)(i / Slots);
                slot = i % Slots;
                return true;
            }
        return false;
    }

    /// <summary>
    /// Binds a slot, stored at once in the settings (written out with them). Refused, with the reason in
    /// <paramref name="refusal"/>, when another slot holds the binding or the game keeps the key.
    /// Binding a slot to what it already holds succeeds and changes nothing.
    /// </summary>
    public bool TryBind(GameAction action, int slot, InputBinding binding, out string refusal)
    {
        EnsureLoaded();
        refusal = "";
        if ((uint)action >= ActionCount || (uint)slot >= Slots)
        {
            refusal = "no such action";
            return false;
        }
        if (binding.IsNone)
        {
            if (action == GameAction.Pause && Get(action, 1 - slot).IsNone)
            {
                // The pause key is the keyboard's way back to the menus (and to these bindings).
                refusal = "Pause keeps at least one key.";
                return false;
            }
            Clear(action, slot);
            return true;
        }
        if (Reserved(binding) is { } what)
        {
            refusal = binding.Label + " is kept for " + what + ".";
            return false;
        }
        if (TryFindOwner(binding, out var owner, out int ownerSlot))
        {
            if (owner == action && ownerSlot == slot) return true;
            refusal = binding.Label + " is already bound to " + Title(owner) + ".";
            return false;
        }
        table[(int)action * Slots + slot] = binding;
        Store(action);
        World.Log.Info("Bound " + Title(action) + " to " + binding.Name + ".");
        return true;
    }

    /// <summary>Empties a slot (an action may be left without a key; the pad still does it).</summary>
    public void Clear(GameAction action, int slot)
    {
        EnsureLoaded();
        if ((uint)action >= ActionCount || (uint)slot >= Slots) return;
        if (action == GameAction.Pause && Get(action, 1 - slot).IsNone) return; // Pause keeps a key
        table[(int)action * Slots + slot] = InputBinding.None;
        Store(action);
    }

    /// <summary>Every action back to its default; the stored bindings go.</summary>
    public void ResetToDefaults()
    {
        EnsureLoaded();
        FillDefaults();
        for (int a = 0; a < ActionCount; a++) World.Settings.DeleteKey(SettingPrefix + (GameAction)a);
        Version++;
        World.Log.Info("Key bindings reset to their defaults.");
    }

    /// <summary>The pad's stick dead zone (stored, 0.05..0.5, 0.15 by default).</summary>
    public float PadDeadZone
    {
        get
        {
            float v = World.Settings.GetFloat(DeadZoneKey, DefaultDeadZone);
            return float.IsFinite(v) ? Math.Clamp(v, MinDeadZone, MaxDeadZone) : DefaultDeadZone;
        }
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, MinDeadZone, MaxDeadZone) : DefaultDeadZone;
            if (World.Settings.GetFloat(DeadZoneKey, float.NaN) != v) World.Settings.SetFloat(DeadZoneKey, v);
        }
    }

    // ---------------------------------------------------------------- reading the input

    /// <summary>A bound key or button went down (in a physics step: since the last step).</summary>
    public bool Pressed(GameAction action)
    {
        EnsureLoaded();
        var input = World.Input;
        int at = (int)action * Slots;
        for (int s = 0; s < Slots; s++)
        {
            var b = table[at + s];
            if (b.IsMouse ? input.GetMouseButtonDown(b.Mouse) : b.Key != Key.None && input.GetKeyDown(b.Key)) return true;
        }
        return false;
    }

    /// <summary>A bound key or button is held.</summary>
    public bool Held(GameAction action) => HeldKey(action) || HeldMouse(action);

    /// <summary>A bound key is held.</summary>
    public bool HeldKey(GameAction action)
    {
        EnsureLoaded();
        int at = (int)action * Slots;
        for (int s = 0; s < Slots; s++)
        {
            var b = table[at + s];
            if (!b.IsMouse && b.Key != Key.None && World.Input.GetKey(b.Key)) return true;
        }
        return false;
    }

    /// <summary>A bound mouse button is held.</summary>
    public bool HeldMouse(GameAction action)
    {
        EnsureLoaded();
        int at = (int)action * Slots;
        for (int s = 0; s < Slots; s++)
        {
            var b = table[at + s];
            if (b.IsMouse && World.Input.GetMouseButton(b.Mouse)) return true;
        }
        return false;
    }

    /// <summary>Right minus left (keys give −1, 0 or 1); a larger deflection of the pad's left stick wins.</summary>
    public float Horizontal => Combine(Dir(GameAction.MoveRight) - Dir(GameAction.MoveLeft), World.Input.GetPadAxis(PadAxis.LeftX));

    /// <summary>Up minus down (keys give −1, 0 or 1); a larger deflection of the pad's left stick (up positive) wins.</summary>
    public float Vertical => Combine(Dir(GameAction.MoveUp) - Dir(GameAction.MoveDown), -World.Input.GetPadAxis(PadAxis.LeftY));

    float Dir(GameAction action) => Held(action) ? 1f : 0f;
    static float Combine(float keys, float stick) => MathF.Abs(stick) > MathF.Abs(keys) ? Math.Clamp(stick, -1f, 1f) : keys;

    bool stickWasDeflected;

    /// <summary>
    /// Follows the device used last: a key, a mouse button or a pointer move is the keyboard and mouse; a pad
    /// button, or a stick pushed past <see cref="PadUseDeflection"/>, the pad (the keyboard wins a frame with both).
    /// </summary>
    protected override void BeforeUpdate()
    {
        var input = World.Input;
        bool stick = MathF.Abs(input.GetPadAxis(PadAxis.LeftX)) > PadUseDeflection || MathF.Abs(input.GetPadAxis(PadAxis.LeftY)) > PadUseDeflection
            || MathF.Abs(input.GetPadAxis(PadAxis.RightX)) > PadUseDeflection || MathF.Abs(input.GetPadAxis(PadAxis.RightY)) > PadUseDeflection;
        bool pad = stick && !stickWasDeflected;
        stickWasDeflected = stick;
        for (var b = PadButton.South; b < PadButton.Count && !pad; b++) pad = input.GetPadButtonDown(b);
        var device = AnyKeyboardThisFrame(input) ? InputDevice.KeyboardMouse : pad ? InputDevice.Pad : LastDevice;
        if (device == LastDevice) return;
        LastDevice = device;
        Version++;
    }

    static bool AnyKeyboardThisFrame(InputState input)
    {
        if (input.MouseDelta != System.Numerics.Vector2.Zero || input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1)) return true;
        for (var k = Key.A; k < Key.Count; k++)
            if (input.GetKeyDown(k)) return true;
        return false;
    }

    // ---------------------------------------------------------------- storage

    void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        Load();
    }

    /// <summary>Reads the stored bindings again (a fresh settings store, a test).</summary>
    public void Reload()
    {
        loaded = true;
        Load();
    }

    void FillDefaults()
    {
        for (int a = 0; a < ActionCount; a++)
            for (int s = 0; s < Slots; s++) table[a * Slots + s] = Default((GameAction)a, s);
    }

    void Load()
    {
        FillDefaults();
        var settings = World.Settings;
        int bad = 0;
        string? first = null;
        var stored = new bool[ActionCount];
        for (int a = 0; a < ActionCount; a++)
        {
            var action = (GameAction)a;
            string key = SettingPrefix + action;
            if (!settings.HasKey(key)) continue;
            const string notText = "\u0000";
            string text = settings.GetString(key, notText);
            if (text != notText && TryParseSlots(text, out var s0, out var s1))
            {
                table[a * Slots] = s0;
                table[a * Slots + 1] = s1;
                stored[a] = true;
                continue;
            }
            bad++;
            first ??= Title(action) + " (\"" + Replay.Excerpt(text == notText ? "not text" : text) + "\")";
            settings.DeleteKey(key);
        }
        // A stored key the game keeps for itself is as bad as one that does not read.
        for (int a = 0; a < ActionCount; a++)
        {
            if (!stored[a]) continue;
            for (int s = 0; s < Slots; s++)
            {
                var b = table[a * Slots + s];
                if (b.IsNone || Reserved(b) is null) continue;
                bad++;
                first ??= Title((GameAction)a) + " (" + b.Name + " is kept by the game)";
                table[a * Slots] = Default((GameAction)a, 0);
                table[a * Slots + 1] = Default((GameAction)a, 1);
                settings.DeleteKey(SettingPrefix + (GameAction)a);
                break;
            }
        }
        // Pause stored without any key: the keyboard would have no way back to the menus.
        int pause = (int)GameAction.Pause;
        if (stored[pause] && table[pause * Slots].IsNone && table[pause * Slots + 1].IsNone)
        {
            bad++;
            first ??= "Pause (no key)";
            table[pause * Slots] = Default(GameAction.Pause, 0);
            table[pause * Slots + 1] = Default(GameAction.Pause, 1);
            stored[pause] = false;
            settings.DeleteKey(SettingPrefix + GameAction.Pause);
        }
        // A stored binding that an action left at its defaults holds: the stored one goes back to its defaults.
        for (int a = 0; a < ActionCount; a++)
        {
            if (!stored[a]) continue;
            for (int s = 0; s < Slots; s++)
            {
                var b = table[a * Slots + s];
                if (b.IsNone || !HeldByUnstored(b, stored)) continue;
                bad++;
                first ??= Title((GameAction)a) + " (" + b.Name + " is " + Title(OwnerOtherThan(b, a)) + "'s)";
                table[a * Slots] = Default((GameAction)a, 0);
                table[a * Slots + 1] = Default((GameAction)a, 1);
                stored[a] = false;
                settings.DeleteKey(SettingPrefix + (GameAction)a);
                break;
            }
        }
        // A key bound twice (stored that way, or clashing with a default brought back above): no action
        // can be trusted over the other, so the whole table goes back to the defaults.
        bool whole = false;
        for (int i = 0; i < table.Length && !whole; i++)
        {
            if (table[i].IsNone || CountOf(table[i]) < 2) continue;
            whole = true;
            bad++;
            first ??= Title((GameAction)(i / Slots)) + " (" + table[i].Name + " is bound twice)";
        }
        if (whole)
        {
            FillDefaults();
            for (int a = 0; a < ActionCount; a++) settings.DeleteKey(SettingPrefix + (GameAction)a);
        }
        Version++;
        if (bad == 0) return;
        World.Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"{bad} stored key binding{(bad == 1 ? " was" : "s were")} unusable (first: {first}); {(whole ? "every action is back to its default keys" : bad == 1 ? "that action is back to its default keys" : "those actions are back to their default keys")}."));
    }

    bool HeldByUnstored(InputBinding b, bool[] stored)
    {
        for (int i = 0; i < table.Length; i++)
            if (table[i] == b && !stored[i / Slots]) return true;
        return false;
    }

    GameAction OwnerOtherThan(InputBinding b, int action)
    {
        for (int i = 0; i < table.Length; i++)
            if (table[i] == b && i / Slots != action) return (GameAction)(i / Slots);
        return (GameAction)action;
    }

    int CountOf(InputBinding b)
    {
        int n = 0;
        for (int i = 0; i < table.Length; i++)
            if (table[i] == b) n++;
        return n;
    }

    static bool TryParseSlots(string text, out InputBinding s0, out InputBinding s1)
    {
        s0 = s1 = InputBinding.None;
        var parts = text.Split(' ');
        if (parts.Length is < 1 or > Slots) return false;
        if (!InputBinding.TryParse(parts[0], out s0)) return false;
        return parts.Length == 1 || InputBinding.TryParse(parts[1], out s1);
    }

    void Store(GameAction action)
    {
        var a = table[(int)action * Slots];
        var b = table[(int)action * Slots + 1];
        World.Settings.SetString(SettingPrefix + action, b.IsNone ? a.Name : a.Name + " " + b.Name);
        Version++;
    }
}
