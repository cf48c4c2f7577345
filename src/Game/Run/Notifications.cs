namespace Breachline.Game.Run;

/// <summary>Told, on the dying character's own object, that it was killed (once per life).</summary>
public interface IKilledHandler
{
    void Killed();
}

/// <summary>Told, on the character's own object, each time it takes damage (after shield and health are reduced).</summary>
public interface IDamagedHandler
{
    void Damaged(float amount);
}

/// <summary>What part of the run's state changed.</summary>
[Flags]
public enum RunChange
{
    None = 0,
    Gold = 1,
    Grenades = 2,
    Health = 4,
    Shield = 8,
    Cooldowns = 16,
}

/// <summary>Told, on every active object that has it, when the run's state changed.</summary>
public interface IRunStateChanged
{
    void RunStateChanged(GameManager run, RunChange change);
}

/// <summary>
/// Sends the notifications. Each handler runs on its own: an exception in one is logged and the others
/// are still told. Walking the object's components allocates nothing.
/// </summary>
public static class Notify
{
    /// <summary>Tells every killed handler on <paramref name="go"/>.</summary>
    public static void Killed(GameObject go)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is not IKilledHandler h || c.IsDestroyed) continue;
            try { h.Killed(); }
            catch (Exception e) { go.World.Log.Exception(e, c.GetType().Name + ".Killed on " + go.Name); }
        }
    }

    /// <summary>Tells every damaged handler on <paramref name="go"/>.</summary>
    public static void Damaged(GameObject go, float amount)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is not IDamagedHandler h || c.IsDestroyed) continue;
            try { h.Damaged(amount); }
            catch (Exception e) { go.World.Log.Exception(e, c.GetType().Name + ".Damaged on " + go.Name); }
        }
    }

    /// <summary>Tells every run-state listener in the world (active objects, creation order).</summary>
    public static void RunStateChanged(GameManager run, RunChange change, List<IRunStateChanged> scratch)
    {
        run.World.FindObjectsOfType(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            try { scratch[i].RunStateChanged(run, change); }
            catch (Exception e) { run.World.Log.Exception(e, scratch[i].GetType().Name + ".RunStateChanged"); }
        }
        scratch.Clear();
    }
}

/// <summary>
/// Marks an object that lives for one run only (it survives scene loads within the run): returning to the
/// main menu removes it, so the next run starts fresh. The on-screen control set is one.
/// </summary>
public interface IEndsWithRun
{
}
