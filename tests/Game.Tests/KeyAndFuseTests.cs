/*
 * Checks keys, hints, the fuse box and the table of named sounds and effects. The room tests run
 * in a RoomYard, a small test world with a player, a door and an icon bar; its options set the
 * keys, exits and player position, and the Extra callback adds further objects while the yard is
 * being built. A test then moves the player, presses a button or sets state directly, lets the
 * host step, and reads the result back. The event table tests need no yard: they fill an
 * SfxVfxManager by hand and call HandleEvent.
 */
using System.Numerics;
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

public class KeyTests
{
    /// <summary>
    /// The player starts where the key lies, so the pickup needs no movement. Two capsules mean the
    /// key can be touched twice, and the counts of 1 for icon and sound show that only the first
    /// touch counts. The key is moved to Stage.Key.Away and its model hidden, but the object lives
    /// on, because its notice still has to slide and the door still asks whether it is carried.
    /// </summary>
    [Fact]
    public void A_key_touched_by_both_player_capsules_is_taken_once_and_its_icon_shows()
    {
        var y = new RoomYard(new RoomYard.Options { Keys = 1, PlayerAt = new Vector3(-8, 0, -6) });
        var key = y.Keys[0];
        y.Host.Step(3);
        Assert.True(key.Taken);
        Assert.True(key.IsCarried);
        Assert.Equal(Stage.Key.Away, key.Transform.Position);
        Assert.Equal(1, y.Bar.ShownCount);
        Assert.Equal(1, key.GetComponent<AudioSource>()!.PlayCount);
        Assert.False(key.Transform.Find("Model")!.GameObject.ActiveSelf);
        var notice = key.GetComponent<UINotif>()!;
        Assert.True(notice.IsSliding);
        Assert.True(notice.canvas!.GameObject.ActiveSelf, "the notice's canvas stays on");
        Assert.Equal(RoomContent.KeyMessage, notice.Message);
    }

    /// <summary>
    /// A press with one of two keys must change nothing but the notice: the carried key stays
    /// carried, the list keeps both entries and the button can be pressed again. With both keys the
    /// same press opens the door, uses up the keys and their icons, empties the list and turns the
    /// button off.
    /// </summary>
    [Fact]
    public void A_keyed_door_without_its_keys_shows_the_locked_notice_and_keeps_the_carried_one()
    {
        var y = new RoomYard(new RoomYard.Options { Keys = 2 });
        y.Carry(y.Keys[0]);
        Assert.True(y.Until(() => y.ButtonShown, 1f));
        y.Door.btnPintuUI!.Press();
        Assert.False(y.Door.isOpen);
        var notice = (UINotif)y.Door.uiNotif!;
        Assert.True(notice.IsSliding);
        // One play means that the door's notice is set up as a locked-door notice, the kind that
        // has a sound.
        Assert.Equal(1, notice.audioSource!.PlayCount);
        Assert.True(y.Keys[0].IsCarried);
        Assert.Equal(2, y.Door.keyList.Count);
        Assert.True(y.Door.btnPintuUI.Interactable, "it can be pressed again");

        y.Carry(y.Keys[1]);
        y.Door.btnPintuUI.Press();
        Assert.True(y.Door.isOpen);
        Assert.False(y.Keys[0].IsCarried);
        Assert.False(y.Keys[1].IsCarried);
        Assert.Equal(0, y.Bar.ShownCount);
        Assert.Empty(y.Door.keyList);
        Assert.False(y.Door.btnPintuUI.Interactable);
    }

    /// <summary>
    /// Whether a key is carried depends on its icon in the bar, not only on its having been taken.
    /// Code that hides an icon therefore also takes the key away from the player.
    /// </summary>
    [Fact]
    public void A_key_whose_icon_was_hidden_counts_as_not_carried()
    {
        var y = new RoomYard(new RoomYard.Options { Keys = 1 });
        y.Carry(y.Keys[0]);
        y.Bar.Hide(y.Keys[0].icon);
        Assert.True(y.Until(() => y.ButtonShown, 1f));
        y.Door.btnPintuUI!.Press();
        Assert.False(y.Door.isOpen);
    }
}

/// <summary>
/// A hint counts as accessed once its akses flag is set: by a bullet for the plain kind, by the
/// player walking in for the isNpc kind. The door needs the flag on each hint in its list.
/// </summary>
public class HintTests
{
    /// <summary>
    /// Both hints are created inside Extra and put into the door's list there. They stand at X 6
    /// and X -6, well apart, so a player position can be chosen that touches one and not the other.
    /// </summary>
    static (RoomYard Yard, hint Target, hint Beacon) Yard(Vector3 playerAt) =>
        Make(new RoomYard(new RoomYard.Options
        {
            Spawners = 0, PlayerAt = playerAt,
            Extra = (w, r) =>
            {
                var t = w.Instantiate(w.Templates.Get(RoomContent.Hint)!, new Vector3(6, 0, -4), Quaternion.Identity);
                var b = w.Instantiate(w.Templates.Get(RoomContent.HintNpc)!, new Vector3(-6, 0, -4), Quaternion.Identity);
                r.Door.hints.Add(t);
                r.Door.hints.Add(b);
            },
        }));

    /// <summary>
    /// Single throws unless the yard holds exactly one hint of each kind, so adding another hint to
    /// the yard breaks these tests here.
    /// </summary>
    static (RoomYard, hint, hint) Make(RoomYard y)
    {
        var hints = y.W.FindObjectsOfType<hint>();
        return (y, hints.Single(h => !h.isNpc), hints.Single(h => h.isNpc));
    }

    /// <summary>
    /// Builds a bullet by hand, 2 units in front of the target and 1.2 up. At 40 units a second it
    /// covers the distance in 0.05 s, and ten frames leave ample time. Without gravity it keeps its
    /// height, and continuous detection matters because it moves about 0.67 units a frame, far more
    /// than its own radius of 0.1.
    /// </summary>
    static void Shoot(RoomYard y, hint target)
    {
        var bullet = y.W.CreateObject("Shot", target.Transform.Position + new Vector3(0, 1.2f, -2f));
        bullet.Tag = "Bullet";
        bullet.Layer = GameLayers.Bullet;
        bullet.AddComponent<SphereCollider>().Radius = 0.1f;
        var rb = bullet.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.IsProjectile = true;
        rb.ContinuousDetection = true;
        rb.Velocity = new Vector3(0, 0, 40f);
        y.Host.Step(10);
    }

    [Fact]
    public void A_shot_hint_turns_red_and_a_walk_in_hint_counts_without_changing_colour()
    {
        var (y, target, beacon) = Yard(new Vector3(0, 0, -8));
        // The colour is read before anything happens, so the last check compares the beacon with
        // its own earlier look and not with a fixed colour.
        var beaconColour = beacon.GetComponent<MeshRenderer>()!.EffectiveColor;
        Shoot(y, target);
        Assert.True(target.akses);
        Assert.Equal(hint.Shot, target.GetComponent<MeshRenderer>()!.EffectiveColor);

        y.P.rb!.MovePosition(new Vector3(-6, 0, -4.5f));
        y.Host.Step(3);
        Assert.True(beacon.akses);
        Assert.True(y.Count("Player has entered the trigger area of the hint object.") > 0);
        Assert.Equal(beaconColour, beacon.GetComponent<MeshRenderer>()!.EffectiveColor);
    }

    /// <summary>
    /// The flags are set directly, since how a hint gets its flag is tested elsewhere. The player
    /// then leaves for Z -8 and comes back, so that the door meets a fresh approach with its hints
    /// already accessed.
    /// </summary>
    [Fact]
    public void A_door_waits_for_all_its_hints_before_it_offers_its_button()
    {
        var (y, target, beacon) = Yard(new Vector3(0, 0, -1.5f));
        y.Host.Step(5);
        Assert.False(y.ButtonShown);
        Assert.False(y.Door.AllHintsAccessed());
        target.akses = true;
        beacon.akses = true;
        y.P.rb!.MovePosition(new Vector3(0, 0, -8));
        y.Host.Step(3);
        y.P.rb.MovePosition(new Vector3(0, 0, -1.5f));
        y.Host.Step(3);
        Assert.True(y.ButtonShown);
    }

    /// <summary>
    /// The player stands 0.6 from the hint, about as near as in the walk-in case, so it is the kind
    /// of hint and not the distance that keeps the flag off.
    /// </summary>
    [Fact]
    public void A_hint_that_is_not_a_walk_in_hint_ignores_the_player_walking_into_it()
    {
        var (y, target, _) = Yard(new Vector3(6, 0, -4.6f));
        y.Host.Step(5);
        Assert.False(target.akses);
    }
}

public class FuseBoxTests
{
    sealed class Rig
    {
        public RoomYard Y = null!;
        public ElecBox Box = null!;
        public List<Stage.Key> Fuses = new();
        public GameObject On = null!, Off = null!;
    }

    /// <summary>
    /// The callback runs while the RoomYard is being constructed, so rig.Y is still null inside it
    /// and the code there has to use r. The exit starts with two locks, of which the box's power
    /// takes one. The fuses lie far from the player at X -10, so none is picked up by accident and
    /// the tests call TakeKey.
    /// </summary>
    static Rig Make(int fuses, bool reusable)
    {
        var rig = new Rig();
        rig.Y = new RoomYard(new RoomYard.Options
        {
            Spawners = 0, Exits = [2], PlayerAt = new Vector3(6, 0, -5.6f),
            Extra = (w, r) =>
            {
                var box = w.Instantiate(w.Templates.Get(RoomContent.FuseBox)!, new Vector3(6, 0, -4), Quaternion.Identity).GetComponent<ElecBox>()!;
                box.isReusable = reusable;
                rig.On = w.Instantiate(w.Templates.Get(RoomContent.Lights)!, new Vector3(6, 0, 0), Quaternion.Identity);
                rig.On.SetActive(false);
                rig.Off = w.Instantiate(w.Templates.Get(RoomContent.Darkness)!, new Vector3(6, 0, 0), Quaternion.Identity);
                box.roomOn = rig.On;
                box.roomOff = rig.Off;
                for (int i = 0; i < fuses; i++)
                {
                    var f = w.Instantiate(w.Templates.Get(RoomContent.Fuse)!, new Vector3(-10, 0, 10 + 2 * i), Quaternion.Identity);
                    var key = f.GetComponent<Stage.Key>()!;
                    key.icon = RoomContent.AddIcon(r.Bar, f.GetComponent<ItemLook>()!, "Fuse " + (i + 1));
                    box.fuseList.Add(key);
                    rig.Fuses.Add(key);
                }
                rig.Box = box;
            },
        });
        return rig;
    }

    /// <summary>
    /// Both flags are needed: after a press the box turns off the canvas, while a box that is out
    /// of use has the whole button object inactive.
    /// </summary>
    static bool ButtonUsable(ElecBox box) =>
        box.itemButton!.ActiveSelf && box.itemButton.GetComponent<Canvas>()!.Enabled;

    /// <summary>Presses the box's button as the player would (it must be shown and drawn), then lets 2.5 s pass.</summary>
    static void Use(Rig r)
    {
        Assert.True(r.Y.Until(() => ButtonUsable(r.Box), 3f), "the use button shows");
        r.Y.PressE();
        // 2.5 s is longer than the 2 s a box waits before offering its button again, so a
        // following Use finds it ready.
        r.Y.Seconds(2.5f);
    }

    [Fact]
    public void Without_fuses_the_box_says_its_own_message_and_takes_nothing()
    {
        var r = Make(fuses: 1, reusable: true);
        Use(r);
        Assert.Equal(RoomContent.NoFuseMessage, r.Box.Notice!.Message);
        Assert.Single(r.Box.fuseList);
        Assert.False(r.Box.Powered);
        Assert.True(r.Off.ActiveSelf);
    }

    /// <summary>
    /// The second fuse is delivered first, which shows that the order does not matter. It leaves
    /// the list and the player at once, so the list holds what is still missing. The exit's lock
    /// count stays at 2 until the list is empty and then drops to 1; a third use must not take off
    /// another lock.
    /// </summary>
    [Fact]
    public void Fuses_brought_one_at_a_time_stay_delivered_and_the_last_one_restores_the_power_once()
    {
        var r = Make(fuses: 2, reusable: true);
        var exit = r.Y.Exits[0];
        r.Fuses[1].TakeKey();
        Use(r);
        Assert.Equal(ElecBox.OneMore, r.Box.Notice!.Message);
        Assert.Equal([r.Fuses[0]], r.Box.fuseList);
        Assert.False(r.Fuses[1].IsCarried);
        Assert.Equal(2, exit.LockedDoor);

        r.Fuses[0].TakeKey();
        Use(r);
        Assert.Equal(ElecBox.PowerOn, r.Box.Notice.Message);
        Assert.True(r.Box.Powered);
        Assert.True(r.On.ActiveSelf);
        Assert.False(r.Off.ActiveSelf);
        Assert.Equal(1, exit.LockedDoor);
        Assert.Equal(0, r.Y.Bar.ShownCount);

        // Used again with its list empty: the notice again, nothing else.
        Use(r);
        Assert.Equal(ElecBox.PowerOn, r.Box.Notice.Message);
        Assert.Equal(1, exit.LockedDoor);
        Assert.Equal(1, r.Y.Count("on"));
    }

    [Fact]
    public void A_one_use_box_pressed_without_its_fuse_stays_usable_and_goes_out_of_use_once_powered()
    {
        var r = Make(fuses: 1, reusable: false);
        Use(r);
        Assert.False(r.Box.Powered);
        Assert.True(r.Box.itemCollider!.Enabled, "a wrong press does not use the box up");
        Assert.True(r.Box.itemObject!.ActiveSelf);

        r.Fuses[0].TakeKey();
        Use(r);
        Assert.True(r.Box.Powered);
        Assert.Equal(1, r.Y.Exits[0].LockedDoor);
        Assert.False(r.Box.itemCollider.Enabled);
        Assert.False(r.Box.itemButton!.ActiveSelf);
        // Together with the 2.5 s inside Use this makes 5.5 s, well past the point where a
        // reusable box would have come back.
        r.Y.Seconds(3f);
        Assert.False(r.Box.itemCollider.Enabled);
    }

    [Fact]
    public void A_reusable_box_offers_its_button_again_2_s_after_a_use()
    {
        var r = Make(fuses: 1, reusable: true);
        Assert.True(r.Y.Until(() => ButtonUsable(r.Box), 3f));
        r.Y.PressE();
        Assert.False(r.Box.itemButton!.GetComponent<Canvas>()!.Enabled);
        Assert.False(r.Box.itemCollider!.Enabled);
        Assert.False(r.Box.itemObject!.ActiveSelf);
        // The collider is still off at 1.9 s and the button has to be back within the next 0.5 s,
        // which brackets the 2 s wait. The player does not move meanwhile, so the button returns
        // without a new approach.
        r.Y.Seconds(1.9f);
        Assert.False(r.Box.itemCollider.Enabled);
        Assert.True(r.Y.Until(() => ButtonUsable(r.Box), 0.5f), "back after 2 s while the player still stands there");
    }
}

public class EventTableTests
{
    /// <summary>
    /// Both particle systems are stopped and cleared so that IsPlaying is false until an event
    /// starts them. Entry 0 is "dead"; tests that want the built-in character handling remove it by
    /// that index, so the order of the entries matters. "hit" has an effect but no clip.
    /// </summary>
    static SfxVfxManager Make(World w, bool character)
    {
        var go = w.CreateObject("Fx");
        var m = go.AddComponent<SfxVfxManager>();
        m.isCharacter = character;
        m.audioSourceSFX = go.AddComponent<AudioSource>();
        m.audioSourceVoice = w.CreateObject("Voice").AddComponent<AudioSource>();
        var ps = w.CreateObject("Burst").AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Stop(clear: true); // created active, it started playing
        m.deathParticle = w.CreateObject("Death").AddComponent<ParticleSystem>();
        m.deathParticle.Loop = false;
        m.deathParticle.Stop(clear: true);
        m.deathSFXClips.Add(new AudioClip("a", new float[100]));
        m.deathSFXClips.Add(new AudioClip("b", new float[100]));
        m.events.Add(new SoundEffectWithParticle("dead", new AudioClip("entry", new float[100]), ps));
        m.events.Add(new SoundEffectWithParticle("hit", null, ps));
        return m;
    }

    /// <summary>
    /// The table is searched first, and a matching entry ends the handling. That is why a character
    /// with its own "dead" entry shows neither the death effect nor the death voice.
    /// </summary>
    [Fact]
    public void A_named_entry_plays_its_sound_and_effect_and_never_reaches_the_character_handling()
    {
        var host = new HeadlessHost();
        var m = Make(host.World, character: true);
        host.Step();
        m.HandleEvent("dead");
        Assert.Equal(1, m.audioSourceSFX!.OneShotCount);
        Assert.True(m.events[0].particleSystem!.IsPlaying);
        Assert.False(m.deathParticle!.IsPlaying);
        Assert.False(m.PlayedDeathVoice);
    }

    /// <summary>
    /// The event is sent twice and the voice counted once, so PlayedDeathVoice works as a latch,
    /// even with two clips to choose from. The second manager is not a character, and without an
    /// entry the same event does nothing to its death effect.
    /// </summary>
    [Fact]
    public void A_character_without_a_dead_entry_plays_its_death_effect_and_one_voice_only()
    {
        var host = new HeadlessHost();
        var m = Make(host.World, character: true);
        m.events.RemoveAt(0);
        host.Step();
        m.HandleEvent("dead");
        m.HandleEvent("dead");
        Assert.True(m.deathParticle!.IsPlaying);
        Assert.True(m.PlayedDeathVoice);
        Assert.Equal(1, m.audioSourceVoice!.OneShotCount);

        var other = Make(host.World, character: false);
        other.events.RemoveAt(0);
        other.HandleEvent("dead");
        Assert.False(other.deathParticle!.IsPlaying);
    }

    /// <summary>
    /// After the first stamp at about 1 s, 3 frames are 0.05 s, inside the tenth of a second, so
    /// the stamp stays. 4 more make 7 frames, about 0.117 s, and a new stamp is due.
    /// </summary>
    [Fact]
    public void Footsteps_are_stamped_at_most_every_tenth_of_a_second()
    {
        var host = new HeadlessHost();
        var m = Make(host.World, character: true);
        host.RunSeconds(1f);
        m.HandleEvent("step_sfx");
        float first = m.LastFootstepTime;
        Assert.True(first > 0.9f);
        host.Step(3);
        m.HandleEvent("step_sfx");
        Assert.Equal(first, m.LastFootstepTime);
        host.Step(4);
        m.HandleEvent("step_sfx");
        Assert.True(m.LastFootstepTime > first);
    }

    /// <summary>
    /// The second exit is cloned from a live object, and the effect its table refers to is one of
    /// its children. The reference has to follow to the clone's own child; otherwise an unlocked
    /// clone would play the burst at the first exit.
    /// </summary>
    [Fact]
    public void A_cloned_table_plays_the_copy_of_its_effect()
    {
        var host = new HeadlessHost();
        var w = host.World;
        RoomContent.Register(w);
        var a = w.Instantiate(w.Templates.Get(RoomContent.Exit)!, Vector3.Zero, Quaternion.Identity);
        var b = w.Instantiate(a, new Vector3(5, 0, 0), Quaternion.Identity);
        host.Step();
        var fx = b.GetComponent<SfxVfxManager>()!;
        Assert.Same(b.Transform.Find("UnlockBurst")!.GameObject.GetComponent<ParticleSystem>(), fx.events[0].particleSystem);
        fx.HandleEvent("unlocked");
        Assert.False(a.GetComponent<SfxVfxManager>()!.events[0].particleSystem!.IsPlaying);
    }
}
