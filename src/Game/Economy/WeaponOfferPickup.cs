using Breachline.Engine;
using Breachline.Game.Weapons;

namespace Breachline.Game.Economy;

/// <summary>
/// A weapon offer lying in the level, as a chest or the weapon reward gives it: it draws a weapon type
/// and an element each time it is handed out and shows the element's colour. Until the weapon panel
/// exists, touching it logs what it offers ("Weapon offer for Lucas: burst, red") and gives it back.
/// A touch counts once the offer has lain <see cref="armSeconds"/>; a player already standing on it
/// steps off and back on.
/// </summary>
public sealed class WeaponOfferPickup : Behaviour
{
    static readonly string[] Types = ["auto", "burst", "rifle"];

    /// <summary>The character whose weapon this is ("Lucas" for "LucasWeapon").</summary>
    public string character = "";
    public string type = "";
    public string element = "";
    /// <summary>The renderers tinted with the element's colour.</summary>
    public MeshRenderer? glow;
    /// <summary>The pad under the offer, lit in the element's colour.</summary>
    public MeshRenderer? pad;
    /// <summary>Played on the player's audio source (the offer itself hides at once).</summary>
    public AudioClip? pickupClip;
    /// <summary>The part that turns slowly (the gun's model).</summary>
    public Transform? model;
    /// <summary>
    /// Seconds after it appears before a touch counts: an offer that appears at the player's feet is taken
    /// by stepping off and back on, not the moment it appears.
    /// </summary>
    public float armSeconds = 0.8f;
    float armedAt;
    bool taken;

    protected override void OnEnable()
    {
        taken = false;
        armedAt = Time.Now + armSeconds;
        type = Types[World.Random.Range(0, Types.Length)];
        int e = World.Random.Range(0, WeaponCatalogue.Elements.Length);
        element = WeaponCatalogue.Elements[e];
        var color = WeaponCatalogue.ElementColors[e];
        if (glow.Exists() && glow.Material is not null) glow.Material.EmissionColor = color;
        if (pad.Exists() && pad.Material is not null) pad.Material.EmissionColor = color;
    }

    protected override void Update()
    {
        if (model is not null) model.Rotate(new System.Numerics.Vector3(0f, 70f * Time.DeltaTime, 0f));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || Time.Now < armedAt || !other.Exists() || !other.GameObject.CompareTag("Player")) return;
        taken = true;
        Log.Info("Weapon offer for " + character + ": " + type + ", " + element);
        var voice = other.GameObject.GetComponent<AudioSource>();
        if (voice.Exists() && pickupClip is not null && voice.IsActiveAndEnabled) voice.PlayOneShot(pickupClip);
        LootPool.Taken(GameObject);
    }
}
