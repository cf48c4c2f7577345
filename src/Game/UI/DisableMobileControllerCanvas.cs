using Breachline.Engine;

namespace Breachline.Game.UI;

/// <summary>
/// Hides and shows the control set from scene events (cutscenes) by switching its canvas off and on, so
/// its objects, routines and cooldowns keep running underneath.
/// </summary>
public sealed class DisableMobileControllerCanvas : Behaviour
{
    MobileControl? mobileControl;

    protected override void Start() => mobileControl = FindObjectOfType<MobileControl>();

    public void DisableMobileControl() => SetCanvas(false, "Disabled Canvas on ");

    public void EnableMobileControl() => SetCanvas(true, "enabled Canvas on ");

    void SetCanvas(bool enabled, string message)
    {
        if (!mobileControl.Exists()) return;
        var canvas = mobileControl.GetComponentInChildren<Canvas>(true);
        if (!canvas.Exists()) return;
        canvas.Enabled = enabled;
        Log.Info(message + mobileControl.GameObject.Name);
    }
}
