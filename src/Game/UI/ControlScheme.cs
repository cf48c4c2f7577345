using Breachline.Engine;
using Breachline.Game.Player;

namespace Breachline.Game.UI;

/// <summary>
/// How a desktop player plays, kept in the stored setting "ControlScheme": "keyboard" (the default:
/// keyboard and mouse, the player's <c>PC</c> flag set, the joysticks hidden, the cooldown displays kept)
/// or "touch" (the on-screen control set, driven by touches or by the mouse as a finger). A gamepad drives
/// the control set in either scheme (<see cref="GamepadControls"/>). Any other stored value reads as
/// "keyboard".
/// </summary>
public static class ControlScheme
{
    public const string SettingKey = "ControlScheme";
    public const string Keyboard = "keyboard";
    public const string Touch = "touch";

    /// <summary>The scheme in use: <see cref="Keyboard"/> or <see cref="Touch"/>.</summary>
    public static string Current(World world) =>
        world.Settings.GetString(SettingKey, Keyboard) == Touch ? Touch : Keyboard;

    /// <summary>True unless the player chose the touch scheme.</summary>
    public static bool UsesKeyboardAndMouse(World world) => Current(world) == Keyboard;

    /// <summary>Stores the scheme (written out at once) and applies it. An unknown name is logged and ignored.</summary>
    public static void Set(World world, string scheme)
    {
        if (scheme != Keyboard && scheme != Touch)
        {
            world.Log.Warning("Unknown control scheme \"" + scheme + "\"; keeping " + Current(world) + ".");
            return;
        }
        world.Settings.SetString(SettingKey, scheme);
        world.Settings.Save();
        Apply(world);
        world.Log.Info("Control scheme: " + scheme);
    }

    /// <summary>Switches between the two schemes (F2 in the game, the button on the lose screen).</summary>
    public static void Toggle(World world) => Set(world, UsesKeyboardAndMouse(world) ? Touch : Keyboard);

    /// <summary>
    /// Makes the world follow the stored scheme: the mouse as a finger or not, the control set's joysticks
    /// shown or hidden, and the current player's keyboard-and-mouse flag.
    /// </summary>
    public static void Apply(World world)
    {
        bool keyboard = UsesKeyboardAndMouse(world);
        world.GetSystem<UiSystem>().MouseAsTouch = !keyboard;
        var controls = MobileControl.Instance;
        var view = controls.Exists() ? controls.GetComponent<ControlSchemeView>() : null;
        if (view.Exists()) view.Show(keyboard);
        var playerObject = world.FindWithTag("Player");
        var player = playerObject.Exists() ? playerObject.GetComponent<PlayerController>() : null;
        if (player.Exists()) player.UsesKeyboardAndMouse = keyboard;
    }
}

/// <summary>
/// On the control set: what each scheme shows (the joysticks only with touch, the key hints only with the
/// keyboard) and the F2 switch. The roll and skill buttons with their cooldown overlays stay in both.
/// </summary>
public sealed class ControlSchemeView : Behaviour
{
    public Key switchKey = Key.F2;
    public readonly List<GameObject> touchOnly = new();
    public readonly List<GameObject> keyboardOnly = new();

    /// <summary>True while the keyboard-and-mouse layout is shown.</summary>
    public bool ShowsKeyboard { get; private set; }

    protected override void Awake() => ControlScheme.Apply(World);

    protected override void Update()
    {
        if (Input.GetKeyDown(switchKey)) ControlScheme.Toggle(World);
    }

    public void Show(bool keyboard)
    {
        ShowsKeyboard = keyboard;
        for (int i = 0; i < touchOnly.Count; i++)
            if (touchOnly[i].Exists()) touchOnly[i].SetActive(!keyboard);
        for (int i = 0; i < keyboardOnly.Count; i++)
            if (keyboardOnly[i].Exists()) keyboardOnly[i].SetActive(keyboard);
    }
}
