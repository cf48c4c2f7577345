using System.Runtime.CompilerServices;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

/// <summary>
/// What a level leaves behind once the game has moved on: its pools, managers and rooms, and its player
/// once that is gone too, can be collected (nothing that outlives the level still reaches them), and
/// loading the same level again and again builds the same world each time.
/// </summary>
public class SceneReleaseTests
{
    static MenuRig Level(string scene = PlayLevels.First) => new(scene, seed: 3);

    /// <summary>Weak references to the level's pools and managers, its player and a room door (made here, so no local keeps them).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<(string What, WeakReference Ref)> LevelParts(World world)
    {
        var parts = new List<(string, WeakReference)>();
        void Add(string what, Component? c)
        {
            Assert.True(c.Exists(), what + " is in the level");
            parts.Add((what, new WeakReference(c)));
        }
        Add("bullet pool", world.Singletons.Get<BulletPool>());
        Add("explosion pool", world.Singletons.Get<ExplosionPool>());
        Add("loot pool", world.Singletons.Get<LootPool>());
        Add("enemy pools", world.Singletons.Get<EnemyPoolManager>());
        Add("effects manager", world.Singletons.Get<FXManager>());
        Add("player", world.FindObjectOfType<PlayerController>());
        Add("a room door", world.FindObjectOfType<deteksipintu>());
        return parts;
    }

    /// <remarks>The run's player carries over from level to level (and to the run's end): only once it is gone must it be let go.</remarks>
    [Theory]
    [InlineData("mainmenu", true)]        // the run over: back to the menu, the player gone with it
    [InlineData("runend", false)]         // the run's end screen
    [InlineData(PlayLevels.First, false)] // a level after a level (the survivors, such as the control set, live on)
    public void A_left_level_can_be_collected(string next, bool playerGone)
    {
        var rig = Level();
        rig.Host.Step(60);
        var parts = LevelParts(rig.W);

        Assert.True(rig.Host.Load(next));
        rig.Host.Step(60);
        var (kept, living) = StillReachable(parts);
        Assert.True(kept.Count == 0, "still reachable after loading " + next + ": " + string.Join(", ", kept));
        Assert.Equal(playerGone ? [] : new[] { "player" }, living);
        Assert.Equal(0, rig.W.Log.Exceptions);
    }

    /// <summary>After a full collection: the destroyed parts still reachable, and the parts still in the world.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (List<string> Kept, List<string> Living) StillReachable(List<(string What, WeakReference Ref)> parts)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        List<string> kept = [], living = [];
        foreach (var (what, r) in parts)
            if (r.Target is Component c) (c.Exists() ? living : kept).Add(what);
        return (kept, living);
    }

    [Fact]
    public void Loading_the_same_level_again_and_again_builds_the_same_world()
    {
        var rig = Level();
        var seen = new List<(int Objects, int Bullets, int Effects, int Templates)>();
        for (int load = 0; load < 4; load++)
        {
            if (load > 0) Assert.True(rig.Host.Load(PlayLevels.First));
            rig.Host.Step(90);
            var w = rig.W;
            seen.Add((w.ObjectCount, w.Singletons.Get<BulletPool>()!.MadeCount, w.Singletons.Get<ExplosionPool>()!.MadeCount, w.Templates.BuiltCount));
        }
        // The first load may still meet a template for the first time; every later one is the same as the second.
        for (int i = 2; i < seen.Count; i++) Assert.Equal(seen[1], seen[i]);
        Assert.Equal(0, rig.W.Log.Exceptions);
    }
}
