using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Stage;

/// <summary>
/// A level's way out until the level has real exits: stepping onto the pad (the player's collider in its
/// trigger) leaves the level once. With <see cref="scene"/> empty it calls <c>ChangeScene()</c> of the
/// <see cref="SceneChanger"/> on its object (the run's next level); otherwise <c>PindahLevel</c> of its
/// <see cref="pindah"/> opens that scene (on the run's last level, after the changer has told the loader
/// that the queue is done). The pad works <see cref="armDelay"/> seconds after it starts,
/// so a player put down on it does not leave at once.
/// </summary>
public sealed class LevelExitPad : Behaviour
{
    public string scene = "";
    public float armDelay = 1f;
    float armedAt;
    bool used;

    /// <summary>True once the pad has sent the player on.</summary>
    public bool Used => used;

    protected override void Start()
    {
        armedAt = Time.Now + armDelay;
        // A scene the game does not have would leave the player on a pad that goes nowhere.
        if (scene.Length > 0 && !Scenes.Exists(scene))
        {
            Log.Error("The level exit's scene \"" + scene + "\" does not exist; the exit leads to the run's next level.");
            scene = "";
        }
    }

    protected override void OnTriggerEnter(Collider other) => TryLeave(other);

    protected override void OnTriggerStay(Collider other) => TryLeave(other);

    void TryLeave(Collider other)
    {
        if (used || Time.Now < armedAt || !other.GameObject.CompareTag("Player")) return;
        Leave();
    }

    /// <summary>Leaves the level now (also for a button or a scene event).</summary>
    public void Leave()
    {
        if (used) return;
        used = true;
        if (scene.Length == 0)
        {
            var changer = GetComponent<SceneChanger>();
            if (changer.Exists()) changer.ChangeScene();
            else Log.Warning("The level exit has no SceneChanger.");
            return;
        }
        // The run's last level (nothing left in the queue): the loader hears that the queue is done
        // ("All levels completed!": the run is won, the level counted) before the exit opens its own scene.
        var loader = LevelLoader.Instance;
        var last = GetComponent<SceneChanger>();
        bool done = loader.Exists() && loader.Count == 0 && last.Exists();
        if (done && last.Exists()) last.ChangeScene();
        var move = GetComponent<pindah>();
        if (move.Exists())
        {
            if (!done) RunRecord.Of(World).LevelCleared(Scenes.ActiveScene.Name);
            move.PindahLevel(scene);
        }
        else Log.Warning("The level exit has no pindah for " + scene + ".");
    }
}
