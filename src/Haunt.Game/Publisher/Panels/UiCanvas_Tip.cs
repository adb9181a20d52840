using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A short tip over whatever is on screen: the text of the event, for two seconds of game time from the moment
/// it came up. A tip that arrives while one is showing only changes the text; the panel still goes when the first
/// one's two seconds are over.
/// </summary>
public sealed class UiCanvas_Tip : PublisherPanel
{
    /// <summary>Seconds a tip stays up.</summary>
    public const float ShowSeconds = 2f;

    private static readonly ClientEventType[] Kinds = [ClientEventType.ShowTip];

    public CanvasScaler? canvasScaler;
    public Text? txtTip;

    protected override ReadOnlySpan<ClientEventType> Events => Kinds;

    protected override bool SurvivesSceneLoads => true;

    public override void OnClientEventHandler(ClientEventType type, object[] param)
    {
        if (IsDestroyed) return;
        // The first parameter is the text; a tip without one has nothing to say.
        if (param.Length == 0 || param[0] is not { } first)
        {
            World.Log.Warning("ShowTip came without a text; no tip is shown");
            return;
        }
        if (txtTip != null) txtTip.text = first.ToString() ?? "";
        base.OnClientEventHandler(type, param);
    }

    protected override void OnShow()
    {
        ReferenceResolution.Apply(canvasScaler, World.Input.ScreenSize);
        StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(ShowSeconds);
        GameObject.SetActive(false);
    }
}
