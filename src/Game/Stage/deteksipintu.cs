using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Enemies;
using Breachline.Game.Player;

namespace Breachline.Game.Stage;

/// <summary>
/// A room door. When the player stands at it (all its hints visited) its button shows; pressing it with
/// every listed key carried opens the door, fades the room's roof, lets each of the room's spawners
/// release one enemy and walks the player in (controls hidden). An enemy door closes behind the player
/// and stays locked until as many enemies have died as the room has spawners; then it opens again and
/// every level exit counts one room down (a room powered by a fuse box leaves that to the box).
/// </summary>
public sealed class deteksipintu : Behaviour
{
    /// <summary>Metres the walk moves per frame, times the fixed step.</summary>
    public const float WalkSpeed = 9f;
    /// <summary>The walk ends this close to the walk target (measured on the floor plane).</summary>
    public const float ArriveDistance = 1f;
    /// <summary>Seconds from the press to the start of the walk.</summary>
    public const float WalkDelay = 0.5f;

    public Animator? animator;
    /// <summary>The point inside the room the player is walked to.</summary>
    public GameObject? movePos;
    /// <summary>Set when the door has been opened once; never cleared.</summary>
    public bool isOpen;
    public GameObject? btnPintu;
    public Button? btnPintuUI;
    /// <summary>The room's roof pieces (parameter "fade").</summary>
    public List<Animator?> atap = new();
    /// <summary>The door closes behind the player and locks until the room is cleared.</summary>
    public bool enemyDoor = true;
    /// <summary>The hints are checked again when the button is pressed.</summary>
    public bool pakaikunci;
    /// <summary>The door-is-locked notice.</summary>
    public INotice? uiNotif;
    /// <summary>Hidden when the door opens (the wall piece behind the door).</summary>
    public GameObject? backSide;
    /// <summary>Objects carrying a <see cref="hint"/> the door waits for.</summary>
    public List<GameObject?> hints = new();
    /// <summary>The room's spawners; each releases one enemy.</summary>
    public List<SpawnerEnemy?> spawners = new();
    /// <summary>Keys the player must carry to open the door; consumed when it opens.</summary>
    public List<Key?> keyList = new();
    /// <summary>Outlines drawn round the door while the player is near.</summary>
    public List<Outline?> doorLine = new();
    /// <summary>The room belongs to a fuse box: clearing it does not count the level exits down.</summary>
    public bool usePower;

    List<PintuPindahLevel> doorController = new();
    PlayerController? playerController;
    bool movePlayer;
    bool lockDoor;
    Canvas? ui;
    bool lookedForUi;
    bool warnedNoTarget;
    // Kills this room waits for: the spawners asked when the door opened, less those that gave up since.
    readonly List<SpawnerEnemy> asked = new();
    readonly List<int> shortfallAtAsk = new();

    /// <summary>The automatic walk into the room is running.</summary>
    public bool IsWalking => movePlayer;
    /// <summary>The room is locked and waits for its kills.</summary>
    public bool IsLocked => lockDoor;
    public IReadOnlyList<PintuPindahLevel> LevelExits => doorController;

    protected override void Start()
    {
        if (!usePower) doorController = World.FindObjectsOfType<PintuPindahLevel>();
        if (btnPintu.Exists()) btnPintu.SetActive(false);
        if (btnPintuUI.Exists()) btnPintuUI.OnClick.AddListener(OnButtonPress);
        for (int i = 0; i < atap.Count; i++)
            if (atap[i].Exists()) atap[i]!.GameObject.SetActive(true);
        SetOutlines(false);
    }

    void SetOutlines(bool on)
    {
        for (int i = 0; i < doorLine.Count; i++)
            if (doorLine[i].Exists()) doorLine[i]!.Enabled = on;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || isOpen || !AllHintsAccessed()) return;
        SetOutlines(true);
        if (btnPintu.Exists()) btnPintu.SetActive(true);
        if (!playerController.Exists()) playerController = other.GameObject.GetComponent<PlayerController>();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        SetOutlines(false);
        if (btnPintu.Exists()) btnPintu.SetActive(false);
    }

    /// <summary>True when every listed object carries a visited hint (an empty list gives true).</summary>
    public bool AllHintsAccessed()
    {
        for (int i = 0; i < hints.Count; i++)
        {
            var h = hints[i].Exists() ? hints[i]!.GetComponent<hint>() : null;
            if (!h.Exists() || !h.akses) return false;
        }
        return true;
    }

    /// <summary>The door button's press: needs every key, consumes them, then opens the door (once).</summary>
    public void OnButtonPress()
    {
        int listed = 0, carried = 0;
        for (int i = 0; i < keyList.Count; i++)
        {
            if (!keyList[i].Exists()) continue; // a key gone from the level cannot be asked for
            listed++;
            if (keyList[i]!.IsCarried) carried++;
        }
        if (carried != listed)
        {
            ShowLockedNotif();
            return;
        }
        for (int i = 0; i < keyList.Count; i++)
            if (keyList[i].Exists()) HudLinks.SetIcon(World, keyList[i]!.icon, false);
        keyList.Clear();
        if (btnPintuUI.Exists())
        {
            btnPintuUI.Interactable = false;
            btnPintuUI.TargetGraphic = null;
        }
        if (pakaikunci)
        {
            if (AllHintsAccessed()) ToggleDoor();
        }
        else ToggleDoor();
    }

    public void ShowLockedNotif()
    {
        Log.Info(uiNotif.Live() ? ((Component)uiNotif!).GameObject.Name : "null");
        if (uiNotif.Live()) uiNotif!.ShowNotif();
    }

    /// <summary>Opens the door: the roof fades, the spawners release, and the walk starts 0.5 s later.</summary>
    public void ToggleDoor()
    {
        if (backSide.Exists()) backSide.SetActive(false);
        var pc = Player();
        if (pc.Exists())
        {
            if (pc.anim.Exists()) pc.anim.SetBool("sprint", true);
            pc.killCount = 0;
        }
        Invoke(nameof(DelayMove), WalkDelay);
        isOpen = true;
        if (animator.Exists()) animator.SetBool("isOpen", true);
        for (int i = 0; i < atap.Count; i++)
            if (atap[i].Exists()) atap[i]!.SetBool("fade", true);
        if (spawners.Count > 0) DelayedSpawn();
        if (btnPintu.Exists()) btnPintu.SetActive(false);
        if (pc.Exists()) pc.isActive = false;
    }

    /// <summary>Each set spawner releases one enemy.</summary>
    public void DelayedSpawn()
    {
        Log.Info("Total Spawners: " + spawners.Count.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < spawners.Count; i++)
        {
            var s = spawners[i];
            if (!s.Exists()) continue;
            Log.Info("spawn");
            asked.Add(s);
            shortfallAtAsk.Add(s.Shortfall);
            s.SpawnEnemy();
        }
    }

    void DelayMove()
    {
        movePlayer = true;
        lookedForUi = false;
    }

    /// <summary>
    /// Kills the room waits for: one per spawner asked, less the spawners that gave up without placing
    /// anything (their enemy will never come, and the room must stay winnable).
    /// </summary>
    public int KillsNeeded
    {
        get
        {
            int n = asked.Count;
            for (int i = 0; i < asked.Count; i++)
                if (asked[i].Exists() && asked[i].Shortfall > shortfallAtAsk[i]) n -= Math.Min(1, asked[i].Shortfall - shortfallAtAsk[i]);
            return n;
        }
    }

    protected override void Update()
    {
        if (movePlayer) WalkStep();
        if (lockDoor)
        {
            var pc = Player();
            if (pc.Exists() && pc.killCount > KillsNeeded - 1) Cleared(pc);
        }
    }

    void WalkStep()
    {
        var pc = Player();
        if (!pc.Exists())
        {
            // The player is gone (died and removed): nothing to walk.
            movePlayer = false;
            return;
        }
        pc.Lock(ControlLock.Cutscene);
        var rb = pc.rb;
        if (rb.Exists()) rb.Velocity = Vector3.Zero;

        if (!movePos.Exists())
        {
            if (!warnedNoTarget) Log.Warning("deteksipintu " + GameObject.Name + ": no movePos; the walk ends where the player stands.");
            warnedNoTarget = true;
            Arrive(pc);
            return;
        }
        // On the floor plane: a walk target above or below the player's pivot is still reached, and the
        // body never tilts toward it.
        var target = movePos.Transform.Position;
        var to = MathUtil.Flat(target - pc.Transform.Position);
        float length = to.Length();
        var direction = length <= 0.00001f ? Vector3.Zero : to / length;
        var step = direction * WalkSpeed * Time.FixedDeltaTime;
        if (rb.Exists()) rb.MovePosition(rb.Position + step);
        else pc.Transform.Position += step;
        if (direction.LengthSquared() >= 1e-10f)
        {
            var facing = MathUtil.LookRotation(direction);
            if (rb.Exists()) rb.MoveRotation(facing);
            else pc.Transform.Rotation = facing;
        }

        if (!ui.Exists() && !lookedForUi)
        {
            // Without the on-screen controls there is nothing to hide; the walk goes on all the same. Controls
            // already hidden by something else (a cutscene) are left to it: the walk's end must not show them.
            lookedForUi = true;
            var controls = World.FindWithTag("mobileController");
            var canvas = controls.Exists() ? controls.GetComponent<Canvas>() : null;
            if (canvas.Exists() && canvas.Enabled)
            {
                ui = canvas;
                ui.Enabled = false;
            }
        }

        if (MathUtil.Flat(pc.Transform.Position - target).Length() < ArriveDistance) Arrive(pc);
    }

    void Arrive(PlayerController pc)
    {
        pc.Unlock(ControlLock.Cutscene);
        movePlayer = false;
        pc.isActive = true;
        if (ui.Exists()) ui.Enabled = true;
        if (enemyDoor)
        {
            if (animator.Exists()) animator.SetBool("isOpen", false);
            lockDoor = true;
        }
        if (pc.anim.Exists()) pc.anim.SetBool("sprint", false);
    }

    void Cleared(PlayerController pc)
    {
        lockDoor = false;
        if (animator.Exists()) animator.SetBool("isOpen", true);
        pc.killCount = 0;
        if (usePower) return;
        var exits = World.FindObjectsOfType<PintuPindahLevel>();
        for (int i = 0; i < exits.Count; i++)
        {
            exits[i].UpdateLockedDoors();
            Log.Info("calling update");
        }
    }

    /// <summary>The remembered player, or the one in the scene when none was remembered yet.</summary>
    PlayerController? Player()
    {
        if (playerController.Exists()) return playerController;
        var go = World.FindWithTag("Player");
        playerController = go.Exists() ? go.GetComponent<PlayerController>() : null;
        return playerController.Exists() ? playerController : null;
    }
}
