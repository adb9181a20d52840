using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The full-screen fade image: every gameplay load opens from black, the results dim the screen, and
/// scripted changes happen behind a black fade. Every fade lasts <see cref="fadeOutTime"/>.
/// </summary>
public class FaderController : Singleton<FaderController>
{
    public float fadeOutTime = 0.15f;
    [RuntimeState] public Image? fadeImage;

    protected override void Awake()
    {
        fadeImage = GetComponent<Image>();
        if (fadeImage != null) fadeImage.color = Color.Black;
        DoLevelFadeOut();
    }

    /// <summary>Clears the screen.</summary>
    public void DoLevelFadeOut()
    {
        if (fadeImage == null) return;
        World.Tweens.Fade(fadeImage, 0f, fadeOutTime);
    }

    /// <summary>The backdrop of the result screens.</summary>
    public void ResultsFade()
    {
        if (fadeImage == null) return;
        World.Tweens.Fade(fadeImage, 0.65f, fadeOutTime);
    }

    /// <summary>Turns the screen black, then clears it again; both callbacks run while it is black.</summary>
    public void DoFadeIN(Action? callback, Action? afterFade)
    {
        if (fadeImage == null)
        {
            afterFade?.Invoke();
            callback?.Invoke();
            return;
        }
        World.Tweens.Color(fadeImage, Color.Black, fadeOutTime).OnComplete(() =>
        {
            DoFadeOUT(afterFade);
            callback?.Invoke();
        });
    }

    /// <summary>The same, with level event lists as the callbacks.</summary>
    public void DoFadeIN(EventList? callback, EventList? afterFade) =>
        DoFadeIN(callback == null ? null : callback.Invoke, afterFade == null ? null : afterFade.Invoke);

    /// <summary>Starts clearing the screen and runs the callback at once.</summary>
    public void DoFadeOUT(Action? callback)
    {
        if (fadeImage != null) World.Tweens.Color(fadeImage, Color.Black.WithAlpha(0f), fadeOutTime);
        callback?.Invoke();
    }

    public void DoFadeOUT(EventList? callback) => DoFadeOUT(callback == null ? null : callback.Invoke);
}
