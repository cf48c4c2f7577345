using System.Numerics;
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

/// <summary>
/// The guns in the characters' hands while they shoot with the mouse in the sandbox: the barrel points the
/// way the shots go, the shots start at the barrel's tip, and Victoria's second shot leaves her left pistol.
/// </summary>
public class PlayerGunMuzzleTests
{
    sealed class Shooting
    {
        public readonly HeadlessHost Host = new(3);
        public readonly PlayerController P;
        public readonly PlayerGunStat Gun;
        /// <summary>Every bullet as it left: where it started and which way it flew, with both muzzles then.</summary>
        public readonly List<(Vector3 start, Vector3 velocity, Vector3 muzzle, Vector3? second)> Shots = [];

        public Shooting(string character)
        {
            GameContent.Register(Host.World);
            RunSetup.Of(Host.World).Character = character;
            Assert.True(Host.Load("sandbox"));
            Host.Step(5);
            P = Host.World.FindWithTag("Player")!.GetComponent<PlayerController>()!;
            Gun = P.GetComponentInChildren<PlayerGunStat>()!;
        }

        public Transform Muzzle => PlayerTemplates.FindMuzzle(P.GameObject, PlayerTemplates.MuzzleName)!;
        public Transform? Second => PlayerTemplates.FindMuzzle(P.GameObject, PlayerTemplates.SecondMuzzleName);

        /// <summary>Holds the left button with the pointer on a floor point ahead for the given time, noting each new bullet.</summary>
        public void FireAt(Vector3 target, float seconds)
        {
            var cam = Camera.Main(Host.World)!;
            var seen = new HashSet<Bullet>();
            foreach (var b in Host.World.FindObjectsOfType<Bullet>()) seen.Add(b);
            Host.Send(InputEvent.MouseDown(MouseButton.Left));
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                var sp = cam.WorldToScreenPoint(target);
                Host.MouseTo(new Vector2(sp.X, sp.Y));
                // The shots of a frame leave from where the pose of the frame before holds the guns.
                var muzzle = Muzzle.Position;
                var second = Second?.Position;
                Host.Step();
                foreach (var b in Host.World.FindObjectsOfType<Bullet>())
                {
                    if (!seen.Add(b)) continue;
                    var v = b.GetComponent<Rigidbody>()!.Velocity;
                    Shots.Add((b.StartPosition, v, muzzle, second));
                }
            }
            Host.Send(InputEvent.MouseUp(MouseButton.Left));
        }
    }

    static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));

    // The barrel parts: their local +Z runs along the barrel.
    [Theory]
    [InlineData("Lucas", "Rifle")]
    [InlineData("Victoria", "PistolR")]
    [InlineData("Victoria", "PistolL")]
    [InlineData("Vincent", "Minigun")]
    public void While_shooting_each_gun_points_level_the_way_the_shots_fly(string character, string barrel)
    {
        var s = new Shooting(character);
        var target = s.P.Transform.Position + new Vector3(0, 0, 8f);
        s.FireAt(target, 0.8f);
        Assert.NotEmpty(s.Shots);
        var part = PlayerTemplates.FindMuzzle(s.P.GameObject, barrel)!;
        var along = part.Forward;
        // Level within 12 degrees, and on the floor within 12 degrees of the character's heading and of the last shot.
        Assert.True(MathF.Abs(along.Y) < MathF.Sin(12f * MathUtil.Deg2Rad), $"{barrel} tilted: {along}");
        Assert.True(MathUtil.Angle(Flat(along), Flat(s.P.Transform.Forward)) < 12f, $"{barrel} {along} vs heading {s.P.Transform.Forward}");
        Assert.True(MathUtil.Angle(Flat(along), Flat(s.Shots[^1].velocity)) < 12f, $"{barrel} {along} vs shot {s.Shots[^1].velocity}");
        Assert.Equal(0, s.Host.World.Log.Exceptions);
    }

    [Theory]
    [InlineData("Lucas", "Rifle")]
    [InlineData("Victoria", "PistolR")]
    [InlineData("Vincent", "Barrels")]
    public void Shots_start_at_the_tip_of_the_barrel_in_the_hand(string character, string barrel)
    {
        var s = new Shooting(character);
        s.FireAt(s.P.Transform.Position + new Vector3(0, 0, 8f), 0.8f);
        Assert.True(s.Shots.Count >= 2);
        // The muzzle lies on the barrel's axis, past its middle toward the front end.
        var part = PlayerTemplates.FindMuzzle(s.P.GameObject, barrel)!;
        var toMuzzle = s.Muzzle.Position - part.Position;
        float ahead = Vector3.Dot(toMuzzle, part.Forward);
        Assert.True(ahead > 0.03f, $"muzzle {ahead} m along {barrel}");
        Assert.True((toMuzzle - part.Forward * ahead).Length() < 0.08f, $"muzzle off the {barrel}'s axis by {(toMuzzle - part.Forward * ahead).Length()}");
        // Each first-gun shot starts at the muzzle (Vincent's barrels scatter theirs by up to 0.15 m each way).
        float reach = character == "Vincent" ? 0.25f : 0.05f;
        var near = s.Shots.Count(x => Vector3.Distance(x.start, x.muzzle) < reach);
        Assert.True(near >= (character == "Victoria" ? s.Shots.Count / 2 : s.Shots.Count),
            $"{near} of {s.Shots.Count} shots at the muzzle; first from {s.Shots[0].start}, muzzle {s.Shots[0].muzzle}");
        Assert.Equal(0, s.Host.World.Log.Exceptions);
    }

    [Fact]
    public void Victoria_s_second_shot_leaves_her_left_pistol()
    {
        var s = new Shooting("Victoria");
        Assert.NotNull(s.Second);
        Assert.True(s.Second!.IsChildOf(PlayerTemplates.FindMuzzle(s.P.GameObject, "WeaponSocketL")!));
        s.FireAt(s.P.Transform.Position + new Vector3(0, 0, 8f), 1f);
        int right = s.Shots.Count(x => Vector3.Distance(x.start, x.muzzle) < 0.05f);
        int left = s.Shots.Count(x => Vector3.Distance(x.start, x.second!.Value) < 0.05f);
        Assert.True(right >= 2 && left >= 2, $"right {right}, left {left} of {s.Shots.Count}");
        Assert.InRange(Math.Abs(right - left), 0, 1);
        // The two pistols are a body's width apart.
        Assert.True(Vector3.Distance(s.Shots[0].muzzle, s.Shots[0].second!.Value) > 0.25f);
    }

    [Fact]
    public void A_gun_out_of_the_character_s_hands_fires_from_its_own_muzzle_along_it_whatever_the_character_aims_at()
    {
        var s = new Shooting("Lucas");
        // The character 4 m west of a stand-in gun that points north, a wall between the two; the character aims east.
        var gunAt = s.P.Transform.Position + new Vector3(4f, 1.2f, 0f);
        var wall = s.Host.World.CreateObject("Wall Between", s.P.Transform.Position + new Vector3(2f, 1f, 0f));
        wall.Transform.LocalScale = new Vector3(0.4f, 2f, 3f);
        wall.AddComponent<BoxCollider>();
        var go = s.Host.World.CreateObject("Stand-in Gun", gunAt);
        var gun = go.AddComponent<PlayerGunStat>();
        gun.character = "Lucas";
        gun.TypeWeapon = "auto";
        var muzzle = s.Host.World.CreateObject("Muzzle", new Vector3(0, 0, 0.4f), go.Transform).Transform;
        for (int i = 0; i < WeaponCatalogue.Types.Length; i++) gun.firePoint.Add(muzzle); // whichever muzzle index the catalogue picks
        s.Host.Step();
        s.FireAt(s.P.Transform.Position + new Vector3(8f, 0f, 0f), 0.3f); // the character shoots east meanwhile
        var seen = new HashSet<Bullet>();
        foreach (var b in s.Host.World.FindObjectsOfType<Bullet>()) seen.Add(b);
        gun.Shoot();
        Bullet? shot = null;
        for (int i = 0; i < 10 && !shot.Exists(); i++)
        {
            s.Host.Step();
            foreach (var b in s.Host.World.FindObjectsOfType<Bullet>())
                if (!seen.Contains(b) && b.gun == gun) shot = b;
        }
        Assert.True(shot.Exists());
        Assert.True(Vector3.Distance(shot.StartPosition, muzzle.Position) < 0.01f, $"started at {shot.StartPosition}, muzzle {muzzle.Position}");
        var v = Flat(shot.GetComponent<Rigidbody>()!.Velocity);
        Assert.True(MathUtil.Angle(v, Vector3.UnitZ) < 1f, $"flew {v}");
    }
}
