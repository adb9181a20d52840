using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The director's way through the screens around the levels: the menu, the adverts and the win screen.</summary>
public sealed partial class AutoplayDirector
{
    /// <summary>Frames to wait before trying a button again that was tapped without effect.</summary>
    private const int RetryFrames = 30;

    private readonly int _levelsToPlay;
    private readonly bool _throughScreens;
    private int _levelsPlayed;
    private bool _levelReported;
    private bool _nextPressed;
    private int _lastTapFrame = -RetryFrames;
    private int _panelsFoundAtLoad = -1;
    private SimulatedAdPanel? _inters;
    private SimulatedAdPanel? _video;

    /// <summary>True when the screens took this frame (an advert was closed or the menu played).</summary>
    private bool PlayScreens()
    {
        FindPanels();
        if (CloseIfShown(_inters) || CloseIfShown(_video)) return true;
        if (_world.Scenes.ActiveScene.BuildIndex == GameManager.LoadingScene) return true;
        if (_world.Scenes.ActiveScene.BuildIndex != GameManager.MenuScene) return false;
        var menu = _world.FindObjectOfType<MainMenuManager>();
        if (menu == null || menu.alreadyPressedPlay) return true;
        TapButton(menu.playButton);
        return true;
    }

    private void FindPanels()
    {
        // A scene load can leave a copy that is about to go (the new scene's own, dropped for the run's one).
        var stale = _inters is { IsDestroyed: true } || _video is { IsDestroyed: true };
        if (_panelsFoundAtLoad == _world.Scenes.LoadCount && !stale) return;
        _panelsFoundAtLoad = _world.Scenes.LoadCount;
        _inters = _world.FindObjectOfType<UiCanvas_Inters>(includeInactive: true);
        _video = _world.FindObjectOfType<UiCanvas_RewardVideo>(includeInactive: true);
    }

    private bool CloseIfShown(SimulatedAdPanel? panel)
    {
        if (panel == null || panel.IsDestroyed || !panel.IsShown) return false;
        TapButton(panel.BtnClose);
        return true;
    }

    /// <summary>Taps the win screen's next button once it is there to be tapped.</summary>
    private void PressNext(GameManager gm)
    {
        if (_nextPressed) return;
        var win = gm.resultsController?.winController;
        if (win == null || !win.GameObject.ActiveInHierarchy || win.IsPayingOut)
        {
            _nextPressed = win is { IsPayingOut: true };
            return;
        }
        TapButton(win.nextButton);
    }

    /// <summary>Taps the middle of a button as a finger would, when it is shown and can be pressed.</summary>
    private void TapButton(Button? button)
    {
        if (button == null || button.IsDestroyed || !button.GameObject.ActiveInHierarchy || !button.IsInteractable()) return;
        var frame = _world.Time.FrameCount;
        if (frame - _lastTapFrame < RetryFrames) return;
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return;
        if (_finger.Held)
        {
            _finger.Release();
            return;
        }
        _lastTapFrame = frame;
        var centre = rect.ScreenRect.Center;
        _finger.Click(new Vector2(centre.X, centre.Y));
        _world.Log.Info($"autoplay: tap {button.GameObject.Name}");
    }
}
