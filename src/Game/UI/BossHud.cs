using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Bosses;

namespace Breachline.Game.UI;

/// <summary>
/// The boss's bar at the bottom of the screen: its name over a long health bar that drains as it is hit,
/// shown while a boss that has noticed the player (or been hit) is alive. When it dies the bar reads
/// "DEFEATED" for a few seconds and goes. It looks for a boss twice a second while there is none, and
/// writes nothing while nothing changes, so a steady frame allocates nothing.
/// </summary>
public sealed class BossHud : Behaviour
{
    public const float DefeatedSeconds = 3f;

    public GameObject? panel;
    public Image? healthFill;
    public Text? nameText;
    public Text? stateText;

    EnemyAIBoss? boss;
    float nextLook;
    float shownFill = -1f;
    string? shownName;
    float hideAt = float.NaN;
    bool shownDead;

    public EnemyAIBoss? Boss => boss.Exists() ? boss : null;
    public bool Showing => panel.Exists() && panel.ActiveSelf;
    public float Fill => healthFill.Exists() ? healthFill.FillAmount : 0f;

    protected override void Start()
    {
        if (panel.Exists()) panel.SetActive(false);
    }

    protected override void Update()
    {
        if (!boss.Exists() && Time.UnscaledNow >= nextLook)
        {
            nextLook = Time.UnscaledNow + 0.5f;
            boss = World.FindObjectOfType<EnemyAIBoss>();
            shownFill = -1f;
            shownDead = false;
            hideAt = float.NaN;
        }
        if (!panel.Exists()) return;
        if (!boss.Exists())
        {
            if (panel.ActiveSelf) panel.SetActive(false);
            return;
        }
        var health = boss.cekstatus;
        bool dead = boss.IsDead;
        bool engaged = boss.Detected || (health.Exists() && health.currenthp < health.maxhp);
        if (dead && !shownDead)
        {
            shownDead = true;
            hideAt = Time.UnscaledNow + DefeatedSeconds;
            if (stateText.Exists()) stateText.Value = "DEFEATED";
        }
        bool show = dead ? !(Time.UnscaledNow >= hideAt) : engaged;
        if (panel.ActiveSelf != show) panel.SetActive(show);
        if (!show) return;
        if (!ReferenceEquals(shownName, boss.displayName) && nameText.Exists())
        {
            shownName = boss.displayName;
            nameText.Value = shownName;
        }
        float fill = health.Exists() && health.maxhp > 0f ? MathUtil.Clamp01(health.currenthp / health.maxhp) : 0f;
        if (fill != shownFill && healthFill.Exists())
        {
            shownFill = fill;
            healthFill.FillAmount = fill;
        }
    }

    // ---------------------------------------------------------------- building

    static readonly Color Panel = new(0.05f, 0.06f, 0.09f, 0.72f);
    static readonly Color BarBack = new(0f, 0f, 0f, 0.6f);
    static readonly Color BarColor = Color.FromHex(0xE8432A);
    static readonly Color NameColor = Color.FromHex(0xFFD9A0);

    public static readonly Vector2 PanelSize = new(580f, 92f);

    /// <summary>
    /// Builds the bar under a screen canvas, at the bottom centre between the joysticks and clear of the
    /// buttons (the boss stands ahead of the player, at the top of the view), hidden until a boss is engaged.
    /// </summary>
    public static BossHud Build(Transform canvas)
    {
        var bottom = new Vector2(0.5f, 0f);
        var back = Ui.Image(canvas, "BossHud", bottom, new Vector2(-80f, 28f + PanelSize.Y / 2f), PanelSize, Panel);
        back.RaycastTarget = false;
        var p = back.Transform;
        var hud = canvas.GameObject.AddComponent<BossHud>();
        hud.panel = back.GameObject;
        hud.nameText = Ui.Text(p, "BossName", "", new Vector2(0.5f), new Vector2(-70f, 22f), new Vector2(400f, 40f), 32f, TextAnchor.MiddleLeft, NameColor);
        hud.stateText = Ui.Text(p, "BossState", "", new Vector2(0.5f), new Vector2(170f, 22f), new Vector2(200f, 40f), 28f, TextAnchor.MiddleRight, Color.White);
        var barBack = Ui.Image(p, "BossBar", new Vector2(0.5f), new Vector2(0f, -16f), new Vector2(540f, 26f), BarBack);
        barBack.RaycastTarget = false;
        var fill = Ui.Image(barBack.Transform, "Fill", new Vector2(0.5f), Vector2.Zero, Vector2.Zero, BarColor);
        fill.Rect.Stretch();
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        hud.healthFill = fill;
        return hud;
    }
}
