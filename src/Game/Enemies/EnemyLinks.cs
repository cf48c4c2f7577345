using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.Weapons;

namespace Breachline.Game.Enemies;

// Where EnemyGeneral meets parts that other issues build: the boss behaviour (EnemyAIBoss), the loot
// dropper, the chain lightning bolt, the boss level's door and the enemy pool. Each seam does what can be
// done without its counterpart and is marked "MERGE:" where the lead switches it to the real call once
// that part is on main (docs/game/enemies.md lists them).

/// <summary>Calls into the enemy's behaviour: the ordinary one (EnemyAI) directly, the boss's through a seam.</summary>
public static class EnemyAILink
{
    /// <summary>The first component on the object whose type is, or derives from, a type of this name.</summary>
    public static Behaviour? Find(GameObject go, string typeName)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            for (var t = c.GetType(); t is not null; t = t.BaseType)
                if (t.Name == typeName) return c as Behaviour;
        }
        return null;
    }

    /// <summary>Freeze: the behaviour stops acting and its agent halts on the spot.</summary>
    public static void Halt(EnemyAI? ai)
    {
        if (ai is null) return;
        ai.isActive = false;
        Stop(ai.agent ?? ai.GameObject.GetComponent<NavAgent>());
    }

    /// <summary>Thaw: the agent resumes with a cleared path and the behaviour acts again.</summary>
    public static void Resume(EnemyAI? ai)
    {
        if (ai is null) return;
        var agent = ai.agent ?? ai.GameObject.GetComponent<NavAgent>();
        if (agent is not null) agent.IsStopped = false;
        ai.isActive = true;
        agent?.ResetPath();
    }

    /// <summary>Death: no patrol, no alert, no action, agent stopped.</summary>
    public static void OnDeath(EnemyAI? ai)
    {
        if (ai is null) return;
        ai.patrolPoints = new List<System.Numerics.Vector3>();
        ai.isPatrolling = false;
        ai.StopPatrolCoroutine();
        ai.siaga = false;
        ai.isActive = false;
        Stop(ai.agent ?? ai.GameObject.GetComponent<NavAgent>());
    }

    /// <summary>
    /// A new life: patrol again when it has points. The behaviour is made active here too, as the enemy
    /// pool does when it hands an enemy out (until the pool lands, see <see cref="EnemyPoolSeam"/>).
    /// </summary>
    public static void Revive(EnemyAI? ai)
    {
        if (ai is null) return;
        ai.isActive = true;
        var agent = ai.agent ?? ai.GameObject.GetComponent<NavAgent>();
        if (agent is not null) agent.IsStopped = false;
        if (ai.patrolPoints.Count > 0)
        {
            ai.isPatrolling = true;
            ai.GoToNextPatrolPoint();
        }
        else ai.isPatrolling = false;
    }

    /// <summary>The boss's behaviour stops (freeze, death). MERGE: boss.isActive = false; boss.agent stopped.</summary>
    public static void HaltBoss(Behaviour? boss)
    {
        if (boss is null) return;
        Stop(boss.GameObject.GetComponent<NavAgent>());
    }

    /// <summary>The boss's behaviour goes on (thaw). MERGE: boss.agent resumed; boss.isActive = true; path cleared.</summary>
    public static void ResumeBoss(Behaviour? boss)
    {
        if (boss is null) return;
        var agent = boss.GameObject.GetComponent<NavAgent>();
        if (agent is null) return;
        agent.IsStopped = false;
        agent.ResetPath();
    }

    /// <summary>MERGE: boss.kenaslam() (the boss's own reaction to a slam or a grenade).</summary>
    public static void BossSlam(Behaviour? boss) { }

    static void Stop(NavAgent? agent)
    {
        if (agent is null) return;
        agent.IsStopped = true;
        agent.Velocity = default;
    }
}

/// <summary>The loot drop at death (dropspawn.SpawnCoin, with the loot pool).</summary>
public static class EnemyLoot
{
    /// <summary>MERGE: go.GetComponent&lt;dropspawn&gt;() is not null.</summary>
    public static bool HasDropper(GameObject go) => EnemyAILink.Find(go, "dropspawn") is not null;

    /// <summary>MERGE: go.GetComponent&lt;dropspawn&gt;()?.SpawnCoin().</summary>
    public static void Drop(GameObject go) { }
}

/// <summary>The chain lightning of blue weapons (the bolt is built with the element effects).</summary>
public static class EnemyChain
{
    /// <summary>
    /// MERGE: a bolt from FXManager's boltPrefab at (fxPos.x, bullet height, fxPos.z) with dmg = electDmg,
    /// chain = electChain, getTarget = enemy, then HitElect(enemy). Until then the first strike lands
    /// on this enemy alone.
    /// </summary>
    public static void Strike(EnemyGeneral enemy, PlayerGunStat weapon)
    {
        enemy.Effects?.Show("elect", 0.5f);
        enemy.TakeDamage(weapon.electDmg);
    }
}

/// <summary>The boss level's exit, enabled when a boss dies.</summary>
public static class EnemyBossDoor
{
    /// <summary>Enables the trigger of the scene's <see cref="BossLevelDoor"/>; false when the scene has none.</summary>
    public static bool Open(World world)
    {
        var door = world.FindObjectOfType<BossLevelDoor>();
        if (!door.Exists()) return false;
        door!.OpenForBossDeath();
        return true;
    }
}

/// <summary>The enemy pool's return.</summary>
public static class EnemyPoolSeam
{
    /// <summary>
    /// The level's pool takes the enemy back. Without a pool manager the enemy is disabled as the pool
    /// would do (a scene without a pool reuses it by activating it again).
    /// </summary>
    public static void Return(GameObject enemy)
    {
        var pool = EnemyPoolManager.Of(enemy.World);
        if (pool is not null) pool.ReturnToPool(enemy);
        else enemy.SetActive(false);
    }
}
