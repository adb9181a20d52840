using Haunt.Engine;

namespace Haunt.Game;

/// <summary>F12 on a computer shares what is on screen, framed (the phone has its share button in the build that wants one).</summary>
public sealed class ScreenshotShareKey : Behaviour
{
    public const KeyCode Key = KeyCode.F12;

    protected override void Update()
    {
        if (!World.Input.GetKeyDown(Key) || World.Ui.IsTyping) return;
        SDKManager.Instance.RequestScreenshotShare();
    }
}
