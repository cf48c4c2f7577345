using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Bosses;

/// <summary>
/// A trap thrown by the trapper boss. It flies closed (its box off), opens a second later, lies still on
/// the floor once it has come down, and catches the player who runs into it (the character's own side
/// holds them); then the boss laughs and the trap is gone 4.5 s later. A trap that never catches anyone
/// stays on the floor. A flying trap that meets a wall drops where it is, so none lands outside the room.
/// </summary>
/// <remarks>
/// Its waits are deadlines on the game clock, so a trap taken from its boss's pool starts over cleanly.
/// </remarks>
public sealed class Trap : Behaviour
{
    public const float OpenDelay = 1f;
    public const float LandHeight = 1f;
    public const float LieHeight = 0.1f;
    public const float RemoveDelay = 4.5f;

    [CloneField] Animator? anim;
    bool isLand;
    bool isHit;
    Rigidbody? rb;
    public MiniBoss? miniBoss;
    [CloneField] ParticleSystem? trapDestroy;
    BoxCollider? box;
    float openAt = float.NaN;
    float findAt = float.NaN;
    float deleteAt = float.NaN;
    float removeAt = float.NaN;

    public bool IsLanded => isLand;
    public bool HasCaught => isHit;
    public bool IsOpen => box.Exists() && box.Enabled;

    /// <summary>Template set-up: the trap's animator and its vanishing effect.</summary>
    public void Setup(Animator? animator, ParticleSystem? destroyEffect)
    {
        anim = animator;
        trapDestroy = destroyEffect;
    }

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        box = GetComponent<BoxCollider>();
    }

    /// <summary>Every throw starts closed and flying; a thrown trap knows its boss, a placed one looks for it.</summary>
    protected override void OnEnable()
    {
        isLand = false;
        isHit = false;
        deleteAt = float.NaN;
        removeAt = float.NaN;
        if (box.Exists()) box.Enabled = false;
        if (rb.Exists())
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
        }
        if (anim.Exists())
        {
            anim.ResetTrigger("isOpen");
            anim.SetBool("isHit", false);
        }
        openAt = Time.Now + OpenDelay;
        findAt = Time.Now; // checked at the first frame, after the thrower set the boss
    }

    protected override void Update()
    {
        float now = Time.Now;
        if (!float.IsNaN(findAt) && now >= findAt - 1e-5f) FindMiniBoss();
        if (!float.IsNaN(openAt) && now >= openAt - 1e-5f) ReadyTrap();
        if (!float.IsNaN(deleteAt) && now >= deleteAt - 1e-5f) DeleteTrap();
        if (!float.IsNaN(removeAt) && now >= removeAt - 1e-5f)
        {
            removeAt = float.NaN;
            GameObject.SetActive(false); // back to its boss's pool
            return;
        }
        if (!isLand && Transform.Position.Y < LandHeight) isLand = true;
    }

    void FindMiniBoss()
    {
        if (miniBoss.Exists())
        {
            findAt = float.NaN;
            return;
        }
        var go = FindWithTag("MiniBoss");
        var boss = go.Exists() ? go.GetComponent<MiniBoss>() : null;
        if (!boss.Exists())
        {
            Log.Info("MiniBoss not found, retrying...");
            findAt = Time.Now + 0.5f;
            return;
        }
        miniBoss = boss;
        findAt = float.NaN;
        Log.Info("MiniBoss found!");
    }

    void ReadyTrap()
    {
        openAt = float.NaN;
        if (isHit) return;
        if (anim.Exists()) anim.SetTrigger("isOpen");
        if (box.Exists()) box.Enabled = true;
    }

    protected override void FixedUpdate()
    {
        if (!rb.Exists()) return;
        if (isLand)
        {
            var p = Transform.Position;
            rb.IsKinematic = true;
            rb.Velocity = Vector3.Zero;
            rb.MovePosition(new Vector3(p.X, LieHeight, p.Z));
            return;
        }
        // In flight: a wall ahead within this step's travel stops the throw, and the trap drops there.
        var v = rb.Velocity;
        var flat = MathUtil.Flat(v);
        float speed = flat.Length();
        if (speed < 1e-4f) return;
        float reach = speed * Time.FixedDeltaTime + 0.35f;
        if (Physics.Raycast(Transform.Position, flat / speed, reach, 1 << GameLayers.Wall))
            rb.Velocity = new Vector3(0f, MathF.Min(v.Y, 0f), 0f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!isLand || !collision.GameObject.CompareTag("Player")) return;
        Log.Info("Trap hit player");
        deleteAt = float.NaN;
        Hit();
        deleteAt = Time.Now + RemoveDelay;
    }

    /// <summary>Caught the player (once): the trap shuts, its box goes off, and its boss laughs.</summary>
    public void Hit()
    {
        if (isHit) return;
        isLand = true;
        isHit = true;
        openAt = float.NaN;
        if (anim.Exists()) anim.SetBool("isHit", true);
        if (box.Exists()) box.Enabled = false;
        if (miniBoss.Exists()) miniBoss.TrapCaught();
    }

    public void DeleteTrap()
    {
        deleteAt = float.NaN;
        if (trapDestroy.Exists()) trapDestroy.Restart();
        removeAt = Time.Now + 0.2f;
    }
}
