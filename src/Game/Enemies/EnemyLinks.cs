using Breachline.Engine;

namespace Breachline.Game;

// Where EnemyGeneral meets parts that other issues build: the enemy behaviours (EnemyAI, EnemyAIBoss),
// the floating bar (Hpbar), the loot dropper, the chain lightning bolt, the boss level's door and the enemy
// pool. Each seam does what can be done without its counterpart and is marked "MERGE:" where the lead
// switches it to the real call once that part is on main (docs/game/enemies.md lists them).

/// <summary>Calls into the enemy's behaviour (ordinary or boss). Until the behaviours land it drives the nav agent.</summary>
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

    /// <summary>Freeze, death: the behaviour stops acting and its agent halts on the spot.</summary>
    public static void Halt(Behaviour? ai)
    {
        if (ai is null) return;
        SetActive(ai, false); // MERGE: ai.isActive = false (EnemyAI / EnemyAIBoss)
        var agent = ai.GameObject.GetComponent<NavAgent>();
        if (agent is null) return;
        agent.IsStopped = true;
        agent.Velocity = default;
    }

    /// <summary>Thaw, end of a stun: the agent resumes with a cleared path and the behaviour acts again.</summary>
    public static void Resume(Behaviour? ai)
    {
        if (ai is null) return;
        var agent = ai.GameObject.GetComponent<NavAgent>();
        if (agent is not null)
        {
            agent.IsStopped = false;
            agent.ResetPath();
        }
        SetActive(ai, true); // MERGE: ai.isActive = true
    }

    /// <summary>MERGE: becomes ai.isActive = value. Until then the behaviour component is switched off and on.</summary>
    public static void SetActive(Behaviour ai, bool value) => ai.Enabled = value;

    /// <summary>MERGE: ai.KenaSlam() (the behaviour's stun).</summary>
    public static void KenaSlam(Behaviour? ai) => Halt(ai);

    /// <summary>MERGE: boss.kenaslam() (the boss's own reaction to a slam or a grenade).</summary>
    public static void BossSlam(Behaviour? boss) { }

    /// <summary>
    /// Death: no patrol, no alert, no action, agent stopped.
    /// MERGE: ai.patrolPoints = new(); ai.isPatrolling = false; ai.StopPatrolCoroutine(); ai.siaga = false;
    /// then Halt(ai).
    /// </summary>
    public static void OnDeath(Behaviour? ai) => Halt(ai);

    /// <summary>
    /// A new life: the behaviour acts again.
    /// MERGE: if (ai.patrolPoints.Count > 0) { ai.isPatrolling = true; ai.GoToNextPatrolPoint(); }
    /// else ai.isPatrolling = false.
    /// </summary>
    public static void Revive(EnemyGeneral self, Behaviour? ai) => Resume(ai);
}

/// <summary>
/// The enemy's floating health and shield bar (Hpbar), bound by its method names so the enemy works
/// before and after the bar lands. Bound once per life; each redraw is a plain delegate call.
/// </summary>
public sealed class EnemyBarLink
{
    Component? target;
    Action<float, float>? health, shield;

    public void Bind(Component? bar)
    {
        if (ReferenceEquals(bar, target)) return;
        target = bar;
        health = Method(bar, "UpdateHealthbar");
        shield = Method(bar, "UpdateShieldbar");
    }

    static Action<float, float>? Method(Component? bar, string name)
    {
        var m = bar?.GetType().GetMethod(name, [typeof(float), typeof(float)]);
        return m is null ? null : (Action<float, float>)Delegate.CreateDelegate(typeof(Action<float, float>), bar, m);
    }

    public void Enable()
    {
        if (target is Behaviour b && b.Exists()) b.Enabled = true;
    }

    public void Health(float max, float current)
    {
        if (target.Exists()) health?.Invoke(max, current);
    }

    public void Shield(float max, float current)
    {
        if (target.Exists()) shield?.Invoke(max, current);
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
    /// <summary>MERGE: find BossLevelDoor; enable its doorCollider; true when found.</summary>
    public static bool Open(World world) => false;
}

/// <summary>The enemy pool's return.</summary>
public static class EnemyPoolSeam
{
    /// <summary>
    /// MERGE: EnemyPoolManager.Instance?.ReturnToPool(enemy). Until the pool lands the enemy is disabled as
    /// the pool would do; a spawner reuses it by activating it again.
    /// </summary>
    public static void Return(GameObject enemy) => enemy.SetActive(false);
}
