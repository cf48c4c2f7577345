using Breachline.Game.Player;

namespace Breachline.Game.Enemies;

/// <summary>
/// A damaging trigger on a weapon or a jaw: the first collider tagged "Player" that enters it takes
/// <see cref="damage"/>, and the hit box's own object switches off, so one activation deals one hit. The
/// enemy's hit-box-on event switches it back on for the next swing.
/// </summary>
public sealed class MeleeHitBox : Behaviour
{
    public float damage = 10f;

    /// <summary>Hits dealt so far (tests and the overlay read it).</summary>
    public int Hits { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        var pc = other.GameObject.GetComponent<PlayerController>();
        if (!pc.Exists()) pc = other.GameObject.GetComponentInParent<PlayerController>();
        // A "Player"-tagged part without a controller takes no hit, and the swing may still land on the body.
        if (!pc.Exists()) return;
        pc.TakeDamage(damage);
        Hits++;
        GameObject.SetActive(false);
    }
}
