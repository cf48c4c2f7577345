using System.Globalization;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Bot;

/// <summary>
/// The autoplay bot (<c>--autoplay</c>): before each frame it looks at the world and puts the input a
/// person would give into the input queue, nothing else. In the menus it starts a run with its character;
/// in a level it fights and goes about the level's business; once the run is lost, or won and back at
/// the main menu, it lets go, and (headless) finishes a few seconds later, so the runner ends the run.
/// </summary>
public sealed class Autoplay : IInputSource
{
    /// <summary>Seconds the bot keeps watching after the run ended, so its end shows in the state and on screen.</summary>
    public const float EndLinger = 3f;

    readonly BotInput input = new();
    readonly Senses senses = new();
    readonly Fighter fighter;
    readonly Objectives objectives = new();
    readonly MenuPilot menus;
    bool wasPlaying;
    float heldFor;
    double lastNudge = double.NegativeInfinity;

    /// <summary>Seconds the player may be held before the bot presses Enter to move things on, and between presses.</summary>
    public const float NudgeAfter = 4f, NudgeEvery = 1.5f;
    readonly bool stopAtEnd;
    double last = double.NaN;
    double endedAt = double.NaN;
    string lastDoing = "", lastScreen = "", previousScreen = "";
    float lastHp = float.NaN;

    /// <param name="seed">Seeds the bot's own choices (never the world's random source).</param>
    /// <param name="stopAtEnd">Finish once the run is over (headless); in a window the bot stays idle for the person watching.</param>
    /// <param name="character">The character it picks on the selection ("Lucas" when none is named).</param>
    public Autoplay(int seed, bool stopAtEnd, string? character = null)
    {
        fighter = new Fighter(input, new Rng(seed ^ 0x5b07));
        menus = new MenuPilot(input, character ?? Characters.Default.Name);
        this.stopAtEnd = stopAtEnd;
    }

    public bool Finished { get; private set; }
    public BotInput Input => input;
    public Senses Senses => senses;
    public Fighter Fighter => fighter;
    public Objectives Objectives => objectives;
    public MenuPilot Menus => menus;

    public void Feed(World world, double unscaledNow)
    {
        float realDt = double.IsNaN(last) ? 0f : (float)(unscaledNow - last);
        last = unscaledNow;
        float dt = realDt * world.Time.TimeScale;
        senses.Look(world);
        if (senses.FramesInScene == 0)
        {
            objectives.Forget();
            fighter.Forget();
        }
        string screen = Screens.Topmost(world);
        if (ReferenceEquals(previousScreen, "shop") && !ReferenceEquals(screen, "shop")) objectives.ShopClosed(world);
        previousScreen = screen;

        if (senses.Player.Exists() && senses.Player.CurrentHp < lastHp) LogHit(world, unscaledNow, senses.Player.CurrentHp);
        lastHp = senses.Player.Exists() ? senses.Player.CurrentHp : float.NaN;

        // The run is over once it is lost, or won and back at the main menu: from then on the bot lets go.
        var record = world.FindSystem<RunRecord>();
        bool lost = (record is not null && record.Result == RunRecord.Lost) || (senses.Player.Exists() && senses.Player.isDead);
        bool won = record is not null && record.Result == RunRecord.Won;
        if (double.IsNaN(endedAt) && (lost || (won && screen == "mainmenu")))
        {
            endedAt = unscaledNow;
            world.Log.Info($"Autoplay: the run is {(won ? "won" : "lost")} at {unscaledNow.ToString("0.00", CultureInfo.InvariantCulture)} s");
        }
        bool done = !double.IsNaN(endedAt);

        string doing;
        if (done)
        {
            input.ReleaseAll();
            doing = "watch";
        }
        else if (menus.Step(world, screen, realDt))
        {
            if (wasPlaying) input.ReleaseAll();
            wasPlaying = false;
            doing = menus.Doing;
        }
        else if (senses.PlayerAlive && !senses.Player!.disable)
        {
            fighter.Step(senses, dt, objectives.Choose(world, senses, dt));
            wasPlaying = true;
            doing = fighter.Doing;
        }
        else
        {
            // Held (a door's walk, a cutscene): wait. Held for long by something it does not know (a
            // conversation, a screen of a kind it has not met), press Enter now and then: most go on with it.
            input.ReleaseAll();
            doing = "wait";
            heldFor = senses.PlayerAlive ? heldFor + realDt : 0f;
            if (heldFor > NudgeAfter && unscaledNow - lastNudge > NudgeEvery)
            {
                input.Tap(Key.Enter);
                lastNudge = unscaledNow;
                doing = "nudge";
            }
        }
        if (!ReferenceEquals(doing, "wait") && !ReferenceEquals(doing, "nudge")) heldFor = 0f;
        // Each change of what it does goes to the log (the strings are constants: comparing them allocates nothing).
        if (!ReferenceEquals(doing, lastDoing) || !ReferenceEquals(screen, lastScreen))
        {
            world.Log.Info($"Autoplay: {doing} ({screen}) at {unscaledNow.ToString("0.00", CultureInfo.InvariantCulture)} s");
            lastDoing = doing;
            lastScreen = screen;
        }

        if (stopAtEnd && done && unscaledNow - endedAt >= EndLinger) Finished = true;
        input.Flush(world.Input);
    }

    /// <summary>Each hit the player takes, with what was nearest (the log file: why a run was lost).</summary>
    void LogHit(World world, double now, float hp)
    {
        var ci = CultureInfo.InvariantCulture;
        string near = "nothing";
        float best = float.MaxValue;
        foreach (var e in senses.Enemies)
            if (e.Distance < best) { best = e.Distance; near = $"{e.Health.GameObject.Name} at {e.Distance.ToString("0.0", ci)} m"; }
        world.Log.Info($"Autoplay: hit at {now.ToString("0.00", ci)} s, hp {hp.ToString("0", ci)}, {fighter.Doing}, nearest {near}, {senses.Shots.Count} shots out");
    }
}
