/*
 * Compares the bullet templates by their renderers, without firing a shot: the game's content is
 * registered in a headless world and the templates are measured as they stand. The element bullets
 * go first, because the widest of them is the yardstick for the enemies' orbs. The orbs' colours
 * are then held against the catalogue's element colours.
 */
using System.Numerics;
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

/// <summary>The enemies' shots and the player's bullets differ in shape, size and colour.</summary>
public class ShotLookTests
{
    static List<MeshRenderer> Glows(World w, string key)
    {
        var list = new List<MeshRenderer>();
        w.Templates.Get(WeaponContent.BulletTemplate(key))!.GetComponentsInChildren(list, includeInactive: true);
        Assert.NotEmpty(list);
        return list;
    }

    /// <summary>
    /// Straight-line distance between two colours, with alpha left out: equal colours give 0, black
    /// against white about 1.73.
    /// </summary>
    static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    [Fact]
    public void Enemy_shots_are_round_wider_orbs_of_a_colour_no_player_bullet_has()
    {
        var host = new HeadlessHost(1);
        GameContent.Register(host.World);
        var w = host.World;
        float widestTracer = 0f;
        foreach (var element in WeaponCatalogue.Elements)
        {
            var head = Glows(w, element)[0].Transform.LocalScale;
            // A tracer: long along its flight, thin across.
            Assert.True(head.Z >= 3f * head.X, $"{element} bullet {head}");
            widestTracer = MathF.Max(widestTracer, MathF.Max(head.X, head.Y));
        }
        foreach (var key in WeaponContent.EnemyBulletKeys)
        {
            var glows = Glows(w, key);
            var orb = glows[0].Transform.LocalScale;
            Assert.Equal(orb.X, orb.Z, 4); // round
            Assert.Equal(orb.X, orb.Y, 4);
            // With a widest tracer of 0.1 m, an orb must measure at least 0.25 m.
            Assert.True(orb.X >= 2.5f * widestTracer, $"{key} orb {orb.X} m against a tracer {widestTracer} m wide");
            Assert.Contains(glows, g => g.Transform.Parent != glows[0].Transform.Parent); // its core
            var colour = glows[0].Material!.Color;
            foreach (var element in WeaponCatalogue.ElementColors)
                Assert.True(Distance(colour, element) > 0.5f, $"{key} shot {colour} too near {element}");
        }
    }
}
