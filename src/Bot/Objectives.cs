using System.Numerics;
using Breachline.Game.Allies;
using Breachline.Game.Economy;
using Breachline.Game.Stage;
using Breachline.Game.UI;
using Key = Breachline.Game.Stage.Key;

namespace Breachline.Bot;

/// <summary>Where the bot heads once nothing is left to fight, and what it does there.</summary>
/// <param name="What">For the log: "key", "door", "exit" ...</param>
/// <param name="Walk">The point to walk to.</param>
/// <param name="Arrive">How near counts as there.</param>
/// <param name="Shoot">A thing to shoot at (a hint board) instead of walking onto it.</param>
/// <param name="Interact">Press the use button (the pad's north) once there.</param>
public readonly record struct Goal(string What, Vector3 Walk, float Arrive, Vector3? Shoot = null, bool Interact = false)
{
    /// <summary>A badly hurt bot runs for it rather than fight on: a way out of the level, or a pickup (it may heal).</summary>
    public bool IsRefuge => What is "exit" or "boss exit" or "exit pad" or "pickup";
}

/// <summary>
/// The level's business, in the order a player takes it: what lies about (pickups, keys, fuses, weapon
/// offers), chests to open, hint boards
/// to shoot and hint beacons to walk into, a fuse box it carries a fuse for, a room door it can open (its
/// hints visited, its keys carried), then an open exit. Only what can be walked to counts (a key behind a
/// closed door waits until the door is open). Chosen again a few times a second.
/// </summary>
public sealed class Objectives
{
    const float Every = 0.4f;

    readonly NavPath scratch = new();
    readonly List<PickupItem> pickups = new();
    readonly List<Key> keys = new();
    readonly List<hint> hints = new();
    readonly List<ElecBox> boxes = new();
    readonly List<deteksipintu> doors = new();
    readonly List<PintuPindahLevel> exits = new();
    readonly List<BossLevelDoor> bossExits = new();
    readonly List<Collider> collidersOnObject = new();
    readonly List<LevelExitPad> pads = new();
    readonly List<bukabox> chests = new();
    readonly List<ItemEvent> prompts = new();
    readonly List<RandomWeapon> offers = new();
    readonly List<goldcoin> coins = new();
    readonly List<VendorScript> vendors = new();
    /// <summary>Vendors the bot has shopped at in this scene (it goes to each once).</summary>
    readonly List<VendorScript> shopped = new();
    string scene = "";
    float sinceChoice = Every;
    Goal? current;

    public Goal? Current => current;

    public Goal? Choose(World world, Senses s, float dt)
    {
        sinceChoice += dt;
        if (sinceChoice < Every) return current;
        sinceChoice = 0f;
        current = Pick(world, s);
        return current;
    }

    /// <summary>The shop screen closed: the vendor whose counter the bot stands at is done with.</summary>
    public void ShopClosed(World world)
    {
        world.FindObjectsOfType(vendors);
        foreach (var v in vendors)
            if (v.PlayerNear && !shopped.Contains(v)) shopped.Add(v);
    }

    /// <summary>A new scene: lets go of the old scene's things (the look-up lists keep what they found last).</summary>
    public void Forget()
    {
        pickups.Clear(); keys.Clear(); hints.Clear(); boxes.Clear(); doors.Clear(); exits.Clear(); bossExits.Clear();
        collidersOnObject.Clear(); pads.Clear(); chests.Clear(); prompts.Clear(); offers.Clear(); coins.Clear();
        vendors.Clear(); shopped.Clear();
    }

    /// <summary>The least a card costs: the bot goes shopping with at least this much gold.</summary>
    public const int ShoppingGold = 15;

    Goal? Pick(World world, Senses s)
    {
        var me = s.PlayerPosition;
        if (s.Scene != scene) { scene = s.Scene; shopped.Clear(); }
        world.FindObjectsOfType(pickups);
        foreach (var p in Nearest(pickups, me))
            if (!p.Taken && Reach(s, p.Transform.Position)) return new Goal("pickup", p.Transform.Position, 0.2f);

        world.FindObjectsOfType(keys);
        foreach (var k in Nearest(keys, me))
            if (!k.Taken && !k.IsCarried && Reach(s, k.Transform.Position)) return new Goal("key", k.Transform.Position, 0.2f);

        // Coins lying about come to the player once it is near: walk near.
        world.FindObjectsOfType(coins);
        foreach (var c in Nearest(coins, me))
            if (Reach(s, c.Transform.Position)) return new Goal("gold", c.Transform.Position, 1.5f);

        world.FindObjectsOfType(offers);
        // An offer counts a touch only once it can be taken: the bot steps onto it then, not before.
        foreach (var o in Nearest(offers, me))
            if (o.CanCollide && Reach(s, o.Transform.Position)) return new Goal("weapon offer", o.Transform.Position, 0.2f);

        world.FindObjectsOfType(chests);
        foreach (var c in Nearest(chests, me))
            if (!c.IsOpen && Reach(s, c.Transform.Position)) return new Goal("chest", c.Transform.Position, 1.0f, Interact: true);

        // An injured or recruitable character: its prompt, once (the prompt's trigger goes off when used).
        world.FindObjectsOfType(prompts);
        foreach (var p in Nearest(prompts, me))
        {
            if (!p.itemCollider.Exists() || !p.itemCollider.Enabled) continue;
            var at = TriggerPoint(p.GameObject);
            if (Reach(s, at)) return new Goal("rescue", at, 0.6f, Interact: true);
        }

        // A vendor it has not shopped at, with gold to spend.
        if (s.Run.Exists() && s.Run.gold >= ShoppingGold)
        {
            world.FindObjectsOfType(vendors);
            foreach (var v in vendors)
            {
                if (shopped.Contains(v)) continue;
                var at = TriggerPoint(v.GameObject);
                if (Reach(s, at)) return new Goal("vendor", at, 0.6f, Interact: true);
            }
        }

        world.FindObjectsOfType(hints);
        foreach (var h in Nearest(hints, me))
        {
            if (h.akses) continue;
            var at = h.Transform.Position;
            if (h.isNpc) { if (Reach(s, at)) return new Goal("hint beacon", at, 0.2f); continue; }
            // A board: shot from where it can be seen.
            if (Fighter.Sight(s, me, at) && Flat(at - me).Length() < s.FireRange) return new Goal("hint board", me, 99f, at);
            if (Reach(s, at, partial: true)) return new Goal("hint board", at, 4f, at);
        }

        world.FindObjectsOfType(boxes);
        foreach (var box in boxes)
        {
            if (box.Powered || !CarriesAny(box.fuseList)) continue;
            var at = TriggerPoint(box.GameObject);
            if (Reach(s, at)) return new Goal("fuse box", at, 0.6f, Interact: true);
        }

        world.FindObjectsOfType(doors);
        foreach (var d in Nearest(doors, me))
        {
            if (d.isOpen || d.IsLocked || d.IsWalking || !d.AllHintsAccessed() || !CarriesAll(d.keyList)) continue;
            var at = TriggerPoint(d.GameObject);
            if (Reach(s, at)) return new Goal("door", at, 0.6f, Interact: true);
        }

        world.FindObjectsOfType(exits);
        foreach (var e in exits)
        {
            if (!e.IsUnlocked) continue;
            var at = TriggerPoint(e.GameObject);
            if (Reach(s, at)) return new Goal("exit", at, 0.6f, Interact: true);
        }
        world.FindObjectsOfType(bossExits);
        foreach (var e in bossExits)
        {
            if (!e.doorCollider.Exists() || !e.doorCollider.Enabled) continue;
            var at = TriggerPoint(e.GameObject);
            if (Reach(s, at)) return new Goal("boss exit", at, 0.6f, Interact: true);
        }
        world.FindObjectsOfType(pads);
        foreach (var pad in pads)
            if (!pad.Used && Reach(s, pad.Transform.Position)) return new Goal("exit pad", pad.Transform.Position, 0.2f);
        return null;
    }

    static bool CarriesAny(List<Key?> list)
    {
        foreach (var k in list)
            if (k.Exists() && k.IsCarried) return true;
        return false;
    }

    static bool CarriesAll(List<Key?> list)
    {
        foreach (var k in list)
            if (k.Exists() && !k.IsCarried) return false;
        return true;
    }

    /// <summary>Where an object's use trigger lies on the floor (its own first trigger), else the object itself.</summary>
    Vector3 TriggerPoint(GameObject go)
    {
        go.GetComponents(collidersOnObject);
        foreach (var c in collidersOnObject)
            if (c.IsTrigger) return go.Transform.TransformPoint(c.Center) with { Y = go.Transform.Position.Y };
        return go.Transform.Position;
    }

    /// <summary>A walk over the walkable area reaches the point (no grid yet: taken as reachable).</summary>
    bool Reach(Senses s, Vector3 to, bool partial = false)
    {
        var grid = s.Grid;
        if (grid is null) return true;
        bool complete = s.Finder.FindPath(s.PlayerPosition, to, scratch);
        if (scratch.Count == 0 || s.ThroughShutDoor(scratch)) return false;
        if (complete) return true;
        if (!partial) return false;
        return Flat(scratch[scratch.Count - 1] - to).Length() < 6f;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The list in order of distance from the player (an insertion sort in place: small lists, nothing allocated).</summary>
    static List<T> Nearest<T>(List<T> list, Vector3 me) where T : Component
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            float d = Flat(item.Transform.Position - me).LengthSquared();
            int j = i - 1;
            while (j >= 0 && Flat(list[j].Transform.Position - me).LengthSquared() > d)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
        return list;
    }
}
