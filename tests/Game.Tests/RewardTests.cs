using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Content.Levels;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

/// <summary>
/// The reward choice between levels on the reward sandbox (the screen as the level starts, the reward
/// room in front of the player): the entrance, the choice by every kind of input, its storage in the run
/// state and the reward objects it shows, in this scene and in later ones.
/// </summary>
public class RewardTests
{
    sealed class Yard
    {
        public readonly HeadlessHost Host = new(seed: 21);
        public World W => Host.World;
        public RewardSelection Screen = null!;
        public Rewardtipe Room = null!;
        public GameManager Gm => GameManager.Instance!;

        /// <summary>A later level: the reward room without the reward screen.</summary>
        public const string RoomOnly = "reward_room_only";

        public Yard()
        {
            GameContent.Register(W);
            W.Scenes.Register(RoomOnly, w =>
            {
                LootContent.AddPool(w);
                LevelBuilder.Build(w, LevelMap.Parse("name: later\nmap:\n#####\n#...#\n#####\nend\nobjects:\n  Reward/Room 0 0\n"));
            });
            Load();
        }

        public void Load(string scene = SandboxLevel.RewardSceneName)
        {
            Assert.True(Host.Load(scene));
            Host.Step();
            Screen = W.FindObjectOfType<RewardSelection>()!;
            Room = W.FindObjectOfType<Rewardtipe>()!;
        }

        public Graphic[] Elements => [Screen.pintu1!, Screen.pintu2!, Screen.pintu3!, Screen.select1!, Screen.select2!, Screen.select3!,
            Screen.icon1!, Screen.icon2!, Screen.icon3!, Screen.name1!, Screen.name2!, Screen.name3!];

        public PlayerController Player => W.FindObjectOfType<PlayerController>()!;
    }

    [Fact]
    public void The_doors_fade_in_one_after_another_then_the_choices_and_every_element_ends_where_it_started()
    {
        var y = new Yard();
        var s = y.Screen;
        Assert.All(y.Elements, g => Assert.True(g.Color.A < 0.05f));
        var start = y.Elements.Select(g => g.Rect.AnchoredPosition).ToArray();

        y.Host.RunSeconds(0.55f);
        Assert.Equal(1f, s.pintu1!.Color.A);
        Assert.True(s.pintu2!.Color.A < 0.05f);
        y.Host.RunSeconds(0.7f);
        Assert.Equal(1f, s.pintu2.Color.A);
        Assert.True(s.pintu3!.Color.A < 0.05f);

        // The first choice slides out while its frame, icon and name fade in.
        y.Host.RunSeconds(1.2f); // 2.45 s: the first choice has begun
        Assert.True(s.select1!.Rect.AnchoredPosition.X > start[3].X + 10f);
        Assert.Equal(s.select1.Rect.AnchoredPosition.X - start[3].X, s.icon1!.Rect.AnchoredPosition.X - start[6].X, 3);
        Assert.True(s.select3!.Color.A < 0.05f);
        Assert.False(s.EntranceDone);

        y.Host.RunSeconds(2.3f); // 4.75 s: the last name still fading
        Assert.False(s.EntranceDone);
        y.Host.RunSeconds(1.25f); // 6 s: about five seconds of fades and pauses, a frame or so per step more
        Assert.True(s.EntranceDone);
        y.Host.RunSeconds(0.5f);
        Assert.All(y.Elements, g => Assert.Equal(1f, g.Color.A));
        Assert.Equal(start, y.Elements.Select(g => g.Rect.AnchoredPosition).ToArray());
        Assert.True(s.IsOpen);
        Assert.Equal("", y.Room.Shown);
    }

    public enum How { Click, Touch, Keys, Pad }

    [Theory]
    [InlineData(How.Click, "weapon")]
    [InlineData(How.Touch, "npc")]
    [InlineData(How.Keys, "gold")]
    [InlineData(How.Pad, "weapon")]
    public void A_choice_by_any_input_stores_the_type_shows_its_reward_object_closes_the_screen_and_frees_the_character(How how, string type)
    {
        var y = new Yard();
        y.Host.RunSeconds(1f); // before the entrance has finished
        Assert.True(y.Player.disable);
        Assert.Equal(ControlLock.Reward, y.Player.Locks & ControlLock.Reward);
        int index = Array.FindIndex(RewardContent.Choices, c => c.Type == type);
        var frame = (Image)y.Elements[3 + index];
        switch (how)
        {
            case How.Click:
                y.Host.Click(HeadlessHost.Centre(frame.Rect));
                break;
            case How.Touch:
                var at = HeadlessHost.Centre(frame.Rect);
                y.Host.TouchDown(1, at);
                y.Host.Step();
                y.Host.TouchUp(1);
                y.Host.Step();
                break;
            case How.Keys:
                for (int i = 0; i < index; i++) y.Host.Tap(Key.Right);
                y.Host.Tap(Key.Enter);
                break;
            case How.Pad:
                for (int i = 0; i < index; i++)
                {
                    y.Host.Pad(PadAxis.LeftX, 1f);
                    y.Host.Step();
                    y.Host.Pad(PadAxis.LeftX, 0f);
                    y.Host.Step();
                }
                y.Host.Send(InputEvent.PadDown(PadButton.South));
                y.Host.Step();
                y.Host.Send(InputEvent.PadUp(PadButton.South));
                y.Host.Step();
                break;
        }

        Assert.Equal(type, y.Screen.Chosen);
        Assert.Equal(type, y.Gm.tipe);
        Assert.False(y.Screen.IsOpen);
        Assert.Equal(type, y.Room.Shown);
        Assert.True(y.Room.GetType().GetField(type)!.GetValue(y.Room) is GameObject shown && shown.ActiveSelf);
        Assert.False(y.Player.disable);
        Assert.Equal(type, (string)StateReport.Of(y.W).Write(0)["run"]!["rewardType"]!);

        // The entrance goes on behind the closed screen, to its end.
        y.Host.RunSeconds(5f);
        Assert.True(y.Screen.EntranceDone);
        Assert.All(y.Elements, g => Assert.Equal(1f, g.Color.A));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("Weapon", "weapon")]
    [InlineData("GOLD", "gold")]
    [InlineData("npc", "npc")]
    [InlineData("shop", "")]
    public void A_later_scene_shows_the_reward_object_of_the_run_s_last_choice_in_any_letter_case(string stored, string shown)
    {
        var y = new Yard();
        y.Gm.tipe = stored;
        y.Load(Yard.RoomOnly); // the run state survives; the later scene's reward room reads it when it starts
        Assert.Equal(shown, y.Room.Shown);
        foreach (var (type, _, _) in RewardContent.Choices)
        {
            var obj = (GameObject)y.Room.GetType().GetField(type)!.GetValue(y.Room)!;
            Assert.Equal(type == shown, obj.ActiveSelf);
        }
    }

    [Fact]
    public void A_level_that_offers_a_new_choice_shows_no_earlier_reward_until_the_choice_is_made()
    {
        var y = new Yard();
        y.Screen.milihgold();
        y.Load(); // the next level offers the choice again
        Assert.True(y.Screen.IsOpen);
        Assert.Equal("", y.Room.Shown);
        Assert.Empty(y.Room.gold!.GetComponent<LootOnShow>()!.Given);
        y.Screen.milihweapon();
        Assert.Equal("weapon", y.Room.Shown);
        Assert.Equal(1, LootPool.Instance!.dropped); // the offer alone, no gold of the earlier choice
    }

    [Fact]
    public void The_gold_reward_lays_its_coins_out_once_and_they_fly_to_the_waiting_character()
    {
        var y = new Yard();
        y.Screen.milihgold();
        var heap = y.Room.gold!.GetComponent<LootOnShow>()!;
        Assert.Equal(6, heap.Given.Count);
        y.Player.Transform.Position = heap.Transform.Position + new Vector3(0, 0, -1.5f);
        y.Room.Selection("gold"); // shown again: nothing more is given
        Assert.Equal(6, heap.Given.Count);
        y.Host.RunSeconds(3f);
        Assert.Equal(6, LootPool.Instance!.pickedUp);
        Assert.InRange(y.Gm.gold, 3 * 30 + 3 * 10, 3 * 49 + 3 * 28);
    }

    [Fact]
    public void The_weapon_reward_lays_out_the_offer_of_the_character_being_played()
    {
        var y = new Yard();
        y.Screen.milihweapon();
        var offer = Assert.Single(y.Room.weapon!.GetComponent<LootOnShow>()!.Given);
        Assert.Equal(y.Gm.character + "Weapon", offer.GetComponent<PooledLoot>()!.lootName);
    }
}
