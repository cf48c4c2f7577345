using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Content;

/// <summary>
/// Builds a run state for a scene entered without the character selection (the sandbox, a level started
/// from the command line): the manager on its own root object with the character's start values, and under
/// it, so they survive scene loads with it, the lose screen, the lose music (looped, "BGM" group) and the
/// lose sound. With no character (the main menu's run state) the character is chosen later by the
/// character selection.
/// </summary>
public static class GameManagerFactory
{
    public static GameManager Create(World world, string character = "")
    {
        if (character.Length > 0 && Characters.Find(character) is null)
        {
            string fallback = Characters.Default.Name;
            world.Log.Warning("Unknown character \"" + character + "\"; the run starts as " + fallback + ".");
            character = fallback;
        }

        var go = world.CreateObject("GameManager");
        // Built inactive so the manager wakes up with its lose screen and sounds already linked.
        go.SetActive(false);
        var gm = go.AddComponent<GameManager>();
        if (character.Length > 0) gm.ChooseCharacter(character);

        var music = world.CreateObject("LoseMusic", default, go.Transform).AddComponent<AudioSource>();
        music.Clip = StockSounds.Get(StockSounds.MusicLose);
        music.Loop = true;
        music.OutputGroup = "BGM";
        gm.loseBGM = music;

        var sting = world.CreateObject("LoseSound", default, go.Transform).AddComponent<AudioSource>();
        sting.Clip = StockSounds.Get(StockSounds.Hurt);
        sting.OutputGroup = "SFX";
        gm.loseSFX = sting;

        gm.loseScreen = LoseScreen.Build(world, go.Transform, GameContent.StartScene).GameObject;
        go.SetActive(true);
        return gm;
    }
}
