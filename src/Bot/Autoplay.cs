using System.Globalization;

namespace Breachline.Bot;

/// <summary>
/// The autoplay bot (<c>--autoplay</c>): before each frame it looks at the world and puts the input a
/// person would give into the input queue, nothing else. It fights while a live player is in the scene;
/// the run's end (a death) finishes it, and the runner then ends the run.
/// </summary>
public sealed class Autoplay : IInputSource
{
    /// <summary>Seconds the bot keeps watching after the run ended, so its end shows in the state and on screen.</summary>
    public const float EndLinger = 3f;

    readonly BotInput input = new();
    readonly Senses senses = new();
    readonly Fighter fighter;
    readonly Objectives objectives = new();
    readonly bool stopAtEnd;
    double last = double.NaN;
    double endedAt = double.NaN;
    string lastDoing = "";
    float lastHp = float.NaN;

    /// <param name="seed">Seeds the bot's own choices (never the world's random source).</param>
    /// <param name="stopAtEnd">Finish once the run is over (headless); in a window the bot stays idle for the person watching.</param>
    public Autoplay(int seed, bool stopAtEnd)
    {
        fighter = new Fighter(input, new Rng(seed ^ 0x5b07));
        this.stopAtEnd = stopAtEnd;
    }

    public bool Finished { get; private set; }
    public BotInput Input => input;
    public Senses Senses => senses;
    public Fighter Fighter => fighter;
    public Objectives Objectives => objectives;

    public void Feed(World world, double unscaledNow)
    {
        float realDt = double.IsNaN(last) ? 0f : (float)(unscaledNow - last);
        last = unscaledNow;
        float dt = realDt * world.Time.TimeScale;
        senses.Look(world);

        if (senses.Player is { } pc && pc.CurrentHp < lastHp) LogHit(world, unscaledNow, pc.CurrentHp);
        lastHp = senses.Player?.CurrentHp ?? float.NaN;

        if (senses.PlayerAlive && !senses.Player!.disable)
        {
            fighter.Step(senses, dt, objectives.Choose(world, senses, dt));
            if (fighter.Doing != lastDoing)
            {
                world.Log.Info($"Autoplay: {fighter.Doing} at {unscaledNow.ToString("0.00", CultureInfo.InvariantCulture)} s");
                lastDoing = fighter.Doing;
            }
        }
        else
        {
            input.ReleaseAll();
        }

        var record = world.FindSystem<Breachline.Game.Run.RunRecord>();
        bool over = record is { IsOver: true } || senses.Player is { isDead: true };
        if (over && double.IsNaN(endedAt)) endedAt = unscaledNow;
        if (stopAtEnd && !double.IsNaN(endedAt) && unscaledNow - endedAt >= EndLinger) Finished = true;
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
