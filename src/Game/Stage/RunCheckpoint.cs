using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Stage;

/// <summary>
/// In every level of a run: once the level has started (its first frame, after every start step), a run
/// being continued gives the player its saved weapon, and then the run as it stands is saved
/// (<see cref="RunSave"/>): the character, this level and what is still queued after it, health, shield,
/// gold, grenades, upgrades, the ally and the weapon.
/// </summary>
public sealed class RunCheckpoint : Behaviour
{
    bool done;

    /// <summary>True once this level's save was written (or skipped: no run state, nowhere to store).</summary>
    public bool Done => done;

    protected override void Update()
    {
        if (done) return;
        done = true;
        Enabled = false;
        var gm = GameManager.Instance;
        if (!gm.Exists()) return;
        var save = RunSave.Of(World);
        var gun = PlayerGunStat.FindPlayerWeapon(World);
        string level = Scenes.ActiveScene.Name;
        if (save.Resuming is { } resumed && resumed.Level == level)
        {
            if (resumed.Weapon is { } w && gun.Exists()) gun.Restore(w);
            save.Resuming = null;
            Log.Info("Run continued at " + level + ".");
        }
        var levels = LevelLoader.Instance;
        var queue = levels.Exists() ? levels.Queue : [];
        save.Save(SavedRun.Of(gm, level, queue, gun.Exists() ? gun.Capture() : null, RunRecord.Of(World).LevelsCleared));
    }
}
