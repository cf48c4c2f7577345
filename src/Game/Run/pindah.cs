using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>Loads a scene given by name at once (bound to buttons, animation events and cutscene signals).</summary>
public sealed class pindah : Behaviour
{
    public void PindahLevel(string level)
    {
        if (string.IsNullOrEmpty(level))
        {
            Log.Warning("Nama level tidak boleh kosong!");
            return;
        }
        Scenes.LoadScene(level);
    }
}
