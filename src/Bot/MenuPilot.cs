using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Bot;

/// <summary>
/// The bot in the menus, with the keys a person would use (arrows, Enter, Escape): Play on the main menu,
/// the character it was given on the selection (Right until it shows, then Select), the story intro watched
/// a picture at a time (Enter moves on), a reward between levels (ally, weapon and gold in turn), any
/// settings or pause panel closed, and on a won run's end screen Main Menu. Presses are spaced out so each lands on its own frame and on an open panel.
/// </summary>
public sealed class MenuPilot
{
    /// <summary>Seconds between presses (a menu ignores presses of the frame it opened in).</summary>
    public const float PressEvery = 0.5f;
    /// <summary>Seconds each story picture is watched before Enter moves on.</summary>
    public const float PictureSeconds = 1.2f;

    readonly BotInput input;
    readonly string character;
    float sincePress;
    string lastScreen = "";
    float onScreen;
    int rewardsTaken;

    public MenuPilot(BotInput input, string character)
    {
        this.input = input;
        this.character = Characters.Match(character)?.Name ?? Characters.Default.Name;
    }

    /// <summary>What it pressed last (for the log and tests).</summary>
    public string Doing { get; private set; } = "";

    /// <summary>One frame on <paramref name="screen"/> (the topmost screen's name, as the state file has it); false when it is no menu.</summary>
    public bool Step(World world, string screen, float realDt)
    {
        if (screen != lastScreen)
        {
            if (lastScreen == "reward") rewardsTaken++; // the choice closed the screen
            lastScreen = screen;
            onScreen = 0f;
            sincePress = 0f;
        }
        onScreen += realDt;
        sincePress += realDt;
        switch (screen)
        {
            case "mainmenu":
                var menu = world.FindObjectOfType<MainMenuUI>();
                if (menu.Exists() && menu.CreditsOpen) Press(Key.Escape, "close the credits");
                else if (!menu.Exists() || !menu.Starting)
                {
                    // A saved run puts Continue first: the bot plays a new run, one press further down.
                    var nav = menu.Exists() ? menu.GetComponent<MenuNavigator>() : null;
                    var focused = nav.Exists() ? nav.Focused : null;
                    if (focused.Exists() && focused.GameObject.Name == "Continue") Press(Key.Down, "past Continue to a new run");
                    else Press(Key.Enter, "Play");
                }
                return true;
            case "characterSelect":
                var select = world.FindObjectOfType<CharSelection>();
                if (!select.Exists() || select.isChanging) return true;
                if (!string.Equals(select.namachar, character, StringComparison.OrdinalIgnoreCase)) Press(Key.Right, "next character");
                else Press(Key.Enter, "Select");
                return true;
            case "cutscene":
                if (onScreen > PictureSeconds && sincePress > PictureSeconds) Press(Key.Enter, "next picture");
                return true;
            case "reward":
                // Each reward in turn over the run (ally, weapon, gold), once the doors are in.
                var reward = world.FindObjectOfType<RewardSelection>();
                if (!reward.Exists() || !reward.navigator.Exists() || (!reward.EntranceDone && onScreen < 3f)) return true;
                int want = rewardsTaken % Math.Max(1, reward.navigator.items.Count);
                if (reward.navigator.Focus != want) Press(Key.Right, "next reward");
                else Press(Key.Enter, "take reward");
                return true;
            case "shop":
                Shop(world);
                return true;
            case "weaponOffer":
                // The comparison read (the boxes slid apart), the offer is taken when it hits no softer than the weapon in hand.
                var offer = world.FindObjectOfType<Weaponswap>();
                if (!offer.Exists() || offer.Choosing || onScreen < 1.5f) return true;
                if (offer.damage2 >= offer.damage) Press(Key.Enter, "take the weapon offer");
                else Press(Key.Escape, "keep the weapon");
                return true;
            case "settings":
            case "pause":
                Press(Key.Escape, "close");
                return true;
            case "end":
                if (onScreen > 2f) Press(Key.Enter, "Main Menu");
                return true;
            case "loading":
            case "lose":
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// At the vendor: the most useful card it can pay for (health or shield while short of them, then the
    /// lasting ones), walked to with Down and bought with Enter, one at a time; with nothing left to buy,
    /// Escape leaves.
    /// </summary>
    void Shop(World world)
    {
        var shop = world.FindObjectOfType<ShopKonten>();
        var gm = world.Singletons.Get<GameManager>();
        if (!shop.Exists() || !shop.navigator.Exists() || !gm.Exists() || onScreen < 0.5f) return;
        int want = -1, best = int.MaxValue;
        RectTransform?[] slots = [shop.ATpos1, shop.ATpos2, shop.SPpos1, shop.SPpos2, shop.SPpos3, shop.SPpos4];
        for (int i = 0; i < slots.Length; i++)
        {
            var card = ShopKonten.CardIn(slots[i]);
            if (!card.Exists() || card.IsBusy || card.harga > gm.gold) continue;
            int rank = Worth(card.status, gm);
            if (rank < best) { best = rank; want = i; }
        }
        if (want < 0) { Press(Key.Escape, "leave the shop"); return; }
        if (shop.navigator.Focus != want) Press(Key.Down, "next card");
        else Press(Key.Enter, "buy");
    }

    /// <summary>Lower is better; int.MaxValue: not worth buying now (a guarded card would do nothing).</summary>
    static int Worth(string status, GameManager gm)
    {
        bool hurt = gm.currenthp < gm.maxhp, shieldDown = gm.currentshield < gm.maxShield;
        if (status.StartsWith("heal", StringComparison.Ordinal)) return hurt ? 0 : int.MaxValue;
        if (status.StartsWith("shield", StringComparison.Ordinal)) return shieldDown ? 1 : int.MaxValue;
        return status switch
        {
            "maxhp" => 2,
            "maxShield" => 3,
            "rollcoldown" => 4,
            "skillcoldown" => 5,
            "boostduration" => 6,
            "haste" => gm.haste ? int.MaxValue : 7,
            _ => int.MaxValue,
        };
    }

    bool Press(Key key, string what)
    {
        if (sincePress < PressEvery || input.Tapping(key)) return false;
        input.Tap(key);
        sincePress = 0f;
        Doing = what;
        return true;
    }
}
