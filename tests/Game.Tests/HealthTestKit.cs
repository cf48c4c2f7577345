using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Game.Tests;

/// <summary>
/// The player arena (a character from its template on a flat floor, with a run state) plus a lose screen
/// for the run state to open, and helpers to run frames by game or real time.
/// </summary>
internal sealed class HealthArena
{
    public PlayerArena A = null!;
    public GameObject LoseScreen = null!;
    public PlayerController P => A.P;
    public GameManager Gm => A.Gm;
    public World W => A.W;
    public HeadlessHost Host => A.Host;

    public static HealthArena Make(string character = "Lucas", float shield = 0f, Action<World>? extra = null)
    {
        var h = new HealthArena();
        GameObject? lose = null;
        h.A = PlayerArena.Make(new PlayerArena.Options
        {
            Character = character,
            Shield = shield,
            WithControls = false,
            Extra = w =>
            {
                lose = w.CreateObject("LoseScreen");
                extra?.Invoke(w);
            },
        });
        h.LoseScreen = lose!;
        h.LoseScreen.SetActive(false);
        h.Gm.loseScreen = h.LoseScreen;
        return h;
    }

    /// <summary>Runs 1/60 s frames for <paramref name="seconds"/> of real (unscaled) time.</summary>
    public void RunReal(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) Host.Step();
    }

    public Hpbar Bar => P.Healthbar!;
    public Vector3 Position => P.Transform.Position;
}
