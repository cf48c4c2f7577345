using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.UI;

/// <summary>
/// Builds the on-screen control set a level needs, laid out on the 1920x1080 reference: the movement
/// joystick bottom left; bottom right the shooting joystick with the roll button, the skill button and the
/// grenade control around it (each with its cooldown overlay); the drag-to-aim placeholders in the slots of
/// the roll and skill buttons; the pause button top right; the heads-up display (<see cref="PlayerHud"/>) top left; the key hints of the keyboard scheme; and the
/// grenade target marker tagged "indicator". Build it in the scene build, before the player starts. The
/// first control set survives scene loads; a later one removes itself.
/// </summary>
public static class ControlSet
{
    public const string ObjectName = "MobileController";

    // Layout: centres in canvas units from the corner of the anchor.
    static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), TopRight = new(1f, 1f), TopLeft = new(0f, 1f);
    static readonly Vector2 MoveCentre = new(300f, 280f);
    static readonly Vector2 ShootCentre = new(-300f, 280f);
    const float StickSize = 320f;
    static readonly Vector2 RollCentre = new(-600f, 170f);
    static readonly Vector2 SkillCentre = new(-560f, 430f);
    static readonly Vector2 GrenadeCentre = new(-330f, 565f);
    const float ButtonSize = 150f;
    const float GrenadeSize = 120f;
    static readonly Vector2 PauseCentre = new(-80f, -72f);
    const float PauseSize = 92f;

    static readonly Color Shade = new(0.05f, 0.06f, 0.09f, 0.62f);
    static readonly Color StickBase = new(1f, 1f, 1f, 0.10f);
    static readonly Color StickRim = new(1f, 1f, 1f, 0.38f);
    static readonly Color CooldownShade = new(0f, 0f, 0f, 0.62f);
    static readonly Color Teal = Color.FromHex(0x3FB8AF);
    static readonly Color Gold = Color.FromHex(0xE8B83A);
    static readonly Color Ember = Color.FromHex(0xE2683C);
    static readonly Color Ice = Color.FromHex(0x7FB7E8);
    static readonly Color Light = Color.FromHex(0xE6E9EF);
    static readonly Color Hint = new(0.9f, 0.92f, 0.96f, 0.8f);

    sealed class Pictures
    {
        public readonly Sprite Disc = Sprite.Circle("ctl_disc", 128);
        public readonly Sprite Ring = Sprite.Ring("ctl_ring", 128, 7f);
        public readonly Sprite Panel = Sprite.RoundedRect("ctl_panel", 48, 48, 12f);
        // The button pictures fill the whole button (the rect that takes the touch), the shape in its middle.
        public readonly Sprite Roll = ControlIcons.Roll(scale: 0.56f);
        public readonly Sprite Skill = ControlIcons.Skill(scale: 0.6f);
        public readonly Sprite Grenade = ControlIcons.Grenade();
        public readonly Sprite Pause = ControlIcons.Pause();
        public readonly Sprite Aim = ControlIcons.Aim();
    }

    /// <summary>Builds the control set in the scene being built and returns its canvas object.</summary>
    public static GameObject Build(World world)
    {
        var canvas = Ui.Canvas(world, ObjectName, sortOrder: 5);
        var go = canvas.GameObject;
        // Built inactive so every link is in place before the components wake up.
        go.SetActive(false);
        go.Tag = "mobileController";
        var root = canvas.Transform;
        var pics = new Pictures();
        var mc = go.AddComponent<MobileControl>();
        var view = go.AddComponent<ControlSchemeView>();
        go.AddComponent<GamepadControls>();

        var move = Stick(root, "MoveJoystick", BottomLeft, MoveCentre, Teal, pics);
        var shoot = Stick(root, "ShootJoystick", BottomRight, ShootCentre, Ember, pics);
        view.touchOnly.Add(move.GameObject);
        view.touchOnly.Add(shoot.GameObject);

        var rollBtn = RoundButton(root, "rollBtn", "RollButton", BottomRight, RollCentre, ButtonSize, Teal, pics.Roll, pics, out var roll, out var rollcd);
        rollcd.Name = "rollcd";
        var abilityBtn = RoundButton(root, "abilityBtn", "SkillButton", BottomRight, SkillCentre, ButtonSize, Gold, pics.Skill, pics, out var skill, out var abilitycd);
        abilitycd.Name = "abilitycd";
        var rollJoy = AimPlaceholder(root, "rollJoy", BottomRight, RollCentre, ButtonSize, Teal, pics);
        var abilityJoy = AimPlaceholder(root, "abilityJoy", BottomRight, SkillCentre, ButtonSize, Gold, pics);
        AbilityDrag.Attach(rollJoy, "roll", pics.Disc);
        AbilityDrag.Attach(abilityJoy, "ab", pics.Disc);
        view.keyboardOnly.Add(KeyHint(rollBtn.Transform, GameAction.Roll, ButtonSize));
        view.keyboardOnly.Add(KeyHint(abilityBtn.Transform, GameAction.Skill, ButtonSize));
        view.keyboardOnly.Add(KeyHint(abilityJoy.Transform, GameAction.Skill, ButtonSize));

        mc.Bind(move, shoot, roll, skill);
        mc.rollcd = rollcd;
        mc.abilitycd = abilitycd;
        mc.rollBtn = rollBtn;
        mc.abilityBtn = abilityBtn;
        mc.rollJoy = rollJoy;
        mc.abilityJoy = abilityJoy;
        roll.OnClick.AddPersistentListener(mc.useroll);
        skill.OnClick.AddPersistentListener(mc.UseSkill);

        var grenade = GrenadeControl(root, pics);
        view.keyboardOnly.Add(KeyHint(grenade.Transform, GameAction.Grenade, GrenadeSize));

        var pause = Ui.Button(root, "PauseButton", "", TopRight, PauseCentre, new Vector2(PauseSize), Shade, pics.Disc);
        Centre(pause);
        var pauseIcon = Ui.Image(pause.Transform, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(PauseSize * 0.5f), Light, pics.Pause);
        pauseIcon.RaycastTarget = false;
        var pauser = pause.GameObject.AddComponent<PauseButton>();
        pause.OnClick.AddPersistentListener(pauser.PauseGame);

        // The heads-up display in the top-left corner, the help under it.
        PlayerHud.Build(root);
        BossHud.Build(root);

        var help = HelpPanel(root, pics, ControlsHelp.Describe(KeyBindings.Of(world)), new Vector2(580f, 200f));
        var helpText = help.GetComponentInChildren<Text>(includeInactive: true);
        help.AddComponent<ControlsHelp>().text = helpText;
        view.keyboardOnly.Add(help);
        view.touchOnly.Add(HelpPanel(root, pics, "F2  keyboard and mouse", new Vector2(360f, 56f)));

        // The grenade's target marker in the world: parked out of sight until the grenade control aims with it.
        var indicator = world.CreateObject("GrenadeIndicator", new Vector3(9999f, 0.05f, 9999f), root);
        indicator.Tag = "indicator";
        indicator.Transform.LocalScale = new Vector3(1.6f, 0.02f, 1.6f);
        var marker = MeshRenderer.Add(indicator, Primitives.Cylinder, Ember.WithAlpha(0.55f), "indicator");
        marker.Material!.Unlit = true; // a see-through glow on the floor

        go.SetActive(true);
        return go;
    }

    static void Centre(Component c)
    {
        var rt = c.GetComponent<RectTransform>()!;
        rt.Pivot = new Vector2(0.5f);
    }

    /// <summary>A joystick: a faint base, a rim and a knob that follows the deflection.</summary>
    static Joystick Stick(Transform parent, string name, Vector2 anchor, Vector2 centre, Color accent, Pictures pics)
    {
        var bg = Ui.Image(parent, name, anchor, centre, new Vector2(StickSize), StickBase, pics.Disc);
        Centre(bg);
        var rim = Ui.Image(bg.Transform, "Rim", new Vector2(0.5f), Vector2.Zero, new Vector2(StickSize), StickRim, pics.Ring);
        rim.RaycastTarget = false;
        var knob = Ui.Image(bg.Transform, "Knob", new Vector2(0.5f), Vector2.Zero, new Vector2(StickSize * 0.42f), accent.WithAlpha(0.85f), pics.Disc);
        knob.RaycastTarget = false;
        var stick = bg.GameObject.AddComponent<Joystick>();
        stick.Knob = knob.Rect;
        stick.KnobRange = 0.62f;
        return stick;
    }

    /// <summary>
    /// A round button in its slot: the slot object (what the layout shows and hides) carries the dark disc and
    /// the rim; the button's own image is its picture, filling the slot, so a character's sprite replaces the
    /// whole picture; the cooldown overlay lies on top.
    /// </summary>
    static GameObject RoundButton(Transform parent, string slotName, string buttonName, Vector2 anchor, Vector2 centre, float size, Color accent,
        Sprite icon, Pictures pics, out Button button, out Image cooldown)
    {
        var slot = Ui.Image(parent, slotName, anchor, centre, new Vector2(size), Shade, pics.Disc);
        Centre(slot);
        slot.RaycastTarget = false;
        var rim = Ui.Image(slot.Transform, "Rim", new Vector2(0.5f), Vector2.Zero, new Vector2(size), accent, pics.Ring);
        rim.RaycastTarget = false;
        button = Ui.Button(slot.Transform, buttonName, "", new Vector2(0.5f), Vector2.Zero, new Vector2(size), accent, icon);
        cooldown = Ui.Image(slot.Transform, "Cooldown", new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.94f), CooldownShade, pics.Disc);
        cooldown.RaycastTarget = false;
        cooldown.Type = ImageType.Filled;
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.FillOrigin = 2;
        cooldown.FillAmount = 0f;
        return slot.GameObject;
    }

    /// <summary>The drag-to-aim button's stand-in: a cross hair in a ring, the size and place of the tap button it replaces.</summary>
    static GameObject AimPlaceholder(Transform parent, string name, Vector2 anchor, Vector2 centre, float size, Color accent, Pictures pics)
    {
        var slot = Ui.Image(parent, name, anchor, centre, new Vector2(size), Shade, pics.Disc);
        Centre(slot);
        var rim = Ui.Image(slot.Transform, "Rim", new Vector2(0.5f), Vector2.Zero, new Vector2(size), accent.WithAlpha(0.7f), pics.Ring);
        rim.RaycastTarget = false;
        var aim = Ui.Image(slot.Transform, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.6f), accent, pics.Aim);
        aim.RaycastTarget = false;
        return slot.GameObject;
    }

    /// <summary>The grenade control: its picture, the count and the cooldown overlay, run by <see cref="testgranat"/>.</summary>
    static testgranat GrenadeControl(Transform parent, Pictures pics)
    {
        var slot = Ui.Image(parent, "GrenadeControl", BottomRight, GrenadeCentre, new Vector2(GrenadeSize), Shade, pics.Disc);
        Centre(slot);
        var rim = Ui.Image(slot.Transform, "Rim", new Vector2(0.5f), Vector2.Zero, new Vector2(GrenadeSize), Ice, pics.Ring);
        rim.RaycastTarget = false;
        var icon = Ui.Image(slot.Transform, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(GrenadeSize * 0.56f), Ice, pics.Grenade);
        icon.RaycastTarget = false;
        var cd = Ui.Image(slot.Transform, "Cooldown", new Vector2(0.5f), Vector2.Zero, new Vector2(GrenadeSize * 0.94f), CooldownShade, pics.Disc);
        cd.RaycastTarget = false;
        cd.Type = ImageType.Filled;
        cd.FillMethod = FillMethod.Radial360;
        cd.FillOrigin = 2;
        cd.FillAmount = 0f;
        var badge = Ui.Image(slot.Transform, "CountBadge", new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(48f), Ice, pics.Disc);
        Centre(badge);
        badge.RaycastTarget = false;
        var count = Ui.Text(badge.Transform, "Count", "", new Vector2(0.5f), Vector2.Zero, new Vector2(48f), 30f, TextAnchor.MiddleCenter, Color.FromHex(0x10131A));
        var granat = slot.GameObject.AddComponent<testgranat>();
        granat.grenadeText = count;
        granat.cooldownImage = cd;
        granat.joystickHandle = icon.Rect;
        return granat;
    }

    /// <summary>The action's keys under a button, shown with the keyboard scheme (following the bindings and the device used last).</summary>
    static GameObject KeyHint(Transform slot, GameAction action, float slotSize)
    {
        var t = Ui.Text(slot, "KeyHint", KeyBindings.Of(slot.GameObject.World).Label(action), new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(slotSize * 1.6f, 34f), 26f, TextAnchor.MiddleCenter, Hint);
        t.Rect.Pivot = new Vector2(0.5f, 1f);
        var hint = t.GameObject.AddComponent<BindingHint>();
        hint.text = t;
        hint.action = action;
        return t.GameObject;
    }

    /// <summary>A small dark panel of help text on the left, under the heads-up display.</summary>
    static GameObject HelpPanel(Transform parent, Pictures pics, string text, Vector2 size)
    {
        var panel = Ui.Image(parent, "ControlsHelp", TopLeft, new Vector2(28f, -28f - PlayerHud.PanelSize.Y - 14f), size, Shade, pics.Panel);
        panel.RaycastTarget = false;
        var t = Ui.Text(panel.Transform, "Text", text, new Vector2(0.5f), Vector2.Zero, size - new Vector2(36f, 20f), 28f, TextAnchor.MiddleLeft, Hint);
        t.Rect.Stretch();
        t.Rect.SizeDelta = new Vector2(-36f, -20f);
        return panel.GameObject;
    }
}
