/*
 * Checks that a reward video's result reaches the handler in OnRewardVideo at most once per
 * request. The first tests use an Android world with a recording channel and send results through
 * the callback object, as a device would. The others play the simulated desktop videos in a
 * running menu or level, where UiCanvas_RewardVideo gives the answer. The last one watches each
 * frame of two scene switches for stray advert panels.
 */
using System.Text.Json;
using Haunt.Engine;
using Haunt.Game.Tests.UI;

namespace Haunt.Game.Tests.Publisher;

/// <summary>One reward per request: a video's result is taken once, and every desktop request is answered.</summary>
public class VideoResultTests
{
    /// <summary>
    /// SendMessage finds its receiver by name, so the method name must match letter for letter, odd
    /// spelling included; the result code travels as msg in the JSON.
    /// </summary>
    private static void DeviceResult(GameWorld world, string code) =>
        world.Find(ChannelSdkCallback.ObjectName)!.SendMessage("recieveMessageFromAndroid", JsonSerializer.Serialize(new { type = 7, msg = code }));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RepeatedDeviceResultsPayTheRequestOnceAndTheNextRequestOnceMore(bool hidden)
    {
        using var world = PublisherWorld.Create(StoreChannel.Oppo, BuildPlatform.Android);
        var (sdk, channel) = world.WithRecordingChannel();
        var coins = 0;
        void Request()
        {
            // The handler is set again for each request, because taking a result clears the slot.
            channel.OnRewardVideo = c => { if (c == "1") coins += 15; };
            if (hidden) sdk.ShowHiddenVideo();
            else sdk.ShowReward();
        }

        Request();
        // Of the fifty results the first pays 15 coins and the others are logged and ignored; the
        // second request then adds 15 more, which makes 30.
        for (var i = 0; i < 50; i++) DeviceResult(world, "1");
        Assert.Equal(15, coins);
        Assert.Null(channel.OnRewardVideo);
        Assert.Contains(world.Log.Lines, l => l.Contains("with no request waiting: ignored", StringComparison.Ordinal));

        Request();
        DeviceResult(world, "1");
        DeviceResult(world, "1");
        Assert.Equal(30, coins);
    }

    [Fact]
    public void AResultIsTakenOnceEvenWhenItSaysNotWatchedAndNothingIsPaidWithoutARequest()
    {
        using var world = PublisherWorld.Create(StoreChannel.Oppo, BuildPlatform.Android);
        var (sdk, channel) = world.WithRecordingChannel();
        var codes = new List<string>();
        // The handler stays in place when the stray result is ignored: the same one must receive
        // the "0" after ShowReward below.
        channel.OnRewardVideo = codes.Add; // set, but nothing was asked for
        DeviceResult(world, "1");
        Assert.Empty(codes);

        sdk.ShowReward();
        DeviceResult(world, "0");
        DeviceResult(world, "1"); // a "1" after the answer is not a second answer
        Assert.Equal(["0"], codes);
    }

    [Fact]
    public void ARequestRefusedForWantOfANetworkLeavesNoResultToTake()
    {
        using var world = PublisherWorld.Create(StoreChannel.Oppo, BuildPlatform.Android);
        var (sdk, channel) = world.WithRecordingChannel();
        world.Network().Reachability = NetworkReachability.NotReachable;
        var paid = 0;
        // Counts calls whatever their code, so neither the refusal nor the late "1" may reach the
        // handler.
        channel.OnRewardVideo = c => paid++;
        sdk.ShowReward();
        DeviceResult(world, "1");
        Assert.Equal(0, paid);
    }

    // ----- the desktop's simulated videos -----

    [Fact]
    public void TheRetrysHiddenVideoOpensThePanelOverTheReloadedLevelAndItsCloseMakesTheBonusOnce()
    {
        using var run = new ResultScreenRun(2);
        run.Game.EndLevel(false);
        run.Seconds(1f);
        run.Lose.OnRetryPress();
        run.Frames(3);
        var video = run.World.FindObjectOfType<UiCanvas_RewardVideo>(includeInactive: true)!;
        Assert.True(video.IsShown);
        // Read after the retry, so the difference at the end holds the bonus alone and not what
        // the lost level stored.
        var before = run.StoredCoins;
        var clock = run.World.Time.FrameTime;
        run.Seconds(1f);
        // A second of frames has run, yet the game clock has moved by less than 0.05: time stands
        // still while the panel is open.
        Assert.True(run.World.Time.FrameTime - clock < 0.05f, "the reloaded level waits behind the video");

        video.BtnClose!.onClick.Invoke();
        // The close has already answered the request, so the device result and the direct callback
        // that follow must not add a second bonus.
        DeviceResult(run.World, "1");
        SDKManager.Instance.RewardVideoCallBack();
        Assert.Equal(before + ResultScreenHelpers.VideoBonusCoins, run.StoredCoins);
        Assert.False(video.IsShown);
        run.Seconds(0.5f);
        Assert.True(run.World.Time.FrameTime - clock > 0.45f, "and plays once it is closed");
    }

    [Fact]
    public void TheNextButtonsHiddenVideoIsAnsweredToo()
    {
        using var run = new ResultScreenRun(1);
        var answers = 0;
        run.Game.EndLevel(true);
        run.Frames(2);
        run.Win.OnNextLevelButtonPress();
        // Wraps the handler that the Next button has just installed, so the answers are counted
        // while the game's own handling still runs. It has to happen after the button press, which
        // fills the slot.
        var slot = ChannelSdkInterface.Instance.OnRewardVideo!;
        ChannelSdkInterface.Instance.OnRewardVideo = c => { answers++; slot(c); };
        run.Seconds(3f);
        var video = run.World.FindObjectOfType<UiCanvas_RewardVideo>(includeInactive: true)!;
        Assert.True(video.IsShown);
        var before = run.StoredCoins;
        // A skipped video still gives its one answer but pays no coins.
        video.Skip();
        Assert.Equal(1, answers);
        Assert.Equal(before, run.StoredCoins);
    }

    [Fact]
    public void TheVideoPanelNeverOpensWithoutARequest()
    {
        using var run = new MenuRun();
        var video = run.World.FindObjectOfType<UiCanvas_RewardVideo>(includeInactive: true)!;
        // The bare event must not open the panel; the same panel opens as soon as ShowReward has
        // made a request.
        EventManager.Instance.DispatchClientEvent(ClientEventType.OpenRewardVideo, EventManager.NoParams);
        Assert.False(video.IsShown);
        SDKManager.Instance.ShowReward();
        Assert.True(video.IsShown);
    }

    [Fact]
    public void NoCopyOfAnAdvertPanelIsOnScreenForAFrameWhenASceneArrives()
    {
        // Each scene holds its own copy of the advert panels and drops it for the run's one; a scene switch
        // happens after the frame's clean-up, so a copy left active would be drawn over the new scene.
        using var run = new MenuRun();
        // Sightings are collected with panel name and frame number, so a failure lists where each
        // one occurred. The banner is left out of the check.
        var seen = new List<string>();
        run.World.FrameEnded += () =>
        {
            foreach (var panel in run.World.FindObjectsOfType<SimulatedAdPanel>(includeInactive: true))
                if (panel.GameObject.ActiveInHierarchy && panel is not UiCanvas_Banner)
                    seen.Add($"{panel.GameObject.Name} at frame {run.World.Time.FrameCount}");
        };
        run.Menu.GoToGameplayScene();
        run.Seconds(1f);
        GameManager.Existing!.GoToMainMenu();
        run.Seconds(0.5f);
        // Confirms that the way back to the menu was completed; without it an empty list could
        // just mean that no switch took place.
        Assert.Equal(GameManager.MenuScene, run.ActiveScene);
        Assert.Empty(seen);
    }
}
