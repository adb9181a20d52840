using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Offered in the haunted house when an upgrade costs more coins than the player has: go and play levels for
/// coins, or close. Going fades to black, then lets the gameplay scene (loaded meanwhile) take over.
/// </summary>
public sealed class UiCanvas_CoinPanel : PublisherPanel
{
    /// <summary>Seconds of the fade to black before the levels.</summary>
    public const float FadeSeconds = 0.5f;

    private static readonly ClientEventType[] Kinds = [ClientEventType.OpenCoinPanel];

    public Image? fader;
    public Button? BtnClose;
    public Button? BtnGo;

    private SceneLoadOperation? _leaving;

    protected override ReadOnlySpan<ClientEventType> Events => Kinds;

    protected override Button? FindCloseButton() => BtnClose;

    protected override void OnShow() => Bind(BtnGo, OnClickGo);

    public override void OnClickClose()
    {
        BtnClose?.onClick.RemoveAllListeners();
        GameObject.SetActive(false);
    }

    /// <summary>Leaves the haunted house for the levels (once, however often it is pressed).</summary>
    public void OnClickGo()
    {
        if (_leaving != null) return;
        GameManager.isSpookyHouseMode = false;
        GameTool.PlayHaptic(HapticType.LightImpact);
        var load = World.Scenes.LoadSceneAsync(GameManager.GameplayScene);
        // Held until the screen is black: the scene must not switch under the fade (the panel goes with its scene).
        load.AllowSceneActivation = false;
        _leaving = load;
        if (fader == null)
        {
            Leave(load);
            return;
        }
        fader.GameObject.SetActive(true);
        World.Tweens.Fade(fader, 1f, FadeSeconds).OnComplete(() => Leave(load));
    }

    private void Leave(SceneLoadOperation load)
    {
        SDKManager.Instance.ShowBanner("0");
        if (!IsDestroyed) OnClickClose();
        load.AllowSceneActivation = true;
    }
}
