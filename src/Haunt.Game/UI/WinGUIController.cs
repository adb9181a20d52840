using System.Collections;
using System.Globalization;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The win screen: counts up the level's coins, offers the multiplier bar (a pointer sweeping over ×2 ×3 ×5
/// ×3 ×2, stopped by a watched video), then flies the coins into the counter one by one, one coin credited per
/// landing, and reloads the gameplay scene, which now plays the next level. Home leaves without a payout.
/// </summary>
public class WinGUIController : Behaviour
{
    /// <summary>A win always pays at least this many coins before the multiplier...</summary>
    public const int MinPayout = 1;

    /// <summary>...and at most this many.</summary>
    public const int MaxPayout = 30;

    /// <summary>From this level on the next button waits <see cref="NextButtonDelay"/> seconds, so the offer is seen alone.</summary>
    public const int NextButtonDelayFromLevel = 4;

    public const float NextButtonDelay = 5f;

    /// <summary>The pointer travels this far along its local x, from where it stands, and back.</summary>
    public const float PointerSweep = 720f;

    public const float PointerSweepTime = 1.2f;

    public List<AudioClip> possibleClips = new();
    public Button? nextButton;
    public Button? homeButton;
    public Button? mulitplyRewardButton;
    [RuntimeState] public AudioSource? selfSource;
    [RuntimeState] public Tween pointerTween;
    public Transform? pointer;
    public GameObject? panel;
    public Text? earnedCurrency;
    [RuntimeState] public int coinsThisLevel;
    public Image? coinImage;
    [RuntimeState] public int bonusMultiplier = 1;
    public ParticleSystem? multiplyParticles;
    [RuntimeState] public bool canClick = true;

    private Routine? _nextButtonLater;

    /// <summary>True once a payout has begun: the coins are on their way and the scene will reload.</summary>
    public bool IsPayingOut { get; private set; }

    /// <summary>The multiplier of the pointer's local x on the bar (the bar spans −360 to 360).</summary>
    public static int MultiplierAt(float x)
    {
        if (x <= -280f || x >= 280f) return 2;
        if (x >= -85f && x <= 85f) return 5;
        return 3;
    }

    /// <summary>What a win pays before the multiplier.</summary>
    public static int PayoutFor(int coinsPickedUp) => Math.Clamp(coinsPickedUp, MinPayout, MaxPayout);

    protected override void Awake()
    {
        nextButton?.onClick.AddListener(OnNextLevelButtonPress);
        homeButton?.onClick.AddListener(OnGoHomeButtonPress);
        mulitplyRewardButton?.onClick.AddListener(OnMultiplyRewardPress);
        selfSource = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        canClick = true;
        var level = GameTool.Current_Level;
        if (level >= NextButtonDelayFromLevel && nextButton != null)
        {
            nextButton.GameObject.SetActive(false);
            StopRoutine(_nextButtonLater);
            _nextButtonLater = Invoke(() => nextButton.GameObject.SetActive(true), NextButtonDelay);
        }
        World.Log.Info("当前关卡：" + level.ToString(CultureInfo.InvariantCulture));
        if (level > 2 && GameTool.IsUmEvent())
        {
            World.Log.Info("統計事件：event_5");
            SDKManager.Instance.UmCustomeEvent("event_5");
        }
    }

    protected override void Start()
    {
        canClick = true;
        var counter = Currencies;
        coinsThisLevel = PayoutFor(counter?.coinsThisLevel ?? 0);
        StartRoutine(CountUp(0, coinsThisLevel));
        counter?.ShowCoinsUI(true);
        if (pointer != null)
        {
            // The screen was hidden until now: bring the pointer's transform in line with its layout first,
            // since the sweep starts from wherever the transform says it stands.
            pointer.GameObject.GetComponent<RectTransform>()?.Sync();
            pointerTween = World.Tweens.MoveLocalX(pointer, PointerSweep, PointerSweepTime)
                .SetRelative().SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
        }
    }

    private static CurrenciesManager? Currencies => GameManager.Existing?.currenciesManager;

    /// <summary>Plays one of the win jingles, any of them with the same chance.</summary>
    public void Show()
    {
        if (possibleClips.Count == 0 || selfSource == null) return;
        var clip = possibleClips[World.Random.Range(0, possibleClips.Count)];
        selfSource.clip = clip;
        selfSource.Play();
    }

    /// <summary>For level data: the result of a video that pays the multiplier.</summary>
    public void GiveRewardAfterVideo(bool success)
    {
        GameManager.Existing?.resultsController?.loader?.SetActive(false);
        if (success) StartRoutine(MultiplierSequence());
        else StartPayout(RestartLevel);
    }

    public void OnMultiplyRewardPress()
    {
        ChannelSdkInterface.Instance.OnRewardVideo = OnMultiplierVideo;
        SDKManager.Instance.ShowReward();
    }

    private void OnMultiplierVideo(string code)
    {
        if (code != "1" || IsDestroyed || IsPayingOut) return;
        pointerTween.Kill();
        ResultScreenHelpers.Punch(nextButton, 0.25f);
        ResultScreenHelpers.SetInteractable(nextButton, false);
        ResultScreenHelpers.SetInteractable(mulitplyRewardButton, false);
        GameManager.Existing?.resultsController?.loader?.SetActive(true);
        StartRoutine(MultiplierSequence());
    }

    private IEnumerator MultiplierSequence()
    {
        IsPayingOut = true;
        yield return new WaitForSeconds(0.25f);
        GameManager.Existing?.resultsController?.loader?.SetActive(false);
        bonusMultiplier = MultiplierAt(pointer?.LocalPosition.X ?? 0f);
        var old = coinsThisLevel;
        coinsThisLevel = old * bonusMultiplier;
        if (multiplyParticles != null)
        {
            multiplyParticles.GameObject.SetActive(true);
            multiplyParticles.Play();
        }
        yield return CountUp(old, coinsThisLevel);
        // Let the player read the multiplied total before the first coin takes one off it.
        yield return FrameWaits.Frames(World, 1);
        yield return AddMoneyAndNextAction(RestartLevel);
    }

    public void OnNextLevelButtonPress()
    {
        if (IsPayingOut) return;
        canClick = false;
        ResultScreenHelpers.Punch(nextButton, 0.25f);
        ResultScreenHelpers.SetInteractable(nextButton, false);
        ResultScreenHelpers.SetInteractable(mulitplyRewardButton, false);
        GameTool.Current_Level += 1;
        SDKManager.Instance.ShowBanner("0");
        var world = World;
        ChannelSdkInterface.Instance.OnRewardVideo = code =>
        {
            if (code == "1") ResultScreenHelpers.GrantCoins(world, ResultScreenHelpers.VideoBonusCoins);
        };
        SDKManager.Instance.ShowHiddenVideo();
        StartPayout(() => GameManager.Existing?.RestartAfterAdIFNeeded());
    }

    public void OnGoHomeButtonPress()
    {
        if (!canClick) return;
        GameManager.Existing?.GoToMainMenu();
    }

    private static void RestartLevel() => GameManager.Existing?.RestartLevel();

    private void StartPayout(Action next)
    {
        IsPayingOut = true;
        StartRoutine(AddMoneyAndNextAction(next));
    }

    /// <summary>Shows from..to in the label, one number a frame.</summary>
    private IEnumerator CountUp(int from, int to)
    {
        for (var n = from; n <= to; n++)
        {
            SetShown(n);
            if (n < to) yield return FrameWaits.Frames(World, 1);
        }
    }

    private void SetShown(int n)
    {
        if (earnedCurrency != null) earnedCurrency.text = n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Flies the payout into the counter, one coin every two frames, then runs what comes next.</summary>
    public IEnumerator AddMoneyAndNextAction(Action action)
    {
        IsPayingOut = true;
        var counter = Currencies;
        var target = counter?.GetCoinsTrans();
        for (var i = 0; i < coinsThisLevel; i++)
        {
            FlyOneCoin(counter, target);
            LowerShownCount();
            yield return FrameWaits.Frames(World, 2);
        }
        yield return new WaitForSeconds(1.15f);
        action();
        SDKManager.Instance.HidenBigNative();
        SDKManager.Instance.ShowBanner("0");
    }

    private void FlyOneCoin(CurrenciesManager? counter, RectTransform? target)
    {
        if (coinImage == null || target == null)
        {
            // No counter to fly to: the coin is credited all the same.
            counter?.AddCurrency(1);
            if (counter == null) ResultScreenHelpers.GrantCoins(World, 1);
            return;
        }
        var source = coinImage.Transform;
        var copy = World.Instantiate(coinImage.GameObject, source.Position, source.Rotation, source.Parent);
        copy.SetActive(true);
        copy.Transform.SetParent(target.Transform, worldPositionStays: true);
        var height = World.Random.Range(-150f, 150f);
        World.Tweens.JumpLocal(copy.Transform, Vector3.Zero, height, 1, 0.75f)
            .OnComplete(() =>
            {
                counter!.AddCurrency(1);
                World.Destroy(copy);
            });
        World.Tweens.Scale(copy.Transform, 0f, 0.5f).SetDelay(0.25f);
    }

    private void LowerShownCount()
    {
        if (earnedCurrency == null) return;
        if (!int.TryParse(earnedCurrency.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) || shown <= 1)
        {
            earnedCurrency.GameObject.SetActive(false);
            coinImage?.GameObject.SetActive(false);
            return;
        }
        SetShown(shown - 1);
    }
}
