using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

/// <summary>
/// The same scene stepped the same way ends the same, bit for bit. Two copies built in one process agree
/// even when the solver's order hangs on a per-process hash seed (every world of the process shares it), so
/// each copy first puts a different number of far-away static colliders into the solver: the scene's shapes
/// then sit elsewhere in the solver's tree and pair table, as they would with another seed in another process.
/// </summary>
public class DeterminismTests
{
    /// <summary>A pile of boxes and capsules falling onto a floor and onto each other: many touching pairs.</summary>
    static List<GameObject> BuildPile(PhysicsFixture f)
    {
        var made = new List<GameObject> { f.Floor() };
        for (int layer = 0; layer < 3; layer++)
            for (int i = 0; i < 16; i++)
            {
                var at = new Vector3((i % 4 - 1.5f) * 0.9f + layer * 0.13f, 0.5f + layer * 0.95f, (i / 4 - 1.5f) * 0.9f - layer * 0.07f);
                if ((i + layer) % 3 == 0)
                {
                    var go = f.World.CreateObject("Capsule", at);
                    go.AddComponent<Rigidbody>().Mass = 2f;
                    var cap = go.AddComponent<CapsuleCollider>();
                    cap.Radius = 0.35f;
                    cap.Height = 1.1f;
                    go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, 0.3f, layer * 0.2f);
                    made.Add(go);
                }
                else
                {
                    var go = f.DynamicBox("Box", at, size: 0.8f, mass: 1f + i % 3);
                    go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.25f, layer * 0.1f, 0f);
                    made.Add(go);
                }
            }
        // A heavy ball rolls in from the side and scatters the pile.
        var ball = f.Sphere("Ball", new Vector3(-6f, 0.6f, 0.2f), 0.6f);
        ball.GetComponent<Rigidbody>()!.Mass = 20f;
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(9f, 0f, 0.5f);
        made.Add(ball);
        return made;
    }

    /// <summary>Every pose of the pile after 150 steps, as bits, and how many of its bodies were pushed more than 0.3 m sideways.</summary>
    static (string Poses, int Scattered) Run(int padding)
    {
        var f = new PhysicsFixture();
        for (int i = 0; i < padding; i++)
            f.StaticBox("Far", new Vector3(500f + i * 3f, -200f, 500f), Vector3.One);
        var pile = BuildPile(f);
        var start = new Vector3[pile.Count];
        for (int i = 0; i < pile.Count; i++) start[i] = pile[i].Transform.Position;
        f.Steps(150);
        var sb = new System.Text.StringBuilder();
        int scattered = 0;
        for (int i = 0; i < pile.Count; i++)
        {
            var go = pile[i];
            var d = go.Transform.Position - start[i];
            if (new Vector2(d.X, d.Z).Length() > 0.3f) scattered++;
            var p = go.Transform.Position;
            var q = go.Transform.Rotation;
            sb.Append(go.Name).Append(' ')
              .Append(BitConverter.SingleToInt32Bits(p.X)).Append(' ').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(' ')
              .Append(BitConverter.SingleToInt32Bits(p.Z)).Append(' ').Append(BitConverter.SingleToInt32Bits(q.X)).Append(' ')
              .Append(BitConverter.SingleToInt32Bits(q.Y)).Append(' ').Append(BitConverter.SingleToInt32Bits(q.Z)).Append(' ')
              .Append(BitConverter.SingleToInt32Bits(q.W)).Append('\n');
        }
        return (sb.ToString(), scattered);
    }

    [Fact]
    public void The_same_pile_ends_bit_for_bit_wherever_its_shapes_sit_in_the_solver()
    {
        var (reference, scattered) = Run(0);
        // The ball really ploughed through the pile: the comparison is not between two scenes at rest.
        Assert.True(scattered >= 10, $"only {scattered} bodies were pushed aside");
        foreach (int padding in new[] { 1, 3, 10, 37 })
            Assert.Equal(reference, Run(padding).Poses);
    }
}
