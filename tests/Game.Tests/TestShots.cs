using System.Numerics;

namespace Breachline.Game.Tests;

/// <summary>Bare shots for hit tests: a small sphere on a body that does not fall, tagged as the shot's kind.</summary>
internal static class TestShots
{
    /// <summary>A shot object tagged <paramref name="tag"/> at <paramref name="at"/>, still; give its body a velocity to fire it.</summary>
    public static (GameObject shot, Rigidbody body) Make(World w, string name, string tag, Vector3 at)
    {
        var shot = w.CreateObject(name, at);
        shot.Tag = tag;
        var rb = shot.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        shot.AddComponent<SphereCollider>().Radius = 0.1f;
        return (shot, rb);
    }
}
