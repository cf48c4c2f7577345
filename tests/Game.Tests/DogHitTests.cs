using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Enemies;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.UI;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

/// <summary>
/// The dog is low (its back at 0.76 m) and the player's shots fly at chest height: they must still hit it,
/// with the damage numbers and the flash, while its body keeps fitting under what it fitted under.
/// </summary>
public class DogHitTests
{
    /// <summary>
    /// A 40 x 40 m floor with the real player (its character, its shoulder-held weapon and the bullet
    /// pools), the main camera over it, and a dog from its template dressed as the arena dresses it.
    /// </summary>
    sealed class DogRange
    {
        public readonly HeadlessHost Host = new(5);
        public World W => Host.World;
        public PlayerController Player = null!;
        public DogEnemyAI Dog = null!;
        public EnemyGeneral DogHealth => Dog.GetComponent<EnemyGeneral>()!;

        public DogRange(string character, Vector3 dogAt, Action<World>? extra = null)
        {
            GameContent.Register(W);
            W.Scenes.Register("dog_range", w =>
            {
                YardParts.Floor(w, 40, nav: true);
                extra?.Invoke(w);
                GameManagerFactory.Create(w, character);
                ControlSet.Build(w);
                WeaponContent.AddPools(w, playerBullets: 20, effects: 20);
                Player = PlayerTemplates.Spawn(w, character, Vector3.Zero)!;
                SandboxAttack.Add(w);
                CameraRig.CreateMainCamera(w, Vector3.Zero);
                var dog = MeleeContent.Spawn(w, MeleeContent.DogTemplate, dogAt, 180f)!;
                ArenaContent.AddFeedback(dog.GameObject);
                Dog = (DogEnemyAI)dog;
            });
            Assert.True(Host.Load("dog_range"));
            Host.Step();
        }

        /// <summary>Holds the left button with the pointer on the dog's body, as a player aims, for up to <paramref name="seconds"/>.</summary>
        public void FireAtDog(float seconds, Func<bool> done)
        {
            var cam = Camera.Main(W)!;
            Host.Send(InputEvent.MouseDown(MouseButton.Left));
            for (int i = 0; i < seconds * 60f && !done(); i++)
            {
                var sp = cam.WorldToScreenPoint(Dog.Transform.Position + new Vector3(0, 0.4f, 0));
                Host.Send(InputEvent.MouseMove(sp.X / W.Input.ScreenWidth, sp.Y / W.Input.ScreenHeight));
                Host.Step();
            }
            Host.Send(InputEvent.MouseUp(MouseButton.Left));
        }
    }

    [Theory]
    [InlineData("Lucas")]    // muzzle at 1.12 m
    [InlineData("Victoria")] // 1.05 m, two guns
    [InlineData("Vincent")]  // 1.19 m
    public void The_players_shots_aimed_at_a_dog_hit_it_with_damage_numbers_and_the_flash(string character)
    {
        var r = new DogRange(character, new Vector3(0, 0, 7));
        var health = r.DogHealth;
        float full = health.currenthp;
        var flash = r.Dog.GetComponent<flashingdamage>()!;
        var popups = new List<damagepopup>();
        bool flashed = false, numberOverDog = false;
        r.FireAtDog(3f, () =>
        {
            flashed |= flash.Tint.Running > 0;
            r.W.FindObjectsOfType(popups);
            foreach (var p in popups)
                numberOverDog |= Vector2.Distance(new Vector2(p.Transform.Position.X, p.Transform.Position.Z),
                    new Vector2(r.Dog.Transform.Position.X, r.Dog.Transform.Position.Z)) < 1.5f && p.Transform.Position.Y > 1f;
            return flashed && numberOverDog && health.hitcount >= 2;
        });

        Assert.True(health.hitcount >= 2, "hits " + health.hitcount + ", shots " + r.Player.GetComponentInChildren<PlayerGunStat>()!.BulletsFired);
        Assert.True(health.currenthp < full, "no damage taken");
        Assert.True(numberOverDog, "no damage number over the dog");
        Assert.True(flashed, "no flash");
        Assert.Equal(0, r.W.Log.Exceptions);
    }

    [Theory]
    [InlineData(0f, 1.3f)]   // ahead, up close
    [InlineData(1.2f, 0.6f)] // ahead and to the side
    [InlineData(0f, 4f)]
    public void The_pointer_on_a_dog_up_close_aims_at_the_dog_not_at_its_invisible_shot_box(float x, float z)
    {
        // The shot box stands 1.5 m over the dog's low back: the pointer's ray meets its camera side first,
        // a point nearer the camera than the dog, for a dog up close even behind the player.
        var r = new DogRange("Lucas", new Vector3(x, 0, z));
        r.Dog.Enabled = false;
        var cam = Camera.Main(r.W)!;
        r.Host.Send(InputEvent.MouseDown(MouseButton.Left));
        for (int i = 0; i < 30; i++)
        {
            var sp = cam.WorldToScreenPoint(r.Dog.Transform.Position + new Vector3(0, 0.4f, 0));
            r.Host.MouseTo(new Vector2(sp.X, sp.Y));
            r.Host.Step();
        }
        Assert.True(r.Player.TryGetAimPoint(out var aim));
        var toDog = MathUtil.Flat(r.Dog.Transform.Position - r.Player.Transform.Position);
        var toAim = MathUtil.Flat(aim - r.Player.Transform.Position);
        Assert.True(MathUtil.Angle(toAim, toDog) < 20f, $"aimed at {aim}, the dog at {r.Dog.Transform.Position}");
        Assert.True(MathUtil.Angle(MathUtil.Flat(r.Player.Transform.Forward), toDog) < 20f, $"facing {r.Player.Transform.Forward}");
    }

    [Fact]
    public void A_dog_still_runs_under_a_beam_at_0_8_m_to_reach_the_player()
    {
        // A beam across the floor between the dog and the player, its underside at 0.8 m: over the dog's
        // back, under the height of its shot box.
        var r = new DogRange("Lucas", new Vector3(0, 0, 8), w =>
        {
            var beam = w.CreateObject("Beam", new Vector3(0, 1.1f, 4));
            beam.Layer = GameLayers.Wall;
            beam.Transform.LocalScale = new Vector3(30, 0.6f, 0.4f);
            beam.AddComponent<BoxCollider>();
        });
        float before = r.Dog.Transform.Position.Y;
        bool reached = false;
        for (int i = 0; i < 4 * 60 && !reached; i++)
        {
            r.Host.Step();
            reached = r.Dog.Transform.Position.Z < 2f;
        }
        Assert.True(reached, "the dog stopped at " + r.Dog.Transform.Position);
        Assert.InRange(r.Dog.Transform.Position.Y, before - 0.05f, before + 0.05f);
        Assert.Equal(0, r.W.Log.Exceptions);
    }

    [Fact]
    public void A_dead_dog_lets_shots_through_and_takes_them_again_after_the_pool()
    {
        var r = new DogRange("Lucas", new Vector3(0, 0, 7));
        var health = r.DogHealth;
        var box = health.shotBox!;
        health.TakeDamage(10000f);
        r.Host.Step(2);
        Assert.True(health.isDead);
        Assert.False(box.Enabled);

        // Shots fly on through the body.
        int hits = health.hitcount;
        float farthest = 0f;
        var bullets = new List<Bullet>();
        r.FireAtDog(1.5f, () =>
        {
            r.W.FindObjectsOfType(bullets);
            foreach (var b in bullets)
                farthest = MathF.Max(farthest, Vector3.Distance(b.Transform.Position, r.Player.Transform.Position));
            return false;
        });
        float toDog = Vector3.Distance(r.Dog.Transform.Position, r.Player.Transform.Position);
        Assert.True(farthest > toDog + 1f, "shots stopped at " + farthest + " m, the dog lies at " + toDog + " m");
        Assert.Equal(hits, health.hitcount);

        // Back from the pool: alive, and hit again.
        r.Dog.GameObject.SetActive(false);
        r.Dog.GameObject.SetActive(true);
        Assert.False(health.isDead);
        Assert.True(box.Enabled);
        r.FireAtDog(2f, () => health.hitcount > hits);
        Assert.True(health.hitcount > hits);
    }

    [Fact]
    public void In_the_arena_a_wave_of_dogs_falls_to_the_players_fire_and_the_next_wave_comes()
    {
        var host = new HeadlessHost(7);
        GameContent.Register(host.World);
        Assert.True(host.Load("sandbox_arena"));
        var pool = EnemyPoolManager.Of(host.World)!;
        Assert.Contains(pool.enemyPools, p => p.prefab.Exists() && p.prefab.Name == "Dog");
        pool.enemyPools.RemoveAll(p => !p.prefab.Exists() || p.prefab.Name != "Dog"); // dogs only
        var waves = host.World.FindObjectOfType<ArenaWaves>()!;
        var player = host.World.FindWithTag("Player")!;
        // The player in the middle, and only the spawners within the weapon's reach of it.
        player.Transform.Position = new Vector3(0, 0, 1);
        waves.spawners.RemoveAll(sp => Vector3.Distance(sp.Transform.Position, player.Transform.Position) > 10f);
        var cam = Camera.Main(host.World)!;
        host.Send(InputEvent.MouseDown(MouseButton.Left));
        for (int i = 0; i < 20 * 60 && waves.WavesCleared == 0; i++)
        {
            PlayerAim.AtNearestEnemy(host, cam, player, height: 0.4f); // the nearest living dog
            host.Step();
        }
        var pc = player.GetComponent<PlayerController>()!;
        var info = "";
        foreach (var e in host.World.FindObjectsOfType<EnemyGeneral>()) info += e.GameObject.Name + " " + e.currenthp + " hits " + e.hitcount + " at " + e.Transform.Position + " dead " + e.isDead + "; ";
        info += " fired " + player.GetComponentInChildren<PlayerGunStat>()!.BulletsFired + " facing " + player.Transform.Forward;
        Assert.True(waves.WavesCleared >= 1, "wave " + waves.Wave + " alive " + waves.Alive + " kills " + waves.Kills + " player dead " + pc.isDead + " at " + player.Transform.Position + " " + info);
        Assert.True(waves.Kills >= waves.SizeOf(1));
        Assert.Equal(0, host.World.Log.Exceptions);
    }
}
