using System.Globalization;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The one door to adverts and analytics. Every request is checked here (cool-downs, network, the
/// channel's ready flags, the build's channel) and the allowed ones go to <see cref="ChannelSdkInterface"/>.
/// One instance for the run, on a "SDKManager" object that survives scene loads. The frame update never
/// allocates except for the once-a-second timer texts.
/// </summary>
public sealed partial class SDKManager : Behaviour, IClientEventListener
{
    /// <summary>Seconds after <see cref="ShowInters"/> before the interstitial is asked for, on real time.</summary>
    public const float IntersDelay = 0.8f;

    /// <summary>Seconds between two checks of the minors' play time.</summary>
    public const float NonAgeCheckInterval = 10f;

    /// <summary>Resuming again within this many seconds of a splash shows an interstitial instead.</summary>
    public const int SplashInterval = 10;

    private sealed class Holder
    {
        public SDKManager? instance;
        public float showBannerOffestTime;
        public float showIntersOffestTime;
    }

    private bool mCanShowBanner = true;
    private bool mCanShowInters = true;
    private float mBannerTimer;
    private float mIntersTimer;
    private bool IsShow;
    private float timer;
    private float offsetRealTime;
    private double lastRealTime; // double: a float clock loses milliseconds after a day of play
    private float mTimerAdd;
    private ClockStopwatch stopwatch = null!; // made in Awake, on the run's clock; not running until Init
    private float intervalTime;
    private float totalTime;

    private static Holder State => GameSession.Current.Slot<Holder>();

    /// <summary>Seconds after a banner request before the next one is allowed.</summary>
    public static float mShowBannerOffestTime
    {
        get => State.showBannerOffestTime;
        set => State.showBannerOffestTime = value;
    }

    /// <summary>Seconds after an interstitial request before the next one is allowed.</summary>
    public static float mShowIntersOffestTime
    {
        get => State.showIntersOffestTime;
        set => State.showIntersOffestTime = value;
    }

    /// <summary>
    /// The run's facade: made on first use with its device receiver, cool-downs set for the channel and
    /// the play-time clock started (<see cref="Init"/>).
    /// </summary>
    public static SDKManager Instance
    {
        get
        {
            var world = GameWorld.RequireCurrent();
            var holder = GameSession.Of(world).Slot<Holder>();
            if (holder.instance is null || holder.instance.IsDestroyed)
            {
                var go = world.CreateObject("SDKManager");
                holder.instance = go.AddComponent<SDKManager>();
                world.DontDestroyOnLoad(go);
                ChannelSdkCallback.InitCallback();
                SetAdTimeOffest();
                // Nothing else starts the play-time clock, and the minors' limit needs it from the start.
                holder.instance.Init();
            }
            return holder.instance;
        }
    }

    private static ChannelSdkInterface Channel => ChannelSdkInterface.Instance;

    private static void Dispatch(ClientEventType type) => EventManager.Instance.DispatchClientEvent(type, EventManager.NoParams);

    // ----- state for tools and tests -----

    public bool CanShowBanner => mCanShowBanner;
    public bool CanShowInters => mCanShowInters;

    /// <summary>An interstitial was asked for and waits for its delay.</summary>
    public bool IntersPending => IsShow;

    // ----- lifecycle -----

    protected override void Awake()
    {
        // Measure real time from now: the first frame must not count the time before the facade existed.
        lastRealTime = Time.RealtimeSinceStartup;
        stopwatch = new ClockStopwatch(PlayClock);
        // Listen from the start, so a video asked for in the facade's very first frame still counts.
        EventManager.Instance.RegisterClientEventListener(ClientEventType.ReturnGame, this);
    }

    protected override void OnDestroy()
    {
        EventManager.Instance.UnRegisterClientEventListener(ClientEventType.ReturnGame, this);
        var holder = GameSession.Of(World).Slot<Holder>();
        if (ReferenceEquals(holder.instance, this)) holder.instance = null;
        // The facade only goes when the run ends: take the application with it.
        World.Services.TryGet<AppLifetime>()?.Quit();
    }

    public void OnClientEventHandler(ClientEventType type, object[] param)
    {
        if (type != ClientEventType.ReturnGame) return;
        // Coming back from a video must not show a return advert.
        if (Version.IsXiaoMi() || Version.IsDouYin()) TimerTool.IsFirstShowInters = false;
        else if (Version.IsOppo() || Version.IsVivo()) TimerTool.IsFirstShowSplash = false;
    }

    protected override void Update()
    {
        // The device's back key arrives as Escape.
        if (Version.IsAndroid() && World.Input.GetKeyDown(KeyCode.Escape)) Exit();

        var now = Time.RealtimeSinceStartup;
        offsetRealTime = (float)(now - lastRealTime);
        lastRealTime = now;

        if (IsShow)
        {
            timer += offsetRealTime;
            if (timer >= IntersDelay)
            {
                if (Channel.getIntersFlag()) Channel.ShowInters();
                timer = 0f;
                IsShow = false;
            }
        }

        var dt = Time.DeltaTime;
        if (!mCanShowBanner)
        {
            mBannerTimer += dt;
            if (mBannerTimer > mShowBannerOffestTime)
            {
                mBannerTimer = 0f;
                mCanShowBanner = true;
            }
        }

        if (!mCanShowInters)
        {
            mIntersTimer += dt;
            if (mIntersTimer > mShowIntersOffestTime)
            {
                mIntersTimer = 0f;
                mCanShowInters = true;
            }
        }

        if (GameTool.IsOpenHealthSystem)
        {
            mTimerAdd += dt;
            if (mTimerAdd > NonAgeCheckInterval)
            {
                CheckNonAge();
                mTimerAdd = 0f;
            }
        }

        if (GameTool.AUTOTIMER >= 1)
        {
            intervalTime -= dt;
            if (intervalTime <= 0f)
            {
                intervalTime += 1f;
                GameTool.AutoTimer -= 1;
                var left = GameTool.AutoTimer;
                EventManager.Instance.DispatchClientEvent(ClientEventType.RefeshAutoTimer, [FormatClock("{0:D2}:{1:D2}", left)]);
                if (left <= 0)
                {
                    World.Log.Info("停止自动攻击");
                    Dispatch(ClientEventType.StopAutoAttack);
                }
            }
        }

        if (GameTool.ADTime > 0)
        {
            totalTime += dt;
            if (totalTime >= 1f)
            {
                GameTool.ADTime -= 1;
                EventManager.Instance.DispatchClientEvent(ClientEventType.SetTimer, [FormatClock("{0:d2}:{1:d2}", GameTool.ADTime)]);
                totalTime = 0f;
            }
        }

        UpdateShare();
    }

    /// <summary>Minutes and seconds of a count of seconds, each zero-padded to two digits.</summary>
    internal static string FormatClock(string format, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, format, seconds / 60, seconds % 60);

    /// <summary>The host tells the facade, if there is one yet, that the app went to the background (true) or came back (false).</summary>
    public static void NotifyApplicationPause(GameWorld world, bool pause)
    {
        var instance = GameSession.Of(world).Slot<Holder>().instance;
        if (instance is { IsDestroyed: false }) instance.OnApplicationPause(pause);
    }

    /// <summary>The app was paused (true) or resumed (false); a resume may show a return advert.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (pause) return;
        if (Version.IsXiaoMi() || Version.IsDouYin())
        {
            if (TimerTool.IsFirstShowInters) ShowInters2();
            else TimerTool.IsFirstShowInters = true;
        }
        else if (Version.IsOppo() || Version.IsVivo())
        {
            if (TimerTool.IsFirstShowSplash) ShowSplash();
            else TimerTool.IsFirstShowSplash = true;
        }
    }

    // ----- requests -----

    /// <summary>Asks for a banner unless one was asked for within the cool-down; hides a big-native advert first.</summary>
    public void ShowBanner(string msg)
    {
        if (!mCanShowBanner) return;
        HidenBigNative();
        mCanShowBanner = false;
        Channel.ShowBanner(msg);
    }

    public void HidenBanner() => Channel.HideBanner();

    /// <summary>The vivo build shows a banner in the big-native advert's place.</summary>
    public void ShowBigNative()
    {
        if (Version.IsVivo())
        {
            ShowBanner("0");
            return;
        }
        if (!Channel.getBigNativeFlag()) return;
        HidenBanner();
        Channel.showBigNative();
    }

    public void HidenBigNative() => Channel.hideBigNative();

    /// <summary>Marks an interstitial as due: it is asked for <see cref="IntersDelay"/> real seconds later, once per cool-down.</summary>
    public void ShowInters()
    {
        if (!mCanShowInters) return;
        mCanShowInters = false;
        IsShow = true;
        timer = 0f;
    }

    /// <summary>An interstitial at once, when allowed and ready; the cool-down is left as it is.</summary>
    public void ShowInters2()
    {
        if (mCanShowInters && Channel.getIntersFlag()) Channel.ShowInters();
    }

    public void ShowBigNativeInters()
    {
        if (Channel.getNativeIntersFlag()) Channel.showNativeInters();
    }

    private bool HasNetwork()
    {
        var net = World.Services.TryGet<INetworkReachability>();
        return net == null || net.Reachability != NetworkReachability.NotReachable;
    }

    /// <summary>
    /// A rewarded video. Set <see cref="ChannelSdkInterface.OnRewardVideo"/> first; it is called with the
    /// result code, and only "1" means watched. Without a network nothing happens and no result comes.
    /// </summary>
    public void ShowReward()
    {
        if (!HasNetwork()) return;
        if (Channel.getVideoFlag())
        {
            Dispatch(ClientEventType.ReturnGame);
            Dispatch(ClientEventType.PauseGame);
            Channel.ExpectVideoResult();
            Channel.ShowReward();
        }
        else
        {
            Dispatch(ClientEventType.OpenNoAdTip);
        }
    }

    /// <summary>A hidden video, when there is a network and one is ready; its result comes through the same slot.</summary>
    public void ShowHiddenVideo()
    {
        if (!HasNetwork() || !HiddenVideoReady()) return;
        Dispatch(ClientEventType.ReturnGame);
        Dispatch(ClientEventType.PauseGame);
        Channel.ExpectVideoResult();
        Channel.ShowHiddenVideo();
    }

    private bool HiddenVideoReady()
    {
        try
        {
            return Channel.getHiddenVideoFlag();
        }
        catch (NotImplementedException)
        {
            return false; // a platform without hidden videos: the next-level and retry buttons just go on
        }
    }

    /// <summary>The simulated video panel reports a watched video (once per request).</summary>
    public void RewardVideoCallBack() => Channel.DeliverVideoResult("1");

    /// <summary>The simulated video panel reports a video left before its end.</summary>
    public void RewardVideoSkipped() => Channel.DeliverVideoResult("0");

    /// <summary>A splash advert on return to the app; within <see cref="SplashInterval"/> seconds of the last one, an interstitial instead.</summary>
    public void ShowSplash()
    {
        var now = (World.Services.TryGet<IClock>() ?? SystemClock.Instance).Now;
        if (TimerTool.IsHaveShowSplash)
        {
            TimerTool.LastDateTime ??= now;
            var since = (int)(now - TimerTool.LastDateTime.Value).TotalSeconds;
            if (since < SplashInterval)
            {
                ShowInters2();
                return;
            }
        }
        Channel.ShowSplash();
        TimerTool.IsHaveShowSplash = true;
        TimerTool.LastDateTime = now;
    }

    public void Exit() => Channel.Exit();

    public void OpenMoreGame() => Channel.OpenMoreGame();

    /// <summary>Opens the channel's protection service; a channel without one logs it.</summary>
    public void CallSpecialFunc()
    {
        try
        {
            Channel.CallSpecialFinc("openProtectionServiceWindow");
        }
        catch (NotImplementedException ex)
        {
            World.Log.Info(ex.Message);
        }
    }

    /// <summary>One analytics event.</summary>
    public void UmCustomeEvent(string eventName) => Channel.UmCustomEvent(eventName);

    public bool IsVideoFlag() => Channel.getVideoFlag();
    public bool IsInterFlag() => Channel.getIntersFlag();
    public bool IsBigNativeFlag() => Channel.getBigNativeFlag();
    public bool IsNativeIntersFlag() => Channel.getNativeIntersFlag();

    public void QueryGameDate(string url) => Channel.queryGameData(url);

    /// <summary>Logging in happens on the device side; nothing is sent.</summary>
    public void Login()
    {
    }

    /// <summary>Starts the play-time clock (never restarted) and switches the minors' limit on when the store says so.</summary>
    public void Init()
    {
        stopwatch.Start();
        if (GamePrefs.Of(World).GetString(PrefsKeys.NonAge, "") == "true") GameTool.IsOpenHealthSystem = true;
    }

    /// <summary>Cool-downs per channel: 15 s on DouYin, none elsewhere.</summary>
    public static void SetAdTimeOffest()
    {
        if (Version.IsDouYin())
        {
            mShowBannerOffestTime = 15f;
            mShowIntersOffestTime = 15f;
        }
        else if (Version.IsXiaoMi() || Version.IsVivo() || Version.IsOppo())
        {
            mShowBannerOffestTime = 0f;
            mShowIntersOffestTime = 0f;
        }
    }

    private IClock PlayClock => World.Services.TryGet<IClock>() ?? SystemClock.Instance;

    /// <summary>Whole seconds played since <see cref="Init"/> (or since the first call, if Init never ran).</summary>
    public int GetTime()
    {
        stopwatch.Start(); // a no-op once running
        return (int)(stopwatch.ElapsedMilliseconds / 1000);
    }

    /// <summary>Announces that a minor's play time is used up.</summary>
    public void CheckNonAge()
    {
        if (GetTime() >= GameTool.GameTime) Dispatch(ClientEventType.OpenNonAge);
    }
}
