using System.Numerics;
using System.Text;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Enemies;

namespace Breachline.Game.Tests;

/// <summary>
/// A fight in the arena, run twice with the same seed, ends the same bit for bit. One run first puts a few
/// far-away static colliders into the physics (kept across the scene load): the arena's shapes then sit
/// elsewhere in the solver's tables, as they do from one process to the next, where the solver's pair table
/// is hashed with another seed. Nothing the game does may hang on that.
/// </summary>
public class DeterminismTests
{
    static (string Poses, int Moved) Fight(int padding)
    {
        var host = new HeadlessHost(7);
        var world = host.World;
        GameContent.Register(world);
        for (int i = 0; i < padding; i++)
        {
            var far = world.CreateObject("Far", new Vector3(400f + i * 3f, -100f, 400f));
            far.AddComponent<BoxCollider>();
            world.DontDestroyOnLoad(far);
        }
        Assert.True(host.Load(SandboxArena.SceneName));
        host.Step();
        // The fight's own draws start from a known seed, whatever building the scene drew before (which
        // enemy kinds come out of the pool, and so whether they walk or stand and shoot, hangs on them).
        world.Random.Seed(7);
        // A crowd out of the pool at once, in a ring around the player, as in a late wave.
        var pool = EnemyPoolManager.Of(world)!;
        var enemies = new List<GameObject>();
        for (int i = 0; i < 16; i++)
        {
            float a = i / 16f * MathF.Tau;
            var go = pool.GetFromPool(new Vector3(MathF.Cos(a) * (4f + i % 3), 0f, 1f + MathF.Sin(a) * (4f + i % 3)), availableOnly: true);
            if (go.Exists()) enemies.Add(go);
        }
        Assert.True(enemies.Count >= 12, $"only {enemies.Count} enemies came out of the pool");
        var start = new Vector3[enemies.Count];
        for (int i = 0; i < enemies.Count; i++) start[i] = enemies[i].Transform.Position;
        host.RunSeconds(3f);
        Assert.Equal(0, world.Log.Exceptions);

        int moved = 0;
        for (int i = 0; i < enemies.Count; i++)
            if (Vector3.Distance(enemies[i].Transform.Position, start[i]) > 0.5f) moved++;
        var sb = new StringBuilder();
        for (int i = 0; i < world.ObjectCount; i++)
        {
            var o = world.GetObjectAt(i);
            if (o.Name == "Far" || !o.ActiveInHierarchy) continue;
            var p = o.Transform.Position;
            var q = o.Transform.Rotation;
            sb.Append(o.Name).Append(' ')
              .Append(BitConverter.SingleToInt32Bits(p.X)).Append(' ').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(' ')
              .Append(BitConverter.SingleToInt32Bits(p.Z)).Append(' ').Append(BitConverter.SingleToInt32Bits(q.X)).Append(' ')
              .Append(BitConverter.SingleToInt32Bits(q.Y)).Append(' ').Append(BitConverter.SingleToInt32Bits(q.Z)).Append(' ')
              .Append(BitConverter.SingleToInt32Bits(q.W)).Append('\n');
        }
        return (sb.ToString(), moved);
    }

    [Fact]
    public void An_arena_fight_ends_the_same_wherever_its_shapes_sit_in_the_solver()
    {
        var (reference, moved) = Fight(0);
        Assert.True(moved >= 8, $"only {moved} enemies moved: the fight did not happen");
        Assert.Equal(reference, Fight(5).Poses);
        Assert.Equal(reference, Fight(23).Poses);
    }
}
