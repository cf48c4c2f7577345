using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Rigs;
using Breachline.Game.Enemies;

namespace Breachline.Game.Content;

/// <summary>
/// The arena's enemy kinds: the enemy templates of the tree with the hit feedback on them. "Arena Grunt"
/// (melee, red flash on the whole model, damage numbers), "Arena Gunner" (ranged, the lighter
/// base-colour flash, damage numbers) and "Arena Brute" (a tougher melee kind that may appear only once
/// every 10 s, with the red flash and a knock-down by rockets), all standing where they are placed, and
/// "Arena Hunter" (the patroller: walks its spawner's beat, chases and aims at the player, red flash).
/// </summary>
public static class ArenaContent
{
    public const string Grunt = "Arena/Grunt";
    public const string Gunner = "Arena/Gunner";
    public const string Brute = "Arena/Brute";
    public const string Hunter = "Arena/Hunter";

    public static void Register(World world)
    {
        world.Templates.Register(Grunt, () => Build(EnemyContent.Build("Arena Grunt", "mele", 100f, 0f, RigColors.Grunt), flashWhole: true, scale: 1f));
        world.Templates.Register(Gunner, () => Build(EnemyContent.Build("Arena Gunner", "range", 60f, 40f, GunnerColors), flashWhole: false, scale: 1f));
        world.Templates.Register(Hunter, () =>
        {
            var hunter = EnemyAiContent.BuildPatroller();
            hunter.Name = "Arena Hunter";
            return Build(hunter, flashWhole: true, scale: 1f);
        });
        world.Templates.Register(Brute, () => Build(EnemyContent.Build("Arena Brute", "mele", 300f, 0f, BruteColors), flashWhole: true, scale: 1.25f));
    }

    static readonly RigColors GunnerColors = new(Color.FromHex(0x3F7F6E), Color.FromHex(0xC49A74), Color.FromHex(0x26302C), Color.FromHex(0x8FD0FF));
    static readonly RigColors BruteColors = new(Color.FromHex(0x7A2F6B), Color.FromHex(0xB58A66), Color.FromHex(0x2B2230), Color.FromHex(0xF0B429));

    /// <summary>
    /// Gives an enemy built elsewhere (the melee and ranged kinds) the red flash and damage numbers, once:
    /// the arena calls it when such an enemy first comes out of the pool.
    /// </summary>
    public static void AddFeedback(GameObject enemy) => EnemyKit.Feedback(enemy);

    /// <summary>The enemy body with the feedback components.</summary>
    static GameObject Build(GameObject root, bool flashWhole, float scale)
    {
        root.Transform.LocalScale = new Vector3(scale);
        EnemyKit.Feedback(root, flashWhole);
        if (scale > 1f)
        {
            var kd = root.AddComponent<knockdown>();
            kd.knockbackDistance = 3f;
            kd.upwardDistance = 0.5f;
            kd.knockdownDuration = 1f;
            kd.animator = root.GetComponent<Animator>();
        }
        return root;
    }
}
