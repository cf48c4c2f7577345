/*
 * Checks the touch control set: which controls show for a character, how the skill overlay counts
 * down, and how the set behaves across scene loads and without a run state. Make registers a scene
 * whose builder is Build, loads it and steps one frame; Build fills the Rig fields that the tests
 * then read. The Rig is therefore usable only after Make returns. The tests act through
 * MobileControl and judge by active flags, fill amounts and log texts.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Tests;

public class MobileControlTests
{
    sealed class Rig
    {
        public HeadlessHost Host = null!;
        public MobileControl Mc = null!;
        public GameObject[] Six = null!;
        public Image SkillCd = null!;
        public World W => Host.World;
    }

    static Rig Make(string character, bool withManager = true)
    {
        var rig = new Rig { Host = new HeadlessHost() };
        // The builder lambda closes over rig, so the fields marked null! are filled while the
        // scene loads, not when the Rig is constructed.
        rig.W.Scenes.Register("level", w => Build(w, rig, character, withManager));
        rig.W.Scenes.Register("level_intro_lower", _ => { });
        rig.Host.Load("level");
        rig.Host.Step();
        return rig;
    }

    static void Build(World w, Rig rig, string character, bool withManager)
    {
        // The manager is created and given its character before MobileControl is added, so the
        // control set can find the run state from its creation on.
        if (withManager)
        {
            var gm = w.CreateObject("GameManager").AddComponent<GameManager>();
            gm.ChooseCharacter(character);
        }
        var canvas = Ui.Canvas(w, "Controls");
        canvas.Tag = "mobileController";
        rig.Mc = canvas.GameObject.AddComponent<MobileControl>();
        var names = new[] { "abilityJoy", "rollJoy", "abilityBtn", "rollBtn" };
        // The order of these names is a contract: indexes 0 to 3 are assigned to the fields below,
        // and the expected arrays in the layout test use the same order.
        rig.Six = names.Select(n => Ui.Rect(canvas.Transform, n, new Vector2(0.5f), Vector2.Zero, new Vector2(100)).GameObject).ToArray();
        var move = Ui.Rect(canvas.Transform, "Move", new Vector2(0, 0), new Vector2(200, 200), new Vector2(240)).GameObject.AddComponent<Joystick>();
        var shoot = Ui.Rect(canvas.Transform, "Shoot", new Vector2(1, 0), new Vector2(-200, 200), new Vector2(240)).GameObject.AddComponent<Joystick>();
        rig.Mc.Bind(move, shoot, null, null);
        rig.Mc.abilityJoy = rig.Six[0];
        rig.Mc.rollJoy = rig.Six[1];
        rig.Mc.abilityBtn = rig.Six[2];
        rig.Mc.rollBtn = rig.Six[3];
        rig.SkillCd = Ui.Image(canvas.Transform, "cd", new Vector2(0.5f), Vector2.Zero, new Vector2(10), Color.Black);
        rig.Mc.abilitycd = rig.SkillCd;
    }

    /// <summary>
    /// Each array reads abilityJoy, rollJoy, abilityBtn, rollBtn. Victoria gets the skill stick and
    /// the roll button; a name that matches no character leaves all four active, as they were
    /// built.
    /// </summary>
    [Theory]
    [InlineData("Lucas", new[] { false, false, true, true })]
    [InlineData("Victoria", new[] { true, false, false, true })]
    [InlineData("Vincent", new[] { false, false, true, true })]
    [InlineData("Nobody", new[] { true, true, true, true })]
    public void The_layout_follows_the_character(string character, bool[] shown)
    {
        var rig = Make(character);
        Assert.Equal(shown, rig.Six.Select(o => o.ActiveSelf).ToArray());
    }

    [Fact]
    public void In_level_intro_lower_the_skill_tap_button_is_hidden_and_the_control_set_survives_the_load()
    {
        var rig = Make("Lucas");
        rig.W.Scenes.LoadScene("level_intro_lower");
        rig.Host.Step(2);
        Assert.True(rig.Mc.Exists());
        Assert.False(rig.Six[2].ActiveSelf);
        Assert.True(rig.W.Log.Contains("Scene Loaded: level_intro_lower"));
    }

    [Fact]
    public void The_skill_overlay_counts_down_over_the_run_state_cooldown_and_a_second_press_only_refreshes_it()
    {
        var rig = Make("Vincent"); // skill cooldown 8 s
        rig.Mc.UseSkill();
        Assert.InRange(rig.SkillCd.FillAmount, 0.99f, 1f);
        rig.Host.RunSeconds(4f);
        Assert.InRange(rig.SkillCd.FillAmount, 0.45f, 0.55f);
        // With 4 of 8 s gone the fill is about 0.5. Were the cooldown restarted by this press, the
        // fill would jump back to about 1.
        rig.Mc.UseSkill();
        Assert.InRange(rig.SkillCd.FillAmount, 0.45f, 0.55f);
        // 4 + 4.1 s is just past the 8 s, so the overlay must be at exactly zero.
        rig.Host.RunSeconds(4.1f);
        Assert.Equal(0f, rig.SkillCd.FillAmount);
        Assert.False(rig.Mc.SkillCoolingDown);
    }

    [Fact]
    public void Without_a_run_state_it_warns_at_creation_and_errs_at_start()
    {
        var rig = Make("Lucas", withManager: false);
        Assert.True(rig.W.Log.Contains("game manager still null"));
        Assert.True(rig.W.Log.Contains("GameManager is STILL NULL in Start! Make sure GameManager is in the scene."));
        Assert.All(rig.Six, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void A_second_control_set_destroys_itself()
    {
        var rig = Make("Lucas");
        // The second scene builds into a throwaway Rig on the same host, so rig.Mc still refers to
        // the first control set.
        rig.W.Scenes.Register("level2", w => Build(w, new Rig { Host = rig.Host }, "Lucas", false));
        var first = rig.Mc;
        rig.W.Scenes.LoadScene("level2");
        rig.Host.Step(2);
        Assert.Same(first, MobileControl.Instance);
        Assert.Single(rig.W.FindObjectsOfType<MobileControl>());
    }
}
