using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Game.Allies;

/// <summary>
/// Puts the player's character into a level as the level is created. A character carried over from the
/// last level (it survives scene loads) is moved to <see cref="spawnPoint"/> at rest and the run's
/// "first start" flag (<c>awalgame</c>) is cleared; without one the character's template
/// (<see cref="prefabPath"/> + the run's character, "Prefabs/Lucas") is loaded from the resources and
/// placed there. Either way the camera is told to follow it.
/// </summary>
public sealed class SpawnerCharacter : Behaviour
{
    public string prefabPath = Characters.TemplatePrefix;
    public Transform? spawnPoint;
    public CameraController? cameraFollow;
    GameManager? gameManager;
    GameObject? existingCharacter;

    /// <summary>
    /// Told of a character this spawner created (not of one carried over): the scene gives it what the
    /// template does not carry, such as its gun and the control scheme.
    /// </summary>
    [NoClone] public Action<PlayerController>? spawned;

    /// <summary>The character placed: the one carried over or the new one (null when none could be).</summary>
    public PlayerController? Placed { get; private set; }

    /// <summary>True when the character came over from the last level.</summary>
    public bool CarriedOver { get; private set; }

    protected override void Awake()
    {
        gameManager = GameManager.Instance;
        var existing = World.FindObjectOfType<PlayerController>();
        if (existing.Exists())
        {
            existingCharacter = existing.GameObject;
            if (gameManager.Exists()) gameManager.awalgame = false;
            CarriedOver = true;
            Placed = existing;
            MoveToSpawnPoint(existingCharacter);
            return;
        }
        SpawnPrefab(CharacterName());
    }

    /// <summary>The run's character; before the run state has one, the character the run was set up with.</summary>
    string CharacterName()
    {
        var name = gameManager.Exists() ? gameManager.character ?? "" : "";
        return name.Length > 0 ? name : RunSetup.Of(World).Character;
    }

    /// <summary>Places a copy of the template <see cref="prefabPath"/> + <paramref name="prefabName"/> at the spawn point.</summary>
    public void SpawnPrefab(string prefabName)
    {
        if (!AllyRoster.Present(spawnPoint))
        {
            Log.Error("Titik spawn (spawnPoint) belum diatur.");
            return;
        }
        var template = World.Resources.Load<GameObject>((prefabPath ?? "") + prefabName);
        if (!template.Exists())
        {
            Log.Error("Prefab dengan nama " + prefabName + " tidak ditemukan di path " + prefabPath + ".");
            return;
        }
        var go = Instantiate(template, spawnPoint.Position, spawnPoint.Rotation);
        var pc = go.GetComponent<PlayerController>();
        Placed = pc.Exists() ? pc : null;
        if (cameraFollow.Exists()) cameraFollow.SetTarget(go.Transform);
        if (Placed.Exists() && spawned is not null)
        {
            try { spawned(Placed); }
            catch (Exception e) { Log.Exception(e, "SpawnerCharacter.spawned"); }
        }
    }

    /// <summary>The carried-over character goes to the spawn point, at rest, and the camera follows it.</summary>
    public void MoveToSpawnPoint(GameObject? character)
    {
        if (!character.Exists() || !AllyRoster.Present(spawnPoint)) return;
        var body = character.GetComponent<Rigidbody>();
        if (body.Exists()) body.Velocity = Vector3.Zero;
        character.Transform.Position = spawnPoint.Position;
        character.Transform.Rotation = spawnPoint.Rotation;
        if (cameraFollow.Exists()) cameraFollow.SetTarget(character.Transform);
    }
}
