using System.Collections;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Economy;

/// <summary>
/// A chest. While the player stands at it (its own collider, a trigger round it) its on-screen "open"
/// button shows; pressing it opens the chest (sound, burst, the sparkle stops, the "isOpen" animation)
/// and 1.5 s later gives, once, the weapon offer of the character being played and a roll of its own
/// drop table.
/// </summary>
public sealed class bukabox : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? clip;
    Animator? animator;
    bool isOpen;
    public GameObject? btnboxx;
    public Button? btnbox;
    public ParticleSystem? spark;
    public ParticleSystem? diambil;
    GameManager? gameManager;
    public DropWeapon? drop;
    public dropspawn? gold;
    string name = "";
    bool kebuka;

    public const float GiveDelay = 1.5f;

    public bool IsOpen => isOpen;
    /// <summary>True once the chest's loot has been given.</summary>
    public bool Given => kebuka;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        if (btnboxx.Exists()) btnboxx.SetActive(false);
        gameManager = GameManager.Instance;
        name = gameManager.Exists() ? gameManager.character : "";
        if (btnbox.Exists()) btnbox.OnClick.AddListener(OnButtonPress);
    }

    protected override void OnTriggerEnter(Collider other) => Near(other.GameObject);
    protected override void OnTriggerExit(Collider other) => Away(other.GameObject);
    protected override void OnCollisionEnter(Collision collision) => Near(collision.GameObject);
    protected override void OnCollisionExit(Collision collision) => Away(collision.GameObject);

    void Near(GameObject other)
    {
        if (!other.Exists() || !other.CompareTag("Player")) return;
        gameManager = GameManager.Instance;
        if (gameManager.Exists()) name = gameManager.character;
        if (!isOpen && btnboxx.Exists()) btnboxx.SetActive(true);
    }

    void Away(GameObject other)
    {
        if (!other.Exists() || !other.CompareTag("Player")) return;
        if (btnboxx.Exists()) btnboxx.SetActive(false);
    }

    public void OnButtonPress() => Togglebox();

    public void Togglebox()
    {
        Log.Info("tooggle called");
        isOpen = true;
        if (audioSource.Exists() && clip is not null) audioSource.PlayOneShot(clip);
        var own = GetComponent<Collider>();
        if (own.Exists()) own.Enabled = false;
        if (animator.Exists()) animator.SetBool("isOpen", true);
        if (btnboxx.Exists()) btnboxx.SetActive(false);
        if (diambil.Exists()) diambil.Play();
        if (spark.Exists()) spark.Stop();
        StartCoroutine(WaitOneSecond());
    }

    IEnumerator WaitOneSecond()
    {
        yield return Wait.Seconds(GiveDelay);
        if (kebuka) yield break;
        kebuka = true;
        if (drop.Exists()) drop.tipeweapon(name);
        if (gold.Exists()) gold.SpawnCoin();
    }
}
