/*
 * Checks property clips, which write transforms, colours, alpha, visibility and UI anchors by
 * child path, through three drivers: controller states and layers, a clip player laid over a
 * controller, and a timeline track. Tests build a small object tree in a headless host, advance it
 * by fixed steps of 1/60 s, then compare the written values with hand-computed ones. Key times are
 * fractions of the clip's length, so a key at 1 falls at 0.5 s in a 0.5 s state. Step counts
 * therefore carry meaning: changing a clip length or a key means recomputing the steps and
 * expected values after it.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Animation;

namespace Breachline.Engine.Tests;

/// <summary>Clips that move, turn, scale, fade, recolour and show or hide objects: in controller states, clip players and timelines.</summary>
public class PropertyAnimationTests
{
    /// <summary>A door: bool "isOpen"; "Closed" holds the hinge shut, "Open" swings it 90° in 1 s and holds; closing blends back over 0.25 s.</summary>
    static AnimatorController DoorController()
    {
        var c = new AnimatorController("door");
        c.AddParameter("isOpen", AnimatorParameterType.Bool);
        var l = c.AddLayer("Base");
        // A single key gives the hinge a constant zero rotation. The closing blend needs this
        // curve, because it is the value that "Open" is mixed towards.
        l.AddState(new AnimatorState("Closed", 1f, loop: true)
        {
            Properties = new PropertyClip("closed").Turn("Hinge", Ease.Linear, (0f, Vector3.Zero)),
        });
        // Without looping, the state stays on its last key after 1 s, which keeps the door at -90°
        // until the bool changes.
        l.AddState(new AnimatorState("Open", 1f)
        {
            Properties = new PropertyClip("open").Turn("Hinge", Ease.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, -90, 0))),
        });
        // Zero duration means no blend mixes into the opening swing, so the angle after a given
        // number of steps comes from the "Open" curve alone.
        l.AddTransition(new AnimatorTransition("Closed", "Open", new AnimatorCondition("isOpen", ConditionMode.If)) { Duration = 0f });
        l.AddTransition(new AnimatorTransition("Open", "Closed", new AnimatorCondition("isOpen", ConditionMode.IfNot)) { Duration = 0.25f });
        return c;
    }

    static (HeadlessHost host, Animator anim, Transform hinge) Door()
    {
        var host = TestKit.Host();
        var door = host.World.CreateObject("Door");
        // The name and the parent both matter: the curves look up "Hinge" below the object that
        // carries the animator.
        var hinge = host.World.CreateObject("Hinge", new Vector3(1, 0, 0), door.Transform);
        var anim = door.AddComponent<Animator>();
        anim.Controller = DoorController();
        return (host, anim, hinge.Transform);
    }

    /// <summary>
    /// Measures the yaw as a signed difference from 0, so an opened door compares as -90 even if
    /// the Euler conversion reports 270.
    /// </summary>
    static float Yaw(Transform t) => MathUtil.DeltaAngle(0f, MathUtil.ToEuler(t.LocalRotation).Y);

    [Fact]
    public void A_door_opens_by_its_clip_holds_open_and_closes_with_a_blend()
    {
        var (host, anim, hinge) = Door();
        host.Step(10);
        Assert.Equal(0f, Yaw(hinge), 3);
        anim.SetBool("isOpen", true);
        // 30 steps are 0.5 s, half of the 1 s swing, hence -45°. One step is worth 1.5°, so the
        // whole-degree comparison below would notice a clip running a frame early or late.
        host.Step(30);                      // half way
        Assert.Equal(-45f, Yaw(hinge), 0);
        host.Step(40);
        Assert.Equal(-90f, Yaw(hinge), 2);
        // By now 70 steps have passed and the 60-step swing is over. An unchanged version number
        // shows that holding the pose does not touch the transform, which comparing angles could
        // not reveal.
        int version = hinge.Version;
        host.Step(30);                      // held open: nothing written
        Assert.Equal(version, hinge.Version);
        anim.SetBool("isOpen", false);
        // 0.1 s is 40% of the blend, so an even mix of -90° and 0° gives about -54°. The range
        // leaves room around that value. The 15 steps that follow bring the total to 0.35 s, past
        // the end of the blend.
        host.Step(6);                       // 0.1 s into the 0.25 s blend
        Assert.InRange(Yaw(hinge), -60f, -45f);
        host.Step(15);
        Assert.Equal(0f, Yaw(hinge), 2);
    }

    [Fact]
    public void One_clip_fades_recolours_scales_moves_and_shows_or_hides_3D_and_UI_objects()
    {
        var host = TestKit.Host();
        var w = host.World;
        var root = w.CreateObject("Chest");
        var roof = w.CreateObject("Roof", Vector3.Zero, root.Transform);
        // Sits below "Roof" and has no curve of its own, so any change in its alpha must come from
        // the fade on its parent.
        var tile = w.CreateObject("Tile", Vector3.Zero, roof.Transform);
        MeshRenderer.Add(roof, Primitives.Box, new Color(0.5f, 0.4f, 0.3f));
        MeshRenderer.Add(tile, Primitives.Box, new Color(0.2f, 0.2f, 0.2f));
        var lid = w.CreateObject("Lid", Vector3.Zero, root.Transform);
        var spark = w.CreateObject("Spark", Vector3.Zero, root.Transform);
        spark.SetActive(false);
        var canvas = Ui.Canvas(w, "HUD", 0);
        var box = Ui.Image(canvas.Transform, "Box", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200), Color.White);
        // Moves the image from the canvas to the chest so that the paths "Box" and "Box/Label" can
        // be found from the animator's object.
        box.GameObject.Transform.SetParent(root.Transform, false);
        // Gives the fade on "Box" an alpha to drive; the fade on "Roof" acts on mesh renderers
        // instead.
        var group = box.GameObject.AddComponent<CanvasGroup>();
        var label = Ui.Text(box.Transform, "Label", "hello", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 50));
        // "Lid" carries two curves at once, a scale and a move with different easing, and the
        // checks below expect both to arrive. The curves also end at different times: "Spark"
        // switches and "Box" finishes fading at 0.5, the others at 1.
        var clip = new PropertyClip("everything")
            .Fade("Roof", Ease.Linear, (0f, 1f), (1f, 0.25f))
            .Tint("Box/Label", Ease.Linear, (0f, Color.White), (1f, Color.Red))
            .Scale("Lid", Ease.Linear, (0f, Vector3.One), (1f, new Vector3(2f)))
            .Move("Lid", Ease.InOutSine, (0f, Vector3.Zero), (1f, new Vector3(0, 1, 0)))
            .Show("Spark", (0f, false), (0.5f, true))
            .Anchor("Box", Ease.OutQuad, (0f, new Vector2(-960, 0)), (1f, Vector2.Zero))
            .Fade("Box", Ease.Linear, (0f, 0f), (0.5f, 1f));
        var c = new AnimatorController("chest");
        c.AddLayer("Base").AddState(new AnimatorState("open", 1f) { Properties = clip });
        var anim = root.AddComponent<Animator>();
        anim.Controller = c;
        // At 0.25 s the "Box" fade is half way to its key at 0.5, so alpha is 0.5, while "Spark"
        // is still before its switch.
        host.Step(15);
        Assert.False(spark.ActiveSelf);
        Assert.Equal(0.5f, group.Alpha, 2);
        // The total is now 1.25 s, beyond the 1 s state, so the checks below read the held final
        // values.
        host.Step(60);
        Assert.Equal(0.25f, roof.GetComponent<MeshRenderer>()!.EffectiveColor.A, 3);
        Assert.Equal(0.25f, tile.GetComponent<MeshRenderer>()!.EffectiveColor.A, 3);   // the renderers below fade too
        Assert.Equal(0.2f, tile.GetComponent<MeshRenderer>()!.EffectiveColor.R, 3);    // in their own colours
        Assert.Equal(Color.Red, label.Color);
        Assert.Equal(new Vector3(2f), lid.Transform.LocalScale);
        Assert.Equal(1f, lid.Transform.LocalPosition.Y, 4);
        Assert.True(spark.ActiveSelf);
        Assert.Equal(Vector2.Zero, box.Rect.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);
        // No warnings means that each path was found and had a component its curve could write to.
        Assert.Equal(0, w.Log.Warnings);
    }

    [Fact]
    public void A_missing_child_or_component_warns_once_and_the_other_curves_still_play()
    {
        var host = TestKit.Host();
        var w = host.World;
        var root = w.CreateObject("Trap");
        var jaw = w.CreateObject("Jaw", Vector3.Zero, root.Transform);
        // Three of the four curves cannot be applied: "Nope/Jaw" does not exist, and "Jaw" has
        // neither a UI rectangle to anchor nor a renderer or canvas group to fade. The turn comes
        // last, so it also shows that the failures before it do not end the clip.
        var clip = new PropertyClip("snap")
            .Move("Nope/Jaw", Ease.Linear, (0f, Vector3.Zero), (1f, Vector3.One))
            .Anchor("Jaw", Ease.Linear, (0f, Vector2.Zero), (1f, Vector2.One))
            .Fade("Jaw", Ease.Linear, (0f, 1f), (1f, 0f))
            .Turn("Jaw", Ease.Linear, (0f, Vector3.Zero), (1f, new Vector3(60, 0, 0)));
        var c = new AnimatorController("trap");
        c.AddLayer("Base").AddState(new AnimatorState("snap", 0.5f, loop: true) { Properties = clip });
        root.AddComponent<Animator>().Controller = c;
        // 2 s is four passes of the 0.5 s loop, so a warning repeated per frame or per pass would
        // push the count above three.
        host.Step(120);
        Assert.Equal(3, w.Log.Warnings);
        Assert.NotEqual(Quaternion.Identity, jaw.Transform.LocalRotation);
    }

    [Fact]
    public void A_weaker_layer_mixes_its_clip_into_the_layer_below_by_its_weight()
    {
        var c = new AnimatorController("shield");
        c.AddLayer("Base").AddState(new AnimatorState("down", 1f, loop: true)
        {
            Properties = new PropertyClip("down").Move("Shield", Ease.Linear, (0f, Vector3.Zero)),
        });
        // At weight 0.25 this layer contributes a quarter of the way from the base value 0 to its
        // own 2, giving y = 0.5. At weight 1 it replaces the base completely and y is 2.
        c.AddLayer("Raise", 0.25f).AddState(new AnimatorState("up", 1f, loop: true)
        {
            Properties = new PropertyClip("up").Move("Shield", Ease.Linear, (0f, new Vector3(0, 2, 0))),
        });
        var host = TestKit.Host();
        var root = host.World.CreateObject("Boss");
        var shield = host.World.CreateObject("Shield", Vector3.Zero, root.Transform);
        var anim = root.AddComponent<Animator>();
        anim.Controller = c;
        host.Step();
        Assert.Equal(0.5f, shield.Transform.LocalPosition.Y, 4);
        // Layers are numbered in the order they were added, so 1 is "Raise".
        anim.SetLayerWeight(1, 1f);
        host.Step();
        Assert.Equal(2f, shield.Transform.LocalPosition.Y, 4);
    }

    sealed class Waver : Behaviour
    {
        public int Waves;
        /// <summary>
        /// The wave clip's event refers to this method by the string "Wave", so the two must be
        /// renamed together.
        /// </summary>
        public void Wave() => Waves++;
    }

    /// <summary>A figure whose controller holds its "Hand" at x = 1, and a 0.5 s wave clip that moves it to x = 3 with an event at its end.</summary>
    static (HeadlessHost host, Animator anim, Transform hand, ClipPlayer player, Waver waver) Figure()
    {
        var c = new AnimatorController("figure");
        c.AddLayer("Base").AddState(new AnimatorState("idle", 1f, loop: true)
        {
            Properties = new PropertyClip("idle").Move("Hand", Ease.Linear, (0f, new Vector3(1, 0, 0))),
        });
        // Starts at x = 2 rather than at the controller's 1, so a reading tells which of them
        // wrote the hand: 1 is the controller, 2 to 3 is this clip.
        var wave = new AnimatorState("wave", 0.5f)
        {
            Properties = new PropertyClip("wave").Move("Hand", Ease.Linear, (0f, new Vector3(2, 0, 0)), (1f, new Vector3(3, 0, 0))),
            Events = { new AnimationEvent(1f, "Wave") },
        };
        var host = TestKit.Host();
        var root = host.World.CreateObject("Figure");
        // Starts at x = 0, a value neither clip uses, so reading 1 proves that the controller has
        // written it.
        var hand = host.World.CreateObject("Hand", Vector3.Zero, root.Transform);
        var waver = root.AddComponent<Waver>();
        var anim = root.AddComponent<Animator>();
        anim.Controller = c;
        // The player is returned idle; each test decides when to call Play.
        return (host, anim, hand.Transform, new ClipPlayer(anim, wave), waver);
    }

    [Fact]
    public void A_clip_player_plays_over_the_controller_to_its_end_and_hands_the_object_back()
    {
        var (host, anim, hand, player, waver) = Figure();
        host.Step(5);
        Assert.Equal(1f, hand.LocalPosition.X);
        player.Play();
        host.Step(15);                                  // a quarter second
        Assert.Equal(2.5f, hand.LocalPosition.X, 3);
        Assert.True(player.IsPlaying);
        Assert.Equal(1, anim.PlayingClipCount);
        // Step 30 reaches 0.5 s. The player ends within this step, yet its last pose is still
        // applied, and the controller regains the hand only on the next step.
        host.Step(15);
        Assert.Equal(3f, hand.LocalPosition.X, 4);     // the last frame, and the event at its end
        Assert.False(player.IsPlaying);
        Assert.True(player.IsDone);
        Assert.Equal(1, waver.Waves);
        host.Step();
        Assert.Equal(1f, hand.LocalPosition.X);        // the controller has it again
        player.Play();                                 // reused: from the start
        // One step into the 0.5 s clip is 1/30 of its length, so x is about 2.03. Resuming from
        // the old end would give 3.
        host.Step();
        Assert.InRange(hand.LocalPosition.X, 2f, 2.1f);
        // Runs past the end again; exactly two waves in total means one event for each completed
        // play.
        host.Step(40);
        Assert.Equal(2, waver.Waves);
    }

    [Fact]
    public void Stop_rewinds_rewind_restarts_and_switching_the_animator_off_stops_the_player()
    {
        var (host, anim, hand, player, waver) = Figure();
        player.Play();
        host.Step(15);
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.Time);
        host.Step();
        Assert.Equal(1f, hand.LocalPosition.X);
        player.Play();
        // 20 steps bring x to about 2.67, well outside the range checked after the rewind, so only
        // a real restart can pass.
        host.Step(20);
        player.Rewind();
        host.Step();
        Assert.InRange(hand.LocalPosition.X, 2f, 2.1f);
        Assert.True(player.IsPlaying);
        // The player must stop as part of the deactivation itself, since no step runs before the
        // check.
        anim.GameObject.SetActive(false);
        Assert.False(player.IsPlaying);
        anim.GameObject.SetActive(true);
        // Twice the clip's length, long enough for a resumed player to reach its event. Each
        // earlier run was cut short of the end, so the count must still be zero.
        host.Step(60);
        Assert.Equal(0, waver.Waves);
        Assert.Equal(1f, hand.LocalPosition.X);
    }

    [Fact]
    public void Property_clips_and_a_reused_clip_player_allocate_nothing_per_frame()
    {
        var (host, anim, hand, player, _) = Figure();
        player.Play();
        // Plays the clip through once before measuring, so that first-use costs such as JIT
        // compilation and lazy setup stay out of the count.
        host.Step(60);
        player.Play();
        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each round plays 20 of the clip's 30 steps, then stops and idles for 10, so both the
        // player's frames and the controller's own are measured, along with the calls that switch
        // between them.
        for (int i = 0; i < 4; i++)
        {
            player.Play();
            host.Step(20);
            player.Stop();
            player.Rewind();
            host.Step(10);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_clip_track_moves_the_cutscene_camera_and_slides_a_panel_over_its_time_range()
    {
        var host = TestKit.Host();
        var w = host.World;
        var cam = w.CreateObject("Cine Camera", new Vector3(0, 10, 0));
        var canvas = Ui.Canvas(w, "Dialogue", 0);
        var panel = Ui.Image(canvas.Transform, "Panel", new Vector2(0.5f), new Vector2(0, -600), new Vector2(800, 200), Color.White);
        var asset = new TimelineAsset("intro");
        var camTrack = asset.Add(new ClipTrack("camera"));
        // Starts at 1 s and lasts 2 s. At t = 2 it is half way, which gives z = 4 and a pitch of
        // 45°.
        camTrack.AddClip(1, 2, new PropertyClip("dolly")
            .Move("", Ease.Linear, (0f, new Vector3(0, 10, 0)), (1f, new Vector3(0, 10, 8)))
            .Turn("", Ease.Linear, (0f, new Vector3(60, 0, 0)), (1f, new Vector3(30, 0, 0))));
        var uiTrack = asset.Add(new ClipTrack("panel"));
        // Runs from 3 s to 3.5 s, so the panel must still be at -600 when the camera is checked at
        // t = 2.
        uiTrack.AddClip(3, 0.5, new PropertyClip("slide").Anchor("", Ease.OutCubic, (0f, new Vector2(0, -600)), (1f, new Vector2(0, 0))));
        var d = w.CreateObject("Director").AddComponent<PlayableDirector>();
        d.Asset = asset;
        // A track does not name its object; the director supplies it here, as a game object for
        // the camera and as a rectangle for the panel.
        d.SetBinding(camTrack, cam);
        d.SetBinding(uiTrack, panel.Rect);
        d.Play();
        host.RunSeconds(0.5f);
        Assert.Equal(Vector3.UnitY * 10, cam.Transform.Position);   // before its clip: untouched
        host.RunSeconds(1.5f);                                        // t = 2: half way
        Assert.Equal(4f, cam.Transform.Position.Z, 1);
        Assert.Equal(45f, MathUtil.ToEuler(cam.Transform.Rotation).X, 0);
        Assert.Equal(-600f, panel.Rect.AnchoredY);
        d.CurrentTime = d.Duration;                                   // skip
        // Applies the new time at once, without a host step. The jump passes over the whole panel
        // clip, and its end pose must be written all the same.
        d.Evaluate();
        Assert.Equal(8f, cam.Transform.Position.Z, 4);
        Assert.Equal(0f, panel.Rect.AnchoredY, 3);
        // Evaluating at the end sets the pose; the steps let the director run on from there and
        // reach its stopped state.
        host.Step(2);
        Assert.Equal(PlayState.Stopped, d.State);
    }
}
