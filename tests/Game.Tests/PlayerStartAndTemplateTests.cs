/*
 * Checks how a player comes to exist in a world and what it carries: the start step that copies
 * run state, the registered character templates, spawning, the sandbox scene, and the way a hit is
 * split between shield and health. Template tests register the templates on a fresh HeadlessHost
 * and read them without loading a scene, while the spawn and sandbox tests register content, load
 * a scene, step the host and then look at the result. Registration has to come first, because
 * templates and scenes are looked up by name. Tests of the running player get their world, run
 * state and controls ready-made from PlayerArena.Make.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Game.Tests;

public class PlayerStartAndTemplateTests
{
    /// <summary>
    /// Each value sets two arena options: None turns off both controls and buttons, NoButtons keeps
    /// the controls without buttons, and Full turns on both.
    /// </summary>
    public enum ControlSet { None, NoButtons, Full }

    [Theory]
    [InlineData(ControlSet.None)]
    [InlineData(ControlSet.NoButtons)]
    [InlineData(ControlSet.Full)]
    public void The_start_step_copies_the_run_state_and_survives_scene_loads_with_or_without_the_controls(ControlSet set)
    {
        var a = PlayerArena.Make(new PlayerArena.Options
        {
            Character = "Vincent",
            WithControls = set != ControlSet.None,
            WithButtons = set == ControlSet.Full,
        });
        Assert.True(a.P.HasStarted);
        Assert.Equal(100f, a.P.MaxHp);
        Assert.Equal(100f, a.P.CurrentHp);
        Assert.Equal(60f, a.P.MaxShield);
        Assert.Equal(2.5f, a.P.RollCooldownTime);
        Assert.Equal("Vincent", a.Gm.character);
        // Without controls the expected object is null, so this demands that the player holds no
        // joystick; in the other two cases it must hold the very object the arena made, not an
        // equal one.
        Assert.Same(set == ControlSet.None ? null : a.Move, a.P.MoveJoystick);
        // The roll button is looked at only in the Full case, the one that asks for buttons. A
        // count of 1 shows that start-up subscribed once; a second subscription would make one
        // press act twice.
        if (set == ControlSet.Full) Assert.Equal(1, a.RollButton!.OnClick.ListenerCount);

        // The reference taken before the load and a fresh lookup by tag must both still find the
        // player two steps after the scene has changed.
        a.W.Scenes.LoadScene("elsewhere");
        a.Host.Step(2);
        Assert.Equal("elsewhere", a.W.Scenes.ActiveScene.Name);
        Assert.True(a.P.Exists());
        Assert.True((a.W.FindWithTag("Player")).Exists());
    }

    [Fact]
    public void A_shield_carried_in_is_written_back_and_shows_the_shield_effect()
    {
        var a = PlayerArena.Make(new PlayerArena.Options
        {
            WithControls = false,
            Shield = 30f,
        });
        // The 30 goes in through the arena option and has to show on both sides after start: in
        // the controller and in the run state's own field.
        Assert.Equal(30f, a.P.CurrentShield);
        Assert.Equal(30f, a.Gm.currentshield);
        var shield = a.P.Transform.Find("ShieldEffect")!.GameObject;
        Assert.True(shield.ActiveSelf);
        // Checked apart from ActiveSelf, because an active object can still hold a particle system
        // that is stopped.
        Assert.True(shield.GetComponent<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void The_effect_helpers_log_their_errors_and_play_or_stop_a_particle_system()
    {
        var a = PlayerArena.Make(new PlayerArena.Options { WithControls = false });
        // A null argument is logged rather than thrown, once by each helper, which gives the count
        // of 2.
        a.P.PlayParticleEffect(null);
        a.P.StopParticleEffect(null);
        Assert.Equal(2, a.W.Log.Count("Effect GameObject is null."));

        // This object exists but has no particle system, so both helpers take their second error
        // path, whose message ends with the object's name.
        var plain = a.W.CreateObject("Plain");
        a.P.PlayParticleEffect(plain);
        a.P.StopParticleEffect(plain);
        Assert.Equal(2, a.W.Log.Count("Particle System component not found on Plain"));

        var fx = a.W.CreateObject("Fx");
        var ps = fx.AddComponent<ParticleSystem>();
        // Play-on-awake is off, so a playing system below can only be the work of the helper.
        ps.PlayOnAwake = false;
        var sound = fx.AddComponent<AudioSource>();
        sound.Clip = StockSounds.Get(StockSounds.Pickup);
        a.P.PlayParticleEffect(fx);
        Assert.True(ps.IsPlaying);
        // The helper also starts an AudioSource found on the effect object, and exactly once.
        Assert.Equal(1, sound.PlayCount);

        var parent = a.W.CreateObject("Parent");
        // The particle system sits on the child and the parent has none, so stopping the parent
        // works only if the helper searches down the hierarchy.
        var child = a.W.CreateObject("Child", default, parent.Transform).AddComponent<ParticleSystem>();
        child.Play();
        a.P.StopParticleEffect(parent);
        Assert.False(child.IsPlaying);
    }

    [Theory]
    [InlineData("Lucas")]
    [InlineData("Victoria")]
    [InlineData("Vincent")]
    public void Each_template_carries_the_body_colliders_rig_and_every_animation_parameter(string character)
    {
        var host = new HeadlessHost();
        PlayerTemplates.Register(host.World);
        var t = host.World.Templates.Get("Prefabs/" + character)!;
        Assert.NotNull(t);
        Assert.Equal("Player", t.Tag);
        Assert.Equal(GameLayers.Player, t.Layer);
        var rb = t.GetComponent<Rigidbody>()!;
        Assert.False(rb.IsKinematic);
        Assert.True(rb.UseGravity);
        Assert.True(rb.FreezeRotation);
        var capsules = new List<CapsuleCollider>();
        t.GetComponents(capsules);
        // Both capsules must be solid, and the controller's DamageCollider has to be one of these
        // two components, so adding a third capsule or turning one into a trigger breaks this
        // test.
        Assert.Equal(2, capsules.Count);
        Assert.All(capsules, c => Assert.False(c.IsTrigger));
        var pc = t.GetComponent<PlayerController>()!;
        Assert.Contains(pc.DamageCollider!, capsules);
        Assert.Equal(character, pc.character);
        Assert.NotNull(t.GetComponent<Breachline.Engine.Animation.Rig>());

        var anim = t.GetComponent<Animator>()!;
        // The controller must refer to the animator on its own template object; an equal animator
        // elsewhere would not pass.
        Assert.Same(anim, pc.anim);
        (string name, AnimatorParameterType type)[] wanted =
        [
            ("sprint", AnimatorParameterType.Trigger), ("currentSpeed", AnimatorParameterType.Float),
            ("moveX", AnimatorParameterType.Float), ("moveY", AnimatorParameterType.Float),
            ("isroll", AnimatorParameterType.Bool), ("rolldepan", AnimatorParameterType.Trigger),
            ("walkshot", AnimatorParameterType.Bool), ("shot", AnimatorParameterType.Trigger),
            ("throw", AnimatorParameterType.Trigger), ("skill", AnimatorParameterType.Trigger),
            ("dead", AnimatorParameterType.Trigger), ("hit", AnimatorParameterType.Trigger),
        ];
        var parameters = anim.Controller!.Parameters;
        // Name and type have to match on the same parameter: a "shot" declared as Bool fails
        // although the name exists. Parameters beyond the wanted ones are allowed.
        foreach (var (name, type) in wanted)
            Assert.Contains(parameters, p => p.Name == name && p.Type == type);
        Assert.True(anim.Controller.Layers.Count >= 2);
    }

    [Fact]
    public void The_three_characters_differ_in_build_and_colours()
    {
        var host = new HeadlessHost();
        PlayerTemplates.Register(host.World);
        // The path is walked from the template's root, so renaming or re-parenting a bone on the
        // way to Torso breaks this lookup even if the part still exists.
        var torso = PlayerTemplates.Characters
            .Select(c => host.World.Templates.Get("Prefabs/" + c)!.Transform.Find("root/hips/spine/Torso")!)
            .ToArray();
        var colours = torso.Select(t => t.GameObject.GetComponent<MeshRenderer>()!.Material!.Color).ToArray();
        // Three distinct values mean that no two characters share a colour; one shared pair would
        // give 2. The fixed 3 also ties the test to the length of Characters, so a fourth
        // character with its own colour would give 4.
        Assert.Equal(3, colours.Distinct().Count());
        // Only the X scale counts as build here; torsos that differed just in height would fail.
        var widths = torso.Select(t => t.LocalScale.X).ToArray();
        Assert.Equal(3, widths.Distinct().Count());
        Assert.NotNull(host.World.Templates.Get("Prefabs/Lucas")!.Transform.Find("root/hips/spine/Backpack"));
        Assert.NotNull(host.World.Templates.Get("Prefabs/Victoria")!.Transform.Find("root/hips/spine/head/Ponytail"));
        Assert.NotNull(host.World.Templates.Get("Prefabs/Vincent")!.Transform.Find("root/hips/spine/armR/WeaponSocket/Gun/Minigun"));
    }

    [Fact]
    public void An_unknown_character_logs_an_error_and_places_no_player()
    {
        var host = new HeadlessHost();
        PlayerTemplates.Register(host.World);
        // The assertion sits in the scene builder, so it runs while the scene loads. The log check
        // further down proves that Spawn was really reached, since a builder that never ran would
        // assert nothing.
        host.World.Scenes.Register("s", w => Assert.Null(PlayerTemplates.Spawn(w, "Nobody", Vector3.Zero)));
        host.Load("s");
        host.Step();
        Assert.True(host.World.Log.Contains("No player template for character \"Nobody\""));
        Assert.Null(host.World.FindWithTag("Player"));
    }

    [Fact]
    public void In_the_sandbox_the_default_character_walks_on_solid_ground_and_the_camera_follows()
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        host.Load("sandbox");
        // Ten steps pass before the start position is read, so the walk is measured from a player
        // already standing in the running scene.
        host.Step(10);
        var player = host.World.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        Assert.Equal("Lucas", player.character);
        Assert.Equal("Lucas", host.World.FindObjectOfType<GameManager>()!.character);
        var cam = host.World.FindWithTag("MainCamera")!;
        var start = player.Transform.Position;
        host.KeyDown(Key.W);
        host.RunSeconds(1f);
        host.KeyUp(Key.W);
        // The second after the key is released gives the camera time to catch up before its offset
        // is compared.
        host.RunSeconds(1f);
        Assert.True(player.Transform.Position.Z - start.Z > 1f);
        // Five centimetres either way around height 0 rules out both sinking through the floor and
        // floating above it.
        Assert.InRange(player.Transform.Position.Y, -0.05f, 0.05f);
        var offset = cam.Transform.Position - player.Transform.Position;
        var follow = cam.GetComponent<CameraController>()!;
        Assert.Same(player.Transform, follow.CurrentTarget);
        Assert.True(Vector3.Distance(offset, follow.TargetOffset) < 0.5f, $"camera offset {offset}");

        // a reload keeps the one player (it survives loads) and puts it back at the spawn point
        host.World.Scenes.LoadScene("sandbox");
        host.Step(3);
        Assert.Single(host.World.FindGameObjectsWithTag("Player"));
        // The reference dates from before the reload and had walked more than 1 unit away, so this
        // shows that the surviving player itself is moved back, not that a new one was placed
        // there.
        Assert.True(Vector3.Distance(SandboxPlayer.SpawnPoint, player.Transform.Position) < 0.1f);
        Assert.Equal(0, host.World.Log.Exceptions);
    }
}

/// <summary>
/// Covers PlayerHealth at two levels: as wired inside a character cloned from its template, and
/// alone on a bare object next to a GameManager that receives the changed values.
/// </summary>
public class PlayerHealthTests
{
    [Fact]
    public void A_characters_clone_carries_its_own_health_with_its_own_bar()
    {
        var host = new HeadlessHost();
        PlayerTemplates.Register(host.World);
        var template = host.World.Templates.Get("Prefabs/Lucas")!;
        var clone = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        // Read straight after Instantiate with no step between, so the controller must already
        // reach its health component at this point.
        var health = clone.GetComponent<PlayerController>()!.Health;

        Assert.Same(clone, health.GameObject);
        Assert.Single(clone.GetComponents<PlayerHealth>());
        // A reference still pointing at the template's bar after cloning would fail here, as that
        // bar is no child of the clone.
        Assert.True(health.Healthbar!.Transform.IsChildOf(clone.Transform));
        Assert.NotSame(template.GetComponent<PlayerHealth>(), health);
    }

    /// <summary>Shield first, then health; the run state's copy follows.</summary>
    [Theory]
    [InlineData(10f, 25f, 0f, 85f, 15f)]
    [InlineData(10f, 10f, 0f, 100f, 0f)]
    [InlineData(10f, 4f, 6f, 100f, 0f)]
    [InlineData(0f, 30f, 0f, 70f, 30f)]
    public void A_hit_is_taken_by_the_shield_first_and_then_by_health(float shield, float hit, float shieldAfter, float hpAfter, float toHealth)
    {
        var host = new HeadlessHost();
        var run = host.World.CreateObject("Run").AddComponent<GameManager>();
        var health = host.World.CreateObject("Player").AddComponent<PlayerHealth>();
        health.Set(100f, 100f, 50f, shield);

        // With shield 10 and hit 25 the shield absorbs 10, the remaining 15 reach health (100 to
        // 85), and Take returns those 15. The out flag describes the shield before the hit: with
        // shield 10 and hit 10 the shield ends at 0, yet the flag is false.
        float reached = health.Take(hit, run, out bool shieldWasEmpty);

        Assert.Equal((shieldAfter, hpAfter, toHealth, shield <= 0f), (health.CurrentShield, health.CurrentHp, reached, shieldWasEmpty));
        // The run state's copy follows what changed (a fresh run state holds 0 of what did not).
        Assert.Equal((toHealth > 0f ? hpAfter : 0f, shield > 0f ? shieldAfter : 0f), (run.currenthp, run.currentshield));
    }
}
