using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Player;
using Breachline.Game.Weapons;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The sandbox's player attack: the character gets its catalogue weapon ("auto", yellow) firing from the
/// muzzles of the guns in its hands, its muzzle flashes and shot sounds, so aiming, shooting, grenades and the skill can be tried
/// in the player's corner. Build it after the player and the weapon pools.
/// </summary>
public static class SandboxAttack
{
    public static void Add(World world)
    {
        var player = SceneKit.Built<PlayerController>(world);
        if (!player.Exists() || player.GetComponentInChildren<PlayerGunStat>().Exists()) return;
        var style = PlayerTemplates.StyleOf(player.character);
        float h = style?.Height ?? 1.8f;

        var gunGo = world.CreateObject("PlayerGun", default, player.Transform);
        gunGo.Transform.LocalPosition = new Vector3(0.25f, h * 0.62f, 0.35f);
        var gun = gunGo.AddComponent<PlayerGunStat>();
        gun.character = player.character;
        gun.TypeWeapon = "auto";
        gun.ElemenWeapon = "yellow";
        // The shots leave at the muzzle of the gun in the character's hand (every muzzle index the catalogue
        // picks is that one barrel), Victoria's second shot at her left pistol's.
        var muzzle = PlayerTemplates.FindMuzzle(player.GameObject, PlayerTemplates.MuzzleName)
            ?? world.CreateObject("Muzzle", new Vector3(0, 0, 0.45f), gunGo.Transform).Transform;
        for (int i = 0; i < WeaponCatalogue.Types.Length; i++) gun.firePoint.Add(muzzle);
        if (player.character == "Victoria" && PlayerTemplates.FindMuzzle(player.GameObject, PlayerTemplates.SecondMuzzleName) is { } second)
            for (int i = 0; i < WeaponCatalogue.Types.Length; i++) gun.dualfirepoint.Add(second);
        // The flashes wait switched off until the first shot wakes one (nothing of them drawn before).
        foreach (var element in WeaponCatalogue.Elements)
        {
            var flash = WeaponContent.MuzzleFlash(world, element, gunGo.Transform);
            flash.SetActive(false);
            gun.mazzleprefab.Add(flash);
        }
        gun.shotAudio = gunGo.AddComponent<AudioSource>();
        gun.shotAudio.OutputGroup = "SFX";
        gun.shotAudio.Volume = 0.5f;
        gun.reloadAudio = gunGo.AddComponent<AudioSource>();
        gun.reloadAudio.Clip = WeaponSounds.Reload;
        gun.reloadAudio.OutputGroup = "SFX";
    }
}
