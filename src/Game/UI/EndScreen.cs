using System.Globalization;
using Breachline.Engine;
using System.Numerics;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>
/// The screen a won run ends on (the state file's <c>ui.screen</c> "end"): "RUN COMPLETE", the character,
/// the levels cleared, the run's kills and gold, and "Main Menu" (a click, Enter or the pad's south button),
/// which loads <see cref="menuScene"/>. Until the run's real ending is built this is all there is.
/// </summary>
public sealed class EndScreen : Behaviour
{
    /// <summary>Where "Main Menu" leads.</summary>
    public string menuScene = "";
    public Text? statsText;
    bool leaving;

    public bool Leaving => leaving;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        var record = RunRecord.Of(World);
        if (!statsText.Exists()) return;
        var ci = CultureInfo.InvariantCulture;
        string who = gm.Exists() && gm.character.Length > 0 ? gm.character.ToUpperInvariant() + "\n" : "";
        string gold = gm.Exists() ? gm.gold.ToString(ci) : "0";
        var player = FindWithTag("Player") is { } go ? go.GetComponent<PlayerController>() : null;
        string kills = player.Exists() ? player.TotalKills.ToString(ci) : "0";
        statsText.Value = who + "LEVELS  " + record.LevelsCleared.ToString(ci) + "        KILLS  " + kills + "        GOLD  " + gold;
    }

    /// <summary>Back to the main menu (once).</summary>
    public void ToMenu()
    {
        if (leaving || menuScene.Length == 0) return;
        leaving = true;
        Scenes.LoadScene(menuScene);
    }

    /// <summary>The screen: a canvas of its own with its title, the run's figures and the button, keys and pad included.</summary>
    public static EndScreen Build(World world, string menuScene)
    {
        var canvas = MenuStyle.Screen(world, "EndScreen", 50, MenuStyle.Backdrop);
        var t = canvas.Transform;
        MenuStyle.PanelBox(t, "Panel", MenuStyle.Centre, new Vector2(0f, 0f), new Vector2(1100f, 640f));
        MenuStyle.Label(t, "Title", "RUN COMPLETE", MenuStyle.Centre, new Vector2(0f, 200f), new Vector2(1000f, 140f), 110f, MenuStyle.Gold);
        MenuStyle.Label(t, "Subtitle", "The breach is sealed. For now.", MenuStyle.Centre, new Vector2(0f, 90f), new Vector2(1000f, 60f), 40f, MenuStyle.Dim);
        var stats = MenuStyle.Label(t, "Stats", "", MenuStyle.Centre, new Vector2(0f, -30f), new Vector2(1000f, 130f), 40f, MenuStyle.Light);
        var menu = MenuStyle.Button(t, "Main Menu", "Main Menu", MenuStyle.Centre, new Vector2(0f, -210f), new Vector2(420f, 100f), MenuStyle.Teal);
        var screen = canvas.GameObject.AddComponent<EndScreen>();
        screen.menuScene = menuScene;
        screen.statsText = stats;
        menu.OnClick.AddPersistentListener(screen.ToMenu);
        var nav = canvas.GameObject.AddComponent<MenuNavigator>();
        nav.priority = 50;
        nav.items.Add(menu);
        nav.OnBack.AddPersistentListener(screen.ToMenu);
        return screen;
    }
}
