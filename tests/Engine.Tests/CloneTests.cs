/*
 * Checks how World.Instantiate copies a tree of objects and how the template store feeds it. The
 * first test wires a Gun to objects inside and outside its own tree, clones the tree and compares
 * each reference and value with the source. The other two clone from templates: one built directly
 * and inactive, one registered under a path. A template has to be built or registered before it
 * can be instantiated, and the copy is what the world's look-ups find.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class CloneTests
{
    public sealed class Gun : Behaviour
    {
        public GameObject? muzzle;
        public Gun? self;
        public Transform? outside;
        public List<GameObject> parts = new();
        public GameObject[] spare = [];
        public int ammo = 30;
        /// <summary>
        /// Private, yet copied because of the attribute: the test sets 9 and reads 9 from the
        /// clone. The unmarked private field below goes from 5 back to its default 0.
        /// </summary>
        [CloneField] int secret = 1;
        int runtimeOnly;
        public int Secret { get => secret; set => secret = value; }
        public int RuntimeOnly { get => runtimeOnly; set => runtimeOnly = value; }
    }

    [Fact]
    public void References_inside_the_cloned_tree_point_at_the_copies_and_outside_ones_stay()
    {
        var host = TestKit.Host();
        var w = host.World;
        var outsider = w.CreateObject("outsider");
        var root = w.CreateObject("gun");
        var muzzle = w.CreateObject("muzzle", new Vector3(0, 0, 1), root.Transform);
        var gun = root.AddComponent<Gun>();
        gun.muzzle = muzzle;
        gun.self = gun;
        gun.outside = outsider.Transform;
        gun.parts.Add(muzzle);
        // Mixes an inner and an outer object, so the copier has to decide element by element: slot
        // 0 is remapped to the copied muzzle, slot 1 still holds the outsider.
        gun.spare = [muzzle, outsider];
        gun.ammo = 7;
        gun.Secret = 9;
        gun.RuntimeOnly = 5;

        // The position applies to the root. The muzzle keeps its local (0, 0, 1), which puts the
        // copy at (5, 0, 1) in the world.
        var copy = w.Instantiate(root, new Vector3(5, 0, 0), Quaternion.Identity);
        var g2 = copy.GetComponent<Gun>()!;
        var muzzle2 = copy.Transform.GetChild(0).GameObject;

        Assert.Equal("gun(Clone)", copy.Name);
        Assert.Equal("muzzle", muzzle2.Name);
        Assert.Same(muzzle2, g2.muzzle);
        Assert.Same(g2, g2.self);
        Assert.Same(outsider.Transform, g2.outside);
        Assert.NotSame(gun.parts, g2.parts);
        Assert.Same(muzzle2, g2.parts[0]);
        Assert.Same(muzzle2, g2.spare[0]);
        Assert.Same(outsider, g2.spare[1]);
        Assert.Equal(7, g2.ammo);
        Assert.Equal(9, g2.Secret);
        Assert.Equal(0, g2.RuntimeOnly); // private state starts fresh
        Assert.Equal(new Vector3(5, 0, 1), muzzle2.Transform.Position);
    }

    [Fact]
    public void Cloning_an_inactive_template_gives_an_inactive_clone_with_no_hooks_run()
    {
        var journal = new Journal();
        var host = TestKit.Host();
        var w = host.World;
        var t = w.Templates.Build(() =>
        {
            var go = new GameObject("Bullet");
            go.SetActive(false);
            go.AddProbe(journal, "b");
            return go;
        });
        var clone = w.Instantiate(t);
        Assert.False(clone.ActiveSelf);
        Assert.Empty(journal);
        // The first activation runs the hooks that cloning held back, inside the SetActive call,
        // so no step is needed before the journal is read.
        clone.SetActive(true);
        Assert.Equal(["b.Awake", "b.OnEnable"], journal);
    }

    [Fact]
    public void Templates_are_found_by_path_and_by_unique_name_and_never_seen_by_look_ups()
    {
        var host = TestKit.Host();
        var w = host.World;
        w.Templates.Register("Prefabs/Lucas", () => { var g = new GameObject("Lucas") { Tag = "Player" }; return g; });
        Assert.NotNull(w.Templates.Get("Prefabs/Lucas"));
        Assert.Same(w.Templates.Get("Prefabs/Lucas"), w.Templates.Get("Lucas"));
        Assert.Null(w.Templates.Get("Prefabs/Nobody"));
        Assert.Null(w.FindWithTag("Player"));
        var p = w.Instantiate("Prefabs/Lucas", Vector3.One, Quaternion.Identity);
        Assert.Same(p, w.FindWithTag("Player"));
        Assert.Null(w.Instantiate("Prefabs/Nobody", Vector3.Zero, Quaternion.Identity));
        // One error in total, counted over both the failed Get and the failed Instantiate of the
        // unknown path.
        Assert.Equal(1, w.Log.Errors);
    }
}
