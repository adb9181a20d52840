using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The lose screen: try the same level again (a hidden video may pay a small bonus later), skip the level
/// by watching a rewarded video, or go home. Only a skip changes the stored level index.
/// </summary>
public class LoseGUIController : Behaviour
{
    public Button? tryagainButton;
    public Button? homeButton;
    public Button? skipLevelButton;
    public List<AudioClip> possibleClips = new();
    public AudioSource? selfSource;

    /// <summary>One line that says why the level was lost.</summary>
    public Text? reasonText;

    protected override void Awake()
    {
        tryagainButton?.onClick.AddListener(OnRetryPress);
        homeButton?.onClick.AddListener(OnHomeButtonPress);
        skipLevelButton?.onClick.AddListener(OnSkipLevelPress);
        ResultScreenHelpers.SetInteractable(skipLevelButton, true);
    }

    protected override void OnEnable()
    {
        var results = GameManager.Existing?.resultsController;
        if (reasonText != null && results != null) reasonText.text = LocalizedLabel.TextOf(World, ResultsController.WordFor(results.loseCause));
    }

    public void OnRetryPress()
    {
        SDKManager.Instance.ShowBanner("0");
        var world = World;
        ChannelSdkInterface.Instance.OnRewardVideo = code =>
        {
            if (code == "1") ResultScreenHelpers.GrantCoins(world, ResultScreenHelpers.VideoBonusCoins);
        };
        SDKManager.Instance.ShowHiddenVideo();
        GameManager.Existing?.RestartLevel();
    }

    public void OnSkipLevelPress()
    {
        World.Log.Info("OnSkipLevelPress");
        ChannelSdkInterface.Instance.OnRewardVideo = OnSkipVideo;
        SDKManager.Instance.ShowReward();
    }

    private void OnSkipVideo(string code)
    {
        if (code != "1" || IsDestroyed) return;
        GameManager.Existing?.resultsController?.loader?.SetActive(true);
        ResultScreenHelpers.Punch(skipLevelButton, 0.2f);
        ResultScreenHelpers.SetInteractable(tryagainButton, false);
        ResultScreenHelpers.SetInteractable(homeButton, false);
        ResultScreenHelpers.SetInteractable(skipLevelButton, false);
        SkipLevel(true);
    }

    /// <summary>With success, the next level is stored and loaded; without, the other ways on open again.</summary>
    public void SkipLevel(bool success)
    {
        if (!success)
        {
            ResultScreenHelpers.SetInteractable(tryagainButton, true);
            ResultScreenHelpers.SetInteractable(homeButton, true);
            return;
        }
        SDKManager.Instance.ShowBanner("0");
        var gm = GameManager.Existing;
        if (gm == null) return;
        gm.currentLevelIndex += 1;
        gm.RestartLevel();
    }

    public void OnHomeButtonPress() => GameManager.Existing?.GoToMainMenu();
}
