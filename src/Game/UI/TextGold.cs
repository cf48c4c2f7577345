using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>Shows the run's gold as a whole number; the text is rebuilt only when the amount changes.</summary>
public sealed class TextGold : Behaviour
{
    GameManager? gameManager;
    public Text? textgold;
    int shown = int.MinValue;

    protected override void Start() => gameManager = GameManager.Instance;

    protected override void Update()
    {
        if (!gameManager.Exists()) gameManager = GameManager.Instance;
        if (!gameManager.Exists() || !textgold.Exists()) return;
        int gold = gameManager!.gold;
        if (gold == shown) return;
        shown = gold;
        textgold!.Value = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
