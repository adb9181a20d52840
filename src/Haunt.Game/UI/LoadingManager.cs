using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The loading scene: loads the menu in the background behind a bar that takes at least
/// <see cref="minimumLoadTime"/> seconds, with the ghost figure gliding along; once full, the lights come on,
/// the guard gets a fright, and the screen fades to black before the menu takes over.
/// </summary>
public class LoadingManager : Behaviour
{
    /// <summary>Where the ghost figure stands while the bar is empty.</summary>
    public const float SpookyStartX = 4.5f;

    [RuntimeState] public SceneLoadOperation? loadMenuOperation;
    [RuntimeState] public AudioSource? selfSource;
    public Image? fillImage;
    public float maxBarSize = 700f;
    public GameObject? lightObject;
    public GameObject? skull;
    public float minimumLoadTime = 3f;
    [RuntimeState] public float currentTime;
    public Animator? guardianAnimator;
    public float finalSpookyX = 2f;
    public Transform? spookyTransform;
    public Image? fader;
    [RuntimeState] public bool loadingCompleted;

    /// <summary>The bar's width this frame, in interface units.</summary>
    public float BarWidth { get; private set; }

    protected override void Start()
    {
        selfSource = GetComponent<AudioSource>();
        loadMenuOperation = World.Scenes.LoadSceneAsync(GameManager.MenuScene);
        loadMenuOperation.AllowSceneActivation = false;
    }

    protected override void Update()
    {
        if (loadingCompleted || loadMenuOperation == null) return;
        var a = loadMenuOperation.Progress.Remap(0f, 0.9f, 0f, maxBarSize);
        var t = currentTime.Remap(0f, minimumLoadTime, 0f, maxBarSize);
        currentTime += Time.DeltaTime;
        // The bar never runs ahead of the time floor, so it takes at least the minimum time.
        var w = MathF.Min(a, t);
        BarWidth = w;
        if (spookyTransform != null)
        {
            var p = spookyTransform.Position;
            spookyTransform.Position = new Vector3(w.Remap(0f, maxBarSize, SpookyStartX, finalSpookyX), p.Y, p.Z);
        }
        if (fillImage != null)
        {
            var rt = fillImage.RectTransform;
            if (rt != null) rt.sizeDelta = new Vector2(w, rt.sizeDelta.Y);
        }
        if (w >= maxBarSize) StartRoutine(CompletionSequence());
    }

    private IEnumerator CompletionSequence()
    {
        loadingCompleted = true;
        lightObject?.SetActive(true);
        skull?.SetActive(true);
        yield return new WaitForSeconds(0.05f);
        selfSource?.Play();
        if (guardianAnimator != null)
        {
            guardianAnimator.SetTrigger(AnimatorParams.GetScared);
            var guard = guardianAnimator.Transform;
            World.Tweens.Jump(guard, guard.Position, 1f, 1, 0.5f).SetEase(Ease.InOutSine);
        }
        yield return new WaitForSeconds(1f);
        if (fader == null)
        {
            AllowMenu();
            yield break;
        }
        fader.GameObject.SetActive(true);
        World.Tweens.Fade(fader, 1f, 1.5f).OnComplete(AllowMenu);
    }

    private void AllowMenu()
    {
        if (loadMenuOperation != null) loadMenuOperation.AllowSceneActivation = true;
    }
}
