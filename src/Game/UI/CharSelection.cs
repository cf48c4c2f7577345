/*
 * Keeps one index, urutan, and turns it into everything the selection screen shows. Start shows
 * index 0; next and prev move the index and start a coroutine that calls changechar, which sets
 * the name and skill pictures and hands on to gantitext for the weapon, previews, run state and
 * bars. gantitext also leaves the shown character's name in namachar, which select later stores
 * before it starts the loader, so a character must have been shown before select has a name to
 * store.
 */
using System.Collections;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>
/// The character selection: pages through "Lucas", "Victoria" and "Vincent" (next and previous wrap round),
/// showing each one's name, skill pictures, weapon, preview card and model, and health and speed bars, and
/// writing the character's start values into the run state as soon as it is shown. Presses within
/// <see cref="fadeDuration"/> of a page change are ignored. Selecting stores the name and starts the loader.
/// </summary>
public sealed class CharSelection : Behaviour
{
    /// <summary>One row of the selection's table: what is shown, and what the bars read.</summary>
    public readonly record struct Row(string Name, string Weapon, float Health, float Speed);

    /// <summary>
    /// The row order is shared: the same index picks from newname, the skill picture arrays, video1
    /// to video3, char1 to char3 and GameManager.ShowCharacter. A fourth row would also need the
    /// wrap limits in next and prev, the range check in changechar and the Show calls extended.
    /// </summary>
    public static readonly Row[] Table =
    [
        new("Lucas", "HavocStrikerMK4", 80f, 3f),
        new("Victoria", "Striker R-15", 70f, 5f),
        new("Vincent", "DREADFIRE", 100f, 2f),
    ];

    [CloneField] Text? name;
    [CloneField] string[] newname = ["Lucas", "Victoria", "Vincent"];
    [CloneField] Image? skill1, skill2, skill3;
    [CloneField] Sprite?[] newskill1 = new Sprite?[3], newskill2 = new Sprite?[3], newskill3 = new Sprite?[3];
    [CloneField] Text? Weapon;
    [CloneField] Text? keterangan;
    [CloneField] GameObject? video1, video2, video3;
    [CloneField] GameObject? char1, char2, char3;
    public int urutan;
    public string namachar = "";
    public float fadeDuration = 0.1f;
    public bool isChanging;
    public GameManager? gameManager;
    public SceneLoader? sceneLoader;
    public Image? CharH, CharS;
    float CharHealth, CharSpeed;

    public float ShownHealth => CharHealth;
    public float ShownSpeed => CharSpeed;

    /// <summary>Wires what the scene sets on the component.</summary>
    public void Bind(Text name, Image[] skills, Sprite?[][] skillPictures, Text weapon, Text description, GameObject[] videos, GameObject[] models)
    {
        this.name = name;
        (skill1, skill2, skill3) = (skills[0], skills[1], skills[2]);
        (newskill1, newskill2, newskill3) = (skillPictures[0], skillPictures[1], skillPictures[2]);
        Weapon = weapon;
        keterangan = description;
        (video1, video2, video3) = (videos[0], videos[1], videos[2]);
        (char1, char2, char3) = (models[0], models[1], models[2]);
    }

    protected override void Start()
    {
        gameManager = GameManager.Instance;
        urutan = 0;
        changechar(0);
    }

    public void next()
    {
        if (isChanging) return;
        isChanging = true;
        // Wraps after the last index: 0, 1, 2, then 0 again. The index moves at once, while
        // isChanging stays set until the coroutine has waited.
        urutan = urutan >= 2 ? 0 : urutan + 1;
        StartCoroutine(ChangeCharacterWithDelay(urutan));
    }

    public void prev()
    {
        if (isChanging) return;
        isChanging = true;
        // Wraps the other way: from 0 the subtraction gives -1, so the index becomes 2.
        urutan = urutan - 1 < 0 ? 2 : urutan - 1;
        StartCoroutine(ChangeCharacterWithDelay(urutan));
    }

    IEnumerator ChangeCharacterWithDelay(int urut)
    {
        changechar(urut);
        yield return Wait.Seconds(fadeDuration);
        isChanging = false;
    }

    public void changechar(int urut)
    {
        if (urut >= 0 && urut < 3)
        {
            if (name.Exists() && urut < newname.Length) name.Value = newname[urut];
            SetSprite(skill1, newskill1, urut);
            SetSprite(skill2, newskill2, urut);
            SetSprite(skill3, newskill3, urut);
        }
        // Called outside the range check because gantitext makes its own against Table.
        gantitext(urut);
    }

    static void SetSprite(Image? image, Sprite?[] pictures, int index)
    {
        // Only the upper bound is tested here; changechar has already ruled out a negative index.
        // An empty picture slot clears the image.
        if (image.Exists() && index < pictures.Length) image.Sprite = pictures[index];
    }

    public void gantitext(int urut)
    {
        if (urut < 0 || urut >= Table.Length) return;
        var row = Table[urut];
        if (Weapon.Exists()) Weapon.Value = row.Weapon;
        Show(video1, urut == 0);
        Show(video2, urut == 1);
        Show(video3, urut == 2);
        Show(char1, urut == 0);
        Show(char2, urut == 1);
        Show(char3, urut == 2);
        namachar = row.Name;
        // Looks the manager up again when the one found in Start was missing or has since gone.
        if (!gameManager.Exists()) gameManager = GameManager.Instance;
        if (gameManager.Exists()) gameManager.ShowCharacter(urut);
        CharHealth = row.Health;
        CharSpeed = row.Speed;
        ChangeHealth();
        ChangeSpeed();
    }

    static void Show(GameObject? go, bool shown)
    {
        if (go.Exists()) go.SetActive(shown);
    }

    public void ChangeHealth()
    {
        // The bar is full at 100, so Lucas's 80 fills 0.8 of it.
        if (CharH.Exists()) CharH.FillAmount = CharHealth / 100f;
    }

    public void ChangeSpeed()
    {
        // The bar is full at 5, Victoria's speed; Vincent's 2 fills 0.4.
        if (CharS.Exists()) CharS.FillAmount = CharSpeed / 5f;
    }

    public void select()
    {
        if (!gameManager.Exists()) gameManager = GameManager.Instance;
        if (gameManager.Exists()) gameManager.character = namachar;
        // Written even when there is no GameManager. Both names are set before the load, since
        // CharacterImageDisplay picks its pictures by GameManager.character.
        RunSetup.Of(World).Character = namachar;
        if (sceneLoader.Exists()) sceneLoader.LoadScene();
    }
}
