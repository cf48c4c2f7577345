using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "sandbox_hud" scene's part, over the sandbox player (whose camera follows it with the smoothed
/// rig and the screen shake): keys raise a notice, add and remove item icons, shake the
/// screen, pop a button and slide a text in. The notice drops in at the top, left of centre, the icons
/// line up in the top-right corner left of the pause button, and the key list, the button, the text and the drifting layers sit on the
/// left edge between the player's key list and the weapon list.
/// </summary>
public static class SandboxHud
{
    public const string KeyList =
        "N  notice\nI  add icon\nO  remove icon\nH  shake\nJ  continuous shake on/off\nU  pop button\nT  sliding text on/off";

    static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.86f);
    static readonly Color Light = Color.FromHex(0xE6E9EF);
    static readonly Color Steel = Color.FromHex(0x3C4658);

    static readonly (string Label, Color Color)[] Items =
    {
        ("Key", Color.FromHex(0xF0C419)),
        ("Key", Color.FromHex(0x4CAF50)),
        ("Key", Color.FromHex(0x2F7FE0)),
        ("Key", Color.FromHex(0xE04848)),
        ("Fuse", Color.FromHex(0xF2F2F2)),
    };

    public static void Add(World world)
    {
        var canvas = Ui.Canvas(world, "HUD Canvas", sortOrder: 20);
        var c = canvas.Transform;
        var round = Sprite.RoundedRect("hud-panel", 64, 64, 14f);
        var disc = Sprite.Circle("hud-disc", 64);

        // Key list on the left, below the player's own key list.
        var keysBack = Ui.Image(c, "Key List", new Vector2(0f, 1f), new Vector2(24f, -290f), new Vector2(470f, 250f), PanelColor, round);
        keysBack.RaycastTarget = false;
        var keys = Ui.Text(keysBack.Transform, "Keys", KeyList, new Vector2(0f, 1f), new Vector2(20f, -16f), new Vector2(440f, 220f), 26f, TextAnchor.UpperLeft, Light);
        keys.Rect.Pivot = new Vector2(0f, 1f);

        // The notice: waits above the top edge, drops 200 units into view.
        var panel = Ui.Image(c, "Notice", new Vector2(0.5f, 1f), new Vector2(-110f, 180f), new Vector2(520f, 110f), PanelColor, round);
        panel.RaycastTarget = false;
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var noticeText = Ui.Text(panel.Transform, "Notice Text", "", new Vector2(0.5f), Vector2.Zero, new Vector2(500f, 90f), 34f, TextAnchor.MiddleCenter, Light);
        panel.GameObject.SetActive(false);

        // The item bar, top right beside the pause button: icons line up to the left of it.
        var bar = Ui.Rect(c, "Item Bar", new Vector2(1f, 1f), new Vector2(-195f, -72f), new Vector2(100f, 100f), new Vector2(0.5f));
        var icons = new GameObject[Items.Length];
        for (int i = 0; i < Items.Length; i++)
        {
            var icon = Ui.Image(bar.Transform, Items[i].Label + " " + (i + 1), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f), Steel, round);
            icon.RaycastTarget = false;
            var gem = Ui.Image(icon.Transform, "Gem", new Vector2(0.5f), new Vector2(0f, 10f), new Vector2(52f, 52f), Items[i].Color, disc);
            gem.RaycastTarget = false;
            Ui.Text(icon.Transform, "Label", Items[i].Label, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(100f, 28f), 22f, TextAnchor.MiddleCenter, Light);
            icons[i] = icon.GameObject;
        }
        var itemBar = bar.GameObject.AddComponent<ItemIcon>();

        // A button that pops, under the key list.
        var button = Ui.Button(c, "Pop Button", "Pop (U)", new Vector2(0f, 1f), new Vector2(150f, -600f), new Vector2(220f, 80f), Steel, round);
        button.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f);
        var scaler = button.GameObject.AddComponent<UIButtonScaler>();

        // A text that slides down whenever it is shown (built inactive so its creation step sees the rect).
        var slideGo = world.CreateObject("Sliding Text");
        slideGo.SetActive(false);
        slideGo.Transform.SetParent(c, false);
        var slideRect = slideGo.AddComponent<RectTransform>();
        slideRect.SetAnchor(new Vector2(0f, 1f));
        slideRect.AnchoredPosition = new Vector2(150f, -700f);
        slideRect.SizeDelta = new Vector2(260f, 50f);
        var slideText = slideGo.AddComponent<Text>();
        slideText.Value = "Sliding text";
        slideText.FontSize = 30f;
        slideText.Color = Light;
        slideGo.AddComponent<SlideDownOnEnable>();

        // Drifting layers in a box beside the button.
        var box = Ui.Image(c, "Drift Box", new Vector2(0f, 1f), new Vector2(290f, -560f), new Vector2(230f, 200f), new Color(0.08f, 0.09f, 0.12f, 0.5f), round);
        box.RaycastTarget = false;
        var parallax = box.GameObject.AddComponent<ParallaxUILoop>();
        parallax.moveRange = new Vector2(75f, 65f);
        for (int i = 0; i < 3; i++)
        {
            var dot = Ui.Image(box.Transform, "Drift " + (i + 1), new Vector2(0.5f), new Vector2(-50f + 50f * i, 0f), new Vector2(24f + 8f * i), Items[i + 1].Color * 0.9f, disc);
            dot.RaycastTarget = false;
            parallax.elements.Add(new ParallaxElement { uiElement = dot.Rect, speedMin = 20f + 10f * i, speedMax = 45f + 10f * i });
        }

        var notif = canvas.GameObject.AddComponent<UINotif>();
        notif.canvas = canvas;
        notif.Notif = panel.GameObject;
        notif.NotifText = noticeText;

        var keysCtl = canvas.GameObject.AddComponent<SandboxHudKeys>();
        keysCtl.notif = notif;
        keysCtl.itemBar = itemBar;
        keysCtl.icons = icons;
        keysCtl.popButton = scaler;
        keysCtl.slidingText = slideGo;
    }
}

/// <summary>The sandbox HUD's keys.</summary>
public sealed class SandboxHudKeys : Behaviour
{
    public UINotif? notif;
    public ItemIcon? itemBar;
    public GameObject[] icons = Array.Empty<GameObject>();
    public UIButtonScaler? popButton;
    public GameObject? slidingText;

    static readonly string[] Messages = { "The door is locked", "A key was picked up", "The power is back on" };
    int nextMessage;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.N) && notif.Exists() && !notif.IsSliding)
        {
            notif.Message = Messages[nextMessage];
            nextMessage = (nextMessage + 1) % Messages.Length;
            notif.ShowNotif();
        }
        if (Input.GetKeyDown(Key.I) && itemBar.Exists())
        {
            for (int i = 0; i < icons.Length; i++)
                if (icons[i].Exists() && !icons[i].ActiveSelf) { itemBar.Show(icons[i]); break; }
        }
        if (Input.GetKeyDown(Key.O) && itemBar.Exists())
        {
            // Removes the first icon shown, so the others visibly close the gap.
            for (int i = 0; i < icons.Length; i++)
                if (icons[i].Exists() && icons[i].ActiveSelf && SlotOf(icons[i]) == 0) { itemBar.Hide(icons[i]); break; }
        }
        var shake = ScreenShake.Of(World);
        if (Input.GetKeyDown(Key.H) && shake.Exists()) shake.Shake(0.6f, 0.4f);
        if (Input.GetKeyDown(Key.J) && shake.Exists())
        {
            if (shake.IsShakingContinuously) shake.StopShake();
            else shake.StartShakeContinuous(0.15f);
        }
        if (Input.GetKeyDown(Key.U) && popButton.Exists()) popButton.PopUpEffect();
        if (Input.GetKeyDown(Key.T) && slidingText.Exists()) slidingText.SetActive(!slidingText.ActiveSelf);
    }

    static int SlotOf(GameObject icon)
    {
        var r = icon.GetComponent<RectTransform>();
        return !r.Exists() ? -1 : (int)MathF.Round(-r.AnchoredPosition.X / ItemIcon.Spacing);
    }
}

