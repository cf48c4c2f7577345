/*
 * Checks the element marks at three levels: the sprites' pixels, the marks on bullets and enemy
 * status markers, and the weapon box in the player's HUD. The first two work without stepping a
 * frame; the HUD test runs a menu rig and steps it so that the HUD can follow the gun and the
 * option.
 */
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Enemies;
using Breachline.Game.UI;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

/// <summary>The accessibility option: every element has a shape of its own on bullets, the weapon box and status effects.</summary>
public class ElementMarkTests
{
    [Fact]
    public void The_five_shapes_differ_from_one_another()
    {
        // Starting b after a compares each pair once: 4 + 3 + 2 + 1 = 10 pairs.
        for (int a = 0; a < 5; a++)
            for (int b = a + 1; b < 5; b++)
            {
                var pa = ElementMarks.Sprite(a)!.Pixels;
                var pb = ElementMarks.Sprite(b)!.Pixels;
                int differ = 0;
                // A pixel differs when its alpha or its red is more than 0.5 apart, so faint edge
                // shading does not count. More than a twentieth must differ: for 1024 pixels, at
                // least 52.
                for (int i = 0; i < pa.Length; i++)
                    if (MathF.Abs(pa[i].A - pb[i].A) > 0.5f || MathF.Abs(pa[i].R - pb[i].R) > 0.5f) differ++;
                Assert.True(differ > pa.Length / 20, $"{ElementMarks.ShapeNames[a]} and {ElementMarks.ShapeNames[b]} look alike ({differ} pixels)");
            }
        // A name that is no element gives null, not a fallback shape.
        Assert.Null(ElementMarks.Sprite("purple"));
    }

    /// <summary>
    /// Sets the option before anything is instantiated, so objects made later must pick it up by
    /// themselves.
    /// </summary>
    static World WorldWith(bool marks)
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        if (marks) ElementMarks.SetEnabled(host.World, true);
        return host.World;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bullet_and_a_status_effect_carry_their_mark_only_with_the_option(bool on)
    {
        var w = WorldWith(on);
        foreach (var (path, element) in new[] { (WeaponContent.BulletTemplate("red"), "red"), (WeaponContent.BulletTemplate("blue"), "blue") })
        {
            var bullet = w.Instantiate(w.Templates.Get(path)!);
            bullet.SetActive(true);
            var mark = bullet.GetComponent<ElementMark>()!.mark!;
            Assert.Equal(on, mark.ActiveInHierarchy);
            // The sprite is checked with the option off too: the option decides whether the mark
            // shows, not which shape it holds.
            Assert.Same(ElementMarks.Sprite(element), mark.GetComponent<SpriteRenderer>()!.Sprite);
            bullet.SetActive(false);
            Assert.False(mark.ActiveInHierarchy);
        }
        // The enemies' own markers (a scene without an effect manager) show theirs beside them.
        var root = new GameObject("Enemy");
        EnemyKit.Effects(root, 1f);
        var enemy = w.Instantiate(root);
        var shown = enemy.GetComponentInChildren<EnemyFx>()!;
        shown.Show("fire", 1f);
        // The "fire" status shows marker 2, whose mark is the shape of the "red" element.
        var fireMark = shown.markers[2]!.GetComponent<ElementMark>()!.mark!;
        Assert.Equal(on, fireMark.ActiveInHierarchy);
        Assert.Same(ElementMarks.Sprite("red"), fireMark.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void The_weapon_box_shows_the_weapons_element_and_its_mark_following_the_option()
    {
        var settings = new Settings(new Logger());
        var rig = new MenuRig("sandbox", settings: settings);
        rig.Host.Step(3);
        var hud = rig.W.FindObjectOfType<PlayerHud>()!;
        var gun = PlayerGunStat.FindPlayerWeapon(rig.W)!;
        // With fresh settings the mark starts hidden, yet the box already has its element's
        // colour.
        Assert.False(hud.elementMark!.GameObject.ActiveSelf);
        Assert.Equal(WeaponCatalogue.ElementColors[gun.number], hud.elementBox!.Color);
        ElementMarks.SetEnabled(rig.W, true);
        gun.number = 4;
        // One step lets the HUD take up both the new element number and the option.
        rig.Host.Step();
        Assert.True(hud.elementMark.GameObject.ActiveSelf);
        Assert.Same(ElementMarks.Sprite(4), hud.elementMark.Sprite);
        Assert.Equal(WeaponCatalogue.ElementColors[4], hud.elementBox.Color);
    }
}
