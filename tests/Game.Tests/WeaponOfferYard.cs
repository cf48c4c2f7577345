using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

/// <summary>
/// A floor with a run state, the settings panel, the weapon and loot pools (and so the weapon panel), and
/// a real character with its weapon. Offers are handed out by the loot pool as a chest gives them; the
/// character is put on them once they can be taken.
/// </summary>
sealed class WeaponOfferYard
{
    public const string Scene = "offer_yard", NextScene = "offer_yard_next";
    public static readonly Vector3 OfferSpot = new(0f, 0f, 4f);

    public readonly HeadlessHost Host;
    public readonly string Character;
    public World W => Host.World;

    public WeaponOfferYard(string character = "Lucas", int seed = 5, Settings? settings = null)
    {
        Character = character;
        Host = new HeadlessHost(seed, settings);
        GameContent.Register(W);
        W.Scenes.Register(Scene, Build);
        W.Scenes.Register(NextScene, Build);
        Assert.True(Host.Load(Scene));
        Host.Step();
    }

    void Build(World w)
    {
        YardParts.Floor(w, 40, nav: false);
        if (!GameManager.Instance.Exists()) GameManagerFactory.Create(w, Character);
        AudioManager.Build(w);
        WeaponContent.AddPools(w, playerBullets: 8, effects: 8);
        LootContent.AddPool(w, coins: 2, supplies: 1, weapons: 2);
        if (!w.FindWithTag("Player").Exists()) PlayerTemplates.Spawn(w, Character, Vector3.Zero);
        SandboxAttack.Add(w);
    }

    public Weaponswap Panel => W.FindObjectOfType<Weaponswap>()!;
    public PlayerGunStat Gun => PlayerGunStat.FindPlayerWeapon(W)!;
    public PlayerController Player => W.FindObjectOfType<PlayerController>()!;
    public AudioManager Audio => AudioManager.Instance!;
    public GameManager Gm => GameManager.Instance!;

    /// <summary>An offer handed out by the level's loot pool, as a chest gives it.</summary>
    public RandomWeapon Drop(Vector3? at = null)
    {
        var go = LootPool.Instance!.GetLoot(Character + "Weapon", at ?? OfferSpot, Quaternion.Identity);
        Assert.NotNull(go);
        Host.Step(); // its first frame: drawn and placed
        return go.GetComponent<RandomWeapon>()!;
    }

    /// <summary>
    /// Puts the character somewhere and lets the physics see it there: up to two physics steps, or a few
    /// frames while the level waits (time scale 0 runs none).
    /// </summary>
    public void PlayerTo(Vector3 at)
    {
        var body = Player.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        Player.Transform.Position = at;
        long target = W.Time.FixedStepCount + 2;
        for (int i = 0; i < 10 && W.Time.FixedStepCount < target; i++) Host.Step();
    }

    /// <summary>Waits until the offer can be taken, walks the character onto it and lets the boxes slide apart.</summary>
    public void Touch(RandomWeapon offer)
    {
        Host.RunSeconds(1.05f);
        Assert.True(offer.CanCollide);
        PlayerTo(offer.Transform.Position);
        Host.RunSeconds(Weaponswap.SlideSeconds + 0.1f);
    }

    /// <summary>Presses and releases a pad button, a frame each.</summary>
    public void PadPress(PadButton button)
    {
        Host.Send(InputEvent.PadDown(button));
        Host.Step();
        Host.Send(InputEvent.PadUp(button));
        Host.Step();
    }

    /// <summary>The stored music volume as a fresh process would read it.</summary>
    public float StoredMusic => W.Settings.GetFloat(AudioManager.BGMVolume, 1f);

    /// <summary>The music's volume in the mixer now, as a 0..1 level.</summary>
    public float HeardMusic
    {
        get
        {
            Assert.True(W.GetSystem<AudioSystem>().Mixer.GetFloat(AudioManager.BGMVolume, out var db));
            return MathF.Pow(10f, db / 20f);
        }
    }

    public void SetMusic(float v)
    {
        Audio.bgmSlider!.Value = v;
        Host.Step();
    }
}
