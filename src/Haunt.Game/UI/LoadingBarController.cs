using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The menu's loading panel: loads the gameplay scene behind a bar and switches once the bar is full.</summary>
public class LoadingBarController : Behaviour
{
    [RuntimeState] public SceneLoadOperation? loadMenuOperation;
    public Image? fillImage;
    public float maxBarSize = 700f;
    public Image? fader;
    [RuntimeState] public bool loadingCompleted;

    protected override void Start()
    {
        loadMenuOperation = World.Scenes.LoadSceneAsync(GameManager.GameplayScene);
        loadMenuOperation.AllowSceneActivation = false;
    }

    protected override void Update()
    {
        if (loadingCompleted || loadMenuOperation == null) return;
        var w = loadMenuOperation.Progress.Remap(0f, 0.9f, 0f, maxBarSize);
        var rt = fillImage?.RectTransform;
        if (rt != null) rt.sizeDelta = new Vector2(w, rt.sizeDelta.Y);
        if (w >= maxBarSize)
        {
            loadingCompleted = true;
            loadMenuOperation.AllowSceneActivation = true;
        }
    }

    /// <summary>For level data: fade to black, then let the loaded scene take over.</summary>
    public void BeginLoadCompleteSequence() => StartRoutine(LoadCompleteSequence());

    private IEnumerator LoadCompleteSequence()
    {
        yield return FrameWaits.Frames(World, 1);
        if (fader == null)
        {
            Allow();
            yield break;
        }
        fader.GameObject.SetActive(true);
        World.Tweens.Fade(fader, 1f, 0.5f).OnComplete(Allow);
    }

    private void Allow()
    {
        if (loadMenuOperation != null) loadMenuOperation.AllowSceneActivation = true;
    }
}
