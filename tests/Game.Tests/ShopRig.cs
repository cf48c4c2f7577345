using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Content.Levels;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

/// <summary>
/// A small room with the vendor (from level text, as a level places it), built with the game's level
/// parts (run state, settings and pause panels, control set, player, level music) in a headless 1280x720
/// host. Tests give the run its gold, put chosen cards in the slots and walk the player to the counter.
/// </summary>
internal sealed class ShopRig
{
    public const string SceneName = "shop_test";

    public const string Level = """
        name: shop_test
        mark: P PlayerSpawn
        map:
        ############
        #..........#
        #..........#
        #..........#
        #..........#
        #..........#
        #....P.....#
        ############
        end
        objects:
          Shop/Vendor 0 1.5 0
        """;

    public readonly MenuRig Rig;
    public HeadlessHost Host => Rig.Host;
    public World W => Rig.W;
    public ShopKonten Shop => W.FindObjectOfType<ShopKonten>()!;
    public VendorScript Vendor => W.FindObjectOfType<VendorScript>()!;
    public GameManager Run => GameManager.Instance!;
    public PlayerController Player => W.FindWithTag("Player")!.GetComponent<PlayerController>()!;

    public ShopRig(int seed = 7, Settings? settings = null, string level = Level)
    {
        var host = new HeadlessHost(seed, settings);
        GameContent.Register(host.World);
        GameStart.Configure(host.World, new Options { Character = "Lucas", Scene = SceneName });
        host.World.Scenes.Register(SceneName, w => PlayLevels.Build(w, LevelMap.Parse(level)));
        Rig = new MenuRig(host, SceneName);
    }

    /// <summary>Where the player stands to be served (inside the vendor's trigger, clear of the counter).</summary>
    public Vector3 Counter => Vendor.Transform.Position + new Vector3(0f, 0f, -1.4f);

    /// <summary>Moves the player to the counter and lets the trigger see it.</summary>
    public void WalkUp()
    {
        var p = Player;
        p.Transform.Position = Counter;
        var body = p.GetComponent<Rigidbody>();
        if (body.Exists()) body.Velocity = Vector3.Zero;
        Host.Step(3);
    }

    public void WalkAway()
    {
        Player.Transform.Position = Counter + new Vector3(4f, 0f, -2.5f);
        Host.Step(3);
    }

    /// <summary>Walks up and opens the shop with its button (as a click does).</summary>
    public void Open()
    {
        WalkUp();
        Assert.True(Vendor.btnboxx!.ActiveSelf, "the shop button shows at the counter");
        Vendor.btnbox!.Press();
        Host.Step();
        Assert.True(Shop.IsOpen);
    }

    /// <summary>Slot <paramref name="index"/> (0, 1 attributes; 2..5 supplies) emptied and given the named card.</summary>
    public ShopList Put(int index, string card)
    {
        var slot = index < 2 ? Shop.AttributeSlots[index] : Shop.SupplySlots[index - 2];
        Shop.ClearPosition(slot);
        var go = W.Instantiate(W.Templates.Get(ShopContent.CardPrefix + card)!, slot!.Transform);
        go.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
        Host.Step();
        return go.GetComponent<ShopList>()!;
    }

    public ShopList? Card(int index) => ShopKonten.CardIn(index < 2 ? Shop.AttributeSlots[index] : Shop.SupplySlots[index - 2]);

    /// <summary>Runs the frames of one purchase slide and a little more.</summary>
    public void Slide() => Host.Step(70);

    public int Infos(string text) => W.Log.Entries.Count(l => l.Level == LogLevel.Info && l.Text == text);
    public int Warnings(string text) => W.Log.Entries.Count(l => l.Level == LogLevel.Warning && l.Text == text);

    /// <summary>The music group's level in the mixer, linear.</summary>
    public float MusicLevel
    {
        get
        {
            W.GetSystem<AudioSystem>().Mixer.GetFloat(AudioManager.BGMVolume, out var db);
            return AudioMixer.DecibelToLinear(db);
        }
    }
}
